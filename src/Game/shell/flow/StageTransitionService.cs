/*
 * Moves the game from one stage to another and keeps the unlock state in StageTransitionModel.
 * TransitionTo leaves the old stage, builds and shows the new one, calls its manager's Init when
 * needed and ends in FinishTransitionTo, which makes the stage active and tells the listeners.
 * UnlockNextSubStage raises a stage's progression and passes to UnlockNextStage once the next
 * stage's threshold is exceeded. Progression is what the player has reached, while the active
 * sub-stage is what is being played; the two meet again at the next transition that is not a load.
 */
using System.Globalization;
using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>
/// Switches the shown stage and records progress. When created it finds the seven managers on the
/// children "1" to "7" of <see cref="stageManagersGo"/> and activates them all, so every manager is
/// created and subscribed at start-up. A stage's scene objects are built the first time the stage is
/// shown or reset (<see cref="BuildStage"/>). A whole transition runs inside one call.
/// </summary>
public class StageTransitionService : InjectedView
{
    [Inject] public StageTransitionModel stageData { get; private set; } = null!;
    [Inject] public StageRulesService stageRules { get; private set; } = null!;
    [Inject] public SubStageUnlockedSignal substageUnlockedSignal { get; private set; } = null!;
    [Inject] public StageUnlockedSignal stageUnlockedSignal { get; private set; } = null!;
    [Inject] public StageTransitionStartSignal transitionStart { get; private set; } = null!;
    [Inject] public StageTransitionEndSignal transitionEnd { get; private set; } = null!;
    [Inject] public TimeService time { get; private set; } = null!;
    [Inject] public AudioService audioService { get; private set; } = null!;

    /// <summary>Objects whose children named by stage numbers are the stages' scene objects.</summary>
    public GameObject[] searchObjects = [];
    /// <summary>
    /// Must be set before Awake runs; without it no manager is found and transitions call none.
    /// </summary>
    public GameObject? stageManagersGo;
    /// <summary>The scene the stages build into.</summary>
    public GameScene? scene;
    /// <summary>The fanfare of an unlock; the shared one when the scene sets none.</summary>
    public AudioClip? stageUnlockedSound;
    public StageOneBigText? stageUnlockedText;

    /// <summary>
    /// False means the next TransitionTo calls Init(true). Awake fills it and ResetStage puts an
    /// entry back to false.
    /// </summary>
    public readonly Dictionary<int, bool> stagesSetup = new();
    public readonly Dictionary<int, IStageManager> stageManagers = new();
    /// <summary>
    /// Indexed by stage number, so slot 0 stays unused.
    /// </summary>
    readonly bool[] stagesBuilt = new bool[StageTransitionModel.lastStage + 1];

    /// <summary>Whether the stage's scene objects exist yet.</summary>
    public bool IsStageBuilt(int stage) => stage >= 1 && stage <= StageTransitionModel.lastStage && stagesBuilt[stage];

    /// <summary>
    /// Builds the stage's scene objects once, from its description, and injects the views among them
    /// (inactive ones too), as start-up does for the shell's objects.
    /// </summary>
    public void BuildStage(int stage)
    {
        // Without a scene the stage is not marked, so a later call can still build it.
        if (stage < 1 || stage > StageTransitionModel.lastStage || stagesBuilt[stage] || scene == null) return;
        // Marked before the work starts: a nested call returns at once, and a build that throws is
        // not tried again.
        stagesBuilt[stage] = true;
        var description = GameStages.Of(stage);
        var manager = scene.StageManager(stage).GetComponent<IStageManager>();
        if (description == null || manager == null) return;
        float start = Time.realtimeSinceStartup;
        try
        {
            description.BuildScene(scene, manager);
        }
        catch (Exception e)
        {
            // A failed build is only logged, so the views made before the failure are still
            // registered below.
            Log.Exception(e, "Building stage " + stage.ToString(CultureInfo.InvariantCulture) + " failed");
        }
        var context = Context.Of(World.Current);
        if (context != null)
        {
            // Views registered earlier are skipped, so none in this loop is registered twice.
            foreach (var view in scene.StageObjects(stage).GetComponentsInChildren<View>(true))
                if (!context.IsRegistered(view)) context.RegisterView(view);
            if (manager is View managerView) context.RegisterView(managerView);
        }
        DebugExtensions.DebugWithTime("Built stage " + stage.ToString(CultureInfo.InvariantCulture), start);
    }

    protected override void Awake()
    {
        base.Awake();
        for (int stage = 1; stage <= StageTransitionModel.lastStage; stage++) stagesSetup[stage] = false;
        if (stageManagersGo == null)
        {
            Log.Error("StageTransitionService has no stage managers object");
            return;
        }
        for (int stage = 1; stage <= StageTransitionModel.lastStage; stage++)
        {
            var child = stageManagersGo.transform.Find(stage.ToString(CultureInfo.InvariantCulture));
            var manager = child?.gameObject.GetComponent<IStageManager>();
            // A missing child and a child without a manager both end here; the other stages still
            // get theirs.
            if (manager == null) Log.Error("Missing stage manager " + stage);
            else stageManagers[stage] = manager;
        }
        // Runs after the lookup, over a copy of the list, so code started by an activation may
        // change the children.
        foreach (var child in stageManagersGo.transform.Children.ToList()) child.gameObject.SetActive(true);
    }

    /// <summary>
    /// A load keeps the saved active sub-stage; any other transition moves up to the stage's
    /// progression. With active sub-stage 1 and progression 2, a click gives 2 and a load stays at
    /// 1. previousActiveStageOverride replaces the model's active stage as the one being left.
    /// </summary>
    public void TransitionTo(int stage, bool isLoad, int? previousActiveStageOverride = null)
    {
        if (stage < 1 || stage > StageTransitionModel.lastStage)
        {
            Log.Error("Trying to transition to invalid stage: " + stage.ToString(CultureInfo.InvariantCulture));
            return;
        }
        Log.Info("Start Transition To: " + stage.ToString(CultureInfo.InvariantCulture));
        int prev = previousActiveStageOverride ?? stageData.activeStage;
        int prevSub = stageData.activeSubStage[stage];
        int newSub = isLoad ? prevSub : stageData.stageProgression[stage];

        // Skipped when the same stage is entered again, as StageFinishedButton does, and on a
        // load.
        if (stage != prev && !isLoad && stageManagers.TryGetValue(prev, out var old)) old.OnTransitionAway(false);
        // Building comes first, because the next call switches only children that exist and Init
        // may need them.
        BuildStage(stage);
        SetStageObjectsActive(stage);
        // Written before Init, so that rules fetched there through GetActiveRules are those of the
        // new sub-stage.
        stageData.activeSubStage[stage] = newSub;

        bool setUp = stagesSetup.GetValueOrDefault(stage);
        // Returning to a stage that is set up and has the same sub-stage skips Init, so it goes on
        // as it was left.
        if (prevSub != newSub || !setUp)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Init: {0} initial: {1}", stage, !setUp ? "True" : "False"));
            if (stageManagers.TryGetValue(stage, out var m)) m.Init(!setUp);
            stagesSetup[stage] = true;
        }

        var data = new StageTransitionData
        {
            stage = stage, subStage = newSub, previousActiveStage = prev, previousActiveSubStage = prevSub,
            isLoad = isLoad, fromMenu = false,
        };
        // During this signal stageData.activeStage still names the old stage; FinishTransitionTo
        // changes it.
        transitionStart.Dispatch(data);
        FinishTransitionTo(data);
    }

    public void FinishTransitionTo(StageTransitionData data)
    {
        stageData.activeStage = data.stage;
        stageData.activeSubStage[data.stage] = data.subStage;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Finish Transition to Stage: {0} sub {1}", data.stage, data.subStage));
        // Reset before OnTransitionTo, so a time scale the manager sets there lasts.
        time.SetTimescale(TimeService.normalTimeScale);
        if (stageManagers.TryGetValue(data.stage, out var m)) m.OnTransitionTo(data);
        // Sent last, when the model and the manager are already on the new stage; StageButtons
        // moves its selection on it.
        transitionEnd.Dispatch(data);
    }

    /// <summary>
    /// Raises only the progression. The stage being played keeps its sub-stage until TransitionTo
    /// is called.
    /// </summary>
    public void UnlockNextSubStage(int stage)
    {
        if (stage < 1 || stage > StageTransitionModel.lastStage)
        {
            Log.Error("Trying to unlock a sub-stage of invalid stage: " + stage.ToString(CultureInfo.InvariantCulture));
            return;
        }
        int progression = ++stageData.stageProgression[stage];
        substageUnlockedSignal.Dispatch(new StageUnlockedData { stage = stage, subStage = progression });
        // The progression must exceed the threshold: stage 2 has 2, so raising stage 1 from 1 to 2
        // unlocks nothing and from 2 to 3 does. The first test keeps the last stage from reading
        // past the array.
        if (stage + 1 <= StageTransitionModel.lastStage && progression > stageRules.stageUnlockData[stage + 1])
            UnlockNextStage(stage + 1);
    }

    public void UnlockNextStage(int stage)
    {
        if (stage < 1 || stage > StageTransitionModel.lastStage)
        {
            Log.Error("Trying to unlock invalid stage: " + stage.ToString(CultureInfo.InvariantCulture));
            return;
        }
        // Lifts the previous stage to at least the threshold, without a signal and even if this
        // stage is already unlocked. Unlocking stage 3 with stage 2 at progression 1 raises that
        // to 3. For stage 1 it writes slot 0.
        stageData.stageProgression[stage - 1] = Math.Max(stageData.stageProgression[stage - 1], stageRules.stageUnlockData[stage]);
        // A repeated unlock ends here, so signal, sound and banner come once per unlock.
        if (stageData.stagesUnlocked[stage]) return;
        // Set before the signal, so listeners that read the model see the stage as unlocked.
        stageData.stagesUnlocked[stage] = true;
        Log.Info("Unlocking stage: " + stage.ToString(CultureInfo.InvariantCulture));
        stageUnlockedSignal.Dispatch(new StageUnlockedData { stage = stage, subStage = 0 });
        audioService.PlaySfx(stageUnlockedSound ??= GameSounds.unlock, 1f);
        stageUnlockedText?.Show("Stage " + stage.ToString(CultureInfo.InvariantCulture), "UNLOCKED!", 5f, true);
    }

    public void SetStageObjectsActive(int stage)
    {
        foreach (var holder in searchObjects)
        {
            if (holder == null) continue;
            // Children whose names are not numbers keep their state; numbered ones are shown or
            // hidden.
            foreach (var child in holder.transform.Children.ToList())
                if (int.TryParse(child.name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
                    child.gameObject.SetActive(n == stage);
        }
    }

    public void ResetStage(int stage)
    {
        // Cleanup may touch scene objects, so a stage that was never shown is built first.
        BuildStage(stage);
        if (stageManagers.TryGetValue(stage, out var m)) m.Cleanup();
        // Makes the next transition call Init(true), even if the sub-stage is unchanged.
        // Progression and unlocks stay.
        stagesSetup[stage] = false;
    }

    /// <summary>
    /// The active stage, its objects and the signals are left alone; only the manager is told, with
    /// true for the menu.
    /// </summary>
    public void TransitionToMenu()
    {
        if (stageManagers.TryGetValue(stageData.activeStage, out var m)) m.OnTransitionAway(true);
    }

    public void TransitionFromMenu()
    {
        int stage = stageData.activeStage;
        if (!stageManagers.TryGetValue(stage, out var m)) return;
        // Calls the manager directly, without signals or a time scale reset; -1 marks that no
        // stage was left.
        m.OnTransitionTo(new StageTransitionData
        {
            stage = stage, subStage = stageData.activeSubStage[stage], previousActiveStage = -1, previousActiveSubStage = -1,
            isLoad = false, fromMenu = true,
        });
    }
}
