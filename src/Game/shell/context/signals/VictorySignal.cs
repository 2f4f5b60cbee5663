namespace SevenAges.Game;

/// <summary>The galaxy's victory building is complete (true), or a saved victory was found at set-up (false).</summary>
[Singleton]
public sealed class VictorySignal : SignalBase<bool> { }
