using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace SevenAges.Engine.Raylib;

/// <summary>
/// GPU copies of the engine's in-memory textures, uploaded on first use and again whenever the texture's
/// version changes. Copies of textures the game has dropped are freed a few seconds later.
/// </summary>
sealed class GpuTextures : IDisposable
{
    sealed class Handle
    {
        public Raylib_cs.Texture2D gpu;
        public int version;
        public FilterMode filter;
        public TextureWrapMode wrap;
    }

    readonly List<(WeakReference<Texture2D> owner, Handle handle)> live = new();
    byte[] scratch = Array.Empty<byte>();
    int framesSinceSweep;

    /// <summary>The GL id to draw the texture with (uploading it first when needed).</summary>
    public uint IdOf(Texture2D texture)
    {
        if (texture.backendHandle is not Handle h)
        {
            h = new Handle { gpu = Upload(texture, Premultiplied(texture)), version = texture.version, filter = texture.filterMode, wrap = texture.wrapMode };
            ApplySampling(h);
            texture.backendHandle = h;
            live.Add((new WeakReference<Texture2D>(texture), h));
        }
        else if (h.version != texture.version)
        {
            h.version = texture.version;
            var pixels = Premultiplied(texture);
            unsafe
            {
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
            return RL.LoadTextureFromImage(image);
        }
    }

    static void ApplySampling(Handle h)
    {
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
            RL.UnloadTexture(live[i].handle.gpu);
            live.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var (owner, handle) in live)
        {
            RL.UnloadTexture(handle.gpu);
            if (owner.TryGetTarget(out var t) && t.backendHandle == handle) t.backendHandle = null;
        }
        live.Clear();
    }
}
