/*
 * Pins the fixed tables of the galaxy stage: the building catalogue, its sort order and costs, the
 * abundance steps, and the resource lists with a few rule values. The expected values are written
 * out by hand, so an intended change to a table has to be made here as well.
 */
using G = SevenAges.Game.Galaxy.GalaxyBuildingId;
using R = SevenAges.Game.GameResourceType;

namespace SevenAges.Game.Galaxy.Tests;

public class GalaxyTablesTests
{
    [Fact]
    public void TheCatalogueHoldsItsRowsInOrder()
    {
        var all = GalaxyBuilding.allBuildings;
        Assert.Equal(39, all.Count);
        // Both ends of the key order are checked, so a row added at the front or the back fails
        // here even if the count is corrected.
        Assert.Equal(new[] { G.Factory1, G.Factory2 }, all.Keys.Take(2));
        Assert.Equal(G.Victory7, all.Keys.Last());
        // The id is held twice, as the key and in the row, and the two must agree.
        Assert.All(all, kv => Assert.Equal(kv.Key, kv.Value.id));
        Assert.DoesNotContain(G.Market6, all.Keys);
        Assert.True(all[G.Victory7].isVictoryBuilding);
        Assert.Single(all.Values, b => b.isVictoryBuilding);
        Assert.Equal(40f, all[G.Market1].influenceRadiusLy);
        Assert.Equal(G.Transport1, all[G.Market1].startingTransportId);
        Assert.False(all[G.Settlement3].isSystemBuilding);
        Assert.True(all[G.Colony2].repeatable);
        // Texts are compared character by character, with their spelling, markup and trailing
        // spaces, so any edit to them shows up here.
        Assert.Equal("Can colinize Gas Giant or Terrestrial worlds with Poor or better habitability.<br>Max speed 0.4c Max Acceleration 0.3G", all[G.Colony2].descrip);
        Assert.Equal((0.3f, 0.2f), (all[G.Colony2].maxMoveSpeed, all[G.Colony2].maxAcceleration));
        Assert.EndsWith("0.7G ", all[G.Transport1].descrip);
        Assert.Equal("Mines resouces and ships them to orbit.", all[G.Miner0].descrip);
        Assert.Equal(new[] { "Art/stage7/victory_1" }, all[G.Victory2].iconPaths);
        Assert.Equal(Civilisation.HexTechId.GalacticIndustry2, all[G.Miner2].requiredTech);
        Assert.Equal(new[] { G.Miner1 }, all[G.Miner2].prereqBuildings);
        Assert.Null(all[G.Settlement1].baseResourceCosts);
        Assert.Equal(("Basic Miner", "Level 3"), (all[G.Miner0].shortName, all[G.Settlement3].shortName));
    }

    /// <summary>
    /// Factory1 comes first at 0, while three ids from different families share 999 and so sort
    /// behind the others tested here.
    /// </summary>
    [Theory]
    [InlineData(G.Factory1, 0)]
    [InlineData(G.Settlement5, 31)]
    [InlineData(G.Market0, 999)]
    [InlineData(G.Miner0, 999)]
    [InlineData(G.Victory3, 999)]
    public void SortOrder(G id, int expected) => Assert.Equal(expected, GalaxyBuilding.GetSortOrder(id));

    [Fact]
    public void CostsGrowWithEachVictoryAndAreCachedPerRow()
    {
        var f2 = GalaxyBuilding.allBuildings[G.Factory2];
        var once = f2.resourceCosts(StageSevenRulesProps.Build(0, 0))!;
        Assert.Equal(new[] { (R.Iron, 1000), (R.IronTitanium, 200) }, once.Select(c => (c.type, c.amount)));
        // The very same list must come back although the first argument went from 0 to 3: only the
        // second argument affects costs.
        Assert.Same(once, f2.resourceCosts(StageSevenRulesProps.Build(3, 0)));
        // The second argument plus one is the multiplier, so 2 gives three times the base: 1000
        // becomes 3000 and 200 becomes 600.
        var thrice = f2.resourceCosts(StageSevenRulesProps.Build(0, 2))!;
        Assert.Equal(new[] { 3000, 600 }, thrice.Select(c => c.amount));
        // Scaling must not write into the base costs, or every later price would be built on an
        // already raised one.
        Assert.Equal(new[] { 1000, 200 }, f2.baseResourceCosts!.Select(c => c.amount));
        // A building without base costs gives null, not an empty list, so callers have to allow
        // for it.
        Assert.Null(GalaxyBuilding.allBuildings[G.Market0].resourceCosts(StageSevenRulesProps.Build(0, 0)));
    }

    /// <summary>
    /// Upper bounds are inclusive: 700 is still Worthless and 701 is already Scant. Depleted is
    /// tested at exactly 0.
    /// </summary>
    [Theory]
    [InlineData(0, ResourceAbundance.Depleted)]
    [InlineData(700, ResourceAbundance.Worthless)]
    [InlineData(701, ResourceAbundance.Scant)]
    [InlineData(777700, ResourceAbundance.Average)]
    [InlineData(777777701, ResourceAbundance.Motherlode)]
    public void AbundanceFallsAsADepositIsMined(int amount, ResourceAbundance expected) =>
        Assert.Equal(expected, GalaxyResource.GetAbundance(amount));

    [Fact]
    public void ResourceTables()
    {
        Assert.Equal(28, GalaxyResource.GalaxyResourceTypes.Length);
        // The two tables have separate orders: IronSilicon has index 12 among the types but is the
        // first key of the dependencies.
        Assert.Equal(R.IronSilicon, GalaxyResource.GalaxyResourceTypes[12]);
        Assert.Equal(21, GalaxyResource.resourceDependencies.Count);
        Assert.Equal(R.IronSilicon, GalaxyResource.resourceDependencies.Keys.First());
        Assert.Equal("Phosporus", GalaxyResource.GalaxyResourceNames[R.Phosphorus]);
        Assert.Equal(new[] { R.Iron, R.Silicon, R.Phosphorus, R.Sodium, R.Titanium, R.Xenon, R.Promethium }, GalaxyResource.GalaxyResourceGen.Select(e => e.Key));
        // Being a compound does not decide whether a kind can be exported: IronSilicon cannot be,
        // IronTitanium can.
        Assert.False(GalaxyResource.canExportResource(R.IronSilicon));
        Assert.False(GalaxyResource.canExportResource(R.PhosphorusXenon));
        Assert.True(GalaxyResource.canExportResource(R.Iron));
        Assert.True(GalaxyResource.canExportResource(R.IronTitanium));
        var rules = StageSevenRulesProps.Build(5, 1);
        // The tuple is compared exactly, so the time rate must match to the last bit of the float.
        // The multiplier is 2 because the second argument is 1.
        Assert.Equal((715827492, 3.7500002f, 2), (rules.startingMapSeed, rules.extraFastYearTimeRate, rules.additionalResourceCostMultiplier));
    }
}
