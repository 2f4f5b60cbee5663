namespace SevenAges.Game;

/// <summary>The menu is opening (true) or closing (false); sent before the panel changes.</summary>
[Singleton]
public sealed class MenuToggledSignal : SignalBase<bool> { }
