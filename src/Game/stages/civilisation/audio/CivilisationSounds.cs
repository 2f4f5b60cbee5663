/*
 * Builds short event sounds and one looping song from note lists rather than audio files. Each
 * clip property goes through Get, which asks SoundCache for the clip by path and supplies the
 * method that renders it. The song differs: MusicScore returns only the score, and SoundCache
 * renders it in the background, so callers receive a task instead of a clip. Pitches are semitone
 * numbers with 60 as middle C, and fractions of a second place the notes of the event sounds.
 */
using SevenAges.Engine;

namespace SevenAges.Game.Civilisation;

/// <summary>
/// Stage 6's sounds, synthesised on first use and kept under "Audio/stage6/…": a warm horn call when a city
/// is founded, a wooden knock-and-chime when a building is finished, a soft swell when borders grow, a bright
/// bell run when research is done, a reed call when a scout turns for home, and an unhurried pastoral song.
/// </summary>
public static class CivilisationSounds
{
    public const string folder = "Audio/stage6/";

    public static AudioClip cityFounded => Get("city founded", RenderCityFounded);
    public static AudioClip buildingFinished => Get("building finished", RenderBuildingFinished);
    public static AudioClip borderGrowth => Get("border growth", RenderBorderGrowth);
    public static AudioClip researchDone => Get("research done", RenderResearchDone);
    public static AudioClip scoutFinished => Get("scout finished", RenderScoutFinished);
    public static Task<AudioClip> musicRendering => SoundCache.GetInBackground(folder + "music", MusicScore, "stage 6 music");

    /// <summary>
    /// The name completes the cache key, so it must be unique among the sounds; two renderers
    /// sharing a name would share one entry.
    /// </summary>
    static AudioClip Get(string name, Func<AudioClip> render) => SoundCache.Get(folder + name, render);

    static AudioClip RenderCityFounded()
    {
        var horn = SynthInstrument.Lead with { volume = 0.2f, envelope = new(0.03f, 0.3f, 0.6f, 0.35f), cutoff = 1800f };
        var pad = SynthInstrument.Pad with { volume = 0.1f, envelope = new(0.15f, 0.4f, 0.7f, 0.7f) };
        var score = new SynthScore { tail = 0.4f, echoDelay = 0.18f, echoFeedback = 0.25f };
        // The horn climbs a fifth and then a fourth, 55 to 62 to 67, landing an octave above its
        // start. Each short note lasts 0.02 s past the next one's start, which leaves no gap in
        // the call.
        score.Add(55f, 0f, 0.22f, horn).Add(62f, 0.2f, 0.22f, horn).Add(67f, 0.4f, 0.7f, horn);
        // The pad enters with the last horn note at 0.4 s and is held until 1.5 s, 0.4 s longer
        // than the horn.
        score.Add(43f, 0.4f, 1.1f, pad).Add(50f, 0.4f, 1.1f, pad, 0.8f);
        return Synthesizer.Render(score, "city founded");
    }

    static AudioClip RenderBuildingFinished()
    {
        var knock = new SynthInstrument { waveform = SynthWaveform.Triangle, envelope = new(0.001f, 0.06f, 0f, 0.04f), volume = 0.4f, pitchSlide = -12f };
        var bell = SynthInstrument.Bell with { volume = 0.24f, envelope = new(0.003f, 0.6f, 0f, 0.35f) };
        var score = new SynthScore { tail = 0.3f, echoDelay = 0.12f, echoFeedback = 0.2f };
        // Two equal knocks 0.12 s apart, then the chime on the next step of that rhythm at 0.24 s,
        // with a softer major third above it.
        score.Add(50f, 0f, 0.08f, knock).Add(50f, 0.12f, 0.08f, knock).Add(72f, 0.24f, 0.5f, bell).Add(76f, 0.3f, 0.5f, bell, 0.7f);
        return Synthesizer.Render(score, "building finished");
    }

    static AudioClip RenderBorderGrowth()
    {
        var pad = SynthInstrument.Pad with { volume = 0.16f, envelope = new(0.35f, 0.4f, 0.6f, 0.6f), cutoff = 1400f };
        var score = new SynthScore { tail = 0.5f, echoDelay = 0.25f, echoFeedback = 0.3f };
        // A C major chord is stacked from the bottom, one voice every 0.1 s and each quieter than
        // the last, so the sound widens without a hard start.
        score.Add(60f, 0f, 1f, pad).Add(64f, 0.1f, 0.9f, pad, 0.8f).Add(67f, 0.2f, 0.8f, pad, 0.7f).Add(72f, 0.3f, 0.8f, pad, 0.6f);
        return Synthesizer.Render(score, "border growth");
    }

    static AudioClip RenderResearchDone()
    {
        var bell = SynthInstrument.Bell with { volume = 0.22f, envelope = new(0.002f, 0.5f, 0f, 0.4f) };
        var score = new SynthScore { tail = 0.4f, echoDelay = 0.15f, echoFeedback = 0.3f };
        // The same chord as a quick run, 0.08 s between notes; the top note is held 0.7 s to close
        // it.
        score.Add(72f, 0f, 0.3f, bell).Add(76f, 0.08f, 0.3f, bell).Add(79f, 0.16f, 0.3f, bell).Add(84f, 0.24f, 0.7f, bell);
        return Synthesizer.Render(score, "research done");
    }

    // A scout turns for home: a short rising call on a reed, answered a fourth lower.
    static AudioClip RenderScoutFinished()
    {
        var reed = SynthInstrument.Lead with { volume = 0.18f, envelope = new(0.02f, 0.12f, 0.5f, 0.2f), cutoff = 2200f };
        var score = new SynthScore { tail = 0.3f, echoDelay = 0.14f, echoFeedback = 0.3f };
        // The second note ends at 0.35 s and the answer starts at 0.42 s, so a short breath
        // separates call and reply.
        score.Add(69f, 0f, 0.12f, reed).Add(74f, 0.13f, 0.22f, reed).Add(69f, 0.42f, 0.3f, reed, 0.7f);
        return Synthesizer.Render(score, "scout finished");
    }

    static SynthScore MusicScore()
    {
        // The loop is 8 bars of 4 beats, about 22.9 s at 84 beats a minute. It must match the bar
        // count of the loop below.
        var score = new SynthScore { bpm = 84f, tail = 0f, echoDelay = 0.3f, echoFeedback = 0.25f, loopBeats = 8 * 4 };
        var pad = SynthInstrument.Pad with { envelope = new(0.6f, 0.6f, 0.7f, 1.0f), volume = 0.08f, cutoff = 1100f };
        var bass = SynthInstrument.Bass with { volume = 0.12f, envelope = new(0.05f, 0.4f, 0.5f, 0.4f), cutoff = 420f };
        var pluck = SynthInstrument.Bell with { volume = 0.08f, envelope = new(0.002f, 0.7f, 0f, 0.4f) };
        // G, Em, C, D: a plain field song that walks on.
        int[][] chords = [[55, 59, 62], [52, 55, 59], [48, 52, 55], [50, 54, 57]];
        int[] tune = [67, 71, 74, 71, 69, 67, 64, 66, 67, 71, 72, 76, 74, 72, 71, 69];
        // The four chords go round twice while the sixteen tune notes, two a bar, go round once.
        // In bar 5, for example, the chord is Em, the bar starts at beat 20 and the tune plays 72
        // and 76. The last notes end by beat 31.9, inside the 32-beat loop.
        for (int bar = 0; bar < 8; bar++)
        {
            int c = bar % 4;
            float at = bar * 4f;
            foreach (int n in chords[c]) score.AddBeat(n, at, 3.9f, pad, 0.8f);
            // The bass takes the chord's root an octave down, then the fifth above that: for Em,
            // 40 and then 47.
            score.AddBeat(chords[c][0] - 12, at, 1.8f, bass).AddBeat(chords[c][0] - 5, at + 2f, 1.8f, bass, 0.8f);
            score.AddBeat(tune[(bar * 2) % 16], at + 0.5f, 1.4f, pluck).AddBeat(tune[(bar * 2 + 1) % 16], at + 2.5f, 1.4f, pluck, 0.8f);
        }
        return score;
    }
}
