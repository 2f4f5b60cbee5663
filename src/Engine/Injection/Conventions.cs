using System.Reflection;

namespace SevenAges.Engine;

/// <summary>Binding by convention over a list of types: marker attributes and name suffixes.</summary>
public static class Conventions
{
    /// <summary>The types of an assembly in declaration order.</summary>
    public static Type[] TypesOf(Assembly assembly) => assembly.GetTypes();

    public static bool HasMarker(Type t, Type marker) => t.IsDefined(marker, false);

    /// <summary>
    /// Every concrete type carrying the marker gets one instance now, bound under the interface named
    /// "I" + its name when it implements one, else under itself. Instances are made in list order.
    /// </summary>
    public static void BindSingletons(InjectionBinder binder, IEnumerable<Type> types, Type marker, bool crossContext)
    {
        foreach (var t in types)
        {
            if (t.IsAbstract || t.IsInterface || t.ContainsGenericParameters || !HasMarker(t, marker)) continue;
            string iname = "I" + t.Name;
            Type key = t;
            foreach (var i in t.GetInterfaces())
                if (i.Name == iname) { key = i; break; }
            object instance;
            try { instance = Activator.CreateInstance(t)!; }
            catch (Exception e) { Log.Exception(e, "Could not create " + t.Name); continue; }
            var b = binder.Bind(key).ToValue(instance);
            if (crossContext) b.CrossContext();
        }
    }

    /// <summary>
    /// For every type named "...{suffix}" that is no interface and lacks the skip marker, binds it to the
    /// type named with {suffix} replaced by {partner}, when one exists.
    /// </summary>
    public static void BindBySuffix(TypeMapBinder binder, IReadOnlyCollection<Type> types, string suffix, string partner, Type skipMarker)
    {
        var byName = new Dictionary<string, Type>();
        foreach (var t in types) byName.TryAdd(t.FullName ?? t.Name, t);
        foreach (var t in types)
        {
            if (t.IsInterface || !t.Name.EndsWith(suffix, StringComparison.Ordinal) || HasMarker(t, skipMarker)) continue;
            string full = t.FullName ?? t.Name;
            string target = full[..^suffix.Length] + partner;
            if (byName.TryGetValue(target, out var p)) binder.Bind(t, p);
        }
    }
}
