using SevenAges.Engine;
using SevenAges.Game.Cells;
using SevenAges.Game.Galaxy;
using SevenAges.Game.Tests.Cells;
using SevenAges.Game.Galaxy.Tests;
using SevenAges.Game.Tests.Shell;

namespace SevenAges.Game.Tests.Services;

/// <summary>The game's sound as a player meets it in play: the whole game, its stages and its sequences.</summary>
public class PlayedSoundTests
{
    public static TheoryData<int, string> StageSongs => new()
    {
        { 1, "Audio/stage1/music" },
        { 2, "Audio/stage2/music" },
        { 4, "Audio/stage4/music" },
        { 5, "Audio/stage5/ambient" },
        { 6, "Audio/stage6/music" },
        { 7, "Audio/stage7/music" },
    };

    [Theory]
    [MemberData(nameof(StageSongs))]
    public void AStageEnteredWhileItsSongIsStillBeingMadePlaysItOnceItIsReady(int stage, string path)
    {
        // The song is still on its worker when the game opens on the stage.
        var making = new TaskCompletionSource<AudioClip>(TaskCreationOptions.RunContinuationsAsynchronously);
        using var rig = new StageRig(stage, beforeLoad: _ => Assets.Register(path, making.Task));
        rig.Frames(30);
        var music = rig.Get<AudioService>().musicSource!;
        Assert.False(music.isPlaying);

        var song = AudioClip.Create("song", 48000, 1, 48000, Enumerable.Repeat(0.1f, 48000).ToArray())!;
        making.SetResult(song);
        rig.Frames(2);
        Assert.Same(song, music.clip);
        Assert.True(music.isPlaying);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void TheVictorysFanfareOnItsOwnSourcePlaysAtTheEffectsVolume()
    {
        // A save left in the victory replays it on the first frame, before the audio service has set any volume.
        using var rig = new StageRig(7, prepare: m =>
        {
            m.stage7Data.achievedVictory = true;
            m.metagameData.victoryCount = 1;
            m.metagameData.victoryData.Add(new VictoryData { playTime = 100f });
            m.settings.sfxVolume = 0.2f;
        });
        rig.Frames(2);
        var audio = rig.Get<AudioService>();
        var fanfare = Assert.Single(audio.sfxSources, audio.IsReserved);
        Assert.Equal(1, fanfare.oneShotsPlaying);
        Assert.Equal(AudioService.SliderGain(0.2f), fanfare.volume);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void TheCountdownsTicksStopWithTheMenuAndHoldWhileGameTimeStandsStill()
    {
        using var rig = new StageThreeRig().SkipTutorials();
        var mixer = AudioMixer.For(rig.host.World);
        var heard = new RecordingAudioDevice(mixer);
        mixer.UseDevice(heard);
        rig.EnterStageThree();
        // Loudest sound heard from `from` seconds to `to` seconds after the mark.
        float Peak(int mark, float from, float to) =>
            heard.left.Skip(mark + (int)(from * 48000)).Take((int)((to - from) * 48000)).Select(MathF.Abs).DefaultIfEmpty().Max();

        rig.Click(rig.engine.startCountdownButton!);
        rig.Seconds(0.3f);
        int menu = heard.left.Count;
        rig.Get<StageTransitionService>().TransitionToMenu();
        rig.Seconds(3.5f);
        Assert.True(Peak(menu, 0.05f, 3.5f) < 1e-4f, $"ticks of a count the menu stopped, at {Peak(menu, 0.05f, 3.5f)}");

        rig.Get<StageTransitionService>().TransitionFromMenu();
        rig.Click(rig.engine.startCountdownButton!);
        Assert.Equal(BeatManager.BeatManagerState.CountingDown, rig.engine.State);
        rig.Seconds(0.3f);
        var time = rig.Get<TimeService>();
        int still = heard.left.Count;
        time.Pause();
        rig.Seconds(3f);
        time.Resume();
        int resumed = heard.left.Count;
        rig.Seconds(1f);
        Assert.True(Peak(still, 0.05f, 3f) < 1e-4f, $"ticks while game time stood still, at {Peak(still, 0.05f, 3f)}");
        // The count picks up where it stood: its next tick ("2") 0.7 s on, with the number it goes with.
        Assert.True(Peak(resumed, 0f, 0.65f) < 1e-4f);
        Assert.True(Peak(resumed, 0.65f, 0.9f) > 0.01f);
        Assert.Equal(1, rig.Get<AudioService>().reservedSfxIndex);
    }

    [Fact]
    public void AScanCutShortStopsItsHumAndRevealsTheRestWithoutABurstOfChimes()
    {
        using var rig = new StageRig(7);
        var m = rig.Manager<StageSevenManager>(7);
        var model = rig.Get<StageSevenDataModel>();
        var scan = m.scene!.stageObjects.GetComponentInChildren<StarExploreManager>(true)!;
        // Few enough bodies that none is revealed, and none chimes, in the scan's first 0.3 s.
        var target = m.Galaxy!.stars.Values.First(s => !model.starData.ContainsKey(s.generatedData.id) && s.generatedData.childCelestialData.Count is >= 4 and <= 8);
        StageSevenPanelTests.Visit(rig, m, target);
        rig.Seconds(0.3f);
        var audio = rig.Get<AudioService>();
        Assert.True(scan.exploring);
        int ringing = audio.sfxSources.Sum(s => s.oneShotsPlaying);

        m.scene!.galaxyTransitioner.TransitionToGalaxy(target, true);
        rig.Frames(2);
        Assert.All(target.celestialBodies, b => Assert.True(b.IsExplored));
        // The hum is gone and no chime came with the rest; what else rang before rings on.
        Assert.Equal(ringing - 1, audio.sfxSources.Sum(s => s.oneShotsPlaying));
        Assert.Equal(0, audio.reservedSfxIndex);
        Assert.Empty(rig.Errors);
    }
}
