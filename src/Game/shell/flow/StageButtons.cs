using System.Globalization;
using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>
/// The row of stage buttons: one child per stage, named by its stage number. Hidden when created; shown
/// at no size and popped in one after another at every load; enabled by unlocks; the selection follows every
/// finished transition. Animations run on unscaled time so they play while the game is paused.
/// Once loaded the row is always shown: the pop-in is timed by the row itself, not a routine that dies
/// with a deactivation, and a button whose pop-in tween was stopped is put back at full size.
/// </summary>
public class StageButtons : InjectedView
{
    public const float revealWait = 0.2f, revealSeconds = 0.6f, revealDelay = 0.9f, revealStagger = 0.1f;

    [Inject] public StageTransitionModel stageData { get; private set; } = null!;
    [Inject] public StageTransitionService stageTransition { get; private set; } = null!;
    [Inject] public StageUnlockedSignal stageUnlockedSignal { get; private set; } = null!;
    [Inject] public StageTransitionStartSignal stageTransitionStart { get; private set; } = null!;
    [Inject] public StageTransitionEndSignal stageTransitionEnd { get; private set; } = null!;
    [Inject] public GameLoadedSignal gameLoaded { get; private set; } = null!;

    public sealed class ButtonData
    {
        public ShinyButton button = null!;
        public bool interactable;
        public bool isSelected;
    }

    public readonly Dictionary<int, ButtonData> stageButtons = new();

    /// <summary>Unscaled time at which the loaded row shrinks and pops in; none pending when negative.</summary>
    double revealAt = -1;
    bool loaded;
    readonly TweenHandle[] revealTweens = new TweenHandle[StageTransitionModel.lastStage + 1];

    protected override void Awake()
    {
        base.Awake();
        Listen(stageUnlockedSignal, OnStageUnlocked);
        Listen(stageTransitionStart, OnTransitionStart);
        Listen(stageTransitionEnd, OnTransitionEnd);
        Listen(gameLoaded, OnGameLoaded);

        foreach (var child in transform.Children.ToList())
        {
            var button = child.gameObject.GetComponent<ShinyButton>();
            if (button == null || !int.TryParse(child.name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
            {
                Log.Error("Stage button \"" + child.name + "\" is not named by its stage or has no button");
                continue;
            }
            button.onClick.AddListener(() => ClickStage(n));
            stageButtons[n] = new ButtonData { button = button };
            child.gameObject.SetActive(false);
        }
    }

    public static UIColor ColorFor(bool isSelected, bool interactable) =>
        isSelected ? UIColor.Green : interactable ? UIColor.DarkPurple : UIColor.Gray;

    void OnGameLoaded()
    {
        for (int n = 1; n <= StageTransitionModel.lastStage; n++)
        {
            if (!stageButtons.TryGetValue(n, out var b)) continue;
            b.interactable = n < stageData.stagesUnlocked.Length && stageData.stagesUnlocked[n];
            b.isSelected = n == stageTransition.stageData.activeStage;
            UpdateButtonDisplay(n);
        }
        // Shown at no size until their pop-in: at full size for the wait they flashed up and vanished again.
        foreach (var b in stageButtons.Values)
        {
            Tween.Cancel(b.button.transform);
            b.button.transform.localScale = Vector3.Zero;
            b.button.gameObject.SetActive(true);
        }
        loaded = true;
        revealAt = Time.unscaledTimeAsDouble + revealWait;
    }

    public void RevealButton(int stage, bool skipDelay)
    {
        if (!stageButtons.TryGetValue(stage, out var b)) return;
        var t = b.button.transform;
        Tween.Cancel(t);
        t.localScale = Vector3.Zero;
        var tween = Tween.Scale(t, 1f, revealSeconds).SetEase(Ease.OutBack).SetUnscaled()
            .SetDelay(skipDelay ? 0f : revealDelay + revealStagger * stage);
        if ((uint)stage < (uint)revealTweens.Length) revealTweens[stage] = tween;
    }

    protected override void Update()
    {
        if (!loaded) return;
        if (revealAt >= 0)
        {
            if (Time.unscaledTimeAsDouble < revealAt - 1e-9) return;
            revealAt = -1;
            for (int n = 1; n <= StageTransitionModel.lastStage; n++) RevealButton(n, false);
            return;
        }
        foreach (var (n, b) in stageButtons)
        {
            var go = b.button.gameObject;
            if (!go.activeSelf) go.SetActive(true);
            bool popping = (uint)n < (uint)revealTweens.Length && revealTweens[n].isActive;
            var t = b.button.transform;
            if (!popping && t.localScale != Vector3.One) t.localScale = Vector3.One;
        }
    }

    public void UpdateButtonDisplay(int stageNumber)
    {
        if (!stageButtons.TryGetValue(stageNumber, out var b)) return;
        b.button.interactable = b.interactable;
        b.button.isSelected = b.isSelected;
        b.button.color = ColorFor(b.isSelected, b.interactable);
        b.button.UpdateColors();
    }

    void OnStageUnlocked(StageUnlockedData data)
    {
        if (!stageButtons.TryGetValue(data.stage, out var b) || b.interactable) return;
        b.interactable = true;
        UpdateButtonDisplay(data.stage);
    }

    void OnTransitionStart(StageTransitionData data) { }

    void OnTransitionEnd(StageTransitionData data)
    {
        foreach (var (n, b) in stageButtons)
        {
            b.isSelected = n == data.stage;
            UpdateButtonDisplay(n);
        }
    }

    public void ClickStage(int stageNumber)
    {
        if (stageButtons.TryGetValue(stageData.activeStage, out var current))
        {
            current.isSelected = false;
            UpdateButtonDisplay(stageData.activeStage);
        }
        if (stageButtons.TryGetValue(stageNumber, out var b))
        {
            b.isSelected = true;
            UpdateButtonDisplay(stageNumber);
        }
        stageTransition.TransitionTo(stageNumber, false);
    }
}
