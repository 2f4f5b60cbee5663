namespace SevenAges.Engine;

/// <summary>One laid-out line: its glyph range, width without trailing spaces, baseline and extents.</summary>
public struct TextLine
{
    public int firstGlyph, glyphCount;
    public float x, width, baseline, ascent, descent;
}
