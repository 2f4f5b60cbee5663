/*
 * Drives a star's market and resource lists on a running rig and compares what they show with the
 * stock in the star's settlement data. AtSol puts chosen stock into the home star's settlement,
 * moves the view there and returns the rig, the data and the star screen; Entry and Pick then find
 * a market row or press a choice in the resource picker. Button presses write import and export
 * marks straight into that stock and raise a signal, and the tests run a frame before reading
 * lists that should have changed.
 */
using SevenAges.Engine;
using SevenAges.Game.Tests.Shell;
using R = SevenAges.Game.GameResourceType;

namespace SevenAges.Game.Galaxy.Tests;

public class GalaxyMarketTests
{
    static GalaxyResource Stock(R kind, int amount, bool importing = false, bool exporting = false) =>
        new() { type = kind, amount = amount, importing = importing, exporting = exporting };

    /// <summary>
    /// Builds the rig and opens the home star's view. The caller owns the returned rig and must
    /// dispose it, hence the using line after each call.
    /// </summary>
    static (StageRig rig, StarSettlementData sol, StarManager star) AtSol(params GalaxyResource[] stock)
    {
        var rig = new StageRig(7);
        var m = rig.Manager<StageSevenManager>(7);
        var model = rig.Get<StageSevenDataModel>();
        var sol = model.starSettlements[model.settlements.Values.First().parentStarId];
        // The stock goes in before the view changes, so it is there when the star screen opens.
        // The objects themselves are stored, so later changes by the screen show in sol.resources;
        // an entry of the same kind is replaced.
        foreach (var r in stock) sol.resources[r.type] = r;
        m.scene!.galaxyTransitioner.TransitionToSystem(sol.starId, true);
        // Leaves time for the transition to finish before a test presses the star's buttons.
        rig.Seconds(1.2f);
        return (rig, sol, m.scene!.stageObjects.GetComponentInChildren<StarManager>(true)!);
    }

    /// <summary>
    /// Single throws unless exactly one row shows this kind.
    /// </summary>
    static GalaxyResourceDisplay Entry(StarMarketDisplay market, R kind) =>
        (GalaxyResourceDisplay)market.galaxyResourceStack!.displays.Single(d => d.resource!.type == kind);

    static void Pick(StageRig rig, R kind)
    {
        var picker = rig.Manager<StageSevenManager>(7).scene!.stageObjects.GetComponentInChildren<GalaxyResourceSelect>(true)!;
        // The caller must have opened the picker with the market's add button first.
        Assert.True(picker.isOpen);
        // Checked before the search, which reads the display of each entry and would fail on one
        // that has none.
        Assert.DoesNotContain(picker.entryObjects, e => e.GetComponentInChildren<GalaxyResourceDisplay>(true) == null);
        picker.entryObjects.Single(e => e.GetComponentInChildren<GalaxyResourceDisplay>(true)!.resource!.type == kind)
            .GetComponentInChildren<ShinyButton>(true)!.onClick.Invoke();
    }

    [Fact]
    public void TheMarketListsTradeableStockAndItsMarksExcludeEachOtherWithOneSignalPerChange()
    {
        // Five kinds go in and three are listed below. Titanium holds 0 and is marked for import,
        // yet appears at the end, while the iron-silicon compound is left out in spite of its 50.
        var (rig, sol, star) = AtSol(Stock(R.Iron, 500, exporting: true), Stock(R.Silicon, 200), Stock(R.IronSilicon, 50),
            Stock(R.PhosphorusXenon, 10), Stock(R.Titanium, 0, importing: true));
        // A deconstructed tuple cannot carry using itself, so the rig is bound again here to be
        // disposed at the end of the test.
        using var _ = rig;
        var signals = new List<uint>();
        rig.Get<GalaxyStarImportExportChangedSignal>().AddListener(signals.Add);
        var time = rig.Get<TimeService>();
        var panels = star.panelManager!;
        Assert.True(star.marketButton!.gameObject.activeInHierarchy);

        star.marketButton.onClick.Invoke();
        var market = star.starMarketDisplay!;
        Assert.Equal(GalaxyPanel.Market, panels.current);
        // An open market stops time and hides the world view; the cancel button at the end must
        // restore both.
        Assert.True(time.Paused);
        Assert.False(panels.gameWorldView!.activeSelf);
        rig.Frames(2);
        // Largest first; research and unused products are not traded.
        Assert.Equal(new[] { R.Iron, R.Silicon, R.Titanium }, market.galaxyResourceStack!.displays.Select(d => d.resource!.type));
        var iron = Entry(market, R.Iron);
        Assert.Equal("500", iron.resourceAmt!.text);
        Assert.Equal("Iron", iron.resourceText!.text);
        // Green shows a mark that is set and dark purple one that is not; iron came in marked for
        // export.
        Assert.Equal(UIColor.Green, iron.exportButton!.color);
        Assert.Equal(UIColor.DarkPurple, iron.importButton!.color);

        var silicon = Entry(market, R.Silicon);
        silicon.exportButton!.onClick.Invoke();
        Assert.True(sol.resources[R.Silicon].exporting);
        silicon.importButton!.onClick.Invoke();
        Assert.True(sol.resources[R.Silicon].importing);
        Assert.False(sol.resources[R.Silicon].exporting);
        Assert.Equal(UIColor.Green, silicon.importButton.color);
        Assert.Equal(UIColor.DarkPurple, silicon.exportButton.color);
        iron.importButton.onClick.Invoke();
        Assert.False(sol.resources[R.Iron].exporting);
        // Three presses have changed a mark: silicon export, silicon import and iron import. The
        // last two also cleared the opposite mark, yet each press sends one signal, not two.
        Assert.Equal(new[] { sol.starId, sol.starId, sol.starId }, signals);
        // Another frame shows that refreshing the rows does not raise the signal again.
        rig.Frame();
        Assert.Equal(3, signals.Count);

        // A kind the star holds is left alone; a new one arrives empty, marked for import.
        int selected = rig.Get<GalaxyResourceSelectedSignal>().ListenerCount;
        market.addResourceButton!.onClick.Invoke();
        Pick(rig, R.Iron);
        Assert.True(sol.resources[R.Iron].importing);
        Assert.Equal(500, sol.resources[R.Iron].amount);
        Assert.Equal(3, signals.Count);
        market.addResourceButton.onClick.Invoke();
        Pick(rig, R.Xenon);
        Assert.Equal((0, true, false), (sol.resources[R.Xenon].amount, sol.resources[R.Xenon].importing, sol.resources[R.Xenon].exporting));
        Assert.Equal(4, signals.Count);
        market.addResourceButton.onClick.Invoke();
        rig.Manager<StageSevenManager>(7).scene!.stageObjects.GetComponentInChildren<GalaxyResourceSelect>(true)!.OnCancel();
        Assert.Equal(selected, rig.Get<GalaxyResourceSelectedSignal>().ListenerCount);
        rig.Frame();
        Assert.Contains(R.Xenon, market.galaxyResourceStack.displays.Select(d => d.resource!.type));

        market.cancelButton!.onClick.Invoke();
        Assert.Equal(GalaxyPanel.Star, panels.current);
        Assert.False(time.Paused);
        Assert.True(panels.gameWorldView.activeSelf);
        Assert.Empty(market.galaxyResourceStack.displays);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void AFreshStarHasNothingToTradeUntilItsColonySendsTheFirstYearsOfMining()
    {
        var (rig, sol, star) = AtSol();
        using var _ = rig;
        var market = star.starMarketDisplay!;
        var stack = market.galaxyResourceStack!;
        Assert.Empty(sol.resources);
        star.marketButton!.onClick.Invoke();
        rig.Frame();
        Assert.True(stack.emptyPlaceholder!.activeInHierarchy);
        Assert.Empty(stack.displays);
        // The market pauses time, so it has to be closed before the years below can pass.
        market.cancelButton!.onClick.Invoke();

        var model = rig.Get<StageSevenDataModel>();
        model.timeRate = rig.Get<StageRulesService>().StageSevenRules.fastYearTimeRate;
        // Runs at the fast rate until year 3. The limit of 1,200 frames ends the loop even if the
        // year does not advance.
        for (int i = 0; i < 1200 && model.year < 3f; i++) rig.Frame();
        star.marketButton.onClick.Invoke();
        rig.Frame();
        Assert.False(stack.emptyPlaceholder.activeInHierarchy);
        // Both sides are sorted, so this compares which kinds are listed and not their order. The
        // NotEmpty check below keeps two empty lists from passing.
        Assert.Equal(sol.resources.Keys.Order(), stack.displays.Select(d => d.resource!.type).Order());
        Assert.NotEmpty(stack.displays);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void ListsRunLargestFirstWithTiesInDisplayOrderAndReuseTheirEntries()
    {
        var (rig, sol, _) = AtSol();
        using var __ = rig;
        var stack = rig.Manager<StageSevenManager>(7).scene!.stageObjects.GetComponentInChildren<StarResourceDisplayManager>(true)!.galaxyResourceStack!;
        var list = new List<GalaxyResource> { Stock(R.Xenon, 7), Stock(R.Titanium, 30), Stock(R.Iron, 7), Stock(R.IronTitanium, 30), Stock(R.Silicon, 900) };
        // The method sorts the passed list in place, which is why the order is read from list
        // itself. Titanium and iron-titanium tie at 30, iron and xenon at 7.
        stack.UpdateResourceStack(list, null);
        Assert.Equal(new[] { R.Silicon, R.Titanium, R.IronTitanium, R.Iron, R.Xenon }, list.Select(r => r.type));
        var first = stack.displays.ToArray();
        // After the sort index 4 is xenon and index 0 silicon. Cutting silicon from 900 to 1 sends
        // it from first place to last.
        list.RemoveAt(4);
        list[0].amount = 1;
        stack.UpdateResourceStack(list, null);
        Assert.Equal(new[] { R.Titanium, R.IronTitanium, R.Iron, R.Silicon }, list.Select(r => r.type));
        // The same four row objects must be in use again, now showing other resources; only the
        // fifth is dropped.
        Assert.Equal(first.Take(4), stack.displays);
        // A frame passes before the children are counted, so that the dropped row's object can
        // leave the parent.
        rig.Frame();
        Assert.Equal(4, stack.contentParent!.childCount);
        stack.UpdateResourceStack(new List<GalaxyResource>(), null);
        // An empty list leaves the four rows standing: this call does not clear the stack.
        Assert.Equal(4, stack.displays.Count);
    }

    [Fact]
    public void TheStarsStockStaysOnTheWayToAPlanetAndClearsOnTheWayToTheGalaxy()
    {
        var (rig, sol, star) = AtSol(Stock(R.Iron, 300), Stock(R.Silicon, 40), Stock(R.SiliconXenon, 9));
        using var _ = rig;
        var strip = rig.Manager<StageSevenManager>(7).scene!.stageObjects.GetComponentInChildren<StarResourceDisplayManager>(true)!;
        var transitioner = rig.Manager<StageSevenManager>(7).scene!.galaxyTransitioner;
        rig.Frame();
        Assert.NotNull(strip.star);
        Assert.Equal(new[] { R.Iron, R.Silicon }, strip.galaxyResourceStack!.displays.Select(d => d.resource!.type));
        Assert.True(strip.galaxyResourceStack.resourceStack!.activeInHierarchy);

        var home = rig.Get<StageSevenDataModel>().settlements.Values.First();
        var body = rig.Manager<StageSevenManager>(7).scene!.stageObjects.GetComponentsInChildren<CelestialBody>().Single(b => b.data?.id == home.parentCelestialId);
        transitioner.TransitionToCelestialBody(body, true);
        rig.Seconds(1.2f);
        // Makes sure the planet view was reached; otherwise the two rows could still be there
        // merely because the move had not happened.
        Assert.Equal(GalaxyViewMode.Planet, rig.Get<StageSevenDataModel>().viewMode);
        Assert.Equal(2, strip.galaxyResourceStack.displays.Count);

        transitioner.TransitionToGalaxy(transitioner.SelectedStar, true);
        rig.Seconds(1.2f);
        // On the way out to the galaxy the star reference, the rows and the stack object all have
        // to go, unlike on the way to a planet.
        Assert.Null(strip.star);
        Assert.Empty(strip.galaxyResourceStack.displays);
        Assert.False(strip.galaxyResourceStack.resourceStack.activeSelf);
        Assert.Empty(rig.Errors);
    }
}
