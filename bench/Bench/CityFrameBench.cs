/*
 * Sets up two scenarios on one generated hex map and times them. The first is a running
 * simulation: fifty cities with areas, roads, long build queues and a research queue, advanced by
 * the host a frame at a time. The second asks one central city, the hub, for its available
 * buildings, using a separate model in which every listed technology is researched. Both draw on
 * the same list of sites, so a city of the first scenario can also serve in the second.
 */
using BenchmarkDotNet.Attributes;
using SevenAges.Engine;
using SevenAges.Tests;
using SevenAges.Game;
using SevenAges.Game.Civilisation;

namespace SevenAges.Bench;

/// <summary>
/// Stage 6's cities: one headless frame of 50 cities with areas up to radius 3, full build queues, roads to their
/// neighbours and research running (target under 1 ms of logic, nothing allocated once running); and the build
/// list of a city with every technology researched and 10 cities within reach (target under 2 ms), with the route
/// cache warm and emptied.
/// </summary>
[MemoryDiagnoser]
public class CityFrameBench
{
    GameHost host = null!;
    HexGrid grid = null!;
    readonly List<HexCity> cities = new();
    TechManager tech = null!;
    HexCity hub = null!;
    StageSixDataModel model = null!, allTechs = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        host = HeadlessBackend.CreateHost();
        grid = new GameObject("Grid").AddComponent<HexGrid>();
        var generator = new HexMapGenerator();
        generator.grid = grid;
        generator.useFixedSeed = true;
        generator.seed = 1621382297;
        grid.CreateGrid();
        generator.GenerateMap();
        foreach (var c in grid.GetCells()) c.Explore(HexExploreStatus.Explored);

        model = new StageSixDataModel();
        var rules = Injected.Fill(new StageRules(), new StageTransitionModel(), new MetaGameDataModel());
        var sites = new List<HexCell>();
        // A greedy choice: a settleable cell is kept only if it lies at least 5 cells from each
        // site already kept, so the order of the grid's cells decides the result.
        foreach (var c in grid.GetCells())
            if (c.IsSettleable && sites.TrueForAll(s => s.coordinates.DistanceTo(c.coordinates) >= 5)) sites.Add(c);
        foreach (var site in sites.Take(50)) cities.Add(Found(site, model, rules, 40));
        Areas(cities);
        // Roads between neighbours, both records.
        foreach (var a in cities)
            foreach (var b in cities)
                if (a != b && a.coordinates.DistanceTo(b.coordinates) <= 6 && a.data.outgoingConnections.Count < 3)
                {
                    // Since sites are at least 5 apart, only cities at distance 5 or 6 are joined.
                    // The limit of three counts a city's outgoing roads, not its incoming ones.
                    a.data.outgoingConnections.Add(new CityConnectionData { dest = b.coordinates, connectionBuildingId = CityBuildingId.DirtRoad });
                    b.data.incomingConnections.Add(new CityConnectionData { dest = a.coordinates, connectionBuildingId = CityBuildingId.DirtRoad });
                }
        foreach (var city in cities)
        {
            city.Init();
            // Queues that never run dry during the bench: costly rows.
            for (int i = 0; i < 5; i++) city.data.buildQueue.Add(new CityBuildingData { buildingId = CityBuildingId.MatterRecombiner, productionCost = 1_000_000_000 });
        }
        tech = new GameObject("Tech").AddComponent<TechManager>();
        Injected.Fill(tech, model, rules, new StageFiveDataModel { stageHighScore = 21 });
        tech.cityList.AddRange(cities);
        model.techQueue.Add(new TechBuildingData { techId = HexTechId.SpaceFlight });
        // Take(50) accepts a shorter list silently, so a map with too few sites is stopped here
        // rather than measured with less work.
        if (cities.Count < 50) throw new InvalidOperationException("only " + cities.Count + " cities fit");
        host.RunFrames(120);

        // The build list: a city in the middle with ten others in reach and every technology researched.
        allTechs = new StageSixDataModel();
        foreach (var id in HexTech.allTechs.Keys) allTechs.techs[id] = true;
        var rulesB = Injected.Fill(new StageRules(), new StageTransitionModel(), new MetaGameDataModel());
        var centre = sites.OrderBy(s => s.coordinates.DistanceTo(grid.GetCenterCell()!.coordinates)).First();
        var nearby = sites.Where(s => s != centre).OrderBy(s => s.coordinates.DistanceTo(centre.coordinates)).Take(10).ToList();
        var group = new List<HexCity>();
        // A site that already has a city keeps it, with its population; only empty sites get a new
        // one, registered in allTechs. The centre is prepended, so it becomes the hub.
        foreach (var s in nearby.Prepend(centre)) group.Add(s.city ?? Found(s, allTechs, rulesB, 300));
        hub = group[0];
        // A reused hub was filled with the first model, so it is given allTechs here; the loop
        // below adds the data of reused cities to that model without duplicates.
        Injected.Fill(hub, allTechs);
        hub.data.population = 300;
        foreach (var g in group) if (!allTechs.cities.Contains(g.data)) allTechs.cities.Add(g.data);
        if (hub.GetAvailableBuildings().Count == 0) throw new InvalidOperationException("nothing to build");
    }

    HexCity Found(HexCell site, StageSixDataModel m, StageRules rules, int population)
    {
        var city = new GameObject("City").AddComponent<HexCity>();
        Injected.Fill(city, m, rules);
        city.grid = grid;
        city.data = new HexCityData { coordinates = site.coordinates, population = population, areaOfInfluence = 3 };
        site.city = city;
        m.cities.Add(city.data);
        return city;
    }

    /// <summary>
    /// Links areas in both directions: each influenced cell records its city and each city lists
    /// its cells. The lists are replaced first because the second loop adds to them.
    /// </summary>
    void Areas(List<HexCity> all)
    {
        foreach (var city in all) city.influencedCells = new List<HexCell>();
        foreach (var (cell, city) in grid.FindCityInfluencedTiles(all))
        {
            cell.influincingCity = city;
            city.influencedCells!.Add(cell);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void FrameOfFiftyCities() => host.RunFrame();

    [Benchmark]
    public int AvailableBuildingsWarm() => hub.GetAvailableBuildings().Count;

    [Benchmark]
    public int AvailableBuildingsCold()
    {
        // Forces routes to be searched again; the warm variant skips this and can reuse what
        // earlier calls cached.
        grid.pathCache.Clear();
        return hub.GetAvailableBuildings().Count;
    }
}
