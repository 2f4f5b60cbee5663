namespace SevenAges.Game;

/// <summary>A request to open or close the menu.</summary>
[Singleton]
public sealed class ToggleMenuVisibilitySignal : SignalBase { }
