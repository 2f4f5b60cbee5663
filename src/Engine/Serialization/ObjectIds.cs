using System.Numerics;
using System.Runtime.CompilerServices;

namespace SevenAges.Engine;

/// <summary>
/// The record ids of the objects a save has written, by reference: an open-addressed table keyed by the objects'
/// identity, kept (emptied) from one save to the next. Faster than a dictionary with a reference comparer, which
/// calls its comparer through an interface for every object of the model.
/// </summary>
internal sealed class ObjectIds
{
    struct Entry
    {
        public object? key;
        public int id;
    }

    // Key and id side by side: one cache line a look-up.
    Entry[] entries;
    int count;

    /// <param name="expected">About how many objects a save will hold, so the table need not grow while it is written.</param>
    public ObjectIds(int expected = 0) => entries = new Entry[(int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(1024, expected / 7 * 10 + 1))];

    /// <summary>The id slot of the object: its id when <paramref name="known"/>, otherwise a new slot to fill now.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public ref int GetOrAdd(object key, out bool known)
    {
        if (10 * count >= 7 * entries.Length) Grow();
        int mask = entries.Length - 1;
        int i = Slot(key, mask);
        while (true)
        {
            ref var e = ref entries[i];
            if (e.key == null)
            {
                e.key = key;
                count++;
                known = false;
                return ref e.id;
            }
            if (ReferenceEquals(e.key, key))
            {
                known = true;
                return ref e.id;
            }
            i = (i + 1) & mask;
        }
    }

    public void Clear()
    {
        if (count == 0) return;
        Array.Clear(entries);
        count = 0;
    }

    // Identity hashes are sequential-ish; spread them over the table.
    static int Slot(object key, int mask) => (int)((uint)RuntimeHelpers.GetHashCode(key) * 0x9E3779B1u >> 7) & mask;

    void Grow()
    {
        var old = entries;
        entries = new Entry[old.Length * 2];
        int mask = entries.Length - 1;
        foreach (var e in old)
        {
            if (e.key == null) continue;
            int i = Slot(e.key, mask);
            while (entries[i].key != null) i = (i + 1) & mask;
            entries[i] = e;
        }
    }
}
