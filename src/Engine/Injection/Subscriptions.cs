namespace SevenAges.Engine;

/// <summary>
/// The listeners one view added through <see cref="View.Listen(Signal?, Action)"/>, each with the step that
/// takes it off again. It names its owner because a cloned view starts with its original's field: the copy
/// makes a list of its own on its first Listen and never undoes the original's.
/// </summary>
internal sealed class Subscriptions
{
    readonly List<(object source, Delegate handler, Action undo)> items = new();

    public readonly View owner;

    public Subscriptions(View owner) => this.owner = owner;

    public bool Holds(object source, Delegate handler)
    {
        foreach (var (s, h, _) in items)
            if (ReferenceEquals(s, source) && (ReferenceEquals(h, handler) || h.Equals(handler))) return true;
        return false;
    }

    public void Add(object source, Delegate handler, Action undo) => items.Add((source, handler, undo));

    /// <summary>Takes every listener off; the list is emptied first, so an undo that destroys again finds nothing left.</summary>
    public void UndoAll()
    {
        if (items.Count == 0) return;
        var all = items.ToArray();
        items.Clear();
        foreach (var (_, _, undo) in all) undo();
    }
}
