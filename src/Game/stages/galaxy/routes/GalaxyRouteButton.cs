/*
 * Links one route id to the resource stored for it in the stage data. A click on the resource face
 * subscribes to the picker's answer and opens the picker; the answer is written to routeResources,
 * announced, and followed by selecting the route. Update redraws the icon only while
 * iconNeedsUpdate is set.
 */
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Galaxy;

/// <summary>
/// One route's button in the editor: its coloured face selects the route, its small round face picks the
/// resource the route carries through the resource picker. Made by the editor, one per route.
/// </summary>
public class GalaxyRouteButton : InjectedView
{
    [Inject] public SelectGalaxyResourceSignal selectResource { get; private set; } = null!;
    [Inject] public GalaxyResourceSelectedSignal resourceSelected { get; private set; } = null!;
    [Inject] public GalaxyResourceSelectCancelSignal resourceSelectCancel { get; private set; } = null!;
    [Inject] public GalaxyRouteResourceAssignedSignal resouceAssigned { get; private set; } = null!;
    [Inject] public SelectGalaxyRouteSignal selectGalaxyRoute { get; private set; } = null!;
    [Inject] public ResourceLoaderService? loader { get; private set; }
    [Inject] public StageSevenDataModel stageSevenData { get; private set; } = null!;

    public uint routeId;
    public bool iconNeedsUpdate = true;
    public ShinyButton? routeSelectButton, resourceSelectButton;
    public Graphic? routeSelectDisplay;
    public Image? resourceSelectDisplay;
    public Sprite? emptyResourceSprite;

    readonly Action<GameResourceType?> onSelected;
    readonly Func<GameResourceType, bool> exportable = GalaxyResource.canExportResource;
    /// <summary>
    /// True while onSelected is subscribed. All buttons share one selection signal, so only the
    /// button that asked may listen.
    /// </summary>
    bool listening;

    public GalaxyRouteButton()
    {
        onSelected = OnResourceSelected;
    }

    protected override void Awake()
    {
        base.Awake();
        iconNeedsUpdate = true;
        routeSelectButton?.onClick.AddListener(ClickRouteSelect);
        resourceSelectButton?.onClick.AddListener(ClickResourceButton);
        // A cancel reaches every button; those that are not listening ignore it.
        Listen(resourceSelectCancel, StopListening);
    }

    protected override void OnDestroy()
    {
        StopListening();
        base.OnDestroy();
    }

    void StopListening()
    {
        if (!listening) return;
        resourceSelected?.RemoveListener(onSelected);
        listening = false;
    }

    public void ClickRouteSelect() => selectGalaxyRoute?.Dispatch(routeId);

    public void ClickResourceButton()
    {
        // A second click while the picker is open asks again but does not subscribe twice, so one
        // answer is handled once.
        if (!listening) resourceSelected?.AddListener(onSelected);
        listening = true;
        selectResource?.Dispatch(exportable, true);
    }

    public void OnResourceSelected(GameResourceType? type)
    {
        // A null answer means no resource: the route's entry is removed, not stored as an empty
        // value.
        if (type is { } t) stageSevenData.routeResources[routeId] = t;
        else stageSevenData.routeResources.Remove(routeId);
        iconNeedsUpdate = true;
        // The data is written and the listener removed before the signals go out, so their
        // handlers read the new assignment and a picker reopened by them starts from a clean
        // subscription.
        StopListening();
        resouceAssigned?.Dispatch(routeId);
        selectGalaxyRoute?.Dispatch(routeId);
    }

    protected override void Update()
    {
        if (!iconNeedsUpdate || resourceSelectDisplay == null) return;
        // With no loader, resource or icon path, the empty sprite is shown and the flag stays set,
        // so the lookup is repeated each frame and a resource that turns up later is drawn.
        if (loader == null || !stageSevenData.routeResources.TryGetValue(routeId, out var type)
            || !GameResource.resourceIconPaths.TryGetValue(type, out var path))
        {
            resourceSelectDisplay.sprite = emptyResourceSprite;
            return;
        }
        resourceSelectDisplay.sprite = loader.Load<Sprite>(path, true);
        iconNeedsUpdate = false;
    }
}
