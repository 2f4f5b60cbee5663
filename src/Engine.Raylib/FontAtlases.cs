using RL = Raylib_cs.Raylib;

namespace SevenAges.Engine.Raylib;

/// <summary>
/// Rasterised fonts by file and pixel size. Sizes are bucketed so a handful of atlases serve every text size;
/// characters outside the first set are added when text first asks for them. The sizes next to one drawn are made
/// ahead on <see cref="AtlasMaker"/>'s thread, so a zoom that moves through sizes finds the next one ready and the
/// main thread only uploads it, when it is first drawn.
/// </summary>
sealed class FontAtlases : IDisposable
{
    static readonly int[] sizes = { 10, 12, 14, 16, 18, 20, 24, 28, 32, 40, 48, 56, 64, 80, 96, 128, 160 };

    // Sized for every bucket of a few faces, so adding an atlas in play allocates nothing.
    readonly Dictionary<(string path, int size), GlyphAtlas> atlases = new(128);
    readonly SortedSet<int> codepoints = new();
    int[] codepointList = Array.Empty<int>();
    int codepointVersion, listVersion = -1;
    readonly HashSet<string> failed = new();
    readonly HashSet<(string, int)> stale = new(128);
    readonly List<GlyphAtlas> retired = new(16);
    readonly AtlasMaker maker = new();
    // Every atlas that fits shares one texture (with the sprites), so text of several sizes and faces is drawn in one run.
    readonly TexturePage page;
    readonly bool ownsPage;
    // Made ahead and not drawn yet: their pixels wait in memory, uploaded only if drawn.
    readonly Dictionary<(string, int), AtlasMaker.Made> madeAhead = new(128);
    readonly List<AtlasMaker.Made> remade = new(128);
    // Sizes asked of the maker, and those of them wanted for drawing before they were ready.
    readonly HashSet<(string, int)> asked = new(128), hurried = new(128);
    // How many sizes either side of one drawn are made ahead: a fast zoom can pass one in a frame.
    const int AheadSizes = 2;
    // Atlases first drawn this frame, whose neighbouring sizes are asked for once the frame is drawn.
    readonly List<(Font font, int index, float emPerLine)> firstUsed = new(64);
    GlyphAtlas? fallback;
    // The last size found ready, for the next text of the same face and size (most of a frame's labels): forgotten
    // whenever an atlas is put in place, goes stale or a face fails, so it always answers as the lookups would.
    Font? lastFont;
    float lastEmPixels;
    GlyphAtlas? lastAtlas;

    public FontAtlases(TexturePage? page = null)
    {
        this.page = page ?? new TexturePage();
        ownsPage = page == null;
        for (int c = 32; c < 127; c++) codepoints.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) codepoints.Add(c);
        // "≡" is the menu button's, on screen from the first frame.
        foreach (int c in "–—‘’“”•…€™←↑→↓×÷°±√∞≈≠≤≥≡") codepoints.Add(c);
    }

    /// <summary>The atlas size's place in <see cref="sizes"/> (raylib sizes by ascent-to-descent height) for a line of that many pixels.</summary>
    static int BucketFor(float linePixels)
    {
        for (int i = 0; i < sizes.Length; i++) if (sizes[i] >= linePixels) return i;
        return sizes.Length - 1;
    }

    /// <summary>The atlas to draw <paramref name="font"/> with at about <paramref name="emPixels"/> pixels an em.</summary>
    public GlyphAtlas Get(Font font, float emPixels)
    {
        if (lastAtlas != null && font == lastFont && emPixels == lastEmPixels) return lastAtlas;
        if (font.isFallback || failed.Contains(font.path)) return Fallback(font);
        float emPerLine = (font.ascender - font.descender) / (float)font.unitsPerEm;
        if (emPerLine <= 0) emPerLine = 1;
        int index = BucketFor(emPixels * emPerLine);
        int size = sizes[index];
        var key = (font.path, size);
        if (atlases.TryGetValue(key, out var atlas) && !stale.Contains(key))
        {
            if (!atlas.aheadAsked) FirstUse(atlas, font, index, emPerLine);
            lastFont = font;
            lastEmPixels = emPixels;
            return lastAtlas = atlas;
        }
        lastAtlas = null;
        if (atlas == null) TakeMade();
        if (atlas == null && madeAhead.Remove(key, out var made)) return Installed(made, font, index, emPerLine);
        // Still being made: the nearest ready size of the face draws it, scaled, until it comes; it goes first in line.
        if (atlas == null && asked.Contains(key) && Nearest(font.path, index) is { } near)
        {
            if (hurried.Add(key)) maker.Ask(JobFor(font, size, emPerLine), true);
            return near;
        }
        if (atlas != null)
        {
            // Triangles already batched this frame still sample the old texture: it goes once the frame is drawn.
            stale.Remove(key);
            retired.Add(atlas);
            atlases.Remove(key);
        }
        // Nothing to draw it with: made now on the maker's thread while this one waits, which costs this thread no more
        // than making it here and allocates nothing on it.
        asked.Add(key);
        hurried.Add(key);
        maker.Ask(JobFor(font, size, emPerLine), true);
        if (!maker.WaitFor(font.path, size, codepointVersion, MakeTimeoutMs, out made)) return Fallback(font);
        return Installed(made, font, index, emPerLine);
    }

    // Far beyond the largest size's making; only a stuck maker reaches it.
    const int MakeTimeoutMs = 5000;

    GlyphAtlas Installed(in AtlasMaker.Made made, Font font, int index, float emPerLine)
    {
        if (Install(made) is not { } atlas) return Fallback(font);
        FirstUse(atlas, font, index, emPerLine);
        return atlas;
    }

    void FirstUse(GlyphAtlas atlas, Font font, int index, float emPerLine)
    {
        atlas.aheadAsked = true;
        firstUsed.Add((font, index, emPerLine));
    }

    GlyphAtlas? Nearest(string path, int index)
    {
        for (int d = 1; d < sizes.Length; d++)
        {
            // The larger first: scaled down it stays sharp.
            if (Ready(path, index + d) is { } up) return up;
            if (Ready(path, index - d) is { } down) return down;
        }
        return null;
    }

    GlyphAtlas? Ready(string path, int index)
    {
        if ((uint)index >= (uint)sizes.Length) return null;
        var key = (path, sizes[index]);
        return atlases.TryGetValue(key, out var a) && !stale.Contains(key) ? a : null;
    }

    /// <summary>Notes a character the atlas lacks; every atlas of that file is rebuilt with it on next use.</summary>
    public void Want(Font font, int codepoint)
    {
        if (font.isFallback || !font.HasGlyph(codepoint) || !codepoints.Add(codepoint)) return;
        codepointVersion++;
        lastAtlas = null;
        foreach (var key in atlases.Keys) if (key.path == font.path) stale.Add(key);
        // Those made ahead lack it too: made again with it.
        foreach (var m in madeAhead.Values) if (m.job.path == font.path) remade.Add(m);
        foreach (var m in remade)
        {
            madeAhead.Remove((m.job.path, m.job.size));
            Remake(m);
        }
        remade.Clear();
    }

    /// <summary>Frees an atlas made ahead from an older set of characters and asks for it again with today's.</summary>
    void Remake(in AtlasMaker.Made m)
    {
        if (m.atlas == null) { Failed(m.job.path); return; }
        Free(m.atlas);
        if (failed.Contains(m.job.path)) return;
        hurried.Remove((m.job.path, m.job.size));
        var job = m.job;
        job.codepoints = Codepoints();
        job.version = codepointVersion;
        maker.Ask(job, false);
    }

    int[] Codepoints()
    {
        if (listVersion != codepointVersion)
        {
            codepointList = codepoints.ToArray();
            listVersion = codepointVersion;
        }
        return codepointList;
    }

    static float AscentShare(Font font) => font.ascender / (float)(font.ascender - font.descender);

    AtlasMaker.Job JobFor(Font font, int size, float emPerLine) => new()
    {
        path = font.path, size = size, ascentShare = AscentShare(font), emPerLine = emPerLine,
        codepoints = Codepoints(), version = codepointVersion,
    };

    void Failed(string path)
    {
        lastAtlas = null;
        if (failed.Add(path)) Log.Warning("Font " + path + " could not be rasterised; drawing text with the built-in font");
    }

    /// <summary>Puts an atlas the maker finished in place, its texture uploaded here on the window's thread; null (and
    /// the face given up) when it could not be made.</summary>
    GlyphAtlas? Install(in AtlasMaker.Made m)
    {
        lastAtlas = null;
        if (m.atlas != null && page.TryPlace(m.atlas))
        {
            // On the shared page: the same texels, found at an offset.
            var a = m.atlas;
            int w = a.pixels.Width, h = a.pixels.Height;
            a.Index(m.job.ascentShare, m.job.emPerLine, TexturePage.Width, TexturePage.Height, a.pageX, a.pageY);
            if (a.whiteUv.HasValue)
                a.whiteUv = new System.Numerics.Vector2((a.pageX + w - 1.5f) / TexturePage.Width, (a.pageY + h - 1.5f) / TexturePage.Height);
            RL.UnloadImage(a.pixels);
            a.pixels = default;
            atlases[(m.job.path, m.job.size)] = a;
            return a;
        }
        if (m.atlas == null || !Upload(m.atlas))
        {
            if (m.atlas != null) Free(m.atlas);
            Failed(m.job.path);
            return null;
        }
        atlases[(m.job.path, m.job.size)] = m.atlas;
        return m.atlas;
    }

    void TakeMade()
    {
        while (maker.TryTake(out var m))
        {
            var key = (m.job.path, m.job.size);
            // Made meanwhile on this thread (a character added, or the face given up).
            if (atlases.ContainsKey(key) || failed.Contains(m.job.path) || madeAhead.ContainsKey(key))
            {
                if (m.atlas != null) Free(m.atlas);
            }
            else if (m.job.version != codepointVersion) Remake(m);
            else madeAhead[key] = m;
        }
    }

    /// <summary>The file rasterised at one size by raylib's loader (the glyphs packed into one image, the padding its
    /// own), premultiplied, with its glyph table; everything but the texture's upload, so it runs on any thread. Null
    /// when the file cannot be read or rasterised.</summary>
    internal static unsafe GlyphAtlas? Rasterise(string path, int size, int[] cps, float ascentShare, float emPerLine)
    {
        const int padding = 4; // raylib's FONT_TTF_DEFAULT_CHARS_PADDING
        if (cps.Length == 0) return null;
        int dataSize = 0;
        byte* data = RL.LoadFileData(path, ref dataSize);
        if (data == null) return null;
        Raylib_cs.GlyphInfo* glyphs;
        try
        {
            fixed (int* c = cps) glyphs = RL.LoadFontData(data, dataSize, size, c, cps.Length, Raylib_cs.FontType.Default);
        }
        finally { RL.UnloadFileData(data); }
        if (glyphs == null) return null;
        Raylib_cs.Rectangle* recs = null;
        var packed = RL.GenImageFontAtlas(glyphs, &recs, cps.Length, size, padding, 0);
        var rgba = Premultiplied(packed);
        RL.UnloadImage(packed);
        var atlas = new GlyphAtlas
        {
            font = new Raylib_cs.Font { BaseSize = size, GlyphCount = cps.Length, GlyphPadding = padding, Glyphs = glyphs, Recs = recs },
            ownsFont = true,
            whiteUv = WhiteCorner((byte*)rgba.Data, rgba.Width, rgba.Height),
            pixels = rgba,
        };
        atlas.Index(ascentShare, emPerLine, rgba.Width, rgba.Height);
        return atlas;
    }

    /// <summary>The atlas's one upload (on the window's thread): raylib's loader uploads the atlas as it is, and
    /// premultiplying that meant reading it back from the GPU, converting it and uploading it again, tens of
    /// milliseconds for the large sizes in a first frame.</summary>
    static bool Upload(GlyphAtlas atlas)
    {
        TextureWrites.Note();
        var texture = RL.LoadTextureFromImage(atlas.pixels);
        RL.UnloadImage(atlas.pixels);
        atlas.pixels = default;
        atlas.font.Texture = texture;
        if (texture.Id == 0) return false;
        RL.SetTextureFilter(texture, Raylib_cs.TextureFilter.Bilinear);
        RL.SetTextureWrap(texture, Raylib_cs.TextureWrap.Clamp);
        return true;
    }

    static void Unload(GlyphAtlas atlas)
    {
        if (!atlas.onPage) { RL.UnloadFont(atlas.font); return; }
        // Its place on the page is not reused: only a character added retires an atlas.
        atlas.pixels = default;
        Free(atlas);
    }

    /// <summary>Frees an atlas never uploaded, or whose upload failed.</summary>
    internal static unsafe void Free(GlyphAtlas atlas)
    {
        if (atlas.pixels.Data != null) RL.UnloadImage(atlas.pixels);
        atlas.pixels = default;
        RL.UnloadFontData(atlas.font.Glyphs, atlas.font.GlyphCount);
        RL.MemFree(atlas.font.Recs);
        atlas.font = default;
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
            fallback.Index(0.8f, 1f, f.Texture.Width, f.Texture.Height);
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
        TextureWrites.Note();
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

    /// <summary>Frees the atlases rebuilt during the frame, takes in those the maker finished and asks for the sizes
    /// next to those first drawn; call after the frame's last draw is flushed.</summary>
    public void EndFrame()
    {
        if (retired.Count > 0)
        {
            foreach (var a in retired) Unload(a);
            retired.Clear();
        }
        TakeMade();
        foreach (var (font, index, emPerLine) in firstUsed)
        {
            for (int d = 1; d <= AheadSizes; d++)
            {
                AskAhead(font, index + d, emPerLine);
                AskAhead(font, index - d, emPerLine);
            }
        }
        firstUsed.Clear();
    }

    void AskAhead(Font font, int index, float emPerLine)
    {
        if ((uint)index >= (uint)sizes.Length || failed.Contains(font.path)) return;
        var key = (font.path, sizes[index]);
        if (atlases.ContainsKey(key) || madeAhead.ContainsKey(key) || !asked.Add(key)) return;
        maker.Ask(JobFor(font, sizes[index], emPerLine), false);
    }

    /// <summary>Waits for the atlases being made and takes them in (for tests).</summary>
    internal void FinishMaking()
    {
        maker.WaitIdle();
        TakeMade();
    }

    public void Dispose()
    {
        lastAtlas = null;
        maker.Dispose();
        foreach (var m in madeAhead.Values) if (m.atlas != null) Free(m.atlas);
        madeAhead.Clear();
        foreach (var a in retired) Unload(a);
        retired.Clear();
        // Every atlas texture is our copy; the glyph tables of the built-in font stay raylib's.
        foreach (var a in atlases.Values) Unload(a);
        atlases.Clear();
        if (ownsPage) page.Dispose();
        if (fallback != null) RL.UnloadTexture(fallback.font.Texture);
        fallback = null;
    }
}
