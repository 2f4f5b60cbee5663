using System.Numerics;

namespace SevenAges.Engine.Tests.Physics;

/// <summary>A physics sync visits only the colliders whose transforms changed, and every change still reaches its body.</summary>
public sealed class MovedColliderSyncTests : PhysicsFixture
{
    static Vector2 BodyAt(Collider2D c) => new(c.body!.Position.X, c.body.Position.Y);

    [Fact]
    public void Still_colliders_wait_for_no_sync_and_every_way_a_transform_changes_reaches_its_body()
    {
        Physics.autoSyncTransforms = false;
        // A field of still taps, as a galaxy's stars are.
        var taps = new List<CircleCollider2D>();
        for (int i = 0; i < 40; i++) taps.Add(Ball("tap" + i, new Vector2(i * 3, 50), 0.5f, null).GetComponent<CircleCollider2D>()!);
        var parent = new GameObject("parent");
        var a = Ball("a", new Vector2(1, 0), 0.5f, null);
        var b = Ball("b", new Vector2(-1, 0), 0.5f, null);
        a.transform.SetParent(parent.transform);
        b.transform.SetParent(parent.transform);
        var ca = a.GetComponent<CircleCollider2D>()!;
        var cb = b.GetComponent<CircleCollider2D>()!;
        Steps(1);
        Assert.Equal(0, Physics.waitingToSync);
        Steps(3);
        Assert.Equal(0, Physics.waitingToSync);

        // The parent moved twice before a step, its children never read between: both children follow the last move.
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.position = new Vector3(20, 0, 0);
        Assert.Equal(2, Physics.waitingToSync);
        Steps(1);
        Assert.Equal(new Vector2(21, 0), BodyAt(ca));
        Assert.Equal(new Vector2(19, 0), BodyAt(cb));
        Assert.Equal(new Vector2(9, 50), BodyAt(taps[3]));

        // A child read between two moves of its parent, and one moved itself after its parent.
        parent.transform.position = new Vector3(30, 0, 0);
        _ = a.transform.position;
        parent.transform.position = new Vector3(40, 0, 0);
        b.transform.localPosition = new Vector3(-2, 0, 0);
        Steps(1);
        Assert.Equal(new Vector2(41, 0), BodyAt(ca));
        Assert.Equal(new Vector2(38, 0), BodyAt(cb));

        // Scaled: the shape is remade at the new size.
        parent.transform.localScale = new Vector3(2, 2, 1);
        Steps(1);
        Assert.True(ca.OverlapPoint(new Vector2(42 + 0.9f, 0)));

        // Moved while switched off, then on again: found where it is.
        a.SetActive(false);
        parent.transform.position = new Vector3(0, 0, 0);
        Steps(1);
        a.SetActive(true);
        Steps(1);
        Assert.Equal(new Vector2(2, 0), BodyAt(ca));
        Assert.Equal(new Vector2(-4, 0), BodyAt(cb));

        // A copy moves on its own; its original stays.
        var copy = EngineObject.Instantiate(taps[0].gameObject);
        var cc = copy.GetComponent<CircleCollider2D>()!;
        Steps(1);
        copy.transform.position = new Vector3(-30, 0, 0);
        Steps(1);
        Assert.Equal(new Vector2(-30, 0), BodyAt(cc));
        Assert.Equal(new Vector2(0, 50), BodyAt(taps[0]));

        // Moved and switched off before the step: nothing waits for it.
        taps[5].transform.position = new Vector3(0, -50, 0);
        taps[5].gameObject.SetActive(false);
        Assert.Equal(0, Physics.waitingToSync);
        Steps(1);
        Assert.Equal(0, Physics.waitingToSync);
    }

    [Fact]
    public void A_collider_on_a_child_of_a_moving_body_takes_each_new_shape_pose()
    {
        var body = Ball("body", Vector2.Zero, 0.5f, RigidbodyType2D.Kinematic);
        var arm = new GameObject("arm");
        arm.transform.SetParent(body.transform);
        arm.transform.localPosition = new Vector3(2, 0, 0);
        var armCollider = arm.AddComponent<CircleCollider2D>();
        armCollider.radius = 0.25f;
        Steps(1);
        Assert.Same(body.GetComponent<Rigidbody2D>(), armCollider.attachedRigidbody);

        // The arm moved on its body twice between steps, never read: the shape sits at the last place.
        arm.transform.localPosition = new Vector3(3, 0, 0);
        arm.transform.localPosition = new Vector3(4, 0, 0);
        Steps(1);
        Assert.True(armCollider.OverlapPoint(new Vector2(4.2f, 0)));
        Assert.False(armCollider.OverlapPoint(new Vector2(2, 0)));

        arm.transform.localPosition = new Vector3(-4, 0, 0);
        Assert.True(armCollider.OverlapPoint(new Vector2(-4.2f, 0)));
    }
    [Fact]
    public void A_world_of_still_colliders_leaves_the_librarys_step_out_until_a_body_could_meet_them()
    {
        var taps = new List<GameObject>();
        for (int i = 0; i < 40; i++) taps.Add(Ball("tap" + i, new Vector2(i * 3, 50), 0.5f, null));
        var wall = Box("wall", new Vector2(0, -2), new Vector2(20, 1));
        var wallHears = wall.AddComponent<Recorder>();
        // The first step pairs the new colliders; after it the library has nothing to do.
        Steps(1);
        Assert.True(Physics.libraryIdle);
        Steps(3);
        Assert.True(Physics.libraryIdle);

        // A tap moved onto another: still colliders never meet, and the world rests on.
        taps[0].transform.position = new Vector3(3, 50, 0);
        Steps(2);
        Assert.True(Physics.libraryIdle);
        Assert.Empty(wallHears.log);

        // A ball dropped after the rest falls onto the wall and meets it; switched off, it leaves, and the world rests.
        var ball = Ball("ball", new Vector2(0, 0));
        var ballHears = ball.AddComponent<Recorder>();
        Assert.False(Physics.libraryIdle);
        Steps(120);
        Assert.Equal(new[] { "enter wall" }, ballHears.log);
        Assert.Equal(new[] { "enter ball" }, wallHears.log);
        Assert.InRange(ball.transform.position.Y, -1.1f, -0.9f);
        ball.SetActive(false);
        Steps(1);
        Assert.Equal(new[] { "enter ball", "exit ball" }, wallHears.log);
        Steps(1);
        Assert.True(Physics.libraryIdle);
        Assert.Empty(errors);
    }
}
