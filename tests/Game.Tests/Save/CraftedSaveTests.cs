using SevenAges.Engine;
using SevenAges.Game.Tests.Flow;

namespace SevenAges.Game.Tests.Save;

/// <summary>
/// Files shaped to make a reader spend memory: each is refused, kept aside, and the game goes on with a fresh
/// model, having allocated at most 64 MB on the way (its time is measured in the benchmarks).
/// </summary>
public class CraftedSaveTests
{
    public static TheoryData<string> Shapes => new(CraftedSaves.Shapes);

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ACraftedSaveIsRefusedCheaplyAndTheGameStartsFresh(string shape)
    {
        var bytes = CraftedSaves.Build(shape);
        using var f = new FlowFixture(path => File.WriteAllBytes(path, bytes));
        f.gameData.metagameData.victoryData.Add(new VictoryData { playTime = 5 });
        f.stageData.activeStage = 3;

        // The allocation is counted on this thread: the early read must be done on its worker first, or the load,
        // waiting for it, runs it here (which a busy machine's thread pool makes likely). Whole runs beside other
        // heavy runs have kept that worker waiting for the pool past a minute.
        Assert.True(Patience.Until(() => EarlySaveRead.Of(f.world).settled, Patience.Long), "the early read never ended");
        long before = ThreadAllocations.Start();
        f.Start();
        long allocated = ThreadAllocations.Since(before);

        var error = Assert.Single(f.Errors);
        Assert.StartsWith("Error Loading Save: ", error);
        var aside = Assert.Single(Directory.GetFiles(f.dataDir, GameSaverService.defaultSaveName + "." + GameSaverService.unreadableSuffix + "-*"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Empty(f.gameData.metagameData.victoryData);
        Assert.Equal(1, f.stageData.activeStage);
        Assert.True(allocated <= 64L * 1024 * 1024, $"refusing it allocated {allocated / (1024 * 1024)} MB");
    }

    [Fact]
    public void ASaveOfTheGamesOwnShapeNearTheSizeCapStillLoads()
    {
        // Victory records and start dates, the parts of the model that grow, until the file nears the cap.
        var model = SaveFixtures.FullModel(3);
        for (int i = 0; i < 20_000; i++) model.statsModel.gameStartDates.Add("2026-01-01T00:00:00." + i.ToString("D7", System.Globalization.CultureInfo.InvariantCulture) + "Z");
        var records = model.metagameData.victoryData;
        byte[] bytes;
        do
        {
            for (int i = 0; i < 2000; i++)
                records.Add(new VictoryData { playTime = records.Count, victoryDateTime = "2026-01-01", stageTime = new float[8], tapCount = new uint[8], stageUnlockedTime = new float[8] });
            bytes = SaveFormat.ToBytes(model);
        } while (bytes.Length < SaveFormat.MaxFileBytes * 9 / 10);

        var loaded = SaveFormat.Read<GameDataModel>(bytes);

        Assert.Equal(records.Count, loaded.metagameData.victoryData.Count);
        Assert.Equal(bytes, SaveFormat.ToBytes(loaded));
    }
}
