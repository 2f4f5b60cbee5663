/*
 * Drives stage seven through a test rig, saves the game to disk and loads the result into a second
 * rig to see what survives. The first test works mostly through the buttons of the star screens,
 * while the second plants odd records in the data and checks what loading makes of them. Both read
 * the save file back with SaveFormat and pass its stage seven part to the new rig through the
 * prepare callback. The helpers find the star panel, answer the resource picker and fetch the
 * settlement data of the home star.
 */
using SevenAges.Engine;
using SevenAges.Game.Tests.Shell;
using G = SevenAges.Game.Galaxy.GalaxyBuildingId;
using R = SevenAges.Game.GameResourceType;

namespace SevenAges.Game.Galaxy.Tests;

public class GalaxyPanelSaveTests
{
    static StarManager StarPanel(StageRig rig) => rig.Manager<StageSevenManager>(7).scene!.stageObjects.GetComponentInChildren<StarManager>(true)!;

    /// <summary>
    /// The picker has to be open already, since its entries are searched by kind. Single throws
    /// when the kind is not offered or is offered twice, so a wrong filter fails here and not in a
    /// later assertion.
    /// </summary>
    static void Pick(StageRig rig, R kind)
    {
        var picker = rig.Manager<StageSevenManager>(7).scene!.stageObjects.GetComponentInChildren<GalaxyResourceSelect>(true)!;
        picker.entryObjects.Single(e => e.GetComponentInChildren<GalaxyResourceDisplay>(true)?.resource?.type == kind)
            .GetComponentInChildren<ShinyButton>(true)!.onClick.Invoke();
    }

    /// <summary>
    /// Goes from the first settlement in the model to the star it belongs to, so the model needs at
    /// least one settlement or First throws.
    /// </summary>
    static StarSettlementData Sol(StageRig rig)
    {
        var model = rig.Get<StageSevenDataModel>();
        return model.starSettlements[model.settlements.Values.First().parentStarId];
    }

    [Fact]
    public void WhatThePlayerSetOnTheScreensComesBackAfterARestart()
    {
        StageSevenDataModel saved;
        // Only these two values cross from the first block to the second. The first rig is
        // disposed at the end of its block, before the second one is made.
        uint marked;
        {
            using var rig = new StageRig(7);
            var m = rig.Manager<StageSevenManager>(7);
            var sol = Sol(rig);
            // One building of both factory kinds matches the two factory rows expected after the
            // reload.
            sol.buildings[G.Factory1] = sol.buildings[G.Factory2] = 1;
            sol.resources[R.Iron] = new GalaxyResource { type = R.Iron, amount = 700 };
            sol.resources[R.Titanium] = new GalaxyResource { type = R.Titanium, amount = 90 };
            m.scene!.galaxyTransitioner.TransitionToSystem(sol.starId, true);
            // Gives the transition time to run before the star panel is used.
            rig.Seconds(1.2f);
            var star = StarPanel(rig);

            star.factoryButton!.onClick.Invoke();
            // Row 0 is left alone on purpose of the check below: the saved outputs must read null,
            // then IronXenon, which also proves the row order is kept.
            star.factoryManager!.factoryRows[1].output!.button!.onClick.Invoke();
            Pick(rig, R.IronXenon);
            star.factoryManager.doneButton!.onClick.Invoke();

            star.marketButton!.onClick.Invoke();
            var market = star.starMarketDisplay!;
            rig.Frame();
            ((GalaxyResourceDisplay)market.galaxyResourceStack!.displays.Single(d => d.resource!.type == R.Iron)).exportButton!.onClick.Invoke();
            market.addResourceButton!.onClick.Invoke();
            // Sol is given no Xenon above, so this choice has to come back as a stock of 0 with
            // importing set.
            Pick(rig, R.Xenon);
            market.cancelButton!.onClick.Invoke();

            star.buildButton!.onClick.Invoke();
            // The entry is found by its exact title, and pressing it must leave one Market1 in the
            // build queue.
            star.buildingPanel!.selectionDisplays.Single(e => e.title == "System Market Level 1").button!.onClick.Invoke();
            star.buildCancelButton!.onClick.Invoke();

            // A second star with at least one celestial child, so that the mark is set on a star
            // other than the home star.
            var other = m.Galaxy!.stars.Values.First(s => s.generatedData.id != sol.starId && s.generatedData.childCelestialData.Count > 0);
            marked = other.generatedData.id;
            m.scene!.galaxyTransitioner.TransitionToSystem(other, true);
            rig.Seconds(1.2f);
            star.starExploreManager!.FinishExploring(true);
            rig.Frame();
            star.exploreBadButton!.onClick.Invoke();
            rig.Get<GameSaverService>().SaveToDisk();
            // Reading the file itself makes the test cover what was written, not the model still
            // in memory.
            saved = SaveFormat.ReadFile<GameDataModel>(Path.Combine(rig.dataDir, GameSaverService.defaultSaveName)).stage7Data;
            Assert.Empty(rig.Errors);
        }
        {
            using var rig = new StageRig(7, prepare: g => Injected.Fill(g, saved));
            var sol = Sol(rig);
            Assert.Equal(new R?[] { null, R.IronXenon }, sol.factoryData.Select(f => f.output));
            Assert.True(sol.resources[R.Iron].exporting);
            Assert.Equal((0, true), (sol.resources[R.Xenon].amount, sol.resources[R.Xenon].importing));
            Assert.Equal(G.Market1, Assert.Single(sol.buildQueue).buildingId);
            Assert.Equal(StarExploreStatus.LooksBad, rig.Get<StageSevenDataModel>().starData[marked].exploreStatus);

            rig.Manager<StageSevenManager>(7).scene!.galaxyTransitioner.TransitionToSystem(sol.starId, true);
            rig.Seconds(1.2f);
            var star = StarPanel(rig);
            star.factoryButton!.onClick.Invoke();
            var row = star.factoryManager!.factoryRows[1];
            // Only the output was picked. The row must show both inputs that belong to it again:
            // Iron and Xenon for IronXenon.
            Assert.Equal(((R?)R.Iron, (R?)R.Xenon, (R?)R.IronXenon), (row.input1!.resource, row.input2!.resource, row.output!.resource));
            Assert.Empty(rig.Errors);
        }
    }

    [Fact]
    public void BadRecordsLoadAsSomethingThePlayerCanUse()
    {
        using var rig = new StageRig(7, prepare: g =>
        {
            var s = g.stage7Data;
            // 9 stands for a status the game does not know and must load as Seen with a warning.
            // Star 42 holds a known status and shows that good records are left as they are.
            s.starData[41] = new StarData { exploreStatus = (StarExploreStatus)9 };
            s.starData[42] = new StarData { exploreStatus = StarExploreStatus.LooksGood };
        });
        var model = rig.Get<StageSevenDataModel>();
        Assert.Equal(StarExploreStatus.Seen, model.starData[41].exploreStatus);
        Assert.Equal(StarExploreStatus.LooksGood, model.starData[42].exploreStatus);
        Assert.Contains(rig.log.Of(LogLevel.Warning), w => w.StartsWith("Unknown explore status 9 of star 41"));

        var sol = Sol(rig);
        uint solId = sol.starId;
        // Of these three outputs only IronSilicon survives the reload. The rows with Iron and
        // PhosphorusXenon stay in the list with a null output, so the row count is still three.
        sol.factoryData.Add(new StarFactoryData { output = R.Iron });
        sol.factoryData.Add(new StarFactoryData { output = R.PhosphorusXenon });
        sol.factoryData.Add(new StarFactoryData { output = R.IronSilicon });
        sol.resources[R.Silicon] = new GalaxyResource { type = R.Silicon, amount = -40, importing = true };
        // The bad rows and the negative stock are written to the file; the errors are then looked
        // for in the second rig, the one that loads them.
        rig.Get<GameSaverService>().SaveToDisk();
        var saved = SaveFormat.ReadFile<GameDataModel>(Path.Combine(rig.dataDir, GameSaverService.defaultSaveName)).stage7Data;

        using var again = new StageRig(7, prepare: g => Injected.Fill(g, saved));
        var back = Sol(again);
        Assert.Equal(new R?[] { null, null, R.IronSilicon }, back.factoryData.Select(f => f.output));
        Assert.Equal(0, back.resources[R.Silicon].amount);
        Assert.Equal(2, again.Errors.Count(e => e.StartsWith("A factory row of star " + solId)));
        Assert.Contains(again.Errors, e => e.StartsWith("Negative stock of Silicon at star " + solId));
    }
}
