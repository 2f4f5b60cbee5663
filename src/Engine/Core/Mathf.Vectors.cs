using System.Numerics;

namespace SevenAges.Engine;

public static partial class Mathf
{
    /// <summary>
    /// Turns <paramref name="a"/> toward <paramref name="b"/> by the fraction t (clamped to 0..1) of the angle between
    /// them while the length goes linearly from one to the other. A zero vector on either side falls back to a plain lerp.
    /// </summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Clamp01(t);
        float la = a.Length(), lb = b.Length();
        if (!(la > 1e-12f) || !(lb > 1e-12f) || !float.IsFinite(la) || !float.IsFinite(lb)) return Vector3.Lerp(a, b, t);
        var da = a / la;
        var db = b / lb;
        float dot = Clamp(Vector3.Dot(da, db), -1f, 1f);
        float theta = MathF.Acos(dot) * t;
        var across = db - da * dot;
        float acrossLength = across.Length();
        if (acrossLength > 1e-6f) across /= acrossLength;
        else if (dot > 0f) across = Vector3.Zero;
        else
        {
            // Opposite directions: any axis at right angles will do; the play plane's comes first.
            across = Vector3.Cross(da, Vector3.UnitZ);
            if (across.LengthSquared() < 1e-12f) across = Vector3.Cross(da, Vector3.UnitX);
            across = Vector3.Normalize(across);
        }
        var dir = da * MathF.Cos(theta) + across * MathF.Sin(theta);
        return dir * (la + (lb - la) * t);
    }

    public static Vector2 Slerp(Vector2 a, Vector2 b, float t)
    {
        var r = Slerp(new Vector3(a, 0f), new Vector3(b, 0f), t);
        return new Vector2(r.X, r.Y);
    }

    /// <summary>The angle in degrees (−180..180, counter-clockwise positive) that turns <paramref name="from"/> onto <paramref name="to"/>; 0 when either has no length.</summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        if (!(from.LengthSquared() > 1e-20f) || !(to.LengthSquared() > 1e-20f)) return 0f;
        float cross = from.X * to.Y - from.Y * to.X;
        float dot = Vector2.Dot(from, to);
        float a = MathF.Atan2(cross, dot) * Rad2Deg;
        return float.IsFinite(a) ? a : 0f;
    }
}
