namespace SevenAges.Game.Galaxy;

/// <summary>What a body's air is like to breathe.</summary>
public enum CelestialBodyAtmosphereType
{
    None = 0,
    Standard = 1,
    Marginal = 2,
    Suffocating = 3,
    Toxic = 4,
    DeadlyToxic = 5,
    Corrosive = 6,
}
