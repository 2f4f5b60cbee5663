using SevenAges.Engine;

namespace SevenAges.Tests;

/// <summary>
/// Points the data folder of the test's thread of work (and what it starts) at a folder while the test runs: a fresh
/// temporary one unless the test passes its own. Tests running side by side each keep theirs; the environment
/// variable is left alone. Dispose puts the old setting back and removes the folder unless asked to keep it.
/// Linked into each test project.
/// </summary>
public sealed class ScopedDataDir : IDisposable
{
    readonly string? previous;
    readonly bool remove;
    public readonly string path;

    /// <param name="name">Names a fresh folder, so a left-over one says whose it was.</param>
    /// <param name="path">The test's own folder, used as it is.</param>
    /// <param name="create">Makes the folder now rather than leaving it to the first writer.</param>
    /// <param name="remove">Whether Dispose removes the folder; by default only a fresh one.</param>
    public ScopedDataDir(string name = "test", string? path = null, bool create = false, bool? remove = null)
    {
        this.path = path ?? Path.Combine(Path.GetTempPath(), "sevenages-" + name + "-" + Guid.NewGuid().ToString("N"));
        this.remove = remove ?? path == null;
        if (create) Directory.CreateDirectory(this.path);
        previous = Platform.UseDataFolder(this.path);
    }

    public void Dispose()
    {
        Platform.UseDataFolder(previous);
        if (remove) try { Directory.Delete(path, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
