namespace SevenAges.Game.Galaxy;

/// <summary>Surface pressure of a body's atmosphere.</summary>
public enum CelestialBodyAtmospherePressure
{
    None = 0,
    Trace = 1,
    Thin = 2,
    Standard = 3,
    Dense = 4,
    Superdense = 5,
}
