using SevenAges.Engine;

namespace SevenAges.Game.Tests.Save;

/// <summary>
/// Saves that read well but hold values the game never writes, launched and played on their stage, saved and
/// launched again: nothing may throw out of a frame, fail the load or the save, hang, spread a NaN or lose an unlock.
/// </summary>
public class HostileSaveTests
{
    /// <summary>The played save of the stage, or for stages 1 to 5 also one with every member set.</summary>
    internal static byte[] Good(int stage, bool full) => full ? HostileSavePlay.FullBase(stage) : HostileSavePlay.Base(stage);

    /// <summary>Applies the cases in turn; one whose member an earlier one took away is passed over.</summary>
    internal static byte[] Spoil(byte[] good, IEnumerable<HostileCase> cases)
    {
        var model = SaveFormat.Read<GameDataModel>(good);
        foreach (var c in cases)
        {
            try { c.apply(model); }
            catch (Exception e) when (e is NullReferenceException or ArgumentException or InvalidOperationException
                or System.Reflection.TargetException or System.Reflection.TargetInvocationException or IndexOutOfRangeException or KeyNotFoundException) { }
        }
        return SaveFormat.ToBytes(model);
    }

    /// <returns>Whether the stage found its state inconsistent and started over.</returns>
    internal static bool AssertPlays(byte[] save, int frames, string what, bool strict = false)
    {
        string? fault = null;
        bool reset = false;
        var run = new Thread(() => fault = HostileSavePlay.Run(save, frames, out reset, strict), 16 * 1024 * 1024) { IsBackground = true };
        run.Start();
        Assert.True(run.Join(TimeSpan.FromMinutes(3)), "the game hung on " + what);
        Assert.True(fault == null, what + "\n" + fault);
        return reset;
    }

    // Each run spoils many members at once, every eighth case or so (a member's values lie side by side, so no run
    // takes two values of one member): every value of every member is launched within the test's time. A failing
    // run names its cases; the sweep (HostileSaveSweep) plays them one at a time to find the one.
    [Theory]
    [InlineData(1, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    [InlineData(5, true)]
    [InlineData(6, false)]
    [InlineData(7, false)]
    public void EveryHostileValueOfAStagesMembersStillLaunchesPlaysAndSaves(int stage, bool full)
    {
        var good = Good(stage, full);
        var cases = HostileSavePlay.Cases(stage, good);
        Assert.NotEmpty(cases);
        const int runs = 8;
        for (int r = 0; r < runs; r++)
        {
            var batch = cases.Where((_, i) => i % runs == r).ToList();
            AssertPlays(Spoil(good, batch), 100, string.Join("\n", batch));
        }
    }
}
