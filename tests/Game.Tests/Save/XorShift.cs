namespace SevenAges.Game.Tests.Save;

/// <summary>A small seeded generator so the fuzz and kill tests repeat exactly.</summary>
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
