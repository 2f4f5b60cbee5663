namespace SevenAges.Game.Civilisation;

public partial class HexMapGenerator
{
    /// <summary>A rectangle in offset coordinates (column x, row z): minimum included, maximum excluded.</summary>
    public struct MapRegion
    {
        public int xMin, xMax, zMin, zMax;
    }
}
