using System.Globalization;
using SevenAges.Engine;

namespace SevenAges.Game.Galaxy;

/// <summary>
/// The star name lists of the data files and the word model trained on the star and place names. Built on first use
/// and kept in the asset registry, so clearing the registry forgets them too. A file is outside input: lines over
/// <see cref="maxLineLength"/> characters and lines past <see cref="maxEntries"/> are left out with one error each,
/// which bounds the training however the file is made.
/// </summary>
public sealed class StarNameLists
{
    internal const string registryPath = "Runtime/StarNames";
    /// <summary>The longest line kept: the longest shipped entry has 19 characters.</summary>
    public const int maxLineLength = 64;
    /// <summary>The most lines kept from one file: the longest shipped list has 634.</summary>
    public const int maxEntries = 4096;

    public readonly string[] realStarNames;
    public readonly IReadOnlyList<string> fictionalLocations, specialLocations, names;
    public readonly MarkovModel model;

    StarNameLists()
    {
        realStarNames = LoadList(StarName.realStarNamesPath, 445, 438);
        fictionalLocations = Distinct(LoadList(StarName.fictionalLocationsPath, 634, 590));
        specialLocations = Distinct(LoadList(StarName.specialLocationsPath, 17, 17));
        names = Distinct(LoadList(StarName.namesPath, 60, 60));
        model = new MarkovModelBuilder(3).Teach(realStarNames).Teach(fictionalLocations).ToModel();
    }

    public static StarNameLists shared
    {
        get
        {
            if (Assets.Exists(registryPath) && Assets.Load<StarNameLists>(registryPath) is { } lists) return lists;
            lists = new StarNameLists();
            Assets.Register(registryPath, lists);
            return lists;
        }
    }

    static string[] LoadList(string path, int entries, int distinct)
    {
        var asset = Assets.Load<TextAsset>(path);
        var list = new List<string>();
        int tooLong = 0, beyond = 0;
        var text = asset != null ? asset.text.AsSpan() : default;
        foreach (var range in text.Split('\n'))
        {
            var raw = text[range].TrimEnd('\r');
            if (raw.Length == 0) continue;
            if (raw.Length > maxLineLength) tooLong++;
            else if (list.Count == maxEntries) beyond++;
            else list.Add(raw.ToString());
        }
        var inv = CultureInfo.InvariantCulture;
        if (tooLong > 0)
            Log.Error(string.Format(inv, "Star name file {0} has {1:N0} lines over {2} characters; they are left out", path, tooLong, maxLineLength));
        if (beyond > 0)
            Log.Error(string.Format(inv, "Star name file {0} has {1:N0} lines past the first {2:N0}; they are left out", path, beyond, maxEntries));
        int unique = new HashSet<string>(list, StringComparer.Ordinal).Count;
        // A list of another length would change every name and every later draw of the galaxy.
        if (list.Count != entries || unique != distinct)
            Log.Error(string.Format(inv, "Star name file {0} has {1} entries ({2} distinct); {3} ({4} distinct) expected",
                path, list.Count, unique, entries, distinct));
        if (list.Count == 0) list.Add("Nameless");
        return list.ToArray();
    }

    /// <summary>Each entry once, in first-seen order.</summary>
    static IReadOnlyList<string> Distinct(string[] entries)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var result = new List<string>();
        foreach (var e in entries)
            if (seen.Add(e)) result.Add(e);
        return result;
    }
}
