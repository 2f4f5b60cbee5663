namespace SevenAges.Game.Galaxy;

/// <summary>A saved ship: its level, the current trip from one body to another, and a transport's cargo.</summary>
[Serializable]
public class GalaxyShipData
{
    public GalaxyShipType type;
    public GalaxyBuildingId shipTypeId;
    public uint sourceStarId, sourceCelestialBodyId;
    public uint destStarId, destCelestialBodyId;
    /// <summary>Galaxy years since the current trip started.</summary>
    public float timeTraveling;
    /// <summary>Fraction of light speed.</summary>
    public float maxVelocity;
    /// <summary>In g.</summary>
    public float acceleration;
    public ShipTravelPhase phase = ShipTravelPhase.Idle;
    public float totalTravelTime;
    /// <summary>Light years.</summary>
    public float totalDistance;
    /// <summary>The trade route a transport serves; 0 for none.</summary>
    public uint routeId;
    public uint owningStarId;
    public GameResourceType resourceType;
    public int resources;
    public int maxResources;

    public static readonly IReadOnlyDictionary<GalaxyBuildingId, string> shipTemplatePaths = new Dictionary<GalaxyBuildingId, string>(GalaxyBuilding.buildingComparer)
    {
        [GalaxyBuildingId.Colony1] = "Archetypes/7/Ship Colony 1",
        [GalaxyBuildingId.Colony2] = "Archetypes/7/Ship Colony 2",
        [GalaxyBuildingId.Colony3] = "Archetypes/7/Ship Colony 3",
        [GalaxyBuildingId.Colony4] = "Archetypes/7/Ship Colony 4",
        [GalaxyBuildingId.Colony5] = "Archetypes/7/Ship Colony 5",
        [GalaxyBuildingId.Transport1] = "Archetypes/7/Ship Transport 1",
        [GalaxyBuildingId.Transport2] = "Archetypes/7/Ship Transport 2",
        [GalaxyBuildingId.Transport3] = "Archetypes/7/Ship Transport 3",
        [GalaxyBuildingId.Transport4] = "Archetypes/7/Ship Transport 4",
        [GalaxyBuildingId.Transport5] = "Archetypes/7/Ship Transport 5",
    };

    /// <summary>Both ends are real stars and bodies of the galaxy, and the bodies differ.</summary>
    public bool ValidatePath(Galaxy? galaxy) =>
        galaxy != null
        && galaxy.celestials.ContainsKey(sourceCelestialBodyId) && galaxy.celestials.ContainsKey(destCelestialBodyId)
        && galaxy.generatedStars.ContainsKey(sourceStarId) && galaxy.generatedStars.ContainsKey(destStarId)
        && sourceCelestialBodyId != destCelestialBodyId;

    public void SetParamsBasedOnShipType()
    {
        if (!GalaxyBuilding.allBuildings.TryGetValue(shipTypeId, out var row)) return;
        maxVelocity = row.maxMoveSpeed;
        acceleration = row.maxAcceleration;
        maxResources = row.maxTransportResources;
    }
}
