using System.Collections.Immutable;
using SevenAges.Engine;

namespace SevenAges.Game.Galaxy;

/// <summary>
/// The factory screen of a star settlement: one row per factory row of its factory level, over the research
/// strip. Modal: game time stands still from <see cref="OpenFactory"/> to <see cref="ClickDoneButton"/>. The row
/// objects are made at every opening and destroyed at closing; the rows' products live in the settlement.
/// </summary>
public class GalaxyFactoryManager : InjectedView
{
    [Inject] public TimeService time { get; private set; } = null!;
    [Inject] public TutorialSystem? tutorialSystem { get; private set; }
    [Inject] public StageSevenDataModel stageSevenData { get; private set; } = null!;

    public GalaxyPanelManager? panelManager;
    public ShinyButton? doneButton;
    public Transform? factoryContentArea;
    public GameObject? factoryCombineRow, factoryRowSelectionLabel;
    public UIFlexbox? contentFlexbox;
    public GalaxyFactoryResourceEfficiencyDisplay[]? resourceEfficiencyDisplays;

    public const string factoryHint = "If you don't need more of a resource, sometimes it's better to save the raw materials";

    /// <summary>Element and the research product that raises it, in strip order (silicon has none).</summary>
    public static readonly ImmutableArray<(GameResourceType element, GameResourceType research)> researchPairs =
    [
        (GameResourceType.Iron, GameResourceType.IronSilicon),
        (GameResourceType.Phosphorus, GameResourceType.SiliconPhosphorus),
        (GameResourceType.Sodium, GameResourceType.SiliconSodium),
        (GameResourceType.Titanium, GameResourceType.SiliconTitanium),
        (GameResourceType.Xenon, GameResourceType.SiliconXenon),
        (GameResourceType.Promethium, GameResourceType.SiliconPromethium),
    ];

    StarSettlementData? starSettlementData;
    readonly List<GalaxyFactoryRow> rows = new();
    bool wired;

    public StarSettlementData? shownStar => starSettlementData;
    public IReadOnlyList<GalaxyFactoryRow> factoryRows => rows;

    protected override void Awake()
    {
        base.Awake();
        Wire();
        ClearContent();
    }

    void Wire()
    {
        if (wired) return;
        wired = true;
        doneButton?.onClick.AddListener(ClickDoneButton);
    }

    public void OpenFactory(StarSettlementData? settlement)
    {
        if (settlement == null) return;
        var factory = settlement.GetFactory();
        if (factory == null) { Log.Warning("Opened a factory screen for a system without a factory"); return; }
        Wire();
        panelManager?.SwitchTo(GalaxyPanel.Factory);
        if (starSettlementData == null) time.Pause();
        ClearContent();
        starSettlementData = settlement;

        if (factoryContentArea != null)
        {
            if (factoryRowSelectionLabel != null) Instantiate(factoryRowSelectionLabel, factoryContentArea).SetActive(true);
            settlement.factoryData ??= new List<StarFactoryData>();
            for (int i = 0; i < factory.factoryRows; i++)
            {
                // Rows are only ever added: a star keeps its rows' products through every factory level.
                if (settlement.factoryData.Count <= i) settlement.factoryData.Add(new StarFactoryData());
                if (factoryCombineRow == null) continue;
                var go = Instantiate(factoryCombineRow, factoryContentArea);
                go.SetActive(true);
                var row = go.GetComponentInChildren<GalaxyFactoryRow>(true);
                if (row == null) continue;
                row.starSettlementData = settlement;
                row.factory = factory;
                row.factoryData = settlement.factoryData[i];
                row.Init();
                rows.Add(row);
            }
        }
        contentFlexbox?.Draw();
        SetUpResourceEfficiencies();
        tutorialSystem?.ShowTutorial(707, 0f, false);
        if (stageSevenData.year > 500f) tutorialSystem?.ShowPopoutTutorial("7-factory-production", factoryHint);
    }

    public void SetUpResourceEfficiencies()
    {
        if (resourceEfficiencyDisplays is not { Length: 6 } displays)
        {
            Log.Warning("Set up resource efficiency displays");
            return;
        }
        if (starSettlementData == null) return;
        for (int k = 0; k < displays.Length; k++)
        {
            var (element, research) = researchPairs[k];
            displays[k]?.Show(element, starSettlementData.resources.GetValueOrDefault(research), starSettlementData.factoryEfficiencyBonus);
        }
    }

    public void ClickDoneButton()
    {
        if (starSettlementData == null) return;
        panelManager?.SwitchTo(GalaxyPanel.Star);
        time.Resume();
        starSettlementData = null;
        ClearContent();
    }

    void ClearContent()
    {
        rows.Clear();
        if (factoryContentArea == null) return;
        for (int i = factoryContentArea.childCount - 1; i >= 0; i--)
        {
            // Hidden at once so the layout stops counting them before they go at the end of the frame.
            var child = factoryContentArea.GetChild(i).gameObject;
            child.SetActive(false);
            Destroy(child);
        }
    }
}
