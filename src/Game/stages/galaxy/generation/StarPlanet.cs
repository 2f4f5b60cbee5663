namespace SevenAges.Game.Galaxy;

/// <summary>A star with one of its bodies: the player's starting system.</summary>
public struct StarPlanet
{
    public GeneratedStarData star;
    public CelestialBodyData planetData;
}
