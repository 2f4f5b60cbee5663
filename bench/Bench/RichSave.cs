using SevenAges.Engine;
using SevenAges.Game;
using SevenAges.Game.Galaxy;

namespace SevenAges.Bench;

/// <summary>
/// A late game's save file, made by the game itself: every stage unlocked and stage 7 shown; stage 6 with its whole
/// map explored and 50 cities with queues and roads (<see cref="StageSixBenchModel"/>); stage 7 with every star
/// spawned, 100 settled stars joined by 100 route links, 200 transports under way and a queue at every settled star
/// (<see cref="BenchGame.StageSevenTrade"/>); 4,000 victory records. The window, start-up and save benches load or
/// save this one file.
/// </summary>
static class RichSave
{
    public const int VictoryRecords = 4000;

    static byte[]? bytes;

    /// <summary>The file's bytes, built once a process (some seconds: the galaxy is played for 660 frames).</summary>
    public static byte[] Bytes => bytes ??= Build();

    /// <summary>Writes the file into the data folder as the game's own save, and returns its path.</summary>
    public static string WriteTo(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        string path = Path.Combine(dataDir, GameSaverService.defaultSaveName);
        File.WriteAllBytes(path, Bytes);
        return path;
    }

    /// <summary>The file decoded as the load decodes it.</summary>
    public static GameDataModel Model() => SaveFormat.Read<GameDataModel>(Bytes);

    static byte[] Build()
    {
        var previous = World.Current;
        try
        {
            using var game = new BenchGame(7, savedStage: 7);
            var manager = game.StageSevenWithEveryStar();
            game.StageSevenTrade(manager);
            var seven = game.Get<StageSevenDataModel>();
            // A factory that waits on a product no star makes: the queue stays, as a late game's do.
            foreach (var star in seven.starSettlements.Values)
                star.buildQueue.Add(new GalaxyBuildingData { buildingId = GalaxyBuildingId.Factory2 });

            var six = StageSixBenchModel.Build();
            var liveSix = game.Get<StageSixDataModel>();
            liveSix.mapSeed = six.mapSeed;
            liveSix.gridCells = six.gridCells;
            liveSix.cellData = null;
            liveSix.cities = six.cities;
            liveSix.techs = six.techs;
            liveSix.techQueue = six.techQueue;

            // Every stage played a while, as a late game's have been (so no hint asks to visit one).
            var stats = game.Get<StatsModel>();
            for (int s = 1; s <= StageTransitionModel.lastStage; s++) stats.stageTime[s] = 600f * s;

            var victories = game.Get<GameDataModel>().metagameData.victoryData;
            for (int i = 0; i < VictoryRecords; i++)
            {
                var v = new VictoryData { playTime = 3600f + i, victoryDateTime = "2026-01-01T12:00:00.0000000Z", stage7year = 1000f + i * 0.5f, usedCheat = i % 3 == 0 };
                for (int s = 1; s <= StageTransitionModel.lastStage; s++)
                {
                    v.stageTime[s] = 300f * s + i;
                    v.tapCount[s] = (uint)(100 * s + i);
                    v.stageUnlockedTime[s] = 60f * s;
                }
                victories.Add(v);
            }

            var saver = game.Get<GameSaverService>();
            saver.Save();
            saver.FinishWriting();
            var file = File.ReadAllBytes(saver.savePath);
            var back = SaveFormat.Read<GameDataModel>(file);
            if (back.stageData.activeStage != 7 || back.stage7Data.starSettlements.Count != 100 || back.stage6Data.cities.Count != StageSixBenchModel.Cities
                || back.metagameData.victoryData.Count != VictoryRecords)
                throw new InvalidOperationException("the rich save did not keep the late game");
            return file;
        }
        finally
        {
            previous?.MakeCurrent();
        }
    }

    /// <summary>One line of what the file holds, for a bench's log.</summary>
    public static string Describe()
    {
        var m = Model();
        var seven = m.stage7Data;
        int links = seven.routeConnections.Values.Sum(r => r.Values.Sum(s => s.Count)) / 2;
        int transports = seven.ships.Count(s => s.type == GalaxyShipType.Transport);
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"rich save: {Bytes.Length:N0} bytes; stage 6: {m.stage6Data.cities.Count} cities, {m.stage6Data.gridCells?.Length ?? 0} cells; stage 7: {seven.starSettlements.Count} settled stars, {seven.settlements.Count} colonies, {links} links, {transports} transports, {seven.starSettlements.Values.Count(s => s.buildQueue.Count > 0)} queues; {m.metagameData.victoryData.Count} victory records");
    }
}
