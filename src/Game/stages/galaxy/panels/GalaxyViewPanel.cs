using SevenAges.Engine;
using SevenAges.Game.Shared;

namespace SevenAges.Game.Galaxy;

/// <summary>
/// What the star panel and the planet panel share: each closes when a transition starts, opens on its star or
/// body once its view is reached, hears every colony settled, and opens and closes its build screen from its
/// build and cancel buttons, paid from the stage's models under its rules. Created: subscribes to the three signals and wires the two buttons; destroyed:
/// unsubscribes.
/// </summary>
public abstract class GalaxyViewPanel : InjectedView
{
    [Inject] public StageSevenDataModel stageSevenData { get; private set; } = null!;
    [Inject] public StageSixDataModel stageSixData { get; private set; } = null!;
    [Inject] public TimeService time { get; private set; } = null!;
    [Inject] public CelestialColonizedSignal celestialColonized { get; private set; } = null!;
    [Inject] public GalaxyTransitionSignal galaxyTransitionSignal { get; private set; } = null!;
    [Inject] public GalaxyTransitionCompleteSignal galaxyTransitionCompleteSignal { get; private set; } = null!;
    [Inject] public StageRulesService stageRules { get; private set; } = null!;
    [Inject] public ResourceLoaderService loader { get; private set; } = null!;
    [Inject] public TutorialSystem? tutorialSystem { get; private set; }

    public GalaxyPanelManager? panelManager;
    public BuildingPanel? buildingPanel;
    public ShinyButton? buildButton, buildCancelButton;
    public GameObject? buildArea;
    public UIFilledBar? buildingProgress;
    /// <summary>The entries of the build screen, refilled each time it opens.</summary>
    public readonly List<GalaxyBuildingInfo> buildingList = new();

    protected override void Awake()
    {
        base.Awake();
        Listen(galaxyTransitionSignal, info => { transitionSkipsAnimation = info.skipAnimation; OnTransitionStart(); });
        Listen(galaxyTransitionCompleteSignal, OnTransitionComplete);
        Listen(celestialColonized, OnColonized);
        buildButton?.onClick.AddListener(StartBuilding);
        buildCancelButton?.onClick.AddListener(EndBuilding);
    }

    /// <summary>Whether the transition that started last jumps to its end (a restore), so nothing fades on the way.</summary>
    protected bool transitionSkipsAnimation;

    /// <summary>A transition starts: the panel closes.</summary>
    protected abstract void OnTransitionStart();

    /// <summary>A transition ended: the panel opens when its view was reached.</summary>
    protected abstract void OnTransitionComplete(GalaxyTransitionCompleteInfo info);

    protected abstract void OnColonized(GalaxySettlementData colony);

    public abstract void StartBuilding();

    public abstract void EndBuilding();
}
