namespace SevenAges.Game.Civilisation;

/// <summary>A cell's coordinates and exploration status; saved with the cell that holds it.</summary>
[Serializable]
public class HexCellData
{
    public HexCoordinates coordinates { get; set; }
    public HexExploreStatus exploreStatus { get; set; }
}
