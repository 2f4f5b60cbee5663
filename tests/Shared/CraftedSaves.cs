/*
 * Builds hostile save files in .NET's binary serialization format, byte by byte, to test how a
 * reader copes with them. Build writes the stream header and the game library record, then lets
 * the switch add the records of the chosen shape, using Root for the root object and Layout for
 * classes of many primitive members. Records point at each other by id, so the ids written in one
 * place must match those referred to in another. The BinaryWriter overload picks the width of each
 * value, so a constant's type (byte or int) is part of the format.
 */
using System.Text;
using SevenAges.Game;

namespace SevenAges.Tests;

/// <summary>
/// Save files shaped to make a careless reader spend memory or time, each about as large as the size cap
/// allows and each refused in the end (its fault sits at the far end). Linked into the game tests and the
/// benchmarks.
/// </summary>
static class CraftedSaves
{
    /// <summary>
    /// Each text is also the key of a case in Build and must match it exactly; any text without a
    /// case, as with the last one, gets the oversized file of the default branch.
    /// </summary>
    public static readonly string[] Shapes =
    [
        "a class declaring two billion members",
        "many classes declaring a thousand members",
        "deep inline arrays",
        "deep inline classes",
        "very many strings",
        "a long reference chain",
        "very wide classes",
        "larger than the size cap",
    ];

    /// <summary>
    /// Record type codes, each written as the single byte that opens a record.
    /// </summary>
    const byte ClassWithId = 1, SystemClassWithMembersAndTypes = 4, ClassWithMembersAndTypes = 5, ObjectString = 6,
        BinaryArray = 7, MemberReference = 9, MessageEnd = 11, Library = 12, ArraySingleObject = 16, ArraySingleString = 17;
    /// <summary>
    /// Member type codes. Primitive and class types need extra information after the list of codes,
    /// while the object type needs none.
    /// </summary>
    const byte TypePrimitive = 0, TypeObject = 2, TypeSystemClass = 3, TypeClass = 4, TypeStringArray = 6;
    const byte Int32 = 8, Int64 = 9;
    const int GameLibrary = 2;
    const string Core = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
    // Somewhat under the size cap, so the shape and not the cap refuses the file.
    const int Target = 7 * 1024 * 1024;

    public static byte[] Build(string shape)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms, new UTF8Encoding(false));
        w.Write((byte)0);
        // The root object's id, the same 1 that Root gives its record.
        w.Write(1);
        w.Write(-1);
        w.Write(1);
        w.Write(0);
        w.Write(Library);
        w.Write(GameLibrary);
        w.Write(typeof(GameDataModel).Assembly.FullName!);
        // Running ids start above the fixed ones: 1 for the root, 2 for the library and 10 to 12
        // for the hand-linked records.
        int id = 100;
        switch (shape)
        {
            case "a class declaring two billion members":
                Root(w, ("m", TypePrimitive, Int32));
                w.Write(0);
                w.Write(ClassWithMembersAndTypes);
                w.Write(id);
                w.Write("Crafted");
                // The count promises two billion members, but only 100,000 names follow, about 689
                // KB, and then the data stops. A reader that allocates by the count pays before it
                // finds this out.
                w.Write(2_000_000_000);
                for (int i = 0; i < 100_000; i++) w.Write("m" + i);
                break;
            case "many classes declaring a thousand members":
                Root(w, ("m", TypePrimitive, Int32));
                // Each record takes about 16 KB, so some 460 are written, and each has a class
                // name of its own, so no layout can be reused.
                w.Write(0);
                while (ms.Length < Target) Layout(w, id++, "Crafted" + id, 1000, Int32);
                break; // no end record
            case "deep inline arrays":
                Root(w, ("<statsModel>k__BackingField", TypeObject, 0));
                // Each array has one element, which is the next array, so the nesting is 500,000
                // deep and a reader that recurses per level runs out of stack. At 9 bytes a level
                // that is 4.5 MB, so the count ends the loop before Target does.
                for (int i = 0; i < 500_000 && ms.Length < Target; i++)
                {
                    w.Write(ArraySingleObject);
                    w.Write(id++);
                    w.Write(1);
                }
                break;
            case "deep inline classes":
            {
                Root(w, ("<statsModel>k__BackingField", TypeObject, 0));
                // The first record declares the class, and the later ones name its id to reuse
                // that layout, at 9 bytes each. The single member is of object type, so each
                // record sits inside the one before, some 815,000 deep.
                int layout = id;
                w.Write(ClassWithMembersAndTypes);
                w.Write(id++);
                w.Write("SevenAges.Game.StatsModel");
                w.Write(1);
                w.Write("gameStartDates");
                w.Write(TypeObject);
                w.Write(GameLibrary);
                while (ms.Length < Target)
                {
                    w.Write(ClassWithId);
                    w.Write(id++);
                    w.Write(layout);
                }
                break;
            }
            case "very many strings":
            {
                // The strings are all read before the fault: the last element refers to a record the file lacks.
                Root(w, ("<statsModel>k__BackingField", TypeClass, 0));
                // The links run root to 10 (the model), 10 to 11 (the list), 11 to 12 (its array);
                // each referred record is written after the reference.
                w.Write(MemberReference);
                w.Write(10);
                w.Write(ClassWithMembersAndTypes);
                w.Write(10);
                w.Write("SevenAges.Game.StatsModel");
                w.Write(1);
                w.Write("gameStartDates");
                w.Write(TypeSystemClass);
                w.Write(ListOfStrings);
                w.Write(GameLibrary);
                w.Write(MemberReference);
                w.Write(11);
                // A string record is 14 bytes: 1 for the type, 4 for the id, 1 for the length and
                // 8 characters. The 1024 leaves room for the records before them, and count comes
                // to 524,214.
                int count = (Target - 1024) / 14;
                w.Write(SystemClassWithMembersAndTypes);
                w.Write(11);
                w.Write(ListOfStrings);
                w.Write(3);
                w.Write("_items");
                w.Write("_size");
                w.Write("_version");
                w.Write(TypeStringArray);
                w.Write(TypePrimitive);
                w.Write(TypePrimitive);
                w.Write(Int32);
                w.Write(Int32);
                // The list's three values in the order declared: the items by reference, the size,
                // the version.
                w.Write(MemberReference);
                w.Write(12);
                w.Write(count);
                w.Write(0);
                w.Write(ArraySingleString);
                w.Write(12);
                w.Write(count);
                // One string fewer than the array's length, because the dangling reference after
                // the loop fills the last place.
                for (int i = 0; i < count - 1; i++)
                {
                    w.Write(ObjectString);
                    w.Write(id++);
                    // The text repeats after 100,000 strings though every record has its own id;
                    // seven digits keep each at 8 characters, on which the size sum above depends.
                    w.Write("s" + (i % 100_000).ToString("D7", System.Globalization.CultureInfo.InvariantCulture));
                }
                w.Write(MemberReference);
                w.Write(int.MaxValue);
                w.Write(MessageEnd);
                break;
            }
            case "a long reference chain":
            {
                // Each record refers to the next; the root's member to the first; the last to nothing there.
                Root(w, ("<statsModel>k__BackingField", TypeClass, 0));
                w.Write(MemberReference);
                w.Write(id);
                // Record 100 carries the layout and refers to 101, then 101 refers to 102, and so
                // on. The records lie side by side at 14 bytes each, so the depth, some 524,000,
                // appears only when the references are followed.
                int layout = id;
                w.Write(ClassWithMembersAndTypes);
                w.Write(id++);
                w.Write("SevenAges.Game.StatsModel");
                w.Write(1);
                w.Write("next");
                w.Write(TypeObject);
                w.Write(GameLibrary);
                w.Write(MemberReference);
                w.Write(id);
                while (ms.Length < Target)
                {
                    w.Write(ClassWithId);
                    w.Write(id++);
                    w.Write(layout);
                    w.Write(MemberReference);
                    // The id was already advanced two lines up, so this names the next record;
                    // after the last pass it names one that is never written.
                    w.Write(id);
                }
                break; // no end record
            }
            case "very wide classes":
            {
                // Victory records of a thousand eight-byte members each, every one reached from the root; the
                // list's last element refers to a record the file lacks.
                string victory = typeof(VictoryData).FullName!, game = typeof(GameDataModel).Assembly.FullName!;
                // Spelled as the runtime names a list of VictoryData, with the type and assembly
                // names taken from the real type, so it follows a rename.
                string list = "System.Collections.Generic.List`1[[" + victory + ", " + game + "]]";
                Root(w, ("<metagameData>k__BackingField", TypeClass, 0));
                w.Write(MemberReference);
                w.Write(10);
                w.Write(ClassWithMembersAndTypes);
                w.Write(10);
                w.Write(typeof(MetaGameDataModel).FullName!);
                w.Write(1);
                w.Write("victoryData");
                w.Write(TypeSystemClass);
                w.Write(list);
                w.Write(GameLibrary);
                w.Write(MemberReference);
                w.Write(11);
                // Comes to 915. After the first, each record takes 8,009 bytes: 1 for the type, 4
                // for the id, 4 for the layout's id and a thousand values of 8.
                int count = Target / 8016;
                w.Write(SystemClassWithMembersAndTypes);
                w.Write(11);
                w.Write(list);
                w.Write(3);
                w.Write("_items");
                w.Write("_size");
                w.Write("_version");
                w.Write(TypeClass);
                w.Write(TypePrimitive);
                w.Write(TypePrimitive);
                w.Write(victory + "[]");
                w.Write(GameLibrary);
                w.Write(Int32);
                w.Write(Int32);
                w.Write(MemberReference);
                w.Write(12);
                w.Write(count + 1);
                w.Write(0);
                w.Write(BinaryArray);
                w.Write(12);
                w.Write((byte)0);
                w.Write(1);
                w.Write(count + 1);
                w.Write(TypeClass);
                w.Write(victory);
                w.Write(GameLibrary);
                // The array has 916 places that refer to ids 1000 to 1915, but the records below
                // stop at 1914, so only the last reference fails.
                for (int i = 0; i <= count; i++)
                {
                    w.Write(MemberReference);
                    w.Write(1000 + i);
                }
                // Record 1000 spells out the thousand member names and types; the others refer to
                // it and hold values alone.
                Layout(w, 1000, victory, 1000, Int64);
                for (int i = 1; i < count; i++)
                {
                    w.Write(ClassWithId);
                    w.Write(1000 + i);
                    w.Write(1000);
                    for (int m = 0; m < 1000; m++) w.Write((long)m);
                }
                w.Write(MessageEnd);
                break;
            }
            default:
                Root(w, ("m", TypePrimitive, Int32));
                w.Write(0);
                // Nine megabytes of zeros, two more than Target, so the size alone must get this
                // file refused.
                w.Write(new byte[9 * 1024 * 1024]);
                w.Write(MessageEnd);
                break;
        }
        w.Flush();
        return ms.ToArray();
    }

    static readonly string ListOfStrings = "System.Collections.Generic.List`1[[System.String, " + Core + "]]";

    /// <summary>The root record's start: a game model class with the given members, their values to follow.</summary>
    static void Root(BinaryWriter w, params (string name, byte type, byte primitive)[] members)
    {
        w.Write(ClassWithMembersAndTypes);
        w.Write(1);
        w.Write(typeof(GameDataModel).FullName!);
        w.Write(members.Length);
        // The format wants all names, then all type codes, then the extra information of those
        // types that need it. Callers use only the primitive, object and class types, and must
        // write the members' values, in the same order, straight after this call.
        foreach (var m in members) w.Write(m.name);
        foreach (var m in members) w.Write(m.type);
        foreach (var m in members)
        {
            if (m.type == TypePrimitive) w.Write(m.primitive);
            else if (m.type == TypeClass) { w.Write("SevenAges.Game.StatsModel"); w.Write(GameLibrary); }
        }
        w.Write(GameLibrary);
    }

    /// <summary>A class record of many primitive members, with its values.</summary>
    static void Layout(BinaryWriter w, int id, string name, int members, byte primitive)
    {
        w.Write(ClassWithMembersAndTypes);
        w.Write(id);
        w.Write(name);
        w.Write(members);
        for (int i = 0; i < members; i++) w.Write("member" + i);
        for (int i = 0; i < members; i++) w.Write(TypePrimitive);
        for (int i = 0; i < members; i++) w.Write(primitive);
        w.Write(GameLibrary);
        for (int i = 0; i < members; i++)
        {
            // The value's width must match the declared type, eight bytes for Int64 and four
            // otherwise, or a reader would lose its place in everything after it.
            if (primitive == Int64) w.Write((long)i);
            else w.Write(i);
        }
    }
}
