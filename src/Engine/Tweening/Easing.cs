/*
 * Turns a tween's elapsed fraction into the blend factor between its start and end values.
 * Evaluate settles both ends first, then picks one formula by ease; the power and bounce families
 * share the small helpers below it. It is pure arithmetic with no state. Results between the ends
 * may leave 0..1 for the back, elastic and punch shapes, so callers must accept overshoot.
 */
namespace SevenAges.Engine;

/// <summary>The classic easing equations over normalised time: 0 maps to 0 and 1 maps to 1 (Punch ends at 0).</summary>
public static class Easing
{
    const float Pi = MathF.PI;
    /// <summary>
    /// Sets the depth of the back swing: with this value OutBack peaks near 1.1 at about t = 0.58.
    /// </summary>
    const float BackC1 = 1.70158f;
    const float BackC2 = BackC1 * 1.525f;
    const float BackC3 = BackC1 + 1f;
    /// <summary>
    /// Makes the sine repeat every 0.3 of t, since the formulas multiply t by 10; ElasticC5 with
    /// its factor of 20 repeats every 0.225.
    /// </summary>
    const float ElasticC4 = 2f * Pi / 3f;
    const float ElasticC5 = 2f * Pi / 4.5f;

    /// <summary>Oscillations of a punch over its whole duration.</summary>
    public const float PunchVibrato = 4f;

    public static float Evaluate(Ease ease, float t)
    {
        // The ends are returned exactly because some formulas miss them: InExpo at 0 would give
        // 2^-10, about 0.001.
        if (t <= 0f) return 0f;
        if (t >= 1f) return ease == Ease.Punch ? 0f : 1f;
        switch (ease)
        {
            case Ease.InSine: return 1f - MathF.Cos(t * Pi / 2f);
            case Ease.OutSine: return MathF.Sin(t * Pi / 2f);
            case Ease.InOutSine: return -(MathF.Cos(Pi * t) - 1f) / 2f;
            case Ease.InQuad: return In(t, 2);
            case Ease.OutQuad: return Out(t, 2);
            case Ease.InOutQuad: return InOut(t, 2);
            case Ease.InCubic: return In(t, 3);
            case Ease.OutCubic: return Out(t, 3);
            case Ease.InOutCubic: return InOut(t, 3);
            case Ease.InQuart: return In(t, 4);
            case Ease.OutQuart: return Out(t, 4);
            case Ease.InOutQuart: return InOut(t, 4);
            case Ease.InQuint: return In(t, 5);
            case Ease.OutQuint: return Out(t, 5);
            case Ease.InOutQuint: return InOut(t, 5);
            case Ease.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                // Both halves meet at 0.5: there the second gives (2 - 1) / 2. At t = 0.25 the
                // first gives 2^-5 / 2, about 0.016.
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                    : (MathF.Sqrt(1f - (-2f * t + 2f) * (-2f * t + 2f)) + 1f) / 2f;
            // Negative until t reaches BackC1 / BackC3, about 0.63; at t = 0.5 it is about -0.088.
            case Ease.InBack: return BackC3 * t * t * t - BackC1 * t * t;
            case Ease.OutBack: { float u = t - 1f; return 1f + BackC3 * u * u * u + BackC1 * u * u; }
            case Ease.InOutBack:
                // Each half is rescaled, a running 0..1 here and -1..0 below, and both reach 0.5
                // in the middle.
                if (t < 0.5f) { float a = 2f * t; return a * a * ((BackC2 + 1f) * a - BackC2) / 2f; }
                else { float a = 2f * t - 2f; return (a * a * ((BackC2 + 1f) * a + BackC2) + 2f) / 2f; }
            case Ease.InElastic: return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * ElasticC4);
            case Ease.OutElastic: return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * ElasticC4) + 1f;
            case Ease.InOutElastic:
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticC5)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * ElasticC5) / 2f + 1f;
            // The In form is OutBounce turned round in both time and value.
            case Ease.InBounce: return 1f - BounceOut(1f - t);
            case Ease.OutBounce: return BounceOut(t);
            case Ease.InOutBounce:
                return t < 0.5f ? (1f - BounceOut(1f - 2f * t)) / 2f : (1f + BounceOut(2f * t - 1f)) / 2f;
            // Four full sine swings under an envelope that shrinks evenly to 0. The first peak, at
            // t = 1/16, is 0.9375.
            case Ease.Punch: return MathF.Sin(t * 2f * Pi * PunchVibrato) * (1f - t);
            // Linear lands here, as does a value outside the enum.
            default: return t;
        }
    }

    static float In(float t, int power) => MathF.Pow(t, power);
    static float Out(float t, int power) => 1f - MathF.Pow(1f - t, power);
    /// <summary>
    /// The factor 2^(power-1) makes the first half reach 0.5 at t = 0.5. With power 2, t = 0.25
    /// gives 0.125 and t = 0.75 gives 0.875.
    /// </summary>
    static float InOut(float t, int power) =>
        t < 0.5f ? MathF.Pow(2f, power - 1) * MathF.Pow(t, power) : 1f - MathF.Pow(-2f * t + 2f, power) / 2f;

    static float BounceOut(float t)
    {
        // n1 is d1 squared, so the first arc reaches exactly 1 at t = 1 / d1. Each later arc
        // shifts t to its own lowest point and adds that height: t = 0.5 gives about 0.0156 + 0.75
        // = 0.766.
        const float n1 = 7.5625f, d1 = 2.75f;
        if (t < 1f / d1) return n1 * t * t;
        if (t < 2f / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }
}
