using System.Collections.Concurrent;
using System.Reflection;

namespace SevenAges.Engine;

/// <summary>
/// Which per-frame methods a component type overrides, found once per type, so that each phase of the frame
/// visits only the components with work in it: most of a large scene draws or holds data and updates nothing.
/// </summary>
internal static class FramePhases
{
    public const byte Fixed = 1, Update = 2, Late = 4;
    // Set once the mask of a component has been looked up.
    public const byte Known = 0x80;

    static readonly ConcurrentDictionary<Type, byte> byType = new();
    static readonly Func<Type, byte> find = Find;

    public static byte Of(Type t) => byType.GetOrAdd(t, find);

    static byte Find(Type t)
    {
        byte mask = Known;
        if (Overrides(t, nameof(Component.FixedUpdate))) mask |= Fixed;
        if (Overrides(t, nameof(Component.Update))) mask |= Update;
        if (Overrides(t, nameof(Component.LateUpdate))) mask |= Late;
        return mask;
    }

    // An override anywhere between the type and Component; a method that hides the engine's (new) is never called by it.
    static bool Overrides(Type t, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var x = t; x != null && x != typeof(Component); x = x.BaseType)
        {
            var m = x.GetMethod(name, flags, Type.EmptyTypes);
            if (m != null && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }
}
