/*
 * Converts colours between hex text, red-green-blue channels and hue-saturation-value form. Hex
 * reading checks the text step by step and falls back to one conspicuous colour instead of
 * throwing, so a mistyped constant shows on screen. ToHSV and the HSV ToColor are each other's
 * inverse for ordinary colours, with hue held as a share of the full circle from 0 to 1. The small
 * Set and Change methods are meant for chaining between such conversions and don't limit their
 * values.
 */
using System.Globalization;
using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>Hex texts, channel setters, desaturation and HSV conversion of colours.</summary>
public static class ColorExtensions
{
    static readonly Color Magenta = new(1f, 0f, 1f, 1f);

    /// <summary>
    /// "RRGGBB" or "RRGGBBAA", "#" and "0x" removed after the length test (so "0x" plus six digits reads,
    /// "#" plus six digits does not). Anything that is not such a text gives magenta.
    /// </summary>
    public static Color HexToColor(this string? hex)
    {
        if (string.IsNullOrEmpty(hex) || (hex.Length != 6 && hex.Length != 8)) return Magenta;
        string digits = hex.Replace("0x", "", StringComparison.Ordinal).Replace("#", "", StringComparison.Ordinal);
        // Removing a prefix can shorten the text, as "0x12AB" passes the first test but leaves
        // four digits. This second test also keeps the two-digit slices below inside the string.
        if (digits.Length != 6 && digits.Length != 8) return Magenta;
        if (!Byte(digits, 0, out var r) || !Byte(digits, 2, out var g) || !Byte(digits, 4, out var b)) return Magenta;
        // Six digits carry no alpha and give an opaque colour.
        byte a = 255;
        if (digits.Length == 8 && !Byte(digits, 6, out a)) return Magenta;
        return new Color(r / 255f, g / 255f, b / 255f, a / 255f);
    }

    public static Color ToColor(this string? hex) => HexToColor(hex);

    /// <summary>
    /// The hex specifier style admits digits only, so blanks and signs fail the parse.
    /// </summary>
    static bool Byte(string s, int at, out byte value) =>
        byte.TryParse(s.AsSpan(at, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out value);

    public static Color SetR(this Color c, float value) => new(value, c.g, c.b, c.a);
    public static Color SetG(this Color c, float value) => new(c.r, value, c.b, c.a);
    public static Color SetB(this Color c, float value) => new(c.r, c.g, value, c.a);
    public static Color SetA(this Color c, float value) => new(c.r, c.g, c.b, value);

    /// <summary>RRGGBBAA in upper case, channels clamped and rounded.</summary>
    public static string ToHex(this Color c) => Hex2(c.r) + Hex2(c.g) + Hex2(c.b) + Hex2(c.a);

    /// <summary>RRGGBB of 8-bit channels (alpha left out).</summary>
    public static string ToHex(this (byte r, byte g, byte b, byte a) c) =>
        c.r.ToString("X2", CultureInfo.InvariantCulture) + c.g.ToString("X2", CultureInfo.InvariantCulture) + c.b.ToString("X2", CultureInfo.InvariantCulture);

    /// <summary>
    /// The clamp keeps each channel at two digits: 1.2 would otherwise give 306, which is "132". A
    /// half goes up, so 0.5 is 127.5, then 128, "80".
    /// </summary>
    static string Hex2(float v) =>
        ((int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f, MidpointRounding.AwayFromZero)).ToString("X2", CultureInfo.InvariantCulture);

    /// <summary>Moves each channel towards the grey 0.3 r + 0.6 g + 0.1 b by amount; alpha becomes 1.</summary>
    public static Color DesaturateColor(this Color c, float amount)
    {
        float l = 0.3f * c.r + 0.6f * c.g + 0.1f * c.b;
        // Amount is not limited: 0 keeps the channels and 1 gives full grey. Pure red has a grey
        // of 0.3, so amount 0.5 gives 0.65, 0.15, 0.15.
        return new Color(c.r + (l - c.r) * amount, c.g + (l - c.g) * amount, c.b + (l - c.b) * amount, 1f);
    }

    public static HSVColor ToHSV(this Color c)
    {
        float max = MathF.Max(c.r, MathF.Max(c.g, c.b));
        float min = MathF.Min(c.r, MathF.Min(c.g, c.b));
        float d = max - min;
        float h = 0f;
        // A grey has no hue and would divide by zero here, so its hue stays 0.
        if (d > 0f)
        {
            // Hue is counted in sixths of the circle, from red at 0, green at 2 and blue at 4.
            // Magenta gives -1, then -1/6, and is lifted to 5/6 below.
            if (max == c.r) h = (c.g - c.b) / d;
            else if (max == c.g) h = 2f + (c.b - c.r) / d;
            else h = 4f + (c.r - c.g) / d;
            h /= 6f;
            if (h < 0f) h += 1f;
            // Adding 1 to a tiny negative hue can round to exactly 1, which is brought back to 0.
            if (h >= 1f) h -= 1f;
        }
        // The test on max spares black a division by zero.
        return new HSVColor { H = h, S = max > 0f ? d / max : 0f, V = max, A = c.a };
    }

    public static Color ToColor(this HSVColor hsv)
    {
        float h = hsv.H * 6f, s = hsv.S, v = hsv.V;
        if (s <= 0f) return new Color(v, v, v, hsv.A);
        // The remainder wraps hues of 1 and above, so 1 is red just as 0 is.
        int sector = (int)MathF.Floor(h) % 6;
        float f = h - MathF.Floor(h);
        // p is the lowest channel, q falls and t rises across the sector. Hue 0.25 at full S and V
        // is sector 1 with f 0.5, giving 0.5, 1, 0.
        float p = v * (1f - s), q = v * (1f - s * f), t = v * (1f - s * (1f - f));
        return sector switch
        {
            0 => new Color(v, t, p, hsv.A),
            1 => new Color(q, v, p, hsv.A),
            2 => new Color(p, v, t, hsv.A),
            3 => new Color(p, q, v, hsv.A),
            4 => new Color(t, p, v, hsv.A),
            _ => new Color(v, p, q, hsv.A),
        };
    }

    /// <summary>
    /// Plain addition without wrapping: 0.9 plus 0.2 is 1.1, which ToColor reads as 0.1.
    /// </summary>
    public static HSVColor ChangeH(this HSVColor c, float value) { c.H += value; return c; }
    public static HSVColor ChangeS(this HSVColor c, float value) { c.S += value; return c; }
    public static HSVColor ChangeV(this HSVColor c, float value) { c.V += value; return c; }
    public static HSVColor ChangeA(this HSVColor c, float value) { c.A += value; return c; }
    public static HSVColor SetH(this HSVColor c, float value) { c.H = value; return c; }
    public static HSVColor SetS(this HSVColor c, float value) { c.S = value; return c; }
    public static HSVColor SetV(this HSVColor c, float value) { c.V = value; return c; }
    public static HSVColor SetA(this HSVColor c, float value) { c.A = value; return c; }
}
