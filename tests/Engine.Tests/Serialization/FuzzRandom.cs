namespace SevenAges.Engine.Tests.Serialization;

/// <summary>A small seeded generator (xorshift32) so every fuzz run sees the same mutations.</summary>
public sealed class FuzzRandom
{
    uint state;

    public FuzzRandom(uint seed) { state = seed == 0 ? 0x9E3779B9u : seed; }

    public uint NextUInt()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state;
    }

    public int Next(int maxExclusive) => (int)(NextUInt() % (uint)maxExclusive);
}
