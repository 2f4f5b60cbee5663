namespace SevenAges.Game;

/// <summary>A stage transition begins.</summary>
[Singleton]
public sealed class StageTransitionStartSignal : SignalBase<StageTransitionData> { }
