namespace SevenAges.Game.Tribe;

/// <summary>Stage 5's tuning. A placeholder until the stage is built: the stage replaces this file
/// with its own record and builder.</summary>
public record struct StageFiveRulesProps
{
    public int subStage;
    public uint victoryCount;

    public static StageFiveRulesProps Build(int subStage, uint victoryCount) => new() { subStage = subStage, victoryCount = victoryCount };
}
