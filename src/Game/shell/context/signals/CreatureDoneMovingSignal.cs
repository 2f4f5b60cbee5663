namespace SevenAges.Game;

/// <summary>The creature's move between scenes has finished.</summary>
[Singleton]
public sealed class CreatureDoneMovingSignal : SignalBase { }
