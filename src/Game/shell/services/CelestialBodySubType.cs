namespace SevenAges.Game;

/// <summary>Kinds of planets and moons. Each name in lower case begins the names of that kind's planet palettes.</summary>
public enum CelestialBodySubType
{
    None = 0,
    Ice = 1,
    Rock = 2,
    Sulfur = 3,
    Hadean = 4,
    Ammonia = 5,
    Garden = 6,
    Ocean = 7,
    Greenhouse = 8,
    Chthonian = 9,
    WaterClouds = 10,
    Cloudless = 11,
    AlkaliMetal = 12,
    Silicate = 13,
}
