namespace SevenAges.Engine;

/// <summary>The ordered sorting layer names; earlier layers are drawn first (behind).</summary>
public static class SortingLayers
{
    static string[] names = { "Background", "Default", "Foreground", "UI" };
    static int version;

    public static IReadOnlyList<string> Names => names;
    /// <summary>Changes when the list is replaced, so renderers can cache their index.</summary>
    public static int Version => version;
    public static int DefaultIndex => Math.Max(0, Array.IndexOf(names, "Default"));

    /// <summary>Replaces the layer list (back to front). An empty list is refused.</summary>
    public static void Set(params string[] ordered)
    {
        if (ordered == null || ordered.Length == 0) { Log.Error("SortingLayers.Set: empty layer list ignored"); return; }
        names = (string[])ordered.Clone();
        version++;
    }

    public static void Reset() => Set("Background", "Default", "Foreground", "UI");

    static readonly HashSet<string> warned = new(StringComparer.Ordinal);

    /// <summary>Index of the named layer; unknown names sort as "Default" (with one warning per name).</summary>
    public static int IndexOf(string? name)
    {
        if (name != null)
        {
            for (int i = 0; i < names.Length; i++)
                if (names[i] == name) return i;
            lock (warned)
                if (warned.Add(name)) Log.Warning("Unknown sorting layer \"" + name + "\"; drawn on \"Default\"");
        }
        return DefaultIndex;
    }

    public static string NameOf(int index) => (uint)index < (uint)names.Length ? names[index] : "Default";
}
