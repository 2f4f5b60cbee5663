/*
 * Checks the triangles that shapes are cut into by asking the finished mesh for its area and for
 * the points it covers, so a different cut of the same outline can still pass. The Shape helper
 * tessellates one shape at a fixed detail. The small disc and ring tests call LocalShape with
 * sizes in pixels, because the number of sides depends on them, and also read the vertex order.
 * The last test goes the whole way from a ShapeRenderer through a world step and a draw command to
 * the mesh.
 */
using System.Numerics;

namespace SevenAges.Engine.Tests.Rendering;

public class TessellatorTests
{
    /// <summary>
    /// Each call fills a new mesh, so area and coverage belong to one shape alone. At 100 pixels a
    /// unit a radius of 1 is 100 pixels, well beyond the sizes cut with few sides. Only polygons
    /// and polylines need pts here.
    /// </summary>
    static MeshBuilder Shape(in ShapeData s, ReadOnlySpan<Vector2> pts = default, Matrix3x2? m = null)
    {
        var mesh = new MeshBuilder();
        Tessellator.Shape(s, m ?? Matrix3x2.Identity, Color.white, pts, mesh, 100f);
        return mesh;
    }

    static Vector2 Polar(float r, float deg) => new(r * MathF.Cos(deg * MathF.PI / 180f), r * MathF.Sin(deg * MathF.PI / 180f));

    [Fact]
    public void DiscCoversItsCentreAndNothingOutside()
    {
        var m = Shape(ShapeData.Disc(1f), m: Matrix3x2.CreateTranslation(5, 5));
        Assert.True(m.Covers(new Vector2(5, 5)));
        Assert.True(m.Covers(new Vector2(5.97f, 5)));
        Assert.False(m.Covers(new Vector2(6.05f, 5)));
        // Compared to one decimal, since a shape with straight sides only approximates pi.
        Assert.Equal(MathF.PI, m.Area(), 1);
    }

    [Fact]
    public void ASmallDiscTakesOnlyTheSidesItsPixelsShowAndCoversAsMuchAsWhenCutInTwelve()
    {
        // Radii in pixels (a unit is 100), from under a pixel to past where its length asks for more than twelve sides;
        // an ellipse is decided by its larger radius.
        foreach (float px in new[] { 0.3f, 0.9f, 1.6f, 2.4f, 3.1f, 4.5f, 6.2f, 7.3f, 9f, 15.5f })
            foreach (float stretch in new[] { 1f, 1.6f })
            {
                // Stretch is never below 1, so ry is the larger radius and big is its length in
                // pixels: 6.2 px stretched by 1.6 gives 9.92.
                float rx = px / 100f, ry = rx * stretch, big = px * stretch;
                var m = new MeshBuilder();
                Tessellator.LocalShape(ShapeData.Ellipse(rx, ry), 100f, Color.white, default, m);
                var v = m.Vertices;
                int segments = Tessellator.Segments(big, 360f);
                // The triangle count tells the two fans apart: 16 sides make 14 triangles from a
                // corner but 16 from the centre.
                if (segments > 12)
                {
                    // Fanned from a corner, or from its centre once large.
                    Assert.Equal(big <= Tessellator.CornerFanPixels ? segments - 2 : segments, m.Indices.Length / 3);
                    continue;
                }
                if (big < 6f) Assert.True(v.Length < 12, $"{big} px: {v.Length} sides");
                Assert.True(v.Length >= 4);
                // As much colour as the twelve-sided cut (3 r^2 for a circle), so a small star keeps its brightness.
                Assert.Equal(3f * rx * ry, m.Area(), 3f * rx * ry * 1e-4f);
                // Each corner and each side's middle within a quarter pixel of the curve, in the circle's own measure.
                for (int i = 0; i < v.Length; i++)
                {
                    var a = v[i].position; var b = v[(i + 1) % v.Length].position;
                    foreach (var p in new[] { a, (a + b) * 0.5f })
                    {
                        // Dividing by the radii turns the ellipse into a unit circle, so length
                        // minus 1 is the relative error and big turns it into pixels: 1.02 at 9 px
                        // is 0.18 px outside. The corner is a side's farthest point out and the
                        // middle its deepest point in, so these two bound the whole side.
                        float off = (new Vector2(p.X / rx, p.Y / ry).Length() - 1f) * big;
                        Assert.True(MathF.Abs(off) <= Tessellator.discSagPixels + 1e-3f, $"{big} px: {off} px off the curve");
                    }
                }
            }
    }

    [Fact]
    public void ASmallRingTakesTheSidesOfItsOuterEdgeAndTheCacheKeepsItByThem()
    {
        // A ring a zoom grows from under a pixel to past where its length asks for more than twelve sides, as a whole ring,
        // a tilted one and a whole arc: the outer edge decides, the band covers as much as cut in twelve, and two details
        // the cache keeps as one (the same key) cut the same triangles.
        var shapes = new[] { ShapeData.Ring(0.05f, 0.012f), ShapeData.TiltedRing(0.05f, 0.012f, 60f), ShapeData.Arc(0.05f, 0.012f, 30f, 390f) };
        foreach (var s in shapes)
        {
            var byKey = new Dictionary<int, Vector2[]>();
            // Set once a cut with under twelve sides is seen. Without the check after the loop,
            // the test could pass with twelve sides at every small size.
            bool fewer = false;
            // Steps of 1.3 percent are fine enough for neighbouring details to share a key. The
            // outer radius of 0.056 grows from 0.56 px to about 22 px.
            for (float ppu = 10f; ppu < 400f; ppu *= 1.013f)
            {
                var m = new MeshBuilder();
                Tessellator.LocalShape(s, ppu, Color.white, default, m);
                var v = m.Vertices.ToArray().Select(x => x.position).ToArray();
                if (s.kind != ShapeKind.TiltedRing)
                {
                    int key = Tessellator.DetailKey(s, ppu);
                    // The first cut seen for a key is the reference. If a later one differed, a
                    // cached mesh would be wrong for some of the details that share its key.
                    if (byKey.TryGetValue(key, out var seen)) Assert.Equal(seen, v);
                    else byKey.Add(key, v);
                }
                // The radius runs along the middle of the band, so the outer edge lies half the
                // thickness, 0.006, further out.
                float outer = (0.05f + 0.006f) * ppu;
                // Vertices come in pairs, outer then inner, and the closing pair repeats the
                // first: 8 sides have 18 vertices, and 18 / 2 - 1 = 8.
                int sides = v.Length / 2 - 1;
                if (Tessellator.Segments(outer, 360f) > 12) continue;
                fewer |= sides < 12;
                Assert.Equal(Tessellator.DiscSides(outer, 12), sides);
                // Every outer corner and side's middle within a quarter pixel of the outer circle (twelve sides are
                // cut as before).
                float ry = s.kind == ShapeKind.TiltedRing ? MathF.Cos(60f * MathF.PI / 180f) : 1f;
                for (int i = 0; i < sides && sides < 12; i++)
                {
                    Vector2 a = v[2 * i], b = v[2 * i + 2];
                    foreach (var p in new[] { a, (a + b) * 0.5f })
                    {
                        // Dividing y by ry undoes the tilt, so a tilted ring is measured against
                        // the same circle as a flat one.
                        float off = (new Vector2(p.X, p.Y / ry).Length() / 0.056f - 1f) * outer;
                        Assert.True(MathF.Abs(off) <= Tessellator.discSagPixels + 1e-3f, $"{s.kind} at {ppu}: {off} px off the curve");
                    }
                }
                // Twelve sides cover 12 * 1/2 * sin 30 = 3 times the squared radius. The band is
                // the outer cut less the inner one, 3 * 0.0012 = 0.0036, and the 60 degree tilt
                // halves it.
                float area = 3f * (0.056f * 0.056f - 0.044f * 0.044f) * ry;
                Assert.Equal(area, m.Area(), area * 1e-3f);
            }
            Assert.True(fewer, s.kind.ToString());
        }
    }

    [Fact]
    public void RingAndArcLeaveTheMiddleAndTheRestOpen()
    {
        // Thickness is centred on the radius, so the band runs from 0.9 to 1.1.
        var ring = Shape(ShapeData.Ring(1f, 0.2f));
        Assert.False(ring.Covers(Vector2.Zero));
        Assert.True(ring.Covers(Polar(1f, 37)));
        Assert.False(ring.Covers(Polar(1.15f, 37)));

        var arc = Shape(ShapeData.Arc(1f, 0.2f, 0, 90));
        Assert.True(arc.Covers(Polar(1f, 45)));
        Assert.False(arc.Covers(Polar(1f, 135)));

        var pie = Shape(ShapeData.Pie(1f, 90, 180));
        Assert.True(pie.Covers(Polar(0.5f, 135)));
        Assert.False(pie.Covers(Polar(0.5f, 45)));
    }

    /// <summary>
    /// Counts the steps from gap to dash, every half degree. The last sample is back at the start,
    /// so a dash lying across angle 0 counts once. An unbroken ring has no such step and returns 1,
    /// an empty one 0. Dashes or gaps under half a degree could be missed.
    /// </summary>
    static int Dashes(MeshBuilder m, float radius)
    {
        // count covered runs going once round the circle
        int runs = 0; bool prev = m.Covers(Polar(radius, 0)), first = prev;
        for (int i = 1; i <= 720; i++)
        {
            bool now = m.Covers(Polar(radius, i * 0.5f));
            if (now && !prev) runs++;
            prev = now;
        }
        return runs == 0 && first ? 1 : runs;
    }

    [Theory]
    [InlineData(8, 0.5f, 0f)]
    [InlineData(12, 0.3f, 0.25f)]
    [InlineData(3, 0.8f, 0.5f)]
    public void DashedRingHasOneDashPerCount(int count, float share, float offset)
    {
        var m = Shape(ShapeData.DashedRing(1f, 0.1f, count, share, offset));
        Assert.Equal(count, Dashes(m, 1f));
        // Circumference times thickness times the drawn share: a share of 0.5 gives about 0.314.
        // Neither the count nor the offset changes the area.
        float expected = 2 * MathF.PI * 1f * 0.1f * share;
        Assert.Equal(expected, m.Area(), 2);
    }

    [Fact]
    public void DashOffsetTurnsTheDashes()
    {
        var none = Shape(ShapeData.DashedRing(1f, 0.1f, 4, 0.5f, 0f));
        var half = Shape(ShapeData.DashedRing(1f, 0.1f, 4, 0.5f, 0.5f));
        // 4 dashes of 45 degrees: at 20 degrees the first is drawn; a half-period offset moves it to 45..90
        Assert.True(none.Covers(Polar(1f, 20)));
        Assert.False(half.Covers(Polar(1f, 20)));
        Assert.True(half.Covers(Polar(1f, 60)));
    }

    [Fact]
    public void LineHasItsThicknessAndDashesLeaveGaps()
    {
        // Half the thickness is 0.2, so the edge lies between the two y values tried. The ends are
        // flat at x 0 and 10, which makes the area 10 * 0.4 = 4.
        var line = Shape(ShapeData.Line(new Vector2(0, 0), new Vector2(10, 0), 0.4f));
        Assert.True(line.Covers(new Vector2(5, 0.19f)));
        Assert.False(line.Covers(new Vector2(5, 0.21f)));
        Assert.False(line.Covers(new Vector2(10.1f, 0)));
        Assert.Equal(4f, line.Area(), 3);

        var d = ShapeData.Line(new Vector2(0, 0), new Vector2(10, 0), 0.4f);
        // Five dashes over 10 units repeat every 2, and a size of 0.5 draws the first half of
        // each: 0 to 1, then 2 to 3. That leaves half the area of the solid line.
        d.dashCount = 5; d.dashSize = 0.5f;
        var dashed = Shape(d);
        Assert.True(dashed.Covers(new Vector2(0.5f, 0)));
        Assert.False(dashed.Covers(new Vector2(1.5f, 0)));
        Assert.True(dashed.Covers(new Vector2(2.5f, 0)));
        Assert.Equal(2f, dashed.Area(), 3);
    }

    [Fact]
    public void PolygonFillsConcaveShapesInEitherWinding()
    {
        // An L: a 2 by 2 square less its upper right unit, so the area is 3 and (1.5, 1.5) lies in
        // the notch. Reversing the points turns the winding clockwise.
        Vector2[] l = { new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2) };
        foreach (var pts in new[] { l, l.Reverse().ToArray() })
        {
            var m = Shape(new ShapeData { kind = ShapeKind.Polygon }, pts);
            Assert.Equal(3f, m.Area(), 4);
            Assert.True(m.Covers(new Vector2(0.5f, 1.5f)));
            Assert.False(m.Covers(new Vector2(1.5f, 1.5f)));
        }
    }

    [Fact]
    public void PolylineStrokesEverySegmentAndClosesWhenAsked()
    {
        // Left open, the four points give three strokes and no left side, and the middle stays
        // unfilled. Closing adds the stroke from (0, 4) back to (0, 0).
        Vector2[] sq = { new(0, 0), new(4, 0), new(4, 4), new(0, 4) };
        var open = Shape(new ShapeData { kind = ShapeKind.Polyline, thickness = 0.2f }, sq);
        Assert.True(open.Covers(new Vector2(4, 2)));
        Assert.False(open.Covers(new Vector2(0, 2)));
        Assert.False(open.Covers(new Vector2(2, 2)));
        var closed = Shape(new ShapeData { kind = ShapeKind.Polyline, thickness = 0.2f, closed = true }, sq);
        Assert.True(closed.Covers(new Vector2(0, 2)));
        Assert.True(closed.Covers(new Vector2(0.05f, 0.05f)));
    }

    [Fact]
    public void RoundedRectangleCutsItsCornersAndOutlineIsHollow()
    {
        var filled = Shape(ShapeData.Rectangle(new Vector2(4, 2), cornerRadius: 0.5f));
        Assert.True(filled.Covers(Vector2.Zero));
        Assert.True(filled.Covers(new Vector2(1.95f, 0)));
        Assert.False(filled.Covers(new Vector2(1.97f, 0.97f)));
        // Each corner loses its 0.5 square less a quarter disc; the four together lose (4 - pi) *
        // 0.25, about 0.215.
        Assert.Equal(8f - (4 - MathF.PI) * 0.25f, filled.Area(), 0.01f);

        // The outline straddles the edge by 0.1 each way, and its corners stay square, so (2.09,
        // 1.09) is still covered.
        var outline = Shape(ShapeData.Rectangle(new Vector2(4, 2), 0f, 0.2f));
        Assert.False(outline.Covers(Vector2.Zero));
        Assert.True(outline.Covers(new Vector2(2, 0)));
        Assert.True(outline.Covers(new Vector2(2.09f, 1.09f)));
    }

    [Fact]
    public void RegularPolygonQuadAndTiltedRing()
    {
        var hex = Shape(ShapeData.RegularPolygon(1f, 6, 0));
        // Six equilateral triangles of side 1, each sqrt(3) / 4.
        Assert.Equal(3 * MathF.Sqrt(3) / 2, hex.Area(), 4);

        var quad = Shape(ShapeData.Quad(new Vector2(2, 2), Color.red, Color.green, Color.blue, Color.white));
        var v = quad.Vertices;
        // Colours follow the corners in vertex order, starting at the lower left.
        Assert.Equal(Color.red, v[0].color);
        Assert.Equal(new Vector2(-1, -1), v[0].position);
        Assert.Equal(Color.blue, v[2].color);

        // The tilt scales y by cos 60 = 0.5 and leaves x alone, so the top of the ring comes down
        // to 0.5.
        var tilted = Shape(ShapeData.TiltedRing(1f, 0.1f, 60f));
        Assert.True(tilted.Covers(new Vector2(1f, 0)));
        Assert.True(tilted.Covers(new Vector2(0, 0.5f)));
        Assert.False(tilted.Covers(new Vector2(0, 0.9f)));
    }

    [Fact]
    public void AGradientRingFadesFromItsInnerToItsOuterEdge()
    {
        var s = ShapeData.Ring(1f, 0.2f);
        s.gradient = true;
        s.color0 = Color.red;
        s.color1 = Color.clear;
        var mesh = Shape(s);
        // Vertices lie only on the two edges, at 0.9 and 1.1, so a length of 1 separates inner
        // from outer.
        Assert.All(mesh.Vertices.ToArray(), v =>
            Assert.Equal(v.position.Length() < 1f ? Color.red : Color.clear, v.color));
        var plain = Shape(ShapeData.Ring(1f, 0.2f));
        Assert.All(plain.Vertices.ToArray(), v => Assert.Equal(Color.white, v.color));
    }

    [Fact]
    public void ShapeRendererCommandTessellatesInWorldSpace()
    {
        using var world = new World();
        var go = new GameObject("ring");
        go.transform.position = new Vector3(3, 4, 0);
        go.transform.localScale = new Vector3(2, 2, 1);
        var s = go.AddComponent<ShapeRenderer>();
        s.kind = ShapeKind.Disc; s.radius = 1f; s.color = Color.green;
        // The step runs the render pass that fills the draw list read below.
        world.Step();
        var list = RenderSystem.Of(world).drawList;
        var c = list.Commands[0];
        Assert.Equal(DrawKind.Shape, c.kind);
        Assert.Equal(ShapeKind.Disc, list.ShapeOf(c).kind);
        var mesh = new MeshBuilder();
        Tessellator.Tessellate(c, list, mesh);
        Assert.True(mesh.Covers(new Vector2(4.9f, 4)));
        Assert.False(mesh.Covers(new Vector2(5.1f, 4)));
        Assert.Equal(Color.green, mesh.Vertices[0].color);
        // Scale 2 makes the radius 2 around (3, 4), so the box starts at (1, 2) and is 4 wide and
        // high.
        Assert.Equal(new Rect(1, 2, 4, 4), s.bounds);
        s.kind = ShapeKind.Rectangle; s.size = new Vector2(1, 2);
        // ToShapeData is cut here without the object's transform, so the shape's centre is at zero
        // and not at (3, 4).
        Assert.True(Shape(s.ToShapeData()).Covers(Vector2.Zero)); // filled unless asked for an outline
        s.outline = true;
        Assert.False(Shape(s.ToShapeData()).Covers(Vector2.Zero));
        s.kind = ShapeKind.Line; s.pointA = new Vector2(-1, 0); s.pointB = new Vector2(1, 0); s.thickness = 0.5f;
        // Bounds follow the new fields without another step. The ends land on x 1 and 5, and the
        // doubled thickness of 1 spans y 3.5 to 4.5.
        Assert.Equal(new Rect(1, 3.5f, 4, 1), s.bounds);
    }
}
