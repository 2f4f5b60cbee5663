/*
 * Keeps the civilisation map's live objects in step with the saved model. SetUp builds grid,
 * cities, roads, units and buildings from the model, or generates a map and a first city when the
 * model is fresh; a record that does not fit the map leads to HandleInvalidState, which wipes both
 * sides and runs SetUp again. SceneBuilt has to come first, because nearly everything else goes
 * through the scene. Signals heard from Awake on add cities and flag the camera bounds, while
 * clicks are heard only between OnTransitionTo and OnTransitionAway. City records are shared
 * between the live cities and the model, so OnSaving has only the grid and the units to copy.
 */
using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Civilisation;

/// <summary>
/// Stage 6's controller: sets the map up from the save or makes a new one, rebuilds the cities and their roads,
/// founds cities, keeps the camera's bounds around what has been explored, copies the grid into the model when the
/// game saves, and asks for the stage's tutorials.
/// </summary>
public class StageSixManager : InjectedView, IStageManager
{
    [Inject] public StageSixDataModel stageSixData { get; private set; } = null!;
    [Inject] public StageRulesService stageRules { get; private set; } = null!;
    [Inject] public InputService input { get; private set; } = null!;
    /// <summary>
    /// Services declared nullable may be absent: their uses are guarded, and without a saver the
    /// model is cleared field by field instead.
    /// </summary>
    [Inject] public GameSaverService? gameSaver { get; private set; }
    [Inject] public ResourceLoaderService loader { get; private set; } = null!;
    [Inject] public AudioService? audioService { get; private set; }
    [Inject] public TutorialSystem? tutorialSystem { get; private set; }
    [Inject] public StatsModel? statsModel { get; private set; }
    [Inject] public ObjectPool? objectPool { get; private set; }
    [Inject] public FloatingText? floatingText { get; private set; }
    [Inject] public StageTransitionService? stageTransition { get; private set; }
    [Inject] public GameSavingSignal gameSavingSignal { get; private set; } = null!;
    [Inject] public GameLoadedSignal gameLoadedSignal { get; private set; } = null!;
    [Inject] public CitySelectSignal citySelectSignal { get; private set; } = null!;
    [Inject] public BuildCitySignal buildCitySignal { get; private set; } = null!;
    [Inject] public CityBuiltSignal cityBuiltSignal { get; private set; } = null!;
    [Inject] public HexBuildQueueChangeSignal buildQueueChangeSignal { get; private set; } = null!;
    [Inject] public HexBonusResourceRevealedSignal bonusResourceRevealedSignal { get; private set; } = null!;
    [Inject] public HexCellExploredSignal hexCellExploredSignal { get; private set; } = null!;
    [Inject] public OpenTutorialFinishedSignal openTutorialFinishedSignal { get; private set; } = null!;
    [Inject] public ClickSignal clickSignal { get; private set; } = null!;

    public const string cityTemplatePath = "Archetypes/6/HexCity";
    public const string invalidStateWarning = "Invalid stage six state, resetting.";
    public const string resetMessage = "Resetting for major update, sorry!";
    public const string growingCityHint = "Grow your cities to expand their area of influence! The first increase is at population 36";

    /// <summary>The stage's scene objects, handed over once by its builder when the stage is first shown.</summary>
    public CivilisationScene? scene { get; private set; }
    // Each sound is made on its first play, not when the stage is built, and kept.
    AudioClip? cityFoundedClip_, cityFinishedBuildingClip_;
    public AudioClip cityFoundedClip => cityFoundedClip_ ??= CivilisationSounds.cityFounded;
    public AudioClip cityFinishedBuildingClip => cityFinishedBuildingClip_ ??= CivilisationSounds.buildingFinished;

    /// <summary>
    /// Set only by citySelectSignal and by Cleanup; null means no city is selected, which is one
    /// condition of the growth hint in Update.
    /// </summary>
    public HexCity? selectedCity;
    /// <summary>
    /// SceneBuilt hands this same list object to the tech and city managers, so it must be emptied
    /// in place and never replaced. The first entry is the city the camera goes to and the one
    /// LiveMatchesModel compares.
    /// </summary>
    public readonly List<HexCity> cityList = new();
    /// <summary>
    /// Raised when a cell is explored or while cells are still spawning, and acted on once in
    /// LateUpdate, so many changes in one frame cost one pass over the grid.
    /// </summary>
    public bool needsBoundsUpdate;
    /// <summary>
    /// Position of the next idle city that the empty-queue button jumps to; it counts among the
    /// idle cities only, not in cityList.
    /// </summary>
    public int emptyQueueIndex;
    /// <summary>
    /// The button's last state, kept so that the finished sound plays only when the button goes
    /// from hidden to shown.
    /// </summary>
    bool buttonShown;

    /// <summary>
    /// The one delegate that OnTransitionTo adds and that OnTransitionAway and OnDestroy remove.
    /// </summary>
    readonly Action<Vector2> onClick;

    public StageSixManager()
    {
        onClick = OnClick;
    }

    protected override void Awake()
    {
        base.Awake();
        Listen(gameSavingSignal, OnSaving);
        Listen(gameLoadedSignal, OnGameLoaded);
        Listen(citySelectSignal, city => selectedCity = city);
        // Passing null for the data marks a newly founded city, which CreateCity then adds to the
        // model.
        Listen(buildCitySignal, cell => CreateCity(cell, null));
        Listen(buildQueueChangeSignal, OnBuildQueueChange);
        Listen(bonusResourceRevealedSignal, OnBonusResourceRevealed);
        Listen(hexCellExploredSignal, OnHexCellExplored);
        Listen(openTutorialFinishedSignal, OnOpenTutorialFinished);
    }

    protected override void OnDestroy()
    {
        // The click listener is added directly and not through Listen in Awake, so it is removed
        // by hand here.
        clickSignal?.RemoveListener(onClick);
        base.OnDestroy();
    }

    /// <summary>What the scene builder does once the scene exists: share the city list, bind the button, make the icon pool.</summary>
    public void SceneBuilt(CivilisationScene built)
    {
        scene = built;
        // The managers get the list before cityManager.SceneBuilt runs, so that call can already
        // rely on it.
        built.techManager.cityList = cityList;
        built.cityManager.cityList = cityList;
        built.cityManager.SceneBuilt();
        built.buildQueueEmptyButton.onClick.AddListener(OnClickBuildQueueEmptyButton);
        objectPool?.CreatePool(built.resourceIconTemplate, 0);
    }

    StageSixRulesProps rules => stageRules.StageSixRules;

    /// <summary>Whether the live map was set up from the model as it is now (not reset since).</summary>
    bool LiveMatchesModel => scene != null && scene.grid.IsInitialized && cityList.Count > 0
        && stageSixData.cities.Count > 0 && ReferenceEquals(cityList[0].data, stageSixData.cities[0]);

    // ---- set-up ------------------------------------------------------------------------------

    public void Init(bool isInitialCall)
    {
        // Without a scene there is nothing to build on, so the call does nothing.
        if (scene == null) return;
        // A live stage whose model was not reset stays as it is: rebuilding would lay everything twice.
        if (LiveMatchesModel) return;
        // The grid still shows another state than the model. Only the live side is dropped,
        // because the model holds what SetUp is about to build.
        if (scene.grid.IsInitialized) Cleanup(false);
        SetUp();
    }

    /// <summary>
    /// The order matters: cells first, then cities, then roads between them, then units, then the
    /// buildings on the map. Each failure path returns straight after HandleInvalidState, since
    /// that has already run a whole SetUp of its own and going on would build things twice.
    /// </summary>
    void SetUp()
    {
        if (scene is not { } s) return;
        var g = s.grid;
        // A seed of 0 counts as not chosen yet and is replaced by the one from the rules.
        if (stageSixData.mapSeed == 0) stageSixData.mapSeed = rules.startingMapSeed;
        stageSixData.cities ??= new List<HexCityData>();
        // Only a model with neither cities nor cells gets a new map. Cities without cells are
        // invalid, while cells without cities are loaded and get a starting city further down.
        if (stageSixData.cities.Count == 0 && stageSixData.gridCells == null) NewMap(s);
        else if (stageSixData.gridCells == null || !g.LoadGrid(stageSixData.gridCells) || !ValidCells(g))
        {
            HandleInvalidState();
            return;
        }
        s.panelManager.SwitchTo(HexPanel.Map);

        // Roads are collected over all cities and laid after the loop, because sorting them by
        // tier has to take in every city's roads at once.
        var connections = new List<HexGrid.ConnectionParams>();
        foreach (var record in stageSixData.cities.ToList())
        {
            // A null record gives a null cell, so the test below catches both a missing record and
            // a city off the map before the record is used.
            var cell = record == null ? null : g.GetCell(record.coordinates);
            if (cell == null || !ValidCity(g, record!))
            {
                HandleInvalidState();
                return;
            }
            var city = CreateCity(cell, record);
            // CreateCity returns null when a city already stands on these coordinates; the second
            // record's roads are then left out as well.
            if (city == null) continue;
            foreach (var c in record!.outgoingConnections ?? [])
            {
                if (c == null || g.GetCell(c.dest) == null)
                {
                    HandleInvalidState();
                    return;
                }
                connections.Add(new HexGrid.ConnectionParams { origin = record.coordinates, dest = c.dest, connectionBuildingId = c.connectionBuildingId, originCity = city });
            }
        }
        // Better roads first, so the roads they replace are laid around them.
        foreach (var p in connections.OrderByDescending(p => HexRiverOrRoad.connectionTier.GetValueOrDefault(p.connectionBuildingId)))
            g.CreateRiverOrConnection(p);

        // False means the state was invalid and has already been reset and set up again, so this
        // run must stop here.
        if (!CreateUnits(g, s.cityManager)) return;

        s.techManager.OnLoad();
        s.cityManager.OnLoad();

        foreach (var city in cityList)
            foreach (var b in city.data.buildings)
            {
                // Buildings without a location, without a catalogue row or not meant for the map
                // have nothing to place and are passed over.
                if (b.location is not HexCoordinates at || !CityBuilding.allBuildings.TryGetValue(b.buildingId, out var row) || !row.onMap) continue;
                var cell = g.GetCell(at);
                if (cell == null)
                {
                    HandleInvalidState();
                    return;
                }
                city.AddBuildingToCell(cell, row);
            }

        // Reached with no cities after a new map or after saved cells that came without any;
        // CreateCity also writes the new city to the model.
        if (stageSixData.cities.Count == 0) CreateStartingCity();
        // The bounds are worked out before cell creation starts. If no explored cell has a display
        // by then, they are a 5 by 5 area around the first city.
        g.StartCreatingCells(UpdateCameraBounds());
        if (cityList.Count > 0) s.cityManager.MoveCameraToCity(cityList[0], 0f, true);
    }

    /// <summary>The saved scouts and settlers walk on from their cells; one off the map makes the state invalid.</summary>
    bool CreateUnits(HexGrid g, CityManager cityManager)
    {
        foreach (var scout in stageSixData.scoutData.ToList())
        {
            // A missing scout leaves the target null, so one test covers that and a destination
            // off the map.
            var target = scout == null ? null : g.GetCell(scout.dest);
            if (target == null || g.GetCell(scout!.source) == null || g.GetCell(scout.position) == null)
            {
                HandleInvalidState();
                return false;
            }
            cityManager.CreateScout(target, scout);
        }
        foreach (var settler in stageSixData.settlerData.ToList())
        {
            if (settler == null || g.GetCell(settler.source) == null || g.GetCell(settler.dest) == null || g.GetCell(settler.position) == null)
            {
                HandleInvalidState();
                return false;
            }
            cityManager.CreateSettler(settler.source, settler.dest, settler);
        }
        return true;
    }

    void NewMap(CivilisationScene s)
    {
        var g = s.grid;
        // The clock runs on through both steps, so the logged total includes the grid time: a
        // total of 1.5 with a grid of 0.4 leaves 1.1 for generation.
        var clock = Stopwatch.StartNew();
        g.CreateGrid();
        double gridSeconds = clock.Elapsed.TotalSeconds;
        var mapGenerator = s.mapGenerator;
        // The generator fills the grid created above, and useFixedSeed makes it take the model's
        // seed, which is saved with the stage.
        mapGenerator.grid = g;
        mapGenerator.seed = stageSixData.mapSeed;
        mapGenerator.useFixedSeed = true;
        mapGenerator.GenerateMap();
        stageSixData.mapGeneratorVersion = mapGenerator.mapGeneratorVersion;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Total Map Setup: {0}, Grid: {1}", clock.Elapsed.TotalSeconds, gridSeconds));
    }

    /// <summary>The saved cells' own values must be ones the game knows.</summary>
    static bool ValidCells(HexGrid g)
    {
        foreach (var cell in g.GetCells())
        {
            // An enum variable can hold any number of its underlying type, so a loaded value has
            // to be checked against the defined names. A cell with no building passes.
            if (!Enum.IsDefined(cell.terrainType) || !Enum.IsDefined(cell.hexFeature) || !Enum.IsDefined(cell.hexBonusResource)
                || !Enum.IsDefined(cell.ExploreStatus) || !Enum.IsDefined(cell.incomingRiver) || !Enum.IsDefined(cell.outgoingRiver)
                || (cell.building is CityBuildingId b && !CityBuilding.allBuildings.ContainsKey(b)))
            {
                Log.Error("Saved map holds a value the game does not know at cell " + cell.Index.ToString(CultureInfo.InvariantCulture));
                return false;
            }
        }
        return true;
    }

    static bool ValidCity(HexGrid grid, HexCityData record)
    {
        // Only a queued location that is off the grid fails; entries without a location pass. The
        // queue itself must not be null, which StageSixLoadCheck.Apply takes care of.
        foreach (var q in record.buildQueue)
            if (q?.location is HexCoordinates at && grid.GetCell(at) == null) return false;
        return true;
    }

    /// <summary>
    /// Tells the player, drops the live map, resets the model and builds anew. It finishes with a
    /// complete SetUp, so callers must not carry on with their own.
    /// </summary>
    public void HandleInvalidState()
    {
        floatingText?.CreateUI(resetMessage, Color.white, false);
        Log.Warning(invalidStateWarning);
        Cleanup();
        // Cleanup puts the old map seed back after its reset; this second reset drops that seed
        // too.
        if (gameSaver != null) gameSaver.ResetStageData(6);
        else stageSixData.cities.Clear();
        // A fresh model always sets up: it makes the starting seed's map.
        SetUp();
    }

    // ---- cities ------------------------------------------------------------------------------

    public HexCity? CreateCity(HexCell cell, HexCityData? existingCityData)
    {
        if (scene is not { grid: var grid }) return null;
        // One city per cell: if the coordinates are taken nothing is created, and callers have to
        // handle the null.
        foreach (var c in cityList)
            if (c.data.coordinates == cell.coordinates) return null;
        // Without an injected loader the template comes from Assets; if there is no template at
        // all, a bare object gets the HexCity component below.
        var template = loader != null ? loader.Load<GameObject>(cityTemplatePath) : Assets.Load<GameObject>(cityTemplatePath);
        var go = template != null ? Instantiate(template, grid.cityHolder?.transform) : new GameObject("City");
        if (template == null) go.transform.SetParent(grid.cityHolder?.transform, false);
        go.SetActive(true);
        go.transform.localPosition = cell.localPosition;
        go.name = cell.coordinates.ToString();
        var city = go.GetComponent<HexCity>() ?? go.AddComponent<HexCity>();

        // A loaded record is used as it is, not copied. LiveMatchesModel depends on this, because
        // it compares the live city's data with the model's by reference.
        var data = existingCityData ?? new HexCityData { population = 1, coordinates = cell.coordinates, isScouting = false };
        data.buildings ??= new List<FinishedCityBuildingData>();
        city.data = data;
        city.grid = grid;
        cell.city = city;
        // Comes after cell.city is set, so that costs worked out from here on can take the new
        // city into account.
        grid.MoveCostsChanged();

        // The city's cell and the first ring become fully explored, the second ring only partly.
        cell.Explore(HexExploreStatus.Explored);
        foreach (var n in grid.GetRing(cell, 1))
        {
            n.Explore(HexExploreStatus.Explored);
            (n.display as HexCellDisplay)?.UpdateTerrainDisplay(CellDrawMode.None, true);
        }
        foreach (var n in grid.GetRing(cell, 2)) n.Explore(HexExploreStatus.Partial);
        (cell.display as HexCellDisplay)?.UpdateTerrainDisplay(CellDrawMode.None, true);

        stageSixData.cities ??= new List<HexCityData>();
        // A loaded city is already in the model and makes no sound. A new one is added before the
        // queue check, which reads the model, so its empty queue brings up the button at once.
        if (existingCityData == null)
        {
            stageSixData.cities.Add(data);
            CheckForEmptyBuildQueues(false);
            audioService?.PlaySfx(cityFoundedClip, 1f);
        }
        // Listed before Init and the signal, so whoever reacts to either finds the city in
        // cityList.
        cityList.Add(city);
        city.Init();
        cityBuiltSignal?.Dispatch(city);
        return city;
    }

    /// <summary>
    /// Scores every settleable cell without a bonus resource and founds a city on the best. For
    /// example, an open cell (5) with food 2, six neighbours of food 1 and grains on one of them
    /// (3) has 16 before the second ring is added.
    /// </summary>
    public HexCity? CreateStartingCity()
    {
        if (scene is not { grid: var g }) return null;
        HexCell? best = null;
        int bestScore = 0;
        foreach (var cell in g.GetCells())
        {
            if (!cell.IsSettleable || cell.hexBonusResource != HexBonusResource.None) continue;
            int score = cell.hexFeature switch
            {
                HexFeature.None => 5,
                HexFeature.TreesDense => 1,
                HexFeature.TreesMedium => 2,
                HexFeature.TreesSparse => 3,
                _ => 0,
            } + cell.Food(stageSixData);
            bool fresh = cell.freshwater;
            foreach (var n in cell.neighbors)
            {
                // Cells at the map's edge have empty neighbour slots.
                if (n == null) continue;
                score += n.Food(stageSixData) + (IsFoodResource(n) ? 3 : 0);
                fresh |= n.freshwater;
            }
            foreach (var n in g.GetRing(cell, 2)) score += n.Food(stageSixData) + (IsFoodResource(n) ? 2 : 0);
            // Fresh water on the cell or a direct neighbour lifts 16 to 1016, so a dry cell would
            // need more than 1000 further points to win. The second ring's water does not count.
            if (fresh) score += 1000;
            // Strictly greater, so the first of equal cells wins and a score of 0 is never chosen.
            if (score > bestScore)
            {
                bestScore = score;
                best = cell;
            }
        }
        // With no candidate the centre cell is taken, even though it was not among the scored
        // ones.
        best ??= g.GetCenterCell();
        return best == null ? null : CreateCity(best, null);
    }

    static bool IsFoodResource(HexCell c) => c.hexBonusResource is HexBonusResource.Livestock or HexBonusResource.Grains or HexBonusResource.Fish;

    // ---- camera ------------------------------------------------------------------------------

    public Bounds UpdateCameraBounds()
    {
        needsBoundsUpdate = false;
        // The limits start reversed, so the first cell that counts sets all four of them.
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        bool any = false;
        foreach (var cell in scene?.grid.GetCells() ?? [])
        {
            // Partly explored cells count too; cells without a display have no position to
            // measure.
            if (cell.display is not HexCellDisplay view || cell.ExploreStatus == HexExploreStatus.Unexplored) continue;
            var p = view.Position;
            any = true;
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxY = MathF.Max(maxY, p.Y);
        }
        Bounds bounds;
        // Bounds takes a centre and a full size: x from -10 to 30 gives centre 10 and width 40.
        if (any) bounds = new Bounds(new Vector3((minX + maxX) * 0.5f, (minY + maxY) * 0.5f, 0f), new Vector3(maxX - minX, maxY - minY, 0f));
        else
        {
            var centre = cityList.Count > 0 ? cityList[0].transform.localPosition : Vector3.Zero;
            bounds = new Bounds(new Vector3(centre.X, centre.Y, 0f), new Vector3(5f, 5f, 0f));
        }
        if (scene?.camPanner is { } camPanner)
        {
            camPanner.bounds = bounds;
            // The longer side sets how far the camera may zoom out: 20 gives t = 0.5 and a limit
            // of 10, while 40 or more stays at 15.
            float t = Math.Clamp(MathF.Max(bounds.size.X, bounds.size.Y) / 40f, 0f, 1f);
            camPanner.maxZoomSize = 5f + (15f - 5f) * t;
        }
        return bounds;
    }

    // ---- per frame ---------------------------------------------------------------------------

    /// <summary>The per-frame checks run only while the map's objects are shown.</summary>
    [MemberNotNullWhen(true, nameof(scene))]
    bool Live => scene != null && scene.grid.IsInitialized && scene.grid.gameObject.activeInHierarchy;

    protected override void Update()
    {
        if (!Live) return;
        // Displays keep appearing while cells spawn, so the bounds are measured again each frame
        // until that is done.
        if (!scene.grid.FinishedSpawningCells) needsBoundsUpdate = true;
        if (tutorialSystem != null)
        {
            // Tutorial 605 is asked for once the only city is large enough for a settler and has
            // none queued. The request repeats each frame while that holds.
            if (stageSixData.ResearchedTech(HexTechId.Agriculture) && stageSixData.cities.Count == 1 && cityList.Count > 0)
            {
                var first = cityList[0];
                bool queued = false;
                foreach (var q in first.data.buildQueue)
                    if (q.buildingId == CityBuildingId.Settler) { queued = true; break; }
                if (!queued && CityBuilding.allBuildings.TryGetValue(CityBuildingId.Settler, out var settler) && first.data.population >= settler.requiredCitySize)
                    tutorialSystem.ShowTutorial(605, 0f, false);
            }
            // The length test keeps index 6 inside the array; the hint needs more than 600 on this
            // stage's clock and no selected city.
            if (selectedCity == null && statsModel != null && statsModel.stageTime.Length > 6 && statsModel.stageTime[6] > 600f)
                tutorialSystem.ShowPopoutTutorial("6-growing-city", growingCityHint);
            if (stageSixData.pollutionLevel > 0) tutorialSystem.ShowTutorial(606, 0f, false);
        }
    }

    protected override void LateUpdate()
    {
        // Runs after the frame's updates. If the map is hidden the flag stays up, and the bounds
        // are measured once it shows again.
        if (needsBoundsUpdate && Live) UpdateCameraBounds();
    }

    // ---- the empty-queue button --------------------------------------------------------------

    public void CheckForEmptyBuildQueues(bool buildingFinished)
    {
        HexCityData? idle = null;
        foreach (var c in stageSixData.cities)
            if (c.buildQueue.Count == 0) { idle = c; break; }
        bool show = idle != null;
        // The sound needs a finished building, a population of at least 2 in the first idle city
        // and a button that was hidden until now.
        if (show && buildingFinished && idle!.population >= 2 && !buttonShown)
            audioService?.PlaySfx(cityFinishedBuildingClip, 1f);
        buttonShown = show;
        scene?.buildQueueEmptyButton.gameObject.SetActive(show);
    }

    public void OnClickBuildQueueEmptyButton()
    {
        var idle = stageSixData.cities.Where(c => c.buildQueue.Count == 0).ToList();
        if (idle.Count == 0) return;
        // The idle list is built anew on each click and may have shrunk. With three idle cities
        // the index runs 0, 1, 2 and then wraps from 3 to 0.
        if (emptyQueueIndex >= idle.Count) emptyQueueIndex = 0;
        var target = idle[emptyQueueIndex];
        // The idle entries are model records; matching coordinates lead to the live city that can
        // be selected.
        var city = cityList.FirstOrDefault(c => c.data.coordinates == target.coordinates);
        scene?.cityManager.SelectCity(city);
        emptyQueueIndex++;
    }

    // ---- signals -----------------------------------------------------------------------------

    public void OnBuildQueueChange(HexCity city, bool buildingFinished) => CheckForEmptyBuildQueues(buildingFinished);

    public void OnBonusResourceRevealed(HexBonusResource kind)
    {
        foreach (var cell in scene?.grid.GetCells() ?? [])
            if (cell.hexBonusResource == kind) (cell.display as HexCellDisplay)?.UpdateTerrainDisplay(CellDrawMode.None, true);
    }

    public void OnHexCellExplored() => needsBoundsUpdate = true;

    public void OnOpenTutorialFinished(int id)
    {
        if (id == 600) tutorialSystem?.ShowTutorial(601, 2f, false);
    }

    public void OnClick(Vector2 screenPosition)
    {
        if (scene is not { } s || input == null) return;
        var p = input.pointerWorldPosition;
        var cell = s.grid.GetCell(new Vector3(p.X, p.Y, 0f));
        if (cell == null) return;
        // A selectable cell is passed on as a cell. Otherwise the city is selected only if it
        // stands on this very cell, since cell.city may refer to one with other coordinates;
        // anything else passes null.
        if (cell.selectable) s.cityManager.SelectCell(cell);
        else s.cityManager.SelectCity(cell.city != null && cell.city.data.coordinates == cell.coordinates ? cell.city : null);
    }

    public void OnSaving()
    {
        // Without a live grid the model keeps the cells and units it already has, rather than
        // being overwritten with nothing.
        if (scene is not { grid.IsInitialized: true } s) return;
        stageSixData.gridCells = s.grid.cells;
        stageSixData.cellData = null;
        var cityManager = s.cityManager;
        // The lists are new, but they hold the units' own data records.
        stageSixData.scoutData = cityManager.scoutList.Select(s => s.data).ToList();
        stageSixData.settlerData = cityManager.settlerList.Select(s => s.data).ToList();
    }

    // A new run (the victory reset) leaves the model fresh while the old map still stands: drop it now, and set
    // up from the new model when the stage is next shown.
    void OnGameLoaded()
    {
        if (scene is not { grid.IsInitialized: true } || LiveMatchesModel) return;
        Cleanup(false);
        // Marks the stage as not set up, so that the next entry builds it from the new model.
        if (stageTransition != null) stageTransition.stagesSetup[6] = false;
    }

    // ---- entering and leaving ----------------------------------------------------------------

    public void OnTransitionTo(StageTransitionData data)
    {
        // The shell may skip Init for a stage it thinks is set up; a map dropped since is made here.
        if (scene is { grid.IsInitialized: false }) SetUp();
        // Removing first keeps a repeated entry from registering the click handler twice.
        clickSignal?.RemoveListener(onClick);
        clickSignal?.AddListener(onClick);
        UpdateCameraBounds();
        // Coming back from the menu leaves the camera where the player had it.
        if (cityList.Count > 0 && !data.fromMenu) scene?.cityManager.MoveCameraToCity(cityList[0], 0f, true);
        scene?.camPanner.ResetDragVelocity();
        CheckForEmptyBuildQueues(false);
        // The map comes back with nothing selected and no target being chosen.
        scene?.cityManager.EndSelection();
        scene?.panelManager.SwitchTo(HexPanel.Map);
        var song = scene?.music();
        if (song != null) audioService?.PlayMusic(song, true, false);
    }

    public void OnTransitionAway(bool toMenu)
    {
        clickSignal?.RemoveListener(onClick);
        // A settler's target cannot wait through the menu or another stage: the choice is cancelled.
        scene?.cityManager.CancelTargetChoice();
        // A trip to the menu keeps the pause and the zoom; only leaving for another stage lets go
        // of them.
        if (!toMenu)
        {
            scene?.panelManager.ReleasePause();
            scene?.camPanner.ResetZoom();
        }
        audioService?.StopMusic();
    }

    public void Cleanup() => Cleanup(true);

    /// <summary>Drops the live map; with <paramref name="resetModel"/> the model goes back to a fresh one too (its seed stays).</summary>
    void Cleanup(bool resetModel)
    {
        if (stageSixData != null && resetModel)
        {
            // The seed is carried over the reset, so the next SetUp generates from the same seed.
            int seed = stageSixData.mapSeed;
            if (gameSaver != null) gameSaver.ResetStageData(6);
            else
            {
                stageSixData.cities.Clear();
                stageSixData.gridCells = null;
                stageSixData.scoutData.Clear();
                stageSixData.settlerData.Clear();
            }
            stageSixData.mapSeed = seed;
        }
        // Emptied in place because the managers hold this same list.
        cityList.Clear();
        selectedCity = null;
        emptyQueueIndex = 0;
        scene?.cityManager.Reset();
        // The tech manager is reset only together with the model; when the model is kept, SetUp
        // calls its OnLoad later.
        if (resetModel) scene?.techManager.Reset();
        scene?.grid.ClearGrid();
    }
}
