using System.Numerics;

namespace SevenAges.Engine;

/// <summary>Draws a sprite at sprite pixels / pixelsPerUnit (times the transform scale), tinted by <see cref="color"/>.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;
    public Color color = Color.white;
    public bool flipX, flipY;
    /// <summary>When set, the sprite is stretched to this size in local units instead of its pixel size.</summary>
    public Vector2? size;
    /// <summary>The material value that drains the sprite's colour: 1 full colour, 0 grey.</summary>
    public const string SaturationProperty = "_Saturation";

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

    protected internal override void Submit(DrawList list)
    {
        if (sprite == null || color.a <= 0f) return;
        var mat = sharedMaterial;
        ref var c = ref list.AddSprite(transform.localToWorld2D, sprite, mat != null ? color * mat.color : color, flipX, flipY, size);
        if (mat != null && mat.HasFloat(SaturationProperty)) c.desaturation = 1f - Math.Clamp(mat.GetFloat(SaturationProperty), 0f, 1f);
        if (mat != null && (mat.mainTextureScale != Vector2.One || mat.mainTextureOffset != Vector2.Zero))
        {
            var uv = c.uv;
            var a = mat.MapUv(new Vector2(uv.x, uv.y));
            c.uv = new Rect(a.X, a.Y, uv.width * mat.mainTextureScale.X, uv.height * mat.mainTextureScale.Y);
        }
    }
}
