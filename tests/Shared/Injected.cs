using System.Reflection;
using SevenAges.Engine;

namespace SevenAges.Tests;

/// <summary>
/// The tests' seam into injected members, which only the injector may set: fills a target's [Inject]
/// members of the given values' types, as a context with those bindings would, and leaves the rest.
/// Linked into the test projects and the benchmarks.
/// </summary>
public static class Injected
{
    const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Sets every injected member whose type each value is; a value no member takes is a mistake of the test.</summary>
    public static T Fill<T>(T target, params object[] values) where T : class
    {
        foreach (var value in values)
            if (!Set(target, value.GetType(), value)) throw new ArgumentException(target.GetType().Name + " has no injected member for " + value.GetType().Name);
        return target;
    }

    /// <summary>Empties the target's injected members of the type, as if nothing had injected them.</summary>
    public static void Clear<TMember>(object target) where TMember : class
    {
        if (!Set(target, typeof(TMember), null)) throw new ArgumentException(target.GetType().Name + " has no injected member for " + typeof(TMember).Name);
    }

    static bool Set(object target, Type type, object? value)
    {
        bool taken = false;
        for (var t = target.GetType(); t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(Members))
                if (f.IsDefined(typeof(InjectAttribute), false) && f.FieldType.IsAssignableFrom(type)) { f.SetValue(target, value); taken = true; }
            foreach (var p in t.GetProperties(Members))
                if (p.CanWrite && p.IsDefined(typeof(InjectAttribute), false) && p.PropertyType.IsAssignableFrom(type)) { p.SetValue(target, value); taken = true; }
        }
        return taken;
    }
}
