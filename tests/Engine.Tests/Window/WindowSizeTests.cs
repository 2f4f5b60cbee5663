using SevenAges.Engine.Raylib;

namespace SevenAges.Engine.Tests.Window;

/// <summary>The window's first size for a screen's free area, headless.</summary>
public class WindowSizeTests
{
    [Theory]
    [InlineData(1280, 720, 405, 720)]   // a landscape laptop: the full height, the shape kept
    [InlineData(1920, 1080, 540, 960)]  // room to spare: the design size, no larger
    [InlineData(540, 960, 540, 960)]    // exactly the design size
    [InlineData(1280, 1024, 540, 960)]
    [InlineData(400, 1000, 400, 711)]   // narrow: the width sets it, the height rounded down to fit
    [InlineData(539, 960, 539, 958)]
    [InlineData(1366, 728, 409, 728)]   // a 1366 x 768 screen less a 40-pixel panel
    [InlineData(0, 0, 540, 960)]        // unknown: the design size
    public void The_first_size_is_the_largest_portrait_size_that_fits_up_to_540_by_960(int areaWidth, int areaHeight, int width, int height)
    {
        var size = WindowSize.First(areaWidth, areaHeight);
        Assert.Equal((width, height), size);
        if (areaWidth > 0) Assert.True(size.width <= areaWidth && size.height <= areaHeight);
    }
}
