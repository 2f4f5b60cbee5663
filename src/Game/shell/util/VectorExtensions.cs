using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>Vector helpers; each returns a new value and leaves its argument alone.</summary>
public static class VectorExtensions
{
    const float Deg2Rad = 0.017453292f;

    public static Vector2 SetX(this Vector2 v, float x) => new(x, v.Y);
    public static Vector2 SetY(this Vector2 v, float y) => new(v.X, y);
    public static Vector3 SetX(this Vector3 v, float x) => new(x, v.Y, v.Z);
    public static Vector3 SetY(this Vector3 v, float y) => new(v.X, y, v.Z);
    public static Vector3 SetZ(this Vector3 v, float z) => new(v.X, v.Y, z);
    /// <summary>x and y from the value, z kept.</summary>
    public static Vector3 Set(this Vector3 v, Vector2 xy) => new(xy.X, xy.Y, v.Z);

    public static Vector2 AddX(this Vector2 v, float amount) => new(v.X + amount, v.Y);
    public static Vector2 AddY(this Vector2 v, float amount) => new(v.X, v.Y + amount);
    public static Vector3 AddX(this Vector3 v, float amount) => new(v.X + amount, v.Y, v.Z);
    public static Vector3 AddY(this Vector3 v, float amount) => new(v.X, v.Y + amount, v.Z);
    public static Vector3 AddZ(this Vector3 v, float amount) => new(v.X, v.Y, v.Z + amount);
    public static Vector2 Add(this Vector2 v, float xAmt, float yAmt) => new(v.X + xAmt, v.Y + yAmt);
    public static Vector3 Add(this Vector3 v, float xAmt, float yAmt, float zAmt) => new(v.X + xAmt, v.Y + yAmt, v.Z + zAmt);
    public static Vector2 Add(this Vector2 v, float amount) => new(v.X + amount, v.Y + amount);
    public static Vector3 Add(this Vector3 v, float amount) => new(v.X + amount, v.Y + amount, v.Z + amount);

    /// <summary>Counter-clockwise rotation by degrees.</summary>
    public static Vector2 Rotate(this Vector2 v, float degrees)
    {
        float r = degrees * Deg2Rad;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    /// <summary>The unit vector (y, -x); zero for a zero input.</summary>
    public static Vector2 PerpendicularRight(this Vector3 v) => Mathf.SafeNormalize(new Vector2(v.Y, -v.X));

    /// <summary>The unit vector (-y, x); zero for a zero input.</summary>
    public static Vector2 PerpendicularLeft(this Vector3 v) => Mathf.SafeNormalize(new Vector2(-v.Y, v.X));

    /// <summary>Keeps only the component of strictly largest magnitude; ties come back unchanged.</summary>
    public static Vector3 Straighten(this Vector3 v)
    {
        float x = MathF.Abs(v.X), y = MathF.Abs(v.Y), z = MathF.Abs(v.Z);
        if (x > y && x > z) return new Vector3(v.X, 0, 0);
        if (x < y && y > z) return new Vector3(0, v.Y, 0);
        if (x < z && y < z) return new Vector3(0, 0, v.Z);
        return v;
    }

    /// <summary>
    /// The position turned about the axis by |position|^0.1 × amount degrees. Seeded generation places
    /// stars with it, so it takes its powers and angles from <see cref="StableMath"/>: the same bits on
    /// every machine.
    /// </summary>
    public static Vector3 Swirl(this Vector3 position, Vector3 axis, float amount)
    {
        float al = MathF.Sqrt(axis.X * axis.X + axis.Y * axis.Y + axis.Z * axis.Z);
        if (!(al > 1e-12f) || !float.IsFinite(al)) return position;
        float kx = axis.X / al, ky = axis.Y / al, kz = axis.Z / al;
        float x = position.X, y = position.Y, z = position.Z;
        float degrees = StableMath.Pow(MathF.Sqrt(x * x + y * y + z * z), 0.1f) * amount;
        float c = StableMath.CosDegrees(degrees), s = StableMath.SinDegrees(degrees);
        // Rodrigues: v cos + (k × v) sin + k (k · v)(1 − cos).
        float dot = kx * x + ky * y + kz * z;
        float t = dot * (1f - c);
        return new Vector3(
            x * c + (ky * z - kz * y) * s + kx * t,
            y * c + (kz * x - kx * z) * s + ky * t,
            z * c + (kx * y - ky * x) * s + kz * t);
    }

    public static Vector2 NearestPointOnLine(Vector2 linePnt, Vector2 lineDir, Vector2 pnt)
    {
        var d = Mathf.SafeNormalize(lineDir);
        return linePnt + d * Vector2.Dot(pnt - linePnt, d);
    }

    /// <summary>The box over the points' x and y ranges, with z 0 and depth 0.</summary>
    public static Bounds GetBounds(this IReadOnlyList<Vector3> points)
    {
        if (points.Count == 0) return default;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in points)
        {
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        return new Bounds(new Vector3((minX + maxX) / 2f, (minY + maxY) / 2f, 0), new Vector3(maxX - minX, maxY - minY, 0));
    }

    /// <summary>True when the box holds the other box entirely.</summary>
    public static bool ContainsBounds(this Bounds box, Bounds other)
    {
        Vector3 aMax = box.max, aMin = box.min, bMax = other.max, bMin = other.min;
        return aMax.X >= bMax.X && aMax.Y >= bMax.Y && aMax.Z >= bMax.Z
            && aMin.X <= bMin.X && aMin.Y <= bMin.Y && aMin.Z <= bMin.Z;
    }

    /// <summary>The signed smallest angle in degrees from source's direction to target's, in (-180, 180].</summary>
    public static float GetAngleBetween(Vector2 source, Vector2 target)
    {
        float a = MathF.Atan2(source.X * target.Y - source.Y * target.X, Vector2.Dot(source, target)) * (180f / MathF.PI);
        return a <= -180f ? a + 360f : a;
    }
}
