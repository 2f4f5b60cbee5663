namespace SevenAges.Game.Galaxy;

/// <summary>Stage 7's tuning: the same for every sub-stage; building costs grow with each victory.</summary>
public record struct StageSevenRulesProps
{
    public int startingMapSeed;
    /// <summary>Carried with the record; nothing in the stage reads it.</summary>
    public float basePopGrowthRate;
    /// <summary>Galaxy years per second at the clock's normal pace.</summary>
    public float baseYearTimeRate;
    public float fastYearTimeRate;
    public float extraFastYearTimeRate;
    public int additionalResourceCostMultiplier;

    public static StageSevenRulesProps Build(int subStage, uint victoryCount) => new()
    {
        startingMapSeed = 715827492,
        basePopGrowthRate = 1.05f,
        baseYearTimeRate = 0.15f,
        fastYearTimeRate = 1.5f,
        // The next float above 3.75: the fastest pace has always been this one.
        extraFastYearTimeRate = 3.7500002f,
        additionalResourceCostMultiplier = unchecked((int)victoryCount + 1),
    };
}
