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
    string Clipboard { get; set; }
}
