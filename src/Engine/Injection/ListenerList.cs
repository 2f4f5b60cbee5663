namespace SevenAges.Engine;

/// <summary>
/// Listeners in subscription order, copied on change: a dispatch walks the array that was current when
/// it began, so changes made by a listener take effect from the next dispatch, and dispatching allocates
/// nothing. A callback equal to one already held (same target, same method) is not added again.
/// </summary>
public struct ListenerList<TDelegate> where TDelegate : Delegate
{
    TDelegate[]? items;

    public readonly int Count => items?.Length ?? 0;

    /// <summary>The current listeners; never changed in place.</summary>
    public readonly TDelegate[] Snapshot => items ?? Array.Empty<TDelegate>();

    public bool Add(TDelegate callback)
    {
        if (callback is null) { Log.Error("AddListener called with null"); return false; }
        var cur = Snapshot;
        foreach (var d in cur) if (Same(d, callback)) return false;
        var next = new TDelegate[cur.Length + 1];
        cur.CopyTo(next, 0);
        next[cur.Length] = callback;
        items = next;
        return true;
    }

    public bool Remove(TDelegate callback)
    {
        if (callback is null) return false;
        var cur = Snapshot;
        for (int i = 0; i < cur.Length; i++)
        {
            if (!Same(cur[i], callback)) continue;
            if (cur.Length == 1) { items = null; return true; }
            var next = new TDelegate[cur.Length - 1];
            Array.Copy(cur, 0, next, 0, i);
            Array.Copy(cur, i + 1, next, i, cur.Length - i - 1);
            items = next;
            return true;
        }
        return false;
    }

    public void Clear() => items = null;

    // Delegate equality compares target and method, so a method group made twice matches itself.
    static bool Same(TDelegate a, TDelegate b) => ReferenceEquals(a, b) || a.Equals(b);
}
