using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Galaxy.Tests;

public class ShipDetailTests
{
    // Every ship level in view at a zoom; the template parts alongside each ship's parts, by place.
    static (World world, Camera cam, List<(GalaxyShip ship, ShapeRenderer[] made)> ships) Fleet()
    {
        var world = new World();
        GalaxyShipTemplates.Register();
        world.screenWidth = 540;
        world.screenHeight = 960;
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        var ships = new List<(GalaxyShip, ShapeRenderer[])>();
        int n = 0;
        foreach (var (_, path) in GalaxyShipData.shipTemplatePaths)
        {
            var template = Assets.Load<GameObject>(path)!;
            var ship = EngineObject.Instantiate(template, null, false).GetComponent<GalaxyShip>()!;
            ship.transform.position = new Vector3(-0.4f + n % 5 * 0.2f, n < 5 ? 0.3f : -0.3f, 0f);
            ship.display!.SetActive(true);
            ships.Add((ship, template.GetComponent<GalaxyShip>()!.display!.GetComponentsInChildren<ShapeRenderer>(true)));
            n++;
        }
        return (world, cam, ships);
    }

    static float Area(in ShapeData s)
    {
        if (s.kind == ShapeKind.Disc) return MathF.PI * s.radius * s.radiusY;
        return s.sides * 0.5f * MathF.Sin(2f * MathF.PI / s.sides) * s.radius * s.radiusY;
    }

    [Fact]
    public void SmallPartsAreDrawnSimplerExactlyWhileTheyAreTooSmallOnScreenToShowIt()
    {
        var (world, cam, ships) = Fleet();
        using var _ = world;
        var parts = new Dictionary<Renderer, ShapeRenderer>();
        foreach (var (ship, made) in ships)
        {
            var own = ship.display!.GetComponentsInChildren<ShapeRenderer>(true);
            Assert.Equal(made.Length, own.Length);
            for (int i = 0; i < own.Length; i++) parts[own[i]] = made[i];
        }
        int simpler = 0, asMade = 0;
        // From a ship filling the view to one a few pixels long, and back.
        foreach (float ortho in new[] { 0.9f, 1.5f, 2f, 3f, 5f, 8f, 12f, 20f, 60f, 5f, 0.9f })
        {
            cam.orthographicSize = ortho;
            world.Step(1f / 60f);
            var list = RenderSystem.Of(world).drawList;
            var toScreen = list.Views[0].worldToScreen;
            int drawn = 0;
            foreach (ref readonly var c in list.Submitted)
            {
                if (c.source is not ShapeRenderer part || !parts.TryGetValue(part, out var made)) continue;
                drawn++;
                ref readonly var s = ref list.ShapeOf(c);
                var m = made.ToShapeData();
                float px = Tessellator.DetailScale(c.matrix * toScreen, 1f);
                bool small = made.kind switch
                {
                    ShapeKind.Disc => MathF.Max(m.radius, m.radiusY) * px < GalaxyShipDetail.OctagonPixels,
                    ShapeKind.Rectangle => made.cornerRadius * px < GalaxyShipDetail.CornerPixels,
                    _ => false,
                };
                if (made.kind is not (ShapeKind.Disc or ShapeKind.Rectangle)) continue;
                if (!small)
                {
                    Assert.True(m.Equals(s), $"{part.gameObject.name} at {ortho}: {s.kind} {s.radius} {s.cornerRadius} px {px}");
                    asMade++;
                    continue;
                }
                simpler++;
                if (made.kind == ShapeKind.Rectangle)
                {
                    Assert.Equal(m with { cornerRadius = 0f }, s);
                    continue;
                }
                // A polygon holding the disc's colour: the same area, its corners within a pixel of the disc's edge.
                Assert.Equal(ShapeKind.RegularPolygon, s.kind);
                Assert.Equal(Area(m), Area(s), Area(m) * 1e-4f);
                Assert.Equal(m.radiusY / m.radius, s.radiusY / s.radius, 1e-4f);
                Assert.InRange((s.radius - m.radius) * px, 0f, 1f);
                Assert.Equal(s.sides, MathF.Max(m.radius, m.radiusY) * px < GalaxyShipDetail.HexagonPixels ? 6 : 8);
            }
            Assert.True(drawn > 0);
        }
        Assert.True(simpler > 0 && asMade > 0);
        // Zoomed in again, every part is as made; and the copies' changes reached no template.
        foreach (var (ship, made) in ships)
        {
            var own = ship.display!.GetComponentsInChildren<ShapeRenderer>(true);
            for (int i = 0; i < own.Length; i++)
                Assert.Equal((made[i].kind, made[i].radius, made[i].radiusY, made[i].cornerRadius, made[i].sides, made[i].angleStart),
                    (own[i].kind, own[i].radius, own[i].radiusY, own[i].cornerRadius, own[i].sides, own[i].angleStart));
            Assert.DoesNotContain(made, p => p.kind == ShapeKind.RegularPolygon || (p.gameObject.name == "Pod" && p.cornerRadius == 0f));
        }
    }
}
