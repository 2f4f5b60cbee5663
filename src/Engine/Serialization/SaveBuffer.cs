namespace SevenAges.Engine;

/// <summary>Bytes of one written save, in an array kept for the next save.</summary>
internal sealed class SaveBuffer
{
    public byte[] data = [];
    public int length;

    public ReadOnlySpan<byte> Span => data.AsSpan(0, length);
}
