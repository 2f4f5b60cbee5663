namespace SevenAges.Game.Civilisation;

/// <summary>A city's area of influence grew.</summary>
[Singleton]
public sealed class HexCityBordersChangedSignal : SignalBase<HexCity> { }
