namespace SevenAges.Engine;

/// <summary>Views bound to their mediators.</summary>
public sealed class MediationBinder : TypeMapBinder { }
