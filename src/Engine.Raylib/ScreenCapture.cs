using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace SevenAges.Engine.Raylib;

/// <summary>A frame read back from the window, addressed like the rest of the engine: pixels from the bottom-left.</summary>
public sealed class ScreenCapture
{
    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA bytes, rows from the top (as the image comes from the screen).</summary>
    readonly byte[] rgba;

    ScreenCapture(int width, int height, byte[] rgba) { Width = width; Height = height; this.rgba = rgba; }

    internal static unsafe ScreenCapture FromScreen()
    {
        Image image = RL.LoadImageFromScreen();
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return new ScreenCapture(image.Width, image.Height, bytes);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>The frame as an engine texture (bottom row first); the alpha is made opaque, as the window shows it.</summary>
    public SevenAges.Engine.Texture2D ToTexture()
    {
        var t = new SevenAges.Engine.Texture2D(Width, Height, "Screenshot");
        int stride = Width * 4;
        for (int y = 0; y < Height; y++)
            new ReadOnlySpan<byte>(rgba, (Height - 1 - y) * stride, stride).CopyTo(t.pixels.AsSpan(y * stride, stride));
        for (int i = 3; i < t.pixels.Length; i += 4) t.pixels[i] = 255;
        t.Apply();
        return t;
    }

    /// <summary>Writes the frame as a PNG (for looking at a failed window test).</summary>
    public unsafe bool SavePng(string path)
    {
        fixed (byte* p = rgba)
        {
            var image = new Image { Data = p, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return RL.ExportImage(image, path);
        }
    }

    /// <summary>The pixel at (x, y), y counted up from the bottom row.</summary>
    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        int row = Height - 1 - Math.Clamp(y, 0, Height - 1);
        int i = (row * Width + x) * 4;
        return Color.FromBytes(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    /// <summary>Whether any pixel inside the rectangle (bottom-left origin) differs from the colour by more than the tolerance.</summary>
    public bool AnyPixelDiffers(Rect area, Color from, float tolerance)
    {
        int x0 = Math.Max(0, (int)area.x), x1 = Math.Min(Width, (int)MathF.Ceiling(area.x + area.width));
        int y0 = Math.Max(0, (int)area.y), y1 = Math.Min(Height, (int)MathF.Ceiling(area.y + area.height));
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var c = GetPixel(x, y);
                if (MathF.Abs(c.r - from.r) > tolerance || MathF.Abs(c.g - from.g) > tolerance || MathF.Abs(c.b - from.b) > tolerance)
                    return true;
            }
        return false;
    }
}
