/*
 * Drives a world with chosen frame deltas and checks what the static Time members report
 * afterwards: scaled and unscaled time, clamping, fixed steps and refused settings. Each test gets
 * a new World, so frame count and time start at zero. Steps go through world.Step, and FixedReader
 * records the delta seen from inside the fixed steps.
 */
namespace SevenAges.Engine.Tests;

public sealed class ClockTests : IDisposable
{
    readonly World world = new();
    readonly CapturedLog log = new();

    /// <summary>
    /// Real time then advances by the stepped deltas instead of the wall clock, so
    /// realtimeSinceStartup can be compared with exact sums.
    /// </summary>
    public ClockTests() => world.clock.UseFrameTimeAsRealTime();

    public void Dispose()
    {
        log.Dispose();
        world.Dispose();
    }

    sealed class FixedReader : Component
    {
        public readonly List<float> deltas = new();
        protected internal override void FixedUpdate() => deltas.Add(Time.deltaTime);
    }

    [Fact]
    public void Frames_count_from_one_and_time_adds_up_scaled_and_unscaled()
    {
        Assert.Equal(0, Time.frameCount);
        world.Step(0.02f);
        Assert.Equal(1, Time.frameCount);
        Assert.Equal(0.02f, Time.deltaTime);
        Assert.Equal(0.02f, Time.smoothDeltaTime);

        Time.timeScale = 0.5f;
        world.Step(0.02f);
        Assert.Equal(0.01f, Time.deltaTime);
        Assert.Equal(0.02f, Time.unscaledDeltaTime);
        // The first frame adds 0.02 and the second 0.02 * 0.5 = 0.01, while unscaled time adds
        // 0.02 twice.
        Assert.Equal(0.03f, Time.time, 6);
        Assert.Equal(0.04f, Time.unscaledTime, 6);
        Assert.Equal(0.04f, Time.realtimeSinceStartup, 6);
        Assert.InRange(Time.smoothDeltaTime, 0.01f, 0.02f);
    }

    [Theory]
    [InlineData(0.5f, 0.1f)]            // a hitch is clamped
    [InlineData(float.NaN, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    public void Frame_delta_is_clamped_and_bad_deltas_count_as_zero(float given, float used)
    {
        world.Step(given);
        Assert.Equal(used, Time.deltaTime);
        Assert.Equal(used, Time.time);
        Assert.True(float.IsFinite(Time.realtimeSinceStartup));
    }

    [Fact]
    public void Fixed_steps_keep_their_rhythm_and_report_the_fixed_delta()
    {
        var r = new GameObject("R").AddComponent<FixedReader>();
        // Each frame of 1/60 s holds two fixed steps of 1/120 s, so 600 frames give 1200.
        for (int i = 0; i < 600; i++) world.Step(1f / 60f);
        Assert.Equal(1200, r.deltas.Count); // ten seconds at 120 steps a second, none lost to rounding
        Assert.All(r.deltas, d => Assert.Equal(1f / 120f, d));
        Assert.Equal(1f / 60f, Time.deltaTime); // outside the fixed steps, the frame's delta again

        Time.timeScale = 0;
        world.Step(1f / 60f);
        Assert.Equal(1200, r.deltas.Count);
    }

    [Theory]
    [InlineData(1f, 0.1f, 12)]   // a hitch: the clamped frame's twelve steps, as always
    [InlineData(3f, 0.1f, 12)]   // three times faster: the steps a frame may take are capped, the rest dropped
    [InlineData(3f, 1f / 60f, 6)]
    public void A_slow_frame_catches_up_a_bounded_number_of_fixed_steps_and_leaves_no_debt(float scale, float delta, int steps)
    {
        // At 120 steps a second, 0.1 s gives 12 steps; at triple speed it would be 36, but 12 is
        // the cap. A frame of 1/60 s at triple speed is 0.05 s, so 6 steps.
        var r = new GameObject("R").AddComponent<FixedReader>();
        Time.timeScale = scale;
        world.Step(delta);
        Assert.Equal(steps, r.deltas.Count);
        Time.timeScale = 1f;
        // A normal frame adds just its own two steps; any time carried over from the slow frame
        // would show up here as extra ones.
        world.Step(1f / 60f);
        Assert.Equal(steps + 2, r.deltas.Count);
    }

    [Fact]
    public void Invalid_time_scale_and_fixed_step_are_refused()
    {
        Time.timeScale = -1;
        Time.timeScale = float.NaN;
        Time.fixedDeltaTime = 0;
        // A refused value leaves the earlier one in place and logs one error, hence three.
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(1f / 120f, Time.fixedDeltaTime);
        Assert.Equal(3, log.Errors.Count());
    }
}
