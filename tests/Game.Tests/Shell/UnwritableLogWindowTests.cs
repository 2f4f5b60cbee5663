using SevenAges.Engine;

namespace SevenAges.Game.Tests.Shell;

/// <summary>
/// The real executable with its log file where nothing can be written: it still starts, plays, saves on
/// quit and exits cleanly, logging to standard output only.
/// </summary>
[Trait("Category", "Window")]
public class UnwritableLogWindowTests : IDisposable
{
    readonly string data = Path.Combine(Path.GetTempPath(), "sevenages-nolog-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("/dev/full")]          // a full disk: opens, every write fails
    [InlineData("/sys/kernel/notes")]  // a read-only place: cannot be opened for writing
    public void TheGamePlaysAndSavesWithALogThatCannotBeWritten(string logTarget)
    {
        if (!File.Exists(logTarget)) return; // Linux places
        Directory.CreateDirectory(data);
        // The log file is a link to the place; the previous run's name is taken, so start-up cannot move the link aside.
        File.CreateSymbolicLink(Path.Combine(data, Platform.LogFileName), logTarget);
        Directory.CreateDirectory(Path.Combine(data, "Player-prev.log", "taken"));
        string savePath = Path.Combine(data, GameSaverService.defaultSaveName);

        GameProcess? app = null;
        for (int attempt = 0; attempt < 5; attempt++)
        {
            app?.Dispose();
            app = GameProcess.Start(data);
            Assert.True(app.WaitForLoad(TimeSpan.FromSeconds(60)), "the game did not reach its first stage:\n" + app.Output);
            if (!app.process.HasExited) break;
            app.WaitForExit(30_000);
            // A virtual display refuses connections for a moment after its last client leaves.
            if (!app.WindowFailed) Assert.Fail("the game stopped before its first stage:\n" + app.Output);
            Thread.Sleep(500);
        }
        using (app)
        {
            Assert.False(app!.process.HasExited, "the game could not open its window in the display");
            app.Signal(GameProcess.SIGTERM);
            Assert.True(app.WaitForExit(30_000), "the game did not stop on SIGTERM");
            string all = app.Output;
            Assert.True(app.process.ExitCode == 0, "exit code " + app.process.ExitCode + "\n" + all);
            Assert.Single(app.lines, l => l.StartsWith("[warning] " + Log.FileDroppedMessage, StringComparison.Ordinal)
                || l.StartsWith("[warning] Player.log could not be opened: ", StringComparison.Ordinal));
            Assert.Contains(app.lines, l => l.StartsWith("Saved State ", StringComparison.Ordinal));
            Assert.Contains(app.lines, l => l == "Seven Ages closed");
            Assert.Equal(1, SaveFormat.ReadFile<GameDataModel>(savePath).stageData.activeStage);
        }
    }
}
