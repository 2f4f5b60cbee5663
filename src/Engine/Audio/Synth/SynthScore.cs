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
