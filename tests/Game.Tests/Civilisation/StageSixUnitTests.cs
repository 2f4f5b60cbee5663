/*
 * Tests for scouts and settlers that run the stage six game in a StageRig, with StageSixPlayer
 * doing the taps and clicks. A test builds a rig, acts through the buttons or calls CreateScout
 * and CreateSettler directly, then runs frames until the units have arrived. Checks compare the
 * unit objects in the city code with the data in the model. The save tests carry model data from
 * one rig into another through the prepare callback, which is also how broken coordinates are put
 * in. Loops over frames have an upper limit, so a unit that gets stuck fails an assertion instead
 * of hanging the run.
 */
using SevenAges.Engine;
using SevenAges.Game.Civilisation;
using SevenAges.Game.Tests.Shell;

namespace SevenAges.Game.Tests.Civilisation;

/// <summary>Scouts and settlers inside the real game: choosing targets, walking, saving mid-walk and bad saves.</summary>
public class StageSixUnitTests
{
    /// <summary>
    /// Opens city 0 the way a player would, by tapping its cell, and checks that the selected city
    /// is the same object, so callers can go on to use the city's buttons.
    /// </summary>
    static HexCity OpenFirstCity(StageSixPlayer p)
    {
        var city = p.manager.cityList[0];
        p.TapCell(p.grid.GetCell(city.data.coordinates)!);
        Assert.Same(city, p.cities.selectedCity);
        return city;
    }

    [Fact]
    public void AScoutSentToAHighlightedCellComesHomeAndATapOffTheHighlightsOnlyEndsTheChoice()
    {
        using var rig = new StageRig(6);
        var p = new StageSixPlayer(rig);
        p.WaitForMap();
        var city = OpenFirstCity(p);

        p.Click(p.cities.scoutButton!);
        Assert.Equal(HexPanel.Scout, p.panel);
        var tiles = p.cities.GetScoutTiles(city);
        Assert.NotEmpty(tiles);
        Assert.All(tiles, c =>
        {
            Assert.True(c.selectable);
            Assert.NotEqual(HexExploreStatus.Explored, c.ExploreStatus);
            Assert.InRange(c.coordinates.DistanceTo(city.data.coordinates), 1, 4);
        });
        // The listed tiles were just shown to be selectable, so an equal count means that no cell
        // outside the list is highlighted.
        Assert.Equal(tiles.Count, p.grid.GetCells().Count(c => c.selectable));

        // A tap on an explored cell is no target: the choice ends, the city stays open.
        p.TapCell(p.grid.GetRing(p.grid.GetCell(city.data.coordinates)!, 1)[0], false);
        Assert.Equal(HexPanel.City, p.panel);
        Assert.Same(city, p.cities.selectedCity);
        Assert.DoesNotContain(p.grid.GetCells(), c => c.selectable);

        p.Click(p.cities.scoutButton!);
        // The target is dry land without a peak, because a scout without Sailing cannot cross
        // water and this test needs the scout to walk out and back.
        var target = p.cities.GetScoutTiles(city).First(c => !c.IsUnderwater && c.hexFeature != HexFeature.Peak);
        p.TapCell(target, false);
        Assert.Equal(HexPanel.Map, p.panel);
        Assert.Null(p.cities.selectedCity);
        var scout = Assert.Single(p.cities.scoutList);
        // The unit and the model must share one data object; with a copy, the steps of the walk
        // would not reach the save.
        Assert.Same(scout.data, Assert.Single(p.model.scoutData));
        Assert.True(city.data.isScouting && city.hasScoutedThisSession);
        Assert.Equal(target.coordinates, scout.data.dest);

        // The city is opened again and a frame is run before the button is read, to show that a
        // second scout is refused while the first is away.
        OpenFirstCity(p);
        rig.Frame();
        Assert.False(p.cities.scoutButton!.interactable);
        p.Click(p.cities.doneButton!);

        // Allows at most 3600 frames and stops as soon as the scout is gone. The scout variable
        // still holds its data after both lists drop it, which lets the last position be checked
        // below.
        for (int i = 0; i < 60 * 60 && p.cities.scoutList.Count > 0; i++) rig.Frame();
        Assert.Empty(p.cities.scoutList);
        Assert.Empty(p.model.scoutData);
        Assert.False(city.data.isScouting);
        Assert.True(scout.data.turnedBack);
        Assert.Equal(city.data.coordinates, scout.data.position);
        Assert.Empty(rig.Errors);
    }

    /// <summary>
    /// The figures fit a factor of 1.5 for Wheel and HorsebackRiding and 1.25 for Compass and
    /// Optics, rounded up after each step: 20, 30, 45, then 56.25 to 57, then 71.25 to 72. Rounding
    /// only at the end would give 71 in the fifth row. Sailing adds no points: Optics alone already
    /// takes 20 to 25.
    /// </summary>
    public static TheoryData<HexTechId[], int> MovePoints => new()
    {
        { [], 20 },
        { [HexTechId.Wheel], 30 },
        { [HexTechId.Wheel, HexTechId.HorsebackRiding], 45 },
        { [HexTechId.Wheel, HexTechId.HorsebackRiding, HexTechId.Compass], 57 },
        { [HexTechId.Wheel, HexTechId.HorsebackRiding, HexTechId.Compass, HexTechId.Optics], 72 },
        { [HexTechId.Optics, HexTechId.Sailing], 25 },
    };

    [Theory]
    [MemberData(nameof(MovePoints))]
    public void AScoutsMovePointsGrowWithEachTechnologyRoundedUpAfterEachStep(HexTechId[] techs, int points)
    {
        using var rig = new StageRig(6, prepare: m => { foreach (var t in techs) m.stage6Data.techs[t] = true; });
        var p = new StageSixPlayer(rig);
        var city = p.manager.cityList[0];
        // CreateScout is passed no home, so the city is selected first; its coordinates are
        // expected as the scout's source below.
        p.cities.SelectCity(city);
        var scout = p.cities.CreateScout(p.grid.GetRing(p.grid.GetCell(city.data.coordinates)!, 3)[0], null)!;
        Assert.Equal(points, scout.data.movePoints);
        Assert.Equal(points, scout.data.currentMovePoints);
        Assert.Equal(techs.Contains(HexTechId.Sailing), scout.data.canCrossWater);
        Assert.Equal(city.data.coordinates, scout.data.source);
    }

    [Fact]
    public void SettlerTilesAreSeenSettleableCellsKeptTwoAwayFromCitiesAndOtherSettlersTargets()
    {
        using var rig = new StageRig(6);
        var p = new StageSixPlayer(rig);
        var city = p.manager.cityList[0];
        var home = p.grid.GetCell(city.data.coordinates)!;
        // Cells at an even distance become Partial and those at an odd distance Explored, so the
        // tiles can show that a partly explored cell is accepted too.
        foreach (var c in p.grid.GetNeighborsInRange(home, 6, false))
            c.Explore(c.coordinates.DistanceTo(home.coordinates) % 2 == 0 ? HexExploreStatus.Partial : HexExploreStatus.Explored);
        var tiles = p.cities.GetSettlerTiles(city);
        Assert.Contains(tiles, c => c.ExploreStatus == HexExploreStatus.Partial);
        Assert.All(tiles, c =>
        {
            Assert.True(c.IsSettleable);
            // The lower bound of 3 is the two cell gap around the city itself: distances 1 and 2
            // are refused.
            Assert.InRange(c.coordinates.DistanceTo(home.coordinates), 3, 6);
        });

        var queued = tiles[0];
        // This settler is still in the build queue and exists only as an entry with a location,
        // yet its target must block cells just as a walking settler's does.
        city.data.buildQueue.Add(new CityBuildingData { buildingId = CityBuildingId.Settler, location = queued.coordinates });
        // A target more than 4 away keeps the two blocked areas of radius 2 apart, since a cell
        // within 2 of both would need them to be 4 apart or less.
        var walking = tiles.Last(c => c.coordinates.DistanceTo(queued.coordinates) > 4);
        p.cities.CreateSettler(home.coordinates, walking.coordinates, null);
        var fewer = p.cities.GetSettlerTiles(city);
        Assert.DoesNotContain(fewer, c => c.coordinates.DistanceTo(queued.coordinates) <= 2 || c.coordinates.DistanceTo(walking.coordinates) <= 2);
        // The expected count comes from the first list, so the test also fails if cells outside
        // the two blocked areas disappear.
        Assert.Equal(tiles.Count(c => c.coordinates.DistanceTo(queued.coordinates) > 2 && c.coordinates.DistanceTo(walking.coordinates) > 2), fewer.Count);
    }

    [Fact]
    public void UnitsSavedMidWalkWalkOnFromTheirCellsAndAnInterruptedSettlerChoiceComesBackCancelled()
    {
        // Only the saved model and these coordinates outlive the inner block. The end of that
        // block disposes of the first rig before the second one is built.
        GameDataModel? saved = null;
        HexCoordinates scoutAt, settlerAt, settlerTo, home;
        {
            using var rig = new StageRig(6);
            var p = new StageSixPlayer(rig);
            p.WaitForMap();
            var city = p.manager.cityList[0];
            home = city.data.coordinates;
            var homeCell = p.grid.GetCell(home)!;
            p.cities.SelectCity(city);
            var target = p.grid.GetRing(homeCell, 4).First(c => !c.IsUnderwater && c.hexFeature == HexFeature.None);
            var scout = p.cities.CreateScout(target, null)!;
            // The scout was created directly and not by a tap on a target, so the test marks the
            // city as scouting itself; the flag has to be cleared after the reload when the scout
            // gets home.
            city.data.isScouting = true;
            p.cities.SelectCity(null);
            for (int i = 0; i < 20 * 60 && !scout.data.turnedBack; i++) rig.Frame();
            Assert.True(scout.data.turnedBack);
            // The settler gets a different cell from the scout's target, also four cells out,
            // which leaves time to save while it is on its way.
            var land = p.grid.GetRing(homeCell, 4).First(c => c.IsSettleable && c != target);
            var settler = p.cities.CreateSettler(home, land.coordinates, null)!;
            // Stops once the settler has left the home cell. The scout has already turned back by
            // then, and the next assertion makes sure it has not arrived yet, so both are caught
            // between cells.
            for (int i = 0; i < 10 * 60 && settler.data.position == home; i++) rig.Frame();
            Assert.NotEqual(home, scout.data.position);
            scoutAt = scout.data.position;
            settlerAt = settler.data.position;
            settlerTo = settler.data.dest;
            // A settler queued while its target is being chosen, as the game quits.
            city.data.buildQueue.Add(new CityBuildingData { buildingId = CityBuildingId.Settler, productionCost = 60 });
            rig.Get<GameSaverService>().SaveToDisk();
            // Reading the file back means that the second rig starts from what the save format
            // really kept, not from objects still in memory.
            saved = SaveFormat.ReadFile<GameDataModel>(Path.Combine(rig.dataDir, GameSaverService.defaultSaveName));
        }
        using var again = new StageRig(6, prepare: m => Injected.Fill(m, saved!.stage6Data));
        var q = new StageSixPlayer(again);
        var back = Assert.Single(q.cities.scoutList);
        Assert.Equal(scoutAt, back.data.position);
        Assert.True(back.data.turnedBack);
        // A scout that has turned back must get a route to its home after loading, not one to its
        // original target.
        Assert.Equal(home, back.follower!.dest);
        var walker = Assert.Single(q.cities.settlerList);
        Assert.Equal(settlerAt, walker.data.position);
        // The queue entry saved without a location is dropped on loading, and the warning below
        // reports it.
        Assert.DoesNotContain(q.model.cities[0].buildQueue, e => e.buildingId == CityBuildingId.Settler);
        Assert.Contains(again.log.Of(LogLevel.Warning), w => w.Contains(StageSixLoadCheck.targetlessSettlerWarning));

        q.WaitForMap();
        // Both walks share one limit of 1800 frames. A second city at the saved destination proves
        // that the settler finished its job and did not merely vanish.
        for (int i = 0; i < 30 * 60 && (q.cities.scoutList.Count > 0 || q.cities.settlerList.Count > 0); i++) again.Frame();
        Assert.Empty(q.cities.scoutList);
        Assert.False(q.model.cities[0].isScouting);
        Assert.Equal(2, q.model.cities.Count);
        Assert.Equal(settlerTo, q.model.cities[1].coordinates);
        Assert.Empty(q.model.settlerData);
    }

    /// <summary>
    /// Each row puts one coordinate off the map and leaves the other two at home, so a row passes
    /// only if that one field is checked. The text names the field when a row fails.
    /// </summary>
    public static IEnumerable<object[]> UnitsOffTheMap() =>
    [
        ["a scout's target", (Action<StageSixDataModel, HexCoordinates>)((m, h) => m.scoutData.Add(new HexScoutData { source = h, position = h, dest = new HexCoordinates(400, 2) }))],
        ["a scout's home", (Action<StageSixDataModel, HexCoordinates>)((m, h) => m.scoutData.Add(new HexScoutData { source = new HexCoordinates(-70, 1), position = h, dest = h }))],
        ["a scout's cell", (Action<StageSixDataModel, HexCoordinates>)((m, h) => m.scoutData.Add(new HexScoutData { source = h, position = new HexCoordinates(3, -9), dest = h }))],
        ["a settler's home", (Action<StageSixDataModel, HexCoordinates>)((m, h) => m.settlerData.Add(new HexSettlerData { source = new HexCoordinates(0, 99), position = h, dest = h }))],
        ["a settler's target", (Action<StageSixDataModel, HexCoordinates>)((m, h) => m.settlerData.Add(new HexSettlerData { source = h, position = h, dest = new HexCoordinates(-40, 0) }))],
        ["a settler's cell", (Action<StageSixDataModel, HexCoordinates>)((m, h) => m.settlerData.Add(new HexSettlerData { source = h, position = new HexCoordinates(90, 90), dest = h }))],
    ];

    /// <summary>
    /// Saved once by the first row that runs and reused by the others, which spares them a second
    /// rig. It must stay unspoiled, so rows work on a copy.
    /// </summary>
    static StageSixDataModel? goodModel;

    [Theory]
    [MemberData(nameof(UnitsOffTheMap))]
    public void AUnitSavedOffTheMapResetsTheStageWithTheMessage(string what, Action<StageSixDataModel, HexCoordinates> spoil)
    {
        if (goodModel == null)
        {
            using var first = new StageRig(6);
            first.Get<GameSaverService>().SaveToDisk();
            goodModel = SaveFormat.ReadFile<GameDataModel>(Path.Combine(first.dataDir, GameSaverService.defaultSaveName)).stage6Data;
        }
        // Writing to bytes and reading back gives a deep copy, so neither the tech nor the bad
        // unit set below leaks into the next row.
        var model = SaveFormat.Read<StageSixDataModel>(new MemoryStream(SaveFormat.ToBytes(goodModel)));
        var home = model.cities[0].coordinates;
        // Pottery serves as a marker: if it is still researched after loading, the saved stage was
        // kept and not reset.
        model.techs[HexTechId.Pottery] = true;
        spoil(model, home);
        using var rig = new StageRig(6, prepare: m => Injected.Fill(m, model));
        var fresh = rig.Get<StageSixDataModel>();
        Assert.Contains(rig.log.Of(LogLevel.Warning), w => w.Contains(StageSixManager.invalidStateWarning));
        Assert.Empty(fresh.scoutData);
        Assert.Empty(fresh.settlerData);
        Assert.False(fresh.ResearchedTech(HexTechId.Pottery), what);
        Assert.Single(fresh.cities);
    }
}
