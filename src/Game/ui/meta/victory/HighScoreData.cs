namespace SevenAges.Game;

/// <summary>One row of the high-score table as the report service sends it.</summary>
public sealed class HighScoreData
{
    public string playerId = "";
    public string score = "";
    public HighScoreTime time;
    public string rank = "";
}
