using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game;

/// <summary>
/// Adds the meta screens to the game scene: the tutorial system on "GameSystems" with its panel holder and
/// hint panel, the menu, the victory screens, and the stage colour of the camera's background. The panels themselves are registered by their stages.
/// </summary>
public static class MetaSceneBuilder
{
    public const int tutorialSortingOrder = 70;

    public static void Build(GameScene scene)
    {
        var canvas = NewCanvas(scene.cameraCanvas.transform, "TutorialCanvas", tutorialSortingOrder);
        var holder = MetaUi.Stretch(canvas, "Tutorials");
        var tutorials = scene.gameSystems.AddComponent<TutorialSystem>();
        tutorials.tutorialHolder = holder;
        tutorials.popoutView = BuildPopout(canvas);
        var menu = MenuSceneBuilder.Build(scene.cameraCanvas.transform);
        VictorySceneBuilder.Build(scene.cameraCanvas.transform, menu.creditsTemplate);
        scene.gameSystems.AddComponent<BackKey>();
        // Each stage clears the screen with its own colour.
        scene.gameSystems.AddComponent<CameraBgColor>();
    }

    public static RectTransform NewCanvas(Transform parent, string name, int sortingOrder)
    {
        var go = GameObject.NewRect(name, parent);
        go.AddComponent<Canvas>().sortingOrder = sortingOrder;
        go.AddComponent<CanvasScaler>();
        return (RectTransform)go.transform;
    }

    /// <summary>The hint panel: waits just past the right edge and slides in by its width.</summary>
    static TutorialPopoutView BuildPopout(RectTransform canvas)
    {
        var area = MetaUi.Stretch(canvas, "Popout");
        var size = new Vector2(500f, 150f);
        var panel = MetaUi.Place(area, "PopupPanel", new Vector2(1f, 0.62f), new Vector2(24f, 0f), size, new Vector2(0f, 0.5f));
        MetaUi.Image(MetaUi.Place(panel, "Shadow", new Vector2(0.5f, 0.5f), new Vector2(0f, -8f), size), VectorShape.RoundedRect(30f, new Color(0.05f, 0.02f, 0.09f, 0.5f)));
        MetaUi.Image(MetaUi.Stretch(panel, "Face"), VectorShape.RoundedRect(30f, MetaUi.Primary(UIColor.LightPurple), 5f, MetaUi.Dark(UIColor.LightPurple)), raycast: true);
        // A small badge marks it as a hint at a glance.
        var badge = MetaUi.Place(panel, "Badge", new Vector2(0f, 0.5f), new Vector2(58f, 0f), new Vector2(68f, 68f));
        MetaUi.Image(badge, VectorShape.Ellipse(MetaUi.Primary(UIColor.Yellow), 4f, MetaUi.Dark(UIColor.Yellow)));
        MetaUi.Text(MetaUi.Stretch(badge, "Mark"), "!", 46f, new Color(0.24f, 0.14f, 0.02f, 1f), TextAnchor.MiddleCenter, bold: true);
        var bodyRt = MetaUi.Stretch(panel, "Body", 20f);
        bodyRt.offsetMin = new Vector2(108f, 20f);
        var body = MetaUi.Text(bodyRt, "", 32f, MetaUi.white, TextAnchor.MiddleLeft, bold: true);
        body.enableAutoSizing = true;
        body.fontSizeMin = 18f;
        body.fontSizeMax = 30f;
        panel.gameObject.SetActive(false);

        var view = area.gameObject.AddComponent<TutorialPopoutView>();
        view.popupPanel = panel.gameObject;
        view.bodyText = body;
        view.popInDistanceX = -(size.X + 48f);
        return view;
    }
}
