using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Civilisation;

/// <summary>
/// Owns the map: the cells in row-major order (index = column + row × width), their neighbour links and
/// positions, the lookups by coordinates, position, ring and range, and the route search with its cache.
/// Empty until the stage creates or loads a grid; <see cref="ClearGrid"/> empties it again. The route cache
/// is emptied whenever a move cost changes and when the component is disabled.
/// </summary>
public partial class HexGrid : InjectedView
{
    public int width = 60, height = 60;
    /// <summary>A per-frame budget for spawning the cell views; the spawning adds one ring a frame instead.</summary>
    public float maxFrameTimeWhileSpawning = 0.01f;
    public GameObject? cellHolder, riverHolder, cityHolder, roadHolder, unitsHolder;
    public HexCellDisplay? cellTemplate;
    public HexRiverOrRoad? riverTemplate, roadTemplate, seaConnectionTemplate;

    public HexCell[]? cells;
    public int cellsInstanciatedCount;
    public int spawnedRingRadius = 1;
    public bool spawningCells;
    public Bounds? spawningFromBounds;
    public readonly HexPathCache pathCache = new();
    public readonly List<HexRiverOrRoad> riverAndRoads = new();
    public float spawnCellsStartTime, instTime;
    PriorityQueue<HexCell>? frontier;
    /// <summary>Best known cost of each reached cell by index, int.MaxValue when not reached.</summary>
    int[] costSoFar = [];
    public int cellsSearched;

    public HexCell[]? Cells => cells;
    public bool IsInitialized => cells is { Length: > 0 };
    public bool FinishedSpawningCells => cells != null && cellsInstanciatedCount == cells.Length;
    public int cellCount => cells?.Length ?? 0;

    protected override void Awake()
    {
        base.Awake();
        FindGrid();
    }

    protected override void OnDisable() => pathCache.Clear();

    /// <summary>
    /// Adopts the cell views already laid out under the cell holder, unless the grid holds cells: each child of the
    /// holder is a view, or a chunk whose children are views, taken in order.
    /// </summary>
    public void FindGrid()
    {
        if (IsInitialized || cellHolder == null || cellHolder.transform.childCount == 0) return;
        var views = new List<HexCellDisplay?>();
        var holder = cellHolder.transform;
        for (int i = 0; i < holder.childCount; i++)
        {
            var child = holder.GetChild(i);
            var view = child.gameObject.GetComponent<HexCellDisplay>();
            if (view != null || child.childCount == 0) views.Add(view);
            else for (int j = 0; j < child.childCount; j++) views.Add(child.GetChild(j).gameObject.GetComponent<HexCellDisplay>());
        }
        cells = new HexCell[views.Count];
        for (int i = 0; i < cells.Length; i++)
        {
            var view = views[i];
            var cell = view?.cell ?? new HexCell();
            cell.Index = i;
            cell.display = view;
            cells[i] = cell;
        }
    }

    public void CreateGrid()
    {
        var clock = Stopwatch.StartNew();
        cells = new HexCell[width * height];
        for (int z = 0, i = 0; z < height; z++)
            for (int x = 0; x < width; x++)
                CreateCell(x, z, i++);
        instTime = (float)clock.Elapsed.TotalSeconds;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Grid Create Time, inst: {0}", instTime));
    }

    void CreateCell(int x, int z, int i)
    {
        var coordinates = HexCoordinates.FromOffsetCoordinates(x, z);
        var cell = new HexCell { Index = i, coordinates = coordinates };
        cell.data = new HexCellData { coordinates = coordinates, exploreStatus = HexExploreStatus.Unexplored };
        cells![i] = cell;
        SetupCell(cell, i);
    }

    public const string badSavedGridError = "Saved map does not fit the grid: ";

    /// <summary>
    /// Adopts a saved cell array as it is and rebuilds every unsaved member of its cells. The save is outside input:
    /// an array of the wrong size, a missing cell or a cell out of its place is refused with an error and the grid
    /// stays empty, so the stage sees an invalid state and starts over.
    /// </summary>
    public bool LoadGrid(HexCell[]? saved)
    {
        pathCache.Clear();
        string? fault = saved == null ? "none" : saved.Length != width * height ? "length " + saved.Length : null;
        for (int i = 0; fault == null && i < saved!.Length; i++)
        {
            var cell = saved[i];
            if (cell == null) fault = "no cell at " + i;
            else if (cell.Index != i || cell.coordinates != HexCoordinates.FromOffsetCoordinates(i % width, i / width)) fault = "cell out of place at " + i;
        }
        if (fault != null)
        {
            Log.Error(badSavedGridError + fault);
            cells = null;
            return false;
        }
        cells = saved;
        for (int i = 0; i < saved!.Length; i++) SetupCell(saved[i], i);
        return true;
    }

    public void SetupCell(HexCell cell, int i)
    {
        var c = cell.coordinates;
        // A loaded cell is made without its constructor: its unsaved members start empty.
        cell.neighbors ??= new HexCell?[6];
        cell.data ??= new HexCellData { coordinates = c };
        cell.localPosition = c.LocalPosition;
        cell.grid = this;
        int column = c.X + c.Z / 2, row = c.Z;
        if (column > 0) cell.SetNeighbor(HexDirection.W, cells![i - 1]);
        if (row <= 0) return;
        if ((row & 1) == 1)
        {
            cell.SetNeighbor(HexDirection.SW, cells![i - width]);
            if (column < width - 1) cell.SetNeighbor(HexDirection.SE, cells[i - width + 1]);
        }
        else
        {
            cell.SetNeighbor(HexDirection.SE, cells![i - width]);
            if (column > 0) cell.SetNeighbor(HexDirection.SW, cells[i - width - 1]);
        }
    }

    public void ClearGrid()
    {
        foreach (var holder in new[] { cellHolder, riverHolder, cityHolder, roadHolder, unitsHolder })
            holder?.DestroyChildren(true);
        cells = null;
        cellsInstanciatedCount = 0;
        ForgetChunks();
        // A later spawning starts again from the centre.
        spawningCells = false;
        spawnedRingRadius = 1;
        spawningFromBounds = null;
        riverAndRoads.Clear();
        pathCache.Clear();
    }

    /// <summary>
    /// The one place told that entering some cell now costs something else (exploration rose, a connection was
    /// laid or lifted, a city stands on a cell): stored routes may be wrong now, so they go.
    /// </summary>
    public void MoveCostsChanged() => pathCache.Clear();

    // Lookups.

    public HexCell? GetCell(HexCoordinates coordinates)
    {
        if (cells == null) return null;
        int column = coordinates.X + coordinates.Z / 2, row = coordinates.Z;
        if (column < 0 || column >= width || row < 0 || row >= height) return null;
        int i = column + row * width;
        return i < cells.Length ? cells[i] : null;
    }

    /// <summary>The cell under a world position.</summary>
    public HexCell? GetCell(Vector3 position)
    {
        var local = cellHolder != null ? cellHolder.transform.InverseTransformPoint(position) : position;
        return GetCell(HexCoordinates.FromPosition(local));
    }

    public HexCell GetCell(int column, int row) => cells![column + row * width];
    public HexCell GetCell(int index) => cells![index];
    public int CoordsToIndex(HexCoordinates c) => c.X + c.Z / 2 + c.Z * width;
    public HexCell[] GetCells() => cells ?? [];

    public Bounds GetBounds()
    {
        var size = new Vector3(width * HexCoordinates.horizontalSpacing - HexCoordinates.innerRadius, (height - 1) * HexCoordinates.rowSpacing, 0f);
        return new Bounds(size * 0.5f, size);
    }

    public HexCell? GetCenterCell() => GetCell(HexCoordinates.FromPosition(GetBounds().center))?.GetNeighbor(HexDirection.SE);

    /// <summary>The cells exactly radius steps away, from the W corner clockwise; cells off the map are left out.</summary>
    public List<HexCell> GetRing(HexCell center, int radius)
    {
        var ring = new List<HexCell>(Math.Max(0, 6 * radius));
        AddRing(ring, center, radius);
        return ring;
    }

    /// <summary>The same ring into a list the caller keeps, so a unit looking around every step makes no list.</summary>
    public void GetRing(HexCell center, int radius, List<HexCell> into)
    {
        into.Clear();
        AddRing(into, center, radius);
    }

    void AddRing(List<HexCell> into, HexCell center, int radius)
    {
        if (radius <= 0) return;
        var at = new HexCoordinates(center.coordinates.X - radius, center.coordinates.Z);
        for (var d = HexDirection.NE; d <= HexDirection.NW; d++)
        {
            var step = d.Offset();
            for (int i = 0; i < radius; i++)
            {
                var cell = GetCell(at);
                if (cell != null) into.Add(cell);
                at += step;
            }
        }
    }

    public List<HexCell> GetNeighborsInRange(HexCell center, int radius, bool includeCenter)
    {
        var cellsInRange = new List<HexCell>();
        if (includeCenter) cellsInRange.Add(center);
        for (int r = 1; r <= radius; r++) AddRing(cellsInRange, center, r);
        return cellsInRange;
    }

    // Routes.

    /// <summary>
    /// The route from the step after the start to the destination, empty from a cell to itself, none when there
    /// is none or either end is off the map. The list may be the cache's own: callers only read it.
    /// </summary>
    public List<HexCoordinates>? FindPath(PathfindOptions options)
    {
        if (pathCache.HasPath(options)) return pathCache.GetPath(options);
        var from = GetCell(options.src);
        var to = GetCell(options.dest);
        if (from == null || to == null) return null;
        List<HexCoordinates>? route = null;
        if (Search(from, to, options))
        {
            route = new List<HexCoordinates>();
            for (var c = to; c != from && c != null; c = c.PathFrom) route.Add(c.coordinates);
            route.Reverse();
        }
        pathCache.AddPath(options, route);
        return route;
    }

    /// <summary>The route query for laying a connection of a kind: sea routes keep to water, and the search stops once a
    /// route costs more than 9999 a cell of the origin city's area.</summary>
    public PathfindOptions GetPathfindOptionsForConnection(ConnectionParams p)
    {
        bool ocean = p.connectionBuildingId != CityBuildingId.River
            && CityBuilding.allBuildings.TryGetValue(p.connectionBuildingId, out var row) && row.requiresOcean == true;
        return new PathfindOptions
        {
            src = p.origin, dest = p.dest, canMoveOnLand = true, avoidWater = false, canMoveOnWater = ocean, avoidLand = ocean,
            maxTileDistance = CityBuilding.allBuildings.TryGetValue(p.connectionBuildingId, out var r) ? r.maxConnectionDistance : 0,
            maxMoveCost = HexCell.AvoidMoveCost * (p.originCity?.data.areaOfInfluence ?? 1),
        };
    }

    /// <summary>
    /// Which city's area holds each cell: a breadth-first flood from every city at once, each reaching as far as its
    /// area of influence; a cell reached by two goes to the first to arrive, at equal steps to the city listed first.
    /// </summary>
    public Dictionary<HexCell, HexCity> FindCityInfluencedTiles(List<HexCity> cities)
    {
        var assigned = new Dictionary<HexCell, HexCity>();
        if (cells == null) return assigned;
        if (costSoFar.Length != cells.Length) costSoFar = new int[cells.Length];
        Array.Fill(costSoFar, int.MaxValue);
        var work = new Queue<HexCell>();
        foreach (var city in cities)
        {
            var cell = GetCell(city.data.coordinates);
            if (cell == null || costSoFar[cell.Index] != int.MaxValue) continue;
            costSoFar[cell.Index] = 0;
            assigned[cell] = city;
            work.Enqueue(cell);
        }
        while (work.Count > 0)
        {
            var front = work.Dequeue();
            var owner = assigned[front];
            int steps = costSoFar[front.Index];
            if (steps >= owner.data.areaOfInfluence) continue;
            for (var d = HexDirection.NE; d <= HexDirection.NW; d++)
            {
                var neighbor = front.GetNeighbor(d);
                if (neighbor == null || costSoFar[neighbor.Index] != int.MaxValue) continue;
                costSoFar[neighbor.Index] = steps + 1;
                assigned[neighbor] = owner;
                work.Enqueue(neighbor);
            }
        }
        return assigned;
    }

    /// <summary>A best-first search on whole-number costs; the route is left in the cells' PathFrom links.</summary>
    public bool Search(HexCell from, HexCell to, PathfindOptions options)
    {
        var target = to.coordinates;
        if (options.maxTileDistance is int maxSteps && maxSteps < from.coordinates.DistanceTo(target)) return false;
        var all = cells!;
        if (costSoFar.Length != all.Length) costSoFar = new int[all.Length];
        Array.Fill(costSoFar, int.MaxValue);
        cellsSearched = 0;
        frontier ??= new PriorityQueue<HexCell>();
        frontier.Clear();
        foreach (var cell in all)
        {
            cell.SearchTileDistance = 0;
            cell.distance = 0;
        }
        // The start is reached at no cost, so no neighbour ever leads back into it.
        costSoFar[from.Index] = 0;
        frontier.Enqueue(from, 0);
        while (!frontier.IsEmpty)
        {
            var current = frontier.Dequeue();
            cellsSearched++;
            if (current == to) return true;
            if ((options.maxTileDistance is int steps && current.SearchTileDistance > steps)
                || (options.maxMoveCost is int maxCost && current.distance > maxCost)) continue;
            for (var d = HexDirection.NE; d <= HexDirection.NW; d++)
            {
                var neighbor = current.GetNeighbor(d);
                if (neighbor == null) continue;
                int cost = neighbor.ExploreStatus == HexExploreStatus.Unexplored ? HexCell.BaseMoveCost : neighbor.MoveCost(options);
                if (cost < 0 && neighbor != to) continue;
                int newCost = current.distance + cost;
                if (costSoFar[neighbor.Index] <= newCost) continue;
                neighbor.distance = newCost;
                costSoFar[neighbor.Index] = newCost;
                neighbor.SearchTileDistance = current.SearchTileDistance + 1;
                frontier.Enqueue(neighbor, newCost + neighbor.coordinates.DistanceTo(target));
                neighbor.PathFrom = current;
            }
        }
        return false;
    }
}
