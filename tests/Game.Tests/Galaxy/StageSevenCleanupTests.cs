/*
 * Takes stage 7 through five ways of being reset, from each of its three views, and checks that
 * the scene built afterwards is new, complete and playable. Each case starts its own StageRig,
 * GoTo brings it to the wanted view, and the switch carries out the reset, through the cheat menu,
 * the victory screens or a direct call. The checks then read the scene again, because the star and
 * planet held from before the reset no longer count. A second test resets the stage while routes
 * are being edited and checks that time runs again.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Game.Tests.Shell;

namespace SevenAges.Game.Galaxy.Tests;

/// <summary>Stage 7 torn down and set up again from each of its three views, by every way the game does it.</summary>
public class StageSevenCleanupTests
{
    /// <summary>
    /// ResetAll and Victory are followed by ShowSeven to get back to stage 7; the other three are
    /// checked without a change of stage.
    /// </summary>
    public enum Way { ResetStage, ResetAll, InvalidState, Victory, ResetThenLoad }

    // Returns what the tap met and where it led, for a failure to name.
    static string Tap(StageRig rig, Vector3 world)
    {
        // The hits are gathered before the click is sent, since the click may move the view and
        // change what lies under the point.
        var hits = new List<Collider2D>();
        Physics2D.OverlapCircleAll(new Vector2(world.X, world.Y), 1e-4f, hits);
        string met = string.Join(", ", hits.Select(h => (h.transform.parent ?? h.transform).name));
        var screen = rig.Get<CameraService>().Cam!.WorldToScreenPoint(world);
        rig.Get<ClickSignal>().Dispatch(new Vector2(screen.X, screen.Y));
        rig.Seconds(1.2f);
        var t = rig.Manager<StageSevenManager>(7).scene!.galaxyTransitioner;
        return $"the tap met [{met}] and led to the {rig.Get<StageSevenDataModel>().viewMode} view (body {t.SelectedCb?.name ?? "none"}, star {t.SelectedStar?.name ?? "none"})";
    }

    /// <summary>
    /// Needs a selected body, as a new rig has, and works outwards one level at a time: planet,
    /// system, galaxy. The planet view is the starting point, so that case returns with nothing to
    /// do.
    /// </summary>
    static void GoTo(StageRig rig, GalaxyViewMode view)
    {
        var t = rig.Manager<StageSevenManager>(7).scene!.galaxyTransitioner;
        var sol = t.SelectedCb!.star!;
        if (view == GalaxyViewMode.Planet) return;
        t.TransitionToSystem(sol, false);
        rig.Seconds(1.2f);
        if (view == GalaxyViewMode.Galaxy) t.TransitionToGalaxy(sol, false);
        rig.Seconds(1.2f);
        Assert.Equal(view, rig.Get<StageSevenDataModel>().viewMode);
    }

    // The debug build's cheat row, as the menu of a debug build has it.
    static (MenuView menu, EditorCheats cheats) Cheats(StageRig rig)
    {
        var menu = rig.scene.cameraCanvas.GetComponentInChildren<MenuView>(true)!;
        var panel = (RectTransform)menu.display!.transform.Find("Panel")!;
        var cheats = CheatsSceneBuilder.Build(panel, menu.transform, debugBuild: true);
        rig.Frame();
        return (menu, cheats);
    }

    /// <summary>
    /// The cheat runs while the menu is open, and the menu is closed again before two frames let
    /// the reset settle. Each call builds another cheat row.
    /// </summary>
    static void FromTheMenu(StageRig rig, Action<EditorCheats> cheat)
    {
        var (menu, cheats) = Cheats(rig);
        menu.Toggle();
        rig.Frame();
        cheat(cheats);
        menu.Toggle();
        rig.Frames(2);
    }

    /// <summary>
    /// Places an already finished Victory7 in the home star's queue, so that the ordinary frame
    /// update has to turn it into a victory. The crawl, the victory view and the credits are then
    /// closed in that order, which ends on stage 1.
    /// </summary>
    static void Win(StageRig rig)
    {
        var model = rig.Get<StageSevenDataModel>();
        var home = model.settlements.Values.First();
        var sol = model.starSettlements[home.parentStarId];
        sol.buildQueue.Add(new GalaxyBuildingData { buildingId = GalaxyBuildingId.Victory7, started = true, finished = true });
        rig.Frames(2);
        Assert.True(model.achievedVictory);
        var victory = rig.scene.cameraCanvas.GetComponentInChildren<VictoryManager>(true)!;
        rig.Seconds(15.1f);
        victory.victoryCrawlView!.continueButton!.onClick.Invoke();
        rig.Frame();
        victory.victoryView!.continueButton!.onClick.Invoke();
        rig.Frame();
        victory.creditsView!.Close();
        rig.Frames(2);
        Assert.Equal(1, rig.stageData.activeStage);
    }

    /// <summary>
    /// Unlocks the stage itself, so it works whatever the reset before it left in stagesUnlocked.
    /// </summary>
    static void ShowSeven(StageRig rig)
    {
        rig.stageData.stagesUnlocked[7] = true;
        rig.transitions.TransitionTo(7, false);
        rig.Frames(2);
    }

    /// <summary>
    /// Five ways by three views give 15 cases. A value added to Way joins by itself, but without a
    /// branch in the switch nothing is reset and the NotSame check fails.
    /// </summary>
    public static TheoryData<Way, GalaxyViewMode> Cases()
    {
        var cases = new TheoryData<Way, GalaxyViewMode>();
        foreach (var way in Enum.GetValues<Way>())
            foreach (var view in new[] { GalaxyViewMode.Galaxy, GalaxyViewMode.System, GalaxyViewMode.Planet })
                cases.Add(way, view);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheStageCleansUpFromEveryViewAndPlaysOn(Way way, GalaxyViewMode view)
    {
        using var rig = new StageRig(7);
        var m = rig.Manager<StageSevenManager>(7);
        var model = rig.Get<StageSevenDataModel>();
        // Kept only for comparison by reference: a star that outlived the reset would be the same
        // object.
        var oldSol = m.scene!.galaxyTransitioner.SelectedCb!.star!;
        // A year far from the start, so that a reset which left it alone would fall outside the
        // range checked below.
        model.year = 4321f;
        GoTo(rig, view);

        switch (way)
        {
            case Way.ResetStage: FromTheMenu(rig, c => c.ResetStage()); break;
            case Way.ResetAll:
                FromTheMenu(rig, c =>
                {
                    c.ResetAll();
                    rig.Get<SettingsDataModel>().tutorialsDisabled = true; // a fresh game opens with its first panel
                });
                ShowSeven(rig);
                break;
            case Way.InvalidState: m.HandleInvalidGalaxyState(); rig.Frames(2); break;
            case Way.Victory: Win(rig); ShowSeven(rig); break;
            case Way.ResetThenLoad:
                // No frame runs between the reset and the load, so the load meets the stage just
                // as ResetStage leaves it.
                rig.transitions.ResetStage(7);
                rig.Get<GameSaverService>().Load();
                rig.Frames(2);
                break;
        }

        // Called once after the reset and again after the taps, so errors from either half are
        // caught.
        void NothingWentWrong()
        {
            // A new run's random seed may have no starting planet; the stage says so and takes the next seed.
            Assert.DoesNotContain(rig.Errors, e => !e.StartsWith("Lol couldn't find a starting planet"));
            Assert.DoesNotContain(rig.log.Of(LogLevel.Warning), w => w.StartsWith("Tried to recycle a missing object"));
        }
        NothingWentWrong();
        var t = m.scene!.galaxyTransitioner;
        var home = t.SelectedCb!;
        var sol = home.star!;
        Assert.NotSame(oldSol, sol);
        Assert.True(EngineObject.IsAlive(home.gameObject) && EngineObject.IsAlive(sol.gameObject));
        // One body for each generated child, which catches bodies lost or made twice in the
        // rebuild.
        Assert.Equal(sol.generatedData.childCelestialData.Count, sol.celestialBodies.Count);
        Assert.Same(sol, m.scene!.stageObjects.GetComponentInChildren<StarResourceDisplayManager>(true)!.star);
        // The reset inside the stage leaves the clock running at the base pace.
        if (way != Way.ResetThenLoad) Assert.InRange(model.year, 0f, way == Way.InvalidState ? 0.5f : 0f);

        // The clock runs and shows the new year.
        var clock = m.scene!.stageObjects.GetComponentInChildren<GalaxyClock>(true)!;
        // In four of the five ways the year is at most 0.5 here, so two seconds at this speed must
        // carry it to 1 or beyond.
        clock.onFFFClick();
        rig.Seconds(2f);
        Assert.True(model.year >= 1f);
        Assert.Equal(((int)model.year).ToString("#,0", System.Globalization.CultureInfo.InvariantCulture), clock.text!.text);

        // Taps still move between the views.
        string tap = Tap(rig, home.transform.position);
        Assert.True(model.viewMode == GalaxyViewMode.System, tap);
        // The same star serves for both directions: tapped in the system view it leads out to the
        // galaxy, and tapped there it leads back in.
        tap = Tap(rig, sol.transform.position);
        Assert.True(model.viewMode == GalaxyViewMode.Galaxy, tap);
        tap = Tap(rig, sol.transform.position);
        Assert.True(model.viewMode == GalaxyViewMode.System, tap);
        // Counted again because the system has been left and entered since the first count.
        Assert.Equal(sol.generatedData.childCelestialData.Count, sol.celestialBodies.Count);
        NothingWentWrong();
    }

    [Fact]
    public void AResetWithTheRouteEditorOpenClosesItAndTimeRunsAgain()
    {
        using var rig = new StageRig(7);
        var m = rig.Manager<StageSevenManager>(7);
        GoTo(rig, GalaxyViewMode.Galaxy);
        var routes = m.scene!.galaxyRouteManager;
        routes.OnToggleButton();
        // Without this check the test could pass with the editor never having opened.
        Assert.True(routes.Editing);
        FromTheMenu(rig, c => c.ResetStage());
        Assert.False(routes.Editing);
        // The service's pause state and the engine's time scale are checked separately, as time
        // runs only when both are released.
        Assert.False(rig.Get<TimeService>().Paused);
        Assert.Equal(1f, Time.timeScale);
        Assert.Empty(rig.Errors);
    }
}
