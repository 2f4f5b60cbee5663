/*
 * Tests the fifth stage's board: the two flow fields that ground units follow, and the rule that a
 * build may not cut a path. Path 0 leads from spawn (0, 0) to (5, 6) and path 1 from spawn (10,
 * 14) to (5, 8); a tile keeps its distance, next tile and validity in arrays indexed by path. The
 * tests read those tiles directly or ask the manager for a tower and look at whether the panel
 * opened.
 */
using SevenAges.Engine;
using SevenAges.Game.Tests.Shell;
using SevenAges.Game.Tribe;

namespace SevenAges.Game.Tests.Tribe;

/// <summary>The stage's own layout: the flow fields, their tie-breaks, and which builds the board refuses.</summary>
public class StageFiveBoardTests
{
    /// <summary>
    /// Follows nextPathPos until a tile has no valid path, which is the destination itself. The
    /// start is left out of the result and the destination is in it. A cycle in the flow field
    /// would keep this loop running.
    /// </summary>
    static string Walk(StageFiveRig rig, int x, int y, int path)
    {
        var steps = new List<string>();
        var t = rig.Tile(x, y);
        while (t.validPath[path])
        {
            t = rig.grid.GetTile(t.nextPathPos[path])!;
            steps.Add(t.pos.ToString());
        }
        return string.Join(" ", steps);
    }

    [Fact]
    public void GroundUnitsWalkTheEmptyBoardByTheNeighbourOrder()
    {
        using var rig = new StageFiveRig();
        // Many routes of 11 steps exist, so these strings pin down which neighbour wins a tie, not
        // just the length.
        Assert.Equal("1,0 1,1 1,2 1,3 1,4 1,5 2,5 3,5 4,5 5,5 5,6", Walk(rig, 0, 0, 0));
        Assert.Equal("9,14 8,14 7,14 6,14 5,14 5,13 5,12 5,11 5,10 5,9 5,8", Walk(rig, 10, 14, 1));
        // The distance counts steps: 5 across and 6 up make 11.
        Assert.Equal(11, rig.Tile(0, 0).pathDist[0]);
        Assert.Equal(11, rig.Tile(10, 14).pathDist[1]);
    }

    [Fact]
    public void TheBoardsFrameRimsEveryTileEvenly()
    {
        using var rig = new StageFiveRig();
        var frame = rig.scene.StageObjects(5).transform.Find("BoardFrame")!.GetComponent<ShapeRenderer>()!.bounds;
        // A tile's world position is its centre, so half a width reaches its edge. The same half
        // is used for both axes, which takes tiles to be square.
        float h = rig.grid.TileWidth / 2f;
        var tiles = rig.grid.GetTiles().Select(t => t.worldPosition).ToList();
        var margins = new[]
        {
            ("left", tiles.Min(c => c.X) - h - frame.xMin), ("right", frame.xMax - tiles.Max(c => c.X) - h),
            ("bottom", tiles.Min(c => c.Y) - h - frame.yMin), ("top", frame.yMax - tiles.Max(c => c.Y) - h),
        };
        foreach (var (side, m) in margins) Assert.True(Math.Abs(m - margins[0].Item2) < 0.01f && m > 0f, $"the frame's {side} rim is {m} units: {string.Join(", ", margins)}");
    }

    [Fact]
    public void OnTheEmptyBoardEveryGrassTileLeadsToBothDestinations()
    {
        using var rig = new StageFiveRig();
        foreach (var t in rig.grid.GetTiles())
        {
            if (t.terrain != TileTerrain.Grass || !t.passable) continue;
            // A destination has no valid step on the path that ends there, but still leads on
            // along the other path.
            if (t.pos == new Int2(5, 6)) Assert.Equal((false, true), (t.validPath[0], t.validPath[1]));
            else if (t.pos == new Int2(5, 8)) Assert.Equal((true, false), (t.validPath[0], t.validPath[1]));
            else Assert.True(t.validPath[0] && t.validPath[1], t.pos.ToString());
        }
    }

    [Theory]
    [InlineData(5, 5)]   // the only way out of destination (5, 6)
    [InlineData(1, 0)]   // closes the gap between forest and the board's edge beside spawn (0, 0)
    [InlineData(5, 6)]   // a destination
    [InlineData(0, 13)]  // forest: not buildable at all
    public void BuildsThatWouldCloseAPathOpenNoPanel(int x, int y)
    {
        using var log = new LogCapture();
        using var rig = new StageFiveRig();
        rig.manager.TryPlaceTower(rig.Tile(x, y));
        Assert.False(rig.panel.isOpen);
        Assert.Null(rig.Tile(x, y).tower);
        // Trying a build must leave the flow fields as they were, so both spawns still have their
        // path after a refusal.
        Assert.True(rig.Tile(0, 0).validPath[0] && rig.Tile(10, 14).validPath[1]);
        Assert.Empty(log.Of(LogLevel.Error));
    }

    [Fact]
    public void TheTileAWalkerIsAboutToEnterIsRefusedEvenWhenNewUnitsCouldGoAround()
    {
        using var rig = new StageFiveRig();
        var walker = rig.manager.SpawnCreep(TdCreepType.Normal, new Int2(0, 0), 0, 1, null)!;
        rig.Frame();
        var next = rig.Tile(0, 0).nextPathPos[0];
        // The walker has not left its spawn tile yet, so the tile probed next is the one its field
        // sends it to.
        Assert.Equal(new Int2(0, 0), walker.currentGridPos);
        Assert.False(rig.manager.ProbeBuild(rig.Tile(next.x, next.y)));
        // A tile off the route is accepted, which shows that the walker does not block building in
        // general.
        rig.manager.TryPlaceTower(rig.Tile(3, 3));
        Assert.True(rig.panel.isOpen);
    }

    [Fact]
    public void ATowerOnAWalkersNextTileIsAnOrdinaryRefusalNotAnError()
    {
        using var log = new LogCapture();
        using var rig = new StageFiveRig();
        var walker = rig.manager.SpawnCreep(TdCreepType.Normal, new Int2(10, 14), 1, 1, null)!;
        // The frame limit keeps a walker that never arrives from hanging the test.
        for (int i = 0; i < 900 && walker.currentGridPos != new Int2(8, 14); i++) rig.Frame();
        var next = rig.Tile(8, 14).nextPathPos[1];
        Assert.Equal(new Int2(7, 14), next);
        rig.manager.TryPlaceTower(rig.Tile(next.x, next.y));
        Assert.False(rig.panel.isOpen);
        Assert.Empty(log.Of(LogLevel.Error));
        // The refusal is still reported, but at info level.
        Assert.Contains("No valid path for current creep: 1", log.Of(LogLevel.Info));
    }

    [Fact]
    public void AUnitStandingOnADestinationNeverFailsTheFlowFields()
    {
        using var rig = new StageFiveRig();
        // One set of occupied tiles per path. Path 0's set holds its own destination (5, 6), where
        // its field has no next step, so a check that asked each occupied tile for a valid step
        // would wrongly fail.
        var positions = new[] { new HashSet<Int2> { new(5, 6), new(5, 8) }, new HashSet<Int2> { new(5, 8) } };
        Assert.True(rig.grid.UpdatePathPositions(StageFiveManager.hqDestPositions.AsSpan(), StageFiveManager.creepSpawnPoints.AsSpan(), positions));
    }
}
