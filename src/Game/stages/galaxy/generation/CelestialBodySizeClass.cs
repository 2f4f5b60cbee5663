namespace SevenAges.Game.Galaxy;

/// <summary>A body's size class.</summary>
public enum CelestialBodySizeClass
{
    Tiny = 0,
    Small = 1,
    Standard = 2,
    Large = 3,
}
