namespace SevenAges.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>The game's log: standard output, "Player.log" once a file is attached, and any listeners (tests).</summary>
public static class Log
{
    static readonly object gate = new();
    static TextWriter? file;
    static readonly List<Action<LogLevel, string>> listeners = new();

    /// <summary>When false, nothing goes to standard output (tests keep their output quiet).</summary>
    public static bool WriteToConsole { get; set; } = true;

    public static void AttachFile(string path)
    {
        lock (gate)
        {
            file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
    }

    public static void DetachFile() { lock (gate) { file?.Dispose(); file = null; } }

    public static void AddListener(Action<LogLevel, string> listener) { lock (gate) listeners.Add(listener); }
    public static void RemoveListener(Action<LogLevel, string> listener) { lock (gate) listeners.Remove(listener); }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception e, string? context = null) =>
        Write(LogLevel.Error, (context != null ? context + ": " : "") + e);

    public static void Write(LogLevel level, string message)
    {
        Action<LogLevel, string>[] snapshot;
        lock (gate)
        {
            string line = level switch { LogLevel.Warning => "[warning] ", LogLevel.Error => "[error] ", _ => "" } + message;
            if (WriteToConsole) Console.Out.WriteLine(line);
            file?.WriteLine(line);
            snapshot = listeners.Count == 0 ? Array.Empty<Action<LogLevel, string>>() : listeners.ToArray();
        }
        foreach (var l in snapshot)
        {
            try { l(level, message); } catch { /* a listener must never break logging */ }
        }
    }
}
