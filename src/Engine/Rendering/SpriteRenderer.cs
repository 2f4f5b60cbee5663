using System.Numerics;

namespace SevenAges.Engine;

/// <summary>Draws a sprite at sprite pixels / pixelsPerUnit (times the transform scale), tinted by <see cref="color"/>.</summary>
public sealed class SpriteRenderer : Renderer
{
    // What shapes the view box is set through properties, so the render pass hears of each change (see KeepsViewBox).
    Sprite? sprite_;
    bool flipX_, flipY_;
    Vector2? size_;

    public Sprite? sprite { get => sprite_; set { if (!ReferenceEquals(sprite_, value)) { sprite_ = value; ViewBoxChanged(); } } }
    public Color color = Color.white;
    public bool flipX { get => flipX_; set { if (flipX_ != value) { flipX_ = value; ViewBoxChanged(); } } }
    public bool flipY { get => flipY_; set { if (flipY_ != value) { flipY_ = value; ViewBoxChanged(); } } }
    /// <summary>When set, the sprite is stretched to this size in local units instead of its pixel size.</summary>
    public Vector2? size { get => size_; set { if (size_ != value) { size_ = value; ViewBoxChanged(); } } }
    /// <summary>The material value that drains the sprite's colour: 1 full colour, 0 grey.</summary>
    public const string SaturationProperty = "_Saturation";
    /// <summary>The material vector whose x and y move the texture by that many widths and heights a second (game time); the texture should repeat.</summary>
    public const string TextureScrollProperty = "_TextureScroll";
    /// <summary>Draws only the ellipse inside the sprite's quad, so a scrolling texture stays inside a round body.</summary>
    public bool roundMask;
    const int maskSegments = 48;

    /// <summary>World-space bounds (axis-aligned around the transformed quad).</summary>
    public override Rect bounds
    {
        get
        {
            if (sprite == null) return base.bounds;
            var r = size is Vector2 s ? new Rect(-sprite.pivot.X * s.X, -sprite.pivot.Y * s.Y, s.X, s.Y) : sprite.localBounds;
            if (flipX) r.x = -r.x - r.width;
            if (flipY) r.y = -r.y - r.height;
            return WorldBox(r);
        }
    }

    protected internal override bool TryGetViewBounds(out Rect box) { box = bounds; return true; }

    // A sprite's rectangle, pivot and scale are fixed when it is made.
    internal override bool KeepsViewBox => true;

    internal override bool DrawsNothing => sprite == null || color.a <= 0f;

    protected internal override void Submit(DrawList list)
    {
        if (sprite == null || color.a <= 0f) return;
        var mat = sharedMaterial;
        var scroll = Vector2.Zero;
        if (mat != null && mat.TryGetVector(TextureScrollProperty, out var v))
        {
            // Whole turns dropped, so the offset stays small however long the game runs.
            float t = Time.time;
            scroll = new Vector2(Frac(v.X * t), Frac(v.Y * t));
        }
        if (roundMask) { SubmitRound(list, mat != null ? color * mat.color : color, scroll, mat); return; }
        ref var c = ref list.AddSprite(transform.localToWorld2D, sprite, mat != null ? color * mat.color : color, flipX, flipY, size);
        if (mat != null && mat.HasFloat(SaturationProperty)) c.desaturation = 1f - Math.Clamp(mat.GetFloat(SaturationProperty), 0f, 1f);
        if (mat != null && (mat.mainTextureScale != Vector2.One || mat.mainTextureOffset != Vector2.Zero))
        {
            var uv = c.uv;
            var a = mat.MapUv(new Vector2(uv.x, uv.y));
            c.uv = new Rect(a.X, a.Y, uv.width * mat.mainTextureScale.X, uv.height * mat.mainTextureScale.Y);
        }
        if (scroll != Vector2.Zero) c.uv = new Rect(c.uv.x + scroll.X, c.uv.y + scroll.Y, c.uv.width, c.uv.height);
    }

    static float Frac(float x) => float.IsFinite(x) ? x - MathF.Floor(x) : 0f;

    // A fan over the ellipse inside the quad, with the texture mapped as the quad would map it.
    void SubmitRound(DrawList list, Color tint, Vector2 scroll, Material? mat)
    {
        var s = sprite!;
        var local = size is Vector2 sz ? new Rect(-s.pivot.X * sz.X, -s.pivot.Y * sz.Y, sz.X, sz.Y) : s.localBounds;
        var uv = s.uvRect;
        if (flipX) uv = new Rect(uv.x + uv.width, uv.y, -uv.width, uv.height);
        if (flipY) uv = new Rect(uv.x, uv.y + uv.height, uv.width, -uv.height);
        if (mat != null && (mat.mainTextureScale != Vector2.One || mat.mainTextureOffset != Vector2.Zero))
        {
            var a = mat.MapUv(new Vector2(uv.x, uv.y));
            uv = new Rect(a.X, a.Y, uv.width * mat.mainTextureScale.X, uv.height * mat.mainTextureScale.Y);
        }
        var m = transform.localToWorld2D;
        var centre = new Vector2(local.x + local.width * 0.5f, local.y + local.height * 0.5f);
        var half = new Vector2(local.width * 0.5f, local.height * 0.5f);
        list.BeginMesh(s.texture);
        Vector2 Uv(Vector2 unit) => new(uv.x + (unit.X * 0.5f + 0.5f) * uv.width + scroll.X, uv.y + (unit.Y * 0.5f + 0.5f) * uv.height + scroll.Y);
        int c0 = list.MeshVertex(Vector2.Transform(centre, m), tint, Uv(Vector2.Zero));
        for (int i = 0; i < maskSegments; i++)
        {
            float a = i * (MathF.PI * 2f / maskSegments);
            var unit = new Vector2(MathF.Cos(a), MathF.Sin(a));
            list.MeshVertex(Vector2.Transform(centre + unit * half, m), tint, Uv(unit));
        }
        for (int i = 0; i < maskSegments; i++) list.MeshTriangle(c0, c0 + 1 + i, c0 + 1 + (i + 1) % maskSegments);
    }
}
