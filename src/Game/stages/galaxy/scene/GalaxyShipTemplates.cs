/*
 * Builds the colony and transport ship templates in code from simple shapes and registers a
 * builder for each under its asset path. Register stores only the builders, so the objects are
 * made later, on demand. A builder calls Root for the nested Zoom and Display objects, hangs its
 * shapes under Display, and passes the finished ship to WithReach, which measures it and then
 * bakes it. The measuring has to come after the last shape is added, or the ship's reach would
 * miss a part.
 */
using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Galaxy;

/// <summary>
/// The ten ship templates, drawn as small vector craft pointing up. Colony ships are slender hulls
/// carrying habitat rings, one more ring every second level; transports are blunt freighters with cargo
/// pods, one pair a level, and a cargo gauge beside the hull. Both grow a little with their level and
/// carry a row of level pips.
/// </summary>
public static class GalaxyShipTemplates
{
    static readonly Color colonyHull = new(0.86f, 0.9f, 0.95f, 1f);
    static readonly Color colonyAccent = new(0.35f, 0.85f, 0.75f, 1f);
    static readonly Color transportAccent = new(0.95f, 0.75f, 0.3f, 1f);
    static readonly Color engineGlow = new(1f, 0.55f, 0.2f, 0.9f);
    static readonly Color gaugeFill = new(0.95f, 0.95f, 0.85f, 1f);
    /// <summary>
    /// Shape adds this to a part's own order, so the ship occupies 40 to 46: engine glow at 0, halo
    /// 1, hull 2, rings, pods and gauge back 3, dome, bridge and gauge fill 4, pips 6.
    /// </summary>
    const int sortBase = 40;

    /// <summary>
    /// One table shared by the ten templates. It works on the Zoom object and multiplies with the
    /// level scale on Display: a level 1 colony ship is 0.185 in the galaxy and about 0.013 inside
    /// a system.
    /// </summary>
    static readonly Dictionary<GalaxyViewMode, float> shipScales = new()
    {
        [GalaxyViewMode.Galaxy] = 1f,
        [GalaxyViewMode.System] = 0.07f,
        [GalaxyViewMode.Planet] = 0.012f,
    };

    public static void Register()
    {
        for (int level = 1; level <= 5; level++)
        {
            // The builders run after the loop has ended, when level is already 6, so each needs
            // its own copy of the number.
            int l = level;
            Lazy(GalaxyShipData.shipTemplatePaths[ColonyId(l)], () => WithReach(BuildColony(l)));
            Lazy(GalaxyShipData.shipTemplatePaths[TransportId(l)], () => WithReach(BuildTransport(l)));
        }
    }

    /// <summary>
    /// Plain arithmetic on the enum, so the five colony values must stay consecutive and in level
    /// order, and likewise the transport values below.
    /// </summary>
    static GalaxyBuildingId ColonyId(int level) => GalaxyBuildingId.Colony1 + (level - 1);
    static GalaxyBuildingId TransportId(int level) => GalaxyBuildingId.Transport1 + (level - 1);

    static void Lazy(string path, Func<GameObject> build) => Assets.RegisterLazyOnce(path, build);

    /// <summary>
    /// Zoom and Display are separate objects so that the zoom's scale and the level's scale do not
    /// overwrite each other. Display is left inactive, so a new ship shows nothing until something
    /// switches it on.
    /// </summary>
    static (GameObject go, GalaxyShip ship, Transform display) Root(string name, float scale)
    {
        var go = GameObject.NewTemplate(name);
        var ship = go.AddComponent<GalaxyShip>();
        var zoom = GameObject.NewChild("Zoom", go.transform);
        // Inside a system a ship is a speck beside its worlds, not their size.
        zoom.AddComponent<GalaxyScalesWithZoom>().scales = shipScales;
        var display = GameObject.NewChild("Display", zoom.transform);
        display.transform.localScale = new Vector3(scale, scale, 1f);
        ship.display = display;
        ship.zoom = zoom.transform;
        display.SetActive(false);
        return (go, ship, display.transform);
    }

    // The farthest any part's box reaches from the ship's position, the template standing at the origin unturned at a
    // zoom of 1, with a little room for rounding: a circle, so it holds the parts however the ship turns.
    // Its small parts' simpler forms count too. Then the parts that keep still are baked into one mesh.
    static GameObject WithReach(GameObject go)
    {
        // The order matters: the detail component collects the parts first, the reach is then the
        // widest result of Reach over the forms it tries, and baking comes last because it changes
        // the parts being measured.
        var ship = go.GetComponent<GalaxyShip>()!;
        ship.detail = ship.display!.AddComponent<GalaxyShipDetail>();
        ship.detail.Collect();
        ship.reach = ship.detail.Widest(() => Reach(go)) * 1.05f;
        ship.detail.Bake();
        return go;
    }

    /// <summary>
    /// Takes the farthest corner of each renderer's box from the origin, which can overshoot a
    /// round part but does not fall short. A box from -0.3 to 0.1 across and -0.4 to 0.2 up gives x
    /// 0.3, y 0.4 and a reach of 0.5.
    /// </summary>
    static float Reach(GameObject go)
    {
        float reach = 0f;
        // Inactive children are included because Root has switched Display off; without the flag
        // the reach would come out as 0.
        foreach (var r in go.GetComponentsInChildren<Renderer>(true))
        {
            var b = r.bounds;
            float x = MathF.Max(MathF.Abs(b.xMin), MathF.Abs(b.xMax)), y = MathF.Max(MathF.Abs(b.yMin), MathF.Abs(b.yMax));
            reach = MathF.Max(reach, MathF.Sqrt(x * x + y * y));
        }
        return reach;
    }

    static ShapeRenderer Shape(Transform parent, string name, ShapeKind kind, Color color, int order, Vector2 at)
    {
        var child = GameObject.NewChild(name, parent);
        child.transform.localPosition = new Vector3(at.X, at.Y, 0f);
        var s = child.AddComponent<ShapeRenderer>();
        s.kind = kind;
        s.color = color;
        s.sortingOrder = sortBase + order;
        return s;
    }

    static ShapeRenderer Polygon(Transform parent, string name, Color color, int order, params Vector2[] points)
    {
        // The points are in Display's space, as the shape itself sits at zero.
        var s = Shape(parent, name, ShapeKind.Polygon, color, order, Vector2.Zero);
        s.points.AddRange(points);
        return s;
    }

    static void Pips(Transform parent, int level, Color color, float y)
    {
        float step = 0.11f;
        // Centres the row on the hull: three pips start at -0.11 and stand at -0.11, 0 and 0.11.
        float x0 = -(level - 1) * step / 2f;
        for (int i = 0; i < level; i++)
        {
            var pip = Shape(parent, "Pip", ShapeKind.Disc, color, 6, new Vector2(x0 + i * step, y));
            pip.radius = 0.035f;
        }
    }

    static void Engine(Transform parent, float x, float y, float r)
    {
        var glow = Shape(parent, "Engine", ShapeKind.Disc, engineGlow, 0, new Vector2(x, y));
        glow.radius = r;
        glow.radiusY = r * 1.6f;
    }

    public static GameObject BuildColony(int level)
    {
        var (go, _, d) = Root("Ship Colony " + level, 0.16f + 0.025f * level);
        Engine(d, 0f, -0.62f, 0.12f + 0.01f * level);
        Polygon(d, "Hull", colonyHull, 2,
            new(0f, 0.75f), new(0.16f, 0.35f), new(0.18f, -0.45f), new(0.3f, -0.62f),
            new(-0.3f, -0.62f), new(-0.18f, -0.45f), new(-0.16f, 0.35f));
        // Integer division gives 1, 1, 2, 2 and 3 rings for levels 1 to 5. They step down the hull
        // from 0.15 by 0.28, so the third sits at -0.41.
        int rings = (level + 1) / 2;
        for (int i = 0; i < rings; i++)
        {
            var ring = Shape(d, "Habitat", ShapeKind.TiltedRing, colonyAccent, 3, new Vector2(0f, 0.15f - i * 0.28f));
            ring.radius = 0.32f + 0.03f * level;
            ring.thickness = 0.07f;
            ring.tilt = 72f;
        }
        var dome = Shape(d, "Dome", ShapeKind.Disc, colonyAccent, 4, new Vector2(0f, 0.42f));
        dome.radius = 0.08f;
        // Only the top level gets the halo. Its radius of 0.95 makes it the widest part, so it
        // also widens the reach measured later.
        if (level >= 5)
        {
            var halo = Shape(d, "Halo", ShapeKind.Ring, new Color(colonyAccent.r, colonyAccent.g, colonyAccent.b, 0.45f), 1, Vector2.Zero);
            halo.radius = 0.95f;
            halo.thickness = 0.04f;
        }
        Pips(d, level, colonyAccent, -0.9f);
        return go;
    }

    public static GameObject BuildTransport(int level)
    {
        var (go, ship, d) = Root("Ship Transport " + level, 0.15f + 0.025f * level);
        Engine(d, -0.14f, -0.62f, 0.09f);
        Engine(d, 0.14f, -0.62f, 0.09f);
        var hull = Polygon(d, "Hull", new Color(0.5f, 0.5f, 0.5f, 1f), 2,
            new(-0.22f, 0.45f), new(0f, 0.62f), new(0.22f, 0.45f), new(0.26f, -0.58f), new(-0.26f, -0.58f));
        for (int i = 0; i < level; i++)
        {
            // Rows go down from 0.3 in steps of 0.2, leaving 0.05 between pods 0.15 tall; the
            // fifth row sits at -0.5, still beside the hull, which ends at -0.58.
            float y = 0.3f - i * 0.2f;
            foreach (float side in new[] { -1f, 1f })
            {
                var pod = Shape(d, "Pod", ShapeKind.Rectangle, transportAccent, 3, new Vector2(side * 0.33f, y));
                pod.size = new Vector2(0.13f, 0.15f);
                pod.cornerRadius = 0.03f;
            }
        }
        var bridge = Shape(d, "Bridge", ShapeKind.Rectangle, new Color(0.2f, 0.24f, 0.3f, 1f), 4, new Vector2(0f, 0.4f));
        bridge.size = new Vector2(0.2f, 0.08f);
        var gaugeBack = Shape(d, "Gauge", ShapeKind.Rectangle, new Color(0.5f, 0.5f, 0.5f, 1f), 3, new Vector2(0.62f, -0.05f));
        gaugeBack.size = new Vector2(0.12f, 0.9f);
        // Shares its centre with the gauge back and starts at half its height, one order higher so
        // that it is drawn on top.
        var gaugeFillBar = Shape(d, "Gauge Fill", ShapeKind.Rectangle, gaugeFill, 4, new Vector2(0.62f, -0.05f));
        gaugeFillBar.size = new Vector2(0.07f, 0.45f);
        // The display component gets direct references to the gauge parts and the hull, so
        // renaming the shapes does not break it, but leaving one unassigned might.
        var cargo = d.gameObject.AddComponent<TransportShipDisplay>();
        cargo.background = gaugeBack;
        cargo.fillBar = gaugeFillBar;
        cargo.shipRenderer = hull;
        cargo.fillColor = gaugeFill;
        ship.transportShipDisplay = cargo;
        Pips(d, level, transportAccent, -0.85f);
        return go;
    }
}
