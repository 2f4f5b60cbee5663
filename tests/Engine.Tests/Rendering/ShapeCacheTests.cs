using System.Numerics;
using System.Runtime.InteropServices;

namespace SevenAges.Engine.Tests.Rendering;

// Counts what its thread allocates: a busy worker pool beside it could hand that thread work of its own.
[Collection(SevenAges.Tests.OneAtATimeCollection.Name)]
public class ShapeCacheTests
{
    static ShapeData Dashed(float offset) => ShapeData.DashedRing(3f, 0.5f, 8, 0.4f, offset);

    static ShapeData DashedLine(float size)
    {
        var s = ShapeData.Line(new Vector2(-2, 1), new Vector2(4, -3), 0.3f);
        s.dashCount = 5;
        s.dashSize = size;
        return s;
    }

    // Each frame a shape as the game changes it: moved, turned, scaled, recoloured, or its outline or detail changed.
    public static TheoryData<string, ShapeData[], Matrix3x2[]> Changes() => new()
    {
        { "disc moved, turned, zoomed", [ShapeData.Disc(2f), ShapeData.Disc(2f), ShapeData.Disc(2f), ShapeData.Disc(2.5f)],
            [Matrix3x2.CreateTranslation(10, 20), Matrix3x2.CreateTranslation(11.3f, 19.7f), Matrix3x2.CreateRotation(0.7f) * Matrix3x2.CreateTranslation(11.3f, 19.7f), Matrix3x2.CreateScale(40f)] },
        { "ellipse", [ShapeData.Ellipse(3f, 1f), ShapeData.Ellipse(1f, 3f)], [Matrix3x2.CreateScale(30f), Matrix3x2.CreateScale(30f)] },
        { "ring thickness", [ShapeData.Ring(2f, 0.2f), ShapeData.Ring(2f, 0.4f)], [Matrix3x2.CreateScale(25f), Matrix3x2.CreateScale(25f)] },
        // Zoomed a little at a time: details giving one segment count share an entry, then one more segment is cut anew.
        { "ring and arc zoomed slowly", [ShapeData.Ring(2f, 0.2f), ShapeData.Ring(2f, 0.2f), ShapeData.Ring(2f, 0.2f), ShapeData.Arc(2f, 0.3f, 10, 200), ShapeData.Arc(2f, 0.3f, 10, 200), ShapeData.Arc(2f, 0.3f, 10, 200)],
            [Matrix3x2.CreateScale(25f), Matrix3x2.CreateScale(25.07f), Matrix3x2.CreateScale(25.4f), Matrix3x2.CreateScale(25f), Matrix3x2.CreateScale(25.07f), Matrix3x2.CreateScale(25.6f)] },
        { "arc and pie angles", [ShapeData.Arc(2f, 0.3f, 10, 200), ShapeData.Arc(2f, 0.3f, 10, 250), ShapeData.Pie(2f, 30, 120), ShapeData.Pie(2f, 30, 130)],
            [Matrix3x2.CreateScale(20f), Matrix3x2.CreateScale(20f), Matrix3x2.CreateScale(20f), Matrix3x2.CreateScale(20f)] },
        { "dashes turning", [Dashed(0f), Dashed(0.25f), Dashed(0.5f)], [Matrix3x2.CreateScale(15f), Matrix3x2.CreateScale(15f), Matrix3x2.CreateScale(15f)] },
        { "tilted ring", [ShapeData.TiltedRing(2f, 0.2f, 60f), ShapeData.TiltedRing(2f, 0.2f, 70f)], [Matrix3x2.CreateScale(30f), Matrix3x2.CreateScale(30f)] },
        { "dashed line", [DashedLine(0.5f), DashedLine(0.7f)], [Matrix3x2.CreateTranslation(3, 3), Matrix3x2.CreateRotation(2f)] },
        { "polygon sides", [ShapeData.RegularPolygon(1f, 6), ShapeData.RegularPolygon(1f, 7), ShapeData.RegularPolygon(1f, 7, 0f)],
            [Matrix3x2.CreateScale(50f), Matrix3x2.CreateScale(50f), Matrix3x2.CreateScale(50f)] },
        { "rounded panel resized", [ShapeData.Rectangle(new Vector2(4, 2), 0.5f), ShapeData.Rectangle(new Vector2(4, 2.5f), 0.5f), ShapeData.Rectangle(new Vector2(4, 2.5f), 0.7f), ShapeData.Rectangle(new Vector2(4, 2.5f), 0.7f, 0.1f)],
            [Matrix3x2.CreateScale(60f), Matrix3x2.CreateScale(60f), Matrix3x2.CreateScale(60f, 30f), Matrix3x2.CreateScale(60f, 30f)] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void KeptTrianglesMappedEachFrameAreBitForBitThoseCutAnew(string change, ShapeData[] frames, Matrix3x2[] matrices)
    {
        var cache = new ShapeCache();
        var fresh = new MeshBuilder();
        for (int round = 0; round < 2; round++)
            for (int f = 0; f < frames.Length; f++)
            {
                cache.BeginFrame();
                var m = matrices[f];
                var kept = cache.Get(frames[f], Tessellator.DetailScale(m, 1f));
                Assert.NotNull(kept);
                fresh.Clear();
                Tessellator.Shape(frames[f], m, new Color(0.2f * f, 0.5f, 1f, 0.8f), default, fresh, 1f);
                Assert.True(fresh.Vertices.Length > 0, change);
                Assert.Equal(fresh.Indices.ToArray(), kept!.Indices.ToArray());
                Assert.Equal(fresh.Vertices.Length, kept.Positions.Length);
                for (int i = 0; i < kept.Positions.Length; i++)
                {
                    var p = Vector2.Transform(kept.Positions[i], m);
                    Assert.True(BitConverter.SingleToInt32Bits(p.X) == BitConverter.SingleToInt32Bits(fresh.Vertices[i].position.X)
                        && BitConverter.SingleToInt32Bits(p.Y) == BitConverter.SingleToInt32Bits(fresh.Vertices[i].position.Y),
                        $"{change}, frame {f}, vertex {i}");
                }
            }
    }

    [Fact]
    public void ShapesWithPointsOrSeveralColoursAreNotKept()
    {
        var cache = new ShapeCache();
        var ring = ShapeData.Ring(1f, 0.2f);
        ring.gradient = true;
        var line = ShapeData.Line(Vector2.Zero, Vector2.One, 0.1f);
        line.gradient = true;
        ShapeData[] shapes = [ring, line, ShapeData.Quad(Vector2.One, Color.red, Color.green, Color.blue, Color.white), ShapeData.Polyline(0.1f), ShapeData.Polygon()];
        cache.BeginFrame();
        foreach (var s in shapes) Assert.Null(cache.Get(s, 10f));
        Assert.Equal(0, cache.Count);
    }

    [Fact]
    public void AFullCacheReplacesShapesNoLongerDrawnWithoutAllocating()
    {
        var cache = new ShapeCache(capacity: 8);
        // The least of three stretches of frames once settled: the runtime may recompile a hot method in any one of
        // them, allocating a few bytes once on this thread; a full cache that makes room by allocating does so in every
        // stretch.
        long before = 0, least = long.MaxValue;
        for (int frame = 0; frame < 250; frame++)
        {
            if (frame >= 100 && frame % 50 == 0)
            {
                if (frame > 100) least = Math.Min(least, ThreadAllocations.Since(before));
                before = ThreadAllocations.Start();
            }
            cache.BeginFrame();
            // Four still shapes, and one whose radius changes every frame.
            for (int i = 0; i < 4; i++) Assert.NotNull(cache.Get(ShapeData.Disc(1f + i), 20f));
            Assert.NotNull(cache.Get(ShapeData.Disc(10f + frame * 0.01f), 20f));
        }
        least = Math.Min(least, ThreadAllocations.Since(before));
        Assert.Equal(0, least);
        Assert.True(cache.Count <= 8);

        // Two frames on, every place can be taken again; then, all taken by shapes drawn this frame, the ninth is drawn uncached.
        cache.BeginFrame();
        cache.BeginFrame();
        for (int i = 0; i < 8; i++) Assert.NotNull(cache.Get(ShapeData.Ring(1f + i, 0.1f), 20f));
        Assert.Null(cache.Get(ShapeData.Ring(20f, 0.1f), 20f));
    }

    [Fact]
    public void AShapeChangingEveryFrameSettlesToNoAllocationLongBeforeTheCacheIsFull()
    {
        var cache = new ShapeCache();
        // The least of three stretches of frames: the runtime may recompile a hot method in any one of them, and a
        // recompiled method with its profile allocates a few bytes once on this thread.
        long before = 0, least = long.MaxValue;
        for (int frame = 0; frame < 500; frame++)
        {
            // The few entries it takes turns with each grow once for the larger shape, then none again.
            if (frame >= 200 && frame % 100 == 0)
            {
                if (frame > 200) least = Math.Min(least, ThreadAllocations.Since(before));
                before = ThreadAllocations.Start();
            }
            cache.BeginFrame();
            Assert.NotNull(cache.Get(ShapeData.Disc(1f), 20f));
            Assert.NotNull(cache.Get(ShapeData.Disc(10f + frame * 0.01f), 20f));
        }
        least = Math.Min(least, ThreadAllocations.Since(before));
        Assert.Equal(0, least);
        Assert.True(cache.Count < 40);
    }

    [Fact]
    public void AShapeGrowingEveryFrameReusesItsOwnEntryOfTwoFramesAgo()
    {
        // A ring widening with the zoom: a new outline each frame, now and then needing a larger entry.
        var cache = new ShapeCache();
        int most = 0;
        for (int frame = 0; frame < 200; frame++)
        {
            cache.BeginFrame();
            Assert.NotNull(cache.Get(ShapeData.Disc(1f), 20f));
            Assert.NotNull(cache.Get(ShapeData.Ring(5f + frame * 0.2f, 0.3f), 20f));
            most = Math.Max(most, cache.Count);
        }
        // The still disc, and the ring's outlines of this frame and the last: never a trail of old ones to hand back.
        Assert.Equal(3, most);
    }

    [Fact]
    public void RingsAndArcsKeptBySegmentCountAreBitForBitTheirCutAtEveryDetail()
    {
        // Kept by their segment count, not the exact detail: whatever else a detail may decide of them must show here.
        var ellipse = ShapeData.Ring(2f, 0.4f);
        ellipse.radiusY = 0.7f;
        ShapeData[] shapes = [ShapeData.Ring(0.21f, 0.025f), ellipse, ShapeData.Arc(2f, 0.3f, 10, 200), ShapeData.Arc(0.5f, 0.1f, 300, 20)];
        var cache = new ShapeCache();
        var fresh = new MeshBuilder();
        foreach (var s in shapes)
            for (float detail = 0.5f; detail < 300f; detail *= 1.013f)
            {
                cache.BeginFrame();
                var kept = cache.Get(s, detail)!;
                fresh.Clear();
                Tessellator.LocalShape(s, detail, Color.white, default, fresh);
                Assert.Equal(fresh.Indices.ToArray(), kept.Indices.ToArray());
                var bits = MemoryMarshal.Cast<Vector2, int>(kept.Positions).ToArray();
                var freshBits = fresh.Vertices.ToArray().SelectMany(v => new[] { BitConverter.SingleToInt32Bits(v.position.X), BitConverter.SingleToInt32Bits(v.position.Y) });
                Assert.Equal(freshBits, bits);
            }
    }

    [Fact]
    public void ARingZoomedSlowlyIsCutAgainOnlyWhenItGainsASegment()
    {
        // Stage 2's markers: rings the camera's zoom grows a little every frame. Each cut anew every frame took a fresh
        // entry every frame, and the cache made more in play whenever more of them grew at once than ever before.
        var cache = new ShapeCache();
        var ring = ShapeData.Ring(0.21f, 0.025f);
        ShapeCache.Entry? last = null;
        int segments = 0, gained = 0, cutAgain = 0;
        for (int frame = 0; frame < 200; frame++)
        {
            cache.BeginFrame();
            float detail = 100f + frame * 0.1f;
            var e = cache.Get(ring, detail)!;
            if (e != last) cutAgain++;
            last = e;
            int n = Tessellator.DetailKey(ring, detail);
            if (n != segments) { gained++; segments = n; }
            Assert.Equal(2 * (n + 1), e.Positions.Length);
        }
        // 0.2225 units out at 100 to 120 pixels a unit: 35 segments to 42.
        Assert.Equal(8, gained);
        Assert.Equal(gained, cutAgain);
        Assert.True(cache.Count <= 2);
    }

    [Fact]
    public void RingsZoomedFromSmallToTheirFinestCutMakeNothingOnTheWay()
    {
        // Two rings a zoom takes from a few dozen segments to the tessellator's most, among small shapes that change
        // too: every size class the rings pass through is new to the cache, yet no frame of the zoom may allocate.
        static long Zoom(ShapeCache cache)
        {
            long before = 0;
            for (int frame = -10; frame < 300; frame++)
            {
                if (frame == 0) before = ThreadAllocations.Start();
                cache.BeginFrame();
                // Zooming from the first frame, so the frames before the count settle the rings' turns of two entries.
                float detail = 20f + (frame + 10) * 0.6f;
                for (int i = 0; i < 12; i++) Assert.NotNull(cache.Get(ShapeData.Disc(0.2f + i * 0.05f + frame * 1e-4f), 20f));
                Assert.NotNull(cache.Get(ShapeData.Ring(1.2f, 0.035f), detail * 1.5f));
                Assert.NotNull(cache.Get(ShapeData.Ring(0.55f, 0.04f), detail));
            }
            return ThreadAllocations.Since(before);
        }
        // The zoom once before, on a cache of its own, so the runtime's first calls are not counted; then the least of
        // three zooms, each on a fresh cache: the runtime may recompile a hot method in any one of them, where a cache
        // that makes entries for the zoom does so in every one.
        Zoom(new ShapeCache());
        var cache = new ShapeCache();
        long least = Zoom(cache);
        for (int i = 0; i < 2; i++) least = Math.Min(least, Zoom(new ShapeCache()));
        Assert.Equal(0, least);
        // The last frame's rings were cut at the finest.
        Assert.Equal(2 * (512 + 1), cache.Get(ShapeData.Ring(1.2f, 0.035f), (20f + 309 * 0.6f) * 1.5f)!.Positions.Length);
    }

    [Fact]
    public void ALargeShapeChangingEveryFrameAmongSmallOnesSettlesToNoAllocation()
    {
        // Still shapes, small ones that change every frame, and a large ring that pulses: each frame the changing ones
        // take spare entries, and the ring must find one large enough rather than grow a small one, frame after frame.
        var cache = new ShapeCache();
        long before = 0;
        for (int frame = 0; frame < 600; frame++)
        {
            if (frame == 300) before = ThreadAllocations.Start();
            cache.BeginFrame();
            for (int i = 0; i < 50; i++) Assert.NotNull(cache.Get(ShapeData.Disc(0.1f + i * 0.01f), 20f));
            // As in play, how many change, and where the ring comes among them, differs from frame to frame.
            int changing = 40 + frame * 7919 % 23, ringAt = frame * 104729 % changing;
            for (int i = 0; i < changing; i++)
            {
                Assert.NotNull(cache.Get(ShapeData.Disc(0.2f + i * 0.01f + frame * 0.0001f), 20f));
                if (i == ringAt) Assert.NotNull(cache.Get(ShapeData.Ring(20f + frame * 0.001f, 0.3f), 20f));
            }
        }
        Assert.Equal(0, ThreadAllocations.Since(before));
    }

    [Fact]
    public void StageTwosMarkersZoomedAmongMoreAndMoreStretchedBondsMakeNothing()
    {
        // Stage 2 at play: the snakes' markers and an orbit ring cut for a zoom that drifts in and out, among bonds
        // stretched every frame whose number grows as the snakes do, so every few seconds more of them change at once
        // than ever before. Small shapes used to take the large entries the rings turn with, and a ring then made one
        // of 49 KB; rings cut anew every frame needed a fresh entry every frame.
        var cache = new ShapeCache();
        long before = 0;
        for (int frame = 0; frame < 1500; frame++)
        {
            if (frame == 60) before = ThreadAllocations.Start();
            cache.BeginFrame();
            float detail = 90f + 30f * MathF.Sin(frame * 0.004f) + frame * 0.005f;
            int bonds = 3 + frame / 250;
            for (int i = 0; i < bonds; i++)
                Assert.NotNull(cache.Get(ShapeData.Rectangle(new Vector2(0.07f, 0.3f + 0.01f * MathF.Sin(frame * 0.1f + i)), 0.035f), detail));
            for (int i = 0; i < 6; i++) Assert.NotNull(cache.Get(ShapeData.Ring(0.21f, 0.025f), detail * (1f + 0.07f * i)));
            Assert.NotNull(cache.Get(ShapeData.Ring(1.2f, 0.035f), detail));
        }
        Assert.Equal(0, ThreadAllocations.Since(before));
    }
}

public class ShapeCachePolygonTests
{
    static readonly Vector2[] Hull = [new(0, 1.2f), new(-0.5f, 0.2f), new(-0.4f, -0.8f), new(0.4f, -0.8f), new(0.5f, 0.2f)];
    static readonly Vector2[] Concave = [new(0, 0), new(2, 0), new(2, 2), new(1, 0.7f), new(0, 2)];
    static readonly Vector2[] Clockwise = [new(0, 2), new(1, 0.7f), new(2, 2), new(2, 0), new(0, 0)];
    static readonly Vector2[] Collinear = [new(0, 0), new(1, 0), new(2, 0), new(2, 1), new(0, 1), new(0, 1)];

    static void AssertKeptIsCutAnew(ShapeCache.Entry kept, Vector2[] points, Matrix3x2 m, string what)
    {
        var fresh = new MeshBuilder();
        Tessellator.Shape(ShapeData.Polygon(), m, Color.white, points, fresh, 1f);
        Assert.Equal(fresh.Indices.ToArray(), kept.Indices.ToArray());
        Assert.Equal(fresh.Vertices.Length, kept.Positions.Length);
        for (int i = 0; i < kept.Positions.Length; i++)
        {
            var p = Vector2.Transform(kept.Positions[i], m);
            Assert.True(BitConverter.SingleToInt32Bits(p.X) == BitConverter.SingleToInt32Bits(fresh.Vertices[i].position.X)
                && BitConverter.SingleToInt32Bits(p.Y) == BitConverter.SingleToInt32Bits(fresh.Vertices[i].position.Y), $"{what}, vertex {i}");
        }
    }

    [Fact]
    public void AnOutlineTakingAnEntryAnotherShapeHandedBackMakesNothing()
    {
        // One place, held by a disc, handed to the hull once the disc is two frames old.
        var cache = new ShapeCache(capacity: 1);
        var polygon = ShapeData.Polygon();
        cache.BeginFrame();
        Assert.NotNull(cache.Get(ShapeData.Disc(1f), 20f));
        cache.BeginFrame();
        cache.BeginFrame();
        // The cutting of outlines warmed elsewhere, as in play.
        Tessellator.Shape(polygon, Matrix3x2.Identity, Color.white, Concave, new MeshBuilder(), 1f);
        long before = ThreadAllocations.Start();
        var kept = cache.Get(polygon, 20f, Hull);
        Assert.Equal(0, ThreadAllocations.Since(before));
        AssertKeptIsCutAnew(kept!, Hull, Matrix3x2.Identity, "hull in a disc's entry");
    }

    [Fact]
    public void PolygonsAreKeptByTheirPointsAndMappedBitForBitAsCutAnew()
    {
        var cache = new ShapeCache();
        var shape = ShapeData.Polygon();
        Matrix3x2[] poses = [Matrix3x2.CreateScale(20f) * Matrix3x2.CreateTranslation(300, 400),
            Matrix3x2.CreateRotation(1.1f) * Matrix3x2.CreateScale(9f, -9f) * Matrix3x2.CreateTranslation(12.5f, 700.25f), Matrix3x2.CreateScale(0.3f)];
        (string name, Vector2[] points)[] outlines = [("hull", Hull), ("concave", Concave), ("clockwise", Clockwise), ("collinear", Collinear)];
        for (int round = 0; round < 2; round++)
            foreach (var m in poses)
            {
                cache.BeginFrame();
                foreach (var (name, points) in outlines)
                {
                    var kept = cache.Get(shape, Tessellator.DetailScale(m, 1f), points);
                    Assert.NotNull(kept);
                    AssertKeptIsCutAnew(kept!, points, m, name);
                }
            }
        // One entry an outline, whatever the pose or zoom it is drawn at.
        Assert.Equal(outlines.Length, cache.Count);

        // Ships sharing a hull share its triangles.
        var copy = (Vector2[])Hull.Clone();
        Assert.Same(cache.Get(shape, 5f, Hull), cache.Get(shape, 5f, copy));
        Assert.Null(cache.Get(shape, 5f, Hull.AsSpan(0, 2)));
    }

    [Fact]
    public void APolygonWhosePointsChangeInPlaceIsCutForItsNewPoints()
    {
        var cache = new ShapeCache();
        var shape = ShapeData.Polygon();
        var points = (Vector2[])Concave.Clone();
        var m = Matrix3x2.CreateScale(30f);
        cache.BeginFrame();
        AssertKeptIsCutAnew(cache.Get(shape, 30f, points)!, points, m, "before");
        // The dent pushed out past the top edge: another triangulation, from the same array.
        points[3] = new Vector2(1, 2.5f);
        cache.BeginFrame();
        AssertKeptIsCutAnew(cache.Get(shape, 30f, points)!, points, m, "after");
        // Bit for bit: minus zero is another point than zero.
        points[0] = new Vector2(-0f, 0);
        cache.BeginFrame();
        var e = cache.Get(shape, 30f, points)!;
        Assert.Equal(BitConverter.SingleToInt32Bits(-0f), BitConverter.SingleToInt32Bits(e.points[0].X));
    }
}
