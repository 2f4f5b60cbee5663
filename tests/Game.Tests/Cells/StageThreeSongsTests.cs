/*
 * Checks the songs as data and as sound, and how the stage copes with saved or damaged input. Some
 * tests register or read songs directly in the shared asset registry and clear it around their
 * work, while the others run the stage in a rig. Damaged input is expected to leave an error in
 * the log and the game running, so those tests look at both. The last two play the tutorial, once
 * with a beat that cannot appear and once with no input at all.
 */
using SevenAges.Engine;
using SevenAges.Game.Cells;
using SevenAges.Game.Tests.Shell;

namespace SevenAges.Game.Tests.Cells;

/// <summary>The songs as data, their music, the saved progress, and bad input that must be logged and survived.</summary>
// Clears the asset registry that every test with no world of its own shares.
[Collection(SevenAges.Tests.OneAtATimeCollection.Name)]
public class StageThreeSongsTests
{
    /// <summary>
    /// Songs come from the song folder, and there is one tutorial for each beat type. The registry
    /// is cleared before and after, so songs registered here do not reach another test.
    /// </summary>
    [Fact]
    public void EverySongRendersToItsBarsExactlyAtAHealthyLevelAndOnlyTheTutorialsLoop()
    {
        Assets.Clear();
        using var log = new LogCapture();
        try
        {
            SongLibrary.RegisterAll(CellsSceneBuilder.songLayout);
            var songs = Assets.LoadAll<GameObject>(SongLibrary.songFolder).Select(g => g.GetComponent<SongTemplate>()!).ToList();
            var tutorials = Enum.GetValues<BeatType>().Select(t => Assets.Load<GameObject>(SongLibrary.tutorialFolder + t)!.GetComponent<SongTemplate>()!).ToList();
            Assert.Equal(5, songs.Count);
            Assert.DoesNotContain(log.Of(LogLevel.Error), l => true);
            // Loading a song must not render its music; that happens when the clip is first asked
            // for further down.
            Assert.All(songs.Concat(tutorials), s => Assert.False(s.music!.rendered));

            // Song 0 uses only single taps; each later song brings one new kind.
            var used = songs.Select(s => s.beatTypesUsed!).ToList();
            Assert.Equal(new[] { BeatType.Single }, used[0]);
            // Exactly one type may be new compared with the song before, which after five songs
            // adds up to all five types.
            for (int i = 1; i < used.Count; i++) Assert.Single(used[i].Except(used[i - 1]));
            Assert.Equal(5, used[^1].Count);

            foreach (var song in songs.Concat(tutorials))
            {
                var m = song.music!;
                Assert.True(SongMusic.WholeQuarter(song.bpm));
                var clip = song.musicClip!;
                int ringOut = m.loop ? 0 : SongMusic.ringOutBeats;
                // Length is beats times samples per beat at 48000 Hz. A looping tutorial of 2 bars
                // at 120 bpm has 8 beats of 24000 samples, 192000 in all. A song adds ring-out
                // beats for its last notes to fade, while a loop must end exactly on the bar to
                // repeat in time.
                Assert.Equal((m.bars * 4 + ringOut) * 48000 * 60 / song.bpm, clip.samples);
                var data = new float[clip.samples];
                clip.GetData(data, 0);
                float peak = data.Max(MathF.Abs);
                // The lower limit catches a silent or very faint render, the upper one a peak
                // above the synthesizer's ceiling, with a little room for rounding.
                Assert.InRange(peak, 0.3f, Synthesizer.Ceiling + 1e-4f);
                Assert.Equal(tutorials.Contains(song), m.loop);
            }
        }
        finally { Assets.Clear(); }
    }

    [Fact]
    public void TheStagesProgressComesBackFromTheSave()
    {
        // Values are set on the saved model before the game starts, so reading them back from the
        // running game shows they survived loading. The Single tutorial is left untouched to show
        // that flags do not spread to other types.
        using var rig = new StageRig(3, prepare: m =>
        {
            m.stage3Data.songIndex = 3;
            m.stage3Data.livesEarned = 7;
            m.stage3Data.creatureLifeAccum = 1234;
            m.stage3Data.beatData[BeatType.Multi].bonus = true;
            m.stage3Data.beatData[BeatType.Slide].completedTutorial = true;
        });
        var d = rig.Get<StageThreeDataModel>();
        Assert.Equal((3, 7, 1234), (d.songIndex, d.livesEarned, d.creatureLifeAccum));
        Assert.True(d.beatData[BeatType.Multi].bonus);
        Assert.True(d.beatData[BeatType.Slide].completedTutorial);
        Assert.False(d.beatData[BeatType.Single].completedTutorial);
        Assert.Equal(StageThreeDataModel.visitOrder, d.beatData.Keys);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void ASongIndexPastTheEndPlaysTheLastSong()
    {
        using var rig = new StageThreeRig();
        // With the tutorials still open the engine would play one of them first, and the song
        // index would not be tested.
        rig.SkipTutorials();
        rig.data.songIndex = 999;
        rig.EnterStageThree();
        Assert.Equal("Mitosis Groove", rig.engine.SongPlaying!.music!.name);
    }

    [Fact]
    public void WithoutSongsTheEngineStaysStoppedAndOffersNoStart()
    {
        using var log = new LogCapture();
        using var rig = new StageThreeRig();
        // Registers unreadable text under the path of each song file before the stage is entered,
        // so that no song is left when the engine looks for one.
        foreach (var path in Directory.GetFiles(Path.Combine(Assets.rootDirectory, SongLibrary.songData)))
            Assets.Register(SongLibrary.songData + "/" + Path.GetFileNameWithoutExtension(path), new TextAsset("x", "{ not json"));
        rig.EnterStageThree();
        rig.Frames(3);
        Assert.Equal(BeatManager.BeatManagerState.Stopped, rig.engine.State);
        Assert.False(rig.engine.startCountdownButton!.gameObject.activeSelf);
        Assert.Contains("No songs to play", log.Of(LogLevel.Error));
    }

    [Fact]
    public void BadSongDataIsLoggedAndTheRestPlays()
    {
        Assets.Clear();
        using var log = new LogCapture();
        var layout = CellsSceneBuilder.songLayout;
        // Three faults in one song, each with its own log line: 97 bpm does not give a whole
        // number of samples per beat (2880000 / 97), type 9 is unknown, and a tap at beat 7 of 8
        // is still open at the end. The song is returned all the same.
        var song = SongLibrary.Read("odd", """
            { "bpm": 97, "bars": 2, "templates": [ { "name": "A", "beatLength": 8,
              "items": [ { "type": 9, "beat": 1, "at": [0, 0] }, { "type": "Single", "beat": 7, "at": [0, 0] } ] } ] }
            """, false, layout)!;
        Assert.NotNull(song);
        Assert.Contains(log.Of(LogLevel.Error), l => l.Contains("97 bpm"));
        Assert.Contains(log.Of(LogLevel.Error), l => l.Contains("unknown beat type 9"));
        Assert.Contains(log.Of(LogLevel.Error), l => l.Contains("still open when the music ends"));
        // A tutorial repeats its template, so its beats must close before the template ends; the
        // tap at beat 5 of 8 does not.
        var tutorial = SongLibrary.Read("slow", """
            { "bpm": 120, "bars": 2, "templates": [ { "name": "A", "beatLength": 8, "items": [ { "type": "Single", "beat": 5, "at": [0, 0] } ] } ] }
            """, true, layout);
        Assert.NotNull(tutorial);
        Assert.Contains(log.Of(LogLevel.Error), l => l.Contains("still open when its template ends"));
        // With neither bars nor templates there is nothing to play, so the result is null and not
        // a partial song.
        Assert.Null(SongLibrary.Read("broken", "{ \"bpm\": 120 }", false, layout));
        Assets.Clear();
    }

    [Fact]
    public void ATutorialTemplateWithABeatThatNeverSpawnsStillCompletes()
    {
        using var rig = new StageThreeRig();
        rig.EnterStageThree();
        var tutorial = rig.engine.SongPlaying!;
        var template = tutorial.templates![0]!;
        // The added beat has a type that cannot be spawned, so it can be neither hit nor missed.
        // The tutorial must not wait for it.
        template.items = template.items.Append(new BeatTemplateItem { type = (BeatType)9, beat = 1, position = template.items[0].position }).ToArray();
        var finished = new List<BeatTutorialData>();
        rig.Get<BeatTutorialFinishedSignal>().AddListener(finished.Add);
        rig.StartSong();
        // Allows 1200 calls of PlayFrame, about 20 s of play, and stops as soon as the finished
        // signal arrives.
        for (int i = 0; i < 60 * 20 && finished.Count == 0; i++) rig.PlayFrame();
        Assert.Single(finished);
        Assert.True(rig.data.beatData[BeatType.Single].completedTutorial);
    }

    [Fact]
    public void AFailedTutorialLoopsWithItsMusicAndTheBeatsComeAgain()
    {
        // The rig's default turns off the tutorial panels but not the playable beat tutorials, so
        // the stage still opens with one.
        using var rig = new StageThreeRig();
        rig.EnterStageThree();
        rig.StartSong();
        Assert.True(rig.engine.inTutorial);
        var loops = rig.Get<AudioService>().musicSource!;
        Assert.True(loops.loop);
        // Eight quarter notes a loop at 120 bpm: 4 s; miss everything for three loops.
        rig.Seconds(13f);
        Assert.True(rig.engine.inTutorial);
        Assert.False(rig.data.beatData[BeatType.Single].completedTutorial);
        // 13 s at 120 bpm is 26 beats, so a count within 0 to 8 shows that it starts over with
        // each loop.
        Assert.InRange(rig.engine.TemplateAccumulatedBeats, 0f, 8f);
        Assert.NotEmpty(rig.LiveSingles());
    }
}
