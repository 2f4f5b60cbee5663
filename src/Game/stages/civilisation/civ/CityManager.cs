/*
 * Hands map cells to cities and drives the screen of the one selected city. Founding, border and
 * load events all lead to UpdateCityInfluencedTiles, which rebuilds the areas from cityList.
 * Opening, closing and cycling go through SelectCity, which closes the old city's view before it
 * opens the next. While a city is selected, Update copies the triangles' amounts into its data and
 * its rates into the readouts. Several helpers read selectedCity instead of taking a city, so the
 * order around its assignment matters. SceneBuilt must follow the assignment of the screen's
 * parts, since it wires only those present.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;
using SevenAges.Game.Shared;

namespace SevenAges.Game.Civilisation;

/// <summary>
/// The city screen and the cities' areas: which cells each city's area holds (after a founding, a border growth
/// and a load), selecting a city (its border, its cells' yields, its readouts and the two split triangles), the
/// build screen through the shared build list, the factor popups, cycling between cities, and the scouts and
/// settlers the cities send out. The screen's parts are set by the scene builder; every rule here runs without them.
/// </summary>
public partial class CityManager : InjectedView
{
    public const string nothingBuilding = "Nothing Building";
    public const string fullLabel = "100%";
    public const string emptyBuildList = "Grow the city to send a settler!<br><br>Research technology to unlock new buildings!";
    public const string popupTemplatePath = "Archetypes/6/Popup";
    /// <summary>
    /// Added to the city's Y to aim the camera: a city at Y 4 puts the camera at Y 2.5, which
    /// leaves the city off centre while its screen is open.
    /// </summary>
    public const float cityScreenCameraOffset = -1.5f;

    [Inject] public ResourceLoaderService loader { get; private set; } = null!;
    [Inject] public CityBuiltSignal cityBuiltSignal { get; private set; } = null!;
    [Inject] public HexBuildingFinishedSignal buildingFinished { get; private set; } = null!;
    [Inject] public HexCityBordersChangedSignal cityBordersChangedSignal { get; private set; } = null!;
    [Inject] public CitySelectSignal citySelectSignal { get; private set; } = null!;
    [Inject] public StageSixDataModel stageSixData { get; private set; } = null!;
    [Inject] public StringChanger stringChanger { get; private set; } = null!;
    /// <summary>
    /// May be null; SelectCity reaches it through a null check, so selection works without
    /// tutorials.
    /// </summary>
    [Inject] public TutorialSystem? tutorialSystem { get; private set; }
    [Inject] public CameraService cameraService { get; private set; } = null!;
    [Inject] public BuildCitySignal buildCitySignal { get; private set; } = null!;
    [Inject] public StageRulesService stageRules { get; private set; } = null!;
    [Inject] public FloatingText? floatingText { get; private set; }

    public HexGrid? grid;
    public CameraPanner? camPanner;
    public HexPanelManager? panelManager;
    public ShinyButton? doneButton, scoutButton, scoutCancelButton, buildButton, buildCancelButton, nextCityButton, previousCityButton;
    public BuildingPanel? buildingPanel;
    public UIText? currentBuilding;
    /// <summary>The target choice's banner: what to tap, or why nothing is lit.</summary>
    public UIText? targetHint;
    public UIFilledBar? buildingProgress;
    /// <summary>
    /// While a city is selected these hold the leading values: Update writes them into the city's
    /// data each frame, so a split changed only in the data is overwritten. Top, left and right
    /// stand for growth, science and production on the first, and for health, work and play on the
    /// second.
    /// </summary>
    public TriangleControl? focusTriangle, citizensTriangle;
    public UIText? foodValue, productionValue, scienceValue, happinessText, healthText;
    public RectTransform? wellnessPopupLocation, productionPopupLocation;
    public LineRenderer? cityBorderLine;

    /// <summary>The stage's live cities; the stage controller hands over its own list.</summary>
    public List<HexCity> cityList = new();
    /// <summary>
    /// SelectCity changes it and announces the change; Reset clears it without dispatching
    /// citySelectSignal.
    /// </summary>
    public HexCity? selectedCity { get; private set; }
    /// <summary>
    /// Can still refer to a destroyed object, so read it through openPopup.
    /// </summary>
    GameObject? cityPopup;
    bool wired;

    protected override void Awake()
    {
        // Comes before the Listen calls because they need the injected signals to be filled in.
        base.Awake();
        Listen(cityBuiltSignal, OnCityBuilt);
        Listen(cityBordersChangedSignal, OnCityBordersChanged);
        Listen(buildingFinished, OnBuildingFinished);
    }

    /// <summary>What the scene builder does once the screen exists: the buttons and the build list's loader.</summary>
    public void SceneBuilt()
    {
        // A second run would add each listener twice, and one press of the next button would then
        // move two cities on.
        if (wired) return;
        wired = true;
        doneButton?.onClick.AddListener(() => SelectCity(null));
        scoutButton?.onClick.AddListener(StartSelectingScout);
        scoutCancelButton?.onClick.AddListener(EndSelectingCell);
        buildButton?.onClick.AddListener(StartBuilding);
        buildCancelButton?.onClick.AddListener(EndBuilding);
        nextCityButton?.onClick.AddListener(NextCity);
        previousCityButton?.onClick.AddListener(PreviousCity);
        if (buildingPanel != null) buildingPanel.loader = loader;
        cityBorderLine?.gameObject.SetActive(false);
    }

    /// <summary>
    /// The city must already be in cityList when the signal fires, or it gets no cells. All areas
    /// are rebuilt, because a new city can change what its neighbours hold.
    /// </summary>
    void OnCityBuilt(HexCity city) => UpdateCityInfluencedTiles();

    void OnCityBordersChanged(HexCity city) => UpdateCityInfluencedTiles();

    /// <summary>
    /// Needs the grid and cityList to be restored first; with no initialised grid it changes
    /// nothing.
    /// </summary>
    public void OnLoad() => UpdateCityInfluencedTiles();

    /// <summary>Hands every cell to the city whose area reaches it first, and tells each city its cells.</summary>
    public void UpdateCityInfluencedTiles()
    {
        if (grid == null || !grid.IsInitialized) return;
        // Both directions of the link are cleared first, so a cell that no city reaches any more
        // doesn't keep its former owner. Each city gets a new list, which is empty rather than
        // null when it holds nothing.
        foreach (var c in grid.GetCells()) c.influincingCity = null;
        foreach (var city in cityList) city.influencedCells = new List<HexCell>();
        foreach (var (cell, city) in grid.FindCityInfluencedTiles(cityList))
        {
            cell.influincingCity = city;
            city.influencedCells!.Add(cell);
        }
        // A separate pass, so that every area is complete before any city updates its resources
        // from it.
        foreach (var city in cityList) city.UpdateResourcesInCells();
    }

    // ---- selection ---------------------------------------------------------------------------

    /// <summary>The one way in and out of the city screen; a city choosing a unit's target only cancels the choice.</summary>
    public void SelectCity(HexCity? city)
    {
        // Also covers closing when nothing is open; no signal is dispatched in either case.
        if (selectedCity == city) return;
        var old = selectedCity;
        if (old != null)
        {
            // The return leaves selectedCity unchanged, so it takes a second call to reach the
            // requested city or to close the screen.
            if (old.selectingScout)
            {
                EndSelectingScout(true);
                return;
            }
            if (old.selectingSettler)
            {
                EndSelectingSettler(true, true);
                return;
            }
            // Has to run before selectedCity changes, because hiding the yields works on the
            // selected city.
            Deselect(old);
        }
        // Set before the calls below: ShowCityResources and UpdateBuildingProgressLabel read this
        // property, not the parameter.
        selectedCity = city;
        if (city == null)
        {
            panelManager?.SwitchTo(HexPanel.Map);
            // Back on the map the city is centred again: left where its screen put it, it would sit under
            // the hint panel's band, and a tap meant to open it again would only close the hint.
            if (old != null && EngineObject.IsAlive(old)) MoveCameraToCity(old, 0f, false);
        }
        else
        {
            panelManager?.SwitchTo(HexPanel.City);
            grid?.GetCell(city.data.coordinates)?.Select(true);
            // The triangles are loaded before the next Update, which would otherwise copy the
            // previous city's split into this one.
            focusTriangle?.SetAmts(city.data.growth, city.data.science, city.data.production);
            citizensTriangle?.SetAmts(city.data.health, city.data.work, city.data.play);
            ShowCityResources(true);
            DrawBorder(city);
            UpdateBuildingProgressLabel();
            MoveCameraToCity(city, cityScreenCameraOffset, false);
            tutorialSystem?.ShowTutorial(602, 0.5f, false);
            if (city.hasScoutedThisSession) tutorialSystem?.ShowTutorial(604, 1f, false);
            PrepareBuildListSoon();
        }
        // Sent last, so listeners find the panel and selection already switched; null means the
        // screen was closed.
        citySelectSignal?.Dispatch(selectedCity);
    }

    /// <summary>
    /// Expects the city to be selectedCity still, since ShowCityResources takes its cells from
    /// there.
    /// </summary>
    void Deselect(HexCity city)
    {
        RemoveCityPopup();
        grid?.GetCell(city.data.coordinates)?.Select(false);
        ShowCityResources(false);
        cityBorderLine?.gameObject.SetActive(false);
    }

    /// <summary>
    /// Closes the city screen and any target choice without asking (the map panel is coming back: the stage was
    /// entered again, or the menu opened). A settler whose target was being chosen leaves the queue.
    /// </summary>
    public void EndSelection()
    {
        // Must come first: with a choice still open, SelectCity(null) would only cancel that
        // choice and leave the city selected.
        CancelTargetChoice();
        if (selectedCity == null) return;
        SelectCity(null);
    }

    /// <summary>
    /// With no cells or no closed loop the line keeps its state, which is hidden after Deselect.
    /// </summary>
    void DrawBorder(HexCity city)
    {
        if (cityBorderLine == null || city.influencedCells is not { Count: > 0 } cells) return;
        var loop = HexPerimeter.FindPerimeterLoop(cells);
        if (loop == null) return;
        var points = HexPerimeter.GetLinePositions(loop);
        // Sized to this loop before the points are written, so no points of a larger, earlier
        // border remain.
        cityBorderLine.positionCount = points.Count;
        for (int i = 0; i < points.Count; i++) cityBorderLine.SetPosition(i, points[i]);
        cityBorderLine.gameObject.SetActive(true);
    }

    /// <summary>
    /// Keeps the camera's Z and moves only X and Y. Leftover drag speed is cleared first so that it
    /// doesn't pull against the move.
    /// </summary>
    public void MoveCameraToCity(HexCity city, float yOffsetForUI, bool skipAnimation)
    {
        camPanner?.ResetDragVelocity();
        var cam = cameraService?.Cam;
        if (cam == null) return;
        var p = city.transform.position;
        var to = new Vector3(p.X, p.Y + yOffsetForUI, cam.transform.position.Z);
        if (skipAnimation) cam.transform.position = to;
        else
        {
            // The tween works in the parent's space while the target is a world position; without
            // a parent the two are the same.
            var local = cam.transform.parent != null ? cam.transform.parent.InverseTransformPoint(to) : to;
            Tween.MoveLocal(cam.transform, local, 0.4f).SetEase(Ease.InOutCubic).SetUnscaled();
        }
    }

    /// <summary>
    /// With no selection the index is -1, so the first city opens. The remainder wraps the end:
    /// with three cities, index 2 leads to 3 % 3 = 0. A lone selected city leads back to itself,
    /// which SelectCity ignores.
    /// </summary>
    public void NextCity()
    {
        if (cityList.Count == 0) return;
        int i = selectedCity == null ? -1 : cityList.IndexOf(selectedCity);
        SelectCity(cityList[(i + 1) % cityList.Count]);
    }

    public void PreviousCity()
    {
        if (cityList.Count == 0) return;
        int i = selectedCity == null ? -1 : cityList.IndexOf(selectedCity);
        // No selection gives -2 and the first city gives -1; both wrap to the last city.
        int j = i - 1;
        if (j < 0) j = cityList.Count - 1;
        SelectCity(cityList[j]);
    }

    /// <summary>
    /// Acts on the selected city only, and does nothing before its area has been worked out.
    /// </summary>
    public void ShowCityResources(bool show)
    {
        if (selectedCity?.influencedCells == null) return;
        foreach (var cell in selectedCity.influencedCells)
        {
            if (cell.display is not HexCellDisplay view) continue;
            if (show) view.ShowResourcesDisplay(stageSixData);
            else view.HideResourcesDisplay();
        }
    }

    /// <summary>
    /// Covers the whole map regardless of owner, leaving out unexplored cells so that their
    /// resources aren't given away.
    /// </summary>
    public void ShowExploredResources(bool show)
    {
        foreach (var cell in grid?.GetCells() ?? [])
        {
            if (cell.ExploreStatus == HexExploreStatus.Unexplored || cell.display is not HexCellDisplay view) continue;
            if (show) view.ShowResourcesDisplay(stageSixData);
            else view.HideResourcesDisplay();
        }
    }

    /// <summary>
    /// Clears the state directly instead of calling SelectCity, so no selection signal goes out and
    /// the camera stays put. cityList is left as it is.
    /// </summary>
    public void Reset()
    {
        selectedCity = null;
        RemoveCityPopup();
        scoutList.Clear();
        settlerList.Clear();
        litScoutTiles.Clear();
        cityBorderLine?.gameObject.SetActive(false);
        panelManager?.SwitchTo(HexPanel.Map);
    }

    // ---- per frame ---------------------------------------------------------------------------

    protected override void Update()
    {
        var city = selectedCity;
        if (city == null) return;
        PrepareBuildListIfDue(city);
        if (scoutButton != null) scoutButton.interactable = !city.data.isScouting;
        if (focusTriangle != null)
        {
            // The amounts are read back every frame, so a drag on a triangle takes effect without
            // an event.
            city.data.growth = focusTriangle.TopAmt;
            city.data.science = focusTriangle.LeftAmt;
            city.data.production = focusTriangle.RightAmt;
        }
        if (citizensTriangle != null)
        {
            city.data.health = citizensTriangle.TopAmt;
            city.data.work = citizensTriangle.LeftAmt;
            city.data.play = citizensTriangle.RightAmt;
        }
        if (stringChanger != null)
        {
            if (foodValue != null) stringChanger.UpdateString(foodValue, "foodValue", city.FoodPerSecond, "", "0");
            if (productionValue != null) stringChanger.UpdateString(productionValue, "productionValue", city.ProductionPerSecond, "", "0");
            if (scienceValue != null) stringChanger.UpdateString(scienceValue, "scienceValue", city.SciencePerSecond, "", "0");
            // The level's title is the whole text, written only when the score moves.
            if (healthText != null) stringChanger.UpdateString(healthText, "healthText", city.data.citizenHealthiness, city.healthThreshold.title, "");
            if (happinessText != null) stringChanger.UpdateString(happinessText, "happinessText", city.data.citizenHappiness, city.happinessThreshold.title, "");
        }
        UpdateConstructionReadout(city);
        bool many = cityList.Count > 1;
        // Compared first so that SetActive is called only when the city count crosses between one
        // and several.
        if (nextCityButton != null && nextCityButton.gameObject.activeSelf != many) nextCityButton.gameObject.SetActive(many);
        if (previousCityButton != null && previousCityButton.gameObject.activeSelf != many) previousCityButton.gameObject.SetActive(many);
    }

    /// <summary>
    /// Picks one of three states: the queue's head, else the last finished building shown as full,
    /// else nothing with the bar hidden. While something is queued only fill and colour are set
    /// here; the label comes from UpdateBuildingProgressLabel.
    /// </summary>
    void UpdateConstructionReadout(HexCity city)
    {
        var queue = city.data.buildQueue;
        if (queue.Count > 0)
        {
            var head = queue[0];
            if (buildingProgress != null)
            {
                if (!buildingProgress.gameObject.activeSelf) buildingProgress.gameObject.SetActive(true);
                buildingProgress.fillAmt = head.progress;
                buildingProgress.color = head.finished ? Colors.green : Colors.orange;
            }
            SetCurrentBuilding(CityBuilding.allBuildings.TryGetValue(head.buildingId, out var row) ? row.name : "");
        }
        else if (city.data.buildings.Count > 0)
        {
            if (buildingProgress != null)
            {
                if (!buildingProgress.gameObject.activeSelf) buildingProgress.gameObject.SetActive(true);
                buildingProgress.fillAmt = 1f;
                buildingProgress.color = Colors.green;
                buildingProgress.label = fullLabel;
            }
            // BuildingFinished appends to this list, so the last element is the newest one.
            var last = city.data.buildings[^1];
            SetCurrentBuilding(CityBuilding.allBuildings.TryGetValue(last.buildingId, out var row) ? row.name : "");
        }
        else
        {
            if (buildingProgress != null && buildingProgress.gameObject.activeSelf) buildingProgress.gameObject.SetActive(false);
            SetCurrentBuilding(nothingBuilding);
        }
    }

    void SetCurrentBuilding(string text)
    {
        // Runs each frame, so it compares references instead of characters; building names and the
        // constant are the same string objects each time. Equal text in another object would
        // merely be written again.
        if (currentBuilding != null && !ReferenceEquals(currentBuilding.text, text)) currentBuilding.text = text;
    }

    /// <summary>The bar's "done/cost" label; runs when a city is selected and after a building is queued.</summary>
    public void UpdateBuildingProgressLabel()
    {
        var city = selectedCity;
        if (city == null || city.data.buildQueue.Count == 0 || buildingProgress == null) return;
        var head = city.data.buildQueue[0];
        // Progress is a fraction of the cost, so the amount done is their product. Halves go to
        // the even number: 0.125 of 100 is 12.5 and shows 12, while 0.375 of 100 is 37.5 and shows
        // 38.
        int done = (int)MathF.Round(head.progress * head.productionCost, MidpointRounding.ToEven);
        buildingProgress.label = done.ToShortFormat() + "/" + head.productionCost.ToShortFormat();
    }

    // ---- the factor popup --------------------------------------------------------------------

    public void OnHealthPanelClick() => CloseOrCreateCityPopup(CityPopupDisplay.CityPopupDisplayType.Health, selectedCity);
    public void OnHappinessPanelClick() => CloseOrCreateCityPopup(CityPopupDisplay.CityPopupDisplayType.Happiness, selectedCity);
    public void OnFoodPanelClick() => CloseOrCreateCityPopup(CityPopupDisplay.CityPopupDisplayType.Food, selectedCity);
    public void OnProductionPanelClick() => CloseOrCreateCityPopup(CityPopupDisplay.CityPopupDisplayType.Production, selectedCity);
    public void OnSciencePanelClick() => CloseOrCreateCityPopup(CityPopupDisplay.CityPopupDisplayType.Science, selectedCity);

    /// <summary>
    /// Treats a destroyed popup as none, so a stale reference doesn't block the next one from
    /// opening.
    /// </summary>
    public GameObject? openPopup => EngineObject.IsAlive(cityPopup) ? cityPopup : null;

    /// <summary>A second tap on any readout closes the open popup instead of opening another.</summary>
    public void CloseOrCreateCityPopup(CityPopupDisplay.CityPopupDisplayType type, HexCity? city)
    {
        if (openPopup != null)
        {
            RemoveCityPopup();
            return;
        }
        if (city == null) return;
        var template = loader != null ? loader.Load<GameObject>(popupTemplatePath) : Assets.Load<GameObject>(popupTemplatePath);
        if (template == null) return;
        bool wellness = type is CityPopupDisplay.CityPopupDisplayType.Health or CityPopupDisplay.CityPopupDisplayType.Happiness;
        // Health and happiness open at one place, the three production readouts at the other; this
        // object is the parent when that place isn't set.
        var parent = (wellness ? wellnessPopupLocation : productionPopupLocation) ?? transform;
        var go = Instantiate(template, parent);
        go.SetActive(true);
        var popup = go.GetComponent<ContentPopup>();
        // Covers a popup that closes itself, without RemoveCityPopup.
        if (popup != null) popup.onClosed = () => cityPopup = null;
        var display = popup?.popupDisplay ?? go.GetComponentInChildren<CityPopupDisplay>();
        if (display != null)
        {
            // Type and city are set before Init so that it starts with both.
            display.displayType = type;
            display.city = city;
            display.Init();
        }
        cityPopup = go;
    }

    public void RemoveCityPopup()
    {
        if (openPopup is { } go) Destroy(go);
        // Cleared at once, so openPopup reports none without depending on when the destroyed
        // object is gone.
        cityPopup = null;
    }
}
