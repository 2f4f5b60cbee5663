using SevenAges.Tests;
using G = SevenAges.Game.Galaxy.GalaxyBuildingId;
using R = SevenAges.Game.GameResourceType;

namespace SevenAges.Game.Galaxy.Tests;

/// <summary>The colony economy's clock on its own, on a small galaxy of two colonies at one star.</summary>
public class ColonyEconomyTests
{
    static StageRules Rules() => Injected.Fill(new StageRules(), new StageTransitionModel(), new MetaGameDataModel());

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
        var economy = new ColonyEconomy(model, Rules(), () => { }, (_, _, _) => { }, () => unfit++);
        galaxy.celestials.Remove(1);
        Assert.False(economy.Advance(galaxy, 0.01f));
        Assert.Equal(1, unfit);
        Assert.False(second.buildQueue[0].started);
    }
}
