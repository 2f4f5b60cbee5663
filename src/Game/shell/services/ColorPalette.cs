using SevenAges.Engine;
using GlobalRandom = SevenAges.Engine.Random;

namespace SevenAges.Game;

/// <summary>A named, ordered list of named colours from the palette data. Read by index, by name or at random.</summary>
public sealed class ColorPalette
{
    readonly List<string> names = new();
    readonly List<Color> colors = new();

    public ColorPalette(string name) => this.name = name ?? "";

    public string name { get; }
    public int Count => colors.Count;
    public IReadOnlyList<string> colorNames => names;
    public IReadOnlyList<Color> colorList => colors;

    public void Add(string colorName, Color color)
    {
        names.Add(colorName ?? "");
        colors.Add(color);
    }

    /// <summary>The colour at <paramref name="index"/>; an error and white outside the palette.</summary>
    public Color this[int index] => GetColor(index);

    public Color GetColor(int index)
    {
        if ((uint)index < (uint)colors.Count) return colors[index];
        Log.Error("Palette \"" + name + "\" has no colour " + index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return Color.white;
    }

    /// <summary>The first colour of that name; a warning and white when there is none.</summary>
    public Color GetColor(string colorName)
    {
        if (TryGetColor(colorName, out var c)) return c;
        Log.Warning("Palette \"" + name + "\" has no colour \"" + colorName + "\"");
        return Color.white;
    }

    public bool TryGetColor(string colorName, out Color color)
    {
        int i = IndexOf(colorName);
        color = i >= 0 ? colors[i] : Color.white;
        return i >= 0;
    }

    public int IndexOf(string colorName)
    {
        for (int i = 0; i < names.Count; i++)
            if (string.Equals(names[i], colorName, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>One integer draw of the global generator; white for an empty palette.</summary>
    public Color RandomColor() => colors.Count == 0 ? Color.white : colors[GlobalRandom.Range(0, colors.Count)];

    /// <summary>The same pick on a generator of its own.</summary>
    public Color RandomColor(RandomGenerator random) => colors.Count == 0 ? Color.white : colors[random.Range(0, colors.Count)];

    public override string ToString() => name + " (" + colors.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) + " colours)";
}
