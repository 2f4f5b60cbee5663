/*
 * Checks how Rigidbody2D and colliders drive the physics library's bodies, and how poses travel
 * both ways between body and transform. A test builds objects with Ball and Box, runs fixed steps
 * with Steps, then reads transforms, velocities and point queries. A step lasts 1/120 s, so 120
 * steps are one second and most expected numbers follow from that. Tests that want plain motion
 * set gravity to zero first. Bad input is expected to end up in the errors list and to leave the
 * old values standing.
 */
using System.Numerics;

namespace SevenAges.Engine.Tests.Physics;

// One at a time: a test turns the physics library's sleeping off, which is the process's.
[Collection(OneAtATimeCollection.Name)]
public sealed class BodyTests : PhysicsFixture
{
    [Fact]
    public void Gravity_pulls_dynamic_bodies_and_the_pose_is_written_back_to_the_transform()
    {
        Assert.Equal(new Vector2(0, -9.81f), Physics2D.gravity);
        var normal = Ball("normal", new Vector2(0, 0));
        var floaty = Ball("floaty", new Vector2(5, 0));
        floaty.GetComponent<Rigidbody2D>()!.gravityScale = 0f;
        var heavy = Ball("heavy", new Vector2(10, 0));
        heavy.GetComponent<Rigidbody2D>()!.gravityScale = 2f;
        // One second: the speeds come to g for scale 1, twice g for scale 2 and nothing for scale
        // 0.
        Steps(120);
        Assert.Equal(-9.81f, normal.GetComponent<Rigidbody2D>()!.velocity.Y, 2);
        Assert.Equal(-19.62f, heavy.GetComponent<Rigidbody2D>()!.velocity.Y, 2);
        Assert.Equal(0f, floaty.transform.position.Y);
        // Half g t squared, give or take the integrator.
        Assert.InRange(normal.transform.position.Y, -5.0f, -4.85f);
        // Compared without tolerance: the transform has to hold the body's own position, not one
        // near it.
        Assert.Equal(normal.GetComponent<Rigidbody2D>()!.position.Y, normal.transform.position.Y);
    }

    [Fact]
    public void Two_hundred_units_a_second_is_not_clipped_by_the_per_step_limit()
    {
        Physics.gravity = Vector2.Zero;
        Assert.Equal(1f / 120f, Time.fixedDeltaTime);
        var fast = Ball("fast", Vector2.Zero, 0.1f);
        fast.GetComponent<Rigidbody2D>()!.velocity = new Vector2(200, 0);
        Steps(1);
        // 200 / 120 is about 1.67 units in a single step; a cap below that would show here at
        // once, and over the full second as less than 200.
        Assert.Equal(200f / 120f, fast.transform.position.X, 3);
        Steps(119);
        Assert.Equal(200f, fast.transform.position.X, 1);
    }

    [Fact]
    public void Bodies_follow_their_objects_active_state_and_destruction()
    {
        var ball = Ball("ball", new Vector2(0, 0));
        Steps(10);
        float y = ball.transform.position.Y;
        ball.SetActive(false);
        Steps(10);
        // An inactive ball neither falls nor turns up in queries, though its transform stays where
        // it was.
        Assert.Equal(y, ball.transform.position.Y);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0, y)));

        ball.SetActive(true);
        // Found again straight after activation, with no step in between.
        Assert.Same(ball.GetComponent<CircleCollider2D>(), Physics2D.OverlapPoint(new Vector2(0, y)));
        Steps(10);
        Assert.True(ball.transform.position.Y < y);

        int bodies = Physics.world.BodyList.Count;
        EngineObject.Destroy(ball);
        // Destroy is deferred, so the body count is read after a step has let it happen.
        Steps(1);
        Assert.Equal(bodies - 1, Physics.world.BodyList.Count);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(ball.transform.position.X, ball.transform.position.Y)));
    }

    [Fact]
    public void An_object_made_inactive_gets_its_body_when_first_activated()
    {
        var go = new GameObject("later");
        go.SetActive(false);
        go.transform.position = new Vector3(3, 0, 0);
        var rb = go.AddComponent<Rigidbody2D>();
        go.AddComponent<CircleCollider2D>();
        // Velocity and mass are set while the object is inactive and has not yet been active with
        // a body, so they must be kept and handed on when it gets one.
        rb.velocity = new Vector2(1, 0);
        rb.mass = 4f;
        Steps(5);
        Assert.Equal(3f, go.transform.position.X);
        go.SetActive(true);
        // Twelve steps are 0.1 s, which at speed 1 takes x from 3 to 3.1. Gravity still pulls the
        // object down, so x alone is checked.
        Steps(12);
        Assert.Equal(3.1f, go.transform.position.X, 3);
        // A body's Tag holds its Rigidbody2D, which is how the test finds it. The mass must be the
        // 4 that was set, not one worked out from the circle.
        Assert.Equal(4f, Physics.world.BodyList.First(b => b.Tag == rb).Mass);
    }

    /// <summary>
    /// Covers a wall without a moving body, a dynamic ball and a kinematic one, as all three must
    /// take up a position written to the transform.
    /// </summary>
    [Fact]
    public void Moving_a_transform_by_code_moves_its_body_before_the_next_step()
    {
        Physics.gravity = Vector2.Zero;
        var wall = Box("wall", new Vector2(0, 0), new Vector2(1, 1));
        var ball = Ball("ball", new Vector2(10, 0));
        var kin = Ball("kin", new Vector2(20, 0), 0.5f, RigidbodyType2D.Kinematic);
        ball.GetComponent<Rigidbody2D>()!.velocity = new Vector2(0, 1);

        wall.transform.position = new Vector3(0, 5, 0);
        ball.transform.position = new Vector3(-10, 0, 0);
        kin.transform.position = new Vector3(30, 0, 0);
        Steps(1);
        Assert.Same(wall.GetComponent<BoxCollider2D>(), Physics2D.OverlapPoint(new Vector2(0, 5)));
        // The velocity points along y alone, so x must be just what was written; a stale body pose
        // would have put it back to 10.
        Assert.Equal(-10f, ball.GetComponent<Rigidbody2D>()!.position.X);
        // A teleport keeps the velocity.
        Assert.Equal(1f / 120f, ball.transform.position.Y, 4);
        Assert.Equal(30f, kin.GetComponent<Rigidbody2D>()!.position.X);
    }

    [Fact]
    public void MovePosition_carries_a_kinematic_body_there_during_the_step()
    {
        Physics.gravity = Vector2.Zero;
        var paddle = Box("paddle", new Vector2(0, 0), new Vector2(1, 1), RigidbodyType2D.Kinematic);
        var ball = Ball("ball", new Vector2(1.2f, 0), 0.25f);
        var rb = paddle.GetComponent<Rigidbody2D>()!;
        var recorder = ball.AddComponent<Recorder>();
        // The paddle's front edge starts at 0.5 and gains 0.1 a step, while the ball's near side
        // is at 0.95, so they meet at about the fifth move.
        for (int i = 1; i <= 10; i++)
        {
            rb.MovePosition(new Vector2(0.1f * i, 0));
            Steps(1);
        }
        Assert.Equal(1f, paddle.transform.position.X, 3);
        // The move must not leave a velocity behind, or the paddle would drift on after the last
        // target.
        Assert.Equal(Vector2.Zero, rb.velocity);
        Assert.Single(recorder.enters);
        Assert.True(ball.GetComponent<Rigidbody2D>()!.velocity.X > 0f);
    }

    [Fact]
    public void Forces_and_impulses_follow_the_chosen_mass_not_the_collider_size()
    {
        Physics.gravity = Vector2.Zero;
        var small = Ball("small", new Vector2(0, 0), 0.1f);
        var big = Ball("big", new Vector2(10, 0), 3f);
        // The radii differ thirtyfold but both masses are set to 2, so an impulse of 4 gives each
        // a speed of 2.
        foreach (var go in new[] { small, big })
        {
            var rb = go.GetComponent<Rigidbody2D>()!;
            rb.mass = 2f;
            rb.AddForce(new Vector2(4, 0), ForceMode2D.Impulse);
        }
        Steps(1);
        Assert.Equal(2f, small.GetComponent<Rigidbody2D>()!.velocity.X, 4);
        Assert.Equal(2f, big.GetComponent<Rigidbody2D>()!.velocity.X, 4);

        var pushed = small.GetComponent<Rigidbody2D>()!;
        // A force acts for one step, so it is added before each. 2 / 2 is an acceleration of 1,
        // which gives speed 1 after 120 steps.
        for (int i = 0; i < 120; i++) { pushed.AddForce(new Vector2(0, 2)); Steps(1); }
        Assert.Equal(1f, pushed.velocity.Y, 3);

        pushed.AddTorque(1f, ForceMode2D.Impulse);
        Steps(1);
        Assert.True(pushed.angularVelocity > 0f);
    }

    [Fact]
    public void Drag_constraints_and_simulated_shape_the_motion()
    {
        Physics.gravity = Vector2.Zero;
        var dragged = Ball("dragged", new Vector2(0, 0));
        var rb = dragged.GetComponent<Rigidbody2D>()!;
        rb.drag = 2f;
        rb.velocity = new Vector2(10, 0);

        var rail = Ball("rail", new Vector2(0, 10));
        var railBody = rail.GetComponent<Rigidbody2D>()!;
        // With y and rotation frozen, the upward 5 and the torque below must come to nothing while
        // x goes on at 1.
        railBody.constraints = RigidbodyConstraints2D.FreezePositionY | RigidbodyConstraints2D.FreezeRotation;
        railBody.velocity = new Vector2(1, 5);
        railBody.AddTorque(5f, ForceMode2D.Impulse);

        var off = Ball("off", new Vector2(0, 20));
        var offBody = off.GetComponent<Rigidbody2D>()!;
        offBody.velocity = new Vector2(5, 0);
        // Switched off after it got its velocity: it must stay put and be missing from queries,
        // though its object is active.
        offBody.simulated = false;

        Steps(120);
        Assert.InRange(rb.velocity.X, 1f, 2f); // about 10 e^-2
        Assert.Equal(10f, rail.transform.position.Y);
        Assert.Equal(1f, rail.transform.position.X, 2);
        Assert.Equal(0f, rail.transform.angle);
        Assert.True(railBody.freezeRotation);
        Assert.Equal(0f, off.transform.position.X);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0, 20)));
    }

    [Fact]
    public void A_body_at_rest_falls_asleep_and_wakes_on_request()
    {
        // The floor's top is at -0.5 and the ball's radius is 0.5, so the ball starts at rest on
        // it and the 240 steps, two seconds, are there to let it fall asleep.
        Box("floor", new Vector2(0, -1), new Vector2(20, 1));
        var ball = Ball("ball", new Vector2(0, 0));
        var rb = ball.GetComponent<Rigidbody2D>()!;
        Steps(240);
        Assert.True(rb.IsSleeping());
        rb.WakeUp();
        Assert.True(rb.IsAwake());
        rb.Sleep();
        Assert.True(rb.IsSleeping());
        // Setting a velocity has to wake the body by itself, or a sleeping ball would ignore it.
        rb.velocity = new Vector2(0, 5);
        Assert.True(rb.IsAwake());
    }

    [Fact]
    public void Non_finite_input_is_logged_and_ignored()
    {
        var ball = Ball("ball", new Vector2(1, 2));
        var rb = ball.GetComponent<Rigidbody2D>()!;
        // A good value first, so that the check after the step can tell a rejected NaN from a
        // velocity reset to zero.
        rb.velocity = new Vector2(1, 0);
        rb.velocity = new Vector2(float.NaN, 0);
        rb.AddForce(new Vector2(0, float.PositiveInfinity));
        rb.angularVelocity = float.NaN;
        rb.MovePosition(new Vector2(float.NaN, 0));
        rb.position = new Vector2(0, float.NaN);
        ball.transform.position = new Vector3(float.NaN, 0, 0);
        ball.GetComponent<CircleCollider2D>()!.radius = float.NaN;
        Steps(1);
        // One error for each of the seven bad assignments and calls; the count is taken after a
        // step, so none may be reported again there.
        Assert.Equal(7, errors.Count);
        Assert.All(errors, e => Assert.Contains("ball", e));
        Assert.Equal(1f, rb.velocity.X, 4);
        Assert.True(Mathf.IsFinite(ball.transform.position));
        Assert.Equal(0.5f, ball.GetComponent<CircleCollider2D>()!.radius);
    }

    [Fact]
    public void The_transform_scale_applies_to_collider_sizes_and_follows_changes()
    {
        // Given null for its type, the disc has no rigidbody; scale has to reach such colliders
        // too.
        var disc = Ball("disc", new Vector2(0, 0), 0.5f, null);
        disc.transform.localScale = new Vector3(2, 1, 1);
        var box = Box("box", new Vector2(10, 0), new Vector2(1, 1));
        box.transform.localScale = new Vector3(3, 1, 1);
        box.transform.localAngle = 90f;

        // The x scale of 2 turns radius 0.5 into 1, so 0.9 is inside and 1.1 outside. No step runs
        // in this test: queries must see the change by themselves.
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(0.9f, 0)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(1.1f, 0)));
        // Turned a quarter, the box's long side now stands along y.
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(10, 1.4f)));
        // The box is 3 by 1: half its length is 1.5, now along y, and half its width is 0.5, so a
        // point 1.4 off in x misses.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(11.4f, 0)));

        // Scaled to nothing the shape vanishes without complaint, and comes back.
        disc.transform.localScale = Vector3.Zero;
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        disc.transform.localScale = Vector3.One;
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(0.4f, 0)));
        Assert.Empty(errors);
    }

    [Fact]
    public void A_copy_of_a_live_object_gets_a_body_of_its_own()
    {
        Physics.gravity = Vector2.Zero;
        var original = Ball("original", new Vector2(0, 0));
        // Copied while the original's body exists: if the two shared one, the velocity given to
        // the copy would move the original as well.
        var copy = EngineObject.Instantiate(original, new Vector3(5, 0, 0));
        copy.GetComponent<Rigidbody2D>()!.velocity = new Vector2(0, 3);
        Steps(120);
        Assert.Equal(new Vector3(0, 0, 0), original.transform.position);
        Assert.Equal(5f, copy.transform.position.X, 3);
        Assert.Equal(3f, copy.transform.position.Y, 2);
        Assert.Same(copy.GetComponent<CircleCollider2D>(), Physics2D.OverlapPoint(new Vector2(5, 3)));
        Assert.Same(original.GetComponent<CircleCollider2D>(), Physics2D.OverlapPoint(Vector2.Zero));
    }

    [Fact]
    public void Removing_only_the_rigidbody_leaves_a_static_collider()
    {
        var ball = Ball("ball", new Vector2(0, 0));
        // Lets the ball fall a little first, so that the collider has to stay where the body left
        // it and not go back to the start.
        Steps(10);
        var rb = ball.GetComponent<Rigidbody2D>()!;
        EngineObject.DestroyImmediate(rb);
        var y = ball.transform.position.Y;
        Steps(10);
        Assert.Equal(y, ball.transform.position.Y);
        var c = ball.GetComponent<CircleCollider2D>()!;
        // With the rigidbody gone the collider belongs to none, yet queries still find it at the
        // same height.
        Assert.Null(c.attachedRigidbody);
        Assert.Same(c, Physics2D.OverlapPoint(new Vector2(0, y)));
    }

    [Fact]
    public void A_fast_body_is_stopped_by_a_thin_static_wall()
    {
        Physics.gravity = Vector2.Zero;
        Box("wall", new Vector2(0, 0), new Vector2(0.05f, 4));
        var shot = Ball("shot", new Vector2(-3, 0), 0.05f);
        // About 1.67 units a step: from -3 the shot goes to -1.33 and would then be at 0.33, past
        // a wall 0.05 thick, if the library did not sweep its path.
        shot.GetComponent<Rigidbody2D>()!.velocity = new Vector2(200, 0);
        Steps(10);
        Assert.True(shot.transform.position.X < 0f, "passed through at " + shot.transform.position.X);
    }

    [Fact]
    public void A_simulated_heap_at_rest_steps_without_garbage()
    {
        // The setting holds for the whole process, so the old value is kept and put back in the
        // finally block even when an assertion fails.
        bool allowSleep = nkast.Aether.Physics2D.Settings.AllowSleep;
        // A sleeping heap would skip the very work being measured.
        nkast.Aether.Physics2D.Settings.AllowSleep = false;
        try
        {
            Box("floor", new Vector2(0, -0.5f), new Vector2(20, 1));
            // Ten columns 1.01 apart and two rows: i / 10 is a whole-number division, so balls 0
            // to 9 start at height 0.5 and 10 to 19 at 1.5.
            for (int i = 0; i < 20; i++) Ball("b" + i, new Vector2(-5 + (i % 10) * 1.01f, 0.5f + i / 10), 0.5f);
            // Two seconds to settle and to let buffers reach their size before counting starts.
            Steps(240);
            long before = ThreadAllocations.Start();
            Steps(60);
            Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        }
        finally { nkast.Aether.Physics2D.Settings.AllowSleep = allowSleep; }
    }
}
