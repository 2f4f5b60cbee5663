namespace SevenAges.Engine;

/// <summary>Events bound to the commands they would run.</summary>
public class CommandBinder : TypeMapBinder { }
