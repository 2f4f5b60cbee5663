namespace SevenAges.Game.Cells;

/// <summary>The song's music has ended.</summary>
[Singleton]
public sealed class SongFinishedSignal : SignalBase<SongTemplate> { }
