using BenchmarkDotNet.Attributes;
using SevenAges.Engine;
using SevenAges.Game.Galaxy;

namespace SevenAges.Bench;

/// <summary>
/// Stage 7's galaxy from its seed at the default scene values, every name included (target: under
/// 150 ms); the name model's one-time training measured apart, since it runs once a session.
/// </summary>
[MemoryDiagnoser]
public class GalaxyGenerationBench
{
    readonly GalaxyGenerator generator = new() { useFixedSeed = true, seed = 715827492 };
    string[] real = Array.Empty<string>(), fictional = Array.Empty<string>();

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        generator.GenerateMap(); // trains the name model once
        real = Lines(StarName.realStarNamesPath);
        fictional = Lines(StarName.fictionalLocationsPath);
    }

    static string[] Lines(string path) =>
        Assets.Load<TextAsset>(path)!.text.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Length > 0).ToArray();

    [Benchmark]
    public int GenerateMap() => generator.GenerateMap().generatedStars.Count;

    [Benchmark]
    public MarkovModel TrainNameModel() => new MarkovModelBuilder(3).Teach(real).Teach(fictional).ToModel();
}
