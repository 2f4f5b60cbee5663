/*
 * Checks what stage 5 keeps, repairs or drops when a run is written to disk and loaded again. Each
 * test hands Reload a change to make in a first game; Reload saves that game, closes it and starts
 * a second one on the same folder, which the test then inspects. Tests of damaged saves write bad
 * values straight into the model, past the manager's checks, and expect the load to log an error
 * starting with "Stage 5 save:" and to leave a playable board.
 */
using SevenAges.Engine;
using SevenAges.Game.Tests.Shell;
using SevenAges.Game.Tribe;

namespace SevenAges.Game.Tests.Tribe;

/// <summary>Stage 5's run goes through the save file and back; a damaged file never breaks the board.</summary>
public class StageFiveSaveTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each test gets a folder of its own and tests
    /// cannot read each other's saves.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "sevenages-tribe-save-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that is missing or still in use raises an IOException, which must not fail a
        // test that has passed. Other exceptions still surface.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>Plays a little, lets the test change the model, saves, and boots the game again from the file.</summary>
    StageFiveRig Reload(Action<StageFiveRig> before)
    {
        // The first game is disposed before the second starts, so the two never hold the folder at
        // the same time. The caller owns the returned rig and disposes it.
        using (var first = new StageFiveRig(dir))
        {
            before(first);
            first.Get<GameSaverService>().SaveToDisk();
        }
        return new StageFiveRig(dir);
    }

    static void Build(StageFiveRig rig, int x, int y, TdTowerType type)
    {
        rig.model.money += 500; rig.model.wood += 100; rig.model.ore += 100;
        Assert.True(rig.manager.BuildTower(new SavedTower { towerPosition = new Int2(x, y), towerType = type }, false, false));
    }

    [Fact]
    public void TowersWithTheirLevelsResourcesAndCountersComeBack()
    {
        using var rig = Reload(r =>
        {
            Build(r, 3, 4, TdTowerType.Cheap);
            Build(r, 1, 12, TdTowerType.Lumber);
            // Two upgrades assign one person each, which is the 2 expected for assignedPopulation
            // after the load.
            r.manager.OnTowerUpgrade(new TowerBuiltData(r.Tile(3, 4), TdTowerType.Cheap));
            r.manager.OnTowerUpgrade(new TowerBuiltData(r.Tile(3, 4), TdTowerType.Cheap));
            var m = r.model;
            (m.money, m.wood, m.ore, m.population, m.lastCompletedWave, m.lastWaveToIncreasePop, m.populationRecruited, m.stageHighScore, m.creaturePopulationBonus)
                = (123, 45, 6, 9, 12, 11, 2, 30, 3);
        });
        var m = rig.model;
        Assert.Equal((123, 45, 6, 9, 2, 12, 11, 2, 30, 3),
            (m.money, m.wood, m.ore, m.population, m.assignedPopulation, m.lastCompletedWave, m.lastWaveToIncreasePop, m.populationRecruited, m.stageHighScore, m.creaturePopulationBonus));
        var cheap = rig.Tile(3, 4).tower!;
        // The game was saved before any worker had time to walk, yet both levels come back as 2: a
        // loaded tower has its paid level in full.
        Assert.Equal((TdTowerType.Cheap, 2, 2, false), (cheap.stats!.type, cheap.towerLevel, cheap.statsTowerLevel, cheap.isGhost));
        // The tower and the save list must share one record, so that a later upgrade of the tower
        // reaches the next save.
        Assert.Same(m.savedTowers![0], cheap.data);
        Assert.Equal(TdTowerType.Lumber, rig.Tile(1, 12).tower!.stats!.type);
        Assert.False(rig.Tile(3, 4).passable);
    }

    [Fact]
    public void AGameSavedWithWavesRunningComesBackWithNoneAndTheNextWaveAfterTheLastCompleted()
    {
        using var rig = Reload(r =>
        {
            r.model.lastCompletedWave = 4;
            // Set together with lastCompletedWave so that the two calls below start waves 5 and 6.
            r.manager.lastStartedWave = 4;
            r.manager.StartSpawning();
            r.manager.StartSpawning();
            r.Seconds(2);
            Assert.NotEmpty(r.manager.creeps);
        });
        Assert.Empty(rig.manager.waveData);
        Assert.Empty(rig.manager.creeps);
        rig.manager.StartSpawning();
        // Neither running wave was completed, so the count goes on from 4 and the next wave is 5,
        // not 7.
        Assert.Equal(5, rig.manager.lastStartedWave);
        Assert.Equal("5", rig.manager.scene!.waveDisplay.waveIndicators[0].waveNumberText!.text);
    }

    public static TheoryData<string, int, int, TdTowerType, int> BadTowers => new()
    {
        { "off the board", 11, 3, TdTowerType.Cheap, 0 },
        { "below the board", 2, -1, TdTowerType.Cheap, 0 },
        { "unknown type", 3, 3, (TdTowerType)42, 0 },
        { "no type", 3, 3, TdTowerType.None, 0 },
        { "on water", 4, 7, TdTowerType.Cheap, 0 },
        { "on a destination", 5, 6, TdTowerType.Cheap, 0 },
        { "on the hut", 5, 7, TdTowerType.Cheap, 0 },
        { "on an entrance", 0, 0, TdTowerType.Cheap, 0 },
        { "cutting a path", 5, 5, TdTowerType.Cheap, 0 },
    };

    [Theory]
    [MemberData(nameof(BadTowers))]
    public void ATowerRecordThatCannotStandIsDroppedWithAnError(string why, int x, int y, TdTowerType type, int level)
    {
        using var log = new LogCapture();
        using var rig = Reload(r =>
        {
            // A sound tower goes in ahead of the bad one, to show that the load drops the bad
            // record alone and not the whole list.
            r.model.savedTowers!.Add(new SavedTower { towerPosition = new Int2(3, 9), towerType = TdTowerType.Cheap });
            r.model.savedTowers.Add(new SavedTower { towerPosition = new Int2(x, y), towerType = type, towerLevel = level });
        });
        Assert.True(log.Of(LogLevel.Error).Any(e => e.StartsWith("Stage 5 save:", StringComparison.Ordinal)), why);
        Assert.Equal(new[] { new Int2(3, 9) }, rig.model.savedTowers!.Select(t => t.towerPosition));
        // Both entrances must still have a way to the hut once the record is gone.
        Assert.True(rig.Tile(0, 0).validPath[0] && rig.Tile(10, 14).validPath[1]);
        Assert.Equal(1, rig.grid.GetTiles().Count(t => t.tower != null));
    }

    [Fact]
    public void TwoTowersOnATileKeepTheFirstAndLevelsOutsideTheRangeAreClamped()
    {
        using var log = new LogCapture();
        using var rig = Reload(r =>
        {
            // The four faults give one error each: level 7 becomes 2, the second tower on (3, 9)
            // is dropped, level -2 becomes 0, and the old layout's tower at (40, 40) is off the
            // board.
            r.model.savedTowers!.Add(new SavedTower { towerPosition = new Int2(3, 9), towerType = TdTowerType.Cheap, towerLevel = 7 });
            r.model.savedTowers.Add(new SavedTower { towerPosition = new Int2(3, 9), towerType = TdTowerType.Fast });
            r.model.savedTowers.Add(new SavedTower { towerPosition = new Int2(7, 4), towerType = TdTowerType.Fast, towerLevel = -2 });
            r.model.previousRunSavedTowers = [new() { towerPosition = new Int2(40, 40), towerType = TdTowerType.Cheap }];
        });
        Assert.Equal(new[] { (TdTowerType.Cheap, 2), (TdTowerType.Fast, 0) }, rig.model.savedTowers!.Select(t => (t.towerType, t.towerLevel)));
        Assert.Equal((2, 2), (rig.Tile(3, 9).tower!.towerLevel, rig.Tile(3, 9).tower!.statsTowerLevel));
        Assert.Empty(rig.model.previousRunSavedTowers!);
        Assert.Equal(4, log.Of(LogLevel.Error).Count(e => e.StartsWith("Stage 5 save:", StringComparison.Ordinal)));
    }

    [Fact]
    public void NegativeCountersAreClampedWithAnError()
    {
        using var log = new LogCapture();
        using var rig = Reload(r =>
        {
            var m = r.model;
            (m.money, m.wood, m.ore, m.assignedPopulation, m.lastCompletedWave, m.stageHighScore) = (-5, -1, -2, -3, -4, -9);
        });
        var m = rig.model;
        Assert.Equal((0, 0, 0, 0, 0, 0), (m.money, m.wood, m.ore, m.assignedPopulation, m.lastCompletedWave, m.stageHighScore));
        Assert.Contains("Stage 5 save holds negative counters; clamped to 0", log.Of(LogLevel.Error));
        // The clamped counter has to work as well as read 0: the first wave to start is 1, where
        // -4 would have led to a negative number.
        rig.manager.StartSpawning();
        Assert.Equal(1, rig.manager.lastStartedWave);
    }
}
