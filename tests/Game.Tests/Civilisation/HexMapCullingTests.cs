using System.Numerics;
using SevenAges.Engine;
using SevenAges.Game.Civilisation;
using SevenAges.Game.Tests.Shell;

namespace SevenAges.Game.Tests.Civilisation;

/// <summary>The map's cell views grouped in chunks, and the chunks no camera sees left out of the render pass.</summary>
public class HexMapCullingTests
{
    static Rect WorldBox(HexGrid grid, int chunk) => grid.ChunkBounds(chunk).TransformBounds(grid.cellHolder!.transform.localToWorld2D);

    static bool Inside(Rect inner, Rect outer) =>
        inner.xMin >= outer.xMin && inner.xMax <= outer.xMax && inner.yMin >= outer.yMin && inner.yMax <= outer.yMax;

    [Fact]
    public void EverythingACellViewCanShowDrawsInsideItsChunksBox()
    {
        using var rig = new StageRig(6);
        var manager = rig.Manager<StageSixManager>(6);
        var model = rig.Get<StageSixDataModel>();
        rig.Frames(200);
        var grid = manager.scene!.grid;
        CivMaps.AssertOneViewPerCellInItsChunk(grid);
        var city = manager.cityList[0];
        foreach (var id in new[] { CityBuildingId.PrimativeHousing, CityBuildingId.BasicHousing, CityBuildingId.TraditionalHousing, CityBuildingId.AdvancedHousing })
            city.data.buildings.Add(new FinishedCityBuildingData { buildingId = id });
        var farm = CityBuilding.allBuildings.Values.First(b => !string.IsNullOrEmpty(b.mapImagePath)).mapImagePath!;
        // Every part a view has, at once, in both modes that show the most: a feature, a resource, a building, yields
        // with their number, and the label.
        foreach (var mode in new[] { CellDrawMode.Revealed, CellDrawMode.Coordinates })
        {
            foreach (var cell in grid.GetCells())
            {
                var view = (HexCellDisplay)cell.display!;
                cell.ExploreStatus = HexExploreStatus.Explored;
                cell.hexFeature = HexFeature.Peak;
                cell.hexBonusResource = HexBonusResource.Iron;
                view.UpdateTerrainDisplay(mode, true);
                if (view.buildingHolder!.transform.childCount == 0) view.AddBuildingDisplay(farm);
            }
            ((HexCellDisplay)grid.GetCell(city.data.coordinates)!.display!).ShowResourcesDisplay(model);
            foreach (var c in grid.GetRing(grid.GetCell(city.data.coordinates)!, 1)) ((HexCellDisplay)c.display!).ShowResourcesDisplay(model);
            rig.Frame();
            int drawn = 0;
            for (int k = 0; k < grid.Chunks.Length; k++)
            {
                var box = WorldBox(grid, k);
                foreach (var r in grid.Chunks[k]!.GetComponentsInChildren<Renderer>())
                {
                    if (!r.isActiveAndEnabled || r.bounds.width <= 0f) continue;
                    drawn++;
                    Assert.True(Inside(r.bounds, box), $"{r.gameObject.name} of {grid.Chunks[k]!.name}: {r.bounds} outside {box}");
                }
            }
            Assert.True(drawn > 4 * grid.cellCount, drawn.ToString());
        }
        Assert.Empty(rig.Errors);
    }

    /// <summary>What the frame's world commands draw, in their order.</summary>
    static List<(object? source, DrawKind kind, Matrix3x2 matrix, Color color, int order)> Drawn(DrawList list)
    {
        var drawn = new List<(object?, DrawKind, Matrix3x2, Color, int)>();
        foreach (ref readonly var c in list.WorldCommands) drawn.Add((c.source, c.kind, c.matrix, c.color, c.sortingOrder));
        return drawn;
    }

    public static IEnumerable<object[]> Views() =>
    [
        // portrait and landscape, on the first city, across chunk edges, zoomed in and out, off the map, the whole map
        [540, 960, 0f, 0f, 5f],
        [1280, 720, 0f, 0f, 5f],
        [540, 960, 8.2f, 7.1f, 3f],
        [1280, 720, 8.3f, 7.2f, 3f],
        [540, 960, 16.45f, 14.25f, 4f],
        [1280, 720, 4f, -3f, 20f],
        [540, 960, -30f, -30f, 3f],
        [1280, 720, 24.5f, 21f, 20f],
    ];

    [Theory]
    [MemberData(nameof(Views))]
    public void TheMapDrawsExactlyWhatItDrewWithEveryChunkInTheRenderPass(int screenWidth, int screenHeight, float x, float y, float size)
    {
        using var rig = new StageRig(6);
        rig.backend.ScreenWidth = screenWidth;
        rig.backend.ScreenHeight = screenHeight;
        var grid = rig.Manager<StageSixManager>(6).scene!.grid;
        var render = RenderSystem.Of(rig.host.World);
        var cam = rig.Get<CameraService>().Cam!;

        void Compare(bool someOut)
        {
            var culled = Drawn(render.drawList);
            var hidden = grid.Chunks.ToArray().Where(c => c != null && render.IsHidden(c)).ToList();
            if (someOut) Assert.NotEmpty(hidden);
            foreach (var c in hidden) render.Show(c!);
            render.Render();
            var whole = Drawn(render.drawList);
            foreach (var c in hidden) render.Hide(c!);
            Assert.Equal(whole.Count, culled.Count);
            Assert.Equal(whole, culled);
        }

        // While the views spawn ring by ring, then settled on the first city, then moved in one frame.
        for (int i = 0; i < 4; i++)
        {
            rig.Frame();
            Compare(false);
        }
        rig.Frames(200);
        Assert.True(grid.FinishedSpawningCells);
        rig.Frame();
        Compare(true);
        // The camera put anywhere, as far as the panner would never let it.
        rig.Manager<StageSixManager>(6).scene!.camPanner.enabled = false;
        var start = cam.transform.position;
        cam.transform.position = new Vector3(start.X + x, start.Y + y, start.Z);
        cam.orthographicSize = size;
        rig.Frame();
        Compare(size < 20f);
        // And back, so chunks hidden a frame ago draw again.
        cam.transform.position = start;
        cam.orthographicSize = 5f;
        rig.Frame();
        Compare(true);
        Assert.Empty(rig.Errors);
    }
}
