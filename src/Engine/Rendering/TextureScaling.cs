namespace SevenAges.Engine;

/// <summary>Shrinks pictures (screenshots) to fit a box, keeping their shape.</summary>
public static class TextureScaling
{
    /// <summary>The size that fits inside maxWidth x maxHeight with the same aspect; the size itself when it already fits.</summary>
    public static (int width, int height) FitSize(int width, int height, int maxWidth, int maxHeight)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        maxWidth = Math.Max(1, maxWidth);
        maxHeight = Math.Max(1, maxHeight);
        if (width <= maxWidth && height <= maxHeight) return (width, height);
        // Compare in whole numbers so a square stays square and the long side lands exactly on the limit.
        if ((long)width * maxHeight >= (long)height * maxWidth)
            return (maxWidth, (int)Math.Clamp(((long)height * maxWidth + width / 2) / width, 1, maxHeight));
        return ((int)Math.Clamp(((long)width * maxHeight + height / 2) / height, 1, maxWidth), maxHeight);
    }

    /// <summary>The texture itself when it fits, else a copy averaged down to fit (each pixel the mean of the ones it covers).</summary>
    public static Texture2D FitWithin(Texture2D source, int maxWidth, int maxHeight)
    {
        var (w, h) = FitSize(source.width, source.height, maxWidth, maxHeight);
        if (w == source.width && h == source.height) return source;
        var result = FitWithin(source.pixels, source.width, source.height, maxWidth, maxHeight, source.name, opaque: false);
        result.filterMode = source.filterMode;
        return result;
    }

    /// <summary>
    /// A new picture of RGBA pixels (width x height, bottom row first) that fits the box: a copy when it already fits,
    /// else averaged down. Opaque, every alpha is 255 (a read-back frame's alpha is not what the window shows).
    /// </summary>
    public static Texture2D FitWithin(ReadOnlySpan<byte> src, int sw, int sh, int maxWidth, int maxHeight, string name, bool opaque)
    {
        if (sw <= 0 || sh <= 0 || src.Length < sw * sh * 4) throw new ArgumentException("Too few pixels for the size", nameof(src));
        var (w, h) = FitSize(sw, sh, maxWidth, maxHeight);
        var result = new Texture2D(w, h, name);
        var dst = result.pixels;
        if (w == sw && h == sh)
        {
            src[..dst.Length].CopyTo(dst);
            if (opaque) for (int i = 3; i < dst.Length; i += 4) dst[i] = 255;
            result.Apply();
            return result;
        }
        for (int y = 0; y < h; y++)
        {
            int y0 = (int)((long)y * sh / h), y1 = Math.Max(y0 + 1, (int)((long)(y + 1) * sh / h));
            for (int x = 0; x < w; x++)
            {
                int x0 = (int)((long)x * sw / w), x1 = Math.Max(x0 + 1, (int)((long)(x + 1) * sw / w));
                long r = 0, g = 0, b = 0, a = 0;
                for (int yy = y0; yy < y1; yy++)
                {
                    int i = (yy * sw + x0) * 4;
                    for (int xx = x0; xx < x1; xx++, i += 4) { r += src[i]; g += src[i + 1]; b += src[i + 2]; a += src[i + 3]; }
                }
                long n = (long)(x1 - x0) * (y1 - y0);
                int o = (y * w + x) * 4;
                dst[o] = (byte)((r + n / 2) / n);
                dst[o + 1] = (byte)((g + n / 2) / n);
                dst[o + 2] = (byte)((b + n / 2) / n);
                dst[o + 3] = opaque ? (byte)255 : (byte)((a + n / 2) / n);
            }
        }
        result.Apply();
        return result;
    }
}
