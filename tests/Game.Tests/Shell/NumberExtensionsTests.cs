/*
 * Pins the text that numbers are shown as, and the draw behind a new seed. The rows of each theory
 * serve as the format's specification, with values chosen on both sides of a change of unit or
 * rounding. One test switches the culture and another reseeds the global generator, so the class
 * runs in the one-at-a-time collection.
 */
using System.Globalization;
using SevenAges.Engine;
using GlobalRandom = SevenAges.Engine.Random;

namespace SevenAges.Game.Tests.Shell;

[Collection(OneAtATimeCollection.Name)]
public class NumberExtensionsTests
{
    /// <summary>
    /// Positive numbers stay grouped digits up to 9,999 and then take a unit with at most three
    /// digits. 999999 stays at 999K instead of rolling over, while 99999999 rounds up to 100M.
    /// Negative numbers follow other limits: -1500 is already shortened to -1.5K, and -15500 loses
    /// its fraction where 15500 keeps it.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1500, "1,500")]
    [InlineData(9999, "9,999")]
    [InlineData(10000, "10K")]
    [InlineData(15000, "15K")]
    [InlineData(15500, "15.5K")]
    [InlineData(100000, "100K")]
    [InlineData(999999, "999K")]
    [InlineData(1000000, "1M")]
    [InlineData(1234567, "1.23M")]
    [InlineData(99999999, "100M")]
    [InlineData(100000000, "100M")]
    [InlineData(123456789, "123M")]
    [InlineData(1500000000, "1.5B")]
    [InlineData(-5, "-5")]
    [InlineData(-1500, "-1.5K")]
    [InlineData(-15500, "-15K")]
    [InlineData(-1250000, "-1.3M")]
    [InlineData(-25000000, "-25M")]
    [InlineData(-1550000000, "-1.6B")]
    public void ShortFormatOfInts(int n, string expected) => Assert.Equal(expected, n.ToShortFormat());

    /// <summary>
    /// Below a thousand one decimal is kept, and halves round away from zero: 0.25 gives 0.3 and
    /// -2.25 gives -2.3. Both are exact in binary, so they are true ties.
    /// </summary>
    [Theory]
    [InlineData(999.5f, "999.5")]
    [InlineData(0.25f, "0.3")]
    [InlineData(-2.25f, "-2.3")]
    [InlineData(1500f, "1,500")]
    [InlineData(15500f, "15.5K")]
    [InlineData(150500f, "151K")]
    [InlineData(1234567f, "1.23M")]
    [InlineData(-1500f, "-1.5K")]
    public void ShortFormatOfFloats(float n, string expected) => Assert.Equal(expected, n.ToShortFormat());

    /// <summary>
    /// At most two digits or a point and one digit remain. 15000 is still 15K, but 200000 is
    /// written as a fraction of the next unit, .2M, without a leading zero.
    /// </summary>
    [Theory]
    [InlineData(5, "5")]
    [InlineData(-5, "-5")]
    [InlineData(1400, "1K")]
    [InlineData(2600, "3K")]
    [InlineData(15000, "15K")]
    [InlineData(200000, ".2M")]
    [InlineData(2500000, "3M")]
    [InlineData(250000000, ".3B")]
    [InlineData(2000000000, "2B")]
    [InlineData(-200000, "-.2M")]
    public void SuperShortFormat(int n, string expected) => Assert.Equal(expected, n.ToSuperShortFormat());

    /// <summary>
    /// The last two digits decide before the last one: 111 ends in 11 and takes "th", while 101
    /// takes "st". Zero gets no suffix.
    /// </summary>
    [Theory]
    [InlineData(0u, "0")]
    [InlineData(1u, "1st")]
    [InlineData(2u, "2nd")]
    [InlineData(3u, "3rd")]
    [InlineData(4u, "4th")]
    [InlineData(11u, "11th")]
    [InlineData(12u, "12th")]
    [InlineData(13u, "13th")]
    [InlineData(21u, "21st")]
    [InlineData(22u, "22nd")]
    [InlineData(101u, "101st")]
    [InlineData(111u, "111th")]
    [InlineData(112u, "112th")]
    public void Ordinals(uint n, string expected) => Assert.Equal(expected, n.OrdinalFormat());

    [Fact]
    public void FormatsIgnoreTheMachinesCulture()
    {
        var saved = CultureInfo.CurrentCulture;
        // German swaps the two separators, so a format that used the current culture would give
        // "1.500" here. The finally block restores the culture even when an assertion fails, so
        // that it cannot leak into later tests.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            Assert.Equal("1,500", 1500.ToShortFormat());
            Assert.Equal("15.5K", 15500.ToShortFormat());
            Assert.Equal("999.5", 999.5f.ToShortFormat());
            Assert.Equal("1,234,567", 1234567.ToThousandsFormat());
            Assert.Equal("-1,234", (-1234).Format(NumberFormatLength.Normal));
            Assert.Equal("1,234", 1234.Format(NumberFormatLength.Short));
            Assert.Equal("12.3K", 12345.Format(NumberFormatLength.Short));
            Assert.Equal("1K", 1234.Format(NumberFormatLength.SuperShort));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void NewSeedIsNonNegativeAndTakesOneDraw()
    {
        using var world = new World();
        for (int seed = 0; seed < 50; seed++)
        {
            GlobalRandom.InitState(seed);
            Assert.True(NumberExtensions.GenerateNewSeed() >= 0);
            // The state is kept before the generator is reseeded. One integer draw from the same
            // seed must then end in the same state, so a new seed moves the global stream by just
            // that draw.
            var after = GlobalRandom.state;
            GlobalRandom.InitState(seed);
            GlobalRandom.Range(0, int.MaxValue);
            Assert.Equal(GlobalRandom.state, after);
        }
    }
}
