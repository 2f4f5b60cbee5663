/*
 * Checks that cities and research survive saving and loading, and that odd records or numbers do
 * not spoil a game. The first test builds a world with CivCities, writes it to bytes, restores it
 * into a fresh model and writes that again to compare. The second runs the load check on hand-made
 * records, and the third runs frames with costs and a population that would invite a division by
 * zero.
 */
using SevenAges.Engine;
using SevenAges.Game.Civilisation;
using SevenAges.Game.Tests.Shell;

namespace SevenAges.Game.Tests.Civilisation;

public class CitySaveTests : CivWorld
{
    [Fact]
    public void CitiesAndResearchComeBackEqualAndNoEffectRunsAgain()
    {
        var c = new CivCities(CivMaps.Flat(30, 20));
        c.Research(HexTechId.DirtRoads, HexTechId.Agriculture);
        var home = c.Found(10, 10);
        var other = c.Found(15, 10);
        c.Finish(home, CityBuildingId.DirtRoad, other.coordinates);
        c.Finish(home, CityBuildingId.Granary);
        // The city's own cell is passed over, so the farm stands on a free cell inside the
        // borders.
        var farmCell = home.influencedCells!.First(x => x.city == null);
        c.Finish(home, CityBuildingId.Farm, farmCell.coordinates);
        home.AddBuildingToQueue(CityBuildingId.PrimativeHousing, 20, null);
        // Unfinished progress, here and in the tech queue below, shows that fractions survive the
        // save as well as finished work.
        home.data.buildQueue[0].progress = 0.4f;
        c.model.techQueue.Add(new TechBuildingData { techId = HexTechId.Pottery, progress = 0.5f });
        var game = SaveFixtures.FreshModel();
        Injected.Fill(game, c.model);
        c.model.gridCells = c.grid.GetCells();
        // Cleared here and again on the restored model, so the byte comparison does not depend on
        // this field.
        c.model.cellData = null;
        var bytes = SaveFormat.ToBytes(game);

        var live = SaveFixtures.FreshModel();
        GameSaverService.RestoreProperties(SaveFormat.Read<GameDataModel>(bytes), live, false);
        new CivilisationStage().AfterLoad(live);
        live.stage6Data.cellData = null;
        // Compares the whole save, so a finished building whose effect ran again on load and
        // changed saved data would show up as a difference.
        Assert.Equal(bytes, SaveFormat.ToBytes(live));
        var back = live.stage6Data.cities[0];
        Assert.Equal(0.2f, back.foodRateBonus, 5);
        Assert.Equal(CityBuildingId.DirtRoad, back.outgoingConnections.Single().connectionBuildingId);
        Assert.Equal(farmCell.coordinates, back.buildings.Single(b => b.buildingId == CityBuildingId.Farm).location);
    }

    [Fact]
    public void RecordsNamingNoCatalogueRowAreDroppedWithAWarning()
    {
        var model = new StageSixDataModel();
        var city = new HexCityData();
        city.buildings.Add(new FinishedCityBuildingData { buildingId = (CityBuildingId)999 });
        city.buildings.Add(new FinishedCityBuildingData { buildingId = CityBuildingId.Granary });
        city.buildQueue.Add(new CityBuildingData { buildingId = CityBuildingId.River });
        city.outgoingConnections.Add(new CityConnectionData { connectionBuildingId = CityBuildingId.None });
        city.incomingConnections.Add(new CityConnectionData { connectionBuildingId = CityBuildingId.DirtRoad });
        city.incomingConnections.Add(null!);
        model.cities.Add(city);
        model.techQueue.Add(new TechBuildingData { techId = HexTechId.Coffee });
        model.techQueue.Add(new TechBuildingData { techId = HexTechId.Pottery });
        using var log = new LogCapture();

        StageSixLoadCheck.Apply(model);

        // Bad records sit beside good ones in the buildings, the incoming connections and the tech
        // queue, so the check must drop single records and not whole lists.
        Assert.Equal(new[] { CityBuildingId.Granary }, city.buildings.Select(b => b.buildingId));
        Assert.Empty(city.buildQueue);
        Assert.Empty(city.outgoingConnections);
        Assert.Single(city.incomingConnections);
        Assert.Equal(HexTechId.Pottery, model.techQueue.Single().techId);
        // One warning for each dropped record: building 999, the queued River, the None
        // connection, the null connection and Coffee.
        Assert.Equal(5, log.Of(LogLevel.Warning).Count());
    }

    [Fact]
    public void AnEntryThatCostsNothingOrACityWithoutCitizensNeverTurnsARateOrProgressInfinite()
    {
        var c = new CivCities(CivMaps.Flat());
        var city = c.Found(5, 5, d => d.population = 0);
        // Costs of zero and below zero: progress measured as work divided by cost would become
        // infinite, not a number or negative.
        city.AddBuildingToQueue(CityBuildingId.PrimativeHousing, 0, null);
        city.AddBuildingToQueue(CityBuildingId.Granary, -5, null);
        host.RunFrame();
        // IsFinite is false for both infinities and for NaN, so one check covers each way the
        // division can go wrong.
        Assert.True(float.IsFinite(city.data.popProgress));
        Assert.True(float.IsFinite(city.FoodPerSecond) && float.IsFinite(city.ProductionPerSecond) && float.IsFinite(city.SciencePerSecond));
        // The city started with no citizens and has one after a single frame.
        Assert.Equal(1, city.data.population);
        Assert.True(city.data.HasBuilding(CityBuildingId.PrimativeHousing));
        // The second entry gets a frame of its own, after the first has left the head of the
        // queue.
        host.RunFrame();
        Assert.True(city.data.HasBuilding(CityBuildingId.Granary));
    }
}
