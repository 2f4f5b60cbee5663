namespace SevenAges.Engine.Raylib;

/// <summary>The window's first size: the game's portrait shape at 540 x 960, shrunk to the largest of that shape the screen's free area holds.</summary>
public static class WindowSize
{
    public const int designWidth = 540, designHeight = 960;

    /// <summary>
    /// 540 x 960 where it fits in <paramref name="workWidth"/> x <paramref name="workHeight"/> (the monitor less its
    /// panels and the window's frame); else the largest 9:16 size that does. An unknown area (0 or less) gives 540 x 960.
    /// </summary>
    public static (int width, int height) First(int workWidth, int workHeight)
    {
        if (workWidth <= 0 || workHeight <= 0) return (designWidth, designHeight);
        // Whichever side runs out first sets the size; the other follows the shape, rounded down so it still fits.
        if ((long)workWidth * designHeight >= (long)workHeight * designWidth)
        {
            int h = Math.Min(designHeight, workHeight);
            return (Math.Max(1, h * designWidth / designHeight), h);
        }
        int w = Math.Min(designWidth, workWidth);
        return (w, Math.Max(1, w * designHeight / designWidth));
    }
}
