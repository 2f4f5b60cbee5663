/*
 * Turns an outline of local points into convex polygon shapes for a physics body. AddShapes shifts
 * the points by the offset, then AddConvexOrSplit maps them into body space and adds either one
 * polygon or several convex pieces to the caller's list.
 */
using System.Numerics;
using AShape = nkast.Aether.Physics2D.Collision.Shapes.Shape;
using APolygon = nkast.Aether.Physics2D.Collision.Shapes.PolygonShape;
using AVertices = nkast.Aether.Physics2D.Common.Vertices;
using ATriangulate = nkast.Aether.Physics2D.Common.Decomposition.Triangulate;
using AAlgorithm = nkast.Aether.Physics2D.Common.Decomposition.TriangulationAlgorithm;

namespace SevenAges.Engine;

/// <summary>A filled outline of local points (offset applies); concave or long outlines are split into convex pieces.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    Vector2[] points_ = { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f) };

    /// <summary>A copy of the outline; assign a new array to change it.</summary>
    public Vector2[] points
    {
        get => (Vector2[])points_.Clone();
        set => SetPoints(ref points_, value, 3, "outline");
    }

    internal override void AddShapes(Matrix3x2 toBody, List<AShape> into)
    {
        var o = offset;
        Span<Vector2> pts = points_.Length <= 64 ? stackalloc Vector2[points_.Length] : new Vector2[points_.Length];
        // The offset is added before toBody applies, so it scales and turns with the outline.
        for (int i = 0; i < pts.Length; i++) pts[i] = points_[i] + o;
        AddConvexOrSplit(toBody, pts, into);
    }

    internal static void AddConvexOrSplit(Matrix3x2 toBody, ReadOnlySpan<Vector2> local, List<AShape> into)
    {
        var v = new AVertices(local.Length);
        foreach (var p in local) v.Add(Apply(toBody, p));
        // The unit square scaled to 0.00005 a side has area 2.5e-9, so it adds no shape.
        if (MathF.Abs(v.GetSignedArea()) <= 1e-8f) return; // flat or scaled to nothing
        // A mirroring toBody reverses the winding, so the order is settled only after the
        // transform.
        v.ForceCounterClockWise();
        if (v.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && v.IsConvex())
        {
            // Density 1 only sets proportions: for a dynamic body, Rigidbody2D.ApplyMass replaces
            // the mass and scales inertia to match.
            into.Add(new APolygon(v, 1f));
            return;
        }
        // Splitting can leave slivers, so each piece must pass the area test again.
        foreach (var piece in ATriangulate.ConvexPartition(v, AAlgorithm.Bayazit, true, 0.001f, false))
            if (piece.Count >= 3 && MathF.Abs(piece.GetSignedArea()) > 1e-8f) into.Add(new APolygon(piece, 1f));
    }
}
