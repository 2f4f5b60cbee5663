namespace SevenAges.Game.Galaxy;

/// <summary>A route was given a resource; the payload is the route id.</summary>
[Singleton]
public sealed class GalaxyRouteResourceAssignedSignal : SignalBase<uint> { }
