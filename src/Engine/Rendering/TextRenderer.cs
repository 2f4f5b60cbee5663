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
    // Bumped by every change that can move a glyph, so a frame that changes nothing lays out and measures nothing.
    int layoutVersion;

    public string text
    {
        get
        {
            if (charCount >= 0) { text_ = new string(chars, 0, charCount); charCount = -1; }
            return text_;
        }
        set
        {
            value ??= "";
            if (charCount < 0 && value == text_) return;
            text_ = value;
            charCount = -1;
            Relayout();
        }
    }

    ReadOnlySpan<char> textSpan => charCount >= 0 ? chars.AsSpan(0, charCount) : text_.AsSpan();

    /// <summary>Shows these characters without making a string (a counter that changes every frame).</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(textSpan)) return;
        if (chars.Length < value.Length) chars = new char[Math.Max(value.Length, Math.Max(16, chars.Length * 2))];
        value.CopyTo(chars);
        charCount = value.Length;
        Relayout();
    }

    float fontSize_ = 0.5f, lineSpacing_ = 1f, minFontSize_ = 0.1f, maxFontSize_ = 1f;
    TextAlignment alignment_ = TextAlignment.Center;
    TextVerticalAlignment verticalAlignment_ = TextVerticalAlignment.Middle;
    Vector2 size_, pivot_ = new(0.5f, 0.5f);
    bool wordWrap_ = true, richText_ = true, bold_, underline_, autoSize_;
    TextOverflow overflow_ = TextOverflow.Overflow;
    Font? font_, boldFont_;

    // Each setter counts a change only when the value differs, so a label set to the same thing every frame stays laid out.
    void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Relayout();
    }

    void Relayout()
    {
        layoutVersion++;
        ViewBoxChanged();
    }

    public float fontSize { get => fontSize_; set => Set(ref fontSize_, value); }
    public Color color = Color.white;
    public TextAlignment alignment { get => alignment_; set => Set(ref alignment_, value); }
    public TextVerticalAlignment verticalAlignment { get => verticalAlignment_; set => Set(ref verticalAlignment_, value); }
    public Vector2 size { get => size_; set => Set(ref size_, value); }
    public Vector2 pivot { get => pivot_; set => Set(ref pivot_, value); }
    public bool wordWrap { get => wordWrap_; set => Set(ref wordWrap_, value); }
    public bool richText { get => richText_; set => Set(ref richText_, value); }
    public bool bold { get => bold_; set => Set(ref bold_, value); }
    public bool underline { get => underline_; set => Set(ref underline_, value); }
    public TextOverflow overflow { get => overflow_; set => Set(ref overflow_, value); }
    public float lineSpacing { get => lineSpacing_; set => Set(ref lineSpacing_, value); }
    public bool autoSize { get => autoSize_; set => Set(ref autoSize_, value); }
    public float minFontSize { get => minFontSize_; set => Set(ref minFontSize_, value); }
    public float maxFontSize { get => maxFontSize_; set => Set(ref maxFontSize_, value); }
    public int maxVisibleCharacters = int.MaxValue;
    public Font? font { get => font_; set => Set(ref font_, value); }
    public Font? boldFont { get => boldFont_; set => Set(ref boldFont_, value); }

    // Per instance: a copied component would otherwise share (and keep re-laying out) its original's layout.
    sealed class LayoutBox { public readonly TextLayout layout = new(); public TextRenderer? owner; public int version = -1; }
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
            if (layoutBox.version != layoutVersion)
            {
                l.Update(textSpan, Settings);
                layoutBox.version = layoutVersion;
            }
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

    // Every setting the layout reads tells the render pass (Relayout).
    internal override bool KeepsViewBox => true;

    public int characterCount => layout.characterCount;
    public float preferredWidth => layout.preferredWidth;
    public float preferredHeight => layout.preferredHeight;

    /// <summary>The link id under a world point, or null.</summary>
    public string? FindLinkAt(Vector3 worldPoint)
    {
        var local = transform.InverseTransformPoint(worldPoint);
        return layout.FindLinkAt(new Vector2(local.X, local.Y));
    }

    internal override bool DrawsNothing => textSpan.IsEmpty || (color * MaterialColor).a <= 0f;

    protected internal override void Submit(DrawList list)
    {
        var col = color * MaterialColor;
        if (textSpan.IsEmpty || col.a <= 0f) return;
        list.AddText(transform.localToWorld2D, layout, col);
    }
}
