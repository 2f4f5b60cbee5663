namespace SevenAges.Game.Galaxy;

/// <summary>A colony was founded or restored.</summary>
[Singleton]
public sealed class CelestialColonizedSignal : SignalBase<GalaxySettlementData> { }
