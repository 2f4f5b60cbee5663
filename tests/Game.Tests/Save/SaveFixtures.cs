using System.Collections;
using System.Reflection;
using SevenAges.Engine;

namespace SevenAges.Game.Tests;

/// <summary>Game models for save tests: fresh ones, and ones with every saved member away from its default.</summary>
static class SaveFixtures
{
    const BindingFlags Instance = BindingFlags.Public | BindingFlags.Instance;

    /// <summary>A game model whose per-area models are new, as a file written by the game holds.</summary>
    public static GameDataModel FreshModel()
    {
        var m = new GameDataModel();
        foreach (var p in typeof(GameDataModel).GetProperties(Instance))
            if (p.IsDefined(typeof(InjectAttribute))) p.SetValue(m, Activator.CreateInstance(p.PropertyType));
        return m;
    }

    /// <summary>
    /// Every saved member of every model set to a value that is not its default, drawn from the seed;
    /// lists, sets and maps get two entries. Then the corrections every load applies, so that a loaded
    /// copy can equal it.
    /// </summary>
    public static GameDataModel FullModel(int seed = 1)
    {
        var m = FreshModel();
        int n = seed;
        foreach (var p in typeof(GameDataModel).GetProperties(Instance))
            if (p.IsDefined(typeof(InjectAttribute))) Fill(p.GetValue(m)!, ref n, 0);
        m.versionNumber = "0.9.old";
        m.savedAtUTC = "2026-01-01T00:00:00.0000000Z";
        m.requestedReview = true;
        m.stageData.activeStage = 3;
        // Stage 5 drops tower records that do not fit its board; these two do.
        m.stage5Data.savedTowers = [new() { towerType = SevenAges.Game.Tribe.TdTowerType.Cheap, towerPosition = new(3, 4), towerLevel = 1, hasBeenUsed = true }];
        m.stage5Data.previousRunSavedTowers = [new() { towerType = SevenAges.Game.Tribe.TdTowerType.Fast, towerPosition = new(6, 9), towerLevel = 2, hasBeenUsed = true }];
        // Values the load would otherwise correct back to a default: every beat type in order with both marks,
        // a mating bonus the wheel can hold, factory rows making a product.
        m.stage3Data.beatData = StageThreeDataModel.NewBeatData();
        foreach (var beat in m.stage3Data.beatData.Values) (beat.bonus, beat.completedTutorial) = (true, true);
        var scene = m.stage4Data.currentSceneData!;
        foreach (var creature in new[] { m.stage4Data.creatureData!, scene.enemyCreatureData!, scene.mateData! }) creature.mateSliceBonus = 2;
        foreach (var star in m.stage7Data.starSettlements.Values)
            foreach (var row in star.factoryData) row.output = GameResourceType.IronSilicon;
        GameSaverService.PostRestoreInit(m);
        return m;
    }

    static void Fill(object target, ref int n, int depth)
    {
        foreach (var f in SavedFields(target.GetType()))
            f.SetValue(target, Make(f.FieldType, ref n, depth, f.GetValue(target)));
    }

    /// <summary>Public fields and auto-properties' backing fields, as the save writes them.</summary>
#pragma warning disable SYSLIB0050 // the save keeps the framework's not-saved mark
    static IEnumerable<FieldInfo> SavedFields(Type t)
    {
        foreach (var f in t.GetFields(Instance)) if (!f.IsNotSerialized && !f.IsInitOnly) yield return f;
        foreach (var p in t.GetProperties(Instance))
        {
            if (p.GetSetMethod() == null) continue;
            var backing = p.DeclaringType!.GetField($"<{p.Name}>k__BackingField", BindingFlags.NonPublic | BindingFlags.Instance);
            if (backing != null && !backing.IsNotSerialized) yield return backing;
        }
    }
#pragma warning restore SYSLIB0050

    /// <summary>A value of type t; a map or set keeps the comparer of the one it replaces, as the game's would.</summary>
    static object? Make(Type t, ref int n, int depth, object? replaced = null)
    {
        n++;
        if (t == typeof(bool)) return true;
        if (t == typeof(string)) return "text" + n;
        if (t.IsEnum)
        {
            var values = Enum.GetValues(t);
            return values.GetValue(values.Length > 1 ? 1 : 0);
        }
        if (t.IsPrimitive) return Convert.ChangeType(n % 100 + 1, t, System.Globalization.CultureInfo.InvariantCulture);
        if (t == typeof(DateTime)) return new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddSeconds(n);
        if (t == typeof(TimeSpan)) return TimeSpan.FromSeconds(n);
        if (Nullable.GetUnderlyingType(t) is { } value) return Make(value, ref n, depth);
        if (t.IsArray)
        {
            var a = Array.CreateInstance(t.GetElementType()!, 8);
            for (int i = 0; i < a.Length; i++) a.SetValue(Make(t.GetElementType()!, ref n, depth + 1), i);
            return a;
        }
        if (t.IsGenericType)
        {
            var def = t.GetGenericTypeDefinition();
            var args = t.GetGenericArguments();
            var c = (replaced?.GetType() == t && t.GetProperty("Comparer") is { } comparer
                ? Activator.CreateInstance(t, comparer.GetValue(replaced))
                : Activator.CreateInstance(t))!;
            for (int i = 0; i < 2; i++)
            {
                if (def == typeof(Dictionary<,>)) ((IDictionary)c)[Make(args[0], ref n, depth + 1)!] = Make(args[1], ref n, depth + 1);
                else t.GetMethod("Add")!.Invoke(c, [Make(args[0], ref n, depth + 1)]);
            }
            return c;
        }
        if (depth > 4) return null;
        var o = t.IsValueType ? Activator.CreateInstance(t)! : Activator.CreateInstance(t, nonPublic: true)!;
        Fill(o, ref n, depth + 1);
        return o;
    }
}
