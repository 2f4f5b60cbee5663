/*
 * Plays stage 7 in a test rig, saves it to disk and checks what comes back, once as data and once
 * as a running stage. The first test fills the live data model with unusual values, has the saver
 * service write it, then reads the file with SaveFormat and compares field by field. The second
 * passes the model it read to a new rig before that rig starts, then looks at the scene built from
 * it. In both, the saving rig lives in an inner block, so it is disposed before the restored data
 * is judged.
 */
using SevenAges.Engine;
using SevenAges.Game.Tests.Shell;
using G = SevenAges.Game.Galaxy.GalaxyBuildingId;
using R = SevenAges.Game.GameResourceType;

namespace SevenAges.Game.Galaxy.Tests;

public class StageSevenSaveTests
{
    [Fact]
    public void AMidGameSaveComesBackWhole()
    {
        string dir;
        uint homeId;
        {
            using var rig = new StageRig(7);
            var model = rig.Get<StageSevenDataModel>();
            var home = model.settlements.Values.First();
            homeId = home.parentCelestialId;
            var sol = model.starSettlements[home.parentStarId];
            // Quarters and halves such as 123.5, 1.5 and 0.25 are exact in binary, so the checks
            // after loading can compare with plain equality.
            model.year = 123.5f;
            model.timeRate = 1.5f;
            home.buildQueue.Add(new GalaxyBuildingData { buildingId = G.Miner1, progress = 0.25f, started = true });
            sol.factoryData.Add(new StarFactoryData { output = R.IronTitanium });
            // A factory without an output sits beside one with an output, so the list must keep
            // its order and its null: the check below expects IronTitanium, then null.
            sol.factoryData.Add(new StarFactoryData());
            model.starData[77] = new StarData { exploreStatus = StarExploreStatus.LooksGood };
            model.ships.Add(new GalaxyShipData { type = GalaxyShipType.Transport, shipTypeId = G.Transport1, routeId = 3, resources = 40 });
            model.buildingLimits[G.Transport1] = 2;
            rig.Get<GameSaverService>().SaveToDisk();
            dir = rig.dataDir;
            // The file is copied while the rig is still alive, so reading it does not depend on
            // the rig's own folder outlasting the rig. The Guid keeps parallel runs apart.
            var copy = Path.Combine(Path.GetTempPath(), "sevenages-s7save-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(copy);
            File.Copy(Path.Combine(dir, GameSaverService.defaultSaveName), Path.Combine(copy, GameSaverService.defaultSaveName));
            dir = copy;
        }
        var loaded = SaveFormat.ReadFile<GameDataModel>(Path.Combine(dir, GameSaverService.defaultSaveName));
        var m = loaded.stage7Data;
        Assert.Equal((123.5f, 1.5f, GalaxyViewMode.Planet), (m.year, m.timeRate, m.viewMode));
        Assert.Equal(homeId, m.settlements.Keys.First());
        var colony = m.settlements[homeId];
        Assert.Equal((G.Miner1, 0.25f, true), (colony.buildQueue[0].buildingId, colony.buildQueue[0].progress, colony.buildQueue[0].started));
        Assert.All(colony.resources.Values, r => Assert.NotNull(r.totalAmount));
        var star = m.starSettlements[colony.parentStarId];
        Assert.Equal(new R?[] { R.IronTitanium, null }, star.factoryData.Select(f => f.output));
        Assert.Equal(StarExploreStatus.LooksGood, m.starData[77].exploreStatus);
        var ship = Assert.Single(m.ships);
        Assert.Equal((G.Transport1, 3u, 40), (ship.shipTypeId, ship.routeId, ship.resources));
        Assert.Equal(2u, m.buildingLimits[G.Transport1]);
        Assert.True(colony.HasBuilding(G.Settlement3));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void ARestoredStageStillCallsItsHomeSol()
    {
        StageSevenDataModel saved;
        {
            using var rig = new StageRig(7);
            rig.Get<GameSaverService>().SaveToDisk();
            saved = SaveFormat.ReadFile<GameDataModel>(Path.Combine(rig.dataDir, GameSaverService.defaultSaveName)).stage7Data;
        }
        // The saved model is filled in through prepare, so the stage manager fetched below belongs
        // to a rig that was given the old settlements.
        using var again = new StageRig(7, prepare: g => Injected.Fill(g, saved));
        var m = again.Manager<StageSevenManager>(7);
        var home = m.scene!.galaxyTransitioner.SelectedCb!;
        Assert.Equal(saved.settlements.Keys.First(), home.data!.id);
        Assert.Equal("Sol", home.star!.generatedData.name);
        Assert.Equal("Sol", home.star.nameText!.text);
        Assert.Empty(again.Errors);
    }
}
