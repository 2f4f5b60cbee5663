using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>Base of the game's signals with 1 payload value.</summary>
public abstract class SignalBase<T1> : Signal<T1> { }
