using SevenAges.Engine;

namespace SevenAges.Game.Galaxy;

/// <summary>The selected star's tradeable stock, listed along the System view while the star is settled. Opens on the
/// way into the System view, stays when the player zooms on to a planet, and clears on the way out to the galaxy.</summary>
public class StarResourceDisplayManager : InjectedView
{
    [Inject] public GalaxyTransitionSignal galaxyTransitionSignal { get; private set; } = null!;
    [Inject] public GalaxyTransitionCompleteSignal galaxyTransitionCompleteSignal { get; private set; } = null!;

    public GalaxyResourceStack? galaxyResourceStack;

    public Star? star { get; private set; }

    readonly List<GalaxyResource> exportableResources = new();

    protected override void Awake()
    {
        base.Awake();
        Listen(galaxyTransitionSignal, OnTransition);
    }

    void OnTransition(GalaxyTransitionInfo info)
    {
        if (info.to == GalaxyViewMode.Galaxy) GofromStar();
        else if (info.to == GalaxyViewMode.System && info.from != GalaxyViewMode.Planet && info.transitioner?.SelectedStar is { } s) GotoStar(s);
    }

    public void GotoStar(Star s)
    {
        star = s;
        galaxyResourceStack?.TearDownResourceStack();
        Refresh();
        galaxyResourceStack?.ScrollToBeginning();
    }

    public void GofromStar()
    {
        galaxyResourceStack?.TearDownResourceStack();
        star = null;
    }

    protected override void Update()
    {
        if (star != null) Refresh();
    }

    void Refresh()
    {
        if (star == null || galaxyResourceStack == null) return;
        var settlement = star.settlementData;
        if (!star.generatedData.inhabited || settlement == null)
        {
            if (galaxyResourceStack.displays.Count > 0 || galaxyResourceStack.resourceStack is { activeSelf: true })
                galaxyResourceStack.TearDownResourceStack();
            return;
        }
        exportableResources.Clear();
        foreach (var kv in settlement.resources)
            if (kv.Value != null && GalaxyResource.canExportResource(kv.Key)) exportableResources.Add(kv.Value);
        galaxyResourceStack.UpdateResourceStack(exportableResources, null);
    }
}
