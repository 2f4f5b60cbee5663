namespace SevenAges.Game.Molecules;

/// <summary>Stage 2's tuning. A placeholder until the stage is built: the stage replaces this file
/// with its own record and builder.</summary>
public record struct StageTwoRulesProps
{
    public int subStage;
    public uint victoryCount;

    public static StageTwoRulesProps Build(int subStage, uint victoryCount) => new() { subStage = subStage, victoryCount = victoryCount };
}
