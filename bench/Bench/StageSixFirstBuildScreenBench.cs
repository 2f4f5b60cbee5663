using BenchmarkDotNet.Attributes;
using SevenAges.Game.Civilisation;

namespace SevenAges.Bench;

/// <summary>
/// The player's first look at the large city in a game just set up: the city screen's first frame, which also makes
/// the build list, and the first opening of the build screen half a second later with the frame that shows it
/// (target under 5 ms). Each measurement gets a fresh game, so it is one of each per iteration.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class StageSixFirstBuildScreenBench
{
    BenchGame game = null!;
    CityManager cities = null!;

    [IterationSetup(Target = nameof(OpenBuildScreenFirstTime))]
    public void SetupOpening()
    {
        (game, cities) = StageSixBuildScreenBench.Prepare();
        for (int i = 0; i < 30; i++) game.host.RunFrame();
    }

    [IterationSetup(Target = nameof(FirstCityScreenFrame))]
    public void SetupCityScreen() => (game, cities) = StageSixBuildScreenBench.Prepare(select: false);

    [IterationCleanup]
    public void Cleanup() => game.Dispose();

    [Benchmark]
    public int OpenBuildScreenFirstTime() => StageSixBuildScreenBench.OpenAndClose(game, cities);

    [Benchmark]
    public int FirstCityScreenFrame()
    {
        cities.SelectCity(cities.cityList[0]);
        game.host.RunFrame();
        return cities.buildingPanel!.selectionDisplayCount;
    }
}
