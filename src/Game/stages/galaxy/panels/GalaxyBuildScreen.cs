/*
 * Works out what a star or a colony may build and shows it on the build screen. StarBuildings and
 * ColonyBuildings refill a caller's list from the building table; Open takes such a list with the
 * settlement's queue, built counts and resources, fills the panel, pauses time and switches to it,
 * and Close reverses this for the panel that opened it. No settlement is remembered here: the
 * queue and the paying resources travel on into the click handlers that Fill attaches.
 * UpdateBuildArea stands apart and draws the head of a queue on a progress bar.
 */
using System.Globalization;
using SevenAges.Engine;
using SevenAges.Game.Civilisation;
using G = SevenAges.Game.Galaxy.GalaxyBuildingId;
using SevenAges.Game.Shared;

namespace SevenAges.Game.Galaxy;

/// <summary>What the star and planet panels share: the available lists, the build area and filling the build screen.</summary>
public static class GalaxyBuildScreen
{
    public static readonly CultureInfo culture = CultureInfo.InvariantCulture;

    /// <summary>"30%": the invariant culture would put a space before the sign.</summary>
    public static string Percent(float v) => MathF.Round(v * 100f, MidpointRounding.AwayFromZero).ToString("0", culture) + "%";

    /// <summary>
    /// A missing map and a missing key both count as zero, so a settlement that has built nothing
    /// needs no special case.
    /// </summary>
    static int Count(Dictionary<G, int>? map, G id) => map != null && map.TryGetValue(id, out int n) ? n : 0;

    /// <summary>
    /// Counts the queue records of one building, the head included; a null queue gives zero.
    /// </summary>
    static int Queued(List<GalaxyBuildingData>? queue, G id)
    {
        int n = 0;
        if (queue != null) foreach (var q in queue) if (q.buildingId == id) n++;
        return n;
    }

    /// <summary>
    /// Missing tech flags an entry and does not remove it. Without a stage six model, a building
    /// that needs any tech counts as disabled.
    /// </summary>
    static bool Disabled(GalaxyBuilding b, StageSixDataModel? six) =>
        b.requiredTech != HexTechId.None && (six == null || !six.ResearchedTech(b.requiredTech));

    /// <summary>
    /// List.Sort is not stable, so buildings with equal sort orders may come out in either order.
    /// </summary>
    static void Sort(List<GalaxyBuildingInfo> list) =>
        list.Sort((a, b) => GalaxyBuilding.GetSortOrder(a.building.id).CompareTo(GalaxyBuilding.GetSortOrder(b.building.id)));

    /// <summary>The system buildings a star settlement may queue; any one prerequisite suffices.</summary>
    public static void StarBuildings(List<GalaxyBuildingInfo> list, StarSettlementData? s, StageSevenDataModel model,
        StageSixDataModel? six, StageSevenRulesProps rules)
    {
        list.Clear();
        if (s == null) return;
        foreach (var b in GalaxyBuilding.allBuildings.Values)
        {
            if (!b.isSystemBuilding) continue;
            // Null stands for no limit: it stays null for a repeatable building with neither its
            // own maximum nor an entry in the model's limits.
            int? quantity = null;
            if (!b.repeatable)
            {
                // A one-off building drops out once built. While it is queued it stays listed with
                // quantity 0, and otherwise it offers 1.
                if (s.HasBuilding(b.id)) continue;
                quantity = Queued(s.buildQueue, b.id) > 0 ? 0 : 1;
            }
            else if (b.maxQuantity is uint max)
                quantity = Math.Max(0, (int)max - Count(s.buildings, b.id) - Queued(s.buildQueue, b.id));
            else if (model.buildingLimits != null && model.buildingLimits.TryGetValue(b.id, out uint limit))
            {
                // This limit is shared by all star settlements, so built and queued copies are
                // summed over every one of them, not just this star.
                long used = 0;
                foreach (var other in model.starSettlements.Values) used += Count(other.buildings, b.id) + Queued(other.buildQueue, b.id);
                // The subtraction is done in long, so going over the limit gives a negative number
                // that is clamped to 0 and does not wrap. With a limit of 5, 3 built and 1 queued
                // leave 1; with 6 used the result is 0.
                quantity = (int)Math.Max(0, limit - used);
            }
            // A building without costs under these rules is left out altogether.
            if (b.resourceCosts(rules) == null) continue;
            bool disabled = Disabled(b, six);
            // An unmet prerequisite removes the entry, whereas missing tech merely disables it.
            // Having one building of the list is enough; a null or empty list asks for nothing.
            if (b.prereqBuildings is { Length: > 0 } pre && !Array.Exists(pre, s.HasBuilding)) continue;
            // A single excluded building already standing is enough to hide this one; queued ones
            // are not looked at.
            if (b.excludeBuildings is { Length: > 0 } ex && Array.Exists(ex, s.HasBuilding)) continue;
            list.Add(new GalaxyBuildingInfo(b, quantity, disabled));
        }
        Sort(list);
    }

    /// <summary>The colony buildings a colony may queue; every prerequisite must be there.</summary>
    public static void ColonyBuildings(List<GalaxyBuildingInfo> list, GalaxySettlementData? c, StageSixDataModel? six, StageSevenRulesProps rules)
    {
        list.Clear();
        if (c == null) return;
        foreach (var b in GalaxyBuilding.allBuildings.Values)
        {
            if (b.isSystemBuilding) continue;
            // Repeatable colony buildings keep null here, as this method reads no maximum for
            // them.
            int? quantity = null;
            if (!b.repeatable)
            {
                if (c.HasBuilding(b.id)) continue;
                quantity = Queued(c.buildQueue, b.id) > 0 ? 0 : 1;
            }
            if (b.resourceCosts(rules) == null) continue;
            bool disabled = Disabled(b, six);
            // Unlike for stars, the colony must have the whole list: with two prerequisites and
            // one built, the entry is left out.
            if (b.prereqBuildings is { Length: > 0 } pre && !Array.TrueForAll(pre, c.HasBuilding)) continue;
            if (b.excludeBuildings is { Length: > 0 } ex && Array.Exists(ex, c.HasBuilding)) continue;
            list.Add(new GalaxyBuildingInfo(b, quantity, disabled));
        }
        Sort(list);
    }

    /// <summary>The head of the queue on the progress bar: green once finished, orange while under way.</summary>
    public static void UpdateBuildArea(UIFilledBar? bar, List<GalaxyBuildingData>? queue)
    {
        if (bar == null) return;
        // An empty queue hides the whole bar, so it has to be switched on again below once
        // something is queued.
        if (queue == null || queue.Count == 0) { bar.gameObject.SetActive(false); return; }
        bar.gameObject.SetActive(true);
        var head = queue[0];
        bar.fillAmt = head.progress;
        // An id missing from the building table is shown by its own text, so the bar still has a
        // label.
        var name = GalaxyBuilding.allBuildings.TryGetValue(head.buildingId, out var b) ? b.name : head.buildingId.ToString();
        if (bar.label != name) bar.label = name;
        bar.color = head.finished ? Colors.green : Colors.orange;
    }

    /// <summary>Opens the build screen over the panel it came from, filled for one settlement; game time stands still while it shows.</summary>
    public static void Open(BuildingPanel panel, GalaxyPanel from, List<GalaxyBuildingInfo> infos, List<GalaxyBuildingData> queue,
        Dictionary<G, int>? built, Dictionary<GameResourceType, GalaxyResource> payer, StageSevenRulesProps rules, TimeService time,
        GalaxyPanelManager? panels)
    {
        // Fill only adds entries, so the panel must be emptied first or those of the last
        // settlement would remain.
        panel.Clear();
        panel.emptyStateText?.gameObject.SetActive(false);
        // Close compares against this value, so it must be set for the panel to be closable again.
        panel.comingFromPanel = from;
        Fill(panel, infos, queue, built, payer, rules);
        time.Pause();
        panels?.SwitchTo(GalaxyPanel.Building);
    }

    /// <summary>Closes the build screen back to the panel that opened it; false when that panel did not open it.</summary>
    public static bool Close(BuildingPanel? panel, GalaxyPanel from, TimeService time, GalaxyPanelManager? panels)
    {
        // A refused call changes nothing and does not resume time. After a successful close the
        // origin is None, so a repeated call from the same panel is refused too and Resume runs
        // once for that opening.
        if (panel == null || panel.comingFromPanel != from) return false;
        panel.Clear();
        panel.comingFromPanel = GalaxyPanel.None;
        panels?.SwitchTo(from);
        time.Resume();
        return true;
    }

    /// <summary>Fills the build screen: the available entries, the finished buildings, then the queue in order.</summary>
    public static void Fill(BuildingPanel panel, List<GalaxyBuildingInfo> infos, List<GalaxyBuildingData> queue, Dictionary<G, int>? built,
        Dictionary<GameResourceType, GalaxyResource> payer, StageSevenRulesProps rules)
    {
        foreach (var info in infos)
        {
            var i = info;
            // Declared before the call because the click handler captures it while the entry is
            // still being made. The handler reads the variable at click time, when it holds the
            // finished entry; the null check covers the time before that.
            BuildingSelectionDisplay? entry = null;
            entry = panel.CreateBuildListItem(e =>
            {
                e.buildId = (int)i.building.id;
                e.title = i.building.name;
                e.descrip = i.building.descrip.Replace("<br>", "\n");
                e.resourceCosts = i.building.resourceCosts(rules);
                e.availableResources = payer;
                e.quantity = i.quantity;
                e.totalQuantity = i.quantity;
                e.iconPaths = i.building.iconPaths;
                e.disabled = i.disabled;
                e.OnClick = () => { if (entry != null) panel.ClickGalaxyBuildingUpgrade(i, entry, queue, payer, rules); };
            });
        }
        if (built != null)
            foreach (var (id, count) in built)
            {
                // Zero counts can remain in the map and would otherwise show as finished
                // buildings; ids missing from the table are skipped as well.
                if (count == 0 || !GalaxyBuilding.allBuildings.TryGetValue(id, out var b)) continue;
                panel.CreateCompletedListItem(e =>
                {
                    e.buildId = (int)id;
                    e.title = b.name;
                    e.descrip = b.descrip.Replace("<br>", "\n");
                    e.quantity = count;
                    e.iconPaths = b.iconPaths;
                });
            }
        panel.tabs?.FocusTab(0);
        // Index 0 is the head of the queue, the record UpdateBuildArea shows, so the entries must
        // be made in list order.
        foreach (var record in queue)
            if (GalaxyBuilding.allBuildings.TryGetValue(record.buildingId, out var b))
                panel.CreateGalaxyBuildQueueSelection(b, record, queue, payer, rules);
    }
}
