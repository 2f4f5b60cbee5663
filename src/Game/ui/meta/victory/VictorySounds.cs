/*
 * Supplies the victory fanfare and the firework pop as clips made in code. Each property asks
 * SoundCache for its path and passes along the method that renders the clip; that method describes
 * instruments and notes and leaves the sound itself to Synthesizer.
 */
using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>The victory's sounds, synthesised on first use: a slow rising fanfare over a pad, and a firework's soft pop.</summary>
public static class VictorySounds
{
    public const string folder = "Audio/meta/";

    public static AudioClip victory => SoundCache.Get(folder + "victory", RenderVictory);
    public static AudioClip fireworkPop => SoundCache.Get(folder + "firework pop", RenderPop);

    static AudioClip RenderVictory()
    {
        var brass = SynthInstrument.Lead with { volume = 0.32f, vibratoRate = 5f, vibratoDepth = 0.15f };
        var pad = SynthInstrument.Pad with { volume = 0.22f };
        var bell = SynthInstrument.Bell with { volume = 0.25f };
        var score = new SynthScore { bpm = 84f, tail = 2.5f, echoDelay = 0.36f, echoFeedback = 0.3f };
        // The three arrays run in parallel: one index gives a note, its starting beat and its
        // length, so they must stay equally long. At 84 beats a minute the last note starts at
        // beat 6, about 4.3 seconds in.
        string[] melody = ["C4", "G4", "C5", "E5", "D5", "G5", "C6"];
        float[] beats = [0f, 1f, 2f, 3f, 4.5f, 5f, 6f];
        float[] lengths = [1f, 1f, 1f, 1.5f, 0.5f, 1f, 4f];
        for (int i = 0; i < melody.Length; i++) score.AddBeat(melody[i], beats[i], lengths[i], brass);
        // The pad chords join without gaps at beats 4 and 6, and the last ends at beat 10 together
        // with the melody.
        score.AddBeat("C3", 0f, 4f, pad).AddBeat("E3", 0f, 4f, pad, 0.8f).AddBeat("G3", 0f, 4f, pad, 0.8f);
        score.AddBeat("F3", 4f, 2f, pad).AddBeat("A3", 4f, 2f, pad, 0.8f);
        score.AddBeat("C3", 6f, 4f, pad).AddBeat("G3", 6f, 4f, pad, 0.8f).AddBeat("E4", 6f, 4f, pad, 0.7f);
        score.AddBeat("C7", 6f, 2f, bell, 0.5f).AddBeat("G6", 6.5f, 2f, bell, 0.4f);
        return Synthesizer.Render(score, "victory");
    }

    static AudioClip RenderPop()
    {
        var pop = new SynthInstrument
        {
            waveform = SynthWaveform.Noise, envelope = new(0.001f, 0.18f, 0f, 0.08f), volume = 0.35f,
            filter = SynthFilterKind.LowPass, cutoff = 2400f, cutoffEnd = 400f,
        };
        var crackle = new SynthInstrument { waveform = SynthWaveform.Sine, envelope = new(0.001f, 0.05f, 0f, 0.03f), volume = 0.15f, pitchSlide = -12f };
        return Synthesizer.Render(new SynthScore().Add(50f, 0f, 0.2f, pop).Add(88f, 0.02f, 0.05f, crackle), "firework pop");
    }
}
