/*
 * Forwards each read to the clock of whichever world is current at that moment, so a change of
 * world shows at the next read. Setting fixedDeltaTime or timeScale writes through to that same
 * clock.
 */
namespace SevenAges.Engine;

/// <summary>The current world's clock, as the game reads it.</summary>
public static class Time
{
    static Clock C => World.Current?.clock ?? fallback;
    /// <summary>
    /// Answers while no world is current; a scale or step set then stays on this clock.
    /// </summary>
    static readonly Clock fallback = new();

    public static float time => C.time;
    public static double timeAsDouble => C.timeAsDouble;
    public static float deltaTime => C.deltaTime;
    public static float unscaledTime => C.unscaledTime;
    public static double unscaledTimeAsDouble => C.unscaledTimeAsDouble;
    public static float unscaledDeltaTime => C.unscaledDeltaTime;
    public static float smoothDeltaTime => C.smoothDeltaTime;
    public static int frameCount => C.frameCount;
    public static float realtimeSinceStartup => (float)C.realtimeSinceStartup;
    public static double realtimeSinceStartupAsDouble => C.realtimeSinceStartup;
    public static float fixedDeltaTime { get => C.fixedDeltaTime; set => C.fixedDeltaTime = value; }
    public static float fixedTime => C.fixedTime;
    public static float timeScale { get => C.timeScale; set => C.timeScale = value; }
}
