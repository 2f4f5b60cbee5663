namespace SevenAges.Engine;

/// <summary>
/// How a note sounds: an oscillator (optionally detuned against a second, frequency-modulated, or mixed
/// with noise), an envelope, a filter that can sweep over the note, and pitch movement. Immutable, so the
/// ready-made instruments below are shared safely.
/// </summary>
public sealed record SynthInstrument
{
    public SynthWaveform waveform { get; init; } = SynthWaveform.Sine;
    public SynthEnvelope envelope { get; init; } = new(0.005f, 0.1f, 0.7f, 0.15f);
    /// <summary>0 … 1.</summary>
    public float volume { get; init; } = 0.5f;
    /// <summary>Square waves only: the part of each cycle that is high.</summary>
    public float pulseWidth { get; init; } = 0.5f;
    /// <summary>A second oscillator this many cents above, for width; 0 for none.</summary>
    public float detuneCents { get; init; }
    /// <summary>Sine waves only: a modulator at this ratio of the note's frequency; 0 for none.</summary>
    public float fmRatio { get; init; }
    /// <summary>Modulation depth, fading with the envelope so the attack is brightest.</summary>
    public float fmIndex { get; init; }
    /// <summary>0 … 1 of white noise mixed into the tone.</summary>
    public float noiseMix { get; init; }
    public SynthFilterKind filter { get; init; } = SynthFilterKind.None;
    public float cutoff { get; init; } = 2000f;
    /// <summary>The cutoff reached at the note's silent end; 0 keeps it still.</summary>
    public float cutoffEnd { get; init; }
    public float resonance { get; init; }
    /// <summary>Semitones the pitch glides over the held part of the note (negative falls).</summary>
    public float pitchSlide { get; init; }
    /// <summary>
    /// Seconds from the note's start over which the pitch glide and the cutoff sweep run, holding after; 0 for
    /// the glide over the held part and the sweep over the whole note.
    /// </summary>
    public float slideTime { get; init; }
    public float vibratoRate { get; init; }
    /// <summary>Semitones.</summary>
    public float vibratoDepth { get; init; }

    /// <summary>A soft struck tone.</summary>
    public static readonly SynthInstrument Pluck = new()
    {
        waveform = SynthWaveform.Triangle, envelope = new(0.003f, 0.25f, 0.0f, 0.1f), volume = 0.5f,
        filter = SynthFilterKind.LowPass, cutoff = 4000f, cutoffEnd = 800f,
    };

    /// <summary>A glassy bell: frequency modulation at an inharmonic ratio.</summary>
    public static readonly SynthInstrument Bell = new()
    {
        waveform = SynthWaveform.Sine, envelope = new(0.002f, 0.8f, 0.0f, 0.4f), volume = 0.4f,
        fmRatio = 3.5f, fmIndex = 1.6f,
    };

    /// <summary>A slow, wide chord voice.</summary>
    public static readonly SynthInstrument Pad = new()
    {
        waveform = SynthWaveform.Saw, envelope = new(0.4f, 0.3f, 0.8f, 0.8f), volume = 0.22f, detuneCents = 9f,
        filter = SynthFilterKind.LowPass, cutoff = 1400f, resonance = 0.15f,
    };

    public static readonly SynthInstrument Bass = new()
    {
        waveform = SynthWaveform.Square, envelope = new(0.004f, 0.15f, 0.6f, 0.08f), volume = 0.4f, pulseWidth = 0.35f,
        filter = SynthFilterKind.LowPass, cutoff = 900f, resonance = 0.3f,
    };

    public static readonly SynthInstrument Lead = new()
    {
        waveform = SynthWaveform.Square, envelope = new(0.01f, 0.1f, 0.7f, 0.12f), volume = 0.28f,
        vibratoRate = 5.5f, vibratoDepth = 0.12f, filter = SynthFilterKind.LowPass, cutoff = 3200f,
    };

    /// <summary>A kick drum: a sine falling two octaves. Play it at note 48 or so.</summary>
    public static readonly SynthInstrument Kick = new()
    {
        waveform = SynthWaveform.Sine, envelope = new(0.001f, 0.18f, 0f, 0.05f), volume = 0.9f, pitchSlide = -24f,
    };

    public static readonly SynthInstrument Snare = new()
    {
        waveform = SynthWaveform.Triangle, noiseMix = 0.75f, envelope = new(0.001f, 0.14f, 0f, 0.05f), volume = 0.5f,
        filter = SynthFilterKind.HighPass, cutoff = 700f,
    };

    public static readonly SynthInstrument HiHat = new()
    {
        waveform = SynthWaveform.Noise, envelope = new(0.001f, 0.05f, 0f, 0.02f), volume = 0.25f,
        filter = SynthFilterKind.HighPass, cutoff = 7000f,
    };
}
