namespace SevenAges.Game.Civilisation;

public partial class HexGrid
{
    /// <summary>One connection to lay between two cities.</summary>
    public record struct ConnectionParams
    {
        public HexCoordinates origin, dest;
        public CityBuildingId connectionBuildingId;
        public HexCity? originCity;
    }
}
