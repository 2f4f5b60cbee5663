using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>Base of the game's signals with 2 payload values.</summary>
public abstract class SignalBase<T1, T2> : Signal<T1, T2> { }
