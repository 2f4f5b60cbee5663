using SevenAges.Engine;
using SevenAges.Game;
using SevenAges.Game.Civilisation;

namespace SevenAges.Bench;

/// <summary>
/// A stage 6 well into play, as its saved model: the starting seed's whole map explored, 50 cities of
/// population 40 spread at least five cells apart, each with five queued buildings, a granary and Dirt Roads
/// to up to three neighbours, and research under way.
/// </summary>
static class StageSixBenchModel
{
    public const int Cities = 50;

    /// <summary>Made in a world of its own and copied through the save, so no live grid or city holds its cells.</summary>
    public static StageSixDataModel Build()
    {
        var previous = World.Current;
        var m = new StageSixDataModel { mapSeed = 1621382297 };
        using (var world = new World())
        {
            var grid = new GameObject("Grid").AddComponent<HexGrid>();
            var generator = new HexMapGenerator();
            generator.grid = grid;
            generator.useFixedSeed = true;
            generator.seed = m.mapSeed;
            grid.CreateGrid();
            generator.GenerateMap();
            foreach (var c in grid.GetCells()) c.Explore(HexExploreStatus.Explored);

            var sites = new List<HexCell>();
            foreach (var c in grid.GetCells())
                if (c.IsSettleable && sites.TrueForAll(s => s.coordinates.DistanceTo(c.coordinates) >= 5)) sites.Add(c);
            if (sites.Count < Cities) throw new InvalidOperationException("only " + sites.Count + " cities fit");
            foreach (var site in sites.Take(Cities))
            {
                var city = new HexCityData { coordinates = site.coordinates, population = 40, areaOfInfluence = 3 };
                // Costly rows, so no queue runs dry while a bench runs.
                for (int i = 0; i < 5; i++) city.buildQueue.Add(new CityBuildingData { buildingId = CityBuildingId.MatterRecombiner, productionCost = 1_000_000_000 });
                city.buildings.Add(new FinishedCityBuildingData { buildingId = CityBuildingId.Granary });
                m.cities.Add(city);
            }
            foreach (var a in m.cities)
                foreach (var b in m.cities)
                    if (a != b && a.coordinates.DistanceTo(b.coordinates) <= 6 && a.outgoingConnections.Count < 3
                        && !b.outgoingConnections.Exists(c => c.dest == a.coordinates))
                    {
                        a.outgoingConnections.Add(new CityConnectionData { dest = b.coordinates, connectionBuildingId = CityBuildingId.DirtRoad });
                        b.incomingConnections.Add(new CityConnectionData { dest = a.coordinates, connectionBuildingId = CityBuildingId.DirtRoad });
                    }
            m.gridCells = grid.cells;
            m.cellData = null;
            foreach (var id in new[] { HexTechId.Pottery, HexTechId.Agriculture, HexTechId.Masonry }) m.techs[id] = true;
            m.techQueue.Add(new TechBuildingData { techId = HexTechId.SpaceFlight });
        }
        previous?.MakeCurrent();
        return SaveFormat.Read<StageSixDataModel>(new MemoryStream(SaveFormat.ToBytes(m)));
    }
}
