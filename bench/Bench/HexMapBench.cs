using BenchmarkDotNet.Attributes;
using SevenAges.Engine;
using SevenAges.Game.Civilisation;

namespace SevenAges.Bench;

/// <summary>
/// Stage 6's map: making the 60 × 60 grid and generating a world on it (target under 150 ms); a route
/// across the map with the cache emptied first, and a search that finds no route and so expands every cell
/// it can reach (each under 1 ms); a route answered from the cache (nothing allocated).
/// </summary>
[MemoryDiagnoser]
public class HexMapBench
{
    World world = null!;
    HexGrid grid = null!, walled = null!;
    HexMapGenerator generator = null!;
    HexGrid.PathfindOptions across, nowhere;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        world = new World();
        grid = new GameObject("Grid").AddComponent<HexGrid>();
        generator = new HexMapGenerator();
        generator.grid = grid;
        generator.useFixedSeed = true;
        generator.seed = 1621382297;
        grid.CreateGrid();
        generator.GenerateMap();
        foreach (var c in grid.GetCells()) c.Explore(HexExploreStatus.Explored);
        var land = grid.GetCells().Where(c => !c.IsUnderwater && c.hexFeature != HexFeature.Peak).ToList();
        var from = land.MinBy(c => c.coordinates.X + c.coordinates.Z / 2)!;
        var to = land.MaxBy(c => c.coordinates.X + c.coordinates.Z / 2)!;
        across = Walk(from.coordinates, to.coordinates);
        if (grid.FindPath(across) == null) throw new InvalidOperationException("no route across the map");

        // A land map whose target is walled in by peaks: every other cell is expanded before the search gives up.
        walled = new GameObject("Walled").AddComponent<HexGrid>();
        walled.CreateGrid();
        foreach (var c in walled.GetCells())
        {
            c.elevation = 1;
            c.Explore(HexExploreStatus.Explored);
        }
        var target = walled.GetCell(50, 50);
        foreach (var c in walled.GetRing(target, 2)) c.hexFeature = HexFeature.Peak;
        foreach (var c in walled.GetRing(target, 1)) c.hexFeature = HexFeature.Peak;
        nowhere = Walk(walled.GetCell(2, 2).coordinates, target.coordinates);
        if (walled.FindPath(nowhere) != null) throw new InvalidOperationException("the walled target has a route");
    }

    static HexGrid.PathfindOptions Walk(HexCoordinates src, HexCoordinates dest) => new()
    {
        src = src, dest = dest, canMoveOnLand = true, canMoveOnWater = true, avoidWater = true,
    };

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public int CreateAndGenerate()
    {
        grid.CreateGrid();
        generator.GenerateMap();
        return grid.cellCount;
    }

    [Benchmark]
    public int? RouteAcrossTheMap()
    {
        grid.pathCache.Clear();
        return grid.FindPath(across)?.Count;
    }

    [Benchmark]
    public bool SearchWithoutARoute()
    {
        walled.pathCache.Clear();
        return walled.FindPath(nowhere) == null;
    }

    [Benchmark]
    public int? CachedRoute() => grid.FindPath(across)?.Count;
}
