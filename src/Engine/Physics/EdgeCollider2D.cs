using System.Numerics;
using AShape = nkast.Aether.Physics2D.Collision.Shapes.Shape;
using AEdge = nkast.Aether.Physics2D.Collision.Shapes.EdgeShape;
using AChain = nkast.Aether.Physics2D.Collision.Shapes.ChainShape;
using AVertices = nkast.Aether.Physics2D.Common.Vertices;

namespace SevenAges.Engine;

/// <summary>An open line through local points (offset applies): walls and floors with no inside.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    Vector2[] points_ = { new(-0.5f, 0f), new(0.5f, 0f) };

    /// <summary>A copy of the line's points; assign a new array to change it.</summary>
    public Vector2[] points
    {
        get => (Vector2[])points_.Clone();
        set => SetPoints(ref points_, value, 2, "line");
    }

    internal override void AddShapes(Matrix3x2 toBody, List<AShape> into)
    {
        var v = new AVertices(points_.Length);
        foreach (var p in points_)
        {
            var q = Apply(toBody, p + offset);
            // Repeated points make zero-length edges the solver cannot use.
            if (v.Count > 0 && (v[^1] - q).LengthSquared() < 1e-10f) continue;
            v.Add(q);
        }
        if (v.Count < 2) return;
        if (v.Count == 2) into.Add(new AEdge(v[0], v[1]));
        else into.Add(new AChain(v, false));
    }
}
