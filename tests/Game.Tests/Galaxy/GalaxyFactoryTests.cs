/*
 * Plays the factory screens of a running stage 7 by clicking their buttons and letting frames
 * pass. AtSol starts the stage, puts buildings on the home star and moves the view to it, and
 * Choose makes one pick through the resource picker. The tests then compare what the rows and
 * displays show with factoryData in the star's model, where the chosen products are kept. Texts
 * and removed objects are checked after a further frame where they need one to catch up.
 */
using SevenAges.Engine;
using SevenAges.Game.Tests.Shell;
using G = SevenAges.Game.Galaxy.GalaxyBuildingId;
using R = SevenAges.Game.GameResourceType;

namespace SevenAges.Game.Galaxy.Tests;

public class GalaxyFactoryTests
{
    /// <summary>
    /// The buildings are in place before the view moves to the star, so its buttons come up to
    /// match them. The 1.2 seconds let the transition finish. The caller owns the rig and has to
    /// dispose of it.
    /// </summary>
    static (StageRig rig, StarSettlementData sol, StarManager star) AtSol(params G[] buildings)
    {
        var rig = new StageRig(7);
        var m = rig.Manager<StageSevenManager>(7);
        var model = rig.Get<StageSevenDataModel>();
        var sol = model.starSettlements[model.settlements.Values.First().parentStarId];
        foreach (var b in buildings) sol.buildings[b] = 1;
        m.scene!.galaxyTransitioner.TransitionToSystem(sol.starId, true);
        rig.Seconds(1.2f);
        return (rig, sol, m.scene!.stageObjects.GetComponentInChildren<StarManager>(true)!);
    }

    static GalaxyResourceSelect Picker(StageRig rig) =>
        rig.Manager<StageSevenManager>(7).scene!.stageObjects.GetComponentInChildren<GalaxyResourceSelect>(true)!;

    /// <summary>
    /// Clicks a slot and then the entry for the wanted resource. The null-conditional chain gives
    /// null for an entry without a resource, so passing null picks the clear entry. Single makes a
    /// missing or doubled entry fail here and not later.
    /// </summary>
    static void Choose(StageRig rig, GalaxyFactoryButton slot, R? kind)
    {
        slot.button!.onClick.Invoke();
        var picker = Picker(rig);
        Assert.True(picker.isOpen);
        picker.entryObjects.Single(e => e.GetComponentInChildren<GalaxyResourceDisplay>(true)?.resource?.type == kind)
            .GetComponentInChildren<ShinyButton>(true)!.onClick.Invoke();
    }

    /// <summary>
    /// Titanium with Iron gives IronTitanium, so the order of the elements does not matter. An
    /// element paired with itself gives null, and so does a pair such as Phosphorus and Xenon that
    /// has no product.
    /// </summary>
    [Theory]
    [InlineData(R.Iron, R.Iron, null)]
    [InlineData(R.Phosphorus, R.Xenon, null)]
    [InlineData(R.Sodium, R.Xenon, null)]
    [InlineData(R.Titanium, R.Iron, R.IronTitanium)]
    [InlineData(R.Silicon, R.Iron, R.IronSilicon)]
    [InlineData(R.Promethium, R.Xenon, R.XenonPromethium)]
    public void TwoElementsMakeTheirProductUnlessTheyAreOneOrMakeAnUnusedOne(R a, R b, R? made) =>
        Assert.Equal(made, GalaxyFactoryRow.ProductOf(a, b));

    [Fact]
    public void RowsFollowTheFactoryLevelKeepTheirProductsAndAreSetFromEitherSide()
    {
        var (rig, sol, star) = AtSol(G.Factory1, G.Factory2, G.Factory3);
        using var _ = rig;
        var time = rig.Get<TimeService>();
        Assert.True(star.factoryButton!.gameObject.activeInHierarchy);
        // Opening the panel pauses the game and fills factoryData up to the highest factory level,
        // here 3 entries with no product yet.
        star.factoryButton.onClick.Invoke();
        var factory = star.factoryManager!;
        Assert.Equal(GalaxyPanel.Factory, star.panelManager!.current);
        Assert.True(time.Paused);
        Assert.Equal(3, sol.factoryData.Count);
        Assert.All(sol.factoryData, f => Assert.Null(f.output));
        Assert.Equal(3, factory.factoryRows.Count);
        rig.Frame();
        var row = factory.factoryRows[0];
        Assert.Equal("500", row.input1!.text!.text);
        Assert.Same(row.input1.selectResourceSprite, row.input1.resourceIcon!.sprite);

        // Titanium and Iron make Structural Components.
        Choose(rig, row.input1, R.Titanium);
        // One element alone decides nothing, so the model stays empty until the second is chosen.
        Assert.Null(sol.factoryData[0].output);
        Choose(rig, row.input2!, R.Iron);
        Assert.Equal(R.IronTitanium, sol.factoryData[0].output);
        Assert.Equal(R.IronTitanium, row.output!.resource);
        Assert.NotEqual("", row.output.text!.text);
        Assert.Equal("Structural Components", row.output.nameText!.text);
        // Thrusters chosen as the product fill in Iron and Xenon; the clear entry empties the row.
        var second = factory.factoryRows[1];
        Choose(rig, second.output!, R.IronXenon);
        Assert.Equal((R?)R.Iron, second.input1!.resource);
        Assert.Equal((R?)R.Xenon, second.input2!.resource);
        Assert.Equal(R.IronXenon, sol.factoryData[1].output);
        // Clearing the product also has to clear both elements, or the row would show inputs for a
        // product that is no longer made.
        Choose(rig, second.output!, null);
        Assert.Equal((null, null, null), (second.input1.resource, second.input2.resource, sol.factoryData[1].output));
        Assert.Equal("", second.output!.text!.text);
        Assert.Equal("", second.output.nameText!.text);
        // A cancelled choice changes nothing and leaves no listener behind.
        int listeners = rig.Get<GalaxyResourceSelectedSignal>().ListenerCount;
        row.output.button!.onClick.Invoke();
        Picker(rig).OnCancel();
        Assert.Equal(listeners, rig.Get<GalaxyResourceSelectedSignal>().ListenerCount);
        Assert.Equal(R.IronTitanium, sol.factoryData[0].output);

        factory.doneButton!.onClick.Invoke();
        Assert.Equal(GalaxyPanel.Star, star.panelManager.current);
        Assert.False(time.Paused);
        Assert.Empty(factory.factoryRows);
        // The list of rows empties at once, but their objects leave the content area only after a
        // frame has passed.
        rig.Frame();
        Assert.Equal(0, factory.factoryContentArea!.childCount);

        // A higher factory level adds a fourth row on the next opening and must not disturb the
        // product stored for the first.
        sol.buildings[G.Factory4] = 1;
        star.factoryButton.onClick.Invoke();
        Assert.Equal(4, factory.factoryRows.Count);
        Assert.Equal(new R?[] { R.IronTitanium, null, null, null }, sol.factoryData.Select(f => f.output));
        // A reopened row shows its product's elements in recipe order.
        Assert.Equal(((R?)R.Iron, (R?)R.Titanium), (factory.factoryRows[0].input1!.resource, factory.factoryRows[0].input2!.resource));
        Assert.Equal("Structural Components", factory.factoryRows[0].output!.nameText!.text);
        factory.doneButton.onClick.Invoke();
        Assert.Empty(rig.Errors);
    }

    /// <summary>
    /// A stock of 10000 gives 0.920, shown as 92%. The star's own bonus is added to it and not
    /// multiplied, so 0.1 more makes 102%.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, "0%")]
    [InlineData(10000, 0f, "92%")]
    [InlineData(10000, 0.1f, "102%")]
    public void TheResearchStripShowsEachElementsBonus(int ironResearch, float starBonus, string shown)
    {
        var (rig, sol, star) = AtSol(G.Factory1);
        using var _ = rig;
        // With 0 the star gets no entry at all, so that case also covers a resource missing from
        // the map.
        if (ironResearch > 0) sol.resources[R.IronSilicon] = new GalaxyResource { type = R.IronSilicon, amount = ironResearch };
        sol.factoryEfficiencyBonus = starBonus;
        star.factoryButton!.onClick.Invoke();
        var strip = star.factoryManager!.resourceEfficiencyDisplays!;
        // Iron comes first, which is why the check below reads strip[0].
        Assert.Equal(new[] { R.Iron, R.Phosphorus, R.Sodium, R.Titanium, R.Xenon, R.Promethium }, strip.Select(d => d.iconResourceType));
        Assert.Equal(shown, strip[0].resourceAmt!.text);
        Assert.Single(star.factoryManager.factoryRows);
    }

    [Fact]
    public void TheFactoryBadgeFadesInWhenTheFirstFactoryIsFinishedAndOutOnTheWayToTheGalaxy()
    {
        var (rig, sol, star) = AtSol();
        using var _ = rig;
        var badge = rig.Manager<StageSevenManager>(7).scene!.stageObjects.GetComponentInChildren<GalaxyFactoryDisplay>(true)!;
        Assert.False(badge.shown);
        rig.Get<StageSevenDataModel>().timeRate = 4f;
        // The star's iron pays for the factory queued below; the faster clock set above keeps the
        // wait short.
        sol.resources[R.Iron] = new GalaxyResource { type = R.Iron, amount = 1000 };
        sol.buildQueue.Add(new GalaxyBuildingData { buildingId = G.Factory1 });
        // The loop stops in the very frame in which the factory is finished, so the check of the
        // alpha below catches the badge still fading in. The limit of 600 frames keeps a factory
        // that is never finished from hanging the test.
        for (int i = 0; i < 600 && !sol.HasBuilding(G.Factory1); i++) rig.Frame();
        Assert.True(badge.shown);
        var sprite = badge.display!.GetComponent<SpriteRenderer>()!;
        Assert.True(sprite.color.a < 1f);
        rig.Seconds(1f);
        Assert.Equal(1f, sprite.color.a);
        var t = rig.Manager<StageSevenManager>(7).scene!.galaxyTransitioner;
        t.TransitionToGalaxy(t.SelectedStar, false);
        rig.Seconds(1.5f);
        Assert.False(badge.shown);
        // Coming back shows the badge again without a new factory being finished, so it follows
        // the star's buildings and not the event alone.
        t.TransitionToSystem(sol.starId, true);
        rig.Seconds(1.2f);
        Assert.True(badge.shown);
    }

    [Theory]
    [InlineData(400f, false)]
    [InlineData(600f, true)]
    public void AfterFiveHundredYearsTheFactoryHintsAtSavingRawMaterials(float year, bool hinted)
    {
        var (rig, _, star) = AtSol(G.Factory1);
        using var _r = rig;
        // The year is set before the click, because opening the factory is what sets off the hint.
        rig.Get<StageSevenDataModel>().year = year;
        star.factoryButton!.onClick.Invoke();
        // A tutorial that was never shown has no entry, which reads as false.
        Assert.Equal(hinted, rig.Get<TutorialModel>().popoutTutorialsCompleted.GetValueOrDefault("7-factory-production"));
    }

    [Fact]
    public void AStarWithoutAFactoryShowsNoFactoryButton()
    {
        var (rig, _, star) = AtSol();
        using var __ = rig;
        // The market button stays visible, which shows that the star's panel is up and that the
        // factory button alone is hidden.
        Assert.False(star.factoryButton!.gameObject.activeSelf);
        Assert.True(star.marketButton!.gameObject.activeSelf);
    }
}
