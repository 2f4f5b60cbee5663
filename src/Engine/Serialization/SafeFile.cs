using System.Globalization;

namespace SevenAges.Engine;

/// <summary>File writes that a crash or a kill cannot leave half done.</summary>
public static class SafeFile
{
    /// <summary>Writes a temporary file beside the target, flushes it to disk and moves it over the target:
    /// at any moment the target is either the old file or the new one, whole. The temporary file's name is
    /// new each time, so nothing already there (a file or a folder) can stand in its way.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        string full = Path.GetFullPath(path);
        RemoveStaleTemporaries(full);
        string tmp = full + "." + Guid.NewGuid().ToString("N") + TemporarySuffix;
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    const string TemporarySuffix = ".tmp";

    // A write killed halfway leaves its temporary file; the next write clears those that are clearly abandoned.
    static void RemoveStaleTemporaries(string full)
    {
        try
        {
            var dir = Path.GetDirectoryName(full)!;
            var cutoff = DateTime.UtcNow - TimeSpan.FromMinutes(1);
            foreach (var f in Directory.EnumerateFiles(dir, Path.GetFileName(full) + ".*" + TemporarySuffix))
                if (File.GetLastWriteTimeUtc(f) < cutoff) File.Delete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* tidying only */ }
    }

    /// <summary>Moves a file (or a folder standing in its place) aside as "&lt;name&gt;.&lt;suffix&gt;-&lt;UTC time&gt;" so that
    /// the next write does not destroy it, nor fail on it. Returns the new path, or null when there was nothing there.</summary>
    public static string? MoveAside(string path, string suffix, DateTime? utcNow = null)
    {
        bool folder = Directory.Exists(path);
        if (!folder && !File.Exists(path)) return null;
        string stamp = (utcNow ?? DateTime.UtcNow).ToUniversalTime().ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        string target = $"{path}.{suffix}-{stamp}";
        for (int i = 2; File.Exists(target) || Directory.Exists(target); i++)
            target = $"{path}.{suffix}-{stamp}-{i.ToString(CultureInfo.InvariantCulture)}";
        if (folder) Directory.Move(path, target);
        else File.Move(path, target);
        return target;
    }
}
