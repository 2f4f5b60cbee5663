using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace SevenAges.Engine.Raylib;

/// <summary>
/// The desktop window: one per process, opened by the constructor and closed by Dispose. Reads raw
/// input into the engine's y-up snapshot and draws each frame's draw list.
/// </summary>
public sealed class RaylibBackend : IBackend
{
    public const string Title = "Seven Ages";
    static bool windowOpen;

    readonly RaylibInput input;
    readonly RaylibPainter painter = new();
    bool disposed;
    bool captureNext;
    bool captureForGame;
    CapturedFrame? captured;
    readonly CapturedFrame.Pool capturedFrames = new();

    public string Name => "Raylib";
    public int ScreenWidth => RL.GetScreenWidth();
    public int ScreenHeight => RL.GetScreenHeight();
    public bool CloseRequested => RL.WindowShouldClose();
    public bool HasFocus => RL.IsWindowFocused();

    /// <summary>The last frame read back after <see cref="CaptureNextFrame"/>, or null.</summary>
    public ScreenCapture? LastCapture { get; private set; }

    /// <summary>
    /// Opens the window. Throws when there is no display to open it on. With <paramref name="fitToScreen"/> it opens
    /// at <see cref="WindowSize.First"/> of the monitor's free area, centred there, so no part starts off screen.
    /// </summary>
    public RaylibBackend(int width = WindowSize.designWidth, int height = WindowSize.designHeight, bool fitToScreen = false)
    {
        if (windowOpen) throw new InvalidOperationException("Only one window can be open at a time");
        IntPtr probe = IntPtr.Zero;
        if (OperatingSystem.IsLinux() && X11Display.Problem(out probe) is string problem)
            throw new InvalidOperationException(problem);

        RaylibLog.Attach();
        // A window to be fitted stays hidden until it has its size, so it never shows at the wrong one.
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint
            | (fitToScreen ? ConfigFlags.HiddenWindow : 0));
        try { RL.InitWindow(width, height, Title); }
        finally { X11Display.Release(probe); }
        // raylib only warns when the window fails; every later call would crash on a null context.
        if (!RL.IsWindowReady())
            throw new InvalidOperationException("The window could not be opened (no usable display or graphics driver)");
        windowOpen = true;
        NativeCalls.BindAhead();
        // Escape is the game's back key, not a way to close the window.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetTargetFPS(60);
        // The interface is laid out for portrait: below half the default size it no longer fits (a smaller
        // screen's fitted window is the exception).
        int minWidth = width / 2, minHeight = height / 2;
        if (fitToScreen) (width, height) = FitToScreen();
        RL.SetWindowMinSize(Math.Min(minWidth, width), Math.Min(minHeight, height));
        input = new RaylibInput();
        // The menu's first screenshot then reads into a buffer made while nothing waited for it.
        var (shotWidth, shotHeight) = ScreenCapture.ReadBackSize();
        ThreadPool.QueueUserWorkItem(static s => s.pool.Warm(s.shotWidth, s.shotHeight), (pool: capturedFrames, shotWidth, shotHeight), false);
    }

    static (int width, int height) FitToScreen()
    {
        int monitor = RL.GetCurrentMonitor();
        var at = RL.GetMonitorPosition(monitor);
        int x = (int)at.X, y = (int)at.Y, w = RL.GetMonitorWidth(monitor), h = RL.GetMonitorHeight(monitor);
        // Less the desktop's panels where a window manager publishes them, within this monitor.
        if (OperatingSystem.IsLinux() && X11Display.WorkArea() is { } area && w > 0 && h > 0)
        {
            int right = Math.Min(x + w, area.x + area.width), bottom = Math.Min(y + h, area.y + area.height);
            int left = Math.Max(x, area.x), top = Math.Max(y, area.y);
            if (right > left && bottom > top) (x, y, w, h) = (left, top, right - left, bottom - top);
        }
        var (width, height) = WindowSize.First(w, h);
        RL.SetWindowSize(width, height);
        if (w > 0 && h > 0) RL.SetWindowPosition(x + (w - width) / 2, y + (h - height) / 2);
        RL.ClearWindowState(ConfigFlags.HiddenWindow);
        Log.Info("Window " + N(width) + " x " + N(height) + " in a free area of " + N(w) + " x " + N(h));
        return (width, height);
    }

    static string N(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public float NextFrameDelta() => RL.GetFrameTime();

    public void PollInput(InputSnapshot snapshot) => input.Read(snapshot, ScreenWidth, ScreenHeight);

    public string Clipboard
    {
        get => RL.GetClipboardText_() ?? "";
        set => RL.SetClipboardText(value ?? "");
    }

    /// <summary>Reads the next presented frame back into <see cref="LastCapture"/>.</summary>
    public void CaptureNextFrame() => captureNext = true;

    public void RequestCapture() => captureForGame = true;

    public CapturedFrame? TakeCapture()
    {
        var frame = captured;
        captured = null;
        return frame;
    }

    /// <summary>GPU draws the last frame took (one per texture or clip run; for tests and figures).</summary>
    public int drawCalls => painter.drawCalls;

    /// <summary>Triangles the last frame handed to the driver (for tests and figures).</summary>
    public int trianglesDrawn => painter.triangles;

    /// <summary>Whether triangles that cannot show are left out (off only to compare, in tests).</summary>
    internal bool dropsUnseen { get => painter.dropsUnseen; set => painter.dropsUnseen = value; }

    /// <summary>Whether a still back of the picture is kept and copied (off only to compare, in tests).</summary>
    internal bool keepsBackdrop { get => painter.keepsBackdrop; set => painter.keepsBackdrop = value; }

    /// <summary>Whether the last frame copied its kept back instead of drawing it (for tests).</summary>
    internal bool copiedBackdrop => painter.copiedBackdrop;

    /// <summary>Backs read back since the window opened (for tests).</summary>
    internal int backdropKeeps => painter.backdropKeeps;

    /// <summary>Whether small sprite textures are drawn from the shared page (off only to compare, in tests).</summary>
    internal bool spritesOnPage { get => painter.spritesOnPage; set => painter.spritesOnPage = value; }

    public void Present(World world)
    {
        RL.BeginDrawing();
        try
        {
            painter.Paint(world, ScreenWidth, ScreenHeight);
        }
        finally
        {
            // The back buffer is only defined until the swap, so read it here.
            if (captureNext || captureForGame) Rlgl.DrawRenderBatchActive();
            if (captureNext)
            {
                captureNext = false;
                LastCapture = ScreenCapture.FromScreen();
            }
            if (captureForGame)
            {
                captureForGame = false;
                // A frame read back and never taken goes back to the pool.
                captured?.Release();
                captured = ScreenCapture.ReadBack(capturedFrames);
            }
            RL.EndDrawing();
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        painter.Dispose();
        input.Dispose();
        RL.CloseWindow();
        windowOpen = false;
    }
}
