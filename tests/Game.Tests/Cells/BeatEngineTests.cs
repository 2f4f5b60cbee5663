/*
 * Steps a simulated stage three frame by frame and checks the engine's clocks: when beats fire,
 * how long cells live, when taps count, and how pauses, resumes and song endings behave. Each test
 * builds its own StageThreeRig, enters the stage, starts the song and then advances time only
 * through the rig, so a frame's length is whatever the backend's FrameDelta says. Positions come
 * from three sources that must agree: SongBeats for the music, each beat's Timer, and the frame
 * count. Tutorials stay on unless SkipTutorials is called before EnterStageThree.
 */
using SevenAges.Engine;
using SevenAges.Game.Cells;
using SevenAges.Game.Tests.Shell;

namespace SevenAges.Game.Tests.Cells;

/// <summary>The rhythm engine on the virtual audio device: when beats fire, how long they live, pauses and resumes.</summary>
public class BeatEngineTests
{
    [Fact]
    public void WithUnevenFramesEveryBeatFiresInTheFirstFramePastItsMomentOnTheMusicClock()
    {
        using var rig = new StageThreeRig();
        rig.SkipTutorials();
        rig.EnterStageThree();
        rig.StartSong();
        float[] deltas = { 1f / 144f, 1f / 30f, 1f / 60f, 0.05f, 1f / 90f, 0.003f };
        // Items are told apart by reference, so two items with equal contents would still count as
        // two beats.
        var seen = new HashSet<BeatTemplateItem>(ReferenceEqualityComparer.Instance);
        double lead = rig.engine.bpmQuarterNoteTime;
        int fired = 0, frame = 0;
        while (rig.engine.State == BeatManager.BeatManagerState.Playing)
        {
            rig.backend.FrameDelta = deltas[frame++ % deltas.Length];
            // Clock, template and unfired items are all read before the frame runs, because the
            // frame can fire items and move on to another template, and the checks need the values
            // it started from.
            double before = rig.engine.SongBeats;
            float accum = rig.engine.TemplateAccumulatedBeats;
            var template = rig.engine.TemplatePlaying;
            var pending = template?.items.Where(i => !i.fired).ToList() ?? new List<BeatTemplateItem>();
            rig.Frame();
            foreach (var beat in rig.LiveSingles())
            {
                var item = beat.beatTemplateItem!;
                // A beat stays live for many frames; only its first sighting is checked.
                if (!seen.Add(item)) continue;
                fired++;
                double moment = item.beat - lead;
                // Read in this frame past the moment; the frame before had not reached it.
                Assert.True(before - accum > moment, $"beat {item.beat} fired at {before - accum} before its moment {moment}");
                // A timer no older than one frame shows the beat appeared in this very frame; the
                // small margin absorbs float rounding.
                Assert.True(beat.Timer <= (float)rig.backend.FrameDelta + 1e-4f);
            }
            // An item still unfired must not have been due. The check is dropped when the frame
            // changed the template, since accum belongs to the old one.
            foreach (var item in pending)
                if (!item.fired) Assert.False(before - accum > item.beat - lead && template == rig.engine.TemplatePlaying, $"beat {item.beat} missed its frame");
            // Makes a song that never ends fail here instead of hanging the run.
            Assert.True(frame < 20000);
        }
        Assert.Equal(24, fired);
    }

    [Fact]
    public void At120BpmATapCellLivesASecondGreysFromOneAndIsBackInThePoolAtTwoAndAHalf()
    {
        using var rig = new StageThreeRig();
        rig.EnterStageThree();
        Assert.True(rig.engine.inTutorial);
        rig.StartSong();
        var misses = new List<BeatHitData>();
        rig.Get<BeatHitSignal>().AddListener(d => { if (!d.hit) misses.Add(d); });
        rig.Frame();
        var beat = rig.LiveSingles().Single();
        Assert.Equal((0.5f, 1f), (beat.animateInTime, beat.lifeTime));
        var pool = rig.Get<ObjectPool>();
        // Runs frames until the cell's timer reaches the given second, then reads its colour. The
        // timer only moves forward, so calls must go in rising order. The tap window closes at 0.5
        // + 1 = 1.5 s, which puts 1.25 s halfway through the fade from 1 s.
        float At(float seconds)
        {
            while (beat.Timer < seconds) rig.Frame();
            return CellLook.GetSaturation(beat.renderers[0]);
        }
        Assert.Equal(1f, At(0.98f));
        Assert.InRange(At(1.25f), 0.4f, 0.6f);
        Assert.Empty(misses);
        At(1.52f);
        Assert.Same(beat, misses.Single().beat);
        // A missed cell stays spawned for another second: the miss comes by 1.52 s, and 1.05 s
        // later the timer would be past 2.5 s.
        Assert.True(pool.IsSpawned(beat.gameObject));
        rig.Seconds(1.05f);
        Assert.False(pool.IsSpawned(beat.gameObject));
    }

    /// <summary>
    /// The edge lies at 0.5 + 1 = 1.5 s, so the two cases tap near 1.4985 s, a hit, and 1.5015 s, a
    /// miss.
    /// </summary>
    [Theory]
    [InlineData(-0.0015f, true)]
    [InlineData(0.0015f, false)]
    public void ATapAtTheWindowsEdgeIsJudgedOnTheAudioClockToAMillisecond(float fromEdge, bool hit)
    {
        using var rig = new StageThreeRig();
        rig.EnterStageThree();
        rig.StartSong();
        var results = new List<BeatHitData>();
        rig.Get<BeatHitSignal>().AddListener(results.Add);
        rig.Frame();
        var beat = rig.LiveSingles().Single();
        // At 120 bpm taps count until 1.5 s after the cell appears; the last frames before the edge are 1 ms long.
        float tapAt = beat.animateInTime + beat.lifeTime + fromEdge;
        while (beat.Timer < tapAt - 0.05f) rig.Frame();
        // An ordinary frame would jump right over a 1.5 ms margin, so the last 50 ms are walked in
        // 1 ms steps. The next loop stops one step short, and the frame that carries the press
        // lands on tapAt.
        rig.backend.FrameDelta = 0.001f;
        while (beat.Timer + 0.001f < tapAt) rig.Frame();
        var s = rig.Screen(beat.transform.position);
        rig.input.MoveTo(s.X, s.Y).Press();
        rig.Frame();
        Assert.InRange(beat.Timer, tapAt - 0.0011f, tapAt + 0.0011f);
        rig.input.Release();
        rig.Frame();
        Assert.Equal(hit, results.Single(r => r.beat == (IBeat)beat).hit);
    }

    [Fact]
    public void BeatsStartThreeSecondsAndTheMusicFourAfterTheCountdownEvenWithAPanelOpenInIt()
    {
        using var rig = new StageThreeRig();
        rig.SkipTutorials();
        rig.EnterStageThree();
        var music = rig.Get<AudioService>().musicSource!;
        rig.Click(rig.engine.startCountdownButton!);
        Assert.Equal(BeatManager.BeatManagerState.CountingDown, rig.engine.State);
        var time = rig.Get<TimeService>();
        rig.Seconds(0.5f);
        time.Pause();
        // Ten paused seconds must use up none of the countdown.
        rig.Seconds(10f);
        Assert.Equal(BeatManager.BeatManagerState.CountingDown, rig.engine.State);
        Assert.Equal(0, music.timeSamples);
        time.Resume();
        int frames = 0;
        while (rig.engine.State != BeatManager.BeatManagerState.Playing) { rig.Frame(); frames++; }
        // Half a second of the three was spent before the pause, leaving 2.5 s, or 150 frames at
        // 60 a second. The music then needs one more second, about 60 frames.
        Assert.InRange(frames, 149, 152);
        Assert.Equal(0, music.timeSamples);
        frames = 0;
        while (music.timeSamples == 0) { rig.Frame(); frames++; }
        Assert.InRange(frames, 59, 62);
    }

    [Fact]
    public void APanelOpenTenSecondsMidSongHoldsTheMusicAndTheBeatsTogether()
    {
        using var rig = new StageThreeRig();
        rig.SkipTutorials();
        rig.EnterStageThree();
        rig.StartSong();
        rig.Seconds(3.5f);
        var beat = rig.LiveSingles().First();
        double music = rig.engine.SongBeats;
        float timer = beat.Timer;
        var time = rig.Get<TimeService>();
        time.Pause();
        rig.Seconds(10f);
        Assert.Equal(music, rig.engine.SongBeats, 3);
        Assert.Equal(timer, beat.Timer);
        time.Resume();
        rig.Seconds(0.5f);
        double heard = rig.engine.SongBeats - music;
        // Beats times the quarter note's length gives seconds, so music and beat timer are held to
        // the same half second.
        Assert.InRange(heard * rig.engine.bpmQuarterNoteTime, 0.45, 0.55);
        Assert.InRange(beat.Timer - timer, 0.45f, 0.55f);
    }

    [Fact]
    public void LeavingMidSongPausesAndComingBackOffersResumeWithTheCountsKept()
    {
        using var rig = new StageThreeRig();
        rig.SkipTutorials();
        rig.EnterStageThree();
        rig.StartSong();
        for (int i = 0; i < 400; i++) rig.PlayFrame();
        int hits = rig.manager.NumHits, combo = rig.manager.ComboCount;
        // Without a hit, the later comparison of counts would pass on zeros alone.
        Assert.True(hits > 0);
        double at = rig.engine.SongBeats;
        rig.Get<StageTransitionService>().TransitionTo(1, false);
        rig.Seconds(2f);
        Assert.Equal(BeatManager.BeatManagerState.Paused, rig.engine.State);
        rig.Get<StageTransitionService>().TransitionTo(3, false);
        rig.Frame();
        Assert.Equal(BeatManager.resumeLabel, rig.engine.startCountdownButton!.label);
        Assert.Equal((hits, combo), (rig.manager.NumHits, rig.manager.ComboCount));
        rig.StartSong();
        rig.Seconds(1.1f);
        // The bounds are in beats around the place where the song was left, so a restart from the
        // beginning fails.
        Assert.InRange(rig.engine.SongBeats, at - 0.1, at + 0.3);
    }

    [Fact]
    public void MissingEverythingGivesPracticeMakesPerfectAndTheRetryStartsTheSongAgain()
    {
        using var rig = new StageThreeRig();
        rig.SkipTutorials();
        rig.EnterStageThree();
        rig.StartSong();
        int n = 0;
        // Gives up after 3600 frames, a minute at 60 a second.
        while (!rig.manager.tryAgainButton!.gameObject.activeSelf) { rig.Frame(); Assert.True(n++ < 60 * 60); }
        Assert.Equal("0% Practice Makes Perfect", rig.manager.finishedText!.text);
        Assert.Equal(0, rig.stageData.stageProgression[3]);
        rig.Click(rig.manager.tryAgainButton);
        Assert.Equal(BeatManager.BeatManagerState.CountingDown, rig.engine.State);
        Assert.False(rig.manager.finishedText.gameObject.activeSelf);
    }

    [Fact]
    public void ASongWithoutMusicEndsWithoutPassing()
    {
        // Declared before the rig, so it is listening while the rig is built and is disposed after
        // it.
        using var log = new LogCapture();
        using var rig = new StageThreeRig();
        rig.SkipTutorials();
        rig.EnterStageThree();
        // Switched off before the song starts, so the engine meets a silent source and ends the
        // song with nothing judged.
        rig.Get<AudioService>().musicSource!.enabled = false;
        rig.StartSong();
        rig.Seconds(0.2f);
        Assert.True(rig.manager.tryAgainButton!.gameObject.activeSelf);
        Assert.Equal("0% Practice Makes Perfect", rig.manager.finishedText!.text);
        Assert.Contains("Song ended before any beat was judged", log.Of(LogLevel.Error));
        Assert.Equal(0, rig.stageData.stageProgression[3]);
    }
}
