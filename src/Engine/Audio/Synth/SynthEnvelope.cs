namespace SevenAges.Engine;

/// <summary>
/// Attack, decay, sustain, release. Attack rises in a line; decay and release fall on a curve, which sounds
/// closer to a struck or plucked thing than a straight ramp.
/// </summary>
public readonly record struct SynthEnvelope(float attack, float decay, float sustain, float release)
{
    /// <summary>Instant on and off, full level while held.</summary>
    public static readonly SynthEnvelope Gate = new(0.002f, 0f, 1f, 0.005f);

    /// <summary>Level 0 … 1 at <paramref name="t"/> seconds into a note held for <paramref name="held"/> seconds.</summary>
    public float Level(float t, float held)
    {
        if (t < 0) return 0f;
        if (t < held) return Held(t);
        float r = release <= 0 ? 0f : 1f - (t - held) / release;
        if (r <= 0) return 0f;
        return Held(held) * r * r;
    }

    /// <summary>Seconds from the start of a note held for <paramref name="held"/> until it is silent.</summary>
    public float Length(float held) => Math.Max(0f, held) + Math.Max(0f, release);

    float Held(float t)
    {
        float s = Math.Clamp(sustain, 0f, 1f);
        if (t < attack) return t / attack;
        t -= Math.Max(0f, attack);
        if (t < decay)
        {
            float x = 1f - t / decay;
            return s + (1f - s) * x * x;
        }
        return s;
    }
}
