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

        Assert.Empty(SaveRecords.MissingOrChanged(old, SaveFormat.ToBytes(live)));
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
}
