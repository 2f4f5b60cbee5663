namespace SevenAges.Game.Galaxy;

/// <summary>The view the stage shows.</summary>
public enum GalaxyViewMode
{
    Galaxy = 0,
    System = 1,
    Planet = 2,
}
