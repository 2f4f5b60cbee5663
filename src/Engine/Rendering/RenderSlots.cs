namespace SevenAges.Engine;

/// <summary>
/// Cameras or renderers at fixed slots: adding and removing during a frame is constant time and never
/// moves the others; holes are squeezed out before the next render once there are enough of them.
/// Beside each slot the render pass keeps the item's view box while it still holds (see <see cref="KeptBox"/>), and
/// beside each run of <see cref="BlockSize"/> slots the box around all of theirs once every one of them is kept
/// (see <see cref="SlotBlock"/>): a run wholly out of view then costs one test instead of one a slot.
/// </summary>
internal sealed class RenderSlots<T> where T : class, IRenderSlotted
{
    readonly List<T?> items = new();
    KeptBox[] boxes = new KeptBox[16];
    SlotBlock[] blocks = new SlotBlock[1];
    readonly int compactAfter;

    public const int BlockShift = 4, BlockSize = 1 << BlockShift;
    int holes;

    /// <param name="compactAfter">Holes beyond which (and beyond half the list) they are squeezed out.</param>
    public RenderSlots(int compactAfter) { this.compactAfter = compactAfter; }

    public int Count => items.Count - holes;
    /// <summary>Every slot in order; removed ones are null.</summary>
    public List<T?> Slots => items;
    /// <summary>The kept boxes, slot by slot (at least as long as <see cref="Slots"/>).</summary>
    public KeptBox[] Boxes => boxes;
    /// <summary>The runs of slots, slot i in run i >> <see cref="BlockShift"/> (at least as many as <see cref="Boxes"/> needs).</summary>
    public SlotBlock[] Blocks => blocks;

    // Any change to a slot or its kept box lets go of its run's box; the render pass works it out again when it gets there.
    void Unseal(int slot) => blocks[slot >> BlockShift].isSealed = false;

    void UnsealAll()
    {
        int need = (boxes.Length + BlockSize - 1) >> BlockShift;
        if (blocks.Length < need) blocks = new SlotBlock[need];
        else Array.Clear(blocks);
    }

    /// <summary>
    /// Seals the run at <paramref name="block"/> if every slot of it is empty or has its box kept: the box around those
    /// boxes and how many there are. False (and left unsealed) while any slot still has its box to work out.
    /// </summary>
    public bool Seal(int block)
    {
        int start = block << BlockShift, end = Math.Min(items.Count, start + BlockSize);
        float x0 = float.PositiveInfinity, y0 = float.PositiveInfinity, x1 = float.NegativeInfinity, y1 = float.NegativeInfinity;
        int kept = 0;
        for (int i = start; i < end; i++)
        {
            ref readonly var k = ref boxes[i];
            if (!k.kept)
            {
                if (items[i] != null) return false;
                continue;
            }
            kept++;
            // Written so that a NaN side is passed over: such a box is never seen on its own either.
            var b = k.box;
            float bx0 = b.xMin, by0 = b.yMin, bx1 = b.xMax, by1 = b.yMax;
            if (bx0 < x0) x0 = bx0;
            if (by0 < y0) y0 = by0;
            if (bx1 > x1) x1 = bx1;
            if (by1 > y1) y1 = by1;
        }
        ref var s = ref blocks[block];
        s.xMin = x0; s.yMin = y0; s.xMax = x1; s.yMax = y1;
        s.kept = kept;
        s.isSealed = true;
        return true;
    }

    /// <summary>Keeps the view box of the item at <paramref name="slot"/>.</summary>
    public void Keep(int slot, Rect box)
    {
        ref var k = ref boxes[slot];
        k.box = box;
        k.kept = true;
        Unseal(slot);
    }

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
        if (boxes.Length < items.Count)
        {
            Array.Resize(ref boxes, boxes.Length * 2);
            Array.Resize(ref blocks, (boxes.Length + BlockSize - 1) >> BlockShift);
        }
        boxes[slot] = default;
        Unseal(slot);
    }

    public void Remove(T item)
    {
        ref int slot = ref item.RenderSlot;
        if (Holds(item, slot)) { items[slot] = null; boxes[slot] = default; Unseal(slot); holes++; }
        slot = -1;
    }

    /// <summary>Drops the item's kept box, so the next render asks the item again.</summary>
    public void Forget(T item)
    {
        int slot = item.RenderSlot;
        if (Holds(item, slot)) { boxes[slot].kept = false; Unseal(slot); }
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
        UnsealAll();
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
        UnsealAll();
    }
}
