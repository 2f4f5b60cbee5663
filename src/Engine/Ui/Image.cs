/*
 * Builds the quads or triangles for a sprite image and reports its size to the layout. Property
 * setters store a value and mark the graphic dirty only when it changes; the mesh is made later in
 * OnPopulateMesh. That method takes the target rectangle from DrawRect and the texture area from
 * SpriteUv, then hands both to Sliced, Filled or a single plain quad. Radial fills go on to
 * Radial, which uses AddBoundary for points on the rectangle's edge and MapUv to give them
 * matching texture coordinates.
 */
using System.Numerics;

namespace SevenAges.Engine.Ui;

/// <summary>
/// Draws a sprite (or plain colour without one) in its rectangle: stretched, nine-sliced by
/// <see cref="sliceBorder"/>, or filled part way (horizontally, vertically or radially) by
/// <see cref="fillAmount"/>. Its preferred size is the sprite's size in canvas units.
/// </summary>
public class Image : MaskableGraphic, ILayoutElement
{
    public enum Type { Simple = 0, Sliced = 1, Filled = 3 }
    public enum FillMethod { Horizontal = 0, Vertical = 1, Radial360 = 4 }
    /// <summary>
    /// The origin enums share the one integer fillOrigin, so the same number means a different side
    /// under each fill method: 1 is right for horizontal, top for vertical and right for radial.
    /// </summary>
    public enum OriginHorizontal { Left = 0, Right = 1 }
    public enum OriginVertical { Bottom = 0, Top = 1 }
    public enum Origin360 { Bottom = 0, Right = 1, Top = 2, Left = 3 }

    Sprite? sprite_;
    Type type_;
    bool preserveAspect_;
    FillMethod fillMethod_ = FillMethod.Radial360;
    int fillOrigin_;
    float fillAmount_ = 1f;
    bool fillClockwise_ = true;
    Vector4 sliceBorder_;
    bool fillCenter_ = true;

    /// <summary>
    /// A new sprite can change the texture and the preferred size as well as the mesh, so
    /// everything is marked dirty, not just the vertices.
    /// </summary>
    public Sprite? sprite { get => sprite_; set { if (value != sprite_) { sprite_ = value; SetAllDirty(); } } }
    public Type type { get => type_; set { if (value != type_) { type_ = value; SetVerticesDirty(); } } }
    public bool preserveAspect { get => preserveAspect_; set { if (value != preserveAspect_) { preserveAspect_ = value; SetVerticesDirty(); } } }
    /// <summary>
    /// The origin goes back to 0 because its old number would name another side under the new
    /// method. Set fillMethod before fillOrigin, or the origin is lost.
    /// </summary>
    public FillMethod fillMethod { get => fillMethod_; set { if (value != fillMethod_) { fillMethod_ = value; fillOrigin_ = 0; SetVerticesDirty(); } } }
    /// <summary>Horizontal: <see cref="OriginHorizontal"/>; vertical: <see cref="OriginVertical"/>; radial: <see cref="Origin360"/>.</summary>
    public int fillOrigin { get => fillOrigin_; set { if (value != fillOrigin_) { fillOrigin_ = value; SetVerticesDirty(); } } }
    /// <summary>
    /// Non-finite values are ignored and leave the old amount. This matters for NaN, which is
    /// unequal even to itself and would pass the change test below on every assignment. Other
    /// values are clamped to 0..1.
    /// </summary>
    public float fillAmount { get => fillAmount_; set { if (!float.IsFinite(value)) return; value = Mathf.Clamp01(value); if (value != fillAmount_) { fillAmount_ = value; SetVerticesDirty(); } } }
    public bool fillClockwise { get => fillClockwise_; set { if (value != fillClockwise_) { fillClockwise_ = value; SetVerticesDirty(); } } }
    public bool fillCenter { get => fillCenter_; set { if (value != fillCenter_) { fillCenter_ = value; SetVerticesDirty(); } } }
    /// <summary>Nine-slice borders in sprite pixels: left, bottom, right, top.</summary>
    public Vector4 sliceBorder { get => sliceBorder_; set { if (value != sliceBorder_) { sliceBorder_ = value; SetVerticesDirty(); } } }

    public override Texture2D? mainTexture => sprite_?.texture;

    // Canvas units per sprite pixel.
    float unitsPerPixel
    {
        get
        {
            // Without a canvas or a CanvasScaler on its root, 100 reference pixels are assumed.
            // With reference 100 and a sprite of 50 pixels per unit the result is 2, so a
            // 64-pixel-wide sprite prefers 128 canvas units.
            float reference = 100f;
            var c = canvas?.rootCanvas.GetComponent<CanvasScaler>();
            if (c != null) reference = c.referencePixelsPerUnit;
            return sprite_ != null ? reference / sprite_.pixelsPerUnit : 1f;
        }
    }

    /// <summary>
    /// Nothing to gather beforehand: the sizes below are worked out from the sprite each time they
    /// are read.
    /// </summary>
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public float minWidth => 0f;
    /// <summary>
    /// A sliced image prefers only the sum of its left and right borders, the width at which the
    /// stretching middle column vanishes. Other types prefer the full sprite width.
    /// </summary>
    public float preferredWidth => sprite_ == null ? 0f : type_ == Type.Sliced ? (sliceBorder_.X + sliceBorder_.Z) * unitsPerPixel : sprite_.rect.width * unitsPerPixel;
    public float flexibleWidth => -1f;
    public float minHeight => 0f;
    public float preferredHeight => sprite_ == null ? 0f : type_ == Type.Sliced ? (sliceBorder_.Y + sliceBorder_.W) * unitsPerPixel : sprite_.rect.height * unitsPerPixel;
    public float flexibleHeight => -1f;
    public int layoutPriority => 0;

    /// <summary>Sizes the rectangle to the sprite's own size.</summary>
    public void SetNativeSize()
    {
        var rt = rectTransform;
        if (rt == null || sprite_ == null) return;
        // Bringing the anchors together first makes sizeDelta the rectangle's whole size instead
        // of an addition to the span between the anchors.
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(sprite_.rect.width, sprite_.rect.height) * unitsPerPixel;
    }

    /// <summary>
    /// Without a sprite the full 0..1 range is used, so plain colour goes through the same mesh
    /// code.
    /// </summary>
    Rect SpriteUv => sprite_?.uvRect ?? new Rect(0, 0, 1, 1);

    /// <summary>The drawn part of the rectangle: all of it, or the sprite's aspect fitted in around the pivot.</summary>
    Rect DrawRect()
    {
        var rt = rectTransform!;
        var r = rt.rect;
        // Zero or negative heights leave here, before the two divisions by height. Callers must
        // have checked rectTransform for null.
        if (!preserveAspect_ || sprite_ == null || sprite_.rect.height <= 0 || r.height <= 0) return r;
        float spriteRatio = sprite_.rect.width / sprite_.rect.height;
        float rectRatio = r.width / r.height;
        var pivot = rt.pivot;
        // The sprite is relatively wider, so it keeps the full width and loses height; otherwise
        // it keeps the height. A square sprite in a 200 x 100 rectangle becomes 100 wide, and
        // pivot x 0.5 moves it right by 50.
        if (spriteRatio > rectRatio)
        {
            float h = r.width / spriteRatio;
            r.y += (r.height - h) * pivot.Y;
            r.height = h;
        }
        else
        {
            float w = r.height * spriteRatio;
            r.x += (r.width - w) * pivot.X;
            r.width = w;
        }
        return r;
    }

    protected internal override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        if (rectTransform == null) return;
        var r = DrawRect();
        var uv = SpriteUv;
        switch (type_)
        {
            // Without a sprite or any border there is nothing to slice, and the image falls to the
            // plain quad in the default case.
            case Type.Sliced when sprite_ != null && sliceBorder_ != Vector4.Zero:
                Sliced(vh, r, uv);
                break;
            case Type.Filled:
                Filled(vh, r, uv);
                break;
            default:
                vh.AddRect(r, color, uv);
                break;
        }
    }

    void Sliced(VertexHelper vh, Rect r, Rect uv)
    {
        var s = sprite_!;
        float upp = unitsPerPixel;
        // Borders in canvas units, shrunk together when the rectangle is too small for them.
        float l = sliceBorder_.X * upp, b = sliceBorder_.Y * upp, rr = sliceBorder_.Z * upp, t = sliceBorder_.W * upp;
        // Borders 30 and 10 in a width of 20 give k = 0.5, so they become 15 and 5 and meet
        // without overlapping. The second test keeps the divisor positive.
        if (l + rr > r.width && l + rr > 0) { float k = r.width / (l + rr); l *= k; rr *= k; }
        if (b + t > r.height && b + t > 0) { float k = r.height / (b + t); b *= k; t *= k; }
        Span<float> xs = stackalloc float[] { r.xMin, r.xMin + l, r.xMax - rr, r.xMax };
        Span<float> ys = stackalloc float[] { r.yMin, r.yMin + b, r.yMax - t, r.yMax };
        float tw = s.texture.width, th = s.texture.height;
        // Texture cuts use the unshrunk borders divided by the texture size, so a small rectangle
        // squeezes the whole border art instead of cropping it.
        Span<float> us = stackalloc float[] { uv.xMin, uv.xMin + sliceBorder_.X / tw, uv.xMax - sliceBorder_.Z / tw, uv.xMax };
        Span<float> vs = stackalloc float[] { uv.yMin, uv.yMin + sliceBorder_.Y / th, uv.yMax - sliceBorder_.W / th, uv.yMax };
        for (int x = 0; x < 3; x++)
            for (int y = 0; y < 3; y++)
            {
                if (x == 1 && y == 1 && !fillCenter_) continue;
                // Columns or rows with no extent are skipped, as happens when a border is 0 or the
                // borders use up the whole rectangle.
                if (xs[x + 1] <= xs[x] || ys[y + 1] <= ys[y]) continue;
                vh.AddRect(Rect.MinMax(xs[x], ys[y], xs[x + 1], ys[y + 1]), color, Rect.MinMax(us[x], vs[y], us[x + 1], vs[y + 1]));
            }
    }

    void Filled(VertexHelper vh, Rect r, Rect uv)
    {
        float amount = fillAmount_;
        if (amount <= 0f) return;
        switch (fillMethod_)
        {
            case FillMethod.Horizontal:
            {
                // Position and texture are cut by the same fraction, so the sprite is revealed
                // rather than squashed.
                float w = r.width * amount, uw = uv.width * amount;
                if (fillOrigin_ == (int)OriginHorizontal.Right) vh.AddRect(new Rect(r.xMax - w, r.y, w, r.height), color, new Rect(uv.xMax - uw, uv.y, uw, uv.height));
                else vh.AddRect(new Rect(r.x, r.y, w, r.height), color, new Rect(uv.x, uv.y, uw, uv.height));
                break;
            }
            case FillMethod.Vertical:
            {
                float h = r.height * amount, vh2 = uv.height * amount;
                if (fillOrigin_ == (int)OriginVertical.Top) vh.AddRect(new Rect(r.x, r.yMax - h, r.width, h), color, new Rect(uv.x, uv.yMax - vh2, uv.width, vh2));
                else vh.AddRect(new Rect(r.x, r.y, r.width, h), color, new Rect(uv.x, uv.y, uv.width, vh2));
                break;
            }
            default:
                Radial(vh, r, uv, amount);
                break;
        }
    }

    // A pie of the rectangle from the origin side's middle, sweeping amount x 360 degrees.
    void Radial(VertexHelper vh, Rect r, Rect uv, float amount)
    {
        // A full turn needs no pie, and one quad covers it.
        if (amount >= 1f) { vh.AddRect(r, color, uv); return; }
        // Start angles run counterclockwise from the right, as Cos and Sin expect. Masking with 3
        // keeps any integer origin within the four sides.
        float start = (fillOrigin_ & 3) switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f };
        float dir = fillClockwise_ ? -1f : 1f;
        float sweep = 360f * amount;
        var c = r.center;
        int centre = vh.currentVertCount;
        vh.AddVert(new Vector3(c, 0), color, MapUv(c, r, uv));
        int prev = AddBoundary(vh, r, uv, start);
        // Corners lie at fixed angles; walk through those inside the sweep so the edge stays straight.
        Span<float> corners = stackalloc float[4];
        // Angle from the centre to the top right corner; the others mirror it. It is 45 degrees
        // for a square and smaller for a wide rectangle.
        float ax = MathF.Atan2(r.height * 0.5f, r.width * 0.5f) * Mathf.Rad2Deg;
        corners[0] = ax; corners[1] = 180f - ax; corners[2] = 180f + ax; corners[3] = 360f - ax;
        float walked = 0f;
        // Each pass adds one triangle up to the nearest corner ahead, or to the end of the sweep.
        // In a square filled half way clockwise from the bottom, the stops are 45, 135 and 180
        // degrees, giving three triangles.
        while (walked < sweep)
        {
            float next = sweep;
            for (int i = 0; i < 4; i++)
            {
                // distance from the start to this corner in the sweep direction
                float d = ((corners[i] - start) * dir % 360f + 360f) % 360f;
                // The small margin stops rounding from picking the corner just reached a second
                // time.
                if (d > walked + 1e-4f && d < next) next = d;
            }
            int v = AddBoundary(vh, r, uv, start + dir * next);
            // The vertex order is swapped with the direction so that triangles face the same way
            // in both.
            if (fillClockwise_) vh.AddTriangle(centre, v, prev); else vh.AddTriangle(centre, prev, v);
            prev = v;
            walked = next;
        }
    }

    int AddBoundary(VertexHelper vh, Rect r, Rect uv, float degrees)
    {
        float rad = degrees * Mathf.Deg2Rad;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        float hx = r.width * 0.5f, hy = r.height * 0.5f;
        // Scales the ray until it meets the nearer pair of sides. In a 200 x 100 rectangle at 45
        // degrees, tx is about 141 and ty about 71, so the point lies on the top edge. A nearly
        // axis-parallel ray never meets one pair, hence MaxValue.
        float tx = MathF.Abs(d.X) > 1e-6f ? hx / MathF.Abs(d.X) : float.MaxValue;
        float ty = MathF.Abs(d.Y) > 1e-6f ? hy / MathF.Abs(d.Y) : float.MaxValue;
        var p = r.center + d * MathF.Min(tx, ty);
        int i = vh.currentVertCount;
        vh.AddVert(new Vector3(p, 0), color, MapUv(p, r, uv));
        return i;
    }

    /// <summary>
    /// A rectangle with no width or height maps to the start of the texture range instead of
    /// dividing by zero.
    /// </summary>
    static Vector2 MapUv(Vector2 p, Rect r, Rect uv) =>
        new(uv.x + (r.width != 0 ? (p.X - r.x) / r.width : 0) * uv.width, uv.y + (r.height != 0 ? (p.Y - r.y) / r.height : 0) * uv.height);
}
