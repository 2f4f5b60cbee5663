namespace SevenAges.Game.Tribe;

/// <summary>The tower panel asks the stage to sell the tower on a tile.</summary>
[Singleton]
public sealed class TowerSellSignal : SignalBase<TowerBuiltData> { }
