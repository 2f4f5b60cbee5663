/*
 * Checks the random helpers by replaying their draws on a second generator with the same seed.
 * Equal results show that the formula matches, and equal states afterwards show that the helper
 * took the same number of draws. Both matter because an extra or reordered draw shifts everything
 * made later from that seed. Tests of global helpers reseed the shared generator through Replica,
 * so the class runs in the one-at-a-time collection; the others use generators of their own.
 */
using System.Numerics;
using SevenAges.Engine;
using GlobalRandom = SevenAges.Engine.Random;

namespace SevenAges.Game.Tests.Shell;

[Collection(OneAtATimeCollection.Name)]
public class RandomExtensionsTests
{
    // A replica of the global generator, to read the draws it will make.
    static RandomGenerator Replica(int seed)
    {
        // Must run before the code under test. From here both generators give the same values, and
        // drawing from the replica does not move the global one.
        GlobalRandom.InitState(seed);
        return new RandomGenerator(seed);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void ShortListsTakeNoDraw(int length)
    {
        Replica(5);
        var before = GlobalRandom.state;
        new List<int>(Enumerable.Range(0, length)).Shuffle();
        Assert.Equal(before, GlobalRandom.state);
    }

    [Fact]
    public void ShuffleSwapsFromTheEndWithBoundsNDownToTwo()
    {
        var rep = Replica(42);
        var expected = Enumerable.Range(0, 6).ToArray();
        // Six items take five draws: n = 6 picks from 0 to 5, and n = 2 picks from 0 to 1. When k
        // is n - 1 the item swaps with itself, but the draw is still spent.
        for (int n = 6; n > 1; n--)
        {
            int k = rep.Range(0, n);
            (expected[n - 1], expected[k]) = (expected[k], expected[n - 1]);
        }
        var list = Enumerable.Range(0, 6).ToList();
        Assert.Same(list, list.Shuffle());
        Assert.Equal(expected, list);
        Assert.Equal(rep.state, GlobalRandom.state);

        var own = new RandomGenerator(42);
        var arr = Enumerable.Range(0, 6).ToArray();
        // The overload on a generator must give the same order from seed 42 as the global one.
        own.Shuffle(arr);
        Assert.Equal(expected, arr);
    }

    [Fact]
    public void RollDiceDrawsOncePerRoll()
    {
        var (own, rep) = (new RandomGenerator(9), new RandomGenerator(9));
        // The upper bound of an integer range is left out, so each term is a roll from 1 to 6.
        int expected = rep.Range(1, 7) + rep.Range(1, 7) + rep.Range(1, 7);
        int got = own.RollDice(3, 6);
        Assert.Equal(expected, got);
        Assert.InRange(got, 3, 18);
        Assert.Equal(rep.state, own.state);
        // No dice give 0 and leave the state where the three rolls put it.
        Assert.Equal(0, own.RollDice(0, 6));
        Assert.Equal(rep.state, own.state);
    }

    [Fact]
    public void PointInCircleDrawsRadiusThenAngle()
    {
        var rep = Replica(3);
        // The radius has to be drawn first. It is uniform between the two limits, so points lie
        // denser near the inner circle than an even spread over the area would.
        float r = rep.Range(1f, 2f), a = rep.Range(0f, 6.2831855f);
        var p = RandomExtensions.RandomPointInCircle(1f, 2f, new Vector2(10, 0));
        Assert.Equal(new Vector2(10 + r * MathF.Cos(a), r * MathF.Sin(a)), p);
        Assert.Equal(rep.state, GlobalRandom.state);
    }

    [Fact]
    public void NormalDrawIsBoxMullerOverTwoDraws()
    {
        var (own, rep) = (new RandomGenerator(11), new RandomGenerator(11));
        float u1 = rep.Range(0f, 1f), u2 = rep.Range(0f, 1f);
        // The first draw sets the distance and the second the angle; the result is then scaled by
        // the deviation 2 and moved to the mean 5. The comparison is exact, so the float
        // operations must match too.
        float expected = MathF.Sqrt(-2f * MathF.Log(u1)) * MathF.Sin(6.2831855f * u2) * 2f + 5f;
        Assert.Equal(expected, own.NormallyDistributedSingle(2f, 5f));
        Assert.Equal(rep.state, own.state);
    }

    [Fact]
    public void NormalDrawSurvivesAZeroUniform()
    {
        // Find a seed whose first value is exactly 0 (the generator includes both ends).
        int seed = FindSeed(g => g.value == 0f);
        var own = new RandomGenerator(seed);
        // The logarithm of 0 is minus infinity, which would make the result infinite. The helper
        // has to avoid that without drawing again, as the two steps below confirm.
        float v = own.NormallyDistributedSingle(1f, 0f);
        Assert.True(float.IsFinite(v));
        var rep = new RandomGenerator(seed);
        rep.NextUInt(); rep.NextUInt();
        Assert.Equal(rep.state, own.state);
    }

    /// <summary>
    /// The first output's low 23 bits are tested before a generator is built, which keeps the
    /// search quick. About one seed in 8.4 million passes, so 50 million seeds should hold about
    /// six.
    /// </summary>
    static int FindSeed(Func<RandomGenerator, bool> test)
    {
        for (int s = 0; s < 50_000_000; s++)
        {
            var st = RandomState.FromSeed(s);
            if ((XorshiftNext(st) & 0x7FFFFFu) == 0 && test(new RandomGenerator(s))) return s;
        }
        throw new InvalidOperationException("no seed found");
    }

    /// <summary>
    /// Works out only the first output for a state and does not advance it. It must agree with the
    /// generator's own step, or FindSeed would filter out the wrong seeds.
    /// </summary>
    static uint XorshiftNext(RandomState s)
    {
        uint t = s.s0 ^ (s.s0 << 11);
        return s.s3 ^ (s.s3 >> 19) ^ t ^ (t >> 8);
    }

    /// <summary>
    /// The window wins over the mean: with no spread and a window of 12 to 13, the mean of 10 may
    /// not be returned. An empty window must give its single value.
    /// </summary>
    [Theory]
    [InlineData(1f, 10f, 9f, 11f)]   // around the mean
    [InlineData(1f, 10f, 12f, 13f)]  // entirely above the mean
    [InlineData(1f, 10f, 7f, 8f)]    // entirely below
    [InlineData(2f, 10f, 4f, 10f)]   // max at the mean
    [InlineData(2f, 10f, 10f, 10f)]  // an empty window at the mean
    [InlineData(0f, 10f, 9f, 11f)]   // no spread
    [InlineData(0f, 10f, 12f, 13f)]  // no spread, window away from the mean
    public void TruncatedNormalStaysInRange(float sd, float mean, float min, float max)
    {
        var own = new RandomGenerator(1234);
        for (int i = 0; i < 500; i++)
            Assert.InRange(own.NormallyDistributedSingle(sd, mean, min, max), min, max);
    }

    [Theory]
    [InlineData(float.NaN, 0f, 1f)]
    [InlineData(5f, float.NaN, 1f)]
    [InlineData(5f, 0f, float.PositiveInfinity)]
    [InlineData(5f, float.NegativeInfinity, float.PositiveInfinity)]
    public void TruncatedNormalRefusesNonFiniteNumbersWithoutDrawing(float mean, float min, float max)
    {
        using var log = new LogCapture();
        var own = new RandomGenerator(3);
        var before = own.state;
        float v = own.NormallyDistributedSingle(1f, mean, min, max);
        // The mean comes back unclamped, so 5 stays 5 even with a maximum of 1. For the NaN row
        // the check still passes, because xUnit treats two NaN values as equal.
        Assert.Equal(mean, v);
        Assert.Equal(before, own.state);
        Assert.Single(log.Of(LogLevel.Error));
    }

    [Fact]
    public void TruncatedNormalAttemptTakesCandidateThenAcceptanceDraw()
    {
        var (own, rep) = (new RandomGenerator(77), new RandomGenerator(77));
        // The window 17 to 23 is -1 to 1 in deviations of 3 around 20. A candidate at the edge is
        // kept with a chance of e^-0.5, about 61%; a rejected one has still used both draws.
        float a = -1f, b = 1f, result;
        while (true)
        {
            float c = a + (b - a) * rep.Range(0f, 1f);
            float w = MathF.Exp(-c * c / 2f);
            if (rep.Range(0f, 1f) <= w) { result = c * 3f + 20f; break; }
        }
        Assert.Equal(result, own.NormallyDistributedSingle(3f, 20f, 17f, 23f));
        Assert.Equal(rep.state, own.state);
    }

    [Fact]
    public void TruncatedNormalWithMaxAtTheMeanIsNotUniform()
    {
        // The half-normal crowds towards the mean: far more draws near 10 than near 4.
        var own = new RandomGenerator(5);
        // Both counted bands are one unit wide, so a uniform draw would fill them equally, with
        // about 667 each. The half-normal puts roughly 1,500 in the near band and 40 in the far
        // one.
        int near = 0, far = 0;
        for (int i = 0; i < 4000; i++)
        {
            float v = own.NormallyDistributedSingle(2f, 10f, 4f, 10f);
            if (v > 9f) near++;
            else if (v < 5f) far++;
        }
        Assert.True(near > 5 * far, $"near {near}, far {far}");
    }

    [Fact]
    public void RandomColourDrawsRedGreenBlue()
    {
        var rep = Replica(8);
        var c = Colors.random;
        // Arguments are evaluated from left to right, so the replica's draws fall on red, green
        // and blue in that order; alpha is fixed at 1.
        Assert.Equal(new Color(rep.Range(0f, 1f), rep.Range(0f, 1f), rep.Range(0f, 1f), 1f), c);
    }
}
