namespace SevenAges.Game.Galaxy;

/// <summary>What a ship carries: a new colony, or one resource along a trade route.</summary>
public enum GalaxyShipType
{
    Colony = 0,
    Transport = 1,
}
