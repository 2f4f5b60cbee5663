namespace SevenAges.Game;

/// <summary>A stage was unlocked (sub-stage 0).</summary>
[Singleton]
public sealed class StageUnlockedSignal : SignalBase<StageUnlockedData> { }
