/*
 * Tests small scene components one at a time: line drawing, rotation, pushing, timed destruction,
 * sorting, scaling, swinging, drifting and material animation. Each test builds its objects in a
 * new World, sets the component's fields, and steps the world by chosen frame times so that the
 * expected values can be worked out by hand. Frames of 1/16 s are exact in binary, which lets the
 * time limits be hit exactly. Since components do their work during a step, results are read after
 * it, apart from the immediate rotation.
 */
using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Tests.Behaviours;

public class SceneBehaviourTests : IDisposable
{
    readonly World world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void CircleLine_draws_a_closed_ellipse_from_20_degrees_and_rebuilds_on_change()
    {
        var go = new GameObject("belt");
        var line = go.AddComponent<LineRenderer>();
        var circle = go.AddComponent<CircleLine>();
        circle.segments = 4;
        circle.radius = 1f;
        world.Step();
        // Four segments need five points, because the last repeats the first to close the ring.
        Assert.Equal(5, line.positionCount);
        float[] degrees = { 20, 110, 200, 290, 20 };
        for (int i = 0; i < 5; i++)
        {
            float r = degrees[i] * MathF.PI / 180f;
            var p = line.GetPosition(i);
            // X comes from the sine and Y from the cosine, so angles run clockwise from straight
            // up. The first point, at 20 degrees, is about (0.342, 0.940).
            Assert.Equal(MathF.Sin(r), p.X, 4);
            Assert.Equal(MathF.Cos(r), p.Y, 4);
        }
        Assert.Equal(0.1f, line.startWidth);

        // Only the Y radius changes, so the top of the ellipse moves to 2 * cos 20°, about 1.879,
        // while radius stays 1.
        circle.radiusY = 2f;
        line.endWidth = 3f; // a width changed elsewhere comes back
        world.Step();
        Assert.Equal(2f * MathF.Cos(20f * MathF.PI / 180f), line.GetPosition(0).Y, 4);
        Assert.Equal(0.1f, line.endWidth);
        Assert.Equal(1f, circle.radius);
    }

    [Fact]
    public void RotateTo_ends_exactly_at_the_angle_about_the_pivot_whatever_the_frame_times()
    {
        var pivot = new GameObject("pivot");
        pivot.transform.position = new Vector3(1, 0, 0);
        var go = new GameObject("arm");
        go.transform.position = new Vector3(2, 0, 0);
        var r = go.AddComponent<RotateArounder>();
        r.started = false;
        r.rotateAround = pivot.transform;
        r.RotateTo(90f, 1f);
        // The first eleven frames add up to 0.974 s and the twelfth takes the total to 1.074 s.
        // The last step must therefore be cut short, or the arm would turn past 90 degrees.
        float[] frames = { 0.07f, 0.093f, 0.1f, 0.031f, 0.1f, 0.1f, 0.08f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f };
        foreach (var f in frames) world.Step(f);
        Assert.Equal(90f, go.transform.angle, 3);
        Assert.Equal(1f, go.transform.position.X, 4);
        // The arm starts one unit to the right of the pivot at (1, 0), so a quarter turn puts it
        // one unit above, at (1, 1).
        Assert.Equal(1f, go.transform.position.Y, 4);
        Assert.False(r.started);

        // The angle is relative to the current one: -90 from 90 gives 0, which brings the arm back
        // to (2, 0).
        r.RotateTo(-90f, immediate: true);
        Assert.Equal(0f, go.transform.angle, 3);
        Assert.Equal(2f, go.transform.position.X, 4);
    }

    [Fact]
    public void RbPusher_pushes_each_body_once_per_frame_until_one_of_its_colliders_leaves()
    {
        // With no gravity, and no drag on the body, the pusher is the only thing that can change
        // the velocity.
        PhysicsWorld2D.For(world).gravity = Vector2.Zero;
        var zone = new GameObject("zone");
        zone.AddComponent<BoxCollider2D>().size = new Vector2(4, 4);
        zone.GetComponent<BoxCollider2D>()!.isTrigger = true;
        var pusher = zone.AddComponent<RbPusher>();
        pusher.pushDirection = new Vector2(0, 1);
        pusher.moveForce = 2f;

        // A body whose colliders sit on two children (a child's body is looked up on its parent).
        var body = new GameObject("body");
        var rb = body.AddComponent<Rigidbody2D>();
        rb.drag = 0f;
        var a = GameObject.NewChild("a", body.transform);
        a.AddComponent<CircleCollider2D>().radius = 0.25f;
        var b = GameObject.NewChild("b", body.transform);
        b.transform.localPosition = new Vector3(1f, 0, 0);
        b.AddComponent<CircleCollider2D>().radius = 0.25f;

        for (int i = 0; i < 3; i++) world.Step(1f / 120f);
        // Both circles overlap the zone, yet their shared body must be counted once.
        Assert.Equal(1, pusher.bodyCount);
        float v0 = rb.velocity.Y;
        world.Step(1f / 120f);
        float perFrame = rb.velocity.Y - v0;
        Assert.True(perFrame > 0f);
        // One push a frame, not one per collider: force 2 over one step of a body of mass m.
        Assert.Equal(2f / rb.mass / 120f, perFrame, 4);

        // Only b leaves the zone; the body is not pushed any more.
        rb.position = new Vector2(1.5f, rb.position.Y);
        world.Step(1f / 120f);
        world.Step(1f / 120f);
        Assert.Equal(0, pusher.bodyCount);
        float v1 = rb.velocity.Y;
        world.Step(1f / 120f);
        Assert.Equal(v1, rb.velocity.Y);
    }

    [Fact]
    public void DestroyAfter_destroys_once_its_time_is_past()
    {
        var go = new GameObject("temp");
        go.AddComponent<DestroyAfter>().timeToLive = 0.25f;
        // Four frames make exactly 0.25 s, and reaching the limit is not enough. The fifth frame
        // passes it and destroys the object.
        for (int i = 0; i < 4; i++) world.Step(1f / 16f);
        Assert.False(go.isDestroyed);
        world.Step(1f / 16f);
        Assert.True(go.isDestroyed);
    }

    [Fact]
    public void Small_sorting_and_motion_helpers()
    {
        // Lower objects sort in front.
        var low = new GameObject("low");
        // The sorting order is y times -100 as a whole number: 123.4 becomes 123.
        low.transform.position = new Vector3(0, -1.234f, 0);
        low.AddComponent<SpriteRenderer>().sprite = null;
        low.AddComponent<PositionSortOrder>();

        // A shrunken circle collider keeps its world size at the minimum.
        var small = new GameObject("small");
        small.transform.localScale = new Vector3(0.25f, 0.25f, 1);
        var circle = small.AddComponent<CircleCollider2D>();
        circle.radius = 2f;
        // The circle's world radius is 2 * 0.25 = 0.5, below the minimum of 1, so its local radius
        // must grow to 4. At scale 1 the world radius is large enough and the first radius of 2
        // must return, so it has to be remembered.
        small.AddComponent<ScaleCircleCollider>().minScaledColliderSize = 1f;

        // The swing reaches its peak after one period.
        var swing = new GameObject("swing").AddComponent<SineRotationAnimator>();
        swing.period = 0.5f;
        swing.maxRotation = new Vector3(0, 0, 30);

        var disc = new GameObject("disc");
        disc.AddComponent<ShapeRenderer>().kind = ShapeKind.DashedRing;
        disc.AddComponent<DiscOffsetAnimator>().speed = 2f;

        for (int i = 0; i < 8; i++) world.Step(1f / 16f);

        Assert.Equal(123, low.GetComponent<SpriteRenderer>()!.sortingOrder);
        Assert.Equal(4f, circle.radius, 4);
        small.transform.localScale = Vector3.One;
        world.Step(1f / 16f);
        Assert.Equal(2f, circle.radius, 4);
        // Nine frames have run by now, 0.5625 s. The swing is a little past its peak at 0.5 s, at
        // about 29.4 degrees.
        Assert.Equal(30f * MathF.Sin(9f / 16f * MathF.PI), swing.transform.angle, 3);
        Assert.Equal(2f * 9f / 16f, disc.GetComponent<ShapeRenderer>()!.dashOffset, 4);
    }

    [Fact]
    public void RandomMovement_kicks_on_its_first_frame_and_slows_by_drag()
    {
        // A fixed seed makes the random kick the same on every run.
        Engine.Random.InitState(7);
        var go = new GameObject("mote");
        var m = go.AddComponent<RandomMovementNoRB>();
        // A delay of 10 s rules out a second kick during the two frames, so the velocity read
        // after the first one explains the whole move in the next.
        m.minMoveDelay = m.maxMoveDelay = 10f;
        world.Step(1f / 60f);
        var v = m.currentVelocity;
        Assert.NotEqual(Vector2.Zero, v);
        Assert.InRange(MathF.Abs(v.X), 0f, 1f);
        var p = go.transform.position;
        world.Step(1f / 60f);
        // The step moves by the velocity it began with, scaled by the fixed time step and not by
        // the frame time.
        Assert.Equal(v.X * Time.fixedDeltaTime, go.transform.position.X - p.X, 6);
        Assert.Equal(v.Y * Time.fixedDeltaTime, go.transform.position.Y - p.Y, 6);
    }

    [Fact]
    public void Texture_and_material_values_move_with_time_and_stop_without_a_target()
    {
        var go = new GameObject("path");
        var line = go.AddComponent<LineRenderer>();
        line.widthMultiplier = 0.25f;
        var mat = new Material("dashes");
        var scroller = go.AddComponent<LineRendererScroller>();
        scroller.mat = mat;
        scroller.scrollSpeed = 2f;

        var shared = new Material("glow");
        line.sharedMaterial = shared;
        var changer = go.AddComponent<ShaderChanger>();
        changer.floatPropName = "_Offset";
        changer.changeAmt = 3f;
        var paused = new GameObject("paused");
        var pausedLine = paused.AddComponent<LineRenderer>();
        pausedLine.sharedMaterial = shared;
        var whilePaused = paused.AddComponent<ShaderChanger>();
        whilePaused.floatPropName = "_Phase";
        whilePaused.useShared = true;
        whilePaused.animateWhilePaused = true;
        var none = new GameObject("none").AddComponent<LineRendererScroller>();

        world.Step(1f / 16f);
        // The second step runs with time stopped, to separate components that follow game time
        // from those that follow real time. timeScale is static, so it is set back to 1 to keep
        // the pause from reaching other tests.
        Time.timeScale = 0f;
        world.Step(1f / 16f);
        Time.timeScale = 1f;

        // The X scale is one over the line's width: 1 / 0.25 = 4.
        Assert.Equal(new Vector2(4f, 1f), mat.mainTextureScale);
        // Only the first frame moved the texture, by 2 * 1/16 to the left; the paused frame added
        // nothing.
        Assert.Equal(-2f / 16f, mat.mainTextureOffset.X, 5);
        // Its own copy of the material changes, the shared one does not; the other one runs on real time.
        Assert.Equal(3f / 16f, line.material.GetFloat("_Offset"), 5);
        Assert.False(shared.HasFloat("_Offset"));
        // Both frames count here, paused or not, giving 2/16 at one unit per second.
        Assert.Equal(2f / 16f, shared.GetFloat("_Phase"), 5);
        Assert.Null(none.mat);
    }
}
