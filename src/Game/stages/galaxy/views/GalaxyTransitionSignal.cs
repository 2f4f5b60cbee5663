namespace SevenAges.Game.Galaxy;

/// <summary>A view change starts.</summary>
[Singleton]
public sealed class GalaxyTransitionSignal : SignalBase<GalaxyTransitionInfo> { }
