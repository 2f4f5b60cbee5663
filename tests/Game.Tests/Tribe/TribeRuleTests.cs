/*
 * Runs the wave schedule and the economy as plain objects with their dependencies handed in, so
 * time moves only when a test calls Advance. The first test follows wave 1 from StartNext through
 * three batches to the completed callback. The second follows money and people through an upgrade
 * and three leaks. Leak lowers the population, and ReleaseAssigned afterwards brings the assigned
 * people and tower levels down to fit it, so they are called in that order.
 */
using SevenAges.Engine;
using SevenAges.Tests;
using SevenAges.Game.Tribe;

namespace SevenAges.Game.Tests.Tribe;

/// <summary>The wave schedule and the tribe's economy on their own, without a board or a scene (each in a world of its own, for its records).</summary>
public class TribeRuleTests
{
    static StageRules Rules() => Injected.Fill(new StageRules(), new StageTransitionModel(), new MetaGameDataModel());

    [Fact]
    public void BatchesLeaveEveryPointOneDelayApartDroppingTheRestOfTheFrameAndTheWaveCompletesOnceAllHaveLeft()
    {
        using var world = new World();
        var spawned = new List<(TdCreepType kind, Int2 at, int path, int wave)>();
        var completed = new List<int>();
        // The callback only notes each spawn and returns null, and the list of live units stays
        // empty, so the wave can complete as soon as its last batch has left.
        var waves = new TribeWaves(Rules(), new MetaGameDataModel(), new List<TdCreep>(),
            (kind, at, path, wave, _) => { spawned.Add((kind, at, path, wave)); return null; }, completed.Add);
        waves.LoadStats(new ResourceLoaderService());
        float delay = waves.Stats(TdCreepType.Normal)!.perCreepDelay;

        var wave = waves.StartNext(out var previous);
        Assert.Null(previous);
        Assert.Equal((1, 12), (wave.waveNumber, wave.totalToSpawn));   // 4 × (3 + 0.2 rounded)

        waves.Advance(0.01f);
        Assert.Equal(new[]
        {
            (TdCreepType.Normal, new Int2(0, 0), 0, 1), (TdCreepType.Normal, new Int2(0, 14), 0, 1),
            (TdCreepType.Normal, new Int2(10, 0), 1, 1), (TdCreepType.Normal, new Int2(10, 14), 1, 1),
        }, spawned);
        waves.Advance(1.9f * delay);
        Assert.Equal(8, spawned.Count);
        waves.Advance(0.5f * delay);   // 1.4 delays since the last batch if the long frame's rest were kept
        Assert.Equal(8, spawned.Count);
        Assert.Empty(completed);
        // Now 0.5 + 0.5 makes one whole delay since the second batch, so the third leaves: 12 of
        // 12.
        waves.Advance(0.5f * delay);
        Assert.Equal(12, spawned.Count);
        Assert.False(wave.spawning);
        Assert.Equal(new[] { 1 }, completed);
    }

    [Fact]
    public void AnUpgradeAssignsItsPeopleAndALeakBelowThemTakesLevelsFromTheLastLevelledTowerFirst()
    {
        using var world = new World();
        var model = new StageFiveDataModel();
        var loader = new ResourceLoaderService();
        var economy = new TribeEconomy(model, Rules(), loader, new TdGrid());
        economy.StartRun();
        Assert.Equal((10, 0, 40), (model.population, model.assignedPopulation, model.money));

        economy.PayForUpgrade(Tower.GetStats(loader, TdTowerType.Cheap)!, 2);
        Assert.Equal((0, 1), (model.money, model.assignedPopulation));   // 40 money and 1 person at level 2

        var a = new SavedTower { towerLevel = 2 };
        var b = new SavedTower { towerLevel = 1 };
        var c = new SavedTower { towerLevel = 0 };
        model.savedTowers = [a, b, c];
        model.assignedPopulation = 3;
        // 10 - 8 leaves 2 people for 3 assigned, so one level must go. It comes from b, as c,
        // though last, has none. Leak gives false while anyone is left and true at 0.
        Assert.False(economy.Leak(8));
        economy.ReleaseAssigned();
        Assert.Equal((2, 2, 2, 0, 0), (model.population, model.assignedPopulation, a.towerLevel, b.towerLevel, c.towerLevel));
        Assert.False(economy.Leak(1));
        economy.ReleaseAssigned();
        Assert.Equal((1, 1, 0, 0), (model.assignedPopulation, a.towerLevel, b.towerLevel, c.towerLevel));
        model.assignedPopulation = 3;   // the last level goes, then only assignments
        Assert.True(economy.Leak(1));
        economy.ReleaseAssigned();
        Assert.Equal((0, 0, 0), (model.population, model.assignedPopulation, a.towerLevel));
    }
}
