namespace SevenAges.Game.Molecules;

/// <summary>Stage 2 lacks an element (proton count) to go on.</summary>
[Singleton]
public sealed class StageTwoElementNeededSignal : SignalBase<int> { }
