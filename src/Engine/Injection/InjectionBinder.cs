using System.Reflection;

namespace SevenAges.Engine;

/// <summary>
/// Keys (types) bound to instances or to lazily made singletons, and the injector that fills
/// <see cref="InjectAttribute"/> members. Bindings are made at start-up and never removed. A member or
/// a request for a key nothing is bound to throws <see cref="InjectionException"/>, unless the member is
/// marked optional.
/// </summary>
public sealed class InjectionBinder
{
    readonly Dictionary<Type, Binding> bindings = new();
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Member[]> memberCache = new();

    /// <summary>An injected member; an auto-property is set through its backing field, as cheaply as a field.</summary>
    readonly record struct Member(string name, Type type, bool optional, FieldInfo? field, PropertyInfo? property);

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

    public T GetInstance<T>() where T : class => (T)GetInstance(typeof(T));

    /// <summary>The instance for a key, made and injected on first use.</summary>
    /// <exception cref="InjectionException">Nothing is bound to the key, or its type cannot be made.</exception>
    public object GetInstance(Type key)
    {
        if (!bindings.TryGetValue(key, out var b)) throw new InjectionException("No binding for " + key.Name);
        return Resolve(b);
    }

    object Resolve(Binding b)
    {
        if (b.value == null)
        {
            if (!b.lazy) throw new InjectionException("Binding for " + b.key.Name + " has no instance");
            try { b.value = Activator.CreateInstance(b.concrete)!; }
            catch (Exception e)
            {
                throw new InjectionException("Could not create " + b.concrete.Name, e is TargetInvocationException { InnerException: { } inner } ? inner : e);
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

    /// <summary>
    /// Fills every [Inject] field and property of the target (base classes' included, private setters too).
    /// An optional member whose type is unbound keeps its value.
    /// </summary>
    /// <exception cref="InjectionException">A member that is not optional asks for an unbound type (the message names
    /// the type and the member), or a bound type cannot be made.</exception>
    public void Inject(object target)
    {
        foreach (var m in MembersOf(target.GetType()))
        {
            if (!bindings.TryGetValue(m.type, out var b))
            {
                if (m.optional) continue;
                throw new InjectionException("No binding for " + m.type.Name + Into(target, m));
            }
            object v;
            try { v = Resolve(b); }
            catch (InjectionException e) { throw new InjectionException(e.Message + Into(target, m), e.InnerException); }
            if (m.field != null) m.field.SetValue(target, v);
            else m.property!.SetValue(target, v);
        }
    }

    static string Into(object target, Member m) => " injected into " + target.GetType().Name + "." + m.name;

    // Read without a lock: scenes built on several threads at once (tests side by side) would queue on one.
    static Member[] MembersOf(Type t) => memberCache.GetOrAdd(t, static t =>
    {
        var list = new List<Member>();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var x = t; x != null && x != typeof(object); x = x.BaseType)
        {
            foreach (var f in x.GetFields(flags))
                if (f.IsDefined(typeof(InjectAttribute), false))
                    list.Add(new Member(f.Name, f.FieldType, Optional(f), f, null));
            foreach (var p in x.GetProperties(flags))
                if (p.CanWrite && p.IsDefined(typeof(InjectAttribute), false))
                    list.Add(new Member(p.Name, p.PropertyType, Optional(p), x.GetField("<" + p.Name + ">k__BackingField", flags), p));
        }
        return list.ToArray();
    });

    static bool Optional(MemberInfo m) => m.GetCustomAttribute<InjectAttribute>(false)!.optional;
}
