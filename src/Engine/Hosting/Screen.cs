namespace SevenAges.Engine;

/// <summary>The window's size in pixels, as the game reads it.</summary>
public static class Screen
{
    public static int width => World.Current?.screenWidth ?? 540;
    public static int height => World.Current?.screenHeight ?? 960;
    /// <summary>Desktop windows have no notch or rounded corners: the safe area is the whole window.</summary>
    public static Rect safeArea => new(0, 0, width, height);
    public static float dpi => 96f;
}
