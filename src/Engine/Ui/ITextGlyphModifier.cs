namespace SevenAges.Engine.Ui;

/// <summary>
/// A component beside a <see cref="UIText"/> that rewrites its laid-out glyphs (text bent along a curve,
/// wobbles): called after every new layout, before the glyphs are drawn. Call
/// <see cref="UIText.SetVerticesDirty"/> to have it run again without a new layout.
/// </summary>
public interface ITextGlyphModifier
{
    void ModifyGlyphs(UIText text, Span<TextGlyph> glyphs);
}
