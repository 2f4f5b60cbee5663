namespace SevenAges.Game.Civilisation;

/// <summary>A city finished the queue entry.</summary>
[Singleton]
public sealed class HexBuildingFinishedSignal : SignalBase<HexCity, CityBuildingData> { }
