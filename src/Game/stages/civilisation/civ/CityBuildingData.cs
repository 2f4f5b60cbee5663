namespace SevenAges.Game.Civilisation;

/// <summary>One entry of a city's build queue; its cost is fixed when it is queued.</summary>
[Serializable]
public class CityBuildingData
{
    public CityBuildingId buildingId;
    /// <summary>0 to 1; finished at 1.</summary>
    public float progress;
    public bool finished;
    public int productionCost;
    /// <summary>The cell of a building placed on the map, or the destination city of a connection.</summary>
    public HexCoordinates? location;
}
