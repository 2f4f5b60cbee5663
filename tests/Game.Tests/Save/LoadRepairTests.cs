/*
 * Puts unusable numbers or missing records into a model and checks what the load's repair steps
 * leave there. The volume and play time tests hand a fresh model straight to
 * GameSaverService.PostRestoreInit, and the star test calls StageSevenLoadChecks.Mend, so these go
 * through no file. The colony test writes its damaged model to bytes, starts a game on them and
 * runs frames, because it also checks that mining goes on. Several tests also hold sound values,
 * which must come through unchanged.
 */
using SevenAges.Engine;
using SevenAges.Game.Galaxy;
using SevenAges.Game.Tests.Shell;

namespace SevenAges.Game.Tests.Save;

/// <summary>Numbers and records a save can lose or spoil that the game rebuilds at load from what it knows.</summary>
public class LoadRepairTests
{
    /// <summary>
    /// The three inputs that are not finite must become 0.5, while 0.25 must stay: without that
    /// last row, a repair that reset every volume would pass.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0.5f)]
    [InlineData(float.PositiveInfinity, 0.5f)]
    [InlineData(float.NegativeInfinity, 0.5f)]
    [InlineData(0.25f, 0.25f)]
    public void AVolumeThatIsNotANumberComesBackAtItsFirstPlace(float saved, float loaded)
    {
        var m = SaveMerge.NewWithFreshParts<GameDataModel>();
        m.settings.musicVolume = saved;
        m.settings.sfxVolume = saved;
        GameSaverService.PostRestoreInit(m);
        Assert.Equal(loaded, m.settings.musicVolume);
        Assert.Equal(loaded, m.settings.sfxVolume);
    }

    [Fact]
    public void PlayTimesThatAreNotTimesCountFromZeroAndTheRestAreKept()
    {
        var m = SaveMerge.NewWithFreshParts<GameDataModel>();
        m.statsModel.totalPlayTime = float.NaN;
        m.statsModel.sessionTime = float.NegativeInfinity;
        // Entries 3 and 4 share an array: the infinite one must become 0 while the 120 beside it
        // stays, so the repair has to judge entry by entry.
        m.statsModel.stageTime[3] = float.PositiveInfinity;
        m.statsModel.stageTime[4] = 120f;
        m.statsModel.stageUnlockedTime[2] = float.NaN;
        // One spoilt record and one sound one: the spoilt record must keep its place at index 0
        // with its bad numbers zeroed, and the second must keep 3600 and 812.
        m.metagameData.victoryData.Add(new VictoryData { playTime = float.NaN, stage7year = float.NegativeInfinity });
        m.metagameData.victoryData.Add(new VictoryData { playTime = 3600f, stage7year = 812f });
        m.metagameData.victoryData[0].stageTime[7] = float.NaN;
        GameSaverService.PostRestoreInit(m);
        var s = m.statsModel;
        Assert.Equal((0f, 0f, 0f, 120f, 0f), (s.totalPlayTime, s.sessionTime, s.stageTime[3], s.stageTime[4], s.stageUnlockedTime[2]));
        var v = m.metagameData.victoryData;
        Assert.Equal((0f, 0f, 0f), (v[0].playTime, v[0].stage7year, v[0].stageTime[7]));
        Assert.Equal((3600f, 812f), (v[1].playTime, v[1].stage7year));
        // The victory screen's line from such a record reads as a time, never "NaN".
        Assert.DoesNotContain("NaN", VictoryManager.StatsText(1, v[0]), StringComparison.Ordinal);
    }

    [Fact]
    public void AStarsSpoiltEfficiencyBonusIsSummedAgainFromItsVictoryLayers()
    {
        var star = new StarSettlementData { starId = 4, foundedAt = float.NaN, factoryEfficiencyBonus = float.NaN };
        star.buildings[GalaxyBuildingId.Factory1] = 1;
        star.buildings[GalaxyBuildingId.Victory1] = 1;
        star.buildings[GalaxyBuildingId.Victory2] = 1;
        // With no buildings there is nothing to sum, so its infinite bonus must come back as 0.
        var bare = new StarSettlementData { starId = 5, factoryEfficiencyBonus = float.PositiveInfinity };
        var model = new StageSevenDataModel();
        model.starSettlements[4] = star;
        model.starSettlements[5] = bare;
        StageSevenLoadChecks.Mend(model);
        // 0.3 is the total for one Victory1 and one Victory2, compared to five decimals because a
        // sum of floats need not be exact.
        Assert.Equal(0.3f, star.factoryEfficiencyBonus, 5);
        Assert.Equal(0f, star.foundedAt);
        Assert.Equal(0f, bare.factoryEfficiencyBonus);
        // A row makes again what its inputs pay for.
        var row = new StarFactoryData { output = GameResourceType.IronTitanium };
        // Any comparison with NaN is false, so this also fails if a NaN reaches the amount
        // produced.
        Assert.True(row.GetNewYearsAmountProduced(star, 100) > 0);
    }

    // How a colony's stock can come back short: the whole map lost, one deposit's entry lost, what is left of one lost,
    // an element held without an amount left that the body has no deposit of; and a whole stock, which stays as it was.
    [Theory]
    [InlineData("none")]
    [InlineData("map")]
    [InlineData("entry")]
    [InlineData("left")]
    [InlineData("stray")]
    public void AColonyWhoseStockWasLostIsStockedFromItsBodyAndMinesAgain(string lost)
    {
        var model = SaveFormat.Read<GameDataModel>(HostileSavePlay.Base(7));
        var colony = model.stage7Data.settlements.Values.First();
        var kept = colony.resources.Values.First();
        // "none" matches no case and leaves the colony whole, as the control for the damaged ones.
        switch (lost)
        {
            case "map": colony.resources = null!; break;
            case "entry": colony.resources.Remove(kept.type); break;
            case "left": kept.totalAmount = null; break;
            case "stray": colony.resources[GameResourceType.Xenon] = new GalaxyResource { type = GameResourceType.Xenon, amount = 3 }; break;
        }
        // Taken after the damage, so the map is null here in the "map" case; only the "none" case
        // reads the result.
        var before = colony.resources?.Values.Select(r => (r.type, r.amount, r.totalAmount)).OrderBy(r => r.type).ToList();
        // World.Current outlives the test, so the finally block makes the former world current
        // again even when an assertion throws.
        var previous = World.Current;
        using var log = new LogCapture();
        try
        {
            using var game = new SaveFileGame(SaveFormat.ToBytes(model), log);
            game.Frames(30);
            var manager = game.scene.StageManager(7).GetComponent<StageSevenManager>()!;
            var loaded = game.Get<StageSevenDataModel>().settlements[colony.parentCelestialId];
            var body = manager.Galaxy!.celestials[colony.parentCelestialId];
            // Without this, a body with no deposits would let the loop below pass without checking
            // anything.
            Assert.NotEmpty(body.resourceDeposits!);
            foreach (var d in body.resourceDeposits!)
            {
                Assert.True(loaded.resources.TryGetValue(d.type, out var stock), "no stock of " + d.type);
                Assert.True(stock!.totalAmount > 0, "nothing left of " + d.type);
                // Having stock is not enough: a positive delta after the frames shows that the
                // deposit is being mined.
                Assert.True(loaded.resourceDeltas![d.type].amount > 0, d.type + " is not mined");
            }
            Assert.DoesNotContain(log.Of(LogLevel.Warning), l => l.StartsWith("No total amount", StringComparison.Ordinal));
            if (lost == "none")
            {
                Assert.Empty(log.Of(LogLevel.Error));
                // Both sides are sorted by type, so the map's own order does not matter.
                Assert.Equal(before!.Select(r => r.type), loaded.resources.Keys.Order());
            }
            Assert.DoesNotContain(log.Of(LogLevel.Warning), l => l.Contains("resetting.", StringComparison.Ordinal));
        }
        finally
        {
            previous?.MakeCurrent();
        }
    }
}
