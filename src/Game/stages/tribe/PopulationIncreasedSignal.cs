namespace SevenAges.Game.Tribe;

/// <summary>The tribe's population grew by one.</summary>
[Singleton]
public sealed class PopulationIncreasedSignal : SignalBase { }
