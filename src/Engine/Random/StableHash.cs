namespace SevenAges.Engine;

/// <summary>
/// Hashes that are the same on every run and machine (32-bit FNV-1a), for seeds and ids made from
/// names and numbers; GetHashCode differs between runs. Strings hash their UTF-16 code units,
/// low byte first; numbers their little-endian bytes; floats their bits with -0 taken as 0.
/// </summary>
public static class StableHash
{
    public const uint OffsetBasis = 2166136261u;
    const uint Prime = 16777619u;

    public static uint Of(string? text) => Add(OffsetBasis, text);
    public static uint Of(int v) => Add(OffsetBasis, v);
    public static uint Of(uint v) => Add(OffsetBasis, v);
    public static uint Of(long v) => Add(OffsetBasis, v);
    public static uint Of(float v) => Add(OffsetBasis, v);

    /// <summary>Mixes more into a running hash: Add(Add(Of(a), b), c).</summary>
    public static uint Add(uint h, string? text)
    {
        if (text == null) return Byte(h, 0xFF);
        foreach (char c in text) h = Byte(Byte(h, (byte)c), (byte)(c >> 8));
        return h;
    }

    public static uint Add(uint h, uint v)
    {
        h = Byte(h, (byte)v);
        h = Byte(h, (byte)(v >> 8));
        h = Byte(h, (byte)(v >> 16));
        return Byte(h, (byte)(v >> 24));
    }

    public static uint Add(uint h, int v) => Add(h, (uint)v);
    public static uint Add(uint h, long v) => Add(Add(h, (uint)v), (uint)((ulong)v >> 32));
    public static uint Add(uint h, float v) => Add(h, v == 0f ? 0u : BitConverter.SingleToUInt32Bits(float.IsNaN(v) ? float.NaN : v));

    static uint Byte(uint h, byte b) => unchecked((h ^ b) * Prime);
}
