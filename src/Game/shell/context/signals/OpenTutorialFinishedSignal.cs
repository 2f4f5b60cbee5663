namespace SevenAges.Game;

/// <summary>A tutorial panel was completed; the payload is its number.</summary>
[Singleton]
public sealed class OpenTutorialFinishedSignal : SignalBase<int> { }
