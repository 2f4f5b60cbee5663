namespace SevenAges.Game;

/// <summary>The victory screen opened: the feedback reporter sends the high-score report.</summary>
[Singleton]
public sealed class CreateHighScoreSignal : SignalBase<VictoryHighScore> { }
