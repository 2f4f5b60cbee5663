/*
 * Tests the pay for starting a wave early, the limit on running waves, population growth,
 * recruiting in the hut's panel and the strip of coming waves. Each test has its own rig and
 * mostly writes the model or wave data into the state it needs instead of playing up to it, then
 * calls the manager or a view. The next-wave button, the population bar and the strip's scrolling
 * are read only after a frame has run, since they follow the state from frame to frame.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;
using SevenAges.Game.Tribe;

namespace SevenAges.Game.Tests.Tribe;

/// <summary>Waves, money, growth, recruiting and the wave strip.</summary>
public class WaveAndEconomyTests
{
    [Fact]
    public void StartingAWaveEarlyPaysForTheTimeLeftAndASeventhOfTheLiveUnitsMoney()
    {
        using var rig = new StageFiveRig();
        var m = rig.manager;
        m.lastStartedWave = 2;
        // A wave caught midway: 6 of its 10 seconds have passed, so 4 are left to be paid for.
        m.waveData[2] = new WaveData { waveNumber = 2, spawning = true, inProgress = true, totalToSpawn = 100, waveSpawnTime = 10f, totalTimeAccum = 6f };
        // Money is set after spawning, so the bonus does not depend on the unit record.
        for (int i = 0; i < 2; i++) m.SpawnCreep(TdCreepType.Normal, new Int2(0, 0), 0, 2, null)!.money = 10;
        int before = rig.model.money;
        m.StartSpawning();
        // 4 × 3 = 12 for the time, and 20 / 7 = 2 in whole numbers for the units: 14 in all.
        Assert.Equal(before + 4 * 3 + 20 / 7, rig.model.money);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void TheEarlyStartBonusPopsBesideTheNextWaveButtonInTheWindow(int width, int height)
    {
        using var rig = new StageFiveRig();
        rig.backend.ScreenWidth = width;
        rig.backend.ScreenHeight = height;
        // Lets the layout take up the new window size before the button's place is used.
        rig.Frames(2);
        var m = rig.manager;
        m.lastStartedWave = 2;
        m.waveData[2] = new WaveData { waveNumber = 2, spawning = true, inProgress = true, totalToSpawn = 100, waveSpawnTime = 10f, totalTimeAccum = 6f };
        for (int i = 0; i < 2; i++) m.SpawnCreep(TdCreepType.Normal, new Int2(0, 0), 0, 2, null)!.money = 10;
        m.StartSpawning();
        rig.Frame();
        var button = (RectTransform)m.scene!.nextWaveButton.transform;
        // The text may hang in the floating-text holder or under the button, so both are searched;
        // Single then fails if it is missing or appears twice.
        var splats = rig.Get<FloatingText>().holder!.GetComponentsInChildren<TextSplat>().Concat(button.GetComponentsInChildren<TextSplat>());
        var bonus = splats.Single(t => t.text == "+14");
        // A canvas text stands in window pixels; a world text is seen through the camera.
        var at = bonus.GetComponentInParent<Canvas>() != null ? bonus.transform.position
            : rig.Get<CameraService>().Cam!.WorldToScreenPoint(bonus.transform.position);
        var box = button.worldRect;
        // Besides lying in the window, the text must be within one button width sideways and one
        // and a half heights up or down of the button's centre.
        Assert.True(at.X >= 0 && at.X <= width && at.Y >= 0 && at.Y <= height
            && MathF.Abs(at.X - box.center.X) < box.width && MathF.Abs(at.Y - box.center.Y) < box.height * 1.5f,
            $"\"+14\" pops at {at}, the button spans {box} in a {width} x {height} window");
    }

    [Fact]
    public void WithFourWavesRunningTheButtonIsOffUntilOneCompletes()
    {
        using var rig = new StageFiveRig();
        // The fifth call comes while four waves run and starts nothing, so the last started wave
        // stays 4.
        for (int i = 0; i < 5; i++) rig.manager.StartSpawning();
        Assert.Equal(4, rig.manager.lastStartedWave);
        rig.Frame();
        Assert.False(rig.manager.scene!.nextWaveButton.interactable);
        // Wave 2 is not the oldest one running; any completed wave frees a place.
        rig.Get<WaveCompletedSignal>().Dispatch(2);
        rig.Frame();
        Assert.True(rig.manager.scene!.nextWaveButton.interactable);
    }

    [Fact]
    public void WavesThatCompleteOutOfOrderLeaveTheLastOneCompletedButKeepTheBarInRange()
    {
        using var rig = new StageFiveRig();
        var m = rig.manager;
        rig.model.lastWaveToIncreasePop = 5;
        m.OnWaveCompleted(6);
        m.OnWaveCompleted(5);
        Assert.Equal(5, rig.model.lastCompletedWave);
        // The last growth now lies after the last completed wave, so progress counted from it
        // would be 5 - 6 = -1; the bar must still stay between 0 and 1.
        rig.model.lastWaveToIncreasePop = 6;
        rig.Frame();
        Assert.InRange(m.scene!.hqPopBar.fillAmt, 0f, 1f);
    }

    [Fact]
    public void OneLevelOneFarmAndACreatureBonusOfTwoGrowTheTribeEveryElevenWaves()
    {
        using var rig = new StageFiveRig();
        rig.model.savedTowers!.Add(new SavedTower { towerType = TdTowerType.Farm, towerLevel = 1, towerPosition = new Int2(3, 7) });
        rig.model.creaturePopulationBonus = 2;
        // From a base of 15, creatures take off 2 and the level 1 farm another 2, leaving 11.
        Assert.Equal(11, rig.model.GetAdjustedWavesPerPop(rig.Get<StageRulesService>()));
        var grew = new List<int>();
        for (int w = 1; w <= 23; w++)
        {
            int pop = rig.model.population;
            rig.manager.OnWaveCompleted(w);
            if (rig.model.population > pop) grew.Add(w);
        }
        // The count starts again at each growth: 11, then 11 + 11 = 22.
        Assert.Equal(new[] { 11, 22 }, grew);
        rig.model.creaturePopulationBonus = 40;
        // The bonus of 40 exceeds the base of 15, and the interval stops at 1 instead of reaching
        // zero or below.
        Assert.Equal(1, rig.model.GetAdjustedWavesPerPop(rig.Get<StageRulesService>()));
    }

    [Fact]
    public void RecruitingGetsDearerWithEveryPersonAndTheHutShowsItsBreakdown()
    {
        using var rig = new StageFiveRig();
        var hq = rig.panel.hqPanelView!;
        rig.model.populationRecruited = 3;
        // The first person costs 500, 20 and 10. Three recruits add 10 percent of that base each,
        // without compounding: 500 × 1.3 = 650.
        Assert.Equal((650, 26, 13), (hq.recruitMoney, hq.recruitWood, hq.recruitOre));

        rig.model.populationRecruited = 0;
        rig.model.creaturePopulationBonus = 20;
        // On the hut's own tile this call opens the hut's panel instead of placing a tower.
        rig.manager.TryPlaceTower(rig.manager.hqTile);
        Assert.True(rig.panel.isOpen);
        Assert.Equal(("15", "- <#F5C10A>20</color>", "- 0", "= 1"),
            (hq.baseGrowthNumber!.text, hq.creatureProgressNumber!.text, hq.farmsNumber!.text, hq.total!.text));
        Assert.Equal("Population grows every <size=+6><b>1</b></size> waves", hq.growsEvery!.text);
        Assert.Equal("Next growth after wave <size=+6><b>1</b></size>", hq.nextGrowthWave!.text);

        rig.model.money = 500; rig.model.wood = 20; rig.model.ore = 10;
        // The model was written directly, so the button is refreshed by hand before the click. The
        // money is exactly one recruit's price, which is why the second OnRecruit changes nothing.
        hq.UpdateRecruitButton();
        hq.OnRecruit();
        Assert.Equal((0, 0, 0, 11, 1), (rig.model.money, rig.model.wood, rig.model.ore, rig.model.population, rig.model.populationRecruited));
        hq.OnRecruit();
        Assert.Equal(11, rig.model.population);
    }

    [Fact]
    public void AfterWaveSixTheStripStartsAtTheBossWaveInTheNormalKindsColour()
    {
        using var rig = new StageFiveRig();
        rig.model.lastCompletedWave = 6;
        var strip = rig.manager.scene!.waveDisplay;
        // Init lays the strip out from the last completed wave, so it is run again once that is
        // set to 6.
        strip.Init();
        var first = strip.waveIndicators[0];
        Assert.Equal(("7", "Boss"), (first.waveNumberText!.text, first.waveTypeText!.text));
        Assert.Equal(rig.manager.CreepStats(TdCreepType.Normal)!.color.DesaturateColor(0.1f), first.background!.color);
        Assert.Equal("8", strip.waveIndicators[1].waveNumberText!.text);
    }

    [Fact]
    public void TwoWavesStartedAtOnceScrollTheStripSixUnitsAFrameUntilLessThanOneEntryBehind()
    {
        using var rig = new StageFiveRig();
        var strip = rig.manager.scene!.waveDisplay;
        var rect = strip.waveIndicators[1].indicatorRect!;
        float x0 = rect.anchoredPosition.X;
        rig.manager.StartSpawning();
        rig.manager.StartSpawning();
        rig.Frame();
        float x1 = rect.anchoredPosition.X;
        rig.Frame();
        // Measured between two frames that both scroll, so the shift at the start of the scroll
        // does not count.
        Assert.Equal(6f, x1 - rect.anchoredPosition.X, 3);
        Assert.True(x0 > x1);
        rig.Seconds(30f);
        Assert.False(strip.isPlaying);
        // Entries at -20 or further left have scrolled out and are skipped. With waves 1 and 2
        // started, the first one remaining is wave 3.
        var leftmost = strip.waveIndicators.Where(w => w.indicatorRect!.anchoredPosition.X > -20f).MinBy(w => w.indicatorRect!.anchoredPosition.X)!;
        Assert.Equal(3, leftmost.waveNumber);
    }
}
