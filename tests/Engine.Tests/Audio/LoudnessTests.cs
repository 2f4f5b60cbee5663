namespace SevenAges.Engine.Tests.Audio;

public sealed class LoudnessTests
{
    const int Rate = 48000;

    static AudioClip Clip(Func<int, float> sample, int frames)
    {
        var d = new float[frames];
        for (int i = 0; i < frames; i++) d[i] = sample(i);
        return AudioClip.Create("test", frames, 1, Rate, d)!;
    }

    static float[] Samples(AudioClip c)
    {
        var d = new float[c.samples];
        c.GetData(d, 0);
        return d;
    }

    static float Tone(int i, float hz) => MathF.Sin(2f * MathF.PI * hz * i / Rate);

    [Theory]
    [InlineData(LoudnessMeasure.Average, -18f)]
    [InlineData(LoudnessMeasure.Loudest, -11f)]
    public void A_clip_is_brought_to_its_level_as_its_measure_reads_it(LoudnessMeasure measure, float target)
    {
        // Half a second of tone in two seconds: the average counts the silence, the loudest 50 ms does not.
        var clip = Clip(i => i >= Rate / 2 && i < Rate ? 0.05f * Tone(i, 220f) : 0f, 2 * Rate);
        Loudness.Normalise(clip, target, measure);
        Assert.Equal(target, Loudness.Level(clip, measure), 1);
        float peak = Samples(clip).Max(MathF.Abs);
        Assert.Equal(measure == LoudnessMeasure.Average ? 0.356f : 0.399f, peak, 2);
    }

    [Fact]
    public void Peaks_past_the_ceiling_are_held_down_smoothly_and_the_level_is_still_reached()
    {
        // A sharp click over a quiet hum: far more peak than loudness.
        var clip = Clip(i => 0.9f * MathF.Exp(-i / 96f) * Tone(i, 1500f) + 0.02f * Tone(i, 110f), Rate / 4);
        Loudness.Normalise(clip, -11f, LoudnessMeasure.Loudest);
        var d = Samples(clip);
        Assert.InRange(Loudness.Level(clip, LoudnessMeasure.Loudest), -11.5f, -10.9f);
        Assert.True(d.Max(MathF.Abs) <= Synthesizer.Ceiling);
        // The hum after the click comes back to its own shape: the limiter let go.
        float late = 0f;
        for (int i = Rate / 8; i < Rate / 4; i++) late = Math.Max(late, MathF.Abs(d[i]));
        Assert.True(late < Synthesizer.Ceiling * 0.9f);
    }

    [Fact]
    public void A_loop_is_limited_round_its_wrap_and_a_silent_clip_is_left_alone()
    {
        // A drum hit right at the loop's end rings into its start.
        int n = Rate;
        var loop = Clip(i => 0.9f * MathF.Exp(-((i + Rate / 100) % n) / 480f) * Tone(i, 100f) + 0.03f * Tone(i, 300f), n);
        Loudness.Normalise(loop, -24f, LoudnessMeasure.Average, loops: true);
        var d = Samples(loop);
        Assert.True(d.Max(MathF.Abs) <= Synthesizer.Ceiling);
        float step = 0f;
        for (int i = 1; i < n; i++) step = Math.Max(step, MathF.Abs(d[i] - d[i - 1]));
        Assert.True(MathF.Abs(d[0] - d[^1]) <= step, $"{d[^1]} then {d[0]} round the wrap; the largest step is {step}");

        var silent = Clip(_ => 0f, 100);
        Loudness.Normalise(silent, -11f, LoudnessMeasure.Loudest);
        Assert.All(Samples(silent), v => Assert.Equal(0f, v));
    }
}
