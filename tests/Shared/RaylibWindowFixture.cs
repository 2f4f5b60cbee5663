using System.Diagnostics;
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
        Backend = Open();
    }

    /// <summary>
    /// Opens the window, trying again while the display refuses connections: a virtual display resets when its
    /// last client leaves (the game a test started and stopped just before) and refuses them for a moment, which on
    /// a loaded machine can last seconds.
    /// </summary>
    public static RaylibBackend Open()
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            try { return new RaylibBackend(); }
            catch (InvalidOperationException e) when (e.Message.EndsWith(" cannot be opened", StringComparison.Ordinal) && clock.Elapsed < Patience.Short)
            {
                Thread.Sleep(200);
            }
        }
    }

    public void Dispose() => Backend.Dispose();
}
