using System.Numerics;

namespace SevenAges.Engine.Ui;

/// <summary>
/// Text on a canvas, laid out in its rectangle (less <see cref="margin"/>) with rich-text tags, wrapping,
/// alignment, overflow and auto-size. Lays out again only when the text, a setting or the rectangle's size
/// changes. Its preferred width is the unwrapped width, its preferred height the height wrapped at the
/// current width, so content size fitters and layout groups can size to it.
/// </summary>
public class UIText : MaskableGraphic, ILayoutElement
{
    string text_ = "";
    float fontSize_ = 36f, fontSizeMin_ = 10f, fontSizeMax_ = 72f, lineSpacing_ = 1f, characterSpacing_;
    TextAnchor alignment_ = TextAnchor.UpperLeft;
    bool justified_, wordWrap_ = true, autoSize_, richText_ = true;
    TextOverflow overflow_ = TextOverflow.Overflow;
    Vector4 margin_;
    FontStyles fontStyle_;
    Font? font_;
    int maxVisibleCharacters_ = int.MaxValue;

    // Per instance: the box remembers its owner, so a copied component lays out into its own.
    sealed class LayoutBox { public readonly TextLayout layout = new(); public UIText? owner; }
    LayoutBox? layoutBox;
    bool remodify;

    /// <summary>Also runs the glyph modifiers again on the next draw (their curve or settings changed).</summary>
    public override void SetVerticesDirty()
    {
        base.SetVerticesDirty();
        remodify = true;
    }

    int modifierCount;

    int CountGlyphModifiers()
    {
        int n = 0;
        var comps = gameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ITextGlyphModifier && comps[i].isActiveAndEnabled) n++;
        return n;
    }

    void RunGlyphModifiers(TextLayout l)
    {
        var comps = gameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ITextGlyphModifier m || !comps[i].isActiveAndEnabled) continue;
            try { m.ModifyGlyphs(this, l.glyphs); }
            catch (Exception e) { Log.Exception(e, "Exception in the text effect on \"" + name + "\""); }
        }
    }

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
            if (value.AsSpan().SequenceEqual(textSpan)) { text_ = value; charCount = -1; return; }
            text_ = value;
            charCount = -1;
            SetAllDirty();
        }
    }

    // Set through SetText: the characters live here and the string is made only if someone asks for it.
    char[] chars = [];
    int charCount = -1;

    ReadOnlySpan<char> textSpan => charCount >= 0 ? chars.AsSpan(0, charCount) : text_.AsSpan();

    /// <summary>Shows these characters without making a string (a counter that changes every frame).</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(textSpan)) return;
        if (chars.Length < value.Length) chars = new char[Math.Max(value.Length, Math.Max(16, chars.Length * 2))];
        value.CopyTo(chars);
        charCount = value.Length;
        SetAllDirty();
    }
    public float fontSize { get => fontSize_; set => Change(ref fontSize_, value); }
    public float fontSizeMin { get => fontSizeMin_; set => Change(ref fontSizeMin_, value); }
    public float fontSizeMax { get => fontSizeMax_; set => Change(ref fontSizeMax_, value); }
    public float lineSpacing { get => lineSpacing_; set => Change(ref lineSpacing_, value); }
    /// <summary>Extra space after each character, in em.</summary>
    public float characterSpacing { get => characterSpacing_; set => Change(ref characterSpacing_, value); }
    public TextAnchor alignment { get => alignment_; set { if (value != alignment_) { alignment_ = value; SetAllDirty(); } } }
    /// <summary>Stretches wrapped lines to the full width (the horizontal part of <see cref="alignment"/> is then ignored).</summary>
    public bool justified { get => justified_; set { if (value != justified_) { justified_ = value; SetAllDirty(); } } }
    public bool enableWordWrapping { get => wordWrap_; set { if (value != wordWrap_) { wordWrap_ = value; SetAllDirty(); } } }
    public bool enableAutoSizing { get => autoSize_; set { if (value != autoSize_) { autoSize_ = value; SetAllDirty(); } } }
    public bool richText { get => richText_; set { if (value != richText_) { richText_ = value; SetAllDirty(); } } }
    public TextOverflow overflow { get => overflow_; set { if (value != overflow_) { overflow_ = value; SetAllDirty(); } } }
    /// <summary>Insets of the text box: left, top, right, bottom.</summary>
    public Vector4 margin { get => margin_; set { if (value != margin_ && Mathf.IsFinite(new Vector2(value.X, value.Y)) && Mathf.IsFinite(new Vector2(value.Z, value.W))) { margin_ = value; SetAllDirty(); } } }
    public FontStyles fontStyle { get => fontStyle_; set { if (value != fontStyle_) { fontStyle_ = value; SetAllDirty(); } } }
    /// <summary>Null: the system font.</summary>
    public Font? font { get => font_; set { if (value != font_) { font_ = value; SetAllDirty(); } } }
    /// <summary>Characters from this index on are laid out but not drawn (the teletype reveal).</summary>
    public int maxVisibleCharacters { get => maxVisibleCharacters_; set { value = Math.Max(0, value); maxVisibleCharacters_ = value; } }

    public override Color color { get => base.color; set { if (value != base.color) { base.color = value; } } }

    /// <summary>The laid-out characters, lines and links (laid out now if out of date).</summary>
    public TextLayout textInfo => Layout();
    /// <summary>How many characters were laid out (tags removed).</summary>
    public int characterCount => Layout().characterCount;
    /// <summary>The font size used (the auto-size result when auto-sizing).</summary>
    public float fontSizeUsed => Layout().fontSizeUsed;
    public bool isTextTruncated => Layout().isTruncated;

    public float preferredWidth => Layout().preferredWidth + margin_.X + margin_.Z;
    public float preferredHeight => Layout().preferredHeight + margin_.Y + margin_.W;
    public float minWidth => 0f;
    public float minHeight => 0f;
    public float flexibleWidth => -1f;
    public float flexibleHeight => -1f;
    public int layoutPriority => 0;
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    void Change(ref float field, float value)
    {
        if (!float.IsFinite(value) || value == field) return;
        field = value;
        SetAllDirty();
    }

    /// <summary>Lays out now (callers that read characters straight after setting the text).</summary>
    public void ForceMeshUpdate() => Layout();

    internal TextLayout Layout()
    {
        if (layoutBox == null || layoutBox.owner != this) layoutBox = new LayoutBox { owner = this };
        var l = layoutBox.layout;
        var settings = Settings();
        bool fresh = l.Update(textSpan, settings);
        if (gameObjectOrNull == null) return l;
        // A modifier added, enabled or removed counts as a change too.
        int modifiers = CountGlyphModifiers();
        bool had = modifierCount > 0;
        if (modifiers != modifierCount) { modifierCount = modifiers; remodify = true; }
        if (fresh || remodify)
        {
            remodify = false;
            // Modifiers edit a fresh layout, never their own earlier edits.
            if (!fresh && (modifiers > 0 || had)) l.Layout(textSpan, settings);
            if (modifiers > 0) RunGlyphModifiers(l);
        }
        return l;
    }

    TextSettings Settings()
    {
        var r = rectTransform?.rect ?? default;
        var box = Rect.MinMax(r.xMin + margin_.X, r.yMin + margin_.W, r.xMax - margin_.Z, r.yMax - margin_.Y);
        if (box.width < 0) box.width = 0;
        if (box.height < 0) box.height = 0;
        int col = (int)alignment_ % 3, row = (int)alignment_ / 3;
        return new TextSettings
        {
            fontSize = fontSize_,
            // Alpha goes in at draw time, so fades never lay the text out again.
            color = base.color.WithAlpha(1f),
            box = box,
            alignment = justified_ ? TextAlignment.Justified : col == 0 ? TextAlignment.Left : col == 1 ? TextAlignment.Center : TextAlignment.Right,
            verticalAlignment = row == 0 ? TextVerticalAlignment.Top : row == 1 ? TextVerticalAlignment.Middle : TextVerticalAlignment.Bottom,
            wordWrap = wordWrap_,
            overflow = overflow_,
            lineSpacing = lineSpacing_,
            autoSize = autoSize_,
            minFontSize = fontSizeMin_,
            maxFontSize = fontSizeMax_,
            richText = richText_,
            bold = (fontStyle_ & FontStyles.Bold) != 0,
            underline = (fontStyle_ & FontStyles.Underline) != 0,
            characterSpacing = characterSpacing_,
            font = font_,
        };
    }

    /// <summary>The id of the link under a screen point, or null.</summary>
    public string? FindLinkAt(Vector2 screenPoint)
    {
        var rt = rectTransform;
        if (rt == null) return null;
        var local = rt.InverseTransformPoint(new Vector3(screenPoint, 0));
        return Layout().FindLinkAt(new Vector2(local.X, local.Y));
    }

    /// <summary>The index of the character under a screen point, or -1.</summary>
    public int FindCharacterAt(Vector2 screenPoint)
    {
        var rt = rectTransform;
        if (rt == null) return -1;
        var local = rt.InverseTransformPoint(new Vector3(screenPoint, 0));
        return Layout().FindCharacterAt(new Vector2(local.X, local.Y));
    }

    protected internal override void OnPopulateMesh(VertexHelper vh) => vh.Clear();

    /// <summary>
    /// Whether none of the laid-out lines reach into a world-space rectangle (a mask's). Glyphs moved by a text
    /// effect can land anywhere, so such text is never counted out.
    /// </summary>
    internal bool OutsideOf(RectTransform rt, Rect area)
    {
        var l = Layout();
        if (modifierCount > 0) return false;
        var b = l.textBounds;
        // Slanted, emboldened and overhanging glyphs reach a little past their cells.
        float pad = l.fontSizeUsed * 0.5f;
        b = Rect.MinMax(b.xMin - pad, b.yMin - pad, b.xMax + pad, b.yMax + pad);
        return !rt.WorldBounds(b).Overlaps(area);
    }

    internal override void Emit(DrawList list, float alpha, Rect clip, bool hasClip)
    {
        var rt = rectTransform;
        if (rt == null) return;
        var l = Layout();
        l.maxVisibleCharacters = maxVisibleCharacters_;
        if (l.visibleCharacterCount <= 0) return;
        var t = tint;
        if (hasClip) list.SetClip(clip);
        // Glyphs, inline sprites and underlines, all following the glyph corners.
        list.AddText(rt.localToWorld2D, l, new Color(t.r, t.g, t.b, t.a * alpha * base.color.a));
        if (hasClip) list.ClearClip();
    }
}
