namespace SevenAges.Game.Creatures;

/// <summary>The creature's move between scenes has finished.</summary>
[Singleton]
public sealed class CreatureDoneMovingSignal : SignalBase { }
