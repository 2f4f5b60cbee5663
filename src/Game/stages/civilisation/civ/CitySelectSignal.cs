namespace SevenAges.Game.Civilisation;

/// <summary>The city now selected, or none.</summary>
[Singleton]
public sealed class CitySelectSignal : SignalBase<HexCity?> { }
