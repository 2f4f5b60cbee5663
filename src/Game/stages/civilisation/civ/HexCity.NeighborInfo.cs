namespace SevenAges.Game.Civilisation;

public partial class HexCity
{
    /// <summary>A city a connection can reach, and the steps of the path found to it.</summary>
    public readonly record struct NeighborInfo(HexCityData cityData, HexCoordinates coordinates, int distance);
}
