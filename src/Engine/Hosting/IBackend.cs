namespace SevenAges.Engine;

/// <summary>What the frame loop needs of a platform: a surface, input, time and presentation.</summary>
public interface IBackend : IDisposable
{
    string Name { get; }
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    bool CloseRequested { get; }
    bool HasFocus { get; }
    /// <summary>The application is suspended (a minimised window); components hear OnApplicationPause.</summary>
    bool IsPaused => false;
    /// <summary>Real seconds since the previous frame (a fixed step headless).</summary>
    float NextFrameDelta();
    void PollInput(InputSnapshot snapshot);
    /// <summary>Draws the world's finished draw list.</summary>
    void Present(World world);
    /// <summary>Asks for a copy of the next presented frame; backends that cannot read frames back ignore it.</summary>
    void RequestCapture() { }
    /// <summary>The frame read back during the last Present, once, or none; the taker owns its one hold.</summary>
    CapturedFrame? TakeCapture() => null;
    string Clipboard { get; set; }
}
