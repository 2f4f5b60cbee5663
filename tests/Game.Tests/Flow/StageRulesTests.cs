/*
 * Checks how stage rules are built, cached under a key made of sub-stage and victory count, and
 * chosen from the current game state. Rules gives each test its own instance and models, so the
 * cached keys listed are those the test itself caused.
 */
using SevenAges.Game.Atoms;
using SevenAges.Game.Galaxy;
using SevenAges.Game.Molecules;

namespace SevenAges.Game.Tests.Flow;

public class StageRulesTests
{
    static StageRules Rules() => Injected.Fill(new StageRules(), new StageTransitionModel(), new MetaGameDataModel());

    [Theory]
    [InlineData(5, 0u, 5)]
    [InlineData(5, 1u, 1005)]
    [InlineData(1005, 0u, 1005)]
    [InlineData(0, 3u, 3000)]
    [InlineData(7, 4294967295u, -993)] // wraps around in 32 bits
    public void TheCacheKeyIsTheSubStagePlusAThousandPerVictory(int subStage, uint victories, int key)
    {
        Assert.Equal(key, StageRules.GetCacheKey(subStage, victories));
    }

    [Fact]
    public void RecordsAreBuiltOncePerKeyAndKeysOfDifferentVictoriesAreApart()
    {
        var rules = Rules();
        var a = rules.GetStageTwoRules(5, 0);
        Assert.Equal(a, rules.GetStageTwoRules(5, 0));
        Assert.Single(rules.CachedKeys(2));

        var b = rules.GetStageTwoRules(5, 1);
        Assert.NotEqual(a, b);
        Assert.Equal(new[] { 5, 1005 }, rules.CachedKeys(2).Order());

        // Same key, one record: the one built first.
        Assert.Equal(b, rules.GetStageTwoRules(1005, 0));
        Assert.Equal(2, rules.CachedKeys(2).Count());
        // Each stage has a cache of its own: stage 2 lookups leave that of stage 1 empty.
        Assert.Empty(rules.CachedKeys(1));
    }

    [Fact]
    public void TheRulesPropertiesFollowTheActiveSubStageAndTheVictoryCount()
    {
        var rules = Rules();
        Assert.Equal(0, rules.StageOneRules.subStage);
        // The models are changed after the first read, and the property must follow: its key goes
        // from 0 to 4 + 2 * 1000 = 2004.
        rules.stageData.activeSubStage[1] = 4;
        rules.metaGameData.victoryCount = 2;
        Assert.Equal((4, 2u), (rules.StageOneRules.subStage, rules.StageOneRules.victoryCount));
        rules.stageData.activeSubStage[7] = 9;
        Assert.Equal(3, rules.StageSevenRules.additionalResourceCostMultiplier);
        Assert.Equal(new[] { 2009 }, rules.CachedKeys(7));
        // Both records of stage 1 remain, as a change of state adds a key and drops none.
        Assert.Equal(new[] { 0, 2004 }, rules.CachedKeys(1).Order());
    }

    [Fact]
    public void TheUnlockTableIsFixed()
    {
        // Pins the eight values, so a change to the table must be made here too.
        Assert.Equal(new[] { 0, 0, 2, 3, 3, 1, 1, 1 }, Rules().stageUnlockData);
    }
}
