using SevenAges.Engine;

namespace SevenAges.Game.Galaxy.Tests;

/// <summary>Counts how many values an action takes from the generator it is given.</summary>
static class Draws
{
    public static int Of(Action<RandomGenerator> action, int seed = 12345)
    {
        var random = new RandomGenerator(seed);
        action(random);
        var after = random.state;
        var replay = new RandomGenerator(seed);
        for (int n = 0; n < 100_000; n++)
        {
            if (replay.state == after) return n;
            replay.NextUInt();
        }
        throw new InvalidOperationException("too many draws");
    }

    /// <summary>The 3D6 the next draws of <paramref name="random"/> would give, without taking them.</summary>
    public static int Peek3D6(RandomGenerator random) => new RandomGenerator(random.state).RollDice(3, 6);
}
