/*
 * Checks the map generator by running it on grids from CivMaps and reading the finished cells,
 * either as one hash of the map or as rules on terrain, climate, water and rivers. Three seeds
 * serve as pinned maps: their hashes catch any change in the result, and the rule tests run over
 * the same three. Other tests change a setting between CivMaps.Generator and GenerateMap, since
 * the settings must be in place before the map is made. The last test covers the cell queue on its
 * own, without a grid.
 */
using SevenAges.Engine;
using SevenAges.Game.Civilisation;
using SevenAges.Game.Tests.Shell;
using Random = SevenAges.Engine.Random;

namespace SevenAges.Game.Tests.Civilisation;

public class HexMapGeneratorTests : CivWorld
{
    /// <summary>
    /// Sums a map up in one line for the failure message of the seed test, where a bare hash would
    /// not show what kind of map came out.
    /// </summary>
    static string Census(HexGrid grid)
    {
        var cells = grid.GetCells();
        var resources = cells.Where(c => c.hexBonusResource != HexBonusResource.None)
            .GroupBy(c => c.hexBonusResource).OrderBy(g => g.Key).Select(g => g.Key + " " + g.Count());
        return $"land {cells.Count(c => !c.IsUnderwater)}, rivers {cells.Count(c => c.isRiverOrigin)}, lakes {cells.Count(c => c.hexFeature == HexFeature.Lake)}; "
            + string.Join(", ", resources);
    }

    [Theory]
    [InlineData(1621382297, 2721287289u)]
    [InlineData(7, 323595388u)]
    [InlineData(424242, 1436546760u)]
    public void ASeedAlwaysMakesTheSameMap(int seed, uint expected)
    {
        var grid = CivMaps.Generated(seed);
        uint hash = CivMaps.Hash(grid);
        // A deliberate change to generation needs new expected hashes; the message prints the
        // actual one beside the census.
        Assert.True(expected == hash, $"seed {seed}: hash {hash}; {Census(grid)}");
    }

    [Fact]
    public void TheMapsShowEveryKindOfPlace()
    {
        // The three maps are pooled, so each kind of place has to turn up on at least one of them,
        // not on each.
        var cells = new[] { 1621382297, 7, 424242 }.SelectMany(s => CivMaps.Generated(s).GetCells()).ToList();
        foreach (var r in new[] { HexBonusResource.Reef, HexBonusResource.Fish, HexBonusResource.Gold, HexBonusResource.Iron, HexBonusResource.Horses })
            Assert.Contains(cells, c => c.hexBonusResource == r);
        Assert.Contains(cells, c => c.isRiverOrigin);
        Assert.Contains(cells, c => c.hexFeature == HexFeature.Lake);
        Assert.Contains(cells, c => c.hexFeature == HexFeature.Peak);
        Assert.Contains(cells, c => c.terrainType == HexTerrainType.Shallows);
        // Under water only sea resources; the open sea is salt, land with a river is fresh.
        Assert.All(cells.Where(c => c.IsUnderwater && c.hexBonusResource != HexBonusResource.None),
            c => Assert.Contains(c.hexBonusResource, new[] { HexBonusResource.Fish, HexBonusResource.Reef, HexBonusResource.Oil }));
        // Z == 0 is the bottom row, whose water counts as open sea.
        Assert.All(cells.Where(c => c.IsUnderwater && c.coordinates.Z == 0), c => Assert.False(c.freshwater));
        Assert.All(cells.Where(c => !c.IsUnderwater && c.HasRiver), c => Assert.True(c.freshwater));
        Assert.All(cells.Where(c => c.IsUnderwater), c => Assert.Equal(HexFeature.None, c.hexFeature));
    }

    [Fact]
    public void GeneratingLeavesTheGlobalGeneratorWhereItWasAndLogsItsTimes()
    {
        var grid = CivMaps.NewGrid();
        Random.InitState(99);
        // One draw moves the global generator past its freshly seeded state, so restoring the
        // state is told apart from merely seeding it with 99 again.
        Random.Range(0, 10);
        var before = Random.state;
        using var log = new LogCapture();

        CivMaps.Generator(grid, 5).GenerateMap();

        Assert.Equal(before, Random.state);
        Assert.Contains(log.Of(LogLevel.Info), l => l.StartsWith("Total Gen Time: ", StringComparison.Ordinal) && l.Contains(", FreshW: "));
    }

    [Fact]
    public void WithoutAFixedSeedANewSeedIsStoredSoTheMapCanBeMadeAgain()
    {
        var first = CivMaps.NewGrid();
        var generator = CivMaps.Generator(first, 0);
        // With this off, the seed 0 passed in is not used. GenerateMap picks one and leaves it in
        // generator.seed, which the replay reads afterwards.
        generator.useFixedSeed = false;
        generator.GenerateMap();

        var again = CivMaps.NewGrid();
        var replay = CivMaps.Generator(again, generator.seed);
        replay.GenerateMap();

        Assert.Equal(CivMaps.Hash(first), CivMaps.Hash(again));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(100)]
    public void ErosionZeroKeepsEverySteepSlopeAndAHundredLeavesNone(int percentage)
    {
        var grid = CivMaps.NewGrid();
        var g = CivMaps.Generator(grid, 11);
        g.erosionPercentage = percentage;
        g.riverPercentage = 0; // a lake sinks its cell and could make a new slope
        g.GenerateMap();
        // A cell is steep when some neighbour lies at least two levels lower: 3 beside 1 counts, 2
        // beside 1 does not. Map edges have null neighbours, hence the check.
        int steep = grid.GetCells().Count(c => c.neighbors.Any(n => n != null && n.elevation <= c.elevation - 2));
        if (percentage == 100) Assert.Equal(0, steep);
        else Assert.True(steep > 100, $"{steep} steep cells");
    }

    [Fact]
    public void EnsuringCentreLandRaisesTheCentreCellAboveWater()
    {
        var grid = CivMaps.NewGrid();
        var g = CivMaps.Generator(grid, 1621382297);
        g.ensureCenterLand = true;
        // So little land makes it unlikely that the centre is dry by chance, which leaves
        // ensureCenterLand to raise it.
        g.landPercentage = 5;
        g.GenerateMap();
        Assert.False(grid.GetCenterCell()!.IsUnderwater);
    }

    [Fact]
    public void ClimateAndRiversHoldTheirRulesOnEveryPinnedMap()
    {
        foreach (int seed in new[] { 1621382297, 7, 424242 })
        {
            var grid = CivMaps.Generated(seed);
            var cells = grid.GetCells();
            // Both hemispheres: the middle rows are the warmest, the top and bottom the coldest.
            float Row(int z) => cells.Where(c => c.coordinates.Z == z).Average(c => c.climateData.temperature);
            // Rows run from 0 to 59, so 30 is in the middle and the other two are the outermost.
            float middle = Row(30), bottom = Row(0), top = Row(59);
            Assert.True(middle > bottom + 0.3f && middle > top + 0.3f, $"seed {seed}: {bottom} {middle} {top}");
            foreach (var c in cells)
            {
                if (c.terrainType == HexTerrainType.Ice) Assert.True(c.elevation >= -1 && c.climateData.temperature < 0.1f, $"ice at {c.coordinates}");
                // Water at level 0 that is not cold enough for ice and touches land at level 1
                // must be shallows. A missing neighbour compares as false, so map edges do no
                // harm.
                if (c.IsUnderwater && c.elevation == 0 && c.climateData.temperature >= 0.1f && c.neighbors.Any(n => n?.elevation == 1))
                    Assert.Equal(HexTerrainType.Shallows, c.terrainType);
                if (!c.hasOutgoingRiver) continue;
                // Rivers run downhill or level, or into the sea at 0, and both ends know of each other.
                var next = c.NextRiverCell!;
                Assert.True(next.elevation <= c.elevation || next.elevation == 0, $"river climbs at {c.coordinates}");
                Assert.True(next.hasIncomingRiver);
            }
        }
    }

    [Fact]
    public void TheChunkQueueHandsOutTheLowestPriorityNewestFirstAndMovesACellWhoseCostChanged()
    {
        var a = new HexCell { distance = 2 };
        var b = new HexCell { distance = 1 };
        var c = new HexCell { distance = 2, SearchHeuristic = 0 };
        var queue = new HexCellPriorityQueue();
        queue.Enqueue(a);
        queue.Enqueue(b);
        queue.Enqueue(c);
        c.distance = 0;
        // The cell already says 0, so Change is told the old priority, 2, to find where the cell
        // was queued. The count stays at three because the cell is moved, not added again.
        queue.Change(c, 2);
        Assert.Equal(3, queue.Count);
        Assert.Same(c, queue.Dequeue());
        Assert.Same(b, queue.Dequeue());
        Assert.Same(a, queue.Dequeue());
        // An empty queue answers null here, whereas the open list used for routes throws.
        Assert.Null(queue.Dequeue());
        queue.Clear();
        Assert.Equal(0, queue.Count);
    }
}
