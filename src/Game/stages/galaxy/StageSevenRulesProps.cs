namespace SevenAges.Game.Galaxy;

/// <summary>Stage 7's tuning. A placeholder until the stage is built: the stage replaces this file
/// with its own record and builder.</summary>
public record struct StageSevenRulesProps
{
    public int subStage;
    public uint victoryCount;

    public static StageSevenRulesProps Build(int subStage, uint victoryCount) => new() { subStage = subStage, victoryCount = victoryCount };
}
