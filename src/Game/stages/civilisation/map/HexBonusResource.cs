namespace SevenAges.Game.Civilisation;

/// <summary>A cell's bonus resource; saved with the grid and in the revealed kinds.</summary>
public enum HexBonusResource
{
    None = 0,
    Livestock = 1,
    Grains = 2,
    Fish = 3,
    Stone = 4,
    Cotton = 5,
    Iron = 6,
    Coal = 7,
    Horses = 8,
    Sugar = 9,
    Salt = 10,
    Grapes = 11,
    Gold = 12,
    Reef = 13,
    Oil = 14,
    Aluminum = 15,
    Uranium = 16,
}
