namespace SevenAges.Game.Galaxy;

/// <summary>A ship arrived at its destination.</summary>
[Singleton]
public sealed class GalaxyShipDoneSignal : SignalBase<GalaxyShip> { }
