using System.Numerics;
using BenchmarkDotNet.Attributes;
using SevenAges.Engine;
using SevenAges.Game;
using SevenAges.Game.Galaxy;

namespace SevenAges.Bench;

/// <summary>
/// Stage 7's trade in the galaxy view: 100 settled stars joined by 100 route links over the seven routes,
/// every circuit able to trade, and 200 transports riding them at the clock's fastest rate. A whole
/// headless frame (targets: under 2 ms of logic, under 2 ms of draw list, nothing allocated once running)
/// and one transport re-plan (target: under 5 ms).
/// </summary>
[MemoryDiagnoser]
public class StageSevenRoutesBench
{
    GameHost host = null!;
    GalaxyTransportShipsManager transports = null!;
    BenchGame game = null!;

    [GlobalSetup]
    public void Setup()
    {
        game = new BenchGame(7, savedStage: 7);
        host = game.host;
        var manager = game.StageSevenWithEveryStar();
        var galaxy = manager.Galaxy!;
        var model = game.Get<StageSevenDataModel>();
        var routes = manager.galaxyRouteManager!;
        transports = manager.transportShipsManager!;

        // 100 settled stars: the start and the 99 nearest with worlds.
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
            model.routeResources[route] = kinds[route - 1];
            var aStock = model.starSettlements[a.generatedData.id].resources[kinds[route - 1]];
            var bStock = model.starSettlements[b.generatedData.id].resources[kinds[route - 1]];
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
        manager.galaxyTransitioner!.TransitionToGalaxy(null, true);
        for (int i = 0; i < 60; i++) host.RunFrame();

        // 200 transports of every level, made by their buildings.
        var built = Context.Of(host.World)!.injectionBinder.GetInstance<GalaxyBuildingFinishedSignal>()!;
        for (int i = 0; i < 200; i++)
            built.Dispatch(new GalaxyBuildingData { buildingId = GalaxyBuilding.allTransports[i % 5] }, settled[i % settled.Count].generatedData.id, null);
        model.timeRate = StageSevenRulesProps.Build(0, 0).extraFastYearTimeRate;
        for (int i = 0; i < 600; i++) host.RunFrame();
        int flying = model.ships.Count(s => s.type == GalaxyShipType.Transport && s.phase != ShipTravelPhase.Idle);
        int links = model.routeConnections.Values.Sum(m => m.Values.Sum(s => s.Count)) / 2;
        Console.WriteLine("transports in flight: " + flying + " of " + model.ships.Count + ", links: " + links
            + ", valid circuits: " + routes.routeCache.allRouteCircuits.Values.Sum(l => l.Count(c => c.IsValid)));
    }

    [Benchmark]
    public void Frame() => host.RunFrame();

    [Benchmark]
    public void Replan() => transports.UpdateTransportShips();

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();
}
