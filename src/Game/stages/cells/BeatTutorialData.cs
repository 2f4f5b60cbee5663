namespace SevenAges.Game.Cells;

/// <summary>A tutorial song was played through.</summary>
public class BeatTutorialData
{
    /// <summary>Stage 3's progression when it finished.</summary>
    public int subStage;
}
