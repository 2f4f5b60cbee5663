using System.Numerics;
using BenchmarkDotNet.Attributes;
using SevenAges.Engine;
using SevenAges.Game.Civilisation;

namespace SevenAges.Bench;

/// <summary>
/// Stage 6's real map: the starting seed's 60 x 60 cells drawn with the stage's own cell views, every cell
/// explored (features and hexagons in sight) with its rivers, and a camera that sees the whole map. One headless
/// frame is the draw list of all of it (target: under 2 ms, nothing allocated).
/// </summary>
[MemoryDiagnoser]
public class StageSixMapBench
{
    World world = null!;
    HexGrid grid = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        world = new World { screenWidth = 540, screenHeight = 960 };
        Assets.Clear();
        CivilisationSceneBuilder.RegisterAssets();
        var root = new GameObject("Hex Grid");
        grid = root.AddComponent<HexGrid>();
        grid.cellHolder = GameObject.NewChild("Cells", root.transform);
        grid.riverHolder = GameObject.NewChild("Rivers", root.transform);
        grid.roadHolder = GameObject.NewChild("Roads", root.transform);
        grid.cellTemplate = Assets.Load<GameObject>(CivilisationSceneBuilder.cellTemplatePath)!.GetComponent<HexCellDisplay>();
        grid.riverTemplate = Assets.Load<GameObject>(CivilisationSceneBuilder.riverTemplatePath)!.GetComponent<HexRiverOrRoad>();
        grid.CreateGrid();
        var generator = new HexMapGenerator();
        generator.grid = grid;
        generator.seed = 1621382297;
        generator.useFixedSeed = true;
        generator.GenerateMap();
        foreach (var cell in grid.GetCells())
        {
            cell.data.exploreStatus = HexExploreStatus.Explored;
            grid.SpawnCellDisplay(cell);
        }
        var cam = new GameObject("Camera") { tag = "MainCamera" };
        var c = cam.AddComponent<Camera>();
        var b = grid.GetBounds();
        c.orthographicSize = b.size.X * 0.5f * 960f / 540f + 1f;
        cam.transform.position = new Vector3(b.center.X, b.center.Y, -10f);
        for (int i = 0; i < 120; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public int Frame()
    {
        world.Step(1f / 60f);
        return RenderSystem.Of(world).drawList.DrawOrder.Length + grid.riverAndRoads.Count;
    }
}
