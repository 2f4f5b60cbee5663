using BenchmarkDotNet.Attributes;
using SevenAges.Engine;
using SevenAges.Game;
using SevenAges.Game.Atoms;

namespace SevenAges.Bench;

/// <summary>A headless frame of stage 1 with the performance test's 300 atoms of one element added over it (those that meet fuse).</summary>
[MemoryDiagnoser]
public class PerfTestBench
{
    GameHost host = null!;
    string dir = "";

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        dir = Path.Combine(Path.GetTempPath(), "sevenages-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        Environment.SetEnvironmentVariable(Platform.DataDirVariable, dir);
        host = HeadlessBackend.CreateHost();
        SevenAges.Engine.Random.InitState(7);
        var scene = GameSceneBuilder.Build(host.World);
        Context.Of(host.World)!.injectionBinder.GetInstance<SettingsDataModel>()!.tutorialsDisabled = true;
        host.RunFrame();
        var manager = scene.StageManager(1).GetComponent<StageOneManager>()!;
        // A rectangle over the play area, the test inside it.
        var area = (RectTransform)GameObject.NewRect("PerfArea", scene.StageObjects(1).transform).transform;
        area.sizeDelta = new System.Numerics.Vector2(6f, 9f);
        var holder = GameObject.NewRect("PerfTest", area);
        holder.SetActive(false);
        var test = holder.AddComponent<PerfTest>();
        test.atomTemplate = Assets.Load<GameObject>(Atom.splitTemplatePath);
        test.particleHolder = manager.scene!.particleHolder;
        test.startingCount = 300;
        holder.SetActive(true);
        Context.Of(host.World)!.RegisterView(test);
        host.RunFrames(120);
        // Atoms that meet fuse, so fewer than 300 remain; most must.
        if (manager.scene!.particleHolder.childCount < 100) throw new InvalidOperationException("the atoms were not spawned");
    }

    [Benchmark]
    public void Frame() => host.RunFrame();

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
