using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Galaxy;

/// <summary>
/// One planetary ring drawn in two halves: the half that leans away from the viewer sorts behind the planet's
/// disc, the other in front, so the planet sits inside its ring.
/// </summary>
public class PlanetRing : Component
{
    public ShapeRenderer? back, front;

    public void Set(float radius, float thickness, Color color)
    {
        // Where the ring's plane rises furthest from the viewer: that half goes behind.
        var far = transform.TransformVector(Vector3.UnitX).Z;
        var farY = transform.TransformVector(Vector3.UnitY).Z;
        float mid = MathF.Atan2(farY, far) * Mathf.Rad2Deg;
        Half(back, radius, thickness, color, mid - 90f, mid + 90f);
        Half(front, radius, thickness, color, mid + 90f, mid + 270f);
    }

    static void Half(ShapeRenderer? shape, float radius, float thickness, Color color, float from, float to)
    {
        if (shape == null) return;
        shape.radius = radius;
        shape.thickness = thickness;
        shape.color = color;
        shape.angleStart = from;
        shape.angleEnd = to;
    }
}
