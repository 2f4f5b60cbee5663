using System.Globalization;
using SevenAges.Engine;

namespace SevenAges.Game.Cells;

/// <summary>
/// A song's music as our synthesiser plays it: a drum pulse on every eighth note (so every beat of the
/// song falls on a note), a bass and a pad following the chord of each bar, and a lead that wanders over the
/// chord tones, drawn from the song's seed. Rendered once, the first time the clip is asked for: a looping
/// song to exactly <see cref="bars"/> × 4 quarter notes, its tail folded onto its start; a song played
/// through lets its last chord ring out over <see cref="ringOutBeats"/> more, fading.
/// </summary>
public sealed class SongMusic
{
    public string name = "";
    public int bpm = 120;
    public int bars = 8;
    /// <summary>One chord per bar, repeated: "C", "Am", "F#m", "Bb".</summary>
    public string[] progression = { "C" };
    /// <summary>"bell", "pluck" or "lead".</summary>
    public string lead = "bell";
    public uint seed = 1;
    public bool loop;
    /// <summary>0 … 1: how busy the lead is.</summary>
    public float density = 0.55f;
    AudioClip? clip_;
    Task<AudioClip>? making;

    public const int sampleRate = AudioMixer.DefaultSampleRate;

    /// <summary>Samples in one quarter note; whole only for tempos that divide 48 kHz × 60.</summary>
    public static bool WholeQuarter(int bpm) => bpm > 0 && sampleRate * 60 % bpm == 0;

    /// <summary>Quarter notes a song played through rings on after its last bar.</summary>
    public const int ringOutBeats = 2;

    public int quarterSamples => bpm > 0 ? sampleRate * 60 / bpm : 0;
    /// <summary>Samples in the song's bars.</summary>
    public int frames => quarterSamples * 4 * Math.Max(1, bars);
    public bool rendered => clip_ != null;

    /// <summary>The music; waits for <see cref="Prepare"/>'s render when one is under way.</summary>
    public AudioClip clip => clip_ ??= making != null ? making.GetAwaiter().GetResult() : Render();

    /// <summary>Starts rendering on a worker thread (a song takes a good part of a second), so the countdown finds it ready.</summary>
    public void Prepare()
    {
        if (clip_ != null || making != null) return;
        making = Task.Run(Render);
    }

    AudioClip Render()
    {
        var score = BuildScore();
        if (loop) return SoundCache.AsMusic(Synthesizer.RenderExact(score, name, frames, true, sampleRate), true);
        int ringOut = quarterSamples * ringOutBeats;
        return SoundCache.AsMusic(Synthesizer.RenderExact(score, name, frames + ringOut, false, sampleRate, ringOut), false);
    }

    public SynthScore BuildScore()
    {
        var score = new SynthScore { bpm = bpm, echoDelay = 60f / bpm * 0.75f, echoFeedback = 0.18f };
        var leadVoice = lead switch
        {
            "pluck" => SynthInstrument.Pluck with { volume = 0.32f },
            "lead" => SynthInstrument.Lead with { volume = 0.16f },
            _ => SynthInstrument.Bell with { volume = 0.22f },
        };
        var pad = SynthInstrument.Pad with { volume = 0.1f };
        var bass = SynthInstrument.Bass with { volume = 0.26f };
        var kick = SynthInstrument.Kick with { volume = 0.55f };
        var snare = SynthInstrument.Snare with { volume = 0.22f };
        var hat = SynthInstrument.HiHat with { volume = 0.12f };
        uint rng = seed == 0 ? 0x2545F491u : seed;
        int prevStep = 2;
        for (int bar = 0; bar < bars; bar++)
        {
            float b0 = bar * 4;
            var (root, minor) = Chord(progression.Length == 0 ? "C" : progression[bar % progression.Length]);
            int third = minor ? 3 : 4;
            int[] tones = { 0, third, 7, 12, 12 + third, 19 };
            for (int e = 0; e < 8; e++)
            {
                float at = b0 + e * 0.5f;
                score.AddBeat(78f, at, 0.05f, hat, e % 2 == 0 ? 0.9f : 0.55f);
                if (e % 2 == 0) score.AddBeat(40f, at, 0.1f, kick, e % 4 == 0 ? 1f : 0.6f);
                if (e == 2 || e == 6) score.AddBeat(62f, at, 0.1f, snare);
            }
            score.AddBeat(root + 36, b0, 1.5f, bass).AddBeat(root + 36, b0 + 2f, 0.9f, bass, 0.8f).AddBeat(root + 43, b0 + 3f, 0.5f, bass, 0.7f);
            score.AddBeat(root + 48, b0, 3.8f, pad).AddBeat(root + 48 + third, b0, 3.8f, pad).AddBeat(root + 55, b0, 3.8f, pad);
            for (int e = 0; e < 8; e++)
            {
                if (e > 0 && Next(ref rng) > density) continue;
                int step = Math.Clamp(prevStep + (int)(Next(ref rng) * 5f) - 2, 0, tones.Length - 1);
                prevStep = step;
                float len = Next(ref rng) < 0.3f ? 1f : 0.45f;
                score.AddBeat(root + 60 + tones[step], b0 + e * 0.5f, len, leadVoice, 0.6f + Next(ref rng) * 0.4f);
            }
        }
        return score;
    }

    /// <summary>Root (0 … 11 above C) and minor flag of a chord name; C major for a name it cannot read.</summary>
    public static (int root, bool minor) Chord(string name)
    {
        bool minor = name.EndsWith('m');
        string note = (minor ? name[..^1] : name) + "4";
        if (!SynthPitch.TryParse(note, out var n))
        {
            Log.Error("Unknown chord \"" + name + "\"");
            return (0, false);
        }
        return (((int)n - 60 + 12) % 12, minor);
    }

    static float Next(ref uint s)
    {
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        return (s & 0xFFFFFF) / (float)0x1000000;
    }

    public override string ToString() => name + " (" + bpm.ToString(CultureInfo.InvariantCulture) + " bpm)";
}
