namespace SevenAges.Engine.Tests;

/// <summary>Collects the log lines of one test's thread of work (not those of a test beside it); quiets the console meanwhile.</summary>
public sealed class CapturedLog : IDisposable
{
    readonly Action<LogLevel, string> listener;
    readonly bool console;
    public readonly List<(LogLevel level, string message)> lines = new();

    public CapturedLog()
    {
        var flow = TestFlow.Mark();
        listener = (l, m) => { if (TestFlow.Within(flow)) lock (lines) lines.Add((l, m)); };
        console = Log.WriteToConsole;
        Log.WriteToConsole = false;
        Log.AddListener(listener);
    }

    public IEnumerable<string> Errors => lines.Where(x => x.level == LogLevel.Error).Select(x => x.message);
    public IEnumerable<string> Warnings => lines.Where(x => x.level == LogLevel.Warning).Select(x => x.message);
    public bool Has(LogLevel level, string part) => lines.Any(x => x.level == level && x.message.Contains(part));

    public void Dispose()
    {
        Log.RemoveListener(listener);
        Log.WriteToConsole = console;
    }
}
