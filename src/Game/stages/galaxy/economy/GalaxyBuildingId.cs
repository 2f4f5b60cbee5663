/*
 * Identifies buildings by small non-negative numbers, which GalaxySettlementData also uses as
 * array indexes when it turns a colony's buildings into mine and settlement levels.
 */
namespace SevenAges.Game.Galaxy;

/// <summary>The galaxy buildings. Saved in queues and settlements, so the values are fixed.</summary>
public enum GalaxyBuildingId
{
    None = 0,
    Colony1 = 1, Colony2 = 2, Colony3 = 3, Colony4 = 4, Colony5 = 5,
    Market0 = 6, Market1 = 7, Market2 = 8, Market3 = 9, Market4 = 10, Market5 = 11, Market6 = 12, Market7 = 13,
    Factory1 = 14, Factory2 = 15, Factory3 = 16, Factory4 = 17, Factory5 = 18,
    Transport1 = 19, Transport2 = 20, Transport3 = 21, Transport4 = 22, Transport5 = 23,
    Awesome1 = 24, Awesome2 = 25, Awesome3 = 26,
    /// <summary>
    /// A mine's level is its position in GalaxyBuilding.allMines, not its number here; a colony
    /// holding none counts as level 0.
    /// </summary>
    Miner0 = 27, Miner1 = 28, Miner2 = 29, Miner3 = 30, Miner4 = 31, Miner5 = 32,
    Settlement1 = 33, Settlement2 = 34, Settlement3 = 35, Settlement4 = 36, Settlement5 = 37,
    Victory1 = 38, Victory2 = 39, Victory3 = 40, Victory4 = 41, Victory5 = 42, Victory6 = 43, Victory7 = 44,
}
