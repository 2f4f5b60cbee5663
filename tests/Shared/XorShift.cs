namespace SevenAges.Tests;

/// <summary>
/// A small seeded generator (xorshift32) so the fuzz and kill tests repeat exactly.
/// Linked into each test project.
/// </summary>
sealed class XorShift(uint seed)
{
    uint state = seed == 0 ? 0x9E3779B9u : seed;

    public uint NextUInt()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state;
    }

    public int Next(int maxExclusive) => (int)(NextUInt() % (uint)maxExclusive);
}
