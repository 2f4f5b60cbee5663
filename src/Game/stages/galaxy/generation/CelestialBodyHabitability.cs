namespace SevenAges.Game.Galaxy;

/// <summary>How livable a body is, from its habitability score.</summary>
public enum CelestialBodyHabitability
{
    Atrocious = 0,
    Terrible = 1,
    Poor = 2,
    Moderate = 3,
    Wonderful = 4,
    Excellent = 5,
}
