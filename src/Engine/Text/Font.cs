namespace SevenAges.Engine;

/// <summary>
/// Metrics of one font face read from a TrueType file (or the built-in monospace fallback). Layout scales
/// font units by size / unitsPerEm, which is also how the window backend rasterises the same file.
/// </summary>
public sealed class Font
{
    /// <summary>Empty for the built-in fallback.</summary>
    public readonly string path;
    public readonly string name;
    public readonly int unitsPerEm;
    public readonly int ascender, descender, lineGap;
    public readonly bool isBold;
    public readonly bool isFallback;
    readonly Dictionary<int, ushort> glyphOfCodepoint;
    readonly ushort[] advances;
    readonly Dictionary<uint, short> kerning;
    readonly int defaultAdvance;

    internal Font(string path, string name, int unitsPerEm, int ascender, int descender, int lineGap, bool isBold,
        Dictionary<int, ushort> cmap, ushort[] advances, Dictionary<uint, short> kerning, int defaultAdvance, bool isFallback)
    {
        this.path = path; this.name = name; this.unitsPerEm = Math.Max(1, unitsPerEm);
        this.ascender = ascender; this.descender = descender; this.lineGap = lineGap; this.isBold = isBold;
        glyphOfCodepoint = cmap; this.advances = advances; this.kerning = kerning;
        this.defaultAdvance = defaultAdvance; this.isFallback = isFallback;
    }

    /// <summary>Fixed-pitch metrics used when no font file can be read: 0.6 em advance, 0.8/-0.2 em ascender/descender.</summary>
    public static Font CreateFallback(bool bold = false) =>
        new("", bold ? "Fallback Mono Bold" : "Fallback Mono", 1000, 800, -200, 0, bold, new(), Array.Empty<ushort>(), new(), 600, true);

    public bool HasGlyph(int codepoint) => isFallback ? codepoint >= 32 : glyphOfCodepoint.ContainsKey(codepoint);

    public int GlyphIndex(int codepoint) => glyphOfCodepoint.TryGetValue(codepoint, out var g) ? g : 0;

    /// <summary>Advance in font units (missing characters use glyph 0, the font's own "missing" box).</summary>
    public int GetAdvanceUnits(int codepoint)
    {
        if (isFallback || advances.Length == 0) return defaultAdvance;
        int g = GlyphIndex(codepoint);
        return g < advances.Length ? advances[g] : advances[^1];
    }

    /// <summary>Kerning between two characters in font units (0 without a kern table).</summary>
    public int GetKerningUnits(int left, int right)
    {
        if (kerning.Count == 0) return 0;
        uint key = ((uint)GlyphIndex(left) << 16) | (uint)GlyphIndex(right);
        return kerning.TryGetValue(key, out var k) ? k : 0;
    }

    public float Scale(float size) => size / unitsPerEm;
    public float GetAdvance(int codepoint, float size) => GetAdvanceUnits(codepoint) * size / unitsPerEm;
    public float GetKerning(int left, int right, float size) => GetKerningUnits(left, right) * size / unitsPerEm;
    public float Ascent(float size) => ascender * size / unitsPerEm;
    /// <summary>Negative: below the baseline.</summary>
    public float Descent(float size) => descender * size / unitsPerEm;
    /// <summary>Baseline-to-baseline distance at line spacing 1.</summary>
    public float LineHeight(float size) => (ascender - descender + lineGap) * size / unitsPerEm;

    /// <summary>
    /// The pixel height to ask of a rasteriser that sizes fonts by ascender-to-descender height (as the window's does)
    /// so that its glyphs come out at em size <paramref name="size"/>.
    /// </summary>
    public float RasterPixelHeight(float size) => size * (ascender - descender) / unitsPerEm;

    public float MeasureWidth(string text, float size)
    {
        float w = 0; int prev = -1;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = Utf.Next(text, ref i);
            if (prev >= 0) w += GetKerning(prev, cp, size);
            w += GetAdvance(cp, size);
            prev = cp;
        }
        return w;
    }

    public override string ToString() => isFallback ? name : $"{name} ({path})";
}
