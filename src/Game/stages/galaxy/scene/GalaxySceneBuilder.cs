/*
 * Assembles the objects of stage 7 and joins them by assigning each one's fields. RegisterAssets
 * files art and template builders under paths and must come before Build, which loads templates by
 * those paths. Build makes the world first, then the spawner, map control, panels, clock and
 * routes, since later steps take earlier objects as arguments. It ends by handing them all to the
 * manager's SceneBuilt in one GalaxyScene. The template methods further down set up stars, bodies,
 * belts, rings and labels, with Fader giving them a common fade setup.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Galaxy;

/// <summary>
/// Builds stage 7's scene: the generator, the holders of stars, background stars and ships, the spawner
/// with its templates, the map control, the view transitioner, the panels and the galaxy clock.
/// </summary>
public static class GalaxySceneBuilder
{
    /// <summary>
    /// These paths are the keys for both registration and loading, so a changed value must still be
    /// unique.
    /// </summary>
    public const string starTemplatePath = "Archetypes/7/Star";
    public const string bgStarTemplatePath = "Archetypes/7/BgStar";
    public const string planetTemplatePath = "Archetypes/7/Planet";
    public const string beltTemplatePath = "Archetypes/7/AsteroidBelt";
    public const string ringTemplatePath = "Archetypes/7/PlanetRing";

    public static readonly Color spaceColor = new(0.02f, 0.016f, 0.06f, 1f);

    public static void RegisterAssets()
    {
        GalaxyArt.Register();
        ResourceIconArt.Register();
        BuildingIconArt.Register();
        PlanetArt.Register();
        BodyIconArt.Register();
        // BuildLayerTemplate needs a name, so it is wrapped in a lambda; the other builders take
        // no arguments and are passed directly.
        Lazy(CelestialBody.landLayerTemplatePath, () => BuildLayerTemplate("LandLayer"));
        Lazy(CelestialBody.cloudsTemplatePath, () => BuildLayerTemplate("Clouds"));
        GalaxyTutorialPanels.Register();
        GalaxyPanelBuilder.RegisterAssets();
        GalaxyShipTemplates.Register();
        GalaxyRouteSceneBuilder.RegisterAssets();
        Lazy(starTemplatePath, BuildStarTemplate);
        Lazy(bgStarTemplatePath, BuildBgStarTemplate);
        // Building the planet template loads the ring and resource label templates, which are
        // registered further down. That works because the builder runs on a load and not here, so
        // all the registrations must be done before the first load.
        Lazy(planetTemplatePath, BuildPlanetTemplate);
        Lazy(beltTemplatePath, BuildBeltTemplate);
        Lazy(ringTemplatePath, BuildRingTemplate);
        Lazy(resourceLabelTemplatePath, BuildResourceLabelTemplate);
        Lazy(Star.swarmRingTemplatePath, BuildSwarmRingTemplate);
    }

    static void Lazy(string path, Func<GameObject> build) => Assets.RegisterLazyOnce(path, build);

    /// <summary>
    /// Takes the stage's root from the scene and builds everything beneath it. Each call makes a
    /// full new set of objects, so call it once per scene.
    /// </summary>
    public static void Build(GameScene scene, StageSevenManager manager)
    {
        PlanetArt.PaintAhead();
        GalaxySounds.MakeAhead();
        var stage = scene.StageObjects(7).transform;
        var world = GameObject.NewChild("Galaxy World", stage);
        var backdrop = GameObject.NewChild("Backdrop", world.transform);
        var sky = backdrop.AddComponent<ShapeRenderer>();
        sky.kind = ShapeKind.Rectangle;
        // A plain rectangle behind everything: its order of -100 is lower than any other set here,
        // and the background stars use 0. The route builder receives this same renderer as its
        // backdrop.
        sky.size = new Vector2(400f, 400f);
        sky.color = spaceColor;
        sky.sortingOrder = -100;
        backdrop.transform.localPosition = new Vector3(0f, 0f, 50f);

        var bgStars = GameObject.NewChild("Background Stars", world.transform);
        var bgFader = bgStars.AddComponent<ColorFader>();
        bgFader.useChildComponents = true;
        bgFader.fadingOut = false;
        bgFader.started = false;
        var stars = GameObject.NewChild("Stars", world.transform);
        var lines = GameObject.NewChild("Route Lines", world.transform);
        // The lines have their own fader, apart from the background stars, so the transitioner can
        // fade the two separately.
        var lineFader = lines.AddComponent<ColorFader>();
        lineFader.useChildComponents = true;
        lineFader.started = false;
        // No fader is added here because GalaxyRouteSceneBuilder.Build puts one on this holder.
        var ships = GameObject.NewChild("Ships", world.transform);

        // This one instance goes both to GenerateGalaxyAhead and into the GalaxyScene, so what is
        // generated ahead belongs to the generator the manager is given at the end. A second
        // instance would break that link.
        var generator = new GalaxyGenerator();
        // A saved galaxy is generated while the rest of the stage is built.
        manager.GenerateGalaxyAhead(generator);
        // The spawner gets only the templates it is assigned here; planet rings and deposit labels
        // reach it through the planet and belt templates, which hold their own references.
        var spawner = GameObject.NewChild("Galaxy Spawner", stage).AddComponent<GalaxySpawner>();
        spawner.starHolder = stars.transform;
        spawner.bgStarHolder = bgStars.transform;
        spawner.starTemplate = Assets.Load<GameObject>(starTemplatePath);
        spawner.bgStarTemplate = Assets.Load<GameObject>(bgStarTemplatePath);
        spawner.planetTemplate = Assets.Load<GameObject>(planetTemplatePath);
        spawner.asteroidBeltTemplate = Assets.Load<GameObject>(beltTemplatePath);

        var panner = GameObject.NewChild("Map Control", stage).AddComponent<CameraPanner>();
        // Zoom limits for the map control. The system view's size of 0.36, set on the transitioner
        // below, lies well under this minimum, so the two do not share one range.
        panner.minZoomSize = 3f;
        panner.maxZoomSize = 20f;

        var canvas = WidgetFactory.NewCanvas(stage, "Stage7Canvas", 10);
        var panels = BuildPanels(canvas, world);
        var transitioner = GameObject.NewChild("Transitioner", stage).AddComponent<GalaxyTransitioner>();
        transitioner.camPanner = panner;
        transitioner.galaxySpawner = spawner;
        transitioner.panelManager = panels;
        transitioner.bgStarFader = bgFader;
        transitioner.lineFader = lineFader;
        // Wide enough that the farthest orbit any generated system has (about 0.43 units above its star)
        // stays below the galaxy clock.
        transitioner.systemZoomSize = 0.36f;
        // Needs the panels and the transitioner with its fields already filled in, and returns the
        // two managers that the GalaxyScene passes on.
        var (celestialManager, starManager) = GalaxyPanelBuilder.Build(panels, transitioner);

        // The clock joins the canvas after the six panels and so draws over them, until the full
        // screens are moved to the end below. It must exist before the routes are built, as they
        // take it as an argument.
        var clock = BuildClock(canvas);
        var (routes, transports) = GalaxyRouteSceneBuilder.Build(stage, lines.transform, ships.transform, sky, clock, panner, panels.galaxyPanel!.transform);
        // The full screens cover the clock.
        panels.buildingPanel?.transform.SetAsLastSibling();
        panels.factoryPanel?.transform.SetAsLastSibling();
        panels.marketPanel?.transform.SetAsLastSibling();
        // Made after the reordering, so what it adds to the canvas comes after the full screens.
        // Built earlier, it would end up underneath them.
        var picker = GalaxyPanelBuilder.BuildPicker(canvas);

        var buildingFinished = GalaxySounds.buildingFinished;
        var systemColonized = GalaxySounds.systemColonized;
        // Copied to a local so that the music delegate returns this same task on every call, even
        // if the field is assigned again later.
        var song = GalaxySounds.musicRendering;
        // The last step, because the manager gets every reference at once. The members are
        // required, so leaving one out does not compile.
        manager.SceneBuilt(new GalaxyScene
        {
            stageObjects = scene.StageObjects(7),
            galaxyGenerator = generator,
            galaxySpawner = spawner,
            camPanner = panner,
            galaxyTransitioner = transitioner,
            celestialManager = celestialManager,
            starManager = starManager,
            resourcePicker = picker,
            galaxyRouteManager = routes,
            transportShipsManager = transports,
            galaxyClock = clock,
            shipHolder = ships.transform,
            buildingFinishedClip = buildingFinished,
            systemColonizedClip = systemColonized,
            music = () => song,
        });
    }


    /// <summary>
    /// Puts the panel manager on the canvas itself and gives it six empty panels, which other
    /// builders fill. All start switched off.
    /// </summary>
    static GalaxyPanelManager BuildPanels(RectTransform canvas, GameObject world)
    {
        var manager = canvas.gameObject.AddComponent<GalaxyPanelManager>();
        // The size given at creation is replaced by Stretch, which fits the panel to the canvas.
        GameObject Panel(string name)
        {
            var rt = WidgetFactory.NewRect(name, canvas, 750, 1334);
            WidgetFactory.Stretch(rt);
            rt.gameObject.SetActive(false);
            return rt.gameObject;
        }
        manager.galaxyPanel = Panel("Galaxy Panel");
        manager.buildingPanel = Panel("Building Panel");
        manager.starPanel = Panel("Star Panel");
        manager.celestialPanel = Panel("Celestial Panel");
        manager.factoryPanel = Panel("Factory Panel");
        manager.marketPanel = Panel("Market Panel");
        // The whole world object, so switching it off hides the backdrop, stars, route lines and
        // ships together.
        manager.gameWorldView = world;
        return manager;
    }

    /// <summary>
    /// Builds the clock's face, dial, year and rate buttons, and gives the clock component a
    /// reference to each part it drives.
    /// </summary>
    static GalaxyClock BuildClock(RectTransform canvas)
    {
        var holder = WidgetFactory.NewRect("Galaxy Clock", canvas, 300, 120);
        holder.anchorMin = holder.anchorMax = new Vector2(0.5f, 1f);
        holder.pivot = new Vector2(0.5f, 1f);
        holder.anchoredPosition = new Vector2(0f, -150f);
        // Switched off before the component is added and on again as the last step, so that
        // start-up code tied to activation finds all the clock's fields assigned.
        holder.gameObject.SetActive(false);
        var clock = holder.gameObject.AddComponent<GalaxyClock>();

        var face = WidgetFactory.CreateRounded(holder, "Face", 40, new Color(0.08f, 0.07f, 0.2f, 0.85f), false);
        WidgetFactory.Stretch(face.rectTransform!);
        var dial = WidgetFactory.NewRect("Dial", holder, 84, 84);
        dial.anchoredPosition = new Vector2(-95f, 0f);
        var ring = dial.gameObject.AddComponent<VectorImage>();
        ring.shape = VectorShape.Ellipse(new Color(1f, 1f, 1f, 0.1f), 4f, Color.white);
        ring.raycastTarget = false;
        var handRt = WidgetFactory.NewRect("Hand", dial, 6, 36);
        // The pivot is at the foot of the hand and sits on the dial's centre, so turning the hand
        // swings it round that point. At 36 long it stays inside the dial's radius of 42.
        handRt.pivot = new Vector2(0.5f, 0f);
        handRt.anchoredPosition = Vector2.Zero;
        var hand = handRt.gameObject.AddComponent<VectorImage>();
        hand.shape = VectorShape.RoundedRect(3f, Color.white);
        hand.raycastTarget = false;
        clock.hand = hand;

        var text = WidgetFactory.CreateText(holder, "Year", "0", 40, Color.white);
        // Between the dial and the right edge; a year of seven digits shrinks to fit rather than run into the dial.
        var yearRt = (RectTransform)text.transform;
        // The dial ends at x -53. A width of 190 centred on 45 spans -50 to 140, which leaves 3 to
        // the dial and 10 to the clock's right edge at 150. Changing one of these values means
        // checking the others.
        yearRt.sizeDelta = new Vector2(190f, yearRt.sizeDelta.Y);
        yearRt.anchoredPosition = new Vector2(45f, 12f);
        text.enableWordWrapping = false;
        text.enableAutoSizing = true;
        text.fontSizeMin = 20f;
        text.fontSizeMax = 40f;
        var caption = WidgetFactory.CreateText(holder, "Caption", "GALAXY YEAR", 20, new Color(0.75f, 0.78f, 1f, 0.8f));
        ((RectTransform)caption.transform).anchoredPosition = new Vector2(35f, -30f);
        clock.text = text;

        // Made after the face, dial and year, the button would cover them, so it is moved to the
        // first place among its siblings. The dial and hand above it ignore raycasts and leave the
        // taps to it.
        var toggle = WidgetFactory.CreateShinyButton(holder, "", UIColor.DarkPurple, 300, 120, "Toggle");
        // The whole clock is the toggle: its face sits over the button's.
        toggle.transform.SetSiblingIndex(0);
        clock.toggleButton = toggle;
        clock.toggleGraphic = ring;

        // Hangs 10 below the clock, with its top anchored to the clock's bottom edge, and starts
        // switched off.
        var strip = WidgetFactory.NewRect("Rates", holder, 520, 110);
        strip.anchorMin = strip.anchorMax = new Vector2(0.5f, 0f);
        strip.pivot = new Vector2(0.5f, 1f);
        strip.anchoredPosition = new Vector2(0f, -10f);
        strip.gameObject.SetActive(false);
        clock.controlHolder = strip.gameObject;
        string[] labels = { "II", ">", ">>", ">>>" };
        var buttons = new ShinyButton[4];
        // The centres fall at -195, -65, 65 and 195. Buttons 120 wide on a step of 130 leave gaps
        // of 10 and span 510 of the strip's 520. The order of the labels decides which button
        // becomes pause, play, ff and fff below, so keep the two in step.
        for (int i = 0; i < 4; i++)
        {
            var b = WidgetFactory.CreateShinyButton(strip, labels[i], UIColor.LightPurple, 120, 100, "Rate " + labels[i]);
            ((RectTransform)b.transform).anchoredPosition = new Vector2(-195f + i * 130f, 0f);
            buttons[i] = b;
        }
        (clock.pauseButton, clock.playButton, clock.ffButton, clock.fffButton) = (buttons[0], buttons[1], buttons[2], buttons[3]);
        clock.pauseGraphic = buttons[0].GetComponentInChildren<UIText>();
        clock.playGraphic = buttons[1].GetComponentInChildren<UIText>();
        clock.ffGraphic = buttons[2].GetComponentInChildren<UIText>();
        clock.fffGraphic = buttons[3].GetComponentInChildren<UIText>();
        // The clock's display is the object that holds the clock itself, so switching the display
        // off also deactivates the component.
        clock.display = holder.gameObject;
        clock.pauseClip = GalaxySounds.pause;
        clock.resumeClip = GalaxySounds.resume;
        holder.gameObject.SetActive(true);
        return clock;
    }

    // ---- templates -----------------------------------------------------------------------------

    static ColorFader Fader(GameObject go, bool startVisible = true)
    {
        // The fader acts on the children too, so one on a parent covers the parts below it.
        // Passing false for startVisible sets fadingOut, which is used for parts that start
        // hidden, such as star names and settlement rings.
        var f = go.AddComponent<ColorFader>();
        f.useChildComponents = true;
        f.started = false;
        f.fadingOut = !startVisible;
        return f;
    }

    /// <summary>One star: a glow, a bright core, the settlement ring, its name, a tap circle, and holders for its system.</summary>
    public static GameObject BuildStarTemplate()
    {
        // Sorting orders stack the parts: glow 1, core 2, settlement ring and name underlay 3,
        // name and bookmark 4. The display, ring, name and victory rings are siblings, each with
        // its own fader, so one can fade without the others.
        var go = GameObject.NewTemplate("Star");
        var star = go.AddComponent<Star>();
        var display = GameObject.NewChild("Display", go.transform);
        var glow = GameObject.NewChild("Glow", display.transform).AddComponent<SpriteRenderer>();
        glow.sprite = Assets.Load<Sprite>(GalaxyArt.starGlowPath);
        glow.size = new Vector2(1.4f, 1.4f);
        glow.sortingOrder = 1;
        var core = GameObject.NewChild("Core", display.transform).AddComponent<ShapeRenderer>();
        core.kind = ShapeKind.Disc;
        core.radius = Star.coreRadius;
        core.sortingOrder = 2;
        star.display = display;
        star.baseShapeRenderer = core;
        star.glowRenderer = glow;
        star.colorFader = Fader(display);

        var ringGo = GameObject.NewChild("Settlement Ring", go.transform);
        var ring = ringGo.AddComponent<ShapeRenderer>();
        ring.kind = ShapeKind.Ring;
        ring.thickness = 0.035f;
        ring.radius = 0.3f;
        ring.sortingOrder = 3;
        star.settlementIndicatorRenderer = ring;
        star.settlementIndicatorColorFader = Fader(ringGo, false);

        var nameGo = GameObject.NewChild("Name", go.transform);
        var name = nameGo.AddComponent<TextRenderer>();
        name.fontSize = 0.28f;
        name.bold = true;
        name.alignment = TextAlignment.Left;
        name.verticalAlignment = TextVerticalAlignment.Top;
        // With the pivot at the top left and the text aligned to match, a longer name grows to the
        // right and its start stays put.
        name.pivot = new Vector2(0f, 1f);
        name.size = new Vector2(4f, 0.5f);
        name.sortingOrder = 4;
        name.wordWrap = false;
        star.nameText = name;
        // A dark copy just below and behind keeps the name readable over bright stars.
        var under = GameObject.NewChild("Underlay", nameGo.transform).AddComponent<TextRenderer>();
        under.transform.localPosition = new Vector3(0.018f, -0.022f, 0f);
        // These values are copied once, so a later change to the name's size or layout has to be
        // made on the underlay as well. Its text is separate too: both renderers must be given the
        // same name.
        under.fontSize = name.fontSize;
        under.bold = true;
        under.alignment = name.alignment;
        under.verticalAlignment = name.verticalAlignment;
        under.pivot = name.pivot;
        under.size = name.size;
        under.wordWrap = false;
        under.sortingOrder = name.sortingOrder - 1;
        star.nameTextUnderlay = under;
        // Sits on the name's object, so the underlay, being its child, scales with it and keeps
        // its relative offset.
        nameGo.AddComponent<GalaxyScalesWithZoom>();
        star.nameColorFader = Fader(nameGo, false);

        var bookmark = GameObject.NewChild("Bookmark", go.transform);
        var mark = bookmark.AddComponent<ShapeRenderer>();
        mark.kind = ShapeKind.RegularPolygon;
        // Three sides make the mark a triangle.
        mark.sides = 3;
        mark.radius = 0.07f;
        mark.color = new Color(0.25f, 1f, 0.55f, 1f);
        mark.sortingOrder = 4;
        bookmark.SetActive(false);
        star.bookmarkIndicator = bookmark;

        // The trade-route toggles, shown only while a route's resource is edited.
        star.exportButton = TradeButton(go.transform, "OUT", "Export");
        star.importButton = TradeButton(go.transform, "IN", "Import");
        var amountGo = GameObject.NewChild("Route Amount", go.transform);
        var amount = amountGo.AddComponent<TextRenderer>();
        amount.fontSize = 0.14f;
        amount.bold = true;
        amount.alignment = TextAlignment.Left;
        amount.pivot = new Vector2(0f, 0.5f);
        amount.size = new Vector2(1.2f, 0.3f);
        amount.wordWrap = false;
        // Eight puts the amount above the star's own parts, which go up to 4.
        amount.sortingOrder = 8;
        amountGo.SetActive(false);
        star.routeResourceAmount = amount;

        // On the display, so the tap circle scales with the star; a tap finds the star as the collider's parent.
        var collider = display.AddComponent<CircleCollider2D>();
        collider.isTrigger = true;
        star.circleCollider = collider;
        star.planetHolder = GameObject.NewChild("Planets", go.transform).transform;
        var swarm = GameObject.NewChild("Victory Rings", go.transform);
        star.swarmHolder = swarm.transform;
        star.swarmColorFader = Fader(swarm, false);
        return go;
    }

    static ShinyButtonWorld TradeButton(Transform parent, string label, string name)
    {
        var b = WidgetFactory.CreateShinyButtonWorld(parent, label, UIColor.DarkPurple, 0.34f, 0.2f, name);
        // Adding to the orders, rather than setting one value, keeps the button's parts stacked as
        // they were: orders 0 and 1 would become 6 and 7. The true argument includes inactive
        // children, which would otherwise stay behind the star.
        foreach (var r in b.GetComponentsInChildren<Renderer>(true)) r.sortingOrder += 6;
        b.gameObject.SetActive(false);
        return b;
    }

    /// <summary>
    /// The sprite and sorting order are not set, so whoever copies a layer must choose both.
    /// </summary>
    static GameObject BuildLayerTemplate(string name)
    {
        var go = GameObject.NewTemplate(name);
        go.AddComponent<SpriteRenderer>();
        return go;
    }

    public static GameObject BuildBgStarTemplate()
    {
        var go = GameObject.NewTemplate("BgStar");
        var bg = go.AddComponent<BgStar>();
        var dot = go.AddComponent<ShapeRenderer>();
        dot.kind = ShapeKind.Disc;
        dot.radius = 0.5f;
        dot.color = new Color(0.55f, 0.6f, 0.8f, 0.55f);
        dot.sortingOrder = 0;
        bg.spriteRenderer = dot;
        // The scale shrinks the radius of 0.5 to 0.175 in the parent's units.
        go.transform.localScale = new Vector3(0.35f, 0.35f, 1f);
        return go;
    }

    /// <summary>One planet, gas giant or moon: its disc with a band of colour, atmosphere, rings, habitability dot and deposit labels.</summary>
    public static GameObject BuildPlanetTemplate()
    {
        // The orders of the parts depend on those in BuildRingTemplate: ring back 9, atmosphere
        // 10, disc 11, ring front 18, corner icons 20, deposit labels 21 and 22. A new part needs
        // an order that fits between them.
        var go = GameObject.NewTemplate("Planet");
        var body = go.AddComponent<CelestialBody>();
        var display = GameObject.NewChild("Display", go.transform);
        body.display = display;
        var atmosphere = GameObject.NewChild("Atmosphere", display.transform).AddComponent<ShapeRenderer>();
        atmosphere.kind = ShapeKind.Ring;
        atmosphere.sortingOrder = 10;
        body.atmosphereRing = atmosphere;
        var disc = GameObject.NewChild("Disc", display.transform).AddComponent<ShapeRenderer>();
        disc.kind = ShapeKind.Disc;
        disc.radius = CelestialBody.discRadius;
        disc.sortingOrder = 11;
        body.baseShapeRenderer = disc;
        var layers = GameObject.NewChild("Layers", display.transform);
        body.cbLayersHolder = layers.transform;
        var rings = GameObject.NewChild("Rings", display.transform);
        body.ringHolder = rings.transform;
        body.ringTemplate = Assets.Load<GameObject>(ringTemplatePath);
        body.colorFader = Fader(display);

        var hab = GameObject.NewChild("Habitability", display.transform);
        // This icon spans about 0.17 to 0.27 on both axes and the settlement badge 0.14 to 0.32,
        // so they overlap and should not be visible together. Hence the badge's fader starts
        // hidden and this one visible.
        hab.transform.localPosition = new Vector3(0.22f, 0.22f, 0f);
        var face = hab.AddComponent<SpriteRenderer>();
        face.size = new Vector2(0.1f, 0.1f);
        face.sortingOrder = 20;
        body.habitabilityDisplayRenderer = face;
        body.habitabilityDisplayFader = Fader(hab);

        var settled = GameObject.NewChild("Settlement", display.transform);
        // Where the habitability face is, which a settled body no longer shows: the system's layout keeps that
        // one corner clear (CelestialBody.cornerIconReach).
        settled.transform.localPosition = new Vector3(0.23f, 0.23f, 0f);
        var badge = settled.AddComponent<SpriteRenderer>();
        badge.size = new Vector2(0.18f, 0.18f);
        badge.color = new Color(0.55f, 1f, 0.7f, 1f);
        badge.sortingOrder = 20;
        body.settlementIndicatorRenderer = badge;
        body.settlementIndicatorFader = Fader(settled, false);

        AddLabelAndTapCircle(body, go.transform, -0.034f, display);
        return go;
    }

    // The holder of a body's deposit labels (beside the display, so the look's fader leaves them to their own),
    // and the tap circle on its display (a tap finds the body as the circle's parent).
    static void AddLabelAndTapCircle(CelestialBody body, Transform labelParent, float y, GameObject display)
    {
        // Shared by planets and belts, which differ in the height of their labels: -0.034 for a
        // planet, 0.02 for a belt. The circle's radius is not set here and has to be given through
        // clickCollider.
        var holder = GameObject.NewChild("Deposits", labelParent);
        holder.transform.localPosition = new Vector3(0f, y, 0f);
        body.resourceDisplayHolder = holder.transform;
        body.resourceDisplayFader = Fader(holder);
        body.celestialBodyResourceDisplayIconTemplate = Assets.Load<GameObject>(resourceLabelTemplatePath);
        var collider = display.AddComponent<CircleCollider2D>();
        collider.isTrigger = true;
        body.clickCollider = collider;
    }

    public const string resourceLabelTemplatePath = "Archetypes/7/planet/ResourceLabel";

    /// <summary>One deposit label: the element's short name over a dark copy that keeps it readable on any planet.</summary>
    public static GameObject BuildResourceLabelTemplate()
    {
        // All measures follow from the one size: the text box is 0.0272 by 0.01088 and the dark
        // copy is shifted by 0.000544 right and 0.00068 down. Changing the size keeps the
        // proportions.
        var go = GameObject.NewTemplate("Resource Label");
        var label = go.AddComponent<CelestialBodyResourceDisplay>();
        const float size = 0.0068f;
        // Makes one of the two text layers with identical settings, so they differ only in name,
        // position and order, and the copy lines up with the text.
        TextRenderer Text(string name, Vector3 at, int order)
        {
            var t = GameObject.NewChild(name, go.transform).AddComponent<TextRenderer>();
            t.transform.localPosition = at;
            t.fontSize = size;
            t.bold = true;
            t.size = new Vector2(size * 4f, size * 1.6f);
            t.wordWrap = false;
            t.sortingOrder = order;
            return t;
        }
        label.resourceTextUnderlay = Text("Underlay", new Vector3(size * 0.08f, -size * 0.1f, 0f), 21);
        label.resourceTextUnderlay.color = new Color(0.02f, 0.02f, 0.06f, 0.85f);
        label.resourceText = Text("Text", Vector3.Zero, 22);
        return go;
    }

    public static GameObject BuildBeltTemplate()
    {
        // A belt uses the same CelestialBody component as a planet but fills other fields, with no
        // disc, atmosphere or habitability icon. Code that handles bodies must allow for those
        // being unset.
        var go = GameObject.NewTemplate("Asteroid Belt");
        var body = go.AddComponent<CelestialBody>();
        var display = GameObject.NewChild("Display", go.transform);
        body.display = display;
        // A faint band of dust with three lanes of rocks in it, turning on its own: the tap circle and the labels
        // stay at the top point.
        var ring = GameObject.NewChild("Ring", display.transform);
        var line = ring.AddComponent<ShapeRenderer>();
        line.kind = ShapeKind.Ring;
        line.color = new Color(0.7f, 0.62f, 0.52f, 0.22f);
        line.sortingOrder = 9;
        body.asteroidBeltCircleLine = line;
        body.beltRocks = new ShapeRenderer[3];
        for (int i = 0; i < 3; i++)
        {
            var rocks = GameObject.NewChild("Rocks " + (i + 1), ring.transform).AddComponent<ShapeRenderer>();
            rocks.kind = ShapeKind.DashedRing;
            // The dash sizes come out as 0.55, 0.5 and 0.45, and the offsets as 0, 0.37 and 0.74,
            // so the three lanes do not line up. No radius is set here for the band or its lanes.
            rocks.dashSize = 0.5f - 0.05f * (i - 1);
            rocks.dashOffset = i * 0.37f;
            rocks.color = i == 1 ? new Color(0.82f, 0.74f, 0.62f, 0.95f) : new Color(0.62f, 0.56f, 0.5f, 0.9f);
            rocks.sortingOrder = 10;
            body.beltRocks[i] = rocks;
        }
        // Placed on the ring and not on the display: the rocks are the ring's children and turn
        // with it, while the tap circle on the display stays still.
        body.beltRotater = ring.AddComponent<Rotater>();
        body.colorFader = Fader(display);
        AddLabelAndTapCircle(body, go.transform, 0.02f, display);
        return go;
    }

    /// <summary>One planetary ring: its far half passes behind the planet, its near half in front.</summary>
    public static GameObject BuildRingTemplate()
    {
        var go = GameObject.NewTemplate("Planet Ring");
        var ring = go.AddComponent<PlanetRing>();
        // The two arcs differ in order: 9 lies under the atmosphere (10) and disc (11) of the
        // planet, 18 lies over them. Their angles and radii are not set here, and the halves must
        // be given matching ones to read as a single ring.
        ring.back = GameObject.NewChild("Back", go.transform).AddComponent<ShapeRenderer>();
        ring.back.kind = ShapeKind.Arc;
        ring.back.sortingOrder = 9;
        ring.front = GameObject.NewChild("Front", go.transform).AddComponent<ShapeRenderer>();
        ring.front.kind = ShapeKind.Arc;
        ring.front.sortingOrder = 18;
        return go;
    }

    public static GameObject BuildSwarmRingTemplate()
    {
        // Order 5 draws the ring over the star's core and name but below the raised trade buttons.
        // The radius is left to the code that places the ring, while the number of dashes is fixed
        // at 24.
        var go = GameObject.NewTemplate("Star Swarm Ring");
        var ring = go.AddComponent<ShapeRenderer>();
        ring.kind = ShapeKind.DashedRing;
        ring.dashCount = 24;
        ring.dashSize = 0.6f;
        ring.thickness = 0.012f;
        ring.sortingOrder = 5;
        go.AddComponent<DiscOffsetAnimator>();
        return go;
    }
}
