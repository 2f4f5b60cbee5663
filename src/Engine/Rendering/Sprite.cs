using System.Numerics;

namespace SevenAges.Engine;

/// <summary>A region of a texture drawn as a quad: <see cref="rect"/> in texture pixels (y up), pivot in 0..1.</summary>
public sealed class Sprite
{
    public Texture2D texture;
    // Fixed once made: renderers keep the boxes they work out from them.
    public readonly Rect rect;
    public readonly Vector2 pivot;
    public readonly float pixelsPerUnit;
    public string name;
    /// <summary>Nine-slice borders in texture pixels: left, bottom, right, top (zero: not sliced).</summary>
    public Vector4 border;

    public Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, string name = "")
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 100f;
        this.name = name.Length > 0 ? name : texture.name;
    }

    /// <summary>The whole texture, centred pivot.</summary>
    public static Sprite Create(Texture2D texture, float pixelsPerUnit = 100f, string name = "") =>
        new(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), pixelsPerUnit, name);

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, string name = "") =>
        new(texture, rect, pivot, pixelsPerUnit, name);

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 size => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);

    /// <summary>The local quad (pivot at the origin), in world units at scale 1.</summary>
    public Rect localBounds => new(-pivot.X * rect.width / pixelsPerUnit, -pivot.Y * rect.height / pixelsPerUnit,
        rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);

    /// <summary>Normalised texture coordinates of <see cref="rect"/> (v up from the bottom row).</summary>
    public Rect uvRect => new(rect.x / texture.width, rect.y / texture.height, rect.width / texture.width, rect.height / texture.height);
}
