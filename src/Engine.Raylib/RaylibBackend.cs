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
    bool captureForGame, capturedForGame;

    public string Name => "Raylib";
    public int ScreenWidth => RL.GetScreenWidth();
    public int ScreenHeight => RL.GetScreenHeight();
    public bool CloseRequested => RL.WindowShouldClose();
    public bool HasFocus => RL.IsWindowFocused();

    /// <summary>The last frame read back after <see cref="CaptureNextFrame"/>, or null.</summary>
    public ScreenCapture? LastCapture { get; private set; }

    /// <summary>Opens the window. Throws when there is no display to open it on.</summary>
    public RaylibBackend(int width = 540, int height = 960)
    {
        if (windowOpen) throw new InvalidOperationException("Only one window can be open at a time");
        IntPtr probe = IntPtr.Zero;
        if (OperatingSystem.IsLinux() && X11Display.Problem(out probe) is string problem)
            throw new InvalidOperationException(problem);

        RaylibLog.Attach();
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        try { RL.InitWindow(width, height, Title); }
        finally { X11Display.Release(probe); }
        // raylib only warns when the window fails; every later call would crash on a null context.
        if (!RL.IsWindowReady())
            throw new InvalidOperationException("The window could not be opened (no usable display or graphics driver)");
        windowOpen = true;
        // Escape is the game's back key, not a way to close the window.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetTargetFPS(60);
        // The interface is laid out for portrait: below half the default size it no longer fits.
        RL.SetWindowMinSize(width / 2, height / 2);
        input = new RaylibInput();
    }

    public float NextFrameDelta() => RL.GetFrameTime();

    public void PollInput(InputSnapshot snapshot) => input.Read(snapshot, ScreenWidth, ScreenHeight);

    public string Clipboard
    {
        get => RL.GetClipboardText_() ?? "";
        set => RL.SetClipboardText(value ?? "");
    }

    /// <summary>Reads the next presented frame back into <see cref="LastCapture"/>.</summary>
    public void CaptureNextFrame() => captureNext = true;

    public void RequestCapture() => captureNext = captureForGame = true;

    public SevenAges.Engine.Texture2D? TakeCapture()
    {
        if (!capturedForGame) return null;
        capturedForGame = false;
        return LastCapture?.ToTexture();
    }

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
            if (captureNext)
            {
                captureNext = false;
                Rlgl.DrawRenderBatchActive();
                LastCapture = ScreenCapture.FromScreen();
                capturedForGame = captureForGame;
                captureForGame = false;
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
