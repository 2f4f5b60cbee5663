/*
 * Checks the synthesizer by rendering small scores and measuring the samples that come out. A
 * typical test builds a SynthScore, passes it to Synthesizer.Render or RenderExact, copies the
 * clip out with Samples, then judges pitch with RisingZeroCrossings or loudness with Rms. The
 * frame positions in the tests count on 48000 frames a second, so 4800 frames are 0.1 s. The
 * envelope and note-name tests call SynthEnvelope and SynthPitch directly. Tests share the
 * PlainSine instrument and vary it through with copies, so its own settings stay as they are.
 */
namespace SevenAges.Engine.Tests.Audio;

public sealed class SynthesizerTests
{
    /// <summary>
    /// A sine with a peak of 0.5 has an RMS of 0.5 / √2, about 0.354, which is why the tests take
    /// 0.3 as the floor for a tone that comes through whole.
    /// </summary>
    static readonly SynthInstrument PlainSine = new() { waveform = SynthWaveform.Sine, envelope = SynthEnvelope.Gate, volume = 0.5f };

    static float[] Samples(AudioClip clip)
    {
        var d = new float[clip.samples];
        clip.GetData(d, 0);
        return d;
    }

    /// <summary>
    /// Root mean square over from up to but not including to; the range must hold at least one
    /// frame, since the sum is divided by its length.
    /// </summary>
    static float Rms(float[] d, int from, int to)
    {
        double sum = 0;
        for (int i = from; i < to; i++) sum += d[i] * d[i];
        return (float)Math.Sqrt(sum / (to - from));
    }

    /// <summary>
    /// Counts the steps from below zero to zero or above, one per cycle of a plain tone. Both
    /// samples of a pair lie inside the range, so a cycle that begins exactly at from is not
    /// counted; callers allow one either way.
    /// </summary>
    static int RisingZeroCrossings(float[] d, int from, int to)
    {
        int n = 0;
        for (int i = from + 1; i < to; i++) if (d[i - 1] < 0 && d[i] >= 0) n++;
        return n;
    }

    /// <summary>
    /// Pitch 69 is 440 Hz and 12 steps double it, so 81 gives 880 and 57 gives 220. Pitch 60 is 440
    /// × 2^(-9/12) = 261.6 Hz, rounded here to 262.
    /// </summary>
    [Theory]
    [InlineData(69f, 440)]
    [InlineData(81f, 880)]
    [InlineData(57f, 220)]
    [InlineData(60f, 262)]
    public void A_note_sounds_at_its_pitch(float pitch, int hz)
    {
        var d = Samples(Synthesizer.Render(new SynthScore().Add(pitch, 0f, 1f, PlainSine), "tone"));
        // One second of sustain: one rising zero crossing per cycle.
        Assert.InRange(RisingZeroCrossings(d, 0, 48000), hz - 1, hz + 1);
    }

    [Fact]
    public void Notes_start_at_their_time_and_the_clip_lasts_until_the_last_release_plus_the_tail()
    {
        // The tail adds 0.25 s after the release has ended, so the expected length is start, hold,
        // release and tail added together.
        var score = new SynthScore { bpm = 120f, tail = 0.25f };
        score.AddBeat("A4", 2f, 1f, PlainSine); // beat 2 at 120 bpm: 1 s in, held 0.5 s
        var clip = Synthesizer.Render(score, "placed");
        var d = Samples(clip);
        Assert.Equal(1f + 0.5f + SynthEnvelope.Gate.release + 0.25f, clip.length, 3);
        // Silent (under -80 dB: what the offset's high-pass leaves) until the note and after it.
        Assert.All(d.AsSpan(0, 48000).ToArray(), v => Assert.True(MathF.Abs(v) < 1e-4f));
        // Frames 48000 to 72000 are the held half second, from 1 s to 1.5 s.
        Assert.True(Rms(d, 48000, 72000) > 0.3f);
        // Starts 1000 frames, about 21 ms, after the hold ends, to leave the release time to die
        // away.
        Assert.All(d.AsSpan(73000).ToArray(), v => Assert.True(MathF.Abs(v) < 1e-4f));
    }

    [Fact]
    public void Rendering_is_repeatable_including_noise()
    {
        // Builds a new score on each call, so the two renders share no score object. The echo and
        // the overlapping notes put the whole mix under the comparison.
        SynthScore Make() => new SynthScore { echoDelay = 0.05f, echoFeedback = 0.4f }
            .Add(60f, 0f, 0.2f, SynthInstrument.Snare).Add(72f, 0.1f, 0.3f, SynthInstrument.Pad).Add(50f, 0.05f, 0.1f, SynthInstrument.HiHat);
        // The arrays are compared sample by sample with no tolerance, so noise has to come from a
        // sequence that starts the same way for each render.
        Assert.Equal(Samples(Synthesizer.Render(Make(), "a")), Samples(Synthesizer.Render(Make(), "b")));
        Assert.Equal(Samples(SynthEffects.Whoosh()), Samples(SynthEffects.Whoosh()));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.05f, 0.5f)]   // halfway up the attack
    [InlineData(0.1f, 1f)]      // peak
    [InlineData(0.3f, 0.6f)]    // after the decay: sustain
    [InlineData(1.0f, 0.6f)]    // still held
    [InlineData(1.25f, 0.15f)]  // halfway through the release: 0.6 × 0.5²
    [InlineData(1.5f, 0f)]
    public void The_envelope_rises_decays_holds_and_releases(float t, float expected)
    {
        // Attack 0.1 s, decay 0.2 s, sustain 0.6 and release 0.5 s. Held for 1 s, the release runs
        // from 1 s to 1.5 s, which is also the whole length checked below.
        var env = new SynthEnvelope(0.1f, 0.2f, 0.6f, 0.5f);
        Assert.Equal(expected, env.Level(t, held: 1f), 3);
        Assert.Equal(1.5f, env.Length(1f));
    }

    /// <summary>
    /// C4 is 60 and an octave is 12 steps, so c-1 lies five octaves down at 60 - 60 = 0. C#4 and
    /// Db4 meet at 61, and a small letter reads like a capital.
    /// </summary>
    [Theory]
    [InlineData("C4", 60f)]
    [InlineData("A4", 69f)]
    [InlineData("C#4", 61f)]
    [InlineData("Db4", 61f)]
    [InlineData("B3", 59f)]
    [InlineData("c-1", 0f)]
    public void Note_names_read_as_numbers(string name, float note)
    {
        Assert.True(SynthPitch.TryParse(name, out var n));
        Assert.Equal(note, n);
        Assert.Equal(440f, SynthPitch.ToFrequency(69f), 3);
    }

    /// <summary>
    /// H is no note letter here, a bare C lacks its octave, and C12 would count up to 156.
    /// </summary>
    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("C12")]
    [InlineData("")]
    public void Bad_note_names_are_refused(string name) => Assert.False(SynthPitch.TryParse(name, out _));

    [Fact]
    public void A_low_pass_keeps_low_tones_and_cuts_high_ones()
    {
        var lp = PlainSine with { filter = SynthFilterKind.LowPass, cutoff = 500f };
        var hp = PlainSine with { filter = SynthFilterKind.HighPass, cutoff = 2000f };
        // Measures frames 4800 to 24000, from 0.1 s to the end of the hold, so neither the onset,
        // where a filter is still settling, nor the release colours the level.
        float Level(SynthInstrument ins, float pitch) => Rms(Samples(Synthesizer.Render(new SynthScore().Add(pitch, 0f, 0.5f, ins), "f")), 4800, 24000);
        const float low = 45f, high = 112f; // 110 Hz and about 5.3 kHz
        Assert.True(Level(lp, low) > 0.3f);
        // A tenth of the level is a cut of 20 dB. The low tone is the yardstick here, and the high
        // tone is for the high-pass below.
        Assert.True(Level(lp, high) < Level(lp, low) * 0.1f);
        Assert.True(Level(hp, low) < Level(hp, high) * 0.1f);
    }

    [Fact]
    public void A_loud_score_is_scaled_under_the_ceiling_and_echoes_repeat_quieter()
    {
        var loud = new SynthScore();
        // Eight equal sines at full volume start together and add up to a peak near 8, far over
        // the ceiling, so the mix has to be scaled down as a whole.
        for (int i = 0; i < 8; i++) loud.Add(60f, 0f, 0.5f, PlainSine with { volume = 1f });
        var d = Samples(Synthesizer.Render(loud, "loud"));
        Assert.Equal(Synthesizer.Ceiling, d.Max(MathF.Abs), 3);

        // The tick lasts 0.02 s, or 960 frames, and the echo comes every 0.1 s, or 4800 frames.
        // Windows of 960 frames at 0, 4800 and 9600 therefore catch the tick and its first two
        // echoes, each at half the level before it.
        var tick = new SynthInstrument { waveform = SynthWaveform.Square, envelope = SynthEnvelope.Gate, volume = 0.5f };
        var echo = Samples(Synthesizer.Render(new SynthScore { echoDelay = 0.1f, echoFeedback = 0.5f, tail = 0.5f }.Add(69f, 0f, 0.02f, tick), "echo"));
        float first = Rms(echo, 0, 960), second = Rms(echo, 4800, 5760), third = Rms(echo, 9600, 10560);
        Assert.Equal(0.5f, second / first, 2);
        Assert.Equal(0.5f, third / second, 2);
        // Between the tick's release and its first echo there must be near silence, or the ratios
        // above would be measuring overlapping sound.
        Assert.True(Rms(echo, 1500, 4700) < 1e-3f);
    }

    [Fact]
    public void Odd_settings_give_a_finite_clip_of_bounded_length()
    {
        using var log = new CapturedLog();
        var odd = new SynthInstrument { waveform = SynthWaveform.Saw, volume = float.NaN, cutoff = float.NaN, filter = SynthFilterKind.LowPass };
        // A sound note plays beside the odd one because a single NaN added into the mix would
        // spread to the samples they share.
        var d = Samples(Synthesizer.Render(new SynthScore().Add(60f, 0f, 0.1f, odd).Add(64f, 0f, 0.1f, PlainSine), "odd"));
        Assert.All(d, v => Assert.True(float.IsFinite(v)));

        // A hold without end is cut to MaxSeconds; the low rate of 8000 keeps that long buffer
        // small.
        var endless = Synthesizer.Render(new SynthScore().Add(60f, 0f, float.PositiveInfinity, PlainSine), "endless", 8000);
        Assert.Equal(Synthesizer.MaxSeconds, endless.length, 1);
        // The log was opened before both renders, so this allows one error for the two together.
        Assert.Single(log.Errors);
    }

    /// <summary>
    /// Each row is the effect's name, then its shortest and longest allowed length in seconds. The
    /// name also picks the arm of the switch in the test and must equal the clip's own name.
    /// </summary>
    public static TheoryData<string, float, float> Effects => new()
    {
        { "Click", 0.02f, 0.08f },
        { "Pop", 0.06f, 0.2f },
        { "UnlockChime", 1f, 2.5f },
        { "Whoosh", 0.4f, 0.9f },
        { "Blip", 0.05f, 0.2f },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Ready_made_effects_are_short_audible_and_never_clip(string name, float minLength, float maxLength)
    {
        // A name without an arm of its own falls through to Blip, and the name check below then
        // fails for a new row that was not added here.
        var clip = name switch
        {
            "Click" => SynthEffects.Click(),
            "Pop" => SynthEffects.Pop(),
            "UnlockChime" => SynthEffects.UnlockChime(),
            "Whoosh" => SynthEffects.Whoosh(),
            _ => SynthEffects.Blip(),
        };
        Assert.Equal(name, clip.name);
        Assert.Equal(1, clip.channels);
        Assert.Equal(48000, clip.frequency);
        Assert.InRange(clip.length, minLength, maxLength);
        var d = Samples(clip);
        Assert.InRange(d.Max(MathF.Abs), 0.05f, Synthesizer.Ceiling + 1e-4f);
        // Ending on exactly zero means that playback stops without a step, which would be heard as
        // a click.
        Assert.Equal(0f, d[^1]);
    }

    [Fact]
    public void An_exact_render_has_its_length_to_the_sample_and_a_loop_carries_its_tail_onto_its_start()
    {
        var bell = SynthInstrument.Bell with { volume = 0.5f };
        // The note starts at 0.9 s and is held for 0.5 s, so it sounds well beyond the 48000
        // frames, or 1 s, asked for below.
        var score = new SynthScore().Add(69f, 0.9f, 0.5f, bell);
        var cut = Synthesizer.RenderExact(score, "cut", 48000, loop: false);
        var loop = Synthesizer.RenderExact(score, "loop", 48000, loop: true);
        Assert.Equal((48000, 48000), (cut.samples, loop.samples));
        var a = new float[48000];
        var b = new float[48000];
        cut.GetData(a, 0);
        loop.GetData(b, 0);
        // The bell rings on past the end: the looping clip hears it at its start, the cut one does not.
        Assert.True(a.Take(2000).Max(MathF.Abs) < 1e-4f);
        Assert.True(b.Take(2000).Max(MathF.Abs) > 0.01f);
        // No seam: the loop's start is what a longer clip plays just past the loop's end.
        var longer = new float[96000];
        Synthesizer.RenderExact(score, "long", 96000, loop: false).GetData(longer, 0);
        // Steps of 97 frames sample the overlap at scattered points of the wave instead of
        // comparing all 2000 frames.
        for (int i = 0; i < 2000; i += 97) Assert.Equal(longer[48000 + i], b[i], 4);
        // Folding the tail onto the start must leave the last frame of the loop as it was.
        Assert.Equal(longer[47999], b[47999], 4);
    }

    public static TheoryData<string> Offsets => new() { "narrow pulse", "falling thump", "looping bass" };

    [Theory]
    [MemberData(nameof(Offsets))]
    public void No_clip_carries_an_offset(string kind)
    {
        // With a pulse width of 0.3 a ±1 wave spends 30% of a cycle on one side and 70% on the
        // other, so its raw mean lies 0.4 away from zero.
        var pulse = new SynthInstrument { waveform = SynthWaveform.Square, pulseWidth = 0.3f, envelope = new(0.004f, 0.1f, 0.7f, 0.05f), volume = 0.8f };
        // The last arm loops after 4 beats, but its second note runs from beat 2 to beat 4.5, so
        // half a beat of it wraps round to the start.
        var score = kind switch
        {
            "narrow pulse" => new SynthScore().Add(45f, 0f, 0.5f, pulse),
            "falling thump" => new SynthScore().Add(48f, 0f, 0.08f, SynthInstrument.Kick),
            _ => new SynthScore { bpm = 120f, loopBeats = 4 }.AddBeat(40f, 0f, 1.5f, pulse).AddBeat(47f, 2f, 2.5f, pulse),
        };
        var d = Samples(Synthesizer.Render(score, kind));
        // The allowance follows the clip's peak: 0.002 for a peak at the ceiling, and half of that
        // for a peak half as high.
        Assert.True(MathF.Abs(d.Average()) < 0.002f * d.Max(MathF.Abs) / Synthesizer.Ceiling, $"an offset of {d.Average()}");
        // The looping bass is let off because wrapped sound may already be under way in its first
        // frame.
        Assert.True(MathF.Abs(d[0]) < 0.01f || kind == "looping bass");
    }

    [Fact]
    public void A_slide_over_a_set_time_holds_its_pitch_after_it()
    {
        // The slide climbs 12 steps in 0.1 s, from 57 to 69. Each window below is 14400 frames, or
        // 0.3 s, and 440 × 0.3 = 132 cycles; a slide stretched over the whole second would leave
        // the earlier window short.
        var rise = PlainSine with { pitchSlide = 12f, slideTime = 0.1f };
        var d = Samples(Synthesizer.Render(new SynthScore().Add(57f, 0f, 1f, rise), "rise"));
        // An octave above 220 Hz from 0.1 s on, at the start of the held part as at its end.
        Assert.InRange(RisingZeroCrossings(d, 9600, 24000), 131, 133);
        Assert.InRange(RisingZeroCrossings(d, 33600, 48000), 131, 133);
    }

    [Fact]
    public void A_looping_score_lasts_its_beats_and_hears_its_last_notes_echo_at_its_start()
    {
        var score = new SynthScore { bpm = 90f, loopBeats = 8, echoDelay = 0.2f, echoFeedback = 0.5f };
        // A beat at 90 bpm is 32000 frames, so the note runs from 224000 to 240000 and echoes
        // every 9600. The second echo ends at 259200 and the third at 268800, both past the loop's
        // 256000 frames, so they sound in the window measured at the start.
        score.AddBeat(69f, 7f, 0.5f, PlainSine);
        var clip = Synthesizer.Render(score, "loop");
        Assert.Equal(score.BeatFrames(8, 48000), clip.samples);
        // The literal, 8 × 32000, pins the length even if BeatFrames and the renderer were to go
        // wrong together.
        Assert.Equal(256000, clip.samples);
        var d = Samples(clip);
        // The note ends a third of a beat before the loop does; its echoes come round onto the start.
        Assert.True(Rms(d, 0, 4800) > 0.05f);
    }
}
