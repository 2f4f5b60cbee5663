/*
 * Paints a star from its generated data and a palette, then keeps that picture in step with the
 * current view. UpdateDisplay sets colours, name, scale and ring visibility, and ends in
 * UpdateExploreDisplay, which adjusts the same disc colour from the exploration record. Three
 * signals hooked up in Awake drive later changes: a view transition fades and scales the star, a
 * colonization repaints it, and a finished building can rebuild its swarm rings. UpdateDisplay and
 * the signal handlers do nothing until generatedData is set.
 */
using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Galaxy;

// The star's look: its colour and size, settlement ring and name, exploration marks and victory rings,
// and how it fades and scales as the view changes.
public partial class Star
{
    [Inject] public GalaxyTransitionSignal galaxyTransitionSignal { get; private set; } = null!;
    [Inject] public CelestialColonizedSignal celestialColonized { get; private set; } = null!;
    [Inject] public GalaxyBuildingFinishedSignal buildingFinishedSignal { get; private set; } = null!;

    public ColorFader? settlementIndicatorColorFader;
    public ShapeRenderer? settlementIndicatorRenderer;
    public SpriteRenderer? glowRenderer;
    public CircleCollider2D? circleCollider;
    public GameObject? bookmarkIndicator;
    public Transform? planetHolder;
    public Transform? swarmHolder;
    public ColorFader? swarmColorFader;
    public TextRenderer? nameText;
    public TextRenderer? nameTextUnderlay;
    public ColorFader? nameColorFader;

    /// <summary>
    /// Null on a star without a settlement. Once set, it also stops UpdateExploreDisplay from
    /// touching the disc colour and bookmark.
    /// </summary>
    public StarSettlementData? settlementData { get; set; }
    public readonly List<CelestialBody> celestialBodies = new();
    /// <summary>
    /// Set by OnTransition alone: true while the System view shows this star and it is inhabited.
    /// OnBuildingFinishedSignal relies on it to leave the swarms of other stars alone.
    /// </summary>
    public bool currentlyViewingThisStarInSystem;

    public const string swarmRingTemplatePath = "Archetypes/7/StarSwarmRing";
    /// <summary>The star template's disc radius at display scale 1.</summary>
    public const float coreRadius = 0.25f;

    /// <summary>The star's exploration record; none until it is scanned.</summary>
    public StarData? data
    {
        get => generatedData != null && stageSevenData != null && stageSevenData.starData.TryGetValue(generatedData.id, out var d) ? d : null;
        // A null value is ignored, so assigning null does not remove an existing record.
        set { if (generatedData != null && stageSevenData != null && value != null) stageSevenData.starData[generatedData.id] = value; }
    }

    /// <summary>
    /// The solar radius is used directly as the scale; before generated data arrives the scale is
    /// 0.4.
    /// </summary>
    public Vector3 GalaxyScaleSize => Vector3.One * (generatedData?.solarRadius ?? 0.4f);
    public Vector3 SystemScaleSize => GalaxyScaleSize * Galaxy.SystemViewStarScalePct;

    protected override void Awake()
    {
        base.Awake();
        Listen(galaxyTransitionSignal, OnTransition);
        Listen(celestialColonized, OnCelestialColonized);
        Listen(buildingFinishedSignal, OnBuildingFinishedSignal);
        WireTradeButtons();
    }

    /// <summary>
    /// Safe to repeat, but it puts the star back to its galaxy scale whatever the view, so a caller
    /// outside the Galaxy view has to restore the system scale afterwards.
    /// </summary>
    public void UpdateDisplay(ColorPalette? palette)
    {
        if (generatedData == null) return;
        var starColor = palette?.GetColor(colorMap[generatedData.type]) ?? Color.white;
        if (baseShapeRenderer != null) baseShapeRenderer.color = starColor;
        if (glowRenderer != null) glowRenderer.color = starColor.SetA(0.55f);
        // Index 8 needs at least nine colours in the palette; a shorter or missing one gives
        // white. The underlay below needs ten, or turns black.
        var ringColor = palette != null && palette.Count > 8 ? palette[8] : Color.white;
        if (settlementIndicatorRenderer != null) settlementIndicatorRenderer.color = ringColor;
        if (nameText != null) { nameText.color = ringColor; nameText.text = generatedData.name; }
        if (nameTextUnderlay != null)
        {
            nameTextUnderlay.color = palette != null && palette.Count > 9 ? palette[9] : Color.black;
            nameTextUnderlay.text = generatedData.name;
        }
        if (display != null) display.transform.localScale = GalaxyScaleSize;
        // The clickable circle is twice the disc's radius: a disc of 0.25 gets a collider of 0.5.
        if (circleCollider != null && baseShapeRenderer != null) circleCollider.radius = baseShapeRenderer.radius * 2f;
        bookmarkIndicator?.SetActive(false);
        // Only settled stars wear their ring and name, and only in the galaxy view.
        bool marked = generatedData.inhabited && (stageSevenData == null || stageSevenData.viewMode == GalaxyViewMode.Galaxy);
        if (marked) { settlementIndicatorColorFader?.FadeIn(null, true, true); nameColorFader?.FadeIn(null, true, true); }
        else { settlementIndicatorColorFader?.FadeOut(null, true, true); nameColorFader?.FadeOut(null, true, true); }
        // Has to come last: the lines above reset the disc's colour and switch the bookmark off,
        // and this puts the exploration marks back.
        UpdateExploreDisplay();
    }

    public void UpdateExploreDisplay()
    {
        var d = data;
        // A star with no record or with a settlement keeps the look UpdateDisplay gave it.
        if (d == null || settlementData != null || baseShapeRenderer == null) return;
        var c = baseShapeRenderer.color;
        switch (d.exploreStatus)
        {
            case StarExploreStatus.LooksBad:
                baseShapeRenderer.color = c.SetA(0.6f);
                bookmarkIndicator?.SetActive(false);
                break;
            case StarExploreStatus.LooksGood:
                bookmarkIndicator?.SetActive(true);
                baseShapeRenderer.color = c.SetA(1f);
                break;
            default:
                bookmarkIndicator?.SetActive(false);
                baseShapeRenderer.color = c.SetA(1f);
                break;
        }
    }

    /// <summary>
    /// Sizes the settlement ring, then hangs the bookmark, name and trade toggles around its outer
    /// edge, so they move outward with it.
    /// </summary>
    public void UpdateSettlementIndicatorSize(uint sharedRoutes)
    {
        // The larger of two needs wins: clearing the star's disc or clearing the route lines that
        // meet here. With scale 1 and no shared routes it is max(0.53, 0.03) = 0.53.
        float ringRadius = MathF.Max(GalaxyScaleSize.X * 0.5f + 0.03f, GalaxyRouteLine.baseWidth * 0.25f * sharedRoutes + 0.03f);
        if (settlementIndicatorRenderer != null) settlementIndicatorRenderer.radius = ringRadius;
        float r = ringRadius + (settlementIndicatorRenderer?.thickness ?? 0f);
        var up = new Vector2(0f, r + 0.07f);
        if (bookmarkIndicator != null) bookmarkIndicator.transform.localPosition = new Vector3(up.Rotate(-150f), 0f);
        // The name hangs from its top left corner there, so it reads away from the ring instead of across it.
        var nameAt = new Vector2(0f, r + 0.05f).Rotate(-150f);
        if (nameText != null) nameText.transform.localPosition = new Vector3(nameAt, 0f);
        var exportAt = new Vector3(up.Rotate(-30f), 0f);
        if (exportButton != null) exportButton.transform.localPosition = exportAt;
        if (importButton != null) importButton.transform.localPosition = new Vector3(up.Rotate(30f), 0f);
        if (routeResourceAmount != null) routeResourceAmount.transform.localPosition = exportAt + new Vector3(0.22f, 0f, 0f);
    }

    /// <summary>
    /// Builds fifteen rings per layer, but only when the number of children differs from what the
    /// layers call for. Zero layers returns at once and leaves existing rings as they are; hiding
    /// them is HideSwarmDisplay's job.
    /// </summary>
    public void UpdateSwarmDisplay(ushort layers, bool immediate)
    {
        if (layers == 0 || swarmHolder == null) return;
        // The rings are shown only in the System view, sized to the star as it is drawn there.
        swarmHolder.localScale = SystemScaleSize;
        swarmColorFader?.FadeIn(null, immediate);
        // The child count stands in for the layer count: two layers mean 30 rings. Other children
        // under swarmHolder would upset this test and force a rebuild on each call.
        if (swarmHolder.childCount == layers * 15) return;
        swarmHolder.gameObject.SetActive(true);
        swarmHolder.gameObject.DestroyChildren(true);
        var template = Assets.Load<GameObject>(swarmRingTemplatePath);
        var palette = PaletteLibrary.Find(StageSevenManager.VictoryLayersPaletteName);
        for (int i = 0; i < layers; i++)
            for (int k = 0; k < 15; k++)
            {
                // With no template the holder stays empty, so the count test fails again and the
                // next call retries.
                if (template == null) break;
                var ring = EngineObject.Instantiate(template, swarmHolder);
                // A decoration: the game's own draws, not the galaxy's seeded ones.
                ring.transform.localEulerAngles = new Vector3(SevenAges.Engine.Random.Range(0f, 360f),
                    SevenAges.Engine.Random.Range(0f, 360f), SevenAges.Engine.Random.Range(0f, 360f));
                var shape = ring.GetComponent<ShapeRenderer>();
                if (shape != null)
                {
                    // Each layer lies 0.3 further out and turns slower: radius 0.7 at speed 0.5,
                    // then 1.0 at 0.45, then 1.3 at 0.4.
                    shape.radius = (i + 1) * 0.3f + 0.4f;
                    shape.color = palette != null && palette.Count > 0 ? palette[i % palette.Count] : Color.white;
                }
                var spin = ring.GetComponent<DiscOffsetAnimator>();
                if (spin != null) spin.speed = 0.5f - 0.05f * i;
            }
        // Called after the loop so that the fader is refreshed once the new rings exist.
        swarmColorFader?.UpdateComponents();
    }

    public void HideSwarmDisplay(bool immediate) => swarmColorFader?.FadeOut(null, immediate);

    void OnTransition(GalaxyTransitionInfo info)
    {
        if (generatedData == null) return;
        float t = info.skipAnimation ? 0f : GalaxyTransitioner.fadeTime;
        var selected = info.transitioner.SelectedStar;
        bool isSelected = selected == this;
        bool inhabited = generatedData.inhabited;
        if (info.to == GalaxyViewMode.Galaxy)
        {
            // The selected and previously selected stars are skipped, because the branch below
            // kept the selected one visible when the Galaxy view was left.
            if (!isSelected && info.transitioner.PrevSelectedStar != this) colorFader?.FadeIn(t, info.skipAnimation);
            if (inhabited) { settlementIndicatorColorFader?.FadeIn(t, info.skipAnimation); nameColorFader?.FadeIn(t, info.skipAnimation); }
        }
        // Runs on leaving the Galaxy view or hopping between systems. Moving between System and
        // Planet matches neither branch, so the stars' own fades stay as they are.
        if (info.from == GalaxyViewMode.Galaxy || (info.from == GalaxyViewMode.System && info.to == GalaxyViewMode.System))
        {
            if (inhabited) { settlementIndicatorColorFader?.FadeOut(t, info.skipAnimation); nameColorFader?.FadeOut(t, info.skipAnimation); }
            if (isSelected) colorFader?.FadeIn(t, info.skipAnimation);
            else colorFader?.FadeOut(t, info.skipAnimation);
        }
        if (info.to == GalaxyViewMode.System)
        {
            // On a hop between systems the newly selected star takes the first path, while the old
            // one hides its rings and clears its flag.
            if (inhabited && isSelected)
            {
                currentlyViewingThisStarInSystem = true;
                UpdateSwarmDisplay(settlementData?.GetMaxVictoryBuildingLevel() ?? 0, info.skipAnimation);
            }
            else
            {
                HideSwarmDisplay(info.skipAnimation);
                currentlyViewingThisStarInSystem = false;
            }
        }
        else
        {
            HideSwarmDisplay(info.skipAnimation);
            currentlyViewingThisStarInSystem = false;
        }
        if (display == null) return;
        // The selected star keeps its system size in the Planet view too; the others return to
        // galaxy size, and those already there start no tween.
        if (isSelected && info.to != GalaxyViewMode.Galaxy) ScaleTo(SystemScaleSize, t);
        else if (display.transform.localScale != GalaxyScaleSize) ScaleTo(GalaxyScaleSize, t);
    }

    void ScaleTo(Vector3 size, float t)
    {
        if (display == null) return;
        if (t <= 0f) display.transform.localScale = size;
        else Tween.Scale(display.transform, size, t);
    }

    void OnCelestialColonized(GalaxySettlementData settlement)
    {
        // The signal reaches each listening star, so the parent id picks out the one concerned.
        if (generatedData == null || settlement.parentStarId != generatedData.id) return;
        if (stageSevenData.viewMode == GalaxyViewMode.Galaxy)
        {
            settlementIndicatorColorFader?.FadeIn();
            nameColorFader?.FadeIn();
        }
        UpdateDisplay(PaletteLibrary.Find(StageSevenManager.StarPaletteName));
        // Undoes the galaxy scale that UpdateDisplay has just applied, since the star is being
        // seen in a closer view.
        if (stageSevenData.viewMode != GalaxyViewMode.Galaxy && display != null) display.transform.localScale = SystemScaleSize;
        UpdateSettlementIndicatorSize(0);
    }

    void OnBuildingFinishedSignal(GalaxyBuildingData entry, uint starId, uint? celestialId)
    {
        // Buildings that carry a celestial id are ignored; only those of the star itself can
        // change the swarm.
        if (generatedData == null || starId != generatedData.id || celestialId != null) return;
        if (GalaxyBuilding.allVictory.IndexOf(entry.buildingId) < 0 || !currentlyViewingThisStarInSystem) return;
        // The level is read from settlementData, not from the entry, so the finished building must
        // already count there when the signal arrives.
        UpdateSwarmDisplay(settlementData?.GetMaxVictoryBuildingLevel() ?? 0, false);
    }
}
