using System.Numerics;

namespace SevenAges.Engine;

/// <summary>
/// One laid-out character. The cell is the glyph's advance wide and ascender-to-descender high, with the pen at
/// <see cref="origin"/> on the baseline; the corners may be rewritten (bent text) and the backend maps the
/// glyph it rasterised from <see cref="font"/> at <see cref="fontSize"/> into them. Units: the layout's space.
/// </summary>
public struct TextGlyph
{
    public int codepoint;
    public Font font;
    /// <summary>Em size in layout units (pixels for interface text).</summary>
    public float fontSize;
    /// <summary>Pen position on the baseline.</summary>
    public Vector2 origin;
    public float advance;
    /// <summary>Cell corners: bottom-left, bottom-right, top-right, top-left.</summary>
    public Vector2 bl, br, tr, tl;
    /// <summary>Placeholder the backend may use for its atlas coordinates.</summary>
    public Rect uv;
    public Color color;
    /// <summary>Bold asked for; when <see cref="font"/> is not itself bold the backend may embolden.</summary>
    public bool bold, underline;
    /// <summary>Index among the laid-out characters (what maxVisibleCharacters counts).</summary>
    public int charIndex;
    public int line;
    /// <summary>Whitespace has a cell but nothing to draw.</summary>
    public bool isWhitespace;
    /// <summary>Inline sprite box (codepoint 0): name of the sprite, drawn by whoever knows the sprite.</summary>
    public string? spriteName;
    /// <summary>The inline sprite's atlas, when the tag named one.</summary>
    public string? spriteAtlas;
    /// <summary>-1 or the index of the link this glyph belongs to.</summary>
    public int linkIndex;
}
