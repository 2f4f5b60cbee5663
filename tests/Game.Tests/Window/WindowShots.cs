using SevenAges.Engine;
using SevenAges.Engine.Raylib;

namespace SevenAges.Game.Tests.Window;

/// <summary>Reading the real window back: a saved picture of the next frame, its colours, and points of interface elements on it.</summary>
static class WindowShots
{
    /// <summary>Presents the world's next frame, reads it back and saves it under the temporary folder for a person to look at.</summary>
    public static ScreenCapture Shot(this RaylibBackend backend, World world, string fileName)
    {
        backend.CaptureNextFrame();
        backend.Present(world);
        var shot = backend.LastCapture!;
        Assert.True(shot.SavePng(Path.Combine(Path.GetTempPath(), fileName)));
        return shot;
    }

    /// <summary>A read-back pixel near the colour drawn; the widgets' flat faces hold within 8 of 255 a channel.</summary>
    public static void Near(Color expected, Color actual, string what, float tolerance = 8f / 255f) =>
        PixelAssert.Near(expected, actual, what, tolerance);

    /// <summary>A point of an element's rectangle in screen pixels, by fractions of its width and height.</summary>
    public static (int x, int y) At(Transform t, float fx, float fy)
    {
        var r = ((RectTransform)t).worldRect;
        return ((int)(r.xMin + r.width * fx), (int)(r.yMin + r.height * fy));
    }
}
