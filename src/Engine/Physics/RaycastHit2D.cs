using System.Numerics;

namespace SevenAges.Engine;

/// <summary>The first collider a ray met; converts to false when it met none.</summary>
public readonly struct RaycastHit2D
{
    public readonly Collider2D? collider;
    public readonly Vector2 point;
    public readonly Vector2 normal;
    public readonly float distance;
    /// <summary>Distance as a share of the ray's length.</summary>
    public readonly float fraction;

    public RaycastHit2D(Collider2D? collider, Vector2 point, Vector2 normal, float distance, float fraction)
    {
        this.collider = collider; this.point = point; this.normal = normal; this.distance = distance; this.fraction = fraction;
    }

    public Rigidbody2D? rigidbody => collider?.attachedRigidbody;
    public Transform? transform => collider?.transform;

    public static implicit operator bool(RaycastHit2D hit) => hit.collider is not null;
}
