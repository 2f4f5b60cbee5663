using System.Diagnostics;
using System.Text.RegularExpressions;

namespace SevenAges.Game.Tests.Shell;

/// <summary>
/// Runs the real executable in the display the tests run in: it must start the scene, log the two
/// start-up timing lines, and on SIGTERM or SIGINT run its quit handlers (ending the session, saving)
/// before it exits cleanly.
/// </summary>
[Trait("Category", "Window")]
[Collection(OneAtATimeCollection.Name)]
public class AppStartWindowTests : IDisposable
{
    readonly string data = Path.Combine(Path.GetTempPath(), "sevenages-app-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    /// <summary>Starts the game, waits for its first stage, sends the signal and collects its output.</summary>
    (int exitCode, List<string> lines) Run(string signal)
    {
        using var app = GameProcess.StartLoaded(data);
        // The frames after the load are running; stop it the way a session manager or Ctrl+C would.
        app.Signal(signal == "TERM" ? GameProcess.SIGTERM : GameProcess.SIGINT);
        Assert.True(app.WaitForExit(Patience.Ms(Patience.Long)), "the game did not stop on SIG" + signal);
        return (app.process.ExitCode, app.lines.ToList());
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void TheGameStartsLogsItsTimingAndQuitsCleanlyOnASignal(string signal)
    {
        Directory.CreateDirectory(data);
        var (exitCode, log) = Run(signal);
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
        int exitCode = 0;
        string all = "";
        // The display is started for this run alone; when another run takes its number first, start again.
        for (int attempt = 0; attempt < 4; attempt++)
        {
            // A display of its own, without the OpenGL extension the window library needs.
            var start = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-a", "-s", "-screen 0 540x960x24 -extension GLX", "env", "--default-signal" }) start.ArgumentList.Add(a);
            start.ArgumentList.Add(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet");
            start.ArgumentList.Add(GameProcess.AppDll());
            start.Environment["SEVENAGES_DATA_DIR"] = data;
            using var app = Process.Start(start)!;
            var output = app.StandardOutput.ReadToEndAsync();
            var errors = app.StandardError.ReadToEndAsync();
            bool exited = app.WaitForExit(Patience.Ms(Patience.Long));
            if (!exited) app.Kill(true);
            Assert.True(exited, "the game did not exit");
            all = await output + await errors;
            exitCode = app.ExitCode;
            if (!all.Contains("Xvfb failed to start")) break;
            await Task.Delay(500);
        }
        // xvfb-run reports its own failure to remove its temporary folder over the game's exit code.
        Assert.True(exitCode == 1 || exitCode == 5 && all.Contains("problem while cleaning up temporary directory"), all);
        Assert.Contains("[error] Seven Ages could not open its window: The display", all);
        Assert.Contains("no OpenGL support", all);
    }

    [Fact]
    public async Task OnA1280By720ScreenTheWindowOpensAt405By720AndTheGamePlays()
    {
        Directory.CreateDirectory(data);
        // A display of that size for this run alone; it prints the number it took.
        var server = Process.Start(new ProcessStartInfo("Xvfb", "-displayfd 1 -screen 0 1280x720x24 -nolisten tcp")
            { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false })!;
        try
        {
            string? number = await server.StandardOutput.ReadLineAsync().WaitAsync(Patience.Short);
            Assert.True(number is { Length: > 0 }, "the virtual display did not start");
            using var app = GameProcess.Start(data, ":" + number);
            Assert.True(app.WaitForLoad(Patience.Long), "the game did not reach its first stage:\n" + app.Output);
            Assert.False(app.process.HasExited, app.Output);
            app.Signal(GameProcess.SIGTERM);
            Assert.True(app.WaitForExit(Patience.Ms(Patience.Long)), "the game did not stop");
            Assert.Contains("Window 405 x 720 in a free area of 1280 x 720", app.lines);
            Assert.DoesNotContain(app.lines, l => l.StartsWith("[error]", StringComparison.Ordinal));
        }
        finally
        {
            if (!server.HasExited) server.Kill();
            server.WaitForExit();
            server.Dispose();
        }
    }
}
