using System.Formats.Nrbf;
using SevenAges.Engine;
using SevenAges.Game.Tests.Flow;

namespace SevenAges.Game.Tests.Save;

/// <summary>
/// The save's layout, pinned. A save names its records and members as the model's code names them (a public
/// field, or the compiler's name for an auto-property's backing field), and the load matches by those names:
/// a rename, a removal or a property given a hand-written backing field drops what every earlier save holds
/// there, silently. Fixtures/savedMembers.txt lists every saved type and member; Fixtures/goldenSave.gd is a
/// save written with every stage's model filled, nested records included.
/// </summary>
public class PinnedSaveTests
{
    /// <summary>Set to the source tree's Fixtures folder to write the golden save again from today's model.</summary>
    const string WriteGoldenVariable = "SEVENAGES_WRITE_GOLDEN_SAVE";
    const string GoldenName = "goldenSave.gd", ListName = "savedMembers.txt";
    const int GoldenSeed = 32;

    // Members the load sets whatever the file holds, so no save can carry them away from their default.
    static readonly HashSet<string> setByTheLoad = ["SevenAges.Game.TutorialModel.<paused>k__BackingField"];

    static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Save", "Fixtures", name);

    /// <summary>The list: a type at the start of a line, its members indented under it; a line starting "- " (after
    /// the indent) is a type or member given up on purpose, followed by why.</summary>
    sealed record SavedList(Dictionary<string, HashSet<string>> kept, HashSet<string> givenUp);

    static SavedList ReadList()
    {
        var list = new SavedList(new(), new());
        string? type = null;
        foreach (var raw in File.ReadLines(Fixture(ListName)))
        {
            if (raw.Length == 0 || raw[0] == '#') continue;
            bool member = raw[0] == ' ';
            var line = raw.Trim();
            bool givenUp = line.StartsWith("- ", StringComparison.Ordinal);
            var name = givenUp ? line[2..].Split(' ', 2)[0] : line;
            if (!member)
            {
                type = name;
                if (givenUp) list.givenUp.Add(type);
                else list.kept.TryAdd(type, new());
            }
            else if (type == null) throw new InvalidDataException(ListName + ": a member before any type: " + raw);
            else if (givenUp) list.givenUp.Add(type + "." + name);
            else list.kept[type].Add(name);
        }
        return list;
    }

    static Dictionary<string, string[]> Saved() =>
        SaveTypePolicy.For<GameDataModel>().SavedMembers.ToDictionary(t => t.type, t => t.members);

    [Fact]
    public void EverySavedMemberIsListedAndNoListedMemberIsGone()
    {
        var list = ReadList();
        var saved = Saved();
        var problems = new List<string>();
        foreach (var (type, members) in list.kept)
        {
            if (!saved.TryGetValue(type, out var now))
            {
                problems.Add($"{type} is no longer saved under this name");
                continue;
            }
            foreach (var m in members)
                if (!now.Contains(m) && !list.givenUp.Contains(type + "." + m)) problems.Add($"{type}.{m} is no longer saved under this name");
        }
        foreach (var (type, members) in saved)
        {
            if (!list.kept.TryGetValue(type, out var listed))
            {
                if (!list.givenUp.Contains(type)) problems.Add($"{type} is saved but not listed");
                continue;
            }
            foreach (var m in members)
                if (!listed.Contains(m)) problems.Add($"{type}.{m} is saved but not listed");
        }
        Assert.True(problems.Count == 0,
            "The save's layout changed. A member that is no longer saved under its name (renamed, removed, or a property given a "
            + "backing field of its own) loses what every earlier save holds there: bring the name back, or mark it \"- name why\" "
            + $"in {ListName} if that loss is meant. A new type or member: add its line.\n" + string.Join("\n", problems));
    }

    [Fact]
    public void TheGoldenSaveLoadsIntoTheModelThatWroteItAndIsWrittenAgainByteForByte()
    {
        var golden = File.ReadAllBytes(Fixture(GoldenName));
        var live = SaveFixtures.FreshModel();
        GameSaverService.RestoreProperties(SaveFormat.Read<GameDataModel>(golden), live, false);
        GameSaverService.PostRestoreInit(live);
        var again = SaveFormat.ToBytes(live);

        Assert.Empty(SaveRecords.MissingOrChanged(golden, again));
        // Until the model saves a member the golden lacks, the writer must give back the same bytes: the format is unchanged.
        if (SaveRecords.MissingOrChanged(again, golden).Count == 0) Assert.Equal(golden, again);
    }

    [Fact]
    public void TheGameStartsOnTheGoldenSaveWithoutAnError()
    {
        using var f = new FlowFixture(path => File.Copy(Fixture(GoldenName), path)).Start();
        Assert.Empty(f.Errors);
        Assert.Equal(3, f.stageData.activeStage);
    }

    [Fact]
    public void TheGoldenSaveAndTheModelItIsWrittenFromHoldEverySavedMemberAwayFromItsDefault()
    {
        var list = ReadList();
        var fromModel = SaveFormat.ToBytes(SaveFixtures.FullModel(GoldenSeed));
        Assert.Empty(AtDefault(fromModel, list, requireEveryType: true));
        if (Environment.GetEnvironmentVariable(WriteGoldenVariable) is { Length: > 0 } folder)
            SaveFormat.WriteFile(Path.Combine(folder, GoldenName), SaveFixtures.FullModel(GoldenSeed));
        Assert.Empty(AtDefault(File.ReadAllBytes(Fixture(GoldenName)), list, requireEveryType: false));
    }

    /// <summary>Every member of the model's records in the file that is null, zero, false, empty or missing; with
    /// <paramref name="requireEveryType"/>, also every listed type with no record in the file.</summary>
    static List<string> AtDefault(byte[] bytes, SavedList list, bool requireEveryType)
    {
        var found = new List<string>();
        var types = new HashSet<string>();
        var seen = new HashSet<SerializationRecord>();
        var pending = new Stack<object?>();
        pending.Push(SaveRecords.Decode(bytes));
        while (pending.Count > 0)
        {
            switch (pending.Pop())
            {
                case ClassRecord c when seen.Add(c):
                {
                    string type = c.TypeName.FullName;
                    bool model = list.kept.TryGetValue(type, out var members);
                    if (model) types.Add(type);
                    foreach (var m in c.MemberNames)
                    {
                        var value = c.GetRawValue(m);
                        if (model && m != "value__" && !setByTheLoad.Contains(type + "." + m) && IsDefault(value)) found.Add($"{type}.{m}");
                        pending.Push(value);
                    }
                    if (model)
                        foreach (var m in members!)
                            if (!c.HasMember(m)) found.Add($"{type}.{m}: not in the file");
                    break;
                }
                case ArrayRecord a when seen.Add(a):
                    foreach (var item in SaveRecords.Items(a)) pending.Push(item);
                    break;
            }
        }
        if (requireEveryType)
            foreach (var type in list.kept.Keys)
                if (!types.Contains(type)) found.Add($"{type}: no record in the file");
        return found.Distinct().ToList();
    }

    static bool IsDefault(object? value) => value switch
    {
        null => true,
        PrimitiveTypeRecord p => IsDefault(p.Value),
        string s => s.Length == 0,
        bool b => !b,
        char ch => ch == '\0',
        DateTime d => d == default,
        TimeSpan t => t == TimeSpan.Zero,
        IConvertible n => n.ToDouble(System.Globalization.CultureInfo.InvariantCulture) == 0,
        ArrayRecord a => a.Lengths[0] == 0,
        // An enumeration's value, and the framework's lists, sets and maps when empty.
        ClassRecord c when c.HasMember("value__") => IsDefault(c.GetRawValue("value__")),
        ClassRecord c when c.HasMember("_size") => IsDefault(c.GetRawValue("_size")),
        ClassRecord c when c.TypeName.FullName.StartsWith("System.Collections.Generic.", StringComparison.Ordinal) && (c.HasMember("Version"))
            => !c.HasMember("KeyValuePairs") && !c.HasMember("Elements"),
        _ => false,
    };
}
