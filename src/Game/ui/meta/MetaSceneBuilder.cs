using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game;

/// <summary>
/// Adds the meta screens to the game scene: the tutorial system on "GameSystems" with its panel holder and
/// hint panel, the menu, and the stage colour of the camera's background. The panels themselves are registered with their stages (stage 1's: <see cref="TutorialPanels.RegisterStageOne"/>).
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
        MenuSceneBuilder.Build(scene.cameraCanvas.transform);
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
        var size = new Vector2(470f, 150f);
        var panel = MetaUi.Place(area, "PopupPanel", new Vector2(1f, 0.7f), new Vector2(24f, 0f), size, new Vector2(0f, 0.5f));
        MetaUi.Image(MetaUi.Place(panel, "Shadow", new Vector2(0.5f, 0.5f), new Vector2(0f, -8f), size), VectorShape.RoundedRect(30f, new Color(0.05f, 0.02f, 0.09f, 0.5f)));
        MetaUi.Image(MetaUi.Stretch(panel, "Face"), VectorShape.RoundedRect(30f, MetaUi.Primary(UIColor.LightPurple), 5f, MetaUi.Dark(UIColor.LightPurple)), raycast: true);
        var body = MetaUi.Text(MetaUi.Stretch(panel, "Body", 22f), "", 32f, MetaUi.white, TextAnchor.MiddleLeft, bold: true);
        body.enableAutoSizing = true;
        body.fontSizeMin = 18f;
        body.fontSizeMax = 32f;
        panel.gameObject.SetActive(false);

        var view = area.gameObject.AddComponent<TutorialPopoutView>();
        view.popupPanel = panel.gameObject;
        view.bodyText = body;
        view.popInDistanceX = -(size.X + 48f);
        return view;
    }
}
