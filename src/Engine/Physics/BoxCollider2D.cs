/*
 * Builds the rectangle's corners in local units and leaves PolygonCollider2D to turn them into
 * shapes; an accepted new size goes through ShapeChanged, which refits or remakes the fixtures.
 */
using System.Numerics;
using AShape = nkast.Aether.Physics2D.Collision.Shapes.Shape;

namespace SevenAges.Engine;

/// <summary>A rectangle of <see cref="size"/> centred on the offset, turned and scaled with the transform.</summary>
public sealed class BoxCollider2D : Collider2D
{
    Vector2 size_ = Vector2.One;

    public Vector2 size
    {
        get => size_;
        set
        {
            // Zero passes; a rejected value leaves the old size in force.
            if (!Mathf.IsFinite(value) || value.X < 0f || value.Y < 0f) { LogInvalid("size"); return; }
            if (size_ == value) return;
            size_ = value;
            ShapeChanged();
        }
    }

    internal override void AddShapes(Matrix3x2 toBody, List<AShape> into)
    {
        // Size (2, 1) at offset (1, 0) spans (0, -0.5) to (2, 0.5).
        var h = size_ * 0.5f;
        var o = offset;
        Span<Vector2> corners = stackalloc Vector2[4]
        {
            new(o.X - h.X, o.Y - h.Y), new(o.X + h.X, o.Y - h.Y), new(o.X + h.X, o.Y + h.Y), new(o.X - h.X, o.Y + h.Y),
        };
        PolygonCollider2D.AddConvexOrSplit(toBody, corners, into);
    }
}
