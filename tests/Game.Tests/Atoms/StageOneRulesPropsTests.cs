/*
 * Checks the stage 1 rules that StageOneRulesProps.Build derives from s and v, one theory row per
 * case. The rows cover the low values of s one by one, then sample the open-ended formula up to
 * its caps and at both ends of the int range.
 */
using SevenAges.Game.Atoms;

namespace SevenAges.Game.Tests.Atoms;

public class StageOneRulesPropsTests
{
    // s, victories: maxSize, minSplit, goal, goalNumber, minSpawn, maxSpawn, starting, shake min/max, cooldown, charges
    [Theory]
    [InlineData(0, 0u, 4, 3, 2, 10, 1, 1, 15, 0f, 0f, 0.4f, 0)]
    [InlineData(1, 0u, 8, 6, 4, 10, 1, 2, 20, 0f, 0f, 0.35f, 0)]
    [InlineData(2, 1u, 11, 9, 6, 11, 1, 3, 35, 0f, 0f, 0.3f, 0)]
    [InlineData(3, 0u, 14, 11, 7, 15, 1, 3, 40, 20f, 40f, 0.25f, 1)]
    [InlineData(4, 0u, 15, 12, 8, 15, 1, 4, 45, 20f, 40f, 0.2f, 2)]
    [InlineData(5, 2u, 16, 13, 9, 17, 2, 5, 50, 20f, 40f, 0.15f, 2)]
    [InlineData(6, 0u, 18, 15, 10, 15, 2, 5, 50, 30f, 50f, 0.15f, 3)]
    [InlineData(10, 0u, 22, 19, 14, 15, 4, 7, 50, 30f, 50f, 0.15f, 3)]
    [InlineData(14, 0u, 26, 23, 18, 15, 4, 9, 50, 30f, 50f, 0.15f, 3)]
    [InlineData(17, 0u, 26, 26, 21, 15, 5, 10, 50, 30f, 50f, 0.15f, 3)]
    [InlineData(22, 0u, 26, 26, 26, 15, 6, 13, 50, 30f, 50f, 0.15f, 3)]
    [InlineData(26, 3u, 26, 26, 26, 18, 6, 13, 50, 30f, 50f, 0.15f, 3)]
    [InlineData(int.MaxValue - 3, 0u, 26, 26, 26, 15, 6, 13, 50, 30f, 50f, 0.15f, 3)]
    [InlineData(int.MaxValue, 1u, 26, 26, 26, 16, 6, 13, 50, 30f, 50f, 0.15f, 3)]
    [InlineData(-1, 0u, 11, 8, 3, 15, 1, 2, 50, 30f, 50f, 0.15f, 3)]
    public void TheTableAndTheOpenEndedFormula(int s, uint v, int maxSize, int minSplit, int goal, int goalNumber,
        int minSpawn, int maxSpawn, int starting, float shakeMin, float shakeMax, float cooldown, int charges)
    {
        // From s = 6 up the rows fit goal = s + 4, maxSize = goal + 8 and minSplit = goal + 5,
        // each capped at 26: s = 17 gives 21, 26 and 26. At int.MaxValue - 3, s + 4 no longer fits
        // an int, so a wrapped sum would miss the cap.
        var r = StageOneRulesProps.Build(s, v);
        // At s = 26, v = 3 lifts goalNumber from 15 to 18.
        Assert.Equal((maxSize, minSplit, goal, goalNumber), (r.maxSize, r.minSplitSize, r.goalSize, r.goalNumber));
        Assert.Equal((minSpawn, maxSpawn, starting), (r.minSpawnSize, r.maxSpawnSize, r.startingAtomCount));
        Assert.Equal((shakeMin, shakeMax, cooldown, charges), (r.minShakeupTime, r.maxShakeupTime, r.shootCooldown, r.maxChargeUp));
    }
}
