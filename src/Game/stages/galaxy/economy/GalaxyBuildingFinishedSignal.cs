namespace SevenAges.Game.Galaxy;

/// <summary>A queue head completed: the entry, its star, and its body (null for star buildings).</summary>
[Singleton]
public sealed class GalaxyBuildingFinishedSignal : SignalBase<GalaxyBuildingData, uint, uint?> { }
