namespace SevenAges.Game.Galaxy;

/// <summary>The resource picker was cancelled.</summary>
[Singleton]
public sealed class GalaxyResourceSelectCancelSignal : SignalBase { }
