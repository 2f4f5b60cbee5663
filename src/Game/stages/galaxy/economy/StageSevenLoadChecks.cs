using System.Globalization;
using SevenAges.Engine;

namespace SevenAges.Game.Galaxy;

/// <summary>Corrections to a loaded stage-7 model that the screens rely on: the save is outside input.</summary>
public static class StageSevenLoadChecks
{
    static string N(uint id) => id.ToString(CultureInfo.InvariantCulture);

    public static void Mend(StageSevenDataModel? model)
    {
        if (model == null) return;
        MendGaps(model);
        if (model.starData != null)
            foreach (var (id, data) in model.starData)
            {
                if (data == null || Enum.IsDefined(data.exploreStatus)) continue;
                Log.Warning("Unknown explore status " + ((int)data.exploreStatus).ToString(CultureInfo.InvariantCulture) + " of star " + N(id) + "; taking Seen");
                data.exploreStatus = StarExploreStatus.Seen;
            }
        if (model.starSettlements != null)
            foreach (var (id, s) in model.starSettlements)
            {
                if (s == null) continue;
                MendStock(s.resources, "star " + N(id));
                MendNumbers(s, id);
                if (s.factoryData == null) continue;
                foreach (var row in s.factoryData)
                {
                    if (row?.output is not { } made || IsProduct(made)) continue;
                    Log.Error("A factory row of star " + N(id) + " made " + made + ", which no factory makes; the row is idle");
                    row.output = null;
                }
            }
        if (model.settlements != null)
            foreach (var (id, colony) in model.settlements)
                if (colony != null) MendStock(colony.resources, "colony " + N(id));
    }

    // The game never writes a missing record or container inside the stage's maps; every screen and the economy
    // walk them without asking. A missing record is dropped, a missing container is an empty one.
    static void MendGaps(StageSevenDataModel model)
    {
        DropMissing(model.settlements, "colony");
        DropMissing(model.starSettlements, "star");
        DropMissing(model.starData, "star data");
        DropMissing(model.starConnections, "star links");
        DropMissing(model.routeConnections, "trade route");
        if (model.routeConnections != null)
            foreach (var route in model.routeConnections.Values) DropMissing(route, "trade route star");
        if (model.ships != null && model.ships.RemoveWhere(static s => s is null) > 0) Log.Error("Dropped a missing ship record");
        if (model.settlements != null)
            foreach (var colony in model.settlements.Values)
            {
                colony.resources = MendStockMap(colony.resources);
                colony.buildings ??= new(GalaxyBuilding.buildingComparer);
                colony.buildQueue = MendList(colony.buildQueue);
            }
        if (model.starSettlements != null)
            foreach (var star in model.starSettlements.Values)
            {
                star.resources = MendStockMap(star.resources);
                star.buildings ??= new(GalaxyBuilding.buildingComparer);
                star.buildQueue = MendList(star.buildQueue);
                star.factoryData = MendList(star.factoryData);
            }
    }

    static void DropMissing<K, V>(Dictionary<K, V>? map, string what) where K : notnull where V : class
    {
        if (map == null) return;
        List<K>? gone = null;
        foreach (var (key, value) in map) if (value is null) (gone ??= new()).Add(key);
        if (gone == null) return;
        foreach (var key in gone)
        {
            Log.Error("Dropped a missing " + what + " record under " + Convert.ToString(key, CultureInfo.InvariantCulture));
            map.Remove(key);
        }
    }

    static Dictionary<GameResourceType, GalaxyResource> MendStockMap(Dictionary<GameResourceType, GalaxyResource>? stock)
    {
        if (stock == null) return new(GameResource.gameResourceTypeComparer);
        DropMissing(stock, "stock");
        return stock;
    }

    static List<T> MendList<T>(List<T>? list) where T : class
    {
        if (list == null) return new();
        if (list.RemoveAll(static x => x is null) > 0) Log.Error("Dropped a missing " + typeof(T).Name + " record");
        return list;
    }

    /// <summary>
    /// Once the galaxy is made: a colony's stock holds an entry for every deposit of its body from its founding on, and
    /// the game never drops one. One the save lost (or that lost what is left in the ground) would never be mined
    /// again, and a stock with no amount left warns every frame; such a deposit is stocked as the colony's founding
    /// stocked it.
    /// </summary>
    public static void Restock(GalaxySettlementData colony, CelestialBodyData body)
    {
        foreach (var d in body.resourceDeposits ?? Array.Empty<CelestialResourceDeposit>())
        {
            if (d == null) continue;
            if (colony.resources.TryGetValue(d.type, out var stock) && stock.totalAmount != null) continue;
            var fresh = ColonyEconomy.Unmined(d);
            if (stock != null) stock.totalAmount = fresh.totalAmount;
            else colony.resources[d.type] = fresh;
            Log.Error("Colony " + N(colony.parentCelestialId) + " had no record of its " + d.type + " deposit; it is stocked as at its founding");
        }
        // Left without an amount, an element the body has no deposit of: there is nothing of it in the ground.
        foreach (var stock in colony.resources.Values)
        {
            if (stock.totalAmount != null) continue;
            stock.totalAmount = 0;
            Log.Error("Colony " + N(colony.parentCelestialId) + " held " + stock.type + ", which its body has no deposit of; none is left to mine");
        }
    }

    // The founding year only orders the settled stars; the efficiency bonus is the sum of the victory layers finished
    // here, so it is summed again from the layers the star holds. Left as they were, the factory screen would read
    // "NaN" and every row would use up its inputs and make nothing.
    static void MendNumbers(StarSettlementData s, uint id)
    {
        if (!float.IsFinite(s.foundedAt))
        {
            Log.Error("Star " + N(id) + " was founded in year " + s.foundedAt.ToString(CultureInfo.InvariantCulture) + "; taking year 0");
            s.foundedAt = 0f;
        }
        if (float.IsFinite(s.factoryEfficiencyBonus)) return;
        float bonus = 0f;
        foreach (var (building, n) in s.buildings)
            if (n > 0 && GalaxyBuilding.allBuildings.TryGetValue(building, out var row)) bonus += row.factoryEfficiencyBonus * n;
        Log.Error("Star " + N(id) + " has a factory efficiency bonus of " + s.factoryEfficiencyBonus.ToString(CultureInfo.InvariantCulture)
            + "; taking its victory layers' " + bonus.ToString(CultureInfo.InvariantCulture));
        s.factoryEfficiencyBonus = bonus;
    }

    static bool IsProduct(GameResourceType kind) =>
        GalaxyResource.resourceDependencies.ContainsKey(kind) && GalaxyResource.UnusedResourceTypes.IndexOf(kind) < 0;

    static void MendStock(Dictionary<GameResourceType, GalaxyResource>? stock, string where)
    {
        if (stock == null) return;
        foreach (var r in stock.Values)
        {
            if (r == null || r.amount >= 0) continue;
            Log.Error("Negative stock of " + r.type + " at " + where + ": " + r.amount.ToString(CultureInfo.InvariantCulture) + "; set to 0");
            r.amount = 0;
        }
    }
}
