using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace SevenAges.Game.Tests.Shell;

/// <summary>
/// Runs the real executable in the display the tests run in: it must start the scene, log the two
/// start-up timing lines, and on SIGTERM or SIGINT run its quit handlers (ending the session, saving)
/// before it exits cleanly.
/// </summary>
[Trait("Category", "Window")]
public class AppStartWindowTests : IDisposable
{
    readonly string data = Path.Combine(Path.GetTempPath(), "sevenages-app-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    /// <summary>The executable built beside this test assembly's configuration (the project reference builds it first).</summary>
    static string AppDll()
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

    /// <summary>
    /// Starts the game, waits for its first stage, sends the signal and collects its output. Null when the
    /// window could not open: a virtual display resets when its last client leaves and refuses connections
    /// for a moment, so the caller tries again.
    /// </summary>
    (int exitCode, List<string> lines)? RunOnce(string signal)
    {
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        // Through env, which puts every signal back to its default and then becomes the game: a test run
        // started in the background inherits an ignored SIGINT, which the game rightly leaves ignored.
        var start = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add("--default-signal");
        start.ArgumentList.Add(host);
        start.ArgumentList.Add(AppDll());
        start.Environment["SEVENAGES_DATA_DIR"] = data;
        var lines = new ConcurrentQueue<string>();
        using var loaded = new ManualResetEventSlim();
        using var app = Process.Start(start)!;
        app.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lines.Enqueue(e.Data);
            if (e.Data.StartsWith("Load Transition", StringComparison.Ordinal)) loaded.Set();
        };
        app.ErrorDataReceived += (_, e) => { if (e.Data != null) lines.Enqueue("stderr: " + e.Data); };
        app.Exited += (_, _) => loaded.Set();
        app.EnableRaisingEvents = true;
        app.BeginOutputReadLine();
        app.BeginErrorReadLine();
        try
        {
            Assert.True(loaded.Wait(TimeSpan.FromSeconds(60)), "the game did not reach its first stage:\n" + string.Join("\n", lines));
            if (app.HasExited)
            {
                app.WaitForExit();
                if (lines.Any(l => l.Contains("could not open its window", StringComparison.Ordinal))) return null;
                Assert.Fail("the game stopped before its first stage:\n" + string.Join("\n", lines));
            }
            // The frames after the load are running; stop it the way a session manager or Ctrl+C would.
            using (var kill = Process.Start("kill", new[] { "-" + signal, app.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) }))
                kill.WaitForExit();
            Assert.True(app.WaitForExit(30_000), "the game did not stop on SIG" + signal);
            app.WaitForExit(); // drains the output
            return (app.ExitCode, lines.ToList());
        }
        finally
        {
            if (!app.HasExited) app.Kill();
        }
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void TheGameStartsLogsItsTimingAndQuitsCleanlyOnASignal(string signal)
    {
        Directory.CreateDirectory(data);
        var run = RunOnce(signal);
        for (int attempt = 1; run == null && attempt < 5; attempt++)
        {
            Thread.Sleep(500);
            run = RunOnce(signal);
        }
        Assert.True(run != null, "the game could not open its window in the display");
        var (exitCode, log) = run!.Value;
        string all = string.Join("\n", log);
        Assert.True(exitCode == 0, "exit code " + exitCode + "\n" + all);
        var timing = new Regex(@"^(Bindings mapped|Game Signals Start) - f0 @\d+\.\d{3}s Δ\d+\.\d{3}s$");
        int mapped = log.FindIndex(l => l.StartsWith("Bindings mapped", StringComparison.Ordinal));
        int started = log.FindIndex(l => l.StartsWith("Game Signals Start", StringComparison.Ordinal));
        Assert.True(mapped >= 0 && started > mapped, all);
        Assert.Matches(timing, log[mapped]);
        Assert.Matches(timing, log[started]);
        // The quit handlers ran: the session end is logged, then the save, then the host's last line.
        int ending = log.FindIndex(l => l.StartsWith("Application ending after ", StringComparison.Ordinal));
        int saved = log.FindIndex(l => l.StartsWith("Saved State ", StringComparison.Ordinal));
        int closed = log.FindIndex(l => l == "Seven Ages closed");
        Assert.True(ending > started && closed > ending && saved > started, all);
        Assert.DoesNotContain(log, l => l.StartsWith("[error]", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(data, GameSaverService.defaultSaveName)), all);
        string playerLog = File.ReadAllText(Path.Combine(data, "Player.log"));
        Assert.Contains("Bindings mapped - f0 @", playerLog);
        Assert.Contains("Seven Ages closed", playerLog);
    }

    [Fact]
    public async Task ADisplayWithoutOpenGlIsReportedAndTheGameExitsInsteadOfCrashing()
    {
        Directory.CreateDirectory(data);
        // A display of its own, without the OpenGL extension the window library needs.
        var start = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 540x960x24 -extension GLX", "env", "--default-signal" }) start.ArgumentList.Add(a);
        start.ArgumentList.Add(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet");
        start.ArgumentList.Add(AppDll());
        start.Environment["SEVENAGES_DATA_DIR"] = data;
        using var app = Process.Start(start)!;
        var output = app.StandardOutput.ReadToEndAsync();
        var errors = app.StandardError.ReadToEndAsync();
        bool exited = app.WaitForExit(60_000);
        if (!exited) app.Kill(true);
        Assert.True(exited, "the game did not exit");
        string all = await output + await errors;
        Assert.Equal(1, app.ExitCode);
        Assert.Contains("[error] Seven Ages could not open its window: The display", all);
        Assert.Contains("no OpenGL support", all);
    }
}
