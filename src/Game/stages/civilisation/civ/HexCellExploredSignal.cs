namespace SevenAges.Game.Civilisation;

/// <summary>A map cell became explored.</summary>
[Singleton]
public sealed class HexCellExploredSignal : SignalBase { }
