/*
 * Turns the radius and offset into one circle in the body's frame, resizing the existing fixture
 * where it can so that contacts go on, and otherwise leaving Collider2D to work from AddShapes.
 */
using System.Numerics;
using AShape = nkast.Aether.Physics2D.Collision.Shapes.Shape;
using ACircle = nkast.Aether.Physics2D.Collision.Shapes.CircleShape;

namespace SevenAges.Engine;

/// <summary>A disc; the larger axis of the transform's scale scales the radius.</summary>
public sealed class CircleCollider2D : Collider2D
{
    float radius_ = 0.5f;

    public float radius
    {
        get => radius_;
        set { if (!float.IsFinite(value) || value < 0f) { LogInvalid("radius " + value); return; } if (radius_ == value) return; radius_ = value; ShapeChanged(); }
    }

    internal override bool ReshapeInPlace(Matrix3x2 toBody, out bool nothing)
    {
        // Radius 0.5 under scale (2, 3) gives 1.5.
        float r = radius_ * MaxScale(toBody);
        nothing = r <= 1e-6f;
        // On a rigidbody's body a vanished circle returns false, so Reshape drops the fixture by
        // rebuilding and the shared body stays on.
        if (fixtures.Count != 1 || fixtures[0].Shape is not ACircle c || (nothing && !ownsBody)) return false;
        // The fixture keeps its old radius; Reshape switches the collider's own body off.
        if (nothing) return true;
        c.Radius = r;
        c.Position = Apply(toBody, offset);
        return true;
    }

    internal override void AddShapes(Matrix3x2 toBody, List<AShape> into)
    {
        float r = radius_ * MaxScale(toBody);
        if (r <= 1e-6f) return; // scaled to nothing: no shape until it grows again
        into.Add(new ACircle(r, 1f) { Position = Apply(toBody, offset) });
    }
}
