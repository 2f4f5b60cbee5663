using SevenAges.Engine;
using SevenAges.Game.Civilisation;
using SevenAges.Game.Tests.Shell;

namespace SevenAges.Game.Tests.Civilisation;

/// <summary>
/// The real executable playing stage 6 in the display, stopped by SIGTERM: the save it writes on the way out holds
/// the map it played, and the next start lays out the same cells, city and lines from it.
/// </summary>
[Trait("Category", "Window")]
[Collection(OneAtATimeCollection.Name)]
public class StageSixQuitWindowTests : IDisposable
{
    const float PlaySeconds = 15f;
    readonly string data = Path.Combine(Path.GetTempPath(), "sevenages-civquit-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    string SavePath => Path.Combine(data, GameSaverService.defaultSaveName);

    /// <summary>Plays the saved game until its map is drawn and a while after, then stops it.</summary>
    List<string> PlayAndQuit()
    {
        using var app = GameProcess.StartLoaded(data);
        // The map's views come one ring a frame, and a loaded machine draws few frames a second.
        Assert.True(Patience.Until(() => app.lines.Any(l => l.StartsWith("Total Spawn Cell Time", StringComparison.Ordinal)), Patience.Long, pauseMilliseconds: 100),
            "the map's views never finished:\n" + app.Output);
        Thread.Sleep(TimeSpan.FromSeconds(PlaySeconds));
        app.Signal(GameProcess.SIGTERM);
        Assert.True(app.WaitForExit(Patience.Ms(Patience.Long)), "the game did not stop on SIGTERM");
        Assert.True(app.process.ExitCode == 0, "exit code " + app.process.ExitCode + "\n" + app.Output);
        return app.lines.ToList();
    }

    /// <summary>Every line on the map by kind and ends, with its control points.</summary>
    static Dictionary<string, System.Numerics.Vector3[]> Lines(HexGrid grid) =>
        grid.riverAndRoads.ToDictionary(l => $"{l.connectionBuildingId} {l.Beginning} {l.End}", l => l.spline!.points.ToArray());

    static string Cell(HexCell c) =>
        $"{c.Index} {c.coordinates} {c.elevation} {c.terrainType} {c.hexFeature} {c.hexBonusResource} {c.freshwater} "
        + $"{c.hasIncomingRiver}{c.incomingRiver} {c.hasOutgoingRiver}{c.outgoingRiver} {c.isRiverOrigin} {c.ExploreStatus} {c.building}";

    [Fact]
    public void AQuitMidPlaySavesTheMapAndTheNextStartLaysOutTheSameCellsCityAndLines()
    {
        Directory.CreateDirectory(data);
        var first = SaveFixtures.FreshModel();
        first.stageData.activeStage = 6;
        for (int s = 1; s <= 6; s++) first.stageData.stagesUnlocked[s] = true;
        first.settings.tutorialsDisabled = true;
        SaveFormat.WriteFile(SavePath, first);

        var log = PlayAndQuit();
        string all = string.Join("\n", log);
        Assert.DoesNotContain(log, l => l.StartsWith("[error]", StringComparison.Ordinal));
        Assert.True(log.FindLastIndex(l => l.StartsWith("Saved State ", StringComparison.Ordinal)) > log.FindIndex(l => l.StartsWith("Total Spawn Cell Time", StringComparison.Ordinal)), all);

        var saved = SaveFormat.ReadFile<GameDataModel>(SavePath).stage6Data;
        Assert.Equal(1621382297, saved.mapSeed);
        Assert.Equal(3600, saved.gridCells!.Length);
        var record = Assert.Single(saved.cities);
        // The save holds the state at the quit, not the first frame's: the city had been eating for a while.
        Assert.True(record.population > 1 || record.popProgress > 0f, "the city never grew before the quit");

        // The same seed's map made afresh has the lines the quit game drew.
        Dictionary<string, System.Numerics.Vector3[]> freshLines;
        int freshInfluenced;
        {
            using var fresh = new StageRig(6);
            var grid = fresh.Manager<StageSixManager>(6).scene!.grid;
            fresh.Frames(200);
            Assert.True(grid.FinishedSpawningCells);
            freshLines = Lines(grid);
            freshInfluenced = fresh.Manager<StageSixManager>(6).cityList[0].influencedCells!.Count;
        }
        Assert.NotEmpty(freshLines);

        using var again = new StageRig(6, prepare: m => Injected.Fill(m, saved));
        var manager = again.Manager<StageSixManager>(6);
        var loaded = manager.scene!.grid;
        again.Frames(200);
        Assert.True(loaded.FinishedSpawningCells);
        Assert.DoesNotContain(again.log.Of(LogLevel.Warning), w => w.Contains(StageSixManager.invalidStateWarning));
        Assert.Equal(saved.gridCells.Select(Cell), loaded.GetCells().Select(Cell));
        var city = Assert.Single(manager.cityList);
        Assert.Equal(record.coordinates, city.data.coordinates);
        Assert.True(city.data.population >= record.population);
        Assert.Equal(freshInfluenced, city.influencedCells!.Count);
        var lines = Lines(loaded);
        Assert.Equal(freshLines.Keys.Order(), lines.Keys.Order());
        foreach (var (key, points) in freshLines) Assert.True(points.SequenceEqual(lines[key]), "the line " + key + " moved");
        Assert.DoesNotContain(loaded.GetCells(), c => c.connectionBuildings is { Count: > 0 });

        // Saving the loaded map again writes the same cells and still one city: nothing was laid twice.
        again.Get<GameSaverService>().SaveToDisk();
        var resaved = SaveFormat.ReadFile<GameDataModel>(Path.Combine(again.dataDir, GameSaverService.defaultSaveName)).stage6Data;
        Assert.Equal(saved.gridCells.Select(Cell), resaved.gridCells!.Select(Cell));
        Assert.Single(resaved.cities);
        Assert.Empty(again.Errors);
    }
}
