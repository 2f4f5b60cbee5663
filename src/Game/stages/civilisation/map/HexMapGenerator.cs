/*
 * Drives the generation: GenerateMap resets the cells, lays out regions, shapes the elevations and
 * hands them to the climate, river, terrain and fresh water steps. SinkOcean, CreateLand and
 * RaiseCenterLand change heights through AdjustTerrain, which grows one chunk at a time over the
 * shared searchFrontier. ErodeLand then moves single steps of height from steep cells to lower
 * neighbours. The order matters, since later steps read the elevations and the landCells count
 * left by earlier ones. The grid and any changed settings must be in place before GenerateMap is
 * called.
 */
using System.Globalization;
using SevenAges.Engine;

namespace SevenAges.Game.Civilisation;

/// <summary>
/// Turns a freshly created grid into the world of one seed: land raised out of a flat sea, sunk borders and
/// ocean chunks, erosion, a climate evolved over the map, rivers and lakes, terrain, features, bonus
/// resources and fresh water. Every draw comes, in a fixed order, from a generator of the map's own seeded with
/// the map seed, so a map neither disturbs nor depends on the game's other draws. A plain object the stage
/// holds: it has no scene object and only computes, writing cell fields of the grid it is given.
/// </summary>
public partial class HexMapGenerator
{
    public HexGrid? grid;
    public int mapGeneratorVersion = 2;
    /// <summary>
    /// When false, GenerateMap overwrites seed; the field then holds the value used, so the map can
    /// be made again by setting this to true.
    /// </summary>
    public bool useFixedSeed;
    public int seed;
    public bool ensureCenterLand;
    public float jitterProbability = 0.25f;
    /// <summary>
    /// Cells per chunk. The draw passes the maximum less one to Range, which leaves out its upper
    /// end, so the defaults give 30 to 98.
    /// </summary>
    public int chunkSizeMin = 30, chunkSizeMax = 100;
    public float highRiseProbability = 0.25f;
    public float sinkProbability = 0.2f;
    public int oceanSinkChunks = 50;
    public int oceanChunkSizeMin = 30, oceanChunkSizeMax = 100;
    public float oceanJitterProbability = 0.25f;
    public int landPercentage = 50;
    const int waterLevel = 0;
    public int elevationMinimum = -5;
    public int elevationMaximum = 8;
    public int mapBorderX = 5, mapBorderZ = 5;
    public int regionBorder = 5;
    public int regionCount = 1;
    public int erosionPercentage = 50;
    public float startingMoisture = 0.1f;
    public float evaporationFactor = 0.5f;
    public float precipitationFactor = 0.25f;
    public float runoffFactor = 0.25f;
    public float seepageFactor = 0.125f;
    public HexDirection windDirection = HexDirection.NW;
    public float windStrength = 4f;
    public int riverPercentage = 10;
    public float extraLakeProbability = 0.25f;
    public float lowTemperature = 0f, highTemperature = 1f;
    public HemisphereMode hemisphere = HemisphereMode.Both;
    public float temperatureJitter = 0.1f;
    public int climateEvolutionCycles = 40;
    public CellDrawMode cellDrawMode = CellDrawMode.None;

    public const string totalTimeFormat = "Total Gen Time: {0}, Region: {1}, Land: {2}, Erode: {3}, Climate: {4}, CD: {5}, FreshW: {6}";

    HexCellPriorityQueue? searchFrontier;
    /// <summary>
    /// Goes up with each chunk and is not reset, so marks left on cells by earlier chunks read as
    /// unvisited without being cleared.
    /// </summary>
    int searchFrontierPhase;
    int cellCount;
    int landCells;
    List<MapRegion>? regions;
    List<HexClimateData> climate = new(), nextClimate = new();
    readonly List<HexDirection> flowDirections = new();
    readonly ListPool<HexCell> listPool = new();
    readonly List<HexCell> waterBody = new();
    readonly HashSet<HexCell> waterBodyListed = new();
    readonly HashSet<HexCell> saltwater = new();
    // The map's own stream: nothing drawn elsewhere, on any thread, can shift a seed's map.
    readonly RandomGenerator random = new(0);

    /// <summary>The land made by the last map (the budget, less what could not be raised).</summary>
    public int LandCells => landCells;

    public void GenerateMap()
    {
        float t0 = Time.realtimeSinceStartup;
        if (!useFixedSeed) seed = NumberExtensions.GenerateNewSeed();
        random.InitState(seed);

        var g = grid!;
        g.FindGrid();
        cellCount = g.cellCount;
        searchFrontier ??= new HexCellPriorityQueue();
        // Later steps build on this state: heights change relative to the flat sea, CreateRivers
        // rejects cells that have a river, and UpdateCellsData gives a feature only to land
        // without one.
        for (int i = 0; i < cellCount; i++)
        {
            var cell = g.GetCell(i);
            cell.isRiverOrigin = false;
            cell.elevation = waterLevel;
            cell.RemoveRiver();
            cell.hexFeature = HexFeature.None;
        }

        CreateRegions();
        float t1 = Time.realtimeSinceStartup;
        // Sinking runs while no cell is above water, so it costs no land, and CreateLand can count
        // its budget from zero.
        SinkOcean();
        CreateLand();
        float t2 = Time.realtimeSinceStartup;
        ErodeLand();
        // Done after erosion, which could wear the centre down again. landCells keeps the count
        // from CreateLand.
        if (ensureCenterLand) RaiseCenterLand();
        float t3 = Time.realtimeSinceStartup;
        CreateClimate();
        float t4 = Time.realtimeSinceStartup;
        CreateRivers();
        UpdateCellsData();
        float t5 = Time.realtimeSinceStartup;
        FindFreshwater();
        float t6 = Time.realtimeSinceStartup;

        float t7 = Time.realtimeSinceStartup;
        Log.Info(string.Format(CultureInfo.InvariantCulture, totalTimeFormat, t7 - t0, t1 - t0, t2 - t1, t3 - t2, t4 - t3, t5 - t4, t6 - t5));
    }

    void RaiseCenterLand()
    {
        var center = grid!.GetCenterCell();
        if (center == null || regions!.Count == 0) return;
        // The centre starts each chunk, so a pass lifts it by one or two; from -5, six passes are
        // enough even at one step each. The region goes unused because a start cell is given.
        for (int i = 0; i < 20 && center.elevation <= waterLevel; i++)
            AdjustTerrain(chunkSizeMax, chunkSizeMax, regions[0], jitterProbability, false, center);
    }

    void CreateRegions()
    {
        if (regions == null) regions = new List<MapRegion>();
        else regions.Clear();
        int w = grid!.width, h = grid.height, bx = mapBorderX, bz = mapBorderZ, rb = regionBorder;
        // Each cut keeps regionBorder free on both sides: with the defaults, 100 columns in two
        // give columns 5 to 44 and 55 to 94. Only a count of 2 uses a draw, to cut across columns
        // or rows; unlisted counts give one region.
        switch (regionCount)
        {
            case 2:
                if (random.value < 0.5f)
                {
                    regions.Add(new MapRegion { xMin = bx, xMax = w / 2 - rb, zMin = bz, zMax = h - bz });
                    regions.Add(new MapRegion { xMin = w / 2 + rb, xMax = w - bx, zMin = bz, zMax = h - bz });
                }
                else
                {
                    regions.Add(new MapRegion { xMin = bx, xMax = w - bx, zMin = bz, zMax = h / 2 - rb });
                    regions.Add(new MapRegion { xMin = bx, xMax = w - bx, zMin = h / 2 + rb, zMax = h - bz });
                }
                break;
            case 3:
                regions.Add(new MapRegion { xMin = bx, xMax = w / 3 - rb, zMin = bz, zMax = h - bz });
                regions.Add(new MapRegion { xMin = w / 3 + rb, xMax = 2 * w / 3 - rb, zMin = bz, zMax = h - bz });
                regions.Add(new MapRegion { xMin = 2 * w / 3 + rb, xMax = w - bx, zMin = bz, zMax = h - bz });
                break;
            case 4:
                regions.Add(new MapRegion { xMin = bx, xMax = w / 2 - rb, zMin = bz, zMax = h / 2 - rb });
                regions.Add(new MapRegion { xMin = w / 2 + rb, xMax = w - bx, zMin = bz, zMax = h / 2 - rb });
                regions.Add(new MapRegion { xMin = w / 2 + rb, xMax = w - bx, zMin = h / 2 + rb, zMax = h - bz });
                regions.Add(new MapRegion { xMin = bx, xMax = w / 2 - rb, zMin = h / 2 + rb, zMax = h - bz });
                break;
            default:
                regions.Add(new MapRegion { xMin = bx, xMax = w - bx, zMin = bz, zMax = h - bz });
                break;
        }
    }

    /// <summary>
    /// Halves go to the even number: 2.5 gives 2 and 3.5 gives 4. Other rounding would change
    /// budgets and border depths for the same seed.
    /// </summary>
    static int RoundToInt(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);

    void SinkOcean()
    {
        var g = grid!;
        int w = g.width, h = g.height;
        for (int z = 0; z < h; z++)
        {
            // A ramp up from the edge: with a border of 5 and a minimum of -5, column 0 gets -5
            // and column 4 gets -1. A border of 0 skips the loop and its division.
            for (int col = 0; col < mapBorderX; col++)
                g.GetCell(col, z).elevation = RoundToInt(Mathf.Clamp01((float)(mapBorderX - col) / mapBorderX) * elevationMinimum);
            // This band is one column wider than the border: its innermost column comes out at 0
            // and the last at elevationMinimum.
            for (int col = Math.Max(0, w - mapBorderX - 1); col < w; col++)
            {
                // Without a border the one column of this band would divide 0 by 0; it keeps the sea level.
                float t = mapBorderX > 0 ? Mathf.Clamp01((float)(w - 1 - col) / mapBorderX) : 1f;
                g.GetCell(col, z).elevation = RoundToInt((1f - t) * elevationMinimum);
            }
        }
        for (int i = 0; i < cellCount; i++)
        {
            var cell = g.GetCell(i);
            int z = cell.coordinates.Z;
            float t;
            if (z < mapBorderZ) t = (float)(mapBorderZ - z) / mapBorderZ;
            else if (z > h - mapBorderZ - 1) t = (float)(z - (h - mapBorderZ - 1)) / mapBorderZ;
            else continue;
            // The deeper value wins, so in the corners the row ramp cannot lift what the column
            // ramp sank.
            cell.elevation = Math.Min(cell.elevation, RoundToInt(Mathf.Clamp01(t) * elevationMinimum));
        }
        for (int pass = 0; pass < oceanSinkChunks; pass++)
        {
            foreach (var region in regions!)
            {
                int size = random.Range(oceanChunkSizeMin, oceanChunkSizeMax - 1);
                AdjustTerrain(size, 0, region, oceanJitterProbability, true, null);
            }
        }
    }

    void CreateLand()
    {
        // Counts the cells still to be lifted above water: 4000 cells at 50 percent give 2000. If
        // the pass limit ends the loop first, the shortfall comes off landCells, which later sizes
        // the rivers.
        int budget = RoundToInt((float)(cellCount * landPercentage) * 0.01f);
        landCells = budget;
        for (int pass = 0; pass < 10000; pass++)
        {
            bool sink = random.value < sinkProbability;
            foreach (var region in regions!)
            {
                int size = random.Range(chunkSizeMin, chunkSizeMax - 1);
                budget = AdjustTerrain(size, budget, region, jitterProbability, sink, null);
                if (!sink && budget == 0) return;
            }
        }
        if (budget > 0) landCells -= budget;
    }

    /// <summary>Grows one chunk outward from a start cell, nearest cells first with jittered priorities; answers the land budget left.</summary>
    int AdjustTerrain(int chunkSize, int budget, MapRegion region, float jitter, bool sink, HexCell? firstCell)
    {
        searchFrontierPhase += 1;
        var first = firstCell ?? GetRandomCell(region);
        first.distance = 0;
        first.SearchPhase = searchFrontierPhase;
        var frontier = searchFrontier!;
        frontier.Enqueue(first);
        var center = first.coordinates;

        // Drawn once, so the whole chunk moves by the same one or two steps.
        int rise = random.value < highRiseProbability ? 2 : 1;
        int delta = sink ? -rise : rise;
        int size = 0;
        while (size < chunkSize && frontier.Count > 0)
        {
            var current = frontier.Dequeue()!;
            int original = current.elevation;
            int next = original + delta;
            if (sink)
            {
                // A cell at the limit is passed over before its neighbours are queued: it does not
                // count towards the size and the chunk does not spread from it, so a chunk can end
                // smaller than asked.
                if (next < elevationMinimum) continue;
                current.elevation = next;
                // Only crossing the waterline touches the budget: sinking from 1 to 0 gives one
                // cell back, from 3 to 2 none.
                if (original > waterLevel && next <= waterLevel) budget += 1;
            }
            else
            {
                if (next > elevationMaximum) continue;
                current.elevation = next;
                if (original <= waterLevel && next > waterLevel)
                {
                    budget -= 1;
                    // Stops on the very cell that spends the budget, so CreateLand sees exactly 0
                    // and returns.
                    if (budget == 0) break;
                }
            }
            size += 1;
            for (var d = HexDirection.NE; d <= HexDirection.NW; d++)
            {
                var neighbor = current.GetNeighbor(d);
                if (neighbor == null || neighbor.SearchPhase >= searchFrontierPhase) continue;
                // Marked when queued, not when taken, so a cell beside several chunk cells enters
                // only once.
                neighbor.SearchPhase = searchFrontierPhase;
                neighbor.distance = neighbor.coordinates.DistanceTo(center);
                neighbor.SearchHeuristic = random.value < jitter ? 1 : 0;
                frontier.Enqueue(neighbor);
            }
        }
        // The loop can end with cells still queued; left there, they would join the next chunk.
        frontier.Clear();
        return budget;
    }

    HexCell GetRandomCell(MapRegion region)
    {
        int column = random.Range(region.xMin, region.xMax);
        int row = random.Range(region.zMin, region.zMax);
        return grid!.GetCell(column, row);
    }

    /// <summary>
    /// Moves height instead of removing it: each round takes one step from a random erodible cell
    /// and gives it to a lower neighbour, so the sum stays the same. With 200 erodible cells at 50
    /// percent it runs until 100 are left. The updates after each move keep the list equal to the
    /// set of erodible cells.
    /// </summary>
    void ErodeLand()
    {
        var erodible = listPool.Get();
        for (int i = 0; i < cellCount; i++)
        {
            var cell = grid!.GetCell(i);
            if (IsErodible(cell)) erodible.Add(cell);
        }
        int target = (int)((float)(erodible.Count * (100 - erosionPercentage)) * 0.01f);
        while (erodible.Count > target)
        {
            int index = random.Range(0, erodible.Count);
            var cell = erodible[index];
            var targetCell = GetErosionTarget(cell);
            cell.elevation -= 1;
            targetCell.elevation += 1;
            // The index fits the cell only until the list changes, so this removal comes before
            // the adds and removes below.
            if (!IsErodible(cell))
            {
                erodible[index] = erodible[^1];
                erodible.RemoveAt(erodible.Count - 1);
            }
            for (var d = HexDirection.NE; d <= HexDirection.NW; d++)
            {
                var neighbor = cell.GetNeighbor(d);
                // A gap of exactly two is new: a cell going from 4 to 3 makes a neighbour at 5
                // erodible. Wider gaps were already listed.
                if (neighbor != null && neighbor.elevation == cell.elevation + 2 && !erodible.Contains(neighbor)) erodible.Add(neighbor);
            }
            if (IsErodible(targetCell) && !erodible.Contains(targetCell)) erodible.Add(targetCell);
            for (var d = HexDirection.NE; d <= HexDirection.NW; d++)
            {
                // The raised target may have been this neighbour's only deep drop. At a gap of one
                // it no longer counts, so the neighbour leaves the list unless another cell lies
                // two lower.
                var neighbor = targetCell.GetNeighbor(d);
                if (neighbor != null && neighbor != cell && neighbor.elevation == targetCell.elevation + 1 && !IsErodible(neighbor))
                    erodible.Remove(neighbor);
            }
        }
        listPool.Add(erodible);
    }

    /// <summary>Some neighbour lies at least two steps lower.</summary>
    static bool IsErodible(HexCell cell)
    {
        int erodibleElevation = cell.elevation - 2;
        for (var d = HexDirection.NE; d <= HexDirection.NW; d++)
        {
            var neighbor = cell.GetNeighbor(d);
            if (neighbor != null && neighbor.elevation <= erodibleElevation) return true;
        }
        return false;
    }

    /// <summary>
    /// Needs an erodible cell: without a candidate the indexing would fail. The draw is even among
    /// neighbours at least two steps lower, and the borrowed list goes back to the pool once the
    /// target is read.
    /// </summary>
    HexCell GetErosionTarget(HexCell cell)
    {
        var candidates = listPool.Get();
        int erodibleElevation = cell.elevation - 2;
        for (var d = HexDirection.NE; d <= HexDirection.NW; d++)
        {
            var neighbor = cell.GetNeighbor(d);
            if (neighbor != null && neighbor.elevation <= erodibleElevation) candidates.Add(neighbor);
        }
        var target = candidates[random.Range(0, candidates.Count)];
        listPool.Add(candidates);
        return target;
    }
}
