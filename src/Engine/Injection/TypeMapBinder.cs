namespace SevenAges.Engine;

/// <summary>
/// Pairs of types (view → mediator, signal → command). The game binds by naming convention and
/// defines no mediators or commands, so the pairs are only recorded.
/// </summary>
public class TypeMapBinder
{
    readonly Dictionary<Type, Type> map = new();

    public virtual void Bind(Type from, Type to) => map[from] = to;
    public Type? GetBinding(Type from) => map.TryGetValue(from, out var t) ? t : null;
    public int Count => map.Count;
}
