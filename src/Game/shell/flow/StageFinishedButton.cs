using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>
/// Shown when a stage's goal is met: activating it unlocks the next sub-stage once per showing; clicking
/// it enters that sub-stage. Lives on another object than its button, so it can show and hide it.
/// </summary>
public class StageFinishedButton : InjectedView
{
    [Inject] public StageTransitionModel stageData { get; private set; } = null!;
    [Inject] public StageTransitionService stageTransition { get; private set; } = null!;

    public ShinyButton? button;
    public bool showing;

    protected override void Awake()
    {
        base.Awake();
        button?.onClick.AddListener(OnClick);
    }

    public void Activate(bool skipUnlock)
    {
        if (showing) return;
        Show();
        if (!skipUnlock) stageTransition.UnlockNextSubStage(stageData.activeStage);
    }

    public void Show() => showing = true;
    public void Hide() => showing = false;

    void OnClick()
    {
        stageTransition.TransitionTo(stageData.activeStage, false);
        showing = false;
    }

    protected override void Update()
    {
        if (button != null && button.gameObject.activeSelf != showing) button.gameObject.SetActive(showing);
    }
}
