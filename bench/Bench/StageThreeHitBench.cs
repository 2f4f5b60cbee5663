using BenchmarkDotNet.Attributes;
using SevenAges.Engine;
using SevenAges.Game;
using SevenAges.Game.Cells;

namespace SevenAges.Bench;

/// <summary>
/// A song of stage 3 in play, one cell hit a frame: the score pops up as "+N" from the pooled floating
/// texts and the combo counter changes every frame (target: nothing allocated).
/// </summary>
[MemoryDiagnoser]
public class StageThreeHitBench
{
    sealed class Beat(Transform t) : IBeat
    {
        public BeatManager? beatManager { get; set; }
        public BeatTemplateItem? beatTemplateItem => null;
        public Transform transform => t;
        public bool bonus { get; set; }
    }

    BenchGame game = null!;
    StageThreeManager manager = null!;
    Beat beat = null!;

    [GlobalSetup]
    public void Setup()
    {
        game = new BenchGame(7);
        foreach (var d in game.Get<StageThreeDataModel>().beatData.Values) d.completedTutorial = true;
        game.Show(3);
        manager = game.scene.StageManager(3).GetComponent<StageThreeManager>()!;
        manager.beatManager!.ClickStartButton();
        for (int i = 0; i < 60 * 4; i++) game.host.RunFrame();
        beat = new Beat(new GameObject("Hit cell").transform);
        // Enough hits for the pool to hold every text alive at once.
        for (int i = 0; i < 600; i++) Hit();
    }

    [Benchmark]
    public void Hit()
    {
        manager.OnBeatHit(new BeatHitData { hit = true, beat = beat, baseScore = 1 });
        game.host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();
}
