using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>Turning objects along a spline in the XY plane: the up axis follows the direction, forward stays +Z.</summary>
public static class SplineOrientation
{
    public static void UpAlong(Transform t, Vector3 direction)
    {
        var d = new Vector2(direction.X, direction.Y);
        if (d.LengthSquared() < 1e-12f || !Mathf.IsFinite(d)) return;
        t.angle = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI) - 90f;
    }
}
