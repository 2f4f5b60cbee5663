using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using SevenAges.Engine;
using SevenAges.Game;

namespace SevenAges.Bench;

/// <summary>
/// The game's own save and load of a late game (<see cref="RichSave"/>): GameSaverService's saving signal, the
/// graph written into the saver's buffer on the main thread and the safe file write on its worker; the read, the
/// merge into the live models, the corrections and the load transition. Targets: the main thread's share of a
/// save under 5 ms, a save allocating under twice the file's size, the whole load under 20 ms. The framework's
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
    byte[] framework = [];
    readonly MemoryStream buffer = new();

    [GlobalSetup]
    public void Setup()
    {
        FrameworkFormatter.Enable();
        Log.WriteToConsole = false;
        dataDir = Path.Combine(Path.GetTempPath(), "sevenages-savebench-" + Guid.NewGuid().ToString("N"));
        RichSave.WriteTo(dataDir);
        Environment.SetEnvironmentVariable(Platform.DataDirVariable, dataDir);
        world = new World();
        // The scene is built but never stepped, so the autosave is not subscribed and Load can run again and again.
        var scene = GameSceneBuilder.Build(world);
        saver = scene.gameSystems.GetComponent<GameSaverService>()!;
        saver.Load();
        saver.Save();
        saver.FinishWriting();
        var ours = File.ReadAllBytes(saver.savePath);
        framework = FrameworkFormatter.ToBytes(saver.gameData);
        var reader = new NrbfReader(ours, ours.Length, SaveTypePolicy.For<GameDataModel>());
        reader.Read();
        Console.WriteLine($"// {RichSave.Describe()}");
        Console.WriteLine($"// game save sizes: ours {ours.Length} bytes, framework {framework.Length} bytes; the read charges {reader.Charged} bytes of its budget");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        saver.FinishWriting();
        world.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Save")]
    public long SaveFramework() => FrameworkFormatter.Save(buffer, saver.gameData);

    [Benchmark(Baseline = true), BenchmarkCategory("Load")]
    public object LoadFramework() => FrameworkFormatter.Load(framework);

    /// <summary>The same graph into memory, as feedback reports take it.</summary>
    [Benchmark, BenchmarkCategory("Save")]
    public long SaveToMemory() => saver.GetSaveData().Length;

    /// <summary>The main thread's share of a save: signal, version, the graph into the saver's buffer, handed to the
    /// worker (which writes the file meanwhile; a save handed over while it writes replaces the one waiting).</summary>
    [Benchmark, BenchmarkCategory("Save")]
    public void GameSave() => saver.Save();

    /// <summary>The whole save, waited for: the above, then the temporary file flushed to disk and moved over the save.</summary>
    [Benchmark, BenchmarkCategory("Save")]
    public void GameSaveToDisk()
    {
        saver.Save();
        saver.FinishWriting();
    }

    /// <summary>The file's share of a load: read, decode and map, without the merge and the transition.</summary>
    [Benchmark, BenchmarkCategory("Load")]
    public object ReadOnly() => SaveFormat.ReadFile<GameDataModel>(saver.savePath);

    /// <summary>The whole load on the main thread (no read started early): read, merge into the live models,
    /// corrections, signal and load transition.</summary>
    [Benchmark, BenchmarkCategory("Load")]
    public void GameLoad() => saver.Load();
}
