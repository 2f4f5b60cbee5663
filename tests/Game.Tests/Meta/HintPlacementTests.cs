/*
 * Checks that a popout hint, once it has slid in, lies wholly on screen and overlaps none of the
 * controls given. Each test runs in a portrait and a landscape size, set on the backend before the
 * first frames. The stage 4 test does its check inline, while the stage 7 test goes through the
 * planet, system and galaxy views in turn, using Slid to show a hint and get its rectangle and
 * Clear to compare it with that view's controls.
 */
using SevenAges.Engine;
using SevenAges.Engine.Ui;
using SevenAges.Game.Galaxy;
using SevenAges.Game.Tests.Creatures;
using SevenAges.Game.Tests.Shell;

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
        // The layout needs frames after the size change, or the rectangles would belong to the old
        // screen.
        rig.Frames(2);
        var s = rig.manager.scene!;
        // The wheel and its button are switched on by hand, so the test needs no game state that
        // would show them.
        s.spinWheelPanel.SetActive(true);
        s.spinButton.gameObject.SetActive(true);
        var tutorials = rig.Get<TutorialSystem>();
        tutorials.ShowPopoutTutorial("test-hint", "Remember to check out Stage 5!");
        // Long enough for the slide to end; measured earlier, the hint would still be on its way
        // in.
        rig.Seconds(1.5f);

        Assert.True(tutorials.popoutView!.showing);
        var hint = ((RectTransform)tutorials.popoutView.popupPanel!.transform).worldRect;
        Assert.True(hint.xMin >= 0 && hint.xMax <= width && hint.yMin >= 0 && hint.yMax <= height, $"the hint {hint} is on screen");
        var controls = new List<Transform> { s.spinWheelPanel.transform, s.spinButton.transform, s.moveButton.transform, s.eatButton.transform,
            s.fightButton.transform, s.mateButton.transform, s.forageButton.transform, s.upgradeSelectionSkipButton.transform, s.deadContinueButton.transform };
        foreach (var b in GameObject.FindObjectsOfType<StageButtons>()[0].stageButtons.Values) controls.Add(b.button.transform);
        // Controls are compared whether or not they are active, so the hint keeps clear of buttons
        // that appear later too.
        foreach (var control in controls)
        {
            var r = ((RectTransform)control).worldRect;
            Assert.False(hint.Overlaps(r), $"the hint {hint} covers {control.name} {r}");
        }
    }
    /// <summary>
    /// Hides any earlier hint and waits for it to leave, so the rectangle returned is that of the
    /// new one at rest. The id contains the text, which gives each hint in a test its own id.
    /// </summary>
    static Rect Slid(StageRig rig, string text)
    {
        var tutorials = rig.Get<TutorialSystem>();
        tutorials.popoutView!.Hide();
        rig.Seconds(1f);
        tutorials.ShowPopoutTutorial("test-hint " + text, text);
        rig.Seconds(1.5f);
        Assert.True(tutorials.popoutView.showing);
        return ((RectTransform)tutorials.popoutView.popupPanel!.transform).worldRect;
    }

    /// <summary>
    /// Expects the hint's final rectangle in screen units, with the origin at 0. Touching the
    /// screen's edge is allowed. Each control must have a RectTransform, as the cast fails
    /// otherwise.
    /// </summary>
    static void Clear(Rect hint, int width, int height, IEnumerable<Transform> controls)
    {
        Assert.True(hint.xMin >= 0 && hint.xMax <= width && hint.yMin >= 0 && hint.yMax <= height, $"the hint {hint} is on screen");
        foreach (var control in controls)
        {
            var r = ((RectTransform)control).worldRect;
            Assert.False(hint.Overlaps(r), $"the hint {hint} covers {control.name} {r}");
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void A_hint_on_stage_7_leaves_the_planet_card_the_star_card_and_the_route_buttons_in_view(int width, int height)
    {
        using var rig = new StageRig(7);
        rig.backend.ScreenWidth = width;
        rig.backend.ScreenHeight = height;
        rig.Frames(2);
        var m = rig.Manager<StageSevenManager>(7);
        var s = m.scene!;
        var model = rig.Get<StageSevenDataModel>();
        // Collected once, since these buttons are checked again in all three views.
        var stageButtons = GameObject.FindObjectsOfType<StageButtons>()[0].stageButtons.Values.Select(b => b.button.transform).ToList();

        // The colony hint comes in the planet view, whose card spans the screen's width in portrait.
        Assert.Equal(GalaxyViewMode.Planet, model.viewMode);
        Assert.True(s.celestialManager.planetOverlay!.activeInHierarchy);
        Clear(Slid(rig, "Remember to upgrade your colony. This boosts mining efficiency for more resources per year!"), width, height,
            stageButtons.Append(s.celestialManager.planetOverlay.transform).Append(s.galaxyClock.transform));

        var t = s.galaxyTransitioner;
        // The star comes from the body selected in the planet view, so it is read before the view
        // changes.
        var sol = t.SelectedCb!.star!;
        t.TransitionToSystem(sol, false);
        // The view change takes time; the star card is looked for only after it.
        rig.Seconds(1.2f);
        Assert.True(s.starManager.starOverlay!.activeInHierarchy);
        Clear(Slid(rig, "Remember to check out Stage 3!"), width, height, stageButtons.Append(s.starManager.starOverlay.transform));

        // The unused-routes hint comes with the editor open, over the route buttons' row.
        foreach (var settlement in model.starSettlements.Values) settlement.buildings[GalaxyBuildingId.Market1] = 1;
        t.TransitionToGalaxy(sol, false);
        rig.Seconds(1.2f);
        var routes = s.galaxyRouteManager;
        routes.OnToggleButton();
        rig.Frames(2);
        // Only route buttons now on screen matter. The check for an empty list keeps the overlap
        // test from passing with no route button to compare.
        var shown = routes.routeButtons.Values.Where(b => b.gameObject.activeInHierarchy).Select(b => b.transform).ToList();
        Assert.NotEmpty(shown);
        // Uses the game's own hint text, so a change to its wording is measured here as well.
        Clear(Slid(rig, GalaxyRouteManager.unusedRoutesHint), width, height, stageButtons.Concat(shown).Append(routes.toggleEditButton!.transform));
    }
}
