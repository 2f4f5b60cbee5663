/*
 * Decides what a city may build and carries its queue through to finished buildings.
 * GetAvailableBuildings filters all building rows, asking GetCellsForBuilding for a place on the
 * map and GetRoadBuildingInfo for a partner city. AddBuildingToQueue appends an entry,
 * UpdateBuildingProgress advances the head, and BuildingFinished applies it and moves it to the
 * finished list. Map placement depends on influencedCells, connections on the grid and the stage's
 * list of cities. An entry's location is the cell of a map building or the partner city of a
 * connection. Each connection is recorded in both cities, and the two records must stay paired.
 */
using SevenAges.Engine;

namespace SevenAges.Game.Civilisation;

// The build queue, what the city may build and where, and the connections it lays to other cities.
public partial class HexCity
{
    public const string nullCellAddWarning = "Trying to add building to null cell which shouldn't happen";
    public const string nullCellRemoveWarning = "Trying to remove building from null cell which shouldn't happen";
    public const string emptyCellRemoveWarning = "Trying to remove building from cell with no buildings which shouldn't happen";
    public const string missingMapImageWarning = "Building missing map image: ";
    public const string missingOutgoingWarning = "Unable to find outgoing connection to remove";
    public const string missingIncomingWarning = "Unable to find incoming connection to remove";
    public const string missingPartnerWarning = "No city stands where the connection should lead: ";

    /// <summary>
    /// Cleared and refilled by GetAvailableBuildings, so a caller that wants to keep a result must
    /// copy it.
    /// </summary>
    public readonly List<CityBuildingInfo> availableToBuild = new();
    /// <summary>
    /// Scratch list for the row being checked; its content is replaced at the next map building.
    /// </summary>
    readonly List<HexCell> placeCells = new();

    // Availability.

    /// <summary>What the city may build now, in the build list's order; the same list every call.</summary>
    public List<CityBuildingInfo> GetAvailableBuildings()
    {
        availableToBuild.Clear();
        var population = data.population;
        foreach (var row in CityBuilding.allBuildings.Values)
        {
            int quantity = 1;
            if (!row.repeatable)
            {
                // A building allowed once disappears from the list as soon as it is queued, not
                // only when finished.
                if (data.HasBuilding(row.id) || QueuedCount(row.id) > 0) continue;
            }
            else if (row.maxQuantity is int max)
            {
                // Queued entries use up the limit too: a maximum of 3 with one finished and one
                // queued leaves 1.
                quantity = max - FinishedCount(row.id) - QueuedCount(row.id);
                if (quantity < 1) continue;
            }
            if (row.requiredCitySize >= 1 && population < row.requiredCitySize) continue;
            if (row.requiredTech != HexTechId.None && !stageSixData.ResearchedTech(row.requiredTech)) continue;
            if (row.madeObsoleteByTech != HexTechId.None && stageSixData.ResearchedTech(row.madeObsoleteByTech)) continue;
            // One finished building out of the list is enough, here and for the exclusion below;
            // queued ones don't count.
            if (row.prereqBuildings != null && !HasAnyFinished(row.prereqBuildings)) continue;
            if (row.excludeBuildings != null && HasAnyFinished(row.excludeBuildings)) continue;
            // Null sets no condition, true needs ocean in the area and false needs an area without
            // any. Map buildings are left out because GetCellsForBuilding tests the water cell by
            // cell.
            if (!row.onMap && row.requiresOcean is bool ocean && AreaHasOcean() != ocean) continue;

            CityBuildingId[]? replacing = null;
            if (row.makesObsolete != null)
            {
                // The array is empty when the row could replace something but the city holds none
                // of it, and null when the row replaces nothing at all.
                var held = row.makesObsolete.Where(k => data.HasBuilding(k) || QueuedCount(k) > 0).ToArray();
                replacing = held;
            }
            // Connections are exempt because one better road doesn't settle the matter for other
            // partners; GetRoadBuildingInfo judges them partner by partner.
            if (!row.requiresCityConnection && IsMadeObsoleteByOwn(row.id)) continue;

            int? multiplier = null;
            HexCoordinates? dest = null;
            if (row.onMap)
            {
                placeCells.Clear();
                if (influencedCells != null) placeCells.AddRange(GetCellsForBuilding(influencedCells, row));
                // With four fitting cells a repeatable building offers 4 and any other offers 1.
                // No fitting cell, or no area yet, gives 0 and drops the row.
                quantity = row.repeatable ? placeCells.Count : Math.Min(1, placeCells.Count);
                if (quantity == 0) continue;
                // Free cells first; a stable order otherwise.
                HexCell chosen = placeCells[0];
                // Looks for the first cell with neither a building nor a queued one. If all are
                // taken, the first fitting cell stays chosen and its occupant is reported as
                // replaced.
                foreach (var c in placeCells)
                {
                    if (!IsTaken(c))
                    {
                        chosen = c;
                        break;
                    }
                }
                dest = chosen.coordinates;
                // The city-wide list from above doesn't apply on the map, where only the occupant
                // of the chosen cell gives way. A standing building is named before a queued one.
                replacing = null;
                if (chosen.building is { } standing) replacing = [standing];
                else if (QueuedAt(chosen.coordinates, row.id) is { } other) replacing = [other];
            }
            if (row.requiresCityConnection)
            {
                // No usable partner means the connection isn't offered at all.
                if (GetRoadBuildingInfo(row.id) is not { } info) continue;
                multiplier = info.productionMultiplier;
                dest = info.destCoord;
                quantity = info.quantity;
            }
            // Comes last, so the population takes precedence over a path length set above.
            if (row.multiplyCostOnPopulation) multiplier = population;
            availableToBuild.Add(new CityBuildingInfo(row, multiplier, dest, replacing, null, quantity));
        }
        // Needs the complete list, since either entry of a pair may come first. The older kind
        // stays in the list and is only marked; if several entries make it obsolete, the last one
        // is named. Entries are value types, so the changed copy has to be stored back.
        for (int a = 0; a < availableToBuild.Count; a++)
        {
            var obsoletes = availableToBuild[a].building.makesObsolete;
            if (obsoletes == null) continue;
            for (int b = 0; b < availableToBuild.Count; b++)
                if (Array.IndexOf(obsoletes, availableToBuild[b].building.id) >= 0)
                    availableToBuild[b] = availableToBuild[b] with { madeObsoleteBy = availableToBuild[a].building.id };
        }
        return availableToBuild;
    }

    int FinishedCount(CityBuildingId id)
    {
        int n = 0;
        foreach (var b in data.buildings) if (b.buildingId == id) n++;
        return n;
    }

    int QueuedCount(CityBuildingId id)
    {
        int n = 0;
        foreach (var e in data.buildQueue) if (e.buildingId == id) n++;
        return n;
    }

    /// <summary>
    /// An empty array gives false, which would block a row as its prerequisites but not as its
    /// exclusions.
    /// </summary>
    bool HasAnyFinished(CityBuildingId[] ids)
    {
        foreach (var id in ids) if (data.HasBuilding(id)) return true;
        return false;
    }

    /// <summary>
    /// Freshwater cells don't count as ocean. Without an area the answer is false, so a row that
    /// must have no ocean passes.
    /// </summary>
    bool AreaHasOcean()
    {
        if (influencedCells == null) return false;
        foreach (var c in influencedCells) if (c.IsUnderwater && !c.freshwater) return true;
        return false;
    }

    /// <summary>A finished or queued building of the city makes this kind obsolete.</summary>
    bool IsMadeObsoleteByOwn(CityBuildingId id)
    {
        foreach (var b in data.buildings)
            if (CityBuilding.allBuildings.TryGetValue(b.buildingId, out var row) && row.makesObsolete != null && Array.IndexOf(row.makesObsolete, id) >= 0) return true;
        foreach (var e in data.buildQueue)
            if (CityBuilding.allBuildings.TryGetValue(e.buildingId, out var row) && row.makesObsolete != null && Array.IndexOf(row.makesObsolete, id) >= 0) return true;
        return false;
    }

    /// <summary>
    /// A place reserved by a queue entry counts as taken before anything stands there.
    /// </summary>
    bool IsTaken(HexCell cell)
    {
        if (cell.building != null) return true;
        foreach (var e in data.buildQueue) if (e.location == cell.coordinates) return true;
        return false;
    }

    /// <summary>The kind of a queue entry of another kind placed on the cell.</summary>
    CityBuildingId? QueuedAt(HexCoordinates at, CityBuildingId except)
    {
        // The first match in queue order is the one reported.
        foreach (var e in data.buildQueue)
            if (e.location == at && e.buildingId != except) return e.buildingId;
        return null;
    }

    /// <summary>The given cells, in order, where the building may stand.</summary>
    public IEnumerable<HexCell> GetCellsForBuilding(IEnumerable<HexCell> cells, CityBuilding building)
    {
        // Cells are tested only as the caller enumerates, so the result reflects the queue and the
        // cells at that moment; GetAvailableBuildings copies it into placeCells straight away.
        foreach (var cell in cells)
        {
            // Neither a second copy on the same cell nor a building on the city's own cell is
            // allowed.
            if (cell.building == building.id || cell.coordinates == data.coordinates) continue;
            bool queuedHere = false;
            foreach (var e in data.buildQueue)
                if (e.buildingId == building.id && e.location == cell.coordinates) queuedHere = true;
            if (queuedHere) continue;
            // Keeps a better version from being replaced by the one it improves on.
            if (cell.building is { } standing && CityBuilding.allBuildings.TryGetValue(standing, out var better)
                && better.betterVersionOf != null && Array.IndexOf(better.betterVersionOf, building.id) >= 0) continue;
            if (building.requiredTerrain != null && Array.IndexOf(building.requiredTerrain, cell.terrainType) < 0) continue;
            if (building.requiredFeature != null && Array.IndexOf(building.requiredFeature, cell.hexFeature) < 0) continue;
            // True needs a river and false needs none, but both settings need land.
            if (building.requiredRiver is bool river && (cell.HasRiver != river || cell.IsUnderwater)) continue;
            // True accepts only salt water and false only land; freshwater cells fail under either
            // setting.
            if (building.requiresOcean is bool ocean && (cell.freshwater || cell.IsUnderwater != ocean)) continue;
            if (building.requiredBonusResource != HexBonusResource.None && cell.hexBonusResource != building.requiredBonusResource) continue;
            yield return cell;
        }
    }

    /// <summary>
    /// Stops at the first fitting cell and gives null when there is none.
    /// </summary>
    public HexCell? GetFirstCellForBuilding(IEnumerable<HexCell> cells, CityBuilding building) =>
        GetCellsForBuilding(cells, building).FirstOrDefault();

    // Connections.

    static bool IsTiered(CityBuildingId id) => HexRiverOrRoad.connectionTier.ContainsKey(id);

    /// <summary>Whether a kind counts as the connection kind X: the whole road family when X is a road.</summary>
    static bool SameFamily(CityBuildingId kind, CityBuildingId x) => IsTiered(x) ? IsTiered(kind) : kind == x;

    /// <summary>
    /// Finds the next partner for connection kind X and how many more may be laid. An upgrade of
    /// one of the city's own lower-tier connections goes before a new link. Null means an unknown
    /// kind, no reachable city or no partner left.
    /// </summary>
    public CityBuildingInfo? GetRoadBuildingInfo(CityBuildingId x)
    {
        if (!CityBuilding.allBuildings.TryGetValue(x, out var row)) return null;
        var neighbors = GetAccessibleNeighbors(x);
        if (neighbors.Count == 0) return null;
        int max = row.maxQuantity ?? 1;
        int held = 0, queued = 0;
        // Counts by family, so roads of different tiers share one limit.
        foreach (var b in data.buildings) if (SameFamily(b.buildingId, x)) held++;
        foreach (var e in data.buildQueue) if (SameFamily(e.buildingId, x)) queued++;

        CityConnectionData? upgrade = null;
        int upgrades = 0;
        if (IsTiered(x))
        {
            int tier = HexRiverOrRoad.connectionTier[x];
            int best = int.MaxValue;
            foreach (var c in data.outgoingConnections)
            {
                // Only outgoing connections of a lower tier can be upgraded; one laid by the
                // partner is that city's to improve. Kinds without a tier are passed over.
                if (!HexRiverOrRoad.connectionTier.TryGetValue(c.connectionBuildingId, out int t) || t >= tier) continue;
                bool queuedForIt = false;
                foreach (var e in data.buildQueue) if (e.buildingId == x && e.location == c.dest) queuedForIt = true;
                if (queuedForIt) continue;
                upgrades++;
                int d = data.coordinates.DistanceTo(c.dest);
                // The nearest by hex distance wins, and the first found wins a tie. The price
                // still follows the path length worked out below.
                if (d < best)
                {
                    best = d;
                    upgrade = c;
                }
            }
        }

        var fresh = new List<NeighborInfo>();
        foreach (var n in neighbors)
        {
            // A link is stored as outgoing in one city and incoming in the other, so both lists
            // are searched. The queues of both cities are checked next, or the two could order the
            // same link.
            if (HasConnectionWith(data.outgoingConnections, n.coordinates, x) || HasConnectionWith(data.incomingConnections, n.coordinates, x)) continue;
            if (QueuesConnectionTo(n.cityData, data.coordinates, x) || QueuesConnectionTo(data, n.coordinates, x)) continue;
            fresh.Add(n);
        }
        fresh.Sort((a, b) => a.distance.CompareTo(b.distance));
        // List.Sort is not stable; keep the neighbours' order among equal distances.
        fresh = fresh.Select((n, i) => (n, i)).OrderBy(p => p.n.distance).ThenBy(p => neighbors.IndexOf(p.n)).Select(p => p.n).ToList();

        // New links are bounded by the room left, and never below 0 if the limit is already
        // exceeded. With a maximum of 3, one held, none queued and four new partners, f is 2; one
        // upgrade brings the quantity to 3.
        int f = Math.Max(0, Math.Min(fresh.Count, max - held - queued));
        int quantity = Math.Min(max, upgrades + f);
        NeighborInfo? partner = null;
        if (upgrade != null)
        {
            var city = CityAt(upgrade.dest);
            partner = city != null ? GetNeighborInfo(city, x) : null;
        }
        else
        {
            // GetAvailableBuildings compares the limit with this one kind only. With a maximum of
            // 2 and one road of each of two tiers it lets the row pass, and the family count stops
            // it here.
            if (IsTiered(x) && held + queued >= max) return null;
            if (fresh.Count > 0) partner = fresh[0];
        }
        if (partner is not { } p) return null;
        return new CityBuildingInfo(row, p.distance, p.coordinates, null, null, quantity);
    }

    /// <summary>
    /// For a tiered kind a record to that city is enough whatever its tier, since raising it is an
    /// upgrade and not a new link.
    /// </summary>
    static bool HasConnectionWith(List<CityConnectionData> connections, HexCoordinates other, CityBuildingId x)
    {
        foreach (var c in connections)
            if (c.dest == other && (IsTiered(x) || c.connectionBuildingId == x)) return true;
        return false;
    }

    static bool QueuesConnectionTo(HexCityData city, HexCoordinates to, CityBuildingId x)
    {
        foreach (var e in city.buildQueue)
            if (e.location == to && SameFamily(e.buildingId, x)) return true;
        return false;
    }

    HexCityData? CityAt(HexCoordinates at)
    {
        foreach (var c in stageSixData.cities) if (c.coordinates == at) return c;
        return null;
    }

    /// <summary>
    /// Runs one path search for each other city, so the cost grows with the number of cities.
    /// </summary>
    public List<NeighborInfo> GetAccessibleNeighbors(CityBuildingId x)
    {
        var reachable = new List<NeighborInfo>();
        foreach (var other in stageSixData.cities)
        {
            if (other.coordinates == data.coordinates) continue;
            if (GetNeighborInfo(other, x) is { } info) reachable.Add(info);
        }
        return reachable;
    }

    /// <summary>
    /// Null when the city or grid is missing or no path exists. The distance is the number of cells
    /// in the path, which becomes the cost multiplier.
    /// </summary>
    public NeighborInfo? GetNeighborInfo(HexCityData? other, CityBuildingId x)
    {
        if (other == null || grid == null) return null;
        var options = grid.GetPathfindOptionsForConnection(new HexGrid.ConnectionParams
        {
            origin = data.coordinates, dest = other.coordinates, connectionBuildingId = x, originCity = this,
        });
        var path = grid.FindPath(options);
        if (path == null) return null;
        if (CityBuilding.allBuildings.TryGetValue(x, out var row) && row.requiresOcean == true)
        {
            // A connection that requires ocean must cross at least one saltwater cell; a route
            // over land or lakes alone is refused.
            bool crossesOcean = false;
            foreach (var at in path)
                if (grid.GetCell(at) is { IsUnderwater: true, freshwater: false }) crossesOcean = true;
            if (!crossesOcean) return null;
        }
        return new NeighborInfo(other, other.coordinates, path.Count);
    }

    // The queue.

    public void AddBuildingToQueue(CityBuildingId buildingId, int productionCost, HexCoordinates? location)
    {
        data.buildQueue.Add(new CityBuildingData { buildingId = buildingId, productionCost = productionCost, location = location });
        buildQueueChangeSignal?.Dispatch(this, false);
    }

    /// <summary>
    /// An index out of range is ignored without a signal. The flag is only passed on to listeners;
    /// removing an entry doesn't apply the building.
    /// </summary>
    public void RemoveBuildingFromQueue(int index, bool buildingFinished)
    {
        if (index < 0 || index >= data.buildQueue.Count) return;
        data.buildQueue.RemoveAt(index);
        buildQueueChangeSignal?.Dispatch(this, buildingFinished);
    }

    /// <summary>One step a frame: a queue head finishes in the frame its progress reaches 1, never several at once.</summary>
    public void UpdateBuildingProgress(float foodCollected, float frameTime)
    {
        if (data.buildQueue.Count == 0)
        {
            buildProgress?.gameObject.SetActive(false);
            return;
        }
        var head = data.buildQueue[0];
        // An entry of an unknown kind stays at the head and holds up the queue.
        if (!CityBuilding.allBuildings.TryGetValue(head.buildingId, out var row)) return;
        if (head.progress < 1f)
        {
            // A time or cost of 0 or less (never written by the game) finishes the entry at the next running frame.
            float whole = frameTime > 0f ? 1f : 0f;
            // A row with a fixed time ignores production. Otherwise 5 production per second over
            // 0.1 s against a cost of 100 adds 0.005, so the building takes 20 s. With a frame
            // time of 0 nothing advances.
            float step = row.secondsToBuild is int seconds
                ? (seconds > 0 ? frameTime / seconds : whole)
                : (head.productionCost > 0 ? ProductionPerSecond * frameTime / head.productionCost : whole);
            // A NaN in the progress would never compare as 1 or more and would block the queue for
            // good, so a step that isn't finite is replaced.
            head.progress += float.IsFinite(step) ? step : whole;
            if (buildProgress != null)
            {
                buildProgress.gameObject.SetActive(true);
                buildProgress.fillAmt = head.progress;
            }
        }
        if (head.progress >= 1f && !head.finished) BuildingFinished();
        // Waiting entries follow the population's price until they reach the head. The head is
        // skipped and keeps its cost, because its progress is a fraction of it and the work done
        // would shift.
        for (int i = 1; i < data.buildQueue.Count; i++)
        {
            var e = data.buildQueue[i];
            if (CityBuilding.allBuildings.TryGetValue(e.buildingId, out var r) && r.multiplyCostOnPopulation)
                e.productionCost = r.ProductionCost(data.population, stageSixData);
        }
    }

    /// <summary>
    /// Expects a queue that isn't empty and a head of a known kind, which UpdateBuildingProgress
    /// checks first. Replaced buildings go before the new effect is applied, and the new record is
    /// added after it.
    /// </summary>
    public void BuildingFinished()
    {
        var e = data.buildQueue[0];
        var row = CityBuilding.allBuildings[e.buildingId];
        e.finished = true;
        if (row.makesObsolete != null)
        {
            foreach (var k in row.makesObsolete)
            {
                // With a location only the building at that same place is replaced, so upgrading
                // one road leaves the roads to other cities alone. Without one the first of the
                // kind goes. At most one is removed per kind.
                var found = data.buildings.FirstOrDefault(b => b.buildingId == k && (e.location == null || b.location == e.location));
                if (found == null) continue;
                // The old effect is undone while its record is still in the list.
                if (CityBuilding.allBuildings.TryGetValue(k, out var old)) old.onRemove?.Invoke(this, found);
                data.buildings.Remove(found);
            }
        }
        row.onApply?.Invoke(this, e);
        data.buildings.Add(new FinishedCityBuildingData { buildingId = e.buildingId, location = e.location });
        if (row.onMap && e.location is { } at) AddBuildingToCell(grid?.GetCell(at), row);
        // Sent while the entry is still at the head of the queue; the queue's own signal follows
        // from the removal below.
        buildingFinished?.Dispatch(this, e);
        RemoveBuildingFromQueue(0, true);
        // Last, so the new building and the changed cell are both in place.
        UpdateResourcesInCells();
    }

    // Map buildings.

    public void AddBuildingToCell(HexCell? cell, CityBuilding building)
    {
        if (cell == null)
        {
            Log.Warning(nullCellAddWarning);
            return;
        }
        // Takes the old building and its image off first, so that two images don't share a cell.
        if (cell.building != null) RemoveBuildingFromCell(cell);
        // The kind is stored even when the image path is missing; only the picture is left out.
        cell.building = building.id;
        if (string.IsNullOrEmpty(building.mapImagePath)) Log.Warning(missingMapImageWarning + building.name);
        else cell.display?.AddBuildingDisplay(building.mapImagePath);
    }

    /// <summary>
    /// Clears only the cell and its image; the record in the city's finished list is not touched
    /// here.
    /// </summary>
    public void RemoveBuildingFromCell(HexCell? cell)
    {
        if (cell == null)
        {
            Log.Warning(nullCellRemoveWarning);
            return;
        }
        if (cell.building == null)
        {
            Log.Warning(emptyCellRemoveWarning);
            return;
        }
        cell.building = null;
        cell.display?.ClearBuildingDisplay();
    }

    // Connections between cities.

    /// <summary>Lays both records of a connection to the city at the entry's place; and lays its line on the map.</summary>
    public void BuildRoad(CityBuildingData entry, CityBuildingId kind)
    {
        // For a connection the location holds the partner city's coordinates. Without a partner
        // nothing is recorded on either side.
        var partner = entry.location is { } at ? CityAt(at) : null;
        if (partner == null)
        {
            Log.Warning(missingPartnerWarning + (entry.location?.ToString() ?? "none"));
            return;
        }
        // The same kind goes into both cities, each record pointing at the other; RemoveRoad
        // relies on this pairing to find them.
        data.outgoingConnections.Add(new CityConnectionData { dest = partner.coordinates, connectionBuildingId = kind });
        partner.incomingConnections.Add(new CityConnectionData { dest = data.coordinates, connectionBuildingId = kind });
        grid?.CreateRiverOrConnection(new HexGrid.ConnectionParams { origin = data.coordinates, dest = partner.coordinates, connectionBuildingId = kind, originCity = this });
        // Called once the new line has been laid on the grid.
        grid?.MoveCostsChanged();
    }

    /// <summary>
    /// Each side is looked up by kind and far end, and warned about separately, so a missing record
    /// on one side doesn't keep the other from being removed.
    /// </summary>
    public void RemoveRoad(FinishedCityBuildingData building, CityBuildingId kind)
    {
        int i = data.outgoingConnections.FindIndex(c => c.connectionBuildingId == kind && c.dest == building.location);
        if (i >= 0) data.outgoingConnections.RemoveAt(i);
        else Log.Warning(missingOutgoingWarning);
        var partner = building.location is { } at ? CityAt(at) : null;
        int j = partner?.incomingConnections.FindIndex(c => c.connectionBuildingId == kind && c.dest == data.coordinates) ?? -1;
        if (j >= 0) partner!.incomingConnections.RemoveAt(j);
        else Log.Warning(missingIncomingWarning);
    }

    /// <summary>
    /// A radius below 2 does nothing. A radius of 3 explores rings 1, 2 and 3 around the city, not
    /// the city's own cell.
    /// </summary>
    public void ExploreAround(int radius)
    {
        var center = Cell;
        if (radius < 2 || center == null || grid == null) return;
        for (int r = 1; r <= radius; r++)
            foreach (var c in grid.GetRing(center, r)) c.Explore(HexExploreStatus.Explored);
    }
}
