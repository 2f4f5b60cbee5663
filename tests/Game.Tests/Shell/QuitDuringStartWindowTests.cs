using SevenAges.Engine;
using SevenAges.Game.Tests.Save;

namespace SevenAges.Game.Tests.Shell;

/// <summary>
/// The real executable on a large save, stopped with SIGTERM at every moment of its start-up: before the
/// load has run it must quit without writing; after it, the quit save holds what was loaded.
/// </summary>
[Trait("Category", "Window")]
[Collection(OneAtATimeCollection.Name)]
public class QuitDuringStartWindowTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "sevenages-quitstart-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void ASigtermAtAnyMomentOfStartUpNeverLosesTheSave()
    {
        const int taps = 4321;
        // 0 to 1.5 s after launch, and at once three more times: a machine busy launching four games at a time can
        // start one so late that its first signal already finds the game listening.
        int[] delays = [0, 0, 0, .. Enumerable.Range(0, 16).Select(i => i * 100)];
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        int savedAtQuit = 0;
        Parallel.For(0, delays.Length, new ParallelOptions { MaxDegreeOfParallelism = 4 }, run =>
        {
            int delay = delays[run];
            string data = Path.Combine(dir, "d" + run);
            Directory.CreateDirectory(data);
            string path = Path.Combine(data, GameSaverService.defaultSaveName);
            var model = SaveFixtures.FreshModel();
            SaveLoopChild.Grow(model.statsModel);
            model.statsModel.tapCount[1] = taps;
            model.stageData.stagesUnlocked[2] = true;
            SaveFormat.WriteFile(path, model);

            using var app = GameProcess.Start(data);
            Thread.Sleep(delay);
            if (!app.process.HasExited) app.Signal(GameProcess.SIGTERM);
            if (!app.WaitForExit(Patience.Ms(Patience.Long)))
            {
                failures.Add($"{delay} ms: the game did not stop on SIGTERM");
                return;
            }
            if (app.lines.Any(l => l.StartsWith("Saved State ", StringComparison.Ordinal))) Interlocked.Increment(ref savedAtQuit);
            try
            {
                var after = SaveFormat.ReadFile<GameDataModel>(path);
                if (after.statsModel.gameStartDates.Count < 20_000 || after.statsModel.tapCount[1] < taps || !after.stageData.stagesUnlocked[2])
                    failures.Add($"{delay} ms: the save lost what it held\n{app.Output}");
            }
            catch (SaveFormatException e)
            {
                failures.Add($"{delay} ms: the save is gone or unreadable: {e.Message}\n{app.Output}");
            }
        });
        Assert.Empty(failures);
        Assert.True(savedAtQuit < delays.Length, "every run had loaded before its SIGTERM: the start-up was never hit");
    }
}
