using System.Numerics;
using BenchmarkDotNet.Attributes;
using SevenAges.Engine;
using SevenAges.Game;
using SevenAges.Game.Atoms;

namespace SevenAges.Bench;

/// <summary>
/// One headless frame of the whole game showing stage 1 with 150 drifting atoms in the box and a particle burst
/// going off every frame (target: under 2 ms, nothing allocated once running). The manager is paused so the
/// count stays at 150 instead of venting down to 90.
/// </summary>
[MemoryDiagnoser]
public class StageOneFrameBench
{
    const int Atoms = 150;
    BenchGame game = null!;
    GameHost host = null!;
    readonly List<Atom> atoms = new();
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        game = new BenchGame(7);
        host = game.host;
        var scene = game.scene;
        var binder = game.binder;
        var manager = scene.StageManager(1).GetComponent<StageOneManager>()!;
        manager.enabled = false;
        manager.Cleanup();
        // Sub-stage 10: every size placed here is stable.
        binder.GetInstance<StageTransitionModel>()!.activeSubStage[1] = 10;
        var pool = binder.GetInstance<ObjectPool>()!;
        var template = Assets.Load<GameObject>(Atom.splitTemplatePath)!;
        var box = AtomsSceneBuilder.box;
        for (int i = 0; i < Atoms; i++)
        {
            float x = box.x + 0.3f + (i % 10) * (box.width - 0.6f) / 9f;
            float y = box.y + 0.3f + (i / 10) * (box.height - 0.6f) / 14f;
            var go = pool.Spawn(template, manager.scene!.particleHolder, new Vector3(x, y, 0f));
            var atom = go.GetComponent<Atom>()!;
            atom.size = 1 + i % 3;
            atom.rb!.velocity = new Vector2(MathF.Cos(i), MathF.Sin(i)) * 1.5f;
            atoms.Add(atom);
        }
        for (int i = 0; i < 240; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        var burst = atoms[frame++ % atoms.Count].collideEmitter!;
        burst.Emit(40);
        host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        game.Dispose();
    }
}
