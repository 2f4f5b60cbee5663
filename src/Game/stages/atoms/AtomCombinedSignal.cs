namespace SevenAges.Game.Atoms;

/// <summary>An atom was absorbed by another in a fusion; the payload is the absorbed one.</summary>
[Singleton]
public sealed class AtomCombinedSignal : SignalBase<Atom> { }
