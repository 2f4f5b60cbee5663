namespace SevenAges.Game.Galaxy;

/// <summary>The resource picker's answer; null when the clear entry was chosen.</summary>
[Singleton]
public sealed class GalaxyResourceSelectedSignal : SignalBase<GameResourceType?> { }
