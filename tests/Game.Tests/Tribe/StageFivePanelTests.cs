/*
 * Covers the stage 5 tower panels, path preview, tower sale, ghosts and sounds by setting the
 * model by hand and then driving the manager or tapping the screen. Each test owns one
 * StageFiveRig, a whole headless game, so no board state passes between tests. Tests that need a
 * standing tower call Build, which goes straight to the manager; tests of the panels open them
 * with TryPlaceTower or a tap and then read the views. Text, layout and timed effects are read
 * after the rig has run the frames they need.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Game.Tribe;

namespace SevenAges.Game.Tests.Tribe;

/// <summary>What the panels offer and show, the path preview, selling with workers out, and the stage at rest.</summary>
public class StageFivePanelTests
{
    /// <summary>
    /// Tops up all three resources before building, so the price cannot make the call fail, and
    /// asserts that the manager accepted the tile. What the tower does not use stays in the model,
    /// so a test that cares about exact amounts must set them afterwards.
    /// </summary>
    static TowerView Build(StageFiveRig rig, int x, int y, TdTowerType type)
    {
        rig.model.money += 500; rig.model.wood += 100; rig.model.ore += 100;
        Assert.True(rig.manager.BuildTower(new SavedTower { towerPosition = new Int2(x, y), towerType = type }, false, false));
        return rig.Tile(x, y).tower!;
    }

    /// <summary>
    /// Reads the button as the open panel left it, so the panel must be opened after the resources
    /// are set. Single throws if the type has no card or more than one.
    /// </summary>
    static bool Offered(StageFiveRig rig, TdTowerType type) => rig.panel.towerSelections.Single(v => v.towerType == type).button!.interactable;

    [Theory]
    [InlineData(3, 7, TdTowerType.Farm)]     // beside water
    [InlineData(1, 7, TdTowerType.Lumber)]   // beside forest
    [InlineData(2, 3, TdTowerType.Quarry)]   // beside ore
    public void ResourceTowersAreOfferedOnlyBesideTheirTerrain(int x, int y, TdTowerType offered)
    {
        using var rig = new StageFiveRig();
        rig.model.money = rig.model.wood = rig.model.ore = 500;
        rig.manager.TryPlaceTower(rig.Tile(x, y));
        foreach (var t in new[] { TdTowerType.Farm, TdTowerType.Lumber, TdTowerType.Quarry })
            Assert.Equal(t == offered, Offered(rig, t));
        Assert.True(Offered(rig, TdTowerType.Cheap));
        // The panel is closed and opened again so that its cards are judged against the empty
        // purse. Wood and ore are left as they were, so the lack of money alone must disable both
        // cards.
        rig.panel.EndSelect();
        rig.model.money = 0;
        rig.manager.TryPlaceTower(rig.Tile(x, y));
        Assert.False(Offered(rig, offered) || Offered(rig, TdTowerType.Cheap));
    }

    // The cards' border is 3 units thick and rounds off near the costs' row: a figure within 4 or so units of the
    // card's edge is drawn over it.
    [Fact]
    public void EveryBuildCardsCostsStandInsideItsBorder()
    {
        using var rig = new StageFiveRig();
        rig.model.money = rig.model.wood = rig.model.ore = 500;
        rig.manager.TryPlaceTower(rig.Tile(3, 7));
        rig.Frame();
        // Corners 0 and 2 are diagonally opposite, lower left and upper right, so their X values
        // give the left and right edges in world units.
        static (float left, float right) Span(RectTransform rt)
        {
            var corners = new Vector3[4];
            rt.GetWorldCorners(corners);
            return (corners[0].X, corners[2].X);
        }
        // Counts the cost figures that were measured. Hidden groups are skipped below, so without
        // the total at the end the test would pass even if no card showed a cost.
        int shown = 0;
        foreach (var view in rig.panel.towerSelections)
        {
            var card = (RectTransform)view.transform;
            var (left, right) = Span(card);
            // World units per unit of the card's own layout, which keeps the margin independent of
            // canvas scale. A card 100 units wide that spans 200 world units gives 2, so the
            // 5-unit margin becomes 10 world units.
            float unit = (right - left) / card.rect.width;
            foreach (var (group, value) in new[] { (view.moneyDisplay, view.moneyText), (view.woodDisplay, view.woodText), (view.oreDisplay, view.oreText) })
            {
                if (group is not { activeSelf: true } || value == null) continue;
                shown++;
                float groupLeft = Span((RectTransform)group.transform).left;
                // The right end is the left edge of the text box plus the width the text wants,
                // because the box itself may be wider or narrower than the figure. This holds only
                // while the figure is set from the left of its box.
                float valueRight = Span(value.rectTransform!).left + value.preferredWidth * unit;
                Assert.True(groupLeft >= left + 5f * unit && valueRight <= right - 5f * unit,
                    $"{view.towerType}'s {group.name} runs from {(groupLeft - left) / unit:0.0} to {(valueRight - left) / unit:0.0} of {card.rect.width}");
            }
        }
        Assert.Equal(15, shown);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void ARefusedBuildIsSaidAboveTheOpenTowerPanelAndAtTheCampWithoutIt(int width, int height)
    {
        using var rig = new StageFiveRig();
        rig.backend.ScreenWidth = width;
        rig.backend.ScreenHeight = height;
        rig.model.money = 500;
        rig.Frames(3);
        var cam = rig.Get<CameraService>().Cam!;
        var holder = rig.Get<FloatingText>().holder!.transform;
        // Takes the latest splat with this text, since the path message is said twice in this
        // test: first without a panel, then above one. Last throws when the text was never said.
        Vector3 Said(string text) => holder.GetComponentsInChildren<TextSplat>().Last(t => t.text == text).transform.position;

        rig.manager.TryPlaceTower(rig.Tile(1, 0));
        // With no panel open the message stands at the world's origin.
        Assert.Equal(Vector3.Zero, Said("That blocks the path!"));
        var walker = rig.manager.SpawnCreep(TdCreepType.Normal, new Int2(10, 14), 1, 1, null)!;
        // Runs up to 600 frames until the walker has left its entrance, so the tile tapped later
        // is refused for the enemy on it and not for being an entrance.
        for (int i = 0; i < 600 && walker.currentGridPos == new Int2(10, 14); i++) rig.Frame();

        // Tiles in view above the panel: the one it opens on, one that closes a spawn's last gap, the walker's.
        rig.manager.TryPlaceTower(rig.Tile(3, 10));
        Assert.True(rig.panel.isOpen);
        var corners = new Vector3[4];
        ((RectTransform)rig.panel.hidePanel!.transform).GetWorldCorners(corners);
        // Both taps are made while the panel for (3, 10) is still open; a refusal must neither
        // close it nor hide its message behind it.
        rig.manager.TryPlaceTower(rig.Tile(1, 14));
        rig.manager.TryPlaceTower(rig.Tile(walker.currentGridPos.x, walker.currentGridPos.y));
        foreach (var text in new[] { "That blocks the path!", "Can't build on enemies" })
        {
            var at = cam.WorldToScreenPoint(Said(text));
            // Corner 1 is the panel's upper left, so its Y is the top edge. It is compared with a
            // screen point directly, which works only while the panel's world units are screen
            // pixels. The message must be at least 40 pixels above that edge and still on the
            // screen.
            Assert.InRange(at.Y, corners[1].Y + 40f, height);
            Assert.Equal(width * 0.5f, at.X, 1f);
        }
        Assert.True(rig.panel.isOpen);
    }

    // A long run's hoard and a tenth recruit's price run past four digits: a figure keeps one line in its box.
    [Fact]
    public void LongRunFiguresStayOnOneLineInsideTheirBoxes()
    {
        using var rig = new StageFiveRig();
        var m = rig.model;
        (m.money, m.wood, m.ore, m.population, m.populationRecruited) = (123456, 12345, 12345, 120, 30);
        rig.Frame();
        rig.manager.TryPlaceTower(rig.manager.hqTile);
        rig.Frame();
        var s = rig.manager.scene!;
        var hq = rig.panel.hqPanelView!;
        // Checks that the seeded recruit count has reached the price, so the widths below are
        // measured on a long figure and not on a starting price.
        Assert.Equal("2000", hq.recruitMoneyCost!.text);
        foreach (var (name, t) in new[] { ("money", s.moneyText), ("wood", s.woodText), ("ore", s.oreText), ("population", s.populationText),
                     ("recruit money", hq.recruitMoneyCost), ("recruit wood", hq.recruitWoodCost!), ("recruit ore", hq.recruitOreCost!) })
        {
            var layout = t.textInfo;
            // Both conditions are needed: a line that does not wrap can still run out of its box,
            // and a figure that wraps can fit its width.
            Assert.True(layout.lineCount == 1 && t.preferredWidth <= t.rectTransform!.rect.width + 0.5f,
                $"the {name} figure \"{t.text}\" sets on {layout.lineCount} lines, {t.preferredWidth:0.0} wide in a box of {t.rectTransform!.rect.width}");
        }
    }

    [Fact]
    public void ATowerAtLevelTwoShowsOnlyItsStatsAndASellButton()
    {
        using var rig = new StageFiveRig();
        var tower = Build(rig, 3, 4, TdTowerType.Cheap);
        var view = rig.panel.upgradePanelView!;
        rig.manager.TryPlaceTower(rig.Tile(3, 4));
        Assert.True(view.upgradeButton!.gameObject.activeSelf && view.nextDamageDisplay!.activeSelf);
        // The next-level figure is the signed gain, not the new total.
        Assert.Equal("+4", view.nextDamageText!.text);
        rig.panel.EndSelect();

        // Writes the level straight into the tower's record, which skips the cost and the worker's
        // walk. The panel is closed before and opened after, so it is filled from the new level.
        tower.data.towerLevel = 2;
        rig.manager.TryPlaceTower(rig.Tile(3, 4));
        // The damage table is indexed by level from 0, so level 2 reads its third entry.
        Assert.Equal(tower.stats!.damage![2].ToString(), view.currentDamageText!.text);
        Assert.False(view.upgradeButton.gameObject.activeSelf);
        Assert.False(view.nextStatsTitle!.activeSelf || view.nextDamageDisplay.activeSelf || view.moneyDisplay!.activeSelf || view.popDisplay!.activeSelf);
        Assert.True(rig.panel.sellButton!.gameObject.activeInHierarchy);
    }

    [Fact]
    public void TappingAnEntranceAfterWaveSixPreviewsTheBossWavesRoutesWithItsCount()
    {
        using var rig = new StageFiveRig();
        // With wave 6 completed, wave 7 is the next one and so the one the tap previews.
        rig.model.lastCompletedWave = 6;
        rig.Tap(rig.Tile(10, 14));
        rig.Frame();
        var holder = rig.manager.scene!.pathLinesHolder;
        var lines = holder.gameObject.GetComponentsInChildren<LineRenderer>();
        Assert.Equal(4, lines.Length);
        // The fourth line must carry the fourth spawn colour, so the order of the lines has to
        // follow the order of the spawn points.
        var red = lines[3];
        Assert.Equal(StageFiveManager.spawnPointColors[3], red.startColor);
        // From the hut back to the entrance: the first point is the hut, the last the entrance's tile.
        Assert.Equal(12, red.positionCount);
        var labels = holder.gameObject.GetComponentsInChildren<TextRenderer>().Select(t => t.text).ToArray();
        Assert.Equal(new[] { "1", "1", "1", "1" }, labels);
        // The preview clears itself: eight seconds later no line is left, without a second tap.
        rig.Seconds(8f);
        Assert.Empty(holder.gameObject.GetComponentsInChildren<LineRenderer>());
    }

    [Fact]
    public void SellingATowerWithAWorkerOnTheWaySendsItHomeAndTheRestOfItsPeopleWalkOut()
    {
        using var rig = new StageFiveRig();
        var tower = Build(rig, 3, 10, TdTowerType.Piercing);   // its level 2 costs 1 + 2 people
        var tile = rig.Tile(3, 10);
        rig.manager.OnTowerUpgrade(new TowerBuiltData(tile, TdTowerType.Piercing));
        // Gives the first upgrade's worker time to arrive, so that after the second upgrade
        // exactly one friendly walker is on the board and Single below can find it.
        rig.Seconds(30);
        rig.manager.OnTowerUpgrade(new TowerBuiltData(tile, TdTowerType.Piercing));
        // People count as spent and assigned from the moment of the upgrade, so the worker still
        // walking is already among the three.
        Assert.Equal(3, tower.AccumulatedPopCost());
        Assert.Equal(3, rig.model.assignedPopulation);
        var walking = rig.manager.creeps.Single(c => c.type == TdCreepType.Friendly);
        // Waits until the worker has stepped off the hut's tile (5, 7), so the sale catches it on
        // the way and it has to turn round.
        rig.Until(() => walking.singlePathFollower!.currentGridPos != new Int2(5, 7), 5f);
        rig.manager.OnTowerSold(new TowerBuiltData(tile, TdTowerType.Piercing));
        Assert.Null(walking.goingToTower);
        Assert.Equal(rig.manager.hqTile, walking.singlePathFollower!.tilePath[^1]);
        var home = rig.manager.creeps.Where(c => c.type == TdCreepType.Friendly && c != walking).ToList();
        // Three people were assigned and one is still walking, so 3 - 1 = 2 come out of the sold
        // tower, starting on its tile.
        Assert.Equal(2, home.Count);
        Assert.All(home, w => Assert.Equal(new Int2(3, 10), w.singlePathFollower!.currentGridPos));
        // The sale frees all three at once; the count does not wait for them to reach the hut.
        Assert.Equal(0, rig.model.assignedPopulation);
        Assert.True(rig.Until(() => !rig.manager.creeps.Any(), 40f));
    }

    [Fact]
    public void BuildingOnAGhostReplacesItAndSpendingTheLastCoinBringsItsPanel()
    {
        using var rig = new StageFiveRig(tutorials: true);
        while (rig.tutorials.activeTutorial != null) rig.ClosePanel();
        rig.model.previousRunSavedTowers = new List<SavedTower>
        {
            new() { towerPosition = new Int2(4, 4), towerType = TdTowerType.Fast },
            new() { towerPosition = new Int2(6, 4), towerType = TdTowerType.Cheap },
        };
        rig.manager.PrevLayout();
        // Ten coins pay for one Cheap tower and leave too little to hide the panel expected at the
        // end.
        rig.model.money = 10;
        rig.manager.TryPlaceTower(rig.Tile(4, 4));
        rig.Tap(rig.panel.towerSelections.Single(v => v.towerType == TdTowerType.Cheap).button!);
        Assert.True(rig.Tile(4, 4).tower is { isGhost: false, stats.type: TdTowerType.Cheap });
        // Only the ghost on the tapped tile gives way; the other stays for a later build.
        Assert.True(rig.Tile(6, 4).tower is { isGhost: true });
        Assert.True(rig.Until(() => rig.openPanel == 502, 1f));
    }

    [Fact]
    public void WhileAnotherStageIsShownStageFiveStandsStill()
    {
        using var rig = new StageFiveRig();
        Build(rig, 3, 4, TdTowerType.Cheap);
        rig.manager.StartSpawning();
        rig.Seconds(3);
        var unit = rig.manager.creeps[0];
        var wave = rig.manager.waveData[1];
        // The tuple holds copies of the values, so it stays a snapshot while the unit and the wave
        // live on. The comparison below is exact, so even one frame of movement would fail it.
        var before = (unit.transform.position, wave.totalTimeAccum, wave.totalSpawned, rig.manager.creeps.Count);
        rig.Get<StageTransitionService>().TransitionTo(1, false);
        rig.Seconds(5);
        Assert.Equal(before, (unit.transform.position, wave.totalTimeAccum, wave.totalSpawned, rig.manager.creeps.Count));
        // Coming back must set the same unit moving again, which tells a pause from a run that was
        // stopped for good.
        rig.Show();
        rig.Seconds(1);
        Assert.NotEqual(before.position, unit.transform.position);
    }

    [Fact]
    public async Task EverySoundIsAudibleAndNeverClips()
    {
        using var rig = new StageFiveRig();
        var clips = new[]
        {
            TribeSounds.creepDie, TribeSounds.creepCompletePath, TribeSounds.startWave, TribeSounds.towerBuilt,
            TribeSounds.towerUpgrade, TribeSounds.towerSold, TribeSounds.waveCompleted, TribeSounds.defeated,
            await TribeSounds.ambientMusic, await TribeSounds.Song("normal")!, await TribeSounds.Song("boss")!,
        };
        // No two of these sounds may be the same clip.
        Assert.Equal(clips.Length, clips.Distinct().Count());
        foreach (var clip in clips)
        {
            // GetData fills interleaved channels, so the buffer needs samples times channels: 100
            // samples in stereo take 200 floats.
            var data = new float[clip.samples * clip.channels];
            Assert.True(clip.GetData(data, 0), clip.name);
            // Checked before the peak because Max ranks NaN below every number, so a NaN among
            // good samples would not show there.
            Assert.True(data.All(float.IsFinite), clip.name);
            // The loudest sample must lie from 0.05 to 1: a peak of 0.02 fails as too quiet, one
            // of 1.2 as clipping.
            Assert.InRange(data.Max(MathF.Abs), 0.05f, 1f);
        }
        Assert.Same(TribeSounds.creepDie, rig.manager.creepDieSound);
        foreach (var kind in Enum.GetValues<TdCreepType>()) Assert.NotNull(rig.manager.CreepStats(kind)!.music);
    }
}
