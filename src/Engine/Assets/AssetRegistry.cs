namespace SevenAges.Engine;

/// <summary>
/// One set of registered and loaded assets with its data folder override: a world's, or the process's. Locked: a
/// world's scene is built on a worker while the window opens, and every thread of work with no world shares the
/// process's.
/// </summary>
internal sealed class AssetRegistry
{
    readonly Dictionary<string, object> entries = new(StringComparer.Ordinal);
    public string? root;

    public bool TryGet(string path, out object asset)
    {
        lock (entries) return entries.TryGetValue(path, out asset!);
    }

    public void Set(string path, object asset)
    {
        lock (entries) entries[path] = asset;
    }

    public bool Remove(string path)
    {
        lock (entries) return entries.Remove(path);
    }

    public bool Contains(string path)
    {
        lock (entries) return entries.ContainsKey(path);
    }

    public void Clear()
    {
        lock (entries)
        {
            entries.Clear();
            root = null;
        }
    }

    /// <summary>Adds every registered path under <paramref name="prefix"/> to <paramref name="paths"/>.</summary>
    public void PathsUnder(string prefix, SortedSet<string> paths)
    {
        lock (entries)
            foreach (var key in entries.Keys)
                if (key.StartsWith(prefix, StringComparison.Ordinal)) paths.Add(key);
    }
}
