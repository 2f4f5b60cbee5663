using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>Base of the game's signals with 3 payload values.</summary>
public abstract class SignalBase<T1, T2, T3> : Signal<T1, T2, T3> { }
