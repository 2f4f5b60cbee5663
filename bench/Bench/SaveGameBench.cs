using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using SevenAges.Engine;
using SevenAges.Game;
using SevenAges.Game.Civilisation;

namespace SevenAges.Bench;

/// <summary>
/// The game's own save and load (GameSaverService: the saving signal, the safe file write, the merge into the
/// live models, the load transition) on a game model carrying 4,000 victory records and stage 6's 3,600-cell
/// map, each under 20 ms. The framework's
/// binary formatter on the same model is the baseline of each group.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class SaveGameBench
{
    World world = null!;
    GameSaverService saver = null!;
    string dataDir = "";
    byte[] framework = [], ours = [];
    readonly MemoryStream buffer = new();

    [GlobalSetup]
    public void Setup()
    {
        FrameworkFormatter.Enable();
        Log.WriteToConsole = false;
        dataDir = Path.Combine(Path.GetTempPath(), "sevenages-savebench-" + Guid.NewGuid().ToString("N"));
        Environment.SetEnvironmentVariable(Platform.DataDirVariable, dataDir);
        world = new World();
        // The scene is built but never stepped, so the autosave is not subscribed and Load can run again and again.
        var scene = GameSceneBuilder.Build(world);
        saver = scene.gameSystems.GetComponent<GameSaverService>()!;
        saver.Load(); // nothing saves before the first load
        var records = saver.gameData.metagameData.victoryData;
        for (int i = 0; i < 4000; i++)
            records.Add(new VictoryData { playTime = i, victoryDateTime = "2026-01-01", stage7year = i * 0.5f, usedCheat = i % 3 == 0 });
        // Stage 6's whole map: 3,600 cells, each with its coordinates and exploration.
        var cells = saver.gameData.stage6Data.cellData ??= new();
        for (int i = 0; i < 3600; i++)
            cells.Add(new HexCellData { coordinates = new HexCoordinates(i % 60, i / 60), exploreStatus = (HexExploreStatus)(i % 3) });
        saver.Save();
        ours = File.ReadAllBytes(saver.savePath);
        framework = FrameworkFormatter.ToBytes(saver.gameData);
        var reader = new NrbfReader(ours, ours.Length, SaveTypePolicy.For<GameDataModel>());
        reader.Read();
        Console.WriteLine($"// game save sizes: ours {ours.Length} bytes, framework {framework.Length} bytes; the read charges {reader.Charged} bytes of its budget");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        world.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Save")]
    public long SaveFramework() => FrameworkFormatter.Save(buffer, saver.gameData);

    [Benchmark(Baseline = true), BenchmarkCategory("Load")]
    public object LoadFramework() => FrameworkFormatter.Load(framework);

    /// <summary>The same graph into memory, as feedback reports take it.</summary>
    [Benchmark, BenchmarkCategory("Save")]
    public long SaveToMemory()
    {
        buffer.SetLength(0);
        SaveFormat.Write(buffer, saver.gameData);
        return buffer.Length;
    }

    /// <summary>The whole save: signal, version, temporary file flushed to disk and moved over the save.</summary>
    [Benchmark, BenchmarkCategory("Save")]
    public void GameSave() => saver.Save();

    /// <summary>The file's share of a load: read, decode and map, without the merge and the transition.</summary>
    [Benchmark, BenchmarkCategory("Load")]
    public object ReadOnly() => SaveFormat.ReadFile<GameDataModel>(saver.savePath);

    /// <summary>The whole load: read, merge into the live models, corrections, signal and load transition.</summary>
    [Benchmark, BenchmarkCategory("Load")]
    public void GameLoad() => saver.Load();
}
