/*
 * Starts the whole game from a save already marked as won in stage 7 and checks that the victory
 * sequence is running as soon as the rig is built. Both tests then take the same road: wait out
 * the crawl, continue to the stats, continue to the credits, close them and look at the new run. A
 * frame is run after the button presses because the next view is read straight afterwards. The
 * first save is well formed; the second has a zero count, null or short arrays and a negative play
 * time.
 */
using SevenAges.Engine;
using SevenAges.Game.Tests.Shell;

namespace SevenAges.Game.Tests.Meta;

/// <summary>The whole game loading a save left in the middle of a victory: the real galaxy stage replays it.</summary>
public sealed class VictoryReplayTests
{
    [Fact]
    public void A_save_left_during_the_crawl_replays_it_with_the_same_record_and_ends_at_a_fresh_stage_1()
    {
        using var rig = new StageRig(7, prepare: m =>
        {
            m.stage7Data.achievedVictory = true;
            m.stage7Data.year = 5000f;
            // The save already holds the count and its record, so a replay that recorded the
            // victory again would show up below as 2 and a second entry.
            m.metagameData.victoryCount = 1;
            // 7260 s is 2 hours and 1 minute, the time the stats text must show.
            m.metagameData.victoryData.Add(new VictoryData { playTime = 7260f });
            for (int s = 1; s <= 7; s++) m.stageData.stageProgression[s] = 2;
        });
        var victory = rig.scene.cameraCanvas.GetComponentInChildren<VictoryManager>(true)!;
        var time = rig.Get<TimeService>();
        var meta = rig.Get<MetaGameDataModel>();
        Assert.True(victory.isRunning);
        Assert.Equal(1, time.pauseCount);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(1u, meta.victoryCount);
        Assert.Single(meta.victoryData);

        rig.Seconds(15.1f);
        victory.victoryCrawlView!.continueButton!.onClick.Invoke();
        rig.Frame();
        Assert.StartsWith("You achieved your 1st victory in 2 hours and 1 minutes!", victory.victoryView!.statsDescrip!.text);
        // Read before the press, because continuing resets the stage 7 data while the credits are
        // still to come.
        int oldSeed = rig.Get<StageSevenDataModel>().mapSeed;
        victory.victoryView.continueButton!.onClick.Invoke();
        rig.Frame();
        var seven = rig.Get<StageSevenDataModel>();
        Assert.False(seven.achievedVictory);
        Assert.Equal(0f, seven.year);
        Assert.NotEqual(oldSeed, seven.mapSeed);
        victory.creditsView!.Close();
        rig.Frame();

        var stageData = rig.Get<StageTransitionModel>();
        Assert.Equal(1, stageData.activeStage);
        // Range takes a start and a count, so this covers stages 2 to 7.
        Assert.All(Enumerable.Range(2, 6), s => Assert.False(stageData.stagesUnlocked[s]));
        Assert.All(Enumerable.Range(1, 7), s => Assert.Equal(0, stageData.stageProgression[s]));
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0, time.pauseCount);
        Assert.Equal(1u, meta.victoryCount);
        Assert.Empty(rig.Errors);
        rig.Seconds(1f);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void A_finished_save_with_no_count_short_arrays_and_a_broken_record_replays_and_starts_again_without_errors()
    {
        using var rig = new StageRig(7, prepare: m =>
        {
            m.stage7Data.achievedVictory = true;
            m.metagameData.victoryCount = 0;
            m.metagameData.victoryData.Add(new VictoryData { playTime = -30f, tapCount = null!, stageTime = new float[1], stageUnlockedTime = null! });
            m.statsModel.tapCount = new uint[2];
            m.statsModel.stageTime = new float[1];
            m.stageData.stageProgression = new int[3];
        });
        var victory = rig.scene.cameraCanvas.GetComponentInChildren<VictoryManager>(true)!;
        Assert.True(victory.isRunning);
        // A count of 0 gets the same crawl text as a first victory, while the stats below print
        // the 0 itself.
        Assert.Equal(VictoryText.For(1, 0f), victory.victoryCrawlView!.victoryText!.text);
        rig.Seconds(15.1f);
        victory.victoryCrawlView.continueButton!.onClick.Invoke();
        rig.Frame();
        Assert.StartsWith("You achieved your 0 victory in 0 hours and 0 minutes!<br>It took 0 taps", victory.victoryView!.statsDescrip!.text);
        victory.victoryView.continueButton!.onClick.Invoke();
        rig.Frame();
        victory.creditsView!.Close();
        rig.Seconds(1f);
        Assert.Equal(1, rig.Get<StageTransitionModel>().activeStage);
        Assert.Equal(1f, Time.timeScale);
        Assert.Empty(rig.Errors);
    }
}
