/*
 * Lists the ground kinds that decide a tile's passability and which resource towers fit beside it;
 * a new tile starts as Spawn, the zero value.
 */
namespace SevenAges.Game.Tribe;

public enum TileTerrain
{
    Spawn = 0,
    Grass = 1,
    Water = 2,
    Forest = 3,
    Ore = 4,
}
