/*
 * Handles target choice for scouts and settlers and the life of both units on the map. Starting a
 * choice lights cells and sets a flag on the selected city, and taps or cancels are routed by that
 * flag. A chosen scout sets out at once, while a settler's target is stored in its queue entry and
 * the unit is made only when that entry finishes. Each unit is held twice, its data in
 * stageSixData and its component in a list here, so creating and ending one must change both.
 */
using SevenAges.Engine;

namespace SevenAges.Game.Civilisation;

// Scouts and settlers: choosing their targets, sending them out and hearing them finish.
public partial class CityManager
{
    public const string scoutTemplatePath = "Archetypes/6/Scout";
    public const string settlerTemplatePath = "Archetypes/6/Settler";
    public const string invalidTileMessage = "Invalid tile selected";
    public const string noCitySelectWarning = "Trying to select cell with no city!!";
    public const string noCityDeselectWarning = "Trying to deselect cell with no city!!";
    public const string weirdQueueWarning = "Trying to set settler location but something weird happened to the build queue";
    public const string chooseTargetHint = "Tap a highlighted cell";
    // Said in place of the tap hint when no cell can be lit, so Cancel is not left to explain itself.
    public const string noSettlerTargetHint = "Nowhere to settle yet!<br>Scout for land 3 or more cells from a city";
    public const string noScoutTargetHint = "Everything in reach is explored";

    public readonly List<HexScout> scoutList = new();
    public readonly List<HexSettler> settlerList = new();
    /// <summary>The cells lit for the scout choice, so exactly those go dark again.</summary>
    readonly List<HexCell> litScoutTiles = new();

    StageSixRulesProps rules => stageRules.StageSixRules;

    public void StartSelectingScout()
    {
        var city = selectedCity;
        if (city == null) return;
        panelManager?.SwitchTo(HexPanel.Scout);
        city.selectingScout = true;
        litScoutTiles.Clear();
        litScoutTiles.AddRange(GetScoutTiles(city));
        foreach (var cell in litScoutTiles) cell.SetSelectable(true);
        ShowTargetHint(litScoutTiles.Count > 0 ? chooseTargetHint : noScoutTargetHint);
    }

    void ShowTargetHint(string text)
    {
        if (targetHint != null) targetHint.text = text;
    }

    /// <summary>Cells within the scouting radius of the city, not yet fully explored.</summary>
    public List<HexCell> GetScoutTiles(HexCity city)
    {
        var tiles = new List<HexCell>();
        // Without a grid or a home cell the list is empty, and the caller then shows the hint that
        // there is no target.
        var home = grid?.GetCell(city.data.coordinates);
        if (home == null) return tiles;
        foreach (var c in grid!.GetNeighborsInRange(home, rules.baseScoutRadius + stageSixData.scoutRadiusBonus, false))
            if (c.ExploreStatus != HexExploreStatus.Explored) tiles.Add(c);
        return tiles;
    }

    /// <summary>
    /// Expects the settler to be the last entry in the city's queue already, as
    /// ClickBuildingUpgrade leaves it.
    /// </summary>
    public void StartSelectingSettler()
    {
        var city = selectedCity;
        if (city == null) return;
        panelManager?.SwitchTo(HexPanel.Scout);
        city.selectingSettler = true;
        ShowExploredResources(true);
        var tiles = GetSettlerTiles(city);
        foreach (var cell in tiles) cell.SetSelectable(true);
        ShowTargetHint(tiles.Count > 0 ? chooseTargetHint : noSettlerTargetHint);
    }

    /// <summary>
    /// Settleable, seen cells within the settling radius, none within two cells of a city, a settler on its way
    /// or a queued settler's target, so two cities never crowd one spot.
    /// </summary>
    public List<HexCell> GetSettlerTiles(HexCity city)
    {
        var tiles = new List<HexCell>();
        var home = grid?.GetCell(city.data.coordinates);
        if (home == null) return tiles;
        var forbidden = new HashSet<HexCell>();
        // Blocks a cell and those within two of it, so the nearest allowed cell is three away.
        // Coordinates with no cell on the grid block nothing.
        void Forbid(HexCoordinates at)
        {
            var c = grid!.GetCell(at);
            if (c != null) forbidden.UnionWith(grid.GetNeighborsInRange(c, 2, true));
        }
        foreach (var c in stageSixData.cities)
        {
            Forbid(c.coordinates);
            // The queues of all cities count, not just this one's. A queued settler that has no
            // target yet blocks nothing.
            foreach (var q in c.buildQueue)
                if (q.buildingId == CityBuildingId.Settler && q.location is HexCoordinates at) Forbid(at);
        }
        foreach (var s in settlerList) Forbid(s.data.dest);
        foreach (var c in grid!.GetNeighborsInRange(home, rules.baseSettlerRadius + stageSixData.settlerRadiusBonus, false))
            if (c.IsSettleable && c.ExploreStatus != HexExploreStatus.Unexplored && !forbidden.Contains(c)) tiles.Add(c);
        return tiles;
    }

    /// <summary>A lit cell was tapped while a target is being chosen.</summary>
    public void SelectCell(HexCell cell)
    {
        var city = selectedCity;
        if (city == null)
        {
            Log.Warning(noCitySelectWarning);
            return;
        }
        // With neither flag set, the tap does nothing.
        if (city.selectingScout) StartScout(cell);
        else if (city.selectingSettler) SelectSettlerLocation(cell);
    }

    /// <summary>The scout panel's cancel button.</summary>
    public void EndSelectingCell()
    {
        var city = selectedCity;
        if (city == null)
        {
            Log.Warning(noCityDeselectWarning);
            return;
        }
        // A scout choice has nothing to undo, but a settler was queued before its target was
        // chosen, so cancelling has to take that entry back.
        if (city.selectingScout) EndSelectingScout(false);
        else if (city.selectingSettler) EndSelectingSettler(true, false);
    }

    /// <summary>
    /// Needs a selected city, which SelectCell has checked. The city is deselected last because
    /// CreateScout reads its coordinates and EndSelectingScout clears its flag.
    /// </summary>
    void StartScout(HexCell target)
    {
        var city = selectedCity!;
        CreateScout(target, null);
        city.data.isScouting = true;
        city.hasScoutedThisSession = true;
        EndSelectingScout(false);
        SelectCity(null);
    }

    /// <summary>
    /// The panel and the lit cells are reset even when no city is selected.
    /// </summary>
    public void EndSelectingScout(bool invalidPosition)
    {
        panelManager?.SwitchTo(HexPanel.City);
        if (selectedCity != null) selectedCity.selectingScout = false;
        foreach (var cell in litScoutTiles) cell.SetSelectable(false);
        litScoutTiles.Clear();
        if (invalidPosition) floatingText?.CreateUI(invalidTileMessage, Color.white, false);
    }

    void SelectSettlerLocation(HexCell target)
    {
        var queue = selectedCity!.data.buildQueue;
        // Relies on the settler being the newest entry. If it is not, no target is stored and the
        // choice ends with the queue unchanged.
        if (queue.Count > 0 && queue[^1].buildingId == CityBuildingId.Settler) queue[^1].location = target.coordinates;
        else Log.Warning(weirdQueueWarning);
        EndSelectingSettler(false, false);
    }

    /// <summary>
    /// With cancelled true the queued settler is removed; with false it stays in the queue, along
    /// with any target it was given.
    /// </summary>
    public void EndSelectingSettler(bool cancelled, bool invalidPosition)
    {
        panelManager?.SwitchTo(HexPanel.Building);
        var city = selectedCity;
        if (city != null) city.selectingSettler = false;
        ShowExploredResources(false);
        // The city's own cells keep showing their yields while its screen is open.
        ShowCityResources(true);
        // No list of lit cells is kept for settlers, so the whole grid is made unselectable.
        foreach (var cell in grid?.GetCells() ?? []) cell.SetSelectable(false);
        if (cancelled && city != null) RemoveLastQueuedEntry(city);
        if (invalidPosition) floatingText?.CreateUI(invalidTileMessage, Color.white, false);
    }

    /// <summary>
    /// Ends a target choice that something else interrupts (the menu, leaving the stage, the map panel coming
    /// back): a scout choice just ends, a settler choice is cancelled, so no settler waits in a queue for a target.
    /// </summary>
    public void CancelTargetChoice()
    {
        var city = selectedCity;
        if (city == null) return;
        if (city.selectingScout) EndSelectingScout(false);
        // Tested on its own rather than with else, so both choices end if both flags are set.
        if (city.selectingSettler) EndSelectingSettler(true, false);
    }

    /// <summary>
    /// With existing null, builds a new scout that starts from the selected city. With existing
    /// given, no city is needed, target is ignored, and the scout goes on from the position and
    /// move points in that data.
    /// </summary>
    public HexScout? CreateScout(HexCell target, HexScoutData? existing)
    {
        if (grid == null) return null;
        var data = existing;
        if (data == null)
        {
            if (selectedCity == null)
            {
                Log.Warning(noCitySelectWarning);
                return null;
            }
            // Each technology multiplies the result so far and rounds up before the next. A base
            // of 5 with all four gives 8, 12, 15 and then 19.
            int points = rules.baseScoutMovePoints;
            if (stageSixData.ResearchedTech(HexTechId.Wheel)) points = (int)MathF.Ceiling(points * 1.5f);
            if (stageSixData.ResearchedTech(HexTechId.HorsebackRiding)) points = (int)MathF.Ceiling(points * 1.5f);
            if (stageSixData.ResearchedTech(HexTechId.Compass)) points = (int)MathF.Ceiling(points * 1.25f);
            if (stageSixData.ResearchedTech(HexTechId.Optics)) points = (int)MathF.Ceiling(points * 1.25f);
            var home = selectedCity.data.coordinates;
            data = new HexScoutData
            {
                source = home, position = home, dest = target.coordinates, movePoints = points, currentMovePoints = points,
                canCrossWater = stageSixData.ResearchedTech(HexTechId.Sailing),
            };
        }
        var go = Spawn(scoutTemplatePath, "Scout");
        var scout = go.GetComponent<HexScout>() ?? go.AddComponent<HexScout>();
        if (grid.GetCell(data.position) is { } at) go.transform.localPosition = at.localPosition;
        scout.OnScoutCompleted = ScoutComplete;
        scout.grid = grid;
        scout.data = data;
        scout.stageSixData = stageSixData;
        stageSixData.scoutData ??= new List<HexScoutData>();
        // Only new data is added; data handed in is expected to be in the list already, and adding
        // it again would double it.
        if (existing == null) stageSixData.scoutData.Add(data);
        // Listed before it starts: a scout with nowhere to go may report at once.
        scoutList.Add(scout);
        scout.Init();
        return scout;
    }

    /// <summary>
    /// Takes its source as an argument instead of using the selected city, since a settler can
    /// finish while another city, or none, is selected. When existing is given, source and
    /// destination are ignored.
    /// </summary>
    public HexSettler? CreateSettler(HexCoordinates source, HexCoordinates destination, HexSettlerData? existing)
    {
        if (grid == null) return null;
        var data = existing ?? new HexSettlerData
        {
            source = source, position = source, dest = destination, canCrossWater = stageSixData.ResearchedTech(HexTechId.Sailing),
        };
        var go = Spawn(settlerTemplatePath, "Settler");
        var settler = go.GetComponent<HexSettler>() ?? go.AddComponent<HexSettler>();
        if (grid.GetCell(data.position) is { } at) go.transform.localPosition = at.localPosition;
        settler.OnSettleCompleted = SettleComplete;
        settler.OnSettleAbandoned = SettleAbandoned;
        settler.data = data;
        settler.grid = grid;
        stageSixData.settlerData ??= new List<HexSettlerData>();
        if (existing == null) stageSixData.settlerData.Add(data);
        // Listed before Init, as with scouts, so that a report made during Init finds the settler
        // to remove.
        settlerList.Add(settler);
        settler.Init();
        return settler;
    }

    /// <summary>
    /// Needs a grid, which both callers check. If the template cannot be loaded, an empty object
    /// takes its place and the caller adds the component it needs, so the unit still works without
    /// its model.
    /// </summary>
    GameObject Spawn(string path, string name)
    {
        var template = loader != null ? loader.Load<GameObject>(path) : Assets.Load<GameObject>(path);
        var parent = grid!.unitsHolder?.transform;
        var go = template != null ? Instantiate(template, parent) : new GameObject(name);
        if (template == null) go.transform.SetParent(parent, false);
        go.SetActive(true);
        return go;
    }

    /// <summary>
    /// Matches by home city, so all scouts that set out from there are removed together and the
    /// city is no longer marked as scouting.
    /// </summary>
    public void ScoutComplete(HexCoordinates home)
    {
        foreach (var c in stageSixData.cities)
            if (c.coordinates == home) c.isScouting = false;
        stageSixData.scoutData.RemoveAll(s => s.source == home);
        scoutList.RemoveAll(s => s.data.source == home);
    }

    /// <summary>
    /// Asks for the city first, then drops the settlers bound for that cell. They are dropped even
    /// when the cell does not exist, in which case no city is asked for.
    /// </summary>
    public void SettleComplete(HexCoordinates target)
    {
        var cell = grid?.GetCell(target);
        if (cell != null) buildCitySignal?.Dispatch(cell);
        stageSixData.settlerData.RemoveAll(s => s.dest == target);
        settlerList.RemoveAll(s => s.data.dest == target);
    }

    /// <summary>
    /// Removes just this settler, by its own data and component rather than by destination, and
    /// asks for no city.
    /// </summary>
    void SettleAbandoned(HexSettler settler)
    {
        stageSixData.settlerData.Remove(settler.data);
        settlerList.Remove(settler);
    }

    /// <summary>
    /// Acts only on settlers. The target is the one SelectSettlerLocation stored in the queue
    /// entry; without one a warning is logged and no settler sets out.
    /// </summary>
    public void OnBuildingFinished(HexCity city, CityBuildingData building)
    {
        if (building.buildingId != CityBuildingId.Settler) return;
        if (building.location is HexCoordinates to) CreateSettler(city.data.coordinates, to, null);
        else Log.Warning(weirdQueueWarning);
    }
}
