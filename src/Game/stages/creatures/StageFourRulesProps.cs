namespace SevenAges.Game.Creatures;

/// <summary>Stage 4's tuning. A placeholder until the stage is built: the stage replaces this file
/// with its own record and builder.</summary>
public record struct StageFourRulesProps
{
    public int subStage;
    public uint victoryCount;

    public static StageFourRulesProps Build(int subStage, uint victoryCount) => new() { subStage = subStage, victoryCount = victoryCount };
}
