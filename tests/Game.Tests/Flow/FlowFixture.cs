using SevenAges.Engine;
using SevenAges.Game.Tests.Shell;

namespace SevenAges.Game.Tests.Flow;

/// <summary>Stands in for a stage's manager and writes every call into the fixture's journal.</summary>
sealed class RecordingManager(int stage, List<string> journal) : IStageManager
{
    public readonly List<StageTransitionData> transitionsTo = new();
    /// <summary>The time scale when the stage was last told it is shown.</summary>
    public float timeScaleAtTransitionTo = float.NaN;
    public void Init(bool isInitialCall) => journal.Add($"Init {stage} {isInitialCall}");
    public void OnTransitionTo(StageTransitionData data)
    {
        transitionsTo.Add(data);
        timeScaleAtTransitionTo = Time.timeScale;
        journal.Add($"To {stage}");
    }
    public void OnTransitionAway(bool toMenu) => journal.Add($"Away {stage} {toMenu}");
    public void Cleanup() => journal.Add($"Cleanup {stage}");
}

/// <summary>
/// The real game scene in its own data folder, with recording stand-ins for the seven managers. The first
/// <see cref="Start"/> runs the saver's start-up (load, load transition, autosave subscription).
/// </summary>
sealed class FlowFixture : IDisposable
{
    readonly ScopedDataDir folder = new("flow", create: true);
    public string dataDir => folder.path;
    public readonly World world;
    public readonly GameScene scene;
    public readonly LogCapture log = new();
    public readonly List<string> journal = new();
    public readonly RecordingManager[] managers = new RecordingManager[8];
    public StageTransitionService transitions => scene.gameSystems.GetComponent<StageTransitionService>()!;
    public GameSaverService saver => scene.gameSystems.GetComponent<GameSaverService>()!;
    public GameDataModel gameData => saver.gameData;
    public StageTransitionModel stageData => gameData.stageData;
    public string savePath => Path.Combine(dataDir, GameSaverService.defaultSaveName);
    public int loadedCount;

    /// <param name="prepareDataDir">Fills the data folder before the game starts (given the save's path).</param>
    /// <param name="beforeBuild">Runs in the new world before its scene is built (assets the scene will find).</param>
    public FlowFixture(Action<string>? prepareDataDir = null, Action? beforeBuild = null)
    {
        prepareDataDir?.Invoke(savePath);
        world = new World();
        beforeBuild?.Invoke();
        scene = GameSceneBuilder.Build(world);
        for (int s = 1; s <= 7; s++) transitions.stageManagers[s] = managers[s] = new RecordingManager(s, journal);
        var t = transitions;
        t.transitionStart.AddListener(d => journal.Add($"Start {d.stage}"));
        t.transitionEnd.AddListener(d => journal.Add($"End {d.stage}"));
        t.substageUnlockedSignal.AddListener(d => journal.Add($"SubStageUnlocked {d.stage} {d.subStage}"));
        t.stageUnlockedSignal.AddListener(d => journal.Add($"StageUnlocked {d.stage} {d.subStage}"));
        saver.gameLoadedSignal.AddListener(() => { loadedCount++; journal.Add("Loaded"); });
    }

    /// <summary>Runs the first frame: every component starts, the saver loads.</summary>
    public FlowFixture Start()
    {
        world.Step(1f / 60f);
        return this;
    }

    public void Step(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) world.Step(dt);
    }

    public IEnumerable<string> Errors => log.Of(LogLevel.Error);

    public void Dispose()
    {
        // No write of this game may land in the folder once it is removed.
        scene.gameSystems.GetComponent<GameSaverService>()?.fileWriter.Wait();
        world.Dispose();
        log.Dispose();
        folder.Dispose();
    }
}
