namespace SevenAges.Engine;

/// <summary>
/// Runs a world on a backend in the engine's frame order: input, clock, fixed steps, updates, drawing,
/// end of frame. Closing the window or a quit request runs the quit handlers before it returns.
/// </summary>
public sealed class GameHost : IDisposable
{
    public World World { get; }
    public IBackend Backend { get; }
    readonly InputSnapshot snapshot = new();
    volatile bool quitRequested;
    bool quitDone;
    bool firstFrameDrawn;

    public GameHost(IBackend backend, World? world = null)
    {
        Backend = backend;
        World = world ?? new World();
        World.screenWidth = backend.ScreenWidth;
        World.screenHeight = backend.ScreenHeight;
        World.input.getClipboard = () => Backend.Clipboard;
        World.input.setClipboard = v => Backend.Clipboard = v;
        FrameCapture.Of(World).drawnByHost = true;
    }

    /// <summary>Asks the loop to stop after the current frame (safe from any thread, e.g. a signal handler).</summary>
    public void RequestQuit() => quitRequested = true;

    public bool QuitRequested => quitRequested || Backend.CloseRequested;

    public void RunFrame()
    {
        if (!firstFrameDrawn && World.FindService<FirstFrameAhead>() is { } ahead && ahead.Take(out int width, out int height))
        {
            DrawFrameAhead(width, height);
            return;
        }
        World.MakeCurrent();
        World.screenWidth = Backend.ScreenWidth;
        World.screenHeight = Backend.ScreenHeight;
        bool focus = Backend.HasFocus;
        if (focus != World.HasFocus) World.SetFocus(focus);
        bool paused = Backend.IsPaused;
        if (paused != World.IsPaused) World.SetPaused(paused);
        Backend.PollInput(snapshot);
        World.input.Apply(snapshot);
        try
        {
            World.Simulate(Backend.NextFrameDelta());
            var capture = World.FindService<FrameCapture>();
            bool capturing = capture != null && capture.isWaiting;
            if (capturing) Backend.RequestCapture();
            try { Backend.Present(World); }
            catch (Exception e) { Log.Exception(e, "Drawing the frame failed"); }
            if (capturing) capture!.Deliver(Backend.TakeCapture());
            if (!firstFrameDrawn) LogFirstFrame();
            World.EndFrame();
        }
        catch (Exception e)
        {
            // Nothing escapes the frame loop.
            Log.Exception(e, "Frame failed");
        }
    }

    // The first frame's logic ran before the window opened (FirstFrameAhead): draw it and end it. Laid out for
    // another size than the window came at, it is ended undrawn, and the next frame is the first one drawn.
    void DrawFrameAhead(int width, int height)
    {
        World.MakeCurrent();
        try
        {
            if (Backend.ScreenWidth == width && Backend.ScreenHeight == height)
            {
                try { Backend.Present(World); }
                catch (Exception e) { Log.Exception(e, "Drawing the frame failed"); }
                LogFirstFrame();
            }
            World.EndFrame();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Frame failed");
        }
    }

    // How long a player waits for the window to show the game.
    void LogFirstFrame()
    {
        firstFrameDrawn = true;
        double seconds = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalSeconds;
        Log.Info("First frame drawn " + seconds.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture) + " s after launch");
    }

    public void RunFrames(int count)
    {
        for (int i = 0; i < count && !QuitRequested; i++) RunFrame();
    }

    /// <summary>Runs until the window closes or a quit is requested, then quits.</summary>
    public void Run()
    {
        while (!QuitRequested) RunFrame();
        Quit();
    }

    /// <summary>Runs the quit handlers once.</summary>
    public void Quit()
    {
        if (quitDone) return;
        quitDone = true;
        World.MakeCurrent();
        World.Quit();
    }

    public void Dispose()
    {
        Backend.Dispose();
        World.Dispose();
    }
}
