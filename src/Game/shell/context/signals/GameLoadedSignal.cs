namespace SevenAges.Game;

/// <summary>The game model was loaded or reset.</summary>
[Singleton]
public sealed class GameLoadedSignal : SignalBase { }
