using System.Collections;
using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Galaxy;

/// <summary>
/// Stage 7's manager. <see cref="Init"/> generates the galaxy from the saved seed, hands it to the views
/// and restores the saved colonies (or finds the starting planet and founds the first colony); every
/// frame while the stage is shown it runs the economy clock: mining, build queues and, at each new galaxy
/// year, the colonies' shipments and the star factories. It applies finished buildings, declares the
/// victory, makes ship objects for ship records, founds colonies where colony ships arrive and routes
/// taps to the view transitions. The economy's rules (the clock, the queues, new colonies' and stars' records, old
/// saves' allowances) are <see cref="ColonyEconomy"/>'s; the manager keeps their members as faces.
/// </summary>
public class StageSevenManager : InjectedView, IStageManager
{
    [Inject] public ResourceLoaderService loader { get; private set; } = null!;
    [Inject] public StageTransitionService stageTransition { get; private set; } = null!;
    [Inject] public StageTransitionModel stageTransitionData { get; private set; } = null!;
    [Inject] public GameSaverService gameSaver { get; private set; } = null!;
    [Inject] public StageRulesService stageRules { get; private set; } = null!;
    [Inject] public StageSevenDataModel stageSevenData { get; private set; } = null!;
    [Inject] public InputService input { get; private set; } = null!;
    [Inject] public ClickSignal clickSignal { get; private set; } = null!;
    [Inject] public ColonizeCelestialSignal colonizeCelestial { get; private set; } = null!;
    [Inject] public CelestialColonizedSignal celestialColonized { get; private set; } = null!;
    [Inject] public GalaxyShipDoneSignal shipDone { get; private set; } = null!;
    [Inject] public CreateShipSignal createShipSignal { get; private set; } = null!;
    [Inject] public DestroyShipSignal destroyShipSignal { get; private set; } = null!;
    [Inject] public GalaxyBuildingFinishedSignal buildingFinishedSignal { get; private set; } = null!;
    [Inject] public VictorySignal victorySignal { get; private set; } = null!;
    [Inject] public ObjectPool objectPool { get; private set; } = null!;
    [Inject] public TutorialSystem? tutorialSystem { get; private set; }
    [Inject] public OpenTutorialFinishedSignal openTutorialFinishedSignal { get; private set; } = null!;
    [Inject] public GalaxyBgStarsFinishedCreatingSignal galaxyBgStarsFinishedCreatingSignal { get; private set; } = null!;
    [Inject] public FloatingText? floatingText { get; private set; }
    [Inject] public CameraService cameraService { get; private set; } = null!;
    [Inject] public AudioService? audioService { get; private set; }
    [Inject] public GameLoadedSignal gameLoadedSignal { get; private set; } = null!;
    [Inject] public GalaxyRouteCache? routeCache { get; private set; }

    /// <summary>The stage's scene objects, handed over once by its builder when the stage is first shown.</summary>
    public GalaxyScene? scene { get; private set; }

    public const string StarPaletteName = "Stage 7 Stars";
    public const string StarPaletteInvertedName = "Stage 7 Stars Invert";
    public const string PlanetRingPaletteName = GalaxyGenerator.ringPaletteName;
    public const string VictoryLayersPaletteName = "Stage 7 Victory Layers";

    public static ColorPalette? StarPalette => PaletteLibrary.Find(StarPaletteName);
    public static ColorPalette? StarPaletteInverted => PaletteLibrary.Find(StarPaletteInvertedName);
    public static ColorPalette? PlanetRingPalette => PaletteLibrary.Find(PlanetRingPaletteName);
    public static ColorPalette? VictoryLayersPalette => PaletteLibrary.Find(VictoryLayersPaletteName);

    /// <summary>How many later seeds a fresh stage tries when a seed has no starting planet.</summary>
    public const int maxSeedTries = 50;

    Galaxy? galaxy;
    Bounds mapBounds;
    uint? selectedStarId, selectedCbId;
    Vector3 transitionAwayCameraPosition = Vector3.Zero;
    readonly List<Collider2D> tapHits = new();
    // Every collider under the tap is asked for, not just the first found.
    const float tapProbeRadius = 1e-4f;

    // The economy's rules live in a plain object made once the manager is injected; the members below are its faces.
    ColonyEconomy? economy_;
    ColonyEconomy economy => economy_ ?? throw new InvalidOperationException("Stage 7's economy is asked for before its manager was injected");

    public Galaxy? Galaxy => galaxy;
    public uint? SelectedStarId => selectedStarId;
    public uint? SelectedCbId => selectedCbId;

    readonly Action<Vector2> onClick;

    public StageSevenManager()
    {
        onClick = OnClick;
    }

    protected override void Awake()
    {
        base.Awake();
        // What a finished building sets off (ships, star displays, the victory) needs the whole stage.
        economy_ = new ColonyEconomy(stageSevenData, stageRules, FinishRestore,
            (entry, starId, celestialId) => buildingFinishedSignal?.Dispatch(entry, starId, celestialId), HandleInvalidGalaxyState);
        Listen(colonizeCelestial, OnSettleSignal);
        Listen(shipDone, OnShipDoneSingal);
        Listen(destroyShipSignal, OnDestroyShipSignal);
        Listen(createShipSignal, (data, isNew) => CreateShip(data, isNew));
        Listen(buildingFinishedSignal, OnBuildingFinishedSignal);
        Listen(openTutorialFinishedSignal, OnOpenTutorialFinished);
        Listen(victorySignal, OnVictory);
        Listen(gameLoadedSignal, OnGameLoaded);
    }

    protected override void OnDestroy()
    {
        clickSignal?.RemoveListener(onClick);
        base.OnDestroy();
    }

    StageSevenRulesProps Rules => stageRules.StageSevenRules;

    public void SceneBuilt(GalaxyScene built) => scene = built;

    // ---- setting up ------------------------------------------------------------------------------

    public void Init(bool isInitialCall)
    {
        // A restore set up again starts from a whole stage, as it always did.
        FinishRestore();
        economy.invalidated = false;
        if (stageSevenData.achievedVictory)
        {
            victorySignal?.Dispatch(false);
            return;
        }
        if (scene is not { } sc) return;
        var galaxyGenerator = sc.galaxyGenerator;
        var rules = Rules;
        stageSevenData.timeRate = rules.baseYearTimeRate;
        if (stageSevenData.mapSeed == 0) stageSevenData.mapSeed = rules.startingMapSeed;
        economy.StartClock();
        if (!Enum.IsDefined(stageSevenData.viewMode))
        {
            Log.Error("Unknown galaxy view mode " + (int)stageSevenData.viewMode + "; showing the galaxy");
            stageSevenData.viewMode = GalaxyViewMode.Galaxy;
        }

        bool fresh = stageSevenData.settlements.Count == 0;
        galaxy = Generate(galaxyGenerator, stageSevenData.mapSeed);
        StarPlanet? start = null;
        if (fresh)
        {
            start = galaxyGenerator.FindStartingPlanet(galaxy);
            if (start == null)
            {
                Log.Error("Lol couldn't find a starting planet with seed: " + stageSevenData.mapSeed);
                // A fresh galaxy without a start would leave the stage unplayable: take the next seed that has one.
                int seed = stageSevenData.mapSeed;
                for (int i = 1; i <= maxSeedTries && start == null; i++)
                {
                    int next = unchecked(seed + i) & int.MaxValue;
                    if (next == 0) continue;
                    var g = Generate(galaxyGenerator, next);
                    start = galaxyGenerator.FindStartingPlanet(g);
                    if (start != null) { galaxy = g; stageSevenData.mapSeed = next; }
                }
                if (start == null) return;
            }
        }

        // A restore opens close up on one system: what that view does not show is made once its frame is drawn.
        uint? shownStarId = fresh ? null : CloseUpStarToRestore();
        var rest = shownStarId != null ? new LateRestore(isInitialCall) : null;
        var galaxySpawner = sc.galaxySpawner;
        galaxySpawner.objectPool = objectPool;
        galaxySpawner.galaxyBgStarsFinishedCreatingSignal = galaxyBgStarsFinishedCreatingSignal;
        if (shownStarId != null) galaxySpawner.CreateSettledStars(galaxy, stageSevenData, shownStarId);
        else galaxySpawner.StartCreatingStars(galaxy, stageSevenData);
        mapBounds = galaxy.GetBounds();
        sc.camPanner.bounds = mapBounds;
        sc.galaxyTransitioner.galaxy = galaxy;
        sc.celestialManager.galaxy = galaxy;
        if (routeCache != null) routeCache.galaxy = galaxy;
        sc.galaxyRouteManager.galaxy = galaxy;
        sc.transportShipsManager.galaxy = galaxy;

        if (!fresh)
        {
            foreach (var settlement in stageSevenData.settlements.Values)
            {
                var starView = galaxy.stars.GetValueOrDefault(settlement.parentStarId);
                var body = galaxy.celestials.GetValueOrDefault(settlement.parentCelestialId);
                bool later = starView == null && rest != null && galaxy.generatedStars.ContainsKey(settlement.parentStarId);
                if ((starView == null && !later) || body == null || HoldsOldKinds(settlement))
                {
                    HandleInvalidGalaxyState();
                    return;
                }
                if (!later) SettlePlanet(starView!, body, settlement);
                else
                {
                    rest!.colonies.Add((settlement, body));
                    MarkSettled(settlement.parentStarId);
                }
            }
            foreach (var starSettlement in stageSevenData.starSettlements.Values)
            {
                if (galaxy.stars.TryGetValue(starSettlement.starId, out var starView)) starView.settlementData = starSettlement;
                else if (rest != null && galaxy.generatedStars.ContainsKey(starSettlement.starId)) rest.starSettlements.Add(starSettlement);
                else
                {
                    HandleInvalidGalaxyState();
                    return;
                }
            }
            var first = stageSevenData.settlements.Values.First();
            var firstStar = galaxy.generatedStars[first.parentStarId];
            var firstBody = galaxy.celestials[first.parentCelestialId];
            galaxyGenerator.SetStartingSystemSpecialSauce(new StarPlanet { star = firstStar, planetData = firstBody });
            RedrawHome(first.parentStarId);
            // The home system's deposits are only known from here on.
            foreach (var settlement in stageSevenData.settlements.Values)
                if (galaxy.celestials.TryGetValue(settlement.parentCelestialId, out var body)) StageSevenLoadChecks.Restock(settlement, body);
            selectedStarId ??= first.parentStarId;
            selectedCbId ??= first.parentCelestialId;
        }
        else
        {
            var sp = start!.Value;
            Log.Info("Found starting planet: " + sp.star.id + " planetId:" + sp.planetData.id);
            selectedStarId = sp.star.id;
            selectedCbId = sp.planetData.id;
            galaxyGenerator.SetStartingSystemSpecialSauce(sp);
            RedrawHome(sp.star.id);
            var starView = galaxySpawner.SpawnStar(galaxy, sp.star);
            if (starView != null) SettlePlanet(starView, sp.planetData, null);
            if (stageSevenData.settlements.TryGetValue(sp.planetData.id, out var colony))
            {
                // The first colony starts at settlement level 3; level 1 stays in the map.
                colony.buildings[GalaxyBuildingId.Settlement2] = 1;
                colony.buildings[GalaxyBuildingId.Settlement3] = 1;
            }
        }

        if (rest == null) CreateShipsAndRoutes(sc, isInitialCall);
        else lateRestore = rest;
        sc.galaxyTransitioner.GoToStarAndCb(selectedStarId, selectedCbId, transitionAwayCameraPosition);
        TryMigrateTransportLimitData();
        if (rest == null)
        {
            galaxySpawner.StartCreatingBgStars(galaxy);
            return;
        }
        // A manager that cannot wait for the end of the frame finishes now.
        if (isActiveAndEnabled) lateRestoreRoutine = StartCoroutine(FinishRestoreAtEndOfFrame());
        else FinishRestore();
    }

    void CreateShipsAndRoutes(GalaxyScene sc, bool isInitialCall)
    {
        foreach (var ship in stageSevenData.ships.ToList()) CreateShip(ship, false);
        sc.galaxyRouteManager.Init(isInitialCall, galaxy!);
    }

    // ---- the rest of a restore -------------------------------------------------------------------

    /// <summary>What a restore that opens close up leaves for the end of its frame: what that view does not show.</summary>
    sealed class LateRestore
    {
        public readonly bool isInitialCall;
        public readonly List<(GalaxySettlementData colony, CelestialBodyData body)> colonies = new();
        public readonly List<StarSettlementData> starSettlements = new();

        public LateRestore(bool isInitialCall) => this.isInitialCall = isInitialCall;
    }

    LateRestore? lateRestore;
    Coroutine? lateRestoreRoutine;

    /// <summary>Whether part of the last restore still waits to be made (until the end of its first frame).</summary>
    public bool Restoring => lateRestore != null;

    /// <summary>Restores the whole stage inside its set-up, as a close-up restore ends up (the tests compare the two).</summary>
    internal bool restoreAtOnce;

    /// <summary>
    /// The star a restore opens on, close up (its system or the body chosen there), when the settled stars up to it are
    /// all it needs at once: a settled star, and every colony lies at a settled star. Null to restore the whole stage at once.
    /// </summary>
    uint? CloseUpStarToRestore()
    {
        if (galaxy == null || restoreAtOnce) return null;
        uint starId = selectedStarId ?? stageSevenData.settlements.Values.First().parentStarId;
        if (!stageSevenData.starSettlements.ContainsKey(starId) || !galaxy.generatedStars.ContainsKey(starId)) return null;
        foreach (var colony in stageSevenData.settlements.Values)
            if (!stageSevenData.starSettlements.ContainsKey(colony.parentStarId)) return null;
        return starId;
    }

    IEnumerator FinishRestoreAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        lateRestoreRoutine = null;
        FinishRestore();
    }

    /// <summary>
    /// Makes the rest of a restore now, in the order a whole restore makes it: the other settled stars and their
    /// colonies, the ships, the route lines, then the rest of the galaxy and its background in slices. Anything that
    /// needs the whole stage calls it first; nothing happens when the stage is whole.
    /// </summary>
    public void FinishRestore()
    {
        if (lateRestore is not { } rest || galaxy == null || scene is not { } sc) return;
        DropLateRestore();
        sc.galaxySpawner.StartCreatingStars(galaxy, stageSevenData);
        foreach (var (colony, body) in rest.colonies)
        {
            if (!galaxy.stars.TryGetValue(colony.parentStarId, out var star))
            {
                HandleInvalidGalaxyState();
                return;
            }
            SettlePlanet(star, body, colony);
        }
        foreach (var starSettlement in rest.starSettlements)
        {
            if (!galaxy.stars.TryGetValue(starSettlement.starId, out var star))
            {
                HandleInvalidGalaxyState();
                return;
            }
            star.settlementData = starSettlement;
        }
        CreateShipsAndRoutes(sc, rest.isInitialCall);
        // The close-up view faded the route lines out before they were made: these fade with them, as in a whole restore.
        if (stageSevenData.viewMode != GalaxyViewMode.Galaxy) sc.galaxyTransitioner.lineFader?.FadeOut(0f, true, true);
        sc.galaxySpawner.StartCreatingBgStars(galaxy);
    }

    // Also when the stage is cleared: nothing of a torn-down galaxy may be made later.
    void DropLateRestore()
    {
        lateRestore = null;
        if (lateRestoreRoutine != null) { StopCoroutine(lateRestoreRoutine); lateRestoreRoutine = null; }
    }

    // Stars are made before the home system gets its fixed look: the home star, when made already, is drawn
    // again so that its object and label read "Sol".
    void RedrawHome(uint starId)
    {
        if (galaxy == null || !galaxy.stars.TryGetValue(starId, out var home)) return;
        home.gameObject.name = home.generatedData.name;
        home.UpdateDisplay(PaletteLibrary.Find(StarPaletteName));
    }

    /// <summary>Starts generating the saved galaxy on a worker, when the next set-up will restore it from its seed.</summary>
    public void GenerateGalaxyAhead(GalaxyGenerator galaxyGenerator)
    {
        var model = stageSevenData;
        if (model == null || model.achievedVictory || model.settlements.Count == 0 || model.mapSeed == 0) return;
        // The systems the restored ships fly between: every settled star's.
        var systems = new HashSet<uint>(model.starSettlements.Keys);
        foreach (var colony in model.settlements.Values) systems.Add(colony.parentStarId);
        foreach (var ship in model.ships)
        {
            systems.Add(ship.sourceStarId);
            systems.Add(ship.destStarId);
        }
        galaxyGenerator.GenerateAhead(model.mapSeed, systems);
    }

    static Galaxy Generate(GalaxyGenerator galaxyGenerator, int seed)
    {
        galaxyGenerator.seed = seed;
        galaxyGenerator.useFixedSeed = true;
        return galaxyGenerator.GenerateMap();
    }

    // Kinds an earlier layout of the save kept among a colony's resources.
    static bool HoldsOldKinds(GalaxySettlementData s) =>
        s.resources != null && (s.resources.ContainsKey(GameResourceType.Energy) || s.resources.ContainsKey(GameResourceType.Food) || s.resources.ContainsKey(GameResourceType.Population));

    /// <summary>Resets the stage when a save does not fit the regenerated galaxy.</summary>
    public void HandleInvalidGalaxyState()
    {
        economy.invalidated = true;
        floatingText?.CreateUI("Resetting for major update, sorry!", Color.white, false);
        Log.Warning("Invalid galaxy state, resetting.");
        Cleanup();
        gameSaver.ResetStageData(7);
        selectedStarId = selectedCbId = null;
        Init(false);
        economy.invalidated = true;
    }

    public void TryMigrateTransportLimitData() => economy.MigrateTransportLimits();

    // ---- colonies ------------------------------------------------------------------------------

    public void SettlePlanet(Star star, CelestialBodyData cbData, GalaxySettlementData? existingData)
    {
        var model = stageSevenData;
        GalaxySettlementData colony;
        if (existingData == null)
        {
            colony = economy.FoundColony(star.generatedData.id, cbData);
            if (model.settlements.Count == 2) tutorialSystem?.ShowTutorial(711, 1f, false);
            if (scene != null) audioService?.PlaySfx(scene.systemColonizedClip, 1f);
        }
        else colony = existingData;

        uint starId = star.generatedData.id;
        var starSettlement = economy.SettleStar(starId, out bool starSettled);
        if (starSettled && model.starSettlements.Count == 2) tutorialSystem?.ShowTutorial(713, 1f, false);
        star.settlementData = starSettlement;
        MarkSettled(starId);
        celestialColonized?.Dispatch(colony);
    }

    // The record a settled star keeps in the model and in the galaxy, whether its view is made yet or not.
    void MarkSettled(uint starId)
    {
        if (!stageSevenData.starData.ContainsKey(starId)) stageSevenData.starData[starId] = new StarData { exploreStatus = StarExploreStatus.Seen };
        if (galaxy != null && galaxy.generatedStars.TryGetValue(starId, out var star)) star.inhabited = true;
    }

    // ---- the economy clock ---------------------------------------------------------------------

    protected override void Update()
    {
        if (galaxy == null || scene == null || !scene.stageObjects.activeInHierarchy) return;
        Tick(Time.deltaTime);
    }

    /// <summary>One frame of the economy: the year advances, queues and mining run, a new year ships and produces.</summary>
    public void Tick(float deltaTime)
    {
        var model = stageSevenData;
        if (model.achievedVictory || galaxy == null) return;
        // Running time moves ships and trade: they need the whole stage.
        if (model.timeRate > 0f) FinishRestore();
        if (model.timeRate > 0f && model.year > 1f) tutorialSystem?.ShowTutorial(702, 1f, false);
        if (economy.Advance(galaxy, deltaTime)) CheckTutorials();
    }

    public void UpdateBuildQueue(ref List<GalaxyBuildingData> queue, ref Dictionary<GalaxyBuildingId, int> buildings,
        ref Dictionary<GameResourceType, GalaxyResource> resources, float timeAmt, uint starId, uint? celestialId) =>
        economy.UpdateBuildQueue(ref queue, ref buildings, ref resources, timeAmt, starId, celestialId);

    void OnBuildingFinishedSignal(GalaxyBuildingData entry, uint starId, uint? celestialId)
    {
        if (!GalaxyBuilding.allBuildings.TryGetValue(entry.buildingId, out var row)) return;
        if (row.isVictoryBuilding)
        {
            stageSevenData.achievedVictory = true;
            victorySignal?.Dispatch(true);
        }
        if (row.factoryEfficiencyBonus != 0f && stageSevenData.starSettlements.TryGetValue(starId, out var s))
            s.factoryEfficiencyBonus += row.factoryEfficiencyBonus;
        if (row.id == GalaxyBuildingId.Miner1) tutorialSystem?.ShowTutorial(704, 1f, false);
        if (row.id == GalaxyBuildingId.Market1) tutorialSystem?.ShowTutorial(712, 1f, false);
        var mode = stageSevenData.viewMode;
        bool audible = row.isSystemBuilding ? mode == GalaxyViewMode.System : mode == GalaxyViewMode.Planet;
        if (audible && scene != null) audioService?.PlaySfx(scene.buildingFinishedClip, 1f);
    }

    // ---- ships ---------------------------------------------------------------------------------

    void OnSettleSignal(GalaxySettlementCreationData data)
    {
        var ship = new GalaxyShipData
        {
            type = GalaxyShipType.Colony,
            shipTypeId = data.colonyBuilding,
            sourceStarId = data.sourceStarId,
            sourceCelestialBodyId = data.sourceCelestialId,
            destStarId = data.destStarId,
            destCelestialBodyId = data.destCelestialId,
        };
        ship.SetParamsBasedOnShipType();
        CreateShip(ship, true)?.StartMoving();
    }

    void OnShipDoneSingal(GalaxyShip ship)
    {
        if (ship.data == null || ship.data.type != GalaxyShipType.Colony || galaxy == null) return;
        if (galaxy.stars.TryGetValue(ship.data.destStarId, out var star) && galaxy.celestials.TryGetValue(ship.data.destCelestialBodyId, out var body))
            SettlePlanet(star, body, null);
        destroyShipSignal?.Dispatch(ship);
    }

    void OnDestroyShipSignal(GalaxyShip ship)
    {
        if (ship.data != null) stageSevenData.ships.Remove(ship.data);
        galaxy?.ships.Remove(ship);
        EngineObject.Destroy(ship.gameObject);
    }

    public GalaxyShip? CreateShip(GalaxyShipData shipData, bool isNew)
    {
        // A new ship comes after every saved one.
        if (isNew) FinishRestore();
        if (isNew) stageSevenData.ships.Add(shipData);
        if (!GalaxyShipData.shipTemplatePaths.TryGetValue(shipData.shipTypeId, out var path) || loader?.Load<GameObject>(path, true) is not { } template)
        {
            Log.Warning("Missing ship template for " + shipData.shipTypeId);
            return null;
        }
        var go = EngineObject.Instantiate(template, Vector3.Zero, 0f, scene?.shipHolder);
        var ship = go.GetComponent<GalaxyShip>();
        if (ship == null) return null;
        ship.galaxy = galaxy;
        ship.data = shipData;
        ship.Init();
        galaxy?.ships.Add(ship);
        return ship;
    }

    // ---- taps and tutorials --------------------------------------------------------------------

    void OnClick(Vector2 screenPosition)
    {
        // A tap may lead anywhere in the galaxy.
        FinishRestore();
        if (scene is not { galaxyRouteManager.Editing: false, galaxyTransitioner: var galaxyTransitioner }) return;
        var world = input != null ? input.GetPointerWorldPosition(new Vector3(screenPosition, 0f)) : screenPosition;
        tapHits.Clear();
        Physics2D.OverlapCircleAll(world, tapProbeRadius, tapHits);
        bool inGalaxy = stageSevenData.viewMode == GalaxyViewMode.Galaxy;
        CelestialBody? body = null;
        bool bodyIsBelt = false;
        float bodyDistance = 0f;
        Star? star = null;
        foreach (var hit in tapHits)
        {
            // The trade toggles on a star answer their own taps.
            if (hit.GetComponent<ShinyButtonWorld>() != null) return;
            var owner = hit.transform.parent ?? hit.transform;
            var b = owner.GetComponent<CelestialBody>() ?? hit.GetComponent<CelestialBody>();
            if (b != null && b.IsExplored)
            {
                // A belt's circle is only a handle on its ring, turning over whatever lies on its track: a planet or
                // moon under the tap comes first, then the body whose circle is centred nearest.
                bool belt = b.data?.type == CelestialBodyType.AsteroidBelt;
                float d = Vector2.DistanceSquared(world, hit.bounds.center);
                if (body == null || (bodyIsBelt && !belt) || (bodyIsBelt == belt && d < bodyDistance)) (body, bodyIsBelt, bodyDistance) = (b, belt, d);
                continue;
            }
            var s = owner.GetComponent<Star>() ?? hit.GetComponent<Star>();
            // Close up, the other stars are faded away at their places in the galaxy: only the shown one is there to tap.
            if (s != null && (inGalaxy || s == galaxyTransitioner.SelectedStar)) star ??= s;
        }
        if (body != null)
        {
            Haptics.LightImpact();
            if (galaxyTransitioner.SelectedCb != body) galaxyTransitioner.TransitionToCelestialBody(body, false);
            else galaxyTransitioner.TransitionToSystem(body.star, false);
            return;
        }
        if (star != null)
        {
            Haptics.LightImpact();
            if (galaxyTransitioner.SelectedStar == star) galaxyTransitioner.TransitionToGalaxy(star, false);
            else galaxyTransitioner.TransitionToSystem(star, false);
        }
    }

    void OnOpenTutorialFinished(int index)
    {
        if (index == 700) tutorialSystem?.ShowTutorial(701, 1f, false);
        // The clock panel's button reads "Start the clock".
        else if (index == 701) scene?.galaxyClock.OnPlayClick();
        else if (index == 717) tutorialSystem?.ShowTutorial(718, 0f, false);
    }

    public void CheckTutorials()
    {
        if (tutorialSystem == null || Time.frameCount % 50 != 0) return;
        var model = stageSevenData;
        if (model.viewMode == GalaxyViewMode.Galaxy && model.timeRate != 0f)
        {
            bool colony1 = false, transport2 = false;
            foreach (var s in model.ships)
            {
                if (s.shipTypeId == GalaxyBuildingId.Colony1) colony1 = true;
                if (s.shipTypeId == GalaxyBuildingId.Transport2) transport2 = true;
            }
            if (colony1)
                tutorialSystem.ShowPopoutTutorial("7-big-space", "If it looks like your colony is moving slow, it's actually because space is reaalllly big!");
            if (!transport2 && economy.AnyStockOver(10000))
                tutorialSystem.ShowPopoutTutorial("7-build-transports", "Transports are the backbone of your economy, make sure to build as many as you can!");
        }
        if (scene is { galaxyRouteManager.Editing: true } && model.routeConnections.Count > 0 && model.year > 1000f)
            tutorialSystem.ShowPopoutTutorial(GalaxyRouteManager.unusedRoutesHintKey, GalaxyRouteManager.unusedRoutesHint);
        if (model.viewMode == GalaxyViewMode.Planet && scene?.galaxyTransitioner.SelectedCb?.data is { } cb
            && model.settlements.TryGetValue(cb.id, out var colony) && colony.GetSettlementBuilding().tier == 1
            && model.starSettlements.TryGetValue(colony.parentStarId, out var stars) && ColonyEconomy.StockOver(stars, 10))
            tutorialSystem.ShowPopoutTutorial("7-colony-levels", "Remember to upgrade your colony. This boosts mining efficiency for more resources per year!");
    }

    void OnVictory(bool isNew)
    {
        if (galaxy == null) return;
        FinishRestore();
        StarSettlementData? target = null;
        foreach (var s in stageSevenData.starSettlements.Values)
        {
            target ??= s;
            if (s.HasBuilding(GalaxyBuildingId.Victory7)) { target = s; break; }
        }
        if (target != null) scene?.galaxyTransitioner.GoToStarAndCb(target.starId, null, transitionAwayCameraPosition);
    }

    // ---- entering and leaving ------------------------------------------------------------------

    public void OnTransitionTo(StageTransitionData data)
    {
        if (!data.fromMenu)
        {
            scene?.camPanner.ResetDragVelocity();
            scene?.galaxyTransitioner.GoToStarAndCb(selectedStarId, selectedCbId, transitionAwayCameraPosition);
        }
        clickSignal?.RemoveListener(onClick);
        clickSignal?.AddListener(onClick);
        stageSevenData.timeRate = 0f;
        var song = scene?.music();
        if (song != null) audioService?.PlayMusic(song, true, false);
    }

    public void OnTransitionAway(bool toMenu)
    {
        // The stage is left whole, so it is whole when the player comes back.
        FinishRestore();
        clickSignal?.RemoveListener(onClick);
        if (!toMenu)
        {
            // The editor's pause must not follow the player into another stage.
            scene?.galaxyRouteManager.CloseWithoutTutorial();
            if (scene != null) CloseScreens(scene);
            selectedStarId = scene?.galaxyTransitioner.SelectedStar?.generatedData?.id;
            selectedCbId = scene?.galaxyTransitioner.SelectedCb?.data?.id;
            var cam = cameraService?.Cam;
            if (cam != null)
            {
                transitionAwayCameraPosition = cam.transform.localPosition;
                cam.transform.localPosition = new Vector3(0f, 0f, cam.transform.localPosition.Z);
            }
            scene?.camPanner.ResetZoom();
        }
        audioService?.StopMusic();
    }

    // A build, market or factory screen holds a pause of game time until it closes; left open, that pause would
    // outlive the visit to another stage. The picker goes first, so whatever asked for it hears it cancelled.
    static void CloseScreens(GalaxyScene sc)
    {
        if (sc.resourcePicker.isOpen) sc.resourcePicker.OnCancel();
        var planet = sc.celestialManager;
        // Not the planet's own close: its tutorial panel would come up in the other stage.
        GalaxyBuildScreen.Close(planet.buildingPanel, GalaxyPanel.Celestial, planet.time, planet.panelManager);
        var star = sc.starManager;
        star.EndBuilding();
        star.starMarketDisplay?.OnCancel();
        star.factoryManager?.ClickDoneButton();
    }

    public void Cleanup()
    {
        DropLateRestore();
        // The editor's pause must not outlive the galaxy it edits.
        scene?.galaxyRouteManager.CloseWithoutTutorial();
        // The view leaves the shown system while its star still stands, so the pooled bodies go back to the
        // pool instead of down with the star, and nothing later reaches for a destroyed one.
        if (galaxy != null) scene?.galaxyTransitioner.Cleanup();
        scene?.galaxySpawner.Clear();
        if (galaxy != null)
        {
            galaxy.stars.Clear();
            galaxy.bgStars.Clear();
        }
        scene?.shipHolder.DestroyChildren(true);
        scene?.galaxyRouteManager.Cleanup();
    }

    // A new run (the victory reset) leaves the model fresh while the old galaxy still stands.
    void OnGameLoaded()
    {
        if (galaxy == null || stageSevenData.settlements.Count > 0) return;
        DropGalaxy();
        if (stageTransition != null) stageTransition.stagesSetup[7] = false;
    }

    /// <summary>After the run's reset the old galaxy must not stay: tear it down, so the next entry sets up from the new seed.</summary>
    public void DropGalaxy()
    {
        Cleanup();
        galaxy = null;
        selectedStarId = selectedCbId = null;
        transitionAwayCameraPosition = Vector3.Zero;
    }
}
