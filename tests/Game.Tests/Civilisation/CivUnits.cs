/*
 * Sets up a small land map and the units that walk on it, without the stage that would normally
 * spawn them. Land gives its cells bare views; Scout and Settler then build a unit with its path
 * follower on one game object and place it on its home cell. The units move as the host runs
 * frames, so a test needs a live world and must create the grid first.
 */
using SevenAges.Engine;
using SevenAges.Game.Civilisation;

namespace SevenAges.Game.Tests.Civilisation;

/// <summary>Scouts and settlers on a small hand-shaped map with bare cell views, walking as the frames pass.</summary>
static class CivUnits
{
    /// <summary>Grass land, unexplored, every cell with a view at its place (no drawing parts).</summary>
    public static HexGrid Land(int width = 16, int height = 12)
    {
        var grid = CivMaps.NewGrid(width, height);
        foreach (var c in grid.GetCells())
        {
            c.elevation = 1;
            c.terrainType = HexTerrainType.Grass;
            // Links the view and the cell in both directions, since either may be the one a caller
            // starts from.
            var view = new GameObject("Cell " + c.Index).AddComponent<HexCellDisplay>();
            view.cell = c;
            view.transform.localPosition = c.localPosition;
            c.display = view;
        }
        return grid;
    }

    /// <summary>
    /// The home must lie on the grid, because its cell gives the starting place. The points fill
    /// both the allowance and what is left of it, so the scout starts with a full turn of movement.
    /// </summary>
    public static HexScout Scout(HexGrid grid, StageSixDataModel model, HexCoordinates home, HexCoordinates target, int points = 20)
    {
        var go = new GameObject("Scout");
        var scout = go.AddComponent<HexScout>();
        scout.follower = go.AddComponent<HexPathFollower>();
        scout.grid = grid;
        scout.stageSixData = model;
        scout.data = new HexScoutData { source = home, position = home, dest = target, movePoints = points, currentMovePoints = points };
        go.transform.localPosition = grid.GetCell(home)!.localPosition;
        return scout;
    }

    public static HexSettler Settler(HexGrid grid, HexCoordinates home, HexCoordinates target)
    {
        var go = new GameObject("Settler");
        var settler = go.AddComponent<HexSettler>();
        settler.follower = go.AddComponent<HexPathFollower>();
        settler.grid = grid;
        // Source and position both start at home, matching the place given to the object below.
        settler.data = new HexSettlerData { source = home, position = home, dest = target };
        go.transform.localPosition = grid.GetCell(home)!.localPosition;
        return settler;
    }

    public static HexCoordinates At(HexGrid grid, int column, int row) => grid.GetCell(column, row).coordinates;
}
