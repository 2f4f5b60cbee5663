/*
 * Plays the seventh stage through a test rig and checks what a player would meet: taps between
 * planet, system and galaxy views, yearly income, build queues, victory, tutorial panels and the
 * year display. Each test builds its own StageRig, changes the data model either before loading,
 * through the prepare callback, or after it, then moves time on and asserts. Time moves in two
 * ways: the rig's Seconds and Frame calls run the stage, while Tick on the manager advances it by
 * an exact step. View tests begin on the home planet, where a fresh stage opens, so the first tap
 * leads out to the system.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Game.Tests.Shell;
using G = SevenAges.Game.Galaxy.GalaxyBuildingId;
using R = SevenAges.Game.GameResourceType;

namespace SevenAges.Game.Galaxy.Tests;

public class StageSevenPlayTests
{
    /// <summary>A tap on the screen where <paramref name="world"/> is drawn, and the view's change played out.</summary>
    static void Tap(StageRig rig, Vector3 world)
    {
        // The world point is projected anew at each call, so one stored position can be tapped
        // again after the camera has moved.
        var screen = rig.Get<CameraService>().Cam!.WorldToScreenPoint(world);
        rig.Get<ClickSignal>().Dispatch(new Vector2(screen.X, screen.Y));
        // Callers assert the new view mode straight after the tap, so the time for the change has
        // to pass here.
        rig.Seconds(1.2f);
    }

    /// <summary>
    /// Taking the first settlement is enough because a fresh stage holds exactly one. The star's
    /// own record is then looked up by that colony's parentStarId.
    /// </summary>
    static (StageSevenManager m, StageSevenDataModel model, StarSettlementData sol, GalaxySettlementData home) Start(StageRig rig)
    {
        var m = rig.Manager<StageSevenManager>(7);
        var model = rig.Get<StageSevenDataModel>();
        var home = model.settlements.Values.First();
        return (m, model, model.starSettlements[home.parentStarId], home);
    }

    /// <summary>
    /// The seed is set before the stage loads, so the galaxy is generated from it. The tests that
    /// use this depend on where belts and planets fall for particular seeds.
    /// </summary>
    static StageRig Seeded(int seed) => new(7, prepare: g => g.stage7Data.mapSeed = seed);

    /// <summary>The home system's view, reached by a tap on the home planet, and its belts.</summary>
    static (GalaxyTransitioner t, StageSevenDataModel model, Star sol, List<CelestialBody> belts) HomeSystem(StageRig rig)
    {
        var (m, model, _, _) = Start(rig);
        var t = m.scene!.galaxyTransitioner;
        // Read before the tap, since SelectedCb is null once the system view is up.
        var sol = t.SelectedCb!.star!;
        Tap(rig, t.SelectedCb.transform.position);
        Assert.Equal(GalaxyViewMode.System, model.viewMode);
        return (t, model, sol, sol.celestialBodies.Where(b => b.data!.type == CelestialBodyType.AsteroidBelt).ToList());
    }

    [Fact]
    public void AFreshStageFoundsTheFirstColonyAtSolAndShowsItsPlanet()
    {
        using var rig = new StageRig(7);
        var (m, model, sol, home) = Start(rig);
        Assert.Empty(rig.Errors);
        Assert.Single(model.settlements);
        Assert.Equal("Sol", m.Galaxy!.generatedStars[home.parentStarId].name);
        Assert.True(home.HasBuilding(G.Settlement3) && home.HasBuilding(G.Settlement1) && home.HasBuilding(G.Miner0));
        Assert.True(sol.HasBuilding(G.Market0));
        Assert.Equal(GalaxyViewMode.Planet, model.viewMode);
        Assert.Equal(home.parentCelestialId, m.scene!.galaxyTransitioner.SelectedCb!.data!.id);
        Assert.Equal(("Sol", "Sol"), (m.scene!.galaxyTransitioner.SelectedCb.star!.gameObject.name, m.scene!.galaxyTransitioner.SelectedCb.star.nameText!.text));
        // The clock stands still after loading, so a test that needs years to pass must set
        // timeRate itself.
        Assert.Equal(0f, model.timeRate);
        Assert.Equal(715827492, model.mapSeed);
        // The route cache must hold the very galaxy the manager built, not an equal one.
        Assert.Same(m.Galaxy, rig.Get<GalaxyRouteCache>().galaxy);
        Assert.DoesNotContain(rig.log.Of(LogLevel.Warning), w => w.StartsWith("Service not built yet"));
    }

    [Fact]
    public void OpeningOnAPlanetShowsNothingOfTheSystemViewOnTheWay()
    {
        // The stage opens on its planet by way of the system, skipping both changes: its distance rings and their
        // labels must not be seen fading out in the first frame.
        using var rig = new StageRig(7);
        var (m, model, _, _) = Start(rig);
        Assert.Equal(GalaxyViewMode.Planet, model.viewMode);
        var holder = m.scene!.stageObjects.GetComponentInChildren<StarManager>(true)!.distanceIndicatorHolder!;
        // Without this check an empty holder would draw nothing as well, and the next assertion
        // would prove nothing.
        Assert.True(holder.childCount > 0);
        Assert.True(RenderSystem.Of(rig.host.World).DrawsNothing(holder.gameObject));
    }

    [Fact]
    public void TapsMoveFromThePlanetToItsSystemAndOnToTheGalaxy()
    {
        using var rig = new StageRig(7);
        var (m, model, _, _) = Start(rig);
        var t = m.scene!.galaxyTransitioner;
        Tap(rig, t.SelectedCb!.transform.position);
        Assert.Equal(GalaxyViewMode.System, model.viewMode);
        Assert.Null(t.SelectedCb);
        // Kept in a local because the next tap clears SelectedStar, and the same star is needed
        // for the way back.
        var star = t.SelectedStar!;
        Tap(rig, star.transform.position);
        Assert.Equal(GalaxyViewMode.Galaxy, model.viewMode);
        Assert.Null(t.SelectedStar);
        Tap(rig, star.transform.position);
        Assert.Equal(GalaxyViewMode.System, model.viewMode);
        Assert.Same(star, t.SelectedStar);
        Assert.Equal(star.generatedData.childCelestialData.Count, star.celestialBodies.Count);
    }

    [Fact]
    public void AHiddenStarWhereThePlanetOrItsStarIsDrawnDoesNotTakeTheirTaps()
    {
        using var rig = new StageRig(7);
        var (m, model, _, _) = Start(rig);
        var t = m.scene!.galaxyTransitioner;
        var planet = t.SelectedCb!;
        var sol = planet.star!;
        // Two stars other than the home star, one to lay over the planet and one over the star
        // itself, so both steps outwards are tried with a rival at the tapped point.
        var others = m.Galaxy!.stars.Values.Where(s => s != sol).Take(2).ToList();
        // Faded away in the galaxy behind the close views, but their tap circles are still there.
        others[0].transform.position = planet.transform.position;
        others[1].transform.position = sol.transform.position;
        Tap(rig, planet.transform.position);
        Assert.Equal(GalaxyViewMode.System, model.viewMode);
        Assert.Same(sol, t.SelectedStar);
        Tap(rig, sol.transform.position);
        Assert.Equal(GalaxyViewMode.Galaxy, model.viewMode);
    }

    // Home systems whose belt lies close in: its top point just outside the star's core.
    [Theory]
    [InlineData(1575881)]
    [InlineData(2106454)]
    public void ABeltCloseToItsStarLeavesTheStarsCoreToTheStarAndAnswersItsOwnTaps(int seed)
    {
        using var rig = Seeded(seed);
        var (t, model, sol, belts) = HomeSystem(rig);
        // Single throws unless exactly one belt lies this close in, so a seed that no longer gives
        // such a system fails here.
        var belt = belts.Single(b => b.data!.systemViewOffset.Y < 0.04f);
        // The body stands at the belt's top point.
        var top = belt.transform.position;
        Tap(rig, top);
        Assert.Equal(GalaxyViewMode.Planet, model.viewMode);
        Assert.Same(belt, t.SelectedCb);
        Tap(rig, top);
        Assert.Equal(GalaxyViewMode.System, model.viewMode);

        // On the core, near its rim on the belt's side, and at its centre.
        var centre = sol.transform.position;
        // Scales the core's radius to the size the star has in the system view. The first point
        // tapped below lies at nine tenths of it, just inside the rim towards the belt.
        float core = Star.coreRadius * sol.SystemScaleSize.X;
        foreach (var at in new[] { centre + Vector3.Normalize(top - centre) * core * 0.9f, centre })
        {
            Tap(rig, at);
            Assert.Equal(GalaxyViewMode.Galaxy, model.viewMode);
            // Brings the system view back, because each pass of the loop has to start from there.
            Tap(rig, centre);
            Assert.Equal(GalaxyViewMode.System, model.viewMode);
        }
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void ABeltTurnedByTheClockStillAnswersATapWhereItsLabelsAre()
    {
        using var rig = Seeded(71271);
        var (t, model, _, belts) = HomeSystem(rig);
        // Guards the seed: with fewer belts the loop below would check less than it is meant to.
        Assert.True(belts.Count >= 3);
        // A century at a brisk pace: every belt's rocks have moved a good way round the star.
        model.timeRate = 50f;
        rig.Seconds(2f);
        // The clock is not stopped for the taps, so the belts go on turning. Each pass enters one
        // belt's view and leaves it again, ready for the next.
        foreach (var belt in belts)
        {
            Assert.True(MathF.Abs(belt.beltRotater!.transform.localEulerAngles.Z) > 10f);
            // The body stands at the belt's top point, with its labels.
            Tap(rig, belt.transform.position);
            Assert.Equal(GalaxyViewMode.Planet, model.viewMode);
            Assert.Same(belt, t.SelectedCb);
            Tap(rig, belt.transform.position);
            Assert.Equal(GalaxyViewMode.System, model.viewMode);
        }
        Assert.Empty(rig.Errors);
    }

    // Home systems with a planet or moon beside a belt's top point, where the belt's tap circle reaches over it.
    [Theory]
    [InlineData(71271)]
    [InlineData(150461)]
    [InlineData(609763)]
    public void APlanetOrMoonUnderABeltsTapCircleAnswersATapOnItself(int seed)
    {
        using var rig = Seeded(seed);
        var (t, model, sol, belts) = HomeSystem(rig);
        // Lists each planet followed by its moons and leaves the belts out, as they are the other
        // half of each pair tested below.
        var bodies = sol.celestialBodies.Where(b => b.data!.type != CelestialBodyType.AsteroidBelt).SelectMany(b => b.childCelestialBodies.Prepend(b));
        int met = 0;
        foreach (var body in bodies)
            foreach (var belt in belts)
            {
                var c = belt.clickCollider!;
                // The tap circle's centre is its offset in the collider's own space, so it is
                // carried into world space before being compared with the body's position.
                var top = c.transform.TransformPoint(new Vector3(c.offset, 0f));
                var p = body.transform.position;
                float disc = body.baseShapeRenderer!.radius * body.display!.transform.lossyScale.X;
                // The point of the body's disc nearest the belt's top point.
                var at = p + Vector3.Normalize(top - p) * MathF.Min(disc * 0.9f, Vector3.Distance(top, p));
                // Only pairs where the belt's circle reaches the tapped point count. With a disc
                // of 0.1 and the belt's top 0.3 away, the tap lands 0.09 from the body's centre
                // and 0.21 from the top, so a circle of radius 0.2 would be skipped.
                if (Vector3.Distance(at, top) >= c.radius) continue;
                met++;
                Tap(rig, at);
                Assert.Equal(GalaxyViewMode.Planet, model.viewMode);
                Assert.Same(body, t.SelectedCb);
                Tap(rig, p);
                Assert.Equal(GalaxyViewMode.System, model.viewMode);
            }
        // Fails if no pair overlapped, since the loop would then have passed without a single tap.
        Assert.True(met >= 1);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void TenYearsAtTheFastestRateBringTenOfEachDepositToSol()
    {
        using var rig = new StageRig(7);
        var (m, model, sol, _) = Start(rig);
        model.timeRate = StageSevenRulesProps.Build(0, 0).extraFastYearTimeRate;
        while (model.year < 10f) rig.Frame();
        rig.Frames(2);
        // One unit for each of ten year boundaries. This also needs every frame to cross at most
        // one boundary, because a step over two pays only once, as the next test shows.
        Assert.Equal(10, sol.resources[R.Iron].amount);
        Assert.Equal(10, sol.resources[R.Phosphorus].amount);
    }

    [Fact]
    public void AJumpOverTwoYearBoundariesRunsOneNewYear()
    {
        using var rig = new StageRig(7);
        var (m, model, sol, _) = Start(rig);
        // 9.99 plus 1.21 years per second for one second gives 11.2, so this single tick passes
        // both year 10 and year 11.
        model.year = 9.99f;
        model.timeRate = 1.21f;
        m.Tick(1f);
        Assert.Equal(11.2f, model.year, 0.001f);
        Assert.Equal(1, sol.resources[R.Iron].amount);
    }

    [Fact]
    public void AQueueHeadPaysInFullOrWaitsAndAppliesTheFrameAfterItFinishes()
    {
        using var rig = new StageRig(7);
        var (m, model, sol, home) = Start(rig);
        model.timeRate = 1f;
        home.buildQueue.Add(new GalaxyBuildingData { buildingId = G.Miner1 });
        home.buildQueue.Add(new GalaxyBuildingData { buildingId = G.Miner2 });
        // One iron short of the price: the later drop from 15 to 5 shows that the head costs 10.
        // Nothing may be taken while it waits.
        sol.resources[R.Iron] = new GalaxyResource { type = R.Iron, amount = 9 };
        m.Tick(0.01f);
        Assert.False(home.buildQueue[0].started);
        Assert.Equal(9, sol.resources[R.Iron].amount);
        sol.resources[R.Iron].amount = 15;
        m.Tick(0.01f);
        Assert.True(home.buildQueue[0].started);
        Assert.Equal(5, sol.resources[R.Iron].amount);
        m.Tick(1f); // a Miner Level 1 takes one year
        Assert.True(home.buildQueue[0].finished);
        Assert.False(home.HasBuilding(G.Miner1));
        // Finishing and applying are separate ticks: the entry is marked finished in one, and the
        // next adds the building and takes the entry off the queue.
        m.Tick(0.01f);
        Assert.True(home.HasBuilding(G.Miner1));
        Assert.Equal(G.Miner2, home.buildQueue.Single().buildingId);
        Assert.False(home.buildQueue[0].started);
    }

    [Fact]
    public void TheSeventhLayerWinsTheRunOnce()
    {
        using var rig = new StageRig(7);
        var (m, model, sol, _) = Start(rig);
        int wins = 0, reloads = 0;
        // The signal's flag tells a fresh win (true) from a victory announced again on loading
        // (false), and the two are counted apart.
        rig.Get<VictorySignal>().AddListener(isNew => { if (isNew) wins++; else reloads++; });
        // Six layers are written in as already built, so only the seventh has to go through the
        // queue, with exactly its base cost in stock.
        foreach (var id in GalaxyBuilding.allVictory.Take(6)) sol.buildings[id] = 1;
        foreach (var c in GalaxyBuilding.allBuildings[G.Victory7].baseResourceCosts!)
            sol.resources[c.type] = new GalaxyResource { type = c.type, amount = c.amount };
        sol.buildQueue.Add(new GalaxyBuildingData { buildingId = G.Victory7 });
        model.timeRate = 10f;
        // Each tick is 0.1 seconds at 10 years per second, or one year. The limit of 400 ticks
        // makes a victory that never comes fail the test instead of hanging it.
        for (int i = 0; i < 400 && !model.achievedVictory; i++) m.Tick(0.1f);
        // One more tick after the win, to show that the signal is not sent again while the stage
        // runs on.
        m.Tick(0.1f);
        Assert.True(model.achievedVictory);
        Assert.Equal(1, wins);
        // Initialising again with the victory already in the data must raise the reload count and
        // leave the win count at one.
        m.Init(false);
        Assert.Equal((1, 1), (wins, reloads));
    }

    [Fact]
    public void ASaveThatDoesNotFitTheGalaxyResetsTheStage()
    {
        using var rig = new StageRig(7, prepare: g =>
        {
            // Neither id belongs to the generated galaxy. The year and the view mode are spoiled
            // too, and the stage must still open on one proper colony at year zero.
            var colony = new GalaxySettlementData { parentStarId = 999999, parentCelestialId = 999998 };
            g.stage7Data.settlements[999998] = colony;
            g.stage7Data.year = float.NaN;
            g.stage7Data.viewMode = (GalaxyViewMode)9;
        });
        var (m, model, _, home) = Start(rig);
        Assert.Contains("Invalid galaxy state, resetting.", rig.log.Of(LogLevel.Warning));
        Assert.Single(model.settlements);
        Assert.NotEqual(999998u, home.parentCelestialId);
        Assert.Equal(0f, model.year);
    }

    [Fact]
    public void QueueEntriesThatCannotBeBuiltAreDropped()
    {
        using var rig = new StageRig(7);
        var (m, model, sol, _) = Start(rig);
        // Sol already has this market from the start, and the second entry is an id cast from a
        // bare number. Each must be dropped with an error of its own.
        sol.buildQueue.Add(new GalaxyBuildingData { buildingId = G.Market0 });
        sol.buildQueue.Add(new GalaxyBuildingData { buildingId = (G)77 });
        m.Tick(0.01f);
        m.Tick(0.01f);
        Assert.Empty(sol.buildQueue);
        Assert.Equal(2, rig.Errors.Count(e => e.StartsWith("Removed a queued building")));
    }

    [Fact]
    public void TheFirstPanelsFollowOneAnotherAndTheClockPanelsButtonStartsTheClock()
    {
        using var rig = new StageRig(7, tutorials: true);
        var tutorials = rig.Get<TutorialModel>();
        var system = rig.Get<TutorialSystem>();
        var model = rig.Get<StageSevenDataModel>();
        rig.Seconds(1f);
        Assert.Equal(700, tutorials.activeTutorialIdx);
        system.CompleteOpenTutorial();
        rig.Seconds(1.5f);
        Assert.Equal(701, tutorials.activeTutorialIdx);
        var button = system.activeTutorial!.GetComponentInChildren<TutorialView>()!.shinyOkButton!;
        Assert.Equal("Start the clock", button.label);
        // The clock has not moved although 2.5 seconds have been played, so the advance seen later
        // comes from the button.
        Assert.Equal(0f, model.year);
        button.onClick.Invoke();
        Assert.Equal(StageSevenRulesProps.Build(0, 0).baseYearTimeRate, model.timeRate);
        rig.Seconds(1f);
        Assert.True(model.year > 0f);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void APanelWaitingOutItsDelayWhenThePlayerLeavesOpensBackInTheGalaxyNotInTheOtherStage()
    {
        using var rig = new StageRig(7, tutorials: true, prepare: g =>
        {
            // With these panels marked as done and the year past 1, the next one due is 702.
            foreach (int panel in new[] { 0, 700, 701 }) g.tutorialData.tutorialsCompleted[panel] = true;
            g.stage7Data.year = 1.5f;
        });
        var tutorials = rig.Get<TutorialModel>();
        var system = rig.Get<TutorialSystem>();
        var buttons = rig.scene.cameraCanvas.GetComponentInChildren<StageButtons>(true)!;
        // The stage buttons come in one after another after the load.
        rig.Seconds(2f);
        rig.Get<StageSevenDataModel>().timeRate = 0.15f;
        rig.Frame();
        // The index is set while no panel object exists yet: this is the delay during which the
        // player leaves.
        Assert.Equal((702, false), (tutorials.activeTutorialIdx, system.activeTutorial != null));

        // "Years Go By" is on its way when the player taps stage 1: it does not come up over stage 1.
        rig.Press(StageRig.Centre(buttons.stageButtons[1].button));
        rig.Seconds(2f);
        Assert.Equal(1, rig.stageData.activeStage);
        Assert.Null(system.activeTutorial);
        // An index of -1 means that no panel is active, so the waiting one was withdrawn and not
        // merely hidden.
        Assert.Equal(-1, tutorials.activeTutorialIdx);
        Assert.Equal(1f, Time.timeScale);

        rig.Press(StageRig.Centre(buttons.stageButtons[7].button));
        rig.Seconds(1f);
        Assert.Equal(702, tutorials.activeTutorialIdx);
        Assert.NotNull(system.activeTutorial);
        system.CompleteOpenTutorial();
        rig.Seconds(1f);
        // The interrupted request must not have left a second copy behind to open after this one
        // is closed.
        Assert.Empty(system.tutorialQueue);
        Assert.Null(system.activeTutorial);
        Assert.Empty(rig.Errors);
    }

    /// <summary>
    /// The fraction is cut off, not rounded: 999.9 shows 999. The largest value is a whole number
    /// that a float still holds exactly.
    /// </summary>
    [Theory]
    [InlineData(999.9f, "999")]
    [InlineData(1234.5f, "1,234")]
    [InlineData(1234567f, "1,234,567")]
    public void TheClockShowsTheWholeYearWithThousandsSeparators(float year, string text)
    {
        using var rig = new StageRig(7);
        var clock = rig.Manager<StageSevenManager>(7).scene!.galaxyClock;
        rig.Get<StageSevenDataModel>().year = year;
        rig.Frame();
        Assert.Equal(text, clock.text!.text);
    }
}
