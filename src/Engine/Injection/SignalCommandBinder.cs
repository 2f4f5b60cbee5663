namespace SevenAges.Engine;

/// <summary>Signals bound to the commands they would run.</summary>
public sealed class SignalCommandBinder : CommandBinder { }
