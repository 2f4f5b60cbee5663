/*
 * Plays stage 3 from start to finish by moving and pressing the pointer on a headless game, then
 * checks the models, the buttons and the music. A test enters the stage, closes the open tutorial
 * panel, presses Start and lets PlayUntil drive the scripted player until a panel, a result button
 * or a score appears. The steps depend on their order, because a panel left open holds the
 * countdown and a song follows a tutorial only after its closing panel. Two tests leave the stage
 * after the tutorial to check what becomes of the music.
 */
using SevenAges.Engine;
using SevenAges.Game.Cells;
using SevenAges.Game.Tests.Shell;

namespace SevenAges.Game.Tests.Cells;

/// <summary>A scripted player through the pointer: the tutorials, the songs, the result and its buttons.</summary>
public class StageThreePlayTests
{
    /// <summary>
    /// Tests the condition before playing, so a condition that already holds costs no frame. The
    /// limit counts calls of PlayFrame at 60 to the second, so 40 s allows 2400 calls; a call that
    /// picks up a dropped slide runs two frames and still counts once.
    /// </summary>
    static void PlayUntil(StageThreeRig rig, Func<bool> done, float maxSeconds)
    {
        int frames = 0;
        while (!done())
        {
            Assert.True(frames++ < maxSeconds * 60, "not done in " + maxSeconds + " s");
            rig.PlayFrame();
        }
    }

    [Fact]
    public void FromAFreshStageTheTutorialsAndTheFirstSongPassAndTheNextSongFollows()
    {
        using var log = new LogCapture();
        using var rig = new StageThreeRig(tutorials: true);
        rig.EnterStageThree();
        // The opening panel needs a few frames to appear, so its number is read after this wait.
        rig.Seconds(0.3f);
        var tutorials = rig.Get<TutorialModel>();
        Assert.Equal(300, tutorials.activeTutorialIdx);
        rig.Get<TutorialSystem>().CompleteOpenTutorial();
        rig.Frame();

        var start = rig.engine.startCountdownButton!;
        Assert.True(start.gameObject.activeSelf);
        Assert.Equal(BeatManager.startLabel, start.label);
        Assert.True(rig.engine.inTutorial);
        rig.Click(start);
        Assert.Equal(BeatManager.BeatManagerState.CountingDown, rig.engine.State);

        // Panel 301 opens once the single-tap tutorial has been passed, which makes it the sign
        // that the scripted player hit the beats.
        PlayUntil(rig, () => tutorials.activeTutorialIdx == 301, 40f);
        Assert.True(rig.data.beatData[BeatType.Single].completedTutorial);
        rig.Get<TutorialSystem>().CompleteOpenTutorial();
        // The change from tutorial to song takes some time after the panel closes; Start is
        // offered again only when it is over.
        rig.Seconds(1.5f);
        Assert.False(rig.engine.inTutorial);
        Assert.True(start.gameObject.activeSelf);
        rig.Click(start);

        // Waiting for either button ends the wait on a failed song too, so the next assertion
        // fails at once and shows the result line instead of running out of time.
        PlayUntil(rig, () => rig.manager.nextSongButton!.gameObject.activeSelf || rig.manager.tryAgainButton!.gameObject.activeSelf, 60f);
        Assert.True(rig.manager.nextSongButton!.gameObject.activeSelf, rig.manager.finishedText!.text);
        Assert.True(rig.manager.HitScore >= 0.7f);
        Assert.Equal(1, rig.stageData.stageProgression[3]);
        Assert.Equal(1, rig.data.songIndex);
        // Joining the matching lines and comparing with an empty string puts the text of a logged
        // song error into the failure message.
        Assert.Equal("", string.Join("\n", log.Of(LogLevel.Error).Where(l => l.Contains("Song") || l.Contains("song"))));

        rig.Click(rig.manager.nextSongButton!);
        rig.Frames(2);
        // Going on from the result starts the countdown by itself, with no second press of Start.
        Assert.Equal(1, rig.stageData.activeSubStage[3]);
        Assert.Equal(BeatManager.BeatManagerState.CountingDown, rig.engine.State);
    }

    [Fact]
    public void Panel302PausesTheCountdownWithItsMusicAndTheFourthPassUnlocksStageFourWhosePointsFillTheLifeBar()
    {
        using var rig = new StageThreeRig(tutorials: true);
        rig.SkipTutorials();
        var tutorials = rig.Get<TutorialModel>();
        // SkipTutorials covers the beat types' playable tutorials, while panels 300 and 301 are
        // tracked separately. Marking both here leaves 302 as the next one to open.
        tutorials.tutorialsCompleted[300] = true;
        tutorials.tutorialsCompleted[301] = true;
        // Two passes are set before entering, because the stage picks its active sub-stage from
        // the progression on the way in. The song played next is therefore the third pass, one
        // short of unlocking stage 4.
        rig.stageData.stageProgression[3] = 2;
        rig.EnterStageThree();
        Assert.Equal(2, rig.stageData.activeSubStage[3]);
        rig.StartSong();
        PlayUntil(rig, () => rig.manager.nextSongButton!.gameObject.activeSelf || rig.manager.tryAgainButton!.gameObject.activeSelf, 60f);
        Assert.Equal(3, rig.stageData.stageProgression[3]);
        Assert.False(rig.stageData.stagesUnlocked[4]);

        rig.Click(rig.manager.nextSongButton!);
        Assert.Equal(BeatManager.BeatManagerState.CountingDown, rig.engine.State);
        rig.Seconds(0.3f);
        Assert.Equal(302, tutorials.activeTutorialIdx);
        var music = rig.Get<AudioService>().musicSource!;
        // Six seconds is longer than the whole 4 s lead-in, so a countdown that ran on behind the
        // panel would have started the music by now.
        rig.Seconds(6f);
        Assert.Equal((BeatManager.BeatManagerState.CountingDown, 0), (rig.engine.State, music.timeSamples));
        rig.Get<TutorialSystem>().CompleteOpenTutorial();
        // Counts the frames from closing the panel to the first sound. The accepted range is 204
        // to 237 frames; a countdown started afresh would take about 240 and fail.
        int frames = 0;
        while (music.timeSamples == 0) { rig.Frame(); Assert.True(frames++ < 400); }
        // The countdown and the wait for the music went on where the panel stopped them: 4 s in all, 0.1 s of it before the panel.
        Assert.InRange(frames, 60 * 3.6 - 12, 60 * 3.9 + 3);

        PlayUntil(rig, () => rig.manager.nextSongButton!.gameObject.activeSelf || rig.manager.tryAgainButton!.gameObject.activeSelf, 80f);
        Assert.Equal(4, rig.stageData.stageProgression[3]);
        Assert.True(rig.stageData.stagesUnlocked[4]);
        // Stage 4 was locked while this song was played, so its hits earned no points towards a
        // life. The next song is the first whose hits count.
        Assert.Equal(0, rig.data.creatureLifeAccum);

        rig.Click(rig.manager.nextSongButton!);
        PlayUntil(rig, () => rig.data.creatureLifeAccum > 0, 30f);
        rig.Frame();
        Assert.True(rig.manager.lifeAccumDisplay!.activeSelf);
        Assert.True(rig.manager.lifeProgressBar!.fillAmt > 0f);
    }

    /// <summary>
    /// Both ways out must give the same result: with true the player visits stage 1 and returns,
    /// with false the player opens the menu and closes it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheSongAfterATutorialStartsFromItsBeginningAfterAVisitToTheMenuOrAnotherStage(bool toAnotherStage)
    {
        using var rig = new StageThreeRig(tutorials: true);
        rig.EnterStageThree();
        rig.Seconds(0.3f);
        var tutorials = rig.Get<TutorialModel>();
        rig.Get<TutorialSystem>().CompleteOpenTutorial();
        rig.Frame();
        var start = rig.engine.startCountdownButton!;
        rig.Click(start);
        PlayUntil(rig, () => tutorials.activeTutorialIdx == 301, 40f);
        rig.Get<TutorialSystem>().CompleteOpenTutorial();
        rig.Seconds(1.5f);
        Assert.Equal(BeatManager.startLabel, start.label);

        var flow = rig.Get<StageTransitionService>();
        if (toAnotherStage)
        {
            flow.TransitionTo(1, false);
            rig.Seconds(1f);
            flow.TransitionTo(3, false);
        }
        else
        {
            flow.TransitionToMenu();
            rig.Seconds(1f);
            flow.TransitionFromMenu();
        }
        rig.Frame();
        Assert.True(start.gameObject.activeSelf);
        Assert.Equal(BeatManager.startLabel, start.label);
        rig.Click(start);
        var music = rig.Get<AudioService>().musicSource!;
        // Stops at the first frame with a position above zero, so the value checked is where
        // playback began. The upper limit is a tenth of a second of samples, which a position left
        // over from the tutorial would exceed.
        int frames = 0;
        while (music.timeSamples == 0) { rig.Frame(); Assert.True(frames++ < 400); }
        // The music's first frame, not the tutorial's last place in it.
        Assert.InRange(music.timeSamples, 1, music.clip!.frequency / 10);
    }

    [Fact]
    public void LeavingJustAfterATutorialLeavesTheOtherStagesMusicPlaying()
    {
        using var rig = new StageThreeRig(tutorials: true);
        // Stage 1's music is made on a worker (slowly beside a whole run); here it is ready when the player goes back.
        var making = SevenAges.Game.Atoms.AtomSounds.musicRendering;
        // Polls every 20 ms for up to 240 s of real time, since the rendering does not advance
        // with the game's frames.
        for (var clock = System.Diagnostics.Stopwatch.StartNew(); !making.IsCompleted && clock.Elapsed.TotalSeconds < 240;) Thread.Sleep(20);
        Assert.True(making.IsCompletedSuccessfully);
        var music = rig.Get<AudioService>().musicSource!;
        rig.EnterStageThree();
        rig.Seconds(0.3f);
        var tutorials = rig.Get<TutorialModel>();
        rig.Get<TutorialSystem>().CompleteOpenTutorial();
        rig.Frame();
        rig.Click(rig.engine.startCountdownButton!);
        PlayUntil(rig, () => tutorials.activeTutorialIdx == 301, 40f);
        rig.Get<TutorialSystem>().CompleteOpenTutorial();
        // One frame is much less than the 1.5 s the other tests allow for the change to the song,
        // so the player leaves while that change is still under way.
        rig.Frame();
        rig.Get<StageTransitionService>().TransitionTo(1, false);
        rig.Frame();
        var stageOneMusic = music.clip!;
        Assert.Equal("stage 1 music", stageOneMusic.name);
        rig.Seconds(2f);
        Assert.Same(stageOneMusic, music.clip);
        // After 2 s the clip must be more than 1.5 s in. The same clip alone would not prove this,
        // as it could have been stopped or started again by the stage just left.
        Assert.True(music.timeSamples > stageOneMusic.frequency * 3 / 2, music.timeSamples + " samples in");
    }
}
