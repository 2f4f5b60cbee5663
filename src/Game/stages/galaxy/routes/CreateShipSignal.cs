namespace SevenAges.Game.Galaxy;

/// <summary>Make the scene object of a ship record (true: a new record to add).</summary>
[Singleton]
public sealed class CreateShipSignal : SignalBase<GalaxyShipData, bool> { }
