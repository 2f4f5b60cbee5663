namespace SevenAges.Game.Galaxy;

/// <summary>What orbits a star; moons are always terrestrial.</summary>
public enum CelestialBodyType
{
    AsteroidBelt = 0,
    Terrestrial = 1,
    GasGiant = 2,
}
