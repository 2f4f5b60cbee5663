/*
 * Holds what the map knows about one hexagon and derives from it the cost to enter it, its yields
 * and its rivers. Cost and yields are computed afresh from the fields on each call. Routes stored
 * by the grid are not, so the connection and exploration methods call MoveCostsChanged for them.
 * Exploration and selection changes also go to the display, which reads the cell back, so the
 * field is written first. A river is recorded in both cells it joins, and the river methods update
 * the two together.
 */
using System.Numerics;

namespace SevenAges.Game.Civilisation;

/// <summary>
/// One map cell. Its terrain, rivers, exploration and climate are saved with the grid; its links to
/// neighbours, views, cities, connections and the searches' scratch members are rebuilt at load.
/// </summary>
[Serializable]
public class HexCell
{
    public const int BaseMoveCost = 10;
    /// <summary>
    /// Replaces the whole cost of a cell the options ask to avoid. It stays positive, so the cell
    /// can still be entered, unlike the −1 for a barred one.
    /// </summary>
    public const int AvoidMoveCost = 9999;

    public static HexTerrainTypeComparer terrainComparer => terrainComparer_;
    public static HexFeatureComparer featureComparer => featureComparer_;
    public static HexBonusResourceComparer bonusResourceComparer => bonusResourceComparer_;
    /// <summary>
    /// Static initialisers run in the order they are written, so these stay above foodBaseAmts.
    /// Moved below it, terrainComparer would still be null there and the dictionary would silently
    /// take the default comparer.
    /// </summary>
    static readonly HexTerrainTypeComparer terrainComparer_ = new();
    static readonly HexFeatureComparer featureComparer_ = new();
    static readonly HexBonusResourceComparer bonusResourceComparer_ = new();

    /// <summary>Food a cell's ground gives before its buildings and features.</summary>
    public static readonly IReadOnlyDictionary<HexTerrainType, int> foodBaseAmts = new Dictionary<HexTerrainType, int>(terrainComparer)
    {
        [HexTerrainType.Sand] = 0, [HexTerrainType.Grass] = 1, [HexTerrainType.Mud] = 1, [HexTerrainType.Stone] = 0,
        [HexTerrainType.Snow] = 0, [HexTerrainType.Ice] = 0, [HexTerrainType.Water] = 0, [HexTerrainType.Shallows] = 1,
    };

    public int Index;
    public HexCoordinates coordinates;
    public HexCellData data = new();
    public HexClimateData climateData;
    [NonSerialized] public HexCity? city;
    public CityBuildingId? building;
    [NonSerialized] public HexCity? influincingCity;
    [NonSerialized] public HexCell?[] neighbors = new HexCell?[6];
    [NonSerialized] public HexCellDisplay? display;
    [NonSerialized] public Vector3 localPosition;
    public int elevation;
    public HexTerrainType terrainType;
    public HexFeature hexFeature;
    public HexBonusResource hexBonusResource;
    public bool freshwater;
    [NonSerialized] public bool selected;
    [NonSerialized] public bool selectable;
    public bool hasIncomingRiver, hasOutgoingRiver;
    public bool isRiverOrigin;
    /// <summary>
    /// Kept as they were when a river is removed, so they mean something only while the matching
    /// flag is true.
    /// </summary>
    public HexDirection incomingRiver, outgoingRiver;
    [NonSerialized] public Vector2 RiverAnchorPoint;
    [NonSerialized] public List<CityBuildingId>? connectionBuildings;
    [NonSerialized] public Vector2 RoadAnchorPoint;
    [NonSerialized] public int SearchHeuristic;
    [NonSerialized] public int SearchPhase;
    [NonSerialized] public int SearchTileDistance;
    [NonSerialized] public HexCell? PathFrom;
    [NonSerialized] public int distance;
    /// <summary>
    /// Link in the bucket chain of HexCellPriorityQueue. There is one link per cell, so a cell can
    /// wait in only one such queue at a time.
    /// </summary>
    [NonSerialized] public HexCell? NextWithSamePriority;
    /// <summary>The grid that holds the cell; told when the cell's move cost changes, so stored routes go.</summary>
    [NonSerialized] public HexGrid? grid;

    public int Elevation { get => elevation; set => elevation = value; }
    public HexTerrainType TerrainType { get => terrainType; set => terrainType = value; }
    public HexFeature HexFeature { get => hexFeature; set => hexFeature = value; }
    public HexBonusResource HexBonusResource { get => hexBonusResource; set => hexBonusResource = value; }
    public bool Freshwater { get => freshwater; set => freshwater = value; }
    /// <summary>
    /// The setter writes the status as given, without the never-falls rule, the grid notice or the
    /// redraw that Explore brings.
    /// </summary>
    public HexExploreStatus ExploreStatus { get => data.exploreStatus; set => data.exploreStatus = value; }
    public bool Selected => selected;
    public bool Selectable => selectable;
    public bool HasIncomingRiver => hasIncomingRiver;
    public bool HasOutgoingRiver => hasOutgoingRiver;
    public bool IsRiverOrigin { get => isRiverOrigin; set => isRiverOrigin = value; }
    public int Distance { get => distance; set => distance = value; }

    public bool HasRiver => hasIncomingRiver || hasOutgoingRiver;
    /// <summary>
    /// True when exactly one of the flags is set: a source has only an outgoing river, a mouth only
    /// an incoming one. A cell the river runs through has both and gives false.
    /// </summary>
    public bool HasRiverBeginOrEnd => hasIncomingRiver != hasOutgoingRiver;
    public HexDirection RiverBeginOrEndDirection => hasIncomingRiver ? incomingRiver : outgoingRiver;
    public HexCell? NextRiverCell => hasOutgoingRiver ? GetNeighbor(outgoingRiver) : null;
    public bool IsUnderwater => elevation <= 0;
    public int ViewElevation => elevation >= 0 ? elevation : 0;
    public bool IsSettleable => elevation > 0 && hexFeature != HexFeature.Lake && hexFeature != HexFeature.Peak && city == null;
    /// <summary>
    /// HexCellPriorityQueue uses this sum as a list index, so it must not be negative. Changing
    /// distance or SearchHeuristic while the cell is queued leaves it in the wrong bucket until
    /// Change is called with the old sum.
    /// </summary>
    public int SearchPriority => distance + SearchHeuristic;

    public HexCell? GetNeighbor(HexDirection direction) => neighbors[(int)direction];

    /// <summary>
    /// Links both cells in one call, the other one through the opposite direction, so a pair needs
    /// linking only once. The cell must not be null.
    /// </summary>
    public void SetNeighbor(HexDirection direction, HexCell cell)
    {
        neighbors[(int)direction] = cell;
        cell.neighbors[(int)direction.Opposite()] = this;
    }

    public void AddConnection(CityBuildingId id)
    {
        (connectionBuildings ??= new List<CityBuildingId>()).Add(id);
        grid?.MoveCostsChanged();
    }

    /// <summary>Takes one connection of the kind off the cell; answers whether there was one.</summary>
    public bool RemoveConnection(CityBuildingId id)
    {
        if (connectionBuildings == null || !connectionBuildings.Remove(id)) return false;
        grid?.MoveCostsChanged();
        return true;
    }

    public bool HasConnection(CityBuildingId id) => connectionBuildings is { Count: > 0 } list && list.Contains(id);

    /// <summary>The lowest road tier laid through the cell, or none when no connection here has a tier.</summary>
    public int? LowestConnectionTier
    {
        // Connections without an entry in connectionTier are skipped rather than counted as tier
        // 0. With tiers 3 and 1 and one unlisted kind the answer is 1.
        get
        {
            if (connectionBuildings == null) return null;
            int? lowest = null;
            foreach (var id in connectionBuildings)
                if (HexRiverOrRoad.connectionTier.TryGetValue(id, out int tier) && (lowest == null || tier < lowest)) lowest = tier;
            return lowest;
        }
    }

    /// <summary>The cost of entering this cell under the options, or −1 when it cannot be entered.</summary>
    public int MoveCost(HexGrid.PathfindOptions options)
    {
        // The feature sets the start, then ice, a river, the best connection and a city shift it.
        // Hills with a river cost 12 − 2 = 10, the same as open ground; dense trees on ice cost 13
        // + 5 = 18.
        int cost;
        switch (hexFeature)
        {
            case HexFeature.Peak: return -1;
            case HexFeature.Mountains:
            case HexFeature.TreesDense: cost = 13; break;
            case HexFeature.Hills:
            case HexFeature.TreesMedium: cost = 12; break;
            default: cost = BaseMoveCost; break;
        }
        if (terrainType == HexTerrainType.Ice) cost += 5;
        if (HasRiver) cost -= 2;
        if (connectionBuildings != null)
        {
            // Only the best connection counts: bonuses of 2 and 4 take 4 off, not 6.
            int bonus = 0;
            foreach (var id in connectionBuildings)
                if (HexRiverOrRoad.moveCostBonus.TryGetValue(id, out int b) && b > bonus) bonus = b;
            cost -= bonus;
        }
        if (city != null) cost -= 2;
        if (IsUnderwater)
        {
            // Being barred is tested before being avoided, so −1 wins over AvoidMoveCost when both
            // options apply. Otherwise water adds 4: open water costs 14, or 12 with a river.
            if (!options.canMoveOnWater) return -1;
            return options.avoidWater ? AvoidMoveCost : cost + 4;
        }
        if (!options.canMoveOnLand) return -1;
        return options.avoidLand ? AvoidMoveCost : cost;
    }

    // Yields. The city standing here and the city whose area holds the cell add their buildings' terms.

    public int Food(StageSixDataModel model)
    {
        int food = foodBaseAmts.TryGetValue(terrainType, out int b) ? b : 0;
        if (city != null)
        {
            var d = city.data;
            food += 1;
            // Separate tests, so the housing levels add up: a city with the first two gives 1 + 1
            // + 3 = 5 above the ground's food.
            if (d.HasBuilding(CityBuildingId.PrimativeHousing)) food += 1;
            if (d.HasBuilding(CityBuildingId.BasicHousing)) food += 3;
            if (d.HasBuilding(CityBuildingId.TraditionalHousing)) food += 5;
            if (d.HasBuilding(CityBuildingId.AdvancedHousing)) food += 10;
        }
        // Wipes the ground's and the city's food but not what is added below, so a mountain with a
        // river still gives 1. Hills may bring the sum to −1 for now; the end of the method lifts
        // it to 0.
        if (hexFeature is HexFeature.Peak or HexFeature.Mountains) food = 0;
        else if (hexFeature == HexFeature.Hills) food -= 1;
        if (hasIncomingRiver || hasOutgoingRiver || freshwater) food += 1;
        if (building is { } id && CityBuilding.allBuildings.TryGetValue(id, out var row))
        {
            if (id == CityBuildingId.Farm)
            {
                if (model.ResearchedTech(HexTechId.Irrigation)) food += 1;
                // This comes on top of the +1 for a revealed resource below, so revealed grains
                // under a farm on an explored cell give 2.
                if (hexBonusResource == HexBonusResource.Grains && model.RevealedResource(HexBonusResource.Grains)) food += 1;
                if (model.ResearchedTech(HexTechId.MechanicalThresher)) food += 1;
                if (influincingCity != null && influincingCity.data.HasBuilding(CityBuildingId.CombineHarvesters)) food += 1;
            }
            food += row.cellBonusFood;
        }
        if (data.exploreStatus == HexExploreStatus.Explored
            && hexBonusResource is HexBonusResource.Livestock or HexBonusResource.Grains or HexBonusResource.Fish or HexBonusResource.Reef
            && model.RevealedResource(hexBonusResource)) food += 1;
        if (influincingCity != null && elevation <= 0 && influincingCity.data.HasBuilding(CityBuildingId.Lighthouse)) food += 1;
        return Math.Max(0, food);
    }

    public int Production(StageSixDataModel model)
    {
        int production = 0;
        if (city != null)
        {
            production = 1;
            if (city.data.HasBuilding(CityBuildingId.Workshop)) production += 1;
            if (city.data.HasBuilding(CityBuildingId.SteamPoweredFactory)) production += 6;
        }
        production += hexFeature switch
        {
            HexFeature.Mountains or HexFeature.TreesDense => 2,
            HexFeature.Hills or HexFeature.TreesMedium or HexFeature.TreesSparse => 1,
            _ => 0,
        };
        if (building is { } id && CityBuilding.allBuildings.TryGetValue(id, out var row)) production += row.cellBonusProduction;
        if (data.exploreStatus == HexExploreStatus.Explored && hexBonusResource is HexBonusResource.Stone or HexBonusResource.Horses
            && model.RevealedResource(hexBonusResource)) production += 1;
        if (influincingCity != null && elevation <= 0 && influincingCity.data.HasBuilding(CityBuildingId.Port)) production += 1;
        if (building == CityBuildingId.Mine)
        {
            if (hexBonusResource == HexBonusResource.Gold && model.RevealedResource(HexBonusResource.Gold)) production += 2;
            if (hexBonusResource == HexBonusResource.Aluminum && model.RevealedResource(HexBonusResource.Aluminum)) production += 4;
        }
        if (building == CityBuildingId.IronMine)
        {
            if (influincingCity != null && influincingCity.data.HasBuilding(CityBuildingId.Blacksmith)) production += 2;
            if (model.ResearchedTech(HexTechId.MassProducedIron)) production += 2;
        }
        return production;
    }

    public int Science(StageSixDataModel model) =>
        (city?.data.scienceAmount ?? 0) + (building is { } id && CityBuilding.allBuildings.TryGetValue(id, out var row) ? row.cellBonusScience : 0);

    /// <summary>
    /// Counts a revealed resource whether or not the cell is explored. The sum has no floor, so
    /// revealed sugar with no building gives −1.
    /// </summary>
    public int Health(StageSixDataModel model)
    {
        int health = hexBonusResource switch
        {
            HexBonusResource.Cotton when model.RevealedResource(HexBonusResource.Cotton) => 2,
            HexBonusResource.Sugar when model.RevealedResource(HexBonusResource.Sugar) => -1,
            HexBonusResource.Salt when model.RevealedResource(HexBonusResource.Salt) => 1,
            _ => 0,
        };
        return health + (building is { } id && CityBuilding.allBuildings.TryGetValue(id, out var row) ? row.cellBonusHealth : 0);
    }

    public int Happiness(StageSixDataModel model)
    {
        int happiness = hexBonusResource switch
        {
            HexBonusResource.Sugar when model.RevealedResource(HexBonusResource.Sugar) => 3,
            HexBonusResource.Salt when model.RevealedResource(HexBonusResource.Salt) => 1,
            HexBonusResource.Reef when model.RevealedResource(HexBonusResource.Reef) => 2,
            HexBonusResource.Uranium when model.RevealedResource(HexBonusResource.Uranium) => -5,
            _ => 0,
        };
        return happiness + (building is { } id && CityBuilding.allBuildings.TryGetValue(id, out var row) ? row.cellBonusHappiness : 0);
    }

    public void SetSelectable(bool value)
    {
        if (selectable == value) return;
        selectable = value;
        display?.UpdateDisplay();
    }

    public void Select(bool value)
    {
        selected = value;
        display?.UpdateDisplay();
    }

    /// <summary>Raises the exploration status; it never falls. Answers whether it changed.</summary>
    public bool Explore(HexExploreStatus status)
    {
        // Unexplored may go to Partial or Explored, Partial only to Explored, and Explored
        // nowhere. Anything else returns false with no notice sent.
        var now = data.exploreStatus;
        if (now == HexExploreStatus.Explored || status == now || (now == HexExploreStatus.Partial && status != HexExploreStatus.Explored))
            return false;
        // The status is written before the notices because ExploreUpdate reads it back to choose
        // the overlay.
        data.exploreStatus = status;
        grid?.MoveCostsChanged();
        display?.ExploreUpdate();
        return true;
    }

    /// <summary>
    /// A river may run level or downhill, and into elevation 0 from anywhere. From elevation 2 a
    /// neighbour at 2 passes and one at 3 does not; from −1 a neighbour at 0 passes.
    /// </summary>
    public bool IsValidRiverDestination(HexCell? neighbor) =>
        neighbor != null && (elevation >= neighbor.elevation || neighbor.elevation == 0);

    public void SetOutgoingRiver(HexDirection direction)
    {
        // Both refusals come before any change, so a call that fails leaves the existing river
        // whole.
        if (hasOutgoingRiver && outgoingRiver == direction) return;
        var neighbor = GetNeighbor(direction);
        if (neighbor == null || (neighbor.elevation != 0 && neighbor.elevation > elevation)) return;
        // Has to run before outgoingRiver is overwritten, as it uses the old direction to find the
        // neighbour whose flag must be cleared.
        RemoveOutgoingRiver();
        if (hasIncomingRiver && incomingRiver == direction) RemoveIncomingRiver();
        hasOutgoingRiver = true;
        outgoingRiver = direction;
        // Detaches the neighbour from any cell that fed it before, since a cell holds only one
        // incoming river. Without it that cell would go on showing an outgoing river the neighbour
        // no longer knows.
        neighbor.RemoveIncomingRiver();
        neighbor.hasIncomingRiver = true;
        neighbor.incomingRiver = direction.Opposite();
        neighbor.isRiverOrigin = false;
    }

    public void RemoveOutgoingRiver()
    {
        if (!hasOutgoingRiver) return;
        hasOutgoingRiver = false;
        var neighbor = GetNeighbor(outgoingRiver);
        if (neighbor != null) neighbor.hasIncomingRiver = false;
    }

    public void RemoveIncomingRiver()
    {
        if (!hasIncomingRiver) return;
        hasIncomingRiver = false;
        var neighbor = GetNeighbor(incomingRiver);
        if (neighbor != null) neighbor.hasOutgoingRiver = false;
    }

    public void RemoveRiver()
    {
        RemoveOutgoingRiver();
        RemoveIncomingRiver();
    }
}
