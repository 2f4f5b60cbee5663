/*
 * Shows a badge next to the selected star when that star has its first factory. Two signals drive
 * it: a view transition picks the star, places the badge and shows or hides it, and a finished
 * building can bring it up while the System view is open. Both paths end in ShowFactory for the
 * fade-in, and the remembered star links them.
 */
using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Galaxy;

/// <summary>The small factory badge beside a settled star in the System view: fades in with the view, or when
/// the star's first factory is finished while it is shown, and out again when the view is left.</summary>
public class GalaxyFactoryDisplay : InjectedView
{
    [Inject] public StageSevenDataModel stageSevenData { get; private set; } = null!;
    [Inject] public GalaxyTransitionSignal galaxyTransitionSignal { get; private set; } = null!;
    [Inject] public GalaxyBuildingFinishedSignal buildingFinishedSignal { get; private set; } = null!;

    public GameObject? display;
    public ColorFader? colorFader;
    public Vector3 factoryOffset = new(0.1f, 0.13f, 0f);

    /// <summary>
    /// Set on entering the System view and cleared on going to the Galaxy view; other views leave
    /// it in place.
    /// </summary>
    Star? star;

    public bool shown => display != null && display.activeSelf;

    protected override void Awake()
    {
        base.Awake();
        Listen(galaxyTransitionSignal, OnTransition);
        Listen(buildingFinishedSignal, OnBuildingFinished);
    }

    void OnTransition(GalaxyTransitionInfo info)
    {
        if (display == null) return;
        if (info.to != GalaxyViewMode.System)
        {
            // Fades only when the System view is being left with the badge showing, so moves
            // between other views start no second fade.
            if (display.activeSelf && info.from == GalaxyViewMode.System)
            {
                if (colorFader != null) colorFader.FadeOut(GalaxyTransitioner.transitionTime, info.skipAnimation);
                else display.SetActive(false);
            }
            if (info.to == GalaxyViewMode.Galaxy) star = null;
            return;
        }
        // The transition may carry no transitioner or no selected star; then star is null and the
        // badge is switched off below.
        star = info.transitioner?.SelectedStar;
        if (star != null && star.generatedData.inhabited)
        {
            display.transform.position = star.transform.position + factoryOffset;
            if (Settlement is { } s && s.HasBuilding(GalaxyBuildingId.Factory1)) { ShowFactory(info.skipAnimation); return; }
        }
        display.SetActive(false);
    }

    /// <summary>
    /// Looked up afresh at each use, so a settlement founded after the view was entered is found;
    /// null without a star or a settlement.
    /// </summary>
    StarSettlementData? Settlement => star != null && stageSevenData.starSettlements.TryGetValue(star.generatedData.id, out var s) ? s : null;

    public void ShowFactory(bool skip)
    {
        if (display == null) return;
        display.SetActive(true);
        if (colorFader == null) return;
        // Snaps to faded out first, so the fade-in starts from nothing even if an earlier fade was
        // still running. The object is then activated again, so it is on whatever the fade-out did
        // to it.
        colorFader.FadeOut(0f, true);
        display.SetActive(true);
        colorFader.FadeIn(GalaxyTransitioner.transitionTime, skip);
    }

    void OnBuildingFinished(GalaxyBuildingData building, uint starId, uint? celestialId)
    {
        // The star can outlive the System view, so matching its id is not enough and the view mode
        // is checked too.
        if (building?.buildingId == GalaxyBuildingId.Factory1 && star != null && star.generatedData.id == starId
            && stageSevenData.viewMode == GalaxyViewMode.System)
            ShowFactory(false);
    }
}
