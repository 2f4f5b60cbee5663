using System.Numerics;
using SevenAges.Engine;
using SevenAges.Game.Tests.Shell;

namespace SevenAges.Game.Galaxy.Tests;

public class StageSevenRestoreTests
{
    /// <summary>
    /// Four settled stars joined by one route, transports under way on it, saved close up on the home planet (where
    /// every restore opens): a restore of it makes the other stars, the ships and the line after the first frame.
    /// </summary>
    static byte[] TradingStage()
    {
        using var rig = new StageRig(7);
        var m = rig.Manager<StageSevenManager>(7);
        var model = rig.Get<StageSevenDataModel>();
        var sc = m.scene!;
        var home = model.settlements.Values.First();
        var sol = TradeRoute.Open(rig, 3)[0];
        rig.Frames(120);
        sc.galaxyTransitioner.TransitionToSystem(sol, true);
        sc.galaxyTransitioner.TransitionToCelestialBody(sol.celestialBodies.First(b => b.data!.id == home.parentCelestialId), true);
        rig.Frames(30);
        Assert.Equal(3, model.ships.Count);
        return SaveFormat.ToBytes(model);
    }

    /// <summary>What a launch on the trading stage saves as it loads, then draws and keeps once every star is made.</summary>
    sealed record Restored(bool pendingAtSave, byte[] savedAtLoad, uint opening, uint planet, uint panelClosed, uint system, uint zooming, uint galaxy, byte[] stage, int ships, int shipObjects, int settledViews);

    static Restored Restore(byte[] stage, bool atOnce)
    {
        bool? pending = null;
        var saved = SaveFormat.Read<StageSevenDataModel>(stage);
        using var rig = new StageRig(7, prepare: g => Injected.Fill(g, saved), beforeLoad: r =>
        {
            var m = r.Manager<StageSevenManager>(7);
            m.restoreAtOnce = atOnce;
            // The load transition's end is when the game saves.
            r.Get<StageTransitionEndSignal>().AddListener(_ => pending ??= m.Restoring);
        });
        var manager = rig.Manager<StageSevenManager>(7);
        var model = rig.Get<StageSevenDataModel>();
        Assert.False(manager.Restoring);
        rig.Get<GameSaverService>().FinishWriting();
        var savedAtLoad = SaveFormat.ToBytes(SaveFormat.ReadFile<GameDataModel>(Path.Combine(rig.dataDir, GameSaverService.defaultSaveName)).stage7Data);
        // The opening frames: the system view's rings fade out over them.
        uint opening = Drawn(rig);
        for (int i = 0; i < 6; i++)
        {
            rig.Frame();
            opening = StableHash.Add(opening, Drawn(rig));
        }

        // The clock stopped, so the frames it takes every star to be made change nothing else.
        model.timeRate = 0f;
        var g = manager.Galaxy!;
        for (int i = 0; i < 600 && (manager.scene!.galaxySpawner.spawningStars || g.bgStars.Count < g.bgStarData.Count); i++) rig.Frame();
        rig.Frames(30);
        uint planet = Drawn(rig);
        // A build screen over the view switches the world view off and on again: the faded lines stay faded.
        var lines = manager.scene!.galaxyTransitioner.lineFader!.gameObject;
        lines.SetActive(false);
        rig.Frame();
        lines.SetActive(true);
        rig.Frames(2);
        uint panelClosed = Drawn(rig);
        var sol = manager.Galaxy!.stars[model.settlements.Values.First().parentStarId];
        manager.scene!.galaxyTransitioner.TransitionToSystem(sol, false);
        rig.Frames(120);
        uint system = Drawn(rig);
        // Out to the galaxy as a player zooms out: the stars and lines made late fade in with the others.
        manager.scene.galaxyTransitioner.TransitionToGalaxy(null, false);
        rig.Frames(10);
        uint zooming = Drawn(rig);
        rig.Frames(120);
        Assert.Empty(rig.Errors);
        return new Restored(pending == true, savedAtLoad, opening, planet, panelClosed, system, zooming, Drawn(rig), SaveFormat.ToBytes(model), model.ships.Count, manager.scene.shipHolder.childCount,
            manager.Galaxy.stars.Values.Count(s => s.settlementData != null));
    }

    /// <summary>Every command the world's cameras drew in the last frame, in order.</summary>
    static uint Drawn(StageRig rig)
    {
        var list = RenderSystem.Of(rig.host.World).drawList;
        uint h = StableHash.Of(list.WorldCount);
        foreach (var c in list.WorldCommands)
        {
            h = StableHash.Add(h, (int)c.kind);
            foreach (float f in new[] { c.matrix.M11, c.matrix.M12, c.matrix.M21, c.matrix.M22, c.matrix.M31, c.matrix.M32, c.rect.x, c.rect.y, c.rect.width, c.rect.height, c.depth })
                h = StableHash.Add(h, f);
            foreach (float f in new[] { c.color.r, c.color.g, c.color.b, c.color.a }) h = StableHash.Add(h, f);
            h = StableHash.Add(h, c.sortingLayer * 100_000 + c.sortingOrder);
            h = StableHash.Add(h, c.texture?.name);
        }
        return h;
    }

    [Fact]
    public void ARestoreSpreadOverItsFirstFrameSavesAndDrawsAsAWholeOne()
    {
        var stage = TradingStage();
        var whole = Restore(stage, atOnce: true);
        var spread = Restore(stage, atOnce: false);

        Assert.False(whole.pendingAtSave);
        Assert.True(spread.pendingAtSave);
        Assert.Equal(whole.savedAtLoad, spread.savedAtLoad);
        Assert.Equal(whole.opening, spread.opening);
        Assert.Equal(whole.planet, spread.planet);
        Assert.Equal(whole.panelClosed, spread.panelClosed);
        Assert.Equal(whole.system, spread.system);
        Assert.Equal(whole.zooming, spread.zooming);
        Assert.Equal(whole.galaxy, spread.galaxy);
        Assert.Equal(whole.stage, spread.stage);
        Assert.Equal((3, 3), (spread.ships, spread.shipObjects));
        Assert.Equal((4, 4), (whole.settledViews, spread.settledViews));
    }
}
