using BenchmarkDotNet.Attributes;

namespace SevenAges.Bench;

/// <summary>
/// Stage 4 setting itself up from a loaded run (target: under 20 ms): the player's view with four children, the
/// world regenerated from its seed, the current and next scenes built and the enemy placed.
/// </summary>
[MemoryDiagnoser]
public class StageFourInitBench
{
    StageFourBenchGame game = null!;

    [GlobalSetup]
    public void Setup() => game = new StageFourBenchGame();

    // The views Init replaced leave at the end of a frame, so each set-up is followed by one: the figure is an upper bound.
    [Benchmark]
    public void InitAndOneFrame()
    {
        game.manager.Init(false);
        game.host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();
}
