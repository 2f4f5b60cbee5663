/*
 * Plays the civilisation stage as a player would, from the first city to a second one linked by
 * road and trade. Tests start a StageRig on stage 6, wrap it in a StageSixPlayer and wait for the
 * map before tapping cells or clicking buttons. After each step they compare the open panel with
 * the city's saved data, mainly its build queue. The panels nest: the map leads to a city, the
 * city to its build list, and the build list to a target choice. A test has to close them in the
 * reverse order before it can tap the map again.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;
using SevenAges.Game.Civilisation;
using SevenAges.Game.Galaxy;
using SevenAges.Game.Tests.Shell;
using SevenAges.Game.Shared;

namespace SevenAges.Game.Tests.Civilisation;

/// <summary>A player's first cities, through taps on the map and the interface's buttons only.</summary>
public class CityPlayerTests
{
    /// <summary>
    /// Finds an entry by its whole title or by a title ending in a space and the given words, so
    /// "Settler" also matches a longer title that ends in " Settler". Single throws when no entry
    /// or more than one matches, so a vague title fails here and not at a later click. The building
    /// panel must already exist.
    /// </summary>
    static BuildingSelectionDisplay Offer(StageSixPlayer p, string title) =>
        p.cities.buildingPanel!.selectionDisplays.Single(d => d.title == title || d.title.EndsWith(" " + title));

    /// <summary>
    /// Starts from the map, since it taps the city's cell. The two asserts stop a test at once when
    /// the tap selected another city or opened another panel.
    /// </summary>
    static void OpenCity(StageSixPlayer p, HexCity city)
    {
        p.TapCell(p.grid.GetCell(city.data.coordinates)!);
        Assert.Same(city, p.cities.selectedCity);
        Assert.Equal(HexPanel.City, p.panel);
    }

    static void Agriculture(GameDataModel m) => m.stage6Data.techs[HexTechId.Agriculture] = true;

    /// <summary>The map spawned and the first city grown to ten, big enough for a settler.</summary>
    static (StageSixPlayer p, HexCity city, HexCell home) SettlerReady(StageRig rig)
    {
        var p = new StageSixPlayer(rig);
        p.WaitForMap();
        var city = p.manager.cityList[0];
        // Written straight into the city's data, so the test spends no frames on growth.
        city.data.population = 10;
        return (p, city, p.grid.GetCell(city.data.coordinates)!);
    }

    /// <summary>
    /// Runs frames until the condition holds, counting 60 frames to a second: 60 seconds allows at
    /// most 3600 frames. The condition is checked before each frame, so one that already holds
    /// costs none, and it is checked once more at the end to fail on a timeout.
    /// </summary>
    static void Wait(StageSixPlayer p, Func<bool> done, float seconds)
    {
        for (int i = 0; i < seconds * 60 && !done(); i++) p.rig.Frame();
        Assert.True(done(), "waited " + seconds + " s");
    }

    [Fact]
    public void ALongBuildQueueScrollsSoItsLastEntryCanBeReachedAndTakenOut()
    {
        using var rig = new StageRig(6);
        var p = new StageSixPlayer(rig);
        p.WaitForMap();
        var city = p.manager.cityList[0];
        // The entries go straight into the saved queue before the city is opened, so the panel has
        // to build its row from data it did not add itself.
        for (int i = 0; i < 6; i++) city.data.buildQueue.Add(new CityBuildingData { buildingId = CityBuildingId.PrimativeHousing, productionCost = 20 });
        OpenCity(p, city);
        p.Click(p.cities.buildButton!);
        rig.Frames(2);
        var entries = p.cities.buildingPanel!.queueTransform!.GetComponentsInChildren<BuildingSelectionDisplay>();
        Assert.Equal(6, entries.Length);
        static Vector2 Centre(Component c) => StageRig.Centre(c);
        var last = entries[^1].button!;
        float y = Centre(entries[0]).Y;
        // Guards the test itself: if the sixth entry already fitted on the screen, the drag loop
        // would not run and the scrolling would go unproved.
        Assert.True(Centre(last).X > 540f, "the sixth entry starts beyond the screen's edge");

        // Dragged left along the row, the strip brings the last entry in without taking anything out.
        for (int i = 0; i < 3 && Centre(last).X > 500f; i++) p.Drag(new Vector2(480f, y), new Vector2(40f, y));
        // Still six entries after the drags, so releasing the pointer over the row did not count
        // as a tap that takes an entry out.
        Assert.Equal(6, city.data.buildQueue.Count);
        Assert.InRange(Centre(last).X, 0f, 540f);
        // Now that the button's centre lies within the screen, a click can reach it, and that
        // click takes the entry out of the queue.
        p.Click(last);
        Assert.Equal(5, city.data.buildQueue.Count);
    }

    [Fact]
    public void FromTheFirstCityToASecondOneJoinedByARoadThatBothTradeOn()
    {
        using var rig = new StageRig(6, prepare: m =>
        {
            foreach (var t in new[] { HexTechId.Pottery, HexTechId.Agriculture, HexTechId.DirtRoads }) m.stage6Data.techs[t] = true;
            // A busy workshop of a world, so the waits stay short.
            m.stage6Data.productionRateBonus = 20f;
            m.stage6Data.foodRateBonus = 20f;
        });
        var p = new StageSixPlayer(rig);
        p.WaitForMap();
        var first = p.manager.cityList[0];
        first.data.population = 10;
        p.Keep("stage6-pop10");

        // The first city: move the focus point toward production, queue housing, close.
        OpenCity(p, first);
        var focus = p.cities.focusTriangle!;
        var point = focus.control!;
        // The control's own origin turned into the coordinates the pointer uses, so the press
        // lands on the point itself.
        var start = point.TransformPoint(Vector3.Zero);
        var corner = focus.triangleBounds[1]!.TransformPoint(Vector3.Zero);
        // The press gets a frame of its own before the pointer moves, so the drag begins on the
        // point and not at its destination.
        rig.input.MoveTo(start.X, start.Y).Press();
        rig.Frame();
        // Halfway from the middle of the triangle to its right corner. From equal thirds the right
        // share becomes (1/3 + 1) / 2, about 0.67, and the top share 1/6, about 0.17, which is why
        // the limits below are 0.6 and 0.1.
        var toward = (start + corner) * 0.5f;
        rig.input.MoveTo(toward.X, toward.Y);
        rig.Frames(3);
        rig.input.Release();
        rig.Frame();
        Assert.True(focus.RightAmt > 0.6f && focus.TopAmt > 0.1f, "dragged toward production: " + focus.RightAmt);
        // The right share is the city's production share, and it has already reached the saved
        // data while the screen is still open.
        Assert.Equal(focus.RightAmt, first.data.production, 3);

        p.Click(p.cities.buildButton!);
        p.Click(Offer(p, "Primative Housing").button!);
        Assert.Equal(CityBuildingId.PrimativeHousing, Assert.Single(first.data.buildQueue).buildingId);
        // The build list closes first, then the city screen; only after both is the map open for
        // the next tap.
        p.Click(p.cities.buildCancelButton!);
        p.Click(p.cities.doneButton!);
        Assert.Equal(HexPanel.Map, p.panel);

        // A scout to a highlighted cell, home again.
        OpenCity(p, first);
        p.Click(p.cities.scoutButton!);
        // Tries the farthest offered cell first and passes over water and peaks, so the scout gets
        // a real journey to a land cell.
        var target = p.cities.GetScoutTiles(first).OrderByDescending(c => c.coordinates.DistanceTo(first.data.coordinates))
            .First(c => !c.IsUnderwater && c.hexFeature != HexFeature.Peak);
        p.TapCell(target, false);
        Assert.Single(p.cities.scoutList);
        Wait(p, () => p.cities.scoutList.Count == 0, 60f);
        Assert.False(first.data.isScouting);

        // A settler: queued, its target tapped, the second city founded there.
        OpenCity(p, first);
        p.Click(p.cities.buildButton!);
        p.Click(Offer(p, "Settler").button!);
        // Choosing a settler's target uses the same panel as choosing a scout's.
        Assert.Equal(HexPanel.Scout, p.panel);
        // Only cells offered as targets are selectable at this point. The nearest one keeps the
        // settler's walk short.
        var spot = p.grid.GetCells().Where(c => c.selectable).OrderBy(c => c.coordinates.DistanceTo(first.data.coordinates)).First();
        p.TapCell(spot, false);
        Assert.Equal(HexPanel.Building, p.panel);
        // The entry was queued before the tap, and the tap fills in its location. The highlights
        // must then go out, or later taps on the map would still find cells marked as targets.
        Assert.Equal(spot.coordinates, first.data.buildQueue[^1].location);
        Assert.DoesNotContain(p.grid.GetCells(), c => c.selectable);
        p.Click(p.cities.buildCancelButton!);
        p.Click(p.cities.doneButton!);
        // Covers both building the settler and its walk, within 240 × 60 = 14400 frames.
        Wait(p, () => p.manager.cityList.Count == 2, 240f);
        var second = p.manager.cityList[1];
        Assert.Equal(spot.coordinates, second.data.coordinates);
        Assert.Empty(p.cities.settlerList);

        // A road between them, and trade on both sides.
        OpenCity(p, first);
        p.Click(p.cities.buildButton!);
        // A road needs no tap on the map: its entry carries the second city's coordinates as soon
        // as the button is clicked.
        var road = Offer(p, "Dirt Road");
        p.Click(road.button!);
        Assert.Equal(CityBuildingId.DirtRoad, first.data.buildQueue[^1].buildingId);
        Assert.Equal(second.data.coordinates, first.data.buildQueue[^1].location);
        p.Click(p.cities.buildCancelButton!);
        p.Click(p.cities.doneButton!);
        Wait(p, () => first.data.HasBuilding(CityBuildingId.DirtRoad), 300f);
        // The road is recorded as a building of the first city only, while the second city learns
        // of it through an incoming connection that points back to the first.
        Assert.Contains(second.data.incomingConnections, c => c.dest == first.data.coordinates);

        foreach (var city in new[] { first, second })
        {
            OpenCity(p, city);
            p.Click(p.cities.productionValue!);
            var rows = p.cities.openPopup!.GetComponent<ContentPopup>()!.popupDisplay!.descripRows!;
            // Looks the row up by its text, so the order of the rows does not matter. Single fails
            // if the row is missing or appears twice.
            var trade = Enumerable.Range(0, rows.childCount).Select(i => rows.GetChild(i))
                .Single(r => r.Find("descrip")!.gameObject.GetComponent<UIText>()!.text == "Trade Bonus");
            Assert.NotEqual("0.0", trade.Find("value")!.gameObject.GetComponent<UIText>()!.text);
            // One click closes both the popup and the city screen, which leaves the map free for
            // the next city in the loop.
            p.Click(p.cities.doneButton!);
            Assert.Null(p.cities.openPopup);
        }
        p.Keep("stage6-two-cities");
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void ATargetChoiceWithNoCellToLightSaysWhyAndOneWithCellsAsksForATap()
    {
        using var rig = new StageRig(6, prepare: Agriculture);
        var (p, city, home) = SettlerReady(rig);

        // Before any scouting every seen cell lies within two of the city: nothing lights, and the banner says why.
        OpenCity(p, city);
        p.Click(p.cities.buildButton!);
        p.Click(Offer(p, "Settler").button!);
        Assert.Equal(HexPanel.Scout, p.panel);
        Assert.DoesNotContain(p.grid.GetCells(), c => c.selectable);
        Assert.Equal(CityManager.noSettlerTargetHint, p.cities.targetHint!.text);
        Assert.True(p.cities.targetHint.isActiveAndEnabled);
        p.Click(p.cities.scoutCancelButton!);
        Assert.Empty(city.data.buildQueue);

        // Seen land further out lights, and the banner asks for a tap again.
        foreach (var c in p.grid.GetNeighborsInRange(home, 5, false)) c.Explore(HexExploreStatus.Explored);
        // Cancelling the target choice went back to the build list, so the settler can be chosen
        // again without reopening the city.
        p.Click(Offer(p, "Settler").button!);
        Assert.Contains(p.grid.GetCells(), c => c.selectable);
        Assert.Equal(CityManager.chooseTargetHint, p.cities.targetHint.text);
        p.Click(p.cities.scoutCancelButton!);
        p.Click(p.cities.buildCancelButton!);

        // A scout with everything in reach explored is told so too.
        foreach (var c in p.grid.GetNeighborsInRange(home, 6, false)) c.Explore(HexExploreStatus.Explored);
        // The two cancels above led back to the city screen, where the scout button is.
        p.Click(p.cities.scoutButton!);
        Assert.Equal(HexPanel.Scout, p.panel);
        Assert.DoesNotContain(p.grid.GetCells(), c => c.selectable);
        Assert.Equal(CityManager.noScoutTargetHint, p.cities.targetHint.text);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void ASettlerChoiceCancelledTappedAwayOrInterruptedByLeavingTakesTheSettlerOutOfTheQueue()
    {
        using var rig = new StageRig(6, prepare: Agriculture);
        var (p, city, home) = SettlerReady(rig);
        foreach (var c in p.grid.GetNeighborsInRange(home, 5, false)) c.Explore(HexExploreStatus.Explored);
        // Settleable cells exactly five steps from home, one of which takes the second city below.
        var others = p.grid.GetRing(home, 5).Where(c => c.IsSettleable).ToList();

        // Starts on the map and ends in the target choice. The settler is already in the queue by
        // then, without a location, so every way out of the choice has to take it out again.
        void QueueSettler()
        {
            OpenCity(p, city);
            p.Click(p.cities.buildButton!);
            p.Click(Offer(p, "Settler").button!);
            Assert.Equal(HexPanel.Scout, p.panel);
            Assert.Single(city.data.buildQueue);
        }

        // The cancel button.
        QueueSettler();
        p.Click(p.cities.scoutCancelButton!);
        Assert.Equal(HexPanel.Building, p.panel);
        Assert.Empty(city.data.buildQueue);
        // The entries on display must go together with the saved queue, or the panel would show a
        // settler that is no longer there.
        Assert.Empty(p.cities.buildingPanel!.queueEntries);
        Assert.DoesNotContain(p.grid.GetCells(), c => c.selectable);
        p.Click(p.cities.buildCancelButton!);
        p.Click(p.cities.doneButton!);

        // A tap on another city while choosing only cancels the choice.
        var other = p.manager.CreateCity(others[0], null)!;
        QueueSettler();
        // Selecting the other city does not switch to it: the first city stays selected and its
        // build list returns, with the settler gone.
        p.cities.SelectCity(other);
        Assert.Same(city, p.cities.selectedCity);
        Assert.Empty(city.data.buildQueue);
        Assert.Equal(HexPanel.Building, p.panel);
        p.Click(p.cities.buildCancelButton!);
        p.Click(p.cities.doneButton!);

        // Leaving for another stage and coming back: nothing selected, nothing waiting for a target.
        QueueSettler();
        // No cancel button is pressed here, so the stage change alone has to clear the choice. The
        // three seconds give each transition time to run.
        rig.transitions.TransitionTo(5, false);
        rig.Seconds(3f);
        rig.transitions.TransitionTo(6, false);
        rig.Seconds(3f);
        Assert.Empty(city.data.buildQueue);
        Assert.Null(p.cities.selectedCity);
        Assert.Equal(HexPanel.Map, p.panel);
        Assert.False(p.cities.cityBorderLine!.gameObject.activeSelf);
        Assert.False(home.selected);

        // A city left open when the stage is entered again is closed too, so a tap on it opens it.
        OpenCity(p, city);
        // Enters the stage directly while the city is still open. Selecting a city that is already
        // selected does nothing, so a selection left over here would make the next tap on that
        // city appear dead.
        p.manager.OnTransitionTo(new StageTransitionData { stage = 6, fromMenu = true, previousActiveStage = -1 });
        Assert.Null(p.cities.selectedCity);
        OpenCity(p, city);
    }
}
