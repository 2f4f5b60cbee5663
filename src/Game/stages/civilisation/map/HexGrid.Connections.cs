/*
 * Lays connections between cities as lines over the cells of a found path, and records the kind on
 * those cells. CreateRiverOrConnection minds rank: where a tiered kind runs over lower-tier roads,
 * it lifts the connected lower network, lays the new line and then lays the lower ones again.
 * CreateIndividualRiverOrConnection does the laying itself, cutting the path into stretches that
 * lack the connection and passing each to SetRoadTilePoints. Stored routes are dropped after a
 * laying, since recorded connections change move costs.
 */
using SevenAges.Engine;

namespace SevenAges.Game.Civilisation;

public partial class HexGrid
{
    public const string noPathWarning = "Could not find path from {0} to {1} for {2}";

    /// <summary>
    /// Null means the kind has no rank; such a kind skips the relaying and is covered only by
    /// itself.
    /// </summary>
    static int? Tier(CityBuildingId kind) => HexRiverOrRoad.connectionTier.TryGetValue(kind, out int t) ? t : null;

    /// <summary>Lays one connection; a better road over lower ones lays the lower network again around it.</summary>
    public void CreateRiverOrConnection(ConnectionParams p)
    {
        var kind = p.connectionBuildingId;
        if (Tier(kind) is not int tier)
        {
            CreateIndividualRiverOrConnection(p);
            return;
        }
        var path = FindPath(GetPathfindOptionsForConnection(p));
        if (path == null)
        {
            Log.Warning(string.Format(noPathWarning, p.origin, p.dest, kind));
            return;
        }
        // FindPath leaves out the start, so the origin cell is not a seed unless the path comes
        // back to it.
        var seeds = new List<HexCell>();
        foreach (var c in path)
            if (GetCell(c) is { } cell && cell.LowestConnectionTier is int low && low < tier) seeds.Add(cell);
        if (seeds.Count == 0)
        {
            CreateIndividualRiverOrConnection(p);
            return;
        }
        var connected = new HashSet<HexCell>();
        var affected = new List<HexCity>();
        var work = new Queue<HexCell>(seeds);
        while (work.Count > 0)
        {
            var cell = work.Dequeue();
            if (!connected.Add(cell)) continue;
            if (cell.city != null)
            {
                // A city ends the flood: it is noted as affected, but roads on its far side are
                // not followed from it.
                if (!affected.Contains(cell.city)) affected.Add(cell.city);
                continue;
            }
            for (var d = HexDirection.NE; d <= HexDirection.NW; d++)
                if (cell.GetNeighbor(d) is { } n && !connected.Contains(n) && n.LowestConnectionTier != null) work.Enqueue(n);
        }
        // Runs backwards because RemoveRiverOrRoad takes the line out of this list. A line goes
        // only when the flood reached all its cells.
        for (int i = riverAndRoads.Count - 1; i >= 0; i--)
        {
            var line = riverAndRoads[i];
            if (Tier(line.connectionBuildingId) is int t && t < tier && line.cells.TrueForAll(connected.Contains)) RemoveRiverOrRoad(line);
        }
        CreateIndividualRiverOrConnection(p);
        var again = new List<ConnectionParams>();
        foreach (var city in affected)
            foreach (var c in city.data.outgoingConnections)
            {
                var at = city.data.coordinates;
                // The pair just joined is skipped in both directions, as the new line already
                // serves it.
                if ((at == p.origin && c.dest == p.dest) || (at == p.dest && c.dest == p.origin)) continue;
                if (Tier(c.connectionBuildingId) is int t && t < tier && affected.Exists(a => a.data.coordinates == c.dest))
                    again.Add(new ConnectionParams { origin = at, dest = c.dest, connectionBuildingId = c.connectionBuildingId, originCity = city });
            }
        // Higher tiers go first, so lower ones find those stretches covered and reuse them.
        foreach (var q in again.OrderByDescending(q => Tier(q.connectionBuildingId) ?? 0)) CreateIndividualRiverOrConnection(q);
    }

    /// <summary>Lays one connection where it adds something: stretches already carrying it (or a better road) are reused.</summary>
    public void CreateIndividualRiverOrConnection(ConnectionParams p)
    {
        var kind = p.connectionBuildingId;
        var path = FindPath(GetPathfindOptionsForConnection(p));
        var origin = GetCell(p.origin);
        if (path == null || origin == null)
        {
            Log.Warning(string.Format(noPathWarning, p.origin, p.dest, kind));
            return;
        }
        int? tier = Tier(kind);
        var segment = new List<HexCell> { origin };
        HexRiverOrRoad? line = null;
        // Kept apart from line, which stays null when the kind has no template; the cells are
        // still registered then.
        bool open = false;
        foreach (var at in path)
        {
            var c = GetCell(at);
            if (c == null) continue;
            bool covered = c.HasConnection(kind)
                || (tier is int k && c.connectionBuildings != null && c.connectionBuildings.Exists(x => Tier(x) is int t && t >= k));
            if (!covered)
            {
                if (!open) line = SpawnRiverOrRoad(kind);
                open = true;
                segment.Add(c);
                continue;
            }
            if (segment.Count >= 2 && open)
            {
                // The covered cell ends the stretch so that the new line meets the existing
                // connection. With origin O and path A, B, C where only B is covered, O-A-B is
                // laid, then B-C.
                segment.Add(c);
                SetRoadTilePoints(line, segment, kind);
                open = false;
                line = null;
            }
            segment = new List<HexCell> { c };
        }
        if (open && segment.Count >= 2) SetRoadTilePoints(line, segment, kind);
        else if (line != null) RemoveRiverOrRoad(line);
        MoveCostsChanged();
    }

    /// <summary>Registers the kind on every cell of the stretch (their move cost drops), then draws it when there is a line.</summary>
    public void SetRoadTilePoints(HexRiverOrRoad? line, List<HexCell> path, CityBuildingId? kind = null)
    {
        // The line's own kind wins over the argument; with neither, nothing is registered.
        var k = line?.connectionBuildingId ?? kind;
        if (k is CityBuildingId id)
            foreach (var c in path) c.AddConnection(id);
        line?.SetTilePoints(path);
    }
}
