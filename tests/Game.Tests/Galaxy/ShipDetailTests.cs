/*
 * Checks that a ship drawn as one mesh looks the same as a ship built from separate shape
 * renderers, and that drawing settled or newly arriving ships allocates nothing. Fleet makes the
 * pairs. Shape puts the separate parts into the form that GalaxyShipDetail.FormOf gives for the
 * zoom, and Triangles turns the draw list of a stepped world into plain triangles to compare. The
 * remaining tests check FormOf on its own, a whole fleet arriving in one frame, and a fade through
 * a ColorFader on the parent.
 */
using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Galaxy.Tests;

public class ShipDetailTests
{
    static readonly Color route = new(0.2f, 0.6f, 0.9f, 1f);

    // Every ship level twice at the same place, turned: as the game makes it (one mesh), and built with its parts as
    // renderers, each part in the form the level of detail gives it.
    static (World world, Camera cam, List<(GalaxyShip ship, GalaxyShip parts)> pairs) Fleet()
    {
        // The objects created below name no world, so the world has to exist first. The caller
        // disposes it.
        var world = new World();
        GalaxyShipTemplates.Register();
        world.screenWidth = 540;
        world.screenHeight = 960;
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        var pairs = new List<(GalaxyShip, GalaxyShip)>();
        int n = 0;
        foreach (var (id, path) in GalaxyShipData.shipTemplatePaths)
        {
            // Ids from Transport1 upwards are transports and lower ones colony ships, each kind
            // numbered in a row. The added 1 makes levels start at 1, so Colony1 + 2 gives level
            // 3.
            int level = id >= GalaxyBuildingId.Transport1 ? id - GalaxyBuildingId.Transport1 + 1 : id - GalaxyBuildingId.Colony1 + 1;
            var made = id >= GalaxyBuildingId.Transport1 ? GalaxyShipTemplates.BuildTransport(level) : GalaxyShipTemplates.BuildColony(level);
            // Reads the captured n, so both ships of a pair land on the same spot at the same
            // angle, because n rises only after both calls. For n = 7 that is x = 0, y = -0.3 and
            // 305 degrees.
            GalaxyShip Place(GameObject template)
            {
                var ship = EngineObject.Instantiate(template, null, false).GetComponent<GalaxyShip>()!;
                ship.transform.position = new Vector3(-0.4f + n % 5 * 0.2f, n < 5 ? 0.3f : -0.3f, 0f);
                ship.transform.angle = 25f + 40f * n;
                ship.display!.SetActive(true);
                // Only transports have a gauge. Both ships of the pair get the same colour and
                // fill, or their triangles would differ for a reason that has nothing to do with
                // the mesh.
                if (ship.transportShipDisplay is { } gauge) { gauge.color = route; gauge.fillAmt = 0.3f; }
                return ship;
            }
            pairs.Add((Place(Assets.Load<GameObject>(path)!), Place(made)));
            n++;
        }
        return (world, cam, pairs);
    }

    /// <summary>
    /// Gives each part the form for this zoom, where pixelsPerUnit is measured in the display's own
    /// scaled space. It starts from the values kept by Made and not from the renderer's present
    /// ones, so a part that was simplified far out gets its full form back on zooming in. Colours
    /// are left alone.
    /// </summary>
    static void Shape(GalaxyShip parts, float pixelsPerUnit)
    {
        foreach (var r in parts.display!.GetComponentsInChildren<ShapeRenderer>(true))
        {
            if (r.gameObject.name == "Gauge Fill") continue;
            var s = GalaxyShipDetail.FormOf(Made(r), pixelsPerUnit);
            (r.kind, r.radius, r.radiusY, r.sides, r.angleStart, r.cornerRadius) = (s.kind, s.radius, s.radiusY, s.sides, s.angleStart, s.cornerRadius);
        }
    }

    // The template's values, kept on the first visit.
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<ShapeRenderer, object> made = new();
    /// <summary>
    /// The factory runs only when the renderer has no entry yet, so the first call must come before
    /// anything overwrites the renderer. Shape keeps to this by calling Made before it assigns. The
    /// struct is boxed because the table holds only reference types.
    /// </summary>
    static ShapeData Made(ShapeRenderer r) => (ShapeData)made.GetValue(r, static r => r.ToShapeData());

    /// <summary>
    /// Lists the corners of the chosen sources' triangles in draw order. Going through the indices
    /// gives three entries a triangle however the vertices are shared, so one mesh and many small
    /// shapes can be compared entry by entry.
    /// </summary>
    static List<(Vector2 p, Color c)> Triangles(DrawList list, Func<object?, bool> of, float ppu)
    {
        var all = new List<(Vector2, Color)>();
        var b = new MeshBuilder();
        foreach (int i in list.DrawOrder)
        {
            ref readonly var c = ref list.Submitted[i];
            // The gauge's fill is drawn by the same renderer either way.
            if (!of(c.source) || c.source is Renderer { gameObject.name: "Gauge Fill" }) continue;
            // The builder is reused for each command. Without the clear, triangles of earlier
            // commands would be added again.
            b.Clear();
            Tessellator.Tessellate(c, list, b, ppu);
            var v = b.Vertices;
            foreach (int k in b.Indices) all.Add((v[k].position, v[k].color));
        }
        return all;
    }

    [Fact]
    public void AShipAsOneMeshDrawsTheTrianglesAndColoursItsPartsDrewAtEveryZoom()
    {
        // The list of zooms ends by coming back in, so forms must be regained as well as given up.
        var (world, cam, pairs) = Fleet();
        using var _ = world;
        var render = RenderSystem.Of(world);
        bool simpler = false;
        // From a ship filling the view to one a few pixels long, and back.
        foreach (float ortho in new[] { 1.2f, 1.5f, 2f, 3f, 5f, 8f, 12f, 20f, 60f, 5f, 1.2f })
        {
            cam.orthographicSize = ortho;
            // The orthographic size is half the view's height: 960 / (2 * 1.2) is 400 pixels a
            // unit, and at size 60 it is 8.
            float ppu = world.screenHeight / (2f * ortho);
            // The parts are shaped before the step, since the step fills the draw list read below.
            // Multiplying by the display's scale turns pixels per world unit into pixels per unit
            // of the part.
            foreach (var (ship, parts) in pairs) Shape(parts, ppu * parts.display!.transform.lossyScale.X);
            world.Step(1f / 60f);
            var list = render.drawList;
            foreach (var (ship, parts) in pairs)
            {
                var own = ship.display!.GetComponentsInChildren<Renderer>().Cast<object?>().ToHashSet();
                var theirs = parts.display!.GetComponentsInChildren<Renderer>().Cast<object?>().ToHashSet();
                var mesh = Triangles(list, own.Contains, ppu);
                var want = Triangles(list, theirs.Contains, ppu);
                // The counts are compared first, so the loop below can't run past the end of the
                // mesh's list, and a failure names each part's kind.
                Assert.True(want.Count == mesh.Count, $"{ship.name} at {ortho}: {mesh.Count} not {want.Count}; theirs {string.Join(",", parts.display!.GetComponentsInChildren<ShapeRenderer>().Select(r => r.name + ":" + r.kind + ":" + r.enabled))}");
                for (int i = 0; i < want.Count; i++)
                {
                    // Colours must match exactly and in the same order, while positions may differ
                    // by a tiny rounding error.
                    Assert.Equal(want[i].c, mesh[i].c);
                    Assert.True(Vector2.Distance(want[i].p, mesh[i].p) < 1e-5f, $"{ship.name} at {ortho}: vertex {i} {mesh[i].p} not {want[i].p}");
                }
                simpler |= parts.display.GetComponentsInChildren<ShapeRenderer>().Any(r => r.kind == ShapeKind.RegularPolygon);
                // One draw for the parts that keep still; a transport's gauge fill besides.
                Assert.Equal(ship.transportShipDisplay != null ? 2 : 1, list.Submitted.ToArray().Count(c => own.Contains(c.source)));
            }
        }
        // Without this the test would also pass if no part had ever taken a simpler form.
        Assert.True(simpler);

        // Settled, a frame makes nothing.
        world.Step(1f / 60f);
        long before = ThreadAllocations.Start();
        for (int i = 0; i < 5; i++) world.Step(1f / 60f);
        Assert.Equal(0, ThreadAllocations.Since(before));
    }

    /// <summary>
    /// Sets up a fleet that has been seen before, sends most of it away, and measures only the
    /// frame in which it all returns.
    /// </summary>
    [Fact]
    public void AFleetComingIntoViewAtOnceMakesNothingInThatFrame()
    {
        using var world = new World();
        GalaxyShipTemplates.Register();
        world.screenWidth = 540;
        world.screenHeight = 960;
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.orthographicSize = 2f;
        // 31 ships of each level.
        var fleet = new List<GalaxyShip>();
        int n = 0;
        foreach (var (_, path) in GalaxyShipData.shipTemplatePaths)
            for (int i = 0; i < 31; i++, n++)
            {
                var ship = EngineObject.Instantiate(Assets.Load<GameObject>(path)!, null, false).GetComponent<GalaxyShip>()!;
                fleet.Add(ship);
            }
        // Rows of 20, with whole-number division choosing the row. With ten templates the last
        // ship, i = 309, stands at x = -0.1, y = 1.5, inside a view that reaches 2 up and 1.125
        // sideways.
        void Arrive() { for (int i = 0; i < fleet.Count; i++) fleet[i].transform.position = new Vector3(i % 20 * 0.1f - 1f, i / 20 * 0.2f - 1.5f, 0f); }
        // The first ship of each template stays, since i % 31 is 0 for it, so every level is still
        // drawn while the others are away.
        void Leave() { for (int i = 0; i < fleet.Count; i++) if (i % 31 != 0) fleet[i].transform.position = new Vector3(500f + i, 0f, 0f); }
        // The whole fleet seen coming and going zoomed far out, then gone off while the view zooms in on the few left:
        // nothing but the room for their larger meshes, and their meshes in a new colour, is new when they all come back.
        cam.orthographicSize = 20f;
        foreach (var ship in fleet) ship.display!.SetActive(true);
        for (int round = 0; round < 2; round++)
        {
            Arrive();
            world.Step(1f / 60f);
            Leave();
            world.Step(1f / 60f);
        }
        cam.orthographicSize = 2f;
        // While away, the transports are put on a route of a colour no ship has shown yet.
        for (int i = 0; i < fleet.Count; i++)
            if (i % 31 != 0 && fleet[i].transportShipDisplay is { } gauge) gauge.color = route;
        // Lets the ships still in view settle at the new zoom before anything is counted.
        for (int i = 0; i < 3; i++) world.Step(1f / 60f);
        var list = RenderSystem.Of(world).drawList;
        int before = list.Count;

        // The count starts before Arrive, so moving the ships must not allocate either.
        long made = ThreadAllocations.Start();
        Arrive();
        world.Step(1f / 60f);
        Assert.Equal(0, ThreadAllocations.Since(made));
        // Proves that the frame really drew the returning ships: ten templates give 300 of them,
        // and each adds at least one draw.
        Assert.True(list.Count > before + 250);
    }

    [Fact]
    public void SmallPartsTakeSimplerFormsOfTheSameSizeOnlyWhileTooSmallToShowIt()
    {
        var pod = ShapeData.Rectangle(new Vector2(0.13f, 0.15f), 0.03f);
        var glow = ShapeData.Ellipse(0.09f, 0.144f);
        // The scales run from far too small to see up to infinity, where nothing may be
        // simplified.
        foreach (float ppu in new[] { 1f, 10f, 20f, 25f, 33.4f, 50f, 100f, float.PositiveInfinity })
        {
            var p = GalaxyShipDetail.FormOf(pod, ppu);
            // The whole value is compared, so nothing but the corner radius may change. The corner
            // is dropped once 0.03 * ppu falls below CornerPixels.
            Assert.Equal(pod with { cornerRadius = 0.03f * ppu < GalaxyShipDetail.CornerPixels ? 0f : 0.03f }, p);

            var g = GalaxyShipDetail.FormOf(glow, ppu);
            // The larger of the two radii decides the form; at 10 pixels a unit it is 1.44 pixels.
            float px = 0.144f * ppu;
            if (px >= GalaxyShipDetail.OctagonPixels) { Assert.Equal(glow, g); continue; }
            // A polygon holding the disc's colour: the same area and shape, its corners within a pixel of the disc's edge.
            Assert.Equal(ShapeKind.RegularPolygon, g.kind);
            Assert.Equal(px < GalaxyShipDetail.SquarePixels ? 4 : px < GalaxyShipDetail.HexagonPixels ? 6 : 8, g.sides);
            // A polygon of n corners covers n / 2 * sin(2π / n) * rx * ry. For four sides that is
            // 2 * rx * ry, so both radii must grow by √(π / 2), about 1.25, to cover as much as
            // the ellipse.
            float area = g.sides * 0.5f * MathF.Sin(2f * MathF.PI / g.sides) * g.radius * g.radiusY;
            Assert.Equal(MathF.PI * 0.09f * 0.144f, area, 1e-6f);
            Assert.Equal(0.144f / 0.09f, g.radiusY / g.radius, 1e-4f);
            Assert.InRange((g.radiusY - 0.144f) * ppu, 0f, 1f);
        }
        // A tilted ring comes back unchanged even at one pixel a unit.
        var other = ShapeData.TiltedRing(0.4f, 0.07f, 72f);
        Assert.Equal(other, GalaxyShipDetail.FormOf(other, 1f));
    }

    [Fact]
    public void TheRouteEditorsFadeTakesTheShipsOutAndBringsThemBackInTheirOwnColours()
    {
        var (world, cam, pairs) = Fleet();
        using var _ = world;
        var render = RenderSystem.Of(world);
        var holder = new GameObject("Ships");
        foreach (var (ship, parts) in pairs)
        {
            ship.transform.SetParent(holder.transform, true);
            // The part-built twins go, so that only the ships' own meshes are left under test.
            EngineObject.DestroyImmediate(parts.gameObject);
        }
        var fader = holder.AddComponent<ColorFader>();
        fader.useChildComponents = true;
        fader.started = false;
        fader.useRealtime = true;
        cam.orthographicSize = 1.5f;
        world.Step(1f / 16f);
        // Reads the colours from the submitted vertices, so it sees what is really drawn and not
        // what a component holds.
        Color[] Colours() => render.drawList.Submitted.ToArray().Where(c => c.kind == DrawKind.Mesh && c.source is MeshRenderer)
            .SelectMany(c => render.drawList.VerticesOf(c).ToArray()).Select(v => v.color).ToArray();
        var before = Colours();
        // Some vertices must be half transparent to begin with. Otherwise a fade that overwrote
        // alpha would pass for one that scales it, as from 0.4 to 0.2.
        Assert.Contains(before, c => c.a is > 0f and < 1f);

        fader.FadeOut(0.25f, false, true);
        // Two steps of 1/16 second are half of the 0.25 second fade.
        world.Step(1f / 16f);
        world.Step(1f / 16f);
        var half = Colours();
        Assert.Equal(before.Length, half.Length);
        for (int i = 0; i < before.Length; i++) Assert.Equal(before[i].a * 0.5f, half[i].a, 1e-5f);
        // Four more steps make 0.375 seconds, past the end of the fade, when the holder must be
        // hidden and draw no mesh.
        for (int i = 0; i < 4; i++) world.Step(1f / 16f);
        Assert.True(render.IsHidden(holder));
        Assert.Empty(Colours());

        fader.FadeIn(0.25f, false, true);
        for (int i = 0; i < 6; i++) world.Step(1f / 16f);
        // Exact equality: fading out and in again must leave no rounding behind in the colours.
        Assert.Equal(before, Colours());
    }
}
