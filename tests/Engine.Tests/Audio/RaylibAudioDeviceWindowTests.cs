using System.Diagnostics;
using SevenAges.Engine.Raylib;
using Xunit.Abstractions;

namespace SevenAges.Engine.Tests.Audio;

/// <summary>The sound card when one opens, else the clean fallback: either way the clock keeps real time.</summary>
[Trait("Category", "Window")]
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
            // Let the card settle (or the fallback take over) before measuring.
            while (watch.Elapsed.TotalSeconds < 2.0) { Thread.Sleep(10); mixer.device.Pump(0.01f); }
            double clock0 = mixer.dspTime, real0 = watch.Elapsed.TotalSeconds;
            while (watch.Elapsed.TotalSeconds < real0 + 5.0) { Thread.Sleep(10); mixer.device.Pump(0.01f); }
            double clock1 = mixer.dspTime, real1 = watch.Elapsed.TotalSeconds;

            output.WriteLine(mixer.device.Name + ": clock " + (clock1 - clock0).ToString("F4", System.Globalization.CultureInfo.InvariantCulture)
                + " s over " + (real1 - real0).ToString("F4", System.Globalization.CultureInfo.InvariantCulture) + " s, " + RaylibAudioDevice.CallbackCount + " buffers");
            Assert.InRange((clock1 - clock0) - (real1 - real0), -0.010, 0.010);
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
