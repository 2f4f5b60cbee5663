/*
 * Works stage 7's star, planet, build, scan and colonise panels in a running scene and compares
 * what they show with what changes in the data model. A typical test finds the components under
 * the scene's stage objects, changes the model or presses a button, steps the rig by frames or
 * seconds, and reads both sides. The rules for what may be built are also tested without a scene,
 * by calling GalaxyBuildScreen on hand-made settlements. Tests that need a scene create their own
 * StageRig and edit its model in place.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Game.Tests.Shell;
using G = SevenAges.Game.Galaxy.GalaxyBuildingId;
using R = SevenAges.Game.GameResourceType;
using SevenAges.Game.Shared;

namespace SevenAges.Game.Galaxy.Tests;

public class StageSevenPanelTests
{
    /// <summary>
    /// Sends the tap as a click at the point's screen position, not as a call on the star or
    /// planet, so the game itself must work out what was hit. The wait gives the view change time
    /// to finish.
    /// </summary>
    static void Tap(StageRig rig, Vector3 world)
    {
        var cam = rig.Get<CameraService>().Cam!;
        var screen = cam.WorldToScreenPoint(world);
        rig.Get<ClickSignal>().Dispatch(new Vector2(screen.X, screen.Y));
        rig.Seconds(1.2f);
    }

    /// <summary>
    /// Single throws when the title is missing or listed twice, so looking up an offer also checks
    /// that there is exactly one.
    /// </summary>
    static BuildingSelectionDisplay Offer(BuildingPanel panel, string title) =>
        panel.selectionDisplays.Single(e => e.title == title);

    [Fact]
    public void TheStarCardGrowsToHoldThePreviousAndNextButtonsOnlyWhileThereIsAnotherSettledStar()
    {
        using var rig = new StageRig(7);
        var m = rig.Manager<StageSevenManager>(7);
        var model = rig.Get<StageSevenDataModel>();
        // Sol is the home world's star and the only settled one at the start, which is why the
        // buttons are hidden in the first half.
        var sol = model.starSettlements[model.settlements.Values.First().parentStarId];
        var star = m.scene!.stageObjects.GetComponentInChildren<StarManager>(true)!;
        var card = (RectTransform)star.starOverlay!.transform;
        m.scene!.galaxyTransitioner.TransitionToSystem(sol.starId, true);
        rig.Seconds(1.2f);
        Assert.False(star.nextStarButton!.gameObject.activeSelf);
        Assert.Equal(star.starOverlayHeight, card.sizeDelta.Y);

        var other = m.scene!.galaxyTransitioner.galaxy!.generatedStars.Keys.First(id => id != sol.starId);
        // A settlement record is enough to make the star count as settled. No colony or building
        // has to exist there for the buttons to appear on the next frame.
        model.starSettlements[other] = new StarSettlementData { starId = other, foundedAt = sol.foundedAt + 1f };
        rig.Frame();
        Assert.True(star.nextStarButton.gameObject.activeInHierarchy);
        Assert.True(star.previousStarButton!.gameObject.activeInHierarchy);
        Assert.Equal(star.starOverlayCycleHeight, card.sizeDelta.Y);
        // The buttons sit inside the grown card, below the trade row.
        var buttonRow = (RectTransform)star.nextStarButton.transform.parent!;
        // Positions run downwards as negative numbers, so minus y plus the height is the row's
        // lower edge. A row at -300 with a height of 60 ends at 360, and the card must be at least
        // that high.
        Assert.True(-buttonRow.anchoredPosition.Y + buttonRow.sizeDelta.Y <= card.sizeDelta.Y);
        Assert.True(buttonRow.anchoredPosition.Y < ((RectTransform)star.marketButton!.transform.parent!).anchoredPosition.Y);

        // With two settled stars, the first press goes from Sol to the other and the second wraps
        // round to Sol.
        star.nextStarButton.onClick.Invoke();
        rig.Seconds(1.2f);
        Assert.Equal(other, star.star!.generatedData.id);
        star.nextStarButton.onClick.Invoke();
        rig.Seconds(1.2f);
        Assert.Equal(sol.starId, star.star!.generatedData.id);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void EveryBuildingsNameStaysOnTheBuildBarsOfTheStarAndPlanetCards()
    {
        using var rig = new StageRig(7);
        var root = rig.Manager<StageSevenManager>(7).scene!.stageObjects;
        // The two cards have separate bars, whose boxes may differ in size, so each name is
        // measured on both.
        var bars = new[] { root.GetComponentInChildren<StarManager>(true)!.buildingProgress!, root.GetComponentInChildren<CelestialManager>(true)!.buildingProgress! };
        foreach (var bar in bars)
        {
            var text = bar.labelText!;
            var box = ((RectTransform)text.transform).rect;
            foreach (var b in GalaxyBuilding.allBuildings.Values)
            {
                // The preferred height follows from the text just set: a name that wraps onto more
                // lines than the bar has room for comes out higher than the box. Half a unit is
                // allowed for rounding.
                text.text = b.name;
                Assert.True(text.preferredHeight <= box.height + 0.5f, $"\"{b.name}\" is {text.preferredHeight} high on a bar of {box.height}");
            }
        }
    }

    [Fact]
    public void AStarsNameOnItsCardBreaksBetweenWordsOrAtAHyphenAndStaysInItsBox()
    {
        using var rig = new StageRig(7);
        var m = rig.Manager<StageSevenManager>(7);
        var card = m.scene!.stageObjects.GetComponentInChildren<StarManager>(true)!;
        var text = card.starNameText!;
        var box = ((RectTransform)text.transform).rect;
        var sol = m.scene.galaxyTransitioner.SelectedCb!.star!;
        // The longest words among many generated names, a long name of short words that must wrap, and names whose
        // own hyphen or rich text must come through as they are.
        var names = Enumerable.Range(0, 20_000).Select(seed => StarName.Generate(new RandomGenerator(seed), StarNameLists.shared))
            .OrderByDescending(n => n.Split(' ').Max(w => w.Length)).Take(30)
            .Concat(new[] { "Major Strauthaund Havenaeax Havenaeax Haven", "Sol", "Q-101", "Shidanaticulptorculpeculpecue-Rosaliadecastro" });
        foreach (var name in names)
        {
            // The name is written into the live star's data and GotoStar makes the card lay it out
            // afresh. Sol therefore carries test names until its own is put back after the loop.
            sol.generatedData.name = name;
            card.GotoStar(sol);
            var layout = text.textInfo;
            var glyphs = layout.glyphs;
            var lines = layout.lines;
            // Stops before the last line, because the end of the text is not a break. A name that
            // fits on one line has nothing to check here.
            for (int li = 0; li + 1 < lines.Length; li++)
            {
                // The index of the line's last glyph: a line that starts at glyph 6 and has 4
                // glyphs ends at 9.
                var last = glyphs[lines[li].firstGlyph + lines[li].glyphCount - 1];
                Assert.True(last.isWhitespace || last.codepoint == '-', $"\"{name}\" breaks mid-word after line {li}: \"{text.text}\"");
            }
            // Hyphens are removed from both sides, so one added at a line break is not counted as
            // a difference. The rest of the name must come through unchanged and in order.
            Assert.Equal(name.Replace("-", ""), text.text.Replace("-", ""));
            Assert.False(layout.isTruncated, $"\"{name}\" is cut short");
            Assert.True(layout.preferredHeight <= box.height + 0.5f && layout.textBounds.width <= box.width + 0.5f, $"\"{name}\" runs out of its box: \"{text.text}\" {layout.preferredHeight} x {layout.textBounds.width} in {box} at {layout.fontSizeUsed}, {lines.Length} lines");
        }
        // After the long names a short one must match exactly, hyphens included, so nothing of the
        // earlier layouts may remain.
        sol.generatedData.name = "Sol";
        card.GotoStar(sol);
        Assert.Equal("Sol", text.text);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void ALongBuildQueueScrollsSoItsLastEntryCanBeReachedAndTakenOut()
    {
        using var rig = new StageRig(7);
        var m = rig.Manager<StageSevenManager>(7);
        var home = rig.Get<StageSevenDataModel>().settlements.Values.First();
        // The queue is filled before the panel opens, so the six entries are there when it is
        // first shown.
        for (int i = 0; i < 6; i++) home.buildQueue.Add(new GalaxyBuildingData { buildingId = G.Miner1 });
        var planet = m.scene!.stageObjects.GetComponentInChildren<CelestialManager>(true)!;
        planet.buildButton!.onClick.Invoke();
        rig.Frames(2);
        var entries = planet.buildingPanel!.queueEntries;
        Assert.Equal(6, entries.Count);
        var last = entries[^1].button!;
        // The height is taken from the first entry, so the drags run along the row wherever the
        // layout puts it.
        float y = StageRig.Centre(entries[0]).Y;
        Assert.True(StageRig.Centre(last).X > 540f, "the sixth entry starts beyond the screen's edge");

        // Dragged left along the row, the strip brings the last entry in without taking anything out.
        for (int i = 0; i < 3 && StageRig.Centre(last).X > 500f; i++) rig.Drag(new Vector2(480f, y), new Vector2(40f, y));
        // Pressing an entry takes it out of the queue, so a count still at 6 shows that the drags
        // were not taken for presses.
        Assert.Equal(6, home.buildQueue.Count);
        Assert.InRange(StageRig.Centre(last).X, 0f, 540f);
        // A press at the button's new screen position, not a direct call on it, so the scrolled
        // entry must really be reachable there. It removes one of the six.
        rig.Press(StageRig.Centre(last));
        Assert.Equal(5, home.buildQueue.Count);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void ThePlayerQueuesAMinerOnTheHomeWorldAndAMarketAtSolThroughThePanels()
    {
        using var rig = new StageRig(7);
        var m = rig.Manager<StageSevenManager>(7);
        var model = rig.Get<StageSevenDataModel>();
        var home = model.settlements.Values.First();
        var sol = model.starSettlements[home.parentStarId];
        var time = rig.Get<TimeService>();
        var root = m.scene!.stageObjects;
        var planet = root.GetComponentInChildren<CelestialManager>(true)!;
        var starPanel = root.GetComponentInChildren<StarManager>(true)!;
        var panels = planet.panelManager!;
        var build = planet.buildingPanel!;

        // A new rig opens on the home world with its card showing, and the steps below rely on
        // that.
        Assert.Equal(GalaxyPanel.Celestial, panels.current);
        Assert.True(planet.planetOverlay!.activeInHierarchy);
        Assert.Same(home, planet.selectedSettlement);
        Assert.False(planet.colonizeArea!.activeSelf);

        // Opening the build screen pauses the game, and its cancel button below must release that
        // pause.
        planet.buildButton!.onClick.Invoke();
        Assert.Equal(GalaxyPanel.Building, panels.current);
        Assert.True(time.Paused);
        var miner = Offer(build, "Miner Level 1");
        Assert.Equal(1, miner.quantity);
        // The settlement may hold one Miner Level 1, so queueing it uses up the offer and hides
        // it.
        miner.button!.onClick.Invoke();
        Assert.Equal(G.Miner1, Assert.Single(home.buildQueue).buildingId);
        Assert.False(miner.gameObject.activeSelf);
        // Taking it out of the queue offers it again; then it goes back in for good.
        Assert.Single(build.queueEntries).button!.onClick.Invoke();
        Assert.Empty(home.buildQueue);
        Assert.True(miner.gameObject.activeSelf);
        miner.button!.onClick.Invoke();
        // Cancel only closes the screen. The miner queued a moment ago stays in the queue, as the
        // check after it shows.
        planet.buildCancelButton!.onClick.Invoke();
        Assert.Equal(GalaxyPanel.Celestial, panels.current);
        Assert.False(time.Paused);
        Assert.Equal(G.Miner1, Assert.Single(home.buildQueue).buildingId);
        // Time is running again, so two frames are enough for the planet card to show its progress
        // bar.
        rig.Frames(2);
        Assert.True(planet.buildingProgress!.gameObject.activeSelf);

        // Tapping the planet already selected leads out to its system, which swaps the planet card
        // for the star card.
        Tap(rig, m.scene!.galaxyTransitioner.SelectedCb!.transform.position);
        Assert.Equal(GalaxyPanel.Star, panels.current);
        Assert.True(starPanel.starOverlay!.activeInHierarchy);
        Assert.Equal("Sol", starPanel.starNameText!.text);
        Assert.False(starPanel.exploreArea!.activeSelf);
        // The star uses the same build panel as the planet, so its list has to be filled again
        // with what a star can build.
        starPanel.buildButton!.onClick.Invoke();
        Assert.Equal(GalaxyPanel.Building, panels.current);
        var titles = build.selectionDisplays.Select(e => e.title).ToArray();
        Assert.Contains("System Factory Level 1", titles);
        // Transports are listed only once the star has a market, and Sol has none yet.
        Assert.DoesNotContain("Transport Level 1", titles);
        Offer(build, "System Market Level 1").button!.onClick.Invoke();
        starPanel.buildCancelButton!.onClick.Invoke();
        Assert.Equal(G.Market1, Assert.Single(sol.buildQueue).buildingId);
        Assert.Equal(GalaxyPanel.Star, panels.current);
        Assert.Empty(rig.Errors);
    }

    /// <summary>
    /// The info is a value type, so a failed search gives a default value and not null. Its
    /// building is null in that case, and the pattern turns this into a null result that callers
    /// can test.
    /// </summary>
    static GalaxyBuildingInfo? Find(List<GalaxyBuildingInfo> list, G id) =>
        list.FirstOrDefault(i => i.building.id == id) is { building: not null } found ? found : null;

    /// <summary>
    /// A null quantity is compared only for a listed building, where it means no limit. When
    /// disabled is null the test ends before it looks at the quantity.
    /// </summary>
    public static TheoryData<string, G, int?, bool?> StarCases => new()
    {
        // case, building, expected quantity (null: no limit), expected disabled (null: not listed)
        { "queued", G.Factory1, 0, false },
        { "built", G.Factory1, null, null },
        { "limit", G.Transport1, 0, false },
        { "limit", G.Colony1, null, false },
        { "fresh", G.Colony2, null, true },
        { "fresh", G.Market2, null, null },
        { "fresh", G.Transport1, null, null },
        { "limit", G.Market2, 1, true },
    };

    /// <summary>
    /// Runs on plain data objects with no scene. The bare StageSixDataModel holds no research,
    /// which is why some buildings are expected to be listed but disabled.
    /// </summary>
    [Theory]
    [MemberData(nameof(StarCases))]
    public void AStarOffersWhatItMayStillQueue(string setup, G id, int? quantity, bool? disabled)
    {
        var model = new StageSevenDataModel();
        var here = new StarSettlementData { starId = 1 };
        var there = new StarSettlementData { starId = 2 };
        model.starSettlements[1] = here;
        model.starSettlements[2] = there;
        // "fresh" has no branch here and leaves both stars empty.
        switch (setup)
        {
            case "queued": here.buildQueue.Add(new GalaxyBuildingData { buildingId = G.Factory1 }); break;
            case "built": here.buildings[G.Factory1] = 1; break;
            case "limit":
                // Two transports allowed galaxy-wide: one stands at the other star, one is queued here.
                here.buildings[G.Market1] = 1;
                model.buildingLimits[G.Transport1] = 2;
                there.buildings[G.Transport1] = 1;
                // The limit of 2, less one standing and one queued, leaves 0. The transport is
                // still listed and enabled, with that 0 as its quantity.
                here.buildQueue.Add(new GalaxyBuildingData { buildingId = G.Transport1 });
                break;
        }
        var list = new List<GalaxyBuildingInfo>();
        GalaxyBuildScreen.StarBuildings(list, here, model, new StageSixDataModel(), StageSevenRulesProps.Build(0, 0));
        var info = Find(list, id);
        // Whether the building is listed at all is settled first, and only a listed one has a
        // quantity and a state to compare.
        Assert.Equal(disabled.HasValue, info.HasValue);
        if (info is not { } i) return;
        Assert.Equal(quantity, i.quantity);
        Assert.Equal(disabled, i.disabled);
        // Sorting the keys must change nothing, so the list has to arrive in display order
        // already.
        Assert.Equal(list.Select(x => GalaxyBuilding.GetSortOrder(x.building.id)).Order(), list.Select(x => GalaxyBuilding.GetSortOrder(x.building.id)));
    }

    [Fact]
    public void AColonyNeedsEveryPrerequisiteAndSaysWhyItsListIsEmpty()
    {
        var six = new StageSixDataModel();
        var rules = StageSevenRulesProps.Build(0, 0);
        var colony = new GalaxySettlementData();
        colony.buildings[G.Settlement1] = 1;
        var list = new List<GalaxyBuildingInfo>();
        GalaxyBuildScreen.ColonyBuildings(list, colony, six, rules);
        Assert.NotNull(Find(list, G.Miner1));
        Assert.Null(Find(list, G.Miner2));
        // Miner2 is missing from the list until Miner1 stands. After that it is listed, but stays
        // disabled because the empty stage 6 model has no research.
        colony.buildings[G.Miner1] = 1;
        GalaxyBuildScreen.ColonyBuildings(list, colony, six, rules);
        Assert.True(Find(list, G.Miner2)!.Value.disabled);

        using var rig = new StageRig(7);
        var model = rig.Get<StageSevenDataModel>();
        var home = model.settlements.Values.First();
        var planet = rig.Manager<StageSevenManager>(7).scene!.stageObjects.GetComponentInChildren<CelestialManager>(true)!;
        // With every mine and settlement level marked as built, nothing is left to offer and the
        // panel must explain its empty list.
        foreach (var group in new[] { GalaxyBuilding.allMines, GalaxyBuilding.allSettlements })
            foreach (var b in group) home.buildings[b] = 1;
        planet.buildButton!.onClick.Invoke();
        Assert.Equal("This settlement is fully upgraded!", planet.buildingPanel!.emptyStateText!.text);
        Assert.True(planet.buildingPanel.emptyStateText.gameObject.activeSelf);
        planet.buildCancelButton!.onClick.Invoke();
        // Withheld by research is still listed (greyed), so there is no message.
        home.buildings.Remove(G.Miner5);
        // With the techs cleared, Miner5 is the one building left and it cannot be queued. The
        // panel was closed before this, so the next press builds its list anew.
        rig.Get<StageSixDataModel>().techs?.Clear();
        planet.buildButton!.onClick.Invoke();
        Assert.False(planet.buildingPanel.emptyStateText.gameObject.activeSelf);
        Assert.False(Assert.Single(planet.buildingPanel.selectionDisplays).button!.interactable);
    }

    [Fact]
    public void TakingBackAQueuedBuildingRefundsWhatItPaidAndLeavesAFinishedOneAlone()
    {
        using var rig = new StageRig(7);
        var model = rig.Get<StageSevenDataModel>();
        var home = model.settlements.Values.First();
        var sol = model.starSettlements[home.parentStarId];
        var planet = rig.Manager<StageSevenManager>(7).scene!.stageObjects.GetComponentInChildren<CelestialManager>(true)!;
        var build = planet.buildingPanel!;
        // The iron starts at 0, so the amount after the removal is exactly the refund.
        sol.resources[R.Iron] = new GalaxyResource { type = R.Iron, amount = 0 };
        // Only this entry has been started and so has something to give back. The second one waits
        // behind it and must move up when it goes.
        home.buildQueue.Add(new GalaxyBuildingData { buildingId = G.Miner1, started = true, progress = 0.5f });
        home.buildQueue.Add(new GalaxyBuildingData { buildingId = G.Settlement4 });
        planet.buildButton!.onClick.Invoke();
        // The labels give the place in the queue, counted from 1. Once the miner is out, the entry
        // labelled 2 becomes 1.
        Assert.Equal(new[] { "1", "2" }, build.queueEntries.Select(e => e.order));
        build.queueEntries[0].button!.onClick.Invoke();
        Assert.Equal(10, sol.resources[R.Iron].amount);
        Assert.Equal(G.Settlement4, Assert.Single(home.buildQueue).buildingId);
        Assert.Equal("1", Assert.Single(build.queueEntries).order);
        // The clock takes a finished head away while the screen is open: its entry goes with it.
        home.buildQueue[0].finished = true;
        // Pressing the finished entry must not remove it, so the queue still holds its one
        // building.
        build.queueEntries[0].button!.onClick.Invoke();
        Assert.Single(home.buildQueue);
        // Emptying the list stands for the clock taking the building away. The open panel must
        // notice by itself within one frame, as no button is pressed.
        home.buildQueue.Clear();
        rig.Frame();
        Assert.Empty(build.queueEntries);
    }

    [Fact]
    public void TheMarksActAsOneToggleOfThreeStates()
    {
        using var rig = new StageRig(7);
        var m = rig.Manager<StageSevenManager>(7);
        var model = rig.Get<StageSevenDataModel>();
        var starPanel = m.scene!.stageObjects.GetComponentInChildren<StarManager>(true)!;
        // A star without a settlement is needed, because the marks are not shown for a settled one
        // such as Sol.
        var target = m.Galaxy!.stars.Values.First(s => !model.starSettlements.ContainsKey(s.generatedData.id));
        Visit(rig, m, target);
        // The marks appear once the scan that starts on arrival is over, so the test waits it out
        // and checks that it has ended.
        rig.Seconds(5f);
        Assert.False(starPanel.starExploreManager!.exploring);
        Assert.True(starPanel.exploreArea!.activeSelf);
        // A function and not a stored value, so each check reads the status as it is at that
        // moment.
        var status = () => model.starData[target.generatedData.id].exploreStatus;
        starPanel.exploreGoodButton!.onClick.Invoke();
        Assert.Equal(StarExploreStatus.LooksGood, status());
        // Pressing the other mark switches straight over, with no need to clear the first.
        // Pressing the mark that is already set, as below, returns the star to Seen.
        starPanel.exploreBadButton!.onClick.Invoke();
        Assert.Equal(StarExploreStatus.LooksBad, status());
        Assert.Equal(UIColor.Blue, starPanel.exploreGoodButton.color);
        starPanel.exploreBadButton.onClick.Invoke();
        Assert.Equal(StarExploreStatus.Seen, status());
    }

    /// <summary>
    /// Goes out to the galaxy before entering the target, as a player would. Only two frames pass
    /// after arrival, so callers that watch the scan find it barely begun; those that need it
    /// finished must wait themselves.
    /// </summary>
    internal static void Visit(StageRig rig, StageSevenManager m, Star target)
    {
        m.scene!.galaxyTransitioner.TransitionToGalaxy(m.scene!.galaxyTransitioner.SelectedStar, true);
        rig.Seconds(1.2f);
        m.scene!.galaxyTransitioner.TransitionToSystem(target, true);
        rig.Frames(2);
    }

    /// <summary>
    /// At 1000 samples a second on one channel, the sample count is the length in milliseconds: 4
    /// seconds give 4000 samples.
    /// </summary>
    static AudioClip Clip(float seconds) => AudioClip.Create("test scan", (int)(seconds * 1000), 1, 1000, null)!;

    /// <summary>
    /// The two cases are a scan timed by its sound, 4 seconds long, and one without a sound, which
    /// takes half a second for each body.
    /// </summary>
    [Theory]
    [InlineData(4f)]
    [InlineData(0f)]
    public void AScanRevealsTheBodiesOneByOneOverTheSound(float clipSeconds)
    {
        using var rig = new StageRig(7);
        var m = rig.Manager<StageSevenManager>(7);
        var model = rig.Get<StageSevenDataModel>();
        var scan = m.scene!.stageObjects.GetComponentInChildren<StarExploreManager>(true)!;
        // Replaced before the visit, because arriving at the star starts the scan.
        scan.scanningClip = () => clipSeconds > 0f ? Clip(clipSeconds) : null;
        // The star must be unseen, or no scan would start, and must have at least four bodies so
        // that the halfway point can be told from the start and the end.
        var target = m.Galaxy!.stars.Values.First(s => !model.starData.ContainsKey(s.generatedData.id) && s.generatedData.childCelestialData.Count >= 4);
        Visit(rig, m, target);
        Assert.True(scan.exploring);
        int n = target.celestialBodies.Count;
        // Without a clip, a star with 6 bodies takes 3 seconds.
        float total = clipSeconds > 0f ? clipSeconds : 0.5f * n;
        rig.Seconds(total / 2f);
        int revealed = target.celestialBodies.Count(b => b.IsExplored);
        // Halfway through, about half the bodies should show. One either way is allowed for
        // rounding and for the frames spent arriving: with 6 bodies, 2 to 4 pass.
        Assert.InRange(revealed, n / 2 - 1, n / 2 + 1);
        // The text gains one dot for each body revealed.
        Assert.Equal("Scanning" + new string('.', revealed), scan.exploreStarText!.text);
        // The star is recorded as seen only when the scan ends, so it must have no entry yet.
        Assert.False(model.starData.ContainsKey(target.generatedData.id));
        // A little more than the remaining half, so the last reveal does not hang on the exact
        // frame.
        rig.Seconds(total / 2f + 0.2f);
        Assert.False(scan.exploring);
        Assert.All(target.celestialBodies, b => Assert.True(b.IsExplored));
        Assert.Equal(StarExploreStatus.Seen, model.starData[target.generatedData.id].exploreStatus);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void LeavingMidScanRevealsEverythingAndAStarWithoutBodiesEndsAtOnce()
    {
        using var rig = new StageRig(7);
        var m = rig.Manager<StageSevenManager>(7);
        var model = rig.Get<StageSevenDataModel>();
        var scan = m.scene!.stageObjects.GetComponentInChildren<StarExploreManager>(true)!;
        var target = m.Galaxy!.stars.Values.First(s => !model.starData.ContainsKey(s.generatedData.id) && s.generatedData.childCelestialData.Count >= 4);
        Visit(rig, m, target);
        // Long enough for the scan to be under way and too short for it to finish, which the next
        // check confirms.
        rig.Seconds(0.3f);
        Assert.True(scan.exploring);
        // Copied into a list of its own, so the check does not depend on what the star holds after
        // the view has left it.
        var bodies = target.celestialBodies.ToList();
        // No frame is stepped between this call and the checks, so leaving must finish the scan
        // and record the star at once.
        m.scene!.galaxyTransitioner.TransitionToGalaxy(target, true);
        Assert.False(scan.exploring);
        Assert.All(bodies, b => Assert.True(b.IsExplored));
        Assert.True(model.starData.ContainsKey(target.generatedData.id));

        var empty = m.Galaxy.stars.Values.First(s => !model.starData.ContainsKey(s.generatedData.id) && s.celestialBodies.Count == 0);
        // Started directly, without a visit. With no bodies to reveal, one frame must be enough to
        // end the scan and record the star.
        scan.StartExploring(empty);
        rig.Frame();
        Assert.False(scan.exploring);
        Assert.Equal(StarExploreStatus.Seen, model.starData[empty.generatedData.id].exploreStatus);
    }

    [Fact]
    public void SevenDistanceRingsAreMadeOnceRoundTheStarShownAndFadeWithTheView()
    {
        using var rig = new StageRig(7);
        var m = rig.Manager<StageSevenManager>(7);
        var star = m.scene!.stageObjects.GetComponentInChildren<StarManager>(true)!;
        var t = m.scene!.galaxyTransitioner;
        var holder = star.distanceIndicatorHolder!;
        // The view is still on the planet, where the rings are hidden.
        rig.Seconds(0.5f);
        Assert.False(holder.gameObject.activeSelf);
        // Tapping the selected planet leads out to the system view, where the rings belong.
        Tap(rig, t.SelectedCb!.transform.position);
        rig.Seconds(0.3f);
        Assert.Equal(7, holder.childCount);
        Assert.True(holder.gameObject.activeInHierarchy);
        Assert.Equal(t.SelectedStar!.transform.position, holder.position);
        var rings = Enumerable.Range(0, 7).Select(i => holder.GetChild(i).gameObject).ToArray();
        // The names give the distances in AU, each double the one before, and the children must
        // stand in order from the innermost outwards.
        Assert.Equal(new[] { "0.5", "1", "2", "4", "8", "16", "32" }, rings.Select(r => r.name));
        var labels = rings.Select(r => r.GetComponentInChildren<ArcText>(true)!).ToArray();
        Assert.Equal("0.5 AU", labels[0].text);
        Assert.Equal("32 AU", labels[6].text);
        // The space gets no character object of its own, so the six characters of the label give
        // five objects.
        Assert.Equal("0.5AU", string.Concat(labels[0].characters.Select(c => c.text)));
        // The radius is the distance after the system view's scaling, not the bare 32.
        Assert.Equal(Galaxy.GetSystemViewScale(32f), rings[6].GetComponent<ShapeRenderer>()!.radius);
        // Checked to three decimals once the rings have faded in.
        Assert.Equal(0.45f, rings[0].GetComponent<ShapeRenderer>()!.color.a, 3);
        // Each label's characters run clockwise over the top of its circle, turned by its offset.
        var first = labels[1].characters[0].transform.localPosition;
        var last = labels[1].characters[^1].transform.localPosition;
        // Angles grow anticlockwise, so text that reads from left to right over the top has its
        // first character at the larger angle.
        Assert.True(MathF.Atan2(first.Y, first.X) > MathF.Atan2(last.Y, last.X));
        // 90 degrees is the top of the circle, and this ring's label is turned 12.9 degrees from
        // it.
        Assert.Equal(90f + 12.9f, labels[1].centreDegrees);

        Tap(rig, t.SelectedStar.transform.position);
        Assert.False(holder.gameObject.activeSelf);
        // In the galaxy view the star just left is reached through PrevSelectedStar. Entering it
        // again must show the same seven rings and add none.
        Tap(rig, t.PrevSelectedStar!.transform.position);
        Assert.Equal(7, holder.childCount);
        Assert.True(holder.gameObject.activeSelf);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void TheNeighbourWorldIsColonisedWithAColonyShipFromSol()
    {
        using var rig = new StageRig(7);
        var m = rig.Manager<StageSevenManager>(7);
        var model = rig.Get<StageSevenDataModel>();
        var home = model.settlements.Values.First();
        var sol = model.starSettlements[home.parentStarId];
        var planet = m.scene!.stageObjects.GetComponentInChildren<CelestialManager>(true)!;
        var t = m.scene!.galaxyTransitioner;
        // The neighbour is picked out by its exact diameter, and Single fails unless one body
        // alone in the system has it.
        var neighbour = t.SelectedCb!.star!.celestialBodies.Single(b => b.data!.diameterM == 6093676f);
        t.TransitionToCelestialBody(neighbour, true);
        rig.Seconds(1.2f);
        Assert.Same(neighbour, planet.celestial);
        Assert.Null(planet.selectedSettlement);
        Assert.True(planet.colonizeArea!.activeSelf);
        // Gray does not stop the button from being pressed: the press below is answered with a
        // message saying what is missing.
        Assert.Equal(UIColor.Gray, planet.colonizeButton!.color);

        var sent = new List<GalaxySettlementCreationData>();
        // Collects each order sent, so the test can tell a refused press, which sends nothing,
        // from an accepted one.
        rig.Get<ColonizeCelestialSignal>().AddListener(sent.Add);
        planet.colonizeButton.onClick.Invoke();
        Assert.Empty(sent);
        Assert.Equal("Need a Colony Level 1 built", planet.colonizeMessageText!.text);
        Assert.True(planet.colonizeMessageText.gameObject.activeSelf);

        // The colony building is put straight into Sol's buildings, and one frame lets the card
        // notice it and turn the button blue.
        sol.buildings[G.Colony1] = 1;
        rig.Frame();
        Assert.Equal(UIColor.Blue, planet.colonizeButton.color);
        planet.colonizeButton.onClick.Invoke();
        var order = Assert.Single(sent);
        // Source and destination star are the same, because the neighbour circles Sol as the home
        // world does.
        Assert.Equal((sol.starId, home.parentCelestialId, neighbour.data!.id, sol.starId, G.Colony1),
            (order.sourceStarId, order.sourceCelestialId, order.destCelestialId, order.destStarId, order.colonyBuilding));
        // Sending the ship uses up the colony building, so the count goes from 1 to 0.
        Assert.Equal(0, sol.buildings[G.Colony1]);
    }

    /// <summary>
    /// The two picker values open the resource picker on top of the market or factory screen, so
    /// two things are open when the stage is left.
    /// </summary>
    public enum Screen { PlanetBuild, StarBuild, Market, MarketPicker, Factory, FactoryPicker }

    [Theory]
    [InlineData(Screen.PlanetBuild)]
    [InlineData(Screen.StarBuild)]
    [InlineData(Screen.Market)]
    [InlineData(Screen.MarketPicker)]
    [InlineData(Screen.Factory)]
    [InlineData(Screen.FactoryPicker)]
    public void AScreenLeftOpenForAnotherStageLetsGoOfItsPauseSoTheClockRunsOnReturn(Screen screen)
    {
        using var rig = new StageRig(7);
        var m = rig.Manager<StageSevenManager>(7);
        var model = rig.Get<StageSevenDataModel>();
        var sol = model.starSettlements[model.settlements.Values.First().parentStarId];
        // Given to Sol before its card is opened, as the factory cases go on to press the factory
        // button and use the first factory row.
        sol.buildings[G.Factory1] = 1;
        var planet = m.scene!.celestialManager;
        var star = m.scene!.starManager;
        var picker = m.scene!.resourcePicker;
        var time = rig.Get<TimeService>();
        var buttons = rig.scene.cameraCanvas.GetComponentInChildren<StageButtons>(true)!;
        // A new rig already shows the planet card. The other screens are opened from the star
        // card, so the view has to move to Sol first.
        if (screen != Screen.PlanetBuild) m.scene!.galaxyTransitioner.TransitionToSystem(sol.starId, true);
        // The stage buttons come in one after another after the load.
        rig.Seconds(2f);
        switch (screen)
        {
            case Screen.PlanetBuild: rig.Press(StageRig.Centre(planet.buildButton!)); break;
            case Screen.StarBuild: rig.Press(StageRig.Centre(star.buildButton!)); break;
            case Screen.Market or Screen.MarketPicker: rig.Press(StageRig.Centre(star.marketButton!)); break;
            default: rig.Press(StageRig.Centre(star.factoryButton!)); break;
        }
        // The pickers need a second press, on a button of the screen that the switch has just
        // opened.
        if (screen == Screen.MarketPicker) rig.Press(StageRig.Centre(star.starMarketDisplay!.addResourceButton!));
        if (screen == Screen.FactoryPicker) rig.Press(StageRig.Centre(star.factoryManager!.factoryRows[0].output!.button!));
        // Confirms that the open screen has stopped time, since otherwise there would be no pause
        // to release on leaving.
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(screen is Screen.MarketPicker or Screen.FactoryPicker, picker.isOpen);

        // The stage is left by its button with the screen still open, so no cancel button gets a
        // chance to release the pause.
        rig.Press(StageRig.Centre(buttons.stageButtons[1].button));
        rig.Seconds(2f);
        Assert.Equal(1, rig.stageData.activeStage);
        // The pause count is checked along with the time scale: 0 means no pause is left over and
        // none was released twice.
        Assert.Equal((1f, 0), (Time.timeScale, time.pauseCount));
        rig.Press(StageRig.Centre(buttons.stageButtons[7].button));
        rig.Seconds(2f);
        Assert.Equal(7, rig.stageData.activeStage);
        // Back on the card the screen was opened from, with nothing of the screen or its picker left.
        Assert.Equal(screen == Screen.PlanetBuild ? GalaxyPanel.Celestial : GalaxyPanel.Star, m.scene!.galaxyTransitioner.panelManager!.current);
        Assert.False(picker.isOpen);
        // The panel must not remember where it was opened from, now that it has been closed by
        // leaving the stage.
        Assert.Equal(GalaxyPanel.None, planet.buildingPanel!.comingFromPanel);

        // The screen opens and closes again, and the clock goes on.
        var (open, close) = screen == Screen.PlanetBuild ? (planet.buildButton!, planet.buildCancelButton!) : (star.buildButton!, star.buildCancelButton!);
        // Opening and closing the build screen once more shows that its pause still balances after
        // the forced close.
        rig.Press(StageRig.Centre(open));
        rig.Press(StageRig.Centre(close));
        // At 1.5 years a second, one second must add about 1.5 years. A clock still paused would
        // add none and fall below 1.4.
        model.timeRate = 1.5f;
        float year = model.year;
        rig.Seconds(1f);
        Assert.InRange(model.year - year, 1.4f, 1.6f);
        Assert.Empty(rig.Errors);
    }
}
