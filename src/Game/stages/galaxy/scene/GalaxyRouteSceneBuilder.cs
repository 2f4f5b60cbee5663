/*
 * Sets up everything stage 7 needs to show and edit trade routes. RegisterAssets files the
 * template builders and the empty-slot sprite under their paths, and has to run before Build,
 * which loads them by those same paths. Build puts both managers on one holder, fills in the route
 * manager's fields, calls SetUp and returns the pair. The route buttons come later, through a
 * delegate that the route manager calls with a parent.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Galaxy;

/// <summary>
/// The trade routes' part of stage 7's scene: the route editor and transport logistics, the line and
/// reach-circle templates, the editor's toggle, its row of route buttons with their marker, and the
/// star's import and export toggles (made on a star's first showing).
/// </summary>
public static class GalaxyRouteSceneBuilder
{
    /// <summary>
    /// Each path is used both to register and to load, so always go through the constant.
    /// </summary>
    public const string lineTemplatePath = "Archetypes/7/RouteLine";
    public const string reachTemplatePath = "Archetypes/7/RouteReach";
    public const string markerTemplatePath = "Archetypes/7/RouteButtonMarker";
    public const string emptyResourcePath = "Art/stage7/route_empty";

    public static void RegisterAssets()
    {
        Lazy(lineTemplatePath, BuildLineTemplate);
        Lazy(reachTemplatePath, BuildReachTemplate);
        Lazy(markerTemplatePath, BuildMarkerTemplate);
        Assets.RegisterLazyOnce(emptyResourcePath, BuildEmptyResourceSprite);
        RouteTutorialPanels.Register();
    }

    /// <summary>
    /// The parameter type admits only builders that return a GameObject; the sprite is registered
    /// directly instead.
    /// </summary>
    static void Lazy(string path, Func<GameObject> build) => Assets.RegisterLazyOnce(path, build);

    public static (GalaxyRouteManager routes, GalaxyTransportShipsManager transports) Build(Transform stage,
        Transform lineHolder, Transform shipHolder, ShapeRenderer? backdrop, GalaxyClock? clock, CameraPanner panner, Transform galaxyPanel)
    {
        var holder = GameObject.NewChild("Trade Routes", stage);
        var transports = holder.AddComponent<GalaxyTransportShipsManager>();
        var routes = holder.AddComponent<GalaxyRouteManager>();
        // The fader goes on the ship holder passed in, so calling Build twice with the same holder
        // would leave two faders on it.
        var shipFader = shipHolder.gameObject.AddComponent<ColorFader>();
        shipFader.useChildComponents = true;
        shipFader.started = false;
        // Editing stops game time; the fade must still run.
        shipFader.useRealtime = true;

        routes.transportShipsManager = transports;
        routes.camPanner = panner;
        routes.shipFader = shipFader;
        routes.galaxyClock = clock;
        routes.lineHolder = lineHolder;
        routes.lineTemplate = Assets.Load<GameObject>(lineTemplatePath);
        routes.dottedCircleTemplate = Assets.Load<GameObject>(reachTemplatePath);
        routes.routeButtonIndicatorTemplate = Assets.Load<GameObject>(markerTemplatePath);
        routes.backdrop = backdrop;
        routes.connectStarsClip = RouteSounds.connect;
        routes.disconnectStarsClip = RouteSounds.disconnect;

        // Anchored and pivoted at the bottom right corner, the button covers x from -344 to -144
        // and y from 16 to 104, measured from that corner.
        var toggle = WidgetFactory.CreateShinyButton(galaxyPanel, GalaxyRouteManager.toggleLabel, UIColor.LightPurple, 200, 88, "Route Editor Toggle");
        var trt = (RectTransform)toggle.transform;
        trt.anchorMin = trt.anchorMax = new Vector2(1f, 0f);
        trt.pivot = new Vector2(1f, 0f);
        // Level with the menu button in the corner, a clear gap to its left.
        trt.anchoredPosition = new Vector2(-144f, 16f);
        routes.toggleEditButton = toggle;

        // The row sits at the bottom centre, 150 above the edge, and starts switched off.
        var row = WidgetFactory.NewRect("Route Buttons", galaxyPanel, 700, 150);
        row.anchorMin = row.anchorMax = new Vector2(0.5f, 0f);
        row.pivot = new Vector2(0.5f, 0f);
        row.anchoredPosition = new Vector2(0f, 150f);
        row.gameObject.SetActive(false);
        routes.routeButtonHolder = row;
        var empty = Assets.Load<Sprite>(emptyResourcePath);
        // The delegate below captures this counter, so numbering continues across calls: the first
        // button gets index 0 and shows "1", the next gets 1 and shows "2". Nothing resets it.
        int made = 0;
        routes.routeButtonTemplate = parent => BuildRouteButton(parent, made++, empty);

        // Runs after all the fields above are assigned; put any new wiring before this call.
        routes.SetUp();
        return (routes, transports);
    }

    /// <summary>
    /// The width is shared by the buttons, their spacing and the marker template, so all three
    /// change together.
    /// </summary>
    const float buttonWidth = 92f, buttonGap = 6f;

    /// <summary>
    /// Builds one route button from two parts: the numbered button at the bottom, and the resource
    /// button starting at 88, which leaves 4 above the 84-high number. The result is returned
    /// switched off, so the caller has to activate it.
    /// </summary>
    static GalaxyRouteButton BuildRouteButton(Transform parent, int index, Sprite? empty)
    {
        var rt = WidgetFactory.NewRect("Route " + (index + 1), parent, buttonWidth, 150f);
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0f);
        rt.pivot = new Vector2(0.5f, 0f);
        // The step is 98 and index 3 sits in the middle, so indices 0 to 6 run from -294 to 294.
        // With half a button added that reaches 340, inside the row's half width of 350; index 7
        // would be centred at 392, outside it.
        rt.anchoredPosition = new Vector2((index - 3) * (buttonWidth + buttonGap), 0f);
        rt.gameObject.SetActive(false);
        var button = rt.gameObject.AddComponent<GalaxyRouteButton>();

        var select = WidgetFactory.CreateShinyButton(rt, (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), UIColor.DarkPurple, buttonWidth, 84f, "Route Select");
        var srt = (RectTransform)select.transform;
        srt.anchorMin = srt.anchorMax = new Vector2(0.5f, 0f);
        srt.pivot = new Vector2(0.5f, 0f);
        srt.anchoredPosition = Vector2.Zero;
        // A stripe of the route's colour across the face.
        var stripe = WidgetFactory.CreateRounded(select.background!.transform, "Route Colour", 8f, Color.white, false);
        var st = stripe.rectTransform!;
        st.anchorMin = new Vector2(0f, 0f);
        st.anchorMax = new Vector2(1f, 0f);
        st.pivot = new Vector2(0.5f, 0f);
        // With the anchors stretched along the bottom edge, these offsets inset the stripe by 8 at
        // the left and right and make it 14 high, from 8 to 22.
        st.offsetMin = new Vector2(8f, 8f);
        st.offsetMax = new Vector2(-8f, 22f);
        button.routeSelectButton = select;
        button.routeSelectDisplay = stripe;

        var pick = WidgetFactory.CreateShinyButton(rt, "", UIColor.Blue, 64f, 64f, "Route Resource");
        var prt = (RectTransform)pick.transform;
        prt.anchorMin = prt.anchorMax = new Vector2(0.5f, 0f);
        prt.pivot = new Vector2(0.5f, 0f);
        prt.anchoredPosition = new Vector2(0f, 88f);
        var iconRt = WidgetFactory.NewRect("Icon", pick.background!.transform, 44f, 44f);
        var icon = iconRt.gameObject.AddComponent<Image>();
        // The icon lies over the button's face, so it must not catch the tap meant for the button.
        icon.raycastTarget = false;
        icon.preserveAspect = true;
        icon.sprite = empty;
        button.resourceSelectButton = pick;
        button.resourceSelectDisplay = icon;
        // The button keeps its own reference to the empty picture, apart from the display that
        // shows it now, so it is still at hand after the display's sprite changes.
        button.emptyResourceSprite = empty;
        return button;
    }

    // ---- templates -----------------------------------------------------------------------------

    public static GameObject BuildLineTemplate()
    {
        var go = GameObject.NewTemplate("Route Line");
        var line = go.AddComponent<GalaxyRouteLine>();
        var shape = go.AddComponent<ShapeRenderer>();
        shape.kind = ShapeKind.Line;
        shape.thickness = GalaxyRouteLine.baseWidth;
        // Both ends start at the same point, so a fresh copy has no length until its ends are set.
        shape.pointA = shape.pointB = Vector2.Zero;
        shape.dashSize = 0.55f;
        // Under the stars and their rings, over the background.
        shape.sortingOrder = 1;
        line.lineRenderer = shape;
        return go;
    }

    public static GameObject BuildReachTemplate()
    {
        // The radius is not set here and keeps the renderer's default until a user of the template
        // sets it. Order 2 draws the circle over the route lines, which use 1.
        var go = GameObject.NewTemplate("Route Reach");
        var ring = go.AddComponent<ShapeRenderer>();
        ring.kind = ShapeKind.DashedRing;
        ring.thickness = 0.03f;
        ring.dashSize = 0.5f;
        ring.color = new Color(1f, 1f, 1f, 0.55f);
        ring.sortingOrder = 2;
        return go;
    }

    public static GameObject BuildMarkerTemplate()
    {
        // The second argument matters: the cast below needs the template to have a RectTransform.
        var go = GameObject.NewTemplate("Route Marker", true);
        var rt = (RectTransform)go.transform;
        // 104 wide, so the bar reaches 6 past a button on either side. Its top hangs 4 below the
        // parent's bottom edge, and it ends at 18 below.
        rt.sizeDelta = new Vector2(buttonWidth + 12f, 14f);
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0f);
        rt.pivot = new Vector2(0.5f, 1f);
        rt.anchoredPosition = new Vector2(0f, -4f);
        var bar = go.AddComponent<VectorImage>();
        bar.shape = VectorShape.Pill(new Color(1f, 0.93f, 0.55f, 1f));
        bar.raycastTarget = false;
        return go;
    }

    /// <summary>A dashed circle with a plus: no resource chosen yet.</summary>
    static Sprite BuildEmptyResourceSprite()
    {
        const int size = 64;
        var tex = new Texture2D(size, size, "route empty");
        var c = new Vector2(size * 0.5f);
        var color = new Color(1f, 1f, 1f, 0.85f);
        // The function gives a signed distance for a point: negative inside the shape, positive
        // outside.
        TextureRaster.Paint(tex, p =>
        {
            var d = p - c;
            // The rim has a radius of 24.32 and is 5 thick, 2.5 to either side.
            float ring = MathF.Abs(d.Length() - size * 0.38f) - 2.5f;
            // The absolute sine of six times the angle repeats every 30 degrees and exceeds 0.5
            // for 20 of them, giving dashes of 20 degrees with gaps of 10. Adding 99 in a gap
            // pushes the point far outside the rim.
            float angle = MathF.Atan2(d.Y, d.X);
            // Twelve dashes round the rim.
            float gap = MathF.Abs(MathF.Sin(angle * 6f)) > 0.5f ? 0f : 99f;
            float plus = MathF.Min(TextureRaster.RoundedBox(d, new Vector2(size * 0.17f, 3f), 2f), TextureRaster.RoundedBox(d, new Vector2(3f, size * 0.17f), 2f));
            // The smaller distance joins the shapes, so a point counts as inside when it lies in
            // the dashed rim or in the plus.
            return MathF.Min(ring + gap, plus);
        }, color);
        return Sprite.Create(tex, 100f, "route empty");
    }
}
