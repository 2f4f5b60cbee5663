using System.Numerics;

namespace SevenAges.Engine;

/// <summary>
/// Text in the world, laid out in local units (fontSize is the em height in world units) in a box of
/// <see cref="size"/> placed around the transform by <see cref="pivot"/>. Width 0: one line per paragraph,
/// no wrapping, aligned about the pivot.
/// </summary>
public sealed class TextRenderer : Renderer
{
    string text_ = "";
    // Set through SetText: the characters live here and the string is made only if someone asks for it.
    char[] chars = [];
    int charCount = -1;

    public string text
    {
        get
        {
            if (charCount >= 0) { text_ = new string(chars, 0, charCount); charCount = -1; }
            return text_;
        }
        set { text_ = value ?? ""; charCount = -1; }
    }

    ReadOnlySpan<char> textSpan => charCount >= 0 ? chars.AsSpan(0, charCount) : text_.AsSpan();

    /// <summary>Shows these characters without making a string (a counter that changes every frame).</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (chars.Length < value.Length) chars = new char[Math.Max(value.Length, 16)];
        value.CopyTo(chars);
        charCount = value.Length;
    }
    public float fontSize = 0.5f;
    public Color color = Color.white;
    public TextAlignment alignment = TextAlignment.Center;
    public TextVerticalAlignment verticalAlignment = TextVerticalAlignment.Middle;
    public Vector2 size;
    public Vector2 pivot = new(0.5f, 0.5f);
    public bool wordWrap = true, richText = true, bold, underline;
    public TextOverflow overflow = TextOverflow.Overflow;
    public float lineSpacing = 1f;
    public bool autoSize;
    public float minFontSize = 0.1f, maxFontSize = 1f;
    public int maxVisibleCharacters = int.MaxValue;
    public Font? font, boldFont;

    // Per instance: a copied component would otherwise share (and keep re-laying out) its original's layout.
    sealed class LayoutBox { public readonly TextLayout layout = new(); public TextRenderer? owner; }
    LayoutBox? layoutBox;

    public TextSettings Settings => new()
    {
        fontSize = fontSize, color = Color.white, box = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y),
        alignment = alignment, verticalAlignment = verticalAlignment, wordWrap = wordWrap, overflow = overflow,
        lineSpacing = lineSpacing, autoSize = autoSize, minFontSize = minFontSize, maxFontSize = maxFontSize,
        richText = richText, bold = bold, underline = underline, font = font, boldFont = boldFont,
    };

    /// <summary>The layout for the current text and settings (laid out again only after a change).</summary>
    public TextLayout layout
    {
        get
        {
            if (layoutBox == null || layoutBox.owner != this) layoutBox = new LayoutBox { owner = this };
            var l = layoutBox.layout;
            l.Update(textSpan, Settings);
            l.maxVisibleCharacters = maxVisibleCharacters;
            return l;
        }
    }

    public override Rect bounds => WorldBox(layout.textBounds);

    // The layout box follows the advances: side bearings, a face's synthetic bold and underlines reach a little past it.
    protected internal override bool TryGetViewBounds(out Rect box)
    {
        var b = layout.textBounds;
        float pad = 0.5f * MathF.Max(fontSize, autoSize ? maxFontSize : 0f);
        box = WorldBox(Rect.MinMax(b.xMin - pad, b.yMin - pad, b.xMax + pad, b.yMax + pad));
        return true;
    }

    public int characterCount => layout.characterCount;
    public float preferredWidth => layout.preferredWidth;
    public float preferredHeight => layout.preferredHeight;

    /// <summary>The link id under a world point, or null.</summary>
    public string? FindLinkAt(Vector3 worldPoint)
    {
        var local = transform.InverseTransformPoint(worldPoint);
        return layout.FindLinkAt(new Vector2(local.X, local.Y));
    }

    protected internal override void Submit(DrawList list)
    {
        var col = color * MaterialColor;
        if (textSpan.IsEmpty || col.a <= 0f) return;
        list.AddText(transform.localToWorld2D, layout, col);
    }
}
