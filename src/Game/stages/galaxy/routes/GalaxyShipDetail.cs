using SevenAges.Engine;

namespace SevenAges.Game.Galaxy;

/// <summary>
/// A ship's small curved parts (level pips, engine glows, rounded cargo pods), drawn with fewer triangles while they
/// are too small on screen for their curves to show: a pod's corners square once they round less than a pixel, a
/// disc a polygon of the same area once it is a few pixels across. Decided by <see cref="GalaxyShipCulling"/> from
/// the pixels a unit of the ship's display covers, and again only when that changes.
/// </summary>
public sealed class GalaxyShipDetail : Component
{
    /// <summary>Corners rounding less than this many pixels are drawn square.</summary>
    public const float CornerPixels = 1f;
    /// <summary>Discs whose larger radius is under this many pixels are drawn as hexagons, and under the next as octagons.</summary>
    public const float HexagonPixels = 1.5f, OctagonPixels = 3f;

    ShapeRenderer[] parts = [];
    // What the template gave each part, and the form each has now.
    float[] radius = [], radiusY = [], corner = [], angleStart = [];
    int[] sides = [];
    byte[] level = [];
    float decidedFor = float.PositiveInfinity;

    /// <summary>Takes the discs and rounded rectangles under this object, as the template made them.</summary>
    public void Collect()
    {
        var found = new List<ShapeRenderer>();
        foreach (var s in GetComponentsInChildren<ShapeRenderer>(true))
            if (s.kind == ShapeKind.Disc || (s.kind == ShapeKind.Rectangle && s.cornerRadius > 0)) found.Add(s);
        parts = found.ToArray();
        radius = new float[parts.Length];
        radiusY = new float[parts.Length];
        corner = new float[parts.Length];
        angleStart = new float[parts.Length];
        sides = new int[parts.Length];
        level = new byte[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            radius[i] = parts[i].radius;
            radiusY[i] = parts[i].radiusY;
            corner[i] = parts[i].cornerRadius;
            angleStart[i] = parts[i].angleStart;
            sides[i] = parts[i].sides;
        }
    }

    /// <summary>Each part's form for <paramref name="pixelsPerUnit"/> screen pixels a unit of the display.</summary>
    public void Decide(float pixelsPerUnit)
    {
        if (pixelsPerUnit == decidedFor) return;
        decidedFor = pixelsPerUnit;
        for (int i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            byte want = Level(i, pixelsPerUnit);
            if (want == level[i]) continue;
            level[i] = want;
            if (corner[i] > 0) { p.cornerRadius = want == 0 ? corner[i] : 0f; continue; }
            if (want == 0)
            {
                p.kind = ShapeKind.Disc;
                p.sides = sides[i];
                p.angleStart = angleStart[i];
                p.radius = radius[i];
                p.radiusY = radiusY[i];
                continue;
            }
            int n = want == 1 ? 6 : 8;
            // The same area as the disc, so the shape holds as much colour as before.
            float k = MathF.Sqrt(MathF.PI / (n * 0.5f * MathF.Sin(2f * MathF.PI / n)));
            p.sides = n;
            p.angleStart = 90f;
            p.radius = radius[i] * k;
            p.radiusY = RadiusY(i) * k;
            p.kind = ShapeKind.RegularPolygon;
        }
    }

    float RadiusY(int i) => radiusY[i] > 0 ? radiusY[i] : radius[i];

    // 0: as made; rectangles 1: square corners; discs 1: hexagon, 2: octagon.
    byte Level(int i, float ppu)
    {
        if (corner[i] > 0) return corner[i] * ppu < CornerPixels ? (byte)1 : (byte)0;
        float px = MathF.Max(radius[i], RadiusY(i)) * ppu;
        return px < HexagonPixels ? (byte)1 : px < OctagonPixels ? (byte)2 : (byte)0;
    }

    /// <summary>The most <paramref name="measure"/> finds with the parts as made and at their simplest (the hexagons reach farthest).</summary>
    public float Widest(Func<float> measure)
    {
        Decide(0f);
        float simplest = measure();
        Decide(float.PositiveInfinity);
        return MathF.Max(simplest, measure());
    }
}
