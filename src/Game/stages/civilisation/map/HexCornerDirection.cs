namespace SevenAges.Game.Civilisation;

/// <summary>The six corners of a pointy-topped cell, clockwise from the top.</summary>
public enum HexCornerDirection
{
    N = 0,
    NE = 1,
    SE = 2,
    S = 3,
    SW = 4,
    NW = 5,
}
