/*
 * Each public update runs in two steps: a text builder asks whether the number shown under the
 * name is new and formats it into one shared character buffer, then Write hands that stretch of
 * the buffer to the element. Between the two steps only a length travels, with -1 meaning leave
 * the element alone and 0 meaning write an empty text. The buffer holds one text at a time, so
 * building and writing must follow each other directly, on one thread. Remembered numbers belong
 * to the name and not to the element, so two elements updated under one name share a memory.
 */
using System.Globalization;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game;

/// <summary>
/// Rewrites a text element only when the value it shows has changed, so per-frame counters cost two
/// look-ups and no new text while they stand still. Values are remembered under caller-chosen names for
/// the whole run. Works on interface texts and world texts alike. A plain singleton of the context.
/// </summary>
public class StringChanger
{
    /// <summary>
    /// Digits and separators come out the same on every machine, whatever its language settings.
    /// </summary>
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Ints and floats are remembered apart, so one name may hold one of each without either hiding
    /// a change in the other.
    /// </summary>
    readonly Dictionary<string, int> prevIntValues = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> prevFloatValues = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by the format text. A null entry records a format that did not parse, so the parse is
    /// not tried again.
    /// </summary>
    readonly Dictionary<string, FormatPart[]?> formats = new(StringComparer.Ordinal);
    /// <summary>
    /// Growth stops once the buffer has this length: 65536 characters, reached from 64 by ten
    /// doublings.
    /// </summary>
    const int MaxTextLength = 1 << 16;
    /// <summary>
    /// Replaced by a longer array when a text does not fit and never shrunk, so reach it through
    /// the field and don't keep a reference across GrowScratch.
    /// </summary>
    char[] scratch = new char[64];

    // ---- interface texts ------------------------------------------------------------------------

    public void UpdateString(UIText textElement, string name, int value, string stringFormat, string valueFormat) =>
        Write(textElement, IntText(textElement, name, value, stringFormat, valueFormat));

    /// <summary>
    /// Here value only decides whether to write; the placeholders are filled from obj1. A new obj1
    /// beside an unchanged value is not shown.
    /// </summary>
    public void UpdateString(UIText textElement, string name, int value, string stringFormat, int obj1) =>
        Write(textElement, IntObjects(textElement, name, value, stringFormat, obj1, null));

    public void UpdateString(UIText textElement, string name, int value, string stringFormat, int obj1, int obj2) =>
        Write(textElement, IntObjects(textElement, name, value, stringFormat, obj1, obj2));

    public void UpdateStringShortFormat(UIText textElement, string name, int value, string prefix) =>
        Write(textElement, ShortText(textElement, name, value, prefix));

    public void UpdateString(UIText textElement, string name, float value, string stringFormat, string valueFormat) =>
        Write(textElement, FloatText(textElement, name, value, stringFormat, valueFormat));

    /// <summary>
    /// As with the int version, value is the trigger and obj1 and obj2 are what the format shows.
    /// </summary>
    public void UpdateString(UIText textElement, string name, float value, string stringFormat, float obj1, float obj2) =>
        Write(textElement, FloatObjects(textElement, name, value, stringFormat, obj1, obj2));

    // ---- world texts ----------------------------------------------------------------------------

    public void UpdateString(TextRenderer textElement, string name, int value, string stringFormat, string valueFormat) =>
        Write(textElement, IntText(textElement, name, value, stringFormat, valueFormat));

    public void UpdateString(TextRenderer textElement, string name, int value, string stringFormat, int obj1) =>
        Write(textElement, IntObjects(textElement, name, value, stringFormat, obj1, null));

    public void UpdateString(TextRenderer textElement, string name, int value, string stringFormat, int obj1, int obj2) =>
        Write(textElement, IntObjects(textElement, name, value, stringFormat, obj1, obj2));

    public void UpdateStringShortFormat(TextRenderer textElement, string name, int value, string prefix) =>
        Write(textElement, ShortText(textElement, name, value, prefix));

    public void UpdateString(TextRenderer textElement, string name, float value, string stringFormat, string valueFormat) =>
        Write(textElement, FloatText(textElement, name, value, stringFormat, valueFormat));

    public void UpdateString(TextRenderer textElement, string name, float value, string stringFormat, float obj1, float obj2) =>
        Write(textElement, FloatObjects(textElement, name, value, stringFormat, obj1, obj2));

    // ---- memory ---------------------------------------------------------------------------------

    /// <summary>True when nothing is remembered under the name, or the value moved by more than float noise.</summary>
    public bool FloatNeedsChanging(string name, float value)
    {
        // Only asks, without storing; FloatChanged does the storing. The name must not be null
        // here, as the dictionary throws on a null key.
        if (!prevFloatValues.TryGetValue(name, out float prev)) return true;
        // Needed for equal infinities too: their difference is NaN, which the tolerance test below
        // would count as a change.
        if (prev == value) return false;
        // The comparison is with the last accepted value, so a slow drift adds up and is written
        // once it passes the tolerance. NaN counts as changed each time.
        return !Approximately(prev, value);
    }

    /// <summary>Forgets both values under the name, so the next update writes.</summary>
    public void ClearValue(string name)
    {
        if (name == null) return;
        prevIntValues.Remove(name);
        prevFloatValues.Remove(name);
    }

    /// <summary>
    /// The tolerance is a millionth of the larger magnitude: near 1000 a step of 0.0005 is noise
    /// and one of 0.01 is a change. The tiny second term keeps the limit above zero when both
    /// values are at or near zero.
    /// </summary>
    static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1E-06f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    // Each formats the new text into the scratch buffer and returns its length, or -1 when nothing is to be written.

    int IntText(object? element, string name, int value, string stringFormat, string valueFormat)
    {
        // The check also stores the value, so it must run once per update.
        if (!IntChanged(element, name, value)) return -1;
        // valueFormat counts only when stringFormat is null or empty; otherwise the number's
        // format has to stand inside the placeholder.
        return string.IsNullOrEmpty(stringFormat) ? Number(value, valueFormat) : Format(stringFormat, value);
    }

    int IntObjects(object? element, string name, int value, string stringFormat, int obj1, int? obj2)
    {
        // The change check comes first, so the value is remembered even when an empty format means
        // nothing is written.
        if (!IntChanged(element, name, value) || string.IsNullOrEmpty(stringFormat)) return -1;
        return obj2.HasValue ? Format(stringFormat, obj1, obj2.Value) : Format(stringFormat, obj1);
    }

    /// <summary>
    /// Prefix and number are laid side by side in the buffer, which avoids joining strings.
    /// </summary>
    int ShortText(object? element, string name, int value, string prefix)
    {
        if (!IntChanged(element, name, value)) return -1;
        prefix ??= "";
        while (scratch.Length < prefix.Length + 32) if (!GrowScratch()) return -1;
        // Copied only after the buffer has its final size, because growing drops the contents. A
        // prefix of 40 characters needs 72 places, so 64 becomes 128 first.
        prefix.CopyTo(scratch);
        return value.TryWriteShortFormat(scratch.AsSpan(prefix.Length), out int n) ? prefix.Length + n : -1;
    }

    int FloatText(object? element, string name, float value, string stringFormat, string valueFormat)
    {
        if (!FloatChanged(element, name, value)) return -1;
        return string.IsNullOrEmpty(stringFormat) ? Number(value, valueFormat) : Format(stringFormat, value);
    }

    int FloatObjects(object? element, string name, float value, string stringFormat, float obj1, float obj2)
    {
        if (!FloatChanged(element, name, value) || string.IsNullOrEmpty(stringFormat)) return -1;
        return Format(stringFormat, obj1, obj2);
    }

    bool IntChanged(object? element, string name, int value)
    {
        if (!Valid(element, name)) return false;
        if (prevIntValues.TryGetValue(name, out int prev) && prev == value) return false;
        // Stored before any formatting, so a format that fails is logged once per new value and
        // not on every frame.
        prevIntValues[name] = value;
        return true;
    }

    bool FloatChanged(object? element, string name, float value)
    {
        if (!Valid(element, name) || !FloatNeedsChanging(name, value)) return false;
        prevFloatValues[name] = value;
        return true;
    }

    // A format with more placeholders than values, or a broken one, is logged and writes nothing; the value
    // stays remembered. Formats are parsed once and each value is written straight into the scratch buffer by its
    // own formatter (the framework's composite writer boxes a float), so a counter that changes every frame makes
    // no garbage.
    int Format<TA>(string stringFormat, TA a) where TA : ISpanFormattable => Format(stringFormat, 1, a, 0);

    int Format<TA, TB>(string stringFormat, TA a, TB b) where TA : ISpanFormattable where TB : ISpanFormattable => Format(stringFormat, 2, a, b);

    int Format<TA, TB>(string stringFormat, int values, TA a, TB b) where TA : ISpanFormattable where TB : ISpanFormattable
    {
        // The count of values passed on is what keeps the filler 0 of the one-value overload out
        // of the text: a format asking for a second value is refused here.
        var parts = Parsed(stringFormat, values);
        if (parts == null) return -1;
        int n;
        while (!TryWrite(scratch, parts, a, b, out n)) if (!GrowScratch()) return -1;
        return n;
    }

    FormatPart[]? Parsed(string stringFormat, int values)
    {
        if (!formats.TryGetValue(stringFormat, out var parts))
        {
            parts = FormatPart.Parse(stringFormat);
            formats[stringFormat] = parts;
        }
        // Checked on every use and not only on parsing, since the same cached format may be used
        // with one value or with two.
        if (parts == null || FormatPart.Arguments(parts) > values) { BadFormat(stringFormat); return null; }
        return parts;
    }

    /// <summary>
    /// Returns false when the buffer is too short. The caller then grows it and starts again from
    /// the first part, so a half-written text does no harm.
    /// </summary>
    static bool TryWrite<TA, TB>(Span<char> into, FormatPart[] parts, TA a, TB b, out int length) where TA : ISpanFormattable where TB : ISpanFormattable
    {
        length = 0;
        foreach (var part in parts)
        {
            var rest = into[length..];
            int n;
            if (part.literal != null)
            {
                if (!part.literal.AsSpan().TryCopyTo(rest)) return false;
                n = part.literal.Length;
            }
            else if (!(part.argument == 0 ? a.TryFormat(rest, out n, part.format, Inv) : b.TryFormat(rest, out n, part.format, Inv))) return false;
            else if (Math.Abs(part.alignment) > n)
            {
                // Right-aligned (positive) pads before the value, left-aligned after it.
                int pad = Math.Abs(part.alignment) - n;
                // The formatter only made sure of room for the value itself, so the padding needs
                // its own check.
                if (rest.Length < n + pad) return false;
                // The value moves before the blanks go in, or they would overwrite it: 123 with
                // alignment 5 has pad 2 and becomes two blanks and 123. CopyTo copes with the
                // overlap.
                if (part.alignment > 0) { rest[..n].CopyTo(rest[pad..]); rest[..pad].Fill(' '); }
                else rest.Slice(n, pad).Fill(' ');
                n += pad;
            }
            length += n;
        }
        return true;
    }

    int Number<T>(T value, string valueFormat) where T : ISpanFormattable
    {
        // A number format the type does not know throws instead of returning false, so it is
        // caught here, logged, and turned into nothing to write.
        try
        {
            int n;
            while (!value.TryFormat(scratch, out n, valueFormat, Inv)) if (!GrowScratch()) return -1;
            return n;
        }
        catch (FormatException) { BadFormat(valueFormat); return -1; }
    }

    bool GrowScratch()
    {
        if (scratch.Length >= MaxTextLength) { Log.Error("StringChanger text too long"); return false; }
        // The old contents are not carried over; every caller writes its text from the start after
        // growing.
        scratch = new char[scratch.Length * 2];
        return true;
    }

    static void BadFormat(string format)
    {
        Log.Error("StringChanger cannot format \"" + format + "\"");
    }

    static bool Valid(object? element, string name)
    {
        // An empty name passes and is a key like any other.
        if (element != null && name != null) return true;
        Log.Error("StringChanger needs a text element and a name");
        return false;
    }

    /// <summary>
    /// The span looks into the shared buffer, which the next update overwrites, so it is only good
    /// during this call.
    /// </summary>
    void Write(UIText t, int length) { if (length >= 0) t.SetText(scratch.AsSpan(0, length)); }
    void Write(TextRenderer t, int length) { if (length >= 0) t.SetText(scratch.AsSpan(0, length)); }
}
