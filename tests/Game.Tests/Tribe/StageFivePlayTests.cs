/*
 * Plays stage 5 through screen taps alone where a player could, to show that the panels, waves,
 * upgrades, sales, game over and restart work together. BuildByTapping places a tower through its
 * panel and reports whether it stands, and PlayWave starts the next wave and runs frames until it
 * completes or the run is lost. The tests alternate the two: build between waves, play a wave,
 * then check the model. PlayWave accepts a lost run as an end, so each caller checks
 * gameOverShowing itself.
 */
using SevenAges.Engine;
using SevenAges.Game.Tests.Shell;
using SevenAges.Game.Tribe;

namespace SevenAges.Game.Tests.Tribe;

/// <summary>A scripted player taps tiles, panel buttons and the next-wave button, as a finger would.</summary>
public class StageFivePlayTests
{
    /// <summary>
    /// Tiles for spare Cheap towers, tried in this order once a flyer tower stands and money
    /// allows.
    /// </summary>
    static readonly Int2[] extraTowers = { new(3, 4), new(3, 10), new(7, 4), new(7, 10), new(2, 5), new(8, 9) };

    /// <summary>Taps a tile and the build button of a type; true when the tower stands.</summary>
    static bool BuildByTapping(StageFiveRig rig, Int2 at, TdTowerType type)
    {
        // False also covers the ordinary refusals: a real tower already stands there, the tile
        // opens no panel, or the card is disabled. A ghost does not count as a tower, so its tile
        // can be built on.
        var tile = rig.Tile(at.x, at.y);
        if (tile.tower is { isGhost: false }) return false;
        rig.Tap(tile);
        if (!rig.panel.isOpen) return false;
        var view = rig.panel.towerSelections.Single(v => v.towerType == type);
        if (!view.button!.interactable)
        {
            // The panel is closed before giving up, so that it is not left open over the next tap.
            rig.Tap(rig.panel.cancelButton!);
            return false;
        }
        rig.Tap(view.button);
        return tile.tower is { isGhost: false } t && t.stats!.type == type;
    }

    static void CloseAnyPanel(StageFiveRig rig)
    {
        while (rig.tutorials.activeTutorial != null) rig.ClosePanel();
    }

    /// <summary>Starts the next wave and plays until it completes, closing tutorial panels as they come.</summary>
    static void PlayWave(StageFiveRig rig, int wave)
    {
        rig.Tap(rig.manager.scene!.nextWaveButton);
        Assert.Equal(wave, rig.manager.lastStartedWave);
        // Tutorial panels are closed on every frame, since one may open in the middle of a wave. A
        // game over ends the wait as well, so a lost run is reported at once and not after 180
        // seconds.
        Assert.True(rig.Until(() =>
        {
            CloseAnyPanel(rig);
            return rig.model.lastCompletedWave >= wave || rig.manager.gameOverShowing;
        }, 180f), "wave " + wave + " did not end");
    }

    [Fact]
    public void AFreshTribePlaysTenWavesWithGhostsAFlyerTowerAnUpgradeAndASale()
    {
        // Created before the rig, so errors logged while the game starts are caught too.
        using var log = new LogCapture();
        using var rig = new StageFiveRig(tutorials: true);
        // Stage 1's opening panel came first, at start-up; stage 5's waits for it.
        Assert.True(rig.Until(() =>
        {
            // Closes whatever other panel is open until 500 appears; a negative index means that
            // none is open.
            if (rig.openPanel is >= 0 and not 500) rig.ClosePanel();
            return rig.openPanel == 500;
        }, 10f));
        Assert.Equal(500, rig.ClosePanel());
        Assert.True(rig.Until(() => rig.openPanel == 501, 2f));
        // The ghost tiles are noted now, because building turns them into real towers and the
        // later waves still need the list.
        var ghosts = rig.grid.GetTiles().Where(t => t.tower is { isGhost: true }).Select(t => t.pos).ToList();
        Assert.Equal(8, ghosts.Count);
        rig.ClosePanel();

        bool flyerTower = false, upgraded = false, sold = false;
        for (int wave = 1; wave <= 10; wave++)
        {
            // Between waves: the ghost layout first, then a tower that hits flyers, then more.
            foreach (var g in ghosts) if (rig.model.money >= 10) BuildByTapping(rig, g, TdTowerType.Cheap);
            CloseAnyPanel(rig);
            // Flyers head straight for the hut: one tower on each side of it.
            if (!flyerTower && rig.model.money >= 25) flyerTower = BuildByTapping(rig, new Int2(3, 7), TdTowerType.Fast);
            if (flyerTower && rig.model.money >= 25 && rig.Tile(7, 7).tower == null) BuildByTapping(rig, new Int2(7, 7), TdTowerType.Fast);
            // Wood for the upgrades: a lumber camp beside the forest.
            if (flyerTower && rig.model.money >= 20 && rig.Tile(1, 7).tower == null) BuildByTapping(rig, new Int2(1, 7), TdTowerType.Lumber);
            // Money is checked again for each tile, as every tower built lowers it.
            if (flyerTower) foreach (var p in extraTowers) if (rig.model.money >= 40) BuildByTapping(rig, p, TdTowerType.Cheap);
            CloseAnyPanel(rig);

            if (!upgraded && rig.model.money >= 30 && rig.model.wood >= 4)
            {
                var tile = rig.Tile(4, 5);
                rig.Tap(tile);
                Assert.True(rig.panel.isOpen);
                Assert.True(rig.panel.upgradeButton!.interactable);
                rig.Tap(rig.panel.upgradeButton);
                rig.Tap(rig.panel.cancelButton!);
                // The upgrade raises towerLevel at once, while statsTowerLevel stays at 0 until
                // the worker has walked to the tower. Code that reads the tower's strength and
                // code that reads its paid level therefore see different numbers in between.
                Assert.Equal((1, 0), (tile.tower!.towerLevel, tile.tower.statsTowerLevel));
                Assert.True(rig.Until(() => tile.tower!.statsTowerLevel == 1, 30f), "the worker never arrived");
                upgraded = true;
            }
            if (!sold && wave == 4)
            {
                var tile = rig.Tile(ghosts[^1].x, ghosts[^1].y);
                int money = rig.model.money;
                rig.Tap(tile);
                rig.Tap(rig.panel.sellButton!);
                Assert.Null(tile.tower);
                Assert.True(rig.model.money > money);
                sold = true;
                // Builds on the emptied tile again, so the sale does not weaken the defence for
                // the waves to come.
                BuildByTapping(rig, ghosts[^1], TdTowerType.Cheap);
            }
            PlayWave(rig, wave);
            Assert.False(rig.manager.gameOverShowing, "game over at wave " + wave);
        }
        // The steps above are skipped when money or wood is short, so this proves that each of
        // them did happen.
        Assert.True(flyerTower && upgraded && sold);
        Assert.Equal(10, rig.model.lastCompletedWave);
        Assert.Empty(log.Of(LogLevel.Error));
    }

    [Fact]
    public void ATribeSeededAtWaveTwentyCompletesWaveTwentyOneAndUnlocksStageSix()
    {
        using var rig = new StageFiveRig();
        var m = rig.model;
        m.lastCompletedWave = 20;
        m.lastWaveToIncreasePop = 15;
        m.money = 2000; m.wood = 300; m.ore = 200;
        m.previousRunSavedTowers = new List<SavedTower>();
        // The model is filled first and the signal sent after, because the manager takes its state
        // from the model on this signal: lastStartedWave becomes 20, and the next wave is 21.
        rig.Get<GameLoadedSignal>().Dispatch();
        Assert.Equal(20, rig.manager.lastStartedWave);
        var layout = new (int x, int y, TdTowerType t)[]
        {
            (4, 4, TdTowerType.AOE), (4, 5, TdTowerType.Cheap), (6, 4, TdTowerType.Piercing), (6, 5, TdTowerType.Cheap),
            (4, 9, TdTowerType.AOE), (4, 10, TdTowerType.Cheap), (6, 9, TdTowerType.Piercing), (6, 10, TdTowerType.Cheap),
            (3, 7, TdTowerType.Fast), (7, 7, TdTowerType.Fast), (3, 5, TdTowerType.Slowing), (7, 9, TdTowerType.Slowing),
        };
        foreach (var (x, y, t) in layout) Assert.True(BuildByTapping(rig, new Int2(x, y), t), x + "," + y);
        // Checked before the wave, so that the unlock below can only come from completing wave 21.
        Assert.False(rig.stageData.stagesUnlocked[6]);
        PlayWave(rig, 21);
        Assert.False(rig.manager.gameOverShowing);
        Assert.Equal(21, m.lastCompletedWave);
        Assert.True(rig.stageData.stagesUnlocked[6]);
    }

    [Fact]
    public void ALostRunContinuesWithItsTowersAsGhosts()
    {
        using var rig = new StageFiveRig();
        // With a single person left, wave 1 is enough to end the run despite the two towers.
        rig.model.population = 1;
        Assert.True(BuildByTapping(rig, new Int2(3, 9), TdTowerType.Cheap));
        Assert.True(BuildByTapping(rig, new Int2(7, 4), TdTowerType.Cheap));
        PlayWave(rig, 1);
        Assert.True(rig.manager.gameOverShowing);
        // The text counts completed waves, and wave 1 was never completed.
        Assert.Equal("You made it to wave 0", rig.manager.scene!.gameOverText.text);
        Assert.True(rig.Get<TimeService>().Paused);
        rig.Tap(rig.manager.scene!.gameOverContinueButton);
        rig.Frame();
        Assert.False(rig.manager.gameOverShowing);
        Assert.False(rig.Get<TimeService>().Paused);
        // Continuing starts a new run: 10 people, 40 money and no completed wave.
        Assert.Equal((10, 40, 0), (rig.model.population, rig.model.money, rig.model.lastCompletedWave));
        Assert.Empty(rig.manager.creeps);
        Assert.True(rig.Tile(3, 9).tower is { isGhost: true });
        Assert.True(rig.Tile(7, 4).tower is { isGhost: true });
        // Ghosts are not part of the run's own towers, so that list stays empty until something is
        // built.
        Assert.Empty(rig.model.savedTowers!);
        Assert.True(BuildByTapping(rig, new Int2(3, 9), TdTowerType.Cheap));
        Assert.True(rig.Tile(7, 4).tower is { isGhost: true });
    }
}
