namespace SevenAges.Engine;

/// <summary>
/// Notes to render into one clip, with an optional echo. Times are seconds; <see cref="AddBeat"/> places
/// notes on beats of <see cref="bpm"/> instead.
/// </summary>
public sealed class SynthScore
{
    public readonly List<SynthNote> notes = new();
    /// <summary>Quarter notes per minute for <see cref="AddBeat"/>.</summary>
    public float bpm = 120f;
    /// <summary>Seconds of silence kept after the last note has died away (room for the echo).</summary>
    public float tail;
    /// <summary>Seconds between echoes; 0 for none.</summary>
    public float echoDelay;
    /// <summary>0 … 0.95: how loud each echo is against the one before.</summary>
    public float echoFeedback;
    /// <summary>
    /// For a piece that loops, its length in beats of <see cref="bpm"/>: it is rendered to exactly that many
    /// beats, with whatever rings on past the end folded onto the start. 0 for a piece played once.
    /// </summary>
    public float loopBeats;

    public float SecondsPerBeat => 60f / bpm;

    public SynthScore Add(float pitch, float start, float duration, SynthInstrument instrument, float velocity = 1f)
    {
        notes.Add(new SynthNote(pitch, start, duration, instrument, velocity));
        return this;
    }

    public SynthScore Add(string pitch, float start, float duration, SynthInstrument instrument, float velocity = 1f) =>
        Add(SynthPitch.Of(pitch), start, duration, instrument, velocity);

    /// <summary>A note starting on beat <paramref name="beat"/> (0 is the first) held for <paramref name="beats"/> beats.</summary>
    public SynthScore AddBeat(float pitch, float beat, float beats, SynthInstrument instrument, float velocity = 1f) =>
        Add(pitch, beat * SecondsPerBeat, beats * SecondsPerBeat, instrument, velocity);

    public SynthScore AddBeat(string pitch, float beat, float beats, SynthInstrument instrument, float velocity = 1f) =>
        AddBeat(SynthPitch.Of(pitch), beat, beats, instrument, velocity);

    /// <summary>Seconds the echo rings on after the last note, until it is 80 dB down.</summary>
    public float EchoRingOut
    {
        get
        {
            float fb = Math.Clamp(echoFeedback, 0f, 0.95f);
            if (fb <= 0f || !(echoDelay > 0f)) return 0f;
            return echoDelay * MathF.Ceiling(MathF.Log(1e-4f) / MathF.Log(fb));
        }
    }

    /// <summary>Samples in <paramref name="beats"/> beats of <see cref="bpm"/> at <paramref name="sampleRate"/>, to the nearest.</summary>
    public int BeatFrames(float beats, int sampleRate) => (int)Math.Round(beats * 60.0 / bpm * sampleRate);

    /// <summary>Seconds until the last note is silent, plus the tail.</summary>
    public float Length
    {
        get
        {
            float end = 0f;
            foreach (var n in notes) end = Math.Max(end, Math.Max(0f, n.start) + n.instrument.envelope.Length(n.duration));
            return end + Math.Max(0f, tail);
        }
    }
}
