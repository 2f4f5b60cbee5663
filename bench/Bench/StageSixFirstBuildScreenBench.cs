using BenchmarkDotNet.Attributes;
using SevenAges.Game.Civilisation;

namespace SevenAges.Bench;

/// <summary>
/// The player's first opening of the large city's build screen in a game just set up, then the frame that shows
/// it (target under 5 ms). Each measurement gets a fresh game, so it is one opening per iteration.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class StageSixFirstBuildScreenBench
{
    BenchGame game = null!;
    CityManager cities = null!;

    [IterationSetup]
    public void Setup() => (game, cities) = StageSixBuildScreenBench.Prepare();

    [IterationCleanup]
    public void Cleanup() => game.Dispose();

    [Benchmark]
    public int OpenBuildScreenFirstTime() => StageSixBuildScreenBench.OpenAndClose(game, cities);
}
