using RL = Raylib_cs.Raylib;

namespace SevenAges.Engine.Raylib;

/// <summary>
/// Rasterised fonts by file and pixel size. Sizes are bucketed so a handful of atlases serve every text size;
/// characters outside the first set are added when text first asks for them.
/// </summary>
sealed class FontAtlases : IDisposable
{
    static readonly int[] sizes = { 10, 12, 14, 16, 18, 20, 24, 28, 32, 40, 48, 56, 64, 80, 96, 128, 160 };

    readonly Dictionary<(string path, int size), GlyphAtlas> atlases = new();
    readonly SortedSet<int> codepoints = new();
    readonly HashSet<string> failed = new();
    readonly HashSet<(string, int)> stale = new();
    readonly List<GlyphAtlas> retired = new();
    GlyphAtlas? fallback;

    public FontAtlases()
    {
        for (int c = 32; c < 127; c++) codepoints.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) codepoints.Add(c);
        // "≡" is the menu button's, on screen from the first frame.
        foreach (int c in "–—‘’“”•…€™←↑→↓×÷°±√∞≈≠≤≥≡") codepoints.Add(c);
    }

    /// <summary>The atlas size (raylib sizes by ascent-to-descent height) for a line of that many pixels.</summary>
    static int BucketFor(float linePixels)
    {
        foreach (int s in sizes) if (s >= linePixels) return s;
        return sizes[^1];
    }

    /// <summary>The atlas to draw <paramref name="font"/> with at about <paramref name="emPixels"/> pixels an em.</summary>
    public GlyphAtlas Get(Font font, float emPixels)
    {
        if (font.isFallback || failed.Contains(font.path)) return Fallback(font);
        float emPerLine = (font.ascender - font.descender) / (float)font.unitsPerEm;
        if (emPerLine <= 0) emPerLine = 1;
        int size = BucketFor(emPixels * emPerLine);
        var key = (font.path, size);
        if (atlases.TryGetValue(key, out var atlas) && !stale.Contains(key)) return atlas;
        if (atlas != null)
        {
            // Triangles already batched this frame still sample the old texture: it goes once the frame is drawn.
            stale.Remove(key);
            retired.Add(atlas);
            atlases.Remove(key);
        }
        atlas = Load(font, size, emPerLine);
        if (atlas == null) return Fallback(font);
        atlases[key] = atlas;
        return atlas;
    }

    /// <summary>Notes a character the atlas lacks; every atlas of that file is rebuilt with it on next use.</summary>
    public void Want(Font font, int codepoint)
    {
        if (font.isFallback || !font.HasGlyph(codepoint) || !codepoints.Add(codepoint)) return;
        foreach (var key in atlases.Keys) if (key.path == font.path) stale.Add(key);
    }

    GlyphAtlas? Load(Font font, int size, float emPerLine)
    {
        var cps = codepoints.ToArray();
        var f = RL.LoadFontEx(font.path, size, cps, cps.Length);
        if (f.Texture.Id == 0 || f.GlyphCount == 0 || f.Texture.Id == RL.GetFontDefault().Texture.Id)
        {
            Log.Warning("Font " + font.path + " could not be rasterised; drawing text with the built-in font");
            failed.Add(font.path);
            return null;
        }
        f.Texture = PremultipliedCopy(f.Texture, true, out var white);
        var atlas = new GlyphAtlas { font = f, ownsFont = true, whiteUv = white };
        atlas.Index(font.ascender / (float)(font.ascender - font.descender), emPerLine);
        return atlas;
    }

    GlyphAtlas Fallback(Font font)
    {
        if (fallback == null)
        {
            // The built-in font fills its whole line box: map that box onto the fallback metrics' 0.8 / -0.2 em.
            var f = RL.GetFontDefault();
            f.Texture = PremultipliedCopy(f.Texture, false, out var white);
            fallback = new GlyphAtlas { font = f, ownsFont = false, whiteUv = white };
            fallback.Index(0.8f, 1f);
        }
        return fallback;
    }

    /// <summary>
    /// raylib's atlases are white with coverage in alpha; the window blends premultiplied colour. <paramref name="white"/>:
    /// the middle of a solid white block in the atlas's bottom-right corner, when it has one (raylib leaves one there for
    /// shapes), so untextured triangles can be drawn in the same run as its text.
    /// </summary>
    static unsafe Raylib_cs.Texture2D PremultipliedCopy(Raylib_cs.Texture2D texture, bool unloadOriginal, out System.Numerics.Vector2? white)
    {
        var image = RL.LoadImageFromTexture(texture);
        RL.ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
        RL.ImageAlphaPremultiply(ref image);
        white = WhiteCorner((byte*)image.Data, image.Width, image.Height);
        var copy = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        if (unloadOriginal) RL.UnloadTexture(texture);
        RL.SetTextureFilter(copy, Raylib_cs.TextureFilter.Bilinear);
        RL.SetTextureWrap(copy, Raylib_cs.TextureWrap.Clamp);
        return copy;
    }

    // A 3 x 3 block of opaque white: sampled at its middle texel, even bilinear filtering reads exactly white.
    static unsafe System.Numerics.Vector2? WhiteCorner(byte* rgba, int width, int height)
    {
        if (rgba == null || width < 3 || height < 3) return null;
        for (int y = height - 3; y < height; y++)
            for (int x = width - 3; x < width; x++)
            {
                byte* p = rgba + ((long)y * width + x) * 4;
                if (p[0] != 255 || p[1] != 255 || p[2] != 255 || p[3] != 255) return null;
            }
        return new System.Numerics.Vector2((width - 1.5f) / width, (height - 1.5f) / height);
    }

    /// <summary>Frees the atlases rebuilt during the frame; call after the frame's last draw is flushed.</summary>
    public void EndFrame()
    {
        if (retired.Count == 0) return;
        foreach (var a in retired) RL.UnloadFont(a.font);
        retired.Clear();
    }

    public void Dispose()
    {
        EndFrame();
        // Every atlas texture is our copy; the glyph tables of the built-in font stay raylib's.
        foreach (var a in atlases.Values) RL.UnloadFont(a.font);
        atlases.Clear();
        if (fallback != null) RL.UnloadTexture(fallback.font.Texture);
        fallback = null;
    }
}
