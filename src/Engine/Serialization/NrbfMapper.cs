/*
 * Rebuilds a saved object graph from decoded NRBF records, accepting only types and members the
 * save policy lists. Map checks the root record, has Resolve make the root object, then drains a
 * queue of pending fills. Fill passes each stored member to Read, which converts values and
 * structs on the spot and hands references back to Resolve, which may queue further fills. Objects
 * therefore exist empty before they are filled, and the graph is complete only when Map returns.
 * The memo, the queue and the element budget belong to the instance and are not reset between
 * calls.
 */
using System.Collections;
using System.Formats.Nrbf;
using System.Reflection.Metadata;
using System.Runtime.CompilerServices;

namespace SevenAges.Engine;

/// <summary>
/// Turns decoded records into model objects by following only the declared types of the policy's members.
/// Objects are made without constructors (a member missing from the file reads as zero or null), memoised
/// by record so shared references and cycles come back as one object, and filled from a work queue so
/// a long chain of objects never deepens the stack.
/// </summary>
internal sealed class NrbfMapper
{
    readonly SaveTypePolicy policy;
    /// <summary>
    /// An entry is added as soon as its object exists, before its contents are read; that is what
    /// lets a cycle end.
    /// </summary>
    readonly Dictionary<SerializationRecord, object> made = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Keyed by the TypeName instance, so equal names held by separate instances each compute their
    /// key once.
    /// </summary>
    readonly Dictionary<TypeName, string> keys = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// First in, first out. The containers rely on this order: a backing array's fill must run
    /// before the step that copies its elements.
    /// </summary>
    readonly Queue<Action> work = new();
    long elementBudget = SaveFormat.MaxTotalElements;

    public NrbfMapper(SaveTypePolicy policy) { this.policy = policy; }

    /// <summary>
    /// Throws SaveFormatException when the root is not a class record of the policy's root type.
    /// </summary>
    public object Map(SerializationRecord root)
    {
        if (root is not ClassRecord record || KeyOf(record.TypeName) != policy.root.key)
            throw new SaveFormatException($"The save holds a {root.TypeName.FullName}, not a {policy.root.type.FullName}");
        // Only makes the empty root and queues its fill; the loop below does the rest, including
        // work queued while it runs.
        var obj = Resolve(record, policy.root);
        while (work.Count > 0) work.Dequeue()();
        return obj;
    }

    string KeyOf(TypeName name)
    {
        if (!keys.TryGetValue(name, out var key)) keys[name] = key = NrbfNames.KeyOf(name);
        return key;
    }

    SaveTypeInfo? Lookup(SerializationRecord r) => policy.FindByKey(KeyOf(r.TypeName));

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write throw and the compiler knows
    /// the path ends there.
    /// </summary>
    static SaveFormatException Mismatch(object? raw, SaveTypeInfo expected)
    {
        string found = raw switch
        {
            null => "nothing",
            SerializationRecord r => r.RecordType + " " + r.TypeName.FullName,
            _ => "a " + raw.GetType().Name,
        };
        return new SaveFormatException($"Expected a {expected.type} but the save holds {found}");
    }

    /// <summary>
    /// Limits each count on its own and the sum over the whole load. A list is charged for its
    /// backing array and again for its size: 3 elements in an array of 4 cost 7.
    /// </summary>
    void Charge(long count)
    {
        if (count < 0 || count > SaveFormat.MaxArrayLength) throw new SaveFormatException($"An array of {count} elements is beyond the save's limit");
        elementBudget -= count;
        if (elementBudget < 0) throw new SaveFormatException("The save holds more elements than the limit");
    }

    /// <summary>
    /// Depth counts structs nested within structs, the one case where reading recurses through
    /// Fill. Queued work starts again at 0.
    /// </summary>
    object? Read(object? raw, SaveTypeInfo t, int depth)
    {
        if (raw is PrimitiveTypeRecord p) raw = p.Value;
        switch (t.kind)
        {
            case SaveKind.Primitive:
                // The exact type is required, with no widening: an int stored for a long member is
                // refused.
                if (raw != null && raw.GetType() == t.type) return raw;
                throw Mismatch(raw, t);
            case SaveKind.String:
                if (raw is null or string) return raw;
                throw Mismatch(raw, t);
            case SaveKind.Enum:
            {
                // An enum arrives as a class record whose single value sits in value__; its type
                // must be exactly the enum's underlying one.
                if (raw is not ClassRecord c || Lookup(c) != t) throw Mismatch(raw, t);
                var v = c.GetRawValue("value__");
                if (v is PrimitiveTypeRecord pv) v = pv.Value;
                if (v == null || v.GetType() != Enum.GetUnderlyingType(t.type)) throw Mismatch(v, t);
                return Enum.ToObject(t.type, v);
            }
            case SaveKind.Struct:
            {
                if (raw is not ClassRecord c || Lookup(c) != t) throw Mismatch(raw, t);
                if (depth > SaveFormat.MaxDepth) throw new SaveFormatException("The save nests values too deeply");
                var box = RuntimeHelpers.GetUninitializedObject(t.type);
                // Filled at once, not queued: the caller copies the value out of the box when
                // storing it, so a later fill would not reach that copy.
                Fill(box, c, t, depth + 1);
                return box;
            }
            case SaveKind.Pair:
                throw Mismatch(raw, t);
            case SaveKind.Nullable:
                return raw == null ? null : Read(raw, t.element!, depth);
        }
        if (raw == null) return null;
        if (raw is not SerializationRecord record) throw Mismatch(raw, t);
        return Resolve(record, t);
    }

    /// <summary>
    /// Returns the one object for this record, which may still be empty; callers may store the
    /// reference but not rely on its contents.
    /// </summary>
    object Resolve(SerializationRecord r, SaveTypeInfo t)
    {
        if (made.TryGetValue(r, out var known))
        {
            if (!t.type.IsInstanceOfType(known)) throw Mismatch(r, t);
            return known;
        }
        var actual = Lookup(r);
        if (actual == null) throw new SaveFormatException($"The save names a type outside the model: {r.TypeName.FullName}");
        // Only classes may stand in for a declared base type; arrays and collections must match
        // the declared type exactly.
        if (actual != t && !(actual.kind == SaveKind.Class && t.kind == SaveKind.Class && t.type.IsAssignableFrom(actual.type)))
            throw Mismatch(r, t);

        switch (t.kind)
        {
            case SaveKind.Class:
            {
                if (r is not ClassRecord c) throw Mismatch(r, t);
                var obj = RuntimeHelpers.GetUninitializedObject(actual.type);
                made[r] = obj;
                work.Enqueue(() => Fill(obj, c, actual, 0));
                return obj;
            }
            case SaveKind.Array:
                return ResolveArray(r, t);
            case SaveKind.List:
            {
                if (r is not ClassRecord c) throw Mismatch(r, t);
                var list = (IList)Activator.CreateInstance(t.type)!;
                made[r] = list;
                work.Enqueue(() =>
                {
                    var items = (Array?)Read(c.GetRawValue("_items"), t.itemsArray!, 0) ?? throw new SaveFormatException("A list without items");
                    int size = c.GetInt32("_size");
                    // The backing array may be longer than the list: with size 3 and 4 slots, the
                    // last slot is ignored.
                    if (size < 0 || size > items.Length) throw new SaveFormatException($"A list of {size} elements holds an array of {items.Length}");
                    Charge(size);
                    // Runs after the items' own fill, which was queued first.
                    work.Enqueue(() => { for (int i = 0; i < size; i++) list.Add(items.GetValue(i)); });
                });
                return list;
            }
            case SaveKind.HashSet:
            {
                if (r is not ClassRecord c) throw Mismatch(r, t);
                // The comparer is needed by the constructor, so it is resolved first. Its own fill
                // is thereby queued ahead of the elements, which are hashed with it.
                var set = Create(t, ReadComparer(c, t));
                made[r] = set;
                var add = t.addMethod!;
                work.Enqueue(() =>
                {
                    // Without elements, absent or null, the set stays empty.
                    if (!c.HasMember("Elements")) return;
                    var items = (Array?)Read(c.GetRawValue("Elements"), t.itemsArray!, 0);
                    if (items == null) return;
                    Charge(items.Length);
                    work.Enqueue(() =>
                    {
                        var args = new object?[1];
                        foreach (var e in items)
                        {
                            args[0] = e ?? throw new SaveFormatException("A set holds a null element");
                            add.Invoke(set, args);
                        }
                    });
                });
                return set;
            }
            case SaveKind.Dictionary:
            {
                if (r is not ClassRecord c) throw Mismatch(r, t);
                var map = (IDictionary)Create(t, ReadComparer(c, t));
                made[r] = map;
                work.Enqueue(() =>
                {
                    if (!c.HasMember("KeyValuePairs")) return;
                    var raw = c.GetRawValue("KeyValuePairs");
                    if (raw == null) return;
                    // Pairs are read here directly and never become objects, which is why Read
                    // refuses the Pair kind.
                    if (raw is not SZArrayRecord<SerializationRecord> pairs || Lookup(pairs) != t.pairArray) throw Mismatch(raw, t.pairArray!);
                    Charge(pairs.Length);
                    var pair = t.pair!;
                    foreach (var e in pairs.GetArray())
                    {
                        if (e is not ClassRecord pr || Lookup(pr) != pair) throw Mismatch(e, pair);
                        var key = Read(pr.GetRawValue("key"), pair.element!, 0) ?? throw new SaveFormatException("A map holds a null key");
                        // A key equal to an earlier one makes Add throw instead of overwriting.
                        map.Add(key, Read(pr.GetRawValue("value"), pair.value!, 0));
                    }
                });
                return map;
            }
            default:
                throw Mismatch(r, t);
        }
    }

    object ResolveArray(SerializationRecord r, SaveTypeInfo t)
    {
        if (r is not ArrayRecord a || a.Rank != 1) throw Mismatch(r, t);
        int length = a.Lengths[0];
        // Charged from the stated length, before any array of that size is allocated.
        Charge(length);
        var elem = t.element!;
        if (elem.kind == SaveKind.Primitive)
        {
            // Primitive and string arrays hold no references to follow, so they are complete at
            // once and queue nothing.
            var values = a.GetArray(t.type);
            made[r] = values;
            return values;
        }
        if (elem.kind == SaveKind.String)
        {
            if (r is not SZArrayRecord<string> s) throw Mismatch(r, t);
            var strings = s.GetArray();
            made[r] = strings;
            return strings;
        }
        if (r is not SZArrayRecord<SerializationRecord> records) throw Mismatch(r, t);
        var array = Array.CreateInstance(elem.type, length);
        made[r] = array;
        // Reading the elements later keeps arrays nested in arrays from deepening the stack.
        work.Enqueue(() =>
        {
            var items = records.GetArray();
            for (int i = 0; i < items.Length; i++) array.SetValue(Read(items[i], elem, 0), i);
        });
        return array;
    }

    static object Create(SaveTypeInfo t, object? comparer) =>
        comparer == null ? t.plainConstructor!.Invoke(null) : t.comparerConstructor!.Invoke([comparer]);

    /// <summary>Null for the framework's default comparer of the key type; otherwise one of our own comparer classes.</summary>
    object? ReadComparer(ClassRecord collection, SaveTypeInfo t)
    {
        if (!collection.HasMember("Comparer")) return null;
        var raw = collection.GetRawValue("Comparer");
        if (raw == null) return null;
        if (raw is not ClassRecord c) throw Mismatch(raw, t);
        if (t.defaultComparerKeys.Contains(KeyOf(c.TypeName))) return null;
        var info = Lookup(c);
        // Being in the model is not enough: the comparer must be listed for this collection type.
        if (info == null || !t.customComparers.Contains(info)) throw new SaveFormatException($"The save names a comparer outside the model: {c.TypeName.FullName}");
        return Resolve(c, info);
    }

    /// <summary>
    /// Walks the model's members, not the record's, so extra members in the save are ignored. For a
    /// struct, obj is the box, changed in place.
    /// </summary>
    void Fill(object obj, ClassRecord record, SaveTypeInfo info, int depth)
    {
        foreach (var m in info.members)
        {
            if (!record.HasMember(m.name)) continue;
            m.set(obj, Read(record.GetRawValue(m.name), m.type, depth));
        }
    }
}
