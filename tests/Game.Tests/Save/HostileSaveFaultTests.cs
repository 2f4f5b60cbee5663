using System.Text.RegularExpressions;

namespace SevenAges.Game.Tests.Save;

/// <summary>Hostile values that once broke a stage or started it over, each alone and played longer (a class of its own,
/// so these run beside the many-at-once runs): the stage plays on from the rest of the save, and the next save holds
/// only finite numbers.</summary>
public class HostileSaveFaultTests
{
    [Theory]
    [InlineData(5, true, "stage5Data.savedTowers = null")]
    [InlineData(6, false, "stage6Data.cities[#].science = NaN")]
    [InlineData(6, false, "stage6Data.cities[#].work = Infinity")]
    [InlineData(6, false, "stage6Data.cities[#].scienceRateBonus = NaN")]
    [InlineData(6, false, "stage6Data.scienceRateBonus = Infinity")]
    [InlineData(6, false, "stage6Data.techQueue[#].progress = NaN")]
    [InlineData(6, false, "stage6Data.cities[#].buildQueue[#].progress = NaN")]
    [InlineData(6, false, "stage6Data.cities[#].tradeBonus = NaN")]
    [InlineData(6, false, "stage6Data.foodRateBonus = Infinity")]
    [InlineData(6, false, "stage6Data.scoutData = a null entry")]
    [InlineData(6, false, "stage6Data.settlerData = a null entry")]
    [InlineData(6, false, "stage6Data.gridCells[#].climateData.moisture = NaN")]
    [InlineData(6, false, "stage6Data.gridCells[#].climateData.temperature = -Infinity")]
    [InlineData(7, false, "stage7Data.settlements[#] = null")]
    [InlineData(7, false, "stage7Data.settlements[#].resources = null")]
    [InlineData(7, false, "stage7Data.settlements[#].resources[Iron] = null")]
    [InlineData(7, false, "stage7Data.settlements[#].buildQueue = a null entry")]
    [InlineData(7, false, "stage7Data.starSettlements[#] = null")]
    [InlineData(7, false, "stage7Data.starSettlements[#].resources[Iron] = null")]
    [InlineData(7, false, "stage7Data.starSettlements[#].buildings = null")]
    [InlineData(7, false, "stage7Data.starSettlements[#].buildQueue = a null entry")]
    [InlineData(7, false, "stage7Data.ships = a null entry")]
    [InlineData(7, false, "stage7Data.routeConnections[#] = null")]
    [InlineData(7, false, "stage7Data.starSettlements[#].factoryEfficiencyBonus = NaN")]
    [InlineData(7, false, "stage7Data.starSettlements[#].foundedAt = NaN")]
    [InlineData(1, false, "settings.musicVolume = NaN")]
    [InlineData(1, false, "settings.sfxVolume = Infinity")]
    [InlineData(1, false, "statsModel.totalPlayTime = NaN")]
    [InlineData(1, false, "statsModel.stageTime[#] = NaN")]
    [InlineData(1, true, "metagameData.victoryData[#].playTime = NaN")]
    [InlineData(1, true, "metagameData.victoryData[#].stage7year = Infinity")]
    public void AValueThatOnceBrokeAStageNoLongerDoes(int stage, bool full, string which)
    {
        var good = HostileSaveTests.Good(stage, full);
        // Records are named by their ids, which the generated galaxy picks: [#] stands for any id, the first one taken.
        var c = HostileSavePlay.Cases(stage, good).FirstOrDefault(x => Regex.Replace(x.ToString(), @"\[\d+\]", "[#]") == which);
        Assert.True(c != null, "no such member in the good save: " + which);
        Assert.False(HostileSaveTests.AssertPlays(HostileSaveTests.Spoil(good, [c]), 180, which, strict: true), "the stage started over: " + which);
    }
}
