namespace SevenAges.Game;

/// <summary>Stage 1's tuning. A placeholder until the stage is built: the stage replaces this file
/// with its own record and builder.</summary>
public record struct StageOneRulesProps
{
    public int subStage;
    public uint victoryCount;

    public static StageOneRulesProps Build(int subStage, uint victoryCount) => new() { subStage = subStage, victoryCount = victoryCount };
}
