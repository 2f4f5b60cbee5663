using SevenAges.Engine;
using SevenAges.Game;
using SevenAges.Game.Galaxy;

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

    /// <param name="savedStage">When set, the game starts from a save with every stage unlocked and this one active.</param>
    public BenchGame(int seed, int savedStage = 0)
    {
        Log.WriteToConsole = false;
        Directory.CreateDirectory(dir);
        Environment.SetEnvironmentVariable(Platform.DataDirVariable, dir);
        if (savedStage > 0) WriteSave(savedStage);
        SevenAges.Engine.Random.InitState(seed);
        host = HeadlessBackend.CreateHost();
        scene = GameSceneBuilder.Build(host.World);
        binder = Context.Of(host.World)!.injectionBinder;
        binder.GetInstance<SettingsDataModel>()!.tutorialsDisabled = true;
        host.RunFrame();
    }

    void WriteSave(int activeStage)
    {
        var saved = new GameDataModel
        {
            stageData = new StageTransitionModel(), tutorialData = new TutorialModel(), settings = new SettingsDataModel(),
            statsModel = new StatsModel(), stage1Data = new StageOneDataModel(), stage2Data = new StageTwoDataModel(),
            stage3Data = new StageThreeDataModel(), stage4Data = new StageFourDataModel(), stage5Data = new StageFiveDataModel(),
            stage6Data = new StageSixDataModel(), stage7Data = new StageSevenDataModel(), metagameData = new MetaGameDataModel(),
        };
        saved.stageData.activeStage = activeStage;
        for (int s = 1; s <= 7; s++) saved.stageData.stagesUnlocked[s] = true;
        saved.settings.tutorialsDisabled = true;
        SaveFormat.WriteFile(Path.Combine(dir, GameSaverService.defaultSaveName), saved);
    }

    public T Get<T>() where T : class => binder.GetInstance<T>()!;

    /// <summary>Unlocks the stage and shows it, as its stage button would.</summary>
    public void Show(int stage)
    {
        Get<StageTransitionModel>().stagesUnlocked[stage] = true;
        Get<StageTransitionService>().TransitionTo(stage, false);
        host.RunFrame();
    }

    /// <summary>Stage 7 a few frames after its save loaded, with every star of the galaxy spawned: where its frame benches start.</summary>
    public StageSevenManager StageSevenWithEveryStar()
    {
        for (int i = 0; i < 4; i++) host.RunFrame();
        var manager = scene.StageManager(7).GetComponent<StageSevenManager>()!;
        var galaxy = manager.Galaxy!;
        foreach (var star in galaxy.generatedStars.Values) manager.galaxySpawner!.SpawnStar(galaxy, star);
        return manager;
    }

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
