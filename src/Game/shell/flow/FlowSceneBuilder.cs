/*
 * Assembles what stage switching needs in the game scene: the transition and saver components, the
 * button row, the unlock banner and the spinning beams. Build adds StageTransitionService and
 * fills in its fields, then BuildStageButtons makes one canvas that holds the row and the beams,
 * and the banner joins them there. The beams' holder has to copy the row's layout, since
 * StageRevealBeams places them by a button's anchored position. BeamShape draws the beams as a
 * single combined shape.
 */
using System.Globalization;
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game;

/// <summary>Adds saving, the stage transitions and the stage-button row with its beams to the game scene.</summary>
public static class FlowSceneBuilder
{
    const float buttonSize = 84f, spacing = 12f, topMargin = 24f;

    public static void Build(GameScene scene)
    {
        var transitions = scene.gameSystems.AddComponent<StageTransitionService>();
        transitions.searchObjects = [scene.stages];
        transitions.stageManagersGo = scene.stageManagers;
        transitions.scene = scene;
        // Made on a worker thread; the first unlock takes it from there.
        _ = GameSounds.unlockRendering;
        scene.gameSystems.AddComponent<GameSaverService>();
        var buttons = BuildStageButtons(scene.cameraCanvas.transform);
        // The row's parent is its canvas, so the banner shares that canvas's sorting order of 50.
        // UnlockNextStage shows it.
        transitions.stageUnlockedText = WidgetFactory.CreateBanner(buttons.transform.parent!, name: "StageUnlockedText");
    }

    /// <summary>The row of seven buttons along the top of the window, on its own canvas over the stages.</summary>
    public static StageButtons BuildStageButtons(Transform parent)
    {
        var canvasGo = GameObject.NewRect("StageButtonsCanvas", parent);
        canvasGo.AddComponent<Canvas>().sortingOrder = 50;
        canvasGo.AddComponent<CanvasScaler>();

        var row = (RectTransform)GameObject.NewRect("StageButtons", canvasGo.transform).transform;
        int count = StageTransitionModel.lastStage;
        row.anchorMin = row.anchorMax = new Vector2(0.5f, 1f);
        row.pivot = new Vector2(0.5f, 1f);
        // Seven buttons and the six gaps between them: 7 * 84 + 6 * 12 = 660 wide.
        row.sizeDelta = new Vector2(count * buttonSize + (count - 1) * spacing, buttonSize);
        row.anchoredPosition = new Vector2(0f, -topMargin);
        // Children are made in stage order because StageRevealBeams finds a button by child index,
        // stage - 1.
        for (int stage = 1; stage <= count; stage++)
        {
            var name = stage.ToString(CultureInfo.InvariantCulture);
            // The object's name must be the bare stage number: StageButtons parses it to tie the
            // button to its stage.
            var button = WidgetFactory.CreateShinyButton(row, name, UIColor.Gray, buttonSize, buttonSize, name);
            var rt = (RectTransform)button.transform;
            rt.anchorMin = rt.anchorMax = new Vector2(0f, 0.5f);
            // Measured from the row's left edge: 42 for stage 1, 138 for stage 2 and 618 for stage
            // 7, which is 42 short of the right edge.
            rt.anchoredPosition = new Vector2(buttonSize * 0.5f + (stage - 1) * (buttonSize + spacing), 0f);
        }
        // Added after the children exist, because its Awake collects and hides the buttons it
        // finds.
        var buttons = row.gameObject.AddComponent<StageButtons>();

        var beams = GameObject.NewRect("StageRevealBeams", canvasGo.transform);
        var beamsRt = (RectTransform)beams.transform;
        beamsRt.anchorMin = beamsRt.anchorMax = new Vector2(0.5f, 1f);
        var display = GameObject.NewRect("Display", beams.transform);
        var displayRt = (RectTransform)display.transform;
        displayRt.sizeDelta = Vector2.Zero;
        // The same anchor as the buttons have, so a position copied from a button lands on that
        // button.
        displayRt.anchorMin = displayRt.anchorMax = new Vector2(0f, 0.5f);
        var spin = GameObject.NewRect("Rotation", display.transform);
        ((RectTransform)spin.transform).sizeDelta = new Vector2(300f, 300f);
        var image = spin.AddComponent<VectorImage>();
        image.shape = BeamShape(12);
        image.color = new Color(1f, 0.93f, 0.55f, 0.8f);
        // At 300 wide the beams overlap the neighbouring 84-wide buttons, so they must not take
        // their clicks.
        image.raycastTarget = false;
        display.transform.SetAsFirstSibling();
        // The beams sit behind the buttons: the display follows the row's coordinates.
        beamsRt.pivot = row.pivot;
        beamsRt.sizeDelta = row.sizeDelta;
        beamsRt.anchoredPosition = row.anchoredPosition;
        beams.transform.SetAsFirstSibling();
        var reveal = beams.AddComponent<StageRevealBeams>();
        reveal.display = display;
        reveal.rotationTransform = spin.transform;
        reveal.stageButtonHolder = row;
        return buttons;
    }

    /// <summary>Thin triangles from the centre out, alternating long and short.</summary>
    static VectorShape BeamShape(int rays)
    {
        var box = new Vector2(200f, 200f);
        var centre = box * 0.5f;
        var parts = new VectorShape[rays];
        for (int i = 0; i < rays; i++)
        {
            // With 12 rays the step is 30 degrees and half is 6.75, so a ray spans 13.5 degrees
            // and a gap stays between rays.
            float a = MathF.Tau * i / rays, half = MathF.PI / rays * 0.45f;
            // Even rays reach the box's edge at 100. An even ray count keeps the alternation going
            // where the last ray meets the first.
            float r = i % 2 == 0 ? 100f : 72f;
            parts[i] = VectorShape.Polygon(box,
                [centre, centre + r * new Vector2(MathF.Cos(a - half), MathF.Sin(a - half)), centre + r * new Vector2(MathF.Cos(a + half), MathF.Sin(a + half))],
                Color.white);
        }
        return VectorShape.Combine(parts);
    }
}
