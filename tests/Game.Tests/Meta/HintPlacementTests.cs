using SevenAges.Engine;
using SevenAges.Engine.Ui;
using SevenAges.Game.Tests.Creatures;

namespace SevenAges.Game.Tests.Meta;

/// <summary>A hint slid in over a stage leaves the controls the player needs in view.</summary>
public sealed class HintPlacementTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void A_hint_on_stage_4_leaves_the_spin_wheel_and_the_buttons_in_view(int width, int height)
    {
        using var rig = new StageFourRig();
        rig.backend.ScreenWidth = width;
        rig.backend.ScreenHeight = height;
        rig.Frames(2);
        var s = rig.manager.scene!;
        s.spinWheelPanel.SetActive(true);
        s.spinButton.gameObject.SetActive(true);
        var tutorials = rig.Get<TutorialSystem>();
        tutorials.ShowPopoutTutorial("test-hint", "Remember to check out Stage 5!");
        rig.Seconds(1.5f);

        Assert.True(tutorials.popoutView!.showing);
        var hint = ((RectTransform)tutorials.popoutView.popupPanel!.transform).worldRect;
        Assert.True(hint.xMin >= 0 && hint.xMax <= width && hint.yMin >= 0 && hint.yMax <= height, $"the hint {hint} is on screen");
        var controls = new List<Transform> { s.spinWheelPanel.transform, s.spinButton.transform, s.moveButton.transform, s.eatButton.transform,
            s.fightButton.transform, s.mateButton.transform, s.forageButton.transform, s.upgradeSelectionSkipButton.transform, s.deadContinueButton.transform };
        foreach (var b in GameObject.FindObjectsOfType<StageButtons>()[0].stageButtons.Values) controls.Add(b.button.transform);
        foreach (var control in controls)
        {
            var r = ((RectTransform)control).worldRect;
            Assert.False(hint.Overlaps(r), $"the hint {hint} covers {control.name} {r}");
        }
    }
}
