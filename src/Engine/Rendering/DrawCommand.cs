using System.Numerics;

namespace SevenAges.Engine;

/// <summary>
/// One flat draw command. Positions are local to <see cref="matrix"/>, which maps into world units (World space)
/// or window pixels (Screen space). Mesh vertices are already in that space (matrix is identity for them).
/// Kept small: the list copies and sorts thousands of these a frame.
/// </summary>
public struct DrawCommand
{
    public Matrix3x2 matrix;
    /// <summary>Tint (sprites, meshes, text multiply their own colours by it) or fill colour (shapes).</summary>
    public Color color;
    /// <summary>Sprite: the local quad. Text: the layout box.</summary>
    public Rect rect;
    /// <summary>Sprite: normalised uv rect (v up). Flips are already applied (width/height may be negative).</summary>
    public Rect uv;
    /// <summary>Clip rectangle in the command's target space (window pixels for screen commands); ignored unless hasClip.</summary>
    public Rect clip;
    public Texture2D? texture;
    /// <summary>Who submitted it (a renderer or interface element), for tests and debugging.</summary>
    public object? source;
    /// <summary>Mesh: ranges in DrawList.Vertices / DrawList.Indices.</summary>
    public int vertexStart, vertexCount, indexStart, indexCount;
    /// <summary>Text: range in DrawList.Glyphs.</summary>
    public int glyphStart, glyphCount;
    /// <summary>Shape: index in the list's shapes (DrawList.ShapeOf).</summary>
    public int shapeIndex;
    /// <summary>Sorting: layer index, order in layer, depth (transform z; larger z is further and drawn first), submission sequence.</summary>
    public int sortingLayer, sortingOrder;
    public float depth;
    public int sequence;
    /// <summary>The object's layer (for camera culling masks).</summary>
    public int objectLayer;
    /// <summary>Sprite: 0 full colour … 1 grey (a material's "_Saturation" of 1 … 0).</summary>
    public float desaturation;
    public DrawKind kind;
    public DrawSpace space;
    public bool hasClip;

    /// <summary>What the list sorts by (space, layer, order, depth); ties keep submission order.</summary>
    public readonly ulong sortKey => SortEntry.KeyOf(this);
}
