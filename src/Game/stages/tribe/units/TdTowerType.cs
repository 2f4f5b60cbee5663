/*
 * Names the tower kinds, whose member names also form record paths.
 */
namespace SevenAges.Game.Tribe;

public enum TdTowerType
{
    None = 0,
    Cheap = 1,
    Fast = 2,
    Slowing = 3,
    Piercing = 4,
    AOE = 5,
    Lumber = 6,
    Quarry = 7,
    Farm = 8,
}
