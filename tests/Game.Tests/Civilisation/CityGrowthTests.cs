/*
 * Checks the numbers behind a city's growth: food, borders, health, happiness, cell yields and
 * trade between cities. Most tests found a city on a grass map with a chosen population and then
 * call the calculation they need by hand. The order matters there: UpdateResourcesInCells
 * refreshes the cell totals and CalculateHealthiness the health level, and the food rate is read
 * after them. Other tests call host.RunFrame instead, to show that a normal frame does this work
 * by itself.
 */
using SevenAges.Game.Civilisation;

namespace SevenAges.Game.Tests.Civilisation;

public class CityGrowthTests : CivWorld
{
    static CivCities Grassland(int size = 20)
    {
        var grid = CivMaps.Flat(size, size);
        return new CivCities(grid);
    }

    [Fact]
    public void ACityOfOneWithTwelveFoodGainsSevenASecondAndNeedsTwentyTwo()
    {
        var c = Grassland();
        // A building bonus of 10 makes up for sanitation and medicine, so health is Neutral.
        var city = c.Found(10, 10, d => d.healthBonus = 10);
        city.UpdateResourcesInCells();
        // Six grass cells with 1 each and the city's own cell with 2: fresh water on four cells makes 12.
        foreach (var cell in city.influencedCells!.Where(x => x.city == null).Take(4)) cell.freshwater = true;
        // The totals are stored, not worked out on reading, so they are refreshed after the cells
        // change and before the health and food figures are read.
        city.UpdateResourcesInCells();
        city.CalculateHealthiness();
        Assert.Equal(12, city.FoodInCells);
        Assert.Equal("Neutral", city.healthThreshold.title);
        Assert.Equal(7f, city.BaseFoodPerSecond, 4);
        Assert.Equal(22, city.FoodNeededForGrowth);
    }

    /// <summary>
    /// From 10 to 100 citizens the need goes from 52 to 567, slightly more than tenfold, while the
    /// step from 1 to 2 adds just 2.
    /// </summary>
    [Theory]
    [InlineData(1, 22)]
    [InlineData(2, 24)]
    [InlineData(5, 34)]
    [InlineData(10, 52)]
    [InlineData(100, 567)]
    public void FoodToGrowRisesWithThePopulation(int population, int food)
    {
        var city = Grassland().Found(5, 5, d => d.population = population);
        Assert.Equal(food, city.FoodNeededForGrowth);
    }

    /// <summary>
    /// The cases sit in pairs on either side of each border size, 36, 72, 288 and 576, so a
    /// comparison that is off by one fails.
    /// </summary>
    [Theory]
    [InlineData(35, 1)]
    [InlineData(36, 2)]
    [InlineData(71, 2)]
    [InlineData(72, 3)]
    [InlineData(287, 3)]
    [InlineData(288, 4)]
    [InlineData(575, 4)]
    [InlineData(576, 5)]
    public void BordersWidenAtFixedSizes(int population, int area)
    {
        var city = Grassland().Found(5, 5, d => d.population = population);
        Assert.Equal(area, city.CalcAreaOfInfluence());
    }

    [Fact]
    public void GrowingPastABorderSizeWidensTheAreaExploresItAndShrinkingNeverNarrowsIt()
    {
        var c = Grassland(30);
        var city = c.Found(15, 15, d => d.population = 35);
        int seen = 0;
        // Counts border events; the expected 1 means that growing from 35 to 36 reports the change
        // once.
        c.borders.AddListener(x => seen++);
        city.Grow();
        Assert.Equal((36, 2, 1), (city.data.population, city.data.areaOfInfluence, seen));
        // Radius 2 covers 1 + 6 + 12 = 19 cells.
        Assert.Equal(19, city.influencedCells!.Count);
        city.Shrink();
        // The population drops back below 36 but the area stays at 2. Progress restarts at 0.999,
        // just short of full, so the lost citizen is nearly regrown.
        Assert.Equal((35, 2, 0.999f), (city.data.population, city.data.areaOfInfluence, city.data.popProgress));
        // A city of one cannot lose its last citizen: the population stays at 1 and progress is
        // set to 0.
        var lone = c.Found(3, 3);
        lone.Shrink();
        Assert.Equal((1, 0f), (lone.data.population, lone.data.popProgress));
    }

    /// <summary>
    /// A level begins at its own bound: 10 is already Healthy while 9 is still Neutral. Scores far
    /// out, such as -100 and 100, must still find a level.
    /// </summary>
    [Theory]
    [InlineData(-100, "Pestilence")]
    [InlineData(-35, "Pestilence")]
    [InlineData(-30, "Plague")]
    [InlineData(9, "Neutral")]
    [InlineData(10, "Healthy")]
    [InlineData(100, "Perfect")]
    public void AScoreFallsIntoItsLevel(int score, string title) =>
        Assert.Equal(title, HexCity.GetThreshold(HexCity.healthThresholds, score).title);

    /// <summary>
    /// Work of 0.75 costs 3 points in both health and happiness, while 0.7 costs nothing.
    /// Sanitation falls from -11 at 50 citizens to -16 at 100, where PublicBaths gives back 2 and
    /// SewerSystem 3.
    /// </summary>
    [Theory]
    [InlineData(0.75f, 50, null, -3, -11)]
    [InlineData(0.7f, 50, null, 0, -11)]
    [InlineData(0.2f, 100, null, 0, -16)]
    [InlineData(0.2f, 100, CityBuildingId.PublicBaths, 0, -14)]
    [InlineData(0.2f, 100, CityBuildingId.SewerSystem, 0, -13)]
    public void OverworkAndSanitationRows(float work, int population, CityBuildingId? building, int overworked, int sanitation)
    {
        var city = Grassland().Found(5, 5, d =>
        {
            d.work = work;
            d.population = population;
            // A null case adds no record, so those rows show the city without any sanitation
            // building.
            if (building is { } b) d.buildings.Add(new FinishedCityBuildingData { buildingId = b });
        });
        city.CalculateHealthiness();
        city.CalculateHappiness();
        Assert.Equal(overworked, city.healthFactors[HexCity.HealthFactor.Overworked].change);
        Assert.Equal(overworked, city.happinessFactors[HexCity.HappinessFactor.Overworked].change);
        Assert.Equal(sanitation, city.healthFactors[HexCity.HealthFactor.Sanitation].change);
    }

    [Fact]
    public void MedicineRisesWithTheThreeMedicalTechnologies()
    {
        var c = Grassland();
        var city = c.Found(5, 5);
        city.CalculateHealthiness();
        Assert.Equal(-9, city.healthFactors[HexCity.HealthFactor.Medicine].change);
        c.Research(HexTechId.Microbiology, HexTechId.Antibiotics, HexTechId.SpecializedMedicine);
        // The factor keeps its old value until it is calculated again. The three technologies
        // together are worth 17 points, from -9 to 8.
        city.CalculateHealthiness();
        Assert.Equal(8, city.healthFactors[HexCity.HealthFactor.Medicine].change);
    }

    [Fact]
    public void CellYieldsFromHousingFarmsAndMines()
    {
        var c = Grassland();
        var city = c.Found(5, 5, d =>
        {
            foreach (var b in new[] { CityBuildingId.AdvancedHousing, CityBuildingId.CombineHarvesters })
                d.buildings.Add(new FinishedCityBuildingData { buildingId = b });
        });
        // A plain city cell gives 2 food, so these two buildings account for the other 10.
        Assert.Equal(12, city.Cell!.Food(c.model));

        var farm = city.influencedCells!.First(x => x.city == null);
        farm.building = CityBuildingId.Farm;
        farm.hexBonusResource = HexBonusResource.Grains;
        // The flag is set directly because a bonus resource must be revealed before its yield
        // counts.
        c.model.bonusResourceRevealed[HexBonusResource.Grains] = true;
        c.Research(HexTechId.Irrigation, HexTechId.MechanicalThresher);
        Assert.Equal(7, farm.Food(c.model));

        // Last is used where the farm took First, so the two buildings stand on different cells of
        // the ring.
        var hill = city.influencedCells!.Last(x => x.city == null);
        hill.hexFeature = HexFeature.Hills;
        hill.building = CityBuildingId.Mine;
        hill.hexBonusResource = HexBonusResource.Gold;
        // The gold is present but not revealed, so it adds nothing yet. Once revealed it brings 2,
        // and aluminum in its place brings 4.
        Assert.Equal(1 + 1, hill.Production(c.model));
        c.model.bonusResourceRevealed[HexBonusResource.Gold] = true;
        Assert.Equal(1 + 1 + 2, hill.Production(c.model));
        hill.hexBonusResource = HexBonusResource.Aluminum;
        c.model.bonusResourceRevealed[HexBonusResource.Aluminum] = true;
        Assert.Equal(1 + 1 + 4, hill.Production(c.model));
    }

    /// <summary>
    /// At 3 citizens the city starves and at 2 it has food to spare, so plain rules would make it
    /// shrink and regrow without end. The expected result is a food rate held at 0 and an unchanged
    /// population.
    /// </summary>
    [Fact]
    public void ACityThatWouldRegrowAtOnceHoldsItsSize()
    {
        var c = Grassland();
        // Population 3 eats 3 a second; its cells feed less, but at population 2 it would feed itself again.
        var city = c.Found(5, 5, d => { d.population = 3; d.popProgress = 0f; });
        city.UpdateResourcesInCells();
        city.CalculateHealthiness();
        float base3 = city.BaseFoodPerSecond;
        Assert.True(base3 < 0f, $"base food {base3}");
        // Tries the smaller size by hand to prove the premise, then puts 3 back before the frame
        // runs.
        city.data.population = 2;
        city.CalculateHealthiness();
        Assert.True(city.BaseFoodPerSecond > 0f);
        city.data.population = 3;

        host.RunFrame();
        Assert.Equal(0f, city.FoodPerSecond);
        Assert.Equal(3, city.data.population);
    }

    [Fact]
    public void TradeSharesAPartOfThePartnersBaseFood()
    {
        var c = Grassland(30);
        var a = c.Found(5, 5);
        var b = c.Found(15, 5);
        a.UpdateResourcesInCells();
        b.UpdateResourcesInCells();
        a.CalculateHealthiness();
        b.CalculateHealthiness();
        // The link is written at both ends, outgoing on one city and incoming on the other,
        // because each city sums its trade from its own lists.
        a.data.outgoingConnections.Add(new CityConnectionData { dest = b.coordinates, connectionBuildingId = CityBuildingId.DirtRoad });
        b.data.incomingConnections.Add(new CityConnectionData { dest = a.coordinates, connectionBuildingId = CityBuildingId.DirtRoad });
        // A dirt road carries 5% of the partner's base rate, and each side gains from the other's
        // figure, not its own. Gold is not shared over it.
        Assert.Equal(b.BaseFoodPerSecond * 0.05f, a.SumTradeBonus(GameResourceType.Food), 4);
        Assert.Equal(a.BaseFoodPerSecond * 0.05f, b.SumTradeBonus(GameResourceType.Food), 4);
        Assert.Equal(0f, a.SumTradeBonus(GameResourceType.Gold));
    }

    /// <summary>
    /// In the same row two columns apart, the two rings have one cell in common, (9, 8). The first
    /// city keeps it, so the counts are 7 and 6 instead of 7 each.
    /// </summary>
    [Fact]
    public void TwoCitiesTwoCellsApartShareTheirRingsWithTheFirstListed()
    {
        var c = Grassland();
        var first = c.Found(8, 8);
        var second = c.Found(10, 8);
        Assert.Equal(7, first.influencedCells!.Count);
        Assert.Equal(6, second.influencedCells!.Count);
        var between = c.grid.GetCell(9, 8);
        Assert.Same(first, between.influincingCity);
    }

    /// <summary>
    /// Access to nature works out as 12 x 7 / 10 = 8.4, so 8; a mill or winery leaves 6 free cells,
    /// 7.2, so 7; wider borders give 19 cells, 22.8, capped at 12. Each label must match a case in
    /// the test's switch exactly, or nothing would change.
    /// </summary>
    public static IEnumerable<object[]> AreaChanges() =>
    [
        // what changes on a cell of the area (or the area itself), then the rows: tile health, fresh water, tile
        // happiness, access to nature (a city of 10 on 7 grass cells: round(12 x free cells / 10), at most 12)
        ["fresh water", 0, 5, 0, 8],
        ["cotton, not revealed", 0, -5, 0, 8],
        ["cotton, revealed", 2, -5, 0, 8],
        ["sugar, revealed", -1, -5, 3, 8],
        ["a textile mill", 3, -5, 0, 7],
        ["a winery", 0, -5, 3, 7],
        ["wider borders", 0, -5, 0, 12],
    ];

    [Theory]
    [MemberData(nameof(AreaChanges))]
    public void WhatTheAreaHoldsShowsInTheHealthAndHappinessRowsTheNextFrame(string change, int tileHealth, int freshWater,
        int tileHappiness, int nature)
    {
        var c = Grassland();
        // Half way to the next citizen, so the frames neither grow nor shrink it.
        var city = c.Found(10, 10, d => { d.population = 10; d.popProgress = 0.5f; });
        var cell = city.influencedCells!.First(x => x.city == null);
        // A local function, so each call reads the factors anew and in the same order as the
        // expected rows.
        int[] Rows() =>
        [
            city.healthFactors[HexCity.HealthFactor.TileBonuses].change, city.healthFactors[HexCity.HealthFactor.FreshWater].change,
            city.happinessFactors[HexCity.HappinessFactor.TileBonuses].change, city.happinessFactors[HexCity.HappinessFactor.AccessToNature].change,
        ];
        // Fixes the starting rows, so any difference after the second frame comes from the one
        // change made in between.
        host.RunFrame();
        Assert.Equal([0, -5, 0, 8], Rows());

        switch (change)
        {
            case "fresh water": cell.freshwater = true; break;
            case "cotton, not revealed": cell.hexBonusResource = HexBonusResource.Cotton; break;
            case "cotton, revealed":
                cell.hexBonusResource = HexBonusResource.Cotton;
                c.model.bonusResourceRevealed[HexBonusResource.Cotton] = true;
                break;
            case "sugar, revealed":
                cell.hexBonusResource = HexBonusResource.Sugar;
                c.model.bonusResourceRevealed[HexBonusResource.Sugar] = true;
                break;
            case "a textile mill": cell.building = CityBuildingId.TextileMill; break;
            case "a winery": cell.building = CityBuildingId.Winery; break;
            case "wider borders":
                // Setting the radius alone does not hand over the new cells; UpdateAreas has to
                // run before the frame counts them.
                city.data.areaOfInfluence = 2;
                c.UpdateAreas();
                break;
        }
        host.RunFrame();
        Assert.Equal([tileHealth, freshWater, tileHappiness, nature], Rows());
    }
}
