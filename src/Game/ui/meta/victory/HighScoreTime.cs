namespace SevenAges.Game;

/// <summary>A run's time in a high-score row.</summary>
public struct HighScoreTime
{
    public int hours, minutes, seconds, milliseconds;
}
