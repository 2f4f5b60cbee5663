namespace SevenAges.Engine;

/// <summary>
/// One key of the injection binder: either a given instance, or a type made lazily (once) on first use.
/// </summary>
public sealed class Binding
{
    public Type key { get; }
    internal Type concrete;
    internal object? value;
    internal bool lazy;
    internal bool injected;
    public bool isCrossContext { get; private set; }

    internal Binding(Type key)
    {
        this.key = key;
        concrete = key;
    }

    /// <summary>The type made for this key (must derive from the key).</summary>
    public Binding To<T>() where T : class => To(typeof(T));

    public Binding To(Type type)
    {
        if (!key.IsAssignableFrom(type)) throw new ArgumentException(type.Name + " is not a " + key.Name);
        concrete = type;
        return this;
    }

    /// <summary>One instance made with the no-argument constructor on first injection, then injected itself.</summary>
    public Binding ToSingleton()
    {
        lazy = value == null;
        return this;
    }

    /// <summary>Every injection of the key receives this instance; its own members are injected on first use.</summary>
    public Binding ToValue(object instance)
    {
        if (!key.IsInstanceOfType(instance)) throw new ArgumentException(instance.GetType().Name + " is not a " + key.Name);
        value = instance;
        lazy = false;
        return this;
    }

    /// <summary>Shared with other contexts (kept for the binding rules; one context runs).</summary>
    public Binding CrossContext()
    {
        isCrossContext = true;
        return this;
    }

    /// <summary>The instance was already injected (or needs none).</summary>
    public Binding MarkInjected()
    {
        injected = true;
        return this;
    }
}
