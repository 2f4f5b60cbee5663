using SevenAges.Engine;

namespace SevenAges.Game.Molecules;

/// <summary>
/// Stage 2's sounds and its song, synthesised on first use (the song on a worker thread) and kept under "Audio/stage2/…": a wet snap when the
/// snake breaks, a row of rising plucks for eating in turn, a fanfare for a finished molecule sub-stage, a sparkle
/// for a complete molecule's bonus, and a bubbly, swaying song.
/// </summary>
public static class MoleculeSounds
{
    public const string folder = "Audio/stage2/";
    public const int eatSoundCount = 6;

    public static AudioClip breakSound => Get("break", RenderBreak);
    public static AudioClip substageComplete => Get("substage complete", RenderComplete);
    public static AudioClip moleculeBonus => Get("molecule bonus", RenderBonus);
    /// <summary>The song, waiting for it if it is still being made.</summary>
    public static AudioClip music => SoundCache.Wait(folder + "music", MusicScore, "stage 2 music");
    /// <summary>The song, made on a worker thread from the first ask (the stage starts before it is ready).</summary>
    public static Task<AudioClip> musicRendering => SoundCache.GetInBackground(folder + "music", MusicScore, "stage 2 music");

    /// <summary>Eat sounds climbing a pentatonic scale, played one after another.</summary>
    public static AudioClip[] eatSounds
    {
        get
        {
            var clips = new AudioClip[eatSoundCount];
            for (int i = 0; i < clips.Length; i++)
            {
                int step = i;
                clips[i] = Get("eat " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), () => RenderEat(step));
            }
            return clips;
        }
    }

    static AudioClip Get(string name, Func<AudioClip> render) => SoundCache.Get(folder + name, render);

    static readonly int[] pentatonic = [0, 2, 4, 7, 9, 12];

    static AudioClip RenderEat(int step)
    {
        var pluck = new SynthInstrument
        {
            waveform = SynthWaveform.Triangle, envelope = new(0.002f, 0.14f, 0f, 0.08f), volume = 0.42f, pitchSlide = 3f,
            fmRatio = 3f, fmIndex = 0.5f,
        };
        var bubble = new SynthInstrument
        {
            waveform = SynthWaveform.Sine, envelope = new(0.001f, 0.07f, 0f, 0.04f), volume = 0.3f, pitchSlide = 12f,
        };
        float note = 67f + pentatonic[step % pentatonic.Length];
        var score = new SynthScore { tail = 0.1f }.Add(note, 0f, 0.14f, pluck).Add(note - 12f, 0f, 0.06f, bubble);
        return Synthesizer.Render(score, "eat");
    }

    static AudioClip RenderBreak()
    {
        var snap = new SynthInstrument
        {
            waveform = SynthWaveform.Noise, envelope = new(0.001f, 0.12f, 0f, 0.06f), volume = 0.4f,
            filter = SynthFilterKind.BandPass, cutoff = 2600f, cutoffEnd = 500f, resonance = 0.35f,
        };
        var drop = new SynthInstrument
        {
            waveform = SynthWaveform.Square, envelope = new(0.002f, 0.22f, 0f, 0.1f), volume = 0.22f, pitchSlide = -18f,
            filter = SynthFilterKind.LowPass, cutoff = 1800f, cutoffEnd = 300f,
        };
        var score = new SynthScore().Add(60f, 0f, 0.12f, snap).Add(64f, 0f, 0.25f, drop).Add(57f, 0.05f, 0.22f, drop, 0.7f);
        return Synthesizer.Render(score, "break");
    }

    static AudioClip RenderComplete()
    {
        var bell = SynthInstrument.Bell with { volume = 0.3f };
        var pad = SynthInstrument.Pad with { envelope = new(0.05f, 0.4f, 0.6f, 0.9f), volume = 0.14f };
        var score = new SynthScore { tail = 0.6f, echoDelay = 0.16f, echoFeedback = 0.3f };
        float[] notes = { 62f, 66f, 69f, 74f, 78f, 81f };
        for (int i = 0; i < notes.Length; i++) score.Add(notes[i], i * 0.08f, 0.5f, bell, 1f - i * 0.07f);
        score.Add(50f, 0f, 1.2f, pad).Add(57f, 0f, 1.2f, pad).Add(62f, 0f, 1.2f, pad);
        return Synthesizer.Render(score, "stage 2 substage complete");
    }

    static AudioClip RenderBonus()
    {
        var chime = SynthInstrument.Bell with { volume = 0.26f, envelope = new(0.002f, 0.35f, 0f, 0.25f) };
        var score = new SynthScore { tail = 0.25f, echoDelay = 0.09f, echoFeedback = 0.3f };
        float[] notes = { 79f, 83f, 86f, 91f };
        for (int i = 0; i < notes.Length; i++) score.Add(notes[i], i * 0.05f, 0.3f, chime, 1f - i * 0.1f);
        return Synthesizer.Render(score, "molecule bonus");
    }

    /// <summary>Eight bars at a lazy swing: a round bass, soft marimba chords and a bubbling lead, in D dorian.</summary>
    static SynthScore MusicScore()
    {
        var score = new SynthScore { bpm = 96f, tail = 0f, echoDelay = 0.31f, echoFeedback = 0.28f, loopBeats = 8 * 4 };
        var bass = SynthInstrument.Bass with { volume = 0.17f, envelope = new(0.01f, 0.3f, 0.4f, 0.2f), cutoff = 600f };
        var marimba = new SynthInstrument
        {
            waveform = SynthWaveform.Sine, envelope = new(0.002f, 0.35f, 0f, 0.2f), volume = 0.09f, fmRatio = 4f, fmIndex = 0.8f,
        };
        var lead = new SynthInstrument
        {
            waveform = SynthWaveform.Triangle, envelope = new(0.01f, 0.2f, 0.3f, 0.2f), volume = 0.08f, vibratoRate = 5f, vibratoDepth = 0.15f,
        };
        var tick = SynthInstrument.HiHat with { volume = 0.045f };
        // Dm7, G7, Am7, Cmaj7.
        int[][] chords = [[62, 65, 69, 72], [55, 59, 62, 65], [57, 60, 64, 67], [60, 64, 67, 71]];
        int[] roots = [38, 43, 45, 36];
        int[] melody = [74, 77, 76, 72, 71, 74, 72, 69, 69, 72, 74, 76, 79, 76, 74, 72];
        for (int bar = 0; bar < 8; bar++)
        {
            int c = bar % 4;
            float at = bar * 4f;
            score.AddBeat(roots[c], at, 1.2f, bass).AddBeat(roots[c] + 7, at + 1.5f, 0.6f, bass, 0.7f).AddBeat(roots[c] + 12, at + 2.5f, 1f, bass, 0.8f);
            for (int b = 0; b < 4; b++)
                foreach (int n in chords[c]) score.AddBeat(n, at + b + (b % 2 == 1 ? 0.16f : 0f), 0.4f, marimba, b % 2 == 0 ? 1f : 0.6f);
            for (int b = 0; b < 8; b++) score.AddBeat(86f, at + b * 0.5f + (b % 2 == 1 ? 0.08f : 0f), 0.08f, tick, b % 2 == 0 ? 1f : 0.55f);
            score.AddBeat(melody[bar * 2 % 16], at + 0.5f, 1f, lead).AddBeat(melody[(bar * 2 + 1) % 16], at + 2.5f, 1.2f, lead, 0.85f);
        }
        return score;
    }
}
