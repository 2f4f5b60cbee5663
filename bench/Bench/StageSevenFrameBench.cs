using BenchmarkDotNet.Attributes;
using SevenAges.Engine;
using SevenAges.Game;
using SevenAges.Game.Galaxy;

namespace SevenAges.Bench;

/// <summary>
/// A headless frame of stage 7 in the galaxy view with every star spawned and 100 colonies at 50 stars,
/// each with a queue, the clock at its fastest rate (targets: under 2 ms of logic, under 2 ms of draw
/// list, nothing allocated once running).
/// </summary>
[MemoryDiagnoser]
public class StageSevenFrameBench
{
    GameHost host = null!;
    string dir = "";

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        dir = Path.Combine(Path.GetTempPath(), "sevenages-bench7-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        Environment.SetEnvironmentVariable(Platform.DataDirVariable, dir);
        var saved = new GameDataModel
        {
            stageData = new StageTransitionModel(), tutorialData = new TutorialModel(), settings = new SettingsDataModel(),
            statsModel = new StatsModel(), stage1Data = new StageOneDataModel(), stage2Data = new StageTwoDataModel(),
            stage3Data = new StageThreeDataModel(), stage4Data = new StageFourDataModel(), stage5Data = new StageFiveDataModel(),
            stage6Data = new StageSixDataModel(), stage7Data = new StageSevenDataModel(), metagameData = new MetaGameDataModel(),
        };
        saved.stageData.activeStage = 7;
        for (int s = 1; s <= 7; s++) saved.stageData.stagesUnlocked[s] = true;
        saved.settings.tutorialsDisabled = true;
        SaveFormat.WriteFile(Path.Combine(dir, GameSaverService.defaultSaveName), saved);

        SevenAges.Engine.Random.InitState(7);
        host = HeadlessBackend.CreateHost();
        var scene = GameSceneBuilder.Build(host.World);
        for (int i = 0; i < 5; i++) host.RunFrame();
        var manager = scene.StageManager(7).GetComponent<StageSevenManager>()!;
        var galaxy = manager.Galaxy!;
        var model = Context.Of(host.World)!.injectionBinder.GetInstance<StageSevenDataModel>()!;
        var spawner = manager.galaxySpawner!;
        foreach (var star in galaxy.generatedStars.Values) spawner.SpawnStar(galaxy, star);
        // 100 colonies on the bodies of 50 stars, two each where they have them.
        int colonies = 0;
        foreach (var star in galaxy.generatedStars.Values)
        {
            if (colonies >= 100) break;
            int here = 0;
            foreach (var body in star.childCelestialData)
            {
                if (here == 2 || colonies >= 100 || model.settlements.ContainsKey(body.id)) continue;
                manager.SettlePlanet(galaxy.stars[star.id], body, null);
                model.settlements[body.id].buildQueue.Add(new GalaxyBuildingData { buildingId = GalaxyBuildingId.Miner2 });
                here++;
                colonies++;
            }
            if (here > 0) model.starSettlements[star.id].buildQueue.Add(new GalaxyBuildingData { buildingId = GalaxyBuildingId.Factory2 });
        }
        manager.galaxyTransitioner!.TransitionToGalaxy(null, true);
        for (int i = 0; i < 120; i++) host.RunFrame();
        model.timeRate = StageSevenRulesProps.Build(0, 0).extraFastYearTimeRate;
        for (int i = 0; i < 240; i++) host.RunFrame();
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
