namespace SevenAges.Engine;

/// <summary>
/// Cameras or renderers at fixed slots: adding and removing during a frame is constant time and never
/// moves the others; holes are squeezed out before the next render once there are enough of them.
/// </summary>
internal sealed class RenderSlots<T> where T : class, IRenderSlotted
{
    readonly List<T?> items = new();
    readonly int compactAfter;
    int holes;

    /// <param name="compactAfter">Holes beyond which (and beyond half the list) they are squeezed out.</param>
    public RenderSlots(int compactAfter) { this.compactAfter = compactAfter; }

    public int Count => items.Count - holes;
    /// <summary>Every slot in order; removed ones are null.</summary>
    public List<T?> Slots => items;

    // A copied component arrives with its original's slot, so a slot only counts when it really holds this one.
    bool Holds(T item, int slot) => slot >= 0 && slot < items.Count && items[slot] == item;

    public bool Holds(T item) => Holds(item, item.RenderSlot);

    public void Add(T item)
    {
        ref int slot = ref item.RenderSlot;
        if (Holds(item, slot)) return;
        slot = items.Count;
        items.Add(item);
    }

    public void Remove(T item)
    {
        ref int slot = ref item.RenderSlot;
        if (Holds(item, slot)) { items[slot] = null; holes++; }
        slot = -1;
    }

    /// <summary>
    /// Puts items that were taken out back among the others in the order of <paramref name="rank"/>, in which both
    /// the list and <paramref name="back"/> already are, squeezing out the holes on the way.
    /// </summary>
    public void Merge(List<T> back, Func<T, long> rank)
    {
        merged.Clear();
        int j = 0;
        foreach (var item in items)
        {
            if (item == null) continue;
            long r = rank(item);
            while (j < back.Count && rank(back[j]) < r) merged.Add(back[j++]);
            merged.Add(item);
        }
        while (j < back.Count) merged.Add(back[j++]);
        items.Clear();
        for (int i = 0; i < merged.Count; i++)
        {
            merged[i].RenderSlot = i;
            items.Add(merged[i]);
        }
        merged.Clear();
        holes = 0;
    }

    readonly List<T> merged = new();

    public void Compact()
    {
        if (holes <= compactAfter || holes * 2 <= items.Count) return;
        int n = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item == null) continue;
            item.RenderSlot = n;
            items[n++] = item;
        }
        items.RemoveRange(n, items.Count - n);
        holes = 0;
    }
}
