using System.Numerics;

namespace SevenAges.Engine;

/// <summary>
/// A contact as one side sees it: <see cref="collider"/>, <see cref="gameObject"/> and <see cref="rigidbody"/>
/// are the other object's, <see cref="otherCollider"/> is the receiver's own.
/// The physics world reuses these objects and their <see cref="contacts"/> arrays so that contacts cost no
/// garbage: one is valid only during the callback it was passed to. Copy what you need to keep.
/// </summary>
public sealed class Collision2D
{
    readonly ContactPoint2D[] one = new ContactPoint2D[1];
    readonly ContactPoint2D[] two = new ContactPoint2D[2];

    public Collider2D collider { get; private set; } = null!;
    public Collider2D otherCollider { get; private set; } = null!;
    public Rigidbody2D? rigidbody { get; private set; }
    public Rigidbody2D? otherRigidbody { get; private set; }
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    /// <summary>The other's velocity relative to the receiver's, when the contact began (or ended, for an exit).</summary>
    public Vector2 relativeVelocity { get; private set; }
    public ContactPoint2D[] contacts { get; private set; } = Array.Empty<ContactPoint2D>();
    public int contactCount => contacts.Length;

    internal Collision2D() { }

    /// <summary>Fills this for one delivery; the points are the event's, seen from the receiver.</summary>
    internal void Set(Collider2D collider, Collider2D otherCollider, Vector2 relativeVelocity, Vector2 normal, in PhysicsEvent e)
    {
        this.collider = collider;
        this.otherCollider = otherCollider;
        rigidbody = collider.attachedRigidbody;
        otherRigidbody = otherCollider.attachedRigidbody;
        this.relativeVelocity = relativeVelocity;
        var points = e.pointCount switch { 0 => Array.Empty<ContactPoint2D>(), 1 => one, _ => two };
        if (points.Length > 0) points[0] = new ContactPoint2D(e.point0, normal, collider, otherCollider, relativeVelocity);
        if (points.Length > 1) points[1] = new ContactPoint2D(e.point1, normal, collider, otherCollider, relativeVelocity);
        contacts = points;
    }

    /// <summary>Drops the references so a pooled contact keeps no destroyed object alive.</summary>
    internal void Clear()
    {
        collider = null!;
        otherCollider = null!;
        rigidbody = null;
        otherRigidbody = null;
        Array.Clear(one);
        Array.Clear(two);
        contacts = Array.Empty<ContactPoint2D>();
    }

    public ContactPoint2D GetContact(int index) => contacts[index];
}
