namespace SevenAges.Game.Civilisation;

/// <summary>How much the player knows of a cell; it only ever rises.</summary>
public enum HexExploreStatus
{
    Unexplored = 0,
    Partial = 1,
    Explored = 2,
}
