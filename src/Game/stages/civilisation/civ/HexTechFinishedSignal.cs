namespace SevenAges.Game.Civilisation;

/// <summary>A technology was researched.</summary>
[Singleton]
public sealed class HexTechFinishedSignal : SignalBase<HexTechId> { }
