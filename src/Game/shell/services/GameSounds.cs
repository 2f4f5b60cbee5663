using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>
/// The interface sounds every screen shares, synthesised on first use and kept in the asset registry
/// under "Audio/ui/…" (<see cref="SoundCache"/>), so a widget may load them by path as well.
/// </summary>
public static class GameSounds
{
    public const string clickPath = "Audio/ui/click";
    public const string togglePath = "Audio/ui/toggle";
    public const string unlockPath = "Audio/ui/unlock";

    /// <summary>A soft wooden tap for buttons.</summary>
    public static AudioClip click => Get(clickPath, RenderClick);
    /// <summary>Two quick rising notes for switches.</summary>
    public static AudioClip toggle => Get(togglePath, RenderToggle);
    /// <summary>A bright rising fanfare for a newly unlocked stage.</summary>
    public static AudioClip unlock => SoundCache.Wait(unlockPath, UnlockScore, "unlock", music: false);
    /// <summary>The fanfare being made on a worker thread, so start-up need not wait for it.</summary>
    public static Task<AudioClip> unlockRendering => SoundCache.GetInBackground(unlockPath, UnlockScore, "unlock", music: false);

    /// <summary>Makes all of them now, so no frame pays for it later.</summary>
    public static void Prepare()
    {
        _ = click;
        _ = toggle;
        _ = unlock;
    }

    static AudioClip Get(string path, Func<AudioClip> render) => SoundCache.Get(path, render);

    static AudioClip RenderClick()
    {
        var tap = new SynthInstrument
        {
            waveform = SynthWaveform.Triangle, envelope = new(0.0008f, 0.035f, 0f, 0.02f), volume = 0.55f, pitchSlide = -5f,
            filter = SynthFilterKind.LowPass, cutoff = 5000f, cutoffEnd = 1500f,
        };
        var knock = new SynthInstrument
        {
            waveform = SynthWaveform.Sine, envelope = new(0.0005f, 0.03f, 0f, 0.02f), volume = 0.45f, pitchSlide = -12f,
        };
        var score = new SynthScore().Add(84f, 0f, 0.03f, tap).Add(60f, 0f, 0.025f, knock);
        return Synthesizer.Render(score, "click");
    }

    static AudioClip RenderToggle()
    {
        var blip = new SynthInstrument
        {
            waveform = SynthWaveform.Square, pulseWidth = 0.3f, envelope = new(0.002f, 0.04f, 0.2f, 0.03f), volume = 0.22f,
            filter = SynthFilterKind.LowPass, cutoff = 3000f,
        };
        var score = new SynthScore().Add(79f, 0f, 0.035f, blip).Add(86f, 0.045f, 0.045f, blip, 0.9f);
        return Synthesizer.Render(score, "toggle");
    }

    static SynthScore UnlockScore()
    {
        var bell = SynthInstrument.Bell with { volume = 0.32f };
        var brass = SynthInstrument.Lead with { envelope = new(0.03f, 0.2f, 0.6f, 0.35f), volume = 0.16f, vibratoDepth = 0.08f };
        var pad = SynthInstrument.Pad with { envelope = new(0.08f, 0.4f, 0.6f, 0.9f), volume = 0.13f };
        var score = new SynthScore { tail = 0.4f, echoDelay = 0.15f, echoFeedback = 0.28f };
        // A major arpeggio climbing an octave and a half, over a held chord.
        float[] notes = { 67f, 71f, 74f, 79f, 83f, 86f };
        for (int i = 0; i < notes.Length; i++) score.Add(notes[i], i * 0.07f, 0.35f, bell, 1f - i * 0.06f);
        score.Add(79f, 0.42f, 0.55f, brass).Add(83f, 0.42f, 0.55f, brass, 0.8f).Add(86f, 0.42f, 0.55f, brass, 0.7f);
        score.Add(55f, 0f, 0.9f, pad).Add(62f, 0f, 0.9f, pad).Add(67f, 0f, 0.9f, pad);
        return score;
    }
}
