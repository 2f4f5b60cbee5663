namespace SevenAges.Engine;

/// <summary>
/// The engine's clock for one world. Game time scales with <see cref="timeScale"/>; unscaled time does not.
/// Times add up in double so that long sessions keep their fixed-step rhythm; the game reads floats.
/// </summary>
public sealed class Clock
{
    public const float MaximumDeltaTime = 0.1f;

    float timeScale_ = 1f;
    float fixedDeltaTime_ = 1f / 120f;
    internal bool inFixedStep;
    double time_, unscaledTime_, fixedTime_;

    public float time => (float)time_;
    public double timeAsDouble => time_;
    public float unscaledTime => (float)unscaledTime_;
    public double unscaledTimeAsDouble => unscaledTime_;
    public float unscaledDeltaTime { get; private set; }
    public float smoothDeltaTime { get; private set; }
    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public int frameCount { get; private set; }
    public float fixedTime => (float)fixedTime_;
    internal double fixedTimeAsDouble { get => fixedTime_; set => fixedTime_ = value; }

    /// <summary>Short enough that 200 units a second stays below the physics library's 2-units-per-step cap.</summary>
    public float fixedDeltaTime
    {
        get => fixedDeltaTime_;
        set
        {
            if (!float.IsFinite(value) || value < 0.0005f || value > MaximumDeltaTime) { Log.Error("Invalid fixed time step " + value); return; }
            fixedDeltaTime_ = value;
        }
    }

    public double realtimeSinceStartup => realSource();
    internal Func<double> realSource = static () => Seconds(System.Diagnostics.Stopwatch.GetTimestamp() - startStamp);
    // Taken when the process first touches the clock (the host does so at start-up), never after a reading.
    static readonly long startStamp = System.Diagnostics.Stopwatch.GetTimestamp();
    static double Seconds(long ticks) => ticks / (double)System.Diagnostics.Stopwatch.Frequency;
    static Clock() { }

    float scaledDelta;
    /// <summary>The frame's game delta; the fixed step while fixed steps run.</summary>
    public float deltaTime => inFixedStep ? fixedDeltaTime_ : scaledDelta;

    public float timeScale
    {
        get => timeScale_;
        set
        {
            if (!float.IsFinite(value) || value < 0) { Log.Error("Invalid time scale " + value); return; }
            timeScale_ = value;
        }
    }

    double frameReal;
    bool realFromFrames;

    /// <summary>Headless runs: "real" time is the sum of the frame deltas, so tests are repeatable.</summary>
    public void UseFrameTimeAsRealTime()
    {
        realFromFrames = true;
        realSource = () => frameReal;
    }

    internal void Advance(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0) realDelta = 0;
        if (realFromFrames) frameReal += realDelta;
        float dt = MathF.Min(realDelta, MaximumDeltaTime);
        frameCount++;
        unscaledDeltaTime = dt;
        unscaledTime_ += dt;
        scaledDelta = dt * timeScale_;
        time_ += scaledDelta;
        smoothDeltaTime = frameCount == 1 ? scaledDelta : smoothDeltaTime + (scaledDelta - smoothDeltaTime) * 0.2f;
    }
}
