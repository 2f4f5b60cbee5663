/*
 * Checks what a city offers to build, how its queue advances, and what finishing or replacing a
 * building does to the city, the map and the shared model. Tests found cities through CivCities,
 * set technologies, cells or building records, and then read GetAvailableBuildings through Offer
 * or drive the queue by hand. Done supplies a finished record to put straight into a city's data,
 * while CivCities.Finish is used where the effects of completion matter, such as road links and
 * pollution. An offer reflects the state at the time of the call, so it must be asked for again
 * after a change.
 */
using SevenAges.Engine;
using SevenAges.Game.Civilisation;
using SevenAges.Game.Tests.Shell;

namespace SevenAges.Game.Tests.Civilisation;

/// <summary>
/// xUnit creates a new instance for each test case, so what one test sets on inherited instance
/// members does not reach the next.
/// </summary>
public class CityConstructionTests : CivWorld
{
    /// <summary>
    /// CityBuildingInfo is a value type, so FirstOrDefault on the plain sequence would return a
    /// zeroed struct for a missing building. Casting to the nullable form first makes "not offered"
    /// come back as null.
    /// </summary>
    static HexCity.CityBuildingInfo? Offer(HexCity city, CityBuildingId id) =>
        city.GetAvailableBuildings().Where(i => i.building.id == id).Cast<HexCity.CityBuildingInfo?>().FirstOrDefault();

    /// <summary>
    /// Makes a bare record without running any effect of completion; the location stays null for
    /// buildings that need no cell.
    /// </summary>
    static FinishedCityBuildingData Done(CityBuildingId id, HexCoordinates? at = null) => new() { buildingId = id, location = at };

    [Fact]
    public void AFactoryInTheQueueHidesTheWorkshopItWillReplace()
    {
        var c = new CivCities(CivMaps.Flat());
        c.Research(HexTechId.Woodworking, HexTechId.SteamPower);
        var city = c.Found(5, 5);
        Assert.NotNull(Offer(city, CityBuildingId.Workshop));
        city.data.buildings.Add(Done(CityBuildingId.Workshop));
        Assert.Null(Offer(city, CityBuildingId.Workshop));
        // The coal mine is recorded at (0, 0), outside the first ring around (5, 5), and the
        // factory is still offered, so the record alone is enough.
        city.data.buildings.Add(Done(CityBuildingId.CoalMine, new HexCoordinates(0, 0)));
        var factory = Offer(city, CityBuildingId.SteamPoweredFactory)!.Value;
        Assert.Equal(new[] { CityBuildingId.Workshop }, factory.replacingBuildings);

        // A built Workshop hides the offer by itself, as checked above. Removing it leaves the
        // queued factory as the cause of the final null.
        city.data.buildings.RemoveAll(b => b.buildingId == CityBuildingId.Workshop);
        city.AddBuildingToQueue(CityBuildingId.SteamPoweredFactory, 100, null);
        Assert.Null(Offer(city, CityBuildingId.Workshop));
    }

    [Fact]
    public void MinesGiveWayToBetterMinesOnTheirCell()
    {
        var c = new CivCities(CivMaps.Flat(feature: HexFeature.Hills));
        c.Research(HexTechId.Mining);
        var city = c.Found(5, 5);
        // influencedCells includes the cell the city stands on; testing for city == null picks one
        // of the six around it.
        var iron = city.influencedCells!.First(x => x.city == null);
        iron.hexBonusResource = HexBonusResource.Iron;
        var mine = Offer(city, CityBuildingId.Mine)!.Value;
        // The area is seven cells and the city's own takes no mine, which leaves 6. The iron cell
        // still counts for the plain Mine.
        Assert.Equal(6, mine.quantity);
        Assert.Null(Offer(city, CityBuildingId.IronMine));

        city.AddBuildingToCell(iron, CityBuilding.allBuildings[CityBuildingId.Mine]);
        c.Research(HexTechId.IronSmelting);
        var ironMine = Offer(city, CityBuildingId.IronMine)!.Value;
        Assert.Equal(iron.coordinates, ironMine.destCoord);
        Assert.Equal(new[] { CityBuildingId.Mine }, ironMine.replacingBuildings);

        city.AddBuildingToCell(iron, CityBuilding.allBuildings[CityBuildingId.IronMine]);
        // An upgraded cell must not become a candidate for the lesser mine again, or the city
        // could be offered a step backwards.
        Assert.DoesNotContain(iron, city.GetCellsForBuilding(city.influencedCells!, CityBuilding.allBuildings[CityBuildingId.Mine]));
    }

    [Fact]
    public void FarmsGoOnOpenDryGrassOtherThanTheCityAndAQueuedFarmsCellIsSkipped()
    {
        var c = new CivCities(CivMaps.Flat());
        c.Research(HexTechId.Agriculture);
        var city = c.Found(5, 5);
        var ring = city.influencedCells!.Where(x => x.city == null).ToList();
        // Three of the six ring cells are ruled out, each for a different reason: trees, a river
        // and an existing farm. Cells 3, 4 and 5 remain, and the offer names the first of them in
        // influencedCells order.
        ring[0].hexFeature = HexFeature.TreesSparse;
        ring[1].hasIncomingRiver = true;
        ring[2].building = CityBuildingId.Farm;
        var farm = Offer(city, CityBuildingId.Farm)!.Value;
        Assert.Equal(3, farm.quantity);
        Assert.Equal(ring[3].coordinates, farm.destCoord);

        // Nothing is built yet, but the queued cell already leaves the count, 3 - 1 = 2, and the
        // offer moves on to ring[4]. Otherwise two farms could be queued for one cell.
        city.AddBuildingToQueue(CityBuildingId.Farm, 100, ring[3].coordinates);
        farm = Offer(city, CityBuildingId.Farm)!.Value;
        Assert.Equal((2, ring[4].coordinates), (farm.quantity, farm.destCoord!.Value));
    }

    [Fact]
    public void AStoneRoadUpgradesTheNearestDirtRoadAndFinishingItSwapsTheRecords()
    {
        var c = new CivCities(CivMaps.Flat(30, 20));
        c.Research(HexTechId.DirtRoads);
        var home = c.Found(10, 10);
        var partners = new[] { c.Found(14, 10), c.Found(10, 14), c.Found(6, 6) };
        // A finished road takes its partner out of the choice, so the destination has to be read
        // from a new offer on each pass.
        for (int i = 0; i < 3; i++)
        {
            var road = Offer(home, CityBuildingId.DirtRoad)!.Value;
            Assert.Equal(100 * road.productionMultiplier, road.building.ProductionCost(road.productionMultiplier ?? 0, c.model));
            c.Finish(home, CityBuildingId.DirtRoad, road.destCoord);
        }
        Assert.Equal(3, home.data.outgoingConnections.Count);
        // Both limits are reached by now: all three partners are linked, and the catalogue allows
        // three of these roads.
        Assert.Null(Offer(home, CityBuildingId.DirtRoad));

        c.Research(HexTechId.StoneRoads);
        var stone = Offer(home, CityBuildingId.StoneRoad)!.Value;
        Assert.Equal(3, stone.quantity);
        // OrderBy is stable, so if two partners are equally near, the one listed first is the
        // expected target.
        var nearest = partners.OrderBy(p => home.coordinates.DistanceTo(p.coordinates)).First();
        Assert.Equal(nearest.coordinates, stone.destCoord);

        c.Finish(home, CityBuildingId.StoneRoad, stone.destCoord);
        // The upgrade must reach both ends and the building list: home loses one dirt link of
        // three, the partner holds a single incoming link of the new kind, and two dirt road
        // records remain.
        Assert.Equal(2, home.data.outgoingConnections.Count(x => x.connectionBuildingId == CityBuildingId.DirtRoad));
        Assert.Single(home.data.outgoingConnections, x => x.connectionBuildingId == CityBuildingId.StoneRoad && x.dest == nearest.coordinates);
        Assert.Equal(new[] { CityBuildingId.StoneRoad }, nearest.data.incomingConnections.Select(x => x.connectionBuildingId));
        Assert.Equal(2, home.data.buildings.Count(b => b.buildingId == CityBuildingId.DirtRoad));
    }

    [Fact]
    public void AWaterTradeRouteNeedsAPortOceanAndASeaPath()
    {
        var grid = CivMaps.Flat(30, 12);
        // A strait of open sea between two shores, touching the map's edge so it is salt.
        for (int row = 0; row < 12; row++)
            for (int col = 12; col < 17; col++) grid.GetCell(col, row).elevation = -1;
        var c = new CivCities(grid);
        var home = c.Found(11, 6);
        var far = c.Found(17, 6);
        Assert.Null(Offer(home, CityBuildingId.WaterTradeRoute));
        // Sea and partner are already in place when the route is refused above, so the Port is the
        // one condition added here.
        home.data.buildings.Add(Done(CityBuildingId.Port));
        var route = Offer(home, CityBuildingId.WaterTradeRoute)!.Value;
        // Columns 12 to 16 are water: from column 11 that is five steps over sea and one onto the
        // far shore at column 17, so 6.
        Assert.Equal(6, route.productionMultiplier);
        Assert.Equal(far.coordinates, route.destCoord);
    }

    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    public void TheSettlerIsOfferedFromTenCitizensAndTakesSixtySeconds(int population, bool offered)
    {
        var c = new CivCities(CivMaps.Flat());
        c.Research(HexTechId.Agriculture);
        var city = c.Found(5, 5, d => d.population = population);
        var settler = Offer(city, CityBuildingId.Settler);
        Assert.Equal(offered, settler != null);
        if (!offered) return;
        Assert.Equal(1, settler!.Value.quantity);
        city.AddBuildingToQueue(CityBuildingId.Settler, 60, null);
        // A queued Settler does not hide the next one, unlike the cell of a queued farm. While it
        // waits it also eats: half of what 10 citizens eat is the 5 checked below.
        Assert.NotNull(Offer(city, CityBuildingId.Settler));
        Assert.Equal(5, city.ExtraFoodConsumed);
        // 3599 steps of 1/60 come to just under 60 seconds, so the entry must still be queued. Two
        // more steps follow, so a float sum that falls slightly short of 60 at step 3600 still
        // passes.
        for (int i = 0; i < 3599; i++) city.UpdateBuildingProgress(0f, 1f / 60f);
        Assert.Single(city.data.buildQueue);
        city.UpdateBuildingProgress(0f, 1f / 60f);
        city.UpdateBuildingProgress(0f, 1f / 60f);
        Assert.Empty(city.data.buildQueue);
        Assert.True(city.data.HasBuilding(CityBuildingId.Settler));
    }

    [Fact]
    public void ARemovedHeadLosesItsProgressAndAPausedFrameMovesNothing()
    {
        var c = new CivCities(CivMaps.Flat());
        var city = c.Found(5, 5);
        city.AddBuildingToQueue(CityBuildingId.PrimativeHousing, 20, null);
        city.AddBuildingToQueue(CityBuildingId.PrimativeHousing, 20, null);
        city.UpdateBuildingProgress(0f, 1f);
        Assert.True(city.data.buildQueue[0].progress > 0f);
        // The second entry moves to the head and must start from 0, without inheriting what the
        // first had gathered.
        city.RemoveBuildingFromQueue(0, false);
        Assert.Equal(0f, city.data.buildQueue[0].progress);
        // Zero elapsed time must add nothing however often it is applied; 600 calls would expose
        // even a small fixed gain per call.
        for (int i = 0; i < 600; i++) city.UpdateBuildingProgress(0f, 0f);
        Assert.Equal(0f, city.data.buildQueue[0].progress);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(10, 330)]
    public void ExploringAroundReachesTheRadius(int radius, int explored)
    {
        var grid = CivMaps.NewGrid();
        var c = new CivCities(grid);
        var city = c.Found(30, 30);
        // Resetting the whole map after the city is founded leaves only the work of ExploreAround
        // in the count.
        foreach (var cell in grid.GetCells()) cell.data.exploreStatus = HexExploreStatus.Unexplored;
        city.ExploreAround(radius);
        Assert.Equal(explored, grid.GetCells().Count(x => x.ExploreStatus == HexExploreStatus.Explored));
    }

    [Fact]
    public void PowerPlantsTradeTheirPollutionAndRatesWhenReplaced()
    {
        var c = new CivCities(CivMaps.Flat());
        var city = c.Found(5, 5);
        c.Finish(city, CityBuildingId.SteamPoweredFactory);
        Assert.Equal(1, c.model.pollutionLevel);
        c.Finish(city, CityBuildingId.PowerPlant);
        Assert.Equal(2, c.model.pollutionLevel);
        // The level stays at 2 because what the new plant adds and what the replaced one gives
        // back cancel out.
        c.Finish(city, CityBuildingId.NuclearPowerPlant);
        Assert.Equal(2, c.model.pollutionLevel);
        Assert.Equal(0.2f, city.data.foodRateBonus, 5);

        var other = c.Found(12, 12);
        c.Finish(other, CityBuildingId.PowerPlant);
        // Read with the PowerPlant already standing, so the 0.2 below is the net change of the
        // swap.
        float before = other.data.scienceRateBonus;
        c.Finish(other, CityBuildingId.FusionPowerPlant);
        Assert.Equal(before + 0.2f, other.data.scienceRateBonus, 5);
        // Both cities share one pollution level through the model. The second city's swap must
        // leave it at the 2 reached by the first.
        Assert.Equal(2, c.model.pollutionLevel);
        Assert.DoesNotContain(other.data.buildings, b => b.buildingId == CityBuildingId.PowerPlant);
    }

    [Fact]
    public void MapBuildingsAndRoadsWithoutTheirPlaceWarnAndChangeNothing()
    {
        var c = new CivCities(CivMaps.Flat());
        var city = c.Found(5, 5);
        // Opened before the calls so that it catches their warnings, and disposed when the test
        // ends.
        using var log = new LogCapture();
        city.AddBuildingToCell(null, CityBuilding.allBuildings[CityBuildingId.Farm]);
        city.RemoveBuildingFromCell(null);
        city.RemoveBuildingFromCell(c.grid.GetCell(1, 1));
        city.BuildRoad(new CityBuildingData { buildingId = CityBuildingId.DirtRoad, location = new HexCoordinates(40, 40) }, CityBuildingId.DirtRoad);
        // One removal looks for both ends of the link, so it is expected to give two separate
        // warnings.
        city.RemoveRoad(Done(CityBuildingId.DirtRoad, new HexCoordinates(40, 40)), CityBuildingId.DirtRoad);
        var warnings = log.Of(LogLevel.Warning).ToList();
        Assert.Contains("Trying to add building to null cell which shouldn't happen", warnings);
        Assert.Contains("Trying to remove building from null cell which shouldn't happen", warnings);
        Assert.Contains("Trying to remove building from cell with no buildings which shouldn't happen", warnings);
        // Just the start is compared, which leaves the rest of the message free to vary.
        Assert.Contains(warnings, w => w.StartsWith(HexCity.missingPartnerWarning, StringComparison.Ordinal));
        Assert.Contains("Unable to find outgoing connection to remove", warnings);
        Assert.Contains("Unable to find incoming connection to remove", warnings);
        Assert.Empty(city.data.outgoingConnections);
    }
}
