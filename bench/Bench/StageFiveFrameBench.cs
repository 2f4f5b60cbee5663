using BenchmarkDotNet.Attributes;
using SevenAges.Engine;
using SevenAges.Game;
using SevenAges.Game.Tribe;

namespace SevenAges.Bench;

/// <summary>
/// Stage 5 under load: one headless frame of the whole game with 600 raiders walking both paths, 40 towers
/// aiming and firing and their shots in flight (target: under 2 ms, nothing allocated once running); and one
/// build probe, both flow fields recomputed twice with the walkers' tiles checked (target: under 1 ms, 0 B).
/// The raiders cannot be killed, and one a frame goes back to its entrance, so none ever reaches the hut; a
/// third measure lets one fall a frame instead.
/// </summary>
[MemoryDiagnoser]
public class StageFiveFrameBench
{
    const int Units = 600, Towers = 40;
    BenchGame game = null!;
    GameHost host = null!;
    StageFiveManager manager = null!;
    TdTile probeTile = null!;
    readonly List<TdCreep> units = new();
    int next;

    [GlobalSetup]
    public void Setup()
    {
        game = new BenchGame(5);
        host = game.host;
        var scene = game.scene;
        var binder = game.binder;
        game.Show(5);
        manager = scene.StageManager(5).GetComponent<StageFiveManager>()!;
        var model = binder.GetInstance<StageFiveDataModel>()!;
        model.population = 1_000_000;

        // Forty towers of every fighting kind, on tiles that leave both paths open.
        var kinds = new[] { TdTowerType.Cheap, TdTowerType.Fast, TdTowerType.Slowing, TdTowerType.Piercing, TdTowerType.AOE };
        int built = 0;
        foreach (var tile in manager.grid.GetTiles())
        {
            if (built == Towers) break;
            if (!tile.buildable || tile.tower != null || (tile.pos.x + tile.pos.y) % 2 != 0 || !manager.ProbeBuild(tile)) continue;
            model.money = model.wood = model.ore = 100_000;
            if (manager.BuildTower(new SavedTower { towerPosition = tile.pos, towerType = kinds[built % kinds.Length] }, false, false)) built++;
        }
        foreach (var tile in manager.grid.GetTiles())
            if (tile.buildable && tile.tower == null && tile.passable) { probeTile = tile; break; }

        for (int i = 0; i < Units; i++)
        {
            var kind = i % 10 == 9 ? TdCreepType.Flying : TdCreepType.Normal;
            var unit = manager.SpawnCreep(kind, StageFiveManager.creepSpawnPoints[i % 4], i % 4 / 2, 1, null)!;
            unit.health = unit.maxHealth = int.MaxValue / 2;
            unit.speed = 0.3f;
            units.Add(unit);
        }
        for (int i = 0; i < 600; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        var unit = units[next];
        int i = next;
        next = (next + 1) % units.Count;
        unit.health = unit.maxHealth;
        var spawn = StageFiveManager.creepSpawnPoints[i % 4];
        if (unit.gridPathFollower != null) unit.gridPathFollower.SetTilePos(spawn);
        else unit.flyingFollower?.SetTilePos(spawn);
        host.RunFrame();
    }

    /// <summary>As <see cref="Frame"/>, but one raider a frame falls to the towers (its pay, floating number and sound) and a fresh one from the pool takes its place.</summary>
    [Benchmark]
    public void RaiderFalls()
    {
        int i = next;
        next = (next + 1) % units.Count;
        var unit = units[i];
        var kind = unit.type;
        unit.Die(false);
        var fresh = manager.SpawnCreep(kind, StageFiveManager.creepSpawnPoints[i % 4], i % 4 / 2, 1, null)!;
        fresh.health = fresh.maxHealth = int.MaxValue / 2;
        fresh.speed = 0.3f;
        units[i] = fresh;
        host.RunFrame();
    }

    [Benchmark]
    public bool BuildProbe() => manager.ProbeBuild(probeTile);

    [GlobalCleanup]
    public void Cleanup()
    {
        game.Dispose();
    }
}
