/*
 * Checks the row of stage buttons, the beams over a newly unlocked one and the button that leads
 * to the next sub-stage, all in the real game scene with recording managers. All but the last test
 * begin with Loaded, which writes a save before the scene is built; the game reads it only when
 * Start runs the first frame. Tests of timing note the unscaled clock and use StepTo to reach
 * moments counted from there. Tests of order clear the journal just before they act, so it holds
 * only what the action caused.
 */
using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Tests.Flow;

public class StageButtonsTests
{
    // Stages 1 to 3 unlocked, stage 2 shown.
    static FlowFixture Loaded() => new FlowFixture(path =>
    {
        // Only stages 2 and 3 are unlocked here; stage 1 is already unlocked in the fresh model.
        var saved = SaveFixtures.FreshModel();
        saved.stageData.stagesUnlocked[2] = saved.stageData.stagesUnlocked[3] = true;
        saved.stageData.activeStage = 2;
        SaveFormat.WriteFile(path, saved);
    });

    /// <summary>
    /// Passes true to find the component even while it is inactive.
    /// </summary>
    static StageButtons ButtonsOf(FlowFixture f) => f.scene.cameraCanvas.GetComponentInChildren<StageButtons>(true)!;

    /// <summary>
    /// Steps by 0.01 s until the unscaled clock reaches the given moment. The small tolerance keeps
    /// rounding from adding a frame, and a moment already past runs no step at all.
    /// </summary>
    static void StepTo(FlowFixture f, double unscaled)
    {
        while (f.world.clock.unscaledTimeAsDouble < unscaled - 1e-6) f.world.Step(0.01f);
    }

    [Fact]
    public void AfterALoadTheButtonsShowUnlockedSelectedAndLockedStages()
    {
        using var f = Loaded();
        var buttons = ButtonsOf(f);
        // The buttons exist as soon as the scene is built but stay hidden until the save is
        // loaded.
        Assert.All(buttons.stageButtons.Values, b => Assert.False(b.button.gameObject.activeSelf));
        f.Start();

        Assert.Equal(Enumerable.Range(1, 7), buttons.stageButtons.Keys.Order());
        // Indexed by stage number, so entry 0 is filler. Green is the selected stage, dark purple
        // an unlocked one and gray a locked one.
        var expected = new[] { UIColor.Gray, UIColor.DarkPurple, UIColor.Green, UIColor.DarkPurple, UIColor.Gray, UIColor.Gray, UIColor.Gray, UIColor.Gray };
        for (int n = 1; n <= 7; n++)
        {
            var b = buttons.stageButtons[n];
            Assert.Equal(expected[n], b.button.color);
            Assert.Equal(n <= 3, b.interactable);
            Assert.Equal(n <= 3, b.button.interactable);
            Assert.Equal(n == 2, b.isSelected);
            Assert.Equal(n == 2, b.button.isSelected);
            Assert.True(b.button.gameObject.activeSelf);
        }
    }

    [Fact]
    public void TheButtonsPopInOneAfterAnotherOnUnscaledTime()
    {
        using var f = Loaded();
        f.Start();
        double loadedAt = f.world.clock.unscaledTimeAsDouble;
        // Pausing brings the time scale to 0, as the last line checks, so only animation on
        // unscaled time can still move.
        f.transitions.time.Pause();
        var b = ButtonsOf(f).stageButtons;
        float Scale(int n) => b[n].button.transform.localScale.X;

        // None shows before its pop-in: not even for the wait before the first.
        Assert.All(Enumerable.Range(1, 7), n => Assert.Equal(0f, Scale(n)));
        // The row waits 0.2 s, button 1 starts 1.0 s after that, and each next button 0.1 s later.
        // Button 1 thus starts 1.2 s after the load and button 7 at 1.8 s; the checks fall just
        // before and just after these moments.
        StepTo(f, loadedAt + 0.1);
        Assert.All(Enumerable.Range(1, 7), n => Assert.Equal(0f, Scale(n)));
        StepTo(f, loadedAt + 0.2 + 0.01);
        Assert.All(Enumerable.Range(1, 7), n => Assert.Equal(0f, Scale(n)));
        StepTo(f, loadedAt + 0.2 + 0.97);
        Assert.Equal(0f, Scale(1));
        StepTo(f, loadedAt + 0.2 + 1.05);
        Assert.True(Scale(1) > 0f);
        Assert.Equal(0f, Scale(2));
        StepTo(f, loadedAt + 0.2 + 1.57);
        Assert.Equal(0f, Scale(7));
        StepTo(f, loadedAt + 0.2 + 1.65);
        Assert.True(Scale(7) > 0f);
        // This is 1.83 s after the load, while the clock already stands at 1.85 s, so no step runs
        // and button 1 is checked where it is.
        StepTo(f, loadedAt + 0.2 + 1.0 + 0.63);
        Assert.Equal(1f, Scale(1), 3);
        // Button 7 starts at 1.8 s and is full size by 2.43 s, to three decimals.
        StepTo(f, loadedAt + 0.2 + 1.6 + 0.63);
        Assert.Equal(1f, Scale(7), 3);
        Assert.Equal(0f, Time.timeScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APopInStoppedHalfwayStillLeavesTheWholeRowShown(bool all)
    {
        using var f = Loaded();
        f.Start();
        double loadedAt = f.world.clock.unscaledTimeAsDouble;
        var b = ButtonsOf(f).stageButtons;
        // 1.4 s after the load some buttons have begun to grow, but button 7, due at 1.8 s, is
        // still at zero.
        StepTo(f, loadedAt + 0.2 + 1.2);
        Assert.Equal(0f, b[7].button.transform.localScale.X);
        // Covers both ways a tween can be lost: all of them at once, or only those on the buttons'
        // own transforms.
        if (all) Tween.CancelAll();
        else foreach (var d in b.Values) Tween.Cancel(d.button.transform);
        // One frame is enough for the row to notice the loss and show itself in full.
        f.Step(1);
        Assert.All(b.Values, d => Assert.Equal(Vector3.One, d.button.transform.localScale));
        Assert.All(b.Values, d => Assert.True(d.button.gameObject.activeSelf));
    }

    [Fact]
    public void AnUnlockEnablesItsButtonOnceWithoutAnotherPopIn()
    {
        using var f = Loaded();
        f.Start();
        // 300 frames of 1/60 s are 5 s, well past the end of the pop-in, so any scale change or
        // tween seen later would come from the unlock.
        f.Step(300);
        var b = ButtonsOf(f).stageButtons[4];

        // With the progression of stage 3 already at 3, the single unlock below also opens stage
        // 4.
        f.stageData.stageProgression[3] = 3;
        f.transitions.UnlockNextSubStage(3);
        Assert.Equal((UIColor.DarkPurple, true, true), (b.button.color, b.interactable, b.button.interactable));
        Assert.Equal(1f, b.button.transform.localScale.X);
        Assert.False(Tween.IsTweening(b.button.transform));

        // Red is a marker no button state uses here. A second signal for the same stage must leave
        // it alone, which shows that the button is not set up again.
        b.button.color = UIColor.Red;
        f.transitions.stageUnlockedSignal.Dispatch(new StageUnlockedData { stage = 4 });
        Assert.Equal(UIColor.Red, b.button.color);
    }

    [Fact]
    public void ClickingAStageButtonSwitchesToItAndTheSelectionFollows()
    {
        using var f = Loaded();
        f.Start();
        var buttons = ButtonsOf(f);
        f.journal.Clear();

        buttons.stageButtons[3].button.onClick.Invoke();
        // No frame is stepped after the click, so the whole switch happens inside the call: the
        // old stage is left before the new one is initialised and shown.
        Assert.Equal(new[] { "Away 2 False", "Init 3 True", "Start 3", "To 3", "End 3" }, f.journal);
        Assert.Equal(3, f.stageData.activeStage);
        Assert.Equal((UIColor.Green, UIColor.DarkPurple), (buttons.stageButtons[3].button.color, buttons.stageButtons[2].button.color));

        // A switch made without a click must move the selection as well.
        f.transitions.TransitionTo(1, false);
        Assert.Equal((UIColor.Green, UIColor.DarkPurple), (buttons.stageButtons[1].button.color, buttons.stageButtons[3].button.color));
    }

    [Fact]
    public void TheBeamsSpinOverTheUnlockedButtonAndHideAfterTwoSeconds()
    {
        using var f = Loaded();
        f.Start();
        f.Step(300);
        var beams = f.scene.cameraCanvas.GetComponentInChildren<StageRevealBeams>(true)!;
        var spin = beams.rotationTransform!;
        // With game time paused, the beams can only advance on unscaled time.
        f.transitions.time.Pause();
        double start = f.world.clock.unscaledTimeAsDouble;

        f.transitions.UnlockNextStage(4);
        Assert.True(beams.display!.activeSelf);
        // Children count from 0, so child 3 is the button of stage 4.
        Assert.Equal(((RectTransform)beams.stageButtonHolder!.GetChild(3)).anchoredPosition, ((RectTransform)beams.display.transform).anchoredPosition);
        Assert.Equal(0f, spin.localScale.X);

        StepTo(f, start + 1.0);
        float angle = spin.localAngle;
        // About 30 degrees in the first second, with a degree of slack either way for frame steps.
        Assert.InRange(angle, 29f, 31f);
        StepTo(f, start + 1.5);
        Assert.Equal(1f, spin.localScale.X, 2);
        StepTo(f, start + 1.9);
        // The beams are shrinking by now but still active; they are hidden only at about 2 s.
        Assert.InRange(spin.localScale.X, 0f, 0.5f);
        Assert.True(beams.display.activeSelf);
        StepTo(f, start + 2.05);
        Assert.False(beams.display.activeSelf);
        Assert.False(beams.animating);
    }

    [Fact]
    public void TheFinishedButtonUnlocksOnePerShowingAndEntersTheNewSubStage()
    {
        using var f = new FlowFixture().Start();
        var holder = GameObject.NewChild("Finished", f.scene.root.transform);
        var button = WidgetFactory.CreateShinyButton(holder.transform, "Next");
        // The holder is inactive while the component is added, so its button is assigned before
        // the component comes alive.
        holder.SetActive(false);
        var finished = holder.AddComponent<StageFinishedButton>();
        finished.button = button;
        holder.SetActive(true);
        f.Step(1);
        Assert.False(button.gameObject.activeSelf);
        f.journal.Clear();

        // The second call comes while the button is already showing, so the progression rises to 1
        // and not to 2.
        finished.Activate(false);
        finished.Activate(false);
        f.Step(1);
        Assert.Equal(1, f.stageData.stageProgression[1]);
        Assert.True(button.gameObject.activeSelf);

        button.onClick.Invoke();
        f.Step(1);
        Assert.False(button.gameObject.activeSelf);
        Assert.Equal(1, f.stageData.activeSubStage[1]);
        // The unlock is logged first, when the button appears; the rest follows from the click.
        // The stage stays the same, so there is no Away entry and Init gets False.
        Assert.Equal(new[] { "SubStageUnlocked 1 1", "Init 1 False", "Start 1", "To 1", "End 1" }, f.journal);

        // With true the button shows without unlocking anything, so the progression stays at 1.
        finished.Activate(true);
        Assert.True(finished.showing);
        Assert.Equal(1, f.stageData.stageProgression[1]);
    }
}
