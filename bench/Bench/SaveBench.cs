using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using SevenAges.Engine;

namespace SevenAges.Bench;

/// <summary>
/// Saving and loading the largest model (4,000 cells of 15 members): each under 20 ms. The framework's own
/// binary formatter runs on the same model as the baseline, so the Ratio column compares the two.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class SaveBench
{
    SaveBenchModel model = null!;
    byte[] ours = [], framework = [];
    readonly MemoryStream buffer = new();

    [GlobalSetup]
    public void Setup()
    {
        FrameworkFormatter.Enable();
        model = SaveBenchModel.Make(4000);
        ours = SaveFormat.ToBytes(model);
        framework = FrameworkFormatter.ToBytes(model);
        CrossCheck();
    }

    /// <summary>Our files read with the framework's formatter and its files read by our reader give the same model.</summary>
    void CrossCheck()
    {
        var theirsOfOurs = (SaveBenchModel)FrameworkFormatter.Load(ours);
        var oursOfTheirs = SaveFormat.Read<SaveBenchModel>(framework);
        if (!SaveFormat.ToBytes(theirsOfOurs).AsSpan().SequenceEqual(ours) || !SaveFormat.ToBytes(oursOfTheirs).AsSpan().SequenceEqual(ours))
            throw new InvalidOperationException("the two formats disagree on the model");
        var reader = new NrbfReader(ours, ours.Length, SaveTypePolicy.For<SaveBenchModel>());
        reader.Read();
        Console.WriteLine($"// save sizes: ours {ours.Length} bytes, framework {framework.Length} bytes; both read each other's files; the read charges {reader.Charged} bytes of its budget");
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Save")]
    public long SaveFramework() => FrameworkFormatter.Save(buffer, model);

    [Benchmark(Baseline = true), BenchmarkCategory("Load")]
    public object LoadFramework() => FrameworkFormatter.Load(framework);

    [Benchmark, BenchmarkCategory("Save")]
    public long Save()
    {
        buffer.SetLength(0);
        SaveFormat.Write(buffer, model);
        return buffer.Length;
    }

    [Benchmark, BenchmarkCategory("Load")]
    public object Load() => SaveFormat.Read<SaveBenchModel>(ours);
}
