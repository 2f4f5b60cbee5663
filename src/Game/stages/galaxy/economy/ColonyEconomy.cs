using SevenAges.Engine;

namespace SevenAges.Game.Galaxy;

/// <summary>
/// Stage 7's colony economy on its saved model: the galaxy year's clock, every colony's mining amounts, the build
/// queues paid from the stars' stockpiles, the new year's shipments and factory production, the records of a new colony
/// and of a newly settled star, and the transport allowances of old saves. Made by the stage manager once it is injected
/// and kept with it; the manager shows, sounds and explains what it does.
/// </summary>
public sealed class ColonyEconomy
{
    readonly StageSevenDataModel model;
    readonly StageRulesService rules;
    readonly Action finishing;
    readonly Action<GalaxyBuildingData, uint, uint?> finished;
    readonly Action unfit;
    // The year is counted in double: a float stops advancing by small steps once it is large.
    double yearAccum;

    /// <summary>Set when the stage is reset: a frame of the clock under way drops the rest of its work.</summary>
    public bool invalidated;

    /// <param name="finishing">Runs as a finished building is about to take effect, before anything of it is applied.</param>
    /// <param name="finished">Told of a building just finished (its entry, star and body), after its effects on the model.</param>
    /// <param name="unfit">Resets the stage when a colony's body or star settlement is missing from the galaxy.</param>
    public ColonyEconomy(StageSevenDataModel model, StageRulesService rules, Action finishing, Action<GalaxyBuildingData, uint, uint?> finished, Action unfit)
    {
        this.model = model;
        this.rules = rules;
        this.finishing = finishing;
        this.finished = finished;
        this.unfit = unfit;
    }

    /// <summary>At set-up: a saved year that is not a year starts again from 0, and the clock follows the saved year.</summary>
    public void StartClock()
    {
        if (!float.IsFinite(model.year) || model.year < 0f)
        {
            Log.Error("Galaxy year " + model.year.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is not a year; starting from 0");
            model.year = 0f;
        }
        yearAccum = model.year;
    }

    /// <summary>
    /// One frame of the clock: the year advances by the frame's time at the time rate; every colony's mining amounts
    /// are computed and its queue runs on its star's stockpile, then every star's queue; when the whole year changes
    /// (at most once a frame) the colonies ship their yield before the star factories produce. False when the frame
    /// ended early because the stage was reset.
    /// </summary>
    public bool Advance(Galaxy galaxy, float deltaTime)
    {
        var m = model;
        // A load or a reset may have written the year: follow the saved value.
        if ((float)yearAccum != m.year) yearAccum = float.IsFinite(m.year) ? m.year : 0.0;
        float timeAmt = deltaTime * m.timeRate;
        double oldYear = yearAccum;
        yearAccum += timeAmt;
        m.year = (float)yearAccum;
        bool newYear = Math.Truncate(oldYear) != Math.Truncate(yearAccum);
        var r = rules.StageSevenRules;

        foreach (var colony in m.settlements.Values)
        {
            if (!colony.FindBody(galaxy, out var body) || !m.starSettlements.TryGetValue(colony.parentStarId, out var starSettlement))
            {
                unfit();
                return false;
            }
            colony.UpdateResourceDeltas(rules, body);
            UpdateBuildQueue(ref colony.buildQueue, ref colony.buildings, ref starSettlement.resources, timeAmt, colony.parentStarId, colony.parentCelestialId, r);
            if (invalidated) return false;
            if (newYear) colony.UpdateNewYearState(rules, body, starSettlement);
        }
        foreach (var starSettlement in m.starSettlements.Values)
        {
            UpdateBuildQueue(ref starSettlement.buildQueue, ref starSettlement.buildings, ref starSettlement.resources, timeAmt, starSettlement.starId, null, r);
            if (invalidated) return false;
            if (newYear) starSettlement.UpdateNewYearState(rules);
        }
        return true;
    }

    public void UpdateBuildQueue(ref List<GalaxyBuildingData> queue, ref Dictionary<GalaxyBuildingId, int> buildings,
        ref Dictionary<GameResourceType, GalaxyResource> resources, float timeAmt, uint starId, uint? celestialId) =>
        UpdateBuildQueue(ref queue, ref buildings, ref resources, timeAmt, starId, celestialId, rules.StageSevenRules);

    /// <summary>
    /// One frame of one queue, only its head: a finished head takes effect and leaves; a started one progresses; a
    /// waiting one starts once the paying stockpile holds every cost, which is then taken.
    /// </summary>
    void UpdateBuildQueue(ref List<GalaxyBuildingData> queue, ref Dictionary<GalaxyBuildingId, int> buildings,
        ref Dictionary<GameResourceType, GalaxyResource> resources, float timeAmt, uint starId, uint? celestialId, StageSevenRulesProps r)
    {
        queue ??= new List<GalaxyBuildingData>();
        buildings ??= new Dictionary<GalaxyBuildingId, int>(GalaxyBuilding.buildingComparer);
        resources ??= new Dictionary<GameResourceType, GalaxyResource>(GameResource.gameResourceTypeComparer);
        if (queue.Count == 0) return;
        var head = queue[0];
        if (head == null || !GalaxyBuilding.allBuildings.TryGetValue(head.buildingId, out var row) || row.baseResourceCosts == null)
        {
            // A saved entry the catalogue cannot build would block the queue for good.
            Log.Error("Removed a queued building that cannot be built: " + (head == null ? "none" : head.buildingId.ToString()));
            queue.RemoveAt(0);
            return;
        }
        if (head.finished)
        {
            finishing();
            row.onApply?.Invoke(model);
            buildings[row.id] = buildings.TryGetValue(row.id, out int n) ? n + 1 : 1;
            queue.RemoveAt(0);
            finished(head, starId, celestialId);
            return;
        }
        if (head.started)
        {
            head.progress += row.buildTime > 0f ? timeAmt / row.buildTime : 1f;
            if (head.progress >= 1f) head.finished = true;
            return;
        }
        var costs = row.resourceCosts(r)!;
        foreach (var c in costs)
            if (!resources.TryGetValue(c.type, out var stock) || stock.amount < c.amount) return;
        head.started = true;
        foreach (var c in costs) resources[c.type].amount -= c.amount;
    }

    /// <summary>
    /// A new colony's record on the body, stored under its id: one unmined resource per deposit holding its abundance's
    /// starting amount, a level-0 miner and settlement level 1, and its mining amounts computed at once.
    /// </summary>
    public GalaxySettlementData FoundColony(uint starId, CelestialBodyData cbData)
    {
        var resources = new Dictionary<GameResourceType, GalaxyResource>(GameResource.gameResourceTypeComparer);
        foreach (var d in cbData.resourceDeposits ?? Array.Empty<CelestialResourceDeposit>()) resources[d.type] = Unmined(d);
        var colony = new GalaxySettlementData
        {
            parentCelestialId = cbData.id,
            parentStarId = starId,
            resources = resources,
        };
        colony.buildings[GalaxyBuildingId.Miner0] = 1;
        colony.buildings[GalaxyBuildingId.Settlement1] = 1;
        model.settlements[cbData.id] = colony;
        colony.UpdateResourceDeltas(rules, cbData);
        return colony;
    }

    /// <summary>A new colony's stock of one deposit: nothing mined yet, the abundance's starting amount in the ground.</summary>
    public static GalaxyResource Unmined(CelestialResourceDeposit d) =>
        new() { type = d.type, amount = 0, totalAmount = GalaxyResource.startingAmount.GetValueOrDefault(d.abundance) };

    /// <summary>The star's settlement; a star settled for the first time gets one founded this year with a level-0 market (<paramref name="made"/>).</summary>
    public StarSettlementData SettleStar(uint starId, out bool made)
    {
        made = !model.starSettlements.TryGetValue(starId, out var starSettlement);
        if (!made) return starSettlement!;
        starSettlement = new StarSettlementData { starId = starId, foundedAt = model.year };
        starSettlement.buildings[GalaxyBuildingId.Market0] = 1;
        model.starSettlements[starId] = starSettlement;
        return starSettlement;
    }

    /// <summary>A save from before transport allowances gets those of the markets that stand; a save that has any is left.</summary>
    public void MigrateTransportLimits()
    {
        if (model.buildingLimits != null && model.buildingLimits.Count > 0) return;
        model.buildingLimits ??= new Dictionary<GalaxyBuildingId, uint>(GalaxyBuilding.buildingComparer);
        foreach (var s in model.starSettlements.Values)
            foreach (var id in s.buildings.Keys)
                if (GalaxyBuilding.allMarkets.IndexOf(id) >= 0 && GalaxyBuilding.allBuildings.TryGetValue(id, out var row) && row.onApply != null)
                    row.onApply(model);
    }

    /// <summary>Whether some star's stockpile holds more than the amount of one resource.</summary>
    public bool AnyStockOver(int amount)
    {
        foreach (var s in model.starSettlements.Values)
            if (StockOver(s, amount)) return true;
        return false;
    }

    public static bool StockOver(StarSettlementData s, int amount)
    {
        foreach (var r in s.resources.Values)
            if (r.amount > amount) return true;
        return false;
    }
}
