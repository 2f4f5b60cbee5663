namespace SevenAges.Game.Galaxy;

/// <summary>Remove a ship: its object, its record and its place in the galaxy's list.</summary>
[Singleton]
public sealed class DestroyShipSignal : SignalBase<GalaxyShip> { }
