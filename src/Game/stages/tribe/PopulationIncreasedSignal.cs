namespace SevenAges.Game.Tribe;

/// <summary>The tribe grew by one person, by waves or by recruiting.</summary>
[Singleton]
public sealed class PopulationIncreasedSignal : SignalBase { }
