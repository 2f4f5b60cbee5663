using System.Globalization;

namespace SevenAges.Engine;

/// <summary>
/// Renders scores into mono clips. Deterministic: the same score gives the same samples on every run
/// (noise comes from a generator seeded by each note's place in the score).
/// </summary>
public static class Synthesizer
{
    /// <summary>The loudest a rendered clip may peak; louder scores are scaled down to it.</summary>
    public const float Ceiling = 0.9f;
    /// <summary>The longest clip a score may make.</summary>
    public const float MaxSeconds = 600f;

    /// <summary>
    /// Renders the score into a clip that lasts until its last note and echo have died away, or, for a score
    /// with <see cref="SynthScore.loopBeats"/>, to exactly that many beats as a seamless loop (<see cref="RenderExact"/>).
    /// </summary>
    public static AudioClip Render(SynthScore score, string name, int sampleRate = AudioMixer.DefaultSampleRate)
    {
        sampleRate = ValidRate(sampleRate, name);
        if (score.loopBeats > 0f && score.bpm > 0f)
            return RenderExact(score, name, score.BeatFrames(score.loopBeats, sampleRate), loop: true, sampleRate);
        float seconds = score.Length;
        if (!(seconds <= MaxSeconds))
        {
            Log.Error("Synthesizer: \"" + name + "\" would last longer than " + MaxSeconds.ToString(CultureInfo.InvariantCulture) + " s; it is cut there");
            seconds = MaxSeconds;
        }
        int frames = Math.Max(1, (int)MathF.Ceiling(seconds * sampleRate));
        var buf = RenderNotes(score, frames, sampleRate);
        Finish(buf, frames, sampleRate, sampleRate / 250, false);
        return AudioClip.Adopt(name ?? "", 1, sampleRate, buf);
    }

    /// <summary>
    /// Renders the score into a clip of exactly <paramref name="frames"/> samples. With <paramref name="loop"/>
    /// whatever rings past the end (note tails, echoes) is folded onto the start, so the clip repeats without
    /// a seam; otherwise it is cut, fading out over its last <paramref name="fadeFrames"/> (a few milliseconds
    /// when not given). Louder scores are scaled down as in <see cref="Render"/>.
    /// </summary>
    public static AudioClip RenderExact(SynthScore score, string name, int frames, bool loop, int sampleRate = AudioMixer.DefaultSampleRate, int fadeFrames = -1)
    {
        sampleRate = ValidRate(sampleRate, name);
        int most = (int)(MaxSeconds * sampleRate);
        frames = Math.Clamp(frames, 1, most);
        // A loop hears its echoes ring on into the next time round, so they are rendered out in full before folding.
        float rings = score.Length + (loop ? score.EchoRingOut : 0f);
        int total = Math.Max(frames, Math.Min(most, (int)MathF.Ceiling(rings * sampleRate)));
        var buf = RenderNotes(score, total, sampleRate);

        var clip = buf;
        if (total > frames)
        {
            clip = new float[frames];
            Array.Copy(buf, clip, frames);
            if (loop)
                for (int n = frames; n < total; n++) clip[n % frames] += buf[n];
        }
        Finish(clip, frames, sampleRate, loop ? 0 : fadeFrames < 0 ? sampleRate / 250 : fadeFrames, loop);
        return AudioClip.Adopt(name ?? "", 1, sampleRate, clip);
    }

    static int ValidRate(int sampleRate, string name)
    {
        if (sampleRate >= 8000 && sampleRate <= 192000) return sampleRate;
        Log.Error("Synthesizer: invalid sample rate " + sampleRate.ToString(CultureInfo.InvariantCulture) + " for \"" + name + "\"");
        return AudioMixer.DefaultSampleRate;
    }

    // Every note, then the echo, into a buffer of `frames` samples.
    static float[] RenderNotes(SynthScore score, int frames, int sampleRate)
    {
        var buf = new float[frames];
        for (int i = 0; i < score.notes.Count; i++) RenderNote(score.notes[i], buf, sampleRate, (uint)(i * 2654435761u) ^ 0x9E3779B9u);
        float fb = Math.Clamp(score.echoFeedback, 0f, 0.95f);
        int delay = (int)MathF.Round(score.echoDelay * sampleRate);
        if (delay > 0 && fb > 0)
            for (int n = delay; n < frames; n++) buf[n] += buf[n - delay] * fb;
        return buf;
    }

    // Makes a rendered clip safe and ready: no odd values, no offset, no louder than the ceiling, the end faded over `fade` samples.
    static void Finish(float[] clip, int frames, int sampleRate, int fade, bool loop)
    {
        // An instrument with odd settings must not poison the clip.
        for (int n = 0; n < frames; n++)
            if (!float.IsFinite(clip[n])) clip[n] = 0f;
        RemoveOffset(clip, frames, sampleRate, loop);
        Centre(clip, 1, loop);
        float peak = 0f;
        for (int n = 0; n < frames; n++) peak = Math.Max(peak, MathF.Abs(clip[n]));
        if (peak > Ceiling)
        {
            float s = Ceiling / peak;
            for (int n = 0; n < frames; n++) clip[n] *= s;
        }
        // Squared, so a long fade dies away as a ringing note does rather than in a straight line.
        fade = Math.Min(frames, fade);
        for (int n = 0; n < fade; n++)
        {
            float x = n / (float)fade;
            clip[frames - 1 - n] *= x * x;
        }
    }

    /// <summary>Cutoff of the high-pass every clip goes through: far under any note, it only takes the offset out.</summary>
    public const float OffsetCutoff = 10f;

    // A one-pole high-pass: an offset (a pulse wave's, a falling thump's) would thump at every note start and add
    // up across a mix. A loop is filtered as it plays round and round: the filter settles on its end first.
    static void RemoveOffset(float[] clip, int frames, int sampleRate, bool loop)
    {
        float r = 1f - 2f * MathF.PI * OffsetCutoff / sampleRate;
        float x1 = 0f, y1 = 0f;
        if (loop)
        {
            int settle = Math.Min(frames, (int)(10f * sampleRate / (2f * MathF.PI * OffsetCutoff)));
            for (int n = frames - settle; n < frames; n++)
            {
                y1 = clip[n] - x1 + r * y1;
                x1 = clip[n];
            }
        }
        for (int n = 0; n < frames; n++)
        {
            float x = clip[n];
            y1 = x - x1 + r * y1;
            x1 = x;
            clip[n] = y1;
        }
    }

    /// <summary>
    /// Takes what offset is left out of a clip (interleaved <paramref name="channels"/>): a loop has no ends, so
    /// its mean comes off throughout; a clip played once loses it in a smooth bump over its length, so its ends stay at
    /// zero (a short thump's offset is still in its tail when it ends, past the reach of the high-pass).
    /// </summary>
    internal static void Centre(float[] d, int channels, bool loop)
    {
        int frames = d.Length / channels;
        if (frames < 2) return;
        for (int c = 0; c < channels; c++)
        {
            double sum = 0;
            for (int f = 0; f < frames; f++) sum += d[f * channels + c];
            if (loop)
            {
                float mean = (float)(sum / frames);
                for (int f = 0; f < frames; f++) d[f * channels + c] -= mean;
                continue;
            }
            // A raised cosine over the clip, its samples adding up to the clip's sum.
            float scale = (float)(sum / (frames / 2.0));
            for (int f = 0; f < frames; f++)
                d[f * channels + c] -= scale * 0.5f * (1f - MathF.Cos(2f * MathF.PI * f / (frames - 1)));
        }
    }

    /// <summary>Renders one note into its own clip.</summary>
    public static AudioClip RenderNote(string name, SynthNote note, int sampleRate = AudioMixer.DefaultSampleRate)
    {
        var score = new SynthScore();
        score.notes.Add(note with { start = 0f });
        return Render(score, name, sampleRate);
    }

    static void RenderNote(SynthNote note, float[] buf, int rate, uint seed)
    {
        var ins = note.instrument;
        if (ins == null || !float.IsFinite(note.pitch) || !float.IsFinite(note.start) || !(note.duration >= 0f)) return;
        int first = (int)MathF.Round(Math.Max(0f, note.start) * rate);
        float held = note.duration;
        float length = ins.envelope.Length(held);
        int count = Math.Min(buf.Length - first, (int)MathF.Ceiling(length * rate));
        if (count <= 0) return;

        float baseFreq = SynthPitch.ToFrequency(note.pitch);
        float gain = Math.Clamp(ins.volume, 0f, 1f) * Math.Clamp(note.velocity, 0f, 1f);
        float detune = MathF.Pow(2f, ins.detuneCents / 1200f);
        bool sweep = ins.cutoffEnd > 0f && ins.filter != SynthFilterKind.None;
        var filter = new SynthFilter(ins.filter, ins.cutoff, ins.resonance, rate);
        uint noise = seed == 0 ? 1u : seed;
        double phase = 0, phase2 = 0.25, modPhase = 0;
        float invRate = 1f / rate;
        float slideTime = ins.slideTime > 0f ? ins.slideTime : held;
        float sweepTime = ins.slideTime > 0f ? ins.slideTime : length;

        for (int n = 0; n < count; n++)
        {
            float t = n * invRate;
            float env = ins.envelope.Level(t, held);
            float semis = slideTime > 0 ? ins.pitchSlide * Math.Min(1f, t / slideTime) : 0f;
            if (ins.vibratoDepth != 0f) semis += ins.vibratoDepth * MathF.Sin(2f * MathF.PI * ins.vibratoRate * t);
            float freq = semis == 0f ? baseFreq : baseFreq * MathF.Pow(2f, semis / 12f);
            double dt = freq * (double)invRate;

            float s;
            if (ins.waveform == SynthWaveform.Sine && ins.fmRatio > 0f)
            {
                float mod = ins.fmIndex * env * MathF.Sin((float)(2 * Math.PI * modPhase));
                s = MathF.Sin((float)(2 * Math.PI * phase) + mod);
                modPhase += dt * ins.fmRatio;
                modPhase -= Math.Floor(modPhase);
            }
            else s = Oscillate(ins.waveform, phase, dt, ins.pulseWidth, ref noise);
            if (ins.detuneCents != 0f)
            {
                s = 0.5f * (s + Oscillate(ins.waveform, phase2, dt * detune, ins.pulseWidth, ref noise));
                phase2 += dt * detune;
                phase2 -= Math.Floor(phase2);
            }
            if (ins.noiseMix > 0f) s += (NextNoise(ref noise) - s) * Math.Clamp(ins.noiseMix, 0f, 1f);
            if (sweep && (n & 31) == 0) filter.SetCutoff(ins.cutoff + (ins.cutoffEnd - ins.cutoff) * Math.Min(1f, t / sweepTime));
            s = filter.Process(s);

            buf[first + n] += s * env * gain;
            phase += dt;
            phase -= Math.Floor(phase);
        }
    }

    /// <summary>One sample of a waveform at <paramref name="phase"/> (cycles, 0 … 1); square and saw are band-limited at their edges, and none carries an offset.</summary>
    public static float Oscillate(SynthWaveform wave, double phase, double dt, float pulseWidth, ref uint noise)
    {
        float p = (float)phase;
        switch (wave)
        {
            case SynthWaveform.Sine:
                return MathF.Sin(2f * MathF.PI * p);
            case SynthWaveform.Triangle:
                return p < 0.5f ? 4f * p - 1f : 3f - 4f * p;
            case SynthWaveform.Saw:
                return 2f * p - 1f - PolyBlep(phase, dt);
            case SynthWaveform.Square:
            {
                double w = Math.Clamp(pulseWidth, 0.05f, 0.95f);
                float v = p < w ? 1f : -1f;
                double fall = phase - w;
                if (fall < 0) fall += 1;
                // Less the pulse's mean (2w - 1), so a narrow pulse carries no offset.
                return v + PolyBlep(phase, dt) - PolyBlep(fall, dt) - (float)(2 * w - 1);
            }
            default:
                return NextNoise(ref noise);
        }
    }

    // Smooths a jump of the waveform over one sample either side, so high notes do not alias harshly.
    static float PolyBlep(double t, double dt)
    {
        if (dt <= 0) return 0f;
        if (t < dt)
        {
            double x = t / dt;
            return (float)(x + x - x * x - 1);
        }
        if (t > 1 - dt)
        {
            double x = (t - 1) / dt;
            return (float)(x * x + x + x + 1);
        }
        return 0f;
    }

    static float NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (2f / 16777216f) - 1f;
    }
}
