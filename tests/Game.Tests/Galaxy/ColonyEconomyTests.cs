/*
 * Tests ColonyEconomy.Advance, which moves the colonies on by one frame and returns false when the
 * frame was cut short. TwoColonies sets up a building that finishes at once beside one still
 * waiting, to show what a reset in mid-frame leaves undone. ManyColonies builds a larger world,
 * made twice so that mining kept from frame to frame can be compared with mining worked out anew.
 * The callbacks given to the constructor take the manager's place: one hears of finished
 * buildings, another of a galaxy that does not fit the colonies.
 */
using SevenAges.Tests;
using G = SevenAges.Game.Galaxy.GalaxyBuildingId;
using R = SevenAges.Game.GameResourceType;

namespace SevenAges.Game.Galaxy.Tests;

/// <summary>The colony economy's clock on its own, on a small galaxy of two colonies at one star.</summary>
public class ColonyEconomyTests
{
    /// <summary>
    /// Injected.Fill supplies the rules with the fresh models they depend on, so no stage has to be
    /// running.
    /// </summary>
    static StageRules Rules() => Injected.Fill(new StageRules(), new StageTransitionModel(), new MetaGameDataModel());

    /// <summary>
    /// Colony 1 has a Miner1 already finished in its queue, so the first Advance reports it. Colony
    /// 2 has one not yet started, and the star holds the 10 iron that starting it uses up. The
    /// returned list gathers the reported buildings in order.
    /// </summary>
    static (ColonyEconomy economy, StageSevenDataModel model, Galaxy galaxy, GalaxySettlementData second, List<G> finished) TwoColonies(bool resetOnFinish)
    {
        var model = new StageSevenDataModel { timeRate = 1f };
        var galaxy = new Galaxy();
        var star = new StarSettlementData { starId = 10 };
        star.resources[R.Iron] = new GalaxyResource { type = R.Iron, amount = 10 };
        model.starSettlements[10] = star;
        for (uint id = 1; id <= 2; id++)
        {
            galaxy.AddCbd(new CelestialBodyData { id = id });
            model.settlements[id] = new GalaxySettlementData { parentCelestialId = id, parentStarId = 10 };
        }
        model.settlements[1].buildQueue.Add(new GalaxyBuildingData { buildingId = G.Miner1, started = true, finished = true });
        model.settlements[2].buildQueue.Add(new GalaxyBuildingData { buildingId = G.Miner1 });
        var finished = new List<G>();
        // The callback needs the economy that it is itself passed to, so the variable has to exist
        // first. It is assigned by the time Advance can run the callback.
        ColonyEconomy? economy = null;
        economy = new ColonyEconomy(model, Rules(), () => { }, (entry, _, _) =>
        {
            finished.Add(entry.buildingId);
            // As the manager's reset of the stage does.
            if (resetOnFinish) economy!.invalidated = true;
        }, () => throw new InvalidOperationException("the galaxy fits"));
        return (economy, model, galaxy, model.settlements[2], finished);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void AResetSetOffByAFinishedBuildingDropsTheRestOfTheFrame(bool resetOnFinish, bool laterQueueRuns)
    {
        // With a reset, the report of colony 1's miner sets invalidated, Advance returns false,
        // and colony 2 keeps an unstarted queue and the star its 10 iron. Without one the frame
        // goes on, colony 2's miner starts and the iron falls to 0.
        var (economy, model, galaxy, second, finished) = TwoColonies(resetOnFinish);
        Assert.Equal(laterQueueRuns, economy.Advance(galaxy, 0.01f));
        Assert.Equal(new[] { G.Miner1 }, finished);
        Assert.Equal(laterQueueRuns, second.buildQueue[0].started);
        Assert.Equal(laterQueueRuns ? 0 : 10, model.starSettlements[10].resources[R.Iron].amount);
    }

    [Fact]
    public void AColonyOfABodyTheGalaxyLacksResetsTheStageAndEndsTheFrame()
    {
        var (_, model, galaxy, second, _) = TwoColonies(false);
        int unfit = 0;
        // The economy from TwoColonies throws when the galaxy does not fit, so this test makes its
        // own, which counts those calls.
        var economy = new ColonyEconomy(model, Rules(), () => { }, (_, _, _) => { }, () => unfit++);
        // The settlement of body 1 stays in the model while its body is gone. The frame has to end
        // there, before colony 2's miner is started.
        galaxy.celestials.Remove(1);
        Assert.False(economy.Advance(galaxy, 0.01f));
        Assert.Equal(1, unfit);
        Assert.False(second.buildQueue[0].started);
    }
    /// <summary>
    /// One economy and one colony go through all the steps, so a yield kept from an earlier step
    /// must be noticed as out of date. The steps build on each other and cannot be reordered
    /// freely.
    /// </summary>
    [Fact]
    public void AColonyMinesAsTheBodyTheGalaxyHoldsForItNow()
    {
        var model = new StageSevenDataModel { timeRate = 1f };
        var galaxy = new Galaxy();
        model.starSettlements[10] = new StarSettlementData { starId = 10 };
        galaxy.AddCbd(new CelestialBodyData { id = 1, surfaceGravityGs = 1f });
        galaxy.AddCbd(new CelestialBodyData { id = 2, surfaceGravityGs = 0.2f });
        var c = new GalaxySettlementData { parentCelestialId = 1, parentStarId = 10 };
        c.buildings[G.Miner3] = 1;
        c.buildings[G.Settlement3] = 1;
        // The large stock keeps the deposit from limiting the yield, so that a change of gravity
        // shows in the amount mined.
        c.resources[R.Iron] = new GalaxyResource { type = R.Iron, totalAmount = 1_000_000 };
        model.settlements[1] = c;
        int unfit = 0;
        var economy = new ColonyEconomy(model, Rules(), () => { }, (_, _, _) => { }, () => unfit++);
        var steps = new (string name, Action change)[]
        {
            ("as it was", () => { }),
            ("its body entered anew", () => galaxy.AddCbd(new CelestialBodyData { id = 1, surfaceGravityGs = 0.6f })),
            ("the colony on the other body", () => c.parentCelestialId = 2),
            ("another body gone from the table", () => galaxy.celestials.Remove(1)),
            ("its body gone and another in its place", () =>
            {
                galaxy.celestials.Remove(2);
                galaxy.AddCbd(new CelestialBodyData { id = 2, surfaceGravityGs = 1.4f });
            }),
            ("another galaxy of as many entries and bodies", () =>
            {
                // The loop adds body 2 again and again until the edit counts match. The same id
                // replaces its entry, so the new galaxy holds one body, as the old one does by
                // now. Neither number tells the two apart, yet the gravity differs and the yield
                // has to follow.
                var other = new Galaxy();
                while (other.edits < galaxy.edits) other.AddCbd(new CelestialBodyData { id = 2, surfaceGravityGs = 0.1f * other.edits });
                Assert.Equal(galaxy.celestials.Count, other.celestials.Count);
                galaxy = other;
            }),
        };
        foreach (var (name, change) in steps)
        {
            change();
            // The first Advance has to notice the change, and the second has to give the same
            // result with nothing changed since.
            for (int i = 0; i < 2; i++)
            {
                Assert.True(economy.Advance(galaxy, 0.01f), name);
                GalaxyEconomyTests.AssertMinedAsAfresh(c, galaxy.celestials[c.parentCelestialId], name);
            }
        }
        galaxy.celestials.Remove(c.parentCelestialId);
        Assert.False(economy.Advance(galaxy, 0.01f));
        // A count of exactly 1 also shows that none of the steps above was taken for a misfit.
        Assert.Equal(1, unfit);
    }

    // 40 colonies at 8 stars, deposits from nearly dry to rich, miners and settlement levels finishing in their queues
    // as the years go by at the fastest clock.
    static (StageSevenDataModel model, Galaxy galaxy, ColonyEconomy economy) ManyColonies()
    {
        var model = new StageSevenDataModel { timeRate = StageSevenRulesProps.Build(0, 0).extraFastYearTimeRate };
        var galaxy = new Galaxy();
        for (uint s = 0; s < 8; s++)
        {
            var star = new StarSettlementData { starId = 100 + s };
            foreach (var type in GalaxyResource.GalaxyResourceTypes) star.resources[type] = new GalaxyResource { type = type, amount = 10_000_000 };
            model.starSettlements[star.starId] = star;
        }
        var deposits = GalaxyResource.Tier1ResourceTypes;
        for (uint id = 1; id <= 40; id++)
        {
            // Gravity runs from 0 to 1.8 g in steps of 0.3, so the colonies differ in yield even
            // with equal buildings.
            galaxy.AddCbd(new CelestialBodyData { id = id, surfaceGravityGs = id % 7 * 0.3f });
            var c = new GalaxySettlementData { parentCelestialId = id, parentStarId = 100 + id % 8 };
            // Adding to Miner0 relies on the first miner levels having consecutive enum values.
            // Colony 4, for example, gets Miner1.
            c.buildings[G.Miner0 + (int)(id % 3)] = 1;
            c.buildings[G.Settlement1] = 1;
            for (int k = 0; k <= id % 3; k++)
            {
                var type = deposits[(int)(id + k) % deposits.Length];
                // The first deposit is small: 7 for colony 1, and 0 for colony 30, which is dry
                // from the start. Each further deposit of a colony holds 5000 more, so some run
                // out during the test and others last longer.
                c.resources[type] = new GalaxyResource { type = type, totalAmount = (int)(id * id * 7 % 900) + k * 5000 };
            }
            // Colonies whose id divides by 4 get no queue, so their buildings stay as they are
            // while the others are upgraded.
            foreach (var next in new[] { G.Miner3, G.Settlement2, G.Miner4, G.Settlement3 })
                if (id % 4 != 0) c.buildQueue.Add(new GalaxyBuildingData { buildingId = next });
            model.settlements[id] = c;
        }
        return (model, galaxy, new ColonyEconomy(model, Rules(), () => { }, (_, _, _) => { }, () => throw new InvalidOperationException("the galaxy fits")));
    }

    [Fact]
    public void EveryFrameOfTheEconomyIsAsWhenEachColonysMiningIsWorkedOutAfresh()
    {
        var (kept, keptGalaxy, keptEconomy) = ManyColonies();
        var (fresh, freshGalaxy, freshEconomy) = ManyColonies();
        for (int frame = 0; frame < 3000; frame++)
        {
            // Dropping the deltas makes the second world work them out from nothing in each frame.
            // The first world is left alone and may reuse what it has.
            foreach (var c in fresh.settlements.Values) c.resourceDeltas = null;
            Assert.True(keptEconomy.Advance(keptGalaxy, 1f / 60f));
            Assert.True(freshEconomy.Advance(freshGalaxy, 1f / 60f));
            foreach (var (id, c) in kept.settlements)
            {
                var f = fresh.settlements[id];
                foreach (var (type, d) in f.resourceDeltas!)
                    Assert.True(c.resourceDeltas!.TryGetValue(type, out var k) && k.amount == d.amount, $"frame {frame}, colony {id}: {type} {d.amount}");
                // The first world may still hold an entry for a deposit that the fresh deltas do
                // not list, as long as its amount is 0.
                foreach (var (type, d) in c.resourceDeltas!)
                    Assert.True(f.resourceDeltas.ContainsKey(type) || d.amount == 0, $"frame {frame}, colony {id}: {type} left at {d.amount}");
                foreach (var (type, r) in c.resources)
                    Assert.True((r.amount, r.totalAmount) == (f.resources[type].amount, f.resources[type].totalAmount), $"frame {frame}, colony {id}: {type}");
                Assert.Equal(f.buildings, c.buildings);
            }
            foreach (var (id, s) in kept.starSettlements)
                foreach (var (type, r) in s.resources) Assert.True(r.amount == fresh.starSettlements[id].resources[type].amount, $"frame {frame}, star {id}: {type}");
        }
        // These last checks guard the comparison itself. Had the years stood still, no upgrade
        // finished or no deposit run dry in the 3000 frames, equal worlds would prove little.
        Assert.True(kept.year > 180f);
        Assert.Contains(kept.settlements.Values, c => c.HasBuilding(G.Settlement3));
        Assert.Contains(kept.settlements.Values, c => c.resources.Values.Any(r => r.totalAmount == 0));
    }
}
