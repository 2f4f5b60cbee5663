namespace SevenAges.Engine;

/// <summary>A &lt;link="id"&gt; span of laid-out glyphs.</summary>
public struct TextLink
{
    public string id;
    public int firstGlyph, glyphCount;
}
