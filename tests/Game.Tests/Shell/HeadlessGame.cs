using SevenAges.Engine;

namespace SevenAges.Game.Tests.Shell;

/// <summary>
/// The whole game on a headless host in a data folder of its own (or one a test passes in and keeps),
/// the random generator seeded, run through its first frame: what every stage rig starts from.
/// Disposing ends the game and puts the data folder setting back.
/// </summary>
abstract class HeadlessGame : IDisposable
{
    readonly ScopedDataDir folder;
    public readonly GameHost host;
    public readonly HeadlessBackend backend;
    public readonly GameScene scene;

    /// <param name="name">Names the temporary data folder, so a left-over folder says whose it was.</param>
    /// <param name="tutorials">Turns tutorials on or off before the first frame; null leaves what the save says.</param>
    /// <param name="beforeBoot">Fills the data folder before the game starts (a save for it to load).</param>
    /// <param name="beforeFirstFrame">Sets up the built scene before its first frame loads the save.</param>
    protected HeadlessGame(string name, string? dataDir, bool? tutorials, int seed, Action<string>? beforeBoot = null,
        Action<HeadlessGame>? beforeFirstFrame = null)
    {
        folder = new ScopedDataDir(name, dataDir, create: true);
        beforeBoot?.Invoke(folder.path);
        Assets.Clear();
        host = HeadlessBackend.CreateHost();
        SevenAges.Engine.Random.InitState(seed);
        backend = (HeadlessBackend)host.Backend;
        scene = GameSceneBuilder.Build(host.World);
        if (tutorials is bool on) Get<SettingsDataModel>().tutorialsDisabled = !on;
        beforeFirstFrame?.Invoke(this);
        Frame();
    }

    public string dataDir => folder.path;
    public T Get<T>() where T : class => Context.Of(host.World)!.injectionBinder.GetInstance<T>()!;
    public StageTransitionModel stageData => Get<StageTransitionModel>();
    public ScriptedInput input => backend.Input;

    /// <summary>Unlocks the stage and switches to it, as the stage buttons would.</summary>
    protected void Show(int stage)
    {
        stageData.stagesUnlocked[stage] = true;
        Get<StageTransitionService>().TransitionTo(stage, false);
        Frame();
    }

    public void Frame() => host.RunFrame();

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) host.RunFrame();
    }

    public void Seconds(float s) => Frames((int)MathF.Ceiling(s * 60f));

    public virtual void Dispose()
    {
        // No write of this game may land in the folder once it is removed.
        scene.gameSystems.GetComponent<GameSaverService>()?.fileWriter.Wait();
        host.Dispose();
        Assets.Clear();
        folder.Dispose();
    }
}
