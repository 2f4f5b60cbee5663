using SevenAges.Engine;
using SevenAges.Game.Galaxy;

namespace SevenAges.Game.Shared;

/// <summary>The galaxy's half of the build list: the star's or colony's build queue, queued, counted and taken back.</summary>
public partial class BuildingPanel
{
    /// <summary>The panel that opened the build screen, so closing it returns there.</summary>
    public GalaxyPanel comingFromPanel;

    public void ClickGalaxyBuildingUpgrade(GalaxyBuildingInfo info, BuildingSelectionDisplay entry, List<GalaxyBuildingData> buildQueue,
        Dictionary<GameResourceType, GalaxyResource> availableResources, StageSevenRulesProps rules)
    {
        var record = new GalaxyBuildingData { buildingId = info.building.id, progress = 0f, started = false, finished = false };
        buildQueue.Add(record);
        if (entry.quantity is int n) entry.quantity = n - 1;
        CreateGalaxyBuildQueueSelection(info.building, record, buildQueue, availableResources, rules);
    }

    public BuildingSelectionDisplay? CreateGalaxyBuildQueueSelection(GalaxyBuilding building, GalaxyBuildingData record,
        List<GalaxyBuildingData> buildQueue, Dictionary<GameResourceType, GalaxyResource> availableResources, StageSevenRulesProps rules)
    {
        BuildingSelectionDisplay? made = null;
        made = CreateQueueSelection(e =>
        {
            e.buildId = (int)building.id;
            e.title = building.name;
            e.resourceCosts = building.resourceCosts(rules);
            e.availableResources = availableResources;
            e.iconPaths = building.iconPaths;
            e.queueRecord = record;
            e.OnClick = () => { if (made != null) RemoveGalaxyBuildingFromQueue(made, buildQueue, availableResources); };
        });
        return made;
    }

    /// <summary>
    /// Takes the record this entry was made for out of the queue (the clock may have moved the queue on while the
    /// screen was open, so positions are not trusted). A started record gives its paid costs back; a finished one
    /// stays, it is being applied.
    /// </summary>
    public void RemoveGalaxyBuildingFromQueue(BuildingSelectionDisplay entry, List<GalaxyBuildingData> buildQueue,
        Dictionary<GameResourceType, GalaxyResource>? payer = null, StageSevenRulesProps? rules = null)
    {
        int position = queueDisplays.IndexOf(entry);
        if (position < 0) return;
        var record = entry.queueRecord as GalaxyBuildingData;
        if (record != null)
        {
            if (record.finished) return;
            int at = buildQueue.IndexOf(record);
            if (at >= 0)
            {
                buildQueue.RemoveAt(at);
                if (record.started && payer != null && entry.resourceCosts != null) Refund(entry.resourceCosts, payer);
            }
        }
        foreach (var available in selectionDisplays)
        {
            if (available.buildId != entry.buildId) continue;
            if (available.quantity is int n) available.quantity = n + 1;
            break;
        }
        RemoveQueueDisplay(position);
    }

    static void Refund(GameResource[] costs, Dictionary<GameResourceType, GalaxyResource> payer)
    {
        foreach (var cost in costs)
        {
            if (!payer.TryGetValue(cost.type, out var stock)) payer[cost.type] = stock = new GalaxyResource { type = cost.type };
            stock.amount = Saturating.Add(stock.amount, cost.amount);
        }
    }

    /// <summary>Drops the queue entries whose records the clock has finished and taken away.</summary>
    public void DropFinishedQueueEntries(List<GalaxyBuildingData> buildQueue)
    {
        for (int i = queueDisplays.Count - 1; i >= 0; i--)
            if (queueDisplays[i].queueRecord is GalaxyBuildingData r && !buildQueue.Contains(r)) RemoveQueueDisplay(i);
    }
}
