namespace SevenAges.Engine;

/// <summary>An underline: a filled rectangle in layout units.</summary>
public struct TextBar
{
    public Rect rect;
    public Color color;
}
