/*
 * Reads a text once from left to right and appends one StyledChar per character, line break or
 * inline sprite, each stamped with the size, colour, weight, underline and link in force at that
 * point. Parse keeps this running style in locals and hands it by reference to ApplyTag, which
 * changes it for a known tag or returns false so that the tag shows as written. The readers below
 * ApplyTag split a tag into value and attributes and turn sizes and colours into numbers. No state
 * survives a call; the caller's two lists are added to, not cleared.
 */
using System.Globalization;

namespace SevenAges.Engine;

/// <summary>
/// Turns text with tags into styled characters. Known tags: &lt;b&gt; &lt;u&gt; &lt;#RRGGBB[AA]&gt; &lt;color=..&gt;
/// &lt;/color&gt; &lt;size=n|+n|-n|n%&gt; &lt;/size&gt; &lt;br&gt; &lt;link="id"&gt; &lt;/link&gt; &lt;sprite=name&gt;.
/// Anything else between angle brackets is shown as text.
/// </summary>
public static class RichTextParser
{
    /// <summary>
    /// Greatest distance from '&lt;' to '&gt;', so a tag holds up to 127 characters; a longer one
    /// is shown as text.
    /// </summary>
    const int MaxTagLength = 128;

    /// <summary>Appends the characters of <paramref name="text"/> to <paramref name="output"/> and the link ids to <paramref name="links"/>.</summary>
    public static void Parse(ReadOnlySpan<char> text, float baseSize, Color baseColor, bool baseBold, bool baseUnderline, bool rich,
        List<StyledChar> output, List<string> links)
    {
        // The tag stacks live on the stack, so a text laid out again (a counter with a coloured part) costs no garbage.
        var sizes = new TagStack<(float scale, float add)>(stackalloc (float, float)[8]);
        var colors = new TagStack<Color>(stackalloc Color[8]);
        // Depths, not flags: after two opening b tags and one closing tag the text is still bold.
        int bold = 0, underline = 0;
        int link = -1;
        // An em size is baseSize * sScale + sAdd, so 1 and 0 mean the base size itself.
        float sScale = 1f, sAdd = 0f;
        var color = baseColor;

        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (rich && ch == '<')
            {
                // IndexOf counts from i + 1, so that offset is added back; without a '>' close
                // stays -1 and fails the test below.
                int close = text[(i + 1)..].IndexOf('>');
                if (close >= 0) close += i + 1;
                if (close > i && close - i <= MaxTagLength)
                {
                    var tag = text.Slice(i + 1, close - i - 1);
                    // When the tag is refused, only its '<' is written as text and reading goes on
                    // with the next character, so a real tag that starts before the same '>' is
                    // still found.
                    if (ApplyTag(tag, baseSize, baseColor, ref sScale, ref sAdd, ref color, ref bold, ref underline, ref link, ref sizes, ref colors, links,
                        out var emit))
                    {
                        if (emit.codepoint != 0 || emit.sprite != null)
                        {
                            // SizeAt reads sizeScale and sizeAdd, so both must be set before it is
                            // called.
                            emit.sizeScale = sScale; emit.sizeAdd = sAdd; emit.size = emit.SizeAt(baseSize); emit.color = color; emit.bold = baseBold || bold > 0;
                            emit.underline = baseUnderline || underline > 0; emit.link = link;
                            output.Add(emit);
                        }
                        // The loop's own i++ then steps past the '>'.
                        i = close;
                        continue;
                    }
                }
            }
            int cp = Utf.Next(text, ref i);
            // Dropping the carriage return makes a CR LF pair a single line break.
            if (cp == '\r') continue;
            // Code 0 is dropped here too, which leaves codepoint 0 in the output to mean a sprite.
            if (cp < 32 && cp != '\n' && cp != '\t') continue;
            output.Add(new StyledChar
            {
                codepoint = cp, sizeScale = sScale, sizeAdd = sAdd, size = Math.Max(0f, baseSize * sScale + sAdd), color = color, bold = baseBold || bold > 0,
                underline = baseUnderline || underline > 0, link = link,
            });
        }
    }

    /// <summary>
    /// Applies one tag, given without its brackets, and returns whether it was understood. On false
    /// the style, stacks and links are unchanged, because values are parsed before anything is
    /// pushed. The stacks come by ref since Push changes their count and may replace their storage,
    /// which a copy would lose.
    /// </summary>
    static bool ApplyTag(ReadOnlySpan<char> tag, float baseSize, Color baseColor, ref float sScale, ref float sAdd, ref Color color,
        ref int bold, ref int underline, ref int link, ref TagStack<(float scale, float add)> sizes, ref TagStack<Color> colors, List<string> links, out StyledChar emit)
    {
        emit = default;
        var t = tag.Trim();
        if (t.Length == 0) return false;
        if (Is(t, "b")) { bold++; return true; }
        // A closing tag with nothing open is swallowed without effect; u, color and size do the
        // same.
        if (Is(t, "/b")) { if (bold > 0) bold--; return true; }
        if (Is(t, "u")) { underline++; return true; }
        if (Is(t, "/u")) { if (underline > 0) underline--; return true; }
        if (Is(t, "br") || Is(t, "br/") || Is(t, "br /")) { emit.codepoint = '\n'; return true; }
        if (Is(t, "/color"))
        {
            if (colors.Count > 0) color = colors.Pop();
            return true;
        }
        if (Is(t, "/size"))
        {
            if (sizes.Count > 0) (sScale, sAdd) = sizes.Pop();
            return true;
        }
        // Links do not nest: a second opening tag replaces the first, and one closing tag ends
        // linking altogether.
        if (Is(t, "/link")) { link = -1; return true; }
        if (t[0] == '#')
        {
            if (!TryParseHex(t, out var c)) return false;
            colors.Push(color);
            // The alpha is multiplied by the base colour's, not the enclosing tag's, so fading the
            // whole text fades its coloured parts: 0.5 over a base of 0.5 gives 0.25.
            color = c.WithAlpha(c.a * baseColor.a);
            return true;
        }
        if (TryValue(t, "color", out var cv))
        {
            if (!TryParseColor(cv, out var c)) return false;
            colors.Push(color);
            color = c.WithAlpha(c.a * baseColor.a);
            return true;
        }
        if (TryValue(t, "size", out var sv))
        {
            if (!TryParseSize(sv, ref sScale, ref sAdd, ref sizes)) return false;
            return true;
        }
        if (TryValue(t, "link", out var lv))
        {
            // Each opening tag adds its own entry, even for a repeated id, so an index stands for
            // one stretch of text.
            links.Add(lv.ToString());
            link = links.Count - 1;
            return true;
        }
        if (IsNamed(t, "sprite"))
        {
            if (!TryReadTag(t, out var main, out var attrs)) return false;
            string? name = null, atlas = null;
            foreach (var (k, v) in attrs) if (k.Equals("name", StringComparison.OrdinalIgnoreCase)) name = v;
            // With a name attribute the main value is the atlas: sprite="icons" name="coin" gives
            // coin from icons. Without one the main value is the sprite, as in sprite=coin.
            if (name != null) atlas = main;
            else name = main;
            if (string.IsNullOrEmpty(name)) return false;
            emit.sprite = name;
            emit.spriteAtlas = string.IsNullOrEmpty(atlas) ? null : atlas;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Matches the whole word only, so spritesheet is not taken for sprite.
    /// </summary>
    static bool IsNamed(ReadOnlySpan<char> t, string name) =>
        t.StartsWith(name, StringComparison.OrdinalIgnoreCase) && (t.Length == name.Length || t[name.Length] is '=' or ' ');

    /// <summary>name[=value] key=value ...; values may be quoted. False on an unterminated quote.</summary>
    static bool TryReadTag(ReadOnlySpan<char> t, out string? value, out List<(string key, string value)> attrs)
    {
        attrs = new();
        value = null;
        int i = 0;
        while (i < t.Length && t[i] != '=' && t[i] != ' ') i++;
        if (i < t.Length && t[i] == '=')
        {
            i++;
            if (!ReadValue(t, ref i, out var v)) return false;
            value = v;
        }
        while (i < t.Length)
        {
            while (i < t.Length && t[i] == ' ') i++;
            // The '=' must touch both key and value here, whereas TryValue allows spaces around
            // it.
            int k0 = i;
            while (i < t.Length && t[i] != '=' && t[i] != ' ') i++;
            // Either only spaces were left or a '=' stands without a key; reading stops, but the
            // tag does not fail.
            if (i == k0) break;
            string key = t[k0..i].ToString();
            string val = "";
            if (i < t.Length && t[i] == '=')
            {
                i++;
                if (!ReadValue(t, ref i, out val)) return false;
            }
            attrs.Add((key, val));
        }
        return true;
    }

    /// <summary>
    /// Reads the value at i and leaves i just past it. An unquoted value runs to the next space; a
    /// quoted one may contain spaces and must close with the same kind of quote.
    /// </summary>
    static bool ReadValue(ReadOnlySpan<char> t, ref int i, out string value)
    {
        value = "";
        if (i < t.Length && (t[i] == '"' || t[i] == '\''))
        {
            char q = t[i];
            int end = t[(i + 1)..].IndexOf(q);
            if (end < 0) return false;
            value = t.Slice(i + 1, end).ToString();
            // end counts from after the opening quote: for "ab" it is 2 and i moves 4, over both
            // quotes.
            i += end + 2;
            return true;
        }
        int v0 = i;
        while (i < t.Length && t[i] != ' ') i++;
        value = t[v0..i].ToString();
        return true;
    }

    static bool Is(ReadOnlySpan<char> t, string name) => t.Equals(name, StringComparison.OrdinalIgnoreCase);

    /// <summary>name=value or name="value".</summary>
    static bool TryValue(ReadOnlySpan<char> t, string name, out ReadOnlySpan<char> value)
    {
        value = default;
        if (t.Length <= name.Length || !t.StartsWith(name, StringComparison.OrdinalIgnoreCase)) return false;
        var rest = t[name.Length..].TrimStart();
        // Requiring '=' next, spaces aside, keeps colorful=red from being read as color.
        if (rest.Length == 0 || rest[0] != '=') return false;
        value = Unquote(rest[1..].Trim());
        return true;
    }

    static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        // The length test keeps a lone quote from serving as both ends.
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) return v[1..^1];
        return v;
    }

    /// <summary>
    /// Pushes the old pair, then sets the new one; a value that is no finite number changes
    /// nothing. At base 20, 150% gives 1.5 and 0, so 30; +4 adds to the current offset, so 24
    /// outside other size tags; 12 gives 0 and 12, so 12 at any base. A percentage refers to the
    /// base size, not the enclosing tag.
    /// </summary>
    static bool TryParseSize(ReadOnlySpan<char> v, ref float sScale, ref float sAdd, ref TagStack<(float scale, float add)> sizes)
    {
        if (v.Length == 0) return false;
        bool percent = v[^1] == '%';
        var num = percent ? v[..^1] : v.EndsWith("px", StringComparison.OrdinalIgnoreCase) ? v[..^2] : v;
        bool relative = num.Length > 0 && (num[0] == '+' || num[0] == '-');
        if (!float.TryParse(num, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || !float.IsFinite(n)) return false;
        sizes.Push((sScale, sAdd));
        if (percent) { sScale = n / 100f; sAdd = 0; }
        else if (relative) sAdd += n;
        else { sScale = 0; sAdd = n; }
        return true;
    }

    /// <summary>#RGB, #RGBA, #RRGGBB or #RRGGBBAA.</summary>
    public static bool TryParseHex(ReadOnlySpan<char> v, out Color color)
    {
        color = Color.white;
        if (v.Length == 0 || v[0] != '#') return false;
        var h = v[1..];
        if (h.Length is 3 or 4)
        {
            Span<char> wide = stackalloc char[h.Length * 2];
            // Each digit is doubled: F80 becomes FF8800.
            for (int i = 0; i < h.Length; i++) { wide[i * 2] = h[i]; wide[i * 2 + 1] = h[i]; }
            return TryParseHex6or8(wide, out color);
        }
        return TryParseHex6or8(h, out color);
    }

    static bool TryParseHex6or8(ReadOnlySpan<char> h, out Color color)
    {
        color = Color.white;
        if (h.Length != 6 && h.Length != 8) return false;
        // This style accepts no sign, blanks or 0x prefix, so every character must be a hex digit.
        if (!uint.TryParse(h, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint x)) return false;
        // Six digits get a full alpha byte, so both forms unpack alike: FF8800 becomes FF8800FF.
        if (h.Length == 6) x = (x << 8) | 0xFF;
        color = Color.FromBytes((byte)(x >> 24), (byte)(x >> 16), (byte)(x >> 8), (byte)x);
        return true;
    }

    /// <summary>
    /// An unknown name returns false, which leaves the tag visible as text.
    /// </summary>
    static bool TryParseColor(ReadOnlySpan<char> v, out Color color)
    {
        if (v.Length > 0 && v[0] == '#') return TryParseHex(v, out color);
        color = Color.white;
        switch (v.ToString().ToLowerInvariant())
        {
            case "white": color = Color.white; return true;
            case "black": color = Color.black; return true;
            case "red": color = Color.red; return true;
            case "green": color = Color.green; return true;
            case "blue": color = Color.blue; return true;
            case "yellow": color = Color.yellow; return true;
            case "orange": color = new Color(1f, 0.5f, 0f); return true;
            case "purple": color = new Color(0.63f, 0.13f, 0.94f); return true;
            default: return false;
        }
    }

    /// <summary>A stack in the caller's frame that moves to the heap only when a text nests deeper than it holds.</summary>
    ref struct TagStack<T>
    {
        Span<T> items;
        int count;

        public TagStack(Span<T> room) { items = room; count = 0; }

        public readonly int Count => count;

        public void Push(T value)
        {
            if (count == items.Length)
            {
                // Parse's room of 8 grows to 16, then 32; the entries are copied so that tags
                // already open still restore their style.
                var more = new T[Math.Max(16, items.Length * 2)];
                items.CopyTo(more);
                items = more;
            }
            items[count++] = value;
        }

        /// <summary>
        /// Does not test for empty, so callers check Count first.
        /// </summary>
        public T Pop() => items[--count];
    }
}
