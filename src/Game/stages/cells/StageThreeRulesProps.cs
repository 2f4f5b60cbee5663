namespace SevenAges.Game.Cells;

/// <summary>Stage 3's tuning. A placeholder until the stage is built: the stage replaces this file
/// with its own record and builder.</summary>
public record struct StageThreeRulesProps
{
    public int subStage;
    public uint victoryCount;

    public static StageThreeRulesProps Build(int subStage, uint victoryCount) => new() { subStage = subStage, victoryCount = victoryCount };
}
