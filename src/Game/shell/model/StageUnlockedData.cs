namespace SevenAges.Game;

/// <summary>A stage (sub-stage 0) or a sub-stage (the new progression) was unlocked.</summary>
public class StageUnlockedData
{
    public int stage { get; set; }
    public int subStage { get; set; }
}
