using BenchmarkDotNet.Attributes;
using SevenAges.Engine;
using SevenAges.Game;
using SevenAges.Game.Civilisation;

namespace SevenAges.Bench;

/// <summary>
/// Stage 6 on screen with 50 cities: one headless frame of the whole game showing the map, every cell's view
/// made, the cities' roads laid, research running and the camera on the first city (target: under 1 ms, nothing
/// allocated once running), and that frame's draw list alone. The stage is set up by the game's own path from a saved model.
/// </summary>
[MemoryDiagnoser]
public class StageSixFrameBench
{
    BenchGame game = null!;

    [GlobalSetup]
    public void Setup()
    {
        var saved = StageSixBenchModel.Build();
        game = new BenchGame(6);
        var model = game.Get<StageSixDataModel>();
        model.mapSeed = saved.mapSeed;
        model.gridCells = saved.gridCells;
        model.cellData = null;
        model.cities = saved.cities;
        model.techs = saved.techs;
        model.techQueue = saved.techQueue;
        game.Show(6);
        var manager = game.scene.StageManager(6).GetComponent<StageSixManager>()!;
        var grid = manager.scene!.grid;
        for (int i = 0; i < 600 && !grid.FinishedSpawningCells; i++) game.host.RunFrame();
        if (!grid.FinishedSpawningCells) throw new InvalidOperationException("the views never finished");
        if (manager.cityList.Count != StageSixBenchModel.Cities) throw new InvalidOperationException(manager.cityList.Count + " cities live");
        int roads = grid.riverAndRoads.Count(l => !l.isRiver);
        if (roads == 0) throw new InvalidOperationException("no roads were laid");
        // Starved cities shrink until they hold their size; a steady frame is one where no readout changes.
        // Quickened game time gets there sooner (a frame is at most 0.1 s).
        Time.timeScale = 6f;
        var sizes = manager.cityList.Select(c => c.data.population).ToArray();
        int still = 0, frames = 0;
        for (; still < 1200 && frames < 60_000; frames++)
        {
            game.host.RunFrame();
            bool same = true;
            for (int i = 0; i < sizes.Length; i++)
                if (sizes[i] != manager.cityList[i].data.population) { sizes[i] = manager.cityList[i].data.population; same = false; }
            still = same ? still + 1 : 0;
        }
        Time.timeScale = 1f;
        game.host.RunFrames(120);
        Console.WriteLine($"// the cities held their sizes after {frames} frames (total population {sizes.Sum()})");
        Console.WriteLine($"// {manager.cityList.Count} cities, {roads} roads, {grid.riverAndRoads.Count - roads} rivers, {grid.cellsInstanciatedCount} views");
    }

    [Benchmark]
    public void FrameOfFiftyCitiesOnScreen() => game.host.RunFrame();

    /// <summary>The frame's draw list alone (world renderers, culled to the camera): the frame less this is its logic.</summary>
    [Benchmark]
    public void DrawListOfTheFrame() => RenderSystem.Of(game.host.World).Render();

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();
}
