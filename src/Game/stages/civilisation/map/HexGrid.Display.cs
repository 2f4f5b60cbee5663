/*
 * Makes the visible side of the grid: cell views, rivers and road lines. StartCreatingCells picks
 * a centre and spawns its view, then Update adds one ring a frame until the count of views equals
 * the count of cells. SpawnCellDisplay also draws the river that starts at a cell, while
 * UpdateDisplay redraws terrain and rivers for a draw mode. Lines share the riverAndRoads list,
 * which SpawnRiverOrRoad adds to and RemoveRiverOrRoad takes from.
 */
using System.Globalization;
using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Civilisation;

public partial class HexGrid
{
    HexCell? spawnCenter;

    /// <summary>Starts spawning the cell views, one ring a frame, from the cell under the bounds' centre (or the map's centre).</summary>
    public void StartCreatingCells(Bounds? bounds)
    {
        if (cells == null) return;
        spawningFromBounds = bounds;
        spawningCells = true;
        spawnCellsStartTime = Time.realtimeSinceStartup;
        spawnCenter = null;
        // The bounds are read in the cell holder's own space: no world-to-local step is made here,
        // unlike in GetCell(Vector3). A centre off the map gives null and falls through to the
        // map's centre.
        if (bounds is Bounds b) spawnCenter = GetCell(HexCoordinates.FromPosition(b.center));
        spawnCenter ??= GetCenterCell() ?? cells[cells.Length / 2];
        SpawnCellDisplay(spawnCenter);
        if (FinishedSpawningCells) FinishSpawning();
    }

    protected override void Update()
    {
        if (!spawningCells || cells == null) return;
        spawnCenter ??= GetCenterCell() ?? cells[cells.Length / 2];
        SpawnCellDisplay(spawnCenter);
        // Rings beyond the map's edge add nothing; the widest ring needed is the map's own size.
        if (spawnedRingRadius > width + height) Log.Error("Cell spawning passed the map's edge with views missing");
        foreach (var cell in GetRing(spawnCenter, spawnedRingRadius)) SpawnCellDisplay(cell);
        spawnedRingRadius++;
        // The ring limit ends the spawning even when views are missing, as when there is no
        // template. On a 60 by 60 map, ring 121 logs the error and is the last.
        if (FinishedSpawningCells || spawnedRingRadius > width + height + 1) FinishSpawning();
    }

    void FinishSpawning()
    {
        spawningCells = false;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Total Spawn Cell Time: {0}", Time.realtimeSinceStartup - spawnCellsStartTime));
    }

    public void SpawnCellDisplay(HexCell cell)
    {
        // A cell that has a view is skipped, so repeated calls neither make a second view nor
        // count the cell twice.
        if (cell.display != null || cellTemplate == null) return;
        var view = Instantiate(cellTemplate, ChunkOf(cell)?.transform);
        view.gameObject.SetActive(true);
        view.cell = cell;
        cell.display = view;
        view.transform.localPosition = cell.localPosition;
        view.UpdateTerrainDisplay(CellDrawMode.None, true);
        if (cell.isRiverOrigin) CreateRiver(cell);
        cellsInstanciatedCount++;
    }

    public void UpdateDisplay(CellDrawMode mode, bool showFeatures)
    {
        riverHolder?.DestroyChildren(true);
        riverAndRoads.RemoveAll(line => line == null || line.isRiver);
        if (cells == null) return;
        foreach (var cell in cells) (cell.display as HexCellDisplay)?.UpdateTerrainDisplay(mode, true);
        // Cells without a view are left out; SpawnCellDisplay draws their river when the view is
        // made.
        foreach (var cell in cells)
            if (cell.isRiverOrigin && cell.display != null) CreateRiver(cell);
    }

    public void ColorCell(Vector3 position, Color color)
    {
        var cell = GetCell(position);
        if (cell != null) ColorCell(cell, color);
    }

    public void ColorCell(HexCell cell, Color color)
    {
        if (cell.display?.cellRenderer != null) cell.display.cellRenderer.color = color;
    }

    // Lines.

    public HexRiverOrRoad? SpawnRiverOrRoad(CityBuildingId kind)
    {
        var (template, parent) = kind switch
        {
            CityBuildingId.River => (riverTemplate, riverHolder),
            CityBuildingId.WaterTradeRoute => (seaConnectionTemplate, roadHolder),
            _ => (roadTemplate, roadHolder),
        };
        // Callers must handle null: without a template no line is made or listed.
        if (template == null) return null;
        var line = Instantiate(template, parent?.transform);
        line.gameObject.SetActive(true);
        line.transform.localPosition = Vector3.Zero;
        line.connectionBuildingId = kind;
        line.Init();
        riverAndRoads.Add(line);
        return line;
    }

    public IEnumerable<HexCell> GetRiverTilePoints(HexCell origin)
    {
        // A saved map could hold a loop; no river is longer than the map.
        int guard = cells?.Length ?? 0;
        // On a map of 3600 cells a loop stops after 3601. The origin comes out even when the grid
        // has no cells, so CreateRiver can read the last entry.
        for (var c = origin; c != null && guard-- >= 0; c = c.NextRiverCell) yield return c;
    }

    public void CreateRiver(HexCell origin)
    {
        var line = SpawnRiverOrRoad(CityBuildingId.River);
        if (line == null) return;
        var path = GetRiverTilePoints(origin).ToList();
        line.SetTilePoints(path);
        var last = path[^1];
        line.SetColor(last.hexFeature == HexFeature.Lake ? Colors.lake : HexCellDisplay.GetCellDisplayColor(last, CellDrawMode.None));
    }

    public void RemoveRiverOrRoad(HexRiverOrRoad line)
    {
        // Rivers are left out because CreateRiver only draws them and registers nothing on their
        // cells.
        if (!line.isRiver)
            foreach (var c in line.cells) c.RemoveConnection(line.connectionBuildingId);
        riverAndRoads.Remove(line);
        Destroy(line.gameObject);
    }
}
