namespace SevenAges.Engine;

/// <summary>A command's sort key and submission index; ties break by index, so equal keys keep submission order.</summary>
internal readonly struct SortEntry : IComparable<SortEntry>
{
    public readonly ulong key;
    public readonly int index;

    public SortEntry(ulong key, int index) { this.key = key; this.index = index; }

    public int CompareTo(SortEntry o) => key != o.key ? key.CompareTo(o.key) : index.CompareTo(o.index);

    /// <summary>space (1 bit) | layer (7) | order (16, offset) | depth (32, far first) | 8 spare bits.</summary>
    public static ulong KeyOf(in DrawCommand c)
    {
        ulong spaceBit = c.space == DrawSpace.Screen ? 1UL : 0UL;
        ulong layer = (ulong)Math.Clamp(c.sortingLayer, 0, 127);
        ulong order = (ulong)(Math.Clamp(c.sortingOrder, short.MinValue, short.MaxValue) - short.MinValue);
        // Order-preserving float bits, inverted so larger z (further) comes first.
        uint bits = BitConverter.SingleToUInt32Bits(float.IsNaN(c.depth) ? 0f : c.depth + 0f);
        uint ordered = (bits & 0x80000000u) != 0 ? ~bits : bits | 0x80000000u;
        ulong depth = ~ordered;
        return (spaceBit << 63) | (layer << 56) | (order << 40) | (depth << 8);
    }
}
