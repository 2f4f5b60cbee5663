using System.Numerics;
using BenchmarkDotNet.Attributes;
using SevenAges.Engine;
using SevenAges.Game;
using SevenAges.Game.Cells;

namespace SevenAges.Bench;

/// <summary>
/// One headless frame of the whole game playing stage 3: 2,000 background cells dancing to the music and
/// the looping tap tutorial firing its pooled cells, which grow, grey and shrivel unplayed (target: under
/// 2 ms and nothing allocated, beats coming and going included). <see cref="RowSlideDouble"/> measures the
/// beats that are made new by design, a row and a slide, in a frame that also takes a double cell from its pool.
/// </summary>
[MemoryDiagnoser]
public class StageThreeFrameBench
{
    const int BgCells = 2000;
    BenchGame game = null!;
    GameHost host = null!;
    BeatManager engine = null!;
    GameObject row = null!, slide = null!, dbl = null!;

    [GlobalSetup]
    public void Setup()
    {
        game = new BenchGame(7);
        host = game.host;
        var scene = game.scene;
        var binder = game.binder;
        game.Show(3);
        var manager = scene.StageManager(3).GetComponent<StageThreeManager>()!;
        engine = manager.beatManager!;
        engine.ClickStartButton();
        for (int i = 0; i < 60 * 4; i++) host.RunFrame();
        var spawn = binder.GetInstance<SpawnBgCellSignal>()!;
        for (int i = 0; i < BgCells; i++)
            spawn.Dispatch((BeatType)(i % 5), new Vector2((i % 50) * 0.11f - 2.7f, (i / 50) * 0.22f - 4.4f), i * 7f, 0f);
        for (int i = 0; i < 120; i++) host.RunFrame();
        row = Assets.Load<GameObject>(MultiBeat.templatePath)!;
        slide = Assets.Load<GameObject>(CellsSceneBuilder.slidePath)!;
        dbl = Assets.Load<GameObject>(CellsSceneBuilder.doubleBeatPath)!;
    }

    [Benchmark]
    public void Frame() => host.RunFrame();

    [Benchmark]
    public void RowSlideDouble()
    {
        var r = EngineObject.Instantiate(row, engine.transform, false).GetComponent<MultiBeat>()!;
        r.points = new[] { Vector3.Zero, new Vector3(1, 0, 0), new Vector3(2, 0, 0), new Vector3(3, 0, 0) };
        r.lifeTimePerCell = 0.1f;
        r.beatManager = engine;
        var s = EngineObject.Instantiate(slide, engine.transform, false).GetComponent<SlideBeat>()!;
        s.points = new[] { Vector3.Zero, new Vector3(1, 1, 0), new Vector3(2, 1, 0), new Vector3(3, 0, 0) };
        s.lifeTimePerBlip = 0.1f;
        s.animateInTime = 0f;
        s.beatManager = engine;
        var d = engine.objectPool.Spawn(dbl, engine.transform).GetComponent<SingleBeat>()!;
        d.numberOfHits = 2;
        d.lifeTime = 0.2f;
        d.animateInTime = 0.1f;
        d.beatManager = engine;
        d.Init();
        host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        game.Dispose();
    }
}
