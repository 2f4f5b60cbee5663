/*
 * Covers stage two's joystick, boost display, atom ring and camera zoom, and the loading of a save
 * whose sub-stage was winding down. Most tests build a StageTwoRig, call Enter, feed it pointer
 * input or set the snake's state, run frames and then read the controls, which catch up only as
 * frames run. The ring is plain arithmetic and needs just an ObjectRepositioner in a bare world,
 * while the save test loads a prepared model through StageRig.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;
using SevenAges.Game.Molecules;
using SevenAges.Game.Tests.Shell;

namespace SevenAges.Game.Tests.Molecules;

public class ControlsTests
{
    [Fact]
    public void TheKnobStaysOnItsCircleAndGlidesBackByHalves()
    {
        using var rig = new StageTwoRig();
        rig.Enter(0);
        var stick = rig.manager.scene!.joystickControl;
        var knob = stick.control!;
        // The pointer goes down near the right edge at mid-height, far outside the circle, so the
        // knob has to stop at the radius, pointing straight right.
        rig.input.MoveTo(Screen.width - 2f, Screen.height * 0.5f).Press();
        rig.Frames(2);
        Assert.True(stick.Dragging);
        float radius = stick.rectTransform!.rect.width * 0.5f;
        Assert.Equal(radius, knob.anchoredPosition.Length(), 2);
        Assert.Equal(1f, stick.direction.X, 3);
        rig.input.Release();
        rig.Frame();
        Assert.False(stick.Dragging);
        float a = knob.anchoredPosition.X;
        rig.Frame();
        // After release the offset halves with each frame, while the direction keeps its last
        // value, so letting go does not change the heading.
        Assert.Equal(a * 0.5f, knob.anchoredPosition.X, 3);
        Assert.Equal(1f, stick.direction.X, 3);
    }

    [Fact]
    public void AMousePlayerIsToldTheRightButtonBoostsWhileTheLeftSteers()
    {
        using var rig = new StageTwoRig();
        rig.Enter(2);
        var boost = rig.manager.scene!.boostDisplay;
        var hint = boost.mouseHint!;
        Assert.True(hint.activeInHierarchy);
        Assert.Equal(BoostDisplay.mouseHintText, hint.GetComponent<UIText>()!.text);
        rig.input.MoveTo(Screen.width * 0.2f, Screen.height * 0.5f).Press().Press(1);
        rig.Frames(2);
        Assert.True(rig.manager.scene!.joystickControl.Dragging);
        Assert.True(rig.snake.isBoosting);
        rig.input.Release().Release(1);
        // Once touch is supported the mouse hint goes, but the boost display itself stays.
        rig.input.touchSupported = true;
        rig.Frame();
        Assert.False(hint.activeSelf);
        Assert.True(boost.gameObject.activeInHierarchy);
    }

    [Theory]
    // atoms, half-height, aspect, expected inner (−1: only check the ring), expected outer
    [InlineData(100, 8f, 9f / 16f, 9.27f, 17.84f)]
    [InlineData(50, 20f, 9f / 16f, -1f, -1f)]
    [InlineData(10, 5f, 2.5f, -1f, -1f)]
    [InlineData(0, 5f, 9f / 16f, -1f, -1f)]
    public void TheAtomRingLiesOutsideTheViewAndHoldsTheAtomsAtTheirDensity(int atoms, float orthoSize, float aspect, float inner, float outer)
    {
        using var world = new World();
        var r = new GameObject("holder").AddComponent<ObjectRepositioner>();
        r.UpdateRadii(Vector2.Zero, orthoSize, aspect, atoms);
        if (inner > 0f) Assert.Equal(inner, r.innerRadius, 2);
        if (outer > 0f) Assert.Equal(outer, r.outerRadius, 2);
        // The distance from the view's centre to a corner. For a half-height of 8 at 9:16 it is
        // about 9.18, and the ring starts at 9.27, so atoms placed in it are out of sight.
        float halfDiagonal = MathF.Sqrt(orthoSize * orthoSize * (1f + aspect * aspect));
        Assert.True(r.innerRadius >= halfDiagonal - 1e-4f, "the ring starts outside the view's corners");
        // Must hold for 0 atoms too: the ring keeps some width even when there is nothing to
        // place.
        Assert.True(r.outerRadius > r.innerRadius);
    }

    [Fact]
    public void TheCameraZoomsTowardTheSnakesLargerSideWithinItsLimits()
    {
        using var rig = new StageTwoRig();
        rig.Enter(0);
        var snake = rig.snake;
        // Only its shape matters here: the snake itself stands still.
        snake.enabled = false;
        var zoom = rig.manager.scene!.zoomComp;
        zoom.padding = new Vector2(0f, 0f);
        var cam = rig.Get<CameraService>().Cam!;
        // Sets three members in an L, so the snake's bounds are w by h with their middle at half
        // of each.
        void Shape(float w, float h)
        {
            var m = snake.snakeMembers;
            m[0].transform.position = new Vector3(0f, 0f, 0f);
            m[1].transform.position = new Vector3(w, 0f, 0f);
            m[2].transform.position = new Vector3(0f, h, 0f);
        }
        // The larger side sets the camera's size: 6 gives 6, 30 is stopped at the upper limit of
        // 20, and 0 at the lower limit of 0.03.
        foreach (var (w, h, size) in new[] { (6f, 4f, 6f), (2f, 30f, 20f), (0f, 0f, 0.03f) })
        {
            // The camera glides, so it gets 60 frames to settle, with the shape set again before
            // each one.
            for (int f = 0; f < 60; f++) { Shape(w, h); rig.Frame(); }
            Assert.Equal(size, cam.orthographicSize, 2);
            Assert.Equal(w * 0.5f, cam.transform.position.X, 1);
        }
    }

    [Fact]
    public void TheBoostArcIsHalfItsSpanAtHalfTheBoostCentredOnTheFullArc()
    {
        using var rig = new StageTwoRig();
        rig.Enter(5);
        var display = rig.manager.scene!.boostDisplay;
        rig.Seconds(2.5f);
        Assert.Equal(display.startAngle, display.boostIndicator!.startAngle, 3);
        rig.snake.boostTime = 1f;
        // With the manager and the snake switched off, neither can change boostTime before the
        // display reads it.
        rig.manager.enabled = false;
        rig.snake.enabled = false;
        rig.Frame();
        float span = display.endAngle - display.startAngle, mid = (display.endAngle + display.startAngle) * 0.5f;
        Assert.Equal(span * 0.5f, display.boostIndicator.endAngle - display.boostIndicator.startAngle, 3);
        // The arc shrinks from both ends: a full arc from 0 to 100 would become 25 to 75.
        Assert.Equal(mid, (display.boostIndicator.endAngle + display.boostIndicator.startAngle) * 0.5f, 3);
    }

    [Fact]
    public void LoadingASaveMadeWhileASubStageWoundDownMovesOnWithoutUnlockingAnother()
    {
        using var rig = new StageRig(2, prepare: m =>
        {
            // Progress already stands at 3 while sub-stage 2 is still active, as when a save falls
            // between the unlock and the move. Loading must show the success text again and go on
            // to sub-stage 3, without raising progress to 4 or opening stage 3.
            m.stageData.stageProgression[2] = 3;
            m.stageData.activeSubStage[2] = 2;
            m.stage2Data.scoreAccum = 350;
        });
        var manager = rig.Manager<StageTwoManager>(2);
        var model = rig.Get<StageTransitionModel>();
        rig.Frames(2);
        Assert.True(manager.finishedSubStage);
        Assert.Equal(("Carbon Dioxide", "CREATED"), (manager.scene!.successText.lineOne, manager.scene!.successText.lineTwo));
        Assert.Equal(3, model.stageProgression[2]);
        rig.Seconds(3f);
        Assert.Equal(3, model.activeSubStage[2]);
        Assert.Equal(3, model.stageProgression[2]);
        Assert.False(model.stagesUnlocked[3]);
    }
}
