using System.Numerics;

namespace SevenAges.Engine;

/// <summary>Where two colliders touched; the normal points away from the other collider, toward the one receiving it.</summary>
public readonly struct ContactPoint2D
{
    public readonly Vector2 point;
    public readonly Vector2 normal;
    /// <summary>The other object's collider.</summary>
    public readonly Collider2D collider;
    /// <summary>The receiving object's own collider.</summary>
    public readonly Collider2D otherCollider;
    public readonly Vector2 relativeVelocity;

    public ContactPoint2D(Vector2 point, Vector2 normal, Collider2D collider, Collider2D otherCollider, Vector2 relativeVelocity)
    {
        this.point = point; this.normal = normal; this.collider = collider; this.otherCollider = otherCollider;
        this.relativeVelocity = relativeVelocity;
    }
}
