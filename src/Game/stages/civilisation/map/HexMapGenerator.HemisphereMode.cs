namespace SevenAges.Game.Civilisation;

public partial class HexMapGenerator
{
    /// <summary>Where the warm latitudes lie.</summary>
    public enum HemisphereMode
    {
        Both = 0,
        North = 1,
        South = 2,
    }
}
