namespace SevenAges.Game.Civilisation;

/// <summary>The six neighbours of a cell, clockwise from the upper right.</summary>
public enum HexDirection
{
    NE = 0,
    E = 1,
    SE = 2,
    SW = 3,
    W = 4,
    NW = 5,
}
