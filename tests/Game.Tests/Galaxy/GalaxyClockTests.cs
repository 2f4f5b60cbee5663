/*
 * Sets the year by hand, each time just before or at a new digit, and checks that the clock's
 * frame allocates nothing and shows the right text.
 */
using SevenAges.Game.Tests.Shell;

namespace SevenAges.Game.Galaxy.Tests;

public class GalaxyClockTests
{
    [Fact]
    public void TheYearGainsDigitsWithoutMakingAnythingNew()
    {
        var rig = new StageRig(7);
        using var _ = rig;
        var model = rig.Get<StageSevenDataModel>();
        var text = rig.Manager<StageSevenManager>(7).scene!.galaxyClock.text!;
        // A stopped clock keeps the year as set, and the three frames get first-time allocations
        // over with before measuring.
        model.timeRate = 0f;
        rig.Frames(3);
        foreach (float year in new[] { 9.5f, 99.5f, 999.5f, 9_999.5f, 99_999.5f, 999_999.5f, 9_999_999f })
        {
            model.year = year;
            long before = ThreadAllocations.Start();
            rig.Frame();
            Assert.Equal(0, ThreadAllocations.Since(before));
            // The cast cuts off the fraction, so 9,999.5 must read "9,999". The expected string is
            // made after the measurement, so it does not count.
            Assert.Equal(((int)year).ToString("#,0", System.Globalization.CultureInfo.InvariantCulture), text.text);
        }
    }
}
