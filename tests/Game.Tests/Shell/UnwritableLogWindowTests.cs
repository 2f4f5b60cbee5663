using SevenAges.Engine;

namespace SevenAges.Game.Tests.Shell;

/// <summary>
/// The real executable with its log file where nothing can be written: it still starts, plays, saves on
/// quit and exits cleanly, logging to standard output only.
/// </summary>
[Trait("Category", "Window")]
[Collection(OneAtATimeCollection.Name)]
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

        using var app = GameProcess.StartLoaded(data);
        app.Signal(GameProcess.SIGTERM);
        Assert.True(app.WaitForExit(Patience.Ms(Patience.Long)), "the game did not stop on SIGTERM");
        string all = app.Output;
        Assert.True(app.process.ExitCode == 0, "exit code " + app.process.ExitCode + "\n" + all);
        Assert.Single(app.lines, l => l.StartsWith("[warning] " + Log.FileDroppedMessage, StringComparison.Ordinal)
            || l.StartsWith("[warning] Player.log could not be opened: ", StringComparison.Ordinal));
        Assert.Contains(app.lines, l => l.StartsWith("Saved State ", StringComparison.Ordinal));
        Assert.Contains(app.lines, l => l == "Seven Ages closed");
        Assert.Equal(1, SaveFormat.ReadFile<GameDataModel>(savePath).stageData.activeStage);
    }
}
