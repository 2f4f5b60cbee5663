namespace SevenAges.Engine;

/// <summary>
/// Ready-made interface sounds. Each call renders a new clip (deterministic); make them once and keep them.
/// </summary>
public static class SynthEffects
{
    /// <summary>A short, dry tick for buttons (about 40 ms).</summary>
    public static AudioClip Click(int sampleRate = AudioMixer.DefaultSampleRate)
    {
        var body = new SynthInstrument
        {
            waveform = SynthWaveform.Sine, envelope = new(0.0005f, 0.025f, 0f, 0.01f), volume = 0.55f, pitchSlide = -7f,
        };
        var snap = new SynthInstrument
        {
            waveform = SynthWaveform.Noise, envelope = new(0.0002f, 0.006f, 0f, 0.004f), volume = 0.35f,
            filter = SynthFilterKind.HighPass, cutoff = 3000f,
        };
        var score = new SynthScore().Add(91f, 0f, 0.02f, body).Add(60f, 0f, 0.005f, snap);
        return Synthesizer.Render(score, "Click", sampleRate);
    }

    /// <summary>A round bubble pop that rises (about 110 ms).</summary>
    public static AudioClip Pop(int sampleRate = AudioMixer.DefaultSampleRate)
    {
        var pop = new SynthInstrument
        {
            waveform = SynthWaveform.Sine, envelope = new(0.002f, 0.07f, 0.2f, 0.03f), volume = 0.6f, pitchSlide = 14f,
        };
        var score = new SynthScore().Add(67f, 0f, 0.08f, pop);
        return Synthesizer.Render(score, "Pop", sampleRate);
    }

    /// <summary>A rising bell arpeggio with a soft echo, for something newly unlocked (about 1.6 s).</summary>
    public static AudioClip UnlockChime(int sampleRate = AudioMixer.DefaultSampleRate)
    {
        var bell = SynthInstrument.Bell with { volume = 0.35f };
        var glow = SynthInstrument.Pad with { envelope = new(0.05f, 0.3f, 0.5f, 0.6f), volume = 0.12f };
        var score = new SynthScore { tail = 0.3f, echoDelay = 0.12f, echoFeedback = 0.3f };
        float[] arpeggio = { 72f, 76f, 79f, 84f };
        for (int i = 0; i < arpeggio.Length; i++) score.Add(arpeggio[i], i * 0.085f, 0.4f, bell, 1f - i * 0.08f);
        score.Add(84f + 7f, 0.34f, 0.6f, bell, 0.45f);
        score.Add(60f, 0f, 0.5f, glow).Add(67f, 0f, 0.5f, glow);
        return Synthesizer.Render(score, "UnlockChime", sampleRate);
    }

    /// <summary>Breathy noise swept up and back down, for panels sliding and things flying (about 0.6 s).</summary>
    public static AudioClip Whoosh(int sampleRate = AudioMixer.DefaultSampleRate)
    {
        var air = new SynthInstrument
        {
            waveform = SynthWaveform.Noise, envelope = new(0.22f, 0.1f, 0.8f, 0.28f), volume = 1f,
            filter = SynthFilterKind.BandPass, cutoff = 350f, cutoffEnd = 2600f, resonance = 0.6f,
        };
        var score = new SynthScore().Add(60f, 0f, 0.3f, air);
        return Synthesizer.Render(score, "Whoosh", sampleRate);
    }

    /// <summary>A short soft square blip at note <paramref name="pitch"/> (counters, ticks of progress).</summary>
    public static AudioClip Blip(float pitch = 76f, int sampleRate = AudioMixer.DefaultSampleRate)
    {
        var blip = new SynthInstrument
        {
            waveform = SynthWaveform.Square, envelope = new(0.002f, 0.05f, 0.3f, 0.04f), volume = 0.3f,
            filter = SynthFilterKind.LowPass, cutoff = 3500f,
        };
        var score = new SynthScore().Add(pitch, 0f, 0.06f, blip);
        return Synthesizer.Render(score, "Blip", sampleRate);
    }
}
