/*
 * Builds a headless game over a temporary data directory, fills the stage 4 model by hand, then
 * moves to stage 4, so callers get a manager whose run is already prepared. Benchmarks advance it
 * through the host's frames or by calling the manager's Init again. The owner must call Dispose,
 * which ends the host and removes the directory.
 */
using SevenAges.Engine;
using SevenAges.Game;
using SevenAges.Game.Creatures;

namespace SevenAges.Bench;

/// <summary>
/// The whole game headless, showing stage 4 in the middle of a run: four children carried, a living enemy in the
/// scene, plenty of food.
/// </summary>
sealed class StageFourBenchGame : IDisposable
{
    public readonly GameHost host;
    public readonly StageFourManager manager;
    public readonly InjectionBinder binder;
    readonly string dir;

    public StageFourBenchGame()
    {
        Log.WriteToConsole = false;
        // The GUID gives each instance its own directory, so data left by one run is not picked up
        // by another.
        dir = Path.Combine(Path.GetTempPath(), "sevenages-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // Set before the host is created, so code reading the variable from then on gets this
        // directory.
        Environment.SetEnvironmentVariable(Platform.DataDirVariable, dir);
        host = HeadlessBackend.CreateHost();
        // A fixed seed ahead of the scene build makes later draws from this generator start from
        // the same state in each run.
        SevenAges.Engine.Random.InitState(7);
        var scene = GameSceneBuilder.Build(host.World);
        binder = Context.Of(host.World)!.injectionBinder;
        binder.GetInstance<SettingsDataModel>()!.tutorialsDisabled = true;
        host.RunFrame();

        var model = binder.GetInstance<StageFourDataModel>()!;
        model.mapSeed = 99;
        model.sceneMoveCount = 20;
        var c = new CreatureData();
        c.Reset();
        foreach (var id in new[] { CreatureModifierId.Herbivore, CreatureModifierId.MediumBody, CreatureModifierId.DorsalSail, CreatureModifierId.SmallHorns, CreatureModifierId.TailSpikes })
            c.AddMod(CreatureModifier.allModifiers[id], false);
        c.maxFood = 100_000;
        c.food = 100_000;
        for (int i = 0; i < 4; i++) c.children.Add(new ChildCreatureData());
        model.creatureData = c;
        var enemy = new CreatureData();
        enemy.Reset();
        enemy.AddMod(CreatureModifier.allModifiers[CreatureModifierId.Carnivore], false);
        enemy.food = 80;
        model.currentSceneData = new CreatureSceneData
        {
            groundFood = CFoodType.Grass | CFoodType.TallTrees, enemyCreatureData = enemy, rolledForEnemyCreature = true, rolledForMate = true,
        };
        var stages = binder.GetInstance<StageTransitionModel>()!;
        stages.stagesUnlocked[4] = true;
        binder.GetInstance<StageTransitionService>()!.TransitionTo(4, false);
        manager = scene.StageManager(4).GetComponent<StageFourManager>()!;
        host.RunFrame();
    }

    public void Dispose()
    {
        host.Dispose();
        // An IOException, such as from a file still in use, leaves the directory behind rather
        // than failing the benchmark's cleanup; other exceptions still propagate.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
