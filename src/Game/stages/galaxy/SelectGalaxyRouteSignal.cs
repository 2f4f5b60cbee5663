namespace SevenAges.Game.Galaxy;

/// <summary>A route was selected; the payload is the route id.</summary>
[Singleton]
public sealed class SelectGalaxyRouteSignal : SignalBase<uint> { }
