using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Galaxy;

// The resource lists' entry templates and the resource picker.
public static partial class GalaxyPanelBuilder
{
    public const string resourceSelectionTemplatePath = "Archetypes/7/ResourceSelection";
    public const string clearResourceSelectionTemplatePath = "Archetypes/7/ClearResourceSelection";

    static readonly Color dim = new(0.01f, 0.01f, 0.04f, 0.72f);
    static readonly Vector2 left = new(0f, 0.5f), centre = new(0.5f, 0.5f);

    public static void RegisterAssets()
    {
        Lazy(resourceSelectionTemplatePath, BuildResourceSelectionTemplate);
        Lazy(clearResourceSelectionTemplatePath, BuildClearSelectionTemplate);
    }

    static void Lazy(string path, Func<GameObject> build)
    {
        if (!Assets.Exists(path)) Assets.RegisterLazy(path, build);
    }

    // A template's button must own its click list; otherwise the first copy claims it and every later
    // copy starts with that copy's listeners.
    static void OwnEvents(ShinyButton b) => _ = b.onClick;

    static VectorImage Icon(Transform parent, float size, Vector2 anchor, Vector2 pos)
    {
        var rt = At(WidgetFactory.NewRect("Icon", parent, size, size), anchor, pos);
        var icon = rt.gameObject.AddComponent<VectorImage>();
        icon.raycastTarget = false;
        return icon;
    }

    // A wide button showing the kind's icon and name.
    static GameObject BuildResourceSelectionTemplate()
    {
        var root = GameObject.NewTemplate("ResourceSelection", rect: true);
        var rt = (RectTransform)root.transform;
        rt.sizeDelta = new Vector2(600f, 84f);
        var button = WidgetFactory.CreateShinyButton(rt, "", UIColor.LightPurple, 600f, 84f, "Button");
        WidgetFactory.Stretch((RectTransform)button.transform);
        OwnEvents(button);
        var face = button.background!.transform;
        var display = root.AddComponent<GalaxyResourceDisplay>();
        display.resourceIcon = Icon(face, 56f, left, new Vector2(14f, 0f));
        display.resourceText = Text(face, "Name", "", 30, Color.white, left, new Vector2(86f, 0f), new Vector2(480f, 60f), TextAnchor.MiddleLeft);
        display.resourceText.enableWordWrapping = false;
        return root;
    }

    static GameObject BuildClearSelectionTemplate()
    {
        var root = GameObject.NewTemplate("ClearResourceSelection", rect: true);
        var rt = (RectTransform)root.transform;
        rt.sizeDelta = new Vector2(600f, 84f);
        var button = WidgetFactory.CreateShinyButton(rt, "None", UIColor.Gray, 600f, 84f, "Button");
        WidgetFactory.Stretch((RectTransform)button.transform);
        OwnEvents(button);
        return root;
    }

    /// <summary>The picker over every panel: a dimmed screen, a modal with the scrolling choices and Cancel.</summary>
    public static GalaxyResourceSelect BuildPicker(RectTransform canvas)
    {
        var holder = WidgetFactory.Stretch(WidgetFactory.NewRect("Resource Picker", canvas, 0, 0));
        var select = holder.gameObject.AddComponent<GalaxyResourceSelect>();
        var popup = WidgetFactory.Stretch(WidgetFactory.NewRect("Resource Selection", holder, 0, 0));
        var shade = WidgetFactory.CreateRounded(popup, "Shade", 0f, dim, true);
        WidgetFactory.Stretch(shade.rectTransform!);
        var modal = WidgetFactory.CreateModal(popup, UIColor.DarkPurple, 680f, 1120f, "Modal");
        At((RectTransform)modal.transform, centre, new Vector2(0f, 10f));
        Text(modal.transform, "Title", "Choose a Resource", 44, Color.white, top, new Vector2(0f, -22f), new Vector2(600f, 64f));
        var area = At(WidgetFactory.NewRect("Choices", modal.transform, 630f, 850f), top, new Vector2(0f, -96f));
        select.content = List(area, "Choices List");
        select.cancelButton = Button(modal.transform, "Cancel", UIColor.Red, bottom, new Vector2(0f, 34f), new Vector2(300f, 100f), "Cancel");
        select.resourceSelection = popup.gameObject;
        select.resourceSelectionTemplate = Assets.Load<GameObject>(resourceSelectionTemplatePath);
        select.clearResourceSelectionTemplate = Assets.Load<GameObject>(clearResourceSelectionTemplatePath);
        popup.gameObject.SetActive(false);
        return select;
    }
}
