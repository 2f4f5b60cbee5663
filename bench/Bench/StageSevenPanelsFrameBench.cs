using BenchmarkDotNet.Attributes;
using SevenAges.Engine;
using SevenAges.Game;
using SevenAges.Game.Galaxy;

namespace SevenAges.Bench;

/// <summary>
/// A headless stage-7 frame behind two panels: the market open on Sol with all 28 galaxy kinds stocked, and
/// the planet panel of the home colony mining with the clock at its fastest (targets: under 2 ms of logic,
/// nothing allocated once running: list entries are reused and texts rewritten only on change).
/// </summary>
[MemoryDiagnoser]
public class StageSevenPanelsFrameBench
{
    BenchGame game = null!;

    StageSevenManager Start()
    {
        game = new BenchGame(7);
        game.Show(7);
        for (int i = 0; i < 5; i++) game.host.RunFrame();
        return game.scene.StageManager(7).GetComponent<StageSevenManager>()!;
    }

    [GlobalSetup(Target = nameof(MarketFrame))]
    public void SetupMarket()
    {
        var manager = Start();
        var model = game.Get<StageSevenDataModel>();
        var sol = model.starSettlements[model.settlements.Values.First().parentStarId];
        int n = 1;
        foreach (var kind in GalaxyResource.GalaxyResourceTypes)
            sol.resources[kind] = new GalaxyResource { type = kind, amount = 1000 * n++, exporting = n % 3 == 0 };
        manager.scene!.galaxyTransitioner.TransitionToSystem(sol.starId, true);
        for (int i = 0; i < 90; i++) game.host.RunFrame();
        manager.scene!.stageObjects.GetComponentInChildren<StarManager>(true)!.ClickMarketButton();
        for (int i = 0; i < 120; i++) game.host.RunFrame();
    }

    [GlobalSetup(Target = nameof(PlanetFrame))]
    public void SetupPlanet()
    {
        Start();
        var model = game.Get<StageSevenDataModel>();
        var home = model.settlements.Values.First();
        home.buildings[GalaxyBuildingId.Miner1] = 1;
        model.timeRate = StageSevenRulesProps.Build(0, 0).extraFastYearTimeRate;
        for (int i = 0; i < 240; i++) game.host.RunFrame();
    }

    [Benchmark]
    public void MarketFrame() => game.host.RunFrame();

    [Benchmark]
    public void PlanetFrame() => game.host.RunFrame();

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();
}
