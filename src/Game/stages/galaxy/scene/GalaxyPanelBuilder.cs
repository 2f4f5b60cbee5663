/*
 * Assembles the widgets of stage 7 inside the panel objects that GalaxyPanelManager already holds,
 * and hands them to the managers that run them. Build is the way in: it makes the building screen
 * first because both managers share it, then the star card, the scan that reuses that card's
 * texts, the planet card, the market, the factory and the stock strip. The small helpers at the
 * top and bottom place, size and shrink single widgets. Nothing here fills in game data; most
 * texts are created empty and stored in manager fields. Areas that share one spot on a card rely
 * on their manager to show one at a time.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;
using SevenAges.Game.Shared;

namespace SevenAges.Game.Galaxy;

/// <summary>Fills stage 7's panels: the star and planet cards over the views and the full-screen build list.</summary>
public static partial class GalaxyPanelBuilder
{
    /// <summary>
    /// A little see-through, so the view stays visible behind the star and planet cards; the
    /// full-screen panels use the opaque screen colour instead.
    /// </summary>
    static readonly Color card = new(0.07f, 0.06f, 0.18f, 0.88f);
    static readonly Color cardEdge = new(0.55f, 0.5f, 1f, 0.35f);
    static readonly Color soft = new(0.78f, 0.8f, 1f, 0.85f);
    static readonly Color gold = "FFD36B".HexToColor();
    static readonly Color screen = new(0.05f, 0.04f, 0.13f, 1f);

    /// <summary>
    /// Returns the rect it was given, which lets a new rect be created, placed and assigned in one
    /// expression.
    /// </summary>
    static RectTransform At(RectTransform rt, Vector2 anchor, Vector2 pos) => WidgetFactory.Place(rt, anchor, pos);

    /// <summary>
    /// Centred and bold unless told otherwise, so body text passes both alignment and false. The
    /// box is the room the text has; whether it wraps or shrinks inside it is set afterwards by the
    /// caller.
    /// </summary>
    static UIText Text(Transform parent, string name, string text, float size, Color color, Vector2 anchor, Vector2 pos, Vector2 box,
        TextAnchor align = TextAnchor.MiddleCenter, bool bold = true) =>
        WidgetFactory.PlacedText(parent, name, text, size, color, anchor, pos, box, align, bold);

    /// <summary>
    /// The border is not drawn as a line: the face covers the edge except for 3 units on each side.
    /// Its corner radius is smaller by the same 3 (30 to 27), which keeps the border equally wide
    /// round the corners. Children added later lie over both.
    /// </summary>
    static RectTransform Card(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var rt = At(WidgetFactory.NewRect(name, parent, size.X, size.Y), anchor, pos);
        var edge = WidgetFactory.CreateRounded(rt, "Edge", 30f, cardEdge, false);
        WidgetFactory.Stretch(edge.rectTransform!);
        var face = WidgetFactory.CreateRounded(rt, "Face", 27f, card, true);
        WidgetFactory.Stretch(face.rectTransform!, 3, 3, 3, 3);
        return rt;
    }

    /// <summary>
    /// The label is what the player reads, while name is the object's name in the hierarchy. Size
    /// goes to the factory and position is set afterwards.
    /// </summary>
    static ShinyButton Button(Transform parent, string label, UIColor color, Vector2 anchor, Vector2 pos, Vector2 size, string name)
    {
        var b = WidgetFactory.CreateShinyButton(parent, label, color, size.X, size.Y, name);
        At((RectTransform)b.transform, anchor, pos);
        return b;
    }

    /// <summary>
    /// Anchors are fractions of the parent with y pointing up. Offsets from a top anchor are
    /// therefore negative to go down, and offsets from a right anchor negative to go inwards.
    /// </summary>
    static readonly Vector2 top = new(0.5f, 1f), bottom = new(0.5f, 0f), topLeft = new(0f, 1f), topRight = new(1f, 1f);

    /// <summary>Builds the stage's panels; returns the planet card's and the star card's managers.</summary>
    public static (CelestialManager celestial, StarManager star) Build(GalaxyPanelManager panels, GalaxyTransitioner transitioner)
    {
        var canvas = panels.transform;
        // Built before either manager because both receive the same panel and the same Done
        // button.
        var buildingPanel = BuildBuildingPanel((RectTransform)panels.buildingPanel!.transform);

        // The managers are added to the canvas object, not to the panels they control, so hiding a
        // panel does not switch off its manager.
        var star = canvas.gameObject.AddComponent<StarManager>();
        star.panelManager = panels;
        star.buildingPanel = buildingPanel.panel;
        star.buildCancelButton = buildingPanel.done;
        star.galaxyTransitioner = transitioner;
        BuildStarPanel(star, (RectTransform)panels.starPanel!.transform);
        // Needs the star card finished: it reads exploreArea and both description texts, which
        // BuildStarPanel has just set.
        BuildScan(star, canvas.gameObject, panels.gameWorldView!);

        var cb = canvas.gameObject.AddComponent<CelestialManager>();
        cb.panelManager = panels;
        cb.buildingPanel = buildingPanel.panel;
        cb.buildCancelButton = buildingPanel.done;
        BuildPlanetPanel(cb, (RectTransform)panels.celestialPanel!.transform);

        star.starMarketDisplay = BuildMarket((RectTransform)panels.marketPanel!.transform, panels);
        star.factoryManager = BuildFactory((RectTransform)panels.factoryPanel!.transform, panels);
        BuildFactoryIndicator(panels.gameWorldView!);
        BuildDistanceRings(star, panels.gameWorldView!);
        // Under the full screens, over the star and planet cards' views.
        var strip = BuildStarResources((RectTransform)canvas);
        // The strip was added as the canvas's last child and would cover the full screens. Moving
        // it right behind the planet panel, for example from the end to index 4 when that panel is
        // at 3, puts it above the cards and below whatever follows them. This counts on the planet
        // panel being a child of the same canvas.
        strip.transform.SetSiblingIndex(panels.celestialPanel.transform.GetSiblingIndex() + 1);
        return (cb, star);
    }

    // The star's card keeps to the upper left, narrow enough to end left of the hint panel's place (which
    // starts 226 units in from the left) and of the part of the screen the system is laid out in
    // (SystemLayout keeps its bodies right of the card).
    const float starCardWidth = 206f, starCardInner = 182f;

    /// <summary>
    /// Lays out the star card from the top in fixed bands: name, kind, details, then from 250 down
    /// either the build area or the explore area, and the button rows below. Moving a band means
    /// checking its neighbours, since nothing here flows by itself.
    /// </summary>
    static void BuildStarPanel(StarManager m, RectTransform panel)
    {
        // The card runs from x 10 to 216, ending 10 short of the hint panel at 226. The inner
        // width of 182 leaves a margin of 12 on either side.
        var overlay = Card(panel, "Star Card", topLeft, new Vector2(10f, -290f), new Vector2(starCardWidth, 520f));
        m.starOverlay = overlay.gameObject;
        m.starOverlayHeight = 520f;
        // The cycle row starts at 514 and its buttons are 62 high, so they end at 576: past the
        // normal height of 520, but inside the taller 592.
        m.starOverlayCycleHeight = 592f;
        // Generated names run to thirty letters: up to three lines across the whole card, a word too long for one
        // hyphenated (StarManager.ShowName); three of the longest names' lines fit only from 16 down.
        m.starNameText = Text(overlay, "Name", "", 40, Color.white, top, new Vector2(0f, -12f), new Vector2(starCardInner, 66f));
        m.starNameText.enableWordWrapping = true;
        m.starNameText.enableAutoSizing = true;
        m.starNameText.fontSizeMin = 16f;
        m.starNameText.fontSizeMax = 40f;
        // Two lines at most for the kind of star, one for each detail: they shrink rather than run into the button.
        m.primaryDescriptionText = Text(overlay, "Primary", "", 23, gold, top, new Vector2(0f, -82f), new Vector2(starCardInner, 62f));
        m.primaryDescriptionText.enableWordWrapping = true;
        m.primaryDescriptionText.enableAutoSizing = true;
        m.primaryDescriptionText.fontSizeMin = 16f;
        m.primaryDescriptionText.fontSizeMax = 23f;
        m.starDescriptionText = Text(overlay, "Details", "", 22, soft, top, new Vector2(0f, -148f), new Vector2(starCardInner, 92f), TextAnchor.UpperCenter, false);
        // Without wrapping each detail stays on its own line and the text shrinks from 22 towards
        // 14 instead. The box ends at 240, just above the areas that begin at 250.
        m.starDescriptionText.enableWordWrapping = false;
        m.starDescriptionText.enableAutoSizing = true;
        m.starDescriptionText.fontSizeMin = 14f;
        m.starDescriptionText.fontSizeMax = 22f;

        // Of the 170 units the button takes the first 92 and the progress bar 112 to 156, so both
        // can be visible together.
        var build = At(WidgetFactory.NewRect("Build Area", overlay, starCardInner, 170f), top, new Vector2(0f, -250f));
        m.buildArea = build.gameObject;
        m.buildButton = Button(build, "Build", UIColor.Green, top, Vector2.Zero, new Vector2(starCardInner, 92f), "Build Button");
        m.buildingProgress = WidgetFactory.CreateFilledBar(build, starCardInner, 44f, "Build Progress");
        FitOnBar(m.buildingProgress);
        At((RectTransform)m.buildingProgress.transform, bottom, new Vector2(0f, 14f));
        // Side by side when both show; a lone market button takes the whole row.
        var trade = Row(overlay, "Trade Buttons", -432f);
        // The width given here is only a starting value; the row's layout group sets the real one.
        m.marketButton = WidgetFactory.CreateShinyButton(trade, "Market", UIColor.Blue, starCardInner, 70f, "Market Button");
        m.factoryButton = WidgetFactory.CreateShinyButton(trade, "Factory", UIColor.Blue, starCardInner, 70f, "Factory Button");
        // Below them, only while there is another settled star to go to (the card grows to hold them).
        var cycle = Row(overlay, "Star Buttons", -514f);
        m.previousStarButton = WidgetFactory.CreateShinyButton(cycle, "<", UIColor.LightPurple, starCardInner, 62f, "Previous Star");
        m.nextStarButton = WidgetFactory.CreateShinyButton(cycle, ">", UIColor.LightPurple, starCardInner, 62f, "Next Star");

        // Starts at the same place as the build area and reaches down to 480, across the trade row
        // at 432. Showing it therefore goes with hiding those.
        var explore = At(WidgetFactory.NewRect("Explore Area", overlay, starCardInner, 230f), top, new Vector2(0f, -250f));
        m.exploreArea = explore.gameObject;
        Text(explore, "Caption", "Worth settling?", 23, soft, top, Vector2.Zero, new Vector2(starCardInner, 36f));
        m.exploreGoodButton = Button(explore, "Looks Good", UIColor.Blue, top, new Vector2(0f, -44f), new Vector2(starCardInner, 84f), "Looks Good");
        m.exploreBadButton = Button(explore, "Looks Bad", UIColor.Blue, top, new Vector2(0f, -140f), new Vector2(starCardInner, 84f), "Looks Bad");
    }

    // A row of the star card whose shown buttons share its width.
    static RectTransform Row(RectTransform card, string name, float y)
    {
        var row = At(WidgetFactory.NewRect(name, card, starCardInner, 70f), top, new Vector2(0f, y));
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 10f;
        // The group divides the row among the active children: two buttons get (182 - 10) / 2 = 86
        // each, a single one gets all 182.
        layout.childControlWidth = layout.childForceExpandWidth = true;
        // Height is left to the buttons, which is why the 62 high cycle buttons keep their size in
        // a row of 70.
        layout.childControlHeight = layout.childForceExpandHeight = false;
        layout.childAlignment = TextAnchor.MiddleCenter;
        return row;
    }

    /// <summary>
    /// Adds the scan's controller to the canvas and its picture to the world view, and links the
    /// controller and the star manager to each other. The typed-out texts are the card's own, so
    /// what the scan reveals stays in place afterwards.
    /// </summary>
    static void BuildScan(StarManager star, GameObject canvas, GameObject world)
    {
        var scan = canvas.AddComponent<StarExploreManager>();
        scan.starManager = star;
        star.starExploreManager = scan;
        // The explore area's parent is the star card. The caption goes on the card rather than
        // into the area, so it can be shown while the area is hidden.
        var overlay = star.exploreArea!.transform.parent!;
        var text = Text(overlay, "Scanning", "Scanning", 34, WidgetFactory.barFill, top, new Vector2(0f, -300f), new Vector2(starCardInner, 60f));
        text.gameObject.SetActive(false);
        // Overlay and text are one object, so switching off the overlay hides the caption as well.
        scan.exploreStarOverlay = text.gameObject;
        scan.exploreStarText = text;
        scan.starMainDescriptionTeletype = Teletype(star.primaryDescriptionText!);
        scan.starDescriptionTeletype = Teletype(star.starDescriptionText!);
        // Passed as functions, so the sound is looked up when it is asked for and not while the
        // panel is being built.
        scan.scanningClip = () => GalaxySounds.scanning;
        scan.celestialRevealClip = () => GalaxySounds.reveal;

        var go = GameObject.NewChild("Star Scan", world.transform);
        var display = go.AddComponent<StarExploreDisplay>();
        // The slices hang on a pivot of their own and the rings directly on the scan object, so
        // turning the pivot moves the sweep and leaves the rings alone.
        var pivot = GameObject.NewChild("Sweep", go.transform);
        const int slices = 16;
        var sweep = new ShapeRenderer[slices];
        float radius = Galaxy.GetSystemViewScale(64f);
        for (int i = 0; i < slices; i++)
        {
            // Slice 0 is the leading edge; the tail trails counter-clockwise behind it.
            var r = GameObject.NewChild("Slice " + i, pivot.transform).AddComponent<ShapeRenderer>();
            r.kind = ShapeKind.Pie;
            r.radius = radius;
            // Each slice covers 5 degrees and starts where the previous one ends: slice 0 spans 90
            // to 95, slice 15 spans 165 to 170, together a fan of 80 degrees. The array keeps that
            // order, leading edge first.
            r.angleStart = 90f + i * 5f;
            r.angleEnd = 90f + (i + 1) * 5f;
            r.sortingOrder = -5;
            r.gameObject.SetActive(false);
            sweep[i] = r;
        }
        var rings = new ShapeRenderer[3];
        for (int i = 0; i < rings.Length; i++)
        {
            var r = GameObject.NewChild("Ring " + i, go.transform).AddComponent<ShapeRenderer>();
            r.kind = ShapeKind.Ring;
            r.thickness = 0.005f;
            r.radius = 0f;
            // One above the slices' -5, so the rings are drawn over the sweep, while both stay
            // beneath anything at order 0.
            r.sortingOrder = -4;
            r.gameObject.SetActive(false);
            rings[i] = r;
        }
        display.sweep = sweep;
        display.sweepPivot = pivot.transform;
        display.rings = rings;
        scan.starExploreDisplay = display;
    }

    /// <summary>
    /// Puts the reveal on the text's own object. The time is per character, so a long description
    /// takes longer: 40 characters at 0.03 come to 1.2.
    /// </summary>
    static TeletypeText Teletype(UIText text)
    {
        var t = text.gameObject.AddComponent<TeletypeText>();
        t.characterRevealTime = 0.03f;
        return t;
    }

    /// <summary>
    /// Three columns in a width of 355: title 0 to 150, label 152 to 280, value 282 to 355. With
    /// valued false the label widens to 203 and reaches 355 as well, over the value column. The
    /// value text is still created, so the field is set, but it has to stay empty on such a line.
    /// </summary>
    static TitleLabelValueText Line(Transform parent, string name, string title, Vector2 pos, bool valued = true)
    {
        // Ends short of the card's right column (build button, resources).
        var rt = At(WidgetFactory.NewRect(name, parent, 355f, 40f), topLeft, pos);
        var line = rt.gameObject.AddComponent<TitleLabelValueText>();
        line.title = Text(rt, "Title", title, 24, soft, topLeft, Vector2.Zero, new Vector2(150f, 40f), TextAnchor.MiddleLeft, false);
        line.label = Text(rt, "Label", "", 24, Color.white, topLeft, new Vector2(152f, 0f), new Vector2(valued ? 128f : 203f, 40f), TextAnchor.MiddleLeft);
        line.value = Text(rt, "Value", "", 24, gold, topLeft, new Vector2(282f, 0f), new Vector2(73f, 40f), TextAnchor.MiddleRight);
        // Each text shrinks by itself, so a long label does not make its title or value smaller.
        foreach (var t in new[] { line.title, line.label, line.value }) ShrinkToFit(t, 24f);
        return line;
    }

    /// <summary>A building's name on a build bar shrinks, over two lines if it must, rather than run off the bar.</summary>
    static void FitOnBar(UIFilledBar bar)
    {
        // A bar without a label is left as it is. Otherwise the present size becomes the upper
        // limit, so the bar's factory decides how large a short name appears.
        if (bar.labelText is not { } t) return;
        t.enableAutoSizing = true;
        t.fontSizeMax = t.fontSize;
        t.fontSizeMin = 12f;
    }

    /// <summary>One line that keeps its size until its text would run out of its box, then shrinks.</summary>
    static void ShrinkToFit(UIText t, float size)
    {
        // Both limits are set explicitly here, so the result does not depend on the size the text
        // had before, as it does in Fit.
        t.enableWordWrapping = false;
        t.enableAutoSizing = true;
        t.fontSizeMax = size;
        t.fontSizeMin = 12f;
    }

    /// <summary>
    /// Lays out the planet card in two columns: climate facts and level lines on the left, deposits
    /// and the build or colonize area on the right. The left column is several separate texts made
    /// to look like one table, so their positions depend on each other.
    /// </summary>
    static void BuildPlanetPanel(CelestialManager m, RectTransform panel)
    {
        var overlay = Card(panel, "Planet Card", top, new Vector2(0f, -290f), new Vector2(710f, 560f));
        m.planetOverlay = overlay.gameObject;
        m.titleText = Text(overlay, "Title", "", 44, Color.white, top, new Vector2(0f, -16f), new Vector2(500f, 56f));
        m.primaryDescriptionText = Text(overlay, "Primary", "", 28, gold, top, new Vector2(0f, -74f), new Vector2(660f, 40f));
        // Values end where the resources column begins; the atmosphere, often two words, has its own line that shrinks.
        // They start a space clear of the longest label, "Atmosphere".
        const float valuesX = 186f, valuesWidth = 182f, lineStep = 28.17f;
        Text(overlay, "Keys", "Climate\nAtmosphere\nVolcanism\nTectonics\nWater\nRadiation\nHabitability", 24, soft, topLeft,
            new Vector2(30f, -124f), new Vector2(150f, 230f), TextAnchor.UpperLeft, false);
        // The column ends at 186 + 182 = 368, just left of the resource list, which begins at 710
        // - 20 - 320 = 370. It shares its lines with the keys, and the second has to be left blank
        // for the atmosphere text laid over it.
        m.descriptionValuesText = Text(overlay, "Values", "", 24, Color.white, topLeft, new Vector2(valuesX, -124f), new Vector2(valuesWidth, 200f), TextAnchor.UpperLeft);
        m.descriptionValuesText.enableWordWrapping = false;
        // Placed one lineStep down, at -152.17, to sit beside the second key. The step must match
        // the line height of the 24 size keys: changing their size without it would let this value
        // and the habitability drift off their rows.
        m.atmosphereValueText = Text(overlay, "Atmosphere", "", 24, Color.white, topLeft, new Vector2(valuesX, -124f - lineStep), new Vector2(valuesWidth + 7f, lineStep), TextAnchor.MiddleLeft);
        ShrinkToFit(m.atmosphereValueText, 24f);
        // The seventh key is six steps down: -124 - 6 × 28.17 = -293.02. A separate text lets it
        // have its own colour and shrink without affecting the other values.
        m.habitabilityValueText = Text(overlay, "Habitability", "", 24, gold, topLeft, new Vector2(valuesX, -124f - 6f * lineStep), new Vector2(valuesWidth, lineStep), TextAnchor.MiddleLeft);
        ShrinkToFit(m.habitabilityValueText, 24f);
        // The four lines are 40 apart and 355 wide from x 30, so they end at 385, before the build
        // area that begins at 390.
        m.gravityText = Line(overlay, "Gravity", "Gravity", new Vector2(30f, -368f));
        m.settlementLevelText = Line(overlay, "Settlement", "Settlement", new Vector2(30f, -408f));
        m.totalEfficiencyText = Line(overlay, "Total", "Efficiency", new Vector2(30f, -448f));
        // Mining has no separate value, so its label takes that room too.
        m.miningLevelText = Line(overlay, "Mining", "Mining", new Vector2(30f, -488f), false);

        m.resourceTitleText = Text(overlay, "Resources Title", "Resources", 28, Color.white, topRight, new Vector2(-30f, -124f), new Vector2(300f, 40f), TextAnchor.MiddleLeft);
        var list = At(WidgetFactory.NewRect("Resources", overlay, 320f, 184f), topRight, new Vector2(-20f, -166f));
        // The area is 320 wide, enough for two income cards of 150; further ones are reached by
        // scrolling.
        m.celestialResourceStack = Stack(list, "planet", incomeEntryTemplatePath, "No deposits here");

        var build = At(WidgetFactory.NewRect("Build Area", overlay, 300f, 170f), topRight, new Vector2(-20f, -370f));
        m.buildArea = build.gameObject;
        m.buildButton = Button(build, "Build", UIColor.Green, top, Vector2.Zero, new Vector2(290f, 96f), "Build Button");
        m.buildingProgress = WidgetFactory.CreateFilledBar(build, 290f, 46f, "Build Progress");
        FitOnBar(m.buildingProgress);
        At((RectTransform)m.buildingProgress.transform, bottom, new Vector2(0f, 10f));

        // Exactly the build area's place and size: the two are alternatives, and showing both
        // would stack their buttons.
        var colonize = At(WidgetFactory.NewRect("Colonize Area", overlay, 300f, 170f), topRight, new Vector2(-20f, -370f));
        m.colonizeArea = colonize.gameObject;
        m.colonizeButton = Button(colonize, "Colonize", UIColor.Gray, top, Vector2.Zero, new Vector2(290f, 96f), "Colonize Button");
        // Lies 20 to 80 below the area's top, within the Colonize button's 0 to 96, so it can only
        // be read in place of the button. It starts hidden for that reason.
        m.nextShipText = Text(colonize, "Next Ship", "", 26, gold, top, new Vector2(0f, -20f), new Vector2(320f, 60f));
        m.nextShipText.gameObject.SetActive(false);
        // Starts 110 down, clear of the button, and so can appear together with it.
        m.colonizeMessageText = Text(colonize, "Message", "", 26, Color.white, bottom, new Vector2(0f, 10f), new Vector2(320f, 50f));
        m.colonizeMessageText.gameObject.SetActive(false);
    }

    /// <summary>
    /// Fills the full-screen build list and returns its Done button beside the panel, because Build
    /// hands that button to both managers as their cancel button.
    /// </summary>
    static (BuildingPanel panel, ShinyButton done) BuildBuildingPanel(RectTransform root)
    {
        var bg = WidgetFactory.CreateRounded(root, "Backdrop", 0f, screen, true);
        WidgetFactory.Stretch(bg.rectTransform!);
        var panel = root.gameObject.AddComponent<BuildingPanel>();
        Text(root, "Title", "Build", 56, Color.white, top, new Vector2(0f, -120f), new Vector2(600f, 76f));

        // Over the queue row's left end, which stays centred in a wide window.
        Text(root, "Queue Title", "Queue", 28, soft, top, new Vector2(-245f, -196f), new Vector2(200f, 40f), TextAnchor.MiddleLeft);
        // A long queue runs past the column: it scrolls sideways inside it, so every entry can be reached.
        var viewport = At(WidgetFactory.NewRect("Queue Viewport", root, 690f, 150f), top, new Vector2(0f, -240f));
        // Entries are parented to the returned content rect, not to the viewport that clips them.
        // The viewport is as high as a queue entry (150) and shows three of them whole in its 690.
        // The Queue title lines up with its left edge: -245 - 200 / 2 = -690 / 2.
        panel.queueTransform = WidgetFactory.MakeHorizontalScroll(viewport, "Queue", 0, out _);

        var tabs = WidgetFactory.CreateTabView(root, new[] { "Available", "Built" }, 700f, 760f, "Tabs");
        At((RectTransform)tabs.transform, top, new Vector2(0f, -404f));
        panel.tabs = tabs;
        // The panels come in the order of the labels above, 0 for Available and 1 for Built, so
        // reordering the labels means swapping these indices.
        panel.buildListTransform = List(tabs.tabPanels![0].transform, "Build List");
        panel.buildCompletedListTransform = List(tabs.tabPanels![1].transform, "Built List");
        panel.emptyStateText = Text(tabs.tabPanels![0].transform, "Empty", "", 32, WidgetFactory.darkText, top, new Vector2(0f, -80f), new Vector2(620f, 120f));
        // Belongs to the Available tab only and stays hidden until the panel has a message to put
        // there.
        panel.emptyStateText.gameObject.SetActive(false);
        // These are functions, not template objects: each call builds a new entry under the given
        // parent, so entries share no click listeners and need no OwnEvents.
        panel.selectionTemplate = parent => Entry(parent, false);
        panel.queueTemplate = parent => Entry(parent, true);
        panel.createdTemplate = Created;

        var done = Button(root, "Done", UIColor.Red, bottom, new Vector2(0f, 30f), new Vector2(300f, 104f), "Done Button");
        done.isBackButton = true;
        return (panel, done);
    }

    /// <summary>
    /// Returns the rect that entries are added to, used alike for the build lists and the resource
    /// picker.
    /// </summary>
    static RectTransform List(Transform parent, string name) => WidgetFactory.CreateScrollList(parent, name);

    /// <summary>
    /// An empty row for the price of a building. The entry's display receives it as
    /// resourceDisplayHolder and puts the costs there; the row arranges them from the left.
    /// </summary>
    static RectTransform Costs(Transform parent, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var rt = At(WidgetFactory.NewRect("Costs", parent, size.X, size.Y), anchor, pos);
        WidgetFactory.Row(rt.gameObject, 6f, TextAnchor.MiddleLeft);
        return rt;
    }

    /// <summary>
    /// Both kinds of entry use the same display component but fill different fields. A queued entry
    /// has an order number and no description; a buildable one has a description and no order
    /// number. Code that writes to either field must allow for the one left unset.
    /// </summary>
    static BuildingSelectionDisplay Entry(Transform parent, bool queue)
    {
        if (queue)
        {
            // Within the height of 150 the number and icon stand at the top, the button takes 38
            // to 104 and the costs 108 to 144. The button's label is empty at first and later
            // shows the building's name.
            var q = WidgetFactory.NewRect("Queued", parent, 200f, 150f);
            var qd = q.gameObject.AddComponent<BuildingSelectionDisplay>();
            var face = WidgetFactory.CreateRounded(q, "Face", 20f, new Color(0.2f, 0.17f, 0.38f, 1f), false);
            WidgetFactory.Stretch(face.rectTransform!);
            qd.orderComp = Text(q, "Order", "", 26, gold, topLeft, new Vector2(10f, -4f), new Vector2(40f, 36f), TextAnchor.MiddleLeft);
            qd.iconHolder = IconHolder(q, topRight, new Vector2(-8f, -4f), 34f);
            qd.button = Button(q, "", UIColor.LightPurple, top, new Vector2(0f, -38f), new Vector2(186f, 66f), "Remove");
            CapLabel(qd.button, 22f);
            qd.resourceDisplayHolder = Costs(q, bottom, new Vector2(0f, 6f), new Vector2(186f, 36f));
            return qd;
        }
        // Across the 660 units the icon takes 12 to 102, the button 110 to 342 and the description
        // 346 to 646. The costs run below icon and button, from 112 to 160 down.
        var rt = WidgetFactory.NewRect("Buildable", parent, 660f, 170f);
        var d = rt.gameObject.AddComponent<BuildingSelectionDisplay>();
        var bg = WidgetFactory.CreateRounded(rt, "Face", 22f, new Color(0.16f, 0.13f, 0.3f, 1f), false);
        WidgetFactory.Stretch(bg.rectTransform!);
        d.iconHolder = IconHolder(rt, topLeft, new Vector2(12f, -12f), 90f);
        d.button = Button(rt, "", UIColor.Green, topLeft, new Vector2(110f, -12f), new Vector2(232f, 90f), "Queue");
        CapLabel(d.button, 24f, true);
        d.descripComp = Text(rt, "Description", "", 22, Color.white, topRight, new Vector2(-14f, -12f), new Vector2(300f, 146f), TextAnchor.UpperLeft, false);
        d.descripComp.enableWordWrapping = true;
        d.resourceDisplayHolder = Costs(rt, topLeft, new Vector2(16f, -112f), new Vector2(330f, 48f));
        return d;
    }

    /// <summary>A row of building icons: one image to copy per icon path.</summary>
    static Transform IconHolder(Transform parent, Vector2 anchor, Vector2 pos, float size)
    {
        // Returns the row, not the image. The single icon inside has no picture yet and ignores
        // presses, so it does not block what lies beneath it.
        var holder = At(WidgetFactory.NewRect("Icons", parent, size, size), anchor, pos);
        WidgetFactory.Row(holder.gameObject, 4f);
        var icon = WidgetFactory.NewRect("Icon", holder, size, size);
        icon.gameObject.AddComponent<VectorImage>().raycastTarget = false;
        return holder;
    }

    // The label and its shadow size themselves to the box; long titles still shrink.
    static void CapLabel(ShinyButton b, float size, bool twoLines = false)
    {
        // Passing true includes inactive texts. Label and shadow must get the same limits, or they
        // would settle at different sizes and the shadow would no longer match the label.
        foreach (var t in b.GetComponentsInChildren<UIText>(true))
        {
            t.fontSizeMax = size;
            // A one-line button changes only its upper limit and keeps the wrapping and the
            // minimum that its factory chose.
            if (!twoLines) continue;
            t.enableWordWrapping = true;
            t.fontSizeMin = 16f;
        }
    }

    /// <summary>
    /// A row for a finished building. It has no button and no costs, only icon, title and
    /// description, with both texts starting at 112, right of the icon that ends at 100. The icon
    /// is centred in the height: (110 - 88) / 2 = 11.
    /// </summary>
    static BuildingCreatedDisplay Created(Transform parent)
    {
        var rt = WidgetFactory.NewRect("Built", parent, 660f, 110f);
        var d = rt.gameObject.AddComponent<BuildingCreatedDisplay>();
        var bg = WidgetFactory.CreateRounded(rt, "Face", 22f, new Color(0.16f, 0.13f, 0.3f, 1f), false);
        WidgetFactory.Stretch(bg.rectTransform!);
        d.iconHolder = IconHolder(rt, topLeft, new Vector2(12f, -11f), 88f);
        d.titleComp = Text(rt, "Title", "", 30, Color.white, topLeft, new Vector2(112f, -10f), new Vector2(530f, 44f), TextAnchor.MiddleLeft);
        d.descripComp = Text(rt, "Description", "", 22, soft, topLeft, new Vector2(112f, -56f), new Vector2(530f, 48f), TextAnchor.UpperLeft, false);
        return d;
    }
}
