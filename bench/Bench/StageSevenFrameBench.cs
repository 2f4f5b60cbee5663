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
    BenchGame game = null!;

    [GlobalSetup]
    public void Setup()
    {
        game = new BenchGame(7, savedStage: 7);
        host = game.host;
        var manager = game.StageSevenWithEveryStar();
        var galaxy = manager.Galaxy!;
        var model = game.Get<StageSevenDataModel>();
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
        manager.scene!.galaxyTransitioner.TransitionToGalaxy(null, true);
        for (int i = 0; i < 120; i++) host.RunFrame();
        model.timeRate = StageSevenRulesProps.Build(0, 0).extraFastYearTimeRate;
        for (int i = 0; i < 240; i++) host.RunFrame();
    }

    [Benchmark]
    public void Frame() => host.RunFrame();

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();
}
