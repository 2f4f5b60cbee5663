using System.Runtime.Serialization.Formatters.Binary;

namespace SevenAges.Bench;

/// <summary>The framework's own binary formatter, the save benches' baseline and nowhere in the game.</summary>
static class FrameworkFormatter
{
#pragma warning disable SYSLIB0011
    static readonly BinaryFormatter formatter = new() { SurrogateSelector = new StatelessSurrogates() };

    /// <summary>Turns the formatter on; each bench's setup calls it first.</summary>
    public static void Enable() =>
        AppContext.SetSwitch("System.Runtime.Serialization.EnableUnsafeBinaryFormatterSerialization", true);

    public static byte[] ToBytes(object graph)
    {
        var ms = new MemoryStream();
        formatter.Serialize(ms, graph);
        return ms.ToArray();
    }

    /// <summary>Writes the graph over what the buffer held; its length.</summary>
    public static long Save(MemoryStream buffer, object graph)
    {
        buffer.SetLength(0);
        formatter.Serialize(buffer, graph);
        return buffer.Length;
    }

    public static object Load(byte[] bytes) => formatter.Deserialize(new MemoryStream(bytes));
#pragma warning restore SYSLIB0011
}
