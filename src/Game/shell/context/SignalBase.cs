using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>Base of the game's signals without payload; one instance per class is bound.</summary>
public abstract class SignalBase : Signal { }
