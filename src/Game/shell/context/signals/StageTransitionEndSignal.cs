namespace SevenAges.Game;

/// <summary>A stage transition ended (after the stage's OnTransitionTo).</summary>
[Singleton]
public sealed class StageTransitionEndSignal : SignalBase<StageTransitionData> { }
