/*
 * Plays route trading through a running stage: stars are linked in the route editor, a resource
 * and its exporter and importer are chosen, and transports then carry cargo between the stars.
 * Each test builds a Trade, which boots the stage with Sol and a settled neighbour in the galaxy
 * view, and acts through it by mouse input, direct manager calls or dispatched signals. The
 * outcome is read from the data model, the route cache and the ships. The rig advances only when a
 * test asks for frames or seconds, so changes handled in an update show up only after a step. The
 * tests close by checking that the rig logged no errors.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Game.Tests.Shell;
using G = SevenAges.Game.Galaxy.GalaxyBuildingId;
using R = SevenAges.Game.GameResourceType;

namespace SevenAges.Game.Galaxy.Tests;

public class RouteTradeTests
{
    /// <summary>
    /// Owns the rig of one test and disposes it with itself, so a test holds it in a using
    /// declaration. Galaxy, model and managers are taken once, in the constructor.
    /// </summary>
    sealed class Trade : IDisposable
    {
        public readonly StageRig rig;
        public readonly StageSevenManager m;
        public readonly StageSevenDataModel model;
        public readonly Galaxy galaxy;
        public readonly GalaxyRouteManager routes;
        public readonly GalaxyTransportShipsManager transports;
        public readonly Star sol, near;

        public Trade(bool tutorials = false)
        {
            rig = new StageRig(7, tutorials);
            m = rig.Manager<StageSevenManager>(7);
            model = rig.Get<StageSevenDataModel>();
            galaxy = m.Galaxy!;
            routes = m.scene!.galaxyRouteManager;
            transports = m.scene!.transportShipsManager;
            var home = model.settlements.Values.First();
            var solData = galaxy.generatedStars[home.parentStarId];
            // Takes the closest other star that has a body to settle, since Settle needs one; this
            // keeps the pair near enough for the drags below.
            var nearData = galaxy.generatedStars.Values.Where(s => s.id != solData.id && s.childCelestialData.Count > 0)
                .OrderBy(s => Vector2.Distance(s.position, solData.position)).First();
            sol = galaxy.stars[solData.id];
            near = Settle(nearData);
            // Lines are drawn in the galaxy view, so the camera is moved there at once, and two
            // frames let the view settle before a test reads screen positions.
            m.scene!.galaxyTransitioner.TransitionToGalaxy(sol, true);
            rig.Frames(2);
        }

        /// <summary>
        /// Uses the star's view if it already has one and spawns it otherwise, then settles the
        /// first body. The data must hold at least one body, or the index throws.
        /// </summary>
        public Star Settle(GeneratedStarData data)
        {
            var view = galaxy.stars.GetValueOrDefault(data.id) ?? m.scene!.galaxySpawner.SpawnStar(galaxy, data)!;
            m.SettlePlanet(view, data.childCelestialData[0], null);
            return view;
        }

        /// <summary>Settles the nearest star with worlds between two distances from Sol, in light years.</summary>
        public Star SettleBetween(float minLy, float maxLy) => Settle(galaxy.generatedStars.Values
            .Where(s => s.childCelestialData.Count > 0 && !model.starSettlements.ContainsKey(s.id))
            .Select(s => (s, ly: Vector2.Distance(s.position, sol.generatedData.position) * Galaxy.distanceScale[GalaxyViewMode.Galaxy]))
            .Where(x => x.ly >= minLy && x.ly <= maxLy).OrderBy(x => x.ly).First().s);

        public uint Sol => sol.generatedData.id;
        public uint Near => near.generatedData.id;
        /// <summary>
        /// Map distance turned into light years by the galaxy view's scale, the unit in which the
        /// tests state the editor's reach.
        /// </summary>
        public float Ly => Vector2.Distance(sol.generatedData.position, near.generatedData.position) * Galaxy.distanceScale[GalaxyViewMode.Galaxy];

        /// <summary>
        /// Creates an empty entry when the star has none of this type, so a test can set amounts or
        /// flags on the result directly. The star itself must be settled.
        /// </summary>
        public GalaxyResource Stock(uint star, R type) =>
            model.starSettlements[star].resources.TryGetValue(type, out var r) ? r : model.starSettlements[star].resources[type] = new GalaxyResource { type = type };

        /// <summary>Presses on the first star, moves over the others in turn and lets go on the last.</summary>
        public void Drag(params Star[] stars)
        {
            var a = Screen(stars[0]);
            rig.input.MoveTo(a.X, a.Y).Press();
            rig.Frame();
            for (int k = 1; k < stars.Length; k++)
            {
                var from = Screen(stars[k - 1]);
                var to = Screen(stars[k]);
                // Ten steps with a frame each let the editor see the pointer on its way, not just
                // at the end. The last step has i / 10 = 1 and so lands exactly on the star.
                for (int i = 1; i <= 10; i++)
                {
                    var p = Vector2.Lerp(from, to, i / 10f);
                    rig.input.MoveTo(p.X, p.Y);
                    rig.Frame();
                }
            }
            // The button is let go only after the last star, so a drag over three stars is one
            // press with two legs.
            rig.input.Release();
            rig.Frame();
        }

        /// <summary>
        /// Goes through the live camera, so the result holds only until the camera moves.
        /// </summary>
        public Vector2 Screen(Star s)
        {
            var p = rig.Get<CameraService>().Cam!.WorldToScreenPoint(s.transform.position);
            return new Vector2(p.X, p.Y);
        }

        public void Dispose() => rig.Dispose();
    }

    [Fact]
    public void ADragLinksTwoStarsWithinReachAndASecondDragUnlinksThem()
    {
        using var t = new Trade();
        // Guards the setup: the basic reach is 20 light years, and a neighbour beyond it would
        // make the drag fail for the wrong reason.
        Assert.InRange(t.Ly, 0.1f, 20f);
        var r = t.routes;
        r.OnToggleButton();
        Assert.True(r.Editing);
        Assert.Equal(0f, Time.timeScale);
        // No Market1 anywhere: no buttons, yet route 1 is selected and drawable within the basic reach.
        Assert.All(r.routeButtons.Values, b => Assert.False(b.gameObject.activeSelf));
        Assert.Equal(1u, r.selectedRoute);

        t.Drag(t.sol, t.near);
        // A link is stored from both ends, so both directions are checked.
        Assert.Contains(t.Near, t.model.routeConnections[1][t.Sol]);
        Assert.Contains(t.Sol, t.model.routeConnections[1][t.Near]);
        Assert.Equal(new uint[] { 1 }, t.model.starConnections[t.Sol]);
        var line = Assert.Single(t.rig.Get<GalaxyRouteCache>().createdRouteLines[1]);
        // The finished drag leaves one line with both ends set, and the line that followed the
        // pointer is gone.
        Assert.True(GalaxyRouteCache.findRouteLine(line, t.Sol, t.Near));
        Assert.Null(r.curLine);
        // Nothing to carry: the circuit cannot trade, so its line is dashed.
        Assert.True(line.lineRenderer!.dashCount > 0);
        Assert.True(r.madeChangesEditing);

        // Dragged the other way round, to show that the pair is unlinked whichever star the drag
        // begins at.
        t.Drag(t.near, t.sol);
        // The entries for the star stay in the maps and only their contents go, so code reading
        // them must cope with empty sets.
        Assert.Empty(t.model.routeConnections[1][t.Sol]);
        Assert.Empty(t.model.starConnections[t.Sol]);
        Assert.Empty(t.rig.Get<GalaxyRouteCache>().createdRouteLines[1]);
        // One more frame shows that the update does not bring the removed line back.
        t.rig.Frame();
        Assert.Empty(t.rig.Get<GalaxyRouteCache>().createdRouteLines[1]);

        // A long game reminds the player to clear out routes nobody uses.
        var popouts = t.rig.Get<TutorialModel>().popoutTutorialsCompleted;
        Assert.False(popouts.ContainsKey(GalaxyRouteManager.unusedRoutesHintKey));
        // The hint depends on the game year, so the year is set forward and a second or so of
        // frames gives the check time to run.
        t.model.year = 1200f;
        t.rig.Frames(60);
        Assert.True(popouts[GalaxyRouteManager.unusedRoutesHintKey]);
        // Game time stands still while editing, so the re-plan waits for the editor to close.
        t.transports.QueueUpdateTransportShips();
        // The request must survive these frames: it stays pending as long as the editor holds time
        // at zero.
        t.rig.Frames(3);
        Assert.True(t.transports.needsTransportUpdate);

        r.OnToggleButton();
        Assert.Equal(1f, Time.timeScale);
        // Closing the editor restores time but does not plan by itself; the next frame does that
        // and clears the flag.
        Assert.True(t.transports.needsTransportUpdate);
        t.rig.Frame();
        Assert.False(t.transports.needsTransportUpdate);
        Assert.Empty(t.rig.Errors);
    }

    [Fact]
    public void OneDragOverAStarLinksTwoPairsWithASoundEach()
    {
        using var t = new Trade();
        // Settled between 8 and 12 light years from Sol, as a second target for the same drag.
        var third = t.SettleBetween(8f, 12f);
        var sfx = t.rig.Get<AudioService>().sfxSources;
        // The colonies' own fanfares die away first.
        for (int i = 0; i < 600 && sfx.Sum(s => s.oneShotsPlaying) > 0; i++) t.rig.Frame();
        t.routes.OnToggleButton();
        t.Drag(t.sol, t.near, third);
        var route = t.model.routeConnections[1];
        // Sol gains only the neighbour, while the neighbour gains both ends: the chain is Sol to
        // near to third, with no direct link from Sol to third.
        Assert.Equal(new[] { t.Near }, route[t.Sol]);
        // Both sides are sorted because the order of linked stars is not part of what is tested.
        Assert.Equal(new[] { t.Sol, third.generatedData.id }.OrderBy(x => x), route[t.Near].OrderBy(x => x));
        Assert.Equal(2, t.rig.Get<GalaxyRouteCache>().createdRouteLines[1].Count);
        // Counts the sounds still playing right after the drag, one for each linked pair; this
        // works only because the sources were silent before it.
        Assert.Equal(2, sfx.Sum(s => s.oneShotsPlaying));
        // The near star sits on one route: its ring clears one line.
        Assert.Equal(new[] { 1u }, t.model.starConnections[t.Near]);
        Assert.Null(t.routes.curLine);
        Assert.Empty(t.rig.Errors);
    }

    [Fact]
    public void LeavingTheReachDiscardsTheLineAndAQuietSessionAsksForNoReplan()
    {
        using var t = new Trade();
        var r = t.routes;
        t.rig.Frames(2);
        // Cleared by hand after the setup has run, so that a set flag at the end could only come
        // from this editing session.
        t.transports.needsTransportUpdate = false;
        r.OnToggleButton();
        var a = t.Screen(t.sol);
        t.rig.input.MoveTo(a.X, a.Y).Press();
        t.rig.Frame();
        // The press alone starts a line and shows the circle of reach around the star.
        Assert.NotNull(r.curLine);
        Assert.NotNull(r.circleIndicator);
        // The circle is drawn in map units: 20 / 16 = 1.25.
        Assert.Equal(20f / 16f, r.circleIndicator!.radius, 1e-5f);
        // Far beyond 20 ly.
        t.rig.input.MoveTo(a.X + 2000f, a.Y);
        t.rig.Frame();
        Assert.Null(r.curLine);
        Assert.Null(r.circleIndicator);
        // Letting go after the line was dropped must not link anything, so the release is played
        // out too.
        t.rig.input.Release();
        t.rig.Frame();
        // Passes when route 1 is missing or holds no stars at all; an entry with an empty set for
        // a star would fail.
        Assert.False(t.model.routeConnections.ContainsKey(1) && t.model.routeConnections[1].Count > 0);
        r.OnToggleButton();
        Assert.False(t.transports.needsTransportUpdate);

        // Buttons follow the markets, seven at most.
        t.model.starSettlements[t.Sol].buildings[G.Market1] = 1;
        r.OnToggleButton();
        Assert.Equal(new[] { true, false, false, false, false, false, false }, r.routeButtons.Values.Select(b => b.gameObject.activeSelf));
        Assert.True(r.routeButtonIndicator!.activeSelf);
        Assert.Same(r.routeButtons[1].transform, r.routeButtonIndicator.transform.parent);
        r.OnToggleButton();
        // An eighth market adds no eighth route.
        for (uint id = 9000; id < 9008; id++)
            t.model.starSettlements[id] = new StarSettlementData { starId = id, buildings = { [G.Market1] = 1 } };
        // With Sol's own market at least nine stars now hold one, yet the count stops at seven.
        Assert.Equal(7, r.GetNumberOfRoutes());
        // These settlements serve only the count and go before another frame runs, so no update
        // meets them.
        for (uint id = 9000; id < 9008; id++) t.model.starSettlements.Remove(id);

        // Leaving for another stage closes the editor and its pause.
        r.OnToggleButton();
        Assert.True(r.Editing);
        t.rig.transitions.TransitionTo(6, false);
        // The change of stage plays out over time; two seconds let it finish before the editor and
        // the pause are checked.
        t.rig.Seconds(2f);
        Assert.False(r.Editing);
        Assert.False(t.rig.Get<TimeService>().Paused);
        Assert.Empty(t.rig.Errors);
    }

    [Fact]
    public void AMarketMakesATransportThatCarriesTheRoutesResourceFromTheExporterToTheImporter()
    {
        using var t = new Trade();
        var r = t.routes;
        r.OnToggleButton();
        r.ConnectStars(1, t.sol, t.near);
        // Connecting stars changes the model only, so the line a drag would have left is made here
        // by hand: created at Sol, then given its far end.
        var line = r.CreateLine(1, t.sol)!;
        line.dest = t.near;
        r.UpdateLineDisplay();
        // The route's button takes the picker's answer.
        r.routeButtons[1].ClickResourceButton();
        // Dispatching the signal stands for the choice in the picker, which the click before it
        // has set up to go to route 1.
        t.rig.Get<GalaxyResourceSelectedSignal>().Dispatch(R.Iron);
        Assert.Equal(R.Iron, t.model.routeResources[1]);
        // A resource alone does not make the circuit valid; it still lacks a star that exports it
        // and one that imports it.
        Assert.False(t.rig.Get<GalaxyRouteCache>().GetStarCircuit(t.Sol, 1)!.IsValid);
        // The toggles on the stars mark Sol exporting and the neighbour importing.
        Assert.Equal(R.Iron, t.sol.selectedRouteResource);
        t.Stock(t.Sol, R.Iron).amount = 500;
        t.sol.ExportClick();
        t.near.ImportClick();
        Assert.True(t.Stock(t.Sol, R.Iron).exporting && t.Stock(t.Near, R.Iron).importing);
        Assert.False(t.Stock(t.Near, R.Iron).exporting);
        Assert.True(t.rig.Get<GalaxyRouteCache>().GetStarCircuit(t.Sol, 1)!.IsValid);
        // The dashes vanish without another call to UpdateLineDisplay, so the toggles themselves
        // must lead to a redraw.
        Assert.Equal(0, line.lineRenderer!.dashCount);
        r.OnToggleButton();

        // Taken before the transport exists, as the base for the delivery check at the end.
        int before = t.Stock(t.Near, R.Iron).amount;
        // A finished market brings a first transport with it. The ship is assigned and loaded
        // within this dispatch, as no frame runs before the checks.
        t.rig.Get<GalaxyBuildingFinishedSignal>().Dispatch(new GalaxyBuildingData { buildingId = G.Market1 }, t.Sol, null);
        var ship = t.galaxy.ships.Single(s => s.data.type == GalaxyShipType.Transport);
        Assert.Equal(G.Transport1, ship.data.shipTypeId);
        Assert.Equal(1u, ship.data.routeId);
        // The load leaves the exporter's stock at once: 500 - 100 = 400.
        Assert.Equal(100, ship.data.resources);
        Assert.Equal(400, t.Stock(t.Sol, R.Iron).amount);
        Assert.Equal(t.Near, ship.data.destStarId);
        Assert.NotEqual(ShipTravelPhase.Idle, ship.data.phase);
        Assert.True(ship.display!.activeSelf);
        Assert.Same(line, ship.routeLine);
        Assert.Equal(1, t.rig.Get<GalaxyRouteCache>().GetStarCircuit(t.Sol, 1)!.ShipsNeeded(G.Transport1));
        // Editing fades the ships out, cargo gauge and all, and back in.
        var gauge = ship.transportShipDisplay!.background!;
        r.OnToggleButton();
        // The fade takes time, so a second passes each way and the gauge's alpha is compared with
        // a small margin.
        t.rig.Seconds(1f);
        Assert.True(gauge.color.a < 0.05f, "alpha " + gauge.color.a);
        r.OnToggleButton();
        t.rig.Seconds(1f);
        Assert.True(gauge.color.a > 0.95f, "alpha " + gauge.color.a);

        // The fastest year rate shortens the flight to a number of frames a test can afford.
        t.model.timeRate = StageSevenRulesProps.Build(0, 0).extraFastYearTimeRate;
        int frames = 0;
        while (ship.data.destStarId == t.Near && frames++ < 20000) t.rig.Frame();
        // The neighbour's own mines add to its stock over the years of the flight.
        Assert.InRange(t.Stock(t.Near, R.Iron).amount, before + 100, before + 200);
        Assert.Equal(0, ship.data.resources);
        // Unloading turns the ship round in the same step: the importer becomes its source and Sol
        // its destination again.
        Assert.Equal(t.Sol, ship.data.destStarId);
        Assert.Equal(t.Near, ship.data.sourceStarId);
        Assert.Empty(t.rig.Errors);
    }

    [Fact]
    public void ARouteNetworkWithATransportMidTripComesBackFromASave()
    {
        // Declared outside the block because the first rig is disposed at its end, and these
        // values are compared with the second rig afterwards.
        GameDataModel loaded;
        uint sol, far, farther, side;
        float travelled;
        float[] lengths;
        ShipTravelPhase phase;
        {
            using var t = new Trade();
            var r = t.routes;
            // Three routes on one pair, one of them going on to a third star, and a fourth route with nothing to carry.
            var farStar = t.SettleBetween(18f, 26f);
            var fartherStar = t.SettleBetween(27f, 31f);
            var sideStar = t.SettleBetween(31f, 40f);
            (sol, far, farther, side) = (t.Sol, farStar.generatedData.id, fartherStar.generatedData.id, sideStar.generatedData.id);
            // The number of routes follows the number of markets, and route 4 needs at least four;
            // the setup has settled five stars by now.
            foreach (var s in t.model.starSettlements.Values) s.buildings[G.Market1] = 1;
            r.OnToggleButton();
            var kinds = new[] { R.Iron, R.Phosphorus, R.Silicon };
            void Link(uint route, Star a, Star b)
            {
                r.selectedRoute = route;
                r.ConnectStars(route, a, b);
                // Links the model and adds the drawn line, as a drag would, but without the limit
                // of reach that pointer input has to respect.
                r.CreateLine(route, a)!.dest = b;
            }
            for (uint route = 1; route <= 3; route++)
            {
                Link(route, t.sol, farStar);
                var kind = kinds[route - 1];
                t.model.routeResources[route] = kind;
                t.Stock(t.Sol, kind).amount = 300;
                t.Stock(t.Sol, kind).exporting = true;
                t.Stock(far, kind).importing = true;
                // Stock and flags were written straight into the model, so the signal tells the
                // listeners that the circuits need another look.
                t.rig.Get<GalaxyStarImportExportChangedSignal>().Dispatch(t.Sol);
            }
            // Carries route 1 on from the far star, so its circuit covers three stars while routes
            // 2 and 3 keep two.
            Link(1, farStar, fartherStar);
            Link(4, t.sol, sideStar);
            r.UpdateLineDisplay();
            r.ClickRouteButton(1);
            r.OnToggleButton();
            // The market brings one transport and the Transport1 building a second, so the save
            // holds more than one ship.
            t.rig.Get<GalaxyBuildingFinishedSignal>().Dispatch(new GalaxyBuildingData { buildingId = G.Market1 }, t.Sol, null);
            t.rig.Get<GalaxyBuildingFinishedSignal>().Dispatch(new GalaxyBuildingData { buildingId = G.Transport1 }, t.Sol, null);
            var ship = t.galaxy.ships.First(s => s.data.type == GalaxyShipType.Transport);
            // The slow rate keeps the ship between stars after 90 frames; saving at a stop would
            // leave the travel time untested.
            t.model.timeRate = 1f;
            t.rig.Frames(90);
            (travelled, phase) = (ship.data.timeTraveling, ship.data.phase);
            // Each route has a single circuit, and its length is kept to compare with the one
            // measured after loading.
            lengths = Enumerable.Range(1, 4).Select(route => t.rig.Get<GalaxyRouteCache>().allRouteCircuits[(uint)route].Single().circuitLength).ToArray();
            Assert.True(travelled > 0f);
            t.model.viewMode = GalaxyViewMode.Galaxy;
            // The save goes through the disk and is read back as a file, so the format is tested
            // along with the model.
            t.rig.Get<GameSaverService>().SaveToDisk();
            var file = Path.Combine(t.rig.dataDir, GameSaverService.defaultSaveName);
            loaded = SaveFormat.ReadFile<GameDataModel>(file);
            // A prepared save to look at in the window.
            if (Environment.GetEnvironmentVariable("SEVENAGES_ROUTE_SAVE_DIR") is { Length: > 0 } keep)
            {
                Directory.CreateDirectory(keep);
                File.Copy(file, Path.Combine(keep, GameSaverService.defaultSaveName), true);
            }
        }
        // The loaded stage data is put into the new rig's model during its preparation, so the
        // stage starts from it and has to rebuild cache, lines and ships.
        using var rig = new StageRig(7, prepare: m => Injected.Fill(m, loaded.stage7Data));
        var model = rig.Get<StageSevenDataModel>();
        var cache = rig.Get<GalaxyRouteCache>();
        for (uint route = 1; route <= 3; route++)
        {
            Assert.Contains(far, model.routeConnections[route][sol]);
            Assert.True(cache.GetStarCircuit(sol, route)!.IsValid);
            var line = cache.createdRouteLines[route].Single(l => GalaxyRouteCache.findRouteLine(l, sol, far));
            // Three routes run between Sol and the far star, and each of their lines must know it
            // shares the way with three in all.
            Assert.Equal(3u, line.sharedRoutes);
            Assert.Equal(0, line.lineRenderer!.dashCount);
        }
        // Asked from the farther star, the circuit still names all three stars, so the extension
        // of route 1 was saved too.
        Assert.Equal(new[] { sol, far, farther }.OrderBy(x => x), cache.GetStarCircuit(farther, 1)!.starIds.OrderBy(x => x));
        // The same walks, measured alike.
        Assert.Equal(lengths, Enumerable.Range(1, 4).Select(route => cache.allRouteCircuits[(uint)route].Single().circuitLength));
        var idle = Assert.Single(cache.createdRouteLines[4]);
        Assert.True(idle.lineRenderer!.dashCount > 0);
        Assert.Equal(new uint[] { 1, 2, 3, 4 }, model.starConnections[sol].OrderBy(x => x));
        // A ring wide enough for the routes that meet there.
        var solView = rig.Manager<StageSevenManager>(7).Galaxy!.stars[sol];
        // Four routes meet at Sol, so the width term is baseWidth * 0.25 * 4 = baseWidth, plus a
        // margin of 0.03. The ring takes this or the star's own half size plus the margin,
        // whichever is larger.
        Assert.Equal(MathF.Max(solView.GalaxyScaleSize.X * 0.5f + 0.03f, GalaxyRouteLine.baseWidth * 0.25f * 4 + 0.03f), solView.settlementIndicatorRenderer!.radius, 1e-6f);
        Assert.True(model.starSettlements[sol].resources[R.Iron].exporting);
        Assert.True(model.starSettlements[far].resources[R.Silicon].importing);
        var resumed = rig.Manager<StageSevenManager>(7).Galaxy!.ships.First(s => s.data.type == GalaxyShipType.Transport);
        // Phase, load and travel time must match exactly: the ship goes on from where it was and
        // does not start its trip again.
        Assert.Equal((phase, 100, travelled), (resumed.data.phase, resumed.data.resources, resumed.data.timeTraveling));
        Assert.NotNull(resumed.routeLine);
        // The line is a view object and has to be found again for the ship from its two ends.
        Assert.True(GalaxyRouteCache.findRouteLine(resumed.routeLine!, resumed.data.sourceStarId, resumed.data.destStarId));
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void ATransportWithoutAPlaceFliesToTheNearestCircuitAndOneWhoseStarLeftTheRouteDumpsItsCargoThere()
    {
        using var t = new Trade();
        var far = t.SettleBetween(18f, 26f);
        // Only the model is linked and no line is made, so the transports are shown to work from
        // the connections alone.
        t.routes.ConnectStars(1, t.sol, t.near);
        t.model.routeResources[1] = R.Iron;
        t.Stock(t.Sol, R.Iron).amount = 500;
        t.Stock(t.Sol, R.Iron).exporting = true;
        t.Stock(t.Near, R.Iron).importing = true;
        t.rig.Get<GalaxyStarImportExportChangedSignal>().Dispatch(t.Sol);
        var built = t.rig.Get<GalaxyBuildingFinishedSignal>();
        built.Dispatch(new GalaxyBuildingData { buildingId = G.Transport1 }, t.Sol, null);
        // This transport belongs to a star that lies on no route, which forces the search for a
        // place elsewhere.
        built.Dispatch(new GalaxyBuildingData { buildingId = G.Transport1 }, far.generatedData.id, null);
        var ships = t.galaxy.ships.Where(s => s.data.type == GalaxyShipType.Transport).ToList();
        Assert.Equal(2, ships.Count);
        var loaded = ships.Single(s => s.data.owningStarId == t.Sol);
        var stray = ships.Single(s => s.data.owningStarId == far.generatedData.id);
        Assert.Equal((100, t.Near), (loaded.data.resources, loaded.data.destStarId));
        // No circuit at its own star: it heads empty for the nearest star with a free place on one.
        Assert.Equal(1u, stray.data.routeId);
        Assert.Equal(0, stray.data.resources);
        // Either end will do, as both lie on the same circuit and the nearer one depends on the
        // generated map.
        Assert.Contains(stray.data.destStarId, new[] { t.Sol, t.Near });
        Assert.NotEqual(ShipTravelPhase.Idle, stray.data.phase);

        // The neighbour leaves the route: the loaded transport leaves its cargo there and waits.
        t.routes.DisconnectStars(1, t.sol, t.near);
        int before = t.Stock(t.Near, R.Iron).amount;
        t.model.timeRate = StageSevenRulesProps.Build(0, 0).extraFastYearTimeRate;
        int frames = 0;
        while (loaded.data.phase != ShipTravelPhase.Idle && frames++ < 20000) t.rig.Frame();
        // Route 0 means no assignment, and the empty hold shows that the 100 units were put down
        // and not carried on.
        Assert.Equal((0u, 0), (loaded.data.routeId, loaded.data.resources));
        Assert.InRange(t.Stock(t.Near, R.Iron).amount, before + 100, before + 200);
        Assert.False(loaded.display!.activeSelf);
        Assert.Empty(t.rig.Errors);
    }

    [Fact]
    public void APlayerOpensTheEditorGivesARouteIronDrawsItMarksBothEndsAndATransportDelivers()
    {
        using var t = new Trade(tutorials: true);
        var tutorials = t.rig.Get<TutorialSystem>();
        // Waits up to 180 frames for the given panel to be both current and shown, then completes
        // it and steps once so the next can follow. A panel that does not come fails here, at the
        // step that should have raised it.
        void Close(int panel)
        {
            for (int i = 0; i < 180 && (tutorials.model.activeTutorialIdx != panel || tutorials.activeTutorial == null); i++) t.rig.Frame();
            Assert.Equal(panel, tutorials.model.activeTutorialIdx);
            Assert.NotNull(tutorials.activeTutorial);
            tutorials.CompleteOpenTutorial();
            t.rig.Frame();
        }
        // Clears the panels raised by the start of the stage, so that the ones awaited later come
        // from the player's own steps.
        while (tutorials.model.activeTutorialIdx != -1 || tutorials.tutorialQueue.Count > 0)
        {
            if (tutorials.activeTutorial != null) tutorials.CompleteOpenTutorial();
            t.rig.Frame();
        }
        // Sol and its neighbour each get a market, which gives the two route buttons checked
        // below.
        foreach (var s in t.model.starSettlements.Values) s.buildings[G.Market1] = 1;
        var r = t.routes;

        r.toggleEditButton!.onClick.Invoke();
        Close(714);
        Assert.True(r.Editing);
        Assert.Equal(2, r.routeButtons.Values.Count(b => b.gameObject.activeSelf));

        r.routeButtons[1].resourceSelectButton!.onClick.Invoke();
        var picker = t.m.scene!.stageObjects.GetComponentInChildren<GalaxyResourceSelect>(true)!;
        Assert.True(picker.isOpen);
        // Finds the entry by the resource it shows and not by its place in the list.
        var iron = picker.entryObjects.Single(e => e.GetComponentInChildren<GalaxyResourceDisplay>(true)?.resource?.type == R.Iron);
        iron.GetComponentInChildren<ShinyButton>(true)!.onClick.Invoke();
        Assert.Equal(R.Iron, t.model.routeResources[1]);
        // The button's picture is refreshed in an update, so a frame must pass before it is
        // compared with the empty one.
        t.rig.Frame();
        Assert.NotSame(r.routeButtons[1].emptyResourceSprite, r.routeButtons[1].resourceSelectDisplay!.sprite);
        Close(715);

        t.Drag(t.sol, t.near);
        Assert.Contains(t.Near, t.model.routeConnections[1][t.Sol]);
        Close(716);

        t.Stock(t.Sol, R.Iron).amount = 500;
        // Pressing a toggle draws nothing.
        Assert.Null(r.curLine);
        Assert.True(t.sol.exportButton!.gameObject.activeInHierarchy);
        // Aims a real press at the export toggle, which sits on the star where a press would
        // otherwise begin a line.
        var toggle = t.rig.Get<CameraService>().Cam!.WorldToScreenPoint(t.sol.exportButton!.transform.position);
        t.rig.input.MoveTo(toggle.X, toggle.Y).Press();
        t.rig.Frame();
        Assert.Null(r.curLine);
        t.rig.input.Release();
        t.rig.Frame();
        Assert.True(t.Stock(t.Sol, R.Iron).exporting);
        // The press has already turned export on; two more clicks turn it off and on again, so it
        // ends on.
        t.sol.exportButton!.onClick.Invoke();
        t.sol.exportButton!.onClick.Invoke();
        t.near.importButton!.onClick.Invoke();
        Assert.True(t.rig.Get<GalaxyRouteCache>().GetStarCircuit(t.Sol, 1)!.IsValid);

        // Stage 1 tapped with the editor open: the editor closes, and its closing panel waits for the editor's own close.
        tutorials.model.tutorialsCompleted[0] = true;
        var stages = t.rig.scene.cameraCanvas.GetComponentInChildren<StageButtons>(true)!;
        t.rig.Press(StageRig.Centre(stages.stageButtons[1].button));
        t.rig.Seconds(1f);
        Assert.Equal(1, t.rig.stageData.activeStage);
        Assert.False(r.Editing);
        // The stage change closed the editor, yet its closing panel must not appear, here or after
        // the return to stage 7.
        Assert.Null(tutorials.activeTutorial);
        Assert.Equal(1f, Time.timeScale);
        t.rig.Press(StageRig.Centre(stages.stageButtons[7].button));
        t.rig.Seconds(1f);
        Assert.Null(tutorials.activeTutorial);
        r.toggleEditButton.onClick.Invoke();
        Assert.True(r.Editing);

        // Closing by the editor's own button is what raises panels 717 and 718, in that order.
        r.toggleEditButton.onClick.Invoke();
        Assert.False(r.Editing);
        Close(717);
        Close(718);

        // The market finishes at Sol and its transport takes the iron over.
        int before = t.Stock(t.Near, R.Iron).amount;
        // A finished entry in the build queue lets the stage complete the market in its own
        // update, where the other tests dispatch the signal themselves.
        t.model.starSettlements[t.Sol].buildQueue.Add(new GalaxyBuildingData { buildingId = G.Market1, started = true, finished = true });
        t.model.timeRate = StageSevenRulesProps.Build(0, 0).extraFastYearTimeRate;
        t.rig.Frames(3);
        var ship = t.galaxy.ships.Single(s => s.data.type == GalaxyShipType.Transport);
        Assert.Equal(100, ship.data.resources);
        Close(712);
        int frames = 0;
        // The route is followed until the ship turns from the importer; open panels are completed
        // on the way so that they cannot hold up the flight.
        while (ship.data.destStarId == t.Near && frames++ < 20000)
        {
            // The years going by raise their own panels; the player reads them.
            if (tutorials.activeTutorial != null) tutorials.CompleteOpenTutorial();
            t.rig.Frame();
        }
        Assert.InRange(t.Stock(t.Near, R.Iron).amount, before + 100, before + 200);
        Assert.Empty(t.rig.Errors);
    }
}
