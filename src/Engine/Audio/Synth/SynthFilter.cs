/*
 * Filters one sample at a time: the constructor fixes kind and damping, SetCutoff derives the
 * coefficients, and Process carries two state values between samples, so order matters.
 */
namespace SevenAges.Engine;

/// <summary>
/// A resonant state-variable filter (trapezoidal form, stable at any cutoff). Mutable state: one per voice.
/// </summary>
public struct SynthFilter
{
    readonly SynthFilterKind kind;
    readonly int sampleRate;
    float g, k, a1, a2, a3;
    float ic1, ic2;

    /// <param name="resonance">0 (gentle) … 1 (rings).</param>
    public SynthFilter(SynthFilterKind kind, float cutoff, float resonance, int sampleRate)
    {
        this.kind = kind;
        this.sampleRate = sampleRate;
        g = k = a1 = a2 = a3 = 0;
        ic1 = ic2 = 0;
        // Damping runs from 2 at resonance 0 down to 0.1 at 1; SetCutoff reads it, so it comes
        // first.
        k = 2f - 1.9f * Math.Clamp(resonance, 0f, 1f);
        SetCutoff(cutoff);
    }

    /// <summary>
    /// Leaves ic1 and ic2 alone, so a sweep keeps the filter's state.
    /// </summary>
    public void SetCutoff(float cutoff)
    {
        // Stays below half the sample rate, where the tangent blows up.
        float f = Math.Clamp(cutoff, 10f, sampleRate * 0.49f);
        g = MathF.Tan(MathF.PI * f / sampleRate);
        a1 = 1f / (1f + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    public float Process(float x)
    {
        if (kind == SynthFilterKind.None) return x;
        float v3 = x - ic2;
        float v1 = a1 * ic1 + a2 * v3;
        float v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2f * v1 - ic1;
        ic2 = 2f * v2 - ic2;
        return kind switch
        {
            SynthFilterKind.LowPass => v2,
            SynthFilterKind.BandPass => v1,
            _ => x - k * v1 - v2,
        };
    }
}
