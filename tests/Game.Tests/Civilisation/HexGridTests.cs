/*
 * Pins down how a hex grid answers lookups, links its cells, finds and caches routes, and takes in
 * a saved map. Tests that need a map build their own through CivMaps, so nothing carries over
 * between them, and GameObjectGrid supplies a grid whose cells were never made. Route tests build
 * a query with CivMaps.Walk and hand it to FindPath, which consults pathCache; one calls Search
 * directly to read the cost left on a cell. A null route means there is none, while an empty one
 * means the walk is already over.
 */
using System.Numerics;
using SevenAges.Game.Civilisation;

namespace SevenAges.Game.Tests.Civilisation;

public class HexGridTests : CivWorld
{
    /// <summary>
    /// Takes a plain column and row. The resulting X is not the column, because the column comes
    /// back as X + Z / 2, while Z is the row.
    /// </summary>
    static HexCoordinates At(int column, int row) => HexCoordinates.FromOffsetCoordinates(column, row);

    [Fact]
    public void EveryCellHasItsSixNeighboursInsideTheMapAndNoneAcrossAnEdge()
    {
        // The default map is 60 by 60, indexed row by row, so index 60 is column 0 of row 1.
        var grid = CivMaps.NewGrid();
        foreach (var cell in grid.GetCells())
        {
            Assert.Equal(cell.Index, grid.CoordsToIndex(cell.coordinates));
            Assert.Same(cell, grid.GetCell(cell.coordinates));
            Assert.Same(cell, grid.GetCell(cell.localPosition));
            Assert.Equal(cell.coordinates, cell.data.coordinates);
            for (var d = HexDirection.NE; d <= HexDirection.NW; d++)
            {
                // Works the neighbour out from coordinates and compares it with the stored link.
                // Past an edge GetCell gives null, so the link must be null as well.
                var expected = grid.GetCell(HexCoordinates.Neighbor(cell.coordinates, d));
                Assert.Same(expected, cell.GetNeighbor(d));
            }
        }
        Assert.Equal(6, grid.GetCell(30, 30).neighbors.Count(n => n != null));
        // The corner cell keeps only E and NE; its other four directions leave the map.
        Assert.Equal(2, grid.GetCell(0, 0).neighbors.Count(n => n != null));
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(60, 5)]
    [InlineData(5, -1)]
    [InlineData(5, 60)]
    public void LookupsOffTheMapAnswerNone(int column, int row)
    {
        // The cases lie one step past each side. Column 60 of row 5 would give index 5 * 60 + 60 =
        // 360, which is really column 0 of row 6, so checking the index alone would return a wrong
        // cell.
        var grid = CivMaps.NewGrid();
        Assert.Null(grid.GetCell(At(column, row)));
        Assert.Null(grid.GetCell(At(column, row).LocalPosition));
        var inside = At(10, 10);
        Assert.Null(grid.FindPath(CivMaps.Walk(inside, At(column, row))));
        Assert.Null(grid.FindPath(CivMaps.Walk(At(column, row), inside)));
        Assert.Null(new GameObjectGrid().grid.GetCell(inside));
    }

    /// <summary>
    /// HexGrid is a component and needs a GameObject to live on. No cells are built here, which
    /// lets tests check an empty grid or load one.
    /// </summary>
    sealed class GameObjectGrid
    {
        public readonly HexGrid grid = new SevenAges.Engine.GameObject("Empty Grid").AddComponent<HexGrid>();
    }

    [Fact]
    public void ARingStartsWestAndGoesClockwiseAndARangeAddsRingOnRing()
    {
        var grid = CivMaps.NewGrid();
        var centre = grid.GetCell(30, 30);
        // Turns each ring cell into its direction from the centre, so the comparison checks the
        // order as well as the members.
        var ring = grid.GetRing(centre, 1).Select(c => HexDirectionExtensions.CoordDirection(centre.coordinates, c.coordinates));
        Assert.Equal(new[] { HexDirection.W, HexDirection.NW, HexDirection.NE, HexDirection.E, HexDirection.SE, HexDirection.SW }, ring);
        Assert.Empty(grid.GetRing(centre, 0));

        var range = grid.GetNeighborsInRange(centre, 2, true);
        // 1 centre + 6 in the first ring + 12 in the second = 19. Skipping 7 below leaves just the
        // second ring.
        Assert.Equal(19, range.Count);
        Assert.Same(centre, range[0]);
        Assert.Equal(19, range.Distinct().Count());
        Assert.All(range.Skip(7), c => Assert.Equal(2, c.coordinates.DistanceTo(centre.coordinates)));

        // At the left edge nothing wraps round to the right.
        var edge = grid.GetCell(0, 30);
        // X + Z / 2 is the column. Two steps from column 0 reach column 2 at most, whereas a
        // wrapped cell would show up near column 59.
        Assert.All(grid.GetRing(edge, 2), c => Assert.True(c.coordinates.X + c.coordinates.Z / 2 < 3));
        Assert.Null(grid.GetCell(new Vector3(-0.5f, edge.localPosition.Y, 0f)));
    }

    [Fact]
    public void TheMapsBoundsAndCentre()
    {
        var grid = CivMaps.NewGrid();
        var bounds = grid.GetBounds();
        Assert.Equal(48.95f, bounds.size.X, 0.01f);
        Assert.Equal(42.04f, bounds.size.Y, 0.01f);
        // A centre at exactly half the size means the bounds start at the origin.
        Assert.Equal(bounds.size * 0.5f, bounds.center);
        var centre = grid.GetCenterCell()!;
        // GetCenterCell is not the cell under the middle of the bounds: on this map it lies one
        // step SE of it.
        Assert.Same(grid.GetCell(bounds.center)!.GetNeighbor(HexDirection.SE), centre);
    }

    [Fact]
    public void RoutesOfOneAndOfNoStep()
    {
        var grid = CivMaps.Flat();
        var a = At(5, 5);
        var b = HexCoordinates.Neighbor(a, HexDirection.E);
        // A route leaves out its start and includes its destination, so one step gives one cell
        // and a walk to the same cell gives an empty list, not null.
        Assert.Equal(new[] { b }, grid.FindPath(CivMaps.Walk(a, b)));
        Assert.Empty(grid.FindPath(CivMaps.Walk(a, a))!);
    }

    [Fact]
    public void ADestinationBeyondTheStepLimitIsNoneWithoutASearchAndIsRemembered()
    {
        var grid = CivMaps.Flat(40, 10);
        var from = At(0, 4);
        // Raising X alone stays in the row, so the destination is exactly 21 steps east, one more
        // than the limit of 20.
        var to = new HexCoordinates(from.X + 21, from.Z);
        var options = CivMaps.Walk(from, to, 20);
        // A marker no search would leave behind: if it is still -1 afterwards, the null came
        // without searching.
        grid.cellsSearched = -1;

        Assert.Null(grid.FindPath(options));
        Assert.Equal(-1, grid.cellsSearched);
        Assert.True(grid.pathCache.HasPath(options));
        // The limit is part of the query, so the null stored for 20 does not answer for 21, and a
        // route exactly as long as its limit is allowed.
        Assert.Equal(21, grid.FindPath(CivMaps.Walk(from, to, 21))!.Count);
    }

    [Fact]
    public void TheFiftyFirstRouteEvictsTheOldest()
    {
        var grid = CivMaps.Flat();
        var from = At(1, 1);
        // Gives 51 different destinations, 15 to a row: i = 50 ends at column 2 + 5 = 7, row 2 + 3
        // = 5. A repeated one would be answered from the cache and evict nothing.
        var queries = Enumerable.Range(0, 51).Select(i => CivMaps.Walk(from, At(2 + i % 15, 2 + i / 15))).ToList();
        foreach (var q in queries) grid.FindPath(q);
        Assert.Equal(50, grid.pathCache.Count);
        Assert.False(grid.pathCache.HasPath(queries[0]));
        Assert.True(grid.pathCache.HasPath(queries[1]));
        Assert.True(grid.pathCache.HasPath(queries[50]));
    }

    [Fact]
    public void UnexploredCellsCostTenWhateverTheyHold()
    {
        var grid = CivMaps.NewGrid(20, 20);
        foreach (var c in grid.GetCells())
        {
            // Deep water would stop a walker that may not swim, so the route succeeds only if the
            // search ignores what an unexplored cell holds.
            c.elevation = -3;
            c.hexFeature = HexFeature.None;
        }
        var from = grid.GetCell(2, 5);
        var to = grid.GetCell(12, 5);
        Assert.True(grid.Search(from, to, CivMaps.Walk(from.coordinates, to.coordinates) with { canMoveOnWater = false }));
        // Ten steps from column 2 to column 12 at 10 each. Search leaves the total cost in the
        // destination's distance.
        Assert.Equal(100, to.distance);
    }

    [Fact]
    public void ARouteMayEndOnAPeakButNeverCrossesAnExploredOne()
    {
        var grid = CivMaps.Flat();
        var from = At(2, 8);
        // A wall of peaks across the map with one gap at row 15.
        for (int row = 0; row < 20; row++)
            if (row != 15) grid.GetCell(8, row).hexFeature = HexFeature.Peak;
        var peak = grid.GetCell(8, 8).coordinates;

        var onto = grid.FindPath(CivMaps.Walk(from, peak))!;
        Assert.Equal(peak, onto[^1]);
        // The last cell is the destination itself, the one peak the route may enter.
        Assert.All(onto.SkipLast(1), c => Assert.NotEqual(HexFeature.Peak, grid.GetCell(c)!.hexFeature));

        var beyond = grid.FindPath(CivMaps.Walk(from, At(14, 8)))!;
        Assert.All(beyond, c => Assert.NotEqual(HexFeature.Peak, grid.GetCell(c)!.hexFeature));
        Assert.Contains(beyond, c => c.Z == 15);
    }

    [Fact]
    public void AStoredRouteGoesWhenAMoveCostChangesSoItAlwaysEqualsAFreshSearch()
    {
        var grid = CivMaps.NewGrid(20, 20);
        foreach (var c in grid.GetCells()) c.elevation = 1;
        var from = At(2, 8);
        var to = At(14, 8);
        var options = CivMaps.Walk(from, to);
        // Nothing is explored yet, so each step costs the same and the route is the 12 steps from
        // column 2 to column 14.
        var blind = grid.FindPath(options)!;
        Assert.Equal(12, blind.Count);

        // Exploring shows a peak on the straight line: the route bends round it.
        var onLine = grid.GetCell(blind[5])!;
        onLine.hexFeature = HexFeature.Peak;
        foreach (var c in grid.GetCells()) c.Explore(HexExploreStatus.Explored);
        var seen = grid.FindPath(options)!;
        Assert.DoesNotContain(onLine.coordinates, seen);

        // A road makes another line cheaper; the cache answers what a fresh grid would.
        foreach (var c in grid.GetNeighborsInRange(grid.GetCell(At(8, 12))!, 6, true)) c.AddConnection(CityBuildingId.Railroad);
        // Asked before the cache is cleared, so a route left over from before the railroad would
        // be returned here and differ from the fresh search below.
        var cached = grid.FindPath(options);
        grid.pathCache.Clear();
        Assert.Equal(grid.FindPath(options), cached);
    }

    [Fact]
    public void TheOpenListHandsOutTheOldestOfTheLowestPriorityAndRefusesWhenEmpty()
    {
        var queue = new SevenAges.Game.Civilisation.PriorityQueue<string>();
        queue.Enqueue("b1", 2);
        queue.Enqueue("a1", 1);
        queue.Enqueue("b2", 2);
        queue.Enqueue("a2", 1);
        queue.Enqueue("c1", 3);
        Assert.Equal("a1", queue.Peek());
        // Dequeue with a priority takes the oldest entry of that priority, even while lower ones
        // wait. That removes b1 and leaves b2 as the only entry at 2.
        Assert.Equal("b1", queue.Dequeue(2));
        Assert.Equal(new[] { "a1", "a2", "b2", "c1" }, new[] { queue.Dequeue(), queue.Dequeue(), queue.Dequeue(), queue.Dequeue() });
        Assert.True(queue.IsEmpty);
        Assert.Equal("Please check that priorityQueue is not empty before dequeing", Assert.Throws<InvalidOperationException>(() => queue.Dequeue()).Message);
        Assert.Equal("Please check that priorityQueue is not empty before peeking", Assert.Throws<InvalidOperationException>(() => queue.Peek()).Message);
    }

    [Fact]
    public void ALoadedGridRebuildsItsLinksAndKeepsWhatWasSaved()
    {
        var grid = CivMaps.Generated(7);
        var saved = grid.GetCells();
        // Taken before the links and positions are wiped, so the loaded grid has to match the map
        // as it was generated.
        uint hash = CivMaps.Hash(grid);
        foreach (var c in saved)
        {
            Array.Clear(c.neighbors);
            c.localPosition = default;
        }
        var other = new GameObjectGrid().grid;
        other.LoadGrid(saved);
        Assert.Equal(hash, CivMaps.Hash(other));
        // The loaded grid uses the very cell objects it was given, and index 60 is the first cell
        // of the second row, NE of cell 0.
        Assert.Same(saved[60], other.GetCell(0).GetNeighbor(HexDirection.NE));
        Assert.Equal(saved[60].coordinates.LocalPosition, saved[60].localPosition);
        other.ClearGrid();
        Assert.False(other.IsInitialized);
        Assert.Equal(0, other.cellCount);
    }

    [Theory]
    [InlineData("short")]
    [InlineData("hole")]
    [InlineData("swapped")]
    [InlineData("none")]
    public void ASavedMapThatDoesNotFitIsRefusedAndTheGridStaysEmpty(string fault)
    {
        var saved = CivMaps.NewGrid(6, 6).GetCells();
        // A 6 by 6 map has 36 cells. The cases are too few cells, a null among them, the right
        // number with two in each other's place, and no array at all.
        saved = fault switch
        {
            "short" => saved[..30],
            "hole" => saved.Select((c, i) => i == 7 ? null! : c).ToArray(),
            "swapped" => saved.Select((c, i) => i == 3 ? saved[4] : i == 4 ? saved[3] : c).ToArray(),
            _ => null!,
        };
        var grid = new GameObjectGrid().grid;
        // The size has to match the saved map first, so that the hole and the swap are refused for
        // their contents and not for their count.
        grid.width = grid.height = 6;
        using var log = new SevenAges.Game.Tests.Shell.LogCapture();
        Assert.False(grid.LoadGrid(saved));
        Assert.False(grid.IsInitialized);
        Assert.Contains(log.Of(SevenAges.Engine.LogLevel.Error), l => l.StartsWith(HexGrid.badSavedGridError, StringComparison.Ordinal));
    }
}
