using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game;

/// <summary>
/// On every tutorial panel template: its OK button completes the open panel, and a panel marked
/// <see cref="useStageTransitionAsOk"/> is also dismissed by leaving the stage.
/// </summary>
public class TutorialView : InjectedView
{
    [Inject] public TutorialSystem tutorials { get; private set; } = null!;
    [Inject] public StageTransitionStartSignal transitionStart { get; private set; } = null!;

    public Button? okButton;
    public ShinyButton? shinyOkButton;
    public bool useStageTransitionAsOk;

    protected override void Awake()
    {
        base.Awake();
        Listen(transitionStart, OnTransitionStart);
        okButton?.onClick.AddListener(Complete);
        shinyOkButton?.onClick.AddListener(Complete);
        if (!useStageTransitionAsOk && okButton == null && shinyOkButton == null) Log.Warning("No way for tutorial to complete!");
    }

    void Complete() => tutorials?.CompleteOpenTutorial();

    void OnTransitionStart(StageTransitionData data)
    {
        if (useStageTransitionAsOk && data.stage != data.previousActiveStage) Complete();
    }
}
