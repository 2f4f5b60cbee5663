namespace SevenAges.Engine;

/// <summary>Adds a clip into a stereo buffer at any speed, resampling with linear interpolation.</summary>
internal static class ClipRenderer
{
    /// <summary>
    /// Adds output frames [from, to) reading the clip from <paramref name="position"/> (clip frames) in steps
    /// of <paramref name="step"/>, the gain changing by <paramref name="gainStep"/> a frame and that change by
    /// <paramref name="gainCurve"/> a frame (two fades at once). Returns false when a clip that does not loop ran out.
    /// </summary>
    public static bool Render(AudioClip clip, ref double position, double step, float gain, float gainStep, bool loop, Span<float> output, int from, int to, float gainCurve = 0f)
    {
        int n = clip.samples;
        double pos = position;
        if (gain == 0f && gainStep == 0f && gainCurve == 0f) return Skip(n, ref position, step * (to - from), loop);
        var d = clip.data;
        if (clip.channels == 1)
        {
            for (int f = from; f < to; f++)
            {
                int i = (int)pos;
                float frac = (float)(pos - i);
                float a = d[i];
                float b = i + 1 < n ? d[i + 1] : loop ? d[0] : a;
                float v = (a + (b - a) * frac) * gain;
                output[2 * f] += v;
                output[2 * f + 1] += v;
                gain += gainStep;
                gainStep += gainCurve;
                pos += step;
                if (pos >= n && !Wrap(n, ref pos, loop)) { position = 0; return false; }
            }
        }
        else
        {
            for (int f = from; f < to; f++)
            {
                int i = (int)pos;
                float frac = (float)(pos - i);
                int j = i + 1 < n ? i + 1 : loop ? 0 : i;
                float l = d[2 * i], r = d[2 * i + 1];
                output[2 * f] += (l + (d[2 * j] - l) * frac) * gain;
                output[2 * f + 1] += (r + (d[2 * j + 1] - r) * frac) * gain;
                gain += gainStep;
                gainStep += gainCurve;
                pos += step;
                if (pos >= n && !Wrap(n, ref pos, loop)) { position = 0; return false; }
            }
        }
        position = pos;
        return true;
    }

    static bool Wrap(int n, ref double pos, bool loop)
    {
        if (!loop) return false;
        pos -= n;
        if (pos >= n) pos %= n;
        return true;
    }

    // A muted voice still moves on, so unmuting resumes where it would have been.
    static bool Skip(int n, ref double position, double distance, bool loop)
    {
        double pos = position + distance;
        if (pos >= n && !Wrap(n, ref pos, loop)) { position = 0; return false; }
        position = pos;
        return true;
    }
}
