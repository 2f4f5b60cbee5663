using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace SevenAges.Engine.Raylib;

/// <summary>
/// GPU copies of the engine's in-memory textures, uploaded on first use and again whenever the texture's
/// version changes. Small smoothly filtered, clamped textures are drawn from the shared <see cref="TexturePage"/>
/// (so sprites, text and shapes share draws); one that changes after it was placed there leaves it for a texture
/// of its own. Copies of textures the game has dropped are freed a few seconds later.
/// </summary>
sealed class GpuTextures : IDisposable
{
    sealed class Handle
    {
        public Raylib_cs.Texture2D gpu;
        public int version;
        public FilterMode filter;
        public TextureWrapMode wrap;
        // On the page: its first texel there, and the version placed; off it for good once it changes.
        public bool paged, leftPage;
        public int pageX, pageY, pageVersion;
    }

    /// <summary>Where a texture's own 0..1 square lies on the page.</summary>
    public readonly struct PageSpot
    {
        public readonly float u0, v0, du, dv;
        public PageSpot(int x, int y, int width, int height)
        {
            u0 = (float)x / TexturePage.Width;
            v0 = (float)y / TexturePage.Height;
            du = (float)width / TexturePage.Width;
            dv = (float)height / TexturePage.Height;
        }
        public float U(float u) => u0 + u * du;
        public float V(float v) => v0 + v * dv;
    }

    readonly TexturePage? page;
    readonly List<(WeakReference<Texture2D> owner, Handle handle)> live = new();
    byte[] scratch = Array.Empty<byte>();
    int framesSinceSweep;

    public GpuTextures(TexturePage? page = null) => this.page = page;

    /// <summary>Whether <see cref="IdOnPage"/> may use the page (off only to compare, in tests).</summary>
    public bool usePage = true;

    /// <summary>The GL id of the texture's own copy (uploading it first when needed).</summary>
    public uint IdOf(Texture2D texture)
    {
        var h = HandleOf(texture);
        if (h.gpu.Id == 0)
        {
            h.gpu = Upload(texture, Premultiplied(texture));
            h.version = texture.version;
            h.filter = texture.filterMode;
            h.wrap = texture.wrapMode;
            ApplySampling(h);
        }
        else if (h.version != texture.version)
        {
            h.version = texture.version;
            var pixels = Premultiplied(texture);
            unsafe
            {
                TextureWrites.Note();
                fixed (byte* p = pixels) RL.UpdateTexture(h.gpu, p);
            }
        }
        if (h.filter != texture.filterMode || h.wrap != texture.wrapMode)
        {
            h.filter = texture.filterMode;
            h.wrap = texture.wrapMode;
            ApplySampling(h);
        }
        texture.backendVersion = h.version;
        return h.gpu.Id;
    }

    /// <summary>
    /// The page's GL id and the texture's place on it when it is drawn from the page (a small, smoothly filtered,
    /// clamped texture that has not changed since it was placed), otherwise its own copy's id and null.
    /// </summary>
    public uint IdOnPage(Texture2D texture, out PageSpot? spot)
    {
        spot = null;
        var h = HandleOf(texture);
        if (page != null && usePage && !h.leftPage)
        {
            if (h.paged && (h.pageVersion != texture.version || !Fits(texture))) { h.paged = false; h.leftPage = true; }
            else if (!h.paged)
            {
                if (Fits(texture) && page.TryPlaceSprite(texture.width, texture.height, Premultiplied(texture), out h.pageX, out h.pageY))
                {
                    h.paged = true;
                    h.pageVersion = texture.version;
                }
                else h.leftPage = true;
            }
            if (h.paged)
            {
                spot = new PageSpot(h.pageX, h.pageY, texture.width, texture.height);
                texture.backendVersion = texture.version;
                return page.Id;
            }
        }
        return IdOf(texture);
    }

    static bool Fits(Texture2D t) =>
        t.filterMode == FilterMode.Bilinear && t.wrapMode == TextureWrapMode.Clamp
        && t.width <= TexturePage.MaxSprite && t.height <= TexturePage.MaxSprite;

    Handle HandleOf(Texture2D texture)
    {
        if (texture.backendHandle is Handle h) return h;
        h = new Handle();
        texture.backendHandle = h;
        live.Add((new WeakReference<Texture2D>(texture), h));
        return h;
    }

    /// <summary>
    /// The pixels with colour multiplied by alpha, as the window blends them: filtering then never pulls
    /// the black of transparent pixels into soft edges and glows.
    /// </summary>
    byte[] Premultiplied(Texture2D t)
    {
        var src = t.pixels;
        if (scratch.Length < src.Length) scratch = new byte[src.Length];
        for (int i = 0; i < src.Length; i += 4)
        {
            int a = src[i + 3];
            scratch[i] = (byte)((src[i] * a + 127) / 255);
            scratch[i + 1] = (byte)((src[i + 1] * a + 127) / 255);
            scratch[i + 2] = (byte)((src[i + 2] * a + 127) / 255);
            scratch[i + 3] = (byte)a;
        }
        return scratch;
    }

    static unsafe Raylib_cs.Texture2D Upload(Texture2D t, byte[] pixels)
    {
        // Rows go up as they are: the engine's bottom row lands at texture coordinate v = 0, which is
        // exactly where the engine's v-up coordinates point, so nothing needs flipping.
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                TextureWrites.Note();
            return RL.LoadTextureFromImage(image);
        }
    }

    static void ApplySampling(Handle h)
    {
        TextureWrites.Note();
        RL.SetTextureFilter(h.gpu, h.filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        RL.SetTextureWrap(h.gpu, h.wrap == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
    }

    /// <summary>Once a frame: now and then frees the copies of collected textures.</summary>
    public void EndFrame()
    {
        if (++framesSinceSweep < 300) return;
        framesSinceSweep = 0;
        for (int i = live.Count - 1; i >= 0; i--)
        {
            if (live[i].owner.TryGetTarget(out _)) continue;
            // A place on the page is not reused, as an atlas's is not.
            if (live[i].handle.gpu.Id != 0) { TextureWrites.Note(); RL.UnloadTexture(live[i].handle.gpu); }
            live.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var (owner, handle) in live)
        {
            if (handle.gpu.Id != 0) RL.UnloadTexture(handle.gpu);
            if (owner.TryGetTarget(out var t) && t.backendHandle == handle) t.backendHandle = null;
        }
        live.Clear();
    }
}
