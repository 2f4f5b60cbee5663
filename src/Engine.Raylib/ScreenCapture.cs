using System.Runtime.InteropServices;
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

    const uint GlRgba = 0x1908, GlUnsignedByte = 0x1401;
    static bool readerLooked;
    static unsafe delegate* unmanaged<int, int, int, int, uint, uint, void*, void> readPixels;

    /// <summary>
    /// Reads the back buffer into a frame from the pool, bottom row first as the driver keeps it: the one step of a
    /// screenshot that has to be on the main thread before the swap. Nothing else is allocated or turned here.
    /// </summary>
    internal static unsafe CapturedFrame? ReadBack(CapturedFrame.Pool pool)
    {
        var (width, height) = ReadBackSize();
        if (width <= 0 || height <= 0) return null;
        var frame = pool.Rent(width, height);
        fixed (byte* p = frame.pixels)
        {
            var read = Reader();
            if (read != null) read(0, 0, width, height, GlRgba, GlUnsignedByte, p);
            else
            {
                // Where the GL entry point is not to be had, raylib's own read-back, which comes top row first.
                byte* top = Rlgl.ReadScreenPixels(width, height);
                if (top == null) { frame.Release(); return null; }
                int stride = width * 4;
                for (int y = 0; y < height; y++)
                    Buffer.MemoryCopy(top + (long)(height - 1 - y) * stride, p + (long)y * stride, stride, stride);
                RL.MemFree(top);
            }
        }
        return frame;
    }

    /// <summary>The back buffer's size in pixels.</summary>
    internal static (int width, int height) ReadBackSize()
    {
        var scale = RL.GetWindowScaleDPI();
        return ((int)(RL.GetScreenWidth() * scale.X), (int)(RL.GetScreenHeight() * scale.Y));
    }

    // The GL call raylib itself loaded as the window opened, found once.
    static unsafe delegate* unmanaged<int, int, int, int, uint, uint, void*, void> Reader()
    {
        if (readerLooked) return readPixels;
        readerLooked = true;
        if (NativeLibrary.TryLoad(RL.NativeLibName, typeof(RL).Assembly, null, out var library)
            && NativeLibrary.TryGetExport(library, "glad_glReadPixels", out var slot))
            readPixels = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)*(IntPtr*)slot;
        return readPixels;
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
