namespace SevenAges.Engine;

/// <summary>The four words of an xorshift128 generator; a plain value, so saving and restoring is a copy.</summary>
public struct RandomState : IEquatable<RandomState>
{
    public uint s0, s1, s2, s3;

    public RandomState(uint s0, uint s1, uint s2, uint s3) { this.s0 = s0; this.s1 = s1; this.s2 = s2; this.s3 = s3; }

    /// <summary>The state a seed expands to: s0 = seed, each next word = 1812433253 * previous + 1.</summary>
    public static RandomState FromSeed(int seed)
    {
        uint a = (uint)seed;
        uint b = unchecked(1812433253u * a + 1u);
        uint c = unchecked(1812433253u * b + 1u);
        uint d = unchecked(1812433253u * c + 1u);
        return new RandomState(a, b, c, d);
    }

    public readonly bool Equals(RandomState o) => s0 == o.s0 && s1 == o.s1 && s2 == o.s2 && s3 == o.s3;
    public override readonly bool Equals(object? obj) => obj is RandomState o && Equals(o);
    public override readonly int GetHashCode() => (int)(s0 ^ s1 * 31 ^ s2 * 131 ^ s3 * 1031);
    public static bool operator ==(RandomState a, RandomState b) => a.Equals(b);
    public static bool operator !=(RandomState a, RandomState b) => !a.Equals(b);
    public override readonly string ToString() => s0 + "," + s1 + "," + s2 + "," + s3;
}
