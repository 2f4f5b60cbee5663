namespace SevenAges.Game.Galaxy;

/// <summary>The route editor regrouped its lines.</summary>
[Singleton]
public sealed class GalaxyRouteLinesUpdatedSignal : SignalBase { }
