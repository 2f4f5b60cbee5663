/*
 * Plays the tutorial chain of stage seven on one StageRig by invoking the screens' own buttons,
 * from the first miner through factory, compound and colony to a colonize order and a star scan.
 * Ok and Until advance the rig frame by frame until a panel or a condition appears, while Queue
 * and Pick press the building and resource buttons. The number of each panel they close goes into
 * shown, which the test compares with the expected order at the end. The steps build on one
 * another, so a panel must be closed or a building finished before the next step is taken.
 */
using SevenAges.Engine;
using SevenAges.Game.Tests.Shell;
using G = SevenAges.Game.Galaxy.GalaxyBuildingId;
using R = SevenAges.Game.GameResourceType;
using SevenAges.Game.Shared;

namespace SevenAges.Game.Galaxy.Tests;

/// <summary>A player's first steps in the galaxy, through the screens' buttons, with every tutorial panel on.</summary>
public class GalaxyFirstStepsTests
{
    /// <summary>
    /// Panel numbers in the order they were closed. xUnit makes a new instance for each test, so
    /// the list starts empty.
    /// </summary>
    readonly List<int> shown = new();

    /// <summary>
    /// Runs frames until the given panel is open, then records and closes it. The budget is within
    /// times 60 frames, so the default allows 120; if the panel has not opened by then, the asserts
    /// fail.
    /// </summary>
    void Ok(StageRig rig, int panel, float within = 2f)
    {
        var model = rig.Get<TutorialModel>();
        var tutorials = rig.Get<TutorialSystem>();
        // The wait lasts until the index matches and a tutorial object exists, since the asserts
        // below require both.
        for (int i = 0; i < (int)(within * 60f) && (model.activeTutorialIdx != panel || tutorials.activeTutorial == null); i++)
        {
            // The clock's own panel comes whenever the first year has passed.
            if (model.activeTutorialIdx == 702 && tutorials.activeTutorial != null) { shown.Add(702); tutorials.CompleteOpenTutorial(); }
            rig.Frame();
        }
        Assert.Equal(panel, model.activeTutorialIdx);
        Assert.NotNull(rig.Get<TutorialSystem>().activeTutorial);
        shown.Add(panel);
        rig.Get<TutorialSystem>().CompleteOpenTutorial();
    }

    /// <summary>
    /// Runs at most seconds times 60 frames until done answers true. The condition is asked again
    /// after the loop, so one that comes true on the last frame still passes; it must therefore be
    /// repeatable.
    /// </summary>
    void Until(StageRig rig, Func<bool> done, float seconds)
    {
        var model = rig.Get<TutorialModel>();
        var tutorials = rig.Get<TutorialSystem>();
        for (int i = 0; i < (int)(seconds * 60f) && !done(); i++)
        {
            // Only 702 is closed here. Any other panel stays open for the Ok that follows to find.
            if (model.activeTutorialIdx == 702 && tutorials.activeTutorial != null) { shown.Add(702); tutorials.CompleteOpenTutorial(); }
            rig.Frame();
        }
        Assert.True(done());
    }

    /// <summary>
    /// Single throws when the title is missing or listed twice. This only places the order; callers
    /// wait with Until for the building to stand.
    /// </summary>
    static void Queue(StageRig rig, BuildingPanel panel, ShinyButton open, ShinyButton done, string title)
    {
        open.onClick.Invoke();
        panel.selectionDisplays.Single(e => e.title == title).button!.onClick.Invoke();
        done.onClick.Invoke();
    }

    static void Pick(StageRig rig, R kind)
    {
        // Inactive objects are included in the search, so the picker is found whether or not it is
        // showing.
        var picker = rig.Manager<StageSevenManager>(7).scene!.stageObjects.GetComponentInChildren<GalaxyResourceSelect>(true)!;
        picker.entryObjects.Single(e => e.GetComponentInChildren<GalaxyResourceDisplay>(true)?.resource?.type == kind)
            .GetComponentInChildren<ShinyButton>(true)!.onClick.Invoke();
    }

    [Fact]
    public void FromMinerToFactoryToColonyShipToTheNeighbourWorldAndAScannedStar()
    {
        // The rate starts at 0 so that no year passes while 700 and 701 are met; it goes up to 4
        // once both are closed.
        using var rig = new StageRig(7, tutorials: true, prepare: g => g.stage7Data.timeRate = 0f);
        var m = rig.Manager<StageSevenManager>(7);
        var model = rig.Get<StageSevenDataModel>();
        var home = model.settlements.Values.First();
        var sol = model.starSettlements[home.parentStarId];
        var root = m.scene!.stageObjects;
        var planet = root.GetComponentInChildren<CelestialManager>(true)!;
        var star = root.GetComponentInChildren<StarManager>(true)!;
        var t = m.scene!.galaxyTransitioner;
        Ok(rig, 700);
        Ok(rig, 701);
        model.timeRate = 4f;
        // Enough in stock for every step, so the test follows the screens rather than the mining.
        foreach (var k in new[] { R.Iron, R.Phosphorus })
            sol.resources[k] = new GalaxyResource { type = k, amount = 5000 };

        Queue(rig, planet.buildingPanel!, planet.buildButton!, planet.buildCancelButton!, "Miner Level 1");
        Ok(rig, 703);
        Until(rig, () => home.HasBuilding(G.Miner1), 30f);
        Ok(rig, 704);

        t.TransitionToSystem(sol.starId, false);
        Ok(rig, 705, 3f);
        Queue(rig, star.buildingPanel!, star.buildButton!, star.buildCancelButton!, "System Factory Level 1");
        Until(rig, () => sol.HasBuilding(G.Factory1), 30f);
        // Until stops as soon as the factory exists, so one more frame lets the screen react
        // before its button is checked.
        rig.Frame();
        Assert.True(star.factoryButton!.gameObject.activeInHierarchy);
        Ok(rig, 706);

        star.factoryButton.onClick.Invoke();
        Ok(rig, 707);
        var row = star.factoryManager!.factoryRows.Single();
        row.output!.button!.onClick.Invoke();
        Pick(rig, R.IronPhosporus);
        Assert.Equal(R.IronPhosporus, Assert.Single(sol.factoryData).output);
        star.factoryManager.doneButton!.onClick.Invoke();
        Until(rig, () => sol.resources.ContainsKey(R.IronPhosporus), 10f);
        Ok(rig, 708);

        // Tops the product up to 60 without lowering a larger stock: 3 becomes 60, 75 stays 75.
        sol.resources[R.IronPhosporus].amount = Math.Max(sol.resources[R.IronPhosporus].amount, 60);
        Queue(rig, star.buildingPanel!, star.buildButton!, star.buildCancelButton!, "Colony Level 1");
        Until(rig, () => sol.HasBuilding(G.Colony1), 30f);
        Ok(rig, 709);

        // The neighbour is recognised by its exact diameter, so a change to the generated home
        // system makes Single throw here.
        var neighbour = t.SelectedStar!.celestialBodies.Single(b => b.data!.diameterM == 6093676f);
        t.TransitionToCelestialBody(neighbour, true);
        rig.Seconds(0.5f);
        Assert.Equal(UIColor.Blue, planet.colonizeButton!.color);
        Ok(rig, 710);
        // The listener is added before the press; Assert.Single then also proves that one press
        // sends one order.
        var sent = new List<GalaxySettlementCreationData>();
        rig.Get<ColonizeCelestialSignal>().AddListener(sent.Add);
        planet.colonizeButton.onClick.Invoke();
        var order = Assert.Single(sent);
        Assert.Equal((sol.starId, home.parentCelestialId, neighbour.data!.id, sol.starId, G.Colony1),
            (order.sourceStarId, order.sourceCelestialId, order.destCelestialId, order.destStarId, order.colonyBuilding));

        // A star never seen is scanned on arrival; the player marks it worth settling.
        var unseen = m.Galaxy!.stars.Values.First(s => !model.starData.ContainsKey(s.generatedData.id) && s.generatedData.childCelestialData.Count > 0);
        t.TransitionToSystem(unseen, true);
        // Exploring must first be seen to start, or the second wait would pass at once, before the
        // scan had begun.
        Until(rig, () => star.starExploreManager!.exploring, 2f);
        Assert.False(star.exploreArea!.activeSelf);
        Until(rig, () => !star.starExploreManager!.exploring, 20f);
        Assert.True(star.exploreArea!.activeInHierarchy);
        star.exploreGoodButton!.onClick.Invoke();
        Assert.Equal(StarExploreStatus.LooksGood, model.starData[unseen.generatedData.id].exploreStatus);
        Assert.Contains(702, shown);
        // The clock can bring 702 between any two steps, so it is left out of the order and only
        // checked for presence above.
        Assert.Equal(new[] { 700, 701, 703, 704, 705, 706, 707, 708, 709, 710 }, shown.Where(p => p != 702));
        Assert.Empty(rig.Errors);
    }
}
