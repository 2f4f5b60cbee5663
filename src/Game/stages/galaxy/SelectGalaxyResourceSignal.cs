namespace SevenAges.Game.Galaxy;

/// <summary>Opens the resource picker: the kinds it offers (all when null) and whether it offers a clear entry.</summary>
[Singleton]
public sealed class SelectGalaxyResourceSignal : SignalBase<Func<GameResourceType, bool>?, bool> { }
