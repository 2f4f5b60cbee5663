namespace SevenAges.Game.Cells;

/// <summary>A beat split (hit) or shrivelled (miss); sent once per beat.</summary>
[Singleton]
public sealed class BeatHitSignal : SignalBase<BeatHitData> { }
