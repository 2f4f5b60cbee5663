namespace SevenAges.Engine;

/// <summary>The engine's clock for one world. Game time scales with <see cref="timeScale"/>; unscaled time does not.</summary>
public sealed class Clock
{
    public const float MaximumDeltaTime = 0.1f;

    float timeScale_ = 1f;
    internal bool inFixedStep;

    public float time { get; private set; }
    public float unscaledTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    public float smoothDeltaTime { get; private set; }
    public int frameCount { get; private set; }
    public float fixedTime { get; internal set; }
    /// <summary>Short enough that 200 units a second stays below the physics library's 2-units-per-step cap.</summary>
    public float fixedDeltaTime { get; set; } = 1f / 120f;
    public double realtimeSinceStartup => realSource();
    internal Func<double> realSource = () => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency - startStamp;
    static readonly double startStamp = System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;

    float scaledDelta;
    public float deltaTime => inFixedStep ? fixedDeltaTime : scaledDelta;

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
        if (realFromFrames && float.IsFinite(realDelta) && realDelta > 0) frameReal += realDelta;
        if (!float.IsFinite(realDelta) || realDelta < 0) realDelta = 0;
        float dt = MathF.Min(realDelta, MaximumDeltaTime);
        frameCount++;
        unscaledDeltaTime = dt;
        unscaledTime += dt;
        scaledDelta = dt * timeScale_;
        time += scaledDelta;
        smoothDeltaTime = frameCount == 1 ? scaledDelta : smoothDeltaTime + (scaledDelta - smoothDeltaTime) * 0.2f;
    }
}
