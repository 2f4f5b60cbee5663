/*
 * Steers the transports by signals and by a re-plan flag. Changes to routes or to import and
 * export marks set the flag, and Update answers it with one pass that sets each valid circuit's
 * ship quotas and then seats idle ships against them. An arriving ship is handled at once: it
 * trades cargo and flies on, or gives up its route and looks for a new place. Plans are kept in
 * the ship, star and circuit records, where destStarId is also the star an arrived ship stands at.
 * The list fields are scratch buffers whose content lasts until they are next filled.
 */
using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Galaxy;

/// <summary>
/// Transport logistics: deals the transports out over the valid circuits (largest to the longest), sends
/// idle ones to a free place at their star or the nearest star that has one, moves each from star to star
/// along its circuit's walk and loads and unloads its cargo by the stars' import and export marks. A
/// re-plan asked for waits for the first frame with running game time.
/// </summary>
public class GalaxyTransportShipsManager : InjectedView
{
    [Inject] public GalaxyRouteCache routeCache { get; private set; } = null!;
    [Inject] public StageSevenDataModel stageSevenData { get; private set; } = null!;
    [Inject] public GalaxyShipDoneSignal shipDone { get; private set; } = null!;
    [Inject] public CreateShipSignal createShipSignal { get; private set; } = null!;
    [Inject] public GalaxyRouteResourceAssignedSignal routeResouceAssigned { get; private set; } = null!;
    [Inject] public GalaxyBuildingFinishedSignal buildingFinishedSignal { get; private set; } = null!;
    [Inject] public GalaxyStarImportExportChangedSignal importExportChangedSignal { get; private set; } = null!;

    public Galaxy? galaxy;
    /// <summary>
    /// Several requests before the next pass fold into one. The flag stays set while galaxy is null
    /// or game time stands still, so a request made then is not lost.
    /// </summary>
    public bool needsTransportUpdate;

    /// <summary>
    /// Bounds the walk in GetDistToNextExporter, which on a closed circuit without an exporter
    /// would otherwise go round for ever.
    /// </summary>
    public const int maxExporterLegs = 99;

    /// <summary>A circuit's route and the neighbouring star a transport should head for.</summary>
    public readonly record struct CircuitForShipInfo(uint routeId, uint destStarId);

    protected override void Awake()
    {
        base.Awake();
        Listen(shipDone, OnShipDoneSignal);
        Listen(routeResouceAssigned, OnRouteResoureAssigned);
        Listen(buildingFinishedSignal, OnBuildingFinished);
        Listen(importExportChangedSignal, OnStarImportExportChanged);
    }

    public void QueueUpdateTransportShips() => needsTransportUpdate = true;
    public void OnRouteResoureAssigned(uint routeId) => needsTransportUpdate = true;
    public void OnStarImportExportChanged(uint starId) => needsTransportUpdate = true;

    protected override void Update()
    {
        if (!needsTransportUpdate || !(Time.deltaTime > 0f) || galaxy == null) return;
        // Cleared before the pass, so that a request raised during it survives and leads to
        // another pass on a later frame.
        needsTransportUpdate = false;
        UpdateTransportShips();
    }

    /// <summary>
    /// The order matters: seating an idle ship compares the ships under way with ShipsNeeded, so
    /// the quotas have to be dealt first.
    /// </summary>
    public void UpdateTransportShips()
    {
        UpdateCircuitShipDistribution();
        UpdateIdleShips();
    }

    /// <summary>
    /// Accepts null, so callers can walk the ship list without checking each entry first.
    /// </summary>
    static bool IsTransport(GalaxyShipData? s) => s != null && s.type == GalaxyShipType.Transport;

    // ---- allocation ----------------------------------------------------------------------------

    readonly List<GalaxyShipData> sortedShips = new();
    readonly List<GalaxyCircuit> sortedCircuits = new();

    /// <summary>
    /// Sets how many transports of each level a circuit should have. Ships themselves are not moved
    /// or bound to a circuit here; they meet the quotas later, when they arrive somewhere or are
    /// found idle.
    /// </summary>
    public void UpdateCircuitShipDistribution()
    {
        sortedShips.Clear();
        foreach (var s in stageSevenData.ships) if (IsTransport(s)) sortedShips.Add(s);
        StableSortDescending(sortedShips, s => s.maxResources);
        sortedCircuits.Clear();
        foreach (var list in routeCache.allRouteCircuits.Values)
            foreach (var c in list) if (c.IsValid) sortedCircuits.Add(c);
        // With no valid circuit there is nobody to deal to, and the allocations of the earlier
        // pass are left as they were.
        if (sortedCircuits.Count == 0) return;
        StableSortDescending(sortedCircuits, c => c.circuitLength);
        // The loop below counts upward from what ShipsNeeded reports, so the numbers of the last
        // pass have to go first.
        foreach (var c in sortedCircuits) c.transportAllocation?.Clear();
        for (int i = 0; i < sortedShips.Count; i++)
        {
            // Deals round in turn. With five ships and two circuits, ships 0, 2 and 4 count for
            // the longest circuit and ships 1 and 3 for the other.
            var c = sortedCircuits[i % sortedCircuits.Count];
            c.transportAllocation ??= new Dictionary<GalaxyBuildingId, ushort>(GalaxyBuilding.buildingComparer);
            var level = sortedShips[i].shipTypeId;
            // Quotas are kept per ship level, so two ships of the same level dealt to one circuit
            // give a single entry of 2.
            c.transportAllocation[level] = (ushort)(c.ShipsNeeded(level) + 1);
        }
    }

    // Insertion sort keeps equal keys in their order.
    static void StableSortDescending<T>(List<T> list, Func<T, float> key)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            float k = key(item);
            int j = i - 1;
            while (j >= 0 && key(list[j]) < k) { list[j + 1] = list[j]; j--; }
            list[j + 1] = item;
        }
    }

    /// <summary>
    /// Tries to seat each live idle transport. Those that find no free place stay idle and are
    /// tried again on the next pass.
    /// </summary>
    public void UpdateIdleShips()
    {
        if (galaxy == null) return;
        // A transport may be sent off while we walk: walk a copy of the order.
        idleWalk.Clear();
        idleWalk.AddRange(galaxy.ships);
        foreach (var ship in idleWalk)
            if (EngineObject.IsAlive(ship) && IsTransport(ship.data) && ship.data.phase == ShipTravelPhase.Idle) FindCircuitForShip(ship);
        idleWalk.Clear();
    }

    readonly List<GalaxyShip> idleWalk = new();

    // ---- finding a place -----------------------------------------------------------------------

    public CircuitForShipInfo? FindCircuitForShipAtStar(GalaxyShip idleShip, uint currentStarId)
    {
        // A place is free when the circuit has fewer moving ships of this level than its quota and
        // one of its links out of this star is not yet flown by such a ship. The first circuit
        // that offers both wins, and the ship's own record is not changed here.
        var level = idleShip.data.shipTypeId;
        foreach (var c in routeCache.GetValidStarCircuits(currentStarId))
        {
            int moving = 0;
            // Route and level alone would also count ships on another circuit of the same route,
            // so the ship's destination has to lie on this circuit.
            foreach (var s in stageSevenData.ships)
                if (IsTransport(s) && s.shipTypeId == level && s.routeId == c.routeId && c.starIds.Contains(s.destStarId) && s.phase != ShipTravelPhase.Idle) moving++;
            if (moving >= c.ShipsNeeded(level)) continue;
            if (!stageSevenData.routeConnections.TryGetValue(c.routeId, out var route) || !route.TryGetValue(currentStarId, out var links)) continue;
            candidates.Clear();
            // Copied because the sort below reorders the list, and the links belong to the route's
            // own connection data.
            candidates.AddRange(links);
            bool hasResource = stageSevenData.routeResources.TryGetValue(c.routeId, out var resource);
            // False as well when the route has no resource or the star holds no entry for it,
            // since the pattern does not match null.
            bool exportsHere = hasResource && Stock(currentStarId, resource) is { exporting: true };
            if (!exportsHere && candidates.Count > 1)
            {
                // From a star that does not export, take the link that leads soonest to one that does.
                keys.Clear();
                // One key per candidate, in the same order, as SortByKeys moves both lists
                // together.
                foreach (var d in candidates) keys.Add(GetDistToNextExporter(currentStarId, d, c.routeId));
                SortByKeys(candidates, keys);
            }
            foreach (var d in candidates)
            {
                // Keeps two ships of one level from flying the same leg in the same direction,
                // which spreads them over the links when a star has more than one.
                bool taken = false;
                foreach (var s in stageSevenData.ships)
                    if (IsTransport(s) && s.shipTypeId == level && s.routeId == c.routeId && s.sourceStarId == currentStarId && s.destStarId == d) { taken = true; break; }
                if (!taken) return new CircuitForShipInfo(c.routeId, d);
            }
        }
        return null;
    }

    /// <summary>
    /// FindCircuitForShip walks nearest while FindCircuitForShipAtStar refills candidates and keys,
    /// so nearest must remain a list of its own. Its keys may be overwritten by then, because the
    /// sorting is already done.
    /// </summary>
    readonly List<uint> candidates = new(), nearest = new();
    readonly List<float> keys = new();

    /// <summary>Other settled stars, nearest first; the list is reused by the next call.</summary>
    public IReadOnlyList<uint> GetNearestStarSettlements(uint starId)
    {
        var from = GeneratedPosition(starId);
        nearest.Clear();
        keys.Clear();
        foreach (var id in stageSevenData.starSettlements.Keys)
        {
            if (id == starId) continue;
            nearest.Add(id);
            keys.Add(Vector2.Distance(GeneratedPosition(id), from));
        }
        SortByKeys(nearest, keys);
        return nearest;
    }

    // Insertion sort, ascending and stable, of ids by their keys, without allocating.
    static void SortByKeys(List<uint> ids, List<float> by)
    {
        for (int i = 1; i < ids.Count; i++)
        {
            uint id = ids[i];
            float k = by[i];
            int j = i - 1;
            // Both lists shift in step and must be equally long. The strict comparison leaves ids
            // with equal keys in the order they came.
            while (j >= 0 && by[j] > k) { ids[j + 1] = ids[j]; by[j + 1] = by[j]; j--; }
            ids[j + 1] = id;
            by[j + 1] = k;
        }
    }

    /// <summary>
    /// A star without a generated position, or a missing galaxy, counts as lying at the origin, so
    /// distances still come out but are measured from there.
    /// </summary>
    Vector2 GeneratedPosition(uint starId) =>
        galaxy != null && galaxy.generatedStars.TryGetValue(starId, out var g) ? g.position : Vector2.Zero;

    /// <summary>
    /// Adds up the legs of the walk that starts from source to dest, up to the first star marked as
    /// exporting. With legs of 3 and 4 and the exporter at the end of the second, the result is 7.
    /// The start star itself is not tested.
    /// </summary>
    public float GetDistToNextExporter(uint sourceStarId, uint destStarId, uint routeId)
    {
        uint source = sourceStarId, dest = destStarId;
        bool hasResource = stageSevenData.routeResources.TryGetValue(routeId, out var resource);
        float sum = 0f;
        for (int leg = 0; leg < maxExporterLegs; leg++)
        {
            sum += Vector2.Distance(routeCache.StarPosition(source), routeCache.StarPosition(dest));
            // The mark alone is enough here; an exporter whose stock is empty also ends the walk.
            if (hasResource && Stock(dest, resource) is { exporting: true }) return sum;
            uint next = routeCache.GetNextStarInRoute(routeId, dest, source);
            // The walk has nowhere further to go, so the length so far stands as the distance
            // although no exporter was met.
            if (next == 0 || next == dest) return sum;
            source = dest;
            dest = next;
        }
        // Reached after maxExporterLegs legs without an exporter. The long sum is still returned,
        // which tends to place this link behind those that lead to one.
        Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Unable to find true distance from {0} to {1} on route {2}", sourceStarId, destStarId, routeId));
        return sum;
    }

    /// <summary>
    /// Looks first at the star where the ship stands, then at the others by distance. If no star
    /// has a place, the record is left untouched and the ship remains idle.
    /// </summary>
    public void FindCircuitForShip(GalaxyShip idleShip)
    {
        var data = idleShip.data;
        uint s = data.destStarId;
        if (FindCircuitForShipAtStar(idleShip, s) is { } here)
        {
            // Route and resource are set before the cargo call, which reads both to decide what to
            // load.
            data.routeId = here.routeId;
            data.resourceType = RouteResource(here.routeId);
            UpdateShipCargo(data);
            GotoNextStarInRoute(idleShip, here.destStarId);
            return;
        }
        var others = GetNearestStarSettlements(s);
        for (int i = 0; i < others.Count; i++)
        {
            uint other = others[i];
            // Its destStarId is not used: a hit proves that the other star has a free place, and
            // the onward leg is chosen by the route walk on arrival.
            if (FindCircuitForShipAtStar(idleShip, other) is not { } there) continue;
            // Taking the route before departure makes the ship count for that circuit as soon as
            // it is no longer idle, so a later ship does not claim the same place. On arrival
            // OnShipDoneSignal finds it already on the route.
            data.routeId = there.routeId;
            data.resourceType = RouteResource(there.routeId);
            data.sourceStarId = data.destStarId;
            data.sourceCelestialBodyId = data.destCelestialBodyId;
            data.destStarId = other;
            data.destCelestialBodyId = FirstPlanetSettlement(other);
            if (idleShip.Init()) idleShip.StartMoving();
            return;
        }
    }

    GameResourceType RouteResource(uint routeId) =>
        stageSevenData.routeResources.TryGetValue(routeId, out var r) ? r : GameResourceType.None;

    /// <summary>
    /// Gives 0 for a star without a colony. With several colonies, the first one met in the
    /// settlement table is used.
    /// </summary>
    uint FirstPlanetSettlement(uint starId)
    {
        foreach (var colony in stageSevenData.settlements.Values)
            if (colony.parentStarId == starId) return colony.parentCelestialId;
        return 0;
    }

    /// <summary>
    /// Null covers three cases alike: the star is not settled, it has no resource table yet, or the
    /// table has no entry for this type.
    /// </summary>
    GalaxyResource? Stock(uint starId, GameResourceType type) =>
        stageSevenData.starSettlements.TryGetValue(starId, out var s) && s.resources != null && s.resources.TryGetValue(type, out var r) ? r : null;

    // ---- moving and arriving -------------------------------------------------------------------

    public void GotoNextStarInRoute(GalaxyShip ship, uint nextStarOverride)
    {
        var data = ship.data;
        // An override of 0 means none was given. The walk needs the star the ship came from as
        // well as the one it is at, to know which way it is going round.
        uint next = nextStarOverride != 0 ? nextStarOverride : routeCache.GetNextStarInRoute(data.routeId, data.destStarId, data.sourceStarId);
        // Leaves the record as it is, so a ship without a next star stays where it arrived.
        if (next == 0) return;
        // The arrival star becomes the new start, which has to be copied before destStarId is
        // overwritten.
        data.sourceStarId = data.destStarId;
        data.sourceCelestialBodyId = data.destCelestialBodyId;
        data.destStarId = next;
        data.destCelestialBodyId = FirstPlanetSettlement(next);
        if (ship.Init()) ship.StartMoving();
    }

    public void OnShipDoneSignal(GalaxyShip ship)
    {
        var data = ship.data;
        if (!IsTransport(data)) return;
        uint s = data.destStarId, r = data.routeId;
        var c = routeCache.GetStarCircuit(s, r);
        // The arriving ship is in this count itself, hence greater than and not equal. With a
        // quota of 2 and three ships, the first to arrive leaves; the next finds two and stays.
        bool leave = c != null && (GetTransportShipOnCircuitCount(s, r, data.shipTypeId, true) > c.ShipsNeeded(data.shipTypeId) || !c.IsValid);
        if (stageSevenData.starConnections.TryGetValue(s, out var routes) && routes.Contains(r) && !leave)
        {
            UpdateShipCargo(data);
            GotoNextStarInRoute(ship, 0);
            return;
        }
        // Giving up the route first takes this ship out of the circuit's count before a new place
        // is looked for.
        data.phase = ShipTravelPhase.Idle;
        data.routeId = 0;
        // Must come before FindCircuitForShip, which overwrites resourceType and with it the only
        // record of what the cargo is.
        if (stageSevenData.starSettlements.TryGetValue(s, out var star)) DumpCargo(data, star);
        FindCircuitForShip(ship);
    }

    // ---- cargo ---------------------------------------------------------------------------------

    public void UpdateShipCargo(GalaxyShipData shipData)
    {
        // At a star without a settlement nothing is traded and the cargo stays aboard.
        if (!stageSevenData.starSettlements.TryGetValue(shipData.destStarId, out var x)) return;
        x.resources ??= new Dictionary<GameResourceType, GalaxyResource>(GameResource.gameResourceTypeComparer);
        bool routeHas = stageSevenData.routeResources.TryGetValue(shipData.routeId, out var routeResource);
        if (!routeHas || routeResource != shipData.resourceType)
        {
            // The route carries something else now. Switch at once when empty; keep the old cargo for a
            // star that stocks it, and when no star of the circuit does, leave it here.
            bool switchNow = shipData.resources == 0 || x.resources.ContainsKey(shipData.resourceType)
                || !CircuitStocks(shipData.destStarId, shipData.routeId, shipData.resourceType);
            if (!switchNow) return;
            // Unloads under the old type, so it has to happen before resourceType changes on the
            // next line.
            if (shipData.resources > 0) DumpCargo(shipData, x);
            shipData.resourceType = routeHas ? routeResource : GameResourceType.None;
        }
        if (!x.resources.TryGetValue(shipData.resourceType, out var stock)) return;
        int free = shipData.maxResources - shipData.resources;
        if (free >= 1 && stock.exporting)
        {
            uint n = GetNumberOfStarsBeforeImportExportOnRoute(shipData.routeId, shipData.destStarId, shipData.sourceStarId, false);
            // Leaves room for the exporters still to come before the next importer. With 30 free
            // and three of them from here on, this star fills 10.
            int take = RoundShare(free, n);
            take = Math.Min(take, stock.amount);
            if (take > 0)
            {
                stock.amount -= take;
                shipData.resources += take;
            }
        }
        if (stock.importing)
        {
            uint n = GetNumberOfStarsBeforeImportExportOnRoute(shipData.routeId, shipData.destStarId, shipData.sourceStarId, true);
            // Shares the cargo among the importers ahead, this one included. A load of 30 for
            // three of them goes out as 30/3, then 20/2, then 10/1, so the last one empties the
            // ship.
            int give = Math.Min(RoundShare(shipData.resources, n), shipData.resources);
            if (give > 0)
            {
                stock.amount = Saturating.Add(stock.amount, give);
                shipData.resources -= give;
            }
        }
    }

    /// <summary>
    /// A count of 0 is treated as 1, which gives the whole amount. Halves go to the even number: 10
    /// over 4 gives 2, and the later, smaller divisors make up the difference.
    /// </summary>
    static int RoundShare(int amount, uint n) => (int)MathF.Round(amount / (float)(n == 0 ? 1u : n), MidpointRounding.ToEven);

    /// <summary>
    /// An entry is enough, even with an amount of 0. Without a circuit the answer is false, and
    /// UpdateShipCargo then switches the cargo at once.
    /// </summary>
    bool CircuitStocks(uint starId, uint routeId, GameResourceType type)
    {
        var c = routeCache.GetStarCircuit(starId, routeId);
        if (c == null) return false;
        foreach (var id in c.starIds)
            if (Stock(id, type) != null) return true;
        return false;
    }

    /// <summary>
    /// Counts the stars of one kind from the current star onward until one of the other kind ends
    /// the run: exporters before an importer, or importers before an exporter when
    /// importBeforeExport is set. Exporter, unmarked star, exporter, importer gives 2 for the first
    /// case.
    /// </summary>
    public uint GetNumberOfStarsBeforeImportExportOnRoute(uint routeId, uint currentStarId, uint previousStarId, bool importBeforeExport)
    {
        if (!stageSevenData.routeResources.TryGetValue(routeId, out var resource)) return 0;
        var c = routeCache.GetStarCircuit(currentStarId, routeId);
        if (c == null || c.starIds.Count < 2) return 0;
        uint count = 0, current = currentStarId, previous = previousStarId;
        // Takes at most as many steps as the circuit has stars, so a loop that meets no star of
        // the other kind still ends.
        for (int i = 0; i < c.starIds.Count && current != 0; i++)
        {
            if (Stock(current, resource) is { } stock)
            {
                // An exporter with nothing in store has no cargo to offer, so it neither counts as
                // one nor ends a run of importers.
                bool stockedExporter = stock.exporting && stock.amount > 0;
                if (!importBeforeExport)
                {
                    if (stockedExporter) count++;
                    else if (stock.importing) break;
                }
                else
                {
                    if (stock.importing) count++;
                    else if (stockedExporter) break;
                }
            }
            uint next = routeCache.GetNextStarInRoute(routeId, current, previous);
            previous = current;
            current = next;
        }
        return count;
    }

    /// <summary>
    /// Puts the whole load into the star's stock, adding an entry if the type is new there, and
    /// leaves the ship empty. The ship keeps its resourceType; callers change that afterwards.
    /// </summary>
    public void DumpCargo(GalaxyShipData shipData, StarSettlementData starSettlementData)
    {
        // Nothing of no kind to leave behind.
        if (shipData.resourceType == GameResourceType.None) { shipData.resources = 0; return; }
        starSettlementData.resources ??= new Dictionary<GameResourceType, GalaxyResource>(GameResource.gameResourceTypeComparer);
        if (!starSettlementData.resources.TryGetValue(shipData.resourceType, out var stock))
            starSettlementData.resources[shipData.resourceType] = stock = new GalaxyResource { type = shipData.resourceType, amount = 0 };
        stock.amount = Saturating.Add(stock.amount, shipData.resources);
        shipData.resources = 0;
    }

    // ---- new transports ------------------------------------------------------------------------

    public void OnBuildingFinished(GalaxyBuildingData buildingInfo, uint starId, uint? celestialId)
    {
        var id = buildingInfo.buildingId;
        if (GalaxyBuilding.allMarkets.IndexOf(id) < 0 && GalaxyBuilding.allTransports.IndexOf(id) < 0) return;
        if (!GalaxyBuilding.allBuildings.TryGetValue(id, out var row)) return;
        // A building can name the transport it starts with; otherwise its own id serves as the
        // ship level, which suits the transport buildings.
        var level = row.startingTransportId != GalaxyBuildingId.None ? row.startingTransportId : id;
        // The basic market makes no transport.
        if (GalaxyBuilding.allTransports.IndexOf(level) < 0) return;
        uint body = celestialId ?? FirstPlanetSettlement(starId);
        // Start and destination are the same star, so the idle ship already stands where
        // FindCircuitForShip begins its search.
        var record = new GalaxyShipData
        {
            type = GalaxyShipType.Transport,
            shipTypeId = level,
            sourceStarId = starId, destStarId = starId,
            sourceCelestialBodyId = body, destCelestialBodyId = body,
            owningStarId = starId,
            phase = ShipTravelPhase.Idle,
        };
        record.SetParamsBasedOnShipType();
        // Sent before the re-plan below, which works from the ship lists and not from this record.
        createShipSignal?.Dispatch(record, true);
        // Run directly and not through the flag, so the re-plan does not wait for running game
        // time.
        UpdateCircuitShipDistribution();
        UpdateIdleShips();
    }

    // ---- counts --------------------------------------------------------------------------------

    public int GetTransportShipOnCircuitCount(uint starId, uint routeId, GalaxyBuildingId shipType, bool includeIdle)
    {
        // The star serves to pick one circuit of the route; ships are then matched by their
        // destination, wherever on that circuit it lies.
        var c = routeCache.GetStarCircuit(starId, routeId);
        if (c == null) return 0;
        int n = 0;
        foreach (var s in stageSevenData.ships)
            if (IsTransport(s) && s.shipTypeId == shipType && s.routeId == routeId && c.starIds.Contains(s.destStarId)
                && (includeIdle || s.phase != ShipTravelPhase.Idle)) n++;
        return n;
    }

    public int GetTransportShipCount()
    {
        int n = 0;
        foreach (var s in stageSevenData.ships) if (IsTransport(s)) n++;
        return n;
    }

    public int GetTransportShipCount(uint starId, uint routeId)
    {
        int n = 0;
        // Goes by the star that owns the ship, not by where it is flying now.
        foreach (var s in stageSevenData.ships) if (IsTransport(s) && s.owningStarId == starId && s.routeId == routeId) n++;
        return n;
    }

    public int GetTransportShipOnRouteCount(uint routeId, bool includeIdle)
    {
        int n = 0;
        foreach (var s in stageSevenData.ships)
            if (IsTransport(s) && s.routeId == routeId && (includeIdle || s.phase != ShipTravelPhase.Idle)) n++;
        return n;
    }

    public int GetTransportShipIdleAtStarCount(uint starId)
    {
        int n = 0;
        // A ship whose start and destination are both this star still counts once.
        foreach (var s in stageSevenData.ships)
            if (IsTransport(s) && s.phase == ShipTravelPhase.Idle && (s.sourceStarId == starId || s.destStarId == starId)) n++;
        return n;
    }

    /// <summary>
    /// Null when there is no galaxy or no transport is idle.
    /// </summary>
    public GalaxyShip? GetClosestIdleShip(uint starId)
    {
        if (galaxy == null) return null;
        GalaxyShip? best = null;
        float bestDist = float.MaxValue;
        var at = GeneratedPosition(starId);
        foreach (var ship in galaxy.ships)
        {
            var s = ship.data;
            if (!IsTransport(s) || s.phase != ShipTravelPhase.Idle) continue;
            // A ship already at the star cannot be beaten, so the search ends here.
            if (s.sourceStarId == starId || s.destStarId == starId) return ship;
            float d = Vector2.Distance(GeneratedPosition(s.destStarId), at);
            if (d < bestDist) { bestDist = d; best = ship; }
        }
        return best;
    }
}
