namespace SevenAges.Game.Civilisation;

/// <summary>A settler arrived: found a city on the cell.</summary>
[Singleton]
public sealed class BuildCitySignal : SignalBase<HexCell> { }
