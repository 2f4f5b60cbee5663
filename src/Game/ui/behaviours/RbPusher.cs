/*
 * Trigger callbacks keep a set of the bodies inside, and Update pushes each member; the set is
 * what keeps a body with several colliders from being pushed twice.
 */
using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>A trigger zone that pushes every physics body inside it, once a frame however many of its colliders are in.</summary>
public class RbPusher : Component
{
    public float moveForce = 1f;
    public Vector2 pushDirection;

    readonly HashSet<Rigidbody2D> bodies = new();

    public int bodyCount => bodies.Count;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var body = BodyOf(other);
        if (body != null) bodies.Add(body);
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        var body = BodyOf(other);
        if (body != null) bodies.Remove(body);
    }

    static Rigidbody2D? BodyOf(Collider2D c)
    {
        if (!EngineObject.IsAlive(c)) return null;
        // Looks on the collider's own object, then on its direct parent, and no higher.
        return c.GetComponent<Rigidbody2D>() ?? c.transform.parent?.GetComponent<Rigidbody2D>();
    }

    protected override void Update()
    {
        bodies.RemoveWhere(b => !EngineObject.IsAlive(b));
        // The direction is not normalised: (0, 2) with moveForce 3 pushes with (0, 6).
        foreach (var b in bodies) b.AddForce(pushDirection * moveForce, ForceMode2D.Force);
    }
}
