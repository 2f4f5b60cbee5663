using BenchmarkDotNet.Attributes;
using SevenAges.Engine;
using SevenAges.Game;
using SevenAges.Game.Civilisation;

namespace SevenAges.Bench;

/// <summary>
/// A headless frame of stage 6 in the real game with 50 cities, 10 scouts and 5 settlers walking long ways across
/// an explored map (target under 2 ms of logic, nothing allocated in a steady frame apart from the route lists of
/// fresh plans). Each iteration sends the units out again from their cities, so they are always on the way.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(240)]
public class StageSixUnitsFrameBench
{
    BenchGame game = null!;
    StageSixManager manager = null!;
    CityManager cities = null!;
    readonly List<(HexCoordinates from, HexCoordinates to)> scoutWays = new(), settlerWays = new();

    /// <summary>With no units the frame is the stage's own: the difference is what the walking costs.</summary>
    [Params(true, false)]
    public bool walking;

    [GlobalSetup]
    public void Setup()
    {
        game = new BenchGame(6);
        game.Show(6);
        manager = game.scene.StageManager(6).GetComponent<StageSixManager>()!;
        cities = manager.scene!.cityManager;
        var grid = manager.scene!.grid;
        foreach (var c in grid.GetCells()) c.Explore(HexExploreStatus.Explored);
        foreach (var c in grid.GetCells())
        {
            if (manager.cityList.Count == 50) break;
            if (c.IsSettleable && manager.cityList.TrueForAll(x => x.data.coordinates.DistanceTo(c.coordinates) >= 5)) manager.CreateCity(c, null);
        }
        if (manager.cityList.Count < 50) throw new InvalidOperationException("only " + manager.cityList.Count + " cities fit");
        for (int i = 0; i < 600 && !grid.FinishedSpawningCells; i++) game.host.RunFrame();

        // Long walks over land: from a city to a settleable cell 12 to 18 steps away.
        foreach (var city in manager.cityList)
        {
            if (scoutWays.Count == 10 && settlerWays.Count == 5) break;
            var home = grid.GetCell(city.data.coordinates)!;
            var far = grid.GetRing(home, 14).Find(c => c.IsSettleable && grid.FindPath(Walk(home, c)) is { Count: > 10 });
            if (far == null) continue;
            if (scoutWays.Count < 10) scoutWays.Add((home.coordinates, far.coordinates));
            else settlerWays.Add((home.coordinates, far.coordinates));
        }
        if (settlerWays.Count < 5) throw new InvalidOperationException("not enough long walks");
        SendOut();
        for (int i = 0; i < 120; i++) game.host.RunFrame();
    }

    static HexGrid.PathfindOptions Walk(HexCell from, HexCell to) => new()
    {
        src = from.coordinates, dest = to.coordinates, canMoveOnLand = true, canMoveOnWater = true, avoidWater = true, maxTileDistance = 20,
    };

    void SendOut()
    {
        foreach (var s in cities.scoutList) EngineObject.Destroy(s.gameObject);
        foreach (var s in cities.settlerList) EngineObject.Destroy(s.gameObject);
        cities.scoutList.Clear();
        cities.settlerList.Clear();
        if (!walking) return;
        var grid = manager.scene!.grid;
        foreach (var (from, to) in scoutWays)
            cities.CreateScout(grid.GetCell(to)!, new HexScoutData { source = from, position = from, dest = to, movePoints = 100_000, currentMovePoints = 100_000 });
        foreach (var (from, to) in settlerWays)
            cities.CreateSettler(from, to, new HexSettlerData { source = from, position = from, dest = to });
    }

    [IterationSetup]
    public void Again()
    {
        SendOut();
        game.host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();

    [Benchmark]
    public int Frame()
    {
        game.host.RunFrame();
        return Time.frameCount;
    }
}
