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
        var model = game.Get<StageSevenDataModel>();
        var routes = manager.scene!.galaxyRouteManager;
        transports = manager.scene!.transportShipsManager;
        game.StageSevenTrade(manager);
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
