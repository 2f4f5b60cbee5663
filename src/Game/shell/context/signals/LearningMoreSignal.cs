namespace SevenAges.Game;

/// <summary>The player opened a learn-more link.</summary>
[Singleton]
public sealed class LearningMoreSignal : SignalBase { }
