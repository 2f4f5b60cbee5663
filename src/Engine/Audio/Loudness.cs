namespace SevenAges.Engine;

/// <summary>How a clip's loudness is read.</summary>
public enum LoudnessMeasure
{
    /// <summary>The RMS of the whole clip: a song, which sounds all through.</summary>
    Average,
    /// <summary>The RMS of its loudest 50 ms (the whole clip when shorter): an effect, heard at its loudest moment.</summary>
    Loudest,
}

/// <summary>
/// Levels of clips in dBFS and bringing a clip to a level once, when it is made. A clip that would peak past
/// <see cref="Synthesizer.Ceiling"/> at its level has those peaks held down by a look-ahead limiter instead
/// of the whole clip being turned down.
/// </summary>
public static class Loudness
{
    /// <summary>Seconds of the window <see cref="LoudnessMeasure.Loudest"/> reads.</summary>
    public const float Window = 0.05f;
    // The limiter dips over 1 ms before a peak and recovers with a 20 ms time constant after it.
    const float AttackSeconds = 0.001f, ReleaseSeconds = 0.02f;

    public static float ToDb(double amplitude) => (float)(20 * Math.Log10(Math.Max(amplitude, 1e-9)));

    /// <summary>The clip's level in dBFS, read as <paramref name="measure"/> says (the channels together).</summary>
    public static float Level(AudioClip clip, LoudnessMeasure measure) => ToDb(Rms(clip.data, clip.channels, clip.frequency, measure, 1.0, null));

    // The level of d scaled by `scale` and, where given, by `gain` frame by frame.
    static double Rms(float[] d, int channels, int rate, LoudnessMeasure measure, double scale, float[]? gain)
    {
        int window = Math.Max(1, (int)(Window * rate)) * channels;
        bool whole = measure == LoudnessMeasure.Average || d.Length <= window;
        double sum = 0, best = 0;
        for (int i = 0; i < d.Length; i++)
        {
            double v = gain == null ? d[i] : d[i] * gain[i / channels];
            sum += v * v;
            if (whole) continue;
            if (i >= window)
            {
                double old = gain == null ? d[i - window] : d[i - window] * gain[(i - window) / channels];
                sum -= old * old;
            }
            if (i >= window - 1 && sum > best) best = sum;
        }
        return whole ? scale * Math.Sqrt(sum / Math.Max(1, d.Length)) : scale * Math.Sqrt(Math.Max(0, best) / window);
    }

    /// <summary>
    /// Brings <paramref name="clip"/> (its samples, in place) to <paramref name="targetDb"/> as read by
    /// <paramref name="measure"/>, its peaks held under <see cref="Synthesizer.Ceiling"/>. A clip that
    /// <paramref name="loops"/> is limited round its wrap. A silent clip is left as it is. Returns the clip.
    /// </summary>
    public static AudioClip Normalise(AudioClip clip, float targetDb, LoudnessMeasure measure, bool loops = false)
    {
        var d = clip.data;
        int channels = clip.channels, rate = clip.frequency;
        double level = Rms(d, channels, rate, measure, 1.0, null);
        if (!(level > 1e-6) || !float.IsFinite(targetDb)) return clip;
        double scale = Math.Pow(10, targetDb / 20.0) / level;
        float peak = 0f;
        for (int i = 0; i < d.Length; i++) peak = Math.Max(peak, MathF.Abs(d[i]));
        if (peak * scale > Synthesizer.Ceiling)
        {
            // Holding peaks down takes a little loudness with it: aim higher a few times, each with the gain
            // the limiter would give at that aim, until the level reached is the target.
            var limiting = new float[d.Length / channels];
            for (int attempt = 0; attempt < 8; attempt++)
            {
                LimiterGain(d, channels, rate, loops, scale, limiting);
                double short_ = targetDb - ToDb(Rms(d, channels, rate, measure, scale, limiting));
                if (short_ < 0.1) break;
                scale *= Math.Pow(10, short_ / 20.0);
            }
            for (int f = 0; f < limiting.Length; f++)
                for (int c = 0; c < channels; c++)
                    d[f * channels + c] = (float)(d[f * channels + c] * scale * limiting[f]);
            // Held-down peaks need not be even on both sides: take out any offset that leaves, then make sure of the ceiling.
            Synthesizer.Centre(d, channels, loops);
            for (int i = 0; i < d.Length; i++) d[i] = Math.Clamp(d[i], -Synthesizer.Ceiling, Synthesizer.Ceiling);
            return clip;
        }
        for (int i = 0; i < d.Length; i++) d[i] = (float)(d[i] * scale);
        return clip;
    }

    /// <summary>
    /// The smooth gain, one value a frame into <paramref name="gain"/>, that holds <paramref name="d"/>
    /// (interleaved) times <paramref name="scale"/> under the ceiling: the gain needed at each frame, its running
    /// minimum over the next attack's length, averaged over that length (which can only stay under what each
    /// frame needs), then let back up no faster than the release. It runs when a clip is made, never while one plays.
    /// </summary>
    static void LimiterGain(float[] d, int channels, int rate, bool loops, double scale, float[] gain)
    {
        int frames = gain.Length;
        int attack = Math.Max(1, (int)(AttackSeconds * rate));
        for (int f = 0; f < frames; f++)
        {
            float a = 0f;
            for (int c = 0; c < channels; c++) a = Math.Max(a, MathF.Abs(d[f * channels + c]));
            double scaled = a * scale;
            gain[f] = scaled > Synthesizer.Ceiling ? (float)(Synthesizer.Ceiling / scaled) : 1f;
        }
        int Mod(int i, int n) => ((i % n) + n) % n;

        // Running minimum over [f, f + attack], written over the need as it goes: a queue of candidates with
        // rising needs (never more than attack + 1 of them). A loop reads on round its wrap, into needs kept aside.
        var wrapped = new float[Math.Min(attack, frames)];
        if (loops) Array.Copy(gain, wrapped, wrapped.Length);
        int mask = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)attack + 2) - 1;
        var at = new int[mask + 1];
        var value = new float[mask + 1];
        int head = 0, tail = 0;
        int last = loops ? frames + attack : frames;
        for (int i = 0, f = -attack; f < frames; i++, f++)
        {
            if (i < last)
            {
                float v = i < frames ? gain[i] : wrapped[Mod(i - frames, wrapped.Length)];
                while (tail > head && value[(tail - 1) & mask] >= v) tail--;
                at[tail & mask] = i;
                value[tail & mask] = v;
                tail++;
            }
            if (f < 0) continue;
            while (at[head & mask] < f) head++;
            gain[f] = value[head & mask];
        }

        // Averaged over the attack's length behind each frame, in place with the last attack's minima on a ring.
        // Before the start a loop has its own last minima; a clip played once, the first (which covers them).
        var ring = new float[attack];
        var ending = new float[attack];
        if (loops) for (int k = 0; k < attack; k++) ending[k] = gain[Mod(frames - attack + k, frames)];
        double run = 0;
        for (int j = -attack + 1; j < 0; j++)
        {
            float v = loops ? ending[attack + j] : gain[0];
            ring[Mod(j, attack)] = v;
            run += v;
        }
        for (int f = 0, slot = 0; f < frames; f++, slot = slot + 1 == attack ? 0 : slot + 1)
        {
            float a = gain[f];
            run += a - ring[slot];
            ring[slot] = a;
            gain[f] = (float)(run / attack);
        }

        // Back up toward 1 on the release's curve (twice round a loop, so its wrap carries the state too).
        float keep = MathF.Exp(-1f / (ReleaseSeconds * rate));
        float g = 1f;
        for (int pass = loops ? 2 : 1; pass > 0; pass--)
            for (int f = 0; f < frames; f++)
            {
                g = Math.Min(gain[f], 1f - (1f - g) * keep);
                if (pass == 1) gain[f] = g;
            }
    }
}
