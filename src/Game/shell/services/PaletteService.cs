using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>
/// Named palettes of the palette data, each looked up once and cached (a missing one is cached as
/// nothing), and the galaxy's planet palettes by planet kind. A plain singleton of the context.
/// </summary>
public class PaletteService
{
    readonly Dictionary<string, ColorPalette?> paletteCache = new(StringComparer.Ordinal);
    readonly Dictionary<CelestialBodySubType, List<ColorPalette>> planetTypePaletteCache = new();
    PaletteLibrary? library_;

    /// <summary>Where palettes come from; the shared library unless set (tests).</summary>
    public PaletteLibrary library
    {
        get => library_ ??= PaletteLibrary.shared;
        set => library_ = value;
    }

    public ColorPalette? primary => GetPalette("Primary");
    /// <summary>The top bar colour of each stage, index stage − 1.</summary>
    public ColorPalette? topBg => GetPalette("TopBg");
    /// <summary>The camera background of each stage, index stage − 1.</summary>
    public ColorPalette? cameraBackground => GetPalette("Camera Background");
    public ColorPalette? stage5 => GetPalette("Stage 5");
    public ColorPalette? resourceAbundances => GetPalette("Stage 7 Resource Abundances");
    public ColorPalette? stage7 => GetPalette("Stage 7");
    public ColorPalette? stage7Planets => GetPalette("Stage 7 Planets");
    public ColorPalette? stage7Atmospheres => GetPalette("Stage 7 Atmospheres");

    public ColorPalette? GetPalette(string name)
    {
        if (paletteCache.TryGetValue(name, out var p)) return p;
        p = library.Get(name);
        paletteCache[name] = p;
        return p;
    }

    /// <summary>
    /// One of the kind's palettes, chosen by <paramref name="id"/> so a body always gets the same one;
    /// "Stage 7 Planets" with a warning when the kind has none.
    /// </summary>
    public ColorPalette? PlanetPalette(CelestialBodySubType subType, uint id)
    {
        if (!planetTypePaletteCache.TryGetValue(subType, out var list))
        {
            string prefix = subType.ToString().ToLowerInvariant();
            list = new List<ColorPalette>();
            foreach (var p in library.palettes)
                if (p.name.StartsWith(prefix, StringComparison.Ordinal)) list.Add(p);
            planetTypePaletteCache[subType] = list;
        }
        if (list.Count > 0) return list[(int)(id % (uint)list.Count)];
        Log.Warning("Missing planet palettes for " + subType);
        return stage7Planets;
    }
}
