namespace SevenAges.Game.Civilisation;

/// <summary>One end of a road or trade route between two cities.</summary>
[Serializable]
public class CityConnectionData
{
    /// <summary>The partner city.</summary>
    public HexCoordinates dest;
    public CityBuildingId connectionBuildingId;
}
