namespace SevenAges.Game;

/// <summary>The tribe's population grew by one.</summary>
[Singleton]
public sealed class PopulationIncreasedSignal : SignalBase { }
