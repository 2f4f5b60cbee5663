/*
 * Composes short note scores in code and has them synthesised into clips, which the properties
 * fetch from SoundCache by key. Most properties pair a key with a Render method that defines its
 * instruments, places notes on a SynthScore and gives it to Synthesizer. The three fight clips
 * share RenderFight, which picks the part by number. The song differs: its two properties hand
 * over MusicScore, which only returns the score, and both use the same key, one to wait for the
 * clip and the other to get it as a task.
 */
using SevenAges.Engine;

namespace SevenAges.Game.Creatures;

/// <summary>
/// Stage 4's sounds and song, synthesised on first use and kept under "Audio/stage4/…": woody marimba chimes for
/// an offer and a choice, a warm two-note coo for a mating, a crunchy munch, soft footfalls, a falling groan, a
/// bright fanfare for a released child, a rising shimmer for a new creature, the drum loop of a fight with its
/// lead-in and ending, the wheel's peg click, and a walking song of marimba and hand drums. The song is made on a
/// worker thread, so entering the stage does not wait for it.
/// </summary>
public static class CreatureSounds
{
    /// <summary>
    /// Prefix of every cache key here. The clip names passed to the synthesizer leave it out.
    /// </summary>
    public const string folder = "Audio/stage4/";

    public static AudioClip upgradeTime => SoundCache.Get(folder + "upgrade time", RenderUpgradeTime);
    public static AudioClip upgradeSelected => SoundCache.Get(folder + "upgrade selected", RenderUpgradeSelected);
    public static AudioClip mateSuccessful => SoundCache.Get(folder + "mate successful", RenderMate);
    public static AudioClip eat => SoundCache.Get(folder + "eat", RenderEat);
    public static AudioClip walk => SoundCache.Get(folder + "walk", RenderWalk);
    public static AudioClip die => SoundCache.Get(folder + "die", RenderDie);
    public static AudioClip childReleased => SoundCache.Get(folder + "child released", RenderChildReleased);
    public static AudioClip creatureSpawn => SoundCache.Get(folder + "creature spawn", RenderSpawn);
    /// <summary>Seconds the fight's lead-in rings on into its loop, which starts on the lead-in's last bar line.</summary>
    public const float fightCrossFade = 0.05f;

    /// <summary>
    /// The last argument picks the branch in RenderFight: 0 is the lead-in, 1 the loop, and 2 falls
    /// to the default branch, the ending.
    /// </summary>
    public static AudioClip fightIntro => SoundCache.Get(folder + "fight intro", () => RenderFight("fight intro", 0));
    public static AudioClip fightRepeat => SoundCache.Get(folder + "fight repeat", () => RenderFight("fight repeat", 1));
    public static AudioClip fightOutro => SoundCache.Get(folder + "fight outro", () => RenderFight("fight outro", 2));
    public static AudioClip flapperClick => SoundCache.Get(folder + "flapper click", RenderClick);
    /// <summary>The song, waiting for it if it is still being made.</summary>
    public static AudioClip music => SoundCache.Wait(folder + "music", MusicScore, "stage 4 music");
    /// <summary>The song, made on a worker thread from the first ask (the stage starts before it is ready).</summary>
    public static Task<AudioClip> musicRendering => SoundCache.GetInBackground(folder + "music", MusicScore, "stage 4 music");

    /// <summary>
    /// Shared by most of the chimes, the fight's ending and the song, so a change here is heard in
    /// all of them. Sounds that need another level or envelope take a copy through "with", which
    /// leaves this one as it is.
    /// </summary>
    static readonly SynthInstrument marimba = SynthInstrument.Pluck with { waveform = SynthWaveform.Sine, envelope = new(0.002f, 0.35f, 0f, 0.2f), volume = 0.34f, fmRatio = 4f, fmIndex = 0.5f };
    static readonly SynthInstrument drum = SynthInstrument.Kick with { volume = 0.5f };
    /// <summary>
    /// Filtered noise for the hand drum, used by the fight loop and the song.
    /// </summary>
    static readonly SynthInstrument hand = new()
    {
        waveform = SynthWaveform.Noise, envelope = new(0.001f, 0.09f, 0f, 0.05f), volume = 0.22f,
        filter = SynthFilterKind.BandPass, cutoff = 900f, cutoffEnd = 500f, resonance = 0.4f,
    };

    static AudioClip RenderUpgradeTime()
    {
        var score = new SynthScore { tail = 0.3f, echoDelay = 0.12f, echoFeedback = 0.2f };
        float[] notes = [67f, 71f, 74f, 79f];
        // The notes start 0.08 s apart but last 0.3 s, so they overlap into a chord, G, B, D, G,
        // while the level drops from 1 to 0.7.
        for (int i = 0; i < notes.Length; i++) score.Add(notes[i], i * 0.08f, 0.3f, marimba, 1f - i * 0.1f);
        return Synthesizer.Render(score, "upgrade time");
    }

    static AudioClip RenderUpgradeSelected()
    {
        var bell = SynthInstrument.Bell with { volume = 0.28f, envelope = new(0.002f, 0.5f, 0f, 0.3f) };
        var score = new SynthScore { tail = 0.2f }.Add(72f, 0f, 0.2f, marimba).Add(79f, 0.07f, 0.3f, marimba).Add(84f, 0.14f, 0.5f, bell, 0.7f);
        return Synthesizer.Render(score, "upgrade selected");
    }

    static AudioClip RenderMate()
    {
        var coo = new SynthInstrument { waveform = SynthWaveform.Triangle, envelope = new(0.04f, 0.2f, 0.6f, 0.25f), volume = 0.3f, vibratoRate = 6f, vibratoDepth = 0.3f, pitchSlide = 2f };
        // The second note enters at 0.28 s, just before the first ends at 0.3 s, so the two join
        // without a gap.
        var score = new SynthScore { tail = 0.3f, echoDelay = 0.15f, echoFeedback = 0.2f }.Add(69f, 0f, 0.3f, coo).Add(76f, 0.28f, 0.45f, coo, 0.9f);
        return Synthesizer.Render(score, "mate successful");
    }

    static AudioClip RenderEat()
    {
        var crunch = new SynthInstrument
        {
            waveform = SynthWaveform.Noise, envelope = new(0.002f, 0.06f, 0f, 0.03f), volume = 0.35f,
            filter = SynthFilterKind.BandPass, cutoff = 2400f, cutoffEnd = 1200f, resonance = 0.3f,
        };
        var score = new SynthScore();
        // Three bites at 0, 0.11 and 0.22 s, at levels 1, 0.8 and 0.6.
        for (int i = 0; i < 3; i++) score.Add(60f, i * 0.11f, 0.06f, crunch, 1f - i * 0.2f);
        return Synthesizer.Render(score, "eat");
    }

    static AudioClip RenderWalk()
    {
        var step = new SynthInstrument
        {
            waveform = SynthWaveform.Noise, envelope = new(0.002f, 0.08f, 0f, 0.05f), volume = 0.3f,
            filter = SynthFilterKind.LowPass, cutoff = 700f, cutoffEnd = 250f,
        };
        var thud = new SynthInstrument { waveform = SynthWaveform.Sine, envelope = new(0.001f, 0.1f, 0f, 0.05f), volume = 0.35f, pitchSlide = -8f };
        var score = new SynthScore();
        // Four footfalls 0.42 s apart, at 0, 0.42, 0.84 and 1.26 s. The noise alternates between 1
        // and 0.7 to tell one foot from the other, while the thud under it stays at 0.6.
        for (int i = 0; i < 4; i++) score.Add(45f, i * 0.42f, 0.08f, step, i % 2 == 0 ? 1f : 0.7f).Add(40f, i * 0.42f, 0.1f, thud, 0.6f);
        return Synthesizer.Render(score, "walk");
    }

    static AudioClip RenderDie()
    {
        var groan = new SynthInstrument
        {
            waveform = SynthWaveform.Saw, envelope = new(0.05f, 0.6f, 0.3f, 0.5f), volume = 0.22f, pitchSlide = -9f,
            filter = SynthFilterKind.LowPass, cutoff = 900f, cutoffEnd = 300f, vibratoRate = 5f, vibratoDepth = 0.4f,
        };
        // The low marimba note enters halfway through the groan's 1 s and outlasts it, ending at
        // 1.4 s.
        var score = new SynthScore { tail = 0.4f }.Add(52f, 0f, 1.0f, groan).Add(45f, 0.5f, 0.9f, marimba with { volume = 0.25f }, 0.7f);
        return Synthesizer.Render(score, "die");
    }

    static AudioClip RenderChildReleased()
    {
        var bell = SynthInstrument.Bell with { volume = 0.26f };
        var score = new SynthScore { tail = 0.4f, echoDelay = 0.14f, echoFeedback = 0.25f };
        float[] notes = [72f, 76f, 79f, 84f, 88f];
        // The first three notes are marimba and the last two, 84 and 88, are bells, so the timbre
        // brightens as the run climbs. Levels fall from 1 to 0.76.
        for (int i = 0; i < notes.Length; i++) score.Add(notes[i], i * 0.07f, 0.35f, i < 3 ? marimba : bell, 1f - i * 0.06f);
        return Synthesizer.Render(score, "child released");
    }

    static AudioClip RenderSpawn()
    {
        var pad = SynthInstrument.Pad with { envelope = new(0.2f, 0.3f, 0.6f, 0.5f), volume = 0.14f, pitchSlide = 5f };
        // The starts are staggered but each start plus length comes to 0.9 s, so the three notes
        // are let go together.
        var score = new SynthScore { tail = 0.3f }.Add(60f, 0f, 0.9f, pad).Add(67f, 0.1f, 0.8f, pad).Add(79f, 0.5f, 0.4f, marimba);
        return Synthesizer.Render(score, "creature spawn");
    }

    // A tense tom-and-hand-drum pattern: a lead-in bar, a bar that loops while the wheel spins, and a closing hit.
    // The lead-in lasts its bar and the cross-fade, so the loop comes in on the bar line.
    static AudioClip RenderFight(string name, int part)
    {
        // At 150 beats a minute a beat lasts 0.4 s and a bar of four 1.6 s.
        var score = new SynthScore { bpm = 150f };
        var low = SynthInstrument.Bass with { volume = 0.2f, envelope = new(0.01f, 0.25f, 0.3f, 0.1f) };
        switch (part)
        {
            case 0:
                // One hit on each beat, growing through 0.5, 0.65, 0.8 and 0.95 to lead into the
                // loop.
                for (int b = 0; b < 4; b++) score.AddBeat(36f, b, 0.3f, drum, 0.5f + b * 0.15f);
                score.AddBeat(40f, 0f, 4f, low, 0.7f);
                int crossFade = (int)MathF.Round(fightCrossFade * AudioMixer.DefaultSampleRate);
                // Rendered to an exact frame count, the bar plus the cross-fade, or about 1.65 s.
                // The fade covers the same frames that lie past the bar line, so the bar itself
                // keeps its full level. Returning here skips the ordinary render below.
                return Synthesizer.RenderExact(score, name, score.BeatFrames(4, AudioMixer.DefaultSampleRate) + crossFade, false, fadeFrames: crossFade);
            case 1:
                // The loop length must match the four beats filled below, or the bar would repeat
                // out of time.
                score.loopBeats = 4;
                for (int b = 0; b < 8; b++)
                {
                    // Steps of half a beat: b 0 and 4 put the drum on beats 0 and 2, and the other
                    // steps go to the hand drum, softer when b is odd.
                    score.AddBeat(36f, b * 0.5f, 0.25f, b % 4 == 0 ? drum : hand, b % 2 == 0 ? 1f : 0.6f);
                    // Odd steps add a quiet hit a quarter beat later, at 0.75, 1.75, 2.75 and
                    // 3.75. The last ends at 3.95, inside the bar.
                    if (b % 2 == 1) score.AddBeat(60f, b * 0.5f + 0.25f, 0.2f, hand, 0.5f);
                }
                score.AddBeat(40f, 0f, 2f, low).AddBeat(43f, 2f, 2f, low);
                break;
            default:
                score.tail = 0.6f;
                score.AddBeat(36f, 0f, 0.5f, drum).AddBeat(40f, 0f, 1f, low).AddBeat(76f, 0f, 1f, marimba, 0.8f);
                break;
        }
        return Synthesizer.Render(score, name);
    }

    static AudioClip RenderClick()
    {
        var tick = new SynthInstrument
        {
            waveform = SynthWaveform.Noise, envelope = new(0.0005f, 0.015f, 0f, 0.01f), volume = 0.35f,
            filter = SynthFilterKind.HighPass, cutoff = 2500f,
        };
        // Both notes start at 0, so the noise tick and the very short high marimba note are heard
        // as one click.
        var score = new SynthScore().Add(60f, 0f, 0.015f, tick).Add(88f, 0f, 0.02f, marimba with { volume = 0.15f, envelope = new(0.0005f, 0.03f, 0f, 0.02f) });
        return Synthesizer.Render(score, "flapper click");
    }

    /// <summary>Sixteen bars in D dorian: marimba arpeggios over a walking bass and hand drums.</summary>
    static SynthScore MusicScore()
    {
        // 64 beats at 104 a minute make a loop of about 37 s. The echo delay of 0.29 s is close to
        // half a beat, so echoes land near the next arpeggio note; a change of bpm needs a
        // matching delay.
        var score = new SynthScore { bpm = 104f, echoDelay = 0.29f, echoFeedback = 0.18f, loopBeats = 16 * 4 };
        var bass = SynthInstrument.Bass with { volume = 0.15f, envelope = new(0.01f, 0.3f, 0.4f, 0.2f), cutoff = 600f };
        var pad = SynthInstrument.Pad with { volume = 0.07f, envelope = new(0.6f, 0.5f, 0.7f, 0.9f), cutoff = 1400f };
        var mar = marimba with { volume = 0.16f };
        var lead = marimba with { volume = 0.2f, envelope = new(0.002f, 0.6f, 0f, 0.3f) };
        // Chords and roots are read with the same index and must stay the same length. The last
        // chord, B, D, F, sits over a G in the bass.
        int[][] chords = [[62, 65, 69], [60, 64, 67], [62, 65, 69], [59, 62, 67]];
        int[] roots = [38, 36, 38, 43];
        // One entry for each of the 16 bars, indexed by bar below, so a shorter list would run out
        // of range.
        int[] tune = [74, 77, 76, 72, 74, 69, 71, 72, 74, 77, 79, 76, 74, 72, 71, 69];
        for (int bar = 0; bar < 16; bar++)
        {
            int c = bar % 4;
            float at = bar * 4f;
            // The pad holds the chord an octave down for 3.8 of the bar's 4 beats, leaving a small
            // gap before the next chord.
            foreach (int n in chords[c]) score.AddBeat(n - 12, at, 3.8f, pad, 0.8f);
            // Cycles through the three chord notes in eight half-beat steps and moves up an octave
            // for the second half. Bar 0 plays 62, 65, 69, 62, 77, 81, 74, 77.
            for (int b = 0; b < 8; b++) score.AddBeat(chords[c][b % 3] + (b >= 4 ? 12 : 0), at + b * 0.5f, 0.4f, mar, b % 2 == 0 ? 0.9f : 0.6f);
            // The bass walks root, fifth, octave, fifth, one note a beat: 38, 45, 50, 45 in bar 0.
            score.AddBeat(roots[c], at, 0.9f, bass).AddBeat(roots[c] + 7, at + 1f, 0.9f, bass, 0.7f)
                 .AddBeat(roots[c] + 12, at + 2f, 0.9f, bass, 0.8f).AddBeat(roots[c] + 7, at + 3f, 0.9f, bass, 0.7f);
            score.AddBeat(36f, at, 0.3f, drum, 0.45f).AddBeat(36f, at + 2.5f, 0.3f, drum, 0.35f);
            for (int b = 0; b < 4; b++) score.AddBeat(60f, at + b + 0.5f, 0.1f, hand, 0.5f);
            // The lead rests for the first four bars. After that each bar plays its own tune note
            // and then the one five places on, wrapping at 16: bar 4 plays 74 and 77, and bar 12
            // takes entries 12 and 1. The last note ends at beat 63.7, before the loop point.
            if (bar >= 4) score.AddBeat(tune[bar], at + 0.5f, 1.4f, lead, 0.8f).AddBeat(tune[(bar + 5) % 16], at + 2.5f, 1.2f, lead, 0.6f);
        }
        return score;
    }
}
