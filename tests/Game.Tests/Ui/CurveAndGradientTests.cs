/*
 * Checks how animation curves and gradients evaluate between their keys, beyond their ends and
 * without keys.
 */
using SevenAges.Engine;

namespace SevenAges.Game.Tests.Ui;

public sealed class CurveAndGradientTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void LinearCurveIsStraightAndHeldAtItsEnds(float t, float v) =>
        Assert.Equal(v, AnimationCurve.Linear(0, 0, 1, 1).Evaluate(t), 5);

    [Fact]
    public void EaseInOutIsFlatAtBothEndsAndSymmetric()
    {
        var c = AnimationCurve.EaseInOut(0, 0, 2, 10);
        Assert.Equal(5f, c.Evaluate(1f), 4);
        // A straight line would give 0.5 here, so a smaller value shows the flat start.
        Assert.True(c.Evaluate(0.1f) < 0.5f);
        Assert.Equal(10f - c.Evaluate(1.5f), c.Evaluate(0.5f), 4);
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.5f));
    }

    /// <summary>
    /// At 0.25 red is halfway from 0 to 1 and alpha halfway from 1 to 0.5, giving 0.5 and 0.75.
    /// Beyond its last key at 0.5, alpha holds while red goes on falling.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0.25f, 0.5f, 0.75f)]
    [InlineData(0.5f, 1f, 0.5f)]
    [InlineData(0.75f, 0.5f, 0.5f)]
    [InlineData(2f, 0f, 0.5f)]
    public void GradientBlendsColourAndAlphaKeysApart(float t, float red, float alpha)
    {
        var g = new Gradient();
        // The colour keys are given out of order on purpose; evaluation only works if SetKeys
        // sorts them by time.
        g.SetKeys(
            new[] { new GradientColorKey(new Color(1, 0, 0, 1), 0.5f), new GradientColorKey(new Color(0, 0, 0, 1), 1f), new GradientColorKey(new Color(0, 0, 0, 1), 0f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0.5f, 0.5f) });
        var c = g.Evaluate(t);
        Assert.Equal(red, c.r, 4);
        Assert.Equal(alpha, c.a, 4);
        Assert.Equal(Color.white, new Gradient().Evaluate(0.3f));
    }
}
