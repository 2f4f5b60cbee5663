using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;
using SevenAges.Game.Shared;

namespace SevenAges.Game.Civilisation;

/// <summary>
/// The research panel: the numbered queue along the top, the technology tree below it (rows of equal height, one
/// per level, nodes side by side, lines from each prerequisite), the detail overlay and the way back to the map.
/// The tree's row, node and line templates are made on their first load.
/// </summary>
public static class ResearchPanelBuilder
{
    public const float rowHeight = 184f, nodeWidth = 214f, nodeHeight = 132f, rowWidth = 700f;

    static readonly Color backdrop = new(0.12f, 0.09f, 0.07f, 0.97f);
    static readonly Color strip = new(0.2f, 0.15f, 0.11f, 0.9f);
    static readonly Color cream = new(1f, 0.95f, 0.85f, 1f);
    static readonly Color soft = new(1f, 0.92f, 0.78f, 0.7f);
    static readonly Color parchment = "F3E3C3".HexToColor();
    static readonly Color ink = "3A2A1C".HexToColor();
    static readonly Color inkSoft = "6E5640".HexToColor();
    static readonly Color lineColor = new(0.96f, 0.86f, 0.66f, 0.45f);
    static readonly Color queueFace = "4A3626".HexToColor();

    public static void RegisterAssets()
    {
        ResearchArt.Register();
        Lazy(TechManager.rowTemplatePath, BuildRowTemplate);
        Lazy(TechManager.nodeTemplatePath, BuildNodeTemplate);
        Lazy(TechManager.lineTemplatePath, BuildLineTemplate);
    }

    static void Lazy(string path, Func<object> build) => Assets.RegisterLazyOnce(path, build);

    static RectTransform At(RectTransform rt, Vector2 anchor, Vector2 pos) => WidgetFactory.Place(rt, anchor, pos);

    static UIText Text(Transform parent, string name, string text, float size, Color color, Vector2 anchor, Vector2 pos, Vector2 box,
        TextAnchor align = TextAnchor.MiddleCenter, bool bold = true) =>
        WidgetFactory.PlacedText(parent, name, text, size, color, anchor, pos, box, align, bold);

    static readonly Vector2 top = new(0.5f, 1f), bottom = new(0.5f, 0f), centre = new(0.5f, 0.5f), topLeft = new(0f, 1f), topRight = new(1f, 1f);

    /// <summary>Fills the Tech panel and hands its parts to the research manager.</summary>
    public static void Build(RectTransform panel, TechManager tech, HexPanelManager panels)
    {
        var bg = WidgetFactory.CreateRounded(panel, "Background", 0f, backdrop);
        WidgetFactory.Stretch(bg.rectTransform!);
        Text(panel, "Title", "Technologies", 52, Color.white, top, new Vector2(0f, -168f), new Vector2(700f, 80f));

        var queuePanel = panel.gameObject.AddComponent<BuildingPanel>();
        queuePanel.useCompletedList = false;
        var queueStrip = At(WidgetFactory.NewRect("Queue Strip", panel, 720f, 170f), top, new Vector2(0f, -246f));
        var stripFace = WidgetFactory.CreateRounded(queueStrip, "Face", 26f, strip, false);
        WidgetFactory.Stretch(stripFace.rectTransform!);
        Text(queueStrip, "Queue Title", "Research Queue", 24, soft, topLeft, new Vector2(22f, -6f), new Vector2(300f, 34f), TextAnchor.MiddleLeft);
        var empty = Text(queueStrip, "Empty", "Tap a technology to queue it", 26, soft, centre, new Vector2(0f, -14f), new Vector2(640f, 60f), TextAnchor.MiddleCenter, false);
        queuePanel.queueTransform = HorizontalList(queueStrip, "Queue", new Vector2(0f, -20f), new Vector2(700f, 124f));
        queuePanel.queueTemplate = QueueEntry;
        tech.buildingPanel = queuePanel;

        var (scroll, content, lines) = Tree(panel);
        tech.scrollView = scroll;
        tech.techSelectionTransform = content;
        tech.techLineTransform = lines;

        var back = WidgetFactory.CreateShinyButton(panel, "Back", UIColor.Green, 260, 104, "Back Button");
        At((RectTransform)back.transform, bottom, new Vector2(0f, 96f));
        back.isBackButton = true;
        tech.techCancelButton = back;

        BuildDetail(panel, tech);
        tech.panelManager = panels;
        tech.PanelBuilt();
        var hint = queueStrip.gameObject.AddComponent<ResearchQueueHint>();
        hint.panel = queuePanel;
        hint.hint = empty.gameObject;
    }

    static RectTransform HorizontalList(RectTransform parent, string name, Vector2 pos, Vector2 size)
    {
        var viewport = At(WidgetFactory.NewRect(name + " Viewport", parent, size.X, size.Y), centre, pos);
        return WidgetFactory.MakeHorizontalScroll(viewport, name, 12, out _);
    }

    /// <summary>The scrolling tree: rows stacked downwards in the content, the lines behind them in a layer of their own.</summary>
    static (ScrollRect scroll, RectTransform content, RectTransform lines) Tree(RectTransform panel)
    {
        var viewport = WidgetFactory.Stretch(WidgetFactory.NewRect("Tree Viewport", panel, 0, 0), 16, 214, 16, 432);
        var content = WidgetFactory.MakeVerticalScroll(viewport, "Tree", 0f, new RectOffset(0, 0, 0, 20), out var scroll);

        // Line points are measured from the lines layer's lower-left corner, as the line graphic draws them.
        var lines = WidgetFactory.Stretch(WidgetFactory.NewRect("Tech Lines", content, 0, 0));
        lines.pivot = Vector2.Zero;
        lines.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        return (scroll, content, lines);
    }

    static void BuildDetail(RectTransform panel, TechManager tech)
    {
        var overlay = WidgetFactory.Stretch(WidgetFactory.NewRect("Detail Overlay", panel, 0, 0));
        // The dim catches taps, so the tree behind stays still while the card is open.
        var dim = WidgetFactory.CreateRounded(overlay, "Dim", 0f, new Color(0.05f, 0.03f, 0.02f, 0.72f));
        WidgetFactory.Stretch(dim.rectTransform!);
        var card = At(WidgetFactory.NewRect("Card", overlay, 640f, 620f), centre, new Vector2(0f, 20f));
        var edge = WidgetFactory.CreateRounded(card, "Edge", 34f, "B38A4A".HexToColor(), false);
        WidgetFactory.Stretch(edge.rectTransform!);
        var face = WidgetFactory.CreateRounded(card, "Face", 30f, parchment, true);
        WidgetFactory.Stretch(face.rectTransform!, 6, 6, 6, 6);

        var display = card.gameObject.AddComponent<BuildingSelectionDisplay>();
        var icons = At(WidgetFactory.NewRect("Icons", card, 300f, 56f), top, new Vector2(0f, -30f));
        WidgetFactory.Row(icons.gameObject, 10f, TextAnchor.MiddleCenter);
        Icon(icons, 56f);
        display.iconHolder = icons;

        Text(card, "Caption", "Tap to research", 24, inkSoft, top, new Vector2(0f, -96f), new Vector2(560f, 36f), TextAnchor.MiddleCenter, false);
        var button = WidgetFactory.CreateShinyButton(card, "", UIColor.Green, 520, 110, "Research Button");
        At((RectTransform)button.transform, top, new Vector2(0f, -136f));
        display.button = button;

        // A dark inset, so the description's inline icons (drawn in the text's colour) read as the yields they stand for.
        var inset = At(WidgetFactory.NewRect("Inset", card, 580f, 232f), bottom, new Vector2(0f, 128f));
        WidgetFactory.Stretch(WidgetFactory.CreateRounded(inset, "Face", 24f, queueFace, false).rectTransform!);
        var descrip = Text(inset, "Description", "", 30, cream, top, new Vector2(0f, -18f), new Vector2(540f, 150f), TextAnchor.UpperCenter, false);
        descrip.enableWordWrapping = true;
        display.descripComp = descrip;

        var costs = At(WidgetFactory.NewRect("Costs", inset, 240f, 48f), bottom, new Vector2(0f, 16f));
        WidgetFactory.Row(costs.gameObject, 0f, TextAnchor.MiddleCenter);
        display.resourceDisplayHolder = costs;

        var close = WidgetFactory.CreateShinyButton(card, "Close", UIColor.Red, 220, 84, "Close Button");
        At((RectTransform)close.transform, bottom, new Vector2(0f, 22f));
        close.isBackButton = true;
        tech.detailCancelButton = close;
        tech.detailDisplay = display;
        tech.detailOverlay = overlay.gameObject;
        overlay.gameObject.SetActive(false);
    }

    static VectorImage Icon(Transform parent, float size)
    {
        var rt = WidgetFactory.NewRect("Icon", parent, size, size);
        var image = rt.gameObject.AddComponent<VectorImage>();
        image.preserveAspect = true;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>One queued technology: its place in line, its icon, a button with its name (tap to take it out) and its cost.</summary>
    static BuildingSelectionDisplay QueueEntry(Transform parent)
    {
        var rt = WidgetFactory.NewRect("Queued", parent, 162f, 118f);
        var d = rt.gameObject.AddComponent<BuildingSelectionDisplay>();
        var face = WidgetFactory.CreateRounded(rt, "Face", 18f, queueFace, false);
        WidgetFactory.Stretch(face.rectTransform!);
        d.orderComp = Text(rt, "Order", "", 26, "F5C10A".HexToColor(), topLeft, new Vector2(12f, -2f), new Vector2(40f, 36f), TextAnchor.MiddleLeft);
        var icons = At(WidgetFactory.NewRect("Icons", rt, 100f, 30f), topRight, new Vector2(-10f, -4f));
        WidgetFactory.Row(icons.gameObject, 4f, TextAnchor.MiddleRight);
        Icon(icons, 30f);
        d.iconHolder = icons;
        d.button = WidgetFactory.CreateShinyButton(rt, "", UIColor.Blue, 148, 56, "Remove");
        At((RectTransform)d.button.transform, top, new Vector2(0f, -32f));
        // Long names take two lines rather than shrinking out of sight.
        foreach (var t in d.button.GetComponentsInChildren<UIText>(true))
        {
            t.fontSizeMax = 22f;
            t.fontSizeMin = 14f;
            t.enableWordWrapping = true;
            t.lineSpacing = 0.85f;
        }
        var costs = At(WidgetFactory.NewRect("Costs", rt, 148f, 30f), bottom, new Vector2(0f, 2f));
        WidgetFactory.Row(costs.gameObject, 0f, TextAnchor.MiddleCenter);
        d.resourceDisplayHolder = costs;
        return d;
    }

    // ---- templates ---------------------------------------------------------------------------

    /// <summary>One level of the tree: a fixed-height band that lays its nodes out side by side.</summary>
    public static GameObject BuildRowTemplate()
    {
        var go = GameObject.NewTemplate("TechRow", rect: true);
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = new Vector2(rowWidth, rowHeight);
        WidgetFactory.Row(go, 24f, TextAnchor.MiddleCenter);
        return go;
    }

    /// <summary>A node: a parchment card with its icons, title and science cost, inside an outline that shows its state.</summary>
    public static GameObject BuildNodeTemplate()
    {
        var go = GameObject.NewTemplate("TechSelection", rect: true);
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = new Vector2(nodeWidth, nodeHeight);
        var node = go.AddComponent<TechSelectionDisplay>();

        var display = WidgetFactory.Stretch(WidgetFactory.NewRect("Display", rt, 0, 0));
        node.display = display.gameObject;
        var outline = WidgetFactory.NewRect("Outline", display, 0, 0);
        WidgetFactory.Stretch(outline, -8, -8, -8, -8);
        var ring = outline.gameObject.AddComponent<VectorImage>();
        ring.shape = VectorShape.RoundedRect(28f, Colors.transparent, 6f, Color.white);
        ring.color = Colors.transparent;
        ring.raycastTarget = false;
        node.underline = ring;

        var shadow = WidgetFactory.CreateRounded(display, "Shadow", 22f, new Color(0f, 0f, 0f, 0.35f), false);
        WidgetFactory.Stretch(shadow.rectTransform!, 0, -6, 0, 6);
        var face = WidgetFactory.CreateRounded(display, "Face", 22f, parchment, true);
        WidgetFactory.Stretch(face.rectTransform!);
        // Clicks, sound and a light tap; the card keeps its own colours.
        node.button = display.gameObject.AddComponent<ShinyButton>();
        node.button.clickClip = GameSounds.click;

        var icons = At(WidgetFactory.NewRect("Icons", display, 120f, 34f), topLeft, new Vector2(12f, -10f));
        WidgetFactory.Row(icons.gameObject, 4f, TextAnchor.MiddleLeft);
        Icon(icons, 34f);
        node.iconHolder = icons;

        var title = Text(display, "Title", "", 26, ink, centre, new Vector2(0f, 2f), new Vector2(nodeWidth - 20f, 58f));
        title.enableWordWrapping = true;
        title.enableAutoSizing = true;
        title.fontSizeMin = 18f;
        title.fontSizeMax = 26f;
        node.titleComp = title;

        var costRow = At(WidgetFactory.NewRect("Cost", display, nodeWidth - 24f, 30f), bottom, new Vector2(0f, 8f));
        var science = Icon(costRow, 28f);
        At(science.rectTransform!, new Vector2(0f, 0.5f), new Vector2(34f, 0f));
        science.sprite = Assets.Load<Sprite>(HexTech.iconScience);
        var amount = Text(costRow, "Amount", "", 24, inkSoft, new Vector2(0f, 0.5f), new Vector2(68f, 0f), new Vector2(122f, 30f), TextAnchor.MiddleLeft);
        // The last levels cost millions ("1,109,421"), more after each victory: one line, a little smaller, never a
        // wrapped digit over the title.
        amount.enableWordWrapping = false;
        amount.enableAutoSizing = true;
        amount.fontSizeMin = 16f;
        amount.fontSizeMax = 24f;
        node.resourceCostComp = amount;
        return go;
    }

    /// <summary>A prerequisite line, filling the lines layer so its points are that layer's coordinates.</summary>
    public static GameObject BuildLineTemplate()
    {
        var go = GameObject.NewTemplate("TechLine", rect: true);
        var rt = WidgetFactory.Stretch((RectTransform)go.transform);
        rt.pivot = Vector2.Zero;
        var line = go.AddComponent<UILineRenderer>();
        line.LineThickness = 6f;
        line.color = lineColor;
        line.raycastTarget = false;
        line.Points = [Vector2.Zero, Vector2.Zero];
        var anchor = go.AddComponent<LineAnchorer>();
        anchor.lineRenderer = line;
        return go;
    }
}
