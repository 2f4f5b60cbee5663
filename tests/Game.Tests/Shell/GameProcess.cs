using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace SevenAges.Game.Tests.Shell;

/// <summary>The real executable started as a child in the display the tests run in, with its output collected.</summary>
sealed partial class GameProcess : IDisposable
{
    public readonly Process process;
    public readonly ConcurrentQueue<string> lines = new();
    readonly ManualResetEventSlim loaded = new();

    GameProcess(Process process)
    {
        this.process = process;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lines.Enqueue(e.Data);
            if (e.Data.StartsWith("Load Transition", StringComparison.Ordinal)) loaded.Set();
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lines.Enqueue("stderr: " + e.Data); };
        process.Exited += (_, _) => loaded.Set();
        process.EnableRaisingEvents = true;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>Starts the game on the given data folder, in the tests' display or in <paramref name="display"/>.</summary>
    public static GameProcess Start(string dataDir, string? display = null)
    {
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        // Through env, which puts every signal back to its default and then becomes the game: a test run
        // started in the background inherits an ignored SIGINT, which the game rightly leaves ignored.
        var start = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add("--default-signal");
        start.ArgumentList.Add(host);
        start.ArgumentList.Add(AppDll());
        start.Environment["SEVENAGES_DATA_DIR"] = dataDir;
        if (display != null) start.Environment["DISPLAY"] = display;
        return new GameProcess(Process.Start(start)!);
    }

    /// <summary>The executable built beside this test assembly's configuration (the project reference builds it first).</summary>
    public static string AppDll()
    {
        var tfmDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string tfm = tfmDir.Name, config = tfmDir.Parent!.Name;
        var repo = tfmDir;
        while (repo != null && !File.Exists(Path.Combine(repo.FullName, "SevenAges.sln"))) repo = repo.Parent;
        Assert.True(repo != null, "the repository root was not found above " + tfmDir.FullName);
        string dll = Path.Combine(repo!.FullName, "src", "App", "bin", config, tfm, "SevenAges.dll");
        Assert.True(File.Exists(dll), "the game is not built: " + dll);
        return dll;
    }

    /// <summary>Waits for the first stage (or the game's end); false when neither came in time.</summary>
    public bool WaitForLoad(TimeSpan timeout) => loaded.Wait(timeout);

    /// <summary>
    /// Starts the game and waits until it has loaded its first stage, starting it again while the display refuses
    /// the window: a virtual display resets when its last client leaves and refuses connections for a moment, which
    /// on a loaded machine can last seconds.
    /// </summary>
    public static GameProcess StartLoaded(string dataDir)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var app = Start(dataDir);
            try
            {
                Assert.True(app.WaitForLoad(Patience.Long), "the game did not reach its first stage:\n" + app.Output);
                if (!app.process.HasExited) return app;
                app.WaitForExit(Patience.Ms(Patience.Long));
                if (!app.WindowFailed) Assert.Fail("the game stopped before its first stage:\n" + app.Output);
                Assert.True(clock.Elapsed < Patience.Long, "the game could not open its window in the display:\n" + app.Output);
            }
            catch
            {
                app.Dispose();
                throw;
            }
            app.Dispose();
            Thread.Sleep(500);
        }
    }

    public bool WindowFailed => lines.Any(l => l.Contains("could not open its window", StringComparison.Ordinal));

    public string Output => string.Join("\n", lines);

    /// <summary>Sends a signal the way a session manager or Ctrl+C would.</summary>
    public void Signal(int signal) => Assert.Equal(0, kill(process.Id, signal));

    public const int SIGINT = 2, SIGTERM = 15;

    /// <summary>Waits for the exit and the last of the output; false on a timeout.</summary>
    public bool WaitForExit(int milliseconds)
    {
        if (!process.WaitForExit(milliseconds)) return false;
        process.WaitForExit();
        return true;
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int kill(int pid, int sig);

    public void Dispose()
    {
        try { if (!process.HasExited) process.Kill(true); } catch (InvalidOperationException) { }
        process.Dispose();
        loaded.Dispose();
    }
}
