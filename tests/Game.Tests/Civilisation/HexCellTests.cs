/*
 * Checks the rules a single map cell keeps about itself and its neighbours: move cost,
 * exploration, rivers, settling and road connections. Tests that need neighbours take a cell from
 * a small grid, while those on settling and connections use a bare HexCell with no grid at all.
 * Each sets the cell's fields directly and then reads the computed result. CivWorld supplies the
 * world that the grids, cities and views need for their game objects.
 */
using SevenAges.Game.Civilisation;

namespace SevenAges.Game.Tests.Civilisation;

public class HexCellTests : CivWorld
{
    /// <summary>
    /// Base rules with nothing forbidden or avoided; the cases below change one flag at a time with
    /// a "with" expression, which leaves this shared value untouched.
    /// </summary>
    static readonly HexGrid.PathfindOptions anywhere = new() { canMoveOnLand = true, canMoveOnWater = true };

    /// <summary>
    /// A cost of -1 means the cell cannot be entered, as with a peak or with ground the options
    /// forbid. A cost of 9999 means it is avoided but still passable. Plain grass costs 10 and open
    /// water 14.
    /// </summary>
    [Theory]
    [InlineData(1, HexFeature.None, HexTerrainType.Grass, false, null, false, "any", 10)]
    [InlineData(1, HexFeature.TreesDense, HexTerrainType.Ice, true, CityBuildingId.Railroad, false, "any", 12)]
    [InlineData(1, HexFeature.Hills, HexTerrainType.Grass, false, CityBuildingId.DirtRoad, true, "any", 9)]
    [InlineData(-2, HexFeature.None, HexTerrainType.Water, false, null, false, "any", 14)]
    [InlineData(-2, HexFeature.None, HexTerrainType.Water, false, null, false, "avoid water", 9999)]
    [InlineData(-2, HexFeature.None, HexTerrainType.Water, false, null, false, "land only", -1)]
    [InlineData(1, HexFeature.Peak, HexTerrainType.Stone, false, null, false, "any", -1)]
    [InlineData(1, HexFeature.Mountains, HexTerrainType.Stone, false, null, false, "avoid land", 9999)]
    [InlineData(1, HexFeature.Mountains, HexTerrainType.Stone, false, null, false, "water only", -1)]
    public void MoveCostAddsTheGroundAndTakesOffRiversRoadsAndCities(int elevation, HexFeature feature, HexTerrainType terrain,
        bool river, CityBuildingId? connection, bool city, string rules, int cost)
    {
        var grid = CivMaps.NewGrid(3, 3);
        var cell = grid.GetCell(1, 1);
        cell.elevation = elevation;
        cell.hexFeature = feature;
        cell.terrainType = terrain;
        if (river) cell.hasIncomingRiver = true;
        if (connection is { } id)
        {
            // A dirt road is laid first in both connection cases, so the railroad case has a cell
            // that carries two kinds, and the dirt road case registers the same kind twice.
            cell.AddConnection(CityBuildingId.DirtRoad);
            cell.AddConnection(id);
        }
        if (city) cell.city = NewCity();
        var options = rules switch
        {
            "avoid water" => anywhere with { avoidWater = true },
            "land only" => anywhere with { canMoveOnWater = false },
            "avoid land" => anywhere with { avoidLand = true },
            "water only" => anywhere with { canMoveOnLand = false },
            _ => anywhere,
        };
        Assert.Equal(cost, cell.MoveCost(options));
    }

    /// <summary>
    /// A city with no data filled in, enough for the rules that ask just whether a cell has one.
    /// </summary>
    internal static HexCity NewCity() => new SevenAges.Engine.GameObject("City").AddComponent<HexCity>();

    [Fact]
    public void ExplorationOnlyRisesAndTellsTheViewWhenItChanges()
    {
        var cell = CivMaps.NewGrid(2, 2).GetCell(0);
        var view = new SevenAges.Engine.GameObject("View").AddComponent<CountingDisplay>();
        cell.display = view;

        // Explore returns whether the status rose. Of the five calls, the first and the fourth
        // raise it, so the view is told twice; repeating a status or going back to a lower one
        // does nothing.
        Assert.True(cell.Explore(HexExploreStatus.Partial));
        Assert.False(cell.Explore(HexExploreStatus.Partial));
        Assert.False(cell.Explore(HexExploreStatus.Unexplored));
        Assert.True(cell.Explore(HexExploreStatus.Explored));
        Assert.False(cell.Explore(HexExploreStatus.Partial));

        Assert.Equal(HexExploreStatus.Explored, cell.ExploreStatus);
        Assert.Equal(2, view.explored);
    }

    sealed class CountingDisplay : HexCellDisplay
    {
        public int explored;
        /// <summary>
        /// Replaces the real update with a counter, so this view needs no renderers.
        /// </summary>
        public override void ExploreUpdate() => explored++;
    }

    [Fact]
    public void RiversFlowOnlyDownhillOrIntoTheSeaAndRelinkBothEnds()
    {
        var grid = CivMaps.NewGrid(4, 4);
        var a = grid.GetCell(1, 1);
        var high = a.GetNeighbor(HexDirection.E)!;
        var sea = a.GetNeighbor(HexDirection.W)!;
        var low = a.GetNeighbor(HexDirection.NE)!;
        a.elevation = -1;
        high.elevation = 3;
        sea.elevation = 0;
        low.elevation = -2;

        // From -1 up to 3 is uphill, so the call is refused and leaves the cell without a river.
        a.SetOutgoingRiver(HexDirection.E);
        Assert.False(a.HasRiver);

        // Toward elevation 0, even from below it.
        a.SetOutgoingRiver(HexDirection.W);
        Assert.True(a.hasOutgoingRiver && sea.hasIncomingRiver);
        // The receiving cell stores the direction back to the source: a river leaving by W comes
        // in from E.
        Assert.Equal(HexDirection.E, sea.incomingRiver);
        Assert.Same(sea, a.NextRiverCell);
        Assert.True(a.HasRiverBeginOrEnd);

        // A new course replaces the old one at both ends.
        a.SetOutgoingRiver(HexDirection.NE);
        Assert.False(sea.HasRiver);
        Assert.True(low.hasIncomingRiver);
        // The low cell has an incoming river and no outgoing one, so it is an end, and its
        // direction is the one pointing back to the source.
        Assert.Equal(HexDirection.SW, low.RiverBeginOrEndDirection);

        // Removing the river at one end must clear the neighbour too, or the low cell would keep
        // an inflow from nowhere.
        a.RemoveRiver();
        Assert.False(a.HasRiver || low.HasRiver);
        Assert.False(a.IsValidRiverDestination(null));
    }

    /// <summary>
    /// Elevation has to be above 0. The mountain rows differ just in the city, so they show that
    /// the city alone blocks settling; the lake row with a city fails on both counts.
    /// </summary>
    [Theory]
    [InlineData(1, HexFeature.None, false, true)]
    [InlineData(0, HexFeature.None, false, false)]
    [InlineData(3, HexFeature.Lake, false, false)]
    [InlineData(3, HexFeature.Peak, false, false)]
    [InlineData(3, HexFeature.Lake, true, false)]
    [InlineData(3, HexFeature.Mountains, true, false)]
    [InlineData(3, HexFeature.Mountains, false, true)]
    public void OnlyDryLandWithoutALakeAPeakOrACityIsSettleable(int elevation, HexFeature feature, bool city, bool settleable)
    {
        var cell = new HexCell { elevation = elevation, hexFeature = feature };
        if (city) cell.city = NewCity();
        Assert.Equal(settleable, cell.IsSettleable);
    }

    [Fact]
    public void ConnectionsGiveTheLowestRoadTier()
    {
        var cell = new HexCell();
        Assert.Null(cell.LowestConnectionTier);
        Assert.False(cell.HasConnection(CityBuildingId.Railroad));
        cell.AddConnection(CityBuildingId.Railroad);
        // A railroad has no road tier, so a cell that carries nothing else still gives null.
        Assert.Null(cell.LowestConnectionTier);
        cell.AddConnection(CityBuildingId.Highway);
        cell.AddConnection(CityBuildingId.StoneRoad);
        // Highway is tier 4 and stone road tier 3, so the lower one wins; taking the stone road
        // away brings the result back up to 4.
        Assert.Equal(3, cell.LowestConnectionTier);
        Assert.True(cell.RemoveConnection(CityBuildingId.StoneRoad));
        Assert.Equal(4, cell.LowestConnectionTier);
        Assert.Equal(1, HexCell.foodBaseAmts[HexTerrainType.Shallows]);
        Assert.Equal(0, HexCell.foodBaseAmts[HexTerrainType.Sand]);
    }
}
