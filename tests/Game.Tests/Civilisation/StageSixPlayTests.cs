/*
 * Plays one city and its research for twenty minutes of game time and checks the exact outcome,
 * then checks that a paused game changes nothing. The city and the TechManager share one model and
 * one techFinished event, so finishing Pottery can queue the Granary during the run. The map comes
 * from a set seed, which is what allows exact results to be expected.
 */
using SevenAges.Engine;
using SevenAges.Game.Civilisation;
using SevenAges.Game.Tests.Shell;

namespace SevenAges.Game.Tests.Civilisation;

public class StageSixPlayTests : CivWorld
{
    [Fact]
    public void TwentyMinutesOfACityOnTheBestCellThenTenSecondsPaused()
    {
        var grid = CivMaps.Generated(1621382297);
        var c = new CivCities(grid);
        // The best cell: the most food around a settleable cell.
        var best = grid.GetCells().Where(x => x.IsSettleable)
            .MaxBy(x => grid.GetNeighborsInRange(x, 1, true).Sum(n => n.Food(c.model)))!;
        // Turns hex coordinates into a column and a row: each second row shifts the column by one,
        // so X 3 in row 5 is column 3 + 5 / 2 = 5.
        var city = c.Found(best.coordinates.X + best.coordinates.Z / 2, best.coordinates.Z);
        foreach (var cell in grid.GetNeighborsInRange(best, 2, true)) cell.Explore(HexExploreStatus.Explored);
        var tech = new GameObject("Tech").AddComponent<TechManager>();
        Injected.Fill(tech, c.model, c.rules, new StageFiveDataModel { stageHighScore = 5 }, c.techFinished);
        tech.cityList.Add(city);
        // Queued in an order where prerequisites come first, so the finishing order checked below
        // is the same.
        foreach (var id in new[] { HexTechId.Pottery, HexTechId.Agriculture, HexTechId.AnimalDomestication, HexTechId.FishingBoats }) tech.ResearchTech(id);
        city.AddBuildingToQueue(CityBuildingId.PrimativeHousing, 20, null);
        // Granary waits for Pottery: queued once it is researched.
        c.techFinished.AddListener(id =>
        {
            if (id == HexTechId.Pottery) city.AddBuildingToQueue(CityBuildingId.Granary, CityBuilding.allBuildings[CityBuildingId.Granary].ProductionCost(0, c.model), null);
        });
        // Starts after the set-up, so only messages from the run itself are captured.
        using var log = new LogCapture();

        // 72,000 frames, twenty minutes at 60 a second.
        host.RunFrames(20 * 60 * 60);

        // Passed as the failure message, since a bare true-or-false check would not show how far
        // the city got.
        string summary = $"population {city.data.population}, area {city.data.areaOfInfluence}, buildings {string.Join(" ", city.data.buildings.Select(b => b.buildingId))}, "
            + $"techs {string.Join(" ", c.model.techs.Keys)}, queue {string.Join(" ", c.model.techQueue.Select(t => t.techId + ":" + t.progress))}";
        Assert.True(city.data.population == 6, summary);
        Assert.Equal(new[] { CityBuildingId.PrimativeHousing, CityBuildingId.Granary }, city.data.buildings.Select(b => b.buildingId));
        Assert.Empty(city.data.buildQueue);
        Assert.Equal(new[] { HexTechId.Pottery, HexTechId.Agriculture, HexTechId.AnimalDomestication, HexTechId.FishingBoats }, c.model.techs.Keys);
        // The last one finished stays at the head.
        Assert.True(c.model.techQueue.Single().finished, summary);
        Assert.True(c.model.RevealedResource(HexBonusResource.Grains), summary);
        Assert.Equal(0.15f, city.data.foodRateBonus);
        Assert.Empty(log.Of(LogLevel.Error));

        var before = SaveFormat.ToBytes(c.model);
        Time.timeScale = 0f;
        // The time scale is static and outlives this test, so it is put back even if a frame
        // throws.
        try
        {
            host.RunFrames(10 * 60);
        }
        finally
        {
            Time.timeScale = 1f;
        }
        // Comparing the saved bytes covers population, progress and queues together, so any drift
        // while paused shows.
        Assert.Equal(before, SaveFormat.ToBytes(c.model));
    }
}
