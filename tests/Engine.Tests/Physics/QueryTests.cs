/*
 * Checks rays, point overlaps and circle overlaps against boxes, discs, polygons and edges placed
 * at known spots, so that each expected hit follows from plain geometry. Most tests query without
 * running a step first, which means a query must find colliders that were only just added or
 * moved. The last tests feed in broken outlines and non-finite arguments, and expect a logged
 * error and an unchanged shape or an empty result instead of an exception.
 */
using System.Numerics;

namespace SevenAges.Engine.Tests.Physics;

public sealed class QueryTests : PhysicsFixture
{
    [Fact]
    public void Raycast_returns_the_nearest_hit_with_point_normal_and_distance()
    {
        var near = Box("near", new Vector2(5, 0), new Vector2(2, 2));
        Box("far", new Vector2(10, 0), new Vector2(2, 2));
        // The direction is deliberately not of unit length: the near box's left face is at 5 - 1 =
        // 4, and the distance must come back as 4 world units, not as 4/3 of the direction.
        var hit = Physics2D.Raycast(Vector2.Zero, new Vector2(3, 0));
        Assert.True(hit);
        Assert.Same(near.GetComponent<BoxCollider2D>(), hit.collider);
        Assert.Equal(4f, hit.point.X, 2);
        Assert.Equal(0f, hit.point.Y, 4);
        Assert.Equal(-1f, hit.normal.X, 4);
        Assert.Equal(4f, hit.distance, 2);
        Assert.Null(hit.rigidbody);

        // Stops 0.1 short of the face at 4.
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 3.9f));
        Assert.False(Physics2D.Raycast(Vector2.Zero, -Vector2.UnitX));
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.Zero));
    }

    [Fact]
    public void Layer_masks_and_the_trigger_switch_filter_every_query()
    {
        var wall = Box("wall", new Vector2(5, 0), new Vector2(2, 2));
        wall.layer = 3;
        var zone = Box("zone", new Vector2(2, 0), new Vector2(1, 1));
        zone.GetComponent<BoxCollider2D>()!.isTrigger = true;

        Assert.Same(zone.GetComponent<BoxCollider2D>(), Physics2D.Raycast(Vector2.Zero, Vector2.UnitX).collider);
        // The zone spans 1.5 to 2.5 and so shadows the wall, whose face is at 4. With triggers
        // left out, the same ray passes through the zone and reaches the wall.
        Physics2D.queriesHitTriggers = false;
        Assert.Same(wall.GetComponent<BoxCollider2D>(), Physics2D.Raycast(Vector2.Zero, Vector2.UnitX).collider);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(2, 0)));
        // Switched back on because the masked ray below must hit the zone, which is a trigger.
        Physics2D.queriesHitTriggers = true;

        // Every layer bit but bit 3, the wall's, so a query with this mask sees the zone and not
        // the wall.
        int notWalls = ~(1 << 3);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(5, 0), notWalls));
        Assert.Null(Physics2D.OverlapCircle(new Vector2(5, 0), 0.5f, notWalls));
        Assert.Same(zone.GetComponent<BoxCollider2D>(), Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10, notWalls).collider);
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(5, 0), 1 << 3));
    }

    [Fact]
    public void Overlap_queries_test_the_exact_shapes_not_their_boxes()
    {
        // An L: the notch at its top right is inside its box but outside the shape.
        var l = new GameObject("L");
        l.AddComponent<PolygonCollider2D>().points = new[]
        {
            new Vector2(0, 0), new Vector2(2, 0), new Vector2(2, 1), new Vector2(1, 1), new Vector2(1, 2), new Vector2(0, 2),
        };
        var disc = Ball("disc", new Vector2(10, 0), 1f, null);

        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(0.5f, 1.5f)));
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(1.5f, 0.5f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(1.5f, 1.5f)));
        // Both arms of the L are 0.6 from this centre, at (1.6, 1) and (1, 1.6), so a radius of
        // 0.3 misses and 0.7 reaches.
        Assert.Null(Physics2D.OverlapCircle(new Vector2(1.6f, 1.6f), 0.3f));
        Assert.NotNull(Physics2D.OverlapCircle(new Vector2(1.6f, 1.6f), 0.7f));

        // Box corners of the disc are not the disc.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(10.9f, 0.9f)));
        // The centre lies about 1.7 from the disc's, beyond the radii's sum of 1.2, though the two
        // bounding boxes touch at (11, 1).
        Assert.Null(Physics2D.OverlapCircle(new Vector2(11.2f, 1.2f), 0.2f));
        Assert.Same(disc.GetComponent<CircleCollider2D>(), Physics2D.OverlapCircle(new Vector2(11.2f, 0), 0.3f));

        var found = new List<Collider2D>();
        // The L begins 3 units from the centre and the disc 4, both within 9; the return value is
        // the number found.
        Assert.Equal(2, Physics2D.OverlapCircleAll(new Vector2(5, 0), 9f, found));
        Assert.True(l.GetComponent<PolygonCollider2D>()!.OverlapPoint(new Vector2(0.5f, 0.5f)));
        Assert.Equal(Rect.MinMax(9, -1, 11, 1), disc.GetComponent<CircleCollider2D>()!.bounds);
    }

    [Fact]
    public void Queries_see_a_transform_moved_since_the_last_step()
    {
        var box = Box("box", new Vector2(0, 0), new Vector2(1, 1));
        Steps(1);
        box.transform.position = new Vector3(7, 7, 0);
        // No step runs after the move, so the query itself has to bring the new pose in, and the
        // old place must be empty as well.
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(7, 7)));
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
    }

    [Fact]
    public void Edge_colliders_hold_bodies_and_stop_rays()
    {
        var ground = new GameObject("ground");
        ground.AddComponent<EdgeCollider2D>().points = new[] { new Vector2(-5, 0), new Vector2(0, -1), new Vector2(5, 0) };
        var ball = Ball("ball", new Vector2(0, 2), 0.25f);
        var recorder = ball.AddComponent<Recorder>();
        Steps(240);
        // The ball settles in the bottom of the V, where two segments meet, yet a single enter is
        // expected for the whole collider.
        Assert.Single(recorder.enters);
        Assert.InRange(ball.transform.position.Y, -1f, 0f);
        var hit = Physics2D.Raycast(new Vector2(2.5f, 5), -Vector2.UnitY);
        Assert.Same(ground.GetComponent<EdgeCollider2D>(), hit.collider);
        // Halfway along the right segment, which rises from -1 to 0 over 5 units, so x = 2.5 gives
        // y = -0.5.
        Assert.Equal(-0.5f, hit.point.Y, 3);
    }

    /// <summary>
    /// No array at all, too few points for a polygon, and enough points with one that is not
    /// finite.
    /// </summary>
    public static TheoryData<Vector2[]?> BadOutlines => new()
    {
        null,
        new[] { new Vector2(0, 0), new Vector2(1, 0) },
        new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(float.NaN, 1) },
    };

    [Theory]
    [MemberData(nameof(BadOutlines))]
    public void Bad_outlines_and_lines_are_refused_and_the_shape_stays(Vector2[]? bad)
    {
        var lump = new GameObject("lump");
        var polygon = lump.AddComponent<PolygonCollider2D>();
        polygon.points = new[] { new Vector2(-1, -1), new Vector2(1, -1), new Vector2(0, 1) };
        var ground = new GameObject("ground");
        ground.transform.position = new Vector3(0, -5, 0);
        var edge = ground.AddComponent<EdgeCollider2D>();
        polygon.points = bad!;
        // A line needs two points only: the two-point case is a valid line.
        edge.points = bad is { Length: 2 } ? new[] { new Vector2(float.PositiveInfinity, 0), Vector2.Zero } : bad!;
        // One error for each refused setter, in the order of the assignments: the polygon's first,
        // then the edge's, each naming its object.
        Assert.Equal(2, errors.Count);
        Assert.Contains("lump", errors[0]);
        Assert.Contains("ground", errors[1]);
        Assert.Same(polygon, Physics2D.OverlapPoint(new Vector2(0, 0.5f)));
        // The edge never got a valid line, so this hits the one it was created with, at the
        // object's height of -5. The ray starts inside the triangle, which must not count as the
        // hit.
        Assert.Same(edge, Physics2D.Raycast(new Vector2(0.2f, 0), -Vector2.UnitY).collider);
        Assert.Equal(3, polygon.points.Length);
    }

    [Fact]
    public void Invalid_queries_log_and_find_nothing()
    {
        Box("box", Vector2.Zero, Vector2.One);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(float.NaN, 0)));
        // The box covers this centre, so only the NaN radius can make the result null.
        Assert.Null(Physics2D.OverlapCircle(Vector2.Zero, float.NaN));
        Assert.False(Physics2D.Raycast(new Vector2(0, float.PositiveInfinity), Vector2.UnitX));
        Assert.Equal(3, errors.Count);
    }
}
