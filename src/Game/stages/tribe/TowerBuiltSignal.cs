namespace SevenAges.Game.Tribe;

/// <summary>The tower panel asks the stage to build a tower on a tile.</summary>
[Singleton]
public sealed class TowerBuiltSignal : SignalBase<TowerBuiltData> { }
