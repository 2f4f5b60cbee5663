/*
 * Checks SaveFileWriter, which takes a model on the caller's thread and writes its bytes on a
 * worker. Save turns the model into bytes before it returns, so later changes stay out and a model
 * that cannot be saved throws right there. Wait blocks until the worker is done, and TryTakeResult
 * then hands out one result for each write tried, oldest first. Tests replace writeFile to hold a
 * write open or make it fail, and compare the file with what SaveFormat gives for the same model.
 */
namespace SevenAges.Engine.Tests.Serialization;

public class SaveFileWriterTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "sevenages-savewriter-" + Guid.NewGuid().ToString("N"));
    string SavePath => Path.Combine(dir, "savedGames.gd");

    public SaveFileWriterTests() { Directory.CreateDirectory(dir); }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    static int CountIn(byte[] file) => SaveFormat.Read<FixtureRoot>(file).count;

    [Fact]
    public void SavesHandedOverWhileTheWorkerWritesAreWrittenInOrderAsTheModelWasAndTheNewestEndsOnDisk()
    {
        var writer = new SaveFileWriter<FixtureRoot>();
        var written = new List<byte[]>();
        using var inFirstWrite = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        writer.writeFile = (path, bytes) =>
        {
            // Kept as a copy, so the list stays right even if the writer uses its buffer again.
            lock (written) written.Add(bytes.ToArray());
            // Only the first write stops here; later ones pass straight to the disk.
            if (written.Count == 1)
            {
                inFirstWrite.Set();
                release.Wait();
            }
            SafeFile.WriteAllBytes(path, bytes);
        };
        var model = FixtureFactory.Full();

        model.count = 1;
        writer.Save(SavePath, model);
        // Without this wait the next save could replace the first before the worker had picked it
        // up, and only one write would be seen.
        Assert.True(inFirstWrite.Wait(Patience.Short));
        // The worker is inside the first write: the model changes and is saved twice meanwhile.
        model.count = 2;
        model.names.Add("after the first");
        writer.Save(SavePath, model);
        model.count = 3;
        writer.Save(SavePath, model);
        model.count = 4; // after the last save: on disk nowhere
        release.Set();
        writer.Wait();

        // The second save waited and was replaced by the third, which holds all of it.
        Assert.Equal([1, 3], written.Select(CountIn));
        // The name was added while this write was held open, so finding it here would mean the
        // worker reads the live model.
        Assert.DoesNotContain("after the first", SaveFormat.Read<FixtureRoot>(written[0]).names);
        var onDisk = SaveFormat.ReadFile<FixtureRoot>(SavePath);
        Assert.Equal(3, onDisk.count);
        Assert.Contains("after the first", onDisk.names);
        // Puts the model back to what the last Save saw, so that its bytes can be compared with
        // the file.
        model.count = 3;
        Assert.Equal(SaveFormat.ToBytes(model), File.ReadAllBytes(SavePath));

        var results = new List<SaveFileWriter<FixtureRoot>.Result>();
        while (writer.TryTakeResult(out var r)) results.Add(r);
        // Three saves give two results, because the replaced one was never written.
        Assert.Equal(2, results.Count);
        Assert.All(results, r => Assert.True(r.error == null && r.path == SavePath && r.seconds > 0));
    }

    [Fact]
    public void AFailedWriteComesBackAsAResultAndLeavesTheFileAsItWas()
    {
        var writer = new SaveFileWriter<FixtureRoot>();
        var model = FixtureFactory.Full();
        writer.Save(SavePath, model);
        writer.Wait();
        var before = File.ReadAllBytes(SavePath);

        // Swapped only after Wait, when no write is under way that could pick up the failing one.
        writer.writeFile = (_, _) => throw new IOException("the disk is full");
        // Makes the new bytes differ from the file, so an unchanged file proves that nothing was
        // written.
        model.count++;
        writer.Save(SavePath, model);
        writer.Wait();

        // The first save's result was not taken yet, so it comes out ahead of the failure.
        Assert.True(writer.TryTakeResult(out var first));
        Assert.Null(first.error);
        Assert.True(writer.TryTakeResult(out var failed));
        Assert.Equal("the disk is full", failed.error?.Message);
        Assert.False(writer.TryTakeResult(out _));
        Assert.Equal(before, File.ReadAllBytes(SavePath));

        // A graph the save cannot hold fails in the caller, before anything is handed over.
        model.byName["odd"] = new FixtureChild { label = "\ud800" };
        // The label is half of a surrogate pair, which is not valid Unicode text.
        Assert.ThrowsAny<Exception>(() => writer.Save(SavePath, model));
        writer.Wait();
        Assert.False(writer.TryTakeResult(out _));
    }

    [Fact]
    public void ThePreparedWriterWritesTheSameBytesAsTheFormat()
    {
        var writer = new SaveFileWriter<FixtureRoot>();
        var model = FixtureFactory.Full(3);
        writer.Prepare(4096);
        using var ms = new MemoryStream();
        writer.WriteTo(ms, model);
        writer.Save(SavePath, model);
        writer.Wait();
        // Stream, file and format have to agree byte for byte, also after Prepare.
        Assert.Equal(SaveFormat.ToBytes(model), ms.ToArray());
        Assert.Equal(ms.ToArray(), File.ReadAllBytes(SavePath));
    }

    [Fact]
    public void AGraphLargerThanTheReaderTakesIsRefusedAndTheFileOnDiskStaysOneThatLoads()
    {
        var writer = new SaveFileWriter<FixtureRoot>();
        var model = FixtureFactory.Full();
        model.count = 1;
        writer.Save(SavePath, model);
        writer.Wait();
        var before = File.ReadAllBytes(SavePath);

        // Written anyway, the next start would refuse the player's own save and begin a new game.
        var big = new string('x', SaveFormat.MaxFileBytes);
        model.names.Add(big);
        model.count = 2;
        // The added string has as many characters as the file may have bytes, so with the rest of
        // the graph it cannot fit.
        var e = Assert.Throws<SaveFormatException>(() => writer.Save(SavePath, model));
        Assert.Contains("the file on disk is kept", e.Message);
        writer.Wait();
        Assert.Equal(before, File.ReadAllBytes(SavePath));
        Assert.Equal(1, SaveFormat.ReadFile<FixtureRoot>(SavePath).count);

        // The writer goes on saving once the graph fits again.
        model.names.Remove(big);
        // The count is still 2 from the refused save, so reading 2 shows that this later save
        // reached the disk.
        writer.Save(SavePath, model);
        writer.Wait();
        Assert.Equal(2, SaveFormat.ReadFile<FixtureRoot>(SavePath).count);
    }
}
