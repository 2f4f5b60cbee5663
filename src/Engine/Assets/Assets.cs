using System.Globalization;

namespace SevenAges.Engine;

/// <summary>
/// The asset registry. Code registers what it builds (templates "Archetypes/...", sprites "Art/...",
/// sounds, records) under a path; data files under the assets folder beside the executable load on
/// demand as <see cref="TextAsset"/> by their path without the extension ("Palettes/UI" for
/// assets/Palettes/UI.json). Paths use '/', are case-sensitive, and may not be rooted or contain "..".
/// An unknown path or an asset of another type gives null and a warning; a data file over <see cref="MaxDataFileBytes"/>
/// gives null and an error. An asset registered with
/// <see cref="RegisterLazy"/> is made the first time it is loaded, so start-up pays only for what is shown.
/// The registry is the current world's (what its scene builds belongs to it), or the process's where no world is current.
/// </summary>
public static class Assets
{
    static readonly AssetRegistry process = new();
    static AssetRegistry Current => World.Current?.assets ?? process;
    static readonly char[] Forbidden = { '\0', '*', '?' };

    /// <summary>
    /// The largest data file read. The largest the game ships is a list of names of 5.4 KB (records, palettes and
    /// songs are 0.3 to 3.3 KB), so no real file comes near it; a larger one is refused with an error, unread.
    /// </summary>
    public const int MaxDataFileBytes = 64 * 1024;

    /// <summary>The folder data files come from: the executable's assets/ unless set (tests).</summary>
    public static string rootDirectory
    {
        get => Current.root ?? Path.Combine(AppContext.BaseDirectory, "assets");
        set => Current.root = value;
    }

    public static void Register(string path, object asset)
    {
        if (asset == null) { Log.Error("Assets.Register called with null for \"" + path + "\""); return; }
        var p = Normalize(path);
        if (p == null) return;
        Current.Set(p, asset);
    }

    /// <summary>Registers <paramref name="make"/> to build the asset on its first load; until then the path exists but costs nothing.</summary>
    public static void RegisterLazy(string path, Func<object> make)
    {
        if (make == null) { Log.Error("Assets.RegisterLazy called with null for \"" + path + "\""); return; }
        var p = Normalize(path);
        if (p == null) return;
        Current.Set(p, new Pending(make));
    }

    /// <summary>As <see cref="RegisterLazy"/>, but what is registered under the path already is kept (a scene built again
    /// reuses the templates it made the first time).</summary>
    public static void RegisterLazyOnce(string path, Func<object> make)
    {
        if (!Exists(path)) RegisterLazy(path, make);
    }

    sealed class Pending(Func<object> make)
    {
        public readonly Func<object> make = make;
        /// <summary>The build started on a worker by <see cref="BuildAhead"/>.</summary>
        public Task<object>? ahead;
    }

    /// <summary>
    /// Starts building a lazily registered asset on a worker now, so its first load finds it made (or waits for the rest
    /// of it). Only for a builder that touches nothing but what it makes: no registry, no world, no shared state. Does
    /// nothing for an asset made already or on its way.
    /// </summary>
    public static void BuildAhead(string path)
    {
        var p = Normalize(path);
        if (p == null || !Current.TryGet(p, out var asset) || asset is not Pending pending || pending.ahead != null) return;
        pending.ahead = Task.Run(pending.make);
    }

    // Builds a lazily registered asset in place; a builder that fails leaves the path unknown.
    static object? Materialise(AssetRegistry registry, string p, object asset)
    {
        if (asset is not Pending pending) return asset;
        object? made;
        try { made = pending.ahead != null ? pending.ahead.GetAwaiter().GetResult() : pending.make(); }
        catch (Exception e)
        {
            Log.Exception(e, "Building the asset \"" + p + "\" failed");
            made = null;
        }
        // The builder may have registered the path itself; what it returned wins.
        if (made == null) { registry.Remove(p); return null; }
        registry.Set(p, made);
        return made;
    }

    public static bool Remove(string path)
    {
        var p = Normalize(path);
        return p != null && Current.Remove(p);
    }

    /// <summary>Forgets everything registered or loaded, and the root override (tests).</summary>
    public static void Clear()
    {
        Current.Clear();
    }

    public static bool Exists(string path)
    {
        var p = Normalize(path, quiet: true);
        return p != null && (Current.Contains(p) || FindFile(p) != null);
    }

    public static T? Load<T>(string path) where T : class
    {
        var p = Normalize(path);
        if (p == null) return null;
        var registry = Current;
        if (!registry.TryGet(p, out var asset))
        {
            var file = FindFile(p);
            if (file == null) { Log.Warning("Asset not found: \"" + p + "\""); return null; }
            asset = ReadFile(p, file);
            if (asset == null) return null;
            registry.Set(p, asset);
        }
        asset = Materialise(registry, p, asset);
        if (asset == null) { Log.Warning("Asset not found: \"" + p + "\""); return null; }
        if (asset is T t) return t;
        Log.Warning("Asset \"" + p + "\" is a " + asset.GetType().Name + ", not a " + typeof(T).Name);
        return null;
    }

    /// <summary>Every asset of type T under the folder (and its subfolders), in ordinal order of path.</summary>
    public static T[] LoadAll<T>(string folder) where T : class
    {
        var f = folder.Trim('/').Length == 0 ? "" : Normalize(folder);
        if (f == null) return Array.Empty<T>();
        string prefix = f.Length == 0 ? "" : f + "/";
        var registry = Current;
        var paths = new SortedSet<string>(StringComparer.Ordinal);
        registry.PathsUnder(prefix, paths);
        if (typeof(T).IsAssignableFrom(typeof(TextAsset)))
        {
            var dir = Path.Combine(rootDirectory, f);
            if (Directory.Exists(dir))
                foreach (var file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
                {
                    var rel = Path.GetRelativePath(rootDirectory, file).Replace('\\', '/');
                    paths.Add(StripExtension(rel));
                }
        }
        var result = new List<T>();
        foreach (var p in paths)
        {
            if (!registry.TryGet(p, out var asset))
            {
                var file = FindFile(p);
                asset = file == null ? null : ReadFile(p, file);
                if (asset == null) continue;
                registry.Set(p, asset);
            }
            if (Materialise(registry, p, asset) is T t) result.Add(t);
        }
        return result.ToArray();
    }

    /// <summary>The canonical form of a path, or null (and an error) when it could leave the assets folder.</summary>
    static string? Normalize(string? path, bool quiet = false)
    {
        if (string.IsNullOrWhiteSpace(path)) { if (!quiet) Log.Error("Asset path is empty"); return null; }
        var p = path.Replace('\\', '/');
        bool bad = p.StartsWith('/') || Path.IsPathRooted(p) || p.Contains(':') || p.IndexOfAny(Forbidden) >= 0;
        if (!bad)
            foreach (var part in p.AsSpan().Split('/'))
                if (p.AsSpan(part) is ".." or ".") { bad = true; break; }
        if (bad) { if (!quiet) Log.Error("Asset path refused: \"" + path + "\""); return null; }
        return p.TrimEnd('/');
    }

    static string StripExtension(string rel)
    {
        int slash = rel.LastIndexOf('/');
        int dot = rel.LastIndexOf('.');
        return dot > slash + 1 ? rel[..dot] : rel;
    }

    /// <summary>The file whose path without extension is p (the first in ordinal order if several).</summary>
    static string? FindFile(string p)
    {
        var full = Path.Combine(rootDirectory, p);
        var dir = Path.GetDirectoryName(full);
        var stem = Path.GetFileName(full);
        if (dir == null || stem.Length == 0 || !Directory.Exists(dir)) return null;
        string? best = null;
        foreach (var file in Directory.EnumerateFiles(dir, stem + ".*"))
        {
            var name = Path.GetFileName(file);
            if (name.LastIndexOf('.') != stem.Length) continue; // "UI.json", not "UI.old.json"
            if (best == null || string.CompareOrdinal(file, best) < 0) best = file;
        }
        if (best == null && File.Exists(full)) best = full; // a file without an extension
        return best;
    }

    static TextAsset? ReadFile(string p, string file)
    {
        try
        {
            if (BoundedFile.Read(file, MaxDataFileBytes, out long length) is not { } bytes)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "Asset \"{0}\" is {1:N0} bytes, over the {2:N0}-byte limit of a data file; it is not read",
                    p, length, MaxDataFileBytes));
                return null;
            }
            int slash = p.LastIndexOf('/');
            return new TextAsset(slash < 0 ? p : p[(slash + 1)..], bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Asset \"" + p + "\" could not be read: " + e.Message);
            return null;
        }
    }
}
