namespace SevenAges.Game.Civilisation;

/// <summary>A building a city finished; a map building remembers the cell it stands on.</summary>
[Serializable]
public class FinishedCityBuildingData
{
    public CityBuildingId buildingId;
    public HexCoordinates? location;
}
