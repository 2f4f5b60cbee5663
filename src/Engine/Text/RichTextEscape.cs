using System.Text;

namespace SevenAges.Engine;

/// <summary>Makes outside text (a server's reply, a player's entry) safe to show in rich text: no tag survives,
/// control characters go, and the text is capped.</summary>
public static class RichTextEscape
{
    /// <summary>The text shown as written, with each '&lt;' replaced by a look-alike that opens no tag.</summary>
    public static string Escape(string? text, int maxLength = 64)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(Math.Min(text.Length, maxLength));
        foreach (char ch in text)
        {
            if (sb.Length >= maxLength) break;
            if (ch == '<') sb.Append('\u2039');
            else if (ch == '>') sb.Append('\u203A');
            else if (char.IsControl(ch)) sb.Append(' ');
            else sb.Append(ch);
        }
        return sb.ToString();
    }
}
