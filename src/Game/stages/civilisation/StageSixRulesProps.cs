namespace SevenAges.Game.Civilisation;

/// <summary>Stage 6's tuning; the same for every sub-stage, only research grows dearer with each victory.</summary>
public record struct StageSixRulesProps
{
    public int startingMapSeed;
    public int baseScoutRadius;
    public int baseScoutMovePoints;
    public float foodInCellFeedsPopCount;
    public float baseCityProductionRate;
    public float baseCityScienceRate;
    public int baseSettlerRadius;
    /// <summary>Added to every technology's level when its research cost is worked out.</summary>
    public float additionalTechLevel;

    public static StageSixRulesProps Build(int subStage, uint victoryCount) => new()
    {
        startingMapSeed = 1621382297,
        baseScoutRadius = 4,
        baseScoutMovePoints = 20,
        foodInCellFeedsPopCount = 6f,
        baseCityProductionRate = 0.1f,
        baseCityScienceRate = 0.1f,
        baseSettlerRadius = 6,
        additionalTechLevel = victoryCount * 0.33f,
    };
}
