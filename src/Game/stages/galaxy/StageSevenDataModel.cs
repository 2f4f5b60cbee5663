using SevenAges.Game.Galaxy;

namespace SevenAges.Game;

/// <summary>
/// Stage 7's saved model: seeds, ids and the economy. The galaxy itself is generated again from the seed
/// at every start; colonies, settlements and ships refer to its stars and bodies by id.
/// </summary>
// Keeps the game's namespace: saves name this type by its full name.
[Serializable]
[Singleton]
public partial class StageSevenDataModel
{
    /// <summary>Galaxy seed; 0 means the stage takes its rules' starting seed.</summary>
    public int mapSeed { get; set; }
    /// <summary>Galaxy years elapsed in this run.</summary>
    public float year { get; set; }
    /// <summary>Galaxy years per second of game time; 0 stops the clock.</summary>
    public float timeRate { get; set; }
    public GalaxyViewMode viewMode;
    /// <summary>Planet colonies by body id.</summary>
    public Dictionary<uint, GalaxySettlementData> settlements = new();
    /// <summary>Star-system settlements by star id.</summary>
    public Dictionary<uint, StarSettlementData> starSettlements = new();
    /// <summary>Exploration records by star id.</summary>
    public Dictionary<uint, StarData> starData = new();
    public HashSet<GalaxyShipData> ships = new();
    /// <summary>Per route, the star links of that route.</summary>
    public Dictionary<uint, Dictionary<uint, HashSet<uint>>> routeConnections = new();
    /// <summary>Per star, the routes with a link there.</summary>
    public Dictionary<uint, HashSet<uint>> starConnections = new();
    public Dictionary<uint, GameResourceType> routeResources = new();
    /// <summary>How many transports of each level may exist galaxy-wide.</summary>
    public Dictionary<GalaxyBuildingId, uint> buildingLimits = new(GalaxyBuilding.buildingComparer);
    public bool achievedVictory;
}
