using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace SevenAges.Engine;

/// <summary>
/// The allow-list of one saved model: every type reachable from the root through the declared types of
/// saved members. The reader maps records onto these types only, so nothing named in a file is ever created
/// unless our own model declares it.
/// Saved members are public instance fields and the backing fields of public get/set auto-properties
/// (named as the compiler names them); [NonSerialized] members are left out.
/// </summary>
public sealed class SaveTypePolicy
{
    static readonly ConcurrentDictionary<Type, SaveTypePolicy> cache = new();

    // Plain value types of the engine and the maths library that the model may hold without being marked.
    static readonly HashSet<Type> knownStructs = new() { typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Quaternion), typeof(Color), typeof(Rect) };

    static readonly Dictionary<Type, NrbfPrimitive> primitives = new()
    {
        [typeof(bool)] = NrbfPrimitive.Boolean, [typeof(byte)] = NrbfPrimitive.Byte, [typeof(sbyte)] = NrbfPrimitive.SByte,
        [typeof(char)] = NrbfPrimitive.Char, [typeof(short)] = NrbfPrimitive.Int16, [typeof(ushort)] = NrbfPrimitive.UInt16,
        [typeof(int)] = NrbfPrimitive.Int32, [typeof(uint)] = NrbfPrimitive.UInt32, [typeof(long)] = NrbfPrimitive.Int64,
        [typeof(ulong)] = NrbfPrimitive.UInt64, [typeof(float)] = NrbfPrimitive.Single, [typeof(double)] = NrbfPrimitive.Double,
        [typeof(DateTime)] = NrbfPrimitive.DateTime, [typeof(TimeSpan)] = NrbfPrimitive.TimeSpan,
    };

    readonly Dictionary<Type, SaveTypeInfo> infos = new();
    readonly Dictionary<string, SaveTypeInfo> byKey = new();
    readonly Queue<SaveTypeInfo> toDescribe = new();

    internal readonly SaveTypeInfo root;
    /// <summary>Libraries of every type in the model, written once at the start of a file.</summary>
    internal readonly List<string> libraries = new();

    public Type RootType => root.type;
    public IEnumerable<Type> AllowedTypes => infos.Keys;
    internal ICollection<SaveTypeInfo> Infos => infos.Values;

    public static SaveTypePolicy For<T>() => For(typeof(T));

    /// <summary>The policy of a root type; throws <see cref="SaveFormatException"/> when the model holds something the save cannot.</summary>
    public static SaveTypePolicy For(Type rootType) => cache.GetOrAdd(rootType, t => new SaveTypePolicy(t));

    SaveTypePolicy(Type rootType)
    {
        if (rootType.IsValueType || rootType.IsArray || rootType.IsGenericType)
            throw new SaveFormatException("The root of a save must be a model class: " + rootType);
        root = Describe(rootType, "the root");
        while (toDescribe.Count > 0) Complete(toDescribe.Dequeue());
        FindComparers();
        foreach (var info in infos.Values)
        {
            if (info.library != null && !libraries.Contains(info.library)) libraries.Add(info.library);
            PrepareForReading(info);
        }
        byRecordNameSpan = byRecordName.GetAlternateLookup<ReadOnlySpan<char>>();
        writers = new(() =>
        {
            SaveWriters.Build(infos.Values);
            return true;
        });
    }

    readonly Lazy<bool> writers;

    /// <summary>Builds the writer's typed steps, once (some milliseconds); any thread may ask first, the others wait.</summary>
    public void PrepareWriting() => _ = writers.Value;

    /// <summary>Each class, struct and enumeration the save writes, by its name in the file, with the names of
    /// its members in the order they are written (an enumeration's one member is "value__"). A name that
    /// changes loses what earlier files hold under the old one.</summary>
    public IEnumerable<(string type, string[] members)> SavedMembers =>
        infos.Values.Where(i => i.kind is SaveKind.Class or SaveKind.Struct or SaveKind.Enum)
            .Select(i => (i.recordName, i.kind == SaveKind.Enum ? ["value__"] : i.members.Select(m => m.name).ToArray()));

    internal SaveTypeInfo? Find(Type t) => infos.GetValueOrDefault(t);
    internal SaveTypeInfo? FindByKey(string key) => byKey.GetValueOrDefault(key);

    readonly Dictionary<string, SaveTypeInfo> byRecordName = new();
    readonly Dictionary<string, SaveTypeInfo>.AlternateLookup<ReadOnlySpan<char>> byRecordNameSpan;
    readonly Dictionary<SaveTypeInfo, SaveTypeInfo> arrayOf = new();

    /// <summary>The type a file names exactly as our writer names it; null for any other spelling.</summary>
    internal SaveTypeInfo? FindByRecordName(ReadOnlySpan<char> name) => byRecordNameSpan.TryGetValue(name, out var info) ? info : null;

    /// <summary>The model's array type of the given element type, if the model has one.</summary>
    internal SaveTypeInfo? ArrayOf(SaveTypeInfo element) => arrayOf.GetValueOrDefault(element);

    // The names the reader fills and what one instance costs, worked out once.
    void PrepareForReading(SaveTypeInfo info)
    {
        if (info.kind != SaveKind.Primitive && info.kind != SaveKind.String) byRecordName.TryAdd(info.recordName, info);
        if (info.kind == SaveKind.Array) arrayOf.TryAdd(info.element!, info);
        if (info.kind == SaveKind.Array && info.element!.kind != SaveKind.Pair)
            info.element.items ??= (NrbfItems)Activator.CreateInstance(typeof(NrbfItems<>).MakeGenericType(info.element.type), info.element)!;
        string[] names = info.kind switch
        {
            SaveKind.Class or SaveKind.Struct => info.members.Select(m => m.name).ToArray(),
            SaveKind.List => ["_items", "_size"],
            SaveKind.HashSet => ["Comparer", "Elements"],
            SaveKind.Dictionary => ["Comparer", "KeyValuePairs"],
            SaveKind.Pair => ["key", "value"],
            SaveKind.Enum => ["value__"],
            _ => [],
        };
        for (int i = 0; i < names.Length; i++) info.slots.TryAdd(names[i], i);
        info.slotsByName = info.slots.GetAlternateLookup<ReadOnlySpan<char>>();
        if (info.kind is SaveKind.Class or SaveKind.Struct)
        {
            int fields = 0;
            for (var d = info.type; d != null && d != typeof(object) && d != typeof(ValueType); d = d.BaseType)
                fields += d.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly).Length;
            info.instanceBytes = 24 + 8 * fields;
        }
    }

    SaveTypeInfo Describe(Type t, string where)
    {
        if (infos.TryGetValue(t, out var known)) return known;
        SaveTypeInfo info;
        if (primitives.TryGetValue(t, out var code)) info = new SaveTypeInfo(t, SaveKind.Primitive) { primitive = code };
        else if (t == typeof(string)) info = new SaveTypeInfo(t, SaveKind.String);
        else if (t.IsEnum)
        {
            var under = Enum.GetUnderlyingType(t);
            if (!primitives.TryGetValue(under, out var u)) throw Unsupported(t, where);
            info = Add(new SaveTypeInfo(t, SaveKind.Enum) { primitive = u });
            info.shape = Shape(info.recordName, info.library, ["value__"], [new(NrbfMemberType.Primitive, u, null, null)]);
            return info;
        }
        else if (t.IsSZArray)
        {
            var elem = t.GetElementType()!;
            if (elem.IsArray) throw Unsupported(t, where);
            info = Add(new SaveTypeInfo(t, SaveKind.Array));
            info.element = Describe(elem, where);
            return info;
        }
        else if (Nullable.GetUnderlyingType(t) is { } under)
        {
            // An "or none" value: the framework writes null, or the value itself as a record of its own type.
            info = Add(new SaveTypeInfo(t, SaveKind.Nullable));
            info.element = Describe(under, where);
            if (info.element.kind is not (SaveKind.Primitive or SaveKind.Enum or SaveKind.Struct)) throw Unsupported(t, where);
            return info;
        }
        else if (t.IsConstructedGenericType)
        {
            var def = t.GetGenericTypeDefinition();
            var args = t.GetGenericArguments();
            if (def == typeof(List<>)) info = Add(new SaveTypeInfo(t, SaveKind.List));
            else if (def == typeof(HashSet<>)) info = Add(new SaveTypeInfo(t, SaveKind.HashSet));
            else if (def == typeof(Dictionary<,>)) info = Add(new SaveTypeInfo(t, SaveKind.Dictionary));
            else throw Unsupported(t, where);
            DescribeCollection(info, args, where);
            return info;
        }
        else if (t.IsValueType && (IsMarked(t) || knownStructs.Contains(t)) && !t.IsPrimitive && !t.IsGenericType)
        {
            info = Add(new SaveTypeInfo(t, SaveKind.Struct));
            toDescribe.Enqueue(info);
            return info;
        }
        else if (t.IsClass && IsMarked(t) && !t.IsAbstract && !t.IsGenericType && !typeof(Delegate).IsAssignableFrom(t) && t != typeof(object))
        {
            info = Add(new SaveTypeInfo(t, SaveKind.Class));
            toDescribe.Enqueue(info);
            return info;
        }
        else throw Unsupported(t, where);
        infos[t] = info;
        return info;
    }

    /// <summary>How many shapes the model's records have.</summary>
    internal int ShapeCount { get; private set; }

    NrbfShape Shape(string name, string? library, string[] memberNames, NrbfMemberType[] memberTypes) =>
        new(ShapeCount++, name, library, memberNames, memberTypes);

    SaveTypeInfo Add(SaveTypeInfo info)
    {
        infos[info.type] = info;
        byKey[info.key] = info;
        return info;
    }

    void DescribeCollection(SaveTypeInfo info, Type[] args, string where)
    {
        var elem = Describe(args[0], where);
        info.element = elem;
        // Sets of records keep them by reference; map keys must still be plain values.
        bool plainKey = elem.kind is SaveKind.Primitive or SaveKind.String or SaveKind.Enum;
        if (info.kind == SaveKind.Dictionary && !plainKey || info.kind == SaveKind.HashSet && !plainKey && elem.kind != SaveKind.Class)
            throw new SaveFormatException($"{where}: keys and set elements must be numbers, texts or enumerations, not {args[0]}");
        var intType = new NrbfMemberType(NrbfMemberType.Primitive, NrbfPrimitive.Int32, null, null);
        if (info.kind == SaveKind.List)
        {
            info.itemsArray = Describe(args[0].MakeArrayType(), where);
            info.shape = Shape(info.recordName, info.library, ["_items", "_size", "_version"], [info.itemsArray.MemberType, intType, intType]);
            return;
        }

        var comparerInterface = typeof(IEqualityComparer<>).MakeGenericType(args[0]);
        info.comparerInterface = comparerInterface;
        info.comparerProperty = info.type.GetProperty("Comparer", BindingFlags.Public | BindingFlags.Instance)!;
        info.plainConstructor = info.type.GetConstructor(Type.EmptyTypes)!;
        info.comparerConstructor = info.type.GetConstructor([comparerInterface])!;
        info.defaultComparer = typeof(EqualityComparer<>).MakeGenericType(args[0]).GetProperty("Default")!.GetValue(null);
        var comparerMember = new NrbfMemberType(NrbfMemberType.SystemClass, NrbfPrimitive.None, NrbfNames.NameOf(comparerInterface), null);
        string keyName = NrbfNames.NameOf(args[0]), keyLibrary = NrbfNames.LibraryOf(args[0]), keyKey = NrbfNames.KeyOf(args[0]);
        // The framework names its default comparers by kind of key; any of them reads as the default.
        foreach (var kindName in new[] { "GenericEqualityComparer`1", "EnumEqualityComparer`1", "ObjectEqualityComparer`1" })
            info.defaultComparerKeys.Add($"System.Collections.Generic.{kindName}[[{keyKey}]], mscorlib");
        string defaultKind = args[0].IsEnum
            ? (Enum.GetUnderlyingType(args[0]) == typeof(int) ? "EnumEqualityComparer`1" : "ObjectEqualityComparer`1")
            : typeof(IEquatable<>).MakeGenericType(args[0]).IsAssignableFrom(args[0]) ? "GenericEqualityComparer`1" : "ObjectEqualityComparer`1";
        info.defaultComparerShape = Shape($"System.Collections.Generic.{defaultKind}[[{keyName}, {keyLibrary}]]", null, [], []);

        if (info.kind == SaveKind.HashSet)
        {
            info.itemsArray = Describe(args[0].MakeArrayType(), where);
            info.emptyShape = Shape(info.recordName, info.library, ["Version", "Comparer", "Capacity"], [intType, comparerMember, intType]);
            info.shape = Shape(info.recordName, info.library, ["Version", "Comparer", "Capacity", "Elements"],
                [intType, comparerMember, intType, info.itemsArray.MemberType]);
            return;
        }

        info.value = Describe(args[1], where);
        var pairType = typeof(KeyValuePair<,>).MakeGenericType(args);
        var pair = Add(new SaveTypeInfo(pairType, SaveKind.Pair) { element = elem, value = info.value });
        pair.shape = Shape(pair.recordName, pair.library, ["key", "value"], [elem.MemberType, info.value.MemberType]);
        var pairArray = Add(new SaveTypeInfo(pairType.MakeArrayType(), SaveKind.Array) { element = pair });
        info.pair = pair;
        info.pairArray = pairArray;
        info.emptyShape = Shape(info.recordName, info.library, ["Version", "Comparer", "HashSize"], [intType, comparerMember, intType]);
        info.shape = Shape(info.recordName, info.library, ["Version", "Comparer", "HashSize", "KeyValuePairs"],
            [intType, comparerMember, intType, pairArray.MemberType]);
    }

    void Complete(SaveTypeInfo info)
    {
        var members = new List<SaveMember>();
        var t = info.type;
        foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (!IsNotSaved(f)) members.Add(new SaveMember(f.Name, f));
        for (var d = t; d != null && d != typeof(object) && d != typeof(ValueType); d = d.BaseType)
        {
            foreach (var p in d.GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            {
                if (p.GetIndexParameters().Length > 0 || p.GetMethod?.IsPublic != true || p.SetMethod?.IsPublic != true) continue;
                var backing = d.GetField($"<{p.Name}>k__BackingField", BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly);
                if (backing == null || IsNotSaved(backing)) continue;
                // Inherited private fields carry their class's name, as the framework writes them.
                members.Add(new SaveMember(d == t ? backing.Name : d.Name + "+" + backing.Name, backing));
            }
        }
        foreach (var m in members) m.type = Describe(m.field.FieldType, $"{t.Name}.{m.name}");
        info.members = members.ToArray();
        info.shape = Shape(info.recordName, info.library,
            members.Select(m => m.name).ToArray(), members.Select(m => m.type.MemberType).ToArray());
    }

    // Maps and sets may use a comparer of our own; such comparers are allowed when they are classes of the
    // model's own assemblies for the right key type, and either marked [Serializable] or without any state.
    void FindComparers()
    {
        var assemblies = infos.Values.Where(i => i.kind == SaveKind.Class).Select(i => i.type.Assembly).Distinct().ToList();
        foreach (var info in infos.Values.Where(i => i.comparerInterface != null).ToList())
        {
            foreach (var asm in assemblies)
            {
                foreach (var t in asm.GetTypes())
                {
                    if (!t.IsClass || t.IsAbstract || t.IsGenericTypeDefinition || !info.comparerInterface!.IsAssignableFrom(t)) continue;
                    SaveTypeInfo c;
                    if (IsMarked(t)) c = Describe(t, "comparer " + t.Name);
                    else if (IsStateless(t)) c = infos.GetValueOrDefault(t) ?? Add(new SaveTypeInfo(t, SaveKind.Class) { shape = Shape(NrbfNames.NameOf(t), LibraryOrNull(t), [], []) });
                    else continue;
                    info.customComparers.Add(c);
                }
            }
            while (toDescribe.Count > 0) Complete(toDescribe.Dequeue());
        }
    }

    // The save keeps the framework's marks: [Serializable] classes, [NonSerialized] fields.
#pragma warning disable SYSLIB0050
    static bool IsMarked(Type t) => t.IsSerializable;
    static bool IsNotSaved(FieldInfo f) => f.IsNotSerialized;
#pragma warning restore SYSLIB0050

    static bool IsStateless(Type t)
    {
        for (var d = t; d != null && d != typeof(object); d = d.BaseType)
            if (d.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly).Length > 0) return false;
        return true;
    }

    static string? LibraryOrNull(Type t)
    {
        string lib = NrbfNames.LibraryOf(t);
        return lib == NrbfNames.CoreLibrary ? null : lib;
    }

    static SaveFormatException Unsupported(Type t, string where) =>
        new($"{where}: the save cannot hold a {t}");
}
