/*
 * Tests the counted pause of TimeService: pauses nest, and the time scale comes back when the
 * count reaches zero. Each test creates a World before it touches the static Time.timeScale.
 */
using SevenAges.Engine;

namespace SevenAges.Game.Tests.Shell;

public class TimeServiceTests
{
    [Fact]
    public void NestedPausesRestoreTheScaleFromBeforeTheFirst()
    {
        using var world = new World();
        var ts = new TimeService();
        Time.timeScale = 2f;
        ts.Pause();
        ts.Pause();
        Assert.True(ts.Paused);
        ts.Resume();
        Assert.Equal(0f, Time.timeScale);
        ts.Resume();
        Assert.Equal(2f, Time.timeScale);
        Assert.Equal(0, ts.pauseCount);
        Assert.False(ts.Paused);
    }

    [Fact]
    public void TransitionSetsScaleWithoutTouchingTheCount()
    {
        using var world = new World();
        var ts = new TimeService();
        ts.Pause();
        // Sets the scale directly: the count stays 1 while Paused turns false, so Paused does not
        // simply mirror the count.
        ts.SetTimescale(TimeService.normalTimeScale);
        Assert.Equal(1, ts.pauseCount);
        Assert.False(ts.Paused);
        ts.Pause();
        Assert.Equal(2, ts.pauseCount);
        ts.Resume();
        Assert.True(ts.Paused);
        ts.Resume();
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void ResumeWithoutPauseRestoresAndKeepsCountAtZero()
    {
        using var world = new World();
        var ts = new TimeService();
        Time.timeScale = 0f;
        ts.Resume();
        Assert.Equal(0, ts.pauseCount);
        Assert.Equal(1f, Time.timeScale);
        // The change is added to the scale, not assigned: 1 + 0.5 gives 1.5.
        ts.ChangeTimescale(0.5f);
        Assert.Equal(1.5f, Time.timeScale);
    }
}
