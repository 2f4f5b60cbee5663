namespace SevenAges.Game;

/// <summary>A marker nothing carries and nothing reads.</summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Field, Inherited = false)]
public sealed class ExposePropertyAttribute : Attribute { }
