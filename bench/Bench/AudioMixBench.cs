using BenchmarkDotNet.Attributes;
using SevenAges.Engine;

namespace SevenAges.Bench;

/// <summary>
/// One second of 48 kHz stereo from 16 playing sources, in device-sized buffers, loud enough together that the
/// master limiter works on much of it (target: under 20 ms, no allocation).
/// </summary>
[MemoryDiagnoser]
public class AudioMixBench
{
    const int Sources = 16;
    World world = null!;
    AudioMixer mixer = null!;
    readonly float[] buffer = new float[512 * AudioMixer.Channels];

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        world = new World();
        mixer = AudioMixer.For(world);
        for (int i = 0; i < Sources; i++)
        {
            int channels = i % 2 == 0 ? 1 : 2;
            int rate = i % 4 == 3 ? 22050 : 48000;
            int frames = rate * 2;
            var data = new float[frames * channels];
            for (int k = 0; k < data.Length; k++) data[k] = 0.2f * MathF.Sin(k * (0.01f + i * 0.003f));
            var src = new GameObject("Source " + i).AddComponent<AudioSource>();
            src.clip = AudioClip.Create("tone " + i, frames, channels, rate, data);
            src.loop = true;
            // Half play at their own speed, half resampled.
            src.pitch = i % 2 == 0 ? 1f : 0.75f + i * 0.05f;
            src.volume = 0.5f;
            src.Play();
            if (i % 4 == 0) src.PlayOneShot(src.clip, 0.5f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public long MixOneSecond()
    {
        long start = mixer.samplesMixed;
        float peak = 0f;
        while (mixer.samplesMixed - start < mixer.sampleRate)
        {
            mixer.Mix(buffer);
            peak = MathF.Max(peak, MathF.Abs(buffer[0]));
        }
        return mixer.samplesMixed + (peak > AudioMixer.LimiterKnee ? 1 : 0);
    }
}
