using SevenAges.Engine;
using GlobalRandom = SevenAges.Engine.Random;

namespace SevenAges.Game.Galaxy.Tests;

/// <summary>Counts how many values an action takes from the global generator.</summary>
static class Draws
{
    public static int Of(Action action, int seed = 12345)
    {
        GlobalRandom.InitState(seed);
        var before = GlobalRandom.state;
        action();
        var after = GlobalRandom.state;
        GlobalRandom.state = before;
        for (int n = 0; n < 100_000; n++)
        {
            if (GlobalRandom.state == after) return n;
            GlobalRandom.NextUInt();
        }
        throw new InvalidOperationException("too many draws");
    }

    /// <summary>The 3D6 the next draws would give, without taking them.</summary>
    public static int Peek3D6()
    {
        var s = GlobalRandom.state;
        int roll = RandomExtensions.RollDice(3, 6);
        GlobalRandom.state = s;
        return roll;
    }
}
