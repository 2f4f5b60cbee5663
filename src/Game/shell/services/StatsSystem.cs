/*
 * Keeps almost no state of its own: the frame update and four signal handlers write straight into
 * the injected stats model. The update adds elapsed time to the totals and to the active stage's
 * slot, and the handlers record single events, some stamped with the total the update has built
 * up.
 */
using System.Globalization;
using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>
/// Gathers play statistics into the stats model: focused real time (total, session, per stage), presses,
/// unlock times, learn-more requests, program starts and the stages visited in a session.
/// Subscribes when created and keeps its subscriptions for the whole run.
/// </summary>
public class StatsSystem : InjectedView
{
    [Inject] public StatsModel statsModel { get; private set; } = null!;
    [Inject] public StageTransitionModel stageData { get; private set; } = null!;
    [Inject] public StageUnlockedSignal stageUnlockedSignal { get; private set; } = null!;
    [Inject] public LearningMoreSignal learningMore { get; private set; } = null!;
    [Inject] public GameLoadedSignal gameLoaded { get; private set; } = null!;
    [Inject] public StageTransitionStartSignal transitionStart { get; private set; } = null!;

    public bool appHasFocus = true;
    public bool addedStartupTime;

    protected override void Awake()
    {
        base.Awake();
        // Without a model nothing is subscribed, which is why the handlers use it unchecked while
        // Update and the focus callback test it.
        if (statsModel == null) return;
        Listen(stageUnlockedSignal, OnStageUnlocked);
        Listen(learningMore, OnLearningMore);
        Listen(gameLoaded, OnGameLoaded);
        Listen(transitionStart, OnTransitionStart);
    }

    protected override void Update()
    {
        if (!appHasFocus || statsModel == null) return;
        // Real seconds, so paused game time still counts.
        float dt = Time.unscaledDeltaTime;
        statsModel.totalPlayTime += dt;
        statsModel.sessionTime += dt;
        int stage = ActiveStage;
        // Outside a valid stage the totals have already grown, but no stage time or press is
        // counted.
        if (stage < 0) return;
        statsModel.stageTime[stage] += dt;
        if (Input.GetButtonDown("Fire1")) statsModel.tapCount[stage]++;
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        appHasFocus = hasFocus;
        // Runs on losing focus as well as on regaining it, so a session restarts at zero either
        // way.
        if (statsModel != null) statsModel.sessionTime = 0f;
    }

    int ActiveStage
    {
        get
        {
            int s = stageData.activeStage;
            // Checked against stageTime only; tapCount and learnMoreCount are indexed with the
            // same result and must be at least as long.
            return s >= 0 && s < statsModel.stageTime.Length ? s : -1;
        }
    }

    void OnStageUnlocked(StageUnlockedData data)
    {
        if (data.stage < 0 || data.stage >= statsModel.stageUnlockedTime.Length) return;
        // Stores focused play time, not a clock time: an unlock after 90 counted seconds stores
        // 90. A repeated unlock overwrites it.
        statsModel.stageUnlockedTime[data.stage] = statsModel.totalPlayTime;
    }

    void OnLearningMore()
    {
        int stage = ActiveStage;
        if (stage >= 0) statsModel.learnMoreCount[stage]++;
    }

    void OnTransitionStart(StageTransitionData data) => statsModel.sessionStageSwitches.Add(data.stage);

    void OnGameLoaded()
    {
        // The start date is added once per instance, while every load begins a new session with a
        // fresh list.
        if (!addedStartupTime)
        {
            statsModel.gameStartDates.Add(DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture));
            addedStartupTime = true;
        }
        statsModel.sessionTime = 0f;
        statsModel.sessionStageSwitches = new List<int>();
    }
}
