using System.Collections.Immutable;
using G = SevenAges.Game.Galaxy.GalaxyBuildingId;

namespace SevenAges.Game.Galaxy;

/// <summary>A saved star-system settlement: its stockpile pays for every building of the system.</summary>
[Serializable]
public class StarSettlementData
{
    public uint starId;
    /// <summary>The galaxy year of founding.</summary>
    public float foundedAt;
    /// <summary>The sum of the victory layers' bonuses completed here.</summary>
    public float factoryEfficiencyBonus;
    public Dictionary<GameResourceType, GalaxyResource> resources = new(GameResource.gameResourceTypeComparer);
    public Dictionary<G, int> buildings = new(GalaxyBuilding.buildingComparer);
    public List<GalaxyBuildingData> buildQueue = new();
    public List<StarFactoryData> factoryData = new();

    public bool HasBuilding(G id) => buildings != null && buildings.TryGetValue(id, out int n) && n > 0;

    // Takes the settlement, not a delegate: a method group would make a new delegate on every yearly call.
    static G Last(ImmutableArray<G> group, StarSettlementData s, G none)
    {
        var found = none;
        foreach (var id in group) if (s.HasBuilding(id)) found = id;
        return found;
    }

    public ushort GetMaxMarketLevel()
    {
        ushort level = 0;
        for (int i = 0; i < GalaxyBuilding.allMarkets.Length; i++)
            if (HasBuilding(GalaxyBuilding.allMarkets[i])) level = (ushort)i;
        return level;
    }

    public GalaxyBuilding? GetMarket() => GalaxyBuilding.allBuildings.GetValueOrDefault(GalaxyBuilding.allMarkets[GetMaxMarketLevel()]);

    public GalaxyBuilding? GetFactory()
    {
        var id = Last(GalaxyBuilding.allFactories, this, G.None);
        return id == G.None ? null : GalaxyBuilding.allBuildings[id];
    }

    public ushort GetMaxVictoryBuildingLevel()
    {
        var id = Last(GalaxyBuilding.allVictory, this, G.None);
        return id == G.None ? (ushort)0 : GalaxyBuilding.allBuildings[id].tier;
    }

    /// <summary>One year of factory production, rows in order from the same stockpile.</summary>
    public void UpdateNewYearState(StageRulesService rules)
    {
        var factory = GetFactory();
        if (factory == null) return;
        int input = factory.factoryInputAmount;
        foreach (var row in factoryData)
        {
            if (row.output is not { } product || !GalaxyResource.resourceDependencies.TryGetValue(product, out var recipe)) continue;
            bool enough = true;
            foreach (var d in recipe.dependents)
                if (!resources.TryGetValue(d, out var stock) || stock.amount < input) { enough = false; break; }
            if (!enough) continue;
            foreach (var d in recipe.dependents) resources[d].amount -= input;
            if (row.GetNewYearsAmountProduced(this, input) is { } made)
            {
                if (!resources.TryGetValue(product, out var outStock))
                    resources[product] = outStock = new GalaxyResource { type = product };
                outStock.amount = Saturating.Add(outStock.amount, made);
            }
        }
    }
}
