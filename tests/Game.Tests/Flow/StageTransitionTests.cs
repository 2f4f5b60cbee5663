/*
 * Runs stage changes through a FlowFixture and checks them against its journal, an ordered list of
 * strings for the signals and manager calls that took place. Most tests begin with Unlocked, so
 * their journal holds just what the test itself set off. They then call the transition methods and
 * compare the journal as a whole, which makes an extra or misplaced entry fail just as a missing
 * one does. The data handed to the stage managers and the state left in the stage model are
 * checked after that.
 */
using SevenAges.Engine;

namespace SevenAges.Game.Tests.Flow;

public class StageTransitionTests
{
    /// <summary>
    /// The flags are set straight in the model, so opening a stage here raises no signal and no
    /// banner. Clearing comes last, because Start writes entries of its own while it sets up stage
    /// 1.
    /// </summary>
    static FlowFixture Unlocked(params int[] stages)
    {
        var f = new FlowFixture().Start();
        foreach (var s in stages) f.stageData.stagesUnlocked[s] = true;
        f.journal.Clear();
        return f;
    }

    [Fact]
    public void SwitchingStagesTellsBothSidesAndSetsEachUpOnItsFirstVisitOnly()
    {
        using var f = Unlocked(2);
        f.transitions.TransitionTo(2, false);
        f.transitions.TransitionTo(1, false);
        f.transitions.TransitionTo(2, false);

        // Init 2 shows up for the first visit and not for the second. Stage 1 has no Init on the
        // way back, since it was set up during Start, before the journal was cleared. The flag
        // after Away is False between stages and True when the menu is the goal.
        Assert.Equal(new[]
        {
            "Away 1 False", "Init 2 True", "Start 2", "To 2", "End 2",
            "Away 2 False", "Start 1", "To 1", "End 1",
            "Away 1 False", "Start 2", "To 2", "End 2",
        }, f.journal);
        // The last record of stage 2 belongs to its second visit, so the previous stage is 1 and
        // not whatever was shown at the start.
        var last = f.managers[2].transitionsTo[^1];
        Assert.Equal((2, 0, 1, 0, false, false), (last.stage, last.subStage, last.previousActiveStage, last.previousActiveSubStage, last.isLoad, last.fromMenu));
        Assert.Equal(2, f.stageData.activeStage);
    }

    [Fact]
    public void TheLoadTransitionKeepsTheSavedSubStageAndSetsUpWithoutTellingAnyStageItGoesAway()
    {
        // The callback writes a save with progression 5 but sub-stage 2. The two differ on
        // purpose: a load that jumped to the highest unlocked sub-stage would give 5, and the
        // checks below want 2.
        using var f = new FlowFixture(path =>
        {
            var saved = SaveFixtures.FreshModel();
            saved.stageData.activeStage = 3;
            saved.stageData.stagesUnlocked[3] = true;
            saved.stageData.stageProgression[3] = 5;
            saved.stageData.activeSubStage[3] = 2;
            SaveFormat.WriteFile(path, saved);
        }).Start();

        // Nothing clears this journal, so it covers the whole start. No Away entry comes before
        // Init, as no stage was shown yet.
        Assert.Equal(new[] { "Loaded", "Init 3 True", "Start 3", "To 3", "End 3" }, f.journal);
        var data = f.managers[3].transitionsTo.Single();
        Assert.True(data.isLoad);
        // On a load the previous stage and sub-stage are the loaded ones themselves, here 3 and 2
        // again.
        Assert.Equal((3, 2, 3, 2), (data.stage, data.subStage, data.previousActiveStage, data.previousActiveSubStage));
        Assert.Equal(2, f.stageData.activeSubStage[3]);
    }

    [Fact]
    public void ATransitionToTheShownStageAfterASubStageSetsItUpAgainForTheNewSubStage()
    {
        // Stage 1 is the shown one. The unlock raises its progression to 1, and the transition
        // then moves the active sub-stage from 0 to 1.
        using var f = Unlocked();
        f.transitions.UnlockNextSubStage(1);
        f.transitions.TransitionTo(1, false);

        // Init carries False here because the stage has been set up before; a first visit or one
        // after a reset carries True. There is no Away, as the shown stage stays the same.
        Assert.Equal(new[] { "SubStageUnlocked 1 1", "Init 1 False", "Start 1", "To 1", "End 1" }, f.journal);
        var data = f.managers[1].transitionsTo[^1];
        Assert.Equal((1, 1, 0), (data.subStage, data.previousActiveStage, data.previousActiveSubStage));
        Assert.Equal(1, f.stageData.activeSubStage[1]);
    }

    [Fact]
    public void PassingTheThresholdUnlocksTheNextStageWithItsSignalAndBanner()
    {
        using var f = Unlocked();
        // Starting from 2, the single call below brings the progression to 3, the value at which
        // stage 1 opens stage 2.
        f.stageData.stageProgression[1] = 2;
        f.transitions.UnlockNextSubStage(1);

        Assert.Equal(new[] { "SubStageUnlocked 1 3", "StageUnlocked 2 0" }, f.journal);
        Assert.True(f.stageData.stagesUnlocked[2]);
        var banner = f.transitions.stageUnlockedText!;
        Assert.Equal(("Stage 2", "UNLOCKED!", 5f, true), (banner.lineOne, banner.lineTwo, banner.showTime, banner.showing));
        // The sum over the sources lets the sound play on whichever source the service picks.
        Assert.Equal(1, f.transitions.audioService.sfxSources.Sum(s => s.oneShotsPlaying));
        Assert.Contains("Unlocking stage: 2", f.log.Of(LogLevel.Info));
        // Unlocking opens the next stage but does not move the player there.
        Assert.Equal(1, f.stageData.activeStage);
    }

    /// <summary>
    /// For stage 1 the loop makes two calls, at progressions 1 and 2, and stage 2 has to stay
    /// locked after both; the third call reaches 3 and opens it. Stages 2 to 4 are themselves still
    /// locked here, which does not keep their progression from rising.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 4)]
    [InlineData(3, 4)]
    [InlineData(4, 2)]
    public void EachStageUnlocksTheNextOnceItsProgressionPassesItsThreshold(int stage, int unlocksAt)
    {
        using var f = Unlocked();
        for (int p = 1; p < unlocksAt; p++)
        {
            f.transitions.UnlockNextSubStage(stage);
            Assert.False(f.stageData.stagesUnlocked[stage + 1], $"unlocked at progression {p}");
        }
        f.transitions.UnlockNextSubStage(stage);
        Assert.True(f.stageData.stagesUnlocked[stage + 1]);
    }

    [Fact]
    public void TheLastStageRaisesItsProgressionAndUnlocksNothing()
    {
        using var f = Unlocked();
        for (int i = 0; i < 3; i++) f.transitions.UnlockNextSubStage(7);
        Assert.Equal(3, f.stageData.stageProgression[7]);
        Assert.Equal(new[] { "SubStageUnlocked 7 1", "SubStageUnlocked 7 2", "SubStageUnlocked 7 3" }, f.journal);
        Assert.False(f.transitions.stageUnlockedText!.showing);
    }

    /// <summary>
    /// Unlocking stage 5 stands for having got through stage 4, so the progression of stage 4 goes
    /// from 0 to 1. It is a lower bound and not a step: a progression of 6 stays 6 on the second
    /// call.
    /// </summary>
    [Fact]
    public void UnlockingAnUnlockedStageOnlyRaisesThePreviousStagesProgression()
    {
        using var f = Unlocked(5);
        f.transitions.UnlockNextStage(5);
        Assert.Equal(1, f.stageData.stageProgression[4]);
        f.stageData.stageProgression[4] = 6;
        f.transitions.UnlockNextStage(5);
        Assert.Equal(6, f.stageData.stageProgression[4]);
        Assert.Empty(f.journal);
        Assert.False(f.transitions.stageUnlockedText!.showing);
        Assert.Equal(0, f.transitions.audioService.sfxSources.Sum(s => s.oneShotsPlaying));
        Assert.DoesNotContain(f.log.Of(LogLevel.Info), l => l.StartsWith("Unlocking stage"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    [InlineData(-1)]
    public void StagesOutsideOneToSevenAreRefusedWithAnError(int stage)
    {
        using var f = Unlocked();
        // The copy is needed because the progression array is changed in place; compared with
        // itself it would match whatever happened.
        var before = (int[])f.stageData.stageProgression.Clone();
        f.transitions.TransitionTo(stage, false);
        f.transitions.UnlockNextSubStage(stage);
        f.transitions.UnlockNextStage(stage);

        var errors = f.Errors.ToList();
        // One error for each of the three calls. Just the wording of the first is pinned.
        Assert.Equal(3, errors.Count);
        Assert.Equal("Trying to transition to invalid stage: " + stage, errors[0]);
        Assert.Empty(f.journal);
        Assert.Equal(before, f.stageData.stageProgression);
        Assert.Equal(1, f.stageData.activeStage);
    }

    [Fact]
    public void TheMenuPassesThroughTheShownStageWithoutSignalsOrSaving()
    {
        using var f = Unlocked();
        // A write still under way could put the file back after the delete, and the last check
        // would then blame the menu for it.
        f.saver.FinishWriting();
        File.Delete(f.savePath);
        f.transitions.TransitionToMenu();
        f.transitions.TransitionFromMenu();

        // The manager still hears that it goes away and comes back, but the Start and End entries
        // of a normal transition are missing.
        Assert.Equal(new[] { "Away 1 True", "To 1" }, f.journal);
        var data = f.managers[1].transitionsTo[^1];
        // Coming from the menu there is no previous stage, which the data gives as -1 for both the
        // stage and the sub-stage.
        Assert.Equal((1, 0, -1, -1, false, true), (data.stage, data.subStage, data.previousActiveStage, data.previousActiveSubStage, data.isLoad, data.fromMenu));
        Assert.False(File.Exists(f.savePath));
    }

    [Fact]
    public void AResetStageIsCleanedUpAndSetUpAfreshOnItsNextTransition()
    {
        using var f = Unlocked(3);
        f.transitions.TransitionTo(3, false);
        f.journal.Clear();
        // Stage 3 is the shown stage when it is reset, so the next transition goes to the same
        // stage. Its Init carries True again, as on a first visit.
        f.transitions.ResetStage(3);
        f.transitions.TransitionTo(3, false);
        Assert.Equal(new[] { "Cleanup 3", "Init 3 True", "Start 3", "To 3", "End 3" }, f.journal);
    }

    [Fact]
    public void AFinishedTransitionRestoresNormalTimeAndShowsOnlyThatStagesObjects()
    {
        using var f = Unlocked(4);
        // This object sits beside the stage objects under the same parent but belongs to no stage.
        // It starts inactive, so a transition that switched on children at large would be caught.
        var other = GameObject.NewChild("Background", f.scene.stages.transform);
        other.SetActive(false);
        f.transitions.time.Pause();
        int pauses = f.transitions.time.pauseCount;
        f.transitions.TransitionTo(4, false);

        // Listeners of the transition's end (tutorials) may pause again; the stage itself starts in normal time.
        Assert.Equal(1f, f.managers[4].timeScaleAtTransitionTo);
        Assert.True(f.transitions.time.pauseCount >= pauses);
        for (int s = 1; s <= 7; s++) Assert.Equal(s == 4, f.scene.StageObjects(s).activeSelf);
        Assert.False(other.activeSelf);
    }
}
