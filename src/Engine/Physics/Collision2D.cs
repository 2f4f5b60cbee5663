using System.Numerics;

namespace SevenAges.Engine;

/// <summary>
/// A contact as one side sees it: <see cref="collider"/>, <see cref="gameObject"/> and <see cref="rigidbody"/>
/// are the other object's, <see cref="otherCollider"/> is the receiver's own.
/// </summary>
public sealed class Collision2D
{
    public Collider2D collider { get; }
    public Collider2D otherCollider { get; }
    public Rigidbody2D? rigidbody { get; }
    public Rigidbody2D? otherRigidbody { get; }
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    /// <summary>The other's velocity relative to the receiver's, when the contact began (or ended, for an exit).</summary>
    public Vector2 relativeVelocity { get; }
    public ContactPoint2D[] contacts { get; }
    public int contactCount => contacts.Length;

    internal Collision2D(Collider2D collider, Collider2D otherCollider, Vector2 relativeVelocity, ContactPoint2D[] contacts)
    {
        this.collider = collider;
        this.otherCollider = otherCollider;
        rigidbody = collider.attachedRigidbody;
        otherRigidbody = otherCollider.attachedRigidbody;
        this.relativeVelocity = relativeVelocity;
        this.contacts = contacts;
    }

    public ContactPoint2D GetContact(int index) => contacts[index];
}
