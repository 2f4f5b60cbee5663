namespace SevenAges.Game;

/// <summary>Bound for injection; nothing dispatches it.</summary>
[Singleton]
public sealed class QuitSignal : SignalBase { }
