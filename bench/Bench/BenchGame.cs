using SevenAges.Engine;
using SevenAges.Game;

namespace SevenAges.Bench;

/// <summary>
/// The whole game on a headless host in a data folder of its own, with tutorials off, after its first
/// frame: what every stage's frame bench starts from.
/// </summary>
sealed class BenchGame : IDisposable
{
    public readonly string dir = Path.Combine(Path.GetTempPath(), "sevenages-bench-" + Guid.NewGuid().ToString("N"));
    public readonly GameHost host;
    public readonly GameScene scene;
    public readonly InjectionBinder binder;

    public BenchGame(int seed)
    {
        Log.WriteToConsole = false;
        Directory.CreateDirectory(dir);
        Environment.SetEnvironmentVariable(Platform.DataDirVariable, dir);
        SevenAges.Engine.Random.InitState(seed);
        host = HeadlessBackend.CreateHost();
        scene = GameSceneBuilder.Build(host.World);
        binder = Context.Of(host.World)!.injectionBinder;
        binder.GetInstance<SettingsDataModel>()!.tutorialsDisabled = true;
        host.RunFrame();
    }

    public T Get<T>() where T : class => binder.GetInstance<T>()!;

    /// <summary>Unlocks the stage and shows it, as its stage button would.</summary>
    public void Show(int stage)
    {
        Get<StageTransitionModel>().stagesUnlocked[stage] = true;
        Get<StageTransitionService>().TransitionTo(stage, false);
        host.RunFrame();
    }

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
