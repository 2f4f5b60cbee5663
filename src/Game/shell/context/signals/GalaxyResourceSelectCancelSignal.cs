namespace SevenAges.Game;

/// <summary>The resource picker was cancelled.</summary>
[Singleton]
public sealed class GalaxyResourceSelectCancelSignal : SignalBase { }
