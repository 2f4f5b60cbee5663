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
