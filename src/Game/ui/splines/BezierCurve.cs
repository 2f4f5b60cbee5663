/*
 * Evaluates a cubic curve kept in local space and answers in world space; the array must hold at
 * least four points.
 */
using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>A single cubic curve of four local points.</summary>
public class BezierCurve : Component
{
    public Vector3[] points = { new(1, 0, 0), new(2, 0, 0), new(3, 0, 0), new(4, 0, 0) };

    public Vector3 GetPoint(float t) => transform.TransformPoint(Bezier.GetPoint(points[0], points[1], points[2], points[3], t));

    /// <summary>
    /// TransformPoint also adds the object's position, which a derivative must not carry, so it is
    /// subtracted again.
    /// </summary>
    public Vector3 GetVelocity(float t) =>
        transform.TransformPoint(Bezier.GetFirstDerivative(points[0], points[1], points[2], points[3], t)) - transform.position;

    public Vector3 GetDirection(float t) => BezierSpline.Normalised(GetVelocity(t));
}
