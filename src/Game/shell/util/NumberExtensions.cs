/*
 * Turns integers and floats into compact texts with K, M and B suffixes, adds ordinal endings and
 * makes seeds. Each short format is a ladder of range tests, negatives from the lowest up, then
 * positives from the highest down; a test relies on those above it having returned, so the order
 * matters. The integer short text is built only in the span writer, and its string form wraps
 * that.
 */
using System.Globalization;
using SevenAges.Engine;
using GlobalRandom = SevenAges.Engine.Random;

namespace SevenAges.Game;

/// <summary>Short number texts, ordinals and new world seeds. All texts use the invariant culture.</summary>
public static class NumberExtensions
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    // One fixed decimal; the custom form rounds halves away from zero, where "F1" rounds them to even.
    const string OneDecimal = "0.0";

    static string F(float v, string format) => v.ToString(format, Inv);
    static string F(int v, string format) => v.ToString(format, Inv);

    public static string ToShortFormat(this int n)
    {
        Span<char> buf = stackalloc char[32];
        return TryWriteShortFormat(n, buf, out int written) ? new string(buf[..written]) : n.ToString(Inv);
    }

    /// <summary>Writes <see cref="ToShortFormat(int)"/>'s text into <paramref name="dest"/> without making a string.</summary>
    public static bool TryWriteShortFormat(this int n, Span<char> dest, out int written)
    {
        if (n <= -1_000_000_000) return W(n / 1e9f, "0.#B", "", dest, out written);
        if (n <= -10_000_000) return W(n / 1_000_000, "#,0M", dest, out written);
        if (n <= -1_000_000) return W(n / 1e6f, "0.#", "M", dest, out written);
        if (n <= -10_000) return W(n / 1_000, "#,0K", dest, out written);
        // Negatives shorten from -1,000 on, but positives keep all digits up to 9,999: -1,234
        // gives "-1.2K" and 1,234 gives "1,234".
        if (n <= -1_000) return W(n / 1e3f, "0.#", "K", dest, out written);
        if (n < 0) return W(n, "+0;-#", dest, out written);
        if (n >= 1_000_000_000) return W(n / 1e9f, "0.##B", "", dest, out written);
        if (n >= 100_000_000) return W(n / 1_000_000, "#,0M", dest, out written);
        if (n >= 10_000_000) return W(n / 1e6f, "0.#", "M", dest, out written);
        if (n >= 1_000_000) return W(n / 1e6f, "0.##", "M", dest, out written);
        // Integer division drops the rest, so 123,999 gives "123K".
        if (n >= 100_000) return W(n / 1_000, "#,0K", dest, out written);
        // Rounding comes after the range is chosen: 99,999 becomes 99.999 and then "100K".
        if (n >= 10_000) return W(n / 1e3f, "0.#", "K", dest, out written);
        return W(n, "#,0", dest, out written);
    }

    static bool W(int v, string format, Span<char> dest, out int written) => v.TryFormat(dest, out written, format, Inv);

    static bool W(float v, string format, string suffix, Span<char> dest, out int written)
    {
        // On false, dest may already hold the digits without their suffix, so its content must not
        // be used.
        if (!v.TryFormat(dest, out written, format, Inv) || !suffix.AsSpan().TryCopyTo(dest[written..])) return false;
        written += suffix.Length;
        return true;
    }

    /// <summary>
    /// Divides as a float on each shortened step and so rounds: 123,999 gives "124K", where the
    /// integer version gives "123K". NaN fails every test and reaches the last line.
    /// </summary>
    public static string ToShortFormat(this float n)
    {
        if (n <= -1_000_000_000f) return F(n / 1e9f, "0.#B");
        if (n <= -10_000_000f) return F(n / 1e6f, "#,0M");
        if (n <= -1_000_000f) return F(n / 1e6f, "0.#") + "M";
        if (n <= -10_000f) return F(n / 1e3f, "#,0K");
        if (n <= -1_000f) return F(n / 1e3f, "0.#") + "K";
        if (n < 0f) return F(n, OneDecimal);
        if (n >= 1_000_000_000f) return F(n / 1e9f, "0.##B");
        if (n >= 100_000_000f) return F(n / 1e6f, "#,0M");
        if (n >= 10_000_000f) return F(n / 1e6f, "0.#") + "M";
        if (n >= 1_000_000f) return F(n / 1e6f, "0.##") + "M";
        if (n >= 100_000f) return F(n / 1e3f, "#,0K");
        if (n >= 10_000f) return F(n / 1e3f, "0.#") + "K";
        if (n >= 1_000f) return F(n, "0,0");
        return F(n, OneDecimal);
    }

    /// <summary>
    /// From 100,000 and from 100,000,000 the next larger unit is used with no leading zero:
    /// 240,000,000 becomes 0.24 and then ".2B". Other steps round to whole units, so 1,500 gives
    /// "2K".
    /// </summary>
    public static string ToSuperShortFormat(this int n)
    {
        if (n <= -1_000_000_000) return F(n / 1e9f, "0B");
        if (n <= -100_000_000) return F(n / 1e9f, ".0B");
        if (n <= -1_000_000) return F(n / 1e6f, "0") + "M";
        if (n <= -100_000) return F(n / 1e6f, ".0M");
        if (n <= -10_000) return F(n / 1e3f, "0K");
        if (n <= -1_000) return F(n / 1e3f, "0") + "K";
        if (n < 0) return F(n, "+0;-0");
        if (n >= 1_000_000_000) return F(n / 1e9f, "0B");
        if (n >= 100_000_000) return F(n / 1e9f, ".0B");
        if (n >= 1_000_000) return F(n / 1e6f, "0") + "M";
        if (n >= 100_000) return F(n / 1e6f, ".0") + "M";
        if (n >= 10_000) return F(n / 1e3f, "0K");
        if (n >= 1_000) return F(n / 1e3f, "0") + "K";
        return F(n, "0");
    }

    public static string ToThousandsFormat(this int n) => string.Format(Inv, "{0:#,0}", n);

    /// <summary>
    /// Normal, like an undefined value, gets all its digits with group separators.
    /// </summary>
    public static string Format(this int number, NumberFormatLength length) => length switch
    {
        NumberFormatLength.SuperShort => number.ToSuperShortFormat(),
        NumberFormatLength.Short => number.ToShortFormat(),
        _ => F(number, "#,0;-#,0"),
    };

    /// <summary>1st, 2nd, 3rd, 4th, 11th, 12th, 13th, 21st...; 0 stays "0".</summary>
    public static string OrdinalFormat(this uint n)
    {
        string s = n.ToString(Inv);
        if (n == 0) return s;
        // The last two digits are tested before the last one: 111 leaves 11 and takes "th", while
        // 121 leaves 21 and goes on to "st".
        uint h = n % 100;
        if (h is 11 or 12 or 13) return s + "th";
        return (n % 10) switch { 1 => s + "st", 2 => s + "nd", 3 => s + "rd", _ => s + "th" };
    }

    /// <summary>A new non-negative seed: one draw mixed with the clock's ticks and the seconds since start-up.</summary>
    public static int GenerateNewSeed()
    {
        int draw = GlobalRandom.Range(0, int.MaxValue);
        // Keeps the low 32 bits of the ticks; a set top bit makes the number negative instead of
        // throwing.
        int ticks = unchecked((int)(uint)DateTime.Now.Ticks);
        int seconds = (int)Time.unscaledTime;
        // The mask clears the sign bit that the ticks may have set, so the seed lies between 0 and
        // 2,147,483,647.
        return (draw ^ ticks ^ seconds) & int.MaxValue;
    }
}
