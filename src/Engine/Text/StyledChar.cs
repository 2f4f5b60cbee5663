namespace SevenAges.Engine;

/// <summary>A character of the text once tags are read, with the style in force.</summary>
public struct StyledChar
{
    public int codepoint;
    /// <summary>Em size at the parse's base size: baseSize * sizeScale + sizeAdd.</summary>
    public float size;
    /// <summary>How the size follows the base size (auto-size changes the base): relative tags scale, absolute ones add.</summary>
    public float sizeScale, sizeAdd;

    public readonly float SizeAt(float baseSize) => Math.Max(0f, baseSize * sizeScale + sizeAdd);
    public Color color;
    public bool bold, underline;
    /// <summary>-1 or the index of the link (RichTextParser's link list).</summary>
    public int link;
    /// <summary>Inline sprite name (codepoint 0) or null.</summary>
    public string? sprite;
    /// <summary>The atlas named by &lt;sprite="atlas" name="x"&gt;, or null.</summary>
    public string? spriteAtlas;
}
