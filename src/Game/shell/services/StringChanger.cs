using System.Globalization;
using System.Text;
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
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    readonly Dictionary<string, int> prevIntValues = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> prevFloatValues = new(StringComparer.Ordinal);
    readonly Dictionary<string, CompositeFormat?> formats = new(StringComparer.Ordinal);
    const int MaxTextLength = 1 << 16;
    char[] scratch = new char[64];

    // ---- interface texts ------------------------------------------------------------------------

    public void UpdateString(UIText textElement, string name, int value, string stringFormat, string valueFormat) =>
        Write(textElement, IntText(textElement, name, value, stringFormat, valueFormat));

    public void UpdateString(UIText textElement, string name, int value, string stringFormat, int obj1) =>
        Write(textElement, IntObjects(textElement, name, value, stringFormat, obj1, null));

    public void UpdateString(UIText textElement, string name, int value, string stringFormat, int obj1, int obj2) =>
        Write(textElement, IntObjects(textElement, name, value, stringFormat, obj1, obj2));

    public void UpdateStringShortFormat(UIText textElement, string name, int value, string prefix) =>
        Write(textElement, ShortText(textElement, name, value, prefix));

    public void UpdateString(UIText textElement, string name, float value, string stringFormat, string valueFormat) =>
        Write(textElement, FloatText(textElement, name, value, stringFormat, valueFormat));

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
        if (!prevFloatValues.TryGetValue(name, out float prev)) return true;
        if (prev == value) return false;
        return !Approximately(prev, value);
    }

    /// <summary>Forgets both values under the name, so the next update writes.</summary>
    public void ClearValue(string name)
    {
        if (name == null) return;
        prevIntValues.Remove(name);
        prevFloatValues.Remove(name);
    }

    static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1E-06f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    // Each formats the new text into the scratch buffer and returns its length, or -1 when nothing is to be written.

    int IntText(object? element, string name, int value, string stringFormat, string valueFormat)
    {
        if (!IntChanged(element, name, value)) return -1;
        return string.IsNullOrEmpty(stringFormat) ? Number(value, valueFormat) : Format(stringFormat, value);
    }

    int IntObjects(object? element, string name, int value, string stringFormat, int obj1, int? obj2)
    {
        if (!IntChanged(element, name, value) || string.IsNullOrEmpty(stringFormat)) return -1;
        return obj2.HasValue ? Format(stringFormat, obj1, obj2.Value) : Format(stringFormat, obj1);
    }

    int ShortText(object? element, string name, int value, string prefix)
    {
        if (!IntChanged(element, name, value)) return -1;
        prefix ??= "";
        while (scratch.Length < prefix.Length + 32) if (!GrowScratch()) return -1;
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
    // stays remembered. Formats are parsed once and written straight into the scratch buffer, so a counter
    // that changes every frame makes no garbage.
    int Format<TA>(string stringFormat, TA a)
    {
        var cf = Composite(stringFormat, 1);
        if (cf == null) return -1;
        int n;
        while (!scratch.AsSpan().TryWrite(Inv, cf, out n, a)) if (!GrowScratch()) return -1;
        return n;
    }

    int Format<TA, TB>(string stringFormat, TA a, TB b)
    {
        var cf = Composite(stringFormat, 2);
        if (cf == null) return -1;
        int n;
        while (!scratch.AsSpan().TryWrite(Inv, cf, out n, a, b)) if (!GrowScratch()) return -1;
        return n;
    }

    CompositeFormat? Composite(string stringFormat, int values)
    {
        if (!formats.TryGetValue(stringFormat, out var cf))
        {
            try { cf = CompositeFormat.Parse(stringFormat); }
            catch (FormatException) { cf = null; }
            formats[stringFormat] = cf;
        }
        if (cf == null || cf.MinimumArgumentCount > values) { BadFormat(stringFormat); return null; }
        return cf;
    }

    int Number<T>(T value, string valueFormat) where T : ISpanFormattable
    {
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
        scratch = new char[scratch.Length * 2];
        return true;
    }

    static void BadFormat(string format)
    {
        Log.Error("StringChanger cannot format \"" + format + "\"");
    }

    static bool Valid(object? element, string name)
    {
        if (element != null && name != null) return true;
        Log.Error("StringChanger needs a text element and a name");
        return false;
    }

    void Write(UIText t, int length) { if (length >= 0) t.SetText(scratch.AsSpan(0, length)); }
    void Write(TextRenderer t, int length) { if (length >= 0) t.SetText(scratch.AsSpan(0, length)); }
}
