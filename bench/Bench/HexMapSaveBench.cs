using BenchmarkDotNet.Attributes;
using SevenAges.Engine;
using SevenAges.Game.Civilisation;

namespace SevenAges.Bench;

/// <summary>
/// Saving and loading a generated stage-6 map (3,600 cells) with queue entries whose places are set or none.
/// The setup checks that the framework's formatter and ours read each other's files to the same model, which
/// pins the "or none" members to the framework's form; the framework's save is the baseline.
/// </summary>
[MemoryDiagnoser]
public class HexMapSaveBench
{
    SaveBenchHexMap model = null!;
    byte[] ours = [];
    readonly MemoryStream buffer = new();

    [GlobalSetup]
    public void Setup()
    {
        FrameworkFormatter.Enable();
        Log.WriteToConsole = false;
        using var world = new World();
        var grid = new GameObject("Grid").AddComponent<HexGrid>();
        var generator = new HexMapGenerator();
        generator.grid = grid;
        generator.useFixedSeed = true;
        generator.seed = 1621382297;
        grid.CreateGrid();
        generator.GenerateMap();
        grid.GetCell(10).building = CityBuildingId.Farm;
        model = new SaveBenchHexMap { cells = grid.GetCells() };
        model.queue.Add(new CityBuildingData { buildingId = CityBuildingId.Mine, productionCost = 200, location = new HexCoordinates(3, 4) });
        model.queue.Add(new CityBuildingData { buildingId = CityBuildingId.Granary, productionCost = 66 });
        model.finished.Add(new FinishedCityBuildingData { buildingId = CityBuildingId.Farm, location = grid.GetCell(10).coordinates });
        ours = SaveFormat.ToBytes(model);
        var framework = FrameworkFormatter.ToBytes(model);
        var theirsOfOurs = (SaveBenchHexMap)FrameworkFormatter.Load(ours);
        var oursOfTheirs = SaveFormat.Read<SaveBenchHexMap>(framework);
        if (!SaveFormat.ToBytes(theirsOfOurs).AsSpan().SequenceEqual(ours) || !SaveFormat.ToBytes(oursOfTheirs).AsSpan().SequenceEqual(ours))
            throw new InvalidOperationException("the two formats disagree on the map");
        Console.WriteLine($"// map save sizes: ours {ours.Length} bytes, framework {framework.Length} bytes; both read each other's files");
    }

    [Benchmark(Baseline = true)]
    public long SaveFramework() => FrameworkFormatter.Save(buffer, model);

    [Benchmark]
    public long Save()
    {
        buffer.SetLength(0);
        SaveFormat.Write(buffer, model);
        return buffer.Length;
    }

    [Benchmark]
    public object Load() => SaveFormat.Read<SaveBenchHexMap>(ours);
}
