namespace SevenAges.Game;

/// <summary>What the automatic high-score report carries: which victory and how long the run took.</summary>
public readonly record struct VictoryHighScore(int victoryCount, float playTimeSeconds);
