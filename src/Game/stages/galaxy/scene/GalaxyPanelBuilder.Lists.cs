/*
 * Builds the resource lists of the galaxy stage: the entry templates, the market screen, the stock
 * strip and the resource picker. RegisterAssets ties each template path to the method that builds
 * it; Stack and BuildPicker later load the templates by those same paths, so registration belongs
 * before any panel is built. BuildMarket and BuildStarResources each wrap a Stack in the component
 * that drives it, and BuildPicker does the same with a vertical list. Texts and icons for
 * resources start out empty, to be filled through the display fields set here. Sizes are fixed
 * numbers that have to agree between an entry and the list that holds it.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Galaxy;

// The resource lists' entry templates and the resource picker.
public static partial class GalaxyPanelBuilder
{
    /// <summary>
    /// These paths are the only link between registering a template and loading it, so both ends go
    /// through the constant rather than a repeated string.
    /// </summary>
    public const string resourceSelectionTemplatePath = "Archetypes/7/ResourceSelection";
    public const string clearResourceSelectionTemplatePath = "Archetypes/7/ClearResourceSelection";

    /// <summary>
    /// At 0.72 alpha the panel behind the picker still shows through, unlike the fully opaque
    /// backdrop of the market.
    /// </summary>
    static readonly Color dim = new(0.01f, 0.01f, 0.04f, 0.72f);
    static readonly Vector2 left = new(0f, 0.5f), centre = new(0.5f, 0.5f);

    public const string marketEntryTemplatePath = "Archetypes/7/MarketResource";
    public const string starResourceTemplatePath = "Archetypes/7/StarResource";
    public const string incomeEntryTemplatePath = "Archetypes/7/IncomeResource";

    /// <summary>
    /// Shared by the entry cards and the framed empty note, so that the note looks like a card of
    /// the list it stands in for.
    /// </summary>
    static readonly Color chip = new(0.16f, 0.13f, 0.3f, 0.92f);

    /// <summary>
    /// Hands over the builder methods, not built objects. Stack and BuildPicker load by path while
    /// they assemble their panels, so a new template needs its line here as well as its constant.
    /// </summary>
    public static void RegisterAssets()
    {
        Lazy(resourceSelectionTemplatePath, BuildResourceSelectionTemplate);
        Lazy(clearResourceSelectionTemplatePath, BuildClearSelectionTemplate);
        Lazy(marketEntryTemplatePath, BuildMarketEntryTemplate);
        Lazy(starResourceTemplatePath, BuildStarResourceTemplate);
        Lazy(incomeEntryTemplatePath, BuildIncomeEntryTemplate);
        RegisterFactoryAssets();
        GalaxyPanelTutorials.Register();
    }

    /// <summary>
    /// Common base of the three stock and income cards: a root of fixed size with a rounded face
    /// stretched over it. The face is the first child, so whatever the caller adds afterwards is
    /// drawn on top of it.
    /// </summary>
    static RectTransform EntryRoot(string name, Vector2 size, Color face)
    {
        var root = GameObject.NewTemplate(name, rect: true);
        var rt = (RectTransform)root.transform;
        rt.sizeDelta = size;
        var bg = WidgetFactory.CreateRounded(rt, "Face", 22f, face, false);
        WidgetFactory.Stretch(bg.rectTransform!);
        return rt;
    }

    // A tall card: icon, name, stock and the two marks.
    static GameObject BuildMarketEntryTemplate()
    {
        // The card is filled to its height of 420: icon 18 to 114, name 122 to 188, amount 192 to
        // 242, then Import from 252 and Export from 334, counted from the top. Making one part
        // taller means moving the others.
        var rt = EntryRoot("MarketResource", new Vector2(210f, 420f), chip);
        var d = rt.gameObject.AddComponent<GalaxyResourceDisplay>();
        d.resourceIcon = Icon(rt, 96f, top, new Vector2(0f, -18f));
        d.resourceText = Text(rt, "Name", "", 26, Color.white, top, new Vector2(0f, -122f), new Vector2(190f, 66f));
        d.resourceText.enableWordWrapping = true;
        d.resourceAmt = Text(rt, "Amount", "", 40, gold, top, new Vector2(0f, -192f), new Vector2(190f, 50f));
        d.importButton = Button(rt, "Import", UIColor.DarkPurple, bottom, new Vector2(0f, 96f), new Vector2(180f, 72f), "Import");
        d.exportButton = Button(rt, "Export", UIColor.DarkPurple, bottom, new Vector2(0f, 14f), new Vector2(180f, 72f), "Export");
        OwnEvents(d.importButton);
        OwnEvents(d.exportButton);
        return rt.gameObject;
    }

    // A small chip along the System view: icon and stock.
    static GameObject BuildStarResourceTemplate()
    {
        // Its height of 124 is that of the strip in BuildStarResources (148 - 24). Icon, name and
        // amount follow each other at 6, 56 and 80 from the top, with no room to spare between
        // them.
        var rt = EntryRoot("StarResource", new Vector2(128f, 124f), chip);
        var d = rt.gameObject.AddComponent<GalaxyResourceDisplay>();
        d.resourceIcon = Icon(rt, 50f, top, new Vector2(0f, -6f));
        d.resourceText = Fit(Text(rt, "Name", "", 18, soft, top, new Vector2(0f, -56f), new Vector2(120f, 24f), TextAnchor.MiddleCenter, false), 11f);
        d.resourceAmt = Text(rt, "Amount", "", 30, Color.white, bottom, new Vector2(0f, 4f), new Vector2(120f, 40f));
        return rt.gameObject;
    }

    // A planet list card: icon, kind, yearly income and how rich the deposit is.
    static GameObject BuildIncomeEntryTemplate()
    {
        // Uses GalaxyIncomeDisplay, which takes a yearly change and an abundance where the other
        // cards take an amount. At 180 high it just fits the planet card's list area of 184.
        var rt = EntryRoot("IncomeResource", new Vector2(150f, 180f), chip);
        var d = rt.gameObject.AddComponent<GalaxyIncomeDisplay>();
        d.resourceIcon = Icon(rt, 60f, top, new Vector2(0f, -8f));
        d.resourceText = Fit(Text(rt, "Name", "", 24, Color.white, top, new Vector2(0f, -72f), new Vector2(140f, 32f)), 14f);
        d.resourceChange = Text(rt, "Change", "", 26, gold, top, new Vector2(0f, -104f), new Vector2(144f, 32f));
        d.resourceAbundance = Text(rt, "Abundance", "", 22, soft, bottom, new Vector2(0f, 8f), new Vector2(144f, 32f));
        return rt.gameObject;
    }

    /// <summary>A clipped, horizontally scrolling list of entries made from the template at <paramref name="templatePath"/>.</summary>
    static GalaxyResourceStack Stack(RectTransform area, string stackName, string templatePath, string? emptyText)
    {
        // The component sits on the area itself and the viewport is its child, so the viewport can
        // be hidden without switching off the component. The content rect inside the viewport is
        // where entries go.
        var stack = area.gameObject.AddComponent<GalaxyResourceStack>();
        var viewport = WidgetFactory.Stretch(WidgetFactory.NewRect("Viewport", area, 0, 0));
        var content = WidgetFactory.MakeHorizontalScroll(viewport, "Content", 4, out var scroll);
        stack.stackName = stackName;
        stack.resourceStack = viewport.gameObject;
        stack.contentParent = content;
        stack.scroll = scroll;
        stack.resourceDisplayTemplate = Assets.Load<GameObject>(templatePath);
        if (emptyText != null)
        {
            // The box copies area.sizeDelta, so the area needs its fixed size before this call. A
            // strip stretched by its anchors has only a difference of offsets there, and the one
            // caller with such an area passes null for the text.
            var empty = Text(area, "Empty", emptyText, 26, soft, centre, Vector2.Zero, area.sizeDelta, TextAnchor.MiddleCenter, false);
            empty.enableWordWrapping = true;
            empty.gameObject.SetActive(false);
            stack.emptyPlaceholder = empty.gameObject;
        }
        return stack;
    }

    /// <summary>
    /// Fills the given market panel and returns its component for the star manager to hold. From
    /// the top: title at 120, hint at 204, list from 340 to 780, Add Import at 830; Done hangs from
    /// the bottom edge.
    /// </summary>
    static StarMarketDisplay BuildMarket(RectTransform root, GalaxyPanelManager panels)
    {
        var bg = WidgetFactory.CreateRounded(root, "Backdrop", 0f, screen, true);
        WidgetFactory.Stretch(bg.rectTransform!);
        var market = root.gameObject.AddComponent<StarMarketDisplay>();
        market.panelManager = panels;
        Text(root, "Title", "Market", 56, Color.white, top, new Vector2(0f, -120f), new Vector2(600f, 76f));
        var hint = Text(root, "Hint", "Mark what this system imports and what it exports. Transports on your routes carry exports to the systems that import them.",
            26, soft, top, new Vector2(0f, -204f), new Vector2(640f, 110f), TextAnchor.UpperCenter, false);
        hint.enableWordWrapping = true;
        var area = At(WidgetFactory.NewRect("Market List", root, 710f, 440f), top, new Vector2(0f, -340f));
        market.galaxyResourceStack = Stack(area, "market", marketEntryTemplatePath,
            "Nothing in stock yet.\nColonies send what they mine here every galaxy year; start the clock, or add a resource to import it.");
        // Has to follow Stack, which creates the placeholder that this call wraps and replaces.
        FrameEmptyText(market.galaxyResourceStack, area);
        market.addResourceButton = Button(root, "Add Import", UIColor.Blue, top, new Vector2(0f, -830f), new Vector2(360f, 104f), "Add Import");
        market.cancelButton = Button(root, "Done", UIColor.Red, bottom, new Vector2(0f, 30f), new Vector2(300f, 104f), "Done Button");
        market.cancelButton.isBackButton = true;
        return market;
    }

    // An empty market reads as a card-sized note where the cards would be, not as stray text.
    static void FrameEmptyText(GalaxyResourceStack stack, RectTransform area)
    {
        var text = stack.emptyPlaceholder!;
        var frame = At(WidgetFactory.NewRect("Empty Note", area, 560f, 220f), centre, Vector2.Zero);
        var face = WidgetFactory.CreateRounded(frame, "Face", 22f, chip, false);
        WidgetFactory.Stretch(face.rectTransform!);
        text.transform.SetParent(frame, false);
        // The margins leave the text 500 by 180 inside the 560 by 220 frame, replacing the
        // area-sized box that Stack gave it.
        WidgetFactory.Stretch((RectTransform)text.transform, 30f, 20f, 30f, 20f);
        frame.gameObject.SetActive(false);
        stack.emptyPlaceholder = frame.gameObject;
        // Stack left the text inactive. From here the frame carries the hidden state, and a text
        // still switched off would make the frame appear blank.
        text.SetActive(true);
    }

    /// <summary>The settled star's stock along the bottom of the System and Planet views.</summary>
    static StarResourceDisplayManager BuildStarResources(RectTransform canvas)
    {
        // Along the bottom up to the menu button in the corner, as wide as the screen allows.
        var area = WidgetFactory.NewRect("Star Resources", canvas, 0f, 0f);
        // Both anchors lie on the bottom edge, at its left and right ends, so the offsets act as
        // insets. On a canvas 720 wide the strip runs from 10 to 590 and from 24 to 148 above the
        // bottom.
        area.anchorMin = Vector2.Zero;
        area.anchorMax = new Vector2(1f, 0f);
        area.pivot = Vector2.Zero;
        area.offsetMin = new Vector2(10f, 24f);
        area.offsetMax = new Vector2(-130f, 148f);
        var m = area.gameObject.AddComponent<StarResourceDisplayManager>();
        m.galaxyResourceStack = Stack(area, "star", starResourceTemplatePath, null);
        // Only the viewport is hidden; the area with the manager on it stays active and can show
        // the stock later.
        m.galaxyResourceStack.resourceStack!.SetActive(false);
        return m;
    }

    static void Lazy(string path, Func<GameObject> build) => Assets.RegisterLazyOnce(path, build);

    // A template's button must own its click list; otherwise the first copy claims it and every later
    // copy starts with that copy's listeners.
    static void OwnEvents(ShinyButton b) => _ = b.onClick;

    /// <summary>
    /// Takes the current font size as the upper limit, so it must wrap a text that already has its
    /// size: Fit(Text(... 18 ...), 11f) shrinks from 18 down to 11 on one line. Returning the text
    /// lets it stand inside an assignment.
    /// </summary>
    static UIText Fit(UIText t, float min)
    {
        t.enableWordWrapping = false;
        t.enableAutoSizing = true;
        t.fontSizeMin = min;
        t.fontSizeMax = t.fontSize;
        return t;
    }

    /// <summary>
    /// Makes an image without a picture. It ignores presses, so that one landing on the icon
    /// reaches the button or list underneath.
    /// </summary>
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
        // The button fills the root and serves as its face, so EntryRoot is not used. Its own
        // label stays empty because the name is a separate text beside the icon: icon from 14 to
        // 70, name from 86 to 566 of 600.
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

    /// <summary>
    /// Matches the resource rows in size so both line up in the picker, but carries no
    /// GalaxyResourceDisplay: its label is fixed and there is no resource to show.
    /// </summary>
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
        // The holder keeps the component and stays active, while its child popup is what gets
        // hidden and shown. Hiding the holder instead would switch off the picker's own component.
        var holder = WidgetFactory.Stretch(WidgetFactory.NewRect("Resource Picker", canvas, 0, 0));
        var select = holder.gameObject.AddComponent<GalaxyResourceSelect>();
        var popup = WidgetFactory.Stretch(WidgetFactory.NewRect("Resource Selection", holder, 0, 0));
        var shade = WidgetFactory.CreateRounded(popup, "Shade", 0f, dim, true);
        WidgetFactory.Stretch(shade.rectTransform!);
        var modal = WidgetFactory.CreateModal(popup, UIColor.DarkPurple, 680f, 1060f, "Modal");
        At((RectTransform)modal.transform, centre, new Vector2(0f, -20f));
        Text(modal.transform, "Title", "Choose a Resource", 44, Color.white, top, new Vector2(0f, -22f), new Vector2(600f, 64f));
        // Within the modal's 1060 the list takes 96 to 886 from the top and Cancel 926 to 1026.
        // Its width of 630 leaves room around the 600 wide rows.
        var area = At(WidgetFactory.NewRect("Choices", modal.transform, 630f, 790f), top, new Vector2(0f, -96f));
        select.content = List(area, "Choices List");
        select.cancelButton = Button(modal.transform, "Cancel", UIColor.Red, bottom, new Vector2(0f, 34f), new Vector2(300f, 100f), "Cancel");
        select.cancelButton.isBackButton = true;
        select.resourceSelection = popup.gameObject;
        // Both templates are loaded now rather than on first opening, so RegisterAssets must have
        // run before the picker is built.
        select.resourceSelectionTemplate = Assets.Load<GameObject>(resourceSelectionTemplatePath);
        select.clearResourceSelectionTemplate = Assets.Load<GameObject>(clearResourceSelectionTemplatePath);
        popup.gameObject.SetActive(false);
        return select;
    }
}
