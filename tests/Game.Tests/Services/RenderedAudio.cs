using SevenAges.Engine;

namespace SevenAges.Game.Tests.Services;

/// <summary>
/// Every song and effect of the game rendered once for a test class (a class fixture: a few hundred
/// megabytes, let go when the class is done), and the measures the tests read from samples: levels in
/// dBFS, the mean, the largest step from one sample to the next.
/// </summary>
public sealed class RenderedAudio : IDisposable
{
    public const int Rate = AudioMixer.DefaultSampleRate;

    Dictionary<string, (GameAudio audio, AudioClip clip)>? all;

    public void Dispose() => all = null;

    /// <summary>
    /// Renders everything on the first call. It clears the asset registry, so a test that builds a scene asks
    /// for its clips before building it.
    /// </summary>
    public (GameAudio audio, AudioClip clip) Get(string name)
    {
        if (all == null)
        {
            var made = new Dictionary<string, (GameAudio, AudioClip)>(StringComparer.Ordinal);
            Assets.Clear();
            foreach (var a in GameAudioCatalogue.All().ToList()) made[a.name] = (a, a.make());
            Assets.Clear();
            all = made;
        }
        return all[name];
    }

    /// <summary>Everything, rendered (on the first call, as <see cref="Get"/>).</summary>
    public IEnumerable<(GameAudio audio, AudioClip clip)> Every()
    {
        Get("ui click");
        return all!.Values;
    }

    public static TheoryData<string> Names(params GameAudioKind[] kinds)
    {
        var data = new TheoryData<string>();
        Assets.Clear();
        foreach (var a in GameAudioCatalogue.All().Where(a => kinds.Contains(a.kind))) data.Add(a.name);
        Assets.Clear();
        return data;
    }

    public static float[] Samples(AudioClip clip)
    {
        var d = new float[clip.samples * clip.channels];
        clip.GetData(d, 0);
        return d;
    }

    public static double Db(double amplitude) => 20 * Math.Log10(Math.Max(amplitude, 1e-9));

    public static double Rms(ReadOnlySpan<float> d)
    {
        double s = 0;
        foreach (float v in d) s += v * (double)v;
        return d.Length == 0 ? 0 : Math.Sqrt(s / d.Length);
    }

    /// <summary>The RMS of the loudest <paramref name="window"/> samples in a row (the whole clip when shorter).</summary>
    public static double LoudestWindow(ReadOnlySpan<float> d, int window)
    {
        if (d.Length <= window) return Rms(d);
        double s = 0, best = 0;
        for (int i = 0; i < d.Length; i++)
        {
            s += d[i] * (double)d[i];
            if (i >= window) s -= d[i - window] * (double)d[i - window];
            if (i >= window - 1) best = Math.Max(best, s);
        }
        return Math.Sqrt(Math.Max(0, best) / window);
    }

    public static double Mean(ReadOnlySpan<float> d)
    {
        double s = 0;
        foreach (float v in d) s += v;
        return d.Length == 0 ? 0 : s / d.Length;
    }

    public static float MaxStep(ReadOnlySpan<float> d)
    {
        float m = 0f;
        for (int i = 1; i < d.Length; i++) m = Math.Max(m, MathF.Abs(d[i] - d[i - 1]));
        return m;
    }
}
