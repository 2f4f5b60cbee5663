/*
 * Fills the build screen from the selected city and turns taps on it into changes of that city's
 * queue. A tap changes the city's data first, then has the available list worked out again, then
 * adds or removes the matching queue display. Queue displays and buildQueue are matched by
 * position, so both must be changed together. The available entries are also reused by position,
 * and can be made ahead in small batches while the city screen shows.
 */
using System.Globalization;
using SevenAges.Engine;
using SevenAges.Game.Shared;

namespace SevenAges.Game.Civilisation;

// The build screen: what the selected city may build, its queue, and what it has built.
public partial class CityManager
{
    /// <summary>
    /// Pending batches are dropped first, because the whole available list is written here in one
    /// go. Queue entries show the cost stored when they were queued, not one worked out now.
    /// </summary>
    public void StartBuilding()
    {
        var city = selectedCity;
        if (city == null) return;
        StopPreparingBuildList();
        // The available entries stay from the last opening and are rewritten in place.
        buildingPanel?.ClearQueueAndCompleted();
        UpdateBuildPanel(city.GetAvailableBuildings());
        buildingPanel?.tabs?.FocusTab(0);
        panelManager?.SwitchTo(HexPanel.Building);
        foreach (var entry in city.data.buildQueue)
            if (CityBuilding.allBuildings.TryGetValue(entry.buildingId, out var row)) CreateBuildQueueSelection(row, entry.productionCost);
    }

    public void EndBuilding()
    {
        buildingPanel?.ClearQueueAndCompleted();
        panelManager?.SwitchTo(HexPanel.City);
        if (selectedCity != null && selectedCity.data.buildQueue.Count > 0) tutorialSystem?.ShowTutorial(603, 1f, false);
    }

    /// <summary>One cost: seconds for a building with a fixed build time, production otherwise.</summary>
    GameResource Cost(HexCity.CityBuildingInfo info) => info.building.secondsToBuild is int seconds
        ? new GameResource { type = GameResourceType.Time, amount = seconds }
        : new GameResource { type = GameResourceType.Production, amount = info.building.ProductionCost(info.productionMultiplier ?? 0, stageSixData) };

    /// <summary>
    /// Rewrites the available and completed lists but leaves the queue displays alone; callers add
    /// or remove those themselves. Without a selected city the completed list ends up empty.
    /// </summary>
    public void UpdateBuildPanel(List<HexCity.CityBuildingInfo> available)
    {
        var panel = buildingPanel;
        if (panel == null) return;
        UpdateAvailableEntries(panel, available);

        if (panel.buildCompletedListTransform is { } done)
            for (int i = done.childCount - 1; i >= 0; i--)
            {
                // A removed entry is switched off as well as destroyed, and inactive children are
                // skipped, so one still in the list on a second run is not destroyed twice.
                var child = done.GetChild(i).gameObject;
                if (!child.activeSelf) continue;
                child.SetActive(false);
                Destroy(child);
            }
        if (selectedCity == null) return;
        foreach (var b in selectedCity.data.buildings)
        {
            if (!CityBuilding.allBuildings.TryGetValue(b.buildingId, out var row)) continue;
            panel.CreateCompletedListItem(d =>
            {
                d.buildId = (int)row.id;
                d.title = row.name;
                d.descrip = row.descrip;
                d.iconPaths = row.iconPaths;
            });
        }
    }

    void UpdateAvailableEntries(BuildingPanel panel, List<HexCity.CityBuildingInfo> available)
    {
        for (int i = 0; i < available.Count; i++) SetAvailableEntry(panel, i, available[i]);
        FinishAvailableEntries(panel, available.Count);
    }

    /// <summary>
    /// The cost worked out here is stored in the display, and ClickBuildingUpgrade reads it back,
    /// so the price charged is the one shown. A quantity of 3 puts "3 " before the name; a quantity
    /// of 1 shows the name alone.
    /// </summary>
    void SetAvailableEntry(BuildingPanel panel, int i, HexCity.CityBuildingInfo info)
    {
        var cost = Cost(info);
        panel.CreateOrUpdateBuildListItem(i, d =>
        {
            d.buildId = (int)info.building.id;
            d.title = info.quantity == 1 ? info.building.name : string.Format(CultureInfo.InvariantCulture, "{0} {1}", info.quantity, info.building.name);
            d.descrip = BuildingSelectionDescription(info);
            d.resourceCosts = [cost];
            d.iconPaths = info.building.iconPaths;
            // Set again on each rewrite, so a reused entry queues the building it now shows and
            // not the one it showed before.
            d.OnClick = () => ClickBuildingUpgrade(info, d);
        });
    }

    /// <summary>
    /// Surplus entries go from the end, so the positions still to be removed do not shift: with 12
    /// shown and a count of 9, entries 11, 10 and 9 are removed.
    /// </summary>
    void FinishAvailableEntries(BuildingPanel panel, int count)
    {
        for (int i = panel.selectionDisplayCount - 1; i >= count; i--) panel.RemoveBuildListItem(i);
        if (count == 0) panel.ShowEmptyMessage(emptyBuildList);
    }

    // A city with every technology lists over thirty entries: they are made while the city screen shows, a few a
    // frame from the frame after it opens, so the tap on the build button only rewrites them and no frame stalls.
    const int entriesMadePerFrame = 8;
    /// <summary>
    /// A due frame of -1 means nothing is being prepared. entriesMade is the index of the next
    /// entry to make in listBeingMade, which is kept between frames so that the index goes on
    /// meaning the same list.
    /// </summary>
    int buildListDueFrame = -1, entriesMade;
    List<HexCity.CityBuildingInfo>? listBeingMade;

    void PrepareBuildListSoon()
    {
        buildListDueFrame = Time.frameCount + 1;
        listBeingMade = null;
        entriesMade = 0;
    }

    void StopPreparingBuildList()
    {
        buildListDueFrame = -1;
        listBeingMade = null;
    }

    /// <summary>
    /// Makes one batch per call: a list of 20 is made as 0 to 7, 8 to 15 and 16 to 19, and the last
    /// batch also trims the surplus and stops. An empty list finishes on its first call and shows
    /// the empty message.
    /// </summary>
    void PrepareBuildListIfDue(HexCity city)
    {
        if (buildListDueFrame < 0 || Time.frameCount < buildListDueFrame) return;
        // Leaving the city screen ends the preparation; StartBuilding writes the full list anyway.
        if (panelManager?.current != HexPanel.City || buildingPanel is not { } panel) { StopPreparingBuildList(); return; }
        var list = listBeingMade ??= city.GetAvailableBuildings();
        int from = entriesMade, to = Math.Min(from + entriesMadePerFrame, list.Count);
        for (int i = from; i < to; i++) SetAvailableEntry(panel, i, list[i]);
        panel.PrepareDrawing(from, to);
        entriesMade = to;
        if (to < list.Count) return;
        FinishAvailableEntries(panel, list.Count);
        StopPreparingBuildList();
    }

    /// <summary>
    /// Replacing another building takes precedence over being made obsolete, and only the first
    /// replaced building is named. An id missing from allBuildings falls through to the next case,
    /// down to the plain description.
    /// </summary>
    public static string BuildingSelectionDescription(HexCity.CityBuildingInfo info)
    {
        if (info.replacingBuildings is { Length: > 0 } replacing && CityBuilding.allBuildings.TryGetValue(replacing[0], out var old))
            return string.Format(CultureInfo.InvariantCulture, "<#{0}>Replaces {1}</color><br>{2}", Colors.redText.ToHex(), old.name, info.building.descrip);
        if (info.madeObsoleteBy is CityBuildingId by && by != CityBuildingId.None && CityBuilding.allBuildings.TryGetValue(by, out var better))
            return string.Format(CultureInfo.InvariantCulture, "<#{0}>Made Obsolete by {1}</color><br>{2}", Colors.purpleText.ToHex(), better.name, info.building.descrip);
        return info.building.descrip;
    }

    public void ClickBuildingUpgrade(HexCity.CityBuildingInfo info, BuildingSelectionDisplay display)
    {
        var city = selectedCity;
        if (city == null) return;
        int productionCost = display.resourceCosts is { Length: > 0 } costs ? costs[0].amount : Cost(info).amount;
        city.AddBuildingToQueue(info.building.id, productionCost, info.destCoord);
        UpdateBuildPanel(city.GetAvailableBuildings());
        CreateBuildQueueSelection(info.building, productionCost);
        // Must come after the entry is queued: the target choice writes its cell into the last
        // queue entry, and cancelling removes that entry.
        if (info.building.id == CityBuildingId.Settler) StartSelectingSettler();
        UpdateBuildingProgressLabel();
    }

    public BuildingSelectionDisplay? CreateBuildQueueSelection(CityBuilding building, int productionCost)
    {
        if (buildingPanel == null) return null;
        BuildingSelectionDisplay? made = null;
        // The click handler needs the display that this call returns, so it captures the variable
        // and reads it only when tapped.
        made = buildingPanel.CreateQueueSelection(d =>
        {
            d.buildId = (int)building.id;
            d.title = building.name;
            d.resourceCosts = [new GameResource { type = building.secondsToBuild != null ? GameResourceType.Time : GameResourceType.Production, amount = productionCost }];
            d.iconPaths = building.iconPaths;
            d.OnClick = () => { if (made != null) RemoveBuildingFromQueue(made); };
        });
        return made;
    }

    public void RemoveBuildingFromQueue(BuildingSelectionDisplay entry)
    {
        var city = selectedCity;
        if (city == null || buildingPanel == null) return;
        int position = -1;
        var entries = buildingPanel.queueEntries;
        for (int i = 0; i < entries.Count; i++)
            if (entries[i] == entry) { position = i; break; }
        // An entry no longer displayed, or one with no counterpart in the city's queue, changes
        // nothing.
        if (position < 0 || position >= city.data.buildQueue.Count) return;
        city.RemoveBuildingFromQueue(position, false);
        UpdateBuildPanel(city.GetAvailableBuildings());
        buildingPanel.RemoveQueueDisplay(position);
    }

    /// <summary>Takes the last queued entry back (a settler whose target choice ended without one).</summary>
    void RemoveLastQueuedEntry(HexCity city)
    {
        int last = city.data.buildQueue.Count - 1;
        if (last < 0) return;
        var entries = buildingPanel?.queueEntries;
        // The display is used only when it has one entry per queued item, so that the same index
        // means the same item in both. Otherwise only the city's data is changed.
        if (entries != null && entries.Count == city.data.buildQueue.Count)
        {
            RemoveBuildingFromQueue(entries[last]);
            return;
        }
        city.RemoveBuildingFromQueue(last, false);
        if (buildingPanel != null) UpdateBuildPanel(city.GetAvailableBuildings());
    }
}
