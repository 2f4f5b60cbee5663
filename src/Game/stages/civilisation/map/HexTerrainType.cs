namespace SevenAges.Game.Civilisation;

/// <summary>The ground of a cell; saved with the grid.</summary>
public enum HexTerrainType
{
    Sand = 0,
    Grass = 1,
    Mud = 2,
    Stone = 3,
    Snow = 4,
    Ice = 5,
    Water = 6,
    Shallows = 7,
}
