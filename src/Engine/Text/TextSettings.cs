namespace SevenAges.Engine;

/// <summary>How a text is laid out. Units are the caller's (pixels for the interface, world units for world text).</summary>
public record struct TextSettings
{
    /// <summary>Em size of the base style.</summary>
    public float fontSize;
    public Color color;
    /// <summary>The box, origin bottom-left, y up. Width 0 means no box: no wrapping, lines aligned about box.x.</summary>
    public Rect box;
    public TextAlignment alignment;
    public TextVerticalAlignment verticalAlignment;
    public bool wordWrap;
    public TextOverflow overflow;
    /// <summary>Multiplies the font's line height.</summary>
    public float lineSpacing;
    /// <summary>Picks the largest size in minFontSize..maxFontSize that fits the box (fontSize is then ignored).</summary>
    public bool autoSize;
    public float minFontSize, maxFontSize;
    /// <summary>When false, tags are shown as text.</summary>
    public bool richText;
    public bool bold, underline;
    /// <summary>Extra space after every character, in em.</summary>
    public float characterSpacing;
    /// <summary>Null: the FontLibrary faces.</summary>
    public Font? font, boldFont;

    public TextSettings()
    {
        fontSize = 36f; color = Color.white; box = default; alignment = TextAlignment.Left;
        verticalAlignment = TextVerticalAlignment.Top; wordWrap = true; overflow = TextOverflow.Overflow;
        lineSpacing = 1f; autoSize = false; minFontSize = 10f; maxFontSize = 72f; richText = true;
        bold = false; underline = false; characterSpacing = 0f; font = null; boldFont = null;
    }
}
