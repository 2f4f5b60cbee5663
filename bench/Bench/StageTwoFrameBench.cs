using System.Numerics;
using BenchmarkDotNet.Attributes;
using SevenAges.Engine;
using SevenAges.Game;
using SevenAges.Game.Shared;
using SevenAges.Game.Molecules;

namespace SevenAges.Bench;

/// <summary>
/// One headless frame of the whole game showing stage 2 with 400 drifting free atoms and five snakes of 60 to 80
/// members, the player's and four rivals hunting atoms (target: under 2 ms of logic, nothing allocated once
/// running). The snakes are kept unbreakable so the population stays put from frame to frame.
/// </summary>
[MemoryDiagnoser]
public class StageTwoFrameBench
{
    const int FreeAtoms = 400;
    BenchGame game = null!;
    GameHost host = null!;
    StageTwoManager manager = null!;
    readonly List<Snake> snakes = new();

    [GlobalSetup]
    public void Setup()
    {
        game = new BenchGame(11);
        host = game.host;
        var scene = game.scene;
        var binder = game.binder;
        var stages = binder.GetInstance<StageTransitionModel>()!;
        var data = binder.GetInstance<StageTwoDataModel>()!;
        for (int e = 1; e < data.atomSaturation.Length; e++) data.atomSaturation[e] = 100;
        // Sub-stage 7: four rivals and a sequence of two elements.
        stages.stagesUnlocked[2] = true;
        stages.stageProgression[2] = 7;
        binder.GetInstance<StageTransitionService>()!.TransitionTo(2, false);
        host.RunFrame();
        manager = scene.StageManager(2).GetComponent<StageTwoManager>()!;
        manager.SpawnAtoms(7, FreeAtoms - manager.freeAtoms.Count);
        snakes.Add(manager.scene!.snake);
        snakes.AddRange(manager.enemySnakes);
        var template = Assets.Load<GameObject>(StageTwoManager.atomTemplatePath)!;
        var rules = binder.GetInstance<StageRulesService>()!.StageTwoRules;
        // Grown one atom at a time while they move, so each new member finds its place on the path.
        for (int step = 0; step < 80; step++)
        {
            for (int i = 0; i < snakes.Count; i++)
            {
                var s = snakes[i];
                if (s.snakeMembers.Count >= 60 + i * 5) continue;
                var go = EngineObject.Instantiate(template, new Vector3(500f, 500f, 0f), 0f, manager.scene!.atomHolder);
                var atom = go.GetComponentInChildren<AtomRenderer>(true)!;
                atom.size = rules.eatSequence[s.eatSequenceIndex];
                manager.freeAtoms.Add(atom);
                s.Eat(atom, null);
            }
            for (int f = 0; f < 12; f++) Frame();
        }
        for (int i = 0; i < 240; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        for (int i = 0; i < snakes.Count; i++) snakes[i].isImmune = true;
        host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        game.Dispose();
    }
}
