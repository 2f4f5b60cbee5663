using System.Reflection;

namespace SevenAges.Engine;

/// <summary>
/// Keys (types) bound to instances or to lazily made singletons, and the injector that fills
/// <see cref="InjectAttribute"/> members. Bindings are made at start-up and never removed.
/// </summary>
public sealed class InjectionBinder
{
    readonly Dictionary<Type, Binding> bindings = new();
    static readonly Dictionary<Type, MemberInfo[]> memberCache = new();

    public Binding Bind<T>() => Bind(typeof(T));

    /// <summary>Binds (or rebinds, before first use) a key.</summary>
    public Binding Bind(Type key)
    {
        var b = new Binding(key);
        bindings[key] = b;
        return b;
    }

    public Binding? GetBinding(Type key) => bindings.TryGetValue(key, out var b) ? b : null;
    public bool HasBinding(Type key) => bindings.ContainsKey(key);
    public int Count => bindings.Count;

    public T? GetInstance<T>() where T : class => GetInstance(typeof(T)) as T;

    /// <summary>The instance for a key, made and injected on first use; null (and an error) when unbound.</summary>
    public object? GetInstance(Type key)
    {
        if (!bindings.TryGetValue(key, out var b))
        {
            Log.Error("No binding for " + key.Name);
            return null;
        }
        return Resolve(b);
    }

    object? Resolve(Binding b)
    {
        if (b.value == null)
        {
            if (!b.lazy) return null;
            try { b.value = Activator.CreateInstance(b.concrete); }
            catch (Exception e)
            {
                Log.Exception(e, "Could not create " + b.concrete.Name);
                b.lazy = false;
                return null;
            }
        }
        if (!b.injected)
        {
            // Marked first, so two singletons that inject each other resolve.
            b.injected = true;
            Inject(b.value!);
        }
        return b.value;
    }

    /// <summary>Fills every [Inject] field and property of the target (base classes' included).</summary>
    public void Inject(object target)
    {
        foreach (var m in MembersOf(target.GetType()))
        {
            var type = m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;
            if (!bindings.TryGetValue(type, out var b))
            {
                Log.Error("No binding for " + type.Name + " injected into " + target.GetType().Name + "." + m.Name);
                continue;
            }
            var v = Resolve(b);
            if (v == null) continue;
            if (m is FieldInfo fi) fi.SetValue(target, v);
            else ((PropertyInfo)m).SetValue(target, v);
        }
    }

    static MemberInfo[] MembersOf(Type t)
    {
        lock (memberCache)
        {
            if (memberCache.TryGetValue(t, out var ms)) return ms;
            var list = new List<MemberInfo>();
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            for (var x = t; x != null && x != typeof(object); x = x.BaseType)
            {
                foreach (var f in x.GetFields(flags))
                    if (f.IsDefined(typeof(InjectAttribute), false)) list.Add(f);
                foreach (var p in x.GetProperties(flags))
                    if (p.CanWrite && p.IsDefined(typeof(InjectAttribute), false)) list.Add(p);
            }
            ms = list.ToArray();
            memberCache[t] = ms;
            return ms;
        }
    }
}
