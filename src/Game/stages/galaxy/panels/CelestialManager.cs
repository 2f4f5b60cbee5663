/*
 * Shows one celestial body at a time and lets the player colonise it or build on it. A completed
 * transition to the Planet view selects the body through GotoCelestial, and the start of a
 * transition clears it through GofromCb. In between, Update refreshes the panel each frame, and
 * whether selectedSettlement is null decides between the colony and the unsettled display.
 * Clicking colonise takes a ship from the nearest star that has one and dispatches a signal; the
 * panel turns into a colony panel only when OnColonySettled receives the new colony.
 */
using SevenAges.Engine;
using SevenAges.Engine.Ui;
using G = SevenAges.Game.Galaxy.GalaxyBuildingId;

namespace SevenAges.Game.Galaxy;

/// <summary>
/// The planet panel of the Planet view: the body's description, gravity and efficiencies, its resources, the
/// colonise button or a colony ship's arrival, and for a colony its build area and build screen.
/// </summary>
public class CelestialManager : GalaxyViewPanel
{
    [Inject] public ColonizeCelestialSignal colonizeCelestial { get; private set; } = null!;
    [Inject] public StringChanger? stringChanger { get; private set; }

    public Galaxy? galaxy;
    public GameObject? planetOverlay;
    public UIText? titleText, primaryDescriptionText, descriptionValuesText, atmosphereValueText, habitabilityValueText;
    public UIText? resourceTitleText;
    public GalaxyResourceStack? celestialResourceStack;
    public TitleLabelValueText? miningLevelText, gravityText, settlementLevelText, totalEfficiencyText;
    public GameObject? colonizeArea;
    public ShinyButton? colonizeButton;
    public UIText? colonizeMessageText, nextShipText;

    public CelestialBody? celestial { get; private set; }
    public GalaxySettlementData? selectedSettlement { get; private set; }

    /// <summary>
    /// Reused list behind the resource stack. For a colony it is refilled on each refresh with the
    /// colony's own resource objects; for an unsettled body it holds placeholders made once in
    /// GotoCelestial.
    /// </summary>
    public readonly List<GalaxyResource> selectedSettlementResources = new();
    /// <summary>
    /// Seconds the "Need a ..." message stays up. It counts down in unscaled time, so the game's
    /// time scale does not stretch it.
    /// </summary>
    float messageTimer;

    protected override void Awake()
    {
        base.Awake();
        colonizeButton?.onClick.AddListener(ClickColonizeButton);
    }

    protected override void OnTransitionStart() => GofromCb();

    protected override void OnColonized(GalaxySettlementData colony) => OnColonySettled(colony);

    protected override void OnTransitionComplete(GalaxyTransitionCompleteInfo info)
    {
        if (info.to == GalaxyViewMode.Planet && info.transitioner.SelectedCb is { } cb) GotoCelestial(cb);
    }

    public void GotoCelestial(CelestialBody cb)
    {
        // Selecting the body already on show does nothing, which keeps the scroll position and the
        // resource stack. With the overlay hidden, the same body is set up again.
        if (cb == celestial && planetOverlay != null && planetOverlay.activeInHierarchy) return;
        ForgetEfficiency();
        celestial = cb;
        // Settlements are keyed by the id of their body, so a missing key means the body is
        // unsettled. This must be set before UpdateDescription and Refresh, which both branch on
        // it.
        selectedSettlement = cb.data != null && stageSevenData.settlements.TryGetValue(cb.data.id, out var s) ? s : null;
        UpdateDescription();
        celestialResourceStack?.TearDownResourceStack();
        selectedSettlementResources.Clear();
        if (selectedSettlement == null)
        {
            // An unsettled body shows what a colony would find: full deposits, nothing mined yet.
            foreach (var dep in cb.data?.resourceDeposits ?? Array.Empty<CelestialResourceDeposit>())
                selectedSettlementResources.Add(new GalaxyResource { type = dep.type, amount = 0, totalAmount = GalaxyResource.startingAmount.GetValueOrDefault(dep.abundance) });
            // The placeholder stack is filled here only, because UpdateNonSettlement never touches
            // it. There are no yearly changes to show, hence the null.
            celestialResourceStack?.UpdateResourceStack(selectedSettlementResources, null);
        }
        // For a colony this call fills the stack, so it comes before the scroll to the beginning.
        Refresh();
        celestialResourceStack?.ScrollToBeginning();
        planetOverlay?.SetActive(true);
    }

    public void GofromCb()
    {
        planetOverlay?.SetActive(false);
        ForgetEfficiency();
        celestialResourceStack?.TearDownResourceStack();
        selectedSettlementResources.Clear();
        // With no body selected, Update stops refreshing, so the hidden panel is not filled again.
        celestial = null;
        selectedSettlement = null;
    }

    /// <summary>
    /// Runs on selection and when a colony settles, not on each frame. The title depends on
    /// selectedSettlement, so a change to that field needs another call.
    /// </summary>
    public void UpdateDescription()
    {
        var d = celestial?.data;
        if (d == null) return;
        var c = GalaxyBuildScreen.culture;
        string sub = CelestialBodyData.cbSubTypeDescrip.GetValueOrDefault(d.subType, "");
        string kind = celestial!.isMoon ? "Moon" : CelestialBodyData.cbTypeDescrip.GetValueOrDefault(d.type, "");
        if (primaryDescriptionText != null) primaryDescriptionText.text = string.Format(c, "{0} {1} {2}", d.sizeClass, sub, kind);
        string pressure = CelestialBodyData.cbAtmospherePressureDescrip.GetValueOrDefault(d.atmospherePressure, "");
        string atmo = CelestialBodyData.cbAtmosphereDescrip.GetValueOrDefault(d.atmosphereType, "");
        // Without an atmosphere description the pressure stands alone, so no dangling "&" is
        // shown.
        string air = string.IsNullOrEmpty(atmo) ? pressure : string.Format(c, "{0} & {1}", pressure, atmo);
        // The atmosphere has a line of its own where the panel gives it one, so a long pair can shrink alone.
        if (atmosphereValueText != null) atmosphereValueText.text = air;
        // The second line is left blank, not dropped, when the atmosphere has its own text, so the
        // values below keep their places.
        if (descriptionValuesText != null)
            descriptionValuesText.text = string.Format(c, "{0}\n{1}\n{2}\n{3}\n{4}\n{5}\n",
                CelestialBodyData.cbClimateDescrip.GetValueOrDefault(d.climate, ""), atmosphereValueText != null ? "" : air, d.volcanicActivity, d.tectonicActivity,
                GalaxyBuildScreen.Percent(d.hydrographicCoverage), d.radiationActivity);
        if (habitabilityValueText != null) habitabilityValueText.text = d.habitability.ToString();
        if (titleText != null)
            titleText.text = selectedSettlement != null ? "Colony" : celestial.isMoon ? "Moon" : "Planet";
    }

    /// <summary>
    /// Reactivates the line, since UpdateEfficiency hides some of them for unsettled bodies, and
    /// assigns only text that differs.
    /// </summary>
    static void SetLine(TitleLabelValueText? line, string label, string value)
    {
        if (line == null) return;
        line.gameObject.SetActive(true);
        if (line.label != null && line.label.text != label) line.label.text = label;
        if (line.value != null && line.value.text != value) line.value.text = value;
    }

    // The efficiency lines are rewritten only when their numbers move, so a steady panel makes no new text.
    readonly float[] shownEfficiency = { float.NaN, float.NaN, float.NaN, float.NaN };
    /// <summary>
    /// Shares its index with shownEfficiency: 0 is gravity, 1 gravity efficiency, 2 settlement
    /// level, 3 total efficiency.
    /// </summary>
    readonly string?[] shownLabel = new string?[4];

    /// <summary>
    /// Compares with the last shown pair and stores the new one. NaN equals nothing, itself
    /// included, so a forgotten slot always counts as moved. Labels are compared by reference:
    /// equal text in another string object costs one more SetLine call, nothing else.
    /// </summary>
    bool Moved(int line, float value, string? label)
    {
        if (shownEfficiency[line] == value && ReferenceEquals(shownLabel[line], label)) return false;
        shownEfficiency[line] = value;
        shownLabel[line] = label;
        return true;
    }

    void ForgetEfficiency()
    {
        Array.Fill(shownEfficiency, float.NaN);
        Array.Fill(shownLabel, null);
    }

    public void UpdateEfficiency()
    {
        var d = celestial?.data;
        if (d == null) return;
        // The single | evaluates both calls, so both slots are stored. With || a change in gravity
        // would skip slot 1 and cause a second rewrite on the next call.
        if (Moved(0, d.surfaceGravityGs, null) | Moved(1, d.GravityEfficiency, null))
            SetLine(gravityText, d.surfaceGravityGs.ToString("0.00", GalaxyBuildScreen.culture) + " g", GalaxyBuildScreen.Percent(d.GravityEfficiency));
        if (selectedSettlement is { } s)
        {
            var level = s.GetSettlementBuilding();
            if (Moved(2, level.settlementEfficiency, level.shortName))
                SetLine(settlementLevelText, level.shortName, GalaxyBuildScreen.Percent(level.settlementEfficiency));
            float total = s.TotalEfficiency(d);
            if (Moved(3, total, null)) SetLine(totalEfficiencyText, "Total", GalaxyBuildScreen.Percent(total));
            // Needs no slot: the short name is passed on without formatting, and SetLine compares
            // it itself.
            SetLine(miningLevelText, s.GetMinerBuilding().shortName, "");
        }
        else
        {
            // These lines are hidden below, and only SetLine shows them again. Forgetting their
            // values makes Moved return true for the next colony even if its numbers are the same.
            shownEfficiency[2] = shownEfficiency[3] = float.NaN;
            settlementLevelText?.gameObject.SetActive(false);
            totalEfficiencyText?.gameObject.SetActive(false);
            miningLevelText?.gameObject.SetActive(false);
        }
    }

    protected override void Update()
    {
        if (messageTimer > 0f)
        {
            messageTimer -= Time.unscaledDeltaTime;
            if (messageTimer <= 0f) colonizeMessageText?.gameObject.SetActive(false);
        }
        if (celestial != null) Refresh();
        // Only a build screen opened from this panel is pruned. Entries opened by another panel
        // belong to another queue, and checking them against this colony's would drop them all.
        if (buildingPanel != null && buildingPanel.comingFromPanel == GalaxyPanel.Celestial && selectedSettlement is { } s)
            buildingPanel.DropFinishedQueueEntries(s.buildQueue);
    }

    void Refresh()
    {
        if (selectedSettlement != null) UpdateSettlement();
        else UpdateNonSettlement();
    }

    /// <summary>
    /// Needs a selected settlement, which Refresh checks. The resource list is rebuilt each time,
    /// so kinds the colony gains later appear too.
    /// </summary>
    public void UpdateSettlement()
    {
        var s = selectedSettlement!;
        colonizeArea?.SetActive(false);
        buildArea?.SetActive(true);
        GalaxyBuildScreen.UpdateBuildArea(buildingProgress, s.buildQueue);
        UpdateEfficiency();
        selectedSettlementResources.Clear();
        foreach (var r in s.resources.Values) if (r != null) selectedSettlementResources.Add(r);
        celestialResourceStack?.UpdateResourceStack(selectedSettlementResources, s.resourceDeltas);
        ShowResources("Resources/Year");
    }

    public void UpdateNonSettlement()
    {
        var d = celestial?.data;
        if (d == null) return;
        UpdateEfficiency();
        colonizeArea?.SetActive(true);
        buildArea?.SetActive(false);
        ShowResources("Resources");
        GalaxyShipData? ship = null;
        // The first ship bound for this body decides the display: its arrival replaces the
        // colonise button, even if others follow.
        foreach (var sh in stageSevenData.ships) if (sh.destCelestialBodyId == d.id) { ship = sh; break; }
        if (ship != null)
        {
            colonizeButton?.gameObject.SetActive(false);
            if (nextShipText != null)
            {
                nextShipText.gameObject.SetActive(true);
                // Halves round away from zero, so 2.5 years left reads 3, where the default
                // rounding would give 2.
                int years = (int)MathF.Round(ship.totalTravelTime - ship.timeTraveling, MidpointRounding.AwayFromZero);
                if (stringChanger != null) stringChanger.UpdateString(nextShipText, "celestialmanager-ship", years, "Colony arriving in {0} years", "");
                else nextShipText.text = string.Format(GalaxyBuildScreen.culture, "Colony arriving in {0} years", years);
            }
        }
        else
        {
            nextShipText?.gameObject.SetActive(false);
            if (colonizeButton != null)
            {
                colonizeButton.gameObject.SetActive(true);
                // Gray is only a colour: the button can still be clicked, and the click then tells
                // which ship is missing.
                colonizeButton.color = GetNearestSettlementWithColonyShip() != null ? UIColor.Blue : UIColor.Gray;
                // The starting system's fixed neighbour world: the first colony ship's natural target.
                if (tutorialSystem != null && tutorialSystem.CompletedTutorial(709) && d.diameterM == 6093676f) tutorialSystem.ShowTutorial(710, 1f, false);
            }
        }
    }

    void ShowResources(string title)
    {
        if (resourceTitleText != null && resourceTitleText.text != title) resourceTitleText.text = title;
    }

    /// <summary>
    /// Finds the closest star settlement, in a straight line, that holds at least one ship of the
    /// level this body needs. Stars absent from generatedStars are skipped, the first one met wins
    /// a tie, and null means no ship is available. It runs on refreshes that show the button as
    /// well as on a click.
    /// </summary>
    public StarSettlementData? GetNearestSettlementWithColonyShip()
    {
        if (celestial?.data == null || galaxy == null) return null;
        var needed = celestial.GetColonyShipLevelNeeded();
        if (!galaxy.generatedStars.TryGetValue(celestial.data.parentStarId, out var target)) return null;
        StarSettlementData? best = null;
        float bestDist = float.MaxValue;
        foreach (var s in stageSevenData.starSettlements.Values)
        {
            if (!s.buildings.TryGetValue(needed, out int n) || n <= 0) continue;
            if (!galaxy.generatedStars.TryGetValue(s.starId, out var star)) continue;
            float dist = System.Numerics.Vector2.Distance(star.position, target.position);
            if (dist < bestDist) { bestDist = dist; best = s; }
        }
        return best;
    }

    public void ClickColonizeButton()
    {
        if (celestial?.data == null) return;
        var needed = celestial.GetColonyShipLevelNeeded();
        // Searched again at the click, so the choice rests on the current stock and not on the
        // button's last colour.
        var from = GetNearestSettlementWithColonyShip();
        if (from == null)
        {
            var name = GalaxyBuilding.allBuildings.TryGetValue(needed, out var b) ? b.name : needed.ToString();
            if (colonizeMessageText != null)
            {
                colonizeMessageText.text = string.Format(GalaxyBuildScreen.culture, "Need a {0} built", name);
                colonizeMessageText.gameObject.SetActive(true);
                messageTimer = 5f;
            }
            return;
        }
        // The search returns only settlements with a count above zero, so this cannot go negative.
        // The ship is spent before the signal is sent.
        from.buildings[needed] -= 1;
        uint source = 0;
        // Ships are held per star, but the order also names a body: the first colony found at that
        // star, or 0 when it has none.
        foreach (var (body, colony) in stageSevenData.settlements) if (colony.parentStarId == from.starId) { source = body; break; }
        colonizeCelestial.Dispatch(new GalaxySettlementCreationData
        {
            sourceStarId = from.starId,
            sourceCelestialId = source,
            destCelestialId = celestial.data.id,
            destStarId = celestial.data.parentStarId,
            colonyBuilding = needed,
        });
    }

    /// <summary>
    /// Colonies on other bodies are ignored. For the shown one, setting the field is enough to move
    /// the next refresh to the colony display; the description is rewritten here because refreshes
    /// leave it alone.
    /// </summary>
    public void OnColonySettled(GalaxySettlementData colony)
    {
        if (celestial?.data != null && colony.parentCelestialId == celestial.data.id)
        {
            selectedSettlement = colony;
            UpdateDescription();
        }
    }

    public void GetAvailableBuildings(List<GalaxyBuildingInfo> list) =>
        GalaxyBuildScreen.ColonyBuildings(list, selectedSettlement, stageSixData, stageRules.StageSevenRules);

    /// <summary>
    /// The queue and buildings are the colony's, but the resources passed are those of its star's
    /// settlement, so without that record the screen does not open.
    /// </summary>
    public override void StartBuilding()
    {
        var colony = selectedSettlement;
        if (colony == null || buildingPanel == null) return;
        if (!stageSevenData.starSettlements.TryGetValue(colony.parentStarId, out var star)) return;
        GetAvailableBuildings(buildingList);
        GalaxyBuildScreen.Open(buildingPanel, GalaxyPanel.Celestial, buildingList, colony.buildQueue, colony.buildings, star.resources,
            stageRules.StageSevenRules, time, panelManager);
        // An empty list has two causes, told apart by the level 5 settlement and miner: with both
        // built the colony is complete, otherwise research is lacking.
        if (buildingList.Count == 0)
            buildingPanel.ShowEmptyMessage(colony.HasBuilding(G.Settlement5) && colony.HasBuilding(G.Miner5)
                ? "This settlement is fully upgraded!" : "Research more tech in Stage 6 to unlock more!");
    }

    public override void EndBuilding()
    {
        if (!GalaxyBuildScreen.Close(buildingPanel, GalaxyPanel.Celestial, time, panelManager)) return;
        // The tutorial step is requested only when Close returned true and the queue holds exactly
        // one record, a Miner1; a null settlement or queue fails the pattern.
        if (selectedSettlement is { buildQueue: { Count: 1 } q } && q[0]?.buildingId == G.Miner1) tutorialSystem?.ShowTutorial(703, 1f, false);
    }
}
