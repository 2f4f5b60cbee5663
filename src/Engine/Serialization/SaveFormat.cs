namespace SevenAges.Engine;

/// <summary>
/// The save file: a model graph in the MS-NRBF record format. Written by our own writer; read by our own
/// bounded reader straight onto the model's own classes (see <see cref="SaveTypePolicy"/>), never creating a
/// type a file names unless the model declares it. Every read failure is a <see cref="SaveFormatException"/>.
/// </summary>
public static class SaveFormat
{
    /// <summary>The largest file the reader takes. The largest save the seven stages write (a 3,600-cell map, a
    /// galaxy, thousands of victory records) is about 2 MB; see the README.</summary>
    public const int MaxFileBytes = 8 * 1024 * 1024;
    /// <summary>What reading one file may allocate beside the file's own bytes, the model it makes included:
    /// refusing any file costs at most this much.</summary>
    public const long MaxReadBytes = 40L * 1024 * 1024;
    public const int MaxArrayLength = 1_000_000;
    /// <summary>Elements over all arrays, lists, sets and maps of one file, shared arrays counted each time they are used.</summary>
    public const long MaxTotalElements = 4_000_000;
    /// <summary>Nesting of records written inside records.</summary>
    public const int MaxDepth = 64;

    public static void Write<T>(Stream stream, T root) where T : class => stream.Write(WriteBuffer(root).Span);

    public static byte[] ToBytes<T>(T root) where T : class => WriteBuffer(root).Span.ToArray();

    /// <summary>Writes the save through <see cref="SafeFile.WriteAllBytes"/>: a kill at any moment leaves the old file or the new one.
    /// <see cref="SaveFileWriter{T}"/> does the same with the file written on a worker.</summary>
    public static void WriteFile<T>(string path, T root) where T : class => SafeFile.WriteAllBytes(path, WriteBuffer(root).Span);

    static SaveBuffer WriteBuffer<T>(T root) where T : class
    {
        ArgumentNullException.ThrowIfNull(root);
        var buffer = new SaveBuffer();
        new NrbfWriter(SaveTypePolicy.For(typeof(T))).Write(root, buffer);
        return buffer;
    }

    public static T ReadFile<T>(string path) where T : class => Read<T>(ReadFileBytes(path));

    /// <summary>A save file's bytes, refused past the size cap; failures to read are save format errors.</summary>
    public static byte[] ReadFileBytes(string path)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
            if (file.Length > MaxFileBytes) throw TooLarge();
            var bytes = new byte[file.Length];
            file.ReadExactly(bytes);
            if (file.ReadByte() >= 0) throw new SaveFormatException("The save grew while it was read");
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SaveFormatException("The save could not be read: " + e.Message, e);
        }
    }

    public static T Read<T>(Stream stream) where T : class
    {
        byte[] bytes;
        try
        {
            bytes = ReadCapped(stream);
        }
        catch (Exception e) when (e is not SaveFormatException)
        {
            throw new SaveFormatException("The save could not be read: " + e.Message, e);
        }
        return Read<T>(bytes);
    }

    public static T Read<T>(byte[] bytes) where T : class
    {
        if (bytes.Length > MaxFileBytes) throw TooLarge();
        var policy = SaveTypePolicy.For(typeof(T));
        try
        {
            return (T)new NrbfReader(bytes, bytes.Length, policy).Read();
        }
        catch (Exception e) when (e is not SaveFormatException)
        {
            throw new SaveFormatException("The save does not fit the model: " + e.Message, e);
        }
    }

    static byte[] ReadCapped(Stream stream)
    {
        if (stream.CanSeek && stream.Length - stream.Position > MaxFileBytes) throw TooLarge();
        var ms = new MemoryStream();
        var buffer = new byte[81920];
        int n;
        while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (ms.Length + n > MaxFileBytes) throw TooLarge();
            ms.Write(buffer, 0, n);
        }
        return ms.ToArray();
    }

    static SaveFormatException TooLarge() => new($"The save is larger than {MaxFileBytes / (1024 * 1024)} MB");
}
