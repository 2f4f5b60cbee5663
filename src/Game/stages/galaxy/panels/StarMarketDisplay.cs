/*
 * Shows one settled star's exportable goods and lets the player add an import. Open takes the
 * star's data, pauses time and fills the list; Update then refills it every frame until OnCancel
 * drops the data and resumes time. The held star data doubles as the open flag, so most handlers
 * do nothing while it is null. Adding a resource is a round trip over signals: a request goes out
 * to the picker, and the answer or a cancel ends the temporary subscription.
 */
using SevenAges.Engine;

namespace SevenAges.Game.Galaxy;

/// <summary>
/// The market screen of a star settlement: its tradeable stock with import and export marks, and a button to
/// start importing a kind the star does not hold yet. Modal: game time stands still while it is open.
/// </summary>
public class StarMarketDisplay : InjectedView
{
    [Inject] public SelectGalaxyResourceSignal selectResource { get; private set; } = null!;
    [Inject] public GalaxyStarImportExportChangedSignal importExportChangedSignal { get; private set; } = null!;
    [Inject] public GalaxyResourceSelectedSignal resourceSelected { get; private set; } = null!;
    [Inject] public GalaxyResourceSelectCancelSignal resourceSelectCancel { get; private set; } = null!;
    [Inject] public TimeService time { get; private set; } = null!;

    public GalaxyPanelManager? panelManager;
    public ShinyButton? cancelButton, addResourceButton;
    public GalaxyResourceStack? galaxyResourceStack;

    readonly List<GalaxyResource> exportableResources = new();
    /// <summary>
    /// Non-null exactly while the market is open; Open sets it and OnCancel clears it.
    /// </summary>
    StarSettlementData? selectedStarData;
    /// <summary>
    /// The handlers are kept in fields so that adding and removing a listener use the same
    /// delegate.
    /// </summary>
    readonly Action onMarksChanged;
    readonly Action<GameResourceType?> onSelectedToAdd;
    readonly Action onSelectCancelled;
    static readonly Func<GameResourceType, bool> exportable = GalaxyResource.canExportResource;
    bool wired;

    public StarMarketDisplay()
    {
        onMarksChanged = OnResourceImportExportChanged;
        onSelectedToAdd = OnResourceSelectedToAdd;
        onSelectCancelled = OnSelectCancelled;
    }

    public StarSettlementData? shownStar => selectedStarData;

    void Wire()
    {
        // Open runs this each time, so the flag keeps the buttons from gaining a second listener,
        // which would run each click twice.
        if (wired) return;
        wired = true;
        cancelButton?.onClick.AddListener(OnCancel);
        addResourceButton?.onClick.AddListener(ClickAddResource);
        if (galaxyResourceStack != null) galaxyResourceStack.OnImportExportChanged = onMarksChanged;
    }

    public void Open(StarSettlementData? data)
    {
        if (data == null) return;
        Wire();
        // Read before the data is replaced: switching from one star to another while open must not
        // pause again, since OnCancel resumes only once.
        bool wasOpen = selectedStarData != null;
        selectedStarData = data;
        panelManager?.SwitchTo(GalaxyPanel.Market);
        if (!wasOpen) time.Pause();
        Refresh();
        galaxyResourceStack?.ScrollToBeginning();
    }

    protected override void Update()
    {
        // Stock amounts are read anew each frame, so changes made elsewhere show without a signal.
        if (selectedStarData != null) Refresh();
    }

    void Refresh()
    {
        if (selectedStarData == null || galaxyResourceStack == null) return;
        exportableResources.Clear();
        foreach (var kv in selectedStarData.resources)
            if (kv.Value != null && GalaxyResource.canExportResource(kv.Key)) exportableResources.Add(kv.Value);
        galaxyResourceStack.UpdateResourceStack(exportableResources, null);
    }

    void OnResourceImportExportChanged()
    {
        if (selectedStarData != null) importExportChangedSignal?.Dispatch(selectedStarData.starId);
    }

    public void ClickAddResource()
    {
        if (selectedStarData == null) return;
        resourceSelected.AddListener(onSelectedToAdd);
        resourceSelectCancel.AddListener(onSelectCancelled);
        selectResource.Dispatch(exportable, false);
    }

    void Unsubscribe()
    {
        resourceSelected.RemoveListener(onSelectedToAdd);
        resourceSelectCancel.RemoveListener(onSelectCancelled);
    }

    void OnSelectCancelled() => Unsubscribe();

    void OnResourceSelectedToAdd(GameResourceType? kind)
    {
        // The selection signal is shared with the route buttons, so listening ends at the first
        // answer; otherwise a resource picked for a route would also become an import here.
        Unsubscribe();
        if (kind is not { } k || selectedStarData == null) return;
        // A kind the star already holds keeps its entry, with its amount and marks untouched.
        if (selectedStarData.resources.ContainsKey(k)) return;
        selectedStarData.resources[k] = new GalaxyResource { type = k, amount = 0, importing = true };
        // A new import is a changed mark like any other: the routes must hear of it.
        importExportChangedSignal?.Dispatch(selectedStarData.starId);
        Refresh();
    }

    public void OnCancel()
    {
        if (selectedStarData == null) return;
        // Cleared before the teardown, so that Update does not refill the list, and a second call
        // returns above without resuming time again.
        selectedStarData = null;
        galaxyResourceStack?.TearDownResourceStack();
        panelManager?.SwitchTo(GalaxyPanel.Star);
        time.Resume();
    }

    protected override void OnDestroy()
    {
        // The signal is null if the view is destroyed before injection.
        if (resourceSelected != null) Unsubscribe();
        base.OnDestroy();
    }
}
