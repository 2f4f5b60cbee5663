namespace SevenAges.Game.Galaxy;

/// <summary>Every background star has been created.</summary>
[Singleton]
public sealed class GalaxyBgStarsFinishedCreatingSignal : SignalBase { }
