/*
 * Checks what the stage two manager does around the snake: filling the field with atoms, scoring,
 * raising element saturation, hints and banners, repairing saved data and moving on to the next
 * molecule. Most tests enter a sub-stage on a StageTwoRig, change the shared data it exposes, then
 * run frames and read the same data back. Tests of saved games use StageRig with a prepare
 * callback instead, because the data has to be in place before the stage loads it. Signals are
 * sent or listened to where the manager talks to tutorials, banners and stage transitions.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;
using SevenAges.Game.Molecules;
using SevenAges.Game.Shared;
using SevenAges.Game.Tests.Shell;

namespace SevenAges.Game.Tests.Molecules;

[Collection(OneAtATimeCollection.Name)]
public class StageTwoManagerTests
{
    /// <summary>
    /// Atoms put here are meant to be taken by a direct call to Eat, not met by a snake on its way.
    /// </summary>
    static readonly Vector2 far = new(70f, 70f);

    [Theory]
    [InlineData(100, 50)]
    [InlineData(50, 25)]
    [InlineData(7, 3)]
    public void TheCarbonChainSpawnsItsShareOfFiftyCarbonBySaturation(ushort saturation, int spawned)
    {
        using var rig = new StageTwoRig();
        rig.Enter(0);
        rig.data.atomSaturation[6] = saturation;
        // Enter has already filled the field, so the changed saturation counts only after another
        // Init. The exact totals also show that the first atoms do not stay. The share is rounded
        // down: 7% of 50 is 3.5 and gives 3.
        rig.manager.Init(false);
        Assert.Equal(spawned, rig.FreeCount(6));
        Assert.Equal(spawned, rig.manager.freeAtoms.Count);
    }

    [Fact]
    public void EveryMoleculeNameFitsTheCreatedBannerOnOneLine()
    {
        using var rig = new StageRig(2);
        var banner = rig.Manager<StageTwoManager>(2).scene!.successText;
        for (int s = 0; s <= 21; s++)
        {
            string name = StageTwoRulesProps.Build(s, 0).moleculeName;
            banner.Show(name, "CREATED", 3f, false);
            // Lets the banner lay its text out before it is measured.
            rig.Frames(2);
            foreach (var t in banner.lineOneMulti!.GetComponentsInChildren<UIText>())
            {
                var l = t.textInfo;
                // Both checks are needed: text that does not wrap still counts as one line when it
                // is too wide. Half a unit is allowed for rounding.
                Assert.True(l.lineCount == 1 && l.preferredWidth <= t.rectTransform!.rect.width + 0.5f, name);
            }
        }
    }

    [Fact]
    public void WithoutGivenPopulationsAThirdOfTheGoalIsSpreadOverTheSequenceAndOtherLightElements()
    {
        var r = StageTwoRulesProps.Build(2, 1);
        Assert.Equal(450, r.goalAmount);
        // Fixes the random split of the other elements, so the test gives the same result on every
        // run.
        SevenAges.Engine.Random.InitState(77);
        var counts = StageTwoManager.ComputeAtomCounts(r);
        // The index is the element's number, so nine entries run from the unused 0 up to 8, the
        // heaviest in the sequence.
        Assert.Equal(9, counts.Length);
        // A third of 450 is 150 atoms. The sequence gets 105 of them, 35 for each place: oxygen
        // stands in it twice and gets 70, carbon once and gets 35. The other 45 go to the
        // remaining elements.
        Assert.Equal(70, counts[8]);
        Assert.Equal(35, counts[6]);
        Assert.Equal(0, counts[0]);
        Assert.Equal(45, counts.Sum() - 105);
        // The filter's index starts after the skip, so i + 1 is the element's number; carbon,
        // checked above, is left out.
        Assert.All(counts.Take(8).Skip(1).Where((_, i) => i + 1 != 6), n => Assert.True(n >= 0));
    }

    [Fact]
    public void EveryAtomEatenScoresTheNewLength()
    {
        using var rig = new StageTwoRig();
        rig.Enter(0);
        var snake = rig.snake;
        for (int i = 0; i < 4; i++) { snake.Eat(rig.Place(6, far), null); rig.Frame(); }
        Assert.Equal(7, snake.snakeMembers.Count);
        // Read after the earlier eats have had their frames, so only the eighth member's 8 points
        // lie between the two readings.
        int before = rig.data.scoreAccum;
        snake.Eat(rig.Place(6, far), null);
        rig.Frame();
        Assert.Equal(before + 8, rig.data.scoreAccum);
        Assert.Equal("" + rig.data.scoreAccum + "/200", rig.manager.scene!.scoreBar.labelText!.text);
    }

    /// <summary>
    /// Eats the given sizes one frame apart. They have to follow the snake's sequence from its
    /// present index, since Eat ignores a wrong atom.
    /// </summary>
    static void EatInTurn(StageTwoRig rig, params int[] sizes)
    {
        foreach (int s in sizes)
        {
            rig.snake.Eat(rig.Place(s, far), null);
            rig.Frame();
        }
    }

    [Fact]
    public void CompletingCarbonDioxideRaisesOxygenTwiceAndCarbonOnceAndGivesTheBonus()
    {
        using var rig = new StageTwoRig();
        rig.Enter(2);
        var sat = rig.data.atomSaturation;
        // Both start well below 100, which leaves room for the rise to show.
        sat[8] = 50;
        sat[6] = 50;
        int before = rig.data.scoreAccum;
        EatInTurn(rig, 8, 6, 8);
        Assert.Equal(0, rig.snake.eatSequenceIndex);
        // The snake grows from 3 to 6, so the three eats score 4, 5 and 6. The bonus of 22 equals
        // the sizes of the sequence added up, 8 + 6 + 8.
        Assert.Equal(before + 4 + 5 + 6 + 22, rig.data.scoreAccum);
        Assert.Equal((52, 51), (sat[8], sat[6]));
    }

    [Fact]
    public void ABrokenSequenceRaisesOnlyTheMatchingPlacesAndGivesNoBonus()
    {
        using var rig = new StageTwoRig();
        rig.Enter(2);
        var snake = rig.snake;
        var sat = rig.data.atomSaturation;
        sat[8] = 50;
        sat[6] = 50;
        EatInTurn(rig, 8, 6);
        // Waits out the protection from the last eat; Break would return false before that.
        rig.Seconds(0.3f);
        // Member 4 is the 6 just eaten. Losing it shortens the snake but leaves the sequence index
        // where it was, so an 8 is still the next atom needed.
        Assert.True(snake.Break(snake.snakeMembers[4].memberObject, false));
        rig.Seconds(0.3f);
        int before = rig.data.scoreAccum;
        EatInTurn(rig, 8);
        Assert.Equal(new[] { 6, 8, 8, 8 }, snake.snakeMembers.Skip(1).Select(m => m.size));
        Assert.Equal(before + 5, rig.data.scoreAccum);
        // The last three members are 8, 8, 8 against the sequence 8, 6, 8. The first and third
        // places match and raise oxygen by two; the middle one does not, so carbon stays at 50.
        Assert.Equal((52, 50), (sat[8], sat[6]));
    }

    [Theory]
    [InlineData(0, "0%")]
    [InlineData(37, "37%")]
    [InlineData(100, "100%")]
    // Only a broken save gets past 100; it is still shown as it is.
    [InlineData(250, "250%")]
    public void TheSequenceShowsEachElementsSaturationWithoutMakingAStringForIt(ushort saturation, string shown)
    {
        using var rig = new StageTwoRig();
        rig.Enter(0);
        rig.data.atomSaturation[6] = saturation;
        rig.manager.UpdateAtomDisplaySat();
        var displays = rig.manager.scene!.displaySeqHolder.GetComponentsInChildren<AtomRenderer>(true);
        // Assert.All passes on an empty collection, so the displays must be shown to exist first.
        Assert.NotEmpty(displays);
        Assert.All(displays, d => Assert.Equal(shown, d.overrideText));
        // Only the second call is measured, after the first has set the texts. Values above 100
        // are left out of the check.
        long before = ThreadAllocations.Start();
        rig.manager.UpdateAtomDisplaySat();
        if (saturation <= 100) Assert.Equal(0, ThreadAllocations.Since(before));
    }

    [Fact]
    public void ASequenceOfOneElementNeverGivesTheBonusButStillRaisesItsSaturation()
    {
        using var rig = new StageTwoRig();
        rig.Enter(0);
        rig.data.atomSaturation[6] = 60;
        int before = rig.data.scoreAccum;
        EatInTurn(rig, 6);
        // With one element in the sequence every eat completes it. The score still rises only by
        // the new length, 4, while saturation goes up by one.
        Assert.Equal(before + 4, rig.data.scoreAccum);
        Assert.Equal(61, rig.data.atomSaturation[6]);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(7, true)]
    public void TheBoostControlShowsOnlyWhereThereIsBoostAndItsHintComesWithIt(int subStage, bool shown)
    {
        using var rig = new StageTwoRig();
        rig.Enter(subStage);
        Assert.Equal(shown, rig.manager.scene!.boostDisplay.gameObject.activeSelf);
        // The hint's key is recorded exactly where the control is shown, so the two must agree in
        // every case.
        Assert.Equal(shown, rig.Get<TutorialModel>().popoutTutorialsCompleted.ContainsKey(StageTwoManager.boostHintKey));
    }

    [Theory]
    [InlineData(10, 10.5f, true)]
    [InlineData(14, 11f, true)]
    [InlineData(15, 11f, false)]
    [InlineData(10, 9.5f, false)]
    public void TheWatcherSpeaksUpWhenAScarceElementIsNeededForTooLong(ushort saturation, float seconds, bool fires)
    {
        using var rig = new StageTwoRig();
        rig.Enter(3);
        var heard = new List<int>();
        rig.Get<StageTwoElementNeededSignal>().AddListener(heard.Add);
        // A frozen snake meets no atoms, so the needed element stays the same for the whole wait.
        rig.Freeze(rig.snake);
        rig.manager.enabled = false;
        rig.data.atomSaturation[9] = saturation;
        // Index 1 of this sequence asks for element 9, whose saturation was set above.
        rig.snake.eatSequenceIndex = 1;
        rig.Seconds(seconds);
        // Together the cases place the limits: a saturation of 14 is scarce and 15 is not, and the
        // wait ends between 9.5 and 10.5 seconds.
        Assert.Equal(fires ? new[] { 9 } : Array.Empty<int>(), heard);
        rig.Seconds(12f);
        Assert.True(heard.Count <= 1, "at most once");
    }

    [Fact]
    public void ABonusCellIsAnnouncedOnlyOnceStageThreeIsOpen()
    {
        using var rig = new StageTwoRig();
        rig.Enter(3);
        var banner = rig.manager.scene!.cellUnlockedText;
        rig.Get<BeatTypeUnlockedSignal>().Dispatch(default);
        Assert.False(banner.visible);
        // The same signal is sent before and after this, so the unlocked stage is the only
        // difference.
        rig.stageData.stagesUnlocked[3] = true;
        rig.Get<BeatTypeUnlockedSignal>().Dispatch(default);
        Assert.True(banner.visible);
        Assert.Equal(("NEW CELL", "BONUS!"), (banner.lineOne, banner.lineTwo));
    }

    /// <summary>Stage 3 of stage 2 with tutorials on and no panel open (the game's first panel dismissed).</summary>
    static StageTwoRig WithTutorials()
    {
        var rig = new StageTwoRig(tutorials: true);
        rig.Enter(3);
        rig.Seconds(0.3f);
        var tutorials = rig.Get<TutorialSystem>();
        // Closing one panel can let another open, so this goes on until none is active. The half
        // second gives the next one time to appear.
        while (rig.Get<TutorialModel>().activeTutorialIdx != -1)
        {
            tutorials.CompleteOpenTutorial();
            rig.Seconds(0.5f);
        }
        // Still running; the caller disposes of it with its own using.
        return rig;
    }

    [Fact]
    public void TheScarceElementPanelNamesTheElementAndIsLostWhileAnotherPanelIsOpen()
    {
        using var rig = WithTutorials();
        var tutorials = rig.Get<TutorialSystem>();
        var model = rig.Get<TutorialModel>();
        Assert.True(tutorials.ShowTutorial(201, 0f, false));
        rig.Get<StageTwoElementNeededSignal>().Dispatch(9);
        Assert.Equal(201, model.activeTutorialIdx);
        // Neither shown nor queued: the request is dropped. The second of waiting further down
        // confirms that it does not turn up late.
        Assert.DoesNotContain(202, tutorials.tutorialQueue);
        tutorials.CompleteOpenTutorial();
        rig.Seconds(1f);
        Assert.Equal(-1, model.activeTutorialIdx);

        rig.Get<StageTwoElementNeededSignal>().Dispatch(12);
        Assert.Equal(202, model.activeTutorialIdx);
        var first = tutorials.activeTutorial!.GetComponentInChildren<SevenAges.Engine.Ui.UIText>(true)!;
        Assert.Equal("There isn't much Magnesium in the universe yet.<br><br>Go back to Stage 1 to make more!", first.text);
        // Its picture shows the element it names.
        var atom = tutorials.activeTutorial.GetComponentInChildren<TutorialAtom>(true)!;
        Assert.Equal("Mg", atom.label!.text);
        Assert.Equal(AtomRenderer.ColorMap(12), atom.atom!.shape!.Elements[0].fill);

        // The message is drawn over the card, not hidden under its background.
        rig.Frames(2);
        var card = tutorials.activeTutorial.GetComponentInChildren<Modal>(true)!;
        // Commands are counted in drawing order, and a later one is drawn on top. Each variable
        // keeps the last match, and -1 means the item was not drawn at all.
        int text = -1, background = -1, i = 0;
        foreach (var c in RenderSystem.Of(rig.host.World).drawList.ScreenCommands)
        {
            if (c.source == first) text = i;
            if (c.source == card.background) background = i;
            i++;
        }
        Assert.True(background >= 0 && text > background, $"the message draws at {text}, the card's background at {background}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(40)]
    public void APanelForNoElementIsAnErrorAndShowsNothing(int element)
    {
        using var rig = WithTutorials();
        // Neither number names an element the panel knows, so the request ends in a logged error
        // instead of an exception or a blank panel.
        rig.Get<StageTwoElementNeededSignal>().Dispatch(element);
        Assert.Equal(-1, rig.Get<TutorialModel>().activeTutorialIdx);
        Assert.Contains(rig.log, l => l.StartsWith("Error: No element to name"));
    }

    [Theory]
    [InlineData(-3, 2)]
    [InlineData(999, 4)]
    public void ASavedSequencePositionOutsideTheSequenceIsBroughtIntoRange(int saved, int expected)
    {
        using var rig = new StageRig(2, prepare: m =>
        {
            m.stageData.stageProgression[2] = 3;
            m.stageData.activeSubStage[2] = 3;
            m.stage2Data.eatSequenceIndex = saved;
            m.stage2Data.snakeAtoms = new List<int> { 1, 1, 9 };
        });
        var manager = rig.Manager<StageTwoManager>(2);
        // Both results fit wrapping round a sequence of five: -3 + 5 = 2, and 999 = 199 * 5 + 4.
        // Clamping would turn -3 into 0.
        Assert.Equal(expected, manager.scene!.snake.eatSequenceIndex);
        Assert.Contains(rig.Errors, e => e.StartsWith("Saved eat sequence index out of range"));
        rig.Seconds(1f);
        Assert.True(manager.scene!.snake.isSetup);
    }

    [Fact]
    public void ImpossibleSavedMembersAndSaturationsAreLoggedAndPlayGoesOn()
    {
        using var rig = new StageRig(2, prepare: m =>
        {
            m.stageData.stageProgression[2] = 2;
            m.stageData.activeSubStage[2] = 2;
            // The 0, -5 and 999 are no usable elements and are dropped, leaving 8, 6, 8. The head
            // is skipped in the check below, hence 6 and 8.
            m.stage2Data.snakeAtoms = new List<int> { 8, 0, 6, -5, 999, 8 };
            m.stage2Data.atomSaturation[8] = 65535;
        });
        var manager = rig.Manager<StageTwoManager>(2);
        Assert.Equal(new[] { 6, 8 }, manager.scene!.snake.snakeMembers.Skip(1).Select(m => m.size));
        Assert.Equal(100, rig.Get<StageTwoDataModel>().atomSaturation[8]);
        // The saturation is cut to 100 before it sets the number of atoms, so the field stays at a
        // playable size.
        Assert.InRange(manager.freeAtoms.Count, 1, 200);
        Assert.Contains(rig.Errors, e => e.StartsWith("Dropped 3 saved snake atoms"));
        Assert.Contains(rig.Errors, e => e.StartsWith("Element saturation out of range"));
        rig.Seconds(1f);
        // Any error other than the two expected ones, during loading or the second of play, fails
        // the test.
        Assert.DoesNotContain(rig.Errors, e => !e.StartsWith("Dropped") && !e.StartsWith("Element saturation"));
    }

    [Fact]
    public void AStageVisitedWhileAMoleculeIsCelebratedIsNotEnteredAgainAndTheNextMoleculeWaits()
    {
        using var rig = new StageTwoRig();
        rig.Enter(0);
        // Reaching the goal is noticed in the next frame, which starts the celebration.
        rig.data.scoreAccum = rig.rules.goalAmount;
        rig.Frame();
        Assert.True(rig.manager.finishedSubStage);
        var flow = rig.Get<StageTransitionService>();
        flow.TransitionTo(1, false);
        int entries = 0;
        // Added after leaving for stage 1, so that an entry made when the celebration ends would
        // be counted.
        rig.Get<StageTransitionEndSignal>().AddListener(d => entries++);
        rig.Seconds(rig.manager.substageTransitionAnimateTime + 0.5f);
        Assert.Equal(0, entries);
        flow.TransitionTo(2, false);
        rig.Frame();
        // Coming back is what moves on to the next molecule: sub-stage 1 with a score of zero.
        Assert.Equal((1, 0), (rig.stageData.activeSubStage[2], rig.data.scoreAccum));
        Assert.False(rig.manager.finishedSubStage);
    }

    [Fact]
    public void AfterAVictoryTheScoreBarNamesTheNewRunsGoalThoughTheScoreWasNothingBefore()
    {
        using var rig = new StageTwoRig();
        rig.Enter(0);
        rig.Frame();
        var label = rig.manager.scene!.scoreBar.labelText!;
        Assert.Equal("0/200", label.text);
        // One victory raises the goal of this sub-stage from 200 to 300.
        rig.Get<MetaGameDataModel>().victoryCount = 1;
        var flow = rig.Get<StageTransitionService>();
        flow.ResetStage(2);
        rig.Get<GameSaverService>().ResetDataForVictory();
        rig.stageData.stagesUnlocked[2] = true;
        flow.TransitionTo(2, false, 7);
        rig.Frame();
        // The score is 0 before and after, so a label refreshed only when the score changes would
        // still read 0/200.
        Assert.Equal("0/300", label.text);
    }
}
