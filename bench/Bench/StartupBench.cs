using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using SevenAges.Engine;
using SevenAges.Game;

namespace SevenAges.Bench;

/// <summary>
/// The game's own share of launch to the first drawn frame, in a fresh process each time (code not yet
/// compiled, as at a real launch): build the scene with all seven stages, then the first frame (load, the
/// shown stage's scene, its start). The window, the runtime's start and the GPU upload come on top.
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 5, warmupCount: 0, iterationCount: 1)]
[MemoryDiagnoser]
public class StartupBench
{
    string dir = "";

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        dir = Path.Combine(Path.GetTempPath(), "sevenages-start-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        Environment.SetEnvironmentVariable(Platform.DataDirVariable, dir);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Benchmark]
    public void SceneAndFirstFrame()
    {
        using var host = HeadlessBackend.CreateHost();
        GameSceneBuilder.Build(host.World);
        host.RunFrame();
    }
}
