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
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    readonly Dictionary<string, int> prevIntValues = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> prevFloatValues = new(StringComparer.Ordinal);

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

    // Each returns the new text, or null when nothing is to be written.

    string? IntText(object? element, string name, int value, string stringFormat, string valueFormat)
    {
        if (!IntChanged(element, name, value)) return null;
        return string.IsNullOrEmpty(stringFormat) ? Number(value, valueFormat) : Format(stringFormat, value, null);
    }

    string? IntObjects(object? element, string name, int value, string stringFormat, int obj1, int? obj2)
    {
        if (!IntChanged(element, name, value) || string.IsNullOrEmpty(stringFormat)) return null;
        return Format(stringFormat, obj1, obj2);
    }

    string? ShortText(object? element, string name, int value, string prefix)
    {
        if (!IntChanged(element, name, value)) return null;
        return (prefix ?? "") + value.ToShortFormat();
    }

    string? FloatText(object? element, string name, float value, string stringFormat, string valueFormat)
    {
        if (!FloatChanged(element, name, value)) return null;
        return string.IsNullOrEmpty(stringFormat) ? Number(value, valueFormat) : Format(stringFormat, value, null);
    }

    string? FloatObjects(object? element, string name, float value, string stringFormat, float obj1, float obj2)
    {
        if (!FloatChanged(element, name, value) || string.IsNullOrEmpty(stringFormat)) return null;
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
    // stays remembered. Called only on a change, so an unchanged value still allocates nothing.
    static string? Format(string stringFormat, object a, object? b)
    {
        try { return b == null ? string.Format(Inv, stringFormat, a) : string.Format(Inv, stringFormat, a, b); }
        catch (FormatException) { return BadFormat(stringFormat); }
    }

    static string? Number(IFormattable value, string valueFormat)
    {
        try { return value.ToString(valueFormat, Inv); }
        catch (FormatException) { return BadFormat(valueFormat); }
    }

    static string? BadFormat(string format)
    {
        Log.Error("StringChanger cannot format \"" + format + "\"");
        return null;
    }

    static bool Valid(object? element, string name)
    {
        if (element != null && name != null) return true;
        Log.Error("StringChanger needs a text element and a name");
        return false;
    }

    static void Write(UIText t, string? s) { if (s != null) t.text = s; }
    static void Write(TextRenderer t, string? s) { if (s != null) t.text = s; }
}
