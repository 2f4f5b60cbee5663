using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game;

/// <summary>
/// Adds the widgets that act as services to the shell's scene: the floating texts on "GameSystems", with
/// their canvas popup on a canvas of its own under "Camera Canvas", above the stage panels.
/// </summary>
public static class WidgetSceneBuilder
{
    public const int floatingTextSortingOrder = 80;

    public static void Build(GameScene scene)
    {
        var holder = GameObject.NewChild("FloatingTexts", scene.root.transform);
        var canvasGo = GameObject.NewRect("FloatingTextCanvas", scene.cameraCanvas.transform);
        canvasGo.AddComponent<Canvas>().sortingOrder = floatingTextSortingOrder;
        canvasGo.AddComponent<CanvasScaler>();
        var floating = scene.gameSystems.AddComponent<FloatingText>();
        floating.holder = holder;
        floating.textSplatTemplate = WidgetFactory.CreateTextSplatTemplate();
        floating.uITextSplat = WidgetFactory.CreateUITextSplat(canvasGo.transform);
    }
}
