using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Galaxy;

/// <summary>
/// The drawn line of one route link, made from the line template by the route editor and destroyed by it.
/// Lines of several routes on one pair of stars are thinned and shifted side by side, and every line is
/// trimmed to the stars' settlement rings; ships in the galaxy view ride the same shift.
/// </summary>
public class GalaxyRouteLine : Component
{
    public const float baseWidth = 0.04f;
    /// <summary>Dash period along an invalid line, in world units.</summary>
    public const float dashPeriod = 0.16f;

    Star? origin_;
    Star? dest_;
    Vector2 lineOffset_;
    bool dashed;

    public uint routeId;
    public uint sharedRoutes;
    public uint sharePriority;
    public ShapeRenderer? lineRenderer;

    public Star? origin { get => origin_; set { origin_ = value; UpdatePositions(); } }
    public Star? dest { get => dest_; set { dest_ = value; UpdatePositions(); } }
    public Vector2 lineOffset => lineOffset_;

    /// <summary>
    /// Counts every line's offset changing and every awoken line destroyed, in any world: a ship that copied the offset
    /// of a live line riding it keeps the copy while this is unchanged, instead of reading its line every frame.
    /// </summary>
    internal static int linesChanged;

    protected override void OnDestroy()
    {
        Interlocked.Increment(ref linesChanged);
        base.OnDestroy();
    }

    public Vector3 startPosition
    {
        get => lineRenderer != null ? new Vector3(lineRenderer.pointA, 0f) : Vector3.Zero;
        set { if (lineRenderer != null) { lineRenderer.pointA = new Vector2(value.X, value.Y); UpdateDashes(); } }
    }

    public Vector3 endPosition
    {
        get => lineRenderer != null ? new Vector3(lineRenderer.pointB, 0f) : Vector3.Zero;
        set { if (lineRenderer != null) { lineRenderer.pointB = new Vector2(value.X, value.Y); UpdateDashes(); } }
    }

    public void SetColor(Color c)
    {
        if (lineRenderer != null) lineRenderer.color = c;
    }

    public void SetRouteLineValidity(bool isValid)
    {
        dashed = !isValid;
        UpdateDashes();
    }

    void UpdateDashes()
    {
        if (lineRenderer == null) return;
        int n = dashed ? Math.Max(1, (int)(Vector2.Distance(lineRenderer.pointA, lineRenderer.pointB) / dashPeriod)) : 0;
        if (lineRenderer.dashCount != n) lineRenderer.dashCount = n;
    }

    static Vector2 Flat(Vector3 p) => new(p.X, p.Y);

    public void UpdatePositions()
    {
        if (lineRenderer == null) return;
        var start = origin_ != null ? Flat(origin_.transform.position) : lineRenderer.pointA;
        var end = dest_ != null ? Flat(dest_.transform.position) : lineRenderer.pointB;
        float w = baseWidth + baseWidth * (sharedRoutes * -0.05f);
        lineRenderer.thickness = w;
        if (sharedRoutes == 0 || origin_ == null || dest_ == null)
        {
            lineRenderer.pointA = start;
            lineRenderer.pointB = end;
            UpdateDashes();
            return;
        }
        // One up direction for every line of the pair, whichever star is the origin.
        var p = start.Y > end.Y ? start : end;
        var q = p == start ? end : start;
        var v = p - q;
        int k = (int)MathF.Ceiling((sharePriority - sharedRoutes % 2) * 0.5f);
        var side = sharePriority % 2 == 1 ? new Vector2(-v.Y, v.X) : new Vector2(v.Y, -v.X);
        side = side.LengthSquared() > 0f ? Vector2.Normalize(side) : Vector2.Zero;
        float m = (sharedRoutes % 2 == 0 ? -0.5f * w : 0f) + w * k;
        var offset = side * m;
        if (BitConverter.SingleToInt32Bits(offset.X) != BitConverter.SingleToInt32Bits(lineOffset_.X)
            || BitConverter.SingleToInt32Bits(offset.Y) != BitConverter.SingleToInt32Bits(lineOffset_.Y))
            Interlocked.Increment(ref linesChanged);
        lineOffset_ = offset;
        start += lineOffset_;
        end += lineOffset_;
        var along = end - start;
        float length = along.Length();
        if (length > 0f)
        {
            var dir = along / length;
            float trimStart = Trim(origin_, m), trimEnd = Trim(dest_, m);
            start += dir * trimStart;
            end -= dir * trimEnd;
        }
        lineRenderer.pointA = start;
        lineRenderer.pointB = end;
        UpdateDashes();
    }

    /// <summary>How far the shifted line runs inside a star's ring.</summary>
    static float Trim(Star star, float m)
    {
        float r = star.settlementIndicatorRenderer?.radius ?? 0f;
        if (!(r > 0f) || MathF.Abs(m) >= r) return 0f;
        return r * MathF.Sin(MathF.Acos(m / r));
    }
}
