using SevenAges.Engine;

namespace SevenAges.Tests.Window;

/// <summary>Colour checks on read-back pixels, which differ from the drawn colour by rounding and blending.</summary>
static class PixelAssert
{
    /// <summary>Red, green and blue each within the tolerance; alpha is not read back reliably, so it is left out.</summary>
    public static void Near(Color expected, Color actual, string what, float tolerance) =>
        Assert.True(MathF.Abs(expected.r - actual.r) <= tolerance && MathF.Abs(expected.g - actual.g) <= tolerance
            && MathF.Abs(expected.b - actual.b) <= tolerance, $"{what}: expected {expected}, got {actual}");
}
