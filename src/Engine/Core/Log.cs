namespace SevenAges.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The game's log: standard output, "Player.log" once a file is attached, and any listeners (tests).
/// Writing never throws: a file that fails (a full disk, a place that cannot be written) is dropped with
/// one line on standard output, and the game goes on logging there.
/// </summary>
public static class Log
{
    public const string FileDroppedMessage = "The log file could not be written and is no longer kept: ";

    static readonly object gate = new();
    static TextWriter? file;
    static readonly List<Action<LogLevel, string>> listeners = new();
    // Held weakly: the scene that listens keeps its own delegate, so a scene dropped without being destroyed
    // (a test's world) is not kept alive, with all it holds, by the log. Each with the world it was added under.
    static readonly List<(WeakReference<Action<string, string>> listener, WeakReference<World>? world)> exceptionListeners = new();

    /// <summary>When false, nothing goes to standard output (tests keep their output quiet).</summary>
    public static bool WriteToConsole { get; set; } = true;

    /// <summary>Writes the log to the file from now on; throws when it cannot be opened.</summary>
    public static void AttachFile(string path)
    {
        lock (gate)
        {
            DropFile();
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Unbuffered below the writer, so a failing line is all that is ever held back.
            file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0)) { AutoFlush = true };
        }
    }

    public static void DetachFile() { lock (gate) DropFile(); }

    public static void AddListener(Action<LogLevel, string> listener) { lock (gate) listeners.Add(listener); }
    public static void RemoveListener(Action<LogLevel, string> listener) { lock (gate) listeners.Remove(listener); }

    /// <summary>
    /// Hears each logged exception (its message and stack trace) on the thread that logged it, for as long as the
    /// caller keeps the delegate alive (hold it in a field). Added while a world is current, it hears only what is
    /// logged under that world (every task and thread of its game carries it), not another world's run beside it.
    /// </summary>
    public static void AddExceptionListener(Action<string, string> listener)
    {
        var world = World.Current;
        lock (gate)
        {
            exceptionListeners.RemoveAll(static w => !w.listener.TryGetTarget(out _));
            exceptionListeners.Add((new WeakReference<Action<string, string>>(listener), world == null ? null : new WeakReference<World>(world)));
        }
    }

    public static void RemoveExceptionListener(Action<string, string> listener)
    {
        lock (gate) exceptionListeners.RemoveAll(w => !w.listener.TryGetTarget(out var l) || l == listener);
    }

    static Action<string, string>[] LiveExceptionListeners(World? world)
    {
        if (exceptionListeners.Count == 0) return Array.Empty<Action<string, string>>();
        var live = new List<Action<string, string>>(exceptionListeners.Count);
        foreach (var (w, under) in exceptionListeners)
            if (w.TryGetTarget(out var l) && (under == null || (under.TryGetTarget(out var u) && u == world))) live.Add(l);
        return live.ToArray();
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception e, string? context = null)
    {
        string condition = (context != null ? context + ": " : "") + e.GetType().Name + ": " + e.Message;
        Write(LogLevel.Error, (context != null ? context + ": " : "") + e);
        Action<string, string>[] heard;
        var world = World.Current;
        lock (gate) heard = LiveExceptionListeners(world);
        foreach (var l in heard)
        {
            try { l(condition, e.StackTrace ?? ""); }
            catch (Exception) { /* a listener that fails must not turn one exception into another */ }
        }
    }

    public static void Write(LogLevel level, string message)
    {
        Action<LogLevel, string>[] snapshot;
        string? dropped = null;
        lock (gate)
        {
            string line = Prefix(level) + message;
            if (WriteToConsole) ToConsole(line);
            if (file != null)
            {
                try { file.WriteLine(line); }
                catch (Exception e)
                {
                    DropFile();
                    dropped = FileDroppedMessage + e.Message;
                    if (WriteToConsole) ToConsole(Prefix(LogLevel.Warning) + dropped);
                }
            }
            snapshot = listeners.Count == 0 ? Array.Empty<Action<LogLevel, string>>() : listeners.ToArray();
        }
        foreach (var l in snapshot)
        {
            if (dropped != null) Tell(l, LogLevel.Warning, dropped);
            Tell(l, level, message);
        }
    }

    static string Prefix(LogLevel level) => level switch { LogLevel.Warning => "[warning] ", LogLevel.Error => "[error] ", _ => "" };

    static void ToConsole(string line)
    {
        try { Console.Out.WriteLine(line); }
        catch (Exception) { /* no standard output to write to: the line is lost, the game is not */ }
    }

    static void Tell(Action<LogLevel, string> listener, LogLevel level, string message)
    {
        try { listener(level, message); } catch { /* a listener must never break logging */ }
    }

    // Closing flushes what the writer still holds, which fails again on a full disk.
    static void DropFile()
    {
        var f = file;
        file = null;
        try { f?.Dispose(); } catch (Exception) { }
    }
}
