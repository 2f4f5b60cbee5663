/*
 * Checks colour handling: parsing and writing hex text, the shared palette, desaturation, and hue,
 * saturation and value edits. The tests build their own values and share just the magenta
 * constant, so they can run in any order. Expected channels are written as byte / 255 because hex
 * digits carry bytes while Color holds floats.
 */
using SevenAges.Engine;

namespace SevenAges.Game.Tests.Shell;

public class ColorTests
{
    /// <summary>
    /// The colour that marks unreadable text: a failed parse yields it instead of throwing.
    /// </summary>
    static readonly Color Magenta = new(1, 0, 1, 1);

    /// <summary>
    /// Six digits give full alpha, a further pair sets it (80 is 128), and a 0x prefix and lower
    /// case are accepted.
    /// </summary>
    [Theory]
    [InlineData("3DFF56", 61, 255, 86, 255)]
    [InlineData("3DFF5680", 61, 255, 86, 128)]
    [InlineData("0x3288BD", 0x32, 0x88, 0xBD, 255)]
    [InlineData("3dff56", 61, 255, 86, 255)]
    public void HexTexts(string hex, int r, int g, int b, int a) =>
        Assert.Equal(new Color(r / 255f, g / 255f, b / 255f, a / 255f), hex.HexToColor());

    [Theory]
    [InlineData("#3288BD")]   // 7 characters: the length test comes first
    [InlineData("3DFF5")]
    [InlineData("3DFF56801")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("#3DFF5")]    // six characters, five digits
    [InlineData("GGFF56")]
    public void WrongTextsGiveMagenta(string? hex) => Assert.Equal(Magenta, hex.HexToColor());

    [Fact]
    public void HexOut()
    {
        // 0.2 * 255 = 51, which is 33 in hex.
        Assert.Equal("FF3300FF", new Color(1, 0.2f, 0, 1).ToHex());
        // Channels outside 0 to 1 are clamped before conversion: 2 becomes FF and -1 becomes 00.
        Assert.Equal("FF0000FF", new Color(2, -1, 0, 1).ToHex());
        // The byte form writes six digits, so the alpha of 80 is lost on the way.
        Assert.Equal("3DFF56", "3DFF5680".HexToColor().ToBytes().ToHex());
        Assert.Equal("F5C10A", Colors.golden.ToBytes().ToHex());
        Assert.Equal(new Color(1, 1, 1, 0.15f), Colors.transparentWhite15);
        Assert.Equal("C8C8C8FF", Colors.mediumLightGray.ToHex());
        Assert.Equal(Colors.buttonBlue, Colors.interactableColorBlock.pressedColor);
        Assert.Equal(Colors.buttonDisabled, Colors.interactableColorBlock.disabledColor);
        Assert.Equal(Colors.buttonDisabled, Colors.nonInteractableColorBlock.normalColor);
        Assert.Equal(0.1f, Colors.nonInteractableColorBlock.fadeDuration);
    }

    [Fact]
    public void DesaturateDropsAlpha()
    {
        // Full desaturation turns pure red into grey at 0.3, red's share of the brightness, and
        // alpha returns to 1 even when the amount is 0.
        var c = new Color(1, 0, 0, 0.5f).DesaturateColor(1);
        Assert.Equal(0.3f, c.r, 5);
        Assert.Equal(0.3f, c.g, 5);
        Assert.Equal(0.3f, c.b, 5);
        Assert.Equal(1f, c.a);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), new Color(0.2f, 0.4f, 0.6f, 0.3f).DesaturateColor(0));
    }

    /// <summary>
    /// One turn at most is added or removed, then the result is clamped: 0.9 + 0.2 = 1.1 wraps to
    /// 0.1, 0.9 + 1.5 = 2.4 wraps to 1.4 and clamps to 1, and 0.2 - 1.7 = -1.5 wraps to -0.5 and
    /// clamps to 0.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 0.2f, 0.1f)]
    [InlineData(0.9f, 1.5f, 1f)]
    [InlineData(0.2f, -1.7f, 0f)]
    public void HueWrapsOnceThenClamps(float start, float delta, float expected)
    {
        var h = new HSVColor { H = start };
        // The change is made in place and the same object returned, which is what lets calls be
        // chained.
        Assert.Same(h, h.ChangeH(delta));
        Assert.Equal(expected, h.H, 5);
    }

    [Fact]
    public void HsvRoundTripAndClamping()
    {
        // Value clamps without wrapping, unlike hue: 0.5 - 2 ends at 0.
        var hsv = new HSVColor { V = 0.5f };
        hsv.ChangeV(-2);
        Assert.Equal(0f, hsv.V);
        Assert.Equal(1f, new HSVColor().SetS(3).S);

        foreach (var c in new[] { Colors.red, Colors.teal, Colors.neon, Colors.darkPurple, Colors.mediumGray })
        {
            // An alpha other than 1 shows that the trip through HSV carries it along.
            var back = c.WithAlpha(0.4f).ToHSV().ToColor();
            Assert.Equal(c.r, back.r, 4);
            Assert.Equal(c.g, back.g, 4);
            Assert.Equal(c.b, back.b, 4);
            Assert.Equal(0.4f, back.a, 5);
        }
        var red = new Color(1, 0, 0).ToHSV();
        Assert.Equal((0f, 1f, 1f), (red.H, red.S, red.V));
        // Hue is a fraction of the full circle, so blue at 240 degrees is 2/3.
        Assert.Equal(2f / 3f, new Color(0, 0, 1).ToHSV().H, 5);
    }
}
