namespace SevenAges.Game.Creatures;

/// <summary>The food lying in a scene.</summary>
[Flags]
public enum CFoodType
{
    None = 0,
    Grass = 1,
    Bushes = 2,
    TallTrees = 4,
}
