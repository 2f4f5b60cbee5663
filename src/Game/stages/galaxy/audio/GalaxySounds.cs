/*
 * Builds the galaxy stage's sounds as note scores and has them rendered through the shared sound
 * cache. Each property names a cache key under one folder and a method that makes the clip, and
 * most go through Get. The music hands over a score rather than a finished clip, so it can be
 * rendered in the background and waited for. MakeAhead starts two of the effects early under the
 * same keys that their properties read later.
 */
using SevenAges.Engine;

namespace SevenAges.Game.Galaxy;

/// <summary>
/// Stage 7's sounds, synthesised on first use and kept under "Audio/stage7/…": a soft chord when a
/// building is finished, a rising fanfare when a system is colonised, a falling blip to pause the galaxy
/// clock and a rising one to resume it, and a slow, wide song for deep space.
/// </summary>
public static class GalaxySounds
{
    /// <summary>
    /// Prefix of every cache key here; RouteSounds builds its keys on it too, so names must stay
    /// distinct across both classes.
    /// </summary>
    public const string folder = "Audio/stage7/";

    public static AudioClip buildingFinished => Get("building finished", RenderBuildingFinished);
    public static AudioClip systemColonized => Get("system colonized", RenderColonized);
    public static AudioClip pause => Get("pause", () => Blip(72f, 60f, "pause"));
    public static AudioClip resume => Get("resume", () => Blip(67f, 79f, "resume"));
    public static AudioClip music => SoundCache.Wait(folder + "music", MusicScore, "stage 7 music");
    /// <summary>
    /// Uses the same key and score as music, so a caller can await the rendering here and then take
    /// the clip from music.
    /// </summary>
    public static Task<AudioClip> musicRendering => SoundCache.GetInBackground(folder + "music", MusicScore, "stage 7 music");

    /// <summary>Starts making the sounds the stage's scene takes, so they are made while the rest of it is built.</summary>
    public static void MakeAhead()
    {
        // The key must match the one Get forms for buildingFinished, or the clip made ahead would
        // not be the one the property asks for.
        SoundCache.MakeAhead(folder + "building finished", RenderBuildingFinished);
        SoundCache.MakeAhead(folder + "system colonized", RenderColonized);
    }

    /// <summary>Its length paces the scan of a star.</summary>
    public static AudioClip scanning => Get("scanning", RenderScanning);
    public static AudioClip reveal => Get("reveal", RenderReveal);

    static AudioClip RenderScanning()
    {
        var hum = SynthInstrument.Pad with { volume = 0.1f, envelope = new(0.4f, 0.5f, 0.8f, 0.6f), cutoff = 1400f };
        var ping = SynthInstrument.Bell with { volume = 0.08f, envelope = new(0.002f, 0.4f, 0f, 0.3f) };
        var score = new SynthScore { tail = 0f, echoDelay = 0.25f, echoFeedback = 0.3f };
        score.Add(45f, 0f, 3.6f, hum).Add(52f, 0f, 3.6f, hum, 0.7f);
        // Eight pings alternate between pitches 76 and 83. The last starts at 7 × 0.45 = 3.15 and
        // ends at 3.35, inside the hum's 3.6; with no tail, changing these times changes the clip
        // that paces the scan.
        for (int i = 0; i < 8; i++) score.Add(76f + (i % 2) * 7f, i * 0.45f, 0.2f, ping, 0.6f);
        return Synthesizer.Render(score, "scanning");
    }

    static AudioClip RenderReveal()
    {
        var bell = SynthInstrument.Bell with { volume = 0.2f, envelope = new(0.002f, 0.35f, 0f, 0.25f) };
        var score = new SynthScore { tail = 0.2f };
        score.Add(79f, 0f, 0.2f, bell).Add(86f, 0.06f, 0.3f, bell, 0.7f);
        return Synthesizer.Render(score, "reveal");
    }

    static AudioClip Get(string name, Func<AudioClip> render) => SoundCache.Get(folder + name, render);

    static AudioClip RenderBuildingFinished()
    {
        var bell = SynthInstrument.Bell with { volume = 0.28f, envelope = new(0.003f, 0.7f, 0f, 0.4f) };
        var score = new SynthScore { tail = 0.3f, echoDelay = 0.14f, echoFeedback = 0.3f };
        score.Add(67f, 0f, 0.5f, bell).Add(71f, 0.05f, 0.5f, bell, 0.8f).Add(74f, 0.1f, 0.6f, bell, 0.7f);
        return Synthesizer.Render(score, "building finished");
    }

    static AudioClip RenderColonized()
    {
        var brass = SynthInstrument.Lead with { volume = 0.2f, envelope = new(0.02f, 0.3f, 0.6f, 0.4f), cutoff = 2400f };
        var pad = SynthInstrument.Pad with { volume = 0.12f, envelope = new(0.2f, 0.4f, 0.7f, 0.8f) };
        var score = new SynthScore { tail = 0.4f, echoDelay = 0.2f, echoFeedback = 0.25f };
        score.Add(60f, 0f, 0.2f, brass).Add(64f, 0.18f, 0.2f, brass).Add(67f, 0.36f, 0.5f, brass).Add(72f, 0.54f, 0.9f, brass);
        score.Add(48f, 0.36f, 1.2f, pad).Add(55f, 0.36f, 1.2f, pad, 0.8f);
        return Synthesizer.Render(score, "system colonized");
    }

    /// <summary>
    /// The slide is the signed distance between the two pitches: pause goes from 72 to 60, a slide
    /// of -12 or one octave down, and resume from 67 to 79, one octave up.
    /// </summary>
    static AudioClip Blip(float from, float to, string name)
    {
        var blip = new SynthInstrument
        {
            waveform = SynthWaveform.Triangle, envelope = new(0.002f, 0.09f, 0f, 0.05f), volume = 0.35f, pitchSlide = to - from,
        };
        return Synthesizer.Render(new SynthScore().Add(from, 0f, 0.1f, blip), name);
    }

    static SynthScore MusicScore()
    {
        // The loop is 8 bars of 4 beats, 32 beats or about 29 seconds at 66 beats a minute. It
        // must match the bar loop below, or the music would repeat too early or after a gap.
        var score = new SynthScore { bpm = 66f, tail = 0f, echoDelay = 0.45f, echoFeedback = 0.35f, loopBeats = 8 * 4 };
        var pad = SynthInstrument.Pad with { envelope = new(1.4f, 0.8f, 0.8f, 1.6f), volume = 0.09f, cutoff = 900f };
        var bass = SynthInstrument.Bass with { volume = 0.12f, envelope = new(0.3f, 0.6f, 0.6f, 0.8f), cutoff = 380f };
        var bell = SynthInstrument.Bell with { volume = 0.09f, envelope = new(0.002f, 1.6f, 0f, 0.9f) };
        // Dm9, Bbmaj7, Fmaj7, C6: open voicings that drift.
        int[][] chords = [[50, 57, 64, 65], [46, 53, 57, 62], [41, 53, 57, 64], [48, 55, 57, 64]];
        int[] melody = [74, 72, 69, 77, 76, 72, 69, 67];
        for (int bar = 0; bar < 8; bar++)
        {
            // Four chords serve eight bars, so the harmony runs twice under a melody that runs
            // once.
            int c = bar % 4;
            float at = bar * 4f;
            foreach (int n in chords[c]) score.AddBeat(n, at, 3.95f, pad, 0.85f);
            score.AddBeat(chords[c][0] - 12, at, 3.8f, bass);
            // The bar's melody note enters on its second beat. On the fourth, a quieter note an
            // octave up borrows the melody from three bars ahead, wrapping at the end: bar 6 takes
            // index 1, so 72 + 12 = 84.
            score.AddBeat(melody[bar], at + 1f, 2f, bell).AddBeat(melody[(bar + 3) % 8] + 12, at + 3f, 0.8f, bell, 0.5f);
        }
        return score;
    }
}
