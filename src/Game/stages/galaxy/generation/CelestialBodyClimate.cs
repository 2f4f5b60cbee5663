namespace SevenAges.Game.Galaxy;

/// <summary>A body's climate band by average surface temperature.</summary>
public enum CelestialBodyClimate
{
    None = 0,
    Frozen = 1,
    VeryCold = 2,
    Cold = 3,
    Chilly = 4,
    Cool = 5,
    Normal = 6,
    Warm = 7,
    Tropical = 8,
    Hot = 9,
    VeryHot = 10,
    Infernal = 11,
}
