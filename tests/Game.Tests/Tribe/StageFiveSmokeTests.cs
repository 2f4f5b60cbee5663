/*
 * Starts a wave and runs 20 seconds; the log capture opens before the rig, so errors during set-up
 * count too.
 */
using SevenAges.Engine;
using SevenAges.Game.Tribe;

namespace SevenAges.Game.Tests.Tribe;

public class StageFiveSmokeTests
{
    [Fact]
    public void Smoke()
    {
        using var log = new SevenAges.Game.Tests.Shell.LogCapture();
        using var rig = new StageFiveRig();
        rig.manager.StartSpawning();
        rig.Seconds(20);
        Assert.Empty(log.Of(LogLevel.Error));
        Assert.True(rig.manager.creeps.Count > 0);
    }
}
