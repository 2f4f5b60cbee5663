namespace SevenAges.Game;

/// <summary>A stage's progression rose; the payload holds the new progression.</summary>
[Singleton]
public sealed class SubStageUnlockedSignal : SignalBase<StageUnlockedData> { }
