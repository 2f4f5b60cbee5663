/*
 * Runs the debug cheats and the review prompt against a full GameWorld. The constructor adds a
 * cheat row to the menu panel, and the tests use it through its buttons, its methods or simulated
 * keys, then read the models, signals and log. Time.timeScale and StoreReview.requested are static
 * and so shared between worlds, which is why the class sits in a collection whose tests run one
 * after another.
 */
using SevenAges.Engine;
using SevenAges.Game.Tests.Ui;

namespace SevenAges.Game.Tests.Meta;

/// <summary>The debug build's cheat row and time-scale keys, and the review prompt, on the real scene.</summary>
[Collection(OneAtATimeCollection.Name)]
public sealed class CheatsTests : IDisposable
{
    readonly GameWorld g = new();
    readonly EditorCheats cheats;
    /// <summary>
    /// Inactive objects are included in the search, because the menu is closed in most of the
    /// tests.
    /// </summary>
    MenuView menu => g.scene.cameraCanvas.GetComponentInChildren<MenuView>(true)!;
    StageTransitionModel stageData => g.Get<StageTransitionModel>();

    public CheatsTests()
    {
        g.Step();
        // The tests run a Release build: the game's own row is gone, so a debug one is added here.
        var panel = (RectTransform)menu.display!.transform.Find("Panel")!;
        cheats = CheatsSceneBuilder.Build(panel, menu.transform, debugBuild: true);
        g.Step();
    }

    public void Dispose() => g.Dispose();

    /// <summary>
    /// A step with the key down lets the cheats see the press; the release and second step leave
    /// the key up for the next one.
    /// </summary>
    void Press(KeyCode key)
    {
        g.input.KeyDown(key);
        g.Step();
        g.input.KeyUp(key);
        g.Step();
    }

    [Fact]
    public void A_release_build_has_no_cheat_row_and_ignores_the_time_scale_keys()
    {
        // A second world without the added row. It has its own input, so the cheats built by the
        // constructor don't see its key.
        using var other = new GameWorld();
        other.Steps(2);
        var otherMenu = other.scene.cameraCanvas.GetComponentInChildren<MenuView>(true)!;
        Assert.Null(otherMenu.display!.transform.Find("Panel/Cheats"));
        Assert.Empty(other.scene.cameraCanvas.GetComponentsInChildren<EditorCheats>(true));
        other.input.KeyDown(KeyCode.Equals);
        other.Step();
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// Each press moves the scale by 0.1. Lowering needs at least 0.1 to take away, so 0.1 reaches
    /// 0 while 0.05 stays as it is and the scale can't go negative.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.Equals, 1f, 1.1f)]
    [InlineData(KeyCode.Plus, 5f, 5.1f)]
    [InlineData(KeyCode.RightBracket, 0f, 0.1f)]
    [InlineData(KeyCode.Minus, 1f, 0.9f)]
    [InlineData(KeyCode.KeypadMinus, 0.1f, 0f)]
    [InlineData(KeyCode.LeftBracket, 0.05f, 0.05f)]
    [InlineData(KeyCode.Minus, 0f, 0f)]
    public void The_time_scale_keys_raise_without_limit_and_lower_only_from_a_tenth(KeyCode key, float from, float to)
    {
        g.Get<TimeService>().SetTimescale(from);
        Press(key);
        Assert.Equal(to, Time.timeScale, 4);
    }

    /// <summary>
    /// A half rounds away from zero, so 0.25 reads 0.3 where rounding to even would give 0.2. A
    /// whole number shows no decimal, even with float noise as in 2.0000002.
    /// </summary>
    [Theory]
    [InlineData(1f, "TS: 1")]
    [InlineData(0.25f, "TS: 0.3")]
    [InlineData(2.0000002f, "TS: 2")]
    public void The_time_scale_text_has_one_decimal_at_most(float scale, string text) =>
        Assert.Equal(text, EditorCheats.TimeScaleText(scale));

    [Fact]
    public void Next_sub_stage_opens_the_next_one_except_in_stage_4_which_gains_a_life()
    {
        cheats.nextSubStageButton!.onClick.Invoke();
        Assert.True(stageData.usedCheat);
        Assert.Equal(1, stageData.stageProgression[1]);
        Assert.Equal(1, stageData.activeSubStage[1]);

        // Stage 4 takes another branch: the call adds a life and leaves that stage's progression
        // at 0.
        stageData.activeStage = 4;
        var four = g.Get<StageFourDataModel>();
        int lives = four.creatureLives;
        cheats.NextSubStage();
        Assert.Equal(lives + 1, four.creatureLives);
        Assert.Equal(0, stageData.stageProgression[4]);
    }

    [Fact]
    public void Next_stage_unlocks_in_order_then_wins_and_closes_the_menu()
    {
        var victories = new List<bool>();
        g.Get<VictorySignal>().AddListener(victories.Add);
        // Six calls unlock stages 2 to 7 without a victory. The button press further down is the
        // seventh, and with nothing left to unlock it wins.
        for (int s = 2; s <= 7; s++)
        {
            cheats.NextStage();
            Assert.True(stageData.stagesUnlocked[s]);
        }
        Assert.Empty(victories);
        menu.Toggle();
        g.Step();
        Assert.True(menu.isOpen);
        cheats.nextStageButton!.onClick.Invoke();
        g.Steps(2);
        Assert.Equal(new[] { true }, victories);
        Assert.False(menu.isOpen);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(1u, g.Get<MetaGameDataModel>().victoryCount);
    }

    [Fact]
    public void A_reset_waits_for_the_menu_to_close_and_only_the_last_one_runs()
    {
        // Gives the resets something to undo: progress in stage 1 and an unlocked stage 2.
        cheats.NextSubStage();
        cheats.NextStage();
        menu.Toggle();
        g.Step();
        // The data is reset at once, with the menu still open; the restart is what waits in
        // onMenuClose. The full reset that follows takes the place of this one.
        cheats.ResetStage();
        Assert.Equal(0, stageData.stageProgression[1]);
        cheats.ResetAll();
        Assert.False(stageData.stagesUnlocked[2]);
        Assert.False(stageData.usedCheat); // the full reset starts a fresh game
        menu.Toggle();
        g.Steps(2);
        // The waiting action is cleared once it has run, so closing the menu again can't repeat
        // the reset.
        Assert.Null(cheats.onMenuClose);
        Assert.Equal(1, stageData.activeStage);
        Assert.Contains("Init: 1 initial: True", g.log.Of(LogLevel.Info));
        Assert.Empty(g.log.Of(LogLevel.Error));
    }

    [Fact]
    public void The_review_is_asked_once_on_the_first_arrival_in_stage_6()
    {
        int asked = 0;
        void Count() => asked++;
        // The event is static, so the handler is removed in the finally block; otherwise it would
        // outlive the test.
        StoreReview.requested += Count;
        try
        {
            var end = g.Get<StageTransitionEndSignal>();
            end.Dispatch(new StageTransitionData { stage = 5 });
            Assert.Equal(0, asked);
            end.Dispatch(new StageTransitionData { stage = 6 });
            // The second arrival must not ask again; the model's requestedReview flag records that
            // it was done.
            end.Dispatch(new StageTransitionData { stage = 6 });
            Assert.Equal(1, asked);
            Assert.True(g.Get<GameDataModel>().requestedReview);
            Assert.Contains("Requesting Review", g.log.Of(LogLevel.Info));
            Assert.Empty(g.log.Of(LogLevel.Error));
        }
        finally { StoreReview.requested -= Count; }
    }
}
