/*
 * Checks which collision and trigger callbacks objects get as they meet, part, are resized,
 * switched off or destroyed. Most tests put a Recorder on one or both sides, run fixed steps, and
 * compare its log with the exact list of enters and exits, so a missing, doubled or misordered
 * event fails. Callbacks must arrive after the step, not during it, because handlers may destroy
 * objects and push bodies. One test instead replays a whole heap of balls to show that reserving
 * room in the physics world changes no pose.
 */
using System.Numerics;

namespace SevenAges.Engine.Tests.Physics;

public sealed class ContactTests : PhysicsFixture
{
    /// <summary>
    /// A heap of balls poured into a box, some taken out and put back as a pool does, with the reserve made before,
    /// during or never; every pose after.
    /// </summary>
    static List<(Vector3 position, float angle)> Heap(World w, int reserveAtStep)
    {
        // Box and Ball are not told which world to fill, so the one to use has to be current
        // before the first of them.
        w.MakeCurrent();
        var physics = PhysicsWorld2D.For(w);
        Box("floor", new Vector2(0, -0.5f), new Vector2(8, 1));
        Box("left", new Vector2(-4.5f, 4), new Vector2(1, 10));
        Box("right", new Vector2(4.5f, 4), new Vector2(1, 10));
        var balls = new List<GameObject>();
        GameObject? away = null;
        for (int step = 0; step < 460; step++)
        {
            // With -1 this never matches and no reserve is made; with 0 it comes after the floor
            // and walls are built but before the first step.
            if (step == reserveAtStep)
            {
                physics.ReserveContacts(300);
                physics.ReserveBodies(150);
            }
            // A ball every few steps, some landing on others while the heap is still settling.
            if (step % 6 == 0 && balls.Count < 72)
                balls.Add(Ball("ball " + balls.Count, new Vector2(-3 + (balls.Count * 1.37f) % 6, 6), 0.3f + 0.05f * (balls.Count % 4)));
            // Now and then a ball leaves and comes back on top, its shapes' nodes going back to the broad phase.
            if (step % 40 == 20 && balls.Count > 4) (away = balls[step / 40 % balls.Count]).SetActive(false);
            // Ball 1 leaves at step 60 and returns at step 67. At step 20 there are just four
            // balls, so none leaves, and the null check lets step 27 pass.
            if (step % 40 == 27 && away != null)
            {
                // The x comes from the step number, so every run puts the ball at the same place:
                // step 67 gives -2 + 2 = 0.
                away.transform.position = new Vector3(-2 + step % 5, 7, 0);
                away.SetActive(true);
                away = null;
            }
            w.Step(w.clock.fixedDeltaTime);
        }
        // The 72nd ball drops at step 426, so the last of the 460 steps see the full heap.
        return balls.Select(b => (b.transform.position, b.transform.angle)).ToList();
    }

    [Fact]
    public void Reserving_room_leaves_every_step_as_it_was()
    {
        // The run without a reserve is the yardstick for the others.
        var plain = Heap(world, -1);
        // Before the first step, and twice in the middle of the pour, when contacts already exist
        // and room has to be added around them.
        foreach (int at in new[] { 0, 150, 300 })
        {
            using var other = new World();
            var reserved = Heap(other, at);
            Assert.Equal(plain.Count, reserved.Count);
            // Compared exactly, with no tolerance: in a heap a small change in the order of
            // contacts soon shows up in the poses.
            for (int i = 0; i < plain.Count; i++) Assert.True(plain[i] == reserved[i], $"ball {i} with the reserve made at step {at}: {reserved[i]} against {plain[i]}");
        }
        // Heap made the other worlds current, so the fixture's own is put back at the end.
        world.MakeCurrent();
    }

    [Fact]
    public void Contacts_reach_both_objects_after_the_step_with_the_relative_velocity_at_impact()
    {
        Physics.gravity = Vector2.Zero;
        var a = Ball("a", new Vector2(-2, 0));
        var b = Ball("b", new Vector2(2, 0));
        a.GetComponent<Rigidbody2D>()!.velocity = new Vector2(6, 0);
        b.GetComponent<Rigidbody2D>()!.velocity = new Vector2(-4, 0);
        var ra = a.AddComponent<Recorder>();
        var rb = b.AddComponent<Recorder>();

        // Steps one at a time and stops at the first contact, so nothing later blurs the readings.
        // The gap of 3 closes at 10 a second, about 36 steps; the limit of 120 makes a missed
        // contact fail instead of looping for ever.
        for (int i = 0; i < 120 && ra.enters.Count == 0; i++) Steps(1);

        Assert.Single(ra.enters);
        Assert.Single(rb.enters);
        // Both handlers must have been called once the step was over.
        Assert.False(ra.calledDuringStep || rb.calledDuringStep);
        // Each side sees the other: collider and object are the other's, otherCollider its own.
        Assert.Same(b, ra.enters[0].gameObject);
        Assert.Same(b.GetComponent<CircleCollider2D>(), ra.enters[0].collider);
        Assert.Same(a.GetComponent<CircleCollider2D>(), ra.enters[0].otherCollider);
        Assert.Same(b.GetComponent<Rigidbody2D>(), ra.enters[0].rigidbody);
        Assert.Same(a, rb.enters[0].gameObject);
        // The velocities before the bounce: b comes at a with -10, a at b with +10.
        Assert.Equal(-10f, ra.enters[0].relativeVelocity.X, 3);
        Assert.Equal(10f, rb.enters[0].relativeVelocity.X, 3);
        // Contact normals point away from the other object.
        Assert.True(ra.enters[0].contactCount >= 1);
        Assert.True(ra.enters[0].GetContact(0).normal.X < -0.9f);
        Assert.True(rb.enters[0].GetContact(0).normal.X > 0.9f);
        // Both have moved for 0.3 s when they touch, a to about -0.2 and b to about 0.8, which
        // puts the meeting point near 0.3.
        Assert.InRange(ra.enters[0].GetContact(0).point.X, -0.3f, 0.7f);
        // The handler already sees the pose written back by the step.
        Assert.Equal(a.transform.position, ra.positionAtEnter);
    }

    [Fact]
    public void Leaving_a_contact_reports_exit_once_to_both()
    {
        var floor = Box("floor", new Vector2(0, -1), new Vector2(20, 1));
        var ball = Ball("ball", new Vector2(0, 0.2f));
        var rf = floor.AddComponent<Recorder>();
        var rball = ball.AddComponent<Recorder>();
        Steps(30);
        // The ball lies on the floor for many of these steps, yet enter is reported once and not
        // again each step.
        Assert.Equal(new[] { "enter ball" }, rf.log);
        Assert.Equal(new[] { "enter floor" }, rball.log);

        // Fast enough to be still in the air after the 30 steps, a quarter of a second, so no
        // second enter can get into the log.
        ball.GetComponent<Rigidbody2D>()!.velocity = new Vector2(0, 20);
        Steps(30);
        Assert.Equal(new[] { "enter ball", "exit ball" }, rf.log);
        Assert.Equal(new[] { "enter floor", "exit floor" }, rball.log);
    }

    [Fact]
    public void Triggers_report_enter_and_exit_to_both_and_never_push()
    {
        Physics.gravity = Vector2.Zero;
        var zone = Box("zone", new Vector2(0, 0), new Vector2(2, 2));
        zone.GetComponent<BoxCollider2D>()!.isTrigger = true;
        var ball = Ball("ball", new Vector2(-3, 0), 0.25f);
        ball.GetComponent<Rigidbody2D>()!.velocity = new Vector2(6, 0);
        var rz = zone.AddComponent<Recorder>();
        var rball = ball.AddComponent<Recorder>();

        // At 6 a second the ball goes from -3 to 3 and so right through the zone, which reaches
        // from -1 to 1.
        Steps(120);

        Assert.Equal(new[] { "trigger enter ball", "trigger exit ball" }, rz.log);
        Assert.Equal(new[] { "trigger enter zone", "trigger exit zone" }, rball.log);
        Assert.False(rz.calledDuringStep);
        // A solid box would have slowed or turned the ball; the trigger must leave its speed as it
        // was.
        Assert.Equal(6f, ball.GetComponent<Rigidbody2D>()!.velocity.X, 3);
        // A trigger reports through its own callbacks, so the collision list stays empty.
        Assert.Empty(rz.enters);
    }

    [Fact]
    public void A_handler_may_destroy_the_other_object_and_push_its_own_body()
    {
        Physics.gravity = Vector2.Zero;
        var bullet = Ball("bullet", new Vector2(-2, 0), 0.1f);
        var body = bullet.GetComponent<Rigidbody2D>()!;
        body.velocity = new Vector2(20, 0);
        body.bullet = true;
        var target = Box("target", new Vector2(0, 0), new Vector2(0.5f, 2), RigidbodyType2D.Dynamic);
        var targetRecorder = target.AddComponent<Recorder>();
        var recorder = bullet.AddComponent<Recorder>();
        // Destroys the other side at once, in the middle of its own callback, and then still uses
        // its own body; delivery has to go on with one of the two objects gone.
        recorder.onEnter = c =>
        {
            EngineObject.DestroyImmediate(c.gameObject);
            body.AddForce(new Vector2(0, 3), ForceMode2D.Impulse);
        };

        Steps(30);

        Assert.True(target.isDestroyed);
        // The contact ends with the target: the bullet hears it left.
        Assert.Equal(new[] { "enter target", "exit target" }, recorder.log);
        // Whether the target hears its enter depends on which side is told first, so none or one
        // is accepted.
        Assert.True(targetRecorder.log.Count <= 1);
        Assert.Empty(errors);
        // The impulse given inside the handler must take hold on the body.
        Assert.True(body.velocity.Y > 1f);
        // Nothing stays in contact with a destroyed body.
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_other_side_still_hears()
    {
        var floor = Box("floor", new Vector2(0, -1), new Vector2(20, 1));
        var ball = Ball("ball", new Vector2(0, 0.1f));
        var rball = ball.AddComponent<Recorder>();
        // The ball's handler throws on enter; the floor must still get its own call for the same
        // contact.
        rball.onEnter = _ => throw new InvalidOperationException("boom");
        var rf = floor.AddComponent<Recorder>();
        Steps(20);
        // Single also shows that the failure does not make the contact be reported over again.
        Assert.Single(rf.enters);
        Assert.Contains(errors, e => e.Contains("boom"));
    }

    [Fact]
    public void Deactivating_an_object_in_contact_tells_the_other_side_it_left()
    {
        var floor = Box("floor", new Vector2(0, -1), new Vector2(20, 1));
        var ball = Ball("ball", new Vector2(0, 0.1f));
        var rf = floor.AddComponent<Recorder>();
        Steps(20);
        ball.SetActive(false);
        // The exit is looked for after one more step, with the ball already inactive.
        Steps(1);
        Assert.Equal(new[] { "enter ball", "exit ball" }, rf.log);
    }

    [Fact]
    public void A_child_collider_reports_to_its_own_object_and_to_the_rigidbody_object()
    {
        var floor = Box("floor", new Vector2(0, -1), new Vector2(20, 1));
        var root = new GameObject("car");
        root.transform.position = new Vector3(0, 1, 0);
        // The rigidbody is on the root and the collider on the child, so one contact concerns two
        // objects: the one that was touched and the one that moves.
        root.AddComponent<Rigidbody2D>();
        var wheel = GameObject.NewChild("wheel", root.transform);
        wheel.transform.localPosition = new Vector3(0, -0.5f, 0);
        wheel.AddComponent<CircleCollider2D>().radius = 0.25f;
        var onRoot = root.AddComponent<Recorder>();
        var onWheel = wheel.AddComponent<Recorder>();
        // The wheel's underside starts at 0.25 and falls 0.75 to the floor's top, which takes
        // about 47 steps.
        Steps(60);
        // One enter each, even though the root has no collider of its own.
        Assert.Equal(new[] { "enter floor" }, onRoot.log);
        Assert.Equal(new[] { "enter floor" }, onWheel.log);
        Assert.Same(root.GetComponent<Rigidbody2D>(), wheel.GetComponent<CircleCollider2D>()!.attachedRigidbody);
        // The wheel rests on the floor's top at y = -0.5: the root sits a wheel radius plus its offset above.
        Assert.InRange(root.transform.position.Y, 0.22f, 0.28f);
        _ = floor;
    }

    [Fact]
    public void Kinematic_triggers_meet_static_and_kinematic_colliders_but_kinematic_solids_never_touch()
    {
        var post = Box("post", new Vector2(0, 0), new Vector2(1, 1));
        var marker = Ball("marker", new Vector2(3, 0), 0.5f, RigidbodyType2D.Kinematic);
        var sweeper = Ball("sweeper", new Vector2(-3, 0), 0.5f, RigidbodyType2D.Kinematic);
        sweeper.GetComponent<CircleCollider2D>()!.isTrigger = true;
        // Stands in the way of the solid ball below, so that the empty log at the end means a
        // meeting without contact and not a free path.
        Ball("block", new Vector2(0, 3), 0.5f, RigidbodyType2D.Kinematic);
        var solid = Ball("solid", new Vector2(-3, 3), 0.5f, RigidbodyType2D.Kinematic);
        var rs = sweeper.AddComponent<Recorder>();
        var rp = post.AddComponent<Recorder>();
        var rm = marker.AddComponent<Recorder>();
        var rsolid = solid.AddComponent<Recorder>();
        sweeper.GetComponent<Rigidbody2D>()!.velocity = new Vector2(6, 0);
        solid.GetComponent<Rigidbody2D>()!.velocity = new Vector2(6, 0);

        // At 6 a second, 160 steps carry both movers 8 units, from -3 to 5. The sweeper overlaps
        // the post while x is between -1 and 1 and the marker between 2 and 4, hence the order in
        // its log.
        Steps(160);
        Assert.Equal(new[] { "trigger enter post", "trigger exit post", "trigger enter marker", "trigger exit marker" }, rs.log);
        Assert.Equal(new[] { "trigger enter sweeper", "trigger exit sweeper" }, rp.log);
        Assert.Equal(new[] { "trigger enter sweeper", "trigger exit sweeper" }, rm.log);
        Assert.False(rs.calledDuringStep);
        Assert.Empty(rsolid.log);

        // Put back over the post and switched off there: the post hears it left.
        sweeper.GetComponent<Rigidbody2D>()!.velocity = Vector2.Zero;
        // Stopped first, so that it stays over the post for the step that reports the enter.
        sweeper.transform.position = Vector3.Zero;
        Steps(1);
        sweeper.SetActive(false);
        Steps(1);
        Assert.Equal(new[] { "trigger enter sweeper", "trigger exit sweeper", "trigger enter sweeper", "trigger exit sweeper" }, rp.log);
    }

    /// <summary>
    /// Ends the overlap in three ways: simulated off, object inactive, and body made static. The
    /// first two are undone and must give a new enter; after the third, two static shapes are left,
    /// which do not meet. That makes three enters and three exits.
    /// </summary>
    [Fact]
    public void The_only_kinematic_trigger_switched_off_leaves_and_switched_on_meets_again()
    {
        var post = Box("post", Vector2.Zero, new Vector2(1, 1));
        var marker = Ball("marker", Vector2.Zero, 0.5f, RigidbodyType2D.Kinematic);
        marker.GetComponent<CircleCollider2D>()!.isTrigger = true;
        var body = marker.GetComponent<Rigidbody2D>()!;
        var rp = post.AddComponent<Recorder>();
        // The trigger starts on top of the post and does not move, so the enter must come from the
        // overlap alone.
        Steps(2);
        body.simulated = false;
        Steps(2);
        body.simulated = true;
        Steps(2);
        marker.SetActive(false);
        Steps(2);
        marker.SetActive(true);
        Steps(2);
        body.bodyType = RigidbodyType2D.Static;
        Steps(2);
        Assert.Equal(new[]
        {
            "trigger enter marker", "trigger exit marker", "trigger enter marker", "trigger exit marker",
            "trigger enter marker", "trigger exit marker",
        }, rp.log);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fast_bullet_cannot_pass_through_a_thin_moving_body(bool bullet)
    {
        Physics.gravity = Vector2.Zero;
        var shot = Ball("shot", new Vector2(-3, 0), 0.05f);
        var rb = shot.GetComponent<Rigidbody2D>()!;
        rb.bullet = bullet;
        rb.velocity = new Vector2(200, 0);
        // A dynamic pane, not a static one: a static wall stops a fast body without the flag,
        // while here the bullet flag decides.
        var pane = Box("pane", new Vector2(0, 0), new Vector2(0.05f, 4), RigidbodyType2D.Dynamic);
        pane.GetComponent<Rigidbody2D>()!.velocity = new Vector2(-1, 0);
        var recorder = shot.AddComponent<Recorder>();
        // At about 1.67 units a step the unswept shot is at -1.33 after one step and 0.33 after
        // two, with the thin pane in between.
        Steps(10);
        // Without sweeping the shot skips over the pane between two steps.
        Assert.Equal(bullet ? 1 : 0, recorder.enters.Count);
    }

    [Fact]
    public void Resizing_a_touching_collider_keeps_the_contact_going()
    {
        // The floor's top is at 0 and the ball starts at 0.5 with radius 0.5, so they touch from
        // the beginning.
        var floor = Box("floor", new Vector2(0, -0.5f), new Vector2(20, 1));
        var ball = Ball("ball", new Vector2(0, 0.5f));
        var rf = floor.AddComponent<Recorder>();
        var rball = ball.AddComponent<Recorder>();
        Steps(30);
        // Both shapes change while they touch: the floor's width grows from 20 to 40 and the
        // radius from 0.5 to 0.6, with a step after each change so that a dropped contact would
        // show as an exit.
        for (int i = 1; i <= 10; i++)
        {
            floor.transform.localScale = new Vector3(1 + 0.1f * i, 1, 1);
            ball.GetComponent<CircleCollider2D>()!.radius = 0.5f + 0.01f * i;
            Steps(1);
        }
        Steps(30);
        // Still the first enter alone: rebuilding a shape must not look to the handlers like
        // leaving and coming back.
        Assert.Equal(new[] { "enter ball" }, rf.log);
        Assert.Equal(new[] { "enter floor" }, rball.log);
        // The floor's new width and the ball's new radius are what queries and contacts see.
        Assert.Same(floor.GetComponent<BoxCollider2D>(), Physics2D.OverlapPoint(new Vector2(19.5f, -0.5f)));
        // With radius 0.6 on a floor at height 0 the centre should rest near 0.6; the old radius
        // would leave it at 0.5.
        Assert.InRange(ball.transform.position.Y, 0.55f, 0.62f);
    }
}
