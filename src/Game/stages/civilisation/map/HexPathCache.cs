using SevenAges.Engine;

namespace SevenAges.Game.Civilisation;

/// <summary>
/// The last 50 route answers, none included. The grid empties it whenever a move cost changes, so a stored
/// answer is always the one a fresh search would give.
/// </summary>
public sealed class HexPathCache
{
    public const int maxCacheSize = 50;

    public struct CacheData
    {
        public List<HexCoordinates>? route;
        public int frameAdded;
        /// <summary>Breaks ties between entries of one frame: the one stored first goes first.</summary>
        public long stored;
    }

    public readonly Dictionary<HexGrid.PathfindOptions, CacheData> cache = new();
    long stores;

    public int Count => cache.Count;

    public bool HasPath(HexGrid.PathfindOptions options) => cache.ContainsKey(options);

    public List<HexCoordinates>? GetPath(HexGrid.PathfindOptions options) =>
        cache.TryGetValue(options, out var data) ? data.route : null;

    public void AddPath(HexGrid.PathfindOptions options, List<HexCoordinates>? route)
    {
        if (cache.Count >= maxCacheSize && !cache.ContainsKey(options))
        {
            HexGrid.PathfindOptions oldest = default;
            CacheData oldestData = default;
            bool any = false;
            foreach (var (key, data) in cache)
            {
                if (any && (data.frameAdded > oldestData.frameAdded || (data.frameAdded == oldestData.frameAdded && data.stored > oldestData.stored))) continue;
                oldest = key;
                oldestData = data;
                any = true;
            }
            cache.Remove(oldest);
        }
        cache[options] = new CacheData { route = route, frameAdded = Time.frameCount, stored = stores++ };
    }

    public void Clear() => cache.Clear();
}
