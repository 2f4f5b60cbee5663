/*
 * Checks that a save file on disk is whole at any moment, whatever happens around the write. The
 * first tests call SafeFile directly in a temporary folder made for each test and look at the
 * bytes and names left behind. The last one starts child processes that save in a loop, kills them
 * at random moments and reads the file after each kill. Its workers run in parallel, each with a
 * folder of its own, and share only the kill counter and the bag of failures.
 */
using System.Diagnostics;

namespace SevenAges.Engine.Tests.Serialization;

[Collection(OneAtATimeCollection.Name)]
public class SafeFileTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "sevenages-safefile-" + Guid.NewGuid().ToString("N"));

    public SafeFileTests() { Directory.CreateDirectory(dir); }

    public void Dispose()
    {
        // A folder that cannot be removed is left behind rather than failing a test that passed.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void AWriteReplacesTheFileWholeAndLeavesNoTemporaryFile()
    {
        string path = Path.Combine(dir, "savedGames.gd");
        SafeFile.WriteAllBytes(path, [1, 2, 3, 4]);
        // Shorter than the first write, so bytes left over from it would show in the comparison.
        SafeFile.WriteAllBytes(path, [9]);

        Assert.Equal(new byte[] { 9 }, File.ReadAllBytes(path));
        Assert.Equal(["savedGames.gd"], Directory.GetFiles(dir).Select(Path.GetFileName));
    }

    [Fact]
    public void NothingInTheFolderBlocksAWriteAndAbandonedTemporaryFilesAreCleared()
    {
        string path = Path.Combine(dir, "savedGames.gd");
        // A folder sits on the plain temporary name, so a write that insisted on that name would
        // fail.
        Directory.CreateDirectory(path + ".tmp");
        File.WriteAllBytes(path + ".0123.tmp", [5]);
        // An hour of age marks this one as abandoned; the next file keeps its fresh time and must
        // survive.
        File.SetLastWriteTimeUtc(path + ".0123.tmp", DateTime.UtcNow.AddHours(-1));
        File.WriteAllBytes(path + ".4567.tmp", [6]); // another write's, still fresh

        SafeFile.WriteAllBytes(path, [1, 2]);

        Assert.Equal(new byte[] { 1, 2 }, File.ReadAllBytes(path));
        Assert.True(Directory.Exists(path + ".tmp"));
        Assert.Equal(["savedGames.gd", "savedGames.gd.4567.tmp"], Directory.GetFiles(dir).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void AFileMovedAsideKeepsItsBytesUnderADatedName()
    {
        string path = Path.Combine(dir, "savedGames.gd");
        File.WriteAllBytes(path, [7, 7]);
        var when = new DateTime(2026, 5, 1, 12, 34, 56, 789, DateTimeKind.Utc);

        string first = SafeFile.MoveAside(path, "unreadable", when)!;
        File.WriteAllBytes(path, [8]);
        // The same reason and moment would give the same name again, so the second move has to
        // find another and leave the first file alone.
        string second = SafeFile.MoveAside(path, "unreadable", when)!;

        Assert.Equal(Path.Combine(dir, "savedGames.gd.unreadable-20260501T123456789Z"), first);
        Assert.NotEqual(first, second);
        Assert.Equal(new byte[] { 7, 7 }, File.ReadAllBytes(first));
        Assert.Equal(new byte[] { 8 }, File.ReadAllBytes(second));
        Assert.False(File.Exists(path));
        // With nothing left to move the result is null.
        Assert.Null(SafeFile.MoveAside(path, "unreadable"));
    }

    [Fact]
    public void AKilledSaverAlwaysLeavesALoadableSave()
    {
        // 5 times 44 is 220 kills, a little above the 200 demanded at the end.
        const int workers = 5, killsEach = 44;
        var testAssembly = typeof(SaveLoopChild).Assembly;
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        int kills = 0;

        Parallel.For(0, workers, new ParallelOptions { MaxDegreeOfParallelism = workers }, w =>
        {
            string path = Path.Combine(dir, "w" + w, "savedGames.gd");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // A valid save exists before the first kill, so the file has to load even if a child
            // dies before finishing a write.
            SaveFormat.WriteFile(path, SaveLoopChild.BigModel(0));
            var rng = new XorShift((uint)(w + 1) * 7919u);
            int last = 0;
            for (int k = 0; k < killsEach && failures.IsEmpty; k++)
            {
                var start = TestChild.StartInfo(testAssembly);
                start.Environment[SaveLoopChild.PathVariable] = path;
                start.Environment[SaveLoopChild.StartVariable] = last.ToString(System.Globalization.CultureInfo.InvariantCulture);
                using var child = Process.Start(start)!;
                // Waiting for this word makes the kill land in the save loop and not in the
                // process's startup.
                if (TestChild.FirstLine(child, Patience.Long) != "saving")
                {
                    failures.Add("the saver did not start");
                    child.Kill();
                    return;
                }
                Thread.Sleep(rng.Next(40));
                child.Kill();
                // Kill only asks for the end; the file is read once the process is really gone.
                child.WaitForExit();
                Interlocked.Increment(ref kills);
                try
                {
                    var loaded = SaveFormat.ReadFile<FixtureRoot>(path);
                    // An equal count is fine, since the child may die before completing a newer
                    // save. A lower one means a finished save was lost.
                    if (loaded.count < last) failures.Add($"an older save came back: {loaded.count} after {last}");
                    if (loaded.grid.Length != 3000) failures.Add("a partial grid");
                    last = loaded.count;
                }
                catch (SaveFormatException e)
                {
                    failures.Add($"kill {k} of worker {w} left an unreadable save: {e.Message}");
                }
            }
        });

        Assert.Empty(failures);
        Assert.True(kills >= 200, $"only {kills} kills");
    }
}
