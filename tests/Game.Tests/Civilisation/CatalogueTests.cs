/*
 * Pins the contents of two static catalogues, CityBuilding.allBuildings and HexTech.allTechs,
 * against numbers, counts, orders and texts written out by hand. The cost tests fetch a row by its
 * id and pass it a fresh model or rules object, so they need no map or city. The other tests walk
 * whole catalogues and check rules between rows, such as prerequisites sitting on lower levels. A
 * deliberate change to a row, its place or its text may therefore have to be matched here.
 */
using SevenAges.Game.Civilisation;

namespace SevenAges.Game.Tests.Civilisation;

public class CatalogueTests
{
    /// <summary>
    /// Sets the model's technology flags directly, which skips any research step; with no ids the
    /// model stays as constructed.
    /// </summary>
    static StageSixDataModel WithTechs(params HexTechId[] ids)
    {
        var m = new StageSixDataModel();
        foreach (var id in ids) m.techs[id] = true;
        return m;
    }

    /// <summary>
    /// The multiplier is the path length for rows that use it: a DirtRoad costs 100 x 4 = 400, a
    /// Highway 1800 x 4 = 7200, and a length of 0 gives 0. PrimativeHousing and Settler ignore it,
    /// staying at 20 and 60 whatever is passed.
    /// </summary>
    [Theory]
    [InlineData(CityBuildingId.PrimativeHousing, 1, 20)]
    [InlineData(CityBuildingId.PrimativeHousing, 9, 20)]
    [InlineData(CityBuildingId.Granary, 1, 66)]
    [InlineData(CityBuildingId.Ranch, 1, 186)]
    [InlineData(CityBuildingId.Workshop, 1, 402)]
    [InlineData(CityBuildingId.Forge, 1, 568)]
    [InlineData(CityBuildingId.Corral, 3, 785)]
    [InlineData(CityBuildingId.DirtRoad, 4, 400)]
    [InlineData(CityBuildingId.Highway, 4, 7200)]
    [InlineData(CityBuildingId.DirtRoad, 0, 0)]
    [InlineData(CityBuildingId.Settler, 1, 60)]
    [InlineData(CityBuildingId.Settler, 7, 60)]
    public void CostsComeFromTheLevelOrTheRowTimesThePathWhereTheRowUsesIt(CityBuildingId id, int multiplier, int cost) =>
        Assert.Equal(cost, CityBuilding.allBuildings[id].ProductionCost(multiplier, new StageSixDataModel()));

    /// <summary>
    /// A Farm goes from 100 to 250 with IronSmelting and to 950 with all three technologies.
    /// SteamPower and AtomicAge are added together, so how the last 700 splits between them is not
    /// pinned.
    /// </summary>
    [Theory]
    [InlineData(CityBuildingId.Farm, 100, 250, 950)]
    [InlineData(CityBuildingId.FishingBoats, 100, 250, 950)]
    [InlineData(CityBuildingId.Mine, 200, 300, 1100)]
    public void FarmsAndMinesCostMoreAsTechnologyAdvances(CityBuildingId id, int none, int iron, int all)
    {
        var row = CityBuilding.allBuildings[id];
        Assert.Equal(none, row.ProductionCost(1, WithTechs()));
        Assert.Equal(iron, row.ProductionCost(1, WithTechs(HexTechId.IronSmelting)));
        // Passing 5 here shows that these rows do not scale with the multiplier: a scaled Farm
        // would come to 4750.
        Assert.Equal(all, row.ProductionCost(5, WithTechs(HexTechId.IronSmelting, HexTechId.SteamPower, HexTechId.AtomicAge)));
    }

    [Fact]
    public void TheBuildListIsInTheCataloguesOrderAndEveryRowIsWhole()
    {
        // Key order is part of what is tested, so a row inserted among the first four or after
        // MatterRecombiner fails even if the row itself is right.
        var ids = CityBuilding.allBuildings.Keys.ToList();
        Assert.Equal(64, ids.Count);
        Assert.Equal(new[] { CityBuildingId.PrimativeHousing, CityBuildingId.Granary, CityBuildingId.Settler, CityBuildingId.Farm }, ids.Take(4));
        Assert.Equal(CityBuildingId.MatterRecombiner, ids[^1]);
        Assert.DoesNotContain(CityBuildingId.None, ids);
        Assert.DoesNotContain(CityBuildingId.River, ids);
        var all = CityBuilding.allBuildings.Values.ToList();
        // Finds each row's key by searching for the row, so an entry filed under a key other than
        // its own id fails.
        Assert.All(all, b => Assert.Equal(b.id, CityBuilding.allBuildings.First(p => p.Value == b).Key));
        Assert.All(all, b => Assert.NotEmpty(b.iconPaths));
        Assert.Equal(17, all.Count(b => b.onMap));
        Assert.All(all.Where(b => b.onMap), b => Assert.StartsWith("Art/stage6/buildings/hex_", b.mapImagePath));
        // Both sides are sorted, so this compares membership: exactly these five rows need a
        // connection, scale with the path and stop at three.
        Assert.Equal(new[] { CityBuildingId.DirtRoad, CityBuildingId.WaterTradeRoute, CityBuildingId.StoneRoad, CityBuildingId.Railroad, CityBuildingId.Highway }.Order(),
            all.Where(b => b.requiresCityConnection && b.useProductionMultiplier && b.maxQuantity == 3).Select(b => b.id).Order());
        var settler = CityBuilding.allBuildings[CityBuildingId.Settler];
        Assert.Equal((60, 0.5f, 10), (settler.secondsToBuild, settler.foodCostPct, settler.requiredCitySize));
        Assert.Contains(CityBuildingId.Mine, CityBuilding.allBuildings[CityBuildingId.IronMine].betterVersionOf!);
    }

    [Fact]
    public void DescriptionsJoinTheirTextIconsWithoutSpaces()
    {
        // The tags hold no space after them and the texts are compared exactly, so the word
        // following an icon must touch it, as "bonus" does in the Granary's text.
        const string food = "<sprite=\"hex_text_sprite_atlas\" name=\"food\">";
        const string production = "<sprite=\"hex_text_sprite_atlas\" name=\"production\">";
        const string science = "<sprite=\"hex_text_sprite_atlas\" name=\"science\">";
        const string happiness = "<sprite=\"hex_text_sprite_atlas\" name=\"happiness\">";
        Assert.Equal("Build a road to a nearby city. Trading cities share 5% of their surplus " + food + production + science + "output",
            CityBuilding.allBuildings[CityBuildingId.DirtRoad].descrip);
        Assert.Equal("Increases " + food + "bonus by 15%", CityBuilding.allBuildings[CityBuildingId.Granary].descrip);
        Assert.Equal("Increases trade bonus by 5%, " + science + "by 10%, and " + happiness + " by +5", CityBuilding.allBuildings[CityBuildingId.PrintingPress].descrip);
        Assert.Equal("Unlocks Settler and Farms for your grasslands.  Revelas Grains", HexTech.allTechs[HexTechId.Agriculture].descrip);
        Assert.Equal("Reveals Cotton and Increases " + food + "bonus by 20%", HexTech.allTechs[HexTechId.CropRotation].descrip);
        Assert.Equal(new[] { "Art/stage6/icons/food_icon", "Art/stage6/icons/exploration_icon" }, CityBuilding.allBuildings[CityBuildingId.Settler].iconPaths);
        Assert.Equal("Glimpse the Future", HexTech.allTechs[HexTechId.SkipToTheFuture].name);
    }

    /// <summary>
    /// One victory lifts Pottery from 852 to 934, while SkipToTheFuture stays at 60000 even after
    /// three.
    /// </summary>
    [Theory]
    [InlineData(HexTechId.Pottery, 0u, 852)]
    [InlineData(HexTechId.Pottery, 1u, 934)]
    [InlineData(HexTechId.SkipToTheFuture, 0u, 60000)]
    [InlineData(HexTechId.SkipToTheFuture, 3u, 60000)]
    public void ResearchCostsFollowTheLevelAndTheVictories(HexTechId id, uint victories, int cost) =>
        Assert.Equal(cost, HexTech.allTechs[id].techCost(StageSixRulesProps.Build(0, victories)));

    [Fact]
    public void TheTreeHasEveryLevelAndPrerequisitesOnlyBelow()
    {
        var rules = StageSixRulesProps.Build(0, 0);
        Assert.True(HexTech.allTechs[HexTechId.SpaceFlight].techCost(rules) > 2_000_000);
        var techs = HexTech.allTechs.Values.ToList();
        Assert.Equal(84, techs.Count);
        // The distinct levels must run from 1 to 37 without a gap. The next check compares the
        // list with its sorted self, so the rows must also be stored in level order.
        Assert.Equal(Enumerable.Range(1, 37), techs.Select(t => t.techLevel).Distinct().Order());
        Assert.Equal(techs.Select(t => t.techLevel).Order(), techs.Select(t => t.techLevel));
        Assert.Equal(new[] { HexTechId.Pottery }, techs.Where(t => t.prereqTechs == null).Select(t => t.id));
        // A strictly lower level for each prerequisite rules out cycles, and the lookup itself
        // fails if a prerequisite has no row.
        Assert.All(techs.Where(t => t.prereqTechs != null), t =>
            Assert.All(t.prereqTechs!, p => Assert.True(HexTech.allTechs[p].techLevel < t.techLevel, $"{t.name} needs {p}")));
        Assert.Equal(new[] { HexTechId.SpecializedMedicine, HexTechId.AdvancedFertilizers, HexTechId.Computers }, HexTech.allTechs[HexTechId.SpaceFlight].prereqTechs);
        // Not every enum value has a row in the tree, so an id has to be checked before it is
        // looked up.
        var missing = Enum.GetValues<HexTechId>().Where(id => !HexTech.allTechs.ContainsKey(id)).ToList();
        Assert.Equal(22, missing.Count);
        Assert.Contains(HexTechId.Coffee, missing);
        Assert.Contains(HexTechId.InterstellarTravel, missing);
        // Research could not unlock a building whose technology is outside the tree, so each
        // requirement other than None must have a row.
        Assert.All(CityBuilding.allBuildings.Values.Where(b => b.requiredTech != HexTechId.None), b => Assert.True(HexTech.allTechs.ContainsKey(b.requiredTech)));
    }
}
