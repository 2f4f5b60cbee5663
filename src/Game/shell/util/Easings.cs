/*
 * Pure functions that turn a progress value into a point between start and end, holding no state,
 * so they may be called in any order. In curves begin slowly, Out curves end slowly, and InOut
 * curves join two half-height pieces at the midpoint. Only linear and spring limit the progress
 * themselves; for the rest the caller keeps it within 0 to 1. Spring, back and elastic curves
 * leave the range between start and end on the way, so their results don't suit values that must
 * stay inside it.
 */
namespace SevenAges.Game;

/// <summary>
/// Easing curves f(start, end, value) with value the progress 0 to 1; each runs from start at 0 to end at 1
/// (the expo curves to within a thousandth; clerp to an angle equal to end modulo 360).
/// </summary>
public static class Easings
{
    const float PI = 3.1415927f;
    const float TwoPI = 6.2831855f;

    /// <summary>
    /// NaN fails both comparisons and is returned as it is.
    /// </summary>
    static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    public static float linear(float start, float end, float value) => start + (end - start) * Clamp01(value);

    /// <summary>Angles in degrees, the short way round.</summary>
    public static float clerp(float start, float end, float value)
    {
        // From 350 to 10 the difference is -340, so the angle climbs by 20 and ends at 370, the
        // same direction as 10. The result is not brought back into 0 to 360.
        float d = end - start;
        if (d < -180f) return start + (360f - start + end) * value;
        if (d > 180f) return start - (360f - end + start) * value;
        return start + d * value;
    }

    public static float spring(float start, float end, float value)
    {
        // Without the clamp, a progress above 1 would raise a negative number to a fractional
        // power and give NaN.
        float v = Clamp01(value);
        float d = end - start;
        // The sine wobble fades out through the power term, and the front factor pushes the curve
        // past the end: at 0.5 it already stands at about 1.05 of the way.
        return start + d * (1f + 1.2f * (1f - v)) * (v + MathF.Sin(PI * v * (0.2f + 2.5f * v * v * v)) * MathF.Pow(1f - v, 2.2f));
    }

    /// <summary>
    /// The higher the power, the later the movement: at 0.5 these four have covered 0.25, 0.125,
    /// 0.0625 and 0.03125 of the way.
    /// </summary>
    public static float easeInQuad(float start, float end, float value) => start + (end - start) * value * value;
    public static float easeInCubic(float start, float end, float value) => start + (end - start) * value * value * value;
    public static float easeInQuart(float start, float end, float value) => start + (end - start) * value * value * value * value;
    public static float easeInQuint(float start, float end, float value) => start + (end - start) * value * value * value * value * value;

    /// <summary>
    /// The product runs from 0 to -1, hence the minus; at 0.5 it is -0.75, three quarters of the
    /// way.
    /// </summary>
    public static float easeOutQuad(float start, float end, float value) => start - (end - start) * value * (value - 2f);

    public static float easeOutCubic(float start, float end, float value)
    {
        // t runs from -1 to 0, so the cube rises from -1 to 0 and adding 1 gives the progress:
        // 0.875 at 0.5.
        float t = value - 1f;
        return start + (end - start) * (t * t * t + 1f);
    }

    public static float easeOutQuart(float start, float end, float value)
    {
        float t = value - 1f;
        // An even power loses the sign of t and falls from 1 to 0, so the sign is turned here,
        // unlike in the cubic and quintic curves.
        return start - (end - start) * (t * t * t * t - 1f);
    }

    public static float easeOutQuint(float start, float end, float value)
    {
        float t = value - 1f;
        return start + (end - start) * (t * t * t * t * t + 1f);
    }

    public static float easeInOutQuad(float start, float end, float value)
    {
        // t runs from 0 to 2, and below 1 the first half is drawn. Both formulas give d / 2 at t =
        // 1, so there is no jump.
        float d = end - start, t = 2f * value;
        if (t < 1f) return start + d / 2f * t * t;
        t -= 1f;
        return start - d / 2f * (t * (t - 2f) - 1f);
    }

    public static float easeInOutCubic(float start, float end, float value)
    {
        float d = end - start, t = 2f * value;
        if (t < 1f) return start + d / 2f * t * t * t;
        // Shifts the second half to run from -1 to 0, where the bracket below goes from 1 to 2.
        t -= 2f;
        return start + d / 2f * (t * t * t + 2f);
    }

    public static float easeInOutQuart(float start, float end, float value)
    {
        float d = end - start, t = 2f * value;
        if (t < 1f) return start + d / 2f * t * t * t * t;
        t -= 2f;
        return start - d / 2f * (t * t * t * t - 2f);
    }

    public static float easeInOutQuint(float start, float end, float value)
    {
        float d = end - start, t = 2f * value;
        if (t < 1f) return start + d / 2f * t * t * t * t * t;
        t -= 2f;
        return start + d / 2f * (t * t * t * t * t + 2f);
    }

    public static float easeInSine(float start, float end, float value)
    {
        float d = end - start;
        // A quarter of a cosine wave: at 0.5 about 0.29 of the way is done, against 0.71 for
        // easeOutSine.
        return start + d - d * MathF.Cos(value * (PI / 2f));
    }

    public static float easeOutSine(float start, float end, float value) => start + (end - start) * MathF.Sin(value * (PI / 2f));

    public static float easeInOutSine(float start, float end, float value) => start - (end - start) / 2f * (MathF.Cos(PI * value) - 1f);

    /// <summary>
    /// At 0 the power is 2 to the -10, so the curve begins about 0.001 of the way in; it ends
    /// exactly.
    /// </summary>
    public static float easeInExpo(float start, float end, float value) => start + (end - start) * MathF.Pow(2f, 10f * (value - 1f));

    public static float easeOutExpo(float start, float end, float value) => start + (end - start) * (1f - MathF.Pow(2f, -10f * value));

    public static float easeInOutExpo(float start, float end, float value)
    {
        // a runs from -1 to 1 and is 0 at the midpoint, where both formulas give d / 2.
        float d = end - start, a = 2f * value - 1f;
        if (2f * value < 1f) return start + d / 2f * MathF.Pow(2f, 10f * a);
        return start + d / 2f * (2f - MathF.Pow(2f, -10f * a));
    }

    /// <summary>
    /// Follows a quarter circle: 0.6 gives 1 - 0.8 = 0.2. Past 1 the root is of a negative number
    /// and the result is NaN.
    /// </summary>
    public static float easeInCirc(float start, float end, float value) => start - (end - start) * (MathF.Sqrt(1f - value * value) - 1f);

    public static float easeOutCirc(float start, float end, float value)
    {
        float t = value - 1f;
        return start + (end - start) * MathF.Sqrt(1f - t * t);
    }

    public static float easeInOutCirc(float start, float end, float value)
    {
        float d = end - start, t = 2f * value;
        if (t < 1f) return start - d / 2f * (MathF.Sqrt(1f - t * t) - 1f);
        t -= 2f;
        return start + d / 2f * (MathF.Sqrt(1f - t * t) + 1f);
    }

    public static float easeOutBounce(float start, float end, float value)
    {
        float d = end - start, v = value, b;
        // Four parabolas of one steepness, each touching 1 where the next takes over. The later
        // three dip to 0.75, 0.9375 and 0.984375, so the bounces get smaller; at 0.5 the result is
        // about 0.766.
        if (v < 1f / 2.75f) b = 7.5625f * v * v;
        else if (v < 2f / 2.75f) { v -= 1.5f / 2.75f; b = 7.5625f * v * v + 0.75f; }
        else if (v < 2.5f / 2.75f) { v -= 2.25f / 2.75f; b = 7.5625f * v * v + 0.9375f; }
        else { v -= 2.625f / 2.75f; b = 7.5625f * v * v + 0.984375f; }
        return d * b + start;
    }

    public static float easeInBounce(float start, float end, float value)
    {
        float d = end - start;
        // The out curve mirrored in both time and height, so both must be changed together by
        // editing easeOutBounce.
        return start + d - easeOutBounce(0f, d, 1f - value);
    }

    public static float easeInOutBounce(float start, float end, float value)
    {
        float d = end - start;
        // Each half replays a whole bounce curve at half height, with its progress stretched to 0
        // to 1.
        if (value < 0.5f) return start + (d - easeOutBounce(0f, d, 1f - 2f * value)) / 2f;
        return start + d / 2f + easeOutBounce(0f, d, 2f * value - 1f) / 2f;
    }

    /// <summary>
    /// The bracket is negative at first, so the curve backs off by about a tenth of the distance,
    /// near 0.42, before heading for the end.
    /// </summary>
    public static float easeInBack(float start, float end, float value) =>
        start + (end - start) * value * value * (2.70158f * value - 1.70158f);

    public static float easeOutBack(float start, float end, float value)
    {
        float t = value - 1f;
        // The mirror of easeInBack: it passes the end by about a tenth and comes back.
        return start + (end - start) * (t * t * (2.70158f * t + 1.70158f) + 1f);
    }

    public static float easeInOutBack(float start, float end, float value)
    {
        float d = end - start, t = 2f * value;
        if (t < 1f) return start + d / 2f * t * t * (3.5949094f * t - 2.5949094f);
        float u = t - 2f;
        return start + d / 2f * (u * u * (3.5949094f * u + 2.5949094f) + 2f);
    }

    public static float easeInElastic(float start, float end, float value)
    {
        // The wave has not quite died out at the far end, so without this exact test the curve
        // would begin slightly off start.
        if (value == 0f) return start;
        if (value == 1f) return end;
        float d = end - start;
        return start - d * MathF.Pow(2f, 10f * (value - 1f)) * MathF.Sin((value - 1.075f) * TwoPI / 0.3f);
    }

    public static float easeOutElastic(float start, float end, float value)
    {
        if (value == 0f) return start;
        if (value == 1f) return end;
        float d = end - start;
        // One swing lasts 0.3 of the progress. The shift of 0.075 is a quarter swing, which makes
        // the wave begin at -1 and cancel d.
        return start + d + d * MathF.Pow(2f, -10f * value) * MathF.Sin((value - 0.075f) * TwoPI / 0.3f);
    }

    public static float easeInOutElastic(float start, float end, float value)
    {
        if (value == 0f) return start;
        if (2f * value == 2f) return end;
        float d = end - start, a = 2f * value - 1f;
        // Both halves share this wave; at the midpoint it is -1, and both formulas give start + d
        // / 2.
        float s = MathF.Sin((a - 0.075f) * TwoPI / 0.3f);
        if (2f * value < 1f) return start - d / 2f * MathF.Pow(2f, 10f * a) * s;
        return start + d + d / 2f * MathF.Pow(2f, -10f * a) * s;
    }

    /// <summary>A decaying shake: 0 at both ends.</summary>
    public static float punch(float amplitude, float value)
    {
        // The test at 1 is needed because the shake still has a small remainder there. The first
        // peak, near 0.075, reaches about 0.59 of the amplitude.
        if (value == 0f || value == 1f) return 0f;
        return amplitude * MathF.Pow(2f, -10f * value) * MathF.Sin(value * TwoPI / 0.3f);
    }
}
