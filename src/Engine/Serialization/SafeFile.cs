using System.Globalization;

namespace SevenAges.Engine;

/// <summary>File writes that a crash or a kill cannot leave half done.</summary>
public static class SafeFile
{
    /// <summary>Writes a temporary file beside the target, flushes it to disk and moves it over the target:
    /// at any moment the target is either the old file or the new one, whole.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        string full = Path.GetFullPath(path);
        string tmp = full + ".tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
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

    /// <summary>Moves a file aside as "&lt;name&gt;.&lt;suffix&gt;-&lt;UTC time&gt;" so that the next write does not destroy it.
    /// Returns the new path, or null when there was no file.</summary>
    public static string? MoveAside(string path, string suffix, DateTime? utcNow = null)
    {
        if (!File.Exists(path)) return null;
        string stamp = (utcNow ?? DateTime.UtcNow).ToUniversalTime().ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        string target = $"{path}.{suffix}-{stamp}";
        for (int i = 2; File.Exists(target); i++) target = $"{path}.{suffix}-{stamp}-{i.ToString(CultureInfo.InvariantCulture)}";
        File.Move(path, target);
        return target;
    }
}
