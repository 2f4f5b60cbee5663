/*
 * Exercises the tutorial system through a running fixture: requests go in by ShowTutorial or by
 * game signals, and the results are read from the model, the queue, the pause count and the list
 * of finished panels. A request opens its panel, waits in the queue or is refused, and an open
 * panel pauses the game until it is completed. Queued panels are looked at on frames whose number
 * is a multiple of 20, so many tests step to such a frame before asserting. The popout hints at
 * the end use a separate view and their own record of what was shown.
 */
using SevenAges.Engine;

namespace SevenAges.Game.Tests.Meta;

public class TutorialSystemTests : IDisposable
{
    readonly MetaFixture f = new();

    public TutorialSystemTests()
    {
        // A panel needs a registered template to open. 999 is left out on purpose for the
        // missing-panel test.
        foreach (int n in new[] { 102, 103, 200, 500 }) TutorialPanels.Register(n, "Panel " + n, "Text");
        TutorialPanels.Register(104, "Leaves with the stage", "Text", useStageTransitionAsOk: true);
    }

    public void Dispose() => f.Dispose();

    /// <summary>Starts fresh, which opens panel 0, and closes it.</summary>
    void StartAndDismissFirstPanel()
    {
        f.Start();
        f.PressOk();
        // Panel 0's entry is dropped so that tests can compare the list with their own panels
        // alone.
        f.finished.Clear();
    }

    [Fact]
    public void A_fresh_game_opens_panel_0_paused_and_OK_completes_it()
    {
        f.Start();
        Assert.Equal(0, f.model.activeTutorialIdx);
        Assert.NotNull(f.tutorials.activeTutorial);
        Assert.True(f.tutorials.activeTutorial!.activeInHierarchy);
        Assert.Equal("Tutorial 0", f.tutorials.activeTutorial.name);
        Assert.Same(f.tutorials.tutorialHolder, f.tutorials.activeTutorial.transform.parent);
        Assert.True(f.model.paused);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(f.model.tutorialsCompleted[0]);

        // The reference is kept because completing the panel clears the active one, while the
        // object itself is destroyed by the next frame.
        var panel = f.tutorials.activeTutorial;
        f.PressOk();
        Assert.True(f.model.tutorialsCompleted[0]);
        Assert.Equal(-1, f.model.activeTutorialIdx);
        Assert.False(f.model.paused);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0, f.time.pauseCount);
        Assert.Equal(new[] { 0 }, f.finished);
        f.Step();
        Assert.True(panel.isDestroyed);

        // Completed panels never come back.
        Assert.False(f.tutorials.ShowTutorial(0, 0f, false));
        Assert.Empty(f.tutorials.tutorialQueue);
    }

    [Fact]
    public void Requests_while_a_panel_is_open_queue_once_and_open_in_order_on_multiples_of_20()
    {
        f.Start();
        Assert.False(f.tutorials.ShowTutorial(102, 0f, false));
        Assert.False(f.tutorials.ShowTutorial(103, 0f, false));
        Assert.False(f.tutorials.ShowTutorial(102, 0f, false));
        // With disableQueue a request that can't open now is dropped, so 500 is missing from the
        // queue below. The repeated 102 is refused too, as it is already waiting.
        Assert.False(f.tutorials.ShowTutorial(500, 0f, disableQueue: true));
        Assert.Equal(new[] { 102, 103 }, f.tutorials.tutorialQueue);

        f.PressOk();
        // Stops one frame short of the next multiple of 20. From frame 25 it steps to 39, finding
        // no panel open on the way, and the step after the loop reaches 40 and opens 102.
        while ((Time.frameCount + 1) % 20 != 0)
        {
            f.Step();
            Assert.Equal(-1, f.model.activeTutorialIdx);
        }
        f.Step();
        Assert.Equal(0, Time.frameCount % 20);
        Assert.Equal(102, f.model.activeTutorialIdx);
        Assert.Equal(new[] { 103 }, f.tutorials.tutorialQueue);

        f.PressOk();
        f.StepToMultipleOf(20);
        Assert.Equal(103, f.model.activeTutorialIdx);
        Assert.Empty(f.tutorials.tutorialQueue);
        // The list starts with 0 here because this test closes the first panel itself instead of
        // using the helper that clears it.
        Assert.Equal(new[] { 0, 102 }, f.finished);
    }

    [Fact]
    public void A_request_while_the_menu_is_open_waits_and_opens_after_it_closes()
    {
        StartAndDismissFirstPanel();
        var menu = f.Get<MenuToggledSignal>();
        menu.Dispatch(true);
        Assert.False(f.tutorials.ShowTutorial(102, 0f, false));
        // Frames on which the queue is looked at go by with the menu open, and 102 must stay where
        // it is.
        f.StepToMultipleOf(20);
        f.StepToMultipleOf(20);
        Assert.Equal(-1, f.model.activeTutorialIdx);
        menu.Dispatch(false);
        f.StepToMultipleOf(20);
        Assert.Equal(102, f.model.activeTutorialIdx);
    }

    [Fact]
    public void A_delayed_panel_waits_real_time_and_longer_while_the_menu_is_open()
    {
        StartAndDismissFirstPanel();
        // True means the request was accepted, although the panel appears only after its delay.
        Assert.True(f.tutorials.ShowTutorial(200, 0.1f, false));
        // Asked again every frame while its own delay runs: queued once, dropped once it is completed.
        Assert.False(f.tutorials.ShowTutorial(200, 0.1f, false));
        Assert.False(f.tutorials.ShowTutorial(200, 0.1f, false));
        Assert.Equal(new[] { 200 }, f.tutorials.tutorialQueue);
        f.Get<MenuToggledSignal>().Dispatch(true);
        // In the opening-panel test 7 frames are enough for a 0.1 s delay, so after 12 the open
        // menu is what holds the panel back.
        f.Step(12);
        Assert.Null(f.tutorials.activeTutorial);
        f.Get<MenuToggledSignal>().Dispatch(false);
        f.Step(8);
        Assert.NotNull(f.tutorials.activeTutorial);
        f.PressOk();
        // The leftover 200 in the queue must not keep 102 from opening at once.
        Assert.True(f.tutorials.ShowTutorial(102, 0f, false) == true);
        f.PressOk();
        // The queue check finds 200 already completed and removes it without showing it again.
        f.StepToMultipleOf(20);
        Assert.Empty(f.tutorials.tutorialQueue);
        Assert.Equal(-1, f.model.activeTutorialIdx);
    }

    [Fact]
    public void Switched_off_tutorials_refuse_without_queueing_and_let_queued_ones_through_when_on_again()
    {
        f.Start();
        f.tutorials.ShowTutorial(102, 0f, false);
        f.settings.tutorialsDisabled = true;
        // Being switched off differs from being busy: 103 is lost, whereas 102, queued before the
        // switch, is kept.
        Assert.False(f.tutorials.ShowTutorial(103, 0f, false));
        Assert.Equal(new[] { 102 }, f.tutorials.tutorialQueue);
        f.PressOk(); // the open one stays open until dismissed
        f.StepToMultipleOf(20);
        Assert.Equal(-1, f.model.activeTutorialIdx);
        Assert.Equal(new[] { 102 }, f.tutorials.tutorialQueue);
        f.settings.tutorialsDisabled = false;
        f.StepToMultipleOf(20);
        Assert.Equal(102, f.model.activeTutorialIdx);
    }

    [Fact]
    public void A_missing_panel_warns_and_blocks_nothing_and_completing_nothing_warns()
    {
        StartAndDismissFirstPanel();
        // The result is true even though there is nothing to show, so callers can't take it as
        // proof of a visible panel.
        Assert.True(f.tutorials.ShowTutorial(999, 0f, false));
        Assert.Contains("Invalid Tutorial Index: 999", f.Warnings);
        Assert.Equal(-1, f.model.activeTutorialIdx);
        Assert.False(f.model.paused);
        Assert.Equal(1f, Time.timeScale);
        // A missing panel isn't recorded as completed, so it can still open once its template
        // exists.
        Assert.False(f.model.tutorialsCompleted.ContainsKey(999));

        // With nothing open this only warns: no finish is announced and the pause count stays at 0
        // instead of going negative.
        f.tutorials.CompleteOpenTutorial();
        Assert.Contains("Trying to complete inactive tutorial. idx: -1", f.Warnings);
        Assert.Empty(f.finished);
        Assert.Equal(0, f.time.pauseCount);
        Assert.True(f.tutorials.ShowTutorial(102, 0f, false));
    }

    [Fact]
    public void Leaving_the_stage_dismisses_a_panel_that_asks_for_it_but_a_new_sub_stage_does_not()
    {
        StartAndDismissFirstPanel();
        f.tutorials.ShowTutorial(104, 0f, false);
        // Stage 1 is where the game already is, so this transition leaves 104 open.
        f.transitions.TransitionTo(1, false);
        Assert.Equal(104, f.model.activeTutorialIdx);
        // Stage 2 is marked as unlocked first so that the transition can go there.
        f.Get<StageTransitionModel>().stagesUnlocked[2] = true;
        f.transitions.TransitionTo(2, false);
        Assert.True(f.tutorials.CompletedTutorial(104));
        Assert.Contains(104, f.finished);
    }

    [Fact]
    public void A_delayed_panel_whose_stage_is_left_meanwhile_waits_for_that_stage_without_holding_up_the_others()
    {
        StartAndDismissFirstPanel();
        // The half-second delay is still running when the stage changes below, so 102 comes due in
        // a stage it doesn't belong to.
        Assert.True(f.tutorials.ShowTutorial(102, 0.5f, false));
        f.Get<StageTransitionModel>().stagesUnlocked[2] = true;
        f.transitions.TransitionTo(2, false);
        // Stage 2's own opening panel, queued behind the waiting one, comes up there.
        f.Step(60);
        Assert.Equal(200, f.model.activeTutorialIdx);
        Assert.NotNull(f.tutorials.activeTutorial);
        f.PressOk();
        // Several queue checks pass in these 60 frames, each leaving 102 waiting because stage 2
        // is showing.
        f.Step(60);
        Assert.Null(f.tutorials.activeTutorial);
        Assert.Equal(-1, f.model.activeTutorialIdx);
        Assert.Equal(new[] { 102 }, f.tutorials.tutorialQueue);
        // A waiting panel must not pause the game; time stops when it opens.
        Assert.Equal(1f, Time.timeScale);

        f.transitions.TransitionTo(1, false);
        f.StepToMultipleOf(20);
        Assert.Equal(102, f.model.activeTutorialIdx);
        Assert.NotNull(f.tutorials.activeTutorial);
        Assert.Empty(f.tutorials.tutorialQueue);
        Assert.Equal(new[] { 200 }, f.finished);
    }

    [Fact]
    public void Opening_panels_follow_the_end_of_transitions()
    {
        StartAndDismissFirstPanel();
        var end = f.Get<StageTransitionEndSignal>();
        // The signal is sent by hand, so the panel choice is tested without a real transition. The
        // number is the stage times 100 plus the sub-stage: 2 and 0 give 200, 1 and 1 give 101.
        end.Dispatch(new StageTransitionData { stage = 2, subStage = 0 });
        // The number is claimed in the model before the panel exists, so code that needs the
        // visible panel must look at activeTutorial.
        Assert.Equal(200, f.model.activeTutorialIdx);
        Assert.Null(f.tutorials.activeTutorial);      // after 0.1 s of real time
        f.Step(7);
        Assert.NotNull(f.tutorials.activeTutorial);
        f.PressOk();
        end.Dispatch(new StageTransitionData { stage = 2, subStage = 3 });
        Assert.Equal(-1, f.model.activeTutorialIdx);
        end.Dispatch(new StageTransitionData { stage = 1, subStage = 1 });
        Assert.Equal(101, f.model.activeTutorialIdx);
        Assert.NotNull(f.tutorials.activeTutorial);
    }

    [Fact]
    public void Resetting_a_stage_reopens_its_panels_but_panel_0_belongs_to_stage_0()
    {
        f.model.tutorialsCompleted[0] = true;
        f.model.tutorialsCompleted[101] = true;
        f.model.tutorialsCompleted[102] = true;
        f.model.tutorialsCompleted[201] = true;
        // Stage 1 owns the hundreds from 100: 101 and 102 are reopened, while 0 and 201 keep their
        // state.
        f.tutorials.ResetStageTutorialComplete(1);
        Assert.True(f.tutorials.CompletedTutorial(0));
        Assert.False(f.tutorials.CompletedTutorial(101));
        Assert.False(f.tutorials.CompletedTutorial(102));
        Assert.True(f.tutorials.CompletedTutorial(201));
        // Panel 55 was never recorded, and a missing entry counts as not completed.
        Assert.False(f.tutorials.CompletedTutorial(55));
    }

    [Fact]
    public void Hints_show_once_and_a_refused_one_can_be_asked_again()
    {
        StartAndDismissFirstPanel();
        var popout = f.tutorials.popoutView!;
        f.tutorials.ShowPopoutTutorial("a", "First hint");
        Assert.True(popout.showing);
        Assert.True(popout.popupPanel!.activeSelf);
        Assert.Equal("First hint", popout.bodyText!.text);
        f.tutorials.ShowPopoutTutorial("b", "Second hint");
        // The refused hint leaves no record; otherwise the later request for it would be turned
        // down as already seen.
        Assert.False(f.model.popoutTutorialsCompleted.ContainsKey("b"));

        // Tapping slides it out; it hides at the end of the slide.
        popout.OnPointerClick(new Engine.Ui.PointerEventData(null));
        Assert.False(popout.showing);
        f.Step(50);
        Assert.False(popout.popupPanel.activeSelf);
        Assert.Equal(popout.startXPos, popout.rectTransform!.anchoredPosition.X, 2);

        // The first hint was recorded when it was shown, so its key is refused even with a new
        // text.
        f.tutorials.ShowPopoutTutorial("a", "First hint again");
        Assert.False(popout.showing);
        f.tutorials.ShowPopoutTutorial("b", "Second hint");
        Assert.True(popout.showing);
        Assert.True(f.model.popoutTutorialsCompleted["b"]);
        f.Step(50);
        Assert.Equal(popout.startXPos + popout.popInDistanceX, popout.rectTransform.anchoredPosition.X, 2);

        // Unscaled time: a paused game still hides it after its display time.
        f.time.Pause();
        // 420 frames are 7 s at 60 a second, longer than a hint stays up.
        f.Step(7 * 60);
        Assert.False(popout.showing);
        f.time.Resume();

        // Once a hint has come and gone, the next one's time running out and its slide out allocate nothing (the least
        // of three turns, as tests running beside this one may fill the registry it draws from).
        long least = long.MaxValue;
        for (int turn = 0; turn < 3; turn++)
        {
            // Calling the view directly bypasses the record of shown hints, so the same text can
            // come up in all three turns.
            Assert.True(popout.Show("Third hint"));
            // The slide in finishes before the measurement starts, which leaves the waiting time
            // and the slide out to be counted.
            f.Step(50);
            long before = ThreadAllocations.Start();
            f.Step(7 * 60);
            least = Math.Min(least, ThreadAllocations.Since(before));
            Assert.False(popout.showing);
            Assert.False(popout.popupPanel.activeSelf);
        }
        Assert.Equal(0, least);
    }

    [Fact]
    public void The_first_hint_of_a_session_slides_in_without_making_its_pictures_or_its_text_room()
    {
        StartAndDismissFirstPanel();
        var popout = f.tutorials.popoutView!;
        Assert.False(popout.popupPanel!.activeSelf);
        // A session has drawn plenty of text before its first hint: a long label shown for a frame stands in for it.
        var label = MetaUi.Text(MetaUi.Stretch(f.scene.cameraCanvas.transform, "Stand-in"), new string('W', 400), 30f, MetaUi.white);
        f.Step();
        EngineObject.Destroy(label.gameObject);
        // Destroyed objects go at the end of a frame, so this step keeps the label's removal out
        // of the measurement.
        f.Step();
        // Game time stopped, so only the hint (on unscaled time) moves: the stage's own play makes things of its own.
        f.time.Pause();
        long before = ThreadAllocations.Start();
        f.tutorials.ShowPopoutTutorial("7-colony-levels", "Remember to upgrade your colony. This boosts mining efficiency for more resources per year!");
        f.Step(50);
        // Read before the assertions, whose own allocations would otherwise count.
        long made = ThreadAllocations.Since(before);
        f.time.Resume();
        Assert.True(popout.showing);
        Assert.Equal(0, made);
    }

    [Fact]
    public void The_switching_hint_follows_stage_1_sub_stage_5()
    {
        StartAndDismissFirstPanel();
        var sub = f.Get<SubStageUnlockedSignal>();
        // Sub-stage 4 must stay silent, which shows that the hint answers to sub-stage 5 and not
        // to every unlock.
        sub.Dispatch(new StageUnlockedData { stage = 1, subStage = 4 });
        Assert.False(f.tutorials.popoutView!.showing);
        sub.Dispatch(new StageUnlockedData { stage = 1, subStage = 5 });
        Assert.Equal("You can switch between stages at any time!", f.tutorials.popoutView.bodyText!.text);
        Assert.True(f.model.popoutTutorialsCompleted["1-switching"]);
    }

    [Fact]
    public void Unvisited_unlocked_stages_are_recalled_after_30_seconds_of_play_since_the_last_unlock()
    {
        StartAndDismissFirstPanel();
        var stats = f.Get<StatsModel>();
        var stages = f.Get<StageTransitionModel>();
        stages.stagesUnlocked[5] = true;
        // Time spent in stage 1 marks it as visited, so stage 5, with none, is the one to be
        // recalled.
        stats.stageTime[1] = 12f;
        f.Get<StageUnlockedSignal>().Dispatch(new StageUnlockedData { stage = 5 });

        // Paused time does not count.
        f.time.Pause();
        // These 4 s are paused. If they counted, the 29 s played next would make 33 and the hint
        // would show too early.
        f.Step(40, 0.1f);
        f.time.Resume();
        f.Step(290, 0.1f);
        Assert.False(f.tutorials.popoutView!.showing);
        // Another 1.5 s brings the time played to 30.5 s, just past the limit.
        f.Step(15, 0.1f);
        Assert.True(f.tutorials.popoutView.showing);
        Assert.Equal("Remember to check out Stage 5!", f.tutorials.popoutView.bodyText!.text);
        // This hint is recorded under its own text, so each stage's reminder has a separate entry.
        Assert.True(f.model.popoutTutorialsCompleted["Remember to check out Stage 5!"]);
        Assert.False(f.model.popoutTutorialsCompleted.ContainsKey("Remember to check out Stage 1!"));
    }
}
