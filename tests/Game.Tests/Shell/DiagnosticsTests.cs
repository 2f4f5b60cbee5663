/*
 * Checks the timing line that start-up and loading write to the log, first through the pure
 * formatter and then through the running host's clock.
 */
using System.Globalization;
using SevenAges.Engine;

namespace SevenAges.Game.Tests.Shell;

public class DiagnosticsTests
{
    [Fact]
    public void TimingLineHasTheFourFieldsInInvariantCulture()
    {
        var saved = CultureInfo.CurrentCulture;
        // German writes a decimal comma, so formatting by the current culture would give 0,500 and
        // fail.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            // The last field is the difference of the two times: 0.75 - 0.5 = 0.25.
            Assert.Equal("Bindings mapped - f0 @0.500s Δ0.250s", DebugExtensions.FormatWithTime("Bindings mapped", 0, 0.5f, 0.75f));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void DebugWithTimeReadsFrameAndRealTime()
    {
        using var host = HeadlessBackend.CreateHost();
        host.RunFrames(3);
        using var log = new LogCapture();
        // The argument is the start time; a difference of 0.040 means the clock stands at 0.050
        // after three frames.
        DebugExtensions.DebugWithTime("Load Transition", 0.01f);
        Assert.Contains("Load Transition - f3 @0.010s Δ0.040s", log.Of(LogLevel.Info));
    }
}
