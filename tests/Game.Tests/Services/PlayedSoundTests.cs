using SevenAges.Engine;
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
}
