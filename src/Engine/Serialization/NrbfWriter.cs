using System.Buffers.Binary;
using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace SevenAges.Engine;

/// <summary>
/// Writes a model graph as an MS-NRBF stream in the shapes the framework's own formatter uses: objects breadth
/// first, each reference-type object once under its id (shared references and cycles become member references),
/// strings inline at first sight, value types inline, repeated classes as records that point at the first one's metadata.
/// The bytes go into a <see cref="SaveBuffer"/>; the writer keeps its tables from one save to the next, so a save
/// of a model no larger than the last allocates nothing. One save at a time.
/// </summary>
internal sealed class NrbfWriter
{
    const byte Header = 0, ClassWithId = 1, SystemClassWithMembersAndTypes = 4, ClassWithMembersAndTypes = 5,
        ObjectString = 6, BinaryArray = 7, MemberPrimitiveTyped = 8, MemberReference = 9, ObjectNull = 10, MessageEnd = 11, Library = 12,
        NullMultiple256 = 13, NullMultiple = 14, ArraySinglePrimitive = 15, ArraySingleString = 17;

    enum Pending : byte { Object, ListItems, SetItems, Pairs, DefaultComparer }

    static readonly UTF8Encoding strict = new(false, true);

    readonly SaveTypePolicy policy;
    readonly ObjectIds ids;
    readonly Queue<(object obj, SaveTypeInfo info, int id, Pending what)> queue;
    readonly int[] libraryIds;
    // Per shape: the id of the record that carries its metadata, and of its default comparer's record; 0 until written.
    readonly int[] metadataIds, comparerIds;
    byte[] buf = [];
    int pos;
    SaveBuffer? target;
    int nextId;

    /// <param name="expectedBytes">About how large the saves will be (the last file's size), so the writer's table of
    /// objects is made large enough at once.</param>
    public NrbfWriter(SaveTypePolicy policy, int expectedBytes = 0)
    {
        this.policy = policy;
        // The game's saves hold an object for every 25 bytes or so.
        ids = new ObjectIds(expectedBytes / 24);
        // Breadth first, the records waiting to be written come to about half the graph at most.
        queue = new(expectedBytes / 48);
        policy.PrepareWriting();
        libraryIds = new int[policy.libraries.Count];
        metadataIds = new int[policy.ShapeCount];
        comparerIds = new int[policy.ShapeCount];
    }

    /// <summary>Runs each of the policy's typed writing steps once on empty values (objects with every member at
    /// zero, empty collections), so that their code is compiled by the caller (a worker) rather than by the first save.</summary>
    public static void WarmUp(SaveTypePolicy policy)
    {
        var w = new NrbfWriter(policy);
        var scratch = new SaveBuffer();
        w.Write(RuntimeHelpers.GetUninitializedObject(policy.root.type), scratch);
        w.buf = scratch.data;
        try
        {
            foreach (var info in policy.Infos)
            {
                switch (info.kind)
                {
                    case SaveKind.Class: info.writeMembers!(w, RuntimeHelpers.GetUninitializedObject(info.type)); break;
                    case SaveKind.Array when info.element!.items is { } items: items.WriteArray(w, Array.CreateInstance(info.element.type, 0)); break;
                    case SaveKind.List: info.element!.items!.WriteList(w, Activator.CreateInstance(info.type)!); break;
                    case SaveKind.HashSet: info.element!.items!.WriteSet(w, Activator.CreateInstance(info.type)!); break;
                    case SaveKind.Dictionary: info.pairs!.Write(w, Activator.CreateInstance(info.type)!); break;
                }
                w.pos = 0;
            }
        }
        finally
        {
            w.ids.Clear();
            w.queue.Clear();
            w.buf = [];
        }
    }

    /// <summary>Writes the graph over what the buffer held.</summary>
    public void Write(object root, SaveBuffer into)
    {
        Begin(root, into);
        Continue(long.MaxValue);
    }

    /// <summary>Starts writing the graph over what the buffer held; <see cref="Continue"/> writes the rest. Until it
    /// ends, the writer holds the buffer and may write nothing else.</summary>
    public void Begin(object root, SaveBuffer into)
    {
        if (root.GetType() != policy.root.type) throw new SaveFormatException($"The root is a {root.GetType()}, not a {policy.root.type}");
        Abandon();
        target = into;
        buf = into.data;
        pos = 0;
        Array.Clear(metadataIds);
        Array.Clear(comparerIds);
        nextId = 1;
        try { WriteHead(root); }
        catch
        {
            Abandon();
            throw;
        }
    }

    /// <summary>Writes queued records until the graph is written (true: the buffer holds it) or the
    /// <see cref="Stopwatch"/> timestamp <paramref name="deadline"/> has passed (false: call again). A record is
    /// written as its object is when its turn comes.</summary>
    public bool Continue(long deadline)
    {
        var into = target ?? throw new InvalidOperationException("Nothing is being written");
        try
        {
            if (!WriteQueued(deadline)) return false;
            WriteByte(MessageEnd);
            into.data = buf;
            into.length = pos;
        }
        catch
        {
            Abandon();
            throw;
        }
        Abandon();
        return true;
    }

    /// <summary>Drops the graph being written; nothing of the model stays reachable from the writer.</summary>
    public void Abandon()
    {
        ids.Clear();
        queue.Clear();
        buf = [];
        target = null;
    }

    void WriteHead(object root)
    {
        int rootId = nextId++;
        ids.GetOrAdd(root, out _) = rootId;
        WriteByte(Header);
        WriteInt32(rootId);
        WriteInt32(-1);
        WriteInt32(1);
        WriteInt32(0);
        for (int i = 0; i < policy.libraries.Count; i++)
        {
            int id = libraryIds[i] = nextId++;
            WriteByte(Library);
            WriteInt32(id);
            WriteString(policy.libraries[i]);
        }
        queue.Enqueue((root, policy.root, rootId, Pending.Object));
    }

    // The clock is read every so many records: one read a record would cost more than most records.
    const int RecordsBetweenClockReads = 8;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    bool WriteQueued(long deadline)
    {
        int untilClock = RecordsBetweenClockReads;
        while (queue.TryDequeue(out var next))
        {
            var (obj, info, id, what) = next;
            switch (what)
            {
                case Pending.Object: WriteObject(obj, info, id); break;
                case Pending.ListItems:
                    ArrayHeader(id, info, info.element!.items!.CountOf(obj));
                    info.element.items.WriteList(this, obj);
                    break;
                case Pending.SetItems:
                    ArrayHeader(id, info, info.element!.items!.CountOf(obj));
                    info.element.items.WriteSet(this, obj);
                    break;
                case Pending.Pairs:
                    ArrayHeader(id, info.pairArray!, info.pairs!.CountOf(obj));
                    info.pairs.Write(this, obj);
                    break;
                case Pending.DefaultComparer: BeginClass(id, (NrbfShape)obj); break;
            }
            if (deadline != long.MaxValue && --untilClock == 0)
            {
                if (Stopwatch.GetTimestamp() >= deadline && queue.Count > 0) return false;
                untilClock = RecordsBetweenClockReads;
            }
        }
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void WriteObject(object obj, SaveTypeInfo info, int id)
    {
        switch (info.kind)
        {
            case SaveKind.Class:
                BeginClass(id, info.shape!);
                info.writeMembers!(this, obj);
                break;
            case SaveKind.Array:
                ArrayHeader(id, info, ((Array)obj).Length);
                info.element!.items!.WriteArray(this, obj);
                break;
            case SaveKind.List:
            {
                int count = info.element!.items!.CountOf(obj);
                BeginClass(id, info.shape!);
                Reference(obj, info.itemsArray!, Pending.ListItems);
                WriteInt32(count);
                WriteInt32(0);
                break;
            }
            case SaveKind.HashSet:
            {
                var items = info.element!.items!;
                int count = items.CountOf(obj);
                BeginClass(id, count == 0 ? info.emptyShape! : info.shape!);
                WriteInt32(count);
                WriteComparer(items.ComparerOf(obj), info);
                WriteInt32(count);
                if (count > 0) Reference(obj, info.itemsArray!, Pending.SetItems);
                break;
            }
            case SaveKind.Dictionary:
            {
                int count = info.pairs!.CountOf(obj);
                BeginClass(id, count == 0 ? info.emptyShape! : info.shape!);
                WriteInt32(count);
                WriteComparer(info.pairs.ComparerOf(obj), info);
                WriteInt32(count);
                if (count > 0) Reference(obj, info, Pending.Pairs);
                break;
            }
            default:
                throw new SaveFormatException("Cannot write a " + info.type + " as an object");
        }
    }

    void WriteComparer(object comparer, SaveTypeInfo info)
    {
        if (ReferenceEquals(comparer, info.defaultComparer) || IsFrameworkDefault(comparer.GetType()))
        {
            var shape = info.defaultComparerShape!;
            ref int id = ref comparerIds[shape.index];
            if (id == 0)
            {
                id = nextId++;
                queue.Enqueue((shape, info, id, Pending.DefaultComparer));
            }
            WriteByte(MemberReference);
            WriteInt32(id);
            return;
        }
        foreach (var custom in info.customComparers)
        {
            if (custom.type != comparer.GetType()) continue;
            WriteReference(comparer, custom);
            return;
        }
        throw new SaveFormatException($"A {info.type} uses the comparer {comparer.GetType()}, which the save cannot hold; mark it [Serializable]");
    }

    // The framework's own default comparers (of any kind of key, and copies of them made by another reader).
    static bool IsFrameworkDefault(Type t) =>
        t.Assembly == typeof(object).Assembly && t.Namespace == "System.Collections.Generic"
        && (t.Name.EndsWith("EqualityComparer", StringComparison.Ordinal) || t.Name.EndsWith("EqualityComparer`1", StringComparison.Ordinal));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void BeginClass(int id, NrbfShape shape)
    {
        ref int metadataId = ref metadataIds[shape.index];
        if (metadataId != 0)
        {
            ref byte at = ref Reserve(9);
            at = ClassWithId;
            Unsafe.WriteUnaligned(ref Unsafe.Add(ref at, 1), LittleEndian(id));
            Unsafe.WriteUnaligned(ref Unsafe.Add(ref at, 5), LittleEndian(metadataId));
            return;
        }
        metadataId = id;
        WriteByte(shape.library == null ? SystemClassWithMembersAndTypes : ClassWithMembersAndTypes);
        WriteInt32(id);
        WriteString(shape.name);
        WriteInt32(shape.memberNames.Length);
        foreach (var name in shape.memberNames) WriteString(name);
        foreach (var t in shape.memberTypes) WriteByte(t.binaryType);
        foreach (var t in shape.memberTypes) WriteTypeInfo(t);
        if (shape.library != null) WriteInt32(LibraryId(shape.library));
    }

    int LibraryId(string library)
    {
        for (int i = 0; i < libraryIds.Length; i++)
            if (string.Equals(policy.libraries[i], library, StringComparison.Ordinal)) return libraryIds[i];
        throw new SaveFormatException("A type of a library outside the model: " + library);
    }

    void WriteTypeInfo(NrbfMemberType t)
    {
        switch (t.binaryType)
        {
            case NrbfMemberType.Primitive:
            case NrbfMemberType.PrimitiveArray: WriteByte((byte)t.primitive); break;
            case NrbfMemberType.SystemClass: WriteString(t.className!); break;
            case NrbfMemberType.Class: WriteString(t.className!); WriteInt32(LibraryId(t.library!)); break;
        }
    }

    // ---- the typed steps' calls (see SaveWriters) --------------------------------------------------

    /// <summary>A value type's record written in place: an enumeration, a struct or a map's pair.</summary>
    public void BeginInline(NrbfShape shape) => BeginClass(nextId++, shape);

    public void WriteNull() => WriteByte(ObjectNull);

    /// <summary>A present "or none" number: its type code, then (by the caller) the number.</summary>
    public void WritePrimitiveTyped(NrbfPrimitive code)
    {
        WriteByte(MemberPrimitiveTyped);
        WriteByte((byte)code);
    }

    /// <summary>A reference-type member or element: null, a reference to what was written already, a string in
    /// place, or a reference to a record queued now.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void WriteReference(object? value, SaveTypeInfo declared)
    {
        if (value == null)
        {
            WriteByte(ObjectNull);
            return;
        }
        ref int id = ref ids.GetOrAdd(value, out bool known);
        if (known)
        {
            WriteByte(MemberReference);
            WriteInt32(id);
            return;
        }
        int newId = id = nextId++;
        if (declared.kind == SaveKind.String)
        {
            WriteByte(ObjectString);
            WriteInt32(newId);
            WriteString((string)value);
            return;
        }
        var info = declared;
        if (value.GetType() != declared.type)
        {
            info = policy.Find(value.GetType()) ?? throw new SaveFormatException($"A {value.GetType()} is outside the saved model (declared {declared.type})");
            if (info.kind != SaveKind.Class || !declared.type.IsAssignableFrom(info.type))
                throw new SaveFormatException($"A {value.GetType()} cannot stand for a {declared.type}");
        }
        queue.Enqueue((value, info, newId, Pending.Object));
        WriteByte(MemberReference);
        WriteInt32(newId);
    }

    /// <summary>A collection's contents go out as a fresh array record of their own.</summary>
    void Reference(object collection, SaveTypeInfo info, Pending what)
    {
        int id = nextId++;
        queue.Enqueue((collection, info, id, what));
        WriteByte(MemberReference);
        WriteInt32(id);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void ArrayHeader(int id, SaveTypeInfo arrayInfo, int count)
    {
        var elem = arrayInfo.element!;
        if (elem.kind == SaveKind.Primitive)
        {
            WriteByte(ArraySinglePrimitive);
            WriteInt32(id);
            WriteInt32(count);
            WriteByte((byte)elem.primitive);
            return;
        }
        if (elem.kind == SaveKind.String)
        {
            WriteByte(ArraySingleString);
            WriteInt32(id);
            WriteInt32(count);
            return;
        }
        WriteByte(BinaryArray);
        WriteInt32(id);
        WriteByte(0);
        WriteInt32(1);
        WriteInt32(count);
        WriteByte(elem.memberType.binaryType);
        WriteTypeInfo(elem.memberType);
    }

    public void FlushNulls(ref int nulls)
    {
        if (nulls == 1) WriteByte(ObjectNull);
        else if (nulls > 1 && nulls < 256)
        {
            WriteByte(NullMultiple256);
            WriteByte((byte)nulls);
        }
        else if (nulls >= 256)
        {
            WriteByte(NullMultiple);
            WriteInt32(nulls);
        }
        nulls = 0;
    }

    // ---- bytes ---------------------------------------------------------------------------------

    /// <summary>The next n bytes of the buffer, to be filled by the caller.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    ref byte Reserve(int n)
    {
        if (buf.Length - pos < n) Grow(n);
        ref byte at = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(buf), pos);
        pos += n;
        return ref at;
    }

    Span<byte> Take(int n) => MemoryMarshal.CreateSpan(ref Reserve(n), n);

    void Grow(int n)
    {
        long wanted = Math.Max((long)pos + n, Math.Max(4096L, 2L * buf.Length));
        if (wanted > Array.MaxLength) throw new SaveFormatException("The save is too large to write");
        var bigger = GC.AllocateUninitializedArray<byte>((int)wanted);
        buf.AsSpan(0, pos).CopyTo(bigger);
        buf = bigger;
    }

    static int LittleEndian(int v) => BitConverter.IsLittleEndian ? v : BinaryPrimitives.ReverseEndianness(v);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Put<TValue>(TValue v) where TValue : unmanaged => Unsafe.WriteUnaligned(ref Reserve(Unsafe.SizeOf<TValue>()), v);

    public void WriteRaw(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Take(bytes.Length));

    public void WriteBoolean(bool v) => WriteByte(v ? (byte)1 : (byte)0);
    public void WriteByte(byte v) => Reserve(1) = v;
    public void WriteSByte(sbyte v) => Reserve(1) = (byte)v;
    public void WriteInt16(short v) => Put(BitConverter.IsLittleEndian ? v : BinaryPrimitives.ReverseEndianness(v));
    public void WriteUInt16(ushort v) => Put(BitConverter.IsLittleEndian ? v : BinaryPrimitives.ReverseEndianness(v));
    public void WriteInt32(int v) => Put(LittleEndian(v));
    public void WriteUInt32(uint v) => Put(BitConverter.IsLittleEndian ? v : BinaryPrimitives.ReverseEndianness(v));
    public void WriteInt64(long v) => Put(BitConverter.IsLittleEndian ? v : BinaryPrimitives.ReverseEndianness(v));
    public void WriteUInt64(ulong v) => Put(BitConverter.IsLittleEndian ? v : BinaryPrimitives.ReverseEndianness(v));
    public void WriteSingle(float v) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), v);
    public void WriteDouble(double v) => BinaryPrimitives.WriteDoubleLittleEndian(Take(8), v);
    public void WriteTimeSpan(TimeSpan v) => WriteInt64(v.Ticks);
    public void WriteDateTime(DateTime v) => WriteInt64(v.Ticks | ((long)v.Kind << 62));

    /// <summary>A character as its UTF-8 bytes; half a surrogate pair cannot be written.</summary>
    public void WriteChar(char v)
    {
        if (!Rune.TryCreate(v, out var rune)) throw new SaveFormatException("The save cannot hold half a surrogate pair");
        if (buf.Length - pos < 4) Grow(4);
        pos += rune.EncodeToUtf8(buf.AsSpan(pos));
    }

    /// <summary>A string as its UTF-8 length (7 bits a byte) and bytes; a string that is not valid UTF-16 cannot be written.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void WriteString(string s)
    {
        int n = strict.GetByteCount(s);
        for (uint v = (uint)n; ; v >>= 7)
        {
            if (v < 0x80)
            {
                WriteByte((byte)v);
                break;
            }
            WriteByte((byte)(v | 0x80));
        }
        strict.GetBytes(s, Take(n));
    }
}
