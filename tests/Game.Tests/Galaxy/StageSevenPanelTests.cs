using System.Numerics;
using SevenAges.Engine;
using SevenAges.Game.Tests.Shell;
using G = SevenAges.Game.Galaxy.GalaxyBuildingId;
using R = SevenAges.Game.GameResourceType;

namespace SevenAges.Game.Galaxy.Tests;

public class StageSevenPanelTests
{
    static void Tap(StageRig rig, Vector3 world)
    {
        var cam = rig.Get<CameraService>().Cam!;
        var screen = cam.WorldToScreenPoint(world);
        rig.Get<ClickSignal>().Dispatch(new Vector2(screen.X, screen.Y));
        rig.Seconds(1.2f);
    }

    static BuildingSelectionDisplay Offer(BuildingPanel panel, string title) =>
        panel.selectionDisplays.Single(e => e.title == title);

    [Fact]
    public void ThePlayerQueuesAMinerOnTheHomeWorldAndAMarketAtSolThroughThePanels()
    {
        using var rig = new StageRig(7);
        var m = rig.Manager<StageSevenManager>(7);
        var model = rig.Get<StageSevenDataModel>();
        var home = model.settlements.Values.First();
        var sol = model.starSettlements[home.parentStarId];
        var time = rig.Get<TimeService>();
        var root = m.stageObjects!;
        var planet = root.GetComponentInChildren<CelestialManager>(true)!;
        var starPanel = root.GetComponentInChildren<StarManager>(true)!;
        var panels = planet.panelManager!;
        var build = planet.buildingPanel!;

        Assert.Equal(GalaxyPanel.Celestial, panels.current);
        Assert.True(planet.planetOverlay!.activeInHierarchy);
        Assert.Same(home, planet.selectedSettlement);
        Assert.False(planet.colonizeArea!.activeSelf);

        planet.buildButton!.onClick.Invoke();
        Assert.Equal(GalaxyPanel.Building, panels.current);
        Assert.True(time.Paused);
        var miner = Offer(build, "Miner Level 1");
        Assert.Equal(1, miner.quantity);
        miner.button!.onClick.Invoke();
        Assert.Equal(G.Miner1, Assert.Single(home.buildQueue).buildingId);
        Assert.False(miner.gameObject.activeSelf);
        // Taking it out of the queue offers it again; then it goes back in for good.
        Assert.Single(build.queueEntries).button!.onClick.Invoke();
        Assert.Empty(home.buildQueue);
        Assert.True(miner.gameObject.activeSelf);
        miner.button!.onClick.Invoke();
        planet.buildCancelButton!.onClick.Invoke();
        Assert.Equal(GalaxyPanel.Celestial, panels.current);
        Assert.False(time.Paused);
        Assert.Equal(G.Miner1, Assert.Single(home.buildQueue).buildingId);
        rig.Frames(2);
        Assert.True(planet.buildingProgress!.gameObject.activeSelf);

        Tap(rig, m.galaxyTransitioner!.SelectedCb!.transform.position);
        Assert.Equal(GalaxyPanel.Star, panels.current);
        Assert.True(starPanel.starOverlay!.activeInHierarchy);
        Assert.Equal("Sol", starPanel.starNameText!.text);
        Assert.False(starPanel.exploreArea!.activeSelf);
        starPanel.buildButton!.onClick.Invoke();
        Assert.Equal(GalaxyPanel.Building, panels.current);
        var titles = build.selectionDisplays.Select(e => e.title).ToArray();
        Assert.Contains("System Factory Level 1", titles);
        Assert.DoesNotContain("Transport Level 1", titles);
        Offer(build, "System Market Level 1").button!.onClick.Invoke();
        starPanel.buildCancelButton!.onClick.Invoke();
        Assert.Equal(G.Market1, Assert.Single(sol.buildQueue).buildingId);
        Assert.Equal(GalaxyPanel.Star, panels.current);
        Assert.Empty(rig.Errors);
    }
}
