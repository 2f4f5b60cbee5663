/*
 * Builds hex grids for tests and checks or digests the state they end in. NewGrid makes the
 * component on a fresh game object and creates its cells; Generated runs the map generator over
 * such a grid, while Flat writes the same terrain into each cell. AssertOneViewPerCellInItsChunk
 * and Hash then read a finished grid. Grids hang on a GameObject, so a caller needs a live world,
 * such as the one CivWorld gives.
 */
using SevenAges.Engine;
using SevenAges.Game.Civilisation;

namespace SevenAges.Game.Tests.Civilisation;

/// <summary>Grids for the stage-6 tests: a fresh one, a generated one, and cells shaped by hand.</summary>
static class CivMaps
{
    public static HexGrid NewGrid(int width = 60, int height = 60)
    {
        var grid = new GameObject("Hex Grid").AddComponent<HexGrid>();
        // CreateGrid takes no arguments, so the size must already be on the component when it
        // runs.
        grid.width = width;
        grid.height = height;
        grid.CreateGrid();
        return grid;
    }

    public static HexMapGenerator Generator(HexGrid grid, int seed)
    {
        var generator = new HexMapGenerator();
        generator.grid = grid;
        generator.seed = seed;
        generator.useFixedSeed = true;
        return generator;
    }

    public static HexGrid Generated(int seed)
    {
        var grid = NewGrid();
        Generator(grid, seed).GenerateMap();
        return grid;
    }

    /// <summary>Every cell land of one kind, explored, so routes cost what the terrain says.</summary>
    public static HexGrid Flat(int width = 20, int height = 20, HexFeature feature = HexFeature.None)
    {
        var grid = NewGrid(width, height);
        foreach (var c in grid.GetCells())
        {
            c.elevation = 1;
            c.terrainType = HexTerrainType.Grass;
            c.hexFeature = feature;
            c.Explore(HexExploreStatus.Explored);
        }
        return grid;
    }

    /// <summary>Every cell's view, each in the chunk of its square of the map, each chunk directly under the cell holder.</summary>
    public static void AssertOneViewPerCellInItsChunk(HexGrid grid)
    {
        var holder = grid.cellHolder!.transform;
        int views = 0;
        // Views are counted two levels down, as children of the chunks, so a view hung straight
        // under the holder is missed and the total falls short.
        for (int i = 0; i < holder.childCount; i++) views += holder.GetChild(i).childCount;
        Assert.Equal(grid.cellCount, views);
        // Rounds up, so a width one past a multiple of the chunk size still gets a column for the
        // cells left over.
        int columns = (grid.width + HexGrid.chunkSize - 1) / HexGrid.chunkSize;
        Assert.All(grid.GetCells(), c =>
        {
            int column = c.Index % grid.width, row = c.Index / grid.width;
            // Chunks are stored row by row: whole chunk rows above are skipped by multiplying with
            // the column count, then the chunk column is added.
            var chunk = grid.Chunks[column / HexGrid.chunkSize + row / HexGrid.chunkSize * columns];
            Assert.Same(chunk, c.display!.transform.parent!.gameObject);
            Assert.Same(holder, chunk!.transform.parent);
        });
    }

    /// <summary>
    /// Water stays passable but is avoided, which makes a water cell cost 9999 instead of the -1 of
    /// a forbidden one, so a route can still cross it at a very high price.
    /// </summary>
    public static HexGrid.PathfindOptions Walk(HexCoordinates src, HexCoordinates dest, int? maxTiles = null) => new()
    {
        src = src, dest = dest, canMoveOnLand = true, canMoveOnWater = true, avoidWater = true, maxTileDistance = maxTiles,
    };

    /// <summary>A stable digest of every saved member of every cell, in index order.</summary>
    public static uint Hash(HexGrid grid)
    {
        uint h = StableHash.OffsetBasis;
        foreach (var c in grid.GetCells())
        {
            h = StableHash.Add(h, c.Index);
            h = StableHash.Add(h, c.coordinates.x);
            h = StableHash.Add(h, c.coordinates.z);
            h = StableHash.Add(h, c.data.coordinates.x);
            h = StableHash.Add(h, c.data.coordinates.z);
            h = StableHash.Add(h, (int)c.data.exploreStatus);
            h = StableHash.Add(h, c.climateData.clouds);
            h = StableHash.Add(h, c.climateData.moisture);
            h = StableHash.Add(h, c.climateData.temperature);
            // A cell without a building enters the digest as -1.
            h = StableHash.Add(h, c.building is { } b ? (int)b : -1);
            h = StableHash.Add(h, c.elevation);
            h = StableHash.Add(h, (int)c.terrainType);
            h = StableHash.Add(h, (int)c.hexFeature);
            h = StableHash.Add(h, (int)c.hexBonusResource);
            h = StableHash.Add(h, c.freshwater ? 1 : 0);
            h = StableHash.Add(h, c.hasIncomingRiver ? 1 : 0);
            h = StableHash.Add(h, c.hasOutgoingRiver ? 1 : 0);
            h = StableHash.Add(h, c.isRiverOrigin ? 1 : 0);
            h = StableHash.Add(h, (int)c.incomingRiver);
            h = StableHash.Add(h, (int)c.outgoingRiver);
        }
        return h;
    }
}
