/*
 * Names the terrain values 0 to 4 that Make cycles through.
 */
namespace SevenAges.Bench;

public enum SaveBenchTerrain { Ocean, Plains, Hills, Forest, Mountain }
