using System.Formats.Nrbf;
using SevenAges.Engine;
using SevenAges.Game.Tests.Flow;

namespace SevenAges.Game.Tests.Save;

/// <summary>
/// Fixtures/earlierSave.gd was written by the game before the stages moved into folders of their own,
/// from a model with every saved member away from its default. Whatever the stages add later, every
/// member it holds must come back.
/// </summary>
public class EarlierSaveTests
{
    static string FixturePath => Path.Combine(AppContext.BaseDirectory, "Save", "Fixtures", "earlierSave.gd");

    [Fact]
    public void ASaveWrittenBeforeTheStagesMovedLoadsWithEveryMember()
    {
        var old = File.ReadAllBytes(FixturePath);
        var live = SaveFixtures.FreshModel();
        GameSaverService.RestoreProperties(SaveFormat.Read<GameDataModel>(old), live, false);
        GameSaverService.PostRestoreInit(live);

        var differences = new List<string>();
        Compare(Decode(old), Decode(SaveFormat.ToBytes(live)), "save", differences, new HashSet<(SerializationRecord, SerializationRecord)>());
        Assert.Empty(differences);
        Assert.Equal(3, live.stageData.activeStage);
        Assert.NotEmpty(live.stage1Data.atomSizes);
    }

    [Fact]
    public void TheGameStartsOnTheEarlierSaveWithoutAnError()
    {
        using var f = new FlowFixture(path => File.Copy(FixturePath, path)).Start();
        Assert.Empty(f.Errors);
        Assert.Equal(3, f.stageData.activeStage);
        Assert.Equal(new[] { GameSaverService.defaultSaveName }, Directory.GetFiles(f.dataDir).Select(Path.GetFileName));
    }

    static SerializationRecord Decode(byte[] bytes) => NrbfDecoder.Decode(new MemoryStream(bytes));

    // Every member of the earlier record must be in the new one with the same value; new members may be added.
    static void Compare(object? was, object? now, string path, List<string> differences, HashSet<(SerializationRecord, SerializationRecord)> seen)
    {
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
                if (!Equals(was, now)) differences.Add(path + ": " + was + " became " + (now ?? "null"));
                return;
        }
    }

    static object?[] Items(ArrayRecord a) => a switch
    {
        SZArrayRecord<SerializationRecord> r => r.GetArray(),
        SZArrayRecord<string> s => s.GetArray(),
        _ => a.GetArray(Type.GetType(a.TypeName.FullName, true)!).Cast<object?>().ToArray(),
    };
}
