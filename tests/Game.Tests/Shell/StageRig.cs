using SevenAges.Engine;

namespace SevenAges.Game.Tests.Shell;

/// <summary>
/// The whole game on a headless host in its own data folder, started on <c>stage</c> as a player's
/// saved game would: the save names the stage active and unlocked, so the first frame's load builds
/// that stage's scene and runs its Init and transition. Tutorials are off unless asked.
/// </summary>
sealed class StageRig : IDisposable
{
    public readonly string dataDir = Path.Combine(Path.GetTempPath(), "sevenages-stage-" + Guid.NewGuid().ToString("N"));
    readonly string? oldDataDir = Environment.GetEnvironmentVariable(Platform.DataDirVariable);
    public readonly GameHost host;
    public readonly HeadlessBackend backend;
    public readonly GameScene scene;
    public readonly LogCapture log = new();

    /// <param name="prepare">Changes the saved model before the game loads it (the stage's own saved state).</param>
    public StageRig(int stage, bool tutorials = false, Action<GameDataModel>? prepare = null, int seed = 1234)
    {
        Directory.CreateDirectory(dataDir);
        Environment.SetEnvironmentVariable(Platform.DataDirVariable, dataDir);
        var saved = SaveFixtures.FreshModel();
        saved.stageData.activeStage = stage;
        for (int s = 1; s <= stage; s++) saved.stageData.stagesUnlocked[s] = true;
        saved.settings.tutorialsDisabled = !tutorials;
        prepare?.Invoke(saved);
        SaveFormat.WriteFile(Path.Combine(dataDir, GameSaverService.defaultSaveName), saved);

        Assets.Clear();
        SevenAges.Engine.Random.InitState(seed);
        host = HeadlessBackend.CreateHost();
        backend = (HeadlessBackend)host.Backend;
        scene = GameSceneBuilder.Build(host.World);
        Frame();
    }

    public T Get<T>() where T : class => Context.Of(host.World)!.injectionBinder.GetInstance<T>()!;
    /// <summary>The manager component on the stage's holder.</summary>
    public T Manager<T>(int stage) where T : class => scene.StageManager(stage).GetComponent<T>()!;
    public StageTransitionService transitions => Get<StageTransitionService>();
    public ScriptedInput input => backend.Input;
    public IEnumerable<string> Errors => log.Of(LogLevel.Error);

    public void Frame() => host.RunFrame();

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) host.RunFrame();
    }

    public void Seconds(float s) => Frames((int)MathF.Ceiling(s * 60f));

    public void Dispose()
    {
        host.Dispose();
        Assets.Clear();
        log.Dispose();
        Environment.SetEnvironmentVariable(Platform.DataDirVariable, oldDataDir);
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
