namespace SevenAges.Game.Galaxy;

/// <summary>Strength of a body's volcanism, tectonics or radiation.</summary>
public enum CelestialBodyPropertyActivity
{
    None = 0,
    Light = 1,
    Moderate = 2,
    Heavy = 3,
    Extreme = 4,
}
