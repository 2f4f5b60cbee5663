using BenchmarkDotNet.Attributes;
using SevenAges.Engine;

namespace SevenAges.Bench;

/// <summary>
/// A report's screenshot off the main thread: a tall window's frame shrunk to fit 1024 x 1024, then written as
/// PNG. A player opening the form waits this long for the thumbnail.
/// </summary>
[MemoryDiagnoser]
public class ScreenshotBench
{
    Texture2D frame = null!, small = null!;

    [GlobalSetup]
    public void Setup()
    {
        // A game-like frame: a dark gradient with scattered bright dots, not noise (which no screen is).
        frame = new Texture2D(1080, 1920);
        uint s = 7;
        for (int y = 0; y < frame.height; y++)
            for (int x = 0; x < frame.width; x++)
            {
                s ^= s << 13; s ^= s >> 17; s ^= s << 5;
                bool dot = s % 997 == 0;
                frame.SetPixel(x, y, dot ? Color.white : new Color(0.15f + 0.1f * y / frame.height, 0.08f, 0.25f, 1f));
            }
        small = TextureScaling.FitWithin(frame, 1024, 1024);
    }

    [Benchmark]
    public Texture2D Shrink() => TextureScaling.FitWithin(frame, 1024, 1024);

    [Benchmark]
    public byte[] WritePng() => PngWriter.Encode(small);
}
