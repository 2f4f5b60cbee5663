using System.Text;

namespace SevenAges.Engine;

/// <summary>A data file of the assets folder (or text registered by code): its bytes, and its text as UTF-8.</summary>
public sealed class TextAsset
{
    string? text_;

    public TextAsset(string name, byte[] bytes) { this.name = name; this.bytes = bytes; }
    public TextAsset(string name, string text) { this.name = name; text_ = text; bytes = Encoding.UTF8.GetBytes(text); }

    /// <summary>The last part of its path ("UI" for "Palettes/UI").</summary>
    public string name { get; }
    public byte[] bytes { get; }

    /// <summary>The bytes decoded as UTF-8, without a byte-order mark.</summary>
    public string text => text_ ??= new UTF8Encoding(false).GetString(bytes.AsSpan(HasBom(bytes) ? 3 : 0));

    static bool HasBom(byte[] b) => b.Length >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF;

    public override string ToString() => name + " (TextAsset)";
}
