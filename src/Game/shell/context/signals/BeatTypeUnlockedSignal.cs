namespace SevenAges.Game;

/// <summary>Stage 2's progress made this beat type a bonus type.</summary>
[Singleton]
public sealed class BeatTypeUnlockedSignal : SignalBase<BeatType> { }
