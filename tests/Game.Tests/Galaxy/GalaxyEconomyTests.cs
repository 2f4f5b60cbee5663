/*
 * Tests the yearly arithmetic of colonies and stars on bare data objects, with no stage running. A
 * colony's year takes two calls in order: UpdateResourceDeltas works out what is mined, and
 * UpdateNewYearState then takes it from the deposits and adds it to the star. A star's own
 * UpdateNewYearState runs its factory rows from that stock. Colony and Factory build the smallest
 * data that a case needs, and AssertMinedAsAfresh, also used by the tests of the economy's clock,
 * compares a colony's deltas with newly made ones.
 */
using SevenAges.Engine;
using SevenAges.Game.Tests.Shell;
using G = SevenAges.Game.Galaxy.GalaxyBuildingId;
using R = SevenAges.Game.GameResourceType;

namespace SevenAges.Game.Galaxy.Tests;

public class GalaxyEconomyTests
{
    /// <summary>
    /// The deposits get a totalAmount, which is what is left in the ground, while amount, the mined
    /// stock, stays at its default of 0.
    /// </summary>
    static GalaxySettlementData Colony(G miner, G settlement, params (R type, int left)[] deposits)
    {
        var c = new GalaxySettlementData();
        c.buildings[miner] = 1;
        c.buildings[settlement] = 1;
        foreach (var (type, left) in deposits) c.resources[type] = new GalaxyResource { type = type, totalAmount = left };
        return c;
    }

    /// <summary>
    /// Shared between the tests, so none may change it; a test that wants other gravity makes a new
    /// body.
    /// </summary>
    static readonly CelestialBodyData oneG = new() { surfaceGravityGs = 1f };

    /// <summary>
    /// At 1 g a Miner1 with Settlement1 yields 3, so a deposit of 2 gives just 2. The raise to 1
    /// holds for small yields and not for dry deposits: with 0 left the delta is there, but its
    /// amount is 0.
    /// </summary>
    [Theory]
    [InlineData(G.Miner1, G.Settlement1, 777700, 3)]
    [InlineData(G.Miner0, G.Settlement1, 777700, 1)] // 0.3 rounds to 0, raised to 1
    [InlineData(G.Miner1, G.Settlement1, 2, 2)]
    [InlineData(G.Miner1, G.Settlement1, 0, 0)]
    [InlineData(G.Miner2, G.Settlement3, 777700, 100)]
    public void AColonyMinesTheSameAmountOfEveryDepositUntilItRunsDry(G miner, G settlement, int left, int expected)
    {
        var c = Colony(miner, settlement, (R.Iron, left));
        c.UpdateResourceDeltas(null!, oneG);
        Assert.Equal(expected, c.resourceDeltas![R.Iron].amount);
    }

    [Fact]
    public void ANewYearShipsTheWholeYieldToTheStar()
    {
        var c = Colony(G.Miner1, G.Settlement1, (R.Iron, 2), (R.Phosphorus, 777700));
        var star = new StarSettlementData();
        // The yield is 3 a year. Iron has 2 left, so the first year ships 2 and the second ships
        // 0. Phosphorus ships 3 twice, which leaves 777700 - 6 = 777694.
        for (int year = 0; year < 2; year++)
        {
            c.UpdateResourceDeltas(null!, oneG);
            c.UpdateNewYearState(null!, oneG, star);
        }
        Assert.Equal(2, star.resources[R.Iron].amount);
        Assert.Equal(6, star.resources[R.Phosphorus].amount);
        // The colony keeps none of the iron itself: its mined amount is 0 as well as what is left
        // in the ground.
        Assert.Equal((0, 0), (c.resources[R.Iron].amount, c.resources[R.Iron].totalAmount!.Value));
        Assert.Equal(ResourceAbundance.Depleted, GalaxyResource.GetAbundance(c.resources[R.Iron].totalAmount!.Value));
        Assert.Equal(777694, c.resources[R.Phosphorus].totalAmount);
    }

    [Fact]
    public void ADepositWithoutARemainingAmountIsSkippedWithAWarning()
    {
        using var log = new LogCapture();
        var c = Colony(G.Miner1, G.Settlement1);
        // Without an initial value totalAmount is null, which means unknown and is treated
        // differently from 0: an unknown deposit gets no delta at all, where a dry one gets a
        // delta of 0.
        c.resources[R.Iron] = new GalaxyResource { type = R.Iron };
        c.UpdateResourceDeltas(null!, oneG);
        Assert.Contains("No total amount for resource Iron", log.Of(LogLevel.Warning));
        Assert.False(c.resourceDeltas!.ContainsKey(R.Iron));
    }

    // The deltas as a colony of the same buildings and deposits works them out for the first time.
    internal static void AssertMinedAsAfresh(GalaxySettlementData c, CelestialBodyData body, string step)
    {
        // The new settlement shares the buildings and deposits of c but has no deltas yet, so
        // nothing worked out earlier can colour its result.
        var fresh = new GalaxySettlementData { buildings = c.buildings, resources = c.resources };
        fresh.UpdateResourceDeltas(null!, body);
        foreach (var (type, d) in fresh.resourceDeltas!)
            Assert.True(c.resourceDeltas!.TryGetValue(type, out var kept) && kept.amount == d.amount, $"{step}: {type} {d.amount}");
        // The second pass looks the other way. An entry for a deposit that is gone may stay in the
        // map, but an amount above 0 would ship resources that nobody mines.
        foreach (var (type, d) in c.resourceDeltas!)
            if (!fresh.resourceDeltas.ContainsKey(type)) Assert.True(d.amount == 0, $"{step}: {type} left at {d.amount}");
    }

    [Fact]
    public void AColonysMiningFollowsEveryChangeOfItsDepositsBuildingsAndBody()
    {
        // This pair of buildings yields 100 at 1 g. Xenon therefore starts above the yield at 150,
        // is then limited to 40 and after that to 0, so the first steps cross each side of the
        // limit.
        var c = Colony(G.Miner2, G.Settlement3, (R.Iron, 777700), (R.Xenon, 150));
        var body = oneG;
        // The steps change one colony in turn and build on one another. They alter values in
        // place, swap whole maps and drop the deltas, since a check that looks just at counts or
        // at references would miss some of these.
        var steps = new (string name, Action change)[]
        {
            ("as it was", () => { }),
            ("a deposit running low", () => c.resources[R.Xenon].totalAmount = 40),
            ("a deposit run dry", () => c.resources[R.Xenon].totalAmount = 0),
            ("a better miner", () => c.buildings[G.Miner3] = 1),
            ("that miner gone again, its entry kept", () => c.buildings[G.Miner3] = 0),
            ("a better settlement", () => c.buildings[G.Settlement4] = 1),
            ("another body", () => body = new CelestialBodyData { surfaceGravityGs = 0.4f }),
            ("a deposit's stock replaced", () => c.resources[R.Xenon] = new GalaxyResource { type = R.Xenon, totalAmount = 90 }),
            ("a deposit gone and another come", () => { c.resources.Remove(R.Iron); c.resources[R.Silicon] = new GalaxyResource { type = R.Silicon, totalAmount = 5 }; }),
            ("a deposit more", () => c.resources[R.Iron] = new GalaxyResource { type = R.Iron, totalAmount = 30 }),
            ("that deposit gone", () => c.resources.Remove(R.Iron)),
            ("a deposit without an amount left", () => c.resources[R.Silicon].totalAmount = null),
            ("and with one again", () => c.resources[R.Silicon].totalAmount = 3),
            ("the same deposits in a new map", () => c.resources = new Dictionary<R, GalaxyResource>(c.resources, GameResource.gameResourceTypeComparer)),
            ("new buildings", () => c.buildings = new Dictionary<G, int>(GalaxyBuilding.buildingComparer) { [G.Miner1] = 1 }),
            ("the deltas dropped", () => c.resourceDeltas = null),
            ("the deltas in a new map", () => c.resourceDeltas = new Dictionary<R, GameResource>(GameResource.gameResourceTypeComparer)),
            ("no deposits", () => c.resources.Clear()),
            ("a deposit again", () => c.resources[R.Iron] = new GalaxyResource { type = R.Iron, totalAmount = 8 }),
        };
        foreach (var (name, change) in steps)
        {
            change();
            // The second round runs with nothing changed, which is when a kept result can be
            // reused; it has to match as well.
            for (int i = 0; i < 2; i++)
            {
                c.UpdateResourceDeltas(null!, body);
                AssertMinedAsAfresh(c, body, name);
            }
        }
    }

    /// <summary>
    /// Stock goes into amount here, since factories use what the star has in store and not what is
    /// left in the ground.
    /// </summary>
    static StarSettlementData Factory(G level, params (R type, int amount)[] stock)
    {
        var s = new StarSettlementData();
        s.buildings[level] = 1;
        foreach (var (type, amount) in stock) s.resources[type] = new GalaxyResource { type = type, amount = amount };
        return s;
    }

    [Theory]
    [InlineData(0, 38)]      // 37.5 rounds to even
    [InlineData(10000, 72)]  // 1.920 × 37.5
    public void FactoriesMakeProductsWithTheResearchBonus(int ironResearch, int expected)
    {
        // The 50 of each element are what one row uses up. The IronSilicon stock is not an input:
        // it is the research that raises products made with iron.
        var s = Factory(G.Factory2, (R.Iron, 50), (R.Titanium, 50), (R.IronSilicon, ironResearch));
        s.factoryData.Add(new StarFactoryData { output = R.IronTitanium });
        s.UpdateNewYearState(null!);
        Assert.Equal(expected, s.resources[R.IronTitanium].amount);
        Assert.Equal((0, 0), (s.resources[R.Iron].amount, s.resources[R.Titanium].amount));
    }

    [Fact]
    public void AShortRowConsumesNothingAndTheNextRowStillRuns()
    {
        // The first row lacks titanium, having 10 where it needs 50. It must leave the 60 iron
        // alone, because the second row takes 50 of it with the 50 xenon and leaves 10.
        var s = Factory(G.Factory2, (R.Iron, 60), (R.Titanium, 10), (R.Xenon, 50));
        s.factoryData.Add(new StarFactoryData { output = R.IronTitanium });
        s.factoryData.Add(new StarFactoryData { output = R.IronXenon });
        // A row with no output chosen has to pass without effect or failure.
        s.factoryData.Add(new StarFactoryData());
        s.UpdateNewYearState(null!);
        Assert.False(s.resources.ContainsKey(R.IronTitanium));
        Assert.Equal((10, 10, 0), (s.resources[R.Iron].amount, s.resources[R.Titanium].amount, s.resources[R.Xenon].amount));
        Assert.Equal(35, s.resources[R.IronXenon].amount);
        // A research product takes only the star's own bonus.
        var r = Factory(G.Factory2, (R.Iron, 50), (R.Silicon, 50), (R.IronSilicon, 100000));
        // A stock of 100000 gives a bonus of 1.563 to products made with iron. The research
        // product itself ignores it and stays at 45.
        Assert.Equal(45, new StarFactoryData { output = R.IronSilicon }.GetNewYearsAmountProduced(r, 50));
    }

    /// <summary>
    /// No stock gives no bonus, and from 10000 on each tenfold stock adds about 0.65. The largest
    /// int shows that the formula still holds at the limit where stockpiles stop.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1000, 0.353f)]
    [InlineData(10000, 0.920f)]
    [InlineData(100000, 1.563f)]
    [InlineData(1000000, 2.214f)]
    [InlineData(int.MaxValue, 4.387f)]
    public void ResearchStocksGiveBonuses(int amount, float expected) =>
        Assert.Equal(expected, GalaxyResource.GetResourceEfficiencyBonus(amount), 0.01f);

    [Fact]
    public void StockpilesStopAtTheLimitInsteadOfWrapping()
    {
        var c = Colony(G.Miner5, G.Settlement5, (R.Iron, int.MaxValue));
        var star = new StarSettlementData();
        // The star has room for 5 more. A plain addition of a larger yield would wrap round to a
        // negative number.
        star.resources[R.Iron] = new GalaxyResource { type = R.Iron, amount = int.MaxValue - 5 };
        c.UpdateResourceDeltas(null!, oneG);
        c.UpdateNewYearState(null!, oneG, star);
        Assert.Equal(int.MaxValue, star.resources[R.Iron].amount);
    }

    [Fact]
    public void MarketsRaiseTheTransportAllowance()
    {
        var model = new StageSevenDataModel();
        // The effects gather in the limits of one model: two Market1 and one Market2 leave both
        // transports at 2.
        GalaxyBuilding.allBuildings[G.Market1].onApply!(model);
        GalaxyBuilding.allBuildings[G.Market1].onApply!(model);
        GalaxyBuilding.allBuildings[G.Market2].onApply!(model);
        Assert.Equal(2u, model.buildingLimits[G.Transport1]);
        Assert.Equal(2u, model.buildingLimits[G.Transport2]);
        // Market0 has no effect to apply, so onApply is null and a caller has to check before
        // calling it.
        Assert.Null(GalaxyBuilding.allBuildings[G.Market0].onApply);
    }

    [Fact]
    public void StarQueries()
    {
        var s = new StarSettlementData();
        s.buildings[G.Market0] = 1;
        // Level 0 is a real market with an influence radius of its own, so 0 must not be read as
        // having none.
        Assert.Equal(0, s.GetMaxMarketLevel());
        Assert.Equal(20f, s.GetMarket()!.influenceRadiusLy);
        Assert.Null(s.GetFactory());
        // Market0 stays in place beside Market2, and the query has to return the higher level.
        s.buildings[G.Market2] = 1;
        s.buildings[G.Factory1] = 1;
        s.buildings[G.Victory3] = 1;
        Assert.Equal((2, G.Factory1, 3), (s.GetMaxMarketLevel(), s.GetFactory()!.id, s.GetMaxVictoryBuildingLevel()));
        var c = new GalaxySettlementData();
        // A colony with no buildings falls back to Miner0 and Settlement1 instead of null, so
        // efficiency can be worked out for it too.
        Assert.Equal((G.Miner0, G.Settlement1), (c.GetMinerBuilding().id, c.GetSettlementBuilding().id));
        // The bare colony's 0.3 at 1 g becomes 0.3 × 1.7 = 0.51 without gravity.
        Assert.Equal(0.3f * 1.7f, c.TotalEfficiency(new CelestialBodyData { surfaceGravityGs = 0f }), 0.0001f);
    }

    [Fact]
    public void AShipPathNeedsTwoDifferentBodiesOfTheGalaxy()
    {
        var g = new Galaxy();
        g.AddGeneratedStar(new GeneratedStarData { id = 1 });
        g.AddCbd(new CelestialBodyData { id = 2 });
        g.AddCbd(new CelestialBodyData { id = 3 });
        // Both ends lie at star 1, which is allowed, as the two bodies differ. Setting the
        // destination to body 2 makes it equal to the source and the path invalid.
        var ship = new GalaxyShipData { shipTypeId = G.Transport2, sourceStarId = 1, destStarId = 1, sourceCelestialBodyId = 2, destCelestialBodyId = 3 };
        Assert.True(ship.ValidatePath(g));
        ship.destCelestialBodyId = 2;
        Assert.False(ship.ValidatePath(g));
        Assert.False(ship.ValidatePath(null));
        // The speed, acceleration and hold of the ship come from its type and are not there until
        // this call fills them in.
        ship.SetParamsBasedOnShipType();
        Assert.Equal((0.7f, 1.2f, 1000), (ship.maxVelocity, ship.acceleration, ship.maxResources));
    }
}
