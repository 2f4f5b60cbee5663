using System.Numerics;

namespace SevenAges.Engine;

/// <summary>
/// A vector shape in the object's local space (see <see cref="ShapeKind"/>). Set <see cref="kind"/> and the fields
/// it uses; <see cref="points"/> feed Polyline and Polygon.
/// </summary>
public sealed class ShapeRenderer : Renderer
{
    // What shapes the view box is set through properties, so the render pass hears of each change (see KeepsViewBox).
    ShapeKind kind_ = ShapeKind.Disc;
    float radius_ = 0.5f, radiusY_, thickness_ = 0.05f;
    Vector2 size_ = Vector2.One, pointA_, pointB_ = Vector2.UnitX;
    bool outline_;

    void Set<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        ViewBoxChanged();
    }

    public ShapeKind kind { get => kind_; set { if (kind_ != value) { kind_ = value; ViewBoxChanged(); } } }
    public Color color = Color.white;
    public float radius { get => radius_; set => Set(ref radius_, value); }
    /// <summary>0 = same as radius (an ellipse otherwise).</summary>
    public float radiusY { get => radiusY_; set => Set(ref radiusY_, value); }
    public float thickness { get => thickness_; set => Set(ref thickness_, value); }
    public float angleStart, angleEnd = 360f;
    public int dashCount;
    public float dashSize = 0.5f, dashOffset;
    public int sides = 6;
    public Vector2 size { get => size_; set => Set(ref size_, value); }
    public float cornerRadius;
    /// <summary>Rectangle only: draw the outline (of <see cref="thickness"/>) instead of filling it.</summary>
    public bool outline { get => outline_; set => Set(ref outline_, value); }
    public Vector2 pointA { get => pointA_; set => Set(ref pointA_, value); }
    public Vector2 pointB { get => pointB_; set => Set(ref pointB_, value); }
    public float tilt;
    public bool closed;
    /// <summary>Polyline and Polygon: their view box is worked out again every frame, as these can change unseen.</summary>
    public List<Vector2> points = new();
    /// <summary>Quad corners (bl, br, tr, tl), or when <see cref="gradient"/>: line start/end, or a ring's inner/outer edge (first two).</summary>
    public Color[] cornerColors = { Color.white, Color.white, Color.white, Color.white };
    public bool gradient;

    public ShapeData ToShapeData() => new()
    {
        kind = kind, radius = radius, radiusY = radiusY > 0 ? radiusY : radius,
        thickness = kind == ShapeKind.Rectangle && !outline ? 0f : thickness,
        angleStart = angleStart, angleEnd = angleEnd, dashCount = dashCount, dashSize = dashSize, dashOffset = dashOffset,
        sides = sides, size = size, cornerRadius = cornerRadius, pointA = pointA, pointB = pointB, tilt = tilt, closed = closed,
        color0 = Corner(0), color1 = Corner(1), color2 = Corner(2), color3 = Corner(3), gradient = gradient,
    };

    public override Rect bounds
    {
        get
        {
            float ry = radiusY > 0 ? radiusY : radius;
            float h = thickness * 0.5f;
            Rect local;
            switch (kind)
            {
                case ShapeKind.Line:
                {
                    var d = Mathf.SafeNormalize(pointB - pointA);
                    var n = new Vector2(MathF.Abs(d.Y), MathF.Abs(d.X)) * h;
                    local = Rect.MinMax(MathF.Min(pointA.X, pointB.X) - n.X, MathF.Min(pointA.Y, pointB.Y) - n.Y, MathF.Max(pointA.X, pointB.X) + n.X, MathF.Max(pointA.Y, pointB.Y) + n.Y);
                    break;
                }
                case ShapeKind.Polyline or ShapeKind.Polygon:
                    if (points.Count == 0) return base.bounds;
                    var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
                    foreach (var p in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(points)) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
                    float pad = kind == ShapeKind.Polyline ? h * 2f : 0f;
                    local = Rect.MinMax(min.X - pad, min.Y - pad, max.X + pad, max.Y + pad);
                    break;
                case ShapeKind.Rectangle or ShapeKind.Quad:
                    if (kind == ShapeKind.Quad || !outline) h = 0;
                    local = new Rect(-size.X * 0.5f - h, -size.Y * 0.5f - h, size.X + 2 * h, size.Y + 2 * h);
                    break;
                case ShapeKind.Disc or ShapeKind.Pie or ShapeKind.RegularPolygon:
                    local = new Rect(-radius, -ry, radius * 2, ry * 2);
                    break;
                default:
                    local = new Rect(-radius - h, -ry - h, (radius + h) * 2, (ry + h) * 2);
                    break;
            }
            return WorldBox(local);
        }
    }

    protected internal override bool TryGetViewBounds(out Rect box) { box = bounds; return true; }

    internal override bool KeepsViewBox => kind_ is not (ShapeKind.Polyline or ShapeKind.Polygon);

    Color Corner(int i) => cornerColors != null && i < cornerColors.Length ? cornerColors[i] : Color.white;

    internal override bool DrawsNothing => (color * MaterialColor).a <= 0f;

    protected internal override void Submit(DrawList list)
    {
        var col = color * MaterialColor;
        if (col.a <= 0f) return;
        var data = ToShapeData();
        var m = transform.localToWorld2D;
        if (kind is ShapeKind.Polyline or ShapeKind.Polygon)
            list.AddShape(m, data, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(points), col);
        else
            list.AddShape(m, data, col);
    }
}
