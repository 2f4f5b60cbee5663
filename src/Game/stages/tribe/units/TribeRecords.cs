using System.Globalization;
using System.Text.Json;
using SevenAges.Engine;

namespace SevenAges.Game.Tribe;

/// <summary>
/// Reads the tower and unit records from their data files and registers them under their own paths, so they
/// load by path like every other asset. A record that is missing, cannot be read or holds a value the rules cannot
/// use (a price, health, rate or range of 0 or less) is logged, naming the file and the field, and the built-in
/// record is used: the copy of the shipped file inside the game.
/// </summary>
public static class TribeRecords
{
    public const string towerStatsFolder = "Archetypes/5/TowerStats/";
    public const string creepStatsFolder = "Archetypes/5/CreepStats/";
    const string marker = "Runtime/TribeRecords";

    static readonly object gate = new();

    public static void Ensure()
    {
        // Threads with no world share the process's assets: one reads the records while the others wait, and the
        // marker goes in last, so nobody takes the records for read before they are all registered.
        lock (gate)
        {
            if (Assets.Exists(marker)) return;
            for (var t = TdTowerType.Cheap; t <= TdTowerType.Farm; t++)
            {
                var type = t;
                Register(towerStatsFolder + t, "Tower", json => ReadTower(json, type), CheckTower);
            }
            for (var k = TdCreepType.Normal; k <= TdCreepType.Friendly; k++)
            {
                var kind = k;
                Register(creepStatsFolder + k, "Unit", json => ReadCreep(json, kind), CheckCreep);
            }
            Assets.Register(marker, new object());
        }
    }

    static void Register<T>(string path, string what, Func<string, T> read, Func<T, string?> check) where T : class
    {
        string problem = " could not be loaded";
        if (Assets.Exists(path) && Assets.Load<TextAsset>(path) is { } file)
        {
            try
            {
                var stats = read(file.text);
                if (check(stats) is not { } bad) { Assets.Register(path, stats); return; }
                problem = bad;
            }
            catch (Exception e) when (IsReadFailure(e)) { problem = " could not be read: " + e.Message; }
        }
        var builtIn = BuiltIn(path) is { } text ? read(text) : null;
        Log.Error(what + " record \"" + path + "\"" + problem + (builtIn != null ? "; the built-in record is used" : "; there is none built in"));
        if (builtIn != null) Assets.Register(path, builtIn);
        else Assets.Remove(path);
    }

    /// <summary>The shipped file of that path as built into the game, or null.</summary>
    internal static string? BuiltIn(string path)
    {
        using var stream = typeof(TribeRecords).Assembly.GetManifestResourceStream(path);
        if (stream == null) return null;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    static bool IsReadFailure(Exception e) =>
        e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException or ArgumentException;

    public static TdTowerStats ReadTower(string json, TdTowerType fileType)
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

    public static TdCreepStats ReadCreep(string json, TdCreepType fileType)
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

    /// <summary>
    /// What makes a tower record unusable, or null. Prices, damage, rate, range and shot speed that are given must be
    /// above 0 at each of the three levels; wood, ore and people may be 0 but never below. Absent arrays are the rules' own
    /// case (a tower without damage never fires, a missing cost is 0).
    /// </summary>
    public static string? CheckTower(TdTowerStats s) =>
        Levels(s.moneyCost, "moneyCost", true) ?? Levels(s.woodCost, "woodCost", false) ?? Levels(s.oreCost, "oreCost", false)
        ?? Levels(s.populationCost, "populationCost", false) ?? Levels(s.damage, "damage", true)
        ?? Levels(s.speed, "speed") ?? Levels(s.radius, "radius") ?? Levels(s.shotSpeed, "shotSpeed");

    /// <summary>
    /// What makes a unit record unusable, or null: health, spawn pace, units per spawn point and the boss's health and
    /// speed must be above 0; the rest may be 0 (a speed, damage or pay of 0 keeps the unit's default) but never below.
    /// </summary>
    public static string? CheckCreep(TdCreepStats s) =>
        Above(s.hp, "hp") ?? AtLeast(s.hpPerWave, "hpPerWave") ?? AtLeast(s.speed, "speed") ?? AtLeast(s.popDamage, "popDamage")
        ?? AtLeast(s.money, "money") ?? Above(s.bossHpMultiplier, "bossHpMultiplier") ?? Above(s.bossSpeedMultiplier, "bossSpeedMultiplier")
        ?? AtLeast(s.bossPopDamageMultiplier, "bossPopDamageMultiplier") ?? AtLeast(s.bossMoney, "bossMoney")
        ?? Above(s.perCreepDelay, "perCreepDelay") ?? Above(s.creepsPerSpawnPoint, "creepsPerSpawnPoint")
        ?? AtLeast(s.creepsPerWaveMultiplier, "creepsPerWaveMultiplier");

    static string? Levels(int[]? values, string field, bool positive)
    {
        if (values == null) return null;
        if (positive && values.Length < Tower.maxTowerLevel) return Short(field, values.Length);
        for (int l = 0; l < values.Length; l++)
            if (positive ? values[l] <= 0 : values[l] < 0) return Bad(field + " at level " + l, values[l], positive);
        return null;
    }

    static string? Levels(float[]? values, string field)
    {
        if (values == null) return null;
        if (values.Length < Tower.maxTowerLevel) return Short(field, values.Length);
        for (int l = 0; l < values.Length; l++)
            if (!(values[l] > 0f) || !float.IsFinite(values[l])) return Bad(field + " at level " + l, values[l], true);
        return null;
    }

    static string? Above(float v, string field) => v > 0f && float.IsFinite(v) ? null : Bad(field, v, true);
    static string? AtLeast(float v, string field) => v >= 0f && float.IsFinite(v) ? null : Bad(field, v, false);

    static string Bad(string field, float v, bool positive) =>
        ": " + field + " is " + v.ToString(CultureInfo.InvariantCulture) + (positive ? ", but must be above 0" : ", but must not be below 0");

    static string Short(string field, int length) =>
        ": " + field + " is given for " + length.ToString(CultureInfo.InvariantCulture) + " of the " + Tower.maxTowerLevel.ToString(CultureInfo.InvariantCulture) + " levels";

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
