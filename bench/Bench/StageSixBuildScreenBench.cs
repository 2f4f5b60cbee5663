using BenchmarkDotNet.Attributes;
using SevenAges.Engine;
using SevenAges.Game;
using SevenAges.Game.Civilisation;

namespace SevenAges.Bench;

/// <summary>
/// Opening the build screen of a large city with every technology researched and neighbours in reach, in the real
/// game, then the frame that shows it (target under 5 ms).
/// </summary>
[MemoryDiagnoser]
public class StageSixBuildScreenBench
{
    BenchGame game = null!;
    CityManager cities = null!;

    [GlobalSetup]
    public void Setup() => (game, cities) = Prepare();

    /// <summary>The game on stage 6 with the large city selected (unless asked not to) and its build screen never
    /// opened yet.</summary>
    internal static (BenchGame game, CityManager cities) Prepare(bool select = true)
    {
        var game = new BenchGame(6);
        game.Show(6);
        var manager = game.scene.StageManager(6).GetComponent<StageSixManager>()!;
        var cities = manager.scene!.cityManager;
        var model = game.Get<StageSixDataModel>();
        foreach (var id in HexTech.allTechs.Keys) model.techs[id] = true;
        var grid = manager.scene!.grid;
        var first = manager.cityList[0];
        var home = grid.GetCell(first.data.coordinates)!;
        foreach (var c in grid.GetNeighborsInRange(home, 9, false)) c.Explore(HexExploreStatus.Explored);
        foreach (var ring in new[] { 4, 5, 6 })
            foreach (var c in grid.GetRing(home, ring))
                if (c.IsSettleable && manager.cityList.TrueForAll(x => x.data.coordinates.DistanceTo(c.coordinates) >= 3)) manager.CreateCity(c, null);
        first.data.population = 300;
        first.data.areaOfInfluence = 3;
        cities.UpdateCityInfluencedTiles();
        for (int i = 0; i < 300 && !grid.FinishedSpawningCells; i++) game.host.RunFrame();
        if (first.GetAvailableBuildings().Count < 10) throw new InvalidOperationException("too little to build");
        if (!select) return (game, cities);
        cities.SelectCity(first);
        game.host.RunFrame();
        return (game, cities);
    }

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();

    /// <summary>What the city may build, the list the screen shows (routes to the neighbours cached).</summary>
    [Benchmark]
    public int AvailableBuildings() => cities.selectedCity!.GetAvailableBuildings().Count;

    /// <summary>A list emptied in an open game, then filled again: every entry made (the player's very first
    /// opening is <see cref="StageSixFirstBuildScreenBench"/>).</summary>
    [Benchmark]
    public int OpenBuildScreenAfterClear()
    {
        cities.buildingPanel!.Clear();
        return OpenBuildScreen();
    }

    /// <summary>A later opening: the entries of the last one rewritten in place.</summary>
    [Benchmark]
    public int OpenBuildScreen() => OpenAndClose(game, cities);

    internal static int OpenAndClose(BenchGame game, CityManager cities)
    {
        cities.StartBuilding();
        game.host.RunFrame();
        int shown = cities.buildingPanel!.selectionDisplayCount;
        cities.EndBuilding();
        return shown;
    }
}
