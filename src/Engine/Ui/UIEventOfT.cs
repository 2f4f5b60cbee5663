namespace SevenAges.Engine.Ui;

/// <summary>An event with one argument (a new value); see <see cref="UIEvent"/>.</summary>
public class UIEvent<T>
{
    readonly List<Action<T>> listeners = new();
    Action<T>[] snapshot = Array.Empty<Action<T>>();
    bool snapshotStale;
    object? owner;

    public int listenerCount => listeners.Count;

    public void AddListener(Action<T> call)
    {
        if (call == null) return;
        listeners.Add(call);
        snapshotStale = true;
    }

    public void RemoveListener(Action<T> call)
    {
        if (listeners.Remove(call)) snapshotStale = true;
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        snapshotStale = true;
    }

    public void Invoke(T value)
    {
        if (snapshotStale) { snapshot = listeners.ToArray(); snapshotStale = false; }
        var calls = snapshot;
        for (int i = 0; i < calls.Length; i++)
        {
            try { calls[i](value); }
            catch (Exception e) { Log.Exception(e, "Exception in an interface event listener"); }
        }
    }

    protected virtual UIEvent<T> CreateCopy() => new();

    UIEvent<T> CopyListeners()
    {
        var c = CreateCopy();
        c.listeners.AddRange(listeners);
        c.snapshotStale = true;
        return c;
    }

    /// <summary>
    /// Marks the event as <paramref name="component"/>'s from the start, so a copy made before anyone asked
    /// for it still gets a list of its own instead of taking over the original's.
    /// </summary>
    internal void ClaimFor(Component component) => owner ??= component;

    /// <summary>The event belonging to <paramref name="component"/>: copied on first use by a copy of the component.</summary>
    public static E Own<E>(ref E field, Component component) where E : UIEvent<T>
    {
        if (field.owner == null) field.owner = component;
        else if (!ReferenceEquals(field.owner, component))
        {
            field = (E)field.CopyListeners();
            field.owner = component;
        }
        return field;
    }
}
