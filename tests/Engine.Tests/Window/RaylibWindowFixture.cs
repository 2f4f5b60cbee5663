using SevenAges.Engine.Raylib;

namespace SevenAges.Engine.Tests.Window;

/// <summary>The one real window the window tests share (raylib allows one per process).</summary>
public sealed class RaylibWindowFixture : IDisposable
{
    public RaylibBackend Backend { get; }

    public RaylibWindowFixture()
    {
        Log.WriteToConsole = false;
        // CI runs every test under a virtual display; without one these tests cannot mean anything.
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "The window tests need a display: run them under xvfb-run -a");
        Backend = new RaylibBackend();
    }

    public void Dispose() => Backend.Dispose();
}
