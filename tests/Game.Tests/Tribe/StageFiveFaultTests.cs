/*
 * Puts the fifth stage into awkward states and checks that its towers, units, people and pauses
 * still agree afterwards. Each test starts its own StageFiveRig, sets the model or calls the
 * manager directly to reach the state, then runs frames where the outcome needs time. Two balances
 * recur: assigned people must fit the population after a loss, and the pause count must return to
 * its earlier value once the tower panel or the game-over screen closes. Build is the shared
 * helper that pays for a tower and places it.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Game.Tests.Shell;
using SevenAges.Game.Tribe;

namespace SevenAges.Game.Tests.Tribe;

/// <summary>The stage survives the states a careless reading of its rules would break in.</summary>
public class StageFiveFaultTests
{
    static TowerView Build(StageFiveRig rig, int x, int y, TdTowerType type = TdTowerType.Cheap)
    {
        // Tops up the resources so that cost cannot refuse the build. The amounts add up with each
        // call, so a test that compares resources must take its baseline afterwards.
        rig.model.money += 500; rig.model.wood += 100; rig.model.ore += 100;
        Assert.True(rig.manager.BuildTower(new SavedTower { towerPosition = new Int2(x, y), towerType = type }, false, false));
        return rig.Tile(x, y).tower!;
    }

    static int TowersOnBoard(StageFiveRig rig) => rig.grid.GetTiles().Count(t => t.tower != null);

    [Fact]
    public void AfterAVictorysResetTheStageStartsAFreshRunWithoutGhosts()
    {
        using var log = new LogCapture();
        using var rig = new StageFiveRig();
        Build(rig, 3, 4);
        // The earlier run's tower stands on a different tile from the one just built, so a
        // leftover from either list would show up in the count.
        rig.model.previousRunSavedTowers = new List<SavedTower> { new() { towerPosition = new Int2(6, 4), towerType = TdTowerType.Cheap } };
        rig.Get<GameSaverService>().ResetDataForVictory();
        rig.Frames(3);
        Assert.Equal(0, TowersOnBoard(rig));
        // Leaving and returning makes the stage start from the reset model: 10 people, none
        // assigned, 40 money and no completed wave.
        rig.Get<StageTransitionService>().TransitionTo(1, false);
        rig.Show();
        Assert.Equal((10, 0, 40, 0), (rig.model.population, rig.model.assignedPopulation, rig.model.money, rig.model.lastCompletedWave));
        Assert.Empty(rig.model.savedTowers!);
        Assert.Null(rig.model.previousRunSavedTowers);
        Assert.Equal(0, TowersOnBoard(rig));
        rig.manager.TryPlaceTower(rig.manager.hqTile);
        rig.Frames(2);
        Assert.Empty(log.Of(LogLevel.Error));
    }

    [Fact]
    public void AbsentTowerListsReadAsEmpty()
    {
        using var rig = new StageFiveRig();
        rig.model.savedTowers = null;
        rig.model.previousRunSavedTowers = null;
        Assert.Equal(15, rig.model.GetAdjustedWavesPerPop(rig.Get<StageRulesService>()));
        rig.manager.TryPlaceTower(rig.manager.hqTile);
        rig.Frame();
        rig.manager.Cleanup();
        rig.Frame();
        // By the end the null list has been replaced by a real one.
        Assert.NotNull(rig.model.savedTowers);
    }

    [Fact]
    public void ACleanupReleasesOnlyTheGameOversOwnPause()
    {
        using var rig = new StageFiveRig();
        var time = rig.Get<TimeService>();
        time.Pause();   // the menu's
        // The only pause here belongs to someone else, so Cleanup must leave the count at 1.
        rig.manager.Cleanup();
        Assert.Equal((1, true), (time.pauseCount, time.Paused));
        time.Resume();

        rig.model.population = 1;
        rig.manager.GameOver();
        Assert.True(time.Paused);
        rig.manager.GameOverContinue();
        Assert.Equal((0, false), (time.pauseCount, time.Paused));
        // Continue has already given the game over's pause back, so Cleanup has none left to
        // release.
        rig.manager.Cleanup();
        Assert.Equal(0, time.pauseCount);
    }

    // A pause carried into another stage would outlast that stage's own panels: the first one closed there
    // would leave its game frozen.
    [Theory]
    [InlineData("tower panel")]
    [InlineData("game over")]
    public void WhatStandsOpenHereHoldsNoPauseInAnotherStageAndHoldsItAgainOnReturn(string open)
    {
        using var rig = new StageFiveRig();
        var time = rig.Get<TimeService>();
        var flow = rig.Get<StageTransitionService>();
        Build(rig, 3, 4);
        // Units must be on the board, because their standing still is what later proves the
        // restored pause.
        rig.manager.StartSpawning();
        rig.Seconds(3);
        if (open == "tower panel") rig.Tap(rig.Tile(3, 4));
        else
        {
            rig.model.population = 1;
            rig.manager.GameOver();
        }
        Assert.Equal((1, true), (time.pauseCount, time.Paused));

        // Leaving gives up this stage's pause, so a panel opened and closed over there goes from 0
        // to 1 and back to 0, with the game running.
        flow.TransitionTo(1, false);
        rig.Frame();
        time.Pause();   // a panel of the other stage, opened and closed
        time.Resume();
        Assert.Equal((0, false), (time.pauseCount, time.Paused));

        // Coming back takes the pause again, since the panel or the game-over screen is still
        // open.
        rig.Show();
        Assert.Equal((1, true), (time.pauseCount, time.Paused));
        // Units coast for a few frames on the smoothed frame time, then stand.
        rig.Seconds(0.5f);
        var unit = rig.manager.creeps[0];
        var at = unit.transform.position;
        rig.Seconds(1);
        Assert.InRange(Vector3.Distance(at, unit.transform.position), 0f, 0.001f);
        // The menu opened and closed over it leaves the one pause as it was.
        flow.TransitionToMenu();
        // Stands for the menu's own pause: the count goes to 2 and must come back to 1, not to 0.
        time.Pause();
        flow.TransitionFromMenu();
        time.Resume();
        Assert.Equal((1, true), (time.pauseCount, time.Paused));

        if (open == "tower panel")
        {
            Assert.True(rig.panel.isOpen);
            rig.Tap(rig.panel.cancelButton!);
        }
        else rig.manager.GameOverContinue();
        Assert.Equal((0, false), (time.pauseCount, time.Paused));
    }

    [Fact]
    public void ALeakWhileAnUpgradeIsOnItsWayNeverLeavesTheLevelInEffectAboveThePaidOne()
    {
        using var rig = new StageFiveRig();
        var first = Build(rig, 3, 4);
        var last = Build(rig, 3, 10);
        rig.manager.OnTowerUpgrade(new TowerBuiltData(rig.Tile(3, 4), TdTowerType.Cheap));
        rig.manager.OnTowerUpgrade(new TowerBuiltData(rig.Tile(3, 10), TdTowerType.Cheap));
        // An upgrade raises towerLevel and assigns a person at once, while statsTowerLevel, the
        // level in effect, waits for the worker to arrive.
        Assert.Equal((1, 0, 2), (last.towerLevel, last.statsTowerLevel, rig.model.assignedPopulation));
        // A leak leaves fewer people than are assigned: the last upgraded tower gives its paid level back.
        rig.model.population = 2;
        var raider = rig.manager.SpawnCreep(TdCreepType.Normal, new Int2(0, 0), 0, 1, null)!;
        // The raider gets through and costs one person: population 2 becomes 1. With 2 assigned,
        // one assignment must go, so the last tower falls back to level 0 and 1 stays assigned.
        raider.Die(true);
        Assert.Equal((0, 0, 1, 1), (last.towerLevel, last.statsTowerLevel, rig.model.assignedPopulation, rig.model.population));
        // Long enough for workers to finish walking. The first tower's upgrade takes effect, while
        // nothing may raise the level in effect of the tower that gave its upgrade back.
        rig.Seconds(20);
        Assert.DoesNotContain(rig.manager.creeps, c => c.type == TdCreepType.Friendly);
        Assert.Equal((0, 0), (last.towerLevel, last.statsTowerLevel));
        Assert.Equal((1, 1), (first.towerLevel, first.statsTowerLevel));
    }

    [Fact]
    public void AWorkerSetsOutFromTheHutAndArrivesOnTheTowersTile()
    {
        using var rig = new StageFiveRig();
        var tower = Build(rig, 3, 9);
        // The route includes both ends, the hut's tile first and the tower's tile last.
        var route = rig.grid.FindPath(rig.manager.hqTile, rig.Tile(3, 9))!;
        Assert.Equal(rig.manager.hqTile, route[0]);
        Assert.Equal(rig.Tile(3, 9), route[^1]);
        rig.manager.OnTowerUpgrade(new TowerBuiltData(rig.Tile(3, 9), TdTowerType.Cheap));
        var worker = rig.manager.creeps.Single(c => c.type == TdCreepType.Friendly);
        var visited = new List<Int2>();
        for (int i = 0; i < 1200 && rig.manager.creeps.Contains(worker); i++)
        {
            var p = worker.singlePathFollower!.currentGridPos;
            // Notes a tile only when it changes, as the worker spends many frames on each.
            if (visited.Count == 0 || visited[^1] != p) visited.Add(p);
            rig.Frame();
        }
        // The worker leaves the list on arrival, possibly before its last tile was noted. The goal
        // is therefore appended, and Distinct drops it again if it was already there.
        Assert.Equal(route.Select(t => t.pos), visited.Append(new Int2(3, 9)).Distinct());
        Assert.Equal(1, tower.statsTowerLevel);
    }

    [Fact]
    public void AWorkerOneStepFromItsGoalWalksThatStep()
    {
        using var rig = new StageFiveRig();
        // A route of neighbouring tiles holds just the start and the goal, the shortest walk with
        // a step in it.
        var route = rig.grid.FindPath(rig.Tile(2, 9), rig.Tile(3, 9))!;
        var worker = rig.manager.SpawnCreep(TdCreepType.Friendly, new Int2(2, 9), 0, -1, route)!;
        bool arrived = false;
        // The second argument tells whether the worker reached its goal, as opposed to merely
        // being removed.
        worker.OnDead.Add((c, done) => arrived = done);
        for (int i = 0; i < 600 && !arrived; i++) rig.Frame();
        Assert.True(arrived);
        Assert.Equal(new Int2(3, 9), worker.singlePathFollower!.currentGridPos);
    }

    [Fact]
    public void AWaveWithoutUnitsCompletesInsteadOfSpawningForever()
    {
        using var rig = new StageFiveRig();
        var done = new List<int>();
        rig.Get<WaveCompletedSignal>().AddListener(done.Add);
        rig.manager.lastStartedWave = 1;
        // The full accumulator makes a spawn due at once, yet there is nothing to spawn. The wave
        // must complete on the first check, be reported once over the three frames and leave
        // waveData.
        rig.manager.waveData[1] = new WaveData { waveNumber = 1, spawning = true, inProgress = true, totalToSpawn = 0, spawnAccum = float.MaxValue };
        rig.Frames(3);
        Assert.Equal(new[] { 1 }, done);
        Assert.Empty(rig.manager.waveData);
        Assert.Empty(rig.manager.creeps);
    }

    [Theory]
    [InlineData(40f)]   // a step far longer than the body at the 0.1 s frame cap
    [InlineData(0f)]    // already on the hut: no direction at all
    public void AFlyerAlwaysLandsOnTheHut(float speed)
    {
        using var rig = new StageFiveRig();
        // At 0.1 s a frame, speed 40 moves 4 units per step, so the flyer could jump over the hut
        // if landing were tested by closeness alone.
        rig.backend.FrameDelta = 0.1f;
        var flyer = rig.manager.SpawnCreep(TdCreepType.Flying, new Int2(0, 0), 0, 6, null)!;
        flyer.speed = speed;
        // With no speed it could not get there by itself, so it starts on the hut.
        if (speed == 0f) flyer.transform.position = rig.manager.hqTile.worldPosition;
        int pop = rig.model.population;
        rig.Frames(5);
        Assert.DoesNotContain(flyer, rig.manager.creeps);
        // The damage is taken once, although five frames run.
        Assert.Equal(pop - flyer.popDamage, rig.model.population);
    }

    [Fact]
    public void WorkersHurryWhileNoWaveRuns()
    {
        using var rig = new StageFiveRig();
        var route = rig.grid.FindPath(rig.manager.hqTile, rig.Tile(2, 2))!;
        // Spawned before the wave starts, and it keeps its 2.5 times speed after the start: the
        // pace is fixed when the worker is spawned.
        var calm = rig.manager.SpawnCreep(TdCreepType.Friendly, new Int2(5, 7), 0, -1, route)!;
        rig.manager.StartSpawning();
        var busy = rig.manager.SpawnCreep(TdCreepType.Friendly, new Int2(5, 7), 0, -1, route)!;
        rig.Frame();
        float baseSpeed = rig.manager.CreepStats(TdCreepType.Friendly)!.speed;
        Assert.Equal(baseSpeed * 2.5f, calm.singlePathFollower!.speed, 4);
        Assert.Equal(baseSpeed, busy.singlePathFollower!.speed, 4);
    }

    [Fact]
    public void ATapOnAnotherTileWhileThePanelIsOpenSwitchesItOverWithOnePause()
    {
        using var rig = new StageFiveRig();
        var time = rig.Get<TimeService>();
        var a = rig.Tile(3, 3);
        var b = rig.Tile(7, 10);
        var colour = a.color;
        rig.manager.TryPlaceTower(a);
        rig.manager.TryPlaceTower(b);
        // The first tile has its own colour back, the second is highlighted, and the pause was
        // handed over instead of taken twice.
        Assert.Equal((colour, Colors.yellow, 1), (a.color, b.color, time.pauseCount));
        rig.manager.TryPlaceTower(rig.manager.hqTile);
        Assert.Equal(1, time.pauseCount);
        Assert.NotEqual(Colors.yellow, b.color);
        rig.panel.EndSelect();
        Assert.Equal((0, false), (time.pauseCount, time.Paused));
        // Closing a closed panel does nothing, so the count stays at 0.
        rig.panel.EndSelect();
        Assert.Equal(0, time.pauseCount);
    }

    [Fact]
    public void TheGameOverTellsTheRunsBestWaveEvenAfterWavesCompletedOutOfOrder()
    {
        using var rig = new StageFiveRig();
        // Wave 5 finishes after wave 6, so the last completed wave is not the best one; the text
        // must say 6.
        rig.manager.OnWaveCompleted(6);
        rig.manager.OnWaveCompleted(5);
        rig.model.population = 0;
        rig.manager.GameOver();
        Assert.Equal("You made it to wave 6\nNEW HIGH SCORE!", rig.manager.scene!.gameOverText.text);
        Assert.Equal(6, rig.model.stageHighScore);
        rig.manager.GameOverContinue();
        // The new run counts its best wave afresh. It reaches 2, below the stored 6, so the
        // high-score line is missing and the record stays.
        rig.manager.OnWaveCompleted(2);
        rig.manager.GameOver();
        Assert.Equal("You made it to wave 2", rig.manager.scene!.gameOverText.text);
        Assert.Equal(6, rig.model.stageHighScore);
    }

    [Fact]
    public void ARunLostToAWavesLastRaiderNeitherCompletesThatWaveNorUnlocksStageSix()
    {
        using var rig = new StageFiveRig();
        var m = rig.model;
        // Sets up a run with 20 waves behind it, so the button below starts wave 21. The loaded
        // signal then lets the stage take up the changed model.
        m.lastCompletedWave = 20;
        m.lastWaveToIncreasePop = 15;
        m.previousRunSavedTowers = new List<SavedTower>();
        rig.Get<GameLoadedSignal>().Dispatch();
        m.population = 30;
        rig.Tap(rig.manager.scene!.nextWaveButton);
        Assert.True(rig.Until(() => !rig.manager.waveData[21].spawning, 60f));
        // ToList copies the units first, because a death removes its unit from the list being
        // walked.
        foreach (var c in rig.manager.creeps.Skip(1).ToList()) c.Die(false);
        Assert.Single(rig.manager.creeps);
        // With one person left, the last raider's arrival ends both the run and the wave. The
        // defeat must win, so the text says 20 and not 21.
        m.population = 1;
        Assert.True(rig.Until(() => rig.manager.gameOverShowing, 120f));
        rig.Frame();

        Assert.Equal("You made it to wave 20\nNEW HIGH SCORE!", rig.manager.scene!.gameOverText.text);
        Assert.False(rig.stageData.stagesUnlocked[6]);
        // The fresh run is what a quit at this screen saves: it starts at wave 1 with the starting tribe.
        Assert.Equal((0, 10, 0), (m.lastCompletedWave, m.population, m.lastWaveToIncreasePop));
        rig.Tap(rig.manager.scene!.gameOverContinueButton);
        rig.Frame();
        Assert.Equal(1, rig.manager.scene!.waveDisplay.frontWaveNumber);
        // Checked again after the screen closes, so that a completion arriving late would be
        // noticed too.
        Assert.False(rig.stageData.stagesUnlocked[6]);
    }

    /// <summary>
    /// These labels steer the test: the switch sets up the case, and the prefix "sell" picks the
    /// call. A new label without a case would send an ordinary, valid request.
    /// </summary>
    public static TheoryData<string> BadRequests => new() { "upgrade at level 2", "upgrade unaffordable", "upgrade no tower", "sell no tower", "upgrade ghost" };

    [Theory]
    [MemberData(nameof(BadRequests))]
    public void RequestsThePanelNeverSendsAreRefusedWithNothingCharged(string request)
    {
        using var log = new LogCapture();
        using var rig = new StageFiveRig();
        var tower = Build(rig, 3, 4);
        var tile = rig.Tile(3, 4);
        switch (request)
        {
            // Build has just added ample resources, so only the level can be the reason for this
            // refusal.
            case "upgrade at level 2": tower.data.towerLevel = 2; break;
            case "upgrade unaffordable": rig.model.money = 0; break;
            case "upgrade no tower": case "sell no tower": tile = rig.Tile(7, 7); break;
            case "upgrade ghost": rig.manager.BuildGhostTower(new Int2(7, 7), TdTowerType.Cheap); tile = rig.Tile(7, 7); break;
        }
        // Taken after the setup, so that emptying the money or changing the level does not count
        // as a charge.
        var before = (rig.model.money, rig.model.wood, rig.model.ore, rig.model.assignedPopulation, tower.towerLevel);
        var data = new TowerBuiltData(tile, TdTowerType.Cheap);
        if (request.StartsWith("sell")) rig.manager.OnTowerSold(data);
        else rig.manager.OnTowerUpgrade(data);
        Assert.Equal(before, (rig.model.money, rig.model.wood, rig.model.ore, rig.model.assignedPopulation, tower.towerLevel));
        Assert.DoesNotContain(rig.manager.creeps, c => c.type == TdCreepType.Friendly);
        // Each refusal is logged as exactly one error, unlike a refused building site, which is an
        // ordinary event.
        Assert.Single(log.Of(LogLevel.Error));
    }
}
