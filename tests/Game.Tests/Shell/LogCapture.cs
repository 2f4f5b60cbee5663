using SevenAges.Engine;

namespace SevenAges.Game.Tests.Shell;

/// <summary>Collects the log lines of the test's thread of work (not those of a test beside it) while alive.</summary>
sealed class LogCapture : IDisposable
{
    public readonly List<(LogLevel level, string message)> lines = new();
    readonly Action<LogLevel, string> listener;

    public LogCapture()
    {
        var flow = TestFlow.Mark();
        listener = (l, m) => { if (TestFlow.Within(flow)) lock (lines) lines.Add((l, m)); };
        Log.WriteToConsole = false;
        Log.AddListener(listener);
    }

    public IEnumerable<string> Of(LogLevel level) => lines.Where(l => l.level == level).Select(l => l.message);

    public void Dispose() => Log.RemoveListener(listener);
}
