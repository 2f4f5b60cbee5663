/*
 * Dispatches VictorySignal on a started scene and follows the sequence through the crawl, the
 * victory screen and the credits, checking the pause, the records and the reset of the stages. A
 * signal of true records a new victory, while false replays without adding one. The constructor
 * gets past the first panel and empties the journal, so that the journal holds what the test
 * itself causes. PlayThrough drives a sequence to its end and must start while the crawl's
 * continue button is still hidden, since WaitOutCrawl asserts that first.
 */
using SevenAges.Engine;

namespace SevenAges.Game.Tests.Meta;

/// <summary>The victory sequence on the real scene with recording stage managers: pause, records, screens, reset.</summary>
public sealed class VictoryTests : IDisposable
{
    readonly MetaFixture f = new();
    VictoryManager victory => f.scene.cameraCanvas.GetComponentInChildren<VictoryManager>(true)!;
    MetaGameDataModel meta => f.Get<MetaGameDataModel>();

    public VictoryTests()
    {
        f.Start();
        f.PressOk(); // panel 0 of the fresh game
        // Later tutorial panels could otherwise pause the game too and upset the pause counts
        // compared below.
        f.settings.tutorialsDisabled = true;
        f.Step();
        f.journal.Clear();
    }

    public void Dispose() => f.Dispose();

    void WaitOutCrawl()
    {
        Assert.False(victory.victoryCrawlView!.continueButton!.gameObject.activeSelf);
        // 902 frames at 60 a second is just over the 15 s the button stays hidden. The clock's
        // scale is 0 meanwhile, so the crawl has to run on unscaled time.
        f.Step(60 * 15 + 2);
        Assert.True(victory.victoryCrawlView!.continueButton!.gameObject.activeSelf);
    }

    /// <summary>Crawl → victory screen → continue → credits → close.</summary>
    void PlayThrough()
    {
        WaitOutCrawl();
        victory.victoryCrawlView!.continueButton!.onClick.Invoke();
        f.Step();
        Assert.Null(victory.victoryCrawlView);
        victory.victoryView!.continueButton!.onClick.Invoke();
        f.Step();
        Assert.NotNull(victory.creditsView);
        victory.creditsView!.Close();
        f.Step();
    }

    [Fact]
    public void A_new_victory_records_the_run_shows_the_screens_resets_every_stage_and_opens_stage_1()
    {
        var stats = f.Get<StatsModel>();
        stats.totalPlayTime = 94_000f; // 26 h 6 min 40 s
        // Taps are kept by stage and the screen shows their sum: 1200 + 34 gives 1,234.
        stats.tapCount[1] = 1200; stats.tapCount[7] = 34;
        f.Get<StageSevenDataModel>().year = 12_345.6f;
        var stageData = f.Get<StageTransitionModel>();
        // Every stage is opened and advanced, and the cheat flag set, so that the reset has
        // something to undo.
        for (int s = 1; s <= 7; s++) { stageData.stagesUnlocked[s] = true; stageData.stageProgression[s] = 3; }
        stageData.usedCheat = true;
        var shown = new List<VictoryHighScore>();
        f.Get<CreateHighScoreSignal>().AddListener(shown.Add);

        f.Get<VictorySignal>().Dispatch(true);
        Assert.Equal(1, f.time.pauseCount);
        Assert.Equal(0f, Time.timeScale);
        // The count and the record are there before any frame has run, so a game closed during the
        // crawl can already have them in its save.
        Assert.Equal(1u, meta.victoryCount);
        var record = Assert.Single(meta.victoryData);
        Assert.Equal(94_000f, record.playTime);
        Assert.True(record.usedCheat);
        Assert.Equal(12_345.6f, record.stage7year);
        Assert.True(DateTime.TryParseExact(record.victoryDateTime, "o", null, System.Globalization.DateTimeStyles.RoundtripKind, out _));
        f.Step();
        Assert.Contains("12,346", victory.victoryCrawlView!.victoryText!.text);

        WaitOutCrawl();
        victory.victoryCrawlView!.continueButton!.onClick.Invoke();
        f.Step();
        var view = victory.victoryView!;
        Assert.Equal("You achieved your 1st victory in 26 hours and 6 minutes!<br>It took 1,234 taps and 12,346 galactic years for your civilization to achieve Ascension.",
            view.statsDescrip!.text);
        Assert.False(view.rankText!.gameObject.activeSelf);
        Assert.Equal(new[] { new VictoryHighScore(1, 94_000f) }, shown);

        view.continueButton!.onClick.Invoke();
        f.Step();
        // The stages are cleaned up on this press, while the credits are still open; time stays
        // stopped until the credits close.
        for (int s = 1; s <= 7; s++) Assert.Contains($"Cleanup {s}", f.journal);
        Assert.False(stageData.usedCheat);
        Assert.All(Enumerable.Range(2, 6), s => Assert.False(stageData.stagesUnlocked[s]));
        Assert.Equal(0f, Time.timeScale);
        victory.creditsView!.Close();
        f.Step();

        Assert.False(victory.isRunning);
        Assert.Equal(1, stageData.activeStage);
        Assert.Contains("Init 1 True", f.journal);
        Assert.Equal(0, f.time.pauseCount);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(1u, meta.victoryCount);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void The_second_record_holds_only_its_own_run_and_a_replay_adds_nothing()
    {
        var stats = f.Get<StatsModel>();
        stats.totalPlayTime = 1000f;
        f.Get<VictorySignal>().Dispatch(true);
        PlayThrough();
        // Total play time runs on across victories, so the second record is 1600 - 1000 = 600 s,
        // shown as 10 minutes by the replay at the end.
        stats.totalPlayTime = 1600f;
        f.Get<VictorySignal>().Dispatch(true);
        Assert.Equal(600f, meta.victoryData[1].playTime);
        PlayThrough();

        f.Get<VictorySignal>().Dispatch(false);
        Assert.Equal(2u, meta.victoryCount);
        Assert.Equal(2, meta.victoryData.Count);
        WaitOutCrawl();
        victory.victoryCrawlView!.continueButton!.onClick.Invoke();
        f.Step();
        Assert.StartsWith("You achieved your 2nd victory in 0 hours and 10 minutes!", victory.victoryView!.statsDescrip!.text);
    }

    [Fact]
    public void One_pause_is_held_whatever_the_scale_and_time_stays_still_through_a_transition_meanwhile()
    {
        // Already paused (a tutorial panel, say): the sequence still holds its own pause.
        f.time.Pause();
        f.Get<VictorySignal>().Dispatch(true);
        // One pause is the test's own and one the sequence's. The second signal must leave both
        // the count of pauses and the victories alone, or time would stay stopped after the
        // credits.
        Assert.Equal(2, f.time.pauseCount);
        f.Get<VictorySignal>().Dispatch(true); // a second signal while one runs
        Assert.Equal(2, f.time.pauseCount);
        Assert.Equal(1u, meta.victoryCount);
        Assert.Contains("A victory sequence is already running", f.Warnings);

        // Gives back the test's own pause, leaving the sequence's as the one thing that holds time
        // still through the transition.
        f.time.Resume();
        f.transitions.TransitionTo(7, true); // e.g. the load transition that found the saved victory
        Assert.Equal(0f, Time.timeScale);
        f.Step();
        Assert.Equal(0f, Time.timeScale);
        PlayThrough();
        Assert.Equal(0, f.time.pauseCount);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_victory_from_the_open_menu_keeps_time_still_after_the_menu_closes()
    {
        f.menu.Toggle();
        f.Step();
        f.Get<VictorySignal>().Dispatch(true);
        // Closing the menu must not start the clock: the single pause left is the sequence's.
        f.menu.Toggle();
        f.Step();
        Assert.False(f.menu.isOpen);
        Assert.Equal(1, f.time.pauseCount);
        Assert.Equal(0f, Time.timeScale);
        PlayThrough();
        Assert.Equal(0, f.time.pauseCount);
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// The cases fit an index of count - 1 held between 0 and 3: 0 and 1 give 0, 3 gives 2, and 4
    /// and 9 both give 3.
    /// </summary>
    [Theory]
    [InlineData(0u, 0)]
    [InlineData(1u, 0)]
    [InlineData(3u, 2)]
    [InlineData(4u, 3)]
    [InlineData(9u, 3)]
    public void The_crawl_text_follows_the_count_and_stays_on_the_last_from_the_fifth(uint count, int index)
    {
        string text = VictoryText.For(count, 1234.4f);
        Assert.Equal(VictoryText.VictoryTexts[index].Replace("<>", "1,234"), text);
        Assert.DoesNotContain("<>", text);
    }

    /// <summary>
    /// Seconds are dropped, not rounded: 94,000 s is 26 hours (93,600 s) plus 400 s, so 6 minutes.
    /// Days are not split off, and a negative time counts as zero.
    /// </summary>
    [Theory]
    [InlineData(94_000f, "26 hours and 6 minutes")]
    [InlineData(93_900f, "26 hours and 5 minutes")]
    [InlineData(59f, "0 hours and 0 minutes")]
    [InlineData(-5f, "0 hours and 0 minutes")]
    public void The_play_time_counts_whole_hours_with_the_days_in(float seconds, string expected)
    {
        Assert.Contains(expected, VictoryManager.StatsText(1, new VictoryData { playTime = seconds }));
    }

    [Fact]
    public void A_replay_over_a_save_that_lost_its_records_shows_zeros()
    {
        // Nothing was recorded before this replay, so the screen has a count of 0 and no record to
        // read; it must fall back to zeros.
        f.Get<VictorySignal>().Dispatch(false);
        WaitOutCrawl();
        victory.victoryCrawlView!.continueButton!.onClick.Invoke();
        f.Step();
        Assert.Equal("You achieved your 0 victory in 0 hours and 0 minutes!<br>It took 0 taps and 0 galactic years for your civilization to achieve Ascension.",
            victory.victoryView!.statsDescrip!.text);
        Assert.Empty(f.Errors);
    }
}
