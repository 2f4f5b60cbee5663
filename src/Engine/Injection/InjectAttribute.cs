namespace SevenAges.Engine;

/// <summary>
/// Marks a field or property the context fills from its bindings. Nothing bound for its type is an
/// error of the scene's composition, unless the member is marked optional: then it stays as it is.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class InjectAttribute : Attribute
{
    public InjectAttribute(bool optional = false) => this.optional = optional;

    /// <summary>The member may be left empty when nothing is bound for its type.</summary>
    public bool optional { get; }
}
