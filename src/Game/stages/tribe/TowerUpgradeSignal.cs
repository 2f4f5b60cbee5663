namespace SevenAges.Game.Tribe;

/// <summary>The tower panel asks the stage to upgrade the tower on a tile.</summary>
[Singleton]
public sealed class TowerUpgradeSignal : SignalBase<TowerBuiltData> { }
