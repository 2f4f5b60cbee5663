namespace SevenAges.Game.Civilisation;

/// <summary>Stage 6's tuning. A placeholder until the stage is built: the stage replaces this file
/// with its own record and builder.</summary>
public record struct StageSixRulesProps
{
    public int subStage;
    public uint victoryCount;

    public static StageSixRulesProps Build(int subStage, uint victoryCount) => new() { subStage = subStage, victoryCount = victoryCount };
}
