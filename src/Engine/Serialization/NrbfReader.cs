/*
 * Turns the bytes of a save into a graph of model objects. Read runs Scan, which checks the
 * records and fills the tables of offsets, ids and layouts, and then resolves the root; Make,
 * ReadValue and their helpers rely on those tables and cannot run before Scan is done. Both passes
 * share one cursor, pos, so a method that looks elsewhere in the file saves it and puts it back.
 * Objects are created empty, queued in work and filled when popped, while lists, sets and maps get
 * their contents last, from finishing.
 */
using System.Buffers.Binary;
using System.Collections;
using System.Reflection.Metadata;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace SevenAges.Engine;

/// <summary>
/// Reads a save straight from its bytes onto the model's own classes, in two passes. The first walks every
/// record once and notes where each one is (and each class layout), building nothing. The second maps the
/// root and whatever the model's declared member types reach, record by record, like this: objects are made
/// without constructors (a member missing from the file reads as zero or null), memoised by id so shared
/// references and cycles come back as one object, and filled from a work list so a long chain never
/// deepens the stack. Inline records nest at most <see cref="SaveFormat.MaxDepth"/> deep.
/// Everything both passes allocate is charged against <see cref="SaveFormat.MaxReadBytes"/>, so a file
/// crafted to be costly is refused before it costs much.
/// </summary>
internal sealed class NrbfReader
{
    /// <summary>
    /// The byte that opens a record. ScanRecord, Make and ReadValue switch on it, and in records
    /// that carry an id, the id is the four bytes right after it.
    /// </summary>
    const byte Header = 0, ClassWithId = 1, SystemClassWithMembersAndTypes = 4, ClassWithMembersAndTypes = 5,
        ObjectString = 6, BinaryArray = 7, MemberPrimitiveTyped = 8, MemberReference = 9, ObjectNull = 10, MessageEnd = 11,
        Library = 12, NullMultiple256 = 13, NullMultiple = 14, ArraySinglePrimitive = 15, ArraySingleObject = 16, ArraySingleString = 17;

    /// <summary>
    /// Codes for the type of a member or of a binary array's elements. They decide what type data
    /// follows: a primitive code for 0 and 7, a name for 3, a name and a library id for 4, nothing
    /// for the others.
    /// </summary>
    const byte TypePrimitive = 0, TypeString = 1, TypeObject = 2, TypeSystemClass = 3, TypeClass = 4,
        TypeObjectArray = 5, TypeStringArray = 6, TypePrimitiveArray = 7;

    /// <summary>
    /// Has no counterpart in NrbfPrimitive. PrimitiveCode lets it through and SkipPrimitive steps
    /// over it as a string, so a member nobody reads may hold one, but ReadPrimitive refuses it.
    /// </summary>
    const byte Decimal = 5;
    /// <summary>
    /// ScanLayout checks a declared count against this before it allocates anything for the
    /// members.
    /// </summary>
    public const int MaxMembers = 1024;
    /// <summary>
    /// StringChars allows three bytes for each of these, so the limit it applies is 6144 bytes.
    /// </summary>
    const int MaxNameChars = 2048;
    // What a layout member, a made object's bookkeeping and a record with an id far from the others cost.
    const int MemberCost = 24, MadeCost = 32, SparseRecordCost = 128;

    /// <summary>
    /// Throws on invalid bytes instead of putting in replacement characters; the methods that
    /// decode text turn that exception into a SaveFormatException.
    /// </summary>
    static readonly UTF8Encoding strict = new(false, true);

    readonly byte[] data;
    readonly int end;
    readonly SaveTypePolicy policy;
    int pos;
    long budget = SaveFormat.MaxReadBytes;
    /// <summary>
    /// Counts elements over the whole save, so arrays that each pass the length limit can still be
    /// refused together. Filling a collection charges its elements a second time, after its array
    /// was charged.
    /// </summary>
    long elementBudget = SaveFormat.MaxTotalElements;

    // Every record with an id, in file order: where it starts and ends. Ids are found by a table indexed by
    // id while they come close together (as writers number them), by a map otherwise.
    int count;
    /// <summary>
    /// Indexed by record index, not by id. An entry of ends is -1 between Note and Ended, while the
    /// record is still being scanned.
    /// </summary>
    int[] starts = [], ends = [];
    /// <summary>
    /// Holds the record index plus one, so that the zero of a fresh array means no record: if the
    /// first record noted has id 5, entry 5 becomes 1.
    /// </summary>
    int[] indexById = [];
    /// <summary>
    /// Takes negative ids and those far beyond the table. An id put here stays here even if the
    /// table later grows past it, which is why TryFind looks here after an empty table entry.
    /// </summary>
    Dictionary<int, int>? sparse;
    /// <summary>
    /// Keyed by the id of the record that spelled the class out, which later ClassWithId records
    /// name.
    /// </summary>
    readonly Dictionary<int, NrbfLayout> layouts = new();
    // The last layouts looked up, by metadata id: most records name one of a few.
    readonly int[] recentIds = new int[LayoutCache];
    /// <summary>
    /// A null entry marks a slot not yet used; recentIds alone could not tell, since its unused
    /// slots hold 0.
    /// </summary>
    readonly NrbfLayout?[] recentLayouts = new NrbfLayout?[LayoutCache];
    /// <summary>
    /// Must be a power of two, as LayoutOf masks an id with LayoutCache - 1 to get its slot.
    /// </summary>
    const int LayoutCache = 256;
    /// <summary>
    /// From a library's id to the offset of its name, which LibraryName decodes when the name is
    /// first asked for.
    /// </summary>
    readonly Dictionary<int, int> libraries = new();
    int rootId;

    /// <summary>The object made of each record, by record index.</summary>
    object?[] made = [];
    // Records made and waiting to be filled, by record index. Taken last-made first, which keeps the list short.
    readonly Stack<(int record, SaveTypeInfo info)> work = new();
    /// <summary>
    /// The contents are the array the collection is filled from, with a map's pairs held as
    /// objects. The size counts for lists and stays -1 for sets and maps.
    /// </summary>
    readonly List<(object collection, object? contents, int size, SaveTypeInfo info)> finishing = new();
    readonly Dictionary<int, string> libraryNames = new();
    char[] chars = new char[256];

    /// <summary>
    /// Keeps the array itself, so its bytes must not change until Read returns. The save is the
    /// first length bytes; the array may be longer.
    /// </summary>
    public NrbfReader(byte[] data, int length, SaveTypePolicy policy)
    {
        this.data = data;
        end = length;
        this.policy = policy;
    }

    /// <summary>What the read has charged against its budget so far.</summary>
    public long Charged => SaveFormat.MaxReadBytes - budget;

    /// <summary>
    /// One reader serves one save: the record count, the library and layout tables and the budgets
    /// are not reset for a second call.
    /// </summary>
    public object Read()
    {
        Scan();
        var root = Resolve(rootId, policy.root, requireExact: true)!;
        while (work.Count > 0)
        {
            // Filling one record may push others, so the loop runs until none is left. A chain of
            // a thousand linked objects takes a thousand turns here, not a thousand nested calls.
            var (r, info) = work.Pop();
            object target = made[r]!;
            int offset = starts[r];
            if (info.kind == SaveKind.Array) FillArray((Array)target, offset, info);
            else FillClass(target, offset, info);
        }
        // Contents go in after the work list is empty, because sets and maps hash their elements
        // as they are added, and a hash taken from a key whose members are not yet filled would
        // put it in the wrong place.
        foreach (var f in finishing) Finish(f.collection, f.contents, f.size, f.info);
        return root;
    }

    // ---- the first pass: where every record is ------------------------------------------------

    void Scan()
    {
        // Records of the game's saves average some 25 bytes: sized for that, the tables rarely grow.
        int guess = Math.Max(256, end / 24);
        // Three tables of ints, at 4 bytes an entry.
        Charge(12L * guess);
        starts = new int[guess];
        ends = new int[guess];
        indexById = new int[guess];
        pos = 0;
        if (Byte() != Header) throw Malformed("it does not start with a header");
        // After the type byte come the root's id, a second id that is not used here, and the major
        // and minor version.
        rootId = Int();
        Int();
        if (Int() != 1 || Int() != 0) throw Malformed("its format version is not 1.0");
        while (true)
        {
            // Without this test, a save cut off between two records would let the next line look
            // past its end.
            if (pos >= end) throw Malformed("it ends before its end record");
            // The end record closes the save; bytes after it are not looked at.
            if (data[pos] == MessageEnd) break;
            ScanRecord(0, inArray: false);
        }
        if (!TryFind(rootId, out _)) throw Malformed("it has no root record");
        // One reference of 8 bytes for each record. The number of records is final only now, so
        // the table never has to grow.
        Charge(8L * count);
        made = new object?[count];
    }

    /// <summary>Steps over one record; the number of array elements it stands for (null runs stand for many).</summary>
    int ScanRecord(int depth, bool inArray)
    {
        // ScanMembers and ScanElements call back into this method one level deeper, so this bounds
        // the recursion however the file nests its records.
        if (depth > SaveFormat.MaxDepth) throw new SaveFormatException("The save nests records too deeply");
        // A library record comes before the first record that needs it, wherever that is.
        while (pos < end && data[pos] == Library)
        {
            pos++;
            int libraryId = Int();
            int nameAt = pos;
            SkipString();
            Charge(SparseRecordCost);
            if (!libraries.TryAdd(libraryId, nameAt)) throw Malformed($"two libraries have the id {libraryId}");
        }
        int start = pos;
        byte type = Byte();
        switch (type)
        {
            case ClassWithId:
            {
                int id = Int();
                // The layout must already be known, so a class has to be spelled out earlier in
                // the file than any ClassWithId that names it.
                var layout = LayoutOf(Int());
                int r = Note(id, start);
                ScanMembers(layout, depth);
                Ended(r);
                return 1;
            }
            case SystemClassWithMembersAndTypes:
            case ClassWithMembersAndTypes:
            {
                int id = Int();
                var layout = ScanLayout(type, start);
                // Registered before the members are scanned, because a member may be another
                // instance of the same class, written in place as a ClassWithId that names this
                // id.
                if (!layouts.TryAdd(id, layout)) throw Malformed($"two class records have the id {id}");
                int r = Note(id, start);
                ScanMembers(layout, depth);
                Ended(r);
                return 1;
            }
            case ObjectString:
            {
                int id = Int();
                int r = Note(id, start);
                SkipString();
                Ended(r);
                return 1;
            }
            case BinaryArray:
            {
                int id = Int();
                var (length, elementType, primitive) = BinaryArrayHeader();
                int r = Note(id, start);
                // Primitive elements lie side by side with no record headers; other elements are
                // records of their own.
                if (elementType == TypePrimitive) SkipPrimitives(primitive, length);
                else ScanElements(length, depth);
                Ended(r);
                return 1;
            }
            case ArraySinglePrimitive:
            {
                int id = Int();
                int length = Length();
                byte primitive = PrimitiveCode();
                int r = Note(id, start);
                SkipPrimitives(primitive, length);
                Ended(r);
                return 1;
            }
            case ArraySingleObject:
            case ArraySingleString:
            {
                int id = Int();
                int length = Length();
                int r = Note(id, start);
                ScanElements(length, depth);
                Ended(r);
                return 1;
            }
            case MemberPrimitiveTyped:
                SkipPrimitive(PrimitiveCode());
                return 1;
            case MemberReference:
                Int();
                return 1;
            case ObjectNull:
                return 1;
            // Runs of nulls are accepted among array elements only. Elsewhere the guard fails and
            // the type falls to the default, which refuses it.
            case NullMultiple256 when inArray:
                return Byte();
            case NullMultiple when inArray:
            {
                int n = Int();
                if (n < 0) throw Malformed("a null run has a negative length");
                return n;
            }
            default:
                throw Malformed($"a record of type {type} at byte {start}");
        }
    }

    /// <summary>
    /// Gives the record the next index and makes its id findable. It runs before the contents are
    /// scanned, so an outer record has a lower index than the records inside it. An id of 0, or one
    /// already taken, is refused.
    /// </summary>
    int Note(int id, int start)
    {
        if (id == 0 || TryFind(id, out _)) throw Malformed($"a record with the id {id} where one cannot be");
        if (count == starts.Length)
        {
            // Both tables double: 2 tables of 2 * count entries at 4 bytes each make 16 * count.
            Charge(16L * count);
            Array.Resize(ref starts, count * 2);
            Array.Resize(ref ends, count * 2);
        }
        int r = count++;
        starts[r] = start;
        ends[r] = -1;
        // The table grows only for an id below 4096 or below four times the number of records, so
        // one huge id cannot force a huge table. With 10 records and a table of 256 entries, id
        // 5000 goes to the map; with 2000 records the bound is 8000 and the same id gets a table
        // entry.
        if (id > 0 && id >= indexById.Length && id < Math.Max(4096L, 4L * count))
        {
            int length = Math.Max(id + 1, indexById.Length * 2);
            Charge(4L * length);
            Array.Resize(ref indexById, length);
        }
        if (id > 0 && id < indexById.Length) indexById[id] = r + 1;
        else
        {
            Charge(SparseRecordCost);
            (sparse ??= new()).Add(id, r);
        }
        return r;
    }

    /// <summary>
    /// Has to be called with pos just past the record, since SkipNoted later jumps to this offset.
    /// </summary>
    void Ended(int r) => ends[r] = pos;

    /// <summary>
    /// Gives the record index, or -1 when the id is unknown. The table is tried first, then the
    /// map.
    /// </summary>
    bool TryFind(int id, out int r)
    {
        if (id > 0 && id < indexById.Length && indexById[id] != 0)
        {
            r = indexById[id] - 1;
            return true;
        }
        if (sparse != null && sparse.TryGetValue(id, out r)) return true;
        r = -1;
        return false;
    }

    /// <summary>The record index of an id the first pass noted.</summary>
    int Noted(int id) => TryFind(id, out int r) ? r : throw new SaveFormatException($"The save refers to a record it does not hold: {id}");

    /// <summary>
    /// Notes where a class's names are without decoding them, and copies the type codes of its
    /// members. Expects pos at the class name, just past the record's id, and leaves it at the
    /// first member value.
    /// </summary>
    NrbfLayout ScanLayout(byte type, int start)
    {
        var layout = new NrbfLayout { nameOffset = pos };
        SkipString();
        int count = Int();
        if (count < 0 || count > MaxMembers) throw new SaveFormatException($"A class record declares {count} members, beyond the save's limit of {MaxMembers}");
        // The count comes from the file, so it is checked and charged before it sizes any array.
        Charge(64 + (long)count * MemberCost);
        layout.memberCount = count;
        layout.memberNamesOffset = pos;
        for (int i = 0; i < count; i++) SkipString();
        // A count larger than the rest of the save is refused here, before the slice is taken.
        Need(count);
        layout.binaryTypes = data.AsSpan(pos, count).ToArray();
        pos += count;
        layout.primitives = new byte[count];
        // The extra type data comes in member order after the whole run of type codes, so it needs
        // a loop of its own.
        for (int i = 0; i < count; i++)
        {
            switch (layout.binaryTypes[i])
            {
                case TypePrimitive:
                case TypePrimitiveArray:
                    layout.primitives[i] = PrimitiveCode();
                    break;
                case TypeSystemClass:
                    SkipString();
                    break;
                case TypeClass:
                    SkipString();
                    Int();
                    break;
                case TypeString or TypeObject or TypeObjectArray or TypeStringArray:
                    break;
                default:
                    throw Malformed($"a member of type {layout.binaryTypes[i]}");
            }
        }
        if (type == ClassWithMembersAndTypes)
        {
            layout.libraryId = Int();
            // The library record has to come earlier in the file than the class that names it.
            if (!libraries.ContainsKey(layout.libraryId)) throw Malformed($"a class names the library {layout.libraryId}, which it does not hold");
        }
        // Measured from the type byte, so a record's start plus this length is the offset of its
        // first member value.
        layout.headerLength = pos - start;
        return layout;
    }

    /// <summary>
    /// Looks in a small cache first, where ids that differ by a multiple of 256 share a slot: 5 and
    /// 261 both use slot 5, and the later one replaces the earlier. The id itself is compared too,
    /// so a clash costs a dictionary lookup and cannot return the wrong layout.
    /// </summary>
    NrbfLayout LayoutOf(int metadataId)
    {
        int slot = metadataId & (LayoutCache - 1);
        if (recentIds[slot] == metadataId && recentLayouts[slot] is { } recent) return recent;
        if (!layouts.TryGetValue(metadataId, out var layout)) throw Malformed($"a class record refers to the class {metadataId}, which it does not hold");
        recentIds[slot] = metadataId;
        recentLayouts[slot] = layout;
        return layout;
    }

    /// <summary>
    /// Member values follow in layout order, without names. A primitive member is bare bytes; any
    /// other is a record one level deeper.
    /// </summary>
    void ScanMembers(NrbfLayout layout, int depth)
    {
        for (int i = 0; i < layout.memberCount; i++)
        {
            if (layout.binaryTypes[i] == TypePrimitive) SkipPrimitive(layout.primitives[i]);
            else if (ScanRecord(depth + 1, inArray: false) != 1) throw Malformed("a member holds a run of nulls");
        }
    }

    void ScanElements(int length, int depth)
    {
        // The index counts elements, not records: for a length of 5, a string, a run of 3 nulls
        // and a string give 1 + 3 + 1. It is a long so that adding a very long run cannot wrap to
        // a negative number and escape the check below.
        for (long i = 0; i < length;)
        {
            i += ScanRecord(depth + 1, inArray: true);
            if (i > length) throw Malformed("a run of nulls passes the end of its array");
        }
    }

    (int length, byte elementType, byte primitive) BinaryArrayHeader()
    {
        // The order is array kind, rank, length, element type and then the type's own data.
        // MakeArray and FillArray go through the same header again by hand, so a change in the
        // order here needs the same change there.
        if (Byte() != 0) throw new SaveFormatException("The save holds an array that is not a single-dimension array");
        if (Int() != 1) throw new SaveFormatException("The save holds an array of more than one dimension");
        int length = Length();
        byte elementType = Byte();
        byte primitive = 0;
        switch (elementType)
        {
            case TypePrimitive:
            case TypePrimitiveArray:
                primitive = PrimitiveCode();
                break;
            case TypeSystemClass:
                SkipString();
                break;
            case TypeClass:
                SkipString();
                Int();
                break;
            case TypeString or TypeObject or TypeObjectArray or TypeStringArray:
                break;
            default:
                throw Malformed($"an array of element type {elementType}");
        }
        return (length, elementType, primitive);
    }

    // ---- the second pass: the model -------------------------------------------------------------

    /// <summary>The object of a record id, made (and its filling queued) on first use.</summary>
    object Resolve(int id, SaveTypeInfo declared, bool requireExact = false)
    {
        int r = Noted(id);
        // The object may have been made for a member of another declared type, so its fit is
        // checked again for this one.
        if (made[r] is { } known)
        {
            if (!Fits(known, declared)) throw Mismatch(RecordText(r), declared);
            return known;
        }
        // A reference sits in the middle of some other record, so the position is put back there
        // once the target is made.
        int saved = pos;
        pos = starts[r];
        var obj = Make(r, declared, requireExact, depth: 0);
        pos = saved;
        return obj;
    }

    // A map's pairs are held as key-value pairs of objects until the map is filled.
    static bool Fits(object known, SaveTypeInfo declared) =>
        declared.element?.kind == SaveKind.Pair ? (known is object[]) : declared.type.IsInstanceOfType(known);

    /// <summary>Steps past a record that has an id, wherever the read position is inside it.</summary>
    void SkipNoted(int r) => pos = ends[r];

    string RecordText(int r)
    {
        return data[starts[r]] switch
        {
            ObjectString => "a string",
            ClassWithId or SystemClassWithMembersAndTypes or ClassWithMembersAndTypes => "a " + TypeText(ClassLayoutAt(starts[r])),
            _ => "an array",
        };
    }

    /// <summary>Makes the object of the record at the read position, leaving the position after the record.</summary>
    object Make(int r, SaveTypeInfo declared, bool requireExact, int depth)
    {
        int start = pos;
        byte type = data[pos];
        switch (type)
        {
            case ObjectString:
            {
                // Past the type byte and the four bytes of the id.
                pos += 5;
                if (declared.kind != SaveKind.String) throw Mismatch("a string", declared);
                Charge(MadeCost);
                string s = ReadString();
                made[r] = s;
                return s;
            }
            case ClassWithId:
            case SystemClassWithMembersAndTypes:
            case ClassWithMembersAndTypes:
            {
                var layout = ClassLayoutAt(start);
                var actual = TypeOf(layout) ?? throw new SaveFormatException("The save names a type outside the model: " + TypeText(layout));
                // A derived class may stand where a base class is declared; for every other kind
                // the two types must be the same. The root and the comparers ask for the exact
                // type even of a class.
                if (requireExact ? actual != declared
                    : actual != declared && !(actual.kind == SaveKind.Class && declared.kind == SaveKind.Class && declared.type.IsAssignableFrom(actual.type)))
                {
                    if (requireExact) throw new SaveFormatException($"The save holds a {TypeText(layout)}, not a {declared.type.FullName}");
                    throw Mismatch("a " + TypeText(layout), declared);
                }
                object obj;
                switch (actual.kind)
                {
                    case SaveKind.Class:
                        Charge(actual.instanceBytes + MadeCost);
                        obj = RuntimeHelpers.GetUninitializedObject(actual.type);
                        // Stored before any member is read, so that a cycle leading back to this
                        // record finds this object.
                        made[r] = obj;
                        work.Push((r, actual));
                        break;
                    case SaveKind.List or SaveKind.HashSet or SaveKind.Dictionary:
                        obj = MakeCollection(r, start, layout, actual);
                        break;
                    case SaveKind.Struct or SaveKind.Enum:
                        // A boxed value referred to by id: rare, but the format allows it.
                        obj = ReadInlineValue(layout, start, actual, depth)!;
                        made[r] = obj;
                        break;
                    default:
                        throw Mismatch("a " + TypeText(layout), declared);
                }
                // The members of a class are still unread at this point, so the position jumps to
                // the end that the first pass noted.
                SkipNoted(r);
                return obj;
            }
            case BinaryArray:
            case ArraySinglePrimitive:
            case ArraySingleString:
            case ArraySingleObject:
            {
                Charge(MadeCost);
                var array = MakeArray(r, start, declared);
                made[r] = array;
                SkipNoted(r);
                return array;
            }
            default:
                throw Mismatch("a record of type " + type, declared);
        }
    }

    /// <summary>A list, set or map: made at once with its comparer, its contents added when the rest is filled.</summary>
    object MakeCollection(int r, int start, NrbfLayout layout, SaveTypeInfo info)
    {
        // Expects the layout's slots to be worked out, which Make does by calling TypeOf first.
        Charge(info.instanceBytes + MadeCost);
        object? comparer = null, contents = null;
        int size = -1;
        pos = start + HeaderLength(start, layout);
        for (int i = 0; i < layout.memberCount; i++)
        {
            // For a list, slot 0 is the items and slot 1 the size; for a set or a map, slot 0 is
            // the comparer and slot 1 the contents. Members with any other slot are stepped over.
            int slot = layout.slots[i];
            byte bt = layout.binaryTypes[i];
            if (bt == TypePrimitive)
            {
                if (info.kind == SaveKind.List && slot == 1)
                {
                    if (layout.primitives[i] != (byte)NrbfPrimitive.Int32) throw new SaveFormatException("A list's size is not a number");
                    size = Int();
                }
                else SkipPrimitive(layout.primitives[i]);
                continue;
            }
            switch (info.kind, slot)
            {
                case (SaveKind.List, 0): contents = ReadValue(info.itemsArray!, 1); break;
                case (SaveKind.HashSet, 1): contents = ReadValue(info.itemsArray!, 1); break;
                case (SaveKind.Dictionary, 1): contents = ReadValue(info.pairArray!, 1); break;
                case (SaveKind.HashSet or SaveKind.Dictionary, 0): comparer = ReadComparer(info); break;
                default: SkipValue(); break;
            }
        }
        object collection;
        if (info.kind == SaveKind.List)
        {
            if (contents == null) throw new SaveFormatException("A list without items");
            // The array may have room to spare: 3 elements in an array of 4 pass, 5 do not. The
            // size starts at -1, so a list whose record lacks that member is refused as well.
            if (size < 0 || size > ((Array)contents).Length) throw new SaveFormatException($"A list of {size} elements holds an array of {((Array)contents).Length}");
            collection = Activator.CreateInstance(info.type)!;
        }
        else collection = comparer == null ? info.plainConstructor!.Invoke(null) : info.comparerConstructor!.Invoke([comparer]);
        // Stored this late because the comparer must be known before the collection can be
        // constructed. No cycle can have come back here yet: the contents are an array whose
        // elements still wait in the work list, or primitives.
        made[r] = collection;
        finishing.Add((collection, contents, size, info));
        return collection;
    }

    /// <summary>Null for the framework's default comparer of the key type; otherwise one of our own comparer classes.</summary>
    object? ReadComparer(SaveTypeInfo collection)
    {
        int at = pos;
        byte type = data[pos];
        if (type == ObjectNull) { pos++; return null; }
        int r;
        NrbfLayout layout;
        // After a reference, pos already stands past the member, while at points to the comparer's
        // own record somewhere else in the file.
        if (type == MemberReference)
        {
            pos++;
            r = Noted(Int());
            if (made[r] is { } known) return collection.customComparers.Any(c => c.type == known.GetType()) ? known : null;
            at = starts[r];
            if (data[at] is not (ClassWithId or SystemClassWithMembersAndTypes or ClassWithMembersAndTypes)) throw new SaveFormatException("A map's comparer is not a class");
            layout = ClassLayoutAt(at);
        }
        else
        {
            SkipLibraries();
            at = pos;
            if (data[at] is not (ClassWithId or SystemClassWithMembersAndTypes or ClassWithMembersAndTypes)) throw new SaveFormatException("A map's comparer is not a class");
            // The id follows the type byte; reading it through a span leaves pos alone.
            r = Noted(BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(at + 1)));
            layout = ClassLayoutAt(at);
            SkipNoted(r);
        }
        string key = KeyOf(layout);
        // A default comparer is known by its key and no object is made of it; the null makes
        // MakeCollection use the plain constructor.
        if (collection.defaultComparerKeys.Contains(key)) return null;
        var info = policy.FindByKey(key);
        // Being in the model is not enough: the comparer has to be one of those listed for this
        // collection's type.
        if (info == null || !collection.customComparers.Contains(info)) throw new SaveFormatException("The save names a comparer outside the model: " + TypeText(layout));
        if (made[r] is { } comparer) return comparer;
        int saved = pos;
        // The position is already past the member, so the comparer is made at its own offset and
        // the position then restored.
        pos = at;
        comparer = Make(r, info, requireExact: true, depth: 1);
        pos = saved;
        return comparer;
    }

    /// <summary>
    /// Checks the header against the declared element type and allocates the array. Primitive
    /// elements are read at once; the others are left to FillArray by way of the work list.
    /// </summary>
    Array MakeArray(int r, int start, SaveTypeInfo declared)
    {
        if (declared.kind != SaveKind.Array) throw Mismatch("an array", declared);
        var elem = declared.element!;
        pos = start;
        byte type = Byte();
        Int();
        int length;
        switch (type)
        {
            case ArraySinglePrimitive:
            {
                length = Int();
                byte primitive = Byte();
                // The codes must be equal: an Int32 array is not widened to fill a member that is
                // an Int64 array.
                if (elem.kind != SaveKind.Primitive || (byte)elem.primitive != primitive) throw Mismatch("an array of primitive " + primitive, declared);
                ChargeElements(length, PrimitiveSize(primitive));
                return ReadPrimitiveArray(elem, length);
            }
            case ArraySingleString:
                length = Int();
                if (elem.kind != SaveKind.String) throw Mismatch("an array of strings", declared);
                break;
            case ArraySingleObject:
                throw Mismatch("an array of objects", declared);
            default:
            {
                // The array kind and the rank, which the first pass has already held to a plain
                // array of one dimension.
                Byte();
                Int();
                length = Int();
                byte elementType = Byte();
                switch (elementType)
                {
                    case TypePrimitive:
                    {
                        byte primitive = Byte();
                        if (elem.kind != SaveKind.Primitive || (byte)elem.primitive != primitive) throw Mismatch("an array of primitive " + primitive, declared);
                        ChargeElements(length, PrimitiveSize(primitive));
                        return ReadPrimitiveArray(elem, length);
                    }
                    case TypeString:
                        if (elem.kind != SaveKind.String) throw Mismatch("an array of strings", declared);
                        break;
                    case TypeSystemClass:
                    case TypeClass:
                    {
                        // With -2 ResolveName reads the library id that follows the name; -1
                        // stands for the core library.
                        var named = ResolveName(pos, elementType == TypeClass ? -2 : -1);
                        if (named != elem) throw Mismatch("an array of another type", declared);
                        break;
                    }
                    default:
                        throw Mismatch("an array of element type " + elementType, declared);
                }
                break;
            }
        }
        // Pairs are charged more than other elements, because each is boxed as an object of its
        // own until Finish unpacks it.
        ChargeElements(length, elem.kind == SaveKind.Pair ? 32 : 8);
        var array = elem.kind == SaveKind.Pair ? new object?[length] : Array.CreateInstance(elem.type, length);
        // An empty array is already complete, so it is not queued.
        if (length > 0) work.Push((r, declared));
        return array;
    }

    /// <summary>
    /// Goes through the header again just to get past it; the loop is bound by the length of the
    /// array that MakeArray created. Arrays of primitives never come here, as MakeArray returns
    /// them already filled.
    /// </summary>
    void FillArray(Array array, int start, SaveTypeInfo info)
    {
        pos = start;
        byte type = Byte();
        Int();
        if (type == BinaryArray)
        {
            Byte();
            Int();
            Int();
            byte elementType = Byte();
            if (elementType == TypeSystemClass) SkipString();
            else if (elementType == TypeClass) { SkipString(); Int(); }
        }
        else Int();
        var elem = info.element!;
        // Null when the array's elements are of a value type, and those go through the typed Store
        // instead. Arrays of reference types, and the object array that holds a map's pairs, can
        // be written directly.
        var references = array as object?[];
        for (int i = 0; i < array.Length;)
        {
            SkipLibraries();
            byte t = data[pos];
            if (t == ObjectNull || t == NullMultiple256 || t == NullMultiple)
            {
                if (elem.IsValueType) throw Mismatch("nothing", elem);
                pos++;
                // A new array already holds nulls, so a run moves the index and writes nothing.
                // The first pass made sure that no run passes the end of its array.
                i += t == ObjectNull ? 1 : t == NullMultiple256 ? Byte() : Int();
                continue;
            }
            var v = ReadValue(elem, 1);
            if (references != null) references[i] = v;
            else elem.items!.Store(array, i, v);
            i++;
        }
    }

    void FillClass(object obj, int start, SaveTypeInfo info)
    {
        var layout = ClassLayoutAt(start);
        pos = start + HeaderLength(start, layout);
        // The depth starts again at 1, because the object was taken from the work list and is not
        // nested in the value that led to it.
        FillMembers(obj, layout, info, 1);
    }

    /// <summary>
    /// Goes through the file's members, not the model's, so a model member that the file lacks
    /// keeps the value it was created with. The object may be a boxed struct, which is filled
    /// inside its box.
    /// </summary>
    void FillMembers(object obj, NrbfLayout layout, SaveTypeInfo info, int depth)
    {
        var members = info.members;
        for (int i = 0; i < layout.memberCount; i++)
        {
            int slot = layout.slots[i];
            // The model has no member of this name. Its value must still be stepped over, or the
            // next member would be read from the wrong place.
            if (slot < 0)
            {
                if (layout.binaryTypes[i] == TypePrimitive) SkipPrimitive(layout.primitives[i]);
                else SkipValue();
                continue;
            }
            var m = members[slot];
            if (layout.binaryTypes[i] == TypePrimitive)
            {
                // The member's own reader takes the bytes that the model's type needs, so a
                // different code in the file would throw off the position of all that follows.
                if (m.type.kind != SaveKind.Primitive || (byte)m.type.primitive != layout.primitives[i])
                    throw Mismatch("a primitive " + layout.primitives[i], m.type);
                m.ReadPrimitive(obj, this);
            }
            else if (m.type.kind == SaveKind.Enum && TryReadInlineEnum(m.type, out long raw)) m.SetEnum(obj, raw);
            else m.Set(obj, ReadValue(m.type, depth));
        }
    }

    /// <summary>A member or element value: a reference, a null, a string, or a record written in place.</summary>
    object? ReadValue(SaveTypeInfo declared, int depth)
    {
        SkipLibraries();
        if (declared.kind == SaveKind.Nullable)
        {
            // Null, or the value itself as its own type writes it.
            if (data[pos] != ObjectNull) return ReadValue(declared.element!, depth);
            pos++;
            return null;
        }
        // Kept because Make and ClassLayoutAt work from the record's type byte, while pos moves on
        // past the type and the id.
        int start = pos;
        byte type = Byte();
        switch (type)
        {
            case ObjectNull:
                if (declared.IsValueType) throw Mismatch("nothing", declared);
                return null;
            case MemberReference:
                return Resolve(Int(), declared);
            case ObjectString:
            {
                int r = Noted(Int());
                if (declared.kind != SaveKind.String) throw Mismatch("a string", declared);
                // An earlier record may have referred ahead to this string and had it made
                // already; then its text is stepped over and the same string returned.
                if (made[r] is { } known) { SkipString(); return known; }
                string s = ReadString();
                made[r] = s;
                return s;
            }
            case MemberPrimitiveTyped:
            {
                byte primitive = Byte();
                if (declared.kind != SaveKind.Primitive || (byte)declared.primitive != primitive) throw Mismatch("a primitive " + primitive, declared);
                return ReadPrimitive(primitive);
            }
            case ClassWithId:
            case SystemClassWithMembersAndTypes:
            case ClassWithMembersAndTypes:
            {
                int r = Noted(Int());
                var layout = ClassLayoutAt(start);
                var actual = TypeOf(layout);
                // Values of these kinds are read here in full and must be of exactly the declared
                // type. The other kinds go by record id, so that one already made through a
                // reference is not made twice.
                if (declared.kind is SaveKind.Struct or SaveKind.Enum or SaveKind.Pair)
                {
                    if (actual != declared) throw Mismatch("a " + TypeText(layout), declared);
                    return ReadInlineValue(layout, start, declared, depth);
                }
                pos = start;
                return made[r] is { } known ? SkipAndReturn(r, known, declared) : Make(r, declared, false, depth);
            }
            case BinaryArray:
            case ArraySinglePrimitive:
            case ArraySingleString:
            case ArraySingleObject:
            {
                int r = Noted(Int());
                pos = start;
                return made[r] is { } known ? SkipAndReturn(r, known, declared) : Make(r, declared, false, depth);
            }
            default:
                throw Mismatch("a record of type " + type, declared);
        }
    }

    /// <summary>
    /// Serves a record met in place after a reference had it made. The position is still at the
    /// record's start, and must end up past it as if the record had been read.
    /// </summary>
    object SkipAndReturn(int r, object known, SaveTypeInfo declared)
    {
        if (!Fits(known, declared)) throw Mismatch(RecordText(r), declared);
        SkipNoted(r);
        return known;
    }

    /// <summary>A value type written in place: an enum, a struct, or a map's pair (as key and value).</summary>
    object? ReadInlineValue(NrbfLayout layout, int start, SaveTypeInfo info, int depth)
    {
        // A struct inside a struct comes back here one level deeper. Classes add no depth of their
        // own, since their members are filled from the work list.
        if (depth > SaveFormat.MaxDepth) throw new SaveFormatException("The save nests values too deeply");
        pos = start + HeaderLength(start, layout);
        switch (info.kind)
        {
            case SaveKind.Enum:
                return Enum.ToObject(info.type, ReadEnumNumber(layout, info));
            case SaveKind.Struct:
            {
                var box = RuntimeHelpers.GetUninitializedObject(info.type);
                FillMembers(box, layout, info, depth + 1);
                return box;
            }
            case SaveKind.Pair:
            {
                // A key that the record lacks stays null and is refused in Finish.
                object? key = null, value = null;
                for (int i = 0; i < layout.memberCount; i++)
                {
                    int slot = layout.slots[i];
                    // Slot 0 is the key and slot 1 the value; a member with any other slot has no
                    // declared type and is stepped over.
                    var declared = slot == 0 ? info.element! : slot == 1 ? info.value! : null;
                    if (layout.binaryTypes[i] == TypePrimitive)
                    {
                        byte primitive = layout.primitives[i];
                        if (declared == null) { SkipPrimitive(primitive); continue; }
                        if (declared.kind != SaveKind.Primitive || (byte)declared.primitive != primitive) throw Mismatch("a primitive " + primitive, declared);
                        var v = ReadPrimitive(primitive);
                        if (slot == 0) key = v; else value = v;
                    }
                    else if (declared == null) SkipValue();
                    else if (slot == 0) key = ReadValue(declared, depth + 1);
                    else value = ReadValue(declared, depth + 1);
                }
                return new KeyValuePair<object?, object?>(key, value);
            }
            default:
                throw Mismatch("a " + TypeText(layout), info);
        }
    }

    /// <summary>An enumeration member written in place (as our writer writes them), read as its number without
    /// boxing; false, having read nothing, when the value is anything else.</summary>
    bool TryReadInlineEnum(SaveTypeInfo declared, out long number)
    {
        SkipLibraries();
        int start = pos;
        // A reference to a boxed enum, or a record that is not a class, is left to ReadValue,
        // which accepts or refuses it.
        if (start >= end || data[start] is not (ClassWithId or SystemClassWithMembersAndTypes or ClassWithMembersAndTypes))
        {
            number = 0;
            return false;
        }
        pos++;
        Noted(Int());
        var layout = ClassLayoutAt(start);
        if (TypeOf(layout) != declared) throw Mismatch("a " + TypeText(layout), declared);
        pos = start + HeaderLength(start, layout);
        number = ReadEnumNumber(layout, declared);
        return true;
    }

    /// <summary>The number of an enumeration record whose members start at the read position.</summary>
    long ReadEnumNumber(NrbfLayout layout, SaveTypeInfo info)
    {
        long? number = null;
        for (int i = 0; i < layout.memberCount; i++)
        {
            if (layout.binaryTypes[i] != TypePrimitive) { SkipValue(); continue; }
            byte code = layout.primitives[i];
            // Slot 0 is the member that holds the number; the record may carry others, which are
            // stepped over.
            if (layout.slots[i] != 0) { SkipPrimitive(code); continue; }
            // The stored number must have the enum's own underlying type: a Byte is not accepted
            // for an enum of Int32.
            if (code != (byte)info.primitive) throw Mismatch("a " + (NrbfPrimitive)code, info);
            number = (NrbfPrimitive)code switch
            {
                NrbfPrimitive.Byte => ReadByte(),
                NrbfPrimitive.SByte => ReadSByte(),
                NrbfPrimitive.Int16 => ReadInt16(),
                NrbfPrimitive.UInt16 => ReadUInt16(),
                NrbfPrimitive.Int32 => ReadInt32(),
                NrbfPrimitive.UInt32 => ReadUInt32(),
                NrbfPrimitive.Int64 => ReadInt64(),
                _ => (long)ReadUInt64(),
            };
        }
        // Still null when the record had no member for slot 0.
        return number ?? throw Mismatch("nothing", info);
    }

    /// <summary>
    /// Copies the contents into the collection, which holds storage of its own, so the elements are
    /// charged again here. It relies on the work list being empty, as the arrays and the objects in
    /// them must be complete.
    /// </summary>
    void Finish(object collection, object? contents, int size, SaveTypeInfo info)
    {
        switch (info.kind)
        {
            case SaveKind.List:
                ChargeElements(size, 16);
                info.element!.items!.FillList(collection, (Array)contents!, size);
                break;
            case SaveKind.HashSet:
            {
                // A set whose contents are null or missing in the file stays empty, as it was
                // constructed; maps are treated the same way below.
                if (contents is not Array items) return;
                ChargeElements(items.Length, 32);
                info.element!.items!.FillSet(collection, items);
                break;
            }
            case SaveKind.Dictionary:
            {
                if (contents is not Array pairs) return;
                var map = (IDictionary)collection;
                ChargeElements(pairs.Length, 48);
                foreach (var p in pairs)
                {
                    var (key, value) = (KeyValuePair<object?, object?>)p!;
                    map.Add(key ?? throw new SaveFormatException("A map holds a null key"), value);
                }
                break;
            }
        }
    }

    // ---- layouts and names ----------------------------------------------------------------------

    NrbfLayout ClassLayoutAt(int start)
    {
        // A ClassWithId record has its own id at offset 1 and the id of the record that spelled
        // out the class at offset 5. A full class record has just the first, and its layout is
        // stored under that.
        int id = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(start + 1, 4));
        return LayoutOf(data[start] == ClassWithId ? BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(start + 5, 4)) : id);
    }

    /// <summary>
    /// The 9 bytes are the type byte and two ids of four bytes each.
    /// </summary>
    int HeaderLength(int start, NrbfLayout layout) => data[start] == ClassWithId ? 9 : layout.headerLength;

    /// <summary>The model type of a layout and which model member each file member fills; worked out once.</summary>
    SaveTypeInfo? TypeOf(NrbfLayout layout)
    {
        // The flag is separate from info because info is null for a type outside the model, and
        // that answer is remembered too.
        if (layout.resolved) return layout.info;
        layout.resolved = true;
        var info = layout.info = ResolveName(layout.nameOffset, layout.libraryId);
        layout.slots = new int[layout.memberCount];
        int at = pos;
        pos = layout.memberNamesOffset;
        for (int i = 0; i < layout.memberCount; i++)
        {
            // The name lies in the shared buffer, which the next call overwrites, so it is looked
            // up before the loop goes on.
            var name = StringChars();
            layout.slots[i] = info != null && info.slotsByName.TryGetValue(name, out int slot) ? slot : -1;
        }
        pos = at;
        return info;
    }

    /// <summary>The model type a class name (at the given offset) and library stand for; null when outside the model.
    /// A library id of -2 means the library id follows the name.</summary>
    SaveTypeInfo? ResolveName(int nameOffset, int libraryId)
    {
        int at = pos;
        pos = nameOffset;
        var name = StringChars();
        if (libraryId == -2) libraryId = Int();
        pos = at;
        // The name above still lies in the shared buffer. LibraryName leaves that buffer alone
        // because it decodes through ReadString; a call to StringChars here would overwrite the
        // name.
        string library = LibraryName(libraryId);
        var exact = policy.FindByRecordName(name);
        // The quick way: when the name and the full library text both match, nothing has to be
        // parsed. A model type without a library of its own counts as one of the core library.
        if (exact != null && (exact.library ?? NrbfNames.CoreLibrary) == library) return exact;
        // Another build's version numbers, or another spelling of the same name: compare by key.
        Charge(16L * name.Length + 256);
        if (!TypeName.TryParse(name, out var parsed, new TypeNameParseOptions { MaxNodes = 64 })) throw Malformed("a type name that does not parse");
        // The record gives the library apart from the name, so a name that brings one along is
        // refused.
        if (parsed.AssemblyName != null) throw Malformed("a class name that names its own library");
        return policy.FindByKey(NrbfNames.KeyOf(parsed, library));
    }

    string KeyOf(NrbfLayout layout)
    {
        // Kept in the layout, so the name is parsed once however many collections use this
        // comparer class.
        if (layout.key != null) return layout.key;
        int at = pos;
        pos = layout.nameOffset;
        var name = StringChars();
        pos = at;
        Charge(16L * name.Length + 256);
        if (!TypeName.TryParse(name, out var parsed, new TypeNameParseOptions { MaxNodes = 64 })) throw Malformed("a type name that does not parse");
        if (parsed.AssemblyName != null) throw Malformed("a class name that names its own library");
        return layout.key = NrbfNames.KeyOf(parsed, LibraryName(layout.libraryId));
    }

    string LibraryName(int libraryId)
    {
        if (libraryId == -1) return NrbfNames.CoreLibrary;
        if (libraryNames.TryGetValue(libraryId, out var name)) return name;
        if (!libraries.TryGetValue(libraryId, out int at)) throw Malformed($"a class names the library {libraryId}, which it does not hold");
        int saved = pos;
        pos = at;
        // Decoded from the offset the first pass noted, then kept, so that later classes of the
        // same library cost one lookup.
        name = ReadString();
        pos = saved;
        libraryNames[libraryId] = name;
        return name;
    }

    /// <summary>
    /// Meant for error messages, hence the cut at 200 characters. It decodes into the shared
    /// buffer, so a span taken earlier from StringChars does not survive the call.
    /// </summary>
    string TypeText(NrbfLayout layout)
    {
        int at = pos;
        pos = layout.nameOffset;
        var name = StringChars();
        pos = at;
        return name.Length > 200 ? new string(name[..200]) + "..." : new string(name);
    }

    // ---- stepping over values -------------------------------------------------------------------

    /// <summary>Steps over a value nobody reads (checked by the first pass).</summary>
    void SkipValue()
    {
        SkipLibraries();
        byte type = Byte();
        switch (type)
        {
            case ObjectNull: return;
            case MemberReference: pos += 4; return;
            case MemberPrimitiveTyped: SkipPrimitive(PrimitiveCode()); return;
            // The other records have their id right after the type, and the first pass noted where
            // each ends. A record skipped here can still be made later if a reference elsewhere
            // leads to it.
            default: SkipNoted(Noted(Int())); return;
        }
    }

    /// <summary>
    /// Library records may stand before a value and were collected by the first pass, so here they
    /// are passed over. The 5 bytes are the type byte and the library's id.
    /// </summary>
    void SkipLibraries()
    {
        while (pos < end && data[pos] == Library)
        {
            pos += 5;
            SkipString();
        }
    }

    // ---- primitives -----------------------------------------------------------------------------

    static int PrimitiveSize(byte code) => code switch
    {
        1 or 2 or 10 => 1,
        7 or 14 => 2,
        8 or 11 or 15 => 4,
        6 or 9 or 12 or 13 or 16 => 8,
        _ => 0, // chars and decimals: variable
    };

    byte PrimitiveCode()
    {
        byte code = Byte();
        if (code is < 1 or > 16 or 4) throw Malformed($"the primitive type {code}");
        return code;
    }

    void SkipPrimitive(byte code)
    {
        int size = PrimitiveSize(code);
        if (size > 0) { Need(size); pos += size; }
        else if (code == (byte)NrbfPrimitive.Char) ReadChar();
        else if (code == Decimal) SkipString();
        else throw Malformed($"the primitive type {code}");
    }

    void SkipPrimitives(byte code, int length)
    {
        int size = PrimitiveSize(code);
        if (size > 0)
        {
            // The product is taken as a long and held against the bytes that are left, so the int
            // product below it cannot overflow.
            Need((long)size * length);
            pos += size * length;
        }
        else for (int i = 0; i < length; i++) SkipPrimitive(code);
    }

    /// <summary>
    /// Returns the value boxed, for the places that hold plain objects: keys and values of pairs,
    /// primitives with a type code of their own, and arrays that cannot be copied as a block.
    /// </summary>
    internal object ReadPrimitive(byte code)
    {
        switch ((NrbfPrimitive)code)
        {
            case NrbfPrimitive.Boolean: return ReadBoolean();
            case NrbfPrimitive.Byte: return ReadByte();
            case NrbfPrimitive.SByte: return ReadSByte();
            case NrbfPrimitive.Char: return ReadChar();
            case NrbfPrimitive.Int16: return ReadInt16();
            case NrbfPrimitive.UInt16: return ReadUInt16();
            case NrbfPrimitive.Int32: return ReadInt32();
            case NrbfPrimitive.UInt32: return ReadUInt32();
            case NrbfPrimitive.Int64: return ReadInt64();
            case NrbfPrimitive.UInt64: return ReadUInt64();
            case NrbfPrimitive.Single: return ReadSingle();
            case NrbfPrimitive.Double: return ReadDouble();
            case NrbfPrimitive.TimeSpan: return ReadTimeSpan();
            case NrbfPrimitive.DateTime: return ReadDateTime();
            default: throw new SaveFormatException($"The save holds a primitive of type {code}, which the model cannot hold");
        }
    }

    // The members' typed steps (see SaveMember) read a number of the member's own type here.
    public bool ReadBoolean() => Byte() != 0;
    public byte ReadByte() => Byte();
    public sbyte ReadSByte() => (sbyte)Byte();
    /// <summary>
    /// The position moves first and the value is read from just behind it, since the return ends
    /// the method. Need has already checked that the bytes are there.
    /// </summary>
    public short ReadInt16() { Need(2); pos += 2; return BinaryPrimitives.ReadInt16LittleEndian(data.AsSpan(pos - 2)); }
    public ushort ReadUInt16() { Need(2); pos += 2; return BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(pos - 2)); }
    public int ReadInt32() => Int();
    public uint ReadUInt32() { Need(4); pos += 4; return BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(pos - 4)); }
    public long ReadInt64() => Long();
    public ulong ReadUInt64() { Need(8); pos += 8; return BinaryPrimitives.ReadUInt64LittleEndian(data.AsSpan(pos - 8)); }
    public float ReadSingle() { Need(4); pos += 4; return BinaryPrimitives.ReadSingleLittleEndian(data.AsSpan(pos - 4)); }
    public double ReadDouble() { Need(8); pos += 8; return BinaryPrimitives.ReadDoubleLittleEndian(data.AsSpan(pos - 8)); }
    public TimeSpan ReadTimeSpan() => new(Long());

    public DateTime ReadDateTime()
    {
        long raw = Long();
        // The low 62 bits are the ticks and the top two the kind: 01 is UTC and 10 is local. For a
        // negative number the shift below brings in ones from the left, which the mask with 3
        // removes.
        long ticks = raw & 0x3FFF_FFFF_FFFF_FFFF;
        if ((ulong)ticks > (ulong)DateTime.MaxValue.Ticks) throw Malformed("a date out of range");
        var kind = (DateTimeKind)((raw >> 62) & 3);
        // DateTimeKind has no value 3, so that pattern is read as local time.
        return new DateTime(ticks, kind == (DateTimeKind)3 ? DateTimeKind.Local : kind);
    }

    Array ReadPrimitiveArray(SaveTypeInfo elem, int length)
    {
        var array = Array.CreateInstance(elem.type, length);
        byte code = (byte)elem.primitive;
        int size = PrimitiveSize(code);
        // Numbers whose bytes are the same in the file and in memory are copied as one block.
        // Booleans are kept out so that each byte other than 0 becomes true, and time spans and
        // dates because BlockCopy takes only arrays of primitive types. Chars have size 0 here, as
        // their length varies.
        if (size > 0 && code != (byte)NrbfPrimitive.Boolean && code != (byte)NrbfPrimitive.TimeSpan && code != (byte)NrbfPrimitive.DateTime && BitConverter.IsLittleEndian)
        {
            Need((long)size * length);
            Buffer.BlockCopy(data, pos, array, 0, size * length);
            pos += size * length;
            return array;
        }
        if (array is bool[] flags)
        {
            Need(length);
            for (int i = 0; i < length; i++) flags[i] = data[pos + i] != 0;
            pos += length;
            return array;
        }
        // Left for this loop are chars, time spans and dates, and on a big-endian machine the
        // numbers too.
        for (int i = 0; i < length; i++) array.SetValue(ReadPrimitive(code), i);
        return array;
    }

    // One UTF-8 encoded character, as the writer writes a char.
    public char ReadChar()
    {
        Need(1);
        int b = data[pos];
        // The first byte gives the length: 41 stands alone, C3 A9 is two bytes and E2 82 AC three.
        // A character of four bytes would need two chars, so its first byte gives 0 and is
        // refused, as is a continuation byte with nothing before it.
        int n = b < 0x80 ? 1 : (b & 0xE0) == 0xC0 ? 2 : (b & 0xF0) == 0xE0 ? 3 : 0;
        if (n == 0) throw Malformed("a character that is not UTF-8");
        Need(n);
        Span<char> one = stackalloc char[2];
        int count;
        try { count = strict.GetChars(data.AsSpan(pos, n), one); }
        catch (DecoderFallbackException) { throw Malformed("a character that is not UTF-8"); }
        if (count != 1) throw Malformed("a character that is not UTF-8");
        pos += n;
        return one[0];
    }

    // ---- raw reads ------------------------------------------------------------------------------

    void Need(long n)
    {
        // The sum is taken as a long, so a huge n cannot wrap around and pass.
        if (n < 0 || pos + n > end) throw Malformed("it ends in the middle of a record");
    }

    byte Byte()
    {
        Need(1);
        return data[pos++];
    }

    int Int()
    {
        Need(4);
        int v = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(pos));
        pos += 4;
        return v;
    }

    long Long()
    {
        Need(8);
        long v = BinaryPrimitives.ReadInt64LittleEndian(data.AsSpan(pos));
        pos += 8;
        return v;
    }

    /// <summary>
    /// Used by the first pass for array lengths, which is why MakeArray can read the same number
    /// again with a plain Int.
    /// </summary>
    int Length()
    {
        int n = Int();
        if (n < 0 || n > SaveFormat.MaxArrayLength) throw new SaveFormatException($"An array of {n} elements is beyond the save's limit");
        return n;
    }

    /// <summary>The byte length of a length-prefixed string (7 bits a byte), which must fit in the file.</summary>
    int StringLength()
    {
        int n = 0;
        for (int shift = 0; ; shift += 7)
        {
            // Allows five bytes, at shifts 0, 7, 14, 21 and 28.
            if (shift > 28) throw Malformed("a string length that does not end");
            byte b = Byte();
            // The lowest seven bits come first: the bytes 96 01 give 22 + (1 << 7) = 150.
            n |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0) break;
        }
        // The fifth byte can set the sign bit.
        if (n < 0) throw Malformed("a negative string length");
        Need(n);
        return n;
    }

    void SkipString()
    {
        int n = StringLength(); // read first: the prefix moves the position
        pos += n;
    }

    string ReadString()
    {
        int n = StringLength();
        // A byte of UTF-8 decodes to at most one char, so two bytes for each of the n bytes cover
        // the string, and they are charged before it is created.
        Charge(24 + 2L * n);
        try
        {
            var s = strict.GetString(data, pos, n);
            pos += n;
            return s;
        }
        catch (DecoderFallbackException) { throw Malformed("a string that is not UTF-8"); }
    }

    /// <summary>A name decoded into the reader's own buffer: valid until the next call.</summary>
    ReadOnlySpan<char> StringChars()
    {
        int n = StringLength();
        if (n > MaxNameChars * 3) throw new SaveFormatException("The save holds a name longer than the save's limit");
        if (chars.Length < n) chars = new char[Math.Max(n, chars.Length * 2)];
        int count;
        try { count = strict.GetChars(data, pos, n, chars, 0); }
        catch (DecoderFallbackException) { throw Malformed("a name that is not UTF-8"); }
        pos += n;
        return chars.AsSpan(0, count);
    }

    // ---- limits ---------------------------------------------------------------------------------

    void Charge(long bytes)
    {
        // The budget only goes down; nothing is given back when a table is replaced or an array is
        // no longer needed. Call this ahead of the allocation it pays for.
        budget -= bytes;
        if (budget < 0) throw new SaveFormatException($"Reading the save would take more than {SaveFormat.MaxReadBytes / (1024 * 1024)} MB");
    }

    /// <summary>
    /// A run of nulls lets a few bytes in the file stand for very many elements, so arrays are
    /// charged by their length and not by the bytes they take up in the save.
    /// </summary>
    void ChargeElements(long count, int bytesEach)
    {
        if (count < 0 || count > SaveFormat.MaxArrayLength) throw new SaveFormatException($"An array of {count} elements is beyond the save's limit");
        elementBudget -= count;
        if (elementBudget < 0) throw new SaveFormatException("The save holds more elements than the limit");
        Charge(32 + count * bytesEach);
    }

    /// <summary>
    /// Returns the exception for the caller to throw, so the compiler can see that the path ends
    /// there.
    /// </summary>
    static SaveFormatException Malformed(string what) => new("The save is malformed: " + what);

    static SaveFormatException Mismatch(string found, SaveTypeInfo expected) =>
        new($"Expected a {expected.type} but the save holds {found}");
}
