namespace SevenAges.Game;

/// <summary>Never bound: left out of the conventions and not a singleton.</summary>
[ManualMapSignal]
public sealed class StartSignal : SignalBase { }
