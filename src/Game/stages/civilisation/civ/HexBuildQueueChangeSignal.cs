namespace SevenAges.Game.Civilisation;

/// <summary>A city's build queue changed; the flag tells whether its head was finished.</summary>
[Singleton]
public sealed class HexBuildQueueChangeSignal : SignalBase<HexCity, bool> { }
