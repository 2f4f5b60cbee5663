using System.Collections.Immutable;
using SevenAges.Engine;
using G = SevenAges.Game.Galaxy.GalaxyBuildingId;

namespace SevenAges.Game.Galaxy;

/// <summary>A saved colony on one planet or moon: its deposits, build queue and buildings.</summary>
[Serializable]
public class GalaxySettlementData
{
    public uint parentCelestialId;
    public uint parentStarId;
    /// <summary>One entry per deposit: what the colony holds, and what is left in the ground.</summary>
    public Dictionary<GameResourceType, GalaxyResource> resources = new(GameResource.gameResourceTypeComparer);
    public List<GalaxyBuildingData> buildQueue = new();
    public Dictionary<G, int> buildings = new(GalaxyBuilding.buildingComparer);
    /// <summary>This year's mining per deposit; rebuilt every frame, never saved.</summary>
    [NonSerialized] public Dictionary<GameResourceType, GameResource>? resourceDeltas = new(GameResource.gameResourceTypeComparer);

    public bool HasBuilding(G id) => buildings != null && buildings.TryGetValue(id, out int n) && n > 0;

    // Each group's level by building id, -1 outside it: a colony's miner and settlement level come from one walk of its
    // buildings instead of a lookup for every level.
    static readonly sbyte[] mineLevel = Levels(GalaxyBuilding.allMines), settlementLevel = Levels(GalaxyBuilding.allSettlements);

    static sbyte[] Levels(ImmutableArray<G> group)
    {
        int top = 0;
        foreach (var id in GalaxyBuilding.allMines) top = Math.Max(top, (int)id);
        foreach (var id in GalaxyBuilding.allSettlements) top = Math.Max(top, (int)id);
        var levels = new sbyte[top + 1];
        Array.Fill(levels, (sbyte)-1);
        for (int i = 0; i < group.Length; i++) levels[(int)group[i]] = (sbyte)i;
        return levels;
    }

    // The highest level of each group the colony holds (the last of the group's order), or the group's first.
    void HeldLevels(out int mine, out int settlement)
    {
        mine = 0;
        settlement = 0;
        if (buildings == null) return;
        foreach (var (id, n) in buildings)
        {
            if (n <= 0 || (uint)id >= (uint)mineLevel.Length) continue;
            mine = Math.Max(mine, mineLevel[(int)id]);
            settlement = Math.Max(settlement, settlementLevel[(int)id]);
        }
    }

    public GalaxyBuilding GetMinerBuilding()
    {
        HeldLevels(out int mine, out _);
        return GalaxyBuilding.allBuildings[GalaxyBuilding.allMines[mine]];
    }

    public GalaxyBuilding GetSettlementBuilding()
    {
        HeldLevels(out _, out int settlement);
        return GalaxyBuilding.allBuildings[GalaxyBuilding.allSettlements[settlement]];
    }

    public float TotalEfficiency(CelestialBodyData cb) => cb.GravityEfficiency * GetSettlementBuilding().settlementEfficiency;

    // What the deltas were last worked out from: the deposits in their map's order (each one's resource and what it had
    // left) and the yearly amount a deposit yields before it runs dry. Only this class writes the deltas, so while
    // these are the same the deltas already hold the result. A loaded colony starts with none kept (the reader runs no
    // initialisers).
    [NonSerialized] bool minedKept;
    [NonSerialized] Dictionary<GameResourceType, GameResource>? minedInto;
    [NonSerialized] (GameResourceType type, int left)[]? minedLeft;
    [NonSerialized] int minedCount, minedAmount;
    // What the yearly amount was worked out from.
    [NonSerialized] CelestialBodyData? minedBody;
    [NonSerialized] int minedMine, minedSettlement;

    // The body the colony was last found on, and the galaxy it was found in: while that galaxy has had no entry made
    // (its edits) and holds as many bodies, looking the colony's body up again would find the same one. Saves a lookup
    // in the galaxy's largest table for every colony every frame.
    [NonSerialized] Galaxy? bodyGalaxy;
    [NonSerialized] CelestialBodyData? body;
    [NonSerialized] uint bodyId;
    [NonSerialized] int bodyEdits, bodyCount;

    /// <summary>The colony's body in the galaxy, as <c>galaxy.celestials</c> holds it; false when it holds none.</summary>
    internal bool FindBody(Galaxy galaxy, out CelestialBodyData found)
    {
        if (body != null && ReferenceEquals(galaxy, bodyGalaxy) && bodyId == parentCelestialId && bodyEdits == galaxy.edits
            && bodyCount == galaxy.celestials.Count)
        {
            found = body;
            return true;
        }
        body = null;
        if (!galaxy.celestials.TryGetValue(parentCelestialId, out found!)) return false;
        if (found != null) (body, bodyGalaxy, bodyId, bodyEdits, bodyCount) = (found, galaxy, parentCelestialId, galaxy.edits, galaxy.celestials.Count);
        return true;
    }

    /// <summary>This year's mining of every deposit: the same amount each until it runs dry.</summary>
    public void UpdateResourceDeltas(StageRulesService rules, CelestialBodyData cb)
    {
        HeldLevels(out int mine, out int settlement);
        int amount = 0;
        bool any = resources != null && resources.Count > 0;
        if (any)
        {
            // The yearly amount hangs on the two levels and the body alone: a body's gravity is set before it enters
            // the galaxy and never changes, so the same body object yields the same amount (and is not read again).
            if (minedKept && ReferenceEquals(cb, minedBody) && mine == minedMine && settlement == minedSettlement) amount = minedAmount;
            else
            {
                int perYear = GalaxyBuilding.allBuildings[GalaxyBuilding.allMines[mine]].totalMiningAmountPerYear;
                float efficiency = cb.GravityEfficiency * GalaxyBuilding.allBuildings[GalaxyBuilding.allSettlements[settlement]].settlementEfficiency;
                amount = (int)Math.Clamp(MathF.Round(efficiency * perYear, MidpointRounding.ToEven), 0f, int.MaxValue);
            }
            if (resourceDeltas != null && SameAsMined(amount)) return;
        }
        minedKept = false;
        resourceDeltas ??= new Dictionary<GameResourceType, GameResource>(GameResource.gameResourceTypeComparer);
        foreach (var d in resourceDeltas.Values) d.amount = 0;
        if (!any) return;
        bool known = true;
        foreach (var (type, resource) in resources!)
        {
            if (resource.totalAmount is not { } left)
            {
                Log.Warning("No total amount for resource " + type);
                known = false;
                continue;
            }
            int mined = Math.Min(Math.Max(amount, 1), left);
            if (resourceDeltas.TryGetValue(type, out var delta)) delta.amount = mined;
            else resourceDeltas[type] = new GameResource { type = type, amount = mined };
        }
        // A deposit without an amount left is warned of every time: it is not kept.
        if (known) KeepMined(amount, cb, mine, settlement);
    }

    bool SameAsMined(int amount)
    {
        if (!minedKept || amount != minedAmount || !ReferenceEquals(resourceDeltas, minedInto)
            || resources.Count != minedCount) return false;
        int i = 0;
        foreach (var (type, resource) in resources)
        {
            ref var was = ref minedLeft![i++];
            if (type != was.type || resource.totalAmount is not { } left || left != was.left) return false;
        }
        return true;
    }

    void KeepMined(int amount, CelestialBodyData cb, int mine, int settlement)
    {
        (minedBody, minedMine, minedSettlement) = (cb, mine, settlement);
        if (minedLeft == null || minedLeft.Length < resources.Count) minedLeft = new (GameResourceType, int)[resources.Count];
        int i = 0;
        foreach (var (type, resource) in resources) minedLeft[i++] = (type, resource.totalAmount!.Value);
        minedInto = resourceDeltas;
        minedCount = resources.Count;
        minedAmount = amount;
        minedKept = true;
    }

    /// <summary>Books a year of mining and ships the whole yield to the star's stockpile.</summary>
    public void UpdateNewYearState(StageRulesService rules, CelestialBodyData cb, StarSettlementData parentStarSettlement)
    {
        if (resourceDeltas == null) return;
        foreach (var (type, delta) in resourceDeltas)
        {
            if (!resources.TryGetValue(type, out var resource)) continue;
            resource.amount = Saturating.Add(resource.amount, delta.amount);
            if (resource.totalAmount is not { } left)
                Log.Warning("Cb resource doesn't have total value: " + type);
            else
                resource.totalAmount = Math.Max(0, left - delta.amount);
        }
        foreach (var (type, resource) in resources)
        {
            if (!resourceDeltas.TryGetValue(type, out var delta) || delta.amount <= 0 || !GalaxyResource.canExportResource(type)) continue;
            if (!parentStarSettlement.resources.TryGetValue(type, out var stock))
                parentStarSettlement.resources[type] = stock = new GalaxyResource { type = type };
            int moved = Math.Min(delta.amount, resource.amount);
            resource.amount -= moved;
            stock.amount = Saturating.Add(stock.amount, moved);
        }
    }
}
