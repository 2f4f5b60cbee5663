using System.Numerics;

namespace SevenAges.Engine.Tests.Physics;

/// <summary>A pooled object's collider turned off and on, or scaled to nothing and back, as a tap cell is every use.</summary>
public sealed class ReusedColliderTests : PhysicsFixture
{
    [Fact]
    public void A_collider_turned_off_is_gone_and_turned_on_elsewhere_is_found_there()
    {
        var cell = Ball("cell", Vector2.Zero, 0.5f, null);
        var col = cell.GetComponent<CircleCollider2D>()!;
        Steps(1);
        cell.SetActive(false);
        Assert.False(col.OverlapPoint(Vector2.Zero));
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        Steps(1);
        cell.transform.position = new Vector3(4, 0, 0);
        cell.SetActive(true);
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        Assert.Same(col, Physics2D.OverlapPoint(new Vector2(4.4f, 0)));
        Assert.True(col.OverlapPoint(new Vector2(4.4f, 0)));

        // Turned on again at another size.
        cell.SetActive(false);
        cell.transform.localScale = new Vector3(2, 2, 1);
        cell.SetActive(true);
        Assert.True(col.OverlapPoint(new Vector2(4.9f, 0)));

        // Destroyed while off: no body is left behind in the world.
        cell.SetActive(false);
        EngineObject.DestroyImmediate(cell);
        Assert.Empty(Physics.world.BodyList);
    }

    [Fact]
    public void A_collider_scaled_to_nothing_is_gone_until_it_grows_and_meets_bodies_again()
    {
        var cell = Ball("cell", Vector2.Zero, 0.5f, null);
        var col = cell.GetComponent<CircleCollider2D>()!;
        cell.transform.localScale = Vector3.Zero;
        Steps(1);
        Assert.False(col.OverlapPoint(Vector2.Zero));
        Assert.Null(Physics2D.OverlapCircle(Vector2.Zero, 0.1f));
        Assert.Equal(new Rect(0, 0, 0, 0), col.bounds);

        // Off and on while it is nothing: still nothing.
        cell.SetActive(false);
        cell.SetActive(true);
        Steps(1);
        Assert.False(col.OverlapPoint(Vector2.Zero));

        cell.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        Steps(1);
        Assert.True(col.OverlapPoint(new Vector2(0.2f, 0)));
        Assert.False(col.OverlapPoint(new Vector2(0.3f, 0)));

        var ball = Ball("ball", new Vector2(0, 2), 0.25f);
        var recorder = ball.AddComponent<Recorder>();
        Steps(120);
        Assert.Single(recorder.enters);
        Assert.Equal("cell", recorder.enters[0].gameObject.name);
        Assert.Empty(errors);
    }
}
