/*
 * Times the synthesizer on a score built once in setup, on a single click and on the game's whole
 * sound catalogue. Each benchmark returns a sample count, so the rendering has a result that is
 * used.
 */
using BenchmarkDotNet.Attributes;
using SevenAges.Engine;
using SevenAges.Tests;

namespace SevenAges.Bench;

/// <summary>
/// Rendering thirty seconds of four-part music at 120 bpm, the click, and every song and effect the game
/// makes (the one-time cost its worker pays; here one after another).
/// </summary>
[MemoryDiagnoser]
public class AudioSynthBench
{
    SynthScore song = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        song = new SynthScore { bpm = 120f, echoDelay = 0.375f, echoFeedback = 0.25f };
        float[] chord = { 0f, 4f, 7f, 11f };
        // Fifteen bars of four beats are 60 beats, which at half a second each make the thirty
        // seconds.
        for (int bar = 0; bar < 15; bar++)
        {
            float root = 48f + (bar % 4) * 2f;
            for (int beat = 0; beat < 4; beat++)
            {
                float b = bar * 4 + beat;
                song.AddBeat(root, b, 0.9f, SynthInstrument.Bass);
                song.AddBeat(36f, b, 0.25f, SynthInstrument.Kick);
                song.AddBeat(60f, b + 0.5f, 0.1f, SynthInstrument.HiHat);
                // The lead steps through the chord, starting one note later in each bar: bar 1,
                // beat 2 takes entry 3, giving 50 + 24 + 11 = 85.
                song.AddBeat(root + 24f + chord[(bar + beat) % 4], b, 0.5f, SynthInstrument.Lead, 0.8f);
            }
            song.AddBeat(root + 12f, bar * 4, 4f, SynthInstrument.Pad);
        }
    }

    [Benchmark]
    public int RenderThirtySecondSong() => Synthesizer.Render(song, "song").samples;

    [Benchmark]
    public int RenderClick() => SynthEffects.Click().samples;

    [Benchmark]
    public long RenderEverySongAndEffect()
    {
        // Drops assets left by earlier work, so they are not there when the sounds are made.
        Assets.Clear();
        long samples = 0;
        foreach (var sound in GameAudioCatalogue.All()) samples += sound.make().samples;
        Assets.Clear();
        return samples;
    }
}
