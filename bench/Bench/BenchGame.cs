using System.Numerics;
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
        host = HeadlessBackend.CreateHost();
        SevenAges.Engine.Random.InitState(seed);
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
        foreach (var star in galaxy.generatedStars.Values) manager.scene!.galaxySpawner.SpawnStar(galaxy, star);
        return manager;
    }

    /// <summary>
    /// Stage 7's trade in the galaxy view, from <see cref="StageSevenWithEveryStar"/>: 100 settled stars (the start and
    /// the 99 nearest with worlds) joined by 100 route links over the seven routes, every circuit able to trade, and
    /// 200 transports of every level riding them, 600 frames at the clock's fastest rate after they were built.
    /// </summary>
    public List<Star> StageSevenTrade(StageSevenManager manager)
    {
        var galaxy = manager.Galaxy!;
        var model = Get<StageSevenDataModel>();
        var routes = manager.scene!.galaxyRouteManager;

        var home = galaxy.generatedStars[model.settlements.Values.First().parentStarId];
        var settled = new List<Star> { galaxy.stars[home.id] };
        foreach (var star in galaxy.generatedStars.Values.Where(s => s.id != home.id && s.childCelestialData.Count > 0)
                     .OrderBy(s => Vector2.Distance(s.position, home.position)).Take(99))
        {
            manager.SettlePlanet(galaxy.stars[star.id], star.childCelestialData[0], null);
            settled.Add(galaxy.stars[star.id]);
        }
        var kinds = GalaxyResource.Tier1ResourceTypes;
        foreach (var s in settled)
            foreach (var kind in kinds)
                model.starSettlements[s.generatedData.id].resources[kind] = new GalaxyResource { type = kind, amount = 1_000_000 };
        // 100 links: each star to its nearest settled neighbour, the routes taken in turn.
        for (int i = 0; i < settled.Count; i++)
        {
            var a = settled[i];
            var b = settled.Where(s => s != a).OrderBy(s => Vector2.Distance(s.generatedData.position, a.generatedData.position)).First();
            uint route = (uint)(i % 7) + 1;
            if (model.routeConnections.TryGetValue(route, out var map) && map.TryGetValue(a.generatedData.id, out var set) && set.Contains(b.generatedData.id))
                b = settled[(i + 1) % settled.Count];
            routes.ConnectStars(route, a, b);
            routes.CreateLine(route, a)!.dest = b;
            model.routeResources[route] = kinds[(int)route - 1];
            var aStock = model.starSettlements[a.generatedData.id].resources[kinds[(int)route - 1]];
            var bStock = model.starSettlements[b.generatedData.id].resources[kinds[(int)route - 1]];
            // Every link joins an exporter and an importer where it can, so every circuit trades.
            bool aMarked = aStock.importing || aStock.exporting, bMarked = bStock.importing || bStock.exporting;
            if (!aMarked && !bMarked) { aStock.exporting = true; bStock.importing = true; }
            else if (!bMarked) { bStock.importing = aStock.exporting; bStock.exporting = aStock.importing; }
            else if (!aMarked) { aStock.importing = bStock.exporting; aStock.exporting = bStock.importing; }
        }
        for (uint route = 1; route <= 7; route++)
        {
            routes.routeCache.UpdateRouteCircuitsValidity(route);
            routes.UpdateRouteLineColors(route);
        }
        routes.UpdateLineDisplay();
        manager.scene!.galaxyTransitioner.TransitionToGalaxy(null, true);
        for (int i = 0; i < 60; i++) host.RunFrame();

        var built = Get<GalaxyBuildingFinishedSignal>();
        for (int i = 0; i < 200; i++)
            built.Dispatch(new GalaxyBuildingData { buildingId = GalaxyBuilding.allTransports[i % 5] }, settled[i % settled.Count].generatedData.id, null);
        model.timeRate = StageSevenRulesProps.Build(0, 0).extraFastYearTimeRate;
        for (int i = 0; i < 600; i++) host.RunFrame();
        return settled;
    }

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
