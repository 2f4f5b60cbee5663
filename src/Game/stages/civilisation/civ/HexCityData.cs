namespace SevenAges.Game.Civilisation;

/// <summary>A city's saved state; its coordinates are its identity (two cities never share a cell).</summary>
[Serializable]
public class HexCityData
{
    /// <summary>The default of the two focus splits' six shares.</summary>
    public const float third = 1f / 3f;

    public int population = 1;
    /// <summary>Toward the next population step, 0 to 1; below 0 the city shrinks.</summary>
    public float popProgress;
    public HexCoordinates coordinates;
    public List<FinishedCityBuildingData> buildings = new();
    public List<CityBuildingData> buildQueue = new();
    public List<CityConnectionData> outgoingConnections = new();
    public List<CityConnectionData> incomingConnections = new();
    /// <summary>One scout at a time.</summary>
    public bool isScouting;
    public float growth = third, science = third, production = third;
    public float health = third, work = third, play = third;
    public int citizenHappiness;
    public int citizenHealthiness;
    public int areaOfInfluence = 1;
    public float foodRateBonus;
    /// <summary>Kept for old saves; no rule reads it.</summary>
    public int productionBonus;
    public float productionRateBonus;
    public int scienceAmount = 6;
    public float scienceRateBonus;
    public int healthBonus;
    public int happinessBonus;
    public float tradeBonus;

    public bool HasBuilding(CityBuildingId id)
    {
        if (buildings == null) return false;
        foreach (var b in buildings)
            if (b != null && b.buildingId == id) return true;
        return false;
    }
}
