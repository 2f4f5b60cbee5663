/*
 * Skips the game ahead, resets it and changes the time scale for testing. Awake either removes
 * everything or wires the buttons and the menu signal, so debugBuild, holder and the buttons must
 * be set before it runs. Each button handler changes the stage data at once. The two resets,
 * however, leave their transition in onMenuClose, and OnMenuToggled runs it when the menu closes.
 * Update reads the keys on its own, whatever the menu's state.
 */
using System.Globalization;
using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>
/// Developer shortcuts in the menu of a debug build: the next sub-stage, the next stage (a victory once stage 7
/// is open), a full reset and a reset of the shown stage; the time-scale keys work while it lives. A build that
/// is not a debug build removes the panel and this component at once.
/// </summary>
public class EditorCheats : InjectedView
{
    public const float timeScaleStep = 0.1f;

    [Inject] public StageTransitionModel stageData { get; private set; } = null!;
    [Inject] public StageTransitionService stageTransition { get; private set; } = null!;
    [Inject] public StageFourDataModel stage4Data { get; private set; } = null!;
    [Inject] public GameSaverService gameSaver { get; private set; } = null!;
    [Inject] public FloatingText? floatingNumbers { get; private set; }
    [Inject] public TimeService time { get; private set; } = null!;
    [Inject] public ToggleMenuVisibilitySignal toggleMenuVisibilitySignal { get; private set; } = null!;
    [Inject] public MenuToggledSignal menuToggleSignal { get; private set; } = null!;
    [Inject] public TutorialSystem tutorialSystem { get; private set; } = null!;
    [Inject] public VictorySignal victorySignal { get; private set; } = null!;

    public GameObject? holder;
    public ShinyButton? nextSubStageButton, nextStageButton, resetButton, resetStageButton;
    /// <summary>Set by the builder before the panel wakes; the game passes the build's own flag.</summary>
    public bool debugBuild;

    /// <summary>The reset to finish when the menu next closes.</summary>
    public Action? onMenuClose;

    protected override void Awake()
    {
        // The row in holder is a different object from the one carrying this component, so each is
        // destroyed separately. Returning before the code below leaves the signal and buttons
        // unwired.
        if (!debugBuild)
        {
            if (holder != null) Destroy(holder);
            Destroy(gameObject);
            return;
        }
        base.Awake();
        Listen(menuToggleSignal, OnMenuToggled);
        nextSubStageButton?.onClick.AddListener(NextSubStage);
        nextStageButton?.onClick.AddListener(NextStage);
        resetButton?.onClick.AddListener(ResetAll);
        resetStageButton?.onClick.AddListener(ResetStage);
    }

    void OnMenuToggled(bool open)
    {
        if (open) return;
        // Emptied before the call, so a reset finishes once and an action that sets a new
        // onMenuClose does not lose it.
        var pending = onMenuClose;
        onMenuClose = null;
        pending?.Invoke();
    }

    static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    public void NextSubStage()
    {
        int stage = stageData.activeStage;
        Log.Info("CHEAT! Next sub stage for " + N(stage));
        stageData.usedCheat = true;
        // Stage 4 gains one creatureLives instead of a sub-stage unlock, and no transition starts.
        if (stage == 4)
        {
            stage4Data.creatureLives++;
            return;
        }
        stageTransition.UnlockNextSubStage(stage);
        stageTransition.TransitionTo(stage, false);
    }

    public void NextStage()
    {
        stageData.usedCheat = true;
        var unlocked = stageData.stagesUnlocked;
        // The last entry being open means no stage is left to unlock.
        if (unlocked[^1])
        {
            Log.Info("CHEAT! A hollow victory");
            victorySignal.Dispatch(true);
            toggleMenuVisibilitySignal.Dispatch();
            return;
        }
        // Takes the first locked stage from 2 up and stops, so one press passes on one stage: with
        // 2 and 3 open, it is 4.
        for (int stage = 2; stage < unlocked.Length; stage++)
        {
            if (unlocked[stage]) continue;
            Log.Info("CHEAT! Next stage for " + N(stage));
            stageTransition.UnlockNextStage(stage);
            return;
        }
    }

    public void ResetAll()
    {
        Log.Info("Reset all!");
        // Read now because the transition runs later and must still name the stage the player was
        // on.
        int previous = stageData.activeStage;
        Array.Clear(stageData.stageProgression);
        for (int stage = 1; stage <= StageTransitionModel.lastStage; stage++)
        {
            stageData.stagesUnlocked[stage] = false;
            stageTransition.ResetStage(stage);
        }
        gameSaver.ResetData();
        // Replaces a reset still waiting: after Reset stage and then Reset, only this transition
        // runs on closing.
        onMenuClose = () => stageTransition.TransitionTo(1, false, previous);
    }

    public void ResetStage()
    {
        Log.Info("CHEAT! Reset stage");
        stageData.usedCheat = true;
        int stage = stageData.activeStage;
        stageData.stageProgression[stage] = 0;
        stageData.activeSubStage[stage] = 0;
        gameSaver.ResetStageData(stage);
        tutorialSystem.ResetStageTutorialComplete(stage);
        stageTransition.ResetStage(stage);
        // Uses the stage captured at the press, even if activeStage changes before the menu
        // closes.
        onMenuClose = () => stageTransition.TransitionTo(stage, true);
    }

    protected override void Update()
    {
        bool up = Input.GetKeyDown(KeyCode.Equals) || Input.GetKeyDown(KeyCode.Plus) || Input.GetKeyDown(KeyCode.RightBracket);
        bool down = Input.GetKeyDown(KeyCode.Minus) || Input.GetKeyDown(KeyCode.KeypadMinus) || Input.GetKeyDown(KeyCode.LeftBracket);
        bool changed = false;
        if (up)
        {
            time.ChangeTimescale(timeScaleStep);
            changed = true;
        }
        // Refused when less than one step is left, so a scale of 0.05 is not pushed below zero.
        if (down && Time.timeScale >= timeScaleStep)
        {
            time.ChangeTimescale(-timeScaleStep);
            changed = true;
        }
        if (changed) floatingNumbers?.CreateUI(TimeScaleText(Time.timeScale), Color.white, false);
    }

    /// <summary>
    /// Rounding hides float drift from repeated steps: 1.1000001 shows as "TS: 1.1".
    /// </summary>
    public static string TimeScaleText(float scale) =>
        "TS: " + Math.Round((double)scale, 1, MidpointRounding.AwayFromZero).ToString(CultureInfo.InvariantCulture);
}
