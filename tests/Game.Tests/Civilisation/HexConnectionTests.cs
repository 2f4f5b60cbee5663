/*
 * Checks how roads, railroads, sea routes and rivers are laid over each other on the grid. Map
 * prepares a flat grid with holders and line templates, cities are founded on chosen cells, and
 * Lay records a connection on both of them before the grid draws it. The tests then compare two
 * things that must agree: the lines in riverAndRoads, with their cells and splines, and the
 * connections registered on the cells. Templates come from the static asset registry, which is
 * filled before each test and emptied after it.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Game.Civilisation;

namespace SevenAges.Game.Tests.Civilisation;

/// <summary>Roads, railroads and rivers laid as lines on a flat map of grass with the stage's own line templates.</summary>
public class HexConnectionTests : CivWorld, IDisposable
{
    public HexConnectionTests()
    {
        Assets.Clear();
        CivilisationSceneBuilder.RegisterAssets();
    }

    /// <summary>
    /// Listing IDisposable again on this class makes a call through the interface arrive here
    /// instead of at CivWorld.Dispose, which is not virtual. The base call is therefore needed, or
    /// the host would stay alive.
    /// </summary>
    void IDisposable.Dispose()
    {
        Assets.Clear();
        base.Dispose();
    }

    /// <summary>
    /// The templates are loaded by path, so RegisterAssets must have run, as the constructor
    /// ensures.
    /// </summary>
    static (HexGrid grid, CivCities cities) Map()
    {
        var grid = CivMaps.Flat(20, 14);
        grid.riverHolder = new GameObject("Rivers");
        grid.roadHolder = new GameObject("Roads");
        grid.riverTemplate = Assets.Load<GameObject>(CivilisationSceneBuilder.riverTemplatePath)!.GetComponent<HexRiverOrRoad>();
        grid.roadTemplate = Assets.Load<GameObject>(CivilisationSceneBuilder.roadTemplatePath)!.GetComponent<HexRiverOrRoad>();
        grid.seaConnectionTemplate = Assets.Load<GameObject>(CivilisationSceneBuilder.seaConnectionTemplatePath)!.GetComponent<HexRiverOrRoad>();
        return (grid, new CivCities(grid));
    }

    /// <summary>Lays a connection as a finished road building does: the record on both cities, then the line.</summary>
    static void Lay(HexGrid grid, HexCity from, HexCity to, CityBuildingId kind)
    {
        // Both records are in place before the line is made, in the order a finished building
        // would follow. On the incoming side, dest holds the city the road comes from.
        from.data.outgoingConnections.Add(new CityConnectionData { dest = to.data.coordinates, connectionBuildingId = kind });
        to.data.incomingConnections.Add(new CityConnectionData { dest = from.data.coordinates, connectionBuildingId = kind });
        grid.CreateRiverOrConnection(new HexGrid.ConnectionParams { origin = from.data.coordinates, dest = to.data.coordinates, connectionBuildingId = kind, originCity = from });
    }

    static List<HexRiverOrRoad> Lines(HexGrid grid, CityBuildingId kind) => grid.riverAndRoads.Where(l => l.connectionBuildingId == kind).ToList();

    /// <summary>
    /// The spline has three control points per step, so the point on a cell sits at three times its
    /// index: the third cell, index 2, is at control point 6. The cell must be on the line, since a
    /// missing one would give index -3.
    /// </summary>
    static Vector3 PointAt(HexRiverOrRoad line, HexCell cell) => line.spline!.GetControlPoint(3 * line.cells.IndexOf(cell));

    [Fact]
    public void ADirtRoadAddsNothingOverAStoneRoadAndBranchesOffItFromTheStoneRoadsOwnPoint()
    {
        var (grid, cities) = Map();
        var a = cities.Found(2, 5);
        var b = cities.Found(9, 5);
        Lay(grid, a, b, CityBuildingId.StoneRoad);
        var stone = Assert.Single(grid.riverAndRoads);

        Lay(grid, a, b, CityBuildingId.DirtRoad);
        // The second call between the same cities leaves the one stone line as it was and
        // registers no dirt road on any cell.
        Assert.Same(stone, Assert.Single(grid.riverAndRoads));
        Assert.DoesNotContain(grid.GetCells(), c => c.HasConnection(CityBuildingId.DirtRoad));

        // A city to the south-east: the dirt road runs along the stone road, then leaves it.
        var c = cities.Found(7, 8);
        Lay(grid, a, c, CityBuildingId.DirtRoad);
        var dirt = Assert.Single(Lines(grid, CityBuildingId.DirtRoad));
        // The dirt line starts at the cell where it leaves the stone road, not at the city it was
        // ordered from.
        var branch = dirt.cells[0];
        int at = stone.cells.IndexOf(branch);
        Assert.True(at > 0 && at < stone.cells.Count - 1, "the dirt road should leave the stone road part-way, at " + branch.coordinates);
        Assert.True(branch.HasConnection(CityBuildingId.StoneRoad) && branch.HasConnection(CityBuildingId.DirtRoad));
        // Starting on the stone road's own control point joins the two lines without a gap, and
        // the cell's anchor stays where the stone road put it.
        Assert.Equal(PointAt(stone, branch), dirt.spline!.GetControlPoint(0));
        Assert.Equal(new Vector2(PointAt(stone, branch).X, PointAt(stone, branch).Y), branch.RoadAnchorPoint);
        // The shared stretch before the branch is not registered as dirt, and the dirt cells after
        // the branch carry no stone, so the two kinds meet on that one cell.
        Assert.All(stone.cells.Take(at), s => Assert.False(s.HasConnection(CityBuildingId.DirtRoad)));
        Assert.All(dirt.cells.Skip(1), s => Assert.False(s.HasConnection(CityBuildingId.StoneRoad)));
        Assert.Equal(grid.GetCell(c.data.coordinates), dirt.cells[^1]);
    }

    [Fact]
    public void AStoneRoadOverADirtNetworkLaysTheDirtAgainOnlyWhereTheStoneDoesNotRunAndLeavesRoadsBeyondTheCities()
    {
        var (grid, cities) = Map();
        var a = cities.Found(2, 5);
        var b = cities.Found(8, 5);
        var e = cities.Found(5, 9);
        var beyond = cities.Found(14, 5);
        Lay(grid, a, b, CityBuildingId.DirtRoad);
        Lay(grid, a, e, CityBuildingId.DirtRoad);
        Lay(grid, e, b, CityBuildingId.DirtRoad);
        Lay(grid, b, beyond, CityBuildingId.DirtRoad);
        // Both lines are picked out before the stone road is laid, so that the new list can be
        // checked for these very objects afterwards.
        var dirtAB = Lines(grid, CityBuildingId.DirtRoad).Single(l => l.Beginning == a.data.coordinates && l.End == b.data.coordinates);
        var dirtOut = Lines(grid, CityBuildingId.DirtRoad).Single(l => l.End == beyond.data.coordinates);

        Lay(grid, a, b, CityBuildingId.StoneRoad);

        var stone = Assert.Single(Lines(grid, CityBuildingId.StoneRoad));
        var dirt = Lines(grid, CityBuildingId.DirtRoad);
        // The direct dirt line is replaced by the stone road, while the line to the city beyond is
        // kept as the same object and not laid again.
        Assert.DoesNotContain(dirtAB, dirt);
        Assert.Contains(dirtOut, dirt);
        // Every cell of the triangle is still on a road; no dirt line runs where the stone road does, beyond its two ends.
        foreach (var line in dirt)
            Assert.True(line.cells.Skip(1).SkipLast(1).All(c => !c.HasConnection(CityBuildingId.StoneRoad)), "a dirt line over the stone road at " + line.Beginning);
        // Inside the stone road, a cell may carry dirt only where some dirt line begins or ends on
        // it.
        Assert.All(stone.cells.Skip(1).SkipLast(1), c => Assert.False(c.connectionBuildings!.Count(k => k == CityBuildingId.DirtRoad) > 0 && !dirt.Exists(l => l.cells[0] == c || l.cells[^1] == c)));
        var eCell = grid.GetCell(e.data.coordinates)!;
        var reachE = dirt.Where(l => l.cells.Contains(eCell)).ToList();
        // The third city had a dirt road to each of the other two, so at least two lines must
        // still touch its cell.
        Assert.True(reachE.Count >= 2, "the dirt roads to the third city were not laid again");
        // Each cell carries the dirt road once for every dirt line through it: nothing was registered twice or left behind.
        Assert.All(grid.GetCells(), c => Assert.True((c.connectionBuildings?.Count(k => k == CityBuildingId.DirtRoad) ?? 0) == dirt.Count(l => l.cells.Contains(c)), "dirt on " + c.coordinates));
    }

    [Theory]
    [InlineData(CityBuildingId.Railroad)]
    [InlineData(CityBuildingId.WaterTradeRoute)]
    public void ARailroadOrSeaRouteNeverTakesTheRoadsBelowItAway(CityBuildingId kind)
    {
        var (grid, cities) = Map();
        // Sea along row 8, so a sea route has water to follow from one coastal city to the other.
        foreach (var cell in grid.GetCells().Where(c => c.coordinates.Z >= 8)) cell.elevation = -1;
        // Both cities stand on row 7, the last row of land, next to the water.
        var a = cities.Found(2, 7);
        var b = cities.Found(9, 7);
        Lay(grid, a, b, CityBuildingId.DirtRoad);
        var dirt = Assert.Single(grid.riverAndRoads);
        // Copied, because comparing the line with its own list later would pass even if the cells
        // had changed.
        var dirtCells = dirt.cells.ToList();

        Lay(grid, a, b, kind);

        Assert.Contains(dirt, grid.riverAndRoads);
        Assert.Equal(dirtCells, dirt.cells);
        Assert.All(dirtCells, c => Assert.True(c.HasConnection(CityBuildingId.DirtRoad)));
        Assert.Single(Lines(grid, kind));
    }

    /// <summary>
    /// Roads repeat their shape exactly from one fresh map to the next. A railroad's points must
    /// differ between the two, though their number stays the same.
    /// </summary>
    [Theory]
    [InlineData(CityBuildingId.DirtRoad, true)]
    [InlineData(CityBuildingId.StoneRoad, true)]
    [InlineData(CityBuildingId.Railroad, false)]
    public void TheSameRoadThroughTheSameCellsHasTheSameShapeOnAFreshMapButARailroadDoesNot(CityBuildingId kind, bool same)
    {
        // Builds a new map and new cities on each call, so nothing from the first drawing can
        // carry over to the second through the grid.
        Vector3[] Draw()
        {
            var (grid, cities) = Map();
            Lay(grid, cities.Found(2, 5), cities.Found(8, 7), kind);
            return Assert.Single(grid.riverAndRoads).spline!.points.ToArray();
        }
        var first = Draw();
        var second = Draw();
        Assert.Equal(same, first.SequenceEqual(second));
        Assert.Equal(first.Length, second.Length);
    }

    [Fact]
    public void ARiverThroughARoadsCellKeepsItsOwnAnchor()
    {
        var (grid, cities) = Map();
        var a = cities.Found(2, 5);
        var b = cities.Found(9, 5);
        Lay(grid, a, b, CityBuildingId.DirtRoad);
        var road = Assert.Single(grid.riverAndRoads);
        // A cell part-way along the road, so the river crosses the road instead of meeting it at a
        // city.
        var x = road.cells[3];
        var roadAnchor = x.RoadAnchorPoint;
        Assert.Equal(new Vector2(PointAt(road, x).X, PointAt(road, x).Y), roadAnchor);

        // A river from the north-west runs down through that cell and on to the south-east.
        var up = x.GetNeighbor(HexDirection.NW)!;
        var down = x.GetNeighbor(HexDirection.SE)!;
        (up.elevation, x.elevation, down.elevation) = (3, 2, 1);
        // The falling heights 3, 2, 1 are set first, because SetOutgoingRiver refuses an uphill
        // course. The two links then let CreateRiver follow the water from the top cell down to
        // the last.
        up.SetOutgoingRiver(HexDirection.SE);
        x.SetOutgoingRiver(HexDirection.SE);
        grid.CreateRiver(up);

        var river = Assert.Single(Lines(grid, CityBuildingId.River));
        Assert.Equal(new[] { up, x, down }, river.cells);
        // The road's anchor must be the one read before the river came, while the river gets a
        // point of its own from its spline.
        Assert.Equal(roadAnchor, x.RoadAnchorPoint);
        Assert.Equal(new Vector2(PointAt(river, x).X, PointAt(river, x).Y), x.RiverAnchorPoint);
        Assert.NotEqual(x.RoadAnchorPoint, x.RiverAnchorPoint);
    }
}
