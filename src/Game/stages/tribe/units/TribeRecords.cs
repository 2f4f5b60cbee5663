using System.Text.Json;
using SevenAges.Engine;

namespace SevenAges.Game.Tribe;

/// <summary>
/// Reads the tower and unit records from their data files and registers them under their own paths, so they
/// load by path like every other asset. A record that cannot be read is logged and left out.
/// </summary>
public static class TribeRecords
{
    public const string towerStatsFolder = "Archetypes/5/TowerStats/";
    public const string creepStatsFolder = "Archetypes/5/CreepStats/";
    const string marker = "Runtime/TribeRecords";

    public static void Ensure()
    {
        if (Assets.Exists(marker)) return;
        Assets.Register(marker, new object());
        for (var t = TdTowerType.Cheap; t <= TdTowerType.Farm; t++)
        {
            string path = towerStatsFolder + t;
            if (Assets.Load<TextAsset>(path) is { } file && ReadTower(file.text, t) is { } stats) Assets.Register(path, stats);
            else Assets.Remove(path);
        }
        for (var k = TdCreepType.Normal; k <= TdCreepType.Friendly; k++)
        {
            string path = creepStatsFolder + k;
            if (Assets.Load<TextAsset>(path) is { } file && ReadCreep(file.text, k) is { } stats) Assets.Register(path, stats);
            else Assets.Remove(path);
        }
    }

    public static TdTowerStats? ReadTower(string json, TdTowerType fileType)
    {
        try
        {
            using var doc = Parse(json);
            var r = doc.RootElement;
            var s = new TdTowerStats
            {
                name = fileType.ToString(),
                type = Enum.Parse<TdTowerType>(r.GetProperty("type").GetString() ?? ""),
                towerName = Text(r, "towerName"),
                descrip = Text(r, "descrip"),
                attacksFlying = Flag(r, "attacksFlying"),
                attacksLand = Flag(r, "attacksLand"),
                moneyCost = Ints(r, "moneyCost"),
                woodCost = Ints(r, "woodCost"),
                oreCost = Ints(r, "oreCost"),
                populationCost = Ints(r, "populationCost"),
                damage = Ints(r, "damage"),
                speed = Floats(r, "speed"),
                radius = Floats(r, "radius"),
                shotSpeed = Floats(r, "shotSpeed"),
            };
            if (r.TryGetProperty("sprite", out var sp) && sp.GetString() is { } spritePath) s.sprite = Assets.Exists(spritePath) ? Assets.Load<Sprite>(spritePath) : null;
            if (s.type != fileType) throw new FormatException("type " + s.type + " in the record of " + fileType);
            return s;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException or ArgumentException)
        {
            Log.Error("Tower record \"" + fileType + "\" could not be read: " + e.Message);
            return null;
        }
    }

    public static TdCreepStats? ReadCreep(string json, TdCreepType fileType)
    {
        try
        {
            using var doc = Parse(json);
            var r = doc.RootElement;
            return new TdCreepStats
            {
                creepType = fileType,
                hp = Int(r, "hp"),
                hpPerWave = Float(r, "hpPerWave"),
                speed = Float(r, "speed"),
                popDamage = Int(r, "popDamage"),
                money = Int(r, "money"),
                bossHpMultiplier = Float(r, "bossHpMultiplier", 1f),
                bossSpeedMultiplier = Float(r, "bossSpeedMultiplier", 1f),
                bossPopDamageMultiplier = Float(r, "bossPopDamageMultiplier", 1f),
                bossMoney = Int(r, "bossMoney"),
                perCreepDelay = Float(r, "perCreepDelay", 1f),
                creepsPerSpawnPoint = Int(r, "creepsPerSpawnPoint"),
                creepsPerWaveMultiplier = Float(r, "creepsPerWaveMultiplier"),
                color = Text(r, "color").HexToColor(),
                musicName = Text(r, "music"),
            };
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException or ArgumentException)
        {
            Log.Error("Unit record \"" + fileType + "\" could not be read: " + e.Message);
            return null;
        }
    }

    static JsonDocument Parse(string json) =>
        JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });

    static string Text(JsonElement r, string name) => r.TryGetProperty(name, out var v) ? v.GetString() ?? "" : "";
    static bool Flag(JsonElement r, string name) => r.TryGetProperty(name, out var v) && v.GetBoolean();
    static int Int(JsonElement r, string name) => r.TryGetProperty(name, out var v) ? v.GetInt32() : 0;
    static float Float(JsonElement r, string name, float fallback = 0f) => r.TryGetProperty(name, out var v) ? v.GetSingle() : fallback;

    static int[]? Ints(JsonElement r, string name)
    {
        if (!r.TryGetProperty(name, out var v)) return null;
        var a = new int[v.GetArrayLength()];
        int i = 0;
        foreach (var e in v.EnumerateArray()) a[i++] = e.GetInt32();
        return a;
    }

    static float[]? Floats(JsonElement r, string name)
    {
        if (!r.TryGetProperty(name, out var v)) return null;
        var a = new float[v.GetArrayLength()];
        int i = 0;
        foreach (var e in v.EnumerateArray()) a[i++] = e.GetSingle();
        return a;
    }
}
