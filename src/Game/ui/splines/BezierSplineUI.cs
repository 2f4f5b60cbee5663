using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>
/// A spline on the interface: its control points are the position of its own rectangle, then those of its
/// child rectangles in order (three per curve plus one), so layout moves the curve; queries answer in world space.
/// </summary>
public class BezierSplineUI : Component
{
    public int ControlPointCount => transform.childCount + 1;
    public int CurveCount => (ControlPointCount - 1) / 3;

    Vector3 Point(int i) => i == 0 ? transform.position : transform.GetChild(i - 1).position;

    public Vector3 GetPoint(float t)
    {
        if (ControlPointCount < 4) return transform.position;
        Bezier.Select(ControlPointCount, t, out int i, out float local);
        return Bezier.GetPoint(Point(i), Point(i + 1), Point(i + 2), Point(i + 3), local);
    }

    public Vector3 GetVelocity(float t)
    {
        if (ControlPointCount < 4) return Vector3.Zero;
        Bezier.Select(ControlPointCount, t, out int i, out float local);
        return Bezier.GetFirstDerivative(Point(i), Point(i + 1), Point(i + 2), Point(i + 3), local);
    }

    public Vector3 GetDirection(float t) => BezierSpline.Normalised(GetVelocity(t));
}
