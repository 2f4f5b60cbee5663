using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>
/// Sole owner of the global time scale, with a counted pause several panels may hold at once.
/// A plain object bound as a lazily made singleton.
/// </summary>
public class TimeService
{
    public const float normalTimeScale = 1f;
    public const float fastTimeScale = 2f;
    public const float extraFastTimeScale = 3f;

    /// <summary>The scale the last resume restores.</summary>
    public float lastTs = 1f;
    /// <summary>Pauses held; never negative after a call returns.</summary>
    public int pauseCount;

    public bool Paused => Time.timeScale == 0f;

    public void Pause()
    {
        // Nested pauses keep the scale from before the first one.
        if (Time.timeScale > 0f) lastTs = Time.timeScale;
        Time.timeScale = 0f;
        pauseCount++;
    }

    public void Resume()
    {
        pauseCount--;
        if (pauseCount > 0) return;
        Time.timeScale = lastTs;
        pauseCount = 0;
    }

    /// <summary>Sets the scale; the pause count and the remembered scale stay as they are.</summary>
    public void SetTimescale(float newTs) => Time.timeScale = newTs;

    public void ChangeTimescale(float delta) => Time.timeScale += delta;
}
