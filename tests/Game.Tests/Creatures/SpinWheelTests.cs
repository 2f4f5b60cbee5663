/*
 * Checks the wheel from its angle arithmetic up to a whole spin. Winner maps a resting angle to an
 * option, Setup accepts or refuses a set of options, and Step moves a spin on by hand, so no real
 * time passes. A finished spin reports through SpinWheelFinishedSignal, which has to be injected
 * before the wheel runs. The last test covers RandomStepIncreaser, a chance that grows with each
 * failure.
 */
using SevenAges.Engine;
using SevenAges.Game.Creatures;
using SevenAges.Game.Tests.Shell;

namespace SevenAges.Game.Tests.Creatures;

public class SpinWheelTests
{
    /// <summary>
    /// Twelve slots of 30 degrees each, and the options run backwards as the angle rises: D holds 0
    /// to 150, C to 180, B to 330 and A to 360. So -150, which wraps to 210, lands on B.
    /// </summary>
    static readonly SpinWheelOption[] fourOptions =
    [
        new(Colors.green, 1, "A", SpinEffect.Win),
        new(Colors.red, 5, "B", SpinEffect.Lose),
        new(Colors.blue, 1, "C", SpinEffect.TheyRun),
        new(Colors.mint, 5, "D", SpinEffect.YouRun),
    ];

    // rest angle: which option wins on a 1, 5, 1, 5 wheel
    [Theory]
    [InlineData(95f, "D")]
    [InlineData(0f, "D")]
    [InlineData(29.99f, "D")]
    [InlineData(330f, "A")]
    [InlineData(359.99f, "A")]
    [InlineData(-0.0001f, "A")]
    [InlineData(360f, "D")]
    [InlineData(720f + 125f, "D")]
    [InlineData(-150f, "B")]
    public void TheSlotUnderThePointerWins(float rotation, string winner) =>
        Assert.Equal(winner, SpinWheel.Winner(rotation, fourOptions)!.Value.descrip);

    [Fact]
    public void ARotationThatRoundsToAFullTurnStillGivesAResult()
    {
        // The largest float below 360, made by lowering the bit pattern by one. From the other
        // side, adding 360 to -1e-7 rounds to 360 itself, an angle past the last slot unless it is
        // brought back to 0.
        float almost = BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(360f) - 1);
        Assert.Equal(0f, SpinWheel.WrapAngle(-1e-6f) % 360f, 3);
        Assert.InRange(SpinWheel.WrapAngle(-1e-6f), 0f, 359.99999f);
        Assert.NotNull(SpinWheel.Winner(almost, fourOptions));
        Assert.NotNull(SpinWheel.Winner(-1e-7f, fourOptions));
    }

    [Fact]
    public void EmptyOptionsNeverWinAndWrongTotalsAreRefused()
    {
        using var world = new World();
        var wheel = new GameObject("Wheel").AddComponent<SpinWheel>();
        wheel.Setup([.. fourOptions, new(Colors.yellow, 0, "None", SpinEffect.Lose)], false);
        Assert.Equal(["A", "B", "C", "D"], wheel.options.Select(o => o.descrip));
        using (var log = new LogCapture())
        {
            // Totals of 11 and 13 miss 12 on either side. Each logs one warning and leaves the
            // options of the earlier Setup in place.
            wheel.Setup([new(Colors.green, 11, "X", SpinEffect.Win)], false);
            wheel.Setup([new(Colors.green, 6, "X", SpinEffect.Win), new(Colors.red, 7, "Y", SpinEffect.Lose)], false);
            Assert.Equal(["Wheel options do not equal 12 slots", "Wheel options do not equal 12 slots"], log.Of(LogLevel.Warning));
        }
        Assert.Equal(["A", "B", "C", "D"], wheel.options.Select(o => o.descrip));
    }

    [Fact]
    public void ASpinAndStopComesToRestAndReportsOnce()
    {
        using var world = new World();
        var go = new GameObject("Wheel");
        var wheel = go.AddComponent<SpinWheel>();
        var signal = new SpinWheelFinishedSignal();
        Injected.Fill(wheel, signal);
        var results = new List<SpinWheelOption>();
        signal.AddListener(results.Add);
        wheel.Setup(fourOptions, false);
        wheel.speed = 400f;
        wheel.Spin();
        for (int i = 0; i < 120; i++) wheel.Step(1f / 60f);
        Assert.True(wheel.Spinning);
        wheel.Stop();
        // A second Stop during the slow-down must neither start it again nor cause a second
        // report.
        wheel.Stop();
        int frames = 0;
        while (wheel.Busy && frames++ < 600) wheel.Step(1f / 60f);
        Assert.False(wheel.Busy);
        // The slow-down lasts one second, the roll-back and the settle half a second each at most.
        Assert.InRange(frames, 60, 125);
        Assert.Single(results);
        // The reported option must agree with the angle the wheel rests at, so nothing may turn it
        // after the result is chosen.
        Assert.Equal(SpinWheel.Winner(go.transform.localAngle, fourOptions), results[0]);
    }

    [Fact]
    public void TheStepIncreaserGrowsOnFailureAndStartsOverOnSuccess()
    {
        var s = new RandomStepIncreaser(0.2f, 0.1f);
        // The arguments -2 and 1 push the check far enough either way that luck plays no part.
        // Three failures raise the chance from 0.2 to 0.5.
        for (int i = 0; i < 3; i++) Assert.False(s.Check(-2f));
        Assert.Equal(0.5f, s.CurrentProbability, 5);
        Assert.True(s.Check(1f));
        Assert.Equal(0.2f, s.CurrentProbability);
    }
}
