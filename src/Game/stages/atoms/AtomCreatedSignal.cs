namespace SevenAges.Game.Atoms;

/// <summary>An atom appeared: enabled (spawned from the pool too), or the new half of a split.</summary>
[Singleton]
public sealed class AtomCreatedSignal : SignalBase<Atom> { }
