/*
 * Creates the objects of the city view in code and wires them into CityManager, BuildingPanel and
 * the unit components, which drive them afterwards. RegisterAssets hands over builders for the
 * popup, scout and settler templates, which run when the asset is asked for. Build needs a
 * HexPanelManager whose city, scout and building panels exist already; it fills them one by one
 * and calls SceneBuilt last, once CityManager's references are set. The small helpers at the top
 * place every widget by an anchor and an offset, so the layout lives in the numbers passed to
 * them.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;
using SevenAges.Game.Shared;

namespace SevenAges.Game.Civilisation;

/// <summary>
/// Builds the city screen (five tappable readouts, the construction bar, the two split triangles, the scout,
/// build, done and city-cycling buttons), the panel shown while a unit's target is chosen, the build screen over
/// the shared build list, the selected city's border line, and the templates of the factor popup, the scout and
/// the settler.
/// </summary>
public static class CityScreenBuilder
{
    // Stage 6's interface colours: warm dark wood under light text.
    static readonly Color card = new(0.1f, 0.08f, 0.06f, 0.88f);
    static readonly Color cardLight = new(0.2f, 0.16f, 0.12f, 0.95f);
    static readonly Color soft = new(1f, 0.95f, 0.85f, 0.85f);
    static readonly Color gold = "F5C10A".HexToColor();
    /// <summary>
    /// Fully opaque, unlike the cards, so the map does not show through the build screen.
    /// </summary>
    static readonly Color screen = new(0.12f, 0.09f, 0.07f, 1f);
    static readonly Color border = "FFE28A".HexToColor();

    /// <summary>
    /// Anchors as fractions of the parent, (0, 0) at the bottom left and (1, 1) at the top right.
    /// Offsets go up and right, so something hung from the top has a negative y.
    /// </summary>
    static readonly Vector2 top = new(0.5f, 1f), bottom = new(0.5f, 0f), middle = new(0.5f, 0.5f), topLeft = new(0f, 1f),
        topRight = new(1f, 1f), left = new(0f, 0.5f), right = new(1f, 0.5f);

    /// <summary>The units sit above the towns, below the labels.</summary>
    public const int unitOrder = CivilisationSceneBuilder.cityOrder + 1;
    /// <summary>
    /// One above the overlays, so the selected city's outline is not hidden by them.
    /// </summary>
    public const int borderOrder = CivilisationSceneBuilder.overlayOrder + 1;

    public static void RegisterAssets()
    {
        // The scout and settler templates load their sprites from the unit art's paths, so the art
        // is registered before them.
        CivilisationUnitArt.Register();
        Lazy(CityManager.scoutTemplatePath, BuildScoutTemplate);
        Lazy(CityManager.settlerTemplatePath, BuildSettlerTemplate);
        Lazy(CityManager.popupTemplatePath, BuildPopupTemplate);
    }

    /// <summary>
    /// Passes the builder itself, not its result, so nothing is built at registration.
    /// </summary>
    static void Lazy(string path, Func<object> build) => Assets.RegisterLazyOnce(path, build);

    static RectTransform At(RectTransform rt, Vector2 anchor, Vector2 pos) => WidgetFactory.Place(rt, anchor, pos);

    static UIText Text(Transform parent, string name, string text, float size, Color color, Vector2 anchor, Vector2 pos, Vector2 box,
        TextAnchor align = TextAnchor.MiddleCenter, bool bold = true) =>
        WidgetFactory.PlacedText(parent, name, text, size, color, anchor, pos, box, align, bold);

    static ShinyButton Button(Transform parent, string label, UIColor color, Vector2 anchor, Vector2 pos, Vector2 size, string name)
    {
        var b = WidgetFactory.CreateShinyButton(parent, label, color, size.X, size.Y, name);
        At((RectTransform)b.transform, anchor, pos);
        return b;
    }

    /// <summary>
    /// The face is a child stretched over the card and created first, so content added to the card
    /// later is drawn on top of it. With blocksTaps the face catches taps that would otherwise
    /// reach what lies behind; the city sheet is the card that asks for it.
    /// </summary>
    static RectTransform Card(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color color, float radius = 26f, bool blocksTaps = false)
    {
        var rt = At(WidgetFactory.NewRect(name, parent, size.X, size.Y), anchor, pos);
        var face = WidgetFactory.CreateRounded(rt, "Face", radius, color, blocksTaps);
        WidgetFactory.Stretch(face.rectTransform!);
        return rt;
    }

    static VectorImage Icon(Transform parent, string path, Vector2 anchor, Vector2 pos, float size)
    {
        var rt = At(WidgetFactory.NewRect("Icon", parent, size, size), anchor, pos);
        var image = rt.gameObject.AddComponent<VectorImage>();
        image.sprite = Assets.Load<Sprite>(path);
        // Lets a tap on the icon fall through to the face behind it, which belongs to the button.
        image.raycastTarget = false;
        return image;
    }

    /// <summary>A readout the player taps for its factors: icon, value and a caption.</summary>
    static UIText Readout(Transform parent, string name, string icon, Vector2 pos, Vector2 size, Action onTap, float valueSize = 40f)
    {
        var rt = At(WidgetFactory.NewRect(name, parent, size.X, size.Y), topLeft, pos);
        var face = WidgetFactory.CreateRounded(rt, "Face", 22f, cardLight, true);
        WidgetFactory.Stretch(face.rectTransform!);
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        button.onClick.AddListener(onTap);
        // The icon is a square with 14 to spare above and below, and the value starts 10 to its
        // right. At a height of 86 the icon is 58 wide and ends at 72, and the value starts at 82.
        Icon(rt, icon, left, new Vector2(14f, 0f), size.Y - 28f);
        var value = Text(rt, "Value", "0", valueSize, Color.white, left, new Vector2(size.Y - 4f, 0f), new Vector2(size.X - size.Y - 10f, size.Y - 10f), TextAnchor.MiddleLeft);
        // A long number shrinks to as little as half the size instead of running out of the box.
        value.enableAutoSizing = true;
        value.fontSizeMin = valueSize * 0.5f;
        value.fontSizeMax = valueSize;
        return value;
    }

    /// <summary>
    /// Call once the three panels exist: a missing one fails on the cast of its transform. The
    /// references to the widgets are stored on the city manager as each panel is built.
    /// </summary>
    public static void Build(Transform world, HexPanelManager panels, CityManager cities, CameraPanner panner)
    {
        cities.camPanner = panner;
        var line = GameObject.NewChild("City Border", world).AddComponent<LineRenderer>();
        // Joins the last point to the first, so the outline's points need not repeat their start.
        line.loop = true;
        line.widthMultiplier = 0.06f;
        line.startColor = line.endColor = border;
        line.sortingOrder = borderOrder;
        // Hidden at first, because no city is selected yet and the line has no points.
        line.gameObject.SetActive(false);
        cities.cityBorderLine = line;

        BuildCityPanel((RectTransform)panels.cityPanel!.transform, cities);
        BuildScoutPanel((RectTransform)panels.scoutPanel!.transform, cities);
        BuildBuildingPanel((RectTransform)panels.buildingPanel!.transform, cities);
        // Has to stay last: before this call some of the manager's widgets are still unset.
        cities.SceneBuilt();
    }

    static void BuildCityPanel(RectTransform root, CityManager m)
    {
        // Low enough to leave the city in view above it; the buttons keep clear of the menu button's corner.
        var sheet = Card(root, "City Sheet", bottom, new Vector2(0f, 16f), new Vector2(730f, 680f), card, 34f, true);

        // Rates per second: food, production, science; then the two wellness levels.
        const float w3 = 222f, h = 86f, gap = 12f;
        // Centres the row: (730 - 3 * 222 - 2 * 12) / 2 = 20. The two wider readouts below fill
        // the same 690, as 2 * 339 + 12, so both rows and the construction bar share their left
        // and right edges.
        float x0 = (730f - 3f * w3 - 2f * gap) * 0.5f;
        m.foodValue = Readout(sheet, "Food Readout", CivilisationArt.iconFolder + "food_icon", new Vector2(x0, -16f), new Vector2(w3, h), m.OnFoodPanelClick);
        m.productionValue = Readout(sheet, "Production Readout", CivilisationArt.iconFolder + "production_icon", new Vector2(x0 + w3 + gap, -16f), new Vector2(w3, h), m.OnProductionPanelClick);
        m.scienceValue = Readout(sheet, "Science Readout", CivilisationArt.iconFolder + "science_icon", new Vector2(x0 + 2f * (w3 + gap), -16f), new Vector2(w3, h), m.OnSciencePanelClick);
        const float w2 = 339f;
        m.healthText = Readout(sheet, "Health Readout", CivilisationArt.iconFolder + "health_icon", new Vector2(x0, -110f), new Vector2(w2, 72f), m.OnHealthPanelClick, 30f);
        m.happinessText = Readout(sheet, "Happiness Readout", CivilisationArt.iconFolder + "happiness_icon", new Vector2(x0 + w2 + gap, -110f), new Vector2(w2, 72f), m.OnHappinessPanelClick, 30f);

        // The popups open above the readouts they explain.
        m.productionPopupLocation = At(WidgetFactory.NewRect("Rates Popup Location", sheet, 10f, 10f), top, new Vector2(0f, 10f));
        m.wellnessPopupLocation = At(WidgetFactory.NewRect("Wellness Popup Location", sheet, 10f, 10f), top, new Vector2(0f, 10f));

        // What is being built.
        var build = Card(sheet, "Construction", topLeft, new Vector2(x0, -194f), new Vector2(690f, 100f), cardLight, 22f);
        // The text and the hidden bar below together show the opening state, a city that builds
        // nothing.
        m.currentBuilding = Text(build, "Current Building", CityManager.nothingBuilding, 30, Color.white, topLeft, new Vector2(20f, -6f), new Vector2(440f, 44f), TextAnchor.MiddleLeft);
        m.currentBuilding.enableAutoSizing = true;
        m.currentBuilding.fontSizeMin = 18f;
        m.currentBuilding.fontSizeMax = 30f;
        var bar = WidgetFactory.CreateFilledBar(build, 440f, 40f, "Build Progress");
        At((RectTransform)bar.transform, topLeft, new Vector2(20f, -52f));
        bar.color = Colors.orange;
        bar.fillAmt = 0f;
        bar.gameObject.SetActive(false);
        m.buildingProgress = bar;
        // Centred on the card's right edge with 14 to spare: it covers 486 to 676 of the card's
        // 690, clear of the progress bar, which ends at 460.
        m.buildButton = Button(build, "Build", UIColor.Green, right, new Vector2(-14f, 0f), new Vector2(190f, 84f), "Build Button");

        // The two splits.
        Triangle(sheet, "Focus", new Vector2(-180f, -432f), "Growth", "Science", "Production", out var focus);
        Triangle(sheet, "Citizens", new Vector2(180f, -432f), "Health", "Work", "Play", out var citizens);
        m.focusTriangle = focus;
        m.citizensTriangle = citizens;

        m.scoutButton = Button(sheet, "Scout", UIColor.Blue, bottom, new Vector2(-200f, 14f), new Vector2(240f, 90f), "Scout Button");
        m.doneButton = Button(sheet, "Done", UIColor.Red, bottom, new Vector2(90f, 14f), new Vector2(240f, 90f), "Done Button");
        // Each of the three panels marks one button this way: Done here, Cancel while a target is
        // chosen, and Done on the build screen.
        m.doneButton.isBackButton = true;

        // Children of the panel and not of the sheet, so they hang at the screen's sides above it.
        // Both start hidden and have to be switched on.
        m.previousCityButton = Button(root, "<", UIColor.Yellow, topLeft, new Vector2(24f, -150f), new Vector2(110f, 100f), "Previous City Button");
        m.nextCityButton = Button(root, ">", UIColor.Yellow, topRight, new Vector2(-24f, -150f), new Vector2(110f, 100f), "Next City Button");
        m.previousCityButton.gameObject.SetActive(false);
        m.nextCityButton.gameObject.SetActive(false);
    }

    /// <summary>An equilateral triangle (side 180) with a draggable point, a caption and a share at each corner.</summary>
    static void Triangle(RectTransform parent, string name, Vector2 centre, string topName, string leftName, string rightName, out TriangleControl control)
    {
        const float side = 180f;
        // The height of an equilateral triangle is its side times √3 / 2, here about 155.9.
        float height = side * 0.8660254f;
        var box = At(WidgetFactory.NewRect(name + " Triangle", parent, 330f, 264f), top, centre);
        // With the pivot in the middle, centre is the middle of the box: at -432 with a height of
        // 264 it begins 300 below the sheet's top, just under the construction card, which ends at
        // 294.
        box.pivot = middle;

        var area = At(WidgetFactory.NewRect("Area", box, side, height), middle, new Vector2(0f, 4f));
        area.pivot = middle;
        control = area.gameObject.AddComponent<TriangleControl>();
        control.ownRect = area;
        // The face catches the press; corners in the rectangle's frame (origin at its centre): apex up, base down.
        var face = area.gameObject.AddComponent<VectorImage>();
        // These points count from the lower left corner, while the corner markers below count from
        // the middle. The apex is (90, 155.9) here and (0, 77.9) there, so a change of shape has
        // to be made in both.
        face.shape = VectorShape.Polygon(new Vector2(side, height), [new Vector2(0f, 0f), new Vector2(side, 0f), new Vector2(side * 0.5f, height)], new Color(1f, 0.95f, 0.85f, 0.16f));
        face.raycastTarget = true;

        // The markers show the corners and also give the control its bounds, so moving one changes
        // more than its looks.
        RectTransform Corner(string cornerName, Vector2 at)
        {
            var c = At(WidgetFactory.NewRect(cornerName, area, 14f, 14f), middle, at);
            var dot = c.gameObject.AddComponent<VectorImage>();
            dot.shape = VectorShape.Ellipse(soft);
            dot.raycastTarget = false;
            return c;
        }
        float mid = height * 0.5f;
        var topCorner = Corner("Top", new Vector2(0f, mid));
        var rightCorner = Corner("Right", new Vector2(side * 0.5f, -mid));
        var leftCorner = Corner("Left", new Vector2(-side * 0.5f, -mid));
        // The array carries no names, so a corner is known by its place alone: top, right, left.
        control.triangleBounds = [topCorner, rightCorner, leftCorner];

        // A white disc of 40 under a gold one of 24 leaves a white rim 8 wide. Neither takes
        // presses, so these land on the triangle's face and a drag can start anywhere in it.
        var point = At(WidgetFactory.NewRect("Point", area, 40f, 40f), middle, Vector2.Zero);
        var ring = point.gameObject.AddComponent<VectorImage>();
        ring.shape = VectorShape.Ellipse(Color.white);
        ring.raycastTarget = false;
        var dotRt = At(WidgetFactory.NewRect("Core", point, 24f, 24f), middle, Vector2.Zero);
        var core = dotRt.gameObject.AddComponent<VectorImage>();
        core.shape = VectorShape.Ellipse(gold);
        core.raycastTarget = false;
        control.control = point;

        Text(box, "Title", name, 22, gold, middle, new Vector2(-112f, mid + 22f), new Vector2(110f, 30f), TextAnchor.MiddleLeft);
        // Aligned right and ending at 26, while the value is aligned left and starts at 29, so
        // name and share read as one phrase above the apex.
        control.topLabel = Text(box, "Top Label", topName, 22, soft, middle, new Vector2(-29f, mid + 22f), new Vector2(110f, 30f), TextAnchor.MiddleRight, false);
        control.topValue = Text(box, "Top Value", "33%", 24, Color.white, middle, new Vector2(64f, mid + 22f), new Vector2(70f, 30f), TextAnchor.MiddleLeft);
        // Name and share stand in two lines centred under each base corner. The lower line ends
        // about 576 below the sheet's top, exactly where the Scout and Done buttons begin, so
        // there is no room to move the triangles down.
        control.leftLabel = Text(box, "Left Label", leftName, 22, soft, middle, new Vector2(-side * 0.5f, -mid - 26f), new Vector2(130f, 28f), TextAnchor.MiddleCenter, false);
        control.leftValue = Text(box, "Left Value", "33%", 24, Color.white, middle, new Vector2(-side * 0.5f, -mid - 52f), new Vector2(100f, 28f));
        control.rightLabel = Text(box, "Right Label", rightName, 22, soft, middle, new Vector2(side * 0.5f, -mid - 26f), new Vector2(130f, 28f), TextAnchor.MiddleCenter, false);
        control.rightValue = Text(box, "Right Value", "33%", 24, Color.white, middle, new Vector2(side * 0.5f, -mid - 52f), new Vector2(100f, 28f));
        // Called after the corners, the point and the labels are assigned, as the control works
        // from them.
        control.Measure();
    }

    static void BuildScoutPanel(RectTransform root, CityManager m)
    {
        // The banner does not block taps, unlike the city sheet.
        var banner = Card(root, "Hint", top, new Vector2(0f, -140f), new Vector2(640f, 110f), card, 30f);
        var hint = Text(banner, "Text", CityManager.chooseTargetHint, 36, Color.white, middle, Vector2.Zero, new Vector2(600f, 90f));
        // The longer "nothing to choose" texts take two lines at a smaller size.
        hint.enableAutoSizing = true;
        hint.fontSizeMin = 20f;
        hint.fontSizeMax = 36f;
        m.targetHint = hint;
        m.scoutCancelButton = Button(root, "Cancel", UIColor.Red, bottom, new Vector2(0f, 120f), new Vector2(280f, 100f), "Cancel Button");
        m.scoutCancelButton.isBackButton = true;
    }

    static void BuildBuildingPanel(RectTransform root, CityManager m)
    {
        // Square-cornered, stretched over the whole panel and catching taps, so nothing behind the
        // build screen can be pressed.
        var bg = WidgetFactory.CreateRounded(root, "Backdrop", 0f, screen, true);
        WidgetFactory.Stretch(bg.rectTransform!);
        var panel = root.gameObject.AddComponent<BuildingPanel>();
        Text(root, "Title", "Build", 56, Color.white, top, new Vector2(0f, -110f), new Vector2(600f, 76f));

        // Over the queue row's left end, which stays centred in a wide window.
        Text(root, "Queue Title", "Queue", 28, soft, top, new Vector2(-245f, -190f), new Vector2(200f, 40f), TextAnchor.MiddleLeft);
        // A long queue runs past the column: it scrolls sideways inside it, so every entry can be reached.
        var viewport = At(WidgetFactory.NewRect("Queue Viewport", root, 690f, 150f), top, new Vector2(0f, -234f));
        // The returned rectangle is the scrolling content, and the queue's entries belong in it,
        // not in the viewport.
        panel.queueTransform = WidgetFactory.MakeHorizontalScroll(viewport, "Queue", 0, out _);

        var tabs = WidgetFactory.CreateTabView(root, ["Available", "Built"], 700f, 800f, "Tabs");
        At((RectTransform)tabs.transform, top, new Vector2(0f, -398f));
        // The focused tab and its page share one colour.
        tabs.focusColor = "6E4C2E".HexToColor();
        tabs.blurColor = "3A2A1E".HexToColor();
        // Opens on Available. The pages follow the order of the names given above: 0 is Available,
        // 1 is Built.
        tabs.FocusTab(0);
        panel.tabs = tabs;
        panel.buildListTransform = List(tabs.tabPanels![0].transform, "Build List");
        panel.buildCompletedListTransform = List(tabs.tabPanels[1].transform, "Built List");
        // Lies on the Available page only, and starts empty and hidden; text and visibility have
        // to be set together when there is nothing to list.
        panel.emptyStateText = Text(tabs.tabPanels[0].transform, "Empty", "", 32, soft, top, new Vector2(0f, -80f), new Vector2(620f, 200f));
        panel.emptyStateText.enableWordWrapping = true;
        panel.emptyStateText.gameObject.SetActive(false);
        // The templates are functions that build a new entry under the given parent on each call,
        // so no hidden sample object has to be kept and copied.
        panel.selectionTemplate = parent => Entry(parent, false);
        panel.queueTemplate = parent => Entry(parent, true);
        panel.createdTemplate = Created;
        m.buildingPanel = panel;
        // The field says cancel, but the player reads Done.
        m.buildCancelButton = Button(root, "Done", UIColor.Red, bottom, new Vector2(0f, 30f), new Vector2(300f, 104f), "Done Button");
        m.buildCancelButton.isBackButton = true;
    }

    static RectTransform List(Transform parent, string name) => WidgetFactory.CreateScrollList(parent, name);

    /// <summary>
    /// Starts as an empty row; what is put in it is laid out from the left with gaps of 6.
    /// </summary>
    static RectTransform Costs(Transform parent, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var rt = At(WidgetFactory.NewRect("Costs", parent, size.X, size.Y), anchor, pos);
        WidgetFactory.Row(rt.gameObject, 6f, TextAnchor.MiddleLeft);
        return rt;
    }

    static Transform Icons(Transform parent, Vector2 anchor, Vector2 pos, float size)
    {
        // Room for three icons and the two gaps of 4 between them: at size 28 that is 3 * 28 + 8 =
        // 92. One icon is created here.
        var rt = At(WidgetFactory.NewRect("Icons", parent, size * 3f + 8f, size), anchor, pos);
        // A holder on the right edge fills from the right, so a single icon still sits against
        // that edge.
        WidgetFactory.Row(rt.gameObject, 4f, anchor.X > 0.5f ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft);
        var first = WidgetFactory.NewRect("Icon", rt, size, size).gameObject.AddComponent<VectorImage>();
        first.raycastTarget = false;
        return rt;
    }

    /// <summary>
    /// Two layouts for one component. A queue entry gets an order number but no description, a
    /// buildable one a description but no order number, so code that fills them must allow for
    /// either being unset.
    /// </summary>
    static BuildingSelectionDisplay Entry(Transform parent, bool queue)
    {
        if (queue)
        {
            var q = WidgetFactory.NewRect("Queued", parent, 200f, 150f);
            var qd = q.gameObject.AddComponent<BuildingSelectionDisplay>();
            var face = WidgetFactory.CreateRounded(q, "Face", 20f, cardLight, false);
            WidgetFactory.Stretch(face.rectTransform!);
            qd.orderComp = Text(q, "Order", "", 26, gold, topLeft, new Vector2(10f, -4f), new Vector2(40f, 36f), TextAnchor.MiddleLeft);
            qd.iconHolder = Icons(q, topRight, new Vector2(-8f, -8f), 28f);
            // The whole label area of a queued entry is a button. It starts without a label, as
            // does the one of the buildable entry.
            qd.button = Button(q, "", UIColor.Yellow, top, new Vector2(0f, -42f), new Vector2(186f, 62f), "Remove");
            CapLabel(qd.button, 22f);
            qd.resourceDisplayHolder = Costs(q, bottom, new Vector2(0f, 6f), new Vector2(186f, 36f));
            return qd;
        }
        var rt = WidgetFactory.NewRect("Buildable", parent, 660f, 180f);
        var d = rt.gameObject.AddComponent<BuildingSelectionDisplay>();
        var bg = WidgetFactory.CreateRounded(rt, "Face", 22f, new Color(0.2f, 0.15f, 0.11f, 1f), false);
        WidgetFactory.Stretch(bg.rectTransform!);
        d.button = Button(rt, "", UIColor.Green, topLeft, new Vector2(12f, -12f), new Vector2(330f, 90f), "Queue");
        CapLabel(d.button, 30f);
        // Starts at 660 - 14 - 300 = 346, just right of the button, which ends at 342; neither can
        // grow wider without covering the other.
        d.descripComp = Text(rt, "Description", "", 22, Color.white, topRight, new Vector2(-14f, -12f), new Vector2(300f, 156f), TextAnchor.UpperLeft, false);
        d.descripComp.enableWordWrapping = true;
        d.resourceDisplayHolder = Costs(rt, topLeft, new Vector2(16f, -116f), new Vector2(200f, 48f));
        d.iconHolder = Icons(rt, topLeft, new Vector2(230f, -120f), 40f);
        return d;
    }

    static void CapLabel(ShinyButton b, float size)
    {
        // Passing true takes in inactive texts as well, so a label that is hidden at this moment
        // is capped too.
        foreach (var t in b.GetComponentsInChildren<UIText>(true)) t.fontSizeMax = size;
    }

    static BuildingCreatedDisplay Created(Transform parent)
    {
        var rt = WidgetFactory.NewRect("Built", parent, 660f, 110f);
        var d = rt.gameObject.AddComponent<BuildingCreatedDisplay>();
        var bg = WidgetFactory.CreateRounded(rt, "Face", 22f, new Color(0.2f, 0.15f, 0.11f, 1f), false);
        WidgetFactory.Stretch(bg.rectTransform!);
        // Ends at 518, clear of the icons, which take 3 * 36 + 8 = 116 and begin at 530.
        d.titleComp = Text(rt, "Title", "", 30, Color.white, topLeft, new Vector2(18f, -10f), new Vector2(500f, 44f), TextAnchor.MiddleLeft);
        d.descripComp = Text(rt, "Description", "", 22, soft, topLeft, new Vector2(18f, -56f), new Vector2(620f, 48f), TextAnchor.UpperLeft, false);
        d.descripComp.enableWordWrapping = true;
        d.iconHolder = Icons(rt, topRight, new Vector2(-14f, -12f), 36f);
        return d;
    }

    // ---- templates ---------------------------------------------------------------------------

    /// <summary>The factor popup: a heading and a column of rows, each a description and a value.</summary>
    public static GameObject BuildPopupTemplate()
    {
        var root = GameObject.NewTemplate("CityPopup", rect: true);
        var rt = (RectTransform)root.transform;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0f);
        // The pivot on the lower edge makes the popup grow upwards as rows are added, away from
        // the readouts under it.
        rt.pivot = new Vector2(0.5f, 0f);
        rt.sizeDelta = new Vector2(600f, 200f);
        var popup = root.AddComponent<ContentPopup>();
        var bg = root.AddComponent<VectorImage>();
        bg.shape = VectorShape.RoundedRect(26f, Color.white, 4f, border);
        bg.color = new Color(0.14f, 0.11f, 0.08f, 0.97f);
        bg.raycastTarget = true;
        var layout = root.AddComponent<VerticalLayoutGroup>();
        layout.padding = new RectOffset(24, 24, 18, 20);
        layout.spacing = 6f;
        // The group only positions its children and leaves their sizes alone, so each child sets
        // its own. The width of 552 used below is 600 less the padding of 24 on both sides.
        layout.childControlWidth = layout.childControlHeight = false;
        layout.childForceExpandWidth = layout.childForceExpandHeight = false;
        layout.childAlignment = TextAnchor.UpperCenter;
        // The height of 200 set above is only a start: the fitter follows the content. The rows
        // have a fitter of their own, so a new row first stretches them and then the popup.
        root.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;

        var display = root.AddComponent<CityPopupDisplay>();
        display.ownRect = rt;
        popup.content = rt;
        popup.popupDisplay = display;

        var heading = WidgetFactory.CreateText(rt, "Heading", "", 30, Color.white, true, TextAnchor.MiddleCenter);
        heading.rectTransform!.sizeDelta = new Vector2(552f, 84f);
        heading.enableWordWrapping = true;
        display.descripComp = heading;

        var rows = WidgetFactory.NewRect("Rows", rt, 552f, 40f);
        var rl = rows.gameObject.AddComponent<VerticalLayoutGroup>();
        rl.spacing = 2f;
        rl.childControlWidth = rl.childControlHeight = false;
        rl.childForceExpandWidth = rl.childForceExpandHeight = false;
        rows.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        display.descripRows = rows;

        // One row is built as the pattern. Its description and value take 420 + 130 = 550 of the
        // 552, so the two columns do not overlap.
        var row = WidgetFactory.NewRect("Row", rows, 552f, 38f);
        var descrip = WidgetFactory.CreateText(row, "descrip", "", 26, soft, false, TextAnchor.MiddleLeft);
        // At returns the rectangle it placed, so the size can be set in the same statement.
        At(descrip.rectTransform!, left, Vector2.Zero).sizeDelta = new Vector2(420f, 38f);
        var value = WidgetFactory.CreateText(row, "value", "", 26, Color.white, true, TextAnchor.MiddleRight);
        At(value.rectTransform!, right, Vector2.Zero).sizeDelta = new Vector2(130f, 38f);
        return root;
    }

    /// <summary>
    /// The parts shared by scout and settler. Token and heading are separate children, so the
    /// heading can turn while the token stays upright.
    /// </summary>
    static (SpriteRenderer token, Transform heading) Unit(GameObject go, string sprite)
    {
        var token = GameObject.NewChild("Token", go.transform).AddComponent<SpriteRenderer>();
        token.sprite = Assets.Load<Sprite>(sprite);
        token.sortingOrder = unitOrder;
        var heading = GameObject.NewChild("Heading", go.transform);
        var chevron = GameObject.NewChild("Chevron", heading.transform).AddComponent<SpriteRenderer>();
        chevron.sprite = Assets.Load<Sprite>(CivilisationUnitArt.headingPath);
        chevron.sortingOrder = unitOrder;
        // The offset is from the heading's own origin, so turning the heading carries the chevron
        // around the token at a distance of 0.12.
        chevron.transform.localPosition = new Vector3(0f, 0.12f, 0f);
        chevron.transform.localScale = new Vector3(0.7f, 0.7f, 1f);
        return (token, heading.transform);
    }

    public static GameObject BuildScoutTemplate()
    {
        var go = GameObject.NewTemplate("Scout");
        var scout = go.AddComponent<HexScout>();
        var follower = go.AddComponent<HexPathFollower>();
        scout.follower = follower;
        var boat = GameObject.NewChild("Boat", go.transform).AddComponent<SpriteRenderer>();
        boat.sprite = Assets.Load<Sprite>(CivilisationUnitArt.boatPath);
        // One below the token, so the scout is drawn sitting in the boat; hidden until the scout
        // takes to the water.
        boat.sortingOrder = unitOrder - 1;
        boat.transform.localPosition = new Vector3(0f, -0.1f, 0f);
        boat.transform.localScale = new Vector3(1.3f, 1.3f, 1f);
        boat.gameObject.SetActive(false);
        scout.boatRenderer = boat;
        var (_, heading) = Unit(go, CivilisationUnitArt.scoutPath);
        // The follower gets the heading and not the unit itself, so the boat, the token and the
        // move bar are not turned along with it.
        follower.lookTransform = heading;
        var bar = WidgetFactory.CreateWorldBar(go.transform, 0.42f, "Move Bar");
        bar.transform.localPosition = new Vector3(0f, -0.3f, 0f);
        bar.lineThickness = 0.06f;
        bar.color = CivilisationUnitArt.scoutColor;
        bar.fillAmt = 1f;
        // Over the cells and the town, like the token.
        if (bar.background != null) bar.background.sortingOrder = unitOrder;
        // The fill goes one above its background; at equal orders the background could cover it.
        if (bar.fill != null) bar.fill.sortingOrder = unitOrder + 1;
        bar.bgColor = new Color(0f, 0f, 0f, 0.45f);
        scout.moveBar = bar;
        scout.scoutFinishedClip = CivilisationSounds.scoutFinished;
        return go;
    }

    /// <summary>
    /// Like the scout, but with no boat, move bar or finishing sound.
    /// </summary>
    public static GameObject BuildSettlerTemplate()
    {
        var go = GameObject.NewTemplate("Settler");
        var settler = go.AddComponent<HexSettler>();
        var follower = go.AddComponent<HexPathFollower>();
        settler.follower = follower;
        var (_, heading) = Unit(go, CivilisationUnitArt.settlerPath);
        follower.lookTransform = heading;
        return go;
    }
}
