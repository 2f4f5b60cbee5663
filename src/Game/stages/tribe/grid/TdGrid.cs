using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Tribe;

/// <summary>
/// The board: a rectangle of square tiles with terrain, one breadth-first flow field per destination for the
/// enemies and A* routes for the tribe's workers. Created once with the stage; only
/// <see cref="UpdatePathPositions"/> changes the flow fields. The neighbour order settles every tie of both searches.
/// </summary>
public class TdGrid
{
    public TdTile[,] tiles = new TdTile[0, 0];
    public int width, height;
    public float tileWidth;
    public int numPaths;

    public static readonly ImmutableArray<Int2> neighborOffsets = [new(-1, 0), new(0, 1), new(1, 0), new(0, -1)];

    // The search's queue (read from frontierHead on) and visited set, kept between searches: a build probe
    // runs four searches and must not allocate.
    public readonly List<Int2> frontier = new();
    public readonly Dictionary<Int2, bool> visited = new();
    int frontierHead;
    TdTile[] allTiles = Array.Empty<TdTile>();

    public int Width => width;
    public int Height => height;
    public float TileWidth => tileWidth;
    public int NumPaths => numPaths;

    public void Create(int width, int height, float tileSpacing, GameObject? tileTemplate, GameObject? lineTemplate, Transform parent, int numPaths)
    {
        float s = tileSpacing;
        tiles = new TdTile[width, height];
        this.width = width;
        this.height = height;
        tileWidth = s;
        this.numPaths = numPaths;
        allTiles = new TdTile[width * height];
        int k = 0;
        for (int x = 0; x < width; x++)
            for (int y = 0; y < height; y++)
            {
                var local = new Vector3(x * s - width * s / 2f, y * s - height * s / 2f, 0f);
                var go = tileTemplate != null ? EngineObject.Instantiate(tileTemplate, parent) : GameObject.NewChild("Tile", parent);
                go.name = "Tile " + x + "," + y;
                go.transform.localPosition = local;
                var tile = new TdTile
                {
                    pos = new Int2(x, y),
                    bounds = new Bounds(local, new Vector3(s, s, 0f)),
                    tileObject = go,
                    svgRenderer = go.GetComponentInChildren<SpriteRenderer>(true),
                    validPath = new bool[numPaths],
                    nextPathPos = new Int2[numPaths],
                    pathDist = new int[numPaths],
                };
                tiles[x, y] = tile;
                allTiles[k++] = tile;
            }
        float left = -width * s / 2f - s / 2f, bottom = -height * s / 2f - s / 2f;
        for (int i = 1; i < width; i++)
            Line(lineTemplate, parent, new Vector3(i * s + left, bottom, 0f), new Vector3(i * s + left, height * s / 2f - s / 2f, 0f));
        for (int i = 1; i < height; i++)
            Line(lineTemplate, parent, new Vector3(left, i * s + bottom, 0f), new Vector3(width * s / 2f - s / 2f, i * s + bottom, 0f));
    }

    static void Line(GameObject? template, Transform parent, Vector3 a, Vector3 b)
    {
        if (template == null) return;
        var go = EngineObject.Instantiate(template, parent);
        var line = go.GetComponentInChildren<LineRenderer>(true);
        if (line == null) return;
        line.useWorldSpace = false;
        line.positionCount = 2;
        line.SetPosition(0, a);
        line.SetPosition(1, b);
    }

    /// <summary>The tile under a world point; a point on a shared edge goes to the lower x, then the lower y.</summary>
    public TdTile? TryGetTile(Vector2 p)
    {
        float h = tileWidth / 2f;
        foreach (var tile in allTiles)
        {
            var c = tile.worldPosition;
            if (c.X - h <= p.X && p.X <= c.X + h && c.Y - h <= p.Y && p.Y <= c.Y + h) return tile;
        }
        return null;
    }

    public TdTile? GetTile(Int2 pos) =>
        pos.x < 0 || pos.x > width - 1 || pos.y < 0 || pos.y > height - 1 ? null : tiles[pos.x, pos.y];

    /// <summary>Every tile, x outer, y inner, both from 0 upward.</summary>
    public IReadOnlyList<TdTile> GetTiles() => allTiles;

    public void SetTileTerrain(Int2 tilePos, TileTerrain terrain)
    {
        var tile = tiles[tilePos.x, tilePos.y];
        tile.terrain = terrain;
        switch (terrain)
        {
            case TileTerrain.Spawn:
                tile.buildable = false;
                break;
            case TileTerrain.Grass:
                tile.color = Colors.greenGrass;
                tile.passable = tile.tower == null;
                break;
            default:
                tile.passable = false;
                tile.buildable = false;
                break;
        }
    }

    /// <summary>The tiles beside <paramref name="current"/> in neighbour order, inside the grid; passability is not looked at.</summary>
    public List<TdTile> NeighborTiles(Int2 current)
    {
        var list = new List<TdTile>(4);
        foreach (var o in neighborOffsets)
            if (GetTile(current + o) is { } t) list.Add(t);
        return list;
    }

    /// <summary>
    /// Recomputes every flow field; true when every source and every listed unit position still reaches its
    /// destination. A false result leaves the fields as far as the search got.
    /// </summary>
    public bool UpdatePathPositions(ReadOnlySpan<Int2> dest, ReadOnlySpan<Int2> creepSources, HashSet<Int2>[]? creepPositions)
    {
        if (dest.Length != numPaths)
        {
            Log.Error("Number of destinations not equal to number of paths the grid was initialized with");
            return false;
        }
        foreach (var tile in allTiles)
            for (int k = 0; k < numPaths; k++) tile.validPath[k] = false;

        for (int i = 0; i < dest.Length; i++)
        {
            frontier.Clear();
            visited.Clear();
            frontierHead = 0;
            frontier.Add(dest[i]);
            visited[dest[i]] = true;
            var destTile = GetTile(dest[i]);
            if (destTile == null || !destTile.passable)
            {
                Log.Error("Destination not passable");
                return false;
            }
            destTile.pathDist[i] = 0;
            while (frontierHead < frontier.Count)
            {
                var cur = frontier[frontierHead++];
                int dist = tiles[cur.x, cur.y].pathDist[i];
                foreach (var o in neighborOffsets)
                {
                    var p = cur + o;
                    var n = GetTile(p);
                    if (n == null || !n.passable || visited.ContainsKey(p)) continue;
                    n.nextPathPos[i] = cur;
                    n.pathDist[i] = dist + 1;
                    n.validPath[i] = true;
                    frontier.Add(p);
                    visited[p] = true;
                }
            }

            for (int j = 0; j < creepSources.Length; j++)
            {
                if (j / dest.Length != i) continue;
                var source = GetTile(creepSources[j]);
                if (source == null || !source.validPath[i]) return false;
            }

            if (creepPositions != null && i < creepPositions.Length && creepPositions[i] != null)
                foreach (var p in creepPositions[i])
                {
                    var t = GetTile(p);
                    if (t != null && t.validPath[i]) continue;
                    if (dest.IndexOf(p) >= 0) continue;
                    // A build probe that would trap a walker is an ordinary refusal, not a fault.
                    Log.Info("No valid path for current creep: " + i.ToString(CultureInfo.InvariantCulture));
                    return false;
                }
        }
        return true;
    }

    /// <summary>
    /// A* route for a worker, from <paramref name="start"/> to <paramref name="end"/> both included, so a
    /// follower stands on entry 0 and heads for entry 1. Blocked tiles cost four steps, so workers keep to open
    /// ground but may cross a tower. The same tile for both ends gives an empty route.
    /// </summary>
    public List<TdTile>? FindPath(TdTile start, TdTile end)
    {
        if (start == end) return new List<TdTile>();
        var open = new List<TdTile> { start };
        var closed = new HashSet<TdTile>();
        var cameFrom = new Dictionary<TdTile, TdTile>();
        var g = new Dictionary<TdTile, int> { [start] = 0 };
        var f = new Dictionary<TdTile, int> { [start] = distanceCost(start, end) };
        var openSet = new HashSet<TdTile> { start };
        while (open.Count > 0)
        {
            int best = 0, bestScore = getValueOrMax(f, open[0]);
            for (int i = 1; i < open.Count; i++)
            {
                int s = getValueOrMax(f, open[i]);
                if (s < bestScore) { best = i; bestScore = s; }
            }
            var current = open[best];
            if (current.pos == end.pos) return ReconstructPath(cameFrom, end);
            open.RemoveAt(best);
            openSet.Remove(current);
            closed.Add(current);
            foreach (var o in neighborOffsets)
            {
                var n = GetTile(current.pos + o);
                if (n == null || closed.Contains(n)) continue;
                int t = getValueOrMax(g, current) + distanceCost(current, n);
                bool inOpen = openSet.Contains(n);
                if (inOpen && t >= getValueOrMax(g, n)) continue;
                cameFrom[n] = current;
                g[n] = t;
                f[n] = t + distanceCost(n, end);
                if (!inOpen) { open.Add(n); openSet.Add(n); }
            }
        }
        return null;
    }

    /// <summary>Steps between two tiles, plus three when the second is blocked.</summary>
    public int distanceCost(TdTile start, TdTile end) =>
        Math.Abs(start.pos.x - end.pos.x) + Math.Abs(start.pos.y - end.pos.y) + (end.passable ? 0 : 3);

    public int getValueOrMax(Dictionary<TdTile, int> map, TdTile key) => map.TryGetValue(key, out int v) ? v : int.MaxValue;

    /// <summary>The route from the search's start to <paramref name="current"/>, start first.</summary>
    public List<TdTile> ReconstructPath(Dictionary<TdTile, TdTile> cameFrom, TdTile current)
    {
        var path = new List<TdTile> { current };
        while (cameFrom.TryGetValue(current, out var prev))
        {
            current = prev;
            path.Add(current);
        }
        path.Reverse();
        return path;
    }

    public int PassableTileCount()
    {
        int n = 0;
        foreach (var t in allTiles) if (t.passable) n++;
        return n;
    }
}
