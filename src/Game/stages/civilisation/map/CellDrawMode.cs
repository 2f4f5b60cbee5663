namespace SevenAges.Game.Civilisation;

/// <summary>How the map's cells are coloured: by terrain, or by one of the inspection modes.</summary>
public enum CellDrawMode
{
    None = 0,
    Moisture = 1,
    Clouds = 2,
    Temperature = 3,
    Elevation = 4,
    Freshwater = 5,
    MoveCost = 6,
    Revealed = 7,
    Coordinates = 8,
}
