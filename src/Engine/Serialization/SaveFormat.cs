using System.Formats.Nrbf;
using System.Reflection.Metadata;

namespace SevenAges.Engine;

/// <summary>
/// The save file: a model graph in the MS-NRBF record format. Written by our own writer; read by the
/// framework's record decoder (which never creates the types a file names) and mapped onto the model's
/// own classes only (see <see cref="SaveTypePolicy"/>). Every read failure is a <see cref="SaveFormatException"/>.
/// </summary>
public static class SaveFormat
{
    public const int MaxFileBytes = 64 * 1024 * 1024;
    public const int MaxArrayLength = 1_000_000;
    /// <summary>Elements over all arrays, lists, sets and maps of one file, shared arrays counted each time they are used.</summary>
    public const long MaxTotalElements = 4_000_000;
    /// <summary>Nesting of value types inside value types.</summary>
    public const int MaxDepth = 64;

    static readonly PayloadOptions decodeOptions = new()
    {
        TypeNameParseOptions = new TypeNameParseOptions { MaxNodes = 64 },
    };

    public static void Write<T>(Stream stream, T root) where T : class
    {
        ArgumentNullException.ThrowIfNull(root);
        new NrbfWriter(stream, SaveTypePolicy.For(typeof(T))).Write(root);
    }

    public static byte[] ToBytes<T>(T root) where T : class
    {
        var ms = new MemoryStream();
        Write(ms, root);
        return ms.ToArray();
    }

    /// <summary>Writes the save through <see cref="SafeFile.WriteAllBytes"/>: a kill at any moment leaves the old file or the new one.</summary>
    public static void WriteFile<T>(string path, T root) where T : class => SafeFile.WriteAllBytes(path, ToBytes(root));

    public static T ReadFile<T>(string path) where T : class
    {
        FileStream file;
        try
        {
            file = File.OpenRead(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SaveFormatException("The save could not be opened: " + e.Message, e);
        }
        using (file) return Read<T>(file);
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
        SerializationRecord root;
        try
        {
            root = NrbfDecoder.Decode(new MemoryStream(bytes, writable: false), decodeOptions);
        }
        catch (Exception e)
        {
            throw new SaveFormatException("The save is malformed: " + e.Message, e);
        }
        try
        {
            return (T)new NrbfMapper(policy).Map(root);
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
