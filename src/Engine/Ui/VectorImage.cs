/*
 * Turns a sprite or a vector shape into the triangles of a UI graphic. OnPopulateMesh starts from
 * an empty mesh; a sprite, when set, becomes one quad and the shape is not looked at. Otherwise
 * Tessellate goes through the shape's elements in order: Outline builds rounded rectangles and
 * ellipses from Boundary's rings, while Path scales points from the view box and passes them to
 * FillPolygon and Stroke. Everything appends to the same mesh, so each piece remembers the vertex
 * count at its start and offsets its indices from there.
 */
using System.Numerics;

namespace SevenAges.Engine.Ui;

/// <summary>
/// Draws a scalable picture tinted by <see cref="Graphic.color"/>: a <see cref="VectorShape"/> built from
/// code, or a sprite when one is set (button pictures and icons rasterised once). Paths keep their aspect
/// when <see cref="preserveAspect"/> is on, centred in the rectangle.
/// </summary>
public class VectorImage : MaskableGraphic, ILayoutElement
{
    VectorShape? shape_;
    Sprite? sprite_;
    bool preserveAspect_ = true;
    /// <summary>
    /// Working points in the rectangle's local space, kept between rebuilds to save allocations.
    /// Outline and Path both overwrite it, so each clears it first and nothing may rely on its
    /// contents after another element is drawn.
    /// </summary>
    readonly List<Vector2> scratch = new();

    /// <summary>
    /// Compared by reference, which is enough because a shape cannot change once built. Only
    /// vertices are marked: the preferred size and the texture come from the sprite alone.
    /// </summary>
    public VectorShape? shape { get => shape_; set { if (value != shape_) { shape_ = value; SetVerticesDirty(); } } }
    /// <summary>
    /// A new sprite can change the texture and the preferred size as well as the quad, so more than
    /// the vertices is marked.
    /// </summary>
    public Sprite? sprite { get => sprite_; set { if (value != sprite_) { sprite_ = value; SetAllDirty(); } } }
    public bool preserveAspect { get => preserveAspect_; set { if (value != preserveAspect_) { preserveAspect_ = value; SetVerticesDirty(); } } }

    public override Texture2D? mainTexture => sprite_?.texture;

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public float minWidth => 0f;
    /// <summary>
    /// Read straight from the sprite, so the two Calculate methods have nothing to prepare. A shape
    /// has no natural size and reports 0.
    /// </summary>
    public float preferredWidth => sprite_?.rect.width ?? 0f;
    public float flexibleWidth => -1f;
    public float minHeight => 0f;
    public float preferredHeight => sprite_?.rect.height ?? 0f;
    public float flexibleHeight => -1f;
    public int layoutPriority => 0;

    protected internal override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var rt = rectTransform;
        if (rt == null) return;
        var r = rt.rect;
        if (sprite_ != null)
        {
            vh.AddRect(Fit(r, sprite_.rect.width, sprite_.rect.height), color, sprite_.uvRect);
            return;
        }
        if (shape_ == null) return;
        Tessellate(r, vh);
        // A rectangle squeezed past nothing (a highlight inset within a short fill) covers nothing; drawn, its
        // corners would cross over into a stray triangle. Made and dropped all the same, so the mesh has its room
        // when the rectangle grows again (a bar filling from empty) and that frame allocates nothing.
        if (!(r.width > 0f && r.height > 0f)) vh.Clear();
    }

    /// <summary>
    /// Needs a non-null shape, which the caller has checked. Elements are appended in order, so the
    /// triangles of later ones come after those of earlier ones.
    /// </summary>
    void Tessellate(Rect r, VertexHelper vh)
    {
        foreach (var e in shape_!.Elements)
        {
            switch (e.kind)
            {
                case VectorShape.Kind.RoundedRect:
                    Outline(r, e.cornerRadius, 0f, e.fill, e.outline, e.outlineWidth, vh, rounded: true);
                    break;
                case VectorShape.Kind.Ellipse:
                    Outline(r, 0f, 0f, e.fill, e.outline, e.outlineWidth, vh, rounded: false);
                    break;
                case VectorShape.Kind.Polygon:
                case VectorShape.Kind.Polyline:
                    Path(vh, r, e);
                    break;
            }
        }
    }

    /// <summary>
    /// Largest rectangle of proportion w:h centred in r. A 100 by 50 picture in a 100 by 100
    /// rectangle has a = 2 against 1, so it keeps the width, gets height 50 and moves up by 25.
    /// With the aspect off, or a size that would break the divisions, r comes back unchanged.
    /// </summary>
    Rect Fit(Rect r, float w, float h)
    {
        if (!preserveAspect_ || w <= 0 || h <= 0 || r.height <= 0) return r;
        float a = w / h;
        if (a > r.width / r.height) { float nh = r.width / a; return new Rect(r.x, r.y + (r.height - nh) * 0.5f, r.width, nh); }
        float nw = r.height * a;
        return new Rect(r.x + (r.width - nw) * 0.5f, r.y, nw, r.height);
    }

    // Fill and inner outline of a rounded rectangle or an ellipse.
    void Outline(Rect r, float radius, float _, Color fill, Color outline, float width, VertexHelper vh, bool rounded)
    {
        var c = color;
        scratch.Clear();
        Boundary(r, radius, rounded, 0f, scratch);
        int n = scratch.Count;
        if (fill.a > 0f)
        {
            // A fan from the centre reaches the whole boundary without crossing it because both
            // outlines are convex. The modulo in the last loop joins the final point back to the
            // first.
            var fc = c * fill;
            int centre = vh.currentVertCount;
            vh.AddVert(new Vector3(r.center, 0), fc, Vector2.Zero);
            for (int i = 0; i < n; i++) vh.AddVert(new Vector3(scratch[i], 0), fc, Vector2.Zero);
            for (int i = 0; i < n; i++) vh.AddTriangle(centre, centre + 1 + i, centre + 1 + (i + 1) % n);
        }
        if (width > 0f && outline.a > 0f)
        {
            var oc = c * outline;
            width = MathF.Min(width, MathF.Min(r.width, r.height) * 0.5f);
            int outer = vh.currentVertCount;
            for (int i = 0; i < n; i++) vh.AddVert(new Vector3(scratch[i], 0), oc, Vector2.Zero);
            // The outer points are already in the mesh, so the list can take the inner ring. Its
            // count is n again, which lets point i of one ring pair with point i of the other.
            scratch.Clear();
            Boundary(r, radius, rounded, width, scratch);
            int inner = vh.currentVertCount;
            for (int i = 0; i < scratch.Count; i++) vh.AddVert(new Vector3(scratch[i], 0), oc, Vector2.Zero);
            for (int i = 0; i < n; i++)
            {
                int j = (i + 1) % n;
                vh.AddTriangle(outer + i, outer + j, inner + j);
                vh.AddTriangle(inner + j, inner + i, outer + i);
            }
        }
    }

    // Boundary points counter-clockwise, inset by 'inset'; the same count for every inset so rings pair up.
    static void Boundary(Rect r, float radius, bool rounded, float inset, List<Vector2> pts)
    {
        var ir = Rect.MinMax(r.xMin + inset, r.yMin + inset, r.xMax - inset, r.yMax - inset);
        if (ir.width < 0) ir.width = 0;
        if (ir.height < 0) ir.height = 0;
        if (!rounded)
        {
            const int segments = 48;
            var c = ir.center;
            for (int i = 0; i < segments; i++)
            {
                float a = i * MathF.Tau / segments;
                pts.Add(new Vector2(c.X + MathF.Cos(a) * ir.width * 0.5f, c.Y + MathF.Sin(a) * ir.height * 0.5f));
            }
            return;
        }
        float maxR = MathF.Min(r.width, r.height) * 0.5f;
        // The radius shrinks by the inset so both arcs share a centre: radius 10 inset by 4 gives
        // 6, and the centre stays 10 from each original side. A pill's huge radius is first cut to
        // half the shorter side.
        float rad = MathF.Max(0f, MathF.Min(radius, maxR) - inset);
        rad = MathF.Min(rad, MathF.Min(ir.width, ir.height) * 0.5f);
        const int perCorner = 8;
        Span<Vector2> centres = stackalloc Vector2[]
        {
            new(ir.xMax - rad, ir.yMin + rad), new(ir.xMax - rad, ir.yMax - rad),
            new(ir.xMin + rad, ir.yMax - rad), new(ir.xMin + rad, ir.yMin + rad),
        };
        for (int k = 0; k < 4; k++)
        {
            // Arcs start at -90, 0, 90 and 180 degrees, matching the order of the centres from
            // bottom right. Each has nine points with both ends included, 36 in all, even when the
            // radius is 0 and they coincide; the straight sides are the gaps between arcs.
            float a0 = -MathF.PI * 0.5f + k * MathF.PI * 0.5f;
            for (int i = 0; i <= perCorner; i++)
            {
                float a = a0 + i * (MathF.PI * 0.5f) / perCorner;
                pts.Add(centres[k] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rad);
            }
        }
    }

    void Path(VertexHelper vh, Rect r, in VectorShape.Element e)
    {
        var pts = e.points;
        if (pts == null || pts.Length < 2 || shape_ == null) return;
        var box = shape_.viewBox;
        // A 24 by 24 view box in a 48 by 96 rectangle lands in a 48 by 48 area raised by 24, at
        // scale 2.
        var area = Fit(r, box.X, box.Y);
        var scale = new Vector2(area.width / box.X, area.height / box.Y);
        scratch.Clear();
        foreach (var p in pts) scratch.Add(new Vector2(area.x + p.X * scale.X, area.y + p.Y * scale.Y));
        // With the aspect off the axes can scale differently; the smaller scale sets one even
        // stroke width.
        float widthScale = MathF.Min(scale.X, scale.Y);
        if (e.kind == VectorShape.Kind.Polygon && e.fill.a > 0f) FillPolygon(vh, scratch, color * e.fill);
        if (e.outlineWidth > 0f && e.outline.a > 0f)
            Stroke(vh, scratch, e.outlineWidth * widthScale, color * e.outline, e.kind == VectorShape.Kind.Polygon || e.closed);
    }

    static void FillPolygon(VertexHelper vh, List<Vector2> pts, Color c)
    {
        int n = pts.Count;
        if (n < 3) return;
        int start = vh.currentVertCount;
        foreach (var p in pts) vh.AddVert(new Vector3(p, 0), c, Vector2.Zero);
        // Ear clipping: fine for the handful of points an icon has.
        Span<int> idx = n <= 256 ? stackalloc int[n] : new int[n];
        for (int i = 0; i < n; i++) idx[i] = i;
        float area = 0f;
        // Shoelace sum, twice the signed area: a unit square listed counter-clockwise gives 2. Its
        // sign tells which turns are convex below, so points may come in either order.
        for (int i = 0; i < n; i++) { var a = pts[i]; var b = pts[(i + 1) % n]; area += a.X * b.Y - b.X * a.Y; }
        bool ccw = area > 0f;
        int count = n, guard = 0;
        while (count > 3 && guard++ < n * n)
        {
            bool clipped = false;
            for (int i = 0; i < count; i++)
            {
                int i0 = idx[(i + count - 1) % count], i1 = idx[i], i2 = idx[(i + 1) % count];
                var a = pts[i0]; var b = pts[i1]; var d = pts[i2];
                float cross = (b.X - a.X) * (d.Y - a.Y) - (b.Y - a.Y) * (d.X - a.X);
                // A reflex or straight corner cannot be an ear.
                if (ccw ? cross <= 0f : cross >= 0f) continue;
                bool inside = false;
                for (int k = 0; k < count && !inside; k++)
                {
                    int ik = idx[k];
                    if (ik == i0 || ik == i1 || ik == i2) continue;
                    inside = InTriangle(pts[ik], a, b, d);
                }
                if (inside) continue;
                vh.AddTriangle(start + i0, start + i1, start + i2);
                // Closes the gap left by the ear's tip, keeping the remaining points in boundary
                // order; idx holds positions in pts, so vertex indices stay valid.
                for (int k = i; k < count - 1; k++) idx[k] = idx[k + 1];
                count--;
                clipped = true;
                break;
            }
            // No ear was found, so another pass would find none either; the area still left gets
            // no triangles.
            if (!clipped) break;
        }
        if (count == 3) vh.AddTriangle(start + idx[0], start + idx[1], start + idx[2]);
    }

    /// <summary>
    /// Compares which side of each edge p lies on. Mixed signs mean outside; zeros do not count
    /// against it, so a point on an edge is inside and blocks the ear. Works for either winding.
    /// </summary>
    static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = (p.X - b.X) * (a.Y - b.Y) - (a.X - b.X) * (p.Y - b.Y);
        float d2 = (p.X - c.X) * (b.Y - c.Y) - (b.X - c.X) * (p.Y - c.Y);
        float d3 = (p.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (p.Y - a.Y);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    // A quad per segment with a bevel at each joint.
    static void Stroke(VertexHelper vh, List<Vector2> pts, float width, Color c, bool closed)
    {
        int n = pts.Count;
        // Four points give four segments when closed and three when open; only the closed case
        // wraps to the first point.
        int segs = closed ? n : n - 1;
        float h = width * 0.5f;
        int prevEnd = -1;
        int firstStart = -1;
        for (int s = 0; s < segs; s++)
        {
            var a = pts[s];
            var b = pts[(s + 1) % n];
            var d = Mathf.SafeNormalize(b - a);
            var nrm = new Vector2(-d.Y, d.X) * h;
            int i = vh.currentVertCount;
            vh.AddVert(new Vector3(a - nrm, 0), c, Vector2.Zero);
            vh.AddVert(new Vector3(a + nrm, 0), c, Vector2.Zero);
            vh.AddVert(new Vector3(b + nrm, 0), c, Vector2.Zero);
            vh.AddVert(new Vector3(b - nrm, 0), c, Vector2.Zero);
            vh.AddTriangle(i, i + 1, i + 2);
            vh.AddTriangle(i + 2, i + 3, i);
            if (prevEnd >= 0) Join(vh, prevEnd, i, pts[s], c);
            if (firstStart < 0) firstStart = i;
            // Vertex i + 2 is the plus side at b and i + 3 the minus side, the pair Join expects.
            prevEnd = i + 2;
        }
        if (closed && prevEnd >= 0 && firstStart >= 0) Join(vh, prevEnd, firstStart, pts[0], c);
    }

    // Fills the wedge between one segment's end (plus side at e, minus at e+1) and the next one's start.
    static void Join(VertexHelper vh, int end, int start, Vector2 at, Color c)
    {
        int centre = vh.currentVertCount;
        vh.AddVert(new Vector3(at, 0), c, Vector2.Zero);
        // Both sides are bridged, so the turn's direction need not be known: one triangle fills
        // the outer gap and the other falls on the inner side.
        vh.AddTriangle(centre, end, start + 1);
        vh.AddTriangle(centre, end + 1, start);
    }
}
