using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>
/// Loads assets by path through the asset registry, with a cache for the whole run. One path asked as
/// two kinds of asset is two entries, so each kind gets its own answer. A plain singleton of the context.
/// </summary>
public class ResourceLoaderService
{
    readonly Dictionary<(string path, Type type), object?> assetCache = new();

    /// <summary>The asset of type T at <paramref name="path"/>, or null. A cached entry, even an empty one, is returned without loading again.</summary>
    public T? Load<T>(string path, bool cache = true) where T : class
    {
        var key = (path ?? "", typeof(T));
        if (assetCache.TryGetValue(key, out var hit)) return hit as T;
        var asset = Assets.Load<T>(path ?? "");
        if (cache) assetCache[key] = asset;
        return asset;
    }

    /// <summary>Every asset of type T in the folder, in path order; not cached.</summary>
    public T[] LoadAll<T>(string resourceFolder) where T : class => Assets.LoadAll<T>(resourceFolder ?? "");

    /// <summary>Forgets the path, whatever kinds it was loaded as.</summary>
    public void Free(string path)
    {
        List<(string, Type)>? drop = null;
        foreach (var key in assetCache.Keys)
            if (key.path == path) (drop ??= new()).Add(key);
        if (drop != null) foreach (var key in drop) assetCache.Remove(key);
    }

    public void FreeAll() => assetCache.Clear();

    /// <summary>Entries held, empty ones included (tests).</summary>
    public int cachedCount => assetCache.Count;
}
