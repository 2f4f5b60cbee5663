namespace SevenAges.Engine;

/// <summary>
/// A world's first frame run before its window exists: the launcher runs the first frame's logic (the clock, starts,
/// fixed steps, updates, the draw list; no input, as a first frame has none) on the worker that built the scene,
/// while the main thread opens the window. The host made afterwards draws that frame and ends it instead of
/// simulating a first frame of its own (<see cref="GameHost.RunFrame"/>), so the game's own first frame is the
/// first one the player sees. Lifecycle: <see cref="Run"/> once, before any host exists; the host takes it once.
/// </summary>
public sealed class FirstFrameAhead
{
    int width, height;
    bool waiting;

    public static FirstFrameAhead Of(World world) => world.GetService(static _ => new FirstFrameAhead());

    /// <summary>Runs the first frame's logic for a window of this size (its layout depends on it).</summary>
    public void Run(World world, int screenWidth, int screenHeight)
    {
        if (waiting || world.clock.frameCount > 0) return;
        world.MakeCurrent();
        world.screenWidth = width = screenWidth;
        world.screenHeight = height = screenHeight;
        waiting = true;
        // A window's first frame has no time behind it either.
        try { world.Simulate(0f); }
        catch (Exception e) { Log.Exception(e, "Frame failed"); }
    }

    /// <summary>Whether a frame waits to be drawn, and the size it was laid out for; it is handed out once.</summary>
    internal bool Take(out int screenWidth, out int screenHeight)
    {
        screenWidth = width;
        screenHeight = height;
        bool was = waiting;
        waiting = false;
        return was;
    }
}
