/*
 * Keeps the details of one collision so that a test can assert on them after the callback has
 * ended. The object, collider and body fields still refer to live components, so their state is
 * read as it is at the time of the assertion.
 */
using System.Numerics;

namespace SevenAges.Engine.Tests.Physics;

/// <summary>What a callback was told, copied: the engine reuses its contact once the callback returns.</summary>
public sealed class SeenCollision
{
    public readonly GameObject gameObject;
    public readonly Collider2D collider;
    public readonly Collider2D otherCollider;
    public readonly Rigidbody2D? rigidbody;
    public readonly Rigidbody2D? otherRigidbody;
    public readonly Vector2 relativeVelocity;
    readonly ContactPoint2D[] contacts;

    public SeenCollision(Collision2D c)
    {
        gameObject = c.gameObject;
        collider = c.collider;
        otherCollider = c.otherCollider;
        rigidbody = c.rigidbody;
        otherRigidbody = c.otherRigidbody;
        relativeVelocity = c.relativeVelocity;
        // Cloned because keeping the reference would leave the test reading whatever the engine
        // writes into that array next.
        contacts = (ContactPoint2D[])c.contacts.Clone();
    }

    public int contactCount => contacts.Length;
    public ContactPoint2D GetContact(int index) => contacts[index];
}
