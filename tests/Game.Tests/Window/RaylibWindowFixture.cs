using SevenAges.Engine;
using SevenAges.Engine.Raylib;

namespace SevenAges.Game.Tests.Window;

/// <summary>The one real window the game's window tests share (raylib allows one per process).</summary>
public sealed class RaylibWindowFixture : IDisposable
{
    public RaylibBackend Backend { get; }

    public RaylibWindowFixture()
    {
        Log.WriteToConsole = false;
        // Without a display these tests cannot mean anything: run them under xvfb-run -a.
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "The window tests need a display: run them under xvfb-run -a");
        Backend = new RaylibBackend();
    }

    public void Dispose() => Backend.Dispose();
}
