namespace SevenAges.Game.Galaxy;

/// <summary>The player sends a colony ship.</summary>
[Singleton]
public sealed class ColonizeCelestialSignal : SignalBase<GalaxySettlementCreationData> { }
