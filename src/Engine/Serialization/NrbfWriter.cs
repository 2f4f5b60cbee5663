using System.Collections;
using System.Runtime.InteropServices;
using System.Text;

namespace SevenAges.Engine;

/// <summary>
/// Writes a model graph as an MS-NRBF stream in the shapes the framework's own formatter uses: objects breadth
/// first, each reference-type object once under its id (shared references and cycles become member references),
/// strings inline at first sight, value types inline, repeated classes as records that point at the first one's metadata.
/// </summary>
internal sealed class NrbfWriter
{
    const byte Header = 0, ClassWithId = 1, SystemClassWithMembersAndTypes = 4, ClassWithMembersAndTypes = 5,
        ObjectString = 6, BinaryArray = 7, MemberPrimitiveTyped = 8, MemberReference = 9, ObjectNull = 10, MessageEnd = 11, Library = 12,
        NullMultiple256 = 13, NullMultiple = 14, ArraySinglePrimitive = 15, ArraySingleString = 17;

    enum Pending { Object, Items, Pairs, DefaultComparer }

    readonly BinaryWriter w;
    readonly SaveTypePolicy policy;
    readonly Dictionary<object, int> ids = new(ReferenceEqualityComparer.Instance);
    readonly Queue<(object obj, SaveTypeInfo info, int id, Pending what)> queue = new();
    readonly Dictionary<string, int> libraryIds = new();
    readonly Dictionary<NrbfShape, int> metadataIds = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<NrbfShape, int> comparerIds = new(ReferenceEqualityComparer.Instance);
    int nextId = 1;

    public NrbfWriter(Stream stream, SaveTypePolicy policy)
    {
        w = new BinaryWriter(stream, new UTF8Encoding(false, true), leaveOpen: true);
        this.policy = policy;
    }

    public void Write(object root)
    {
        if (root.GetType() != policy.root.type) throw new SaveFormatException($"The root is a {root.GetType()}, not a {policy.root.type}");
        int rootId = nextId++;
        ids[root] = rootId;
        w.Write(Header);
        w.Write(rootId);
        w.Write(-1);
        w.Write(1);
        w.Write(0);
        foreach (var lib in policy.libraries)
        {
            int id = nextId++;
            libraryIds[lib] = id;
            w.Write(Library);
            w.Write(id);
            w.Write(lib);
        }
        queue.Enqueue((root, policy.root, rootId, Pending.Object));
        while (queue.Count > 0)
        {
            var (obj, info, id, what) = queue.Dequeue();
            switch (what)
            {
                case Pending.Object: WriteObject(obj, info, id); break;
                case Pending.Items: WriteArray(id, info, (IList)obj); break;
                case Pending.Pairs: WritePairs(id, info, (IDictionary)obj); break;
                case Pending.DefaultComparer: BeginClass(id, (NrbfShape)obj); break;
            }
        }
        w.Write(MessageEnd);
        w.Flush();
    }

    void WriteObject(object obj, SaveTypeInfo info, int id)
    {
        switch (info.kind)
        {
            case SaveKind.Class:
                BeginClass(id, info.shape!);
                WriteMembers(obj, info);
                break;
            case SaveKind.Array:
                WriteArray(id, info, (Array)obj);
                break;
            case SaveKind.List:
            {
                var list = (IList)obj;
                BeginClass(id, info.shape!);
                Reference(list, info.itemsArray!, Pending.Items);
                w.Write(list.Count);
                w.Write(0);
                break;
            }
            case SaveKind.HashSet:
            {
                var items = new List<object?>();
                foreach (var e in (IEnumerable)obj) items.Add(e);
                BeginClass(id, items.Count == 0 ? info.emptyShape! : info.shape!);
                w.Write(items.Count);
                WriteComparer(obj, info);
                w.Write(items.Count);
                if (items.Count > 0) Reference(items, info.itemsArray!, Pending.Items);
                break;
            }
            case SaveKind.Dictionary:
            {
                var map = (IDictionary)obj;
                BeginClass(id, map.Count == 0 ? info.emptyShape! : info.shape!);
                w.Write(map.Count);
                WriteComparer(obj, info);
                w.Write(map.Count);
                if (map.Count > 0) Reference(map, info.pairArray!, Pending.Pairs);
                break;
            }
            default:
                throw new SaveFormatException("Cannot write a " + info.type + " as an object");
        }
    }

    void WriteComparer(object collection, SaveTypeInfo info)
    {
        var comparer = info.comparerProperty!.GetValue(collection)!;
        if (ReferenceEquals(comparer, info.defaultComparer) || IsFrameworkDefault(comparer.GetType()))
        {
            var shape = info.defaultComparerShape!;
            if (!comparerIds.TryGetValue(shape, out int id))
            {
                id = comparerIds[shape] = nextId++;
                queue.Enqueue((shape, info, id, Pending.DefaultComparer));
            }
            w.Write(MemberReference);
            w.Write(id);
            return;
        }
        var custom = info.customComparers.FirstOrDefault(c => c.type == comparer.GetType())
            ?? throw new SaveFormatException($"A {info.type} uses the comparer {comparer.GetType()}, which the save cannot hold; mark it [Serializable]");
        WriteValue(comparer, custom);
    }

    // The framework's own default comparers (of any kind of key, and copies of them made by another reader).
    static bool IsFrameworkDefault(Type t) =>
        t.Assembly == typeof(object).Assembly && t.Namespace == "System.Collections.Generic"
        && (t.Name.EndsWith("EqualityComparer", StringComparison.Ordinal) || t.Name.EndsWith("EqualityComparer`1", StringComparison.Ordinal));

    void WriteMembers(object obj, SaveTypeInfo info)
    {
        foreach (var m in info.members) WriteValue(m.get(obj), m.type);
    }

    void BeginClass(int id, NrbfShape shape)
    {
        if (metadataIds.TryGetValue(shape, out int metadataId))
        {
            w.Write(ClassWithId);
            w.Write(id);
            w.Write(metadataId);
            return;
        }
        metadataIds[shape] = id;
        w.Write(shape.library == null ? SystemClassWithMembersAndTypes : ClassWithMembersAndTypes);
        w.Write(id);
        w.Write(shape.name);
        w.Write(shape.memberNames.Length);
        foreach (var name in shape.memberNames) w.Write(name);
        foreach (var t in shape.memberTypes) w.Write(t.binaryType);
        foreach (var t in shape.memberTypes) WriteTypeInfo(t);
        if (shape.library != null) w.Write(libraryIds[shape.library]);
    }

    void WriteTypeInfo(NrbfMemberType t)
    {
        switch (t.binaryType)
        {
            case NrbfMemberType.Primitive:
            case NrbfMemberType.PrimitiveArray: w.Write((byte)t.primitive); break;
            case NrbfMemberType.SystemClass: w.Write(t.className!); break;
            case NrbfMemberType.Class: w.Write(t.className!); w.Write(libraryIds[t.library!]); break;
        }
    }

    /// <summary>A member or element value: raw for primitives, a record otherwise.</summary>
    void WriteValue(object? value, SaveTypeInfo declared)
    {
        switch (declared.kind)
        {
            case SaveKind.Primitive:
                WritePrimitive(value!, declared.primitive);
                return;
            case SaveKind.Enum:
                BeginClass(nextId++, declared.shape!);
                WritePrimitive(value!, declared.primitive);
                return;
            case SaveKind.Struct:
                BeginClass(nextId++, declared.shape!);
                WriteMembers(value!, declared);
                return;
            case SaveKind.Pair:
                throw new SaveFormatException("Pairs are written by their map");
            case SaveKind.Nullable:
                if (value == null)
                {
                    w.Write(ObjectNull);
                }
                else if (declared.element!.kind == SaveKind.Primitive)
                {
                    w.Write(MemberPrimitiveTyped);
                    w.Write((byte)declared.element.primitive);
                    WritePrimitive(value, declared.element.primitive);
                }
                else
                {
                    WriteValue(value, declared.element);
                }
                return;
        }
        if (value == null)
        {
            w.Write(ObjectNull);
            return;
        }
        if (ids.TryGetValue(value, out int known))
        {
            w.Write(MemberReference);
            w.Write(known);
            return;
        }
        if (declared.kind == SaveKind.String)
        {
            int id = ids[value] = nextId++;
            w.Write(ObjectString);
            w.Write(id);
            w.Write((string)value);
            return;
        }
        var info = declared;
        if (value.GetType() != declared.type)
        {
            info = policy.Find(value.GetType()) ?? throw new SaveFormatException($"A {value.GetType()} is outside the saved model (declared {declared.type})");
            if (info.kind != SaveKind.Class || !declared.type.IsAssignableFrom(info.type))
                throw new SaveFormatException($"A {value.GetType()} cannot stand for a {declared.type}");
        }
        int newId = ids[value] = nextId++;
        queue.Enqueue((value, info, newId, Pending.Object));
        w.Write(MemberReference);
        w.Write(newId);
    }

    /// <summary>A collection's contents go out as a fresh array record of their own.</summary>
    void Reference(object contents, SaveTypeInfo arrayInfo, Pending what)
    {
        int id = nextId++;
        queue.Enqueue((contents, arrayInfo, id, what));
        w.Write(MemberReference);
        w.Write(id);
    }

    void WriteArray(int id, SaveTypeInfo arrayInfo, IList items)
    {
        var elem = arrayInfo.element!;
        int count = items.Count;
        if (elem.kind == SaveKind.Primitive)
        {
            w.Write(ArraySinglePrimitive);
            w.Write(id);
            w.Write(count);
            w.Write((byte)elem.primitive);
            if (items is Array array && elem.primitive is not (NrbfPrimitive.Char or NrbfPrimitive.DateTime or NrbfPrimitive.TimeSpan) && BitConverter.IsLittleEndian)
            {
                w.Write(MemoryMarshal.CreateReadOnlySpan(ref MemoryMarshal.GetArrayDataReference(array), Buffer.ByteLength(array)));
            }
            else
            {
                for (int i = 0; i < count; i++) WritePrimitive(items[i]!, elem.primitive);
            }
            return;
        }
        if (elem.kind == SaveKind.String)
        {
            w.Write(ArraySingleString);
            w.Write(id);
            w.Write(count);
        }
        else
        {
            w.Write(BinaryArray);
            w.Write(id);
            w.Write((byte)0);
            w.Write(1);
            w.Write(count);
            var t = elem.MemberType;
            w.Write(t.binaryType);
            WriteTypeInfo(t);
        }
        int nulls = 0;
        for (int i = 0; i < count; i++)
        {
            var v = items[i];
            if (v == null && !elem.IsValueType)
            {
                nulls++;
                continue;
            }
            FlushNulls(ref nulls);
            WriteValue(v, elem);
        }
        FlushNulls(ref nulls);
    }

    void WritePairs(int id, SaveTypeInfo pairArray, IDictionary map)
    {
        var pair = pairArray.element!;
        w.Write(BinaryArray);
        w.Write(id);
        w.Write((byte)0);
        w.Write(1);
        w.Write(map.Count);
        var t = pair.MemberType;
        w.Write(t.binaryType);
        WriteTypeInfo(t);
        var e = map.GetEnumerator();
        while (e.MoveNext())
        {
            BeginClass(nextId++, pair.shape!);
            WriteValue(e.Key, pair.element!);
            WriteValue(e.Value, pair.value!);
        }
    }

    void FlushNulls(ref int nulls)
    {
        if (nulls == 1) w.Write(ObjectNull);
        else if (nulls > 1 && nulls < 256)
        {
            w.Write(NullMultiple256);
            w.Write((byte)nulls);
        }
        else if (nulls >= 256)
        {
            w.Write(NullMultiple);
            w.Write(nulls);
        }
        nulls = 0;
    }

    void WritePrimitive(object v, NrbfPrimitive code)
    {
        switch (code)
        {
            case NrbfPrimitive.Boolean: w.Write((bool)v); break;
            case NrbfPrimitive.Byte: w.Write((byte)v); break;
            case NrbfPrimitive.SByte: w.Write((sbyte)v); break;
            case NrbfPrimitive.Char: w.Write((char)v); break;
            case NrbfPrimitive.Int16: w.Write((short)v); break;
            case NrbfPrimitive.UInt16: w.Write((ushort)v); break;
            case NrbfPrimitive.Int32: w.Write((int)v); break;
            case NrbfPrimitive.UInt32: w.Write((uint)v); break;
            case NrbfPrimitive.Int64: w.Write((long)v); break;
            case NrbfPrimitive.UInt64: w.Write((ulong)v); break;
            case NrbfPrimitive.Single: w.Write((float)v); break;
            case NrbfPrimitive.Double: w.Write((double)v); break;
            case NrbfPrimitive.TimeSpan: w.Write(((TimeSpan)v).Ticks); break;
            case NrbfPrimitive.DateTime:
                var d = (DateTime)v;
                w.Write(d.Ticks | ((long)d.Kind << 62));
                break;
            default: throw new SaveFormatException("Unknown primitive " + code);
        }
    }
}
