namespace SevenAges.Game.Civilisation;

/// <summary>What stands on a cell's ground; saved with the grid.</summary>
public enum HexFeature
{
    None = 0,
    Mountains = 1,
    Hills = 2,
    TreesDense = 3,
    TreesMedium = 4,
    TreesSparse = 5,
    Lake = 6,
    Peak = 7,
}
