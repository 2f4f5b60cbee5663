using SevenAges.Engine;

namespace SevenAges.Game.Civilisation;

/// <summary>
/// Corrections after a load: the save is outside input, so records naming a building or technology the catalogues
/// do not hold are dropped with a warning instead of failing later, and missing lists come back empty.
/// </summary>
public static class StageSixLoadCheck
{
    public const string unknownBuildingWarning = "Dropping a saved record of a building that does not exist: ";
    public const string targetlessSettlerWarning = "Dropping a queued settler that never got a target";
    public const string unknownTechWarning = "Dropping a saved research entry of a technology that does not exist: ";
    public const string splitNotANumberWarning = "A city's focus split is not a number; it is shared evenly again: ";
    public const string bonusNotANumberWarning = "A rate bonus is not a number; it is taken as none: ";
    public const string progressNotANumberWarning = "Progress that is not a number starts over: ";
    public const string climateNotANumberWarning = "Map cells whose climate is not a number, taken as 0: ";

    public static void Apply(StageSixDataModel model)
    {
        model.cities ??= new List<HexCityData>();
        model.cities.RemoveAll(c => c == null);
        model.techQueue ??= new List<TechBuildingData>();
        model.techs ??= new Dictionary<HexTechId, bool>(HexTech.techIdComparer);
        model.scoutData ??= new List<HexScoutData>();
        model.settlerData ??= new List<HexSettlerData>();
        // A missing unit record is a unit that is not there, not a reason to start the stage over.
        model.scoutData.RemoveAll(u => u == null);
        model.settlerData.RemoveAll(u => u == null);
        model.foodRateBonus = Bonus(model.foodRateBonus, null);
        model.productionRateBonus = Bonus(model.productionRateBonus, null);
        model.scienceRateBonus = Bonus(model.scienceRateBonus, null);
        model.tradeBonus = Bonus(model.tradeBonus, null);
        foreach (var city in model.cities)
        {
            city.buildings ??= new List<FinishedCityBuildingData>();
            city.buildQueue ??= new List<CityBuildingData>();
            city.outgoingConnections ??= new List<CityConnectionData>();
            city.incomingConnections ??= new List<CityConnectionData>();
            Drop(city.buildings, b => b?.buildingId);
            Drop(city.buildQueue, e => e?.buildingId);
            Drop(city.outgoingConnections, c => c?.connectionBuildingId);
            Drop(city.incomingConnections, c => c?.connectionBuildingId);
            // A share or a bonus that is not a number would make the research of every city not a number for good.
            if (!float.IsFinite(city.growth) || !float.IsFinite(city.science) || !float.IsFinite(city.production))
            {
                Log.Warning(splitNotANumberWarning + city.coordinates);
                city.growth = city.science = city.production = HexCityData.third;
            }
            if (!float.IsFinite(city.health) || !float.IsFinite(city.work) || !float.IsFinite(city.play))
            {
                Log.Warning(splitNotANumberWarning + city.coordinates);
                city.health = city.work = city.play = HexCityData.third;
            }
            city.foodRateBonus = Bonus(city.foodRateBonus, city);
            city.productionRateBonus = Bonus(city.productionRateBonus, city);
            city.scienceRateBonus = Bonus(city.scienceRateBonus, city);
            city.tradeBonus = Bonus(city.tradeBonus, city);
            foreach (var entry in city.buildQueue)
                if (!float.IsFinite(entry.progress)) entry.progress = StartOver(entry.buildingId.ToString());
            // A settler whose target choice was interrupted never got a target: it is cancelled, as the cancel button does.
            if (city.buildQueue.RemoveAll(e => e.buildingId == CityBuildingId.Settler && e.location == null) > 0)
                Log.Warning(targetlessSettlerWarning);
        }
        model.techQueue.RemoveAll(t =>
        {
            if (t != null && HexTech.allTechs.ContainsKey(t.techId)) return false;
            Log.Warning(unknownTechWarning + (t?.techId.ToString() ?? "none"));
            return true;
        });
        foreach (var t in model.techQueue)
            if (!float.IsFinite(t.progress)) t.progress = StartOver(t.techId.ToString());
        MendClimate(model.gridCells);
    }

    // The climate only shades the map generator's own views, so nothing shows it, but every later save would carry a
    // value that is not a number on; the generator never leaves one.
    static void MendClimate(HexCell[]? cells)
    {
        if (cells == null) return;
        int mended = 0;
        foreach (var cell in cells)
        {
            if (cell == null) continue;
            ref var c = ref cell.climateData;
            if (float.IsFinite(c.clouds) && float.IsFinite(c.moisture) && float.IsFinite(c.temperature)) continue;
            if (!float.IsFinite(c.clouds)) c.clouds = 0f;
            if (!float.IsFinite(c.moisture)) c.moisture = 0f;
            if (!float.IsFinite(c.temperature)) c.temperature = 0f;
            mended++;
        }
        if (mended > 0) Log.Warning(climateNotANumberWarning + mended.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    // Progress that is not a number never reaches the end: the entry starts over.
    static float StartOver(string what)
    {
        Log.Warning(progressNotANumberWarning + what);
        return 0f;
    }

    /// <param name="city">Whose bonus; null for the one every city shares.</param>
    static float Bonus(float bonus, HexCityData? city)
    {
        if (float.IsFinite(bonus)) return bonus;
        Log.Warning(bonusNotANumberWarning + (city?.coordinates.ToString() ?? "all cities"));
        return 0f;
    }

    static void Drop<T>(List<T> records, Func<T, CityBuildingId?> id) => records.RemoveAll(r =>
    {
        var building = id(r);
        if (building is { } b && CityBuilding.allBuildings.ContainsKey(b)) return false;
        Log.Warning(unknownBuildingWarning + (building?.ToString() ?? "none"));
        return true;
    });
}
