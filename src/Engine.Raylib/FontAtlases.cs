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
        if (!TryRasterise(font.path, size, codepoints.ToArray(), out var f, out var white))
        {
            Log.Warning("Font " + font.path + " could not be rasterised; drawing text with the built-in font");
            failed.Add(font.path);
            return null;
        }
        var atlas = new GlyphAtlas { font = f, ownsFont = true, whiteUv = white };
        atlas.Index(font.ascender / (float)(font.ascender - font.descender), emPerLine);
        return atlas;
    }

    /// <summary>raylib's loading of a font file at one size (the glyphs rasterised and packed into one image, the padding
    /// its own), with the atlas premultiplied here before its one upload: raylib's loader uploads it as it is, and
    /// premultiplying that meant reading it back from the GPU, converting it and uploading it again, tens of
    /// milliseconds for the large sizes in a first frame.</summary>
    static unsafe bool TryRasterise(string path, int size, int[] cps, out Raylib_cs.Font font, out System.Numerics.Vector2? white)
    {
        const int padding = 4; // raylib's FONT_TTF_DEFAULT_CHARS_PADDING
        font = default;
        white = null;
        int dataSize = 0;
        byte* data = RL.LoadFileData(path, ref dataSize);
        if (data == null) return false;
        Raylib_cs.GlyphInfo* glyphs;
        try
        {
            fixed (int* c = cps) glyphs = RL.LoadFontData(data, dataSize, size, c, cps.Length, Raylib_cs.FontType.Default);
        }
        finally { RL.UnloadFileData(data); }
        if (glyphs == null || cps.Length == 0) return false;
        Raylib_cs.Rectangle* recs = null;
        var packed = RL.GenImageFontAtlas(glyphs, &recs, cps.Length, size, padding, 0);
        var rgba = Premultiplied(packed);
        RL.UnloadImage(packed);
        white = WhiteCorner((byte*)rgba.Data, rgba.Width, rgba.Height);
        var texture = RL.LoadTextureFromImage(rgba);
        RL.UnloadImage(rgba);
        RL.SetTextureFilter(texture, Raylib_cs.TextureFilter.Bilinear);
        RL.SetTextureWrap(texture, Raylib_cs.TextureWrap.Clamp);
        font = new Raylib_cs.Font
        {
            BaseSize = size, GlyphCount = cps.Length, GlyphPadding = padding, Glyphs = glyphs, Recs = recs, Texture = texture,
        };
        return texture.Id != 0;
    }

    /// <summary>The packed atlas (grey and alpha) as premultiplied RGBA, byte for byte what raylib's RGBA conversion and
    /// alpha premultiply make of it; in raylib's memory, so an atlas's pixels never pass through the managed heap.</summary>
    static unsafe Raylib_cs.Image Premultiplied(Raylib_cs.Image image)
    {
        if (image.Format != Raylib_cs.PixelFormat.UncompressedGrayAlpha)
        {
            var copy = RL.ImageCopy(image);
            RL.ImageFormat(ref copy, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            RL.ImageAlphaPremultiply(ref copy);
            return copy;
        }
        int n = image.Width * image.Height;
        byte* src = (byte*)image.Data, rgba = (byte*)RL.MemAlloc((uint)n * 4);
        for (int i = 0; i < n; i++)
        {
            byte grey = src[2 * i], a = src[2 * i + 1];
            // raylib's premultiply: clear where transparent, untouched where opaque, scaled in single precision between.
            byte c = a == 0 ? (byte)0 : a == 255 ? grey : (byte)(grey * (a / 255f));
            rgba[4 * i] = rgba[4 * i + 1] = rgba[4 * i + 2] = c;
            rgba[4 * i + 3] = a;
        }
        return new Raylib_cs.Image { Data = rgba, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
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
