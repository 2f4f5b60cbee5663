/*
 * Checks the easing functions against values worked out by hand. Points supplies a curve name, a
 * progress and the expected result, and CurvesAtPoints looks the name up in Curves and calls the
 * function from 2 to 6. The circular and punch functions have their own tests, because one works
 * on angles and the other takes an amplitude instead of a start and an end.
 */
namespace SevenAges.Game.Tests.Shell;

public class EasingsTests
{
    /// <summary>
    /// Theory rows carry names, which keeps them readable in test results, and this table turns a
    /// name into its function. A name missing here makes its row fail with KeyNotFoundException,
    /// while a curve added only here is not tested until Points has a row for it.
    /// </summary>
    static readonly Dictionary<string, Func<float, float, float, float>> Curves = new()
    {
        ["easeInBack"] = Easings.easeInBack,
        ["easeInBounce"] = Easings.easeInBounce,
        ["easeInCirc"] = Easings.easeInCirc,
        ["easeInCubic"] = Easings.easeInCubic,
        ["easeInElastic"] = Easings.easeInElastic,
        ["easeInExpo"] = Easings.easeInExpo,
        ["easeInOutBack"] = Easings.easeInOutBack,
        ["easeInOutBounce"] = Easings.easeInOutBounce,
        ["easeInOutCirc"] = Easings.easeInOutCirc,
        ["easeInOutCubic"] = Easings.easeInOutCubic,
        ["easeInOutElastic"] = Easings.easeInOutElastic,
        ["easeInOutExpo"] = Easings.easeInOutExpo,
        ["easeInOutQuad"] = Easings.easeInOutQuad,
        ["easeInOutQuart"] = Easings.easeInOutQuart,
        ["easeInOutQuint"] = Easings.easeInOutQuint,
        ["easeInOutSine"] = Easings.easeInOutSine,
        ["easeInQuad"] = Easings.easeInQuad,
        ["easeInQuart"] = Easings.easeInQuart,
        ["easeInQuint"] = Easings.easeInQuint,
        ["easeInSine"] = Easings.easeInSine,
        ["easeOutBack"] = Easings.easeOutBack,
        ["easeOutBounce"] = Easings.easeOutBounce,
        ["easeOutCirc"] = Easings.easeOutCirc,
        ["easeOutCubic"] = Easings.easeOutCubic,
        ["easeOutElastic"] = Easings.easeOutElastic,
        ["easeOutExpo"] = Easings.easeOutExpo,
        ["easeOutQuad"] = Easings.easeOutQuad,
        ["easeOutQuart"] = Easings.easeOutQuart,
        ["easeOutQuint"] = Easings.easeOutQuint,
        ["easeOutSine"] = Easings.easeOutSine,
        ["linear"] = Easings.linear,
        ["spring"] = Easings.spring,
    };

    /// <summary>
    /// With start 2 and end 6 a result is 2 + 4 * eased progress: easeInQuad at 0.5 gives 2 + 4 *
    /// 0.25 = 3. Linear at 1.5 stays at 6, so its progress is clamped. The back curve leaves the
    /// range on purpose: easeInBack at 0.5 gives about 1.65, below the start.
    /// </summary>
    public static TheoryData<string, float, float> Points => new()
    {
        // curve, progress, value for start 2 and end 6
        { "linear", 1.5f, 6f },
        { "linear", 0.25f, 3f },
        { "easeInQuad", 0.5f, 3f },
        { "easeInCubic", 0.5f, 2.5f },
        { "easeInQuart", 0.5f, 2.25f },
        { "easeInQuint", 0.5f, 2.125f },
        { "easeOutQuad", 0.5f, 5f },
        { "easeOutCubic", 0.5f, 5.5f },
        { "easeOutQuart", 0.5f, 5.75f },
        { "easeOutQuint", 0.5f, 5.875f },
        { "easeInOutQuad", 0.25f, 2.5f },
        { "easeInOutQuad", 0.75f, 5.5f },
        { "easeInOutCubic", 0.75f, 5.75f },
        { "easeInOutQuart", 0.75f, 5.875f },
        { "easeInOutQuint", 0.75f, 5.9375f },
        { "easeInSine", 0.5f, 2f + 4f - 4f * MathF.Cos(3.1415927f / 4f) },
        { "easeOutSine", 0.5f, 2f + 4f * MathF.Sin(3.1415927f / 4f) },
        { "easeInOutSine", 0.5f, 4f },
        { "easeInExpo", 1f, 6f },
        { "easeOutExpo", 0.5f, 2f + 4f * (1f - 1f / 32f) },
        { "easeInOutExpo", 0.5f, 4f },
        { "easeInCirc", 1f, 6f },
        { "easeOutCirc", 1f, 6f },
        { "easeInOutCirc", 0.5f, 4f },
        { "easeOutBounce", 0.2f, 2f + 4f * 7.5625f * 0.04f },
        { "easeOutBounce", 1f, 6f },
        { "easeInBounce", 0f, 2f },
        { "easeInOutBounce", 0.5f, 4f },
        { "easeInBack", 0.5f, 2f + 4f * 0.25f * (2.70158f * 0.5f - 1.70158f) },
        { "easeOutBack", 1f, 6f },
        { "easeInOutBack", 1f, 6f },
        { "easeInElastic", 0f, 2f },
        { "easeInElastic", 1f, 6f },
        { "easeOutElastic", 1f, 6f },
        { "easeInOutElastic", 0.5f, 4f },
        { "spring", 1f, 6f },
        { "spring", 0f, 2f },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void CurvesAtPoints(string curve, float value, float expected)
    {
        // Arguments go in as start, end, progress; four decimals absorb the float rounding of the
        // sine, power and root curves.
        Assert.Equal(expected, Curves[curve](2f, 6f, value), 4);
    }

    /// <summary>
    /// A gap of more than half a turn is crossed the other way: 350 to 10 is +20, so halfway is
    /// 360, and 10 to 350 is -20, so halfway is 0. The result is not wrapped back, hence 360 and
    /// not 0.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.5f, 360f)]  // across 0 the short way
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(10f, 90f, 0.5f, 50f)]
    public void ClerpTakesTheShortWay(float start, float end, float v, float expected) =>
        Assert.Equal(expected, Easings.clerp(start, end, v), 4);

    [Fact]
    public void PunchIsZeroAtBothEnds()
    {
        Assert.Equal(0f, Easings.punch(3f, 0f));
        // The ends are compared exactly. The decaying sine alone would still give about 0.0025
        // here, so progress 1 has to return 0 outright.
        Assert.Equal(0f, Easings.punch(3f, 1f));
        // Amplitude 3 is halved by the decay 2^(-10 * 0.1), and 0.1 is a third of the 0.3 period,
        // so the result is about 3 * 0.5 * 0.866 = 1.299.
        Assert.Equal(3f * MathF.Pow(2f, -1f) * MathF.Sin(0.1f * 6.2831855f / 0.3f), Easings.punch(3f, 0.1f), 5);
    }
}
