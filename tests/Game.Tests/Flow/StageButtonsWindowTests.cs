/*
 * Runs the game in a real window and checks stage switching and saving from outside. The test
 * writes a save, starts its own assembly as a child process pointed at that folder, and waits for
 * it to end. The child clicks, closes its window and prints key and value lines, which are parsed
 * here and compared. The save is read back last, once the child has exited and can no longer write
 * it.
 */
using System.Diagnostics;
using SevenAges.Engine;

namespace SevenAges.Game.Tests.Flow;

/// <summary>
/// The shared collection keeps this test from running in parallel with others in it.
/// </summary>
[Trait("Category", "Window")]
[Collection(OneAtATimeCollection.Name)]
public sealed class StageButtonsWindowTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "sevenages-flow-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Also covers a folder that was never created, since a missing directory raises an
        // IOException too.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public async Task TheSevenButtonsShowUnlockedOnesSwitchStagesAndClosingSaves()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "The window tests need a display: run them under xvfb-run -a");
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, GameSaverService.defaultSaveName);
        var saved = SaveFixtures.FreshModel();
        saved.stageData.stagesUnlocked[2] = saved.stageData.stagesUnlocked[3] = true;
        saved.stageData.activeStage = 2;
        // Tutorial panels would cover the buttons; they are not what this test is about.
        saved.settings.tutorialsDisabled = true;
        SaveFormat.WriteFile(path, saved);
        // Taken before the child starts, as the mark its own write must pass.
        var before = File.GetLastWriteTimeUtc(path);

        var start = TestChild.StartInfo(typeof(StageButtonsWindowChild).Assembly);
        start.Environment[StageButtonsWindowChild.DirVariable] = dir;
        if (Environment.GetEnvironmentVariable("SEVENAGES_FLOW_SHOT") is { } shot) start.Environment["SEVENAGES_FLOW_SHOT"] = shot;
        using var child = Process.Start(start)!;
        // Reading starts before the wait, so a full output pipe cannot block the child.
        var output = child.StandardOutput.ReadToEndAsync();
        Assert.True(child.WaitForExit(Patience.Ms(Patience.Long)), "the window did not close");
        // Splits at the first space only, so "unlocked shown DarkPurple" keeps "shown DarkPurple"
        // as its value, while "closed" gets an empty one.
        var seen = (await output).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split(' ', 2)).ToDictionary(p => p[0], p => p.Length > 1 ? p[1] : "");

        // Checked first, so that an exception in the child is reported with its text rather than
        // as a missing key.
        Assert.False(seen.ContainsKey("failed"), seen.GetValueOrDefault("failed"));
        Assert.Equal("7", seen["shown"]);
        Assert.Equal("3", seen["after3"]);
        Assert.Equal("3", seen["after5"]); // locked: the press does nothing
        Assert.Equal("1", seen["after1"]);
        Assert.Equal("2", seen["after2"]);
        Assert.Equal("shown DarkPurple", seen["unlocked"]);
        Assert.Equal("True", seen["closeRequested"]);
        Assert.True(seen.ContainsKey("closed"));

        var loaded = SaveFormat.ReadFile<GameDataModel>(path);
        // The save began with stage 2 as well, so the newer write time below is what shows that
        // the child wrote it.
        Assert.Equal(2, loaded.stageData.activeStage);
        Assert.NotNull(loaded.savedAtUTC);
        Assert.True(File.GetLastWriteTimeUtc(path) > before);
    }
}
