namespace SevenAges.Game.Tribe;

/// <summary>A wave's last unit is gone after its spawning ended; carries the wave number.</summary>
[Singleton]
public sealed class WaveCompletedSignal : SignalBase<int> { }
