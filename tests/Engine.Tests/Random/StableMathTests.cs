/*
 * Checks StableMath's float functions in two ways. Near and the range checks compare them with
 * System.Math in double precision and allow about one float step, while the edge and bit tests ask
 * for exact results. The two kinds complete each other: a tolerance shows that the values are
 * right, and pinned bits show that they have not moved.
 */
using SevenAges.Engine;

namespace SevenAges.Engine.Tests;

public class StableMathTests
{
    /// <summary>
    /// NaN fails too, since a comparison with NaN is false. The 1e-37 floor keeps the allowance
    /// above zero when the expected value is 0.
    /// </summary>
    static void Near(double expected, float actual, double relative = 3e-7)
    {
        double tol = Math.Max(Math.Abs(expected) * relative, 1e-37);
        Assert.True(Math.Abs(actual - expected) <= tol, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void AgreesWithTheLibraryToAboutOneFloatStep()
    {
        for (int i = 1; i < 4000; i++)
        {
            float x = i * 0.0137f;
            Near(Math.Exp(x / 40.0), StableMath.Exp(x / 40f));
            Near(Math.Exp(-x), StableMath.Exp(-x));
            Near(Math.Log(x), StableMath.Log(x), 1e-6);
            Near(Math.Pow(x, 0.1), StableMath.Pow(x, 0.1f));
            Near(Math.Pow(x, 0.25), StableMath.Pow(x, 0.25f));
            Near(Math.Cbrt(x * 100), StableMath.Cbrt(x * 100));
            // Degrees run from about -999 to 1923, so several whole turns each way are covered.
            // The bound is absolute because a relative one would shrink to nothing where sine or
            // cosine crosses zero.
            float deg = i * 0.731f - 1000f;
            Assert.InRange(StableMath.SinDegrees(deg) - Math.Sin(deg * Math.PI / 180), -1.2e-7, 1.2e-7);
            Assert.InRange(StableMath.CosDegrees(deg) - Math.Cos(deg * Math.PI / 180), -1.2e-7, 1.2e-7);
        }
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(90f, 1f, 0f)]
    [InlineData(180f, 0f, -1f)]
    [InlineData(-90f, -1f, 0f)]
    [InlineData(720f, 0f, 1f)]
    public void QuarterTurnsAreExact(float degrees, float sin, float cos)
    {
        Assert.Equal(sin, StableMath.SinDegrees(degrees));
        Assert.Equal(cos, StableMath.CosDegrees(degrees));
    }

    [Fact]
    public void EdgesGiveTheirLimits()
    {
        Assert.Equal(1f, StableMath.Pow(5f, 0f));
        Assert.Equal(0f, StableMath.Pow(0f, 0.5f));
        Assert.True(float.IsNaN(StableMath.Pow(-2f, 0.5f)));
        Assert.True(float.IsNegativeInfinity(StableMath.Log(0f)));
        Assert.True(float.IsNaN(StableMath.Log(-1f)));
        Assert.Equal(-2f, StableMath.Cbrt(-8f));
        Assert.Equal(0f, StableMath.Exp(-1000f));
    }

    // The same bits on every machine: a change here moves every generated star.
    [Fact]
    public void BitsArePinned()
    {
        var bits = new[]
        {
            BitConverter.SingleToUInt32Bits(StableMath.Exp(-1.25f)),
            BitConverter.SingleToUInt32Bits(StableMath.Pow(17.5f, 0.1f)),
            BitConverter.SingleToUInt32Bits(StableMath.Pow(0.37f, 0.25f)),
            BitConverter.SingleToUInt32Bits(StableMath.Cbrt(1234.5f)),
            BitConverter.SingleToUInt32Bits(StableMath.SinDegrees(37.3f)),
            BitConverter.SingleToUInt32Bits(StableMath.CosDegrees(241.9f)),
        };
        // Each number is the raw bit pattern of the result in the same place above, so a change in
        // the last bit alone fails, which Near would let through.
        Assert.Equal(new uint[] { 1049800898u, 1068133079u, 1061660898u, 1093378992u, 1058742798u, 3203475579u }, bits);
    }
}
