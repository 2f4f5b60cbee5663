namespace SevenAges.Engine;

/// <summary>
/// An RGBA8 image held in memory. Row 0 is the BOTTOM row (y up, like the rest of the engine); a window
/// backend flips rows on upload. Bump <see cref="version"/> (Apply) after editing pixels so the backend re-uploads.
/// </summary>
public sealed class Texture2D
{
    public readonly int width, height;
    /// <summary>RGBA8, 4 bytes a pixel, width*height*4 long, bottom row first.</summary>
    public readonly byte[] pixels;
    public FilterMode filterMode = FilterMode.Bilinear;
    public TextureWrapMode wrapMode = TextureWrapMode.Clamp;
    public string name = "";
    /// <summary>Changes whenever the pixels change; backends compare it to their cached copy.</summary>
    public int version { get; private set; } = 1;
    /// <summary>Free slot for the window backend's GPU texture; never touched by the engine.</summary>
    public object? backendHandle;
    /// <summary>The version the backend last uploaded (for the backend's own bookkeeping).</summary>
    public int backendVersion;

    /// <summary>Largest side accepted; bigger requests are clamped (and logged) rather than exhausting memory.</summary>
    public const int MaxSize = 8192;

    public Texture2D(int width, int height, string name = "")
    {
        if (width > MaxSize || height > MaxSize) Log.Error($"Texture2D {name}: {width}x{height} is larger than {MaxSize}; clamped");
        this.width = Math.Clamp(width, 1, MaxSize);
        this.height = Math.Clamp(height, 1, MaxSize);
        this.name = name;
        pixels = new byte[this.width * this.height * 4];
    }

    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return Color.clear;
        int i = (y * width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        var (r, g, b, a) = c.ToBytes();
        int i = (y * width + x) * 4;
        pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = a;
    }

    public void Fill(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        for (int i = 0; i < pixels.Length; i += 4) { pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = a; }
    }

    Texture2D? grey;
    int greyVersion;

    /// <summary>A grey twin (same alpha, colour replaced by its luminance), kept while the pixels do not change.</summary>
    public Texture2D greyscale
    {
        get
        {
            if (grey != null && greyVersion == version) return grey;
            grey ??= new Texture2D(width, height, name + " (grey)") { filterMode = filterMode, wrapMode = wrapMode };
            var src = pixels;
            var dst = grey.pixels;
            for (int i = 0; i < src.Length; i += 4)
            {
                byte l = (byte)Math.Clamp((int)MathF.Round(0.299f * src[i] + 0.587f * src[i + 1] + 0.114f * src[i + 2]), 0, 255);
                dst[i] = l; dst[i + 1] = l; dst[i + 2] = l; dst[i + 3] = src[i + 3];
            }
            grey.Apply();
            greyVersion = version;
            return grey;
        }
    }

    /// <summary>Marks the pixels changed.</summary>
    public void Apply() => version++;

    static Texture2D? white;
    /// <summary>A shared 1x1 white texture (untextured shapes use no texture at all).</summary>
    public static Texture2D whiteTexture
    {
        get
        {
            if (white == null) { white = new Texture2D(1, 1, "White"); white.Fill(Color.white); }
            return white;
        }
    }
}
