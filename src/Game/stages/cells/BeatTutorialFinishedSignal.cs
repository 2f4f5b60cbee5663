namespace SevenAges.Game.Cells;

/// <summary>A tutorial song's template ended with every beat hit.</summary>
[Singleton]
public sealed class BeatTutorialFinishedSignal : SignalBase<BeatTutorialData> { }
