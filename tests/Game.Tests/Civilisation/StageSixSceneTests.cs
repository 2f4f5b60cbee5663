/*
 * Runs stage 6 inside a StageRig from a first start through saving, loading, reset, menus and
 * panels. The loading tests write one rig's save to disk, read stage6Data back and pass it to a
 * second rig through the prepare callback, so the stage sets itself up from that data. The
 * bad-save cases spoil copies of one cached good model. The later classes cover roads between
 * cities, repeated set-up, the idle-city button, the camera, nested pauses and the fit of the
 * science label.
 */
using SevenAges.Engine;
using SevenAges.Engine.Ui;
using SevenAges.Game.Civilisation;
using SevenAges.Game.Tests.Shell;

namespace SevenAges.Game.Tests.Civilisation;

/// <summary>Stage 6 inside the real game: the first visit, the views filling in, saving, bad saves and the pause.</summary>
public class StageSixSceneTests
{
    /// <summary>
    /// The city and its explored surroundings are checked before the test runs a frame of its own,
    /// since they must not wait for the views.
    /// </summary>
    [Fact]
    public void ANewGameMakesTheStartingMapWithOneCityAndFillsTheViewsRingByRing()
    {
        using var rig = new StageRig(6);
        var manager = rig.Manager<StageSixManager>(6);
        var model = rig.Get<StageSixDataModel>();
        var grid = manager.scene!.grid;

        Assert.Equal(1621382297, model.mapSeed);
        var record = Assert.Single(model.cities);
        // The model has no cells until a save. SaveToDisk further down is what fills gridCells.
        Assert.Null(model.gridCells);
        var city = Assert.Single(manager.cityList);
        Assert.Same(record, city.data);
        var home = grid.GetCell(record.coordinates)!;
        Assert.True(home.IsUnderwater == false && home.city == city);
        Assert.All(grid.GetRing(home, 1), c => Assert.Equal(HexExploreStatus.Explored, c.ExploreStatus));
        // The second ring need not be fully explored, it only has to have left the Unexplored
        // state.
        Assert.All(grid.GetRing(home, 2), c => Assert.NotEqual(HexExploreStatus.Unexplored, c.ExploreStatus));

        // Views come one ring a frame, from the explored area outwards.
        int before = grid.cellsInstanciatedCount;
        rig.Frame();
        Assert.True(grid.cellsInstanciatedCount > before);
        Assert.NotNull(home.display);
        rig.Frames(200);
        Assert.True(grid.FinishedSpawningCells);
        Assert.All(grid.GetCells(), c => Assert.NotNull(c.display));
        CivMaps.AssertOneViewPerCellInItsChunk(grid);
        Assert.True(grid.riverAndRoads.Count > 0, "the starting map has rivers");

        // The bounds hold the explored views and the zoom follows them.
        var bounds = manager.scene!.camPanner.bounds;
        Assert.True(bounds.size.X > 0f && bounds.size.X < 10f, bounds.ToString());
        Assert.InRange(manager.scene!.camPanner.maxZoomSize, 5f, 15f);

        rig.Get<GameSaverService>().SaveToDisk();
        // The save hands the model the grid's own array, not a copy, so the model and the live map
        // share their cells from here on.
        Assert.Same(grid.cells, model.gridCells);
        Assert.Null(model.cellData);
        Assert.Empty(rig.Errors);
    }

    /// <summary>
    /// A reset to the starting map could also give one city in the same place. The raised
    /// population and the missing warning are what tell a true load from a reset.
    /// </summary>
    [Fact]
    public void ASavedMapComesBackCellForCellWithItsCity()
    {
        // Declared outside the block so that the first rig is disposed before the second starts.
        // The data is read back from the file and shares no objects with the first rig.
        StageSixDataModel saved;
        HexCoordinates home;
        {
            using var rig = new StageRig(6);
            rig.Frames(120);
            var model = rig.Get<StageSixDataModel>();
            home = model.cities[0].coordinates;
            model.cities[0].population = 7;
            rig.Get<GameSaverService>().SaveToDisk();
            saved = SaveFormat.ReadFile<GameDataModel>(Path.Combine(rig.dataDir, GameSaverService.defaultSaveName)).stage6Data;
        }
        using var again = new StageRig(6, prepare: m => Injected.Fill(m, saved));
        var manager = again.Manager<StageSixManager>(6);
        var city = Assert.Single(manager.cityList);
        Assert.Equal(home, city.data.coordinates);
        // At least 7 and not exactly 7, because the loaded city may already have grown.
        Assert.True(city.data.population >= 7);
        Assert.Same(city, manager.scene!.grid.GetCell(home)!.city);
        Assert.DoesNotContain(again.log.Of(LogLevel.Warning), w => w.Contains(StageSixManager.invalidStateWarning));
    }

    /// <summary>
    /// Each case pairs a label with one change to a good model: a grid shorter than 3600 cells, a
    /// null cell, an undefined terrain value, a city or a road end outside the map, and cities with
    /// no grid at all. One such fault must be enough to reject the stage's data.
    /// </summary>
    public static IEnumerable<object[]> BadSaves() =>
    [
        ["a 100-cell grid", (Action<StageSixDataModel>)(m => m.gridCells = m.gridCells![..100])],
        ["a missing cell", (Action<StageSixDataModel>)(m => m.gridCells![5] = null!)],
        ["terrain 99", (Action<StageSixDataModel>)(m => m.gridCells![7].terrainType = (HexTerrainType)99)],
        ["a city off the map", (Action<StageSixDataModel>)(m => m.cities[0].coordinates = new HexCoordinates(500, 500))],
        ["a road off the map", (Action<StageSixDataModel>)(m => m.cities[0].outgoingConnections.Add(new CityConnectionData { dest = new HexCoordinates(-90, 300), connectionBuildingId = CityBuildingId.DirtRoad }))],
        ["cities without a map", (Action<StageSixDataModel>)(m => m.gridCells = null)],
    ];

    [Theory]
    [MemberData(nameof(BadSaves))]
    public void ABadSaveResetsTheStageAloneToAFreshMap(string what, Action<StageSixDataModel> spoil)
    {
        // A private copy, so the damage done here does not reach the next case.
        var good = GoodStageSixModel();
        spoil(good);
        using var rig = new StageRig(6, prepare: m =>
        {
            Injected.Fill(m, good);
            // A marker in another stage's data. It must still be 4321 at the end, which shows that
            // the reset stops at stage 6.
            m.stage5Data.stageHighScore = 4321;
        });
        var manager = rig.Manager<StageSixManager>(6);
        var model = rig.Get<StageSixDataModel>();
        Assert.Contains(rig.log.Of(LogLevel.Warning), w => w.Contains(StageSixManager.invalidStateWarning));
        var message = rig.Get<FloatingText>().uITextSplat!.GetComponent<UIText>()!;
        // Text and enabled are compared together, so the right message on a hidden label still
        // fails.
        Assert.Equal((StageSixManager.resetMessage, true), (message.text, message.enabled));
        Assert.Equal(1621382297, model.mapSeed);
        Assert.Single(model.cities);
        Assert.Single(manager.cityList);
        Assert.Equal(3600, manager.scene!.grid.cellCount);
        // The good model had Pottery researched. Its absence shows that the stage's progress was
        // replaced too, not just its map.
        Assert.False(model.ResearchedTech(HexTechId.Pottery), what);
        Assert.Equal(4321, rig.Get<StageFiveDataModel>().stageHighScore);
    }

    /// <summary>
    /// A grid with no cities is a valid save, unlike cities with no grid, so no warning may appear.
    /// With every cell turned to bare ice the search for a site finds nothing, and the city falls
    /// back to the centre cell.
    /// </summary>
    [Fact]
    public void ASavedMapWithNowhereToSettleFoundsTheFirstCityOnTheCentreCell()
    {
        var frozen = GoodStageSixModel();
        frozen.cities.Clear();
        foreach (var c in frozen.gridCells!)
        {
            c.elevation = 0;
            c.terrainType = HexTerrainType.Ice;
            c.hexFeature = HexFeature.None;
            c.hexBonusResource = HexBonusResource.None;
        }
        using var rig = new StageRig(6, prepare: m => Injected.Fill(m, frozen));
        var manager = rig.Manager<StageSixManager>(6);
        var city = Assert.Single(manager.cityList);
        Assert.Equal(manager.scene!.grid.GetCenterCell()!.coordinates, city.data.coordinates);
        Assert.Single(rig.Get<StageSixDataModel>().cities);
        Assert.DoesNotContain(rig.log.Of(LogLevel.Warning), w => w.Contains(StageSixManager.invalidStateWarning));
    }

    /// <summary>
    /// Filled by the first caller and then reused, so the rig that makes it is started once.
    /// Callers get a deserialised copy and never this object. xUnit runs the tests of one class one
    /// after another, so the lazy fill needs no lock.
    /// </summary>
    static StageSixDataModel? goodModel;

    /// <summary>A saved stage 6 a short way into play: the starting map with its city, Pottery researched.</summary>
    static StageSixDataModel GoodStageSixModel()
    {
        if (goodModel == null)
        {
            using var rig = new StageRig(6);
            var model = rig.Get<StageSixDataModel>();
            // Set directly as a trace of progress that a fresh stage lacks, for the bad-save test
            // to look for.
            model.techs[HexTechId.Pottery] = true;
            rig.Get<GameSaverService>().SaveToDisk();
            goodModel = SaveFormat.ReadFile<GameDataModel>(Path.Combine(rig.dataDir, GameSaverService.defaultSaveName)).stage6Data;
        }
        // A fresh copy each time: the cases spoil it.
        return SaveFormat.Read<StageSixDataModel>(new MemoryStream(SaveFormat.ToBytes(goodModel)));
    }

    /// <summary>
    /// Pauses are counted, and the panels together may add one at most. With a starting count of 0,
    /// Tech makes it 1, City leaves it at 1 and Map brings it back to 0.
    /// </summary>
    [Fact]
    public void PanelsHoldOnePauseAndGiveBackOnlyTheirOwn()
    {
        using var rig = new StageRig(6);
        var panels = rig.Manager<StageSixManager>(6).scene!.panelManager;
        var time = rig.Get<TimeService>();
        int held = time.pauseCount;

        panels.SwitchTo(HexPanel.Tech);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(panels.gameWorldView!.activeSelf);
        panels.SwitchTo(HexPanel.City);
        Assert.Equal(held + 1, time.pauseCount);
        Assert.True(panels.gameWorldView.activeSelf);
        panels.SwitchTo(HexPanel.Map);
        Assert.Equal(held, time.pauseCount);
        Assert.Equal(1f, Time.timeScale);

        // Someone else's pause (a tutorial panel) stays when the map is shown again.
        time.Pause();
        // Map is already showing, so the panels hold no pause to give back and the count must not
        // drop. Time stays stopped until the outside pause is resumed.
        panels.SwitchTo(HexPanel.Map);
        Assert.Equal(0f, Time.timeScale);
        time.Resume();
        Assert.Equal(1f, Time.timeScale);
    }
}

public class StageSixRoadTests
{
    /// <summary>
    /// Two cities each record a road to the other, dirt from the first and stone from the second.
    /// On loading, one stone line must result, although the dirt road belongs to the city that
    /// comes first in the list.
    /// </summary>
    [Fact]
    public void ASavedStoneRoadIsLaidOnceFromTheCityThatBuiltItAndADirtRoadBesideItAddsNothing()
    {
        StageSixDataModel saved;
        {
            using var rig = new StageRig(6);
            var manager = rig.Manager<StageSixManager>(6);
            var grid = manager.scene!.grid;
            var first = manager.cityList[0];
            // A second city three steps away over land.
            var cell = grid.GetCells().First(c => c.IsSettleable && c.coordinates.DistanceTo(first.coordinates) == 3);
            var second = manager.CreateCity(cell, null)!;
            // Writes the records at both ends but lays no line in this rig, so the road found
            // after loading must have been built from the saved records.
            foreach (var (from, to, kind) in new[] { (first, second, CityBuildingId.DirtRoad), (second, first, CityBuildingId.StoneRoad) })
            {
                from.data.outgoingConnections.Add(new CityConnectionData { dest = to.data.coordinates, connectionBuildingId = kind });
                to.data.incomingConnections.Add(new CityConnectionData { dest = from.data.coordinates, connectionBuildingId = kind });
            }
            rig.Get<GameSaverService>().SaveToDisk();
            saved = SaveFormat.ReadFile<GameDataModel>(Path.Combine(rig.dataDir, GameSaverService.defaultSaveName)).stage6Data;
        }
        using var again = new StageRig(6, prepare: m => Injected.Fill(m, saved));
        var g = again.Manager<StageSixManager>(6).scene!.grid;
        var road = Assert.Single(g.riverAndRoads, l => !l.isRiver);
        Assert.Equal(CityBuildingId.StoneRoad, road.connectionBuildingId);
        // Cities three steps apart need at least four cells, counting both ends: 3 + 1 = 4. A
        // detour would make the road longer.
        Assert.True(road.cells.Count >= 4);
        // Laying the road a second time would leave a count of 2 on its cells.
        Assert.All(road.cells, c => Assert.Equal(1, c.connectionBuildings!.Count(k => k == CityBuildingId.StoneRoad)));
        Assert.DoesNotContain(g.GetCells(), c => c.HasConnection(CityBuildingId.DirtRoad));
        // The dirt road is not drawn, but its record stays: each city must still have as many
        // outgoing connections as were saved.
        Assert.Equal(saved.cities.Select(c => c.outgoingConnections.Count), again.Get<StageSixDataModel>().cities.Select(c => c.outgoingConnections.Count));
    }
}

public class StageSixLifecycleTests
{
    /// <summary>
    /// Calls Init directly on a stage that is already set up. The array and the city are compared
    /// by reference, so an equal but rebuilt map would fail too.
    /// </summary>
    [Fact]
    public void ASecondInitOnTheLiveStageBuildsNothingTwice()
    {
        using var rig = new StageRig(6);
        var manager = rig.Manager<StageSixManager>(6);
        rig.Frames(150);
        var cells = manager.scene!.grid.cells;
        int lines = manager.scene!.grid.riverAndRoads.Count;
        var city = manager.cityList[0];

        manager.Init(false);
        rig.Frames(5);

        Assert.Same(cells, manager.scene!.grid.cells);
        Assert.Same(city, Assert.Single(manager.cityList));
        Assert.Equal(lines, manager.scene!.grid.riverAndRoads.Count);
        Assert.Single(rig.Get<StageSixDataModel>().cities);
    }

    /// <summary>
    /// No frame runs between these steps, so the reset must clear the grid and the city list within
    /// its own call, and Init must rebuild them within its own.
    /// </summary>
    [Fact]
    public void AfterTheVictoryResetTheOldMapIsGoneAndTheNextSetUpUsesTheNewSeed()
    {
        using var rig = new StageRig(6);
        var manager = rig.Manager<StageSixManager>(6);
        var model = rig.Get<StageSixDataModel>();
        var oldHome = model.cities[0].coordinates;

        rig.Get<GameSaverService>().ResetDataForVictory();
        Assert.False(manager.scene!.grid.IsInitialized);
        Assert.Empty(manager.cityList);
        rig.Get<GameSaverService>().SaveToDisk();
        Assert.Null(model.gridCells);

        int seed = model.mapSeed;
        Assert.NotEqual(1621382297, seed);
        manager.Init(false);
        // Init must build from the seed that the reset chose and leave it unchanged, neither
        // drawing another nor returning to the starting one.
        Assert.Equal(seed, model.mapSeed);
        Assert.Single(model.cities);
        Assert.True(manager.scene!.grid.IsInitialized);
        Assert.NotEqual(oldHome, model.cities[0].coordinates);
    }

    /// <summary>
    /// Both cities start with empty build queues, which is why the button is showing before the
    /// first click.
    /// </summary>
    [Fact]
    public void TheIdleCityButtonCyclesThroughCitiesWaitingForOrders()
    {
        using var rig = new StageRig(6);
        var manager = rig.Manager<StageSixManager>(6);
        var first = manager.cityList[0];
        var cell = manager.scene!.grid.GetCells().First(c => c.IsSettleable && c.coordinates.DistanceTo(first.coordinates) == 4);
        var second = manager.CreateCity(cell, null)!;
        Assert.True(manager.scene!.buildQueueEmptyButton.gameObject.activeSelf);

        var picked = new List<HexCity?>();
        // Three clicks over two cities, so the third one proves that the selection wraps round to
        // the first.
        for (int i = 0; i < 3; i++)
        {
            manager.OnClickBuildQueueEmptyButton();
            picked.Add(manager.scene!.cityManager.selectedCity);
        }
        Assert.Equal(new HexCity?[] { first, second, first }, picked);

        // One queued building in each city leaves none waiting. The button must hide at once, as
        // no frame runs before the check.
        foreach (var c in manager.cityList) c.AddBuildingToQueue(CityBuildingId.PrimativeHousing, 50, null);
        Assert.False(manager.scene!.buildQueueEmptyButton.gameObject.activeSelf);
    }

    /// <summary>
    /// Coming from the menu, with previous stage -1, the player's view must be kept. Coming from
    /// stage 5, the camera must jump to the first city.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void OnlyAnEntryFromAnotherStageCentresTheCameraOnTheFirstCity(bool fromMenu, bool centred)
    {
        using var rig = new StageRig(6);
        var manager = rig.Manager<StageSixManager>(6);
        var cam = rig.Get<CameraService>().Cam!.transform;
        // Keeps the camera's own depth and moves it sideways to a spot that has to differ from the
        // city's position, or the two cases would look alike.
        var elsewhere = new System.Numerics.Vector3(3f, 4f, cam.position.Z);
        cam.position = elsewhere;

        manager.OnTransitionTo(new StageTransitionData { stage = 6, fromMenu = fromMenu, previousActiveStage = fromMenu ? -1 : 5 });

        var city = manager.cityList[0].transform.position;
        // Just X and Y are compared with the city, since the camera keeps a depth of its own. In
        // the menu case the next check covers the whole position, depth included.
        Assert.Equal(centred, cam.position.X == city.X && cam.position.Y == city.Y);
        Assert.Equal(!centred, cam.position == elsewhere);
    }

    /// <summary>
    /// The tutorial's pause is taken first and the menu opens and closes inside it. Closing may
    /// give back no more than the menu took, so time stays at 0 until the tutorial resumes.
    /// </summary>
    [Fact]
    public void ClosingTheMenuOverATutorialPanelKeepsTimeStopped()
    {
        using var rig = new StageRig(6);
        var manager = rig.Manager<StageSixManager>(6);
        var time = rig.Get<TimeService>();
        // A tutorial panel holds its pause; the menu opens over it and closes again.
        time.Pause();
        manager.OnTransitionAway(true);
        manager.OnTransitionTo(new StageTransitionData { stage = 6, fromMenu = true, previousActiveStage = -1 });
        Assert.Equal(0f, Time.timeScale);
        time.Resume();
        Assert.Equal(1f, Time.timeScale);

        // Leaving the stage from the technology panel gives its pause back.
        manager.scene!.panelManager.SwitchTo(HexPanel.Tech);
        // False marks a real departure from the stage, not the menu opening. The Tech panel is
        // still open here, so its pause has to be released on the way out or time would stay
        // stopped elsewhere.
        manager.OnTransitionAway(false);
        Assert.Equal(1f, Time.timeScale);
    }
}

public class StageSixResearchStripTests
{
    /// <summary>The science rate beside the Research button: one line, at a readable size, inside the strip and clear
    /// of the research line below it, from a first city to a wide late-game figure with a high tower-defense wave.</summary>
    [Theory]
    [InlineData(540, 960, 0, 0f)]
    [InlineData(540, 960, 45, 1300f)]
    [InlineData(1280, 720, 45, 1300f)]
    [InlineData(540, 960, 120, 100000f)]
    public void TheScienceRateStaysOnOneLineInsideTheResearchStrip(int width, int height, int wave, float scienceBonus)
    {
        // The wave and the bonus are set before the stage starts. They widen the figure from an
        // early rate to one with many digits.
        using var rig = new StageRig(6, prepare: g =>
        {
            g.stage5Data.stageHighScore = wave;
            g.stage6Data.scienceRateBonus = scienceBonus;
        });
        // The screen size changes after the rig is built, so the 30 frames give the layout time to
        // settle at the new size before it is measured.
        rig.backend.ScreenWidth = width;
        rig.backend.ScreenHeight = height;
        rig.Frames(30);
        var tech = rig.Manager<StageSixManager>(6).scene!.techManager;
        var label = tech.scienceValue!;
        var layout = label.textInfo;
        string shown = $"\"{label.text}\" at {width}x{height}";

        // The checks on lines, truncation and font size belong together: a label can stay on one
        // line by cutting its text or shrinking it, and either would make the rate hard to read.
        Assert.True(layout.lineCount == 1, $"{shown} sets on {layout.lineCount} lines");
        Assert.False(label.isTextTruncated, shown);
        Assert.True(label.fontSizeUsed >= 24f, $"{shown} shrinks to {label.fontSizeUsed}");
        var box = ((RectTransform)label.transform).worldRect;
        var strip = ((RectTransform)label.transform.parent!).worldRect;
        var below = ((RectTransform)tech.currentResearching!.transform).worldRect;
        Assert.True(box.xMin >= strip.xMin && box.xMax <= strip.xMax && box.yMin >= strip.yMin && box.yMax <= strip.yMax, $"{shown}: {box} leaves the strip {strip}");
        // Compares the height the text wants with its own rectangle, allowing half a unit for
        // rounding.
        Assert.True(layout.preferredHeight <= ((RectTransform)label.transform).rect.height + 0.5f, $"{shown} runs {layout.preferredHeight} tall");
        // Y grows upwards, so the label's lower edge must be at or above the upper edge of the
        // research line. Touching is allowed, overlapping is not.
        Assert.True(box.yMin >= below.yMax, $"{shown}: {box} reaches the research line {below}");
    }
}
