/*
 * Checks what a map cell's view draws, first in the running stage and then while views are being
 * spawned. The stage tests start a rig, run frames until the first city is there, change a cell or
 * the data model directly, and ask the view to redraw before reading its renderers and holders.
 * The spawning test needs no stage: it registers the scene's assets, builds a flat grid and runs
 * host frames until the grid reports that it has finished.
 */
using SevenAges.Engine;
using SevenAges.Game.Civilisation;
using SevenAges.Game.Tests.Shell;

namespace SevenAges.Game.Tests.Civilisation;

/// <summary>The map's cell views in the running stage: fog and selection, bonus resources, yield icons.</summary>
public class HexCellDisplayTests
{
    /// <summary>A land cell with trees and its view, away from the first city.</summary>
    static (HexCell cell, HexCellDisplay view) TreeCell(StageRig rig)
    {
        var manager = rig.Manager<StageSixManager>(6);
        // The city list is read right after this, so the stage gets 200 frames to found its first
        // city.
        rig.Frames(200);
        var home = manager.cityList[0].data.coordinates;
        // More than four steps from the city keeps its own drawing and exploration out of the
        // result. First throws if the map has no such cell, which fails the test at once.
        var cell = manager.scene!.grid.GetCells().First(c => c.hexFeature == HexFeature.TreesMedium && c.coordinates.DistanceTo(home) > 4);
        return (cell, (HexCellDisplay)cell.display!);
    }

    /// <summary>
    /// Expected overlay colours. A selected cell is see-through at 0.7 once it is at least partly
    /// explored, and opaque at 1 while unexplored, so that the selection hides what the fog would
    /// hide.
    /// </summary>
    public static readonly Color unexploredFog = Colors.nearBlack, partialFog = Colors.transparentBlack50,
        selected = Colors.darkPurple.WithAlpha(0.7f), selectedUnexplored = Colors.darkPurple.WithAlpha(1f), none = Colors.transparent;

    /// <summary>
    /// Columns are draw mode, explore status, selectable, expected overlay and whether the trees
    /// show. The trees are hidden just where the mode is None and the cell is unexplored, selected
    /// or not; the opacity of a selection follows the explore status in the other modes too, as the
    /// Moisture row shows.
    /// </summary>
    public static IEnumerable<object[]> Overlays() =>
    [
        [CellDrawMode.None, HexExploreStatus.Unexplored, false, unexploredFog, false],
        [CellDrawMode.None, HexExploreStatus.Partial, false, partialFog, true],
        [CellDrawMode.None, HexExploreStatus.Explored, false, none, true],
        [CellDrawMode.Temperature, HexExploreStatus.Unexplored, false, none, true],
        [CellDrawMode.Elevation, HexExploreStatus.Partial, false, none, true],
        [CellDrawMode.None, HexExploreStatus.Explored, true, selected, true],
        [CellDrawMode.None, HexExploreStatus.Unexplored, true, selectedUnexplored, false],
        [CellDrawMode.Moisture, HexExploreStatus.Unexplored, true, selectedUnexplored, true],
        [CellDrawMode.Coordinates, HexExploreStatus.Partial, true, selected, true],
    ];

    [Theory]
    [MemberData(nameof(Overlays))]
    public void FogShowsOnlyOnTheMapModeAndTheSelectionOverlayInEvery(CellDrawMode mode, HexExploreStatus status, bool selectable,
        Color overlay, bool feature)
    {
        using var rig = new StageRig(6);
        var (cell, view) = TreeCell(rig);
        cell.ExploreStatus = status;
        cell.selectable = selectable;
        view.UpdateTerrainDisplay(mode, true);
        // A switched-off overlay counts as transparent, so the expected value "none" is met either
        // by hiding the renderer or by giving it a transparent colour.
        var shown = view.overlayRenderer!.gameObject.activeSelf ? view.overlayRenderer.color : Colors.transparent;
        Assert.Equal(overlay, shown);
        Assert.Equal(feature, view.featureRenderer!.gameObject.activeSelf);
    }

    [Fact]
    public void ABonusResourceShowsOnceExploredAndRevealedOrInTheRevealedModeAndNeverUnderACity()
    {
        using var rig = new StageRig(6);
        var (cell, view) = TreeCell(rig);
        var model = rig.Get<StageSixDataModel>();
        cell.hexBonusResource = HexBonusResource.Iron;
        // Redraws before reading, because the changes to the cell and the model below are made
        // without asking the view to update.
        bool Shown(CellDrawMode mode = CellDrawMode.None)
        {
            view.UpdateTerrainDisplay(mode, true);
            return view.bonusResourceHolder!.activeSelf;
        }

        cell.ExploreStatus = HexExploreStatus.Partial;
        Assert.False(Shown());
        Assert.True(Shown(CellDrawMode.Revealed));
        cell.ExploreStatus = HexExploreStatus.Explored;
        // Exploring the cell is not enough: iron must also be marked as revealed in the model,
        // which happens next.
        Assert.False(Shown());
        model.bonusResourceRevealed[HexBonusResource.Iron] = true;
        Assert.True(Shown());
        Assert.Same(Assets.Load<Sprite>(HexCellDisplay.bonusResourceSprites[HexBonusResource.Iron]), view.bonusResourceRenderer!.sprite);

        // The first city stands on its cell: nothing is drawn under it, whatever the mode.
        var manager = rig.Manager<StageSixManager>(6);
        var city = manager.cityList[0];
        var home = manager.scene!.grid.GetCell(city.data.coordinates)!;
        home.hexBonusResource = HexBonusResource.Iron;
        var homeView = (HexCellDisplay)home.display!;
        homeView.UpdateTerrainDisplay(CellDrawMode.Revealed, true);
        Assert.False(homeView.bonusResourceHolder!.activeSelf);
    }

    [Fact]
    public void YieldIconsComeOnePerUnitUpToFiveThenOneLargeIconWithTheNumberAndGoBackWhenHidden()
    {
        using var rig = new StageRig(6);
        var manager = rig.Manager<StageSixManager>(6);
        var model = rig.Get<StageSixDataModel>();
        rig.Frames(200);
        var city = manager.cityList[0];
        // Every housing on the first city's cell makes its food far more than five.
        foreach (var id in new[] { CityBuildingId.PrimativeHousing, CityBuildingId.BasicHousing, CityBuildingId.TraditionalHousing, CityBuildingId.AdvancedHousing })
            city.data.buildings.Add(new FinishedCityBuildingData { buildingId = id });
        var home = manager.scene!.grid.GetCell(city.data.coordinates)!;
        var homeView = (HexCellDisplay)home.display!;
        int food = home.Food(model);
        // Six is the smallest amount that goes past the five single icons, so this guards the
        // setup before the large icon is checked.
        Assert.True(food >= 6);

        homeView.ShowResourcesDisplay(model);
        var big = Assert.Single(homeView.foodIconHolder!.transform.Children).gameObject;
        // The large icon is drawn at scale 0.21, the single ones further down at 0.17.
        Assert.Equal(0.21f, big.transform.localScale.X, 4);
        Assert.Equal(food.ToString(System.Globalization.CultureInfo.InvariantCulture), big.GetComponentInChildren<TextRenderer>()!.text);

        // Looks for a neighbour of the city with one to five food, the range that is drawn as
        // single icons.
        var plain = manager.scene!.grid.GetRing(home, 1).First(c => c.Food(model) is > 0 and < 6);
        var plainView = (HexCellDisplay)plain.display!;
        plainView.ShowResourcesDisplay(model);
        var icons = plainView.foodIconHolder!.transform.Children.Select(t => t.gameObject).ToList();
        Assert.Equal(plain.Food(model), icons.Count);
        Assert.All(icons, i => Assert.Equal(0.17f, i.transform.localScale.X, 4));
        var foodIcon = Assets.Load<Sprite>(GameResource.resourceIconPaths[GameResourceType.Food]);
        Assert.NotNull(foodIcon);
        Assert.All(icons.Append(big), i => Assert.Same(foodIcon, i.GetComponentInChildren<SpriteRenderer>()!.sprite));
        // Side by side in a row centred on the cell, never stacked on one spot.
        var xs = icons.Select(i => i.transform.localPosition.X).ToList();
        Assert.Equal(xs.Count, xs.Distinct().Count());
        // Offsets balance around the cell's centre: three icons at -d, 0 and d add up to zero.
        // Icons stacked on the centre would pass this too, which is why the distinct count comes
        // first.
        Assert.Equal(0f, xs.Sum(), 4);

        // Shown again, nothing changes; hidden, the icons go back to the pool and the holder is off.
        plainView.ShowResourcesDisplay(model);
        Assert.Equal(icons, plainView.foodIconHolder.transform.Children.Select(t => t.gameObject));
        plainView.HideResourcesDisplay();
        homeView.HideResourcesDisplay();
        // Lets a frame pass so that the hiding has taken effect before the icons are looked at.
        rig.Frame();
        Assert.False(plainView.resourceHolder!.activeSelf);
        Assert.All(icons, i => Assert.False(i.activeInHierarchy));
        // Counts active children, since icons that went back to the pool may still exist as
        // objects.
        Assert.Equal(0, plainView.foodIconHolder.transform.Children.Count(t => t.gameObject.activeSelf));
        plainView.ShowResourcesDisplay(model);
        Assert.Equal(plain.Food(model), plainView.foodIconHolder.transform.Children.Count(t => t.gameObject.activeSelf));
        Assert.Empty(rig.Errors);
    }
}

/// <summary>Cell views spawned ring by ring on a small map, the centre at its corner.</summary>
public class HexCellSpawningTests : CivWorld
{
    [Fact]
    public void SpawningFromACornerEndsWithOneViewPerCell()
    {
        // The asset registry is static and shared with other tests, so it is emptied before
        // registering and again in the finally block, even when an assertion fails.
        Assets.Clear();
        try
        {
            CivilisationSceneBuilder.RegisterAssets();
            var grid = CivMaps.Flat(12, 9);
            grid.cellHolder = new GameObject("Cells");
            grid.cellTemplate = Assets.Load<GameObject>(CivilisationSceneBuilder.cellTemplatePath)!.GetComponent<HexCellDisplay>();
            using var log = new LogCapture();
            // Column 11 and row 8 are the last of the 12 by 9 grid, so the rings around this cell
            // run off the map on two sides.
            var corner = grid.GetCell(11, 8);
            grid.StartCreatingCells(new Bounds(corner.localPosition, new System.Numerics.Vector3(1f, 1f, 0f)));
            // The starting cell has its view as soon as the call returns, before any frame has
            // run.
            Assert.NotNull(corner.display);
            // The limit of 40 frames turns a spawn that never ends into a failed assertion instead
            // of a hanging test.
            for (int i = 0; i < 40 && !grid.FinishedSpawningCells; i++) host.RunFrame();
            Assert.True(grid.FinishedSpawningCells);
            CivMaps.AssertOneViewPerCellInItsChunk(grid);
            // Two cells sharing one view, or a cell left without one, would bring this distinct
            // count below the number of cells.
            Assert.Equal(grid.cellCount, grid.GetCells().Select(c => c.display).Distinct().Count(d => d != null));
            Assert.Equal(grid.cellCount, grid.cellsInstanciatedCount);
            Assert.Empty(log.Of(LogLevel.Error));
        }
        finally { Assets.Clear(); }
    }
}
