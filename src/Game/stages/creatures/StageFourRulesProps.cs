/*
 * Fills a value record with stage 4's tuning numbers in one Build call; three of them grow
 * linearly with the victory count and the rest are constants.
 */
namespace SevenAges.Game.Creatures;

/// <summary>Stage 4's tuning; only the victory count changes it.</summary>
public record struct StageFourRulesProps
{
    public int creatureUpgradeInterval;
    public float enemyUpgradeInterval;
    public float enemyProbThreshold;
    public float mateInitialProbability;
    public float mateStepIncreaseProbability;
    public int minMateSteps;
    public int childIncubationSteps;
    public int childFoodPerStep;
    /// <summary>The last scene index: a run has maxSteps + 1 scenes.</summary>
    public int maxSteps;
    public int baseWheelSpeed;

    public static StageFourRulesProps Build(int subStage, uint victoryCount)
    {
        // Capping while the count is still unsigned keeps the cast from going negative and 50 * v
        // within int. With v = 3, minMateSteps is 12, childIncubationSteps 7 and baseWheelSpeed
        // 310.
        int v = unchecked((int)Math.Min(victoryCount, 1_000_000u));
        return new StageFourRulesProps
        {
            creatureUpgradeInterval = 7,
            enemyUpgradeInterval = 2.5f,
            enemyProbThreshold = 0.5f,
            mateInitialProbability = 0.2f,
            mateStepIncreaseProbability = 0.1f,
            minMateSteps = 9 + v,
            childIncubationSteps = 4 + v,
            childFoodPerStep = 8,
            maxSteps = 65,
            baseWheelSpeed = 160 + 50 * v,
        };
    }
}
