/*
 * Describes the stage's sounds as note scores and has them rendered through SoundCache, which
 * keeps each under its path. The effects are properties that return a finished clip, each backed
 * by a Render method that builds a score and passes it to the Synthesizer. The ambient loop and
 * the wave songs hand over just a score builder and return a Task, since they are made in the
 * background. Effects and music draw on the same wood, skin and flute instruments, which are
 * therefore read from more than one thread and must not be changed after start-up.
 */
using SevenAges.Engine;

namespace SevenAges.Game.Tribe;

/// <summary>
/// Stage 5's sounds, synthesised on first use (the songs on a worker thread) and kept in the asset registry
/// under "Audio/stage5/…": hollow
/// wood knocks and skin drums for the tribe, a thin squeal for a fallen enemy, a low horn when one reaches the
/// camp, and a drum-and-flute song per kind of wave over a calm ambient loop.
/// </summary>
public static class TribeSounds
{
    public const string folder = "Audio/stage5/";

    public static AudioClip creepDie => SoundCache.Get(folder + "creep die", RenderCreepDie);
    public static AudioClip creepCompletePath => SoundCache.Get(folder + "creep arrived", RenderArrived);
    public static AudioClip startWave => SoundCache.Get(folder + "start wave", RenderStartWave);
    public static AudioClip towerBuilt => SoundCache.Get(folder + "tower built", RenderBuilt);
    public static AudioClip towerUpgrade => SoundCache.Get(folder + "tower upgrade", RenderUpgrade);
    public static AudioClip towerSold => SoundCache.Get(folder + "tower sold", RenderSold);
    public static AudioClip waveCompleted => SoundCache.Get(folder + "wave completed", RenderWaveCompleted);
    public static AudioClip defeated => SoundCache.Get(folder + "defeated", RenderDefeated);
    /// <summary>The calm loop between waves, made on a worker thread from the first ask.</summary>
    public static Task<AudioClip> ambientMusic => SoundCache.GetInBackground(folder + "ambient", AmbientScore, "stage 5 ambient");

    /// <summary>The song of a kind of wave by the name its record gives, made on a worker thread; none for an unknown name.</summary>
    public static Task<AudioClip>? Song(string name)
    {
        // Picks a builder without running it. Each entry gives tempo, root note, four scale steps
        // in semitones above the root, and a seed; "boss", with root 45 and steps 0, 1, 3, 7,
        // plays on notes 45, 46, 48 and 52.
        Func<SynthScore>? score = name switch
        {
            "normal" => () => SongScore(96f, 57, [0, 3, 5, 7], 0),
            "fast" => () => SongScore(132f, 59, [0, 2, 3, 7], 1),
            "group" => () => SongScore(108f, 55, [0, 3, 7, 10], 2),
            "immune" => () => SongScore(90f, 52, [0, 1, 5, 7], 3),
            "spawn" => () => SongScore(116f, 54, [0, 3, 6, 7], 4),
            "flying" => () => SongScore(104f, 62, [0, 2, 5, 9], 5),
            "boss" => () => SongScore(84f, 45, [0, 1, 3, 7], 6),
            "friendly" => () => SongScore(100f, 60, [0, 4, 7, 9], 7),
            _ => null,
        };
        // An unknown name returns null before the cache is touched, so a caller must check the
        // Task itself before awaiting it.
        return score == null ? null : SoundCache.GetInBackground(folder + "song " + name, score, "stage 5 song " + name);
    }

    /// <summary>
    /// Used by effects and by every wave song, so retuning it is heard in both.
    /// </summary>
    static readonly SynthInstrument wood = new()
    {
        waveform = SynthWaveform.Triangle, envelope = new(0.001f, 0.09f, 0f, 0.05f), volume = 0.45f, pitchSlide = -5f,
        fmRatio = 3.5f, fmIndex = 0.8f,
    };

    static readonly SynthInstrument skin = new()
    {
        waveform = SynthWaveform.Sine, envelope = new(0.001f, 0.22f, 0f, 0.1f), volume = 0.55f, pitchSlide = -9f,
    };

    static readonly SynthInstrument flute = new()
    {
        waveform = SynthWaveform.Sine, envelope = new(0.06f, 0.2f, 0.7f, 0.25f), volume = 0.16f, vibratoRate = 5f, vibratoDepth = 0.25f,
        fmRatio = 2f, fmIndex = 0.15f,
    };

    static AudioClip RenderCreepDie()
    {
        var squeal = new SynthInstrument
        {
            waveform = SynthWaveform.Square, envelope = new(0.001f, 0.1f, 0f, 0.04f), volume = 0.16f, pitchSlide = -12f,
            filter = SynthFilterKind.LowPass, cutoff = 3000f, cutoffEnd = 800f,
        };
        // Both notes start at 0: the short squeal at 79 carries the sound, and the knock at 50,
        // played at 0.6 strength, gives it a body.
        var score = new SynthScore().Add(79f, 0f, 0.08f, squeal).Add(50f, 0f, 0.1f, wood, 0.6f);
        return Synthesizer.Render(score, "creep die");
    }

    static AudioClip RenderArrived()
    {
        var horn = new SynthInstrument
        {
            waveform = SynthWaveform.Saw, envelope = new(0.03f, 0.2f, 0.6f, 0.25f), volume = 0.22f,
            filter = SynthFilterKind.LowPass, cutoff = 900f, cutoffEnd = 400f, pitchSlide = -3f,
        };
        var score = new SynthScore().Add(43f, 0f, 0.45f, horn).Add(36f, 0f, 0.3f, skin, 0.8f);
        return Synthesizer.Render(score, "creep arrived");
    }

    static AudioClip RenderStartWave()
    {
        var horn = new SynthInstrument
        {
            waveform = SynthWaveform.Saw, envelope = new(0.08f, 0.3f, 0.7f, 0.4f), volume = 0.2f, detuneCents = 8f,
            filter = SynthFilterKind.LowPass, cutoff = 700f, cutoffEnd = 1500f,
        };
        var score = new SynthScore { tail = 0.3f, echoDelay = 0.2f, echoFeedback = 0.25f };
        // The second horn note enters at 0.35 s while the first sounds until 0.5 s, so the call
        // rises without a gap. A drum marks each entry.
        score.Add(48f, 0f, 0.5f, horn).Add(55f, 0.35f, 0.7f, horn).Add(36f, 0f, 0.3f, skin).Add(36f, 0.35f, 0.3f, skin);
        return Synthesizer.Render(score, "start wave");
    }

    static AudioClip RenderBuilt()
    {
        // Three knocks rising 55, 62, 67. RenderSold plays a falling 67, 60, 55 with the same
        // timing, so building and selling sound like opposites.
        var score = new SynthScore().Add(55f, 0f, 0.08f, wood).Add(62f, 0.07f, 0.08f, wood).Add(67f, 0.14f, 0.12f, wood);
        return Synthesizer.Render(score, "tower built");
    }

    static AudioClip RenderUpgrade()
    {
        var score = new SynthScore { tail = 0.15f };
        score.Add(67f, 0f, 0.08f, wood).Add(71f, 0.06f, 0.08f, wood).Add(74f, 0.12f, 0.1f, wood).Add(79f, 0.18f, 0.3f, flute);
        return Synthesizer.Render(score, "tower upgrade");
    }

    static AudioClip RenderSold()
    {
        var score = new SynthScore().Add(67f, 0f, 0.08f, wood).Add(60f, 0.07f, 0.08f, wood).Add(55f, 0.14f, 0.12f, wood);
        return Synthesizer.Render(score, "tower sold");
    }

    static AudioClip RenderWaveCompleted()
    {
        var score = new SynthScore { tail = 0.3f, echoDelay = 0.15f, echoFeedback = 0.2f };
        score.Add(72f, 0f, 0.2f, flute).Add(76f, 0.12f, 0.2f, flute).Add(79f, 0.24f, 0.45f, flute).Add(43f, 0f, 0.3f, skin).Add(48f, 0.24f, 0.3f, skin);
        return Synthesizer.Render(score, "wave completed");
    }

    static AudioClip RenderDefeated()
    {
        var horn = new SynthInstrument
        {
            waveform = SynthWaveform.Saw, envelope = new(0.05f, 0.5f, 0.6f, 0.8f), volume = 0.2f,
            filter = SynthFilterKind.LowPass, cutoff = 800f, cutoffEnd = 250f, pitchSlide = -2f,
        };
        var score = new SynthScore { tail = 0.4f };
        // The horn falls 48, 46, 43, each note starting before the last has ended, and the low
        // drum waits for the final, longest one at 0.9 s.
        score.Add(48f, 0f, 0.5f, horn).Add(46f, 0.45f, 0.5f, horn).Add(43f, 0.9f, 1.2f, horn).Add(31f, 0.9f, 0.6f, skin);
        return Synthesizer.Render(score, "defeated");
    }

    /// <summary>Eight calm bars: a low drone, a slow hand drum and a flute wandering over it.</summary>
    static SynthScore AmbientScore()
    {
        // loopBeats must match the bars written below: 8 bars of 4 beats is 32, about 26.7 s at 72
        // bpm. With no tail, nothing is added after the last beat.
        var score = new SynthScore { bpm = 72f, tail = 0f, echoDelay = 0.42f, echoFeedback = 0.3f, loopBeats = 8 * 4 };
        // "with" makes a changed copy, so the shared Pad preset stays as it is for other users.
        var drone = SynthInstrument.Pad with { envelope = new(1f, 0.6f, 0.8f, 1.2f), volume = 0.08f, cutoff = 700f };
        // One note per bar, read by bar number, so it needs at least eight entries.
        int[] melody = [69, 72, 74, 76, 74, 72, 69, 67];
        for (int bar = 0; bar < 8; bar++)
        {
            float at = bar * 4f;
            score.AddBeat(45, at, 3.9f, drone).AddBeat(52, at, 3.9f, drone, 0.7f);
            score.AddBeat(41, at, 0.4f, skin, 0.5f).AddBeat(48, at + 2.5f, 0.3f, skin, 0.3f);
            if (bar % 2 == 0) score.AddBeat(melody[bar], at + 1f, 2.5f, flute, 0.8f);
            else score.AddBeat(melody[bar], at + 0.5f, 1.2f, flute, 0.7f).AddBeat(melody[(bar + 3) % 8], at + 2f, 1.6f, flute, 0.6f);
        }
        return score;
    }

    /// <summary>Eight driving bars for a wave: drums in a pattern of the kind's own, wood over a pentatonic-ish scale.</summary>
    static SynthScore SongScore(float bpm, int root, int[] scale, int seed)
    {
        var score = new SynthScore { bpm = bpm, tail = 0f, echoDelay = 0.25f, echoFeedback = 0.2f, loopBeats = 8 * 4 };
        var low = SynthInstrument.Bass with { volume = 0.15f, envelope = new(0.01f, 0.3f, 0.4f, 0.2f), cutoff = 450f };
        var shaker = SynthInstrument.HiHat with { volume = 0.04f };
        // State of the random generator behind the melody. The same seed gives the same song on
        // every run. The state must never be zero, because the shifts and XORs below would then
        // keep it at zero.
        uint s = 0x2545F491u + (uint)seed * 977u;
        for (int bar = 0; bar < 8; bar++)
        {
            float at = bar * 4f;
            for (int b = 0; b < 4; b++)
            {
                score.AddBeat(root - 24 + (b % 2) * 7, at + b, 0.25f, skin, b == 0 ? 1f : 0.6f);
                // The off-beat drum depends on the seed modulo 3: remainder 0 plays it after beats
                // 0 and 3, remainder 1 after beat 2, and remainder 2 after beat 1.
                if ((seed + b) % 3 == 0) score.AddBeat(root - 12, at + b + 0.5f, 0.2f, skin, 0.4f);
            }
            for (int e = 0; e < 8; e++) score.AddBeat(96f, at + e * 0.5f, 0.05f, shaker, e % 2 == 0 ? 0.9f : 0.5f);
            // Two bass notes per bar, two scale steps apart. For "normal", bar 1 gives 57 - 12 + 3
            // = 48 and then 45 + 7 = 52. The scale needs at least four entries.
            score.AddBeat(root - 12 + scale[bar % 4], at, 1.8f, low).AddBeat(root - 12 + scale[(bar + 2) % 4], at + 2f, 1.8f, low, 0.8f);
            for (int n = 0; n < 4; n++)
            {
                // One xorshift step per note; its result feeds all three choices below, so adding
                // a step or changing their order rewrites every song.
                s ^= s << 13; s ^= s >> 17; s ^= s << 5;
                // The remainder by 4 picks the scale step, and a multiple of 7, about one note in
                // seven, jumps an octave. Bit 8 then delays the note by half a beat; the latest
                // still ends at beat 3.8, inside its bar.
                int note = root + scale[(int)(s % 4)] + (s % 7 == 0 ? 12 : 0);
                score.AddBeat(note, at + n + ((s >> 8) % 2) * 0.5f, 0.3f, wood, 0.7f);
            }
            // On odd bars bar % 4 is 1 or 3, so the flute alternates between the second and fourth
            // scale steps, an octave above the root.
            if (bar % 2 == 1) score.AddBeat(root + 12 + scale[bar % 4], at + 1f, 2f, flute, 0.7f);
        }
        return score;
    }
}
