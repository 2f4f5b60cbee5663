using System.Globalization;
using System.Text.Json;
using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>
/// Every palette of the data files under assets/Palettes, in the order of the files' paths and then of
/// the file. A file holds { "palettes": [ { "name": "UI", "colors": [ ["GreenPrimary", "3BC97A"], ... ] } ] }
/// with colours as RRGGBB or RRGGBBAA. The shared library is built on first use and kept in the asset
/// registry, so clearing the registry forgets it too.
/// </summary>
public sealed class PaletteLibrary
{
    public const string folder = "Palettes";
    const string registryPath = "Runtime/PaletteLibrary";

    readonly List<ColorPalette> palettes_ = new();
    readonly Dictionary<string, ColorPalette> byName = new(StringComparer.Ordinal);

    public IReadOnlyList<ColorPalette> palettes => palettes_;

    /// <summary>The game's palettes, read from the data files the first time they are asked for.</summary>
    public static PaletteLibrary shared
    {
        get
        {
            if (Assets.Exists(registryPath) && Assets.Load<PaletteLibrary>(registryPath) is { } lib) return lib;
            lib = new PaletteLibrary();
            foreach (var file in Assets.LoadAll<TextAsset>(folder)) lib.AddFile(file.name, file.text);
            Assets.Register(registryPath, lib);
            return lib;
        }
    }

    /// <summary>The shared palette of that name, or null.</summary>
    public static ColorPalette? Find(string name) => shared.Get(name);

    public ColorPalette? Get(string name) => name != null && byName.TryGetValue(name, out var p) ? p : null;

    /// <summary>Adds the palettes of one data file; a file that is not valid is logged and adds nothing.</summary>
    public void AddFile(string source, string json)
    {
        var read = new List<ColorPalette>();
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (!doc.RootElement.TryGetProperty("palettes", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new FormatException("no \"palettes\" list");
            foreach (var p in list.EnumerateArray()) read.Add(ReadPalette(p, source));
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
        {
            Log.Error("Palette file \"" + source + "\" could not be read: " + e.Message);
            return;
        }
        foreach (var p in read) Add(p);
    }

    public void Add(ColorPalette palette)
    {
        if (byName.ContainsKey(palette.name))
        {
            Log.Warning("Palette \"" + palette.name + "\" is defined twice; the first one is used");
            return;
        }
        byName.Add(palette.name, palette);
        palettes_.Add(palette);
    }

    static ColorPalette ReadPalette(JsonElement p, string source)
    {
        var palette = new ColorPalette(p.GetProperty("name").GetString() ?? throw new FormatException("a palette without a name"));
        foreach (var entry in p.GetProperty("colors").EnumerateArray())
        {
            if (entry.ValueKind != JsonValueKind.Array || entry.GetArrayLength() != 2)
                throw new FormatException("palette \"" + palette.name + "\": a colour is not [name, hex]");
            string colorName = entry[0].ValueKind == JsonValueKind.Number ? entry[0].GetRawText() : entry[0].GetString() ?? "";
            string hex = entry[1].GetString() ?? "";
            if (!IsHex(hex))
            {
                // Kept, in magenta, so the other colours keep their indices.
                Log.Warning("Palette \"" + palette.name + "\" in \"" + source + "\": colour \"" + colorName + "\" is not a hex colour: " + hex);
                palette.Add(colorName, new Color(1, 0, 1, 1));
                continue;
            }
            palette.Add(colorName, hex.HexToColor());
        }
        return palette;
    }

    static bool IsHex(string s)
    {
        if (s.Length != 6 && s.Length != 8) return false;
        foreach (char c in s)
            if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }

    public override string ToString() => "PaletteLibrary (" + palettes_.Count.ToString(CultureInfo.InvariantCulture) + " palettes)";
}
