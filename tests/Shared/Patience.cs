using System.Diagnostics;

namespace SevenAges.Tests;

/// <summary>
/// How long a test waits for another thread, a server or a child process. CI shares its machine with other
/// builds and can run many times slower than an idle one, so a wait polls its condition, ends the moment it
/// holds, and gives up only after a deadline no healthy run comes near. Linked into each test project.
/// </summary>
static class Patience
{
    /// <summary>For a worker thread or a loopback server: they answer in milliseconds on an idle machine.</summary>
    public static readonly TimeSpan Short = TimeSpan.FromSeconds(60);

    /// <summary>For a child process that starts the game (the runtime, the scene, a window) and plays it.</summary>
    public static readonly TimeSpan Long = TimeSpan.FromSeconds(180);

    /// <summary>Runs <paramref name="step"/> (when given) and pauses until <paramref name="done"/> holds or the time
    /// is up; true when it holds.</summary>
    public static bool Until(Func<bool> done, TimeSpan timeout, Action? step = null, int pauseMilliseconds = 1)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > timeout) return done();
            step?.Invoke();
            if (pauseMilliseconds > 0) Thread.Sleep(pauseMilliseconds);
        }
        return true;
    }

    /// <summary>Milliseconds for the APIs that take them.</summary>
    public static int Ms(TimeSpan t) => (int)t.TotalMilliseconds;
}
