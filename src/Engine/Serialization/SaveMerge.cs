using System.Reflection;

namespace SevenAges.Engine;

/// <summary>
/// Merges a loaded (or fresh) model into the live one member by member, so that objects already handed
/// out to the game stay the ones it holds. Public settable properties and public writable fields are
/// copied by name when the types fit. Members marked for injection on both sides are merged into the
/// live object, never replaced. A null value is copied only on a hard reset, so a container missing
/// from a file keeps the live default; numbers, flags and enums are always copied.
/// </summary>
public static class SaveMerge
{
    const BindingFlags Members = BindingFlags.Public | BindingFlags.Instance;

    public static void Merge(object? source, object? destination, bool hardReset)
    {
        if (source == null) return;
        if (destination == null) throw new InvalidOperationException("Destination Object is null");
        var from = source.GetType();
        var to = destination.GetType();

        foreach (var sp in from.GetProperties(Members))
        {
            if (!sp.CanRead || sp.GetIndexParameters().Length > 0) continue;
            var dp = to.GetProperty(sp.Name, Members);
            var setter = dp?.GetSetMethod(false);
            if (dp == null || setter == null || setter.IsStatic || dp.GetIndexParameters().Length > 0) continue;
            if (!dp.PropertyType.IsAssignableFrom(sp.PropertyType)) continue;
            if (sp.IsDefined(typeof(InjectAttribute), true) && dp.IsDefined(typeof(InjectAttribute), true))
            {
                Merge(sp.GetValue(source), dp.GetValue(destination), hardReset);
                continue;
            }
            var value = sp.GetValue(source);
            if (hardReset || value != null) dp.SetValue(destination, value);
        }

        foreach (var sf in from.GetFields(Members))
        {
            var df = to.GetField(sf.Name, Members);
            if (df == null || df.IsInitOnly || df.IsLiteral) continue;
            if (!df.FieldType.IsAssignableFrom(sf.FieldType)) continue;
            var value = sf.GetValue(source);
            if (hardReset || value != null) df.SetValue(destination, value);
        }
    }

    /// <summary>A new T whose settable class-typed properties (strings aside) each hold a new object of
    /// their own type, so a hard reset of a live model gives it fresh parts rather than the ones a
    /// constructor might share.</summary>
    public static T NewWithFreshParts<T>() where T : new()
    {
        var fresh = new T();
        foreach (var p in typeof(T).GetProperties(Members))
            if (p.CanRead && p.CanWrite && p.PropertyType.IsClass && p.PropertyType != typeof(string) && !p.PropertyType.IsAbstract
                && p.PropertyType.GetConstructor(Type.EmptyTypes) != null)
                p.SetValue(fresh, Activator.CreateInstance(p.PropertyType));
        return fresh;
    }
}
