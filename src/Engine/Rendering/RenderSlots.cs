namespace SevenAges.Engine;

/// <summary>
/// Cameras or renderers at fixed slots: adding and removing during a frame is constant time and never
/// moves the others; holes are squeezed out before the next render once there are enough of them.
/// Beside each slot the render pass keeps the item's view box while it still holds (see <see cref="KeptBox"/>).
/// </summary>
internal sealed class RenderSlots<T> where T : class, IRenderSlotted
{
    readonly List<T?> items = new();
    KeptBox[] boxes = new KeptBox[16];
    readonly int compactAfter;
    int holes;

    /// <param name="compactAfter">Holes beyond which (and beyond half the list) they are squeezed out.</param>
    public RenderSlots(int compactAfter) { this.compactAfter = compactAfter; }

    public int Count => items.Count - holes;
    /// <summary>Every slot in order; removed ones are null.</summary>
    public List<T?> Slots => items;
    /// <summary>The kept boxes, slot by slot (at least as long as <see cref="Slots"/>).</summary>
    public KeptBox[] Boxes => boxes;

    // A copied component arrives with its original's slot, so a slot only counts when it really holds this one.
    bool Holds(T item, int slot) => slot >= 0 && slot < items.Count && items[slot] == item;

    public bool Holds(T item) => Holds(item, item.RenderSlot);

    /// <summary>Set while the render pass walks the slots, which must not move under it.</summary>
    public bool walking;

    public void Add(T item)
    {
        ref int slot = ref item.RenderSlot;
        if (Holds(item, slot)) return;
        // A full list squeezes its holes out before it grows: a scene that keeps switching renderers off and on again
        // (ships setting out and arriving) would otherwise double its arrays with holes before the next squeeze.
        if (items.Count == items.Capacity && holes > 0 && !walking) Squeeze();
        slot = items.Count;
        items.Add(item);
        if (boxes.Length < items.Count) Array.Resize(ref boxes, boxes.Length * 2);
        boxes[slot] = default;
    }

    public void Remove(T item)
    {
        ref int slot = ref item.RenderSlot;
        if (Holds(item, slot)) { items[slot] = null; boxes[slot] = default; holes++; }
        slot = -1;
    }

    /// <summary>Drops the item's kept box, so the next render asks the item again.</summary>
    public void Forget(T item)
    {
        int slot = item.RenderSlot;
        if (Holds(item, slot)) boxes[slot].kept = false;
    }

    /// <summary>
    /// Puts items that were taken out back among the others in the order of <paramref name="rank"/>, in which both
    /// the list and <paramref name="back"/> already are, squeezing out the holes on the way.
    /// </summary>
    public void Merge(List<T> back, Func<T, long> rank)
    {
        merged.Clear();
        mergedBoxes.Clear();
        int j = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item == null) continue;
            long r = rank(item);
            while (j < back.Count && rank(back[j]) < r) { merged.Add(back[j++]); mergedBoxes.Add(default); }
            merged.Add(item);
            mergedBoxes.Add(boxes[i]);
        }
        while (j < back.Count) { merged.Add(back[j++]); mergedBoxes.Add(default); }
        items.Clear();
        if (boxes.Length < merged.Count) boxes = new KeptBox[Math.Max(merged.Count, boxes.Length * 2)];
        for (int i = 0; i < merged.Count; i++)
        {
            merged[i].RenderSlot = i;
            items.Add(merged[i]);
            boxes[i] = mergedBoxes[i];
        }
        merged.Clear();
        mergedBoxes.Clear();
        holes = 0;
    }

    readonly List<T> merged = new();
    readonly List<KeptBox> mergedBoxes = new();

    public void Compact()
    {
        if (holes <= compactAfter || holes * 2 <= items.Count) return;
        Squeeze();
    }

    // The order is kept, so the draw order is unchanged.
    void Squeeze()
    {
        int n = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item == null) continue;
            item.RenderSlot = n;
            boxes[n] = boxes[i];
            items[n++] = item;
        }
        items.RemoveRange(n, items.Count - n);
        holes = 0;
    }
}
