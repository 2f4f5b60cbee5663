using SevenAges.Engine;

namespace SevenAges.Game.Atoms;

/// <summary>
/// Stage 1's sounds and its song, synthesised on first use (the song on a worker thread) and kept in the
/// asset registry under "Audio/stage1/…": soft glassy pops for fusion, a brighter chime for a goal atom, a crack for a split, a
/// puff for the cannon, a rising hum while it charges, a swell for a completed sub-stage, a low rumble for a
/// sunquake, and a slow spacey song.
/// </summary>
public static class AtomSounds
{
    public const string folder = "Audio/stage1/";

    public static AudioClip combine => Get("combine", RenderCombine);
    public static AudioClip combineGoal => Get("combine goal", RenderCombineGoal);
    public static AudioClip split => Get("split", RenderSplit);
    public static AudioClip shoot => Get("shoot", RenderShoot);
    public static AudioClip chargeUp => Get("charge up", RenderChargeUp);
    public static AudioClip substageComplete => Get("substage complete", RenderComplete);
    public static AudioClip sunquake => Get("sunquake", RenderSunquake);
    /// <summary>The song, waiting for it if it is still being made.</summary>
    public static AudioClip music => SoundCache.Wait(folder + "music", MusicScore, "stage 1 music");
    /// <summary>The song, made on a worker thread from the first ask (the stage starts before it is ready).</summary>
    public static Task<AudioClip> musicRendering => SoundCache.GetInBackground(folder + "music", MusicScore, "stage 1 music");

    /// <summary>Seconds into <see cref="chargeUp"/> where its held part starts and ends; the hum is steady over it and repeats it seamlessly.</summary>
    public const float chargeLoopStart = 0.5f, chargeLoopEnd = 1.5f;

    static AudioClip Get(string name, Func<AudioClip> render) => SoundCache.Get(folder + name, render);

    static AudioClip RenderCombine()
    {
        var pop = new SynthInstrument
        {
            waveform = SynthWaveform.Sine, envelope = new(0.001f, 0.12f, 0f, 0.06f), volume = 0.5f, pitchSlide = 7f,
            fmRatio = 2f, fmIndex = 0.6f,
        };
        var score = new SynthScore().Add(72f, 0f, 0.09f, pop).Add(84f, 0.015f, 0.06f, pop, 0.35f);
        return Synthesizer.Render(score, "combine");
    }

    static AudioClip RenderCombineGoal()
    {
        var bell = SynthInstrument.Bell with { volume = 0.34f, envelope = new(0.002f, 0.5f, 0f, 0.3f) };
        var score = new SynthScore { tail = 0.2f, echoDelay = 0.11f, echoFeedback = 0.25f };
        score.Add(76f, 0f, 0.25f, bell).Add(83f, 0.06f, 0.3f, bell, 0.8f).Add(88f, 0.12f, 0.4f, bell, 0.6f);
        return Synthesizer.Render(score, "combine goal");
    }

    static AudioClip RenderSplit()
    {
        var crack = new SynthInstrument
        {
            waveform = SynthWaveform.Noise, envelope = new(0.001f, 0.16f, 0f, 0.08f), volume = 0.45f,
            filter = SynthFilterKind.LowPass, cutoff = 6000f, cutoffEnd = 400f,
        };
        var drop = new SynthInstrument
        {
            waveform = SynthWaveform.Triangle, envelope = new(0.002f, 0.2f, 0f, 0.1f), volume = 0.45f, pitchSlide = -14f,
        };
        var score = new SynthScore().Add(60f, 0f, 0.15f, crack).Add(67f, 0f, 0.2f, drop).Add(60f, 0.03f, 0.18f, drop, 0.6f);
        return Synthesizer.Render(score, "split");
    }

    static AudioClip RenderShoot()
    {
        var puff = new SynthInstrument
        {
            waveform = SynthWaveform.Noise, envelope = new(0.002f, 0.07f, 0f, 0.04f), volume = 0.3f,
            filter = SynthFilterKind.BandPass, cutoff = 1800f, cutoffEnd = 700f, resonance = 0.3f,
        };
        var thump = new SynthInstrument
        {
            waveform = SynthWaveform.Sine, envelope = new(0.001f, 0.08f, 0f, 0.04f), volume = 0.5f, pitchSlide = -10f,
        };
        var score = new SynthScore().Add(60f, 0f, 0.06f, puff).Add(55f, 0f, 0.07f, thump);
        return Synthesizer.Render(score, "shoot");
    }

    // The hum rises over the lead-in and then holds, so its held part can repeat for as long as the cannon charges.
    static AudioClip RenderChargeUp()
    {
        var hum = new SynthInstrument
        {
            waveform = SynthWaveform.Saw, envelope = new(0.05f, 0.1f, 0.8f, 0.15f), volume = 0.16f, detuneCents = 12f,
            filter = SynthFilterKind.LowPass, cutoff = 600f, cutoffEnd = 2400f, pitchSlide = 5f, slideTime = 0.35f,
            vibratoRate = 7f, vibratoDepth = 0.2f,
        };
        var score = new SynthScore().Add(55f, 0f, 1.6f, hum).Add(62f, 0.05f, 1.55f, hum, 0.6f);
        return SeamlessHold(Synthesizer.Render(score, "charge up"), chargeLoopStart, chargeLoopEnd);
    }

    /// <summary>
    /// Makes the part of <paramref name="clip"/> between <paramref name="start"/> and <paramref name="end"/> repeat
    /// without a seam when the player jumps back by its length at any moment past its end: the part's last
    /// tenth of a second blends into what leads into its start, and what follows its end is its start again,
    /// fading out where the clip used to end.
    /// </summary>
    static AudioClip SeamlessHold(AudioClip clip, float start, float end)
    {
        var d = new float[clip.samples];
        clip.GetData(d, 0);
        int rate = clip.frequency, a = (int)MathF.Round(start * rate), b = (int)MathF.Round(end * rate);
        int blend = Math.Min(a, rate / 10);
        var lead = d.AsSpan(a - blend, blend).ToArray();
        for (int n = 0; n < blend; n++)
        {
            float w = (n + 1) / (float)blend;
            d[b - blend + n] = d[b - blend + n] * (1f - w) + lead[n] * w;
        }
        int after = d.Length - b, fade = Math.Min(after, (int)(0.15f * rate));
        for (int n = 0; n < after; n++)
        {
            float left = Math.Min(1f, (after - n) / (float)Math.Max(1, fade));
            d[b + n] = d[a + n] * left * left;
        }
        return AudioClip.Create(clip.name, d.Length, 1, rate, d)!;
    }

    static AudioClip RenderComplete()
    {
        var bell = SynthInstrument.Bell with { volume = 0.3f };
        var pad = SynthInstrument.Pad with { envelope = new(0.05f, 0.4f, 0.6f, 0.8f), volume = 0.14f };
        var score = new SynthScore { tail = 0.5f, echoDelay = 0.18f, echoFeedback = 0.3f };
        float[] notes = { 64f, 68f, 71f, 76f, 80f };
        for (int i = 0; i < notes.Length; i++) score.Add(notes[i], i * 0.09f, 0.45f, bell, 1f - i * 0.08f);
        score.Add(52f, 0f, 1.1f, pad).Add(59f, 0f, 1.1f, pad).Add(64f, 0f, 1.1f, pad);
        return Synthesizer.Render(score, "substage complete");
    }

    static AudioClip RenderSunquake()
    {
        var rumble = new SynthInstrument
        {
            waveform = SynthWaveform.Noise, envelope = new(0.6f, 0.8f, 0.7f, 1.2f), volume = 0.5f,
            filter = SynthFilterKind.LowPass, cutoff = 220f, cutoffEnd = 90f, resonance = 0.4f,
        };
        var drone = new SynthInstrument
        {
            waveform = SynthWaveform.Saw, envelope = new(0.8f, 0.5f, 0.7f, 1.2f), volume = 0.22f, detuneCents = 20f,
            filter = SynthFilterKind.LowPass, cutoff = 300f, vibratoRate = 3f, vibratoDepth = 0.4f,
        };
        var score = new SynthScore().Add(36f, 0f, 2.2f, rumble).Add(31f, 0f, 2.2f, drone).Add(38f, 0.3f, 1.9f, drone, 0.7f);
        return Synthesizer.Render(score, "sunquake");
    }

    /// <summary>Eight slow bars: a warm pad over a soft pulse, a bell melody drifting above, in A minor.</summary>
    static SynthScore MusicScore()
    {
        var score = new SynthScore { bpm = 84f, tail = 0f, echoDelay = 0.36f, echoFeedback = 0.3f, loopBeats = 8 * 4 };
        var pad = SynthInstrument.Pad with { envelope = new(0.9f, 0.6f, 0.75f, 1.2f), volume = 0.1f, cutoff = 1100f };
        var bass = SynthInstrument.Bass with { volume = 0.16f, envelope = new(0.02f, 0.4f, 0.5f, 0.3f), cutoff = 500f };
        var bell = SynthInstrument.Bell with { volume = 0.12f, envelope = new(0.002f, 1.2f, 0f, 0.6f) };
        var tick = SynthInstrument.HiHat with { volume = 0.05f };
        // Am, F, C, G; two beats of each chord's notes spread wide.
        int[][] chords = [[57, 60, 64], [53, 57, 60], [48, 55, 64], [55, 59, 62]];
        int[] roots = [45, 41, 48, 43];
        int[] melody = [76, 72, 69, 72, 77, 76, 72, 69, 76, 79, 74, 71, 72, 74, 76, 67];
        for (int bar = 0; bar < 8; bar++)
        {
            int c = bar % 4;
            float at = bar * 4f;
            foreach (int n in chords[c]) score.AddBeat(n, at, 3.9f, pad, 0.9f);
            score.AddBeat(roots[c], at, 1.5f, bass).AddBeat(roots[c] + 12, at + 2f, 1.5f, bass, 0.7f);
            for (int b = 0; b < 8; b++) score.AddBeat(84f, at + b * 0.5f, 0.1f, tick, b % 2 == 0 ? 1f : 0.5f);
            score.AddBeat(melody[bar * 2 % 16], at + 0.5f, 1.2f, bell).AddBeat(melody[(bar * 2 + 1) % 16], at + 2.5f, 1.2f, bell, 0.8f);
        }
        return score;
    }
}
