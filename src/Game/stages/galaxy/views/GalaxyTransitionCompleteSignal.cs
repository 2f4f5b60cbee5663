namespace SevenAges.Game.Galaxy;

/// <summary>A view change ended.</summary>
[Singleton]
public sealed class GalaxyTransitionCompleteSignal : SignalBase<GalaxyTransitionCompleteInfo> { }
