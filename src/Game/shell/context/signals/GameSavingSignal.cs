namespace SevenAges.Game;

/// <summary>A save begins: stages with live state copy it into their models now.</summary>
[Singleton]
public sealed class GameSavingSignal : SignalBase { }
