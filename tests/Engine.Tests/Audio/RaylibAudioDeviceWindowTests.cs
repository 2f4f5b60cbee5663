using System.Diagnostics;
using SevenAges.Engine.Raylib;
using Xunit.Abstractions;

namespace SevenAges.Engine.Tests.Audio;

/// <summary>The sound card when one opens, else the clean fallback: either way the clock keeps real time.</summary>
[Trait("Category", "Window")]
[Collection(OneAtATimeCollection.Name)]
public sealed class RaylibAudioDeviceWindowTests(ITestOutputHelper output)
{
    [Fact]
    public void The_clock_keeps_real_time_with_or_without_a_sound_card()
    {
        Log.WriteToConsole = false;
        using var world = new World();
        var mixer = AudioMixer.For(world);
        var src = new GameObject("Music").AddComponent<AudioSource>();
        var tone = new float[4800];
        for (int i = 0; i < tone.Length; i++) tone[i] = 0.05f * MathF.Sin(i * 0.0576f);
        src.clip = AudioClip.Create("tone", tone.Length, 1, 48000, tone);
        src.loop = true;
        src.volume = 0.2f;

        var device = RaylibAudioDevice.Open(mixer);
        mixer.UseDevice(device);
        try
        {
            src.Play();
            var watch = Stopwatch.StartNew();
            // Let the card start pulling (or the fallback take over) and settle before measuring.
            while (!mixer.device.IsVirtual && RaylibAudioDevice.CallbackCount == 0 && watch.Elapsed.TotalSeconds < RaylibAudioDevice.StartTimeout + 1)
            { Thread.Sleep(10); mixer.device.Pump(0.01f); }
            double settled = watch.Elapsed.TotalSeconds + 0.5;
            while (watch.Elapsed.TotalSeconds < settled) { Thread.Sleep(10); mixer.device.Pump(0.01f); }
            // A card pulls audio in bursts, so compare rates: the slope of the clock against real time.
            var real = new List<double>();
            var clock = new List<double>();
            double start = watch.Elapsed.TotalSeconds;
            while (watch.Elapsed.TotalSeconds < start + 5.0)
            {
                Thread.Sleep(10);
                mixer.device.Pump(0.01f);
                real.Add(watch.Elapsed.TotalSeconds);
                clock.Add(mixer.dspTime);
            }
            double mr = real.Average(), mc = clock.Average(), cov = 0, varr = 0;
            for (int i = 0; i < real.Count; i++) { cov += (real[i] - mr) * (clock[i] - mc); varr += (real[i] - mr) * (real[i] - mr); }
            double drift = (cov / varr - 1.0) * 5.0;
            output.WriteLine(mixer.device.Name + ": drift " + (drift * 1000).ToString("F2", System.Globalization.CultureInfo.InvariantCulture)
                + " ms over 5 s, " + RaylibAudioDevice.CallbackCount + " buffers");
            Assert.InRange(drift, -0.010, 0.010);
            Assert.True(src.isPlaying);
        }
        finally
        {
            mixer.Dispose();
        }

        // Closed cleanly: the device can open again.
        var again = RaylibAudioDevice.Open(mixer);
        again.Dispose();
    }
}
