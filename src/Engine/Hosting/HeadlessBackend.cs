namespace SevenAges.Engine;

/// <summary>No window: fixed frame steps, scripted input, and the draw list kept for tests to read.</summary>
public sealed class HeadlessBackend : IBackend
{
    public string Name => "Headless";
    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;
    public bool CloseRequested { get; set; }
    public bool HasFocus { get; set; } = true;
    public bool IsPaused { get; set; }
    public float FrameDelta { get; set; } = 1f / 60f;
    public ScriptedInput Input { get; } = new();
    public string Clipboard { get; set; } = "";
    public int FramesPresented { get; private set; }

    /// <summary>Called with the world after each frame's draw list is complete.</summary>
    public Action<World>? OnPresent;
    /// <summary>Stands in for reading the window back (tests); without it a headless frame has no picture.</summary>
    public Func<Texture2D?>? captureFrame;
    bool captureRequested;
    CapturedFrame? captured;

    public float NextFrameDelta() => FrameDelta;

    public void PollInput(InputSnapshot snapshot) => Input.WriteTo(snapshot);

    public void Present(World world)
    {
        FramesPresented++;
        OnPresent?.Invoke(world);
        if (captureRequested)
        {
            captureRequested = false;
            captured = captureFrame?.Invoke() is { } picture ? CapturedFrame.Of(picture) : null;
        }
    }

    public void RequestCapture() => captureRequested = true;

    public CapturedFrame? TakeCapture()
    {
        var t = captured;
        captured = null;
        return t;
    }

    public void Dispose() { }

    /// <summary>A host on a new world with repeatable time, ready to step.</summary>
    public static GameHost CreateHost(int width = 540, int height = 960)
    {
        var b = new HeadlessBackend { ScreenWidth = width, ScreenHeight = height };
        var host = new GameHost(b);
        host.World.clock.UseFrameTimeAsRealTime();
        return host;
    }
}
