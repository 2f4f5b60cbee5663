namespace SevenAges.Engine;

/// <summary>
/// Reads a small file whole without trusting it: never more than a limit, and an empty entry is never opened (an
/// empty length is also what a pipe or a device shows, and reading one could wait for ever).
/// </summary>
internal static class BoundedFile
{
    /// <summary>
    /// The file's bytes, or null when it is longer than <paramref name="max"/> (then <paramref name="length"/> says how long).
    /// A file that grows while it is read fails with an <see cref="IOException"/>, as one that cannot be read does.
    /// </summary>
    public static byte[]? Read(string path, int max, out long length)
    {
        length = new FileInfo(path).Length;
        if (length > max) return null;
        if (length == 0) return [];
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        var bytes = new byte[length];
        int n = 0, got;
        while (n < bytes.Length && (got = stream.Read(bytes, n, bytes.Length - n)) > 0) n += got;
        if (n < bytes.Length || stream.ReadByte() >= 0) throw new IOException("it changed while it was read");
        return bytes;
    }
}
