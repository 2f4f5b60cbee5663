namespace SevenAges.Engine;

/// <summary>Marks a field or property the context fills from its bindings.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class InjectAttribute : Attribute { }
