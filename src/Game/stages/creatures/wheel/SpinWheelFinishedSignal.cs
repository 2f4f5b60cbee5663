namespace SevenAges.Game.Creatures;

/// <summary>The wheel came to rest; the payload is the winning outcome.</summary>
[Singleton]
public sealed class SpinWheelFinishedSignal : SignalBase<SpinWheelOption> { }
