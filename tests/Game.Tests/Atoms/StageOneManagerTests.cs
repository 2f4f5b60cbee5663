/*
 * Checks the manager that runs stage 1: spawning, venting, sunquakes, goal saturation, saving and
 * the move from one sub-stage to the next. To get a quiet board, a test sets the sub-stage, calls
 * Cleanup and NoSpawning, then runs a frame; Fill then adds atoms to atomSet, the set the manager
 * counts. Long waits are skipped by writing shakeupTimer directly. Time otherwise passes in
 * frames, 60 to the second.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Game.Shared;

namespace SevenAges.Game.Tests.Atoms;

public class StageOneManagerTests
{
    /// <summary>Atoms the manager counts, placed still in the middle of the box (sizes below every split size).</summary>
    static void Fill(StageOneRig rig, int count, int size)
    {
        // Lays the atoms out in rows of twelve, from the lower left. Index 13 is column 1 of row
        // 1, at x -1.8 and y -2.5. Each call starts again at the first place.
        for (int i = 0; i < count; i++)
        {
            var a = rig.Place(size, new Vector2((i % 12) * 0.4f - 2.2f, (i / 12) * 0.5f - 3f));
            rig.manager.atomSet.Add(a);
        }
    }

    /// <summary>Stops spawning: the sub-stage's starting atoms count as placed.</summary>
    static void NoSpawning(StageOneRig rig) => rig.manager.savedAtomSizeIndex = 1000;

    [Fact]
    public void EveryElementNameFitsTheUnstableLabelOnOneLine()
    {
        using var rig = new StageOneRig();
        var label = rig.manager.scene!.maxSizeText;
        foreach (var name in AtomRenderer.elementNames.Values)
        {
            // Uses the scene's own label, so the names are measured with its real font and width.
            label.text = name;
            var l = label.textInfo;
            Assert.True(l.lineCount == 1 && !l.isTruncated, name);
        }
    }

    [Fact]
    public void AFreshGameSpawnsFifteenHydrogenAtomsOneAFrameAtMost()
    {
        using var rig = new StageOneRig();
        var m = rig.manager;
        rig.Frames(2);
        // Two frames can have spawned two atoms at most, which shows they do not all appear at
        // once.
        Assert.InRange(m.atomSet.Count, 0, 2);
        rig.Seconds(1.5f);
        Assert.Equal(15, m.atomSet.Count);
        Assert.All(m.atomSet, a => Assert.Equal(1, a.size));
        Assert.Equal(2, m.scene!.goalAtomRenderer.size);
        Assert.Equal(3, m.scene!.maxSizeAtomRenderer.size);
        // Another second with the count unchanged shows that spawning has ended, not merely paused
        // at 15.
        rig.Seconds(1f);
        Assert.Equal(15, m.atomSet.Count);
    }

    [Fact]
    public void MoreThanNinetyAtomsOpenTheWallsUntilTheCountFalls()
    {
        using var rig = new StageOneRig();
        rig.stageData.activeSubStage[1] = 3;
        var m = rig.manager;
        m.Cleanup();
        NoSpawning(rig);
        rig.Frame();
        // Exactly 90 is still allowed; the walls open with the 91st.
        Fill(rig, 90, 1);
        rig.Frame();
        Assert.True(m.scene!.colliderHolder.activeSelf);
        Fill(rig, 1, 1);
        // Fill has already put this atom in the set, and a set holds it once, so the count stays
        // 91.
        m.atomSet.Add(rig.Atoms[^1]);
        rig.Frame();
        Assert.False(m.scene!.colliderHolder.activeSelf);
        Assert.Equal(("MAX PRESSURE!", "VENTING"), (m.scene!.warningText.lineOne, m.scene!.warningText.lineTwo));
        // The manager must drop a recycled atom from its set by the next frame, which brings the
        // count back to 90 and closes the walls.
        rig.Get<ObjectPool>().Recycle(rig.Atoms[0].gameObject);
        rig.Frame();
        Assert.Equal(90, m.atomSet.Count);
        Assert.True(m.scene!.colliderHolder.activeSelf);
    }

    [Fact]
    public void ASunquakeIsWarnedThreeSecondsAheadThenShakesAndPushes()
    {
        using var rig = new StageOneRig();
        rig.stageData.activeSubStage[1] = 3;
        rig.stageData.stageProgression[1] = 3;
        var m = rig.manager;
        m.Cleanup();
        NoSpawning(rig);
        rig.Frame();
        Assert.InRange(m.shakeupChosenTime, 20f, 40f);
        float quake = m.shakeupChosenTime;
        // Six frames bring the quake from 3.2 to about 3.1 seconds away, too early for the
        // warning; twelve more bring it to about 2.9, inside the three seconds.
        m.shakeupTimer = quake - 3.2f;
        rig.Frames(6);
        Assert.False(m.scene!.warningText.visible);
        rig.Frames(12);
        Assert.Equal(("SUNQUAKE", "IMMINENT"), (m.scene!.warningText.lineOne, m.scene!.warningText.lineTwo));
        Assert.True(rig.Get<TraumaModel>().trauma > 0f);
        // A chosen time of 0 marks the quake as done, and the next frame picks a new one. The 200
        // frames cover the 2.9 seconds left and keep a missing quake from looping forever.
        for (int i = 0; i < 200 && m.shakeupChosenTime != 0f; i++) rig.Frame();
        Assert.Equal(0f, m.shakeupChosenTime);
        Assert.False(m.scene!.warningText.visible);
        Assert.True(rig.Get<TraumaModel>().trauma > 0.3f);
        // The quake shows: the main camera leaves its rest position while the trauma lasts.
        var cam = rig.Get<CameraService>().Cam!.transform;
        rig.Frame();
        Assert.NotEqual(Constants.defaultCameraPosition, cam.position);
        Assert.InRange(m.shakeupChosenTime, 20f, 40f);
    }

    [Fact]
    public void SaturationOfTheGoalRisesWithTheBestShareAndNeverFalls()
    {
        using var rig = new StageOneRig();
        rig.stageData.activeSubStage[1] = 1;
        var m = rig.manager;
        m.Cleanup();
        NoSpawning(rig);
        var saturation = rig.Get<StageTwoDataModel>().atomSaturation;
        Array.Clear(saturation);
        Fill(rig, 5, 4);
        rig.Frame();
        // Five atoms of the ten asked for make 50 percent. Recycling one leaves four, or 40, but
        // the best share so far is kept.
        Assert.Equal(50, saturation[4]);
        rig.Get<ObjectPool>().Recycle(rig.Atoms[0].gameObject);
        rig.Frame();
        Assert.Equal(50, saturation[4]);

        // Another stage's unlock leaves it; stage 1's marks the finished goal full.
        rig.Get<SubStageUnlockedSignal>().Dispatch(new StageUnlockedData { stage = 3, subStage = 2 });
        Assert.Equal(0, saturation[6]);
        rig.Get<SubStageUnlockedSignal>().Dispatch(new StageUnlockedData { stage = 1, subStage = 3 });
        Assert.Equal(100, saturation[6]);
    }

    [Fact]
    public void SavingKeepsTheLiveSizesOrThePreviousOnesWhenTheBoardIsEmpty()
    {
        using var rig = new StageOneRig();
        var m = rig.manager;
        var model = rig.Get<StageOneDataModel>();
        m.Cleanup();
        NoSpawning(rig);
        rig.Frame();
        // Stands for an earlier save. With no live atoms, saving must leave this list alone rather
        // than empty it.
        model.atomSizes.Clear();
        model.atomSizes.AddRange([7, 8]);
        rig.Get<GameSavingSignal>().Dispatch();
        Assert.Equal([7, 8], model.atomSizes);
        Fill(rig, 3, 2);
        rig.Get<GameSavingSignal>().Dispatch();
        // The live sizes replace the old list; they are not added to it.
        Assert.Equal([2, 2, 2], model.atomSizes);
    }

    /// <summary>Settles the first sub-stage, then makes its tenth helium: the sub-stage is finished and winds down.</summary>
    static void FinishFirstSubStage(StageOneRig rig)
    {
        // Time for the fifteen starting atoms to appear before spawning is stopped. The rig must
        // be fresh, as the ten helium match only the first goal.
        rig.Seconds(1.5f);
        NoSpawning(rig);
        Fill(rig, 10, 2);
        rig.Frame();
        Assert.True(rig.manager.finishedSubStage);
    }

    /// <summary>A rig at the given sub-stage with its atoms cleared and no new ones coming.</summary>
    static StageOneRig AtSubStage(int subStage)
    {
        var rig = new StageOneRig();
        // The active sub-stage and the progression are set together, so the sub-stage counts as
        // reached but not yet completed. The caller disposes the rig.
        rig.stageData.activeSubStage[1] = rig.stageData.stageProgression[1] = subStage;
        rig.manager.Cleanup();
        NoSpawning(rig);
        rig.Frame();
        return rig;
    }

    [Fact]
    public void GoalAtomsOfTheNextSubStageAreCarriedOverEvenThoughTheyFallOutOfTheBox()
    {
        using var rig = AtSubStage(3);
        var m = rig.manager;
        // Sub-stage 3 asks for 15 nitrogen; sub-stage 4's goal is oxygen, of which 3 are already here.
        Fill(rig, 15, 7);
        Fill(rig, 3, 8);
        rig.Frame();
        Assert.True(m.finishedSubStage);
        Assert.Equal(("Nitrogen", "CREATED"), (m.scene!.successText.lineOne, m.scene!.successText.lineTwo));
        // Waits for the manager's own transition time and a little more, so the test follows if
        // that time is changed.
        rig.Seconds(m.substageTransitionAnimateTime + 0.2f);
        Assert.Equal(4, rig.stageData.activeSubStage[1]);
        // Only the next goal's atoms are kept for the new board; the fifteen nitrogen are gone.
        Assert.Equal([8, 8, 8], rig.Get<StageOneDataModel>().atomSizes);
        rig.Seconds(2.5f);
        Assert.Equal(3, m.atomSet.Count(a => a.size == 8));
        Assert.Equal(45, m.atomSet.Count);
    }

    [Fact]
    public void AGameSavedWhileASubStageWindsDownCompletesItOnceOnTheNextLaunch()
    {
        // A folder of its own for each run, so no other save can be loaded by mistake.
        var dir = Path.Combine(Path.GetTempPath(), "sevenages-atoms-winddown-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var rig = new StageOneRig(dir))
            {
                FinishFirstSubStage(rig);
                // Progression moves on as soon as the goal is met, before the winding down ends.
                // That is why a save made now could count the sub-stage twice.
                Assert.Equal(1, rig.stageData.stageProgression[1]);
                // The window closes while the helium falls out of the box.
                rig.Seconds(1f);
                rig.Get<GameSaverService>().SaveToDisk();
            }
            using var again = new StageOneRig(dir);
            // The saved helium completes the sub-stage again; it moves on to the next one, not past it.
            again.Seconds(6f);
            Assert.Equal(1, again.stageData.stageProgression[1]);
            Assert.Equal(1, again.stageData.activeSubStage[1]);
            Assert.False(again.manager.finishedSubStage);
        }
        finally
        {
            // A file still held open must not turn a passed test into a failed one.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(4f)]
    public void LeavingWhileTheFinishedAtomsFallOutStartsTheNextSubStageFullOnTheWayBack(float away)
    {
        using var rig = new StageOneRig();
        var m = rig.manager;
        FinishFirstSubStage(rig);
        rig.Seconds(0.5f);
        var flow = rig.Get<StageTransitionService>();
        flow.TransitionTo(2, false);
        int entries = 0;
        // Added after the move to stage 2, so that move's own signal is not counted and anything
        // heard is a second entry.
        rig.Get<StageTransitionEndSignal>().AddListener(d => entries++);
        rig.Seconds(away);
        // The stage the player went to is not entered again when stage 1's fall ends.
        Assert.Equal(0, entries);
        flow.TransitionTo(1, false);
        rig.Seconds(6f);
        Assert.Equal((1, 1), (rig.stageData.activeStage, rig.stageData.activeSubStage[1]));
        // The holder has to be back at its origin, or the new atoms would sit displaced from the
        // box.
        Assert.Equal(System.Numerics.Vector3.Zero, m.scene!.particleHolder.localPosition);
        Assert.Equal(20, m.atomSet.Count);
        Assert.False(m.finishedSubStage);
    }

    [Fact]
    public void SunquakesWaitWhileAnotherStageIsShownAndComeBackWithStageOne()
    {
        using var rig = new StageOneRig();
        rig.stageData.activeSubStage[1] = rig.stageData.stageProgression[1] = 3;
        var flow = rig.Get<StageTransitionService>();
        var trauma = rig.Get<TraumaModel>();
        flow.TransitionTo(3, false);
        var cam = rig.Get<CameraService>().Cam!.transform;
        var rest = cam.position;
        // 45 s is past the latest first quake; the camera stage 3 looks through never shakes.
        float worst = 0f, moved = 0f;
        for (int i = 0; i < 45 * 60; i++)
        {
            rig.Frame();
            worst = Math.Max(worst, trauma.trauma);
            moved = Math.Max(moved, Vector3.Distance(rest, cam.position));
        }
        Assert.Equal(0f, moved);
        Assert.Equal(0f, worst);
        flow.TransitionTo(1, false);
        // Stops at the first trauma, which comes with the warning, so the text is read while it
        // still shows.
        for (int i = 0; i < 45 * 60 && trauma.trauma == 0f; i++) rig.Frame();
        Assert.True(trauma.trauma > 0f);
        Assert.Equal(("SUNQUAKE", "IMMINENT"), (rig.manager.scene!.warningText.lineOne, rig.manager.scene!.warningText.lineTwo));
    }

    [Fact]
    public void AfterAVictoryTheGoalNamesTheNewRunsCountThoughNoGoalAtomWasEverCounted()
    {
        using var rig = new StageOneRig();
        var m = rig.manager;
        m.Cleanup();
        NoSpawning(rig);
        rig.Frame();
        Assert.Equal("0/10", m.scene!.goalText.text);
        // The victory's new run, as the victory screen starts it: one more victory, every stage afresh.
        rig.Get<MetaGameDataModel>().victoryCount = 1;
        var flow = rig.Get<StageTransitionService>();
        flow.ResetStage(1);
        rig.Get<GameSaverService>().ResetDataForVictory();
        flow.TransitionTo(1, false, 7);
        rig.Frame();
        // The count is 0 before and after, so the text has to follow the new target, from 10 to
        // 11, without any change in count to prompt it.
        Assert.Equal(0, m.GoalCount(2));
        Assert.Equal("0/11", m.scene!.goalText.text);
    }

    [Fact]
    public void AQuakesWarningHoldsStillWhileTheGameIsPaused()
    {
        using var rig = AtSubStage(3);
        var m = rig.manager;
        // Half a second inside the three-second warning, so the camera is already shaking when the
        // game pauses.
        m.shakeupTimer = m.shakeupChosenTime - 2.5f;
        rig.Frames(3);
        Assert.True(m.scene!.warningText.visible);
        var trauma = rig.Get<TraumaModel>();
        var holder = rig.Get<CameraService>().Cam!.transform.parent!;
        var time = rig.Get<TimeService>();
        time.Pause();
        // Lets the pause take hold before the values are recorded; trauma and holder must then
        // stay exactly equal.
        rig.Frame();
        (float, Vector3) held = (trauma.trauma, holder.position);
        rig.Seconds(2f);
        Assert.Equal(held, (trauma.trauma, holder.position));
        time.Resume();
        // Under 2.5 seconds were left at the pause. Three more take the timer past the quake, and
        // it starts again from zero to about half a second.
        rig.Seconds(3f);
        Assert.True(m.shakeupTimer < 1f);
    }
}
