/*
 * Writes a filled FixtureRoot graph with SaveFormat.ToBytes and checks the bytes from three sides:
 * SaveFormat.Read loads them back, NrbfDecoder decodes them independently, and damaged or renamed
 * copies must fail or load in a defined way. FixtureFactory.Full supplies the graph and
 * AssertLoadedFull holds the values expected from it, so a change to one needs the same change in
 * the other. Patch renames things directly in the written bytes, which lets a test imitate another
 * model without declaring one. A refused file or model must end in a SaveFormatException.
 */
using System.Formats.Nrbf;
using System.Numerics;
using System.Reflection;
using System.Text;

namespace SevenAges.Engine.Tests.Serialization;

public class SaveFormatTests
{
    [Fact]
    public void EveryMemberRoundTrips()
    {
        var original = FixtureFactory.Full();
        // A member left at its default would look right after loading even if it had never been
        // saved, so the fixture is checked before it is trusted as evidence.
        AssertNoSavedMemberAtDefault(original);
        var bytes = SaveFormat.ToBytes(original);

        var loaded = SaveFormat.Read<FixtureRoot>(new MemoryStream(bytes));

        // Writing the loaded graph again gives the same bytes: nothing was lost or reordered.
        Assert.Equal(bytes, SaveFormat.ToBytes(loaded));
        AssertLoadedFull(loaded);
    }

    /// <summary>A root of its own, read by this test only, so its members start unread.</summary>
    [Serializable]
    public class FixtureHolder
    {
        public FixtureRoot? root;
    }

    [Fact]
    public void EveryMemberReadsTheSameBeforeAndAfterItsReadStepsAreCompiled()
    {
        // The holder wraps the whole fixture, so the bytes compared below cover the nested
        // FixtureRoot and its members too.
        var bytes = SaveFormat.ToBytes(new FixtureHolder { root = FixtureFactory.Full() });

        // The first reads set each member through reflection; after enough reads every member has its compiled step.
        for (int read = 1; read <= SaveMember.CompileAfter + 1; read++)
        {
            var loaded = SaveFormat.Read<FixtureHolder>(bytes);
            // Only the first read and the one after the threshold are checked. If CompileAfter
            // were 3, reads 1 to 4 would run and reads 1 and 4 would be compared; 2 and 3 only
            // raise the count.
            if (read != 1 && read <= SaveMember.CompileAfter) continue;
            Assert.Equal(bytes, SaveFormat.ToBytes(loaded));
            AssertLoadedFull(loaded.root!);
        }
    }

    /// <summary>
    /// Compares with literals rather than with a second fixture, so an error that writing and
    /// reading share cannot cancel itself out.
    /// </summary>
    static void AssertLoadedFull(FixtureRoot loaded)
    {
        Assert.Equal("héllo wörld ✓", loaded.text);
        // This value does not fit in a signed 64-bit number, so it shows that the full unsigned
        // range survives.
        Assert.Equal(ulong.MaxValue - 3, loaded.huge);
        Assert.Equal(FixtureSmall.High, loaded.level);
        Assert.Equal(new Vector2(1.5f, -2.25f), loaded.position);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), loaded.tint);
        Assert.Equal("base", loaded.baseName);
        Assert.Equal(9, loaded.level2);
        Assert.Equal(new uint[] { 0, 1, 2, 3, 4, 5, 6, uint.MaxValue }, loaded.tapCount);
        Assert.Equal(new[] { "one", null, "three", "one" }, loaded.labels);
        Assert.Equal(100, loaded.stock[FixtureKind.Wood]);
        // The comparer must come back with its type; a dictionary rebuilt with the default one
        // could still pass the lookup above.
        Assert.IsType<FixtureKindComparer>(loaded.stock.Comparer);
        Assert.True(loaded.tags.SetEquals(["t1", "t2"]));
        Assert.Equal(-7, loaded.maybeSize);
        Assert.Equal(FixtureKind.Food, loaded.maybeKind);
        Assert.Equal(new Vector2(0.5f, 8), loaded.maybeSpot);
        Assert.Null(loaded.maybeNone);
        // The 0 beside the null shows that a present zero is not mistaken for "no value".
        Assert.Equal(new int?[] { 3, null, 0 }, loaded.maybeList);
        Assert.Null(loaded.byName["none"]);
        Assert.Empty(loaded.emptyMap);
        // Not saved: static, [NonSerialized] and privately set members.
        Assert.Equal(0, loaded.transient);
        Assert.Equal(0, loaded.readOnlyOutside);
    }

    [Fact]
    public void SharedReferencesAndCyclesComeBackAsOneObject()
    {
        // Equal values would not be enough here: Assert.Same demands one object per identity. The
        // graph has a two-step cycle (a.next.next is a), an object inside its own children list,
        // and one object reached through a field, an array and a map.
        var loaded = SaveFormat.Read<FixtureRoot>(SaveFormat.ToBytes(FixtureFactory.Full()));

        var a = loaded.child!;
        Assert.Same(a, loaded.sameChild);
        Assert.Same(a, a.next!.next);
        Assert.Same(a, a.children[0]);
        Assert.Same(a.next, loaded.childList[0]);
        Assert.Same(loaded.childList[0], loaded.childList[2]);
        Assert.Same(a, loaded.grid[0]);
        Assert.Same(a, loaded.grid[5]);
        Assert.Same(a, loaded.byName["a"]);
        Assert.Null(loaded.grid[2]);
    }

    [Fact]
    public void TheFileHasTheStandardRecordShapes()
    {
        var bytes = SaveFormat.ToBytes(FixtureFactory.Full());

        // NrbfDecoder is .NET's own reader of this format, so these checks do not depend on
        // SaveFormat.Read agreeing with SaveFormat.ToBytes.
        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(bytes));

        Assert.Equal(typeof(FixtureRoot).FullName, root.TypeName.FullName);
        // Only the simple assembly name is compared, so a new assembly version does not break the
        // test.
        Assert.Equal(typeof(FixtureRoot).Assembly.GetName().Name, root.TypeName.AssemblyName!.Name);
        Assert.Contains("<level2>k__BackingField", root.MemberNames);
        // A field declared in a base class carries that class's name and a plus sign, which keeps
        // it apart from a field of the same name in the derived class.
        Assert.Contains("FixtureBase+<baseName>k__BackingField", root.MemberNames);
        Assert.DoesNotContain("transient", root.MemberNames);
        Assert.Equal(42 + 1, root.GetInt32("count"));

        var list = root.GetClassRecord("numbers")!;
        Assert.Equal(SerializationRecordType.SystemClassWithMembersAndTypes, list.RecordType);
        Assert.Equal(["_items", "_size", "_version"], list.MemberNames);
        // The comparison includes the length: the stored _items array has exactly three elements,
        // with no spare capacity after them.
        Assert.Equal(new[] { 1, -2, int.MaxValue }, ((SZArrayRecord<int>)list.GetArrayRecord("_items")!).GetArray());

        var map = root.GetClassRecord("seen")!;
        Assert.Equal(["Version", "Comparer", "HashSize", "KeyValuePairs"], map.MemberNames);
        Assert.StartsWith("System.Collections.Generic.GenericEqualityComparer`1", map.GetClassRecord("Comparer")!.TypeName.FullName);
        var pair = (ClassRecord)((SZArrayRecord<SerializationRecord>)map.GetArrayRecord("KeyValuePairs")!).GetArray()[0]!;
        Assert.Equal("intro", pair.GetString("key"));
        Assert.True(pair.GetBoolean("value"));
        // An empty map has no KeyValuePairs member at all, so a reader must accept its absence as
        // "no entries".
        Assert.Equal(["Version", "Comparer", "HashSize"], root.GetClassRecord("emptyMap")!.MemberNames);

        var set = root.GetClassRecord("tags")!;
        // The set is recorded under System.Core, the .NET Framework assembly of HashSet, and not
        // under the assembly that holds it at run time.
        Assert.Equal("System.Core", set.TypeName.AssemblyName!.Name);
        Assert.Equal(["Version", "Comparer", "Capacity", "Elements"], set.MemberNames);

        // The array's record type follows from its element type: primitives and strings have
        // compact records of their own, while an array of a model class takes the general
        // BinaryArray.
        Assert.Equal(SerializationRecordType.ArraySinglePrimitive, root.GetArrayRecord("unlocked")!.RecordType);
        Assert.Equal(SerializationRecordType.ArraySingleString, root.GetArrayRecord("labels")!.RecordType);
        Assert.Equal(SerializationRecordType.BinaryArray, root.GetArrayRecord("grid")!.RecordType);
        // An enumeration is a class record with the single member value__, not a bare number; the
        // nullable one below has the same shape.
        Assert.Equal((int)FixtureKind.Ore, root.GetClassRecord("kind")!.GetInt32("value__"));
        // An "or none" value is null, or the value as a record of its own type.
        Assert.Equal(-7, root.GetInt32("maybeSize"));
        Assert.Equal((int)FixtureKind.Food, root.GetClassRecord("maybeKind")!.GetInt32("value__"));
        Assert.Equal(8f, root.GetClassRecord("maybeSpot")!.GetSingle("Y"));
        Assert.Null(root.GetRawValue("maybeNone"));
    }

    [Fact]
    public void AMemberMissingFromTheFileReadsAsZeroAndAnUnknownOneIsIgnored()
    {
        var bytes = SaveFormat.ToBytes(FixtureFactory.Full());
        // The new name has the same length, so the rest of the file stays valid. One patch makes
        // both cases at once: level2 is now missing and levelX is unknown to the model.
        Patch(bytes, "<level2>k__BackingField", "<levelX>k__BackingField");
        Patch(bytes, "numbers", "numberz");

        var loaded = SaveFormat.Read<FixtureRoot>(bytes);

        Assert.Equal(0, loaded.level2);
        Assert.Null(loaded.numbers); // constructors do not run; the game's merge keeps its live list
        // A neighbouring member still has its value, so skipping an unknown member does not shift
        // the ones around it.
        Assert.Equal(43, loaded.count);
    }

    /// <summary>
    /// Each name picks an arm of the switch in the test. The last arm takes whatever is not named,
    /// here "too large", so a new case needs an arm of its own.
    /// </summary>
    public static TheoryData<string> BadFiles => new() { "empty", "truncated", "random", "other root", "outside class", "header only", "too large" };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadFileIsASaveFormatException(string which)
    {
        var good = SaveFormat.ToBytes(FixtureFactory.Full());
        // The cases stop the reader at different depths: no bytes, half a file, noise, a valid
        // file with the wrong root, a type swapped deep inside, the 17 header bytes alone, and one
        // byte over the size limit.
        byte[] bytes = which switch
        {
            "empty" => [],
            "truncated" => good[..(good.Length / 2)],
            "random" => RandomBytes(4096, 7),
            "other root" => SaveFormat.ToBytes(new FixtureOther()),
            "outside class" => Patch(good, typeof(FixtureChild).FullName!, typeof(FixtureOuter).FullName!),
            "header only" => good[..17],
            _ => new byte[SaveFormat.MaxFileBytes + 1],
        };
        // The counter is static and the cases share it, so it is cleared just before the read. It
        // must still be 0 afterwards: refusing a file must not construct the outside class.
        FixtureOuter.constructed = 0;

        // Assert.Throws accepts this exact type only, so an index or end-of-stream exception that
        // escapes from the reader fails the test.
        var e = Assert.Throws<SaveFormatException>(() => SaveFormat.Read<FixtureRoot>(new MemoryStream(bytes)));

        Assert.False(string.IsNullOrEmpty(e.Message));
        Assert.Equal(0, FixtureOuter.constructed);
    }

    [Fact]
    public void AValueOfAnotherTypeThanDeclaredIsASaveFormatException()
    {
        // The file's "text" member now holds the bool written for "flag".
        var bytes = SaveFormat.ToBytes(FixtureFactory.Full());
        // The order matters. Moving "text" out of the way first leaves one member of that name;
        // renaming "flag" first would give two, and the second patch would then rename both.
        Patch(bytes, "text", "tmp_");
        Patch(bytes, "flag", "text");

        var e = Assert.Throws<SaveFormatException>(() => SaveFormat.Read<FixtureRoot>(bytes));

        Assert.Contains("System.String", e.Message);
    }

    [Theory]
    [InlineData("maybeSize", "maybeKind")] // a number member holding an enumeration record
    [InlineData("maybeKind", "maybeSpot")] // an enumeration member holding a struct record
    [InlineData("maybeSpot", "maybeSize")] // a struct member holding a bare number
    public void ANullableMemberHoldingAnotherTypeIsASaveFormatException(string member, string holding)
    {
        var bytes = SaveFormat.ToBytes(FixtureFactory.Full());
        // All the names involved are nine bytes long, as Patch requires. In the first case
        // maybeSize becomes tmp_tmp_t, then maybeKind becomes maybeSize, so the int? member meets
        // an enumeration record.
        Patch(bytes, member, "tmp_tmp_t");
        Patch(bytes, holding, member);

        Assert.Throws<SaveFormatException>(() => SaveFormat.Read<FixtureRoot>(bytes));
    }

    [Fact]
    public void ALongChainLoadsWithoutDeepRecursion()
    {
        var root = new FixtureRoot();
        var head = new FixtureChild { id = 0 };
        var node = head;
        // Far deeper than any stack, well inside the reader's limits.
        for (int i = 1; i < 50_000; i++) node = node.next = new FixtureChild { id = i };
        root.child = head;

        var loaded = SaveFormat.Read<FixtureRoot>(SaveFormat.ToBytes(root));

        int n = 0;
        for (var c = loaded.child; c != null; c = c.next) Assert.Equal(n++, c.id);
        // The ids run from 0 to 49,999. The count catches a chain that was cut short, which the
        // loop above would accept.
        Assert.Equal(50_000, n);
    }

    [Fact]
    public void AModelTheSaveCannotHoldFailsWhenWritten()
    {
        // The holder is left null, so the refusal comes from its declared type, object, and not
        // from a value. The message has to name the member.
        var e = Assert.Throws<SaveFormatException>(() => SaveFormat.ToBytes(new Unsaveable()));
        Assert.Contains("holder", e.Message);
    }

    [Serializable]
    public class Unsaveable
    {
        public object? holder;
    }

    /// <summary>
    /// Overwrites each occurrence of a name in the given array and returns that same array, not a
    /// copy. It matches raw bytes, so a longer name that contains the text is changed as well.
    /// </summary>
    internal static byte[] Patch(byte[] bytes, string from, string to)
    {
        byte[] f = Encoding.UTF8.GetBytes(from), t = Encoding.UTF8.GetBytes(to);
        // Strings in the file are preceded by their length, so a replacement of another length
        // would damage everything after it.
        Assert.Equal(f.Length, t.Length);
        int hits = 0;
        for (int i = 0; i + f.Length <= bytes.Length; i++)
        {
            if (!bytes.AsSpan(i, f.Length).SequenceEqual(f)) continue;
            t.CopyTo(bytes, i);
            hits++;
        }
        // Without this check, a member renamed in the fixture would leave the bytes untouched and
        // the test would no longer exercise its case.
        Assert.True(hits > 0, "nothing to patch: " + from);
        return bytes;
    }

    /// <summary>
    /// The fixed seed gives the same noise on each run, so a failure can be repeated.
    /// </summary>
    static byte[] RandomBytes(int n, uint seed)
    {
        var bytes = new byte[n];
        var rng = new XorShift(seed);
        for (int i = 0; i < n; i++) bytes[i] = (byte)rng.Next(256);
        return bytes;
    }

    static void AssertNoSavedMemberAtDefault(object o)
    {
        var policyMembers = o.GetType().GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance);
        foreach (var f in policyMembers)
        {
            // transient and readOnlyOutside are not saved, maybeNone is meant to be null and
            // emptyMap is meant to be empty. A new member that stays at its default on purpose
            // belongs in this list.
            if (f.Name is "transient" or "<readOnlyOutside>k__BackingField" or "emptyMap" or "maybeNone") continue;
            var v = f.GetValue(o);
            // A value type is compared with its zeroed instance: an int of 0 fails, -7 passes. For
            // a nullable field CreateInstance gives null, so a nullable holding 0 still counts as
            // set.
            bool isDefault = v == null || (f.FieldType.IsValueType && v.Equals(Activator.CreateInstance(f.FieldType)));
            Assert.False(isDefault, "the fixture leaves " + f.Name + " at its default");
        }
        // GetFields on the derived type leaves out private fields of its base classes, backing
        // fields included, so each base is visited with DeclaredOnly.
        for (var t = o.GetType().BaseType; t != null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                Assert.NotNull(f.GetValue(o));
    }
}
