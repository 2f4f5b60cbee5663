namespace SevenAges.Game.Civilisation;

/// <summary>A city was created, founded or rebuilt from the save.</summary>
[Singleton]
public sealed class CityBuiltSignal : SignalBase<HexCity> { }
