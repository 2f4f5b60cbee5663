using BenchmarkDotNet.Attributes;
using SevenAges.Engine;
using SevenAges.Game.Galaxy;

namespace SevenAges.Bench;

/// <summary>
/// Stage 7's galaxy from its seed at the default scene values, every name included (target: under
/// 150 ms); the name model's one-time training measured apart, since it runs once a session; and a first
/// entry whose name files are hostile (target: under a second): the lists read and the model trained, then the galaxy.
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

    // 100,000 names that teach a loop, and 10 MB in ten lines.
    static readonly TextAsset loopingNames = new("names",
        string.Join("\n", Enumerable.Range(0, 100_000).Select(i => "abcabcabcabcabcabcabcabcabcabcabcabcabcabcabca"[(i % 3)..])));
    static readonly TextAsset longLines = new("names", string.Join("\n", Enumerable.Range(0, 10).Select(i => new string((char)('a' + i), 1024 * 1024))));

    [Benchmark]
    public int FirstEntryWithHostileNameFiles()
    {
        Assets.Register(StarName.realStarNamesPath, loopingNames);
        Assets.Register(StarName.fictionalLocationsPath, longLines);
        Assets.Remove(StarNameLists.registryPath);
        return generator.GenerateMap().generatedStars.Count;
    }
}
