namespace SevenAges.Engine;

/// <summary>Pitches as note numbers: 60 is middle C (C4), 69 is A4 at 440 Hz, one step a semitone.</summary>
public static class SynthPitch
{
    public static float ToFrequency(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>
    /// The number of a note name such as "C4", "F#3" or "Bb5". Logs an error and gives 69 (A4) for a
    /// name it cannot read.
    /// </summary>
    public static float Of(string name)
    {
        if (TryParse(name, out var n)) return n;
        Log.Error("Unknown note name \"" + name + "\"");
        return 69f;
    }

    public static bool TryParse(string? name, out float note)
    {
        note = 69f;
        if (string.IsNullOrEmpty(name) || name.Length < 2) return false;
        int step = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => -1,
        };
        if (step < 0) return false;
        int i = 1;
        while (i < name.Length && (name[i] == '#' || name[i] == 'b'))
        {
            step += name[i] == '#' ? 1 : -1;
            i++;
        }
        if (!int.TryParse(name.AsSpan(i), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int octave)
            || octave < -1 || octave > 9) return false;
        note = (octave + 1) * 12 + step;
        return true;
    }
}
