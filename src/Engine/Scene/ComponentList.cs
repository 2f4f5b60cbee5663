namespace SevenAges.Engine;

/// <summary>
/// Enabled components in the order they were enabled, each at a fixed slot: adding and removing during a phase is
/// constant time and never moves the others; the holes are squeezed out between frames.
/// </summary>
internal sealed class ComponentList
{
    readonly List<Component?> items = new();
    // Which of a component's slots this list keeps (see Component.slots).
    readonly int slotIndex;
    int holes;

    public ComponentList(int slotIndex) { this.slotIndex = slotIndex; }

    public int Count => items.Count - holes;
    /// <summary>Every slot in order; removed ones are null.</summary>
    public List<Component?> Slots => items;

    public void Add(Component c)
    {
        c.slots[slotIndex] = items.Count;
        items.Add(c);
    }

    public void Remove(Component c)
    {
        int slot = c.slots[slotIndex];
        // A copied component arrives with its original's slots, so a slot only counts when it really holds this one.
        if (slot >= 0 && slot < items.Count && items[slot] == c)
        {
            items[slot] = null;
            holes++;
        }
        c.slots[slotIndex] = -1;
    }

    /// <summary>Squeezes the holes out once they are a quarter of the list.</summary>
    public void CompactIfSparse()
    {
        if (holes == 0 || holes * 4 <= items.Count) return;
        int w = 0;
        for (int r = 0; r < items.Count; r++)
        {
            var c = items[r];
            if (c == null) continue;
            c.slots[slotIndex] = w;
            items[w++] = c;
        }
        items.RemoveRange(w, items.Count - w);
        holes = 0;
    }
}
