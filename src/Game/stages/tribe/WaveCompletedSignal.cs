namespace SevenAges.Game.Tribe;

/// <summary>A wave's last unit is gone after its spawning ended; the payload is the wave.</summary>
[Singleton]
public sealed class WaveCompletedSignal : SignalBase<int> { }
