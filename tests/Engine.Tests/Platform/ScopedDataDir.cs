/*
 * Field initialisers save the old value before the constructor overwrites it, and Dispose puts it
 * back; the variable belongs to the whole process, so nested scopes must close in reverse order.
 */
namespace SevenAges.Engine.Tests;

/// <summary>Points SEVENAGES_DATA_DIR at a fresh temporary folder for one test, then removes it.</summary>
public sealed class ScopedDataDir : IDisposable
{
    readonly string? previous = Environment.GetEnvironmentVariable(Platform.DataDirVariable);
    public readonly string path = Path.Combine(Path.GetTempPath(), "sevenages-test-" + Guid.NewGuid().ToString("N"));

    public ScopedDataDir() => Environment.SetEnvironmentVariable(Platform.DataDirVariable, path);

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(Platform.DataDirVariable, previous);
        // DirectoryNotFoundException is an IOException, so a folder that was never created passes
        // silently.
        try { Directory.Delete(path, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
