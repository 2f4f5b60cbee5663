namespace SevenAges.Engine;

/// <summary>
/// Enabled components in the order they were enabled, each at a fixed slot: adding and removing during a phase is
/// constant time and never moves the others; the holes are squeezed out between frames. A sleeping component
/// (<see cref="Component.SleepUpdates"/>) keeps its slot beside the list, so it wakes at its old place in the order.
/// </summary>
internal sealed class ComponentList
{
    readonly List<Component?> items = new();
    // The sleepers, at the slots they left in items (null elsewhere); as long as items.
    readonly List<Component?> sleeping = new();
    // Which of a component's slots this list keeps (see Component.slots).
    readonly int slotIndex;
    int holes;
    // Fewer holes than this are left for the quarter rule, so a list kept full is not squeezed every frame.
    const int MinSqueeze = 8;

    public ComponentList(int slotIndex) { this.slotIndex = slotIndex; }

    public int Count => items.Count - holes;
    /// <summary>Every slot in order; removed and sleeping ones are null.</summary>
    public List<Component?> Slots => items;

    public void Add(Component c)
    {
        c.slots[slotIndex] = items.Count;
        items.Add(c);
        sleeping.Add(null);
    }

    // A copied component arrives with its original's slots, so a slot only counts when it really holds this one.
    bool Holds(List<Component?> list, Component c, int slot) => slot >= 0 && slot < list.Count && list[slot] == c;

    public void Remove(Component c)
    {
        int slot = c.slots[slotIndex];
        if (Holds(items, c, slot)) { items[slot] = null; holes++; }
        else if (Holds(sleeping, c, slot)) { sleeping[slot] = null; holes++; }
        c.slots[slotIndex] = -1;
    }

    /// <summary>Takes the component out of the walk, keeping its slot.</summary>
    public void Sleep(Component c)
    {
        int slot = c.slots[slotIndex];
        if (!Holds(items, c, slot)) return;
        items[slot] = null;
        sleeping[slot] = c;
    }

    /// <summary>Puts a sleeping component back at its slot and returns the slot, or -1 when it held none here.</summary>
    public int Wake(Component c)
    {
        int slot = c.slots[slotIndex];
        if (!Holds(sleeping, c, slot)) return -1;
        sleeping[slot] = null;
        items[slot] = c;
        return slot;
    }

    /// <summary>
    /// Squeezes the holes out once they are a quarter of the list, or sooner when they outnumber the room left before
    /// the list must grow: components enabled and disabled in turn would otherwise fill that room while the holes wait,
    /// and double the arrays in the middle of a frame.
    /// </summary>
    public void CompactIfSparse()
    {
        if (holes == 0) return;
        bool crowded = holes >= MinSqueeze && items.Capacity - items.Count < holes;
        if (!crowded && holes * 4 <= items.Count) return;
        int w = 0;
        for (int r = 0; r < items.Count; r++)
        {
            var c = items[r];
            var s = sleeping[r];
            if (c == null && s == null) continue;
            (c ?? s)!.slots[slotIndex] = w;
            items[w] = c;
            sleeping[w++] = s;
        }
        items.RemoveRange(w, items.Count - w);
        sleeping.RemoveRange(w, sleeping.Count - w);
        holes = 0;
    }
}
