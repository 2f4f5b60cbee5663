using BenchmarkDotNet.Attributes;
using SevenAges.Engine;
using SevenAges.Game;
using SevenAges.Tests;

namespace SevenAges.Bench;

/// <summary>
/// Refusing each of the save files shaped to cost a reader memory or time (the game tests show each is refused
/// within 64 MB): every one well under a second.
/// </summary>
[MemoryDiagnoser]
public class CraftedSaveBench
{
    byte[] bytes = [];

    public static IEnumerable<string> Shapes => CraftedSaves.Shapes;

    [ParamsSource(nameof(Shapes))]
    public string shape = "";

    [GlobalSetup]
    public void Setup() => bytes = CraftedSaves.Build(shape);

    [Benchmark]
    public string Refuse()
    {
        try
        {
            SaveFormat.Read<GameDataModel>(bytes);
        }
        catch (SaveFormatException e)
        {
            return e.Message;
        }
        throw new InvalidOperationException("the crafted save loaded: " + shape);
    }
}
