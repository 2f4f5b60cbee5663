/*
 * Checks ship travel from the bare trip formula up to whole flights in a running stage seven. Most
 * tests call Start for a rig with a home settlement and Send to launch a colony ship by signal,
 * then set the model's timeRate and run frames. The ship's time, place and heading are compared
 * with values worked out separately. Others cover trips that can't be flown, records with a broken
 * time, saving in mid trip, and the templates themselves. Start hands over the rig, and each
 * caller disposes it.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Game.Tests.Shell;
using G = SevenAges.Game.Galaxy.GalaxyBuildingId;

namespace SevenAges.Game.Galaxy.Tests;

public class ShipTravelTests
{
    [Theory]
    // speed c, accel g, ly -> boost years, boost ly, cruise years, cruise ly, total years
    [InlineData(0.6f, 0.7f, 40f, 1.038f, 0.346f, 65.515f, 39.308f, 67.591f)]
    [InlineData(0.6f, 0.7f, 0.5f, 1.038f, 0.25f, 0f, 0f, 2.076f)]
    [InlineData(0.2f, 0.1f, 0f, 1.977f, 0f, 0f, 0f, 3.955f)]
    public void TripsBoostCruiseAndBrakeOnTheObserversClock(float c, float g, float ly, float boostYears, float boostLy, float cruiseYears, float cruiseLy, float total)
    {
        // Boosting and braking take equal time and way. In the first row 40 - 2 * 0.346 leaves
        // 39.308 ly to cruise, and 2 * 1.038 + 65.515 gives 67.591 years. In the second, 0.5 ly is
        // less than two full boosts, so each covers 0.25 ly and nothing is cruised, yet the boost
        // time stays 1.038. Even at 0 ly both boosts are counted.
        var t = GalaxyShip.ObservedTravelTimeYears(c, g, ly);
        Assert.Equal(boostYears, t.observedTimeBoostingYears, 0.001f);
        Assert.Equal(boostLy, t.distanceBoostingLy, 0.001f);
        Assert.Equal(cruiseYears, t.observedTimeCruisingYears, 0.001f);
        Assert.Equal(cruiseLy, t.distanceCruisingLy, 0.001f);
        Assert.Equal(total, t.totalObservedTimeYears, 0.001f);
        // The inputs must come back unchanged in the result.
        Assert.Equal((c, g, ly), (t.maxSpeedC, t.accelG, t.distanceLy));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(3f)]
    public void AShipAtOrAboveLightSpeedWarnsAndStaysFinite(float speed)
    {
        using var log = new LogCapture();
        var t = GalaxyShip.ObservedTravelTimeYears(speed, 1f, 10f);
        Assert.Contains("Creating warp speed ship!", log.Of(LogLevel.Warning));
        // At 3 c taken as given, 10 ly would need little more than 3 years. A total of at least 10
        // shows that the ship gains nothing beyond the speed of light.
        Assert.True(float.IsFinite(t.totalObservedTimeYears) && t.totalObservedTimeYears >= 10f);
        Assert.True(float.IsFinite(t.distanceCruisingLy));
    }

    /// <summary>
    /// Opens stage seven and takes its first settlement as home, so a stage without a settlement
    /// fails here.
    /// </summary>
    static (StageRig rig, StageSevenManager m, StageSevenDataModel model, GalaxySettlementData home) Start()
    {
        var rig = new StageRig(7);
        var m = rig.Manager<StageSevenManager>(7);
        var model = rig.Get<StageSevenDataModel>();
        return (rig, m, model, model.settlements.Values.First());
    }

    /// <summary>
    /// Launches a ship the way the game does, through the signal. It relies on the dispatch having
    /// added the ship to the galaxy's list by the time it returns, since the last entry is taken as
    /// the new one.
    /// </summary>
    static GalaxyShip Send(StageRig rig, StageSevenManager m, GalaxySettlementData from, uint toStar, uint toBody, G level = G.Colony1)
    {
        rig.Get<ColonizeCelestialSignal>().Dispatch(new GalaxySettlementCreationData
        {
            sourceStarId = from.parentStarId, sourceCelestialId = from.parentCelestialId,
            destStarId = toStar, destCelestialId = toBody, colonyBuilding = level,
        });
        return m.Galaxy!.ships.Last();
    }

    /// <summary>The star with bodies nearest to <paramref name="from"/>, other than it and <paramref name="besides"/>.</summary>
    static GeneratedStarData Nearest(Galaxy galaxy, GeneratedStarData from, uint besides = 0) =>
        galaxy.generatedStars.Values.Where(s => s.id != from.id && s.id != besides && s.childCelestialData.Count > 0)
            .OrderBy(s => Vector2.Distance(s.position, from.position)).First();

    [Fact]
    public void AColonyShipFliesOnTheYearClockAndFoundsTheColonyWhereItArrives()
    {
        var (rig, m, model, home) = Start();
        using var _ = rig;
        var galaxy = m.Galaxy!;
        // Another body of the home star, so the trip stays inside one system.
        var target = galaxy.generatedStars[home.parentStarId].childCelestialData.First(b => b.id != home.parentCelestialId);
        var ship = Send(rig, m, home, home.parentStarId, target.id);

        Assert.Single(model.ships);
        Assert.Same(ship.data, model.ships.Single());
        Assert.True(ship.validInit);
        Assert.Equal(ShipTravelPhase.Accelerating, ship.data.phase);
        Assert.True(ship.display!.activeSelf);
        Assert.DoesNotContain(rig.log.Of(LogLevel.Warning), w => w.StartsWith("Missing ship template"));
        // Inside one system the way is the difference of the orbits, not the star positions.
        float au = MathF.Abs(galaxy.celestials[home.parentCelestialId].parentDistanceAU - target.parentDistanceAU);
        Assert.Equal(au * Galaxy.distanceScale[GalaxyViewMode.System], ship.data.totalDistance, 1e-6f);
        // 0.2 and 0.1 are the top speed in c and the acceleration in g of a Colony1 ship. The
        // comparison is exact, so the ship must use this same formula.
        Assert.Equal(GalaxyShip.ObservedTravelTimeYears(0.2f, 0.1f, ship.data.totalDistance).totalObservedTimeYears, ship.data.totalTravelTime);

        // At rate 0 frames pass but no years do, so the ship must not age.
        model.timeRate = 0f;
        rig.Frames(30);
        Assert.Equal(0f, ship.data.timeTraveling);

        model.timeRate = StageSevenRulesProps.Build(0, 0).extraFastYearTimeRate;
        var phases = new List<ShipTravelPhase>();
        int frames = 0;
        // The ship leaves the galaxy's list on arrival, which ends the loop. The limit of 2000
        // frames makes a ship that never arrives fail the checks below and not hang the run. The
        // frame counter rises only while the ship is still listed.
        while (galaxy.ships.Contains(ship) && frames++ < 2000)
        {
            // Notes a phase only when it differs from the last one noted, which leaves the order
            // of phases without repeats.
            if (phases.Count == 0 || phases[^1] != ship.data.phase) phases.Add(ship.data.phase);
            rig.Frame();
        }
        // A trip shorter than two boosts never cruises.
        Assert.Equal(new[] { ShipTravelPhase.Accelerating, ShipTravelPhase.Decelerating }, phases);
        // Frames divided by 60 are seconds, and the rate is in years a second: 30 frames at a rate
        // of 3 would be 1.5 years. The margin allows for arrival falling between two frames.
        Assert.InRange(frames / 60f * model.timeRate, ship.data.totalTravelTime - 0.1f, ship.data.totalTravelTime + 0.2f);
        Assert.Contains(model.settlements.Values, s => s.parentCelestialId == target.id);
        Assert.Empty(model.ships);
        Assert.Empty(galaxy.ships);
        Assert.Empty(rig.Errors);
    }

    /// <summary>
    /// Sends two ships on the same trip from different views, then flies the second at two rates
    /// and sets it up again in mid flight.
    /// </summary>
    [Fact]
    public void BetweenStarsTheRateScalesTheFlightAndASecondSetUpDoesNotJump()
    {
        var (rig, m, model, home) = Start();
        using var _ = rig;
        var galaxy = m.Galaxy!;
        var sol = galaxy.generatedStars[home.parentStarId];
        var near = Nearest(galaxy, sol);
        // Between stars the length is the distance on the map times the scale of the galaxy view,
        // whichever view is open.
        float ly = Vector2.Distance(sol.position, near.position) * Galaxy.distanceScale[GalaxyViewMode.Galaxy];
        // The trip is as long whichever view it is set up in: close up on the home planet, as the stage opens, or the galaxy.
        Assert.Equal(GalaxyViewMode.Planet, model.viewMode);
        Assert.Equal(ly, Send(rig, m, home, near.id, near.childCelestialData[0].id, G.Colony3).data.totalDistance, 1e-3f);
        model.viewMode = GalaxyViewMode.Galaxy;
        var ship = Send(rig, m, home, near.id, near.childCelestialData[0].id, G.Colony3);
        Assert.Equal(ly, ship.data.totalDistance, 1e-3f);

        var rules = StageSevenRulesProps.Build(0, 0);
        model.timeRate = rules.baseYearTimeRate;
        rig.Frames(60);
        float slow = ship.data.timeTraveling;
        model.timeRate = rules.fastYearTimeRate;
        rig.Frames(60);
        // Both stretches last 60 frames, so the years gained must grow in the ratio of the two
        // rates. The first stretch is subtracted because timeTraveling keeps adding up.
        Assert.Equal(slow * rules.fastYearTimeRate / rules.baseYearTimeRate, ship.data.timeTraveling - slow, slow * 0.01f);

        var before = ship.transform.position;
        float angle = ship.transform.localAngle;
        // Init on a ship under way must work from the time already travelled, and leave place and
        // angle exactly as they were.
        Assert.True(ship.Init());
        Assert.Equal(before, ship.transform.position);
        Assert.Equal(angle, ship.transform.localAngle);
        // Heading: up along the way out.
        var dir = Vector2.Normalize(near.position - sol.position);
        // A ship at angle 0 points up, so 90 degrees are added to get its direction. A dot product
        // of 1 between two unit vectors means they point the same way.
        float rad = (angle + 90f) * MathF.PI / 180f;
        Assert.Equal(1f, Vector2.Dot(dir, new Vector2(MathF.Cos(rad), MathF.Sin(rad))), 1e-3f);
        // Between the two stars, on the straight way.
        var p = new Vector2(before.X, before.Y) - sol.position;
        // The cross product with a unit vector is the distance from the line through both stars,
        // so 0 puts the ship on it.
        Assert.Equal(0f, p.X * dir.Y - p.Y * dir.X, 1e-2f);
    }

    [Fact]
    public void AShipOnItsHeadingIsNotTurnedAgainEachFrame()
    {
        var (rig, m, model, home) = Start();
        using var _ = rig;
        var galaxy = m.Galaxy!;
        var near = Nearest(galaxy, galaxy.generatedStars[home.parentStarId]);
        var ship = Send(rig, m, home, near.id, near.childCelestialData[0].id, G.Colony3);
        model.timeRate = StageSevenRulesProps.Build(0, 0).fastYearTimeRate;
        rig.Frames(30);
        model.timeRate = 0f;
        // With time stopped the ship has 200 frames to finish turning, so any later change to its
        // angle would be needless.
        rig.Frames(200);
        float angle = ship.transform.localAngle;
        int version = ship.transform.version;
        rig.Frames(10);
        Assert.Equal(angle, ship.transform.localAngle);
        // Its place is still written each frame (a place it already holds marks nothing); a turn would mark it moved a
        // second time.
        Assert.InRange(ship.transform.version - version, 0, 10);
    }

    /// <summary>
    /// Stops a ship in mid flight, then changes one thing after another that its ends depend on.
    /// After each change Settled checks that the ship has followed. The changes build on one
    /// another, so their order matters.
    /// </summary>
    [Fact]
    public void AShipUnderWayFollowsItsEndsWhenTheViewTheTablesOrAStarMove()
    {
        var (rig, m, model, home) = Start();
        using var _ = rig;
        var galaxy = m.Galaxy!;
        var sol = galaxy.generatedStars[home.parentStarId];
        var near = Nearest(galaxy, sol);
        var ship = Send(rig, m, home, near.id, near.childCelestialData[0].id, G.Colony3);
        model.timeRate = StageSevenRulesProps.Build(0, 0).fastYearTimeRate;
        rig.Frames(30);
        // Held still on its way: the ship glides onto the point its ends give, as worked out afresh.
        model.timeRate = 0f;
        void Settled(string after)
        {
            // The ship glides and does not jump, so it gets 120 frames to reach its new place.
            rig.Frames(120);
            // Out of view a ship keeps its place with it: its objects take it before they are read.
            ship.WriteBack();
            // Works the place out again from the ends as they are now, which catches a ship that
            // still goes by old ones.
            var want = ship.UpdateMovePosition(Vector2.Zero);
            var p = ship.transform.position;
            Assert.True(Vector2.Distance(want, new Vector2(p.X, p.Y)) < 1e-3f, after + ": at " + p + ", its ends give " + want);
            // Near its source the place hardly shows the far end; the heading does.
            var way = ship.destPoint - ship.sourcePoint;
            float heading = MathF.Atan2(way.Y, way.X) * (180f / MathF.PI) - 90f;
            // Brings the difference of two angles into the range from -180 to 180, so that a full
            // turn counts as none. A difference of 359.99 becomes -0.01, and -359.99 becomes 0.01.
            float turn = ((ship.transform.localAngle - heading) % 360f + 540f) % 360f - 180f;
            Assert.True(MathF.Abs(turn) < 1e-2f, after + ": heading " + ship.transform.localAngle + ", its ends give " + heading);
        }
        // The ship must still be in its first phase, and so near its source, when the changes
        // begin.
        Assert.Equal(ShipTravelPhase.Accelerating, ship.data.phase);
        Settled("the planet view");
        var star = galaxy.stars[home.parentStarId];
        star.transform.position += new Vector3(3f, -2f, 0f);
        Settled("its source star moved");
        // Moves the star in the world without touching its own transform, so watching the star's
        // local position alone would miss it.
        star.transform.parent!.localScale = new Vector3(1.5f, 1.5f, 1f);
        Settled("the source star's parent scaled");
        model.viewMode = GalaxyViewMode.System;
        Settled("the system view");

        // A body entered anew at the same id, in another place around its star.
        var body = galaxy.celestials[home.parentCelestialId];
        // A copy under the same id with only the offset changed. The ship must notice that the
        // table now holds another record.
        var moved = new CelestialBodyData { id = body.id, parentId = body.parentId, parentStarId = body.parentStarId, parentDistanceAU = body.parentDistanceAU, systemViewOffset = body.systemViewOffset + new Vector2(0.5f, 0.25f) };
        galaxy.AddCbd(moved);
        Settled("its source body entered anew");
        galaxy.AddCbd(body);
        var destBody = galaxy.celestials[ship.data.destCelestialBodyId];
        galaxy.celestials.Remove(destBody.id);
        Settled("its destination body gone from the table");
        galaxy.AddCbd(destBody);
        // Here the record stays the same object and only a field in it changes, which Edited then
        // announces.
        body.systemViewOffset += new Vector2(-0.5f, 0.5f);
        galaxy.Edited();
        Settled("its source body placed anew");

        // Another leg written into the record, and the galaxy view.
        var farther = Nearest(galaxy, sol, near.id);
        // Written straight into the ship's record with no call to tell the ship, so it has to
        // notice the new ids itself.
        ship.data.destStarId = farther.id;
        ship.data.destCelestialBodyId = farther.childCelestialData[0].id;
        Settled("a new destination");
        model.viewMode = GalaxyViewMode.Galaxy;
        Settled("the galaxy view");
        galaxy.AddGeneratedStar(new GeneratedStarData { id = farther.id, position = farther.position + new Vector2(2f, 2f), childCelestialData = farther.childCelestialData });
        Settled("its destination star entered anew");
        var entered = galaxy.generatedStars[farther.id];
        // The table is changed directly and Edited is not called, both here and when the star is
        // put back.
        galaxy.generatedStars.Remove(farther.id);
        Settled("its destination star gone from the table");
        galaxy.generatedStars[farther.id] = entered;
        Settled("its destination star back in the table");
    }

    [Fact]
    public void AShipRidesTheShiftOfItsLineAsTheLineHasItNow()
    {
        var (rig, m, model, home) = Start();
        using var _ = rig;
        var galaxy = m.Galaxy!;
        var routes = m.scene!.galaxyRouteManager;
        var sol = galaxy.stars[home.parentStarId];
        var nearData = Nearest(galaxy, sol.generatedData);
        // The nearest star may not have been spawned yet, and the line needs a star object as its
        // end.
        var near = galaxy.stars.GetValueOrDefault(nearData.id) ?? m.scene!.galaxySpawner.SpawnStar(galaxy, nearData)!;
        var ship = Send(rig, m, home, nearData.id, nearData.childCelestialData[0].id, G.Colony3);
        model.viewMode = GalaxyViewMode.Galaxy;
        // Adds a line from home to the near star and lays the lines out again. Lines that share a
        // pair of stars are moved apart, so each new one can shift those already there.
        GalaxyRouteLine Line(uint route)
        {
            var l = routes.CreateLine(route, sol)!;
            l.dest = near;
            routes.UpdateLineDisplay();
            return l;
        }
        void Rides(GalaxyRouteLine? line, string step)
        {
            // A colony ship has no route of its own: the lines' update lets go of the line it was put on.
            ship.routeLine = line;
            for (int i = 0; i < 2; i++)
            {
                rig.Frame();
                ship.routeLine = line;
                // Reads the line's offset afresh after each frame. No offset is due without a
                // line, with a destroyed one, or outside the galaxy view.
                var want = line != null && EngineObject.IsAlive(line) && model.viewMode == GalaxyViewMode.Galaxy ? line.lineOffset : Vector2.Zero;
                Assert.True(want == ship.CurrentOffset(), $"{step}: rides {ship.CurrentOffset()}, the line has {want}");
            }
        }
        var first = Line(1);
        Rides(first, "alone on its pair");
        var second = Line(2);
        // A second line on the pair has to push the first aside. Otherwise the ride would be
        // checked against zero only, and a ship that ignored its line would pass.
        Assert.NotEqual(Vector2.Zero, first.lineOffset);
        Rides(first, "another route's line beside it");
        var was = first.lineOffset;
        Line(3);
        // The third line must move the first again, so an offset the ship remembered from before
        // would now be wrong.
        Assert.NotEqual(was, first.lineOffset);
        Rides(first, "a third line beside it");
        Rides(second, "put on another line");
        model.viewMode = GalaxyViewMode.System;
        Rides(second, "the system view");
        model.viewMode = GalaxyViewMode.Galaxy;
        Rides(second, "the galaxy view again");
        EngineObject.Destroy(second.gameObject);
        Rides(second, "its line destroyed");
        Rides(null, "off every line");
    }

    [Fact]
    public void ABrokenPathLeavesTheShipStillAndHidden()
    {
        var (rig, m, model, home) = Start();
        using var _ = rig;
        // Source and destination are the same body, a path that can't be flown. The ship is still
        // created, but stays hidden, refuses to start and gains no time.
        var ship = Send(rig, m, home, home.parentStarId, home.parentCelestialId);
        Assert.False(ship.validInit);
        Assert.False(ship.StartMoving());
        Assert.False(ship.display!.activeSelf);
        model.timeRate = 3f;
        rig.Frames(20);
        Assert.Equal(0f, ship.data.timeTraveling);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void ATripOfLengthZeroStaysAtItsSourceWhileItsPhasesRun()
    {
        var (rig, m, model, home) = Start();
        using var _ = rig;
        var galaxy = m.Galaxy!;
        // Two bodies on one orbit radius: no distance at all.
        var target = galaxy.generatedStars[home.parentStarId].childCelestialData.First(b => b.id != home.parentCelestialId);
        float au = target.parentDistanceAU;
        // Equal orbit radii make the way 0, since inside a system only their difference counts.
        // The old radius is put back at the end.
        target.parentDistanceAU = galaxy.celestials[home.parentCelestialId].parentDistanceAU;
        model.viewMode = GalaxyViewMode.Galaxy;
        var ship = Send(rig, m, home, home.parentStarId, target.id);
        Assert.Equal(0f, ship.data.totalDistance);
        // One and a half boosts is halfway through braking, as the boost time does not shrink to 0
        // with the distance. The place along the way is asked for while its length is 0, and must
        // come out finite and at the source.
        ship.data.timeTraveling = ship.travelInfo.observedTimeBoostingYears * 1.5f;
        ship.data.phase = ShipTravelPhase.Decelerating;
        var p = ship.UpdateMovePosition(Vector2.Zero);
        Assert.Equal(galaxy.generatedStars[home.parentStarId].position, p);
        Assert.True(float.IsFinite(ship.transform.position.X) && float.IsFinite(ship.transform.localAngle));
        target.parentDistanceAU = au;
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-3f)]
    [InlineData(float.PositiveInfinity)]
    public void ASavedShipWithABrokenTimeTravelledStartsItsTripOver(float broken)
    {
        var (rig, m, model, home) = Start();
        using var _ = rig;
        var target = m.Galaxy!.generatedStars[home.parentStarId].childCelestialData.First(b => b.id != home.parentCelestialId);
        // Built by hand as a save might hold it, already cruising but with a time that is not a
        // number, negative or infinite.
        var data = new GalaxyShipData
        {
            type = GalaxyShipType.Colony, shipTypeId = G.Colony1,
            sourceStarId = home.parentStarId, sourceCelestialBodyId = home.parentCelestialId,
            destStarId = home.parentStarId, destCelestialBodyId = target.id,
            phase = ShipTravelPhase.Cruising, timeTraveling = broken,
        };
        var ship = m.CreateShip(data, true)!;
        Assert.True(ship.validInit);
        // The time is reset in the record itself, with a warning, and the trip must then run on
        // normally from 0.
        Assert.Equal(0f, data.timeTraveling);
        Assert.Contains(rig.log.Of(LogLevel.Warning), w => w.StartsWith("A ship's time travelled"));
        model.timeRate = 1f;
        rig.Frames(10);
        Assert.True(float.IsFinite(ship.transform.position.X) && data.timeTraveling > 0f);
    }

    [Fact]
    public void AShipSavedMidTripResumesWhereItWasAndArrives()
    {
        GameDataModel saved;
        uint targetId;
        float travelled;
        {
            // The block disposes the first rig before the second one opens. The save is read
            // inside it, while the rig is still there.
            var (rig, m, model, home) = Start();
            using var _ = rig;
            var target = m.Galaxy!.generatedStars[home.parentStarId].childCelestialData.First(b => b.id != home.parentCelestialId);
            targetId = target.id;
            var ship = Send(rig, m, home, home.parentStarId, target.id);
            model.timeRate = 1f;
            // Half a second at one year a second is about half a year. That is well within the
            // first boost, which takes 1.977 years for this ship, so the phase after loading must
            // be Accelerating.
            rig.Seconds(0.5f);
            travelled = ship.data.timeTraveling;
            Assert.True(travelled > 0f);
            rig.Get<GameSaverService>().SaveToDisk();
            saved = SaveFormat.ReadFile<GameDataModel>(Path.Combine(rig.dataDir, GameSaverService.defaultSaveName));
        }
        // The saved values are filled in by the prepare step, so the stage builds its ships from
        // them.
        using var rig3 = new StageRig(7, prepare: d => Injected.Fill(d, saved.stage7Data));
        var mgr = rig3.Manager<StageSevenManager>(7);
        var again = Assert.Single(mgr.Galaxy!.ships);
        Assert.True(again.validInit);
        Assert.Equal(ShipTravelPhase.Accelerating, again.data.phase);
        Assert.Equal(travelled, again.data.timeTraveling, 1e-4f);
        var m3 = rig3.Get<StageSevenDataModel>();
        m3.timeRate = StageSevenRulesProps.Build(0, 0).extraFastYearTimeRate;
        // Runs until the ship has arrived or 2000 frames have passed, and the checks below tell
        // which it was.
        for (int f = 0; f < 2000 && mgr.Galaxy.ships.Count > 0; f++) rig3.Frame();
        Assert.Contains(m3.settlements.Values, s => s.parentCelestialId == targetId);
        Assert.Empty(m3.ships);
        Assert.Empty(rig3.Errors);
    }

    [Fact]
    public void TheTemplatesAreTenDistinctShips()
    {
        using var rig = new StageRig(7);
        var seen = new HashSet<string>();
        foreach (var (id, path) in GalaxyShipData.shipTemplatePaths)
        {
            var t = Assets.Load<GameObject>(path)!;
            var ship = t.GetComponent<GalaxyShip>()!;
            Assert.NotNull(ship.display);
            bool transport = id >= G.Transport1;
            Assert.Equal(transport, ship.transportShipDisplay != null);
            if (transport) Assert.NotNull(ship.transportShipDisplay!.background);
            // Counts the parts merged into the mesh together with the shapes still drawn by
            // renderers of their own, so a part counts in either form.
            int shapes = ship.detail!.partCount + ship.display!.GetComponentsInChildren<ShapeRenderer>(true).Length;
            // Add returns false for a key already present, so two levels of one kind with the same
            // number of shapes fail. The letter in front keeps a transport and a colony ship with
            // equal counts apart.
            Assert.True(seen.Add((transport ? "T" : "C") + shapes), path + " looks like another level");
        }
    }
}
