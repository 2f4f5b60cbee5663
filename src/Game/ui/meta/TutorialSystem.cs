using System.Collections;
using System.Collections.Frozen;
using System.Globalization;
using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>
/// Shows the numbered tutorial panels (stage × 100 + n; stage 1's first is 0) and the once-only hints.
/// On "GameSystems", bound as the scene's instance. One panel is active at a time; requests while a panel
/// or the menu is open wait in a queue retried every 20 frames. Game time is paused while a panel is open;
/// closing it dispatches <see cref="OpenTutorialFinishedSignal"/> with its number.
/// </summary>
public class TutorialSystem : InjectedView
{
    public const string templatePath = "Archetypes/Tutorials/";
    public const int queueRetryFrames = 20;
    public const float visitReminderSeconds = 30f;
    const int hintRoom = 32;

    [Inject] public TutorialModel model { get; private set; } = null!;
    [Inject] public TimeService time { get; private set; } = null!;
    [Inject] public SettingsDataModel settings { get; private set; } = null!;
    [Inject] public ResourceLoaderService loader { get; private set; } = null!;
    [Inject] public StatsModel statsModel { get; private set; } = null!;
    [Inject] public StageTransitionModel stageData { get; private set; } = null!;
    [Inject] public StageTransitionEndSignal transitionEnd { get; private set; } = null!;
    [Inject] public StageUnlockedSignal stageUnlockedSignal { get; private set; } = null!;
    [Inject] public SubStageUnlockedSignal subStageUnlockedSignal { get; private set; } = null!;
    [Inject] public OpenTutorialFinishedSignal openTutorialFinishedSignal { get; private set; } = null!;
    [Inject] public GameLoadedSignal gameLoadedSignal { get; private set; } = null!;
    [Inject] public MenuToggledSignal menuToggleSignal { get; private set; } = null!;

    /// <summary>Panels are created under this object.</summary>
    public Transform? tutorialHolder;
    public TutorialPopoutView? popoutView;

    public GameObject? activeTutorial;
    public bool menuOpen;
    public readonly List<int> tutorialQueue = new();
    /// <summary>Queued panels whose delay ran out after the player had left the stage that asked: each waits for that stage.</summary>
    public readonly Dictionary<int, int> queuedForStage = new();
    public float timeSinceLastStageUnlock;

    public static readonly FrozenDictionary<int, string> visitMessages = BuildVisitMessages();

    static FrozenDictionary<int, string> BuildVisitMessages()
    {
        var d = new Dictionary<int, string>();
        for (int stage = 1; stage <= StageTransitionModel.lastStage; stage++)
            d[stage] = "Remember to check out Stage " + stage.ToString(CultureInfo.InvariantCulture) + "!";
        return d.ToFrozenDictionary();
    }

    readonly List<Action> stageListenerRemovers = new();

    protected override void Awake()
    {
        base.Awake();
        Listen(transitionEnd, OnTransitionEnd);
        Listen(stageUnlockedSignal, OnStageUnlocked);
        Listen(gameLoadedSignal, OnGameLoaded);
        Listen(menuToggleSignal, OnMenuToggled);
        var binder = Context.Of(World.Current)?.injectionBinder;
        if (binder == null) return;
        foreach (var stage in GameStages.all)
            if (stage.AddTutorialListeners(this, binder) is { } remove) stageListenerRemovers.Add(remove);
    }

    protected override void OnDestroy()
    {
        foreach (var remove in stageListenerRemovers) remove();
        stageListenerRemovers.Clear();
        base.OnDestroy();
    }

    /// <summary>Shows panel <paramref name="index"/> now or after <paramref name="delay"/> real seconds, or queues it; true when it became the active panel.</summary>
    public bool ShowTutorial(int index, float delay, bool disableQueue)
    {
        if (settings.tutorialsDisabled || CompletedTutorial(index)) return false;
        if (model.activeTutorialIdx != -1 || menuOpen)
        {
            if (!disableQueue && !tutorialQueue.Contains(index)) tutorialQueue.Add(index);
            return false;
        }
        model.activeTutorialIdx = index;
        if (delay == 0f) ShowPanel(index);
        else if (isActiveAndEnabled) StartCoroutine(ShowAfter(index, delay, stageData.activeStage));
        else ShowPanel(index);
        return true;
    }

    IEnumerator ShowAfter(int index, float delay, int askedIn)
    {
        yield return new WaitForSecondsRealtime(delay);
        while (menuOpen) yield return new WaitForSecondsRealtime(delay);
        // A load meanwhile may have replaced the active number; then this request is stale.
        if (model.activeTutorialIdx != index || activeTutorial != null) yield break;
        if (stageData.activeStage == askedIn)
        {
            ShowPanel(index);
            yield break;
        }
        // The player went to another stage while it waited: it is about the stage that asked, so it opens there.
        model.activeTutorialIdx = -1;
        if (!tutorialQueue.Contains(index)) tutorialQueue.Add(index);
        queuedForStage[index] = askedIn;
    }

    void ShowPanel(int index)
    {
        string path = templatePath + index.ToString(CultureInfo.InvariantCulture);
        // Asked first so a missing panel gives the one warning below, not the registry's too.
        var template = Assets.Exists(path) ? loader.Load<GameObject>(path, false) : null;
        if (template == null)
        {
            Log.Warning("Invalid Tutorial Index: " + index.ToString(CultureInfo.InvariantCulture));
            model.activeTutorialIdx = -1;
            return;
        }
        var panel = Instantiate(template, tutorialHolder != null ? tutorialHolder : transform, false);
        time.Pause();
        model.paused = true;
        activeTutorial = panel;
        model.tutorialsCompleted[index] = false;
        panel.SetActive(true);
    }

    public bool CompletedTutorial(int index) => model.tutorialsCompleted.TryGetValue(index, out bool done) && done;

    /// <summary>Completes the open panel (its OK button or leaving its stage).</summary>
    public void CompleteOpenTutorial()
    {
        int index = model.activeTutorialIdx;
        if (index < 0 || !model.tutorialsCompleted.ContainsKey(index))
        {
            Log.Warning("Trying to complete inactive tutorial. idx: " + index.ToString(CultureInfo.InvariantCulture));
            return;
        }
        model.tutorialsCompleted[index] = true;
        if (activeTutorial != null) Destroy(activeTutorial);
        activeTutorial = null;
        model.activeTutorialIdx = -1;
        time.Resume();
        model.paused = false;
        openTutorialFinishedSignal.Dispatch(index);
    }

    /// <summary>Slides in the hint <paramref name="txt"/> once per saved game under <paramref name="tutorialKey"/>.</summary>
    public void ShowPopoutTutorial(string tutorialKey, string txt)
    {
        if (model.popoutTutorialsCompleted.TryGetValue(tutorialKey, out bool shown) && shown) return;
        if (popoutView == null) return;
        if (!popoutView.showing && GameStages.Of(stageData.activeStage) is { } stage) popoutView.SetHeight(stage.hintHeight);
        if (popoutView.Show(txt)) model.popoutTutorialsCompleted[tutorialKey] = true;
    }

    /// <summary>Marks the stage's recorded panels not completed (panel 0 counts as stage 0).</summary>
    public void ResetStageTutorialComplete(int stage)
    {
        var keys = model.tutorialsCompleted.Keys.Where(n => n / 100 == stage).ToList();
        foreach (var n in keys) model.tutorialsCompleted[n] = false;
    }

    protected override void Update()
    {
        if (tutorialQueue.Count > 0 && Time.frameCount % queueRetryFrames == 0)
        {
            int at = 0;
            while (at < tutorialQueue.Count && queuedForStage.TryGetValue(tutorialQueue[at], out int stage) && stage != stageData.activeStage) at++;
            if (at < tutorialQueue.Count)
            {
                int head = tutorialQueue[at];
                if (CompletedTutorial(head) || ShowTutorial(head, 0f, false))
                {
                    tutorialQueue.RemoveAt(at);
                    queuedForStage.Remove(head);
                }
            }
        }

        timeSinceLastStageUnlock += Time.deltaTime;
        if (timeSinceLastStageUnlock > visitReminderSeconds) RemindUnvisitedStages();
    }

    void RemindUnvisitedStages()
    {
        for (int stage = 1; stage <= StageTransitionModel.lastStage; stage++)
        {
            if (stage >= stageData.stagesUnlocked.Length || !stageData.stagesUnlocked[stage]) continue;
            if (stage < statsModel.stageTime.Length && statsModel.stageTime[stage] == 0f)
                ShowPopoutTutorial(visitMessages[stage], visitMessages[stage]);
        }
    }

    void OnTransitionEnd(StageTransitionData data)
    {
        // The transition has just set the time scale back to 1; a panel still open keeps the game paused.
        if (activeTutorial != null && model.paused) time.SetTimescale(0f);
        if (GameStages.Of(data.stage) is { } stage && stage.openingPanels.TryGetValue(data.subStage, out var open))
            ShowTutorial(open.panel, open.delay, false);
    }

    void OnStageUnlocked(StageUnlockedData data) => timeSinceLastStageUnlock = 0f;

    void OnGameLoaded()
    {
        model.tutorialsCompleted ??= new Dictionary<int, bool>();
        model.popoutTutorialsCompleted ??= new Dictionary<string, bool>();
        // Room for every hint the game gives, so the first of a session records itself without growing the table.
        model.popoutTutorialsCompleted.EnsureCapacity(model.popoutTutorialsCompleted.Count + hintRoom);
        // A panel left open when the game was saved opens again.
        if (model.activeTutorialIdx >= 0)
        {
            int index = model.activeTutorialIdx;
            model.activeTutorialIdx = -1;
            ShowTutorial(index, 0f, false);
        }
        // -1 is the only "none": any other negative number from a damaged file would hold every panel back for good.
        else model.activeTutorialIdx = -1;
    }

    void OnMenuToggled(bool open) => menuOpen = open;
}
