namespace SevenAges.Engine.Raylib;

/// <summary>
/// One font file rasterised by raylib at one pixel size. Glyph boxes are kept in em units relative to the pen
/// on the baseline (y up), so any text size maps onto them.
/// </summary>
sealed class GlyphAtlas
{
    public struct Glyph
    {
        /// <summary>Box in em units: left, bottom (y up from the baseline), width, height.</summary>
        public Rect box;
        /// <summary>Normalised atlas coordinates (v down, as the atlas image is stored).</summary>
        public Rect uv;
    }

    public Raylib_cs.Font font;
    public bool ownsFont;
    /// <summary>Whether the texture is the shared glyph page (this atlas at <see cref="pageX"/>, <see cref="pageY"/> in it)
    /// rather than its own.</summary>
    public bool onPage;
    public int pageX, pageY;
    /// <summary>Where the atlas is solid white, for untextured triangles drawn in its run; null when it has no such block.</summary>
    public System.Numerics.Vector2? whiteUv;
    public readonly Dictionary<int, Glyph> glyphs = new();
    // The first codepoints (most of every label) looked up by index; `known` says which of them the atlas holds.
    const int Direct = 256;
    readonly Glyph[] direct = new Glyph[Direct];
    readonly bool[] known = new bool[Direct];
    /// <summary>The premultiplied atlas made off the window's thread, until its texture is uploaded.</summary>
    public Raylib_cs.Image pixels;
    /// <summary>Whether the sizes next to this one have been asked for.</summary>
    public bool aheadAsked;
    public uint TextureId => font.Texture.Id;

    /// <param name="ascentShare">The font's ascent as a share of ascent - descent (where raylib puts the baseline).</param>
    /// <param name="emPerLine">Em units per ascent-to-descent height (raylib sizes fonts by that height).</param>
    /// <param name="width">The width in pixels of the texture the atlas is in; <paramref name="height"/> its height.</param>
    /// <param name="atX">Where the atlas's top-left corner is in that texture; <paramref name="atY"/> likewise.</param>
    public unsafe void Index(float ascentShare, float emPerLine, int width, int height, int atX = 0, int atY = 0)
    {
        glyphs.Clear();
        Array.Clear(known);
        float px = font.BaseSize;
        float emPx = px / emPerLine;
        // raylib truncates the baseline to whole pixels when it builds the atlas.
        float ascentPx = MathF.Floor(px * ascentShare);
        float tw = Math.Max(1, width), th = Math.Max(1, height);
        int pad = font.GlyphPadding;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var info = font.Glyphs[i];
            var r = font.Recs[i];
            float x = atX + r.X - pad, y = atY + r.Y - pad, w = r.Width + 2 * pad, h = r.Height + 2 * pad;
            float left = (info.OffsetX - pad) / emPx;
            float top = (ascentPx - (info.OffsetY - pad)) / emPx;
            var glyph = new Glyph
            {
                box = new Rect(left, top - h / emPx, w / emPx, h / emPx),
                uv = new Rect(x / tw, y / th, w / tw, h / th),
            };
            glyphs[info.Value] = glyph;
            if ((uint)info.Value < Direct) { direct[info.Value] = glyph; known[info.Value] = true; }
        }
    }

    public bool TryGet(int codepoint, out Glyph glyph)
    {
        if ((uint)codepoint < Direct)
        {
            glyph = direct[codepoint];
            return known[codepoint];
        }
        return glyphs.TryGetValue(codepoint, out glyph);
    }
}
