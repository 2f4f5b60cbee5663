namespace SevenAges.Game;

/// <summary>
/// One piece of a composite format ("Gold {0:#,0} of {1,5}"): a run of text, or a placeholder with its
/// argument, alignment and format. <see cref="StringChanger"/> parses each of its formats once.
/// </summary>
internal sealed class FormatPart
{
    public string? literal;
    public int argument, alignment;
    public string? format;

    /// <summary>The pieces of a format, or null when it is broken (an unclosed or unmatched brace, a bad index).</summary>
    public static FormatPart[]? Parse(string text)
    {
        var parts = new List<FormatPart>();
        var run = new System.Text.StringBuilder();
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '}')
            {
                if (i + 1 < text.Length && text[i + 1] == '}') { run.Append('}'); i++; continue; }
                return null;
            }
            if (c != '{') { run.Append(c); continue; }
            if (i + 1 < text.Length && text[i + 1] == '{') { run.Append('{'); i++; continue; }
            int close = text.IndexOf('}', i + 1);
            if (close < 0) return null;
            if (run.Length > 0) { parts.Add(new FormatPart { literal = run.ToString() }); run.Clear(); }
            var hole = text.AsSpan(i + 1, close - i - 1);
            var part = new FormatPart();
            int colon = hole.IndexOf(':');
            if (colon >= 0) { part.format = hole[(colon + 1)..].ToString(); hole = hole[..colon]; }
            int comma = hole.IndexOf(',');
            var index = comma >= 0 ? hole[..comma] : hole;
            if (!int.TryParse(index.Trim(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out part.argument)) return null;
            if (comma >= 0 && !int.TryParse(hole[(comma + 1)..].Trim(), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out part.alignment)) return null;
            parts.Add(part);
            i = close;
        }
        if (run.Length > 0) parts.Add(new FormatPart { literal = run.ToString() });
        return parts.ToArray();
    }

    /// <summary>How many values the pieces need (one past the highest index).</summary>
    public static int Arguments(FormatPart[] parts)
    {
        int n = 0;
        foreach (var p in parts) if (p.literal == null) n = Math.Max(n, p.argument + 1);
        return n;
    }
}
