/*
 * Walks scouts and settlers over small maps from CivUnits and checks where they stand, what they
 * reveal and how their journey ends. A test sets the completion callback, calls Init, then runs
 * frames on the inherited host and reads the unit's data after each one. The loops have a frame
 * limit, so a unit that never finishes fails an assertion instead of hanging the run. The sight
 * test is the exception: it makes one step complete by hand and runs no frames.
 */
using SevenAges.Engine;
using SevenAges.Game.Civilisation;

namespace SevenAges.Game.Tests.Civilisation;

/// <summary>The path follower, the scout's walk and sight, and the settler's walk, on small maps as frames pass.</summary>
public class HexUnitTests : CivWorld
{
    /// <summary>
    /// The test framework makes a new instance of this class for each case, so a tech set in one
    /// sight case is not known in the next.
    /// </summary>
    readonly StageSixDataModel model = new();

    /// <summary>Runs frames until the settler founds its city, twenty seconds at most: where it founded, and every cell it stood on.</summary>
    (HexCoordinates? founded, HashSet<HexCoordinates> stood) WalkToFounding(HexSettler settler)
    {
        HexCoordinates? founded = null;
        // Set before Init so that no report can be missed. A null afterwards means the settler did
        // not found a city in time.
        settler.OnSettleCompleted = c => founded = c;
        var stood = new HashSet<HexCoordinates>();
        settler.Init();
        for (int i = 0; i < 20 * 60 && founded == null; i++)
        {
            host.RunFrame();
            stood.Add(settler.data.position);
        }
        return (founded, stood);
    }

    [Fact]
    public void AScoutWithTwentyPointsTurnsBackAfterTwoPlainCellsAndReportsTheFrameAfterItIsHome()
    {
        var grid = CivUnits.Land();
        var home = CivUnits.At(grid, 3, 6);
        var scout = CivUnits.Scout(grid, model, home, CivUnits.At(grid, 9, 6));
        var stood = new List<HexCoordinates>();
        HexCoordinates? reported = null;
        int reportFrame = -1, homeFrame = -1;
        scout.OnScoutCompleted = at => { reported = at; reportFrame = Time.frameCount; };
        scout.Init();
        int furthest = 0;
        for (int i = 0; i < 20 * 60 && reported == null; i++)
        {
            host.RunFrame();
            // Adds a cell only when the scout has moved, so a cell visited on the way out and
            // again on the way back counts twice.
            if (stood.Count == 0 || stood[^1] != scout.data.position) stood.Add(scout.data.position);
            furthest = Math.Max(furthest, scout.data.position.DistanceTo(home));
            // Keeps the first frame on which the scout is home after turning back. Without the
            // turnedBack check the start itself would count, since the scout begins at home.
            if (homeFrame < 0 && scout.data.turnedBack && scout.data.position == home) homeFrame = Time.frameCount;
        }
        Assert.Equal(home, reported);
        Assert.Equal(2, furthest);
        Assert.True(scout.data.turnedBack);
        Assert.Equal(homeFrame + 1, reportFrame);
        // Out two cells and straight back along the explored way.
        Assert.Equal(5, stood.Count);
        Assert.All(stood, c => Assert.False(grid.GetCell(c)!.IsUnderwater));
        Assert.True(grid.GetCell(CivUnits.At(grid, 5, 6))!.ExploreStatus == HexExploreStatus.Explored);
    }

    [Fact]
    public void ARoadLowersTheCostSoTheScoutGetsFurtherAndOneArrivingWithPointsLeftStillTurnsBack()
    {
        var grid = CivUnits.Land();
        var home = CivUnits.At(grid, 3, 6);
        // The road begins beside the home cell and runs to the target, so each step out lands on
        // it.
        for (int c = 4; c <= 12; c++) grid.GetCell(c, 6).AddConnection(CityBuildingId.StoneRoad);
        var far = CivUnits.Scout(grid, model, home, CivUnits.At(grid, 12, 6));
        bool done = false;
        int furthest = 0;
        far.OnScoutCompleted = _ => done = true;
        far.Init();
        for (int i = 0; i < 30 * 60 && !done; i++)
        {
            host.RunFrame();
            furthest = Math.Max(furthest, far.data.position.DistanceTo(home));
        }
        Assert.True(done);
        // Two cells is what a scout manages over plain land in the test above.
        Assert.True(furthest > 2, "a road takes the scout past two cells: " + furthest);

        // The target is one step away and 100 points are far more than that needs, so arriving,
        // not running short, is what must turn the scout round.
        var near = CivUnits.Scout(grid, model, home, CivUnits.At(grid, 4, 6), 100);
        done = false;
        int turns = 0;
        near.OnScoutCompleted = _ => done = true;
        near.Init();
        for (int i = 0; i < 10 * 60 && !done; i++)
        {
            bool before = near.data.turnedBack;
            host.RunFrame();
            // Counts changes from false to true, so a scout that turned back, set out again and
            // turned once more would give 2.
            if (!before && near.data.turnedBack) turns++;
        }
        Assert.True(done);
        Assert.Equal(1, turns);
        Assert.True(near.data.currentMovePoints > 0);
    }

    public static TheoryData<HexFeature, bool, int, int> Sights => new()
    {
        // feature, Astronomy, fully seen up to, partly seen up to
        { HexFeature.None, false, 1, 2 },
        { HexFeature.Hills, false, 1, 3 },
        { HexFeature.Mountains, false, 1, 4 },
        { HexFeature.Mountains, true, 2, 5 },
    };

    [Theory]
    [MemberData(nameof(Sights))]
    public void AScoutSeesFurtherFromHighGroundAndWithAstronomy(HexFeature feature, bool astronomy, int full, int partial)
    {
        var grid = CivUnits.Land(20, 20);
        var at = grid.GetCell(10, 10);
        at.hexFeature = feature;
        if (astronomy) model.techs[HexTechId.Astronomy] = true;
        var scout = CivUnits.Scout(grid, model, at.coordinates, at.coordinates);
        // Places the follower on the cell and reports the step as done, which triggers the look
        // around without Init or any walking.
        scout.follower!.position = at.coordinates;
        scout.MoveStepCompleted();
        foreach (var c in grid.GetCells())
        {
            int d = c.coordinates.DistanceTo(at.coordinates);
            // The scout's own cell stays unexplored, as this step reveals only the cells around
            // it. From hills, distance 1 is explored, 2 and 3 are partly seen, and 4 is untouched.
            var want = d == 0 ? HexExploreStatus.Unexplored : d <= full ? HexExploreStatus.Explored : d <= partial ? HexExploreStatus.Partial : HexExploreStatus.Unexplored;
            Assert.Equal(want, c.ExploreStatus);
        }
    }

    [Fact]
    public void AnUnexploredPeakOnTheWayIsLookedAtAndWalkedAroundNeverInto()
    {
        var grid = CivUnits.Land();
        var home = CivUnits.At(grid, 3, 6);
        var target = CivUnits.At(grid, 8, 6);
        // Lies on the straight row from column 3 to column 8 and is still unexplored, so the
        // settler finds out about it only on the way.
        grid.GetCell(5, 6).hexFeature = HexFeature.Peak;
        var settler = CivUnits.Settler(grid, home, target);
        var (founded, stood) = WalkToFounding(settler);
        Assert.Equal(target, founded);
        Assert.DoesNotContain(CivUnits.At(grid, 5, 6), stood);
        // Explored though never stood on: the settler saw it from a cell nearby.
        Assert.Equal(HexExploreStatus.Explored, grid.GetCell(5, 6).ExploreStatus);
    }

    [Fact]
    public void ASettlerThatCannotCrossTheSeaFoundsWhereItStandsOrWalksHomeAndFoundsNothing()
    {
        // A strait of explored water down the whole map: the only way across is by sea.
        HexGrid Strait()
        {
            var g = CivUnits.Land();
            for (int r = 0; r < g.height; r++)
            {
                var w = g.GetCell(8, r);
                w.elevation = 0;
                w.terrainType = HexTerrainType.Water;
                // Explored from the start, so the settler's search knows this is water.
                w.Explore(HexExploreStatus.Explored);
            }
            return g;
        }

        var grid = Strait();
        var home = CivUnits.At(grid, 3, 6);
        var settler = CivUnits.Settler(grid, home, CivUnits.At(grid, 12, 6));
        var (founded, stood) = WalkToFounding(settler);
        Assert.NotNull(founded);
        Assert.False(grid.GetCell(founded!.Value)!.IsUnderwater);
        // Distance 1 from the strait's cell in the home row puts the city on the last land before
        // the water.
        Assert.True(founded.Value.DistanceTo(CivUnits.At(grid, 8, 6)) == 1, "it stopped at the shore: " + founded);
        Assert.All(stood, c => Assert.False(grid.GetCell(c)!.IsUnderwater));

        // The same walk from a city at the shore: a city may not stand next to it, so the settler goes home.
        grid = Strait();
        var shore = CivUnits.At(grid, 7, 6);
        // A city on the home cell itself leaves the settler no room to found where the water stops
        // it.
        grid.GetCell(7, 6).city = new GameObject("City").AddComponent<HexCity>();
        var back = CivUnits.Settler(grid, shore, CivUnits.At(grid, 12, 6));
        founded = null;
        bool abandoned = false;
        back.OnSettleCompleted = c => founded = c;
        back.OnSettleAbandoned = _ => abandoned = true;
        back.Init();
        // Runs the full five seconds instead of stopping at the first report, so a city founded
        // after the settler gave up would still be noticed.
        host.RunFrames(5 * 60);
        Assert.Null(founded);
        Assert.True(abandoned);
        Assert.Equal(shore, back.data.position);
    }
}
