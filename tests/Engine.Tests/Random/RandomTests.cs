/*
 * Pins random draws, stable hashes and lattice noise to exact results, so a change in the
 * arithmetic fails here even if its output still looks random. Tests that draw from the static
 * Random seed it first, because its state carries over from earlier draws; the others seed a
 * RandomGenerator of their own. Several checks rest on one rule: a generator given a state again
 * repeats the draws that followed it, so they save or build a state, draw, and compare.
 */
using System.Numerics;

namespace SevenAges.Engine.Tests;

[Collection(OneAtATimeCollection.Name)]
public class RandomTests
{
    // Reference values (draws and noise) come from an independent implementation written apart from this one.
    [Theory]
    [InlineData(0, new uint[] { 1900725526, 1900725046, 559298752, 107093222, 556206921 })]
    [InlineData(1, new uint[] { 3690984874, 2346916618, 2899782266, 2285563962, 2890667570 })]
    [InlineData(12345, new uint[] { 692788716, 3673367756, 558115199, 1391799970, 589364589 })]
    [InlineData(-7, new uint[] { 2253860592, 3560950474, 372115262, 671659174, 387399673 })]
    public void First_draws_are_pinned_for_each_seed(int seed, uint[] expected)
    {
        Random.InitState(seed);
        var global = new uint[expected.Length];
        for (int i = 0; i < global.Length; i++) global[i] = Random.NextUInt();
        Assert.Equal(expected, global);

        // A separate generator with the same seed must give the very sequence the static one gave.
        var own = new RandomGenerator(seed);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], own.NextUInt());
    }

    [Fact]
    public void Seed_expands_with_the_multiplier()
    {
        // The first word is the seed itself; the second is 12345 * 1812433253 + 1 modulo 2^32 =
        // 2003863422. A negative seed wraps first: -7 becomes 2^32 - 7 = 4294967289.
        Assert.Equal(new RandomState(12345, 2003863422, 878305975, 684417332), RandomState.FromSeed(12345));
        Assert.Equal(new RandomState(4294967289, 197869118, 1194376311, 2253851124), RandomState.FromSeed(-7));
    }

    [Fact]
    public void Float_and_int_draws_follow_the_documented_formulas()
    {
        var g = new RandomGenerator(42);
        Assert.Equal(0.0008577109547331929f, g.value);
        Assert.Equal(0.41775447130203247f, g.value);
        Assert.Equal(0.6763433814048767f, g.value);

        g.InitState(42);
        var ints = new int[6];
        for (int i = 0; i < ints.Length; i++) ints[i] = g.Range(0, 10);
        Assert.Equal(new[] { 3, 2, 5, 7, 4, 2 }, ints);

        // Seeded again, the three calls see the same first three draws as above, so equal numbers
        // show that they share one formula.
        g.InitState(42);
        Assert.Equal(new[] { 3, 2, 5 }, new[] { g.Next(10), g.Next(0, 10), g.Range(0, 10) });

        // The same draws moved down by 5: 3, 2, 5, 7 become -2, -3, 0, 2.
        g.InitState(42);
        Assert.Equal(new[] { -2, -3, 0, 2 }, new[] { g.Range(-5, 5), g.Range(-5, 5), g.Range(-5, 5), g.Range(-5, 5) });
    }

    [Fact]
    public void Int_range_excludes_the_top_and_an_empty_range_gives_a_without_drawing()
    {
        var g = new RandomGenerator(3);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int n = g.Range(2, 6);
            Assert.InRange(n, 2, 5);
            seen.Add(n);
        }
        // All four values 2 to 5 must have come up, so the bottom is included.
        Assert.Equal(4, seen.Count);

        // A top equal to or below the bottom gives the first argument and leaves the state as it
        // was.
        var before = g.state;
        Assert.Equal(7, g.Range(7, 7));
        Assert.Equal(7, g.Range(7, 3));
        Assert.Equal(before, g.state);

        // The full int span must not overflow.
        for (int i = 0; i < 100; i++) g.Range(int.MinValue, int.MaxValue);
    }

    [Fact]
    public void Float_range_reaches_both_ends_exactly()
    {
        var g = new RandomGenerator(1);
        // value is 1 exactly when the low 23 bits are all set, 0 when all clear.
        g.state = StateWhoseNextIs(0x7FFFFFu);
        Assert.Equal(1f, g.value);
        // Reading value used up the draw, so the state is set again for Range.
        g.state = StateWhoseNextIs(0x7FFFFFu);
        Assert.Equal(-3.7f, g.Range(2.5f, -3.7f));
        // Bit 23 lies just above the bits that count, so value is 0 here though the state is not
        // all zeros.
        g.state = StateWhoseNextIs(0x800000u);
        Assert.Equal(2.5f, g.Range(2.5f, -3.7f));

        // An empty range gives its one value, whatever the draw.
        for (int i = 0; i < 200; i++) Assert.Equal(0.1f, g.Range(0.1f, 0.1f));
        for (int i = 0; i < 2000; i++) Assert.InRange(g.Range(0.3f, 0.7f), 0.3f, 0.7f);
    }

    // With s0 = 0 the next draw is s3 ^ (s3 >> 19), which is its own inverse for a 19-bit shift.
    static RandomState StateWhoseNextIs(uint lowBits)
    {
        // For 0x7FFFFF the shift gives 0xF, so s3 is 0x7FFFF0; the draw XORs 0xF back in and
        // returns 0x7FFFFF.
        var s = new RandomState(0, 0, 0, lowBits ^ (lowBits >> 19));
        var probe = new RandomGenerator(s);
        uint n = probe.NextUInt();
        Assert.Equal(lowBits & 0x7FFFFFu, n & 0x7FFFFFu);
        return s;
    }

    [Fact]
    public void State_is_a_copy_that_replays_the_same_draws()
    {
        Random.InitState(99);
        // One draw past the seed, so the saved state is from mid-sequence.
        Random.Range(0, 100);
        var saved = Random.state;
        var first = new[] { Random.value, Random.Range(-1f, 1f), Random.Range(0, 1000) };
        var circle = Random.insideUnitCircle;
        Random.state = saved;
        // Array elements are evaluated left to right, so the calls must keep the order used for
        // first.
        Assert.Equal(first, new[] { Random.value, Random.Range(-1f, 1f), Random.Range(0, 1000) });
        Assert.Equal(circle, Random.insideUnitCircle);

        // An instance generator never touches the global one.
        var after = Random.state;
        new RandomGenerator(5).Range(0, 10);
        Assert.Equal(after, Random.state);
    }

    [Fact]
    public void Circle_and_sphere_points_stay_in_bounds_and_take_two_draws()
    {
        var g = new RandomGenerator(11);
        for (int i = 0; i < 500; i++)
        {
            var s = g.state;
            var p = g.insideUnitCircle;
            Assert.True(p.Length() <= 1.0001f);
            // Replays from the state before the point and steps it twice; equal states mean the
            // point took exactly two draws.
            var check = new RandomGenerator(s);
            check.NextUInt(); check.NextUInt();
            Assert.Equal(check.state, g.state);
            // Comes after the state comparison, so its draws do not count towards the circle's
            // two.
            Assert.Equal(1f, g.onUnitSphere.Length(), 3);
        }
    }

    [Fact]
    public void Stable_hash_is_pinned_and_separates_near_inputs()
    {
        // FNV-1a of "" is the offset basis; of "a" (bytes 0x61 0x00) computed by hand.
        Assert.Equal(2166136261u, StableHash.Of(""));
        // Byte 0x61 takes the hash to 0xE40C292C; byte 0x00 changes nothing in the XOR but still
        // multiplies by the prime 0x01000193, giving 0x2B24D044.
        Assert.Equal(0x2B24D044u, StableHash.Of("a"));
        Assert.Equal(StableHash.Of("Seven Ages"), StableHash.Of("Seven " + "Ages"));
        Assert.NotEqual(StableHash.Of("ab"), StableHash.Of("ba"));
        Assert.NotEqual(StableHash.Of(1), StableHash.Of(2));
        // Zero and minus zero, and NaNs with different payloads, differ in their bits yet must
        // hash alike.
        Assert.Equal(StableHash.Of(0f), StableHash.Of(-0f));
        Assert.Equal(StableHash.Of(float.NaN), StableHash.Of(BitConverter.UInt32BitsToSingle(0x7FC00001)));
        Assert.Equal(StableHash.Add(StableHash.Of("x"), 3), StableHash.Add(StableHash.Of("x"), 3u));
        // The low 32 bits of both are zero, so only the high half can tell them apart.
        Assert.NotEqual(StableHash.Of(1L << 32), StableHash.Of(0L));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3f, -12f)]
    [InlineData(-200f, 4096f)]
    public void Noise_is_one_half_on_the_lattice(float x, float y) => Assert.Equal(0.5f, Noise.Perlin(x, y));

    [Fact]
    public void Noise_is_pinned_smooth_and_within_zero_to_one()
    {
        Assert.Equal(PinnedNoise, new[] { Noise.Perlin(0.3f, 0.7f), Noise.Perlin(1.25f, 3.75f), Noise.Perlin(-7.3f, 2.1f), Noise.Perlin(100.01f, 0.99f) });

        float min = 1, max = 0;
        for (int i = 0; i < 4000; i++)
        {
            float x = i * 0.137f - 200f, y = i * 0.071f + 5f;
            float n = Noise.Perlin(x, y);
            min = MathF.Min(min, n); max = MathF.Max(max, n);
            // A step of 0.001 may move the noise by less than 0.01, which catches a jump at a
            // cell's edge.
            Assert.True(MathF.Abs(Noise.Perlin(x + 0.001f, y) - n) < 0.01f);
        }
        // The sweep must reach down to 0.3 and up to 0.7, so noise stuck near one half fails.
        Assert.InRange(min, 0f, 0.3f);
        Assert.InRange(max, 0.7f, 1f);
        Assert.Equal(0.5f, Noise.Perlin(float.NaN, 1f));
    }

    /// <summary>
    /// In the order of the calls in the test, and compared without a tolerance.
    /// </summary>
    static readonly float[] PinnedNoise = { 0.481165886f, 0.376260757f, 0.552167594f, 0.489999413f };
}
