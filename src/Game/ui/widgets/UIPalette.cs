using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>The "UI" palette and its entry names per <see cref="UIColor"/>, built once so recolouring allocates nothing.</summary>
public static class UIPalette
{
    public const string paletteName = "UI";
    public const string modalUnderlay = "ModalUnderlay";
    public const string missingMessage = "Could not get uiPalette";

    static readonly string[] primary = Names("Primary");
    static readonly string[] dark = Names("Dark");

    static string[] Names(string suffix)
    {
        var values = Enum.GetValues<UIColor>();
        var names = new string[values.Length];
        for (int i = 0; i < values.Length; i++) names[(int)values[i]] = values[i] + suffix;
        return names;
    }

    /// <summary>The face colour's entry name ("GreenPrimary").</summary>
    public static string Primary(UIColor c) => (uint)c < (uint)primary.Length ? primary[(int)c] : c + "Primary";

    /// <summary>The outline colour's entry name ("GreenDark").</summary>
    public static string Dark(UIColor c) => (uint)c < (uint)dark.Length ? dark[(int)c] : c + "Dark";

    /// <summary>The cached palette unless it is missing or was unloaded (empty name); then "UI" fetched again.</summary>
    public static ColorPalette? Resolve(ref ColorPalette? cached)
    {
        if (cached == null || string.IsNullOrEmpty(cached.name)) cached = PaletteLibrary.Find(paletteName);
        return cached;
    }

    /// <summary>
    /// The palette and colour a button shows: Green while selected, Gray while not interactable, else its own.
    /// False (and the warning logged) when the "UI" palette is missing.
    /// </summary>
    public static bool TryButtonColor(ref ColorPalette? cached, UIColor color, bool isSelected, bool interactable,
        [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out ColorPalette? palette, out UIColor shown)
    {
        palette = Resolve(ref cached);
        shown = isSelected ? UIColor.Green : interactable ? color : UIColor.Gray;
        if (palette != null) return true;
        Log.Warning(missingMessage);
        return false;
    }

    /// <summary>The face and the dark (outline and underlay) colours a button shows now.</summary>
    public static bool TryButtonColors(ref ColorPalette? cached, UIColor color, bool isSelected, bool interactable,
        out Color face, out Color dark)
    {
        face = dark = default;
        if (!TryButtonColor(ref cached, color, isSelected, interactable, out var palette, out var shown)) return false;
        face = palette.GetColor(Primary(shown));
        dark = palette.GetColor(Dark(shown));
        return true;
    }
}
