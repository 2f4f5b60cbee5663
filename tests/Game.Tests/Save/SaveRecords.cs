/*
 * Compares two save files by decoding both into record graphs and walking them together from the
 * root. Compare recurses through members and array elements, lengthens the path text on the way
 * down and adds what it finds to one shared list, so a single run can report many differences. An
 * empty list means that nothing was lost or altered.
 */
using System.Formats.Nrbf;

namespace SevenAges.Game.Tests.Save;

/// <summary>A save file read as plain records (the framework's decoder, not our reader), to hold one file against another.</summary>
static class SaveRecords
{
    public static SerializationRecord Decode(byte[] bytes) => NrbfDecoder.Decode(new MemoryStream(bytes));

    /// <summary>Every member of <paramref name="was"/> must be in <paramref name="now"/> with the same value, nested
    /// records and arrays included; <paramref name="now"/> may hold members <paramref name="was"/> lacks.</summary>
    public static List<string> MissingOrChanged(byte[] was, byte[] now)
    {
        var differences = new List<string>();
        Compare(Decode(was), Decode(now), "save", differences, new HashSet<(SerializationRecord, SerializationRecord)>());
        return differences;
    }

    static void Compare(object? was, object? now, string path, List<string> differences, HashSet<(SerializationRecord, SerializationRecord)> seen)
    {
        // Primitives are unwrapped first, because a value can arrive either as a record or as a
        // plain object, and a record would not equal the bare value in the default case.
        if (was is PrimitiveTypeRecord pw) was = pw.Value;
        if (now is PrimitiveTypeRecord pn) now = pn.Value;
        switch (was)
        {
            case null:
                if (now != null) differences.Add(path + ": was null");
                return;
            case ClassRecord c:
            {
                if (now is not ClassRecord n) { differences.Add(path + ": no longer a record"); return; }
                // A graph may reach one object by several paths or in a cycle; skipping a pair
                // already visited is what makes the recursion end.
                if (!seen.Add((c, n))) return;
                if (c.TypeName.FullName != n.TypeName.FullName) differences.Add(path + ": " + c.TypeName.FullName + " became " + n.TypeName.FullName);
                foreach (var member in c.MemberNames)
                {
                    if (!n.HasMember(member)) differences.Add(path + "." + member + ": missing");
                    else Compare(c.GetRawValue(member), n.GetRawValue(member), path + "." + member, differences, seen);
                }
                return;
            }
            case ArrayRecord a:
            {
                if (now is not ArrayRecord b) { differences.Add(path + ": no longer an array"); return; }
                if (!seen.Add((a, b))) return;
                var x = Items(a);
                var y = Items(b);
                if (x.Length != y.Length) { differences.Add(path + ": " + x.Length + " elements became " + y.Length); return; }
                for (int i = 0; i < x.Length; i++) Compare(x[i], y[i], path + "[" + i + "]", differences, seen);
                return;
            }
            default:
                // Equals on boxed values compares the type too, so an int 1 that became a uint 1
                // is reported.
                if (!Equals(was, now)) differences.Add(path + ": " + was + " became " + (now ?? "null"));
                return;
        }
    }

    /// <summary>
    /// Arrays of records and of strings have typed accessors. For the rest the array type is looked
    /// up by the name in the file, and a name that cannot be resolved throws.
    /// </summary>
    public static object?[] Items(ArrayRecord a) => a switch
    {
        SZArrayRecord<SerializationRecord> r => r.GetArray(),
        SZArrayRecord<string> s => s.GetArray(),
        _ => a.GetArray(Type.GetType(a.TypeName.FullName, true)!).Cast<object?>().ToArray(),
    };
}
