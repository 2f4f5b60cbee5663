namespace SevenAges.Game.Civilisation;

/// <summary>A bonus resource kind became visible on the map.</summary>
[Singleton]
public sealed class HexBonusResourceRevealedSignal : SignalBase<HexBonusResource> { }
