namespace SevenAges.Engine.Ui;

/// <summary>
/// A parameterless event with a list of listeners (set up by the scene or added by code). Listeners run
/// in the order added; one that throws is logged and the rest still run. Components hand theirs out
/// through <see cref="Own"/>, so a copied component gets its own list (with the listeners it had).
/// </summary>
public class UIEvent
{
    readonly List<Action> listeners = new();
    Action[] snapshot = Array.Empty<Action>();
    bool snapshotStale;
    object? owner;

    public int listenerCount => listeners.Count;

    public void AddListener(Action call)
    {
        if (call == null) return;
        listeners.Add(call);
        snapshotStale = true;
    }

    public void RemoveListener(Action call)
    {
        if (listeners.Remove(call)) snapshotStale = true;
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        snapshotStale = true;
    }

    public void Invoke()
    {
        if (snapshotStale) { snapshot = listeners.ToArray(); snapshotStale = false; }
        var calls = snapshot;
        for (int i = 0; i < calls.Length; i++)
        {
            try { calls[i](); }
            catch (Exception e) { Log.Exception(e, "Exception in an interface event listener"); }
        }
    }

    /// <summary>Makes a copy with the same listeners (what a copied component starts with).</summary>
    protected virtual UIEvent CreateCopy() => new();

    UIEvent CopyListeners()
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
    public static T Own<T>(ref T field, Component component) where T : UIEvent
    {
        if (field.owner == null) field.owner = component;
        else if (!ReferenceEquals(field.owner, component))
        {
            field = (T)field.CopyListeners();
            field.owner = component;
        }
        return field;
    }
}
