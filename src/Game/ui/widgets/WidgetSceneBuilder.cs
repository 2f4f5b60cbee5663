using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>Adds the widgets that act as services to the shell's scene: the floating texts on "GameSystems".</summary>
public static class WidgetSceneBuilder
{
    public static void Build(GameScene scene)
    {
        var holder = GameObject.NewChild("FloatingTexts", scene.root.transform);
        var floating = scene.gameSystems.AddComponent<FloatingText>();
        floating.holder = holder;
        floating.textSplatTemplate = WidgetFactory.CreateTextSplatTemplate();
        floating.uITextSplat = WidgetFactory.CreateUITextSplat(scene.cameraCanvas.transform);
    }
}
