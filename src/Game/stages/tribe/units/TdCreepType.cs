/*
 * Tells unit kinds apart: shots skip Friendly units, and Freeze leaves Immune ones unslowed.
 */
namespace SevenAges.Game.Tribe;

public enum TdCreepType
{
    Normal = 0,
    Fast = 1,
    Group = 2,
    Immune = 3,
    Spawn = 4,
    Flying = 5,
    Boss = 6,
    Friendly = 7,
}
