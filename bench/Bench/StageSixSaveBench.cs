using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using SevenAges.Engine;
using SevenAges.Game;

namespace SevenAges.Bench;

/// <summary>
/// Saving and loading stage 6's own model with the whole 3,600-cell map and 50 cities with their queues, buildings
/// and roads (target: under 20 ms each); the framework's binary formatter on the same model is each group's baseline.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class StageSixSaveBench
{
    StageSixDataModel model = null!;
    byte[] ours = [], framework = [];
    readonly MemoryStream buffer = new();

    [GlobalSetup]
    public void Setup()
    {
        FrameworkFormatter.Enable();
        Log.WriteToConsole = false;
        model = StageSixBenchModel.Build();
        ours = SaveFormat.ToBytes(model);
        framework = FrameworkFormatter.ToBytes(model);
        // Each reads the other's file back to the same model.
        var theirsOfOurs = (StageSixDataModel)FrameworkFormatter.Load(ours);
        var oursOfTheirs = SaveFormat.Read<StageSixDataModel>(framework);
        if (!SaveFormat.ToBytes(theirsOfOurs).AsSpan().SequenceEqual(ours) || !SaveFormat.ToBytes(oursOfTheirs).AsSpan().SequenceEqual(ours))
            throw new InvalidOperationException("the two formats disagree on the stage");
        Console.WriteLine($"// stage 6 save sizes: ours {ours.Length} bytes, framework {framework.Length} bytes");
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Save")]
    public long SaveFramework() => FrameworkFormatter.Save(buffer, model);

    [Benchmark, BenchmarkCategory("Save")]
    public long Save()
    {
        buffer.SetLength(0);
        SaveFormat.Write(buffer, model);
        return buffer.Length;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Load")]
    public object LoadFramework() => FrameworkFormatter.Load(framework);

    [Benchmark, BenchmarkCategory("Load")]
    public object Load() => SaveFormat.Read<StageSixDataModel>(ours);
}
