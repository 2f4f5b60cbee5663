using BenchmarkDotNet.Attributes;
using SevenAges.Game.Creatures;

namespace SevenAges.Bench;

/// <summary>
/// One headless frame of stage 4 with everything going at once: the layers sliding to the next scene, four
/// children and an enemy on screen, the fight wheel spinning at full speed, the fight and mate effects emitting
/// (target: under 2 ms, nothing allocated once running). The move is stretched so it never ends during the run.
/// </summary>
[MemoryDiagnoser]
public class StageFourFrameBench
{
    StageFourBenchGame game = null!;

    [GlobalSetup]
    public void Setup()
    {
        game = new StageFourBenchGame();
        var m = game.manager;
        m.ClickFight();
        m.ClickSpin();
        m.scene!.mateEffect.Play();
        m.scene!.mateEffect.emissionEnabled = true;
        var world = m.scene!.sceneManager;
        world.moveTime = 1_000_000f;
        world.CreateSceneObjects(21);
        world.GoToScene(21, false);
        for (int i = 0; i < 300; i++) game.host.RunFrame();
        if (!m.scene!.spinWheel.Spinning || !world.moving || m.scene!.creature.children.Count != 4 || world.currentScene?.enemyCreature == null
            || !m.scene!.fightEffect.isEmitting || !m.scene!.mateEffect.isEmitting)
            throw new InvalidOperationException("The stage is not in the state the figure is for");
    }

    [Benchmark]
    public void Frame() => game.host.RunFrame();

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();
}
