/*
 * Takes a running stage 6 away and back through the rig's transitions and compares the map before
 * and after. After the SpaceFlight research the live grid, cities and lines must come through
 * untouched. After a victory reset the old grid must be gone and a new one must match the changed
 * seed. Both tests first run 150 frames on the starting map, and they keep references or copies of
 * the old state, because the manager and model objects are shared across the round trip.
 */
using SevenAges.Engine;
using SevenAges.Game.Civilisation;
using SevenAges.Game.Tests.Shell;

namespace SevenAges.Game.Tests.Civilisation;

/// <summary>Coming back to stage 6 through the shell's own transitions: after the last research, and after a victory.</summary>
public class StageSixRevisitTests
{
    /// <summary>
    /// Builds a second city and a road by hand, so that a repeated build would have a city, a line
    /// and road marks on cells to duplicate.
    /// </summary>
    [Fact]
    public void AfterSpaceFlightTheShellsSecondInitOnReturnBuildsNothingTwice()
    {
        using var rig = new StageRig(6);
        var manager = rig.Manager<StageSixManager>(6);
        var model = rig.Get<StageSixDataModel>();
        rig.Frames(150);
        var grid = manager.scene!.grid;
        var first = manager.cityList[0];
        var second = manager.CreateCity(grid.GetCells().First(c => c.IsSettleable && c.coordinates.DistanceTo(first.data.coordinates) == 4), null)!;
        // Both ends record the road. On an incoming record, dest holds the other end, which is the
        // city the road comes from.
        first.data.outgoingConnections.Add(new CityConnectionData { dest = second.data.coordinates, connectionBuildingId = CityBuildingId.DirtRoad });
        second.data.incomingConnections.Add(new CityConnectionData { dest = first.data.coordinates, connectionBuildingId = CityBuildingId.DirtRoad });
        grid.CreateRiverOrConnection(new HexGrid.ConnectionParams { origin = first.data.coordinates, dest = second.data.coordinates, connectionBuildingId = CityBuildingId.DirtRoad, originCity = first });
        Assert.Contains(grid.riverAndRoads, l => !l.isRiver);

        // The cells are held by reference, so a rebuilt array shows up as a different object. The
        // lines and cities are copied with ToList, since the live lists would otherwise be
        // compared with themselves.
        var cells = grid.cells;
        var lines = grid.riverAndRoads.ToList();
        var cities = manager.cityList.ToList();
        // Counts road marks over all cells, taking a null list as zero. A road laid again over the
        // same cells would raise this sum.
        var registered = grid.GetCells().Sum(c => c.connectionBuildings?.Count ?? 0);

        manager.scene!.techManager.AddTechToQueue(HexTechId.SpaceFlight);
        // The entry just queued is last. It is filled to 1 and whatever stands ahead of it is
        // dropped, so the next frame completes SpaceFlight itself.
        model.techQueue[^1].progress = 1f;
        while (model.techQueue.Count > 1) model.techQueue.RemoveAt(0);
        rig.Frame();
        var stages = rig.Get<StageTransitionModel>();
        Assert.True(model.ResearchedTech(HexTechId.SpaceFlight));
        Assert.True(stages.stagesUnlocked[7]);
        Assert.True(stages.stageProgression[6] > stages.activeSubStage[6], "the research did not move the stage on");

        rig.transitions.TransitionTo(5, false);
        rig.Frames(3);
        rig.transitions.TransitionTo(6, false);
        rig.Frames(3);

        // Proves that Init really ran on the return. Without this line the checks below would also
        // pass if the shell had skipped it.
        Assert.Contains(rig.log.Of(LogLevel.Info), l => l.Contains("Init: 6 initial: False"));
        Assert.Same(cells, grid.cells);
        Assert.Equal(cities, manager.cityList);
        Assert.Equal(lines, grid.riverAndRoads);
        Assert.Equal(registered, grid.GetCells().Sum(c => c.connectionBuildings?.Count ?? 0));
        Assert.Equal(2, model.cities.Count);
        Assert.Empty(rig.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AfterAVictoryTheSaveHoldsNoOldMapAndTheNextVisitMakesTheNewSeedsMap(bool shellSkipsInit)
    {
        using var rig = new StageRig(6);
        var manager = rig.Manager<StageSixManager>(6);
        var model = rig.Get<StageSixDataModel>();
        rig.Frames(150);
        var oldHome = model.cities[0].coordinates;
        var oldCells = manager.scene!.grid.cells;

        // The save comes after the reset and three more frames, so the null grid shows that
        // nothing put the old map back in between.
        rig.Get<GameSaverService>().ResetDataForVictory();
        rig.Frames(3);
        rig.Get<GameSaverService>().SaveToDisk();
        var saved = SaveFormat.ReadFile<GameDataModel>(Path.Combine(rig.dataDir, GameSaverService.defaultSaveName)).stage6Data;
        Assert.Null(saved.gridCells);
        Assert.Empty(saved.cities);
        // Read after the reset, so this is the new seed. It must differ from the starting map's
        // seed, or the later comparison could not tell a new map from the old one.
        int seed = model.mapSeed;
        Assert.Equal(seed, saved.mapSeed);
        Assert.NotEqual(1621382297, seed);

        rig.transitions.TransitionTo(1, false);
        rig.Frames(3);
        // The shell runs Init only for a stage it does not think set up; the stage makes its map either way.
        if (shellSkipsInit) rig.transitions.stagesSetup[6] = true;
        rig.transitions.TransitionTo(6, false);
        rig.Frames(200);

        Assert.Equal(seed, model.mapSeed);
        var city = Assert.Single(manager.cityList);
        Assert.Same(model.cities.Single(), city.data);
        Assert.NotSame(oldCells, manager.scene!.grid.cells);
        Assert.NotEqual(oldHome, city.data.coordinates);
        Assert.True(manager.scene!.grid.FinishedSpawningCells);
        Assert.All(manager.scene!.grid.GetCells(), c => Assert.NotNull(c.display));
        CivMaps.AssertOneViewPerCellInItsChunk(manager.scene!.grid);

        // The map made is the new seed's own: a grid generated apart from the game matches it cell for cell.
        var apart = new GameObject("Apart").AddComponent<HexGrid>();
        // The cells have to exist before the generator, which is given this grid, can fill them.
        apart.CreateGrid();
        CivMaps.Generator(apart, seed).GenerateMap();
        Assert.Equal(Terrain(apart), Terrain(manager.scene!.grid));
        Assert.Empty(rig.Errors);
    }

    /// <summary>The generated part of every cell (exploration aside, which the city changes).</summary>
    static uint Terrain(HexGrid grid)
    {
        // Each step feeds the running hash into the next, so the same values in another cell order
        // would normally give another result. Both grids are walked through GetCells.
        uint h = StableHash.OffsetBasis;
        foreach (var c in grid.GetCells())
        {
            h = StableHash.Add(h, c.elevation);
            h = StableHash.Add(h, (int)c.terrainType);
            h = StableHash.Add(h, (int)c.hexFeature);
            h = StableHash.Add(h, (int)c.hexBonusResource);
        }
        return h;
    }
}
