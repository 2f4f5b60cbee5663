/*
 * Builds the single changes that turn a good save model into spoilt ones. Of starts Walk at one
 * part of the model, and Walk recurses by declared type, carrying a getter and a setter that lead
 * from the root to the current member. Each change is stored as a delegate and nothing is altered
 * during the walk. Callers apply a case later to a model read afresh from the same save, so the
 * path is followed again then, and throws if an earlier change removed something on the way.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;

namespace SevenAges.Game.Tests.Save;

/// <summary>One change to a loaded model: a member (by its path from the root) given a value the game never writes.</summary>
sealed record HostileCase(string path, string value, Action<GameDataModel> apply)
{
    /// <summary>
    /// The fault tests find their cases by this text, with numeric indexes replaced by [#], and the
    /// sweep filters on it, so a change of format must be carried into their strings.
    /// </summary>
    public override string ToString() => path + " = " + value;
}

/// <summary>
/// Walks a saved game model member by member, as the save writes it, and offers for each member the values a damaged
/// or edited file can hold there: NaN and the infinities, negatives and the extremes of a number, an enumeration
/// value out of range, a flipped flag, a missing container or record, a list emptied, short or with a gap, a map
/// entry moved under an id that names nothing. Lists and maps are entered at their first and last entries only.
/// </summary>
static class HostileValues
{
    const BindingFlags Instance = BindingFlags.Public | BindingFlags.Instance;
    /// <summary>
    /// Counts every field and every entry as a step from the root: in
    /// stage6Data.cities[0].buildQueue[0].progress, cities is 1 and progress is 5.
    /// </summary>
    const int MaxDepth = 7;

    /// <summary>
    /// The root gets a null setter, so it is never itself replaced, only what lies beneath it.
    /// </summary>
    public static List<HostileCase> Of(GameDataModel model, Func<GameDataModel, object> root, string rootName)
    {
        // Order matters: the batch test takes every eighth case, so the cases of one member must
        // stay adjacent and number at most eight to fall into different runs.
        var cases = new List<HostileCase>();
        var value = root(model);
        Walk(value, value.GetType(), rootName, m => root(m), null, 0, cases);
        return cases;
    }

#pragma warning disable SYSLIB0050 // the save keeps the framework's not-saved mark
    static IEnumerable<(string name, FieldInfo field)> SavedFields(Type t)
    {
        foreach (var f in t.GetFields(Instance)) if (!f.IsNotSerialized && !f.IsInitOnly && !f.IsLiteral) yield return (f.Name, f);
        // Reflection does not return a base class's private fields through a derived type, so each
        // level is asked for its own backing fields. A property without a public setter, or
        // without a compiler-made backing field, is passed over.
        for (var d = t; d != null && d != typeof(object); d = d.BaseType)
            foreach (var p in d.GetProperties(Instance | BindingFlags.DeclaredOnly))
            {
                if (p.GetSetMethod() == null) continue;
                var backing = d.GetField($"<{p.Name}>k__BackingField", BindingFlags.NonPublic | BindingFlags.Instance);
                if (backing != null && !backing.IsNotSerialized) yield return (p.Name, backing);
            }
    }
#pragma warning restore SYSLIB0050

    static bool IsModel(Type t) => t.Namespace?.StartsWith("SevenAges.Game", StringComparison.Ordinal) == true && !t.IsEnum;

    static void Walk(object? current, Type type, string path, Func<GameDataModel, object?> get, Action<GameDataModel, object?>? set,
        int depth, List<HostileCase> cases)
    {
        void Add(string value, Func<GameDataModel, object?, object?> make)
        {
            // Only a member that can be assigned gets a replacement. The new value is made when
            // the case is applied, from what the member holds at that moment.
            if (set == null) return;
            cases.Add(new HostileCase(path, value, m => set(m, make(m, get(m)))));
        }
        void Put(string value, object? v) => Add(value, (_, _) => v);

        var under = Nullable.GetUnderlyingType(type);
        if (under != null)
        {
            // A nullable goes on as its underlying type, so one that is null now is still offered
            // numbers.
            if (current != null) Put("null", null);
            type = under;
        }
        if (type == typeof(float))
        {
            // The invariant culture keeps names such as NaN and Infinity the same on every
            // machine.
            foreach (var v in new[] { float.NaN, float.PositiveInfinity, float.NegativeInfinity, -1e9f }) Put(v.ToString(CultureInfo.InvariantCulture), v);
            return;
        }
        if (type == typeof(double))
        {
            foreach (var v in new[] { double.NaN, double.PositiveInfinity, double.NegativeInfinity, -1e9 }) Put(v.ToString(CultureInfo.InvariantCulture), v);
            return;
        }
        if (type == typeof(int))
        {
            foreach (var v in new[] { -1, int.MinValue, int.MaxValue }) Put(v.ToString(CultureInfo.InvariantCulture), v);
            // Offered only where it changes something; a member already at 0 would give a case
            // equal to the good save.
            if (current is int c && c != 0) Put("0", 0);
            return;
        }
        if (type == typeof(uint)) { Put("uint.MaxValue", uint.MaxValue); if (current is uint u && u != 0) Put("0", 0u); return; }
        if (type == typeof(long)) { foreach (var v in new[] { -1L, long.MinValue, long.MaxValue }) Put(v.ToString(CultureInfo.InvariantCulture), v); return; }
        if (type == typeof(ushort)) { Put("ushort.MaxValue", ushort.MaxValue); return; }
        if (type == typeof(short)) { Put("-1", (short)-1); Put("short.MaxValue", short.MaxValue); return; }
        if (type == typeof(byte)) { Put("byte.MaxValue", byte.MaxValue); return; }
        if (type == typeof(bool)) { Add("flipped", (_, v) => !(bool)v!); return; }
        if (type.IsEnum)
        {
            Put("999", Enum.ToObject(type, 999));
            Put("-1", Enum.ToObject(type, -1));
            return;
        }
        if (type == typeof(string)) { if (current != null) Put("null", null); return; }
        if (type == typeof(DateTime)) { Put("MinValue", DateTime.MinValue); Put("MaxValue", DateTime.MaxValue); return; }
        if (type == typeof(TimeSpan)) { Put("MinValue", TimeSpan.MinValue); Put("MaxValue", TimeSpan.MaxValue); return; }
        if (current == null) return;
        // Comes before the depth check, so a container at the limit can still go missing though
        // its contents are not entered.
        if (!type.IsValueType) Put("null", null);
        if (depth >= MaxDepth) return;

        if (current is Array array)
        {
            var element = type.GetElementType()!;
            if (array.Length > 0)
            {
                // An array cannot change its length, so a shorter one is made and put in its place
                // through the setter.
                Add("empty", (_, _) => Array.CreateInstance(element, 0));
                if (array.Length > 1) Add("one entry", (_, v) => { var a = Array.CreateInstance(element, 1); Array.Copy((Array)v!, a, 1); return a; });
            }
            foreach (int i in Entries(array.Length))
            {
                int at = i;
                Walk(array.GetValue(at), element, path + "[" + at + "]", m => ((Array)get(m)!).GetValue(at), (m, v) => ((Array)get(m)!).SetValue(v, at), depth + 1, cases);
            }
            return;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)current;
            var element = type.GetGenericArguments()[0];
            if (list.Count > 0)
            {
                // List changes work in place on the list the getter finds, so they need no setter.
                cases.Add(new HostileCase(path, "emptied", m => ((IList)get(m)!).Clear()));
                // Puts the same object in twice, whereas the next case adds a separate object with
                // equal contents.
                cases.Add(new HostileCase(path, "first entry twice", m => { var l = (IList)get(m)!; l.Add(l[0]); }));
                if (!element.IsValueType) cases.Add(new HostileCase(path, "first entry copied", m => { var l = (IList)get(m)!; l.Add(Copy(l[0])); }));
                if (list.Count > 1) cases.Add(new HostileCase(path, "only the first entry", m => { var l = (IList)get(m)!; while (l.Count > 1) l.RemoveAt(l.Count - 1); }));
            }
            // Offered for an empty list too. Existing entries move up by one, so a later case in
            // the same batch that goes by index 0 meets the null.
            if (!element.IsValueType) cases.Add(new HostileCase(path, "a null entry", m => ((IList)get(m)!).Insert(0, null)));
            foreach (int i in Entries(list.Count))
            {
                int at = i;
                Walk(list[at], element, path + "[" + at + "]", m => ((IList)get(m)!)[at], (m, v) => ((IList)get(m)!)[at] = v, depth + 1, cases);
            }
            return;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(HashSet<>))
        {
            var element = type.GetGenericArguments()[0];
            var items = ((IEnumerable)current).Cast<object?>().ToList();
            // HashSet has no non-generic interface for changing it, so its methods are called by
            // reflection.
            var add = type.GetMethod("Add")!;
            var remove = type.GetMethod("Remove")!;
            var clear = type.GetMethod("Clear")!;
            if (items.Count > 0) cases.Add(new HostileCase(path, "emptied", m => clear.Invoke(get(m), null)));
            if (items.Count > 0 && !element.IsValueType)
                cases.Add(new HostileCase(path, "first entry copied", m => { var s = get(m)!; add.Invoke(s, [Copy(((IEnumerable)s).Cast<object?>().First())]); }));
            if (!element.IsValueType) cases.Add(new HostileCase(path, "a null entry", m => add.Invoke(get(m), [null])));
            foreach (var odd in OddIds(element)) cases.Add(new HostileCase(path, "holding " + odd, m => add.Invoke(get(m), [odd])));
            foreach (int i in Entries(items.Count))
            {
                int at = i;
                object? Nth(GameDataModel m) => ((IEnumerable)get(m)!).Cast<object?>().ElementAt(at);
                // A set has no index to assign to, so replacing an entry means removing the one
                // found at that position and adding the new value.
                Walk(items[at], element, path + "{" + at + "}", Nth, (m, v) =>
                {
                    var s = get(m)!;
                    remove.Invoke(s, [Nth(m)]);
                    add.Invoke(s, [v]);
                }, depth + 1, cases);
            }
            return;
        }
        if (current is IDictionary map)
        {
            var args = type.GetGenericArguments();
            var keys = map.Keys.Cast<object>().ToList();
            if (keys.Count > 0) cases.Add(new HostileCase(path, "emptied", m => ((IDictionary)get(m)!).Clear()));
            foreach (int i in Entries(keys.Count))
            {
                var key = keys[i];
                string name = path + "[" + Convert.ToString(key, CultureInfo.InvariantCulture) + "]";
                foreach (var odd in OddIds(args[0]))
                    if (!map.Contains(odd))
                        cases.Add(new HostileCase(name, "moved under " + odd, m =>
                        {
                            var d = (IDictionary)get(m)!;
                            var v = d[key];
                            d.Remove(key);
                            d[odd] = v;
                        }));
                Walk(map[key], args[1], name, m => ((IDictionary)get(m)!)[key], (m, v) => ((IDictionary)get(m)!)[key] = v, depth + 1, cases);
            }
            return;
        }
        // Types outside the game's namespace that no branch above handled are not entered.
        if (!IsModel(type)) return;
        // Uses the runtime type, so members added by a derived class are included.
        foreach (var (name, field) in SavedFields(current.GetType()))
        {
            var f = field;
            // For a struct the getter returns a boxed copy, and setting the field changes only
            // that box. The box is therefore handed to the holder's setter, which does the same in
            // turn when structs are nested. A class instance is changed directly.
            Action<GameDataModel, object?> setField = type.IsValueType
                ? (m, v) => { var box = get(m)!; f.SetValue(box, v); set?.Invoke(m, box); }
                : (m, v) => f.SetValue(get(m), v);
            Walk(f.GetValue(current), f.FieldType, path + "." + name, m => f.GetValue(get(m)), setField, depth + 1, cases);
        }
    }

    /// <summary>A record of its own with the same contents, all the way down (as a file can hold two of one id).</summary>
    static object? Copy(object? o)
    {
        if (o is null or string) return o;
        var t = o.GetType();
        // Writing and reading back yields an object that shares nothing with the first. ToBytes is
        // looked up by name alone, which throws if it gains an overload; Read is picked by its
        // byte array parameter.
        var write = typeof(SevenAges.Engine.SaveFormat).GetMethod(nameof(SevenAges.Engine.SaveFormat.ToBytes))!.MakeGenericMethod(t);
        var read = typeof(SevenAges.Engine.SaveFormat).GetMethod(nameof(SevenAges.Engine.SaveFormat.Read), [typeof(byte[])])!.MakeGenericMethod(t);
        return read.Invoke(null, [write.Invoke(null, [o])]);
    }

    /// <summary>The first and the last entry; every entry of a short list (a per-stage array).</summary>
    static IEnumerable<int> Entries(int count)
    {
        // A count of 8 gives 0 to 7, a count of 9 gives only 0 and 8, and 0 gives nothing.
        if (count <= 8)
        {
            for (int i = 0; i < count; i++) yield return i;
            yield break;
        }
        yield return 0;
        yield return count - 1;
    }

    /// <summary>Keys and ids that name nothing the game made.</summary>
    static IEnumerable<object> OddIds(Type t)
    {
        // The values must have the exact key type, as they are added through untyped calls. Other
        // types, strings among them, get no odd ids.
        if (t == typeof(int)) return [-1, int.MaxValue];
        if (t == typeof(uint)) return [uint.MaxValue];
        if (t.IsEnum) return [Enum.ToObject(t, 999)];
        return [];
    }
}
