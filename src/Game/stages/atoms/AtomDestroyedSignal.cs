namespace SevenAges.Game.Atoms;

/// <summary>An atom was disabled or destroyed.</summary>
[Singleton]
public sealed class AtomDestroyedSignal : SignalBase<Atom> { }
