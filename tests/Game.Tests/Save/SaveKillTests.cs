/*
 * Starts copies of this test assembly that save the game in a loop, kills them at varying moments
 * and checks that the file left behind still loads. Five workers run side by side, each in its own
 * folder, and share the failure bag and the kill counter. Within a worker the rounds follow one
 * another on the same save, so a later child carries on from what an earlier one left. At the end
 * the save of worker 0 is booted as a whole game.
 */
using System.Diagnostics;
using SevenAges.Engine;
using SevenAges.Game.Tests.Flow;

namespace SevenAges.Game.Tests.Save;

[Collection(OneAtATimeCollection.Name)]
public class SaveKillTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "sevenages-savekill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void AGameKilledWhileSavingAlwaysLeavesASaveThatLoads()
    {
        // 5 workers times 44 kills make 220, a little above the 200 demanded below; the loops end
        // early once a failure is recorded.
        const int workers = 5, killsEach = 44;
        var testAssembly = typeof(SaveLoopChild).Assembly;
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        int kills = 0;

        Parallel.For(0, workers, new ParallelOptions { MaxDegreeOfParallelism = workers }, w =>
        {
            string data = Path.Combine(dir, "w" + w);
            string path = Path.Combine(data, GameSaverService.defaultSaveName);
            Directory.CreateDirectory(data);
            var first = SaveFixtures.FreshModel();
            SaveLoopChild.Grow(first.statsModel);
            SaveFormat.WriteFile(path, first);
            var rng = new XorShift((uint)(w + 1) * 7919u);
            uint last = 0;
            for (int k = 0; k < killsEach && failures.IsEmpty; k++)
            {
                var start = TestChild.StartInfo(testAssembly);
                start.Environment[SaveLoopChild.DirVariable] = data;
                using var child = Process.Start(start)!;
                string? ready = TestChild.FirstLine(child, Patience.Long);
                if (ready != "saving")
                {
                    failures.Add("the game did not start saving: " + (ready ?? "no answer"));
                    child.Kill();
                    return;
                }
                // Waits 0 to 59 ms so that the kills fall at different points of a write. The seed
                // comes from the worker number, so the sequence of delays repeats from run to run.
                Thread.Sleep(rng.Next(60));
                child.Kill();
                child.WaitForExit();
                Interlocked.Increment(ref kills);
                try
                {
                    var loaded = SaveFormat.ReadFile<GameDataModel>(path);
                    uint count = loaded.statsModel.tapCount[1];
                    // The child raises this count before it saves in its loop, so from kill to
                    // kill it may stay equal or grow; a lower value means older data replaced
                    // newer.
                    if (count < last) failures.Add($"an older save came back: {count} after {last}");
                    if (loaded.statsModel.gameStartDates.Count < 20_000) failures.Add("a partial save");
                    last = count;
                }
                catch (Exception e)
                {
                    failures.Add($"kill {k} of worker {w} left an unreadable save: {e.Message}");
                }
                if (Directory.GetFiles(data, "*.unreadable-*").Length > 0) failures.Add($"kill {k} of worker {w}: the game found its save unreadable");
            }
        });

        Assert.Empty(failures);
        Assert.True(kills >= 200, $"only {kills} kills");

        var saved = File.ReadAllBytes(Path.Combine(dir, "w0", GameSaverService.defaultSaveName));
        using var f = new FlowFixture(p => File.WriteAllBytes(p, saved)).Start();
        Assert.Empty(f.Errors);
        Assert.True(f.gameData.statsModel.tapCount[1] > 0);
    }
}
