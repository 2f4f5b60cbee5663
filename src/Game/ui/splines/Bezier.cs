using System.Numerics;

namespace SevenAges.Game;

/// <summary>Bezier curve formulas; the parameter is clamped to 0..1.</summary>
public static class Bezier
{
    public static Vector3 GetPoint(Vector3 p0, Vector3 p1, Vector3 p2, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float u = 1f - t;
        return u * u * p0 + 2f * u * t * p1 + t * t * p2;
    }

    public static Vector3 GetFirstDerivative(Vector3 p0, Vector3 p1, Vector3 p2, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return 2f * (1f - t) * (p1 - p0) + 2f * t * (p2 - p1);
    }

    public static Vector3 GetPoint(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }

    public static Vector3 GetFirstDerivative(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float u = 1f - t;
        return 3f * u * u * (p1 - p0) + 6f * u * t * (p2 - p1) + 3f * t * t * (p3 - p2);
    }

    /// <summary>
    /// On a chain of cubic curves sharing their end points: the first point index of the curve holding t,
    /// and t within that curve.
    /// </summary>
    internal static void Select(int controlPointCount, float t, out int i, out float local)
    {
        if (t >= 1f)
        {
            local = 1f;
            i = controlPointCount - 4;
            return;
        }
        local = Math.Clamp(t, 0f, 1f) * ((controlPointCount - 1) / 3);
        int c = (int)local;
        local -= c;
        i = c * 3;
    }
}
