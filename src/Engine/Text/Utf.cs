namespace SevenAges.Engine;

static class Utf
{
    /// <summary>Reads the codepoint at i (advancing i past a surrogate pair); lone surrogates become U+FFFD.</summary>
    public static int Next(ReadOnlySpan<char> s, ref int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            int cp = char.ConvertToUtf32(c, s[i + 1]);
            i++;
            return cp;
        }
        return char.IsSurrogate(c) ? 0xFFFD : c;
    }
}
