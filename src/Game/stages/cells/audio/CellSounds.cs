/*
 * Synthesises stage 3's four sound effects from short note lists. A property hands SoundCache a
 * path and a render method; the render method sets up instruments, places notes by pitch, start
 * and length in a SynthScore, and has Synthesizer turn the score into a clip.
 */
using SevenAges.Engine;

namespace SevenAges.Game.Cells;

/// <summary>
/// Stage 3's sounds, synthesised on first use and kept under "Audio/stage3/…": a wet pop for a split cell, a
/// dull sag for a shrivelled one, a warm heartbeat chime for a creature life, and a ticking countdown.
/// </summary>
public static class CellSounds
{
    public const string folder = "Audio/stage3/";

    public static AudioClip hit => Get("hit", RenderHit);
    public static AudioClip miss => Get("miss", RenderMiss);
    public static AudioClip life => Get("life", RenderLife);
    public static AudioClip countdown => Get("countdown", RenderCountdown);

    static AudioClip Get(string name, Func<AudioClip> render) => SoundCache.Get(folder + name, render);

    static AudioClip RenderHit()
    {
        var pop = new SynthInstrument
        {
            waveform = SynthWaveform.Sine, envelope = new(0.001f, 0.09f, 0f, 0.05f), volume = 0.55f, pitchSlide = 12f,
            fmRatio = 1.5f, fmIndex = 0.8f,
        };
        var squish = new SynthInstrument
        {
            waveform = SynthWaveform.Noise, envelope = new(0.001f, 0.05f, 0f, 0.03f), volume = 0.18f,
            filter = SynthFilterKind.BandPass, cutoff = 2500f, cutoffEnd = 900f, resonance = 0.4f,
        };
        // The second pop is twelve steps higher and starts at 0.03, before the first ends at 0.07,
        // so the two blend into one rising pop with the noise on its front.
        var score = new SynthScore().Add(69f, 0f, 0.07f, pop).Add(81f, 0.03f, 0.05f, pop, 0.4f).Add(60f, 0f, 0.04f, squish);
        return Synthesizer.Render(score, "hit");
    }

    static AudioClip RenderMiss()
    {
        var sag = new SynthInstrument
        {
            waveform = SynthWaveform.Triangle, envelope = new(0.005f, 0.25f, 0f, 0.1f), volume = 0.4f, pitchSlide = -7f,
            filter = SynthFilterKind.LowPass, cutoff = 900f, cutoffEnd = 300f,
        };
        // Two notes one step apart rub against each other for a sour sound. The quieter one starts
        // 0.02 later and is 0.02 shorter, so both end at 0.22.
        var score = new SynthScore().Add(52f, 0f, 0.22f, sag).Add(51f, 0.02f, 0.2f, sag, 0.5f);
        return Synthesizer.Render(score, "miss");
    }

    static AudioClip RenderLife()
    {
        // The with expression works on a copy, so changing the volume here leaves the preset
        // itself as it was.
        var thump = SynthInstrument.Kick with { volume = 0.6f };
        var bell = SynthInstrument.Bell with { volume = 0.3f };
        var score = new SynthScore { tail = 0.3f, echoDelay = 0.15f, echoFeedback = 0.25f };
        score.Add(45f, 0f, 0.1f, thump).Add(45f, 0.22f, 0.1f, thump, 0.7f);
        // Three bells climb a major chord (72, 76, 79) over the two thumps, the last ending at
        // 0.75. Add changes the score in place, so its return value can be dropped here.
        score.Add(72f, 0.05f, 0.3f, bell).Add(76f, 0.15f, 0.3f, bell, 0.8f).Add(79f, 0.25f, 0.5f, bell, 0.7f);
        return Synthesizer.Render(score, "life");
    }

    // Three ticks a second apart, the last one higher: the "3", "2", "1".
    static AudioClip RenderCountdown()
    {
        var tick = SynthInstrument.Bell with { volume = 0.3f, envelope = new(0.001f, 0.25f, 0f, 0.1f) };
        var score = new SynthScore();
        // Pitch 76 sounds at 0, 1 and 2 seconds and the higher 88 at 3 seconds, four notes in all.
        // Code that shows numbers along with the clip has to keep to these one-second steps.
        score.Add(76f, 0f, 0.15f, tick).Add(76f, 1f, 0.15f, tick).Add(76f, 2f, 0.15f, tick).Add(88f, 3f, 0.3f, tick);
        return Synthesizer.Render(score, "countdown");
    }
}
