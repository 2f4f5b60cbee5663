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

    static G Last(ImmutableArray<G> group, GalaxySettlementData s, G none)
    {
        var found = none;
        foreach (var id in group) if (s.HasBuilding(id)) found = id;
        return found;
    }

    public GalaxyBuilding GetMinerBuilding() => GalaxyBuilding.allBuildings[Last(GalaxyBuilding.allMines, this, G.Miner0)];
    public GalaxyBuilding GetSettlementBuilding() => GalaxyBuilding.allBuildings[Last(GalaxyBuilding.allSettlements, this, G.Settlement1)];

    public float TotalEfficiency(CelestialBodyData cb) => cb.GravityEfficiency * GetSettlementBuilding().settlementEfficiency;

    /// <summary>This year's mining of every deposit: the same amount each until it runs dry.</summary>
    public void UpdateResourceDeltas(StageRulesService rules, CelestialBodyData cb)
    {
        resourceDeltas ??= new Dictionary<GameResourceType, GameResource>(GameResource.gameResourceTypeComparer);
        foreach (var d in resourceDeltas.Values) d.amount = 0;
        int perYear = GetMinerBuilding().totalMiningAmountPerYear;
        if (resources == null || resources.Count == 0) return;
        float efficiency = TotalEfficiency(cb);
        foreach (var (type, resource) in resources)
        {
            if (resource.totalAmount is not { } left)
            {
                Log.Warning("No total amount for resource " + type);
                continue;
            }
            int amount = (int)Math.Clamp(MathF.Round(efficiency * perYear, MidpointRounding.ToEven), 0f, int.MaxValue);
            amount = Math.Min(Math.Max(amount, 1), left);
            if (resourceDeltas.TryGetValue(type, out var delta)) delta.amount = amount;
            else resourceDeltas[type] = new GameResource { type = type, amount = amount };
        }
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
