using SevenAges.Engine;
using SevenAges.Engine.Raylib;

namespace SevenAges.Tests.Window;

/// <summary>
/// The one real window a test assembly's window tests share (raylib allows one per process).
/// Linked into each test project, so each has its own copy of the type for its collection.
/// </summary>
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
