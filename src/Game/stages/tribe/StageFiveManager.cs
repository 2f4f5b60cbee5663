/*
 * Joins the tower-defense board, its units and the saved model. Awake creates the wave and economy
 * rules and subscribes to the signals; SceneBuilt must then create the grid and load the templates
 * before anything can be built or spawned. From there Update advances the waves, which call back
 * into SpawnCreep, and each unit ends in OnCreepDies, which pays or takes people and has its wave
 * checked for completion. Taps pass through TryPlaceTower to the selection panel, while build,
 * upgrade and sell signals change the grid and the model together. The grid, the creeps list and
 * the stored tower records are shared with the views.
 */
using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Tribe;

/// <summary>
/// Stage 5's controller, the tribe's tower defense. Owns the board and its fixed layout, runs up to four waves
/// side by side, pays for kills, takes population for leaks, grows the tribe every few waves, builds, upgrades
/// and sells towers for the panels, and ends the run when the population is gone, leaving its towers as ghosts.
/// The wave schedule is <see cref="TribeWaves"/> and the prices, pay and people are <see cref="TribeEconomy"/>;
/// the manager places, shows and sounds what they decide. While another stage is shown it stands still.
/// </summary>
public class StageFiveManager : InjectedView, IStageManager
{
    // ---- set on the scene -------------------------------------------------------------------------
    /// <summary>The stage's scene objects, handed over once by its builder when the stage is first shown.</summary>
    public TribeScene? scene { get; private set; }
    // Each sound is made on its first play, not when the stage is built, and kept (the registry's lookup makes garbage).
    AudioClip? creepDieSound_, creepCompletePathSound_, startWaveSound_, towerBuiltSound_, towerUpgradeSound_, towerSoldSound_, waveCompletedSound_, defeatedSound_;
    public AudioClip creepDieSound => creepDieSound_ ??= TribeSounds.creepDie;
    public AudioClip creepCompletePathSound => creepCompletePathSound_ ??= TribeSounds.creepCompletePath;
    public AudioClip startWaveSound => startWaveSound_ ??= TribeSounds.startWave;
    public AudioClip towerBuiltSound => towerBuiltSound_ ??= TribeSounds.towerBuilt;
    public AudioClip towerUpgradeSound => towerUpgradeSound_ ??= TribeSounds.towerUpgrade;
    public AudioClip towerSoldSound => towerSoldSound_ ??= TribeSounds.towerSold;
    public AudioClip waveCompletedSound => waveCompletedSound_ ??= TribeSounds.waveCompleted;
    public AudioClip defeatedSound => defeatedSound_ ??= TribeSounds.defeated;

    // ---- injected ---------------------------------------------------------------------------------
    [Inject] public StageTransitionService? stageTransition { get; private set; }
    [Inject] public StageTransitionModel stageData { get; private set; } = null!;
    [Inject] public StageFiveDataModel stageFiveData { get; private set; } = null!;
    [Inject] public StageRulesService stageRules { get; private set; } = null!;
    [Inject] public MetaGameDataModel metaGameData { get; private set; } = null!;
    [Inject] public TimeService time { get; private set; } = null!;
    [Inject] public FloatingText? floatingNumbers { get; private set; }
    [Inject] public InputService? input { get; private set; }
    [Inject] public ResourceLoaderService loader { get; private set; } = null!;
    [Inject] public TowerBuiltSignal? towerBuilt { get; private set; }
    [Inject] public TowerSellSignal? towerSold { get; private set; }
    [Inject] public TowerUpgradeSignal? towerUpgrade { get; private set; }
    [Inject] public WaveCompletedSignal? waveCompleted { get; private set; }
    [Inject] public GameLoadedSignal? gameLoadedSignal { get; private set; }
    [Inject] public PopulationIncreasedSignal? populationIncreased { get; private set; }
    [Inject] public OpenTutorialFinishedSignal? openTutorialFinishedSignal { get; private set; }
    [Inject] public StringChanger? stringChanger { get; private set; }
    [Inject] public ObjectPool objectPool { get; private set; } = null!;
    [Inject] public AudioService? audioService { get; private set; }
    [Inject] public TutorialSystem? tutorialSystem { get; private set; }
    [Inject] public CameraService? cameraService { get; private set; }

    // ---- the board and its layout -----------------------------------------------------------------
    public const float tileWidth = 0.5f;
    /// <summary>
    /// Valid tiles run from (0, 0) to (10, 14). The position tables below are written for exactly
    /// this size, with the headquarters in the middle, so a new size means new tables.
    /// </summary>
    public const int gridWidth = 11, gridHeight = 15;
    /// <summary>
    /// TakesTower is static and cannot read this instance field; it repeats (5, 7) as a literal, so
    /// the two must change together.
    /// </summary>
    public readonly Int2 hqPos = new(5, 7);
    public const int maxWavesInProgress = 4;
    public const int startingPopulation = 10;

    public static readonly ImmutableArray<Int2> waterStartPositions = [new(4, 6), new(4, 7), new(4, 8), new(6, 6), new(6, 7), new(6, 8)];
    public static readonly ImmutableArray<Int2> hqDestPositions = [new(5, 6), new(5, 8)];
    /// <summary>
    /// The order matters: DrawPathLines uses the index both for the colour in spawnPointColors and,
    /// halved, for the path a point belongs to. A fifth point would need a fifth colour.
    /// </summary>
    public static readonly ImmutableArray<Int2> creepSpawnPoints = [new(0, 0), new(0, 14), new(10, 0), new(10, 14)];
    public static readonly ImmutableArray<Int2> orePoints = [new(2, 2), new(2, 12), new(8, 2), new(8, 12)];
    public static readonly ImmutableArray<Int2> forestPoints =
    [
        new(0, 1), new(0, 2), new(0, 6), new(0, 7), new(0, 8), new(0, 12), new(0, 13),
        new(10, 1), new(10, 2), new(10, 6), new(10, 7), new(10, 8), new(10, 12), new(10, 13),
    ];
    public static readonly ImmutableArray<Color> spawnPointColors =
        [ Colors.blue.SetA(0.85f), Colors.purple.SetA(0.85f), Colors.orange.SetA(0.85f), Colors.red.SetA(0.85f) ];
    public static readonly Color ghostTowerTileColor = Color.Lerp(Colors.greenGrass, Colors.transparentBlack50.SetA(0.2f), 0.05f);
    public static readonly Color towerTileColor = Color.Lerp(Colors.greenGrass, Colors.transparentBlack50, 0.25f);
    public static readonly ImmutableArray<Int2> tutorialLayout = [new(4, 4), new(4, 5), new(4, 9), new(4, 10), new(6, 4), new(6, 5), new(6, 9), new(6, 10)];

    public static readonly IReadOnlyDictionary<TdCreepType, string> creepTemplatePaths = new Dictionary<TdCreepType, string>
    {
        [TdCreepType.Normal] = "Archetypes/5/creep", [TdCreepType.Fast] = "Archetypes/5/creep_fast",
        [TdCreepType.Group] = "Archetypes/5/creep_group", [TdCreepType.Immune] = "Archetypes/5/creep_immune",
        [TdCreepType.Spawn] = "Archetypes/5/creep_spawn", [TdCreepType.Flying] = "Archetypes/5/creep_flying",
        [TdCreepType.Boss] = "Archetypes/5/creep", [TdCreepType.Friendly] = "Archetypes/5/creep_friendly",
    };
    /// <summary>
    /// Doubles as the list of known tower types: ValidTowers drops a saved tower whose type has no
    /// entry here.
    /// </summary>
    public static readonly IReadOnlyDictionary<TdTowerType, string> towerTemplatePaths = new Dictionary<TdTowerType, string>
    {
        [TdTowerType.Cheap] = "Archetypes/5/tower_cheap", [TdTowerType.Fast] = "Archetypes/5/tower_fast",
        [TdTowerType.Slowing] = "Archetypes/5/tower_slowing", [TdTowerType.Piercing] = "Archetypes/5/tower_piercing",
        [TdTowerType.AOE] = "Archetypes/5/tower_aoe", [TdTowerType.Lumber] = "Archetypes/5/tower_lumber",
        [TdTowerType.Quarry] = "Archetypes/5/tower_quarry", [TdTowerType.Farm] = "Archetypes/5/tower_farm",
    };

    readonly Dictionary<TdCreepType, GameObject> creepTemplates = new();
    readonly Dictionary<TdTowerType, GameObject> towerTemplates = new();
    public readonly TdGrid grid = new();
    public readonly List<TdCreep> creeps = new();
    /// <summary>
    /// Minus one is a value no valid population has, so the first Update writes the label; after
    /// that the text is formatted again only when one of the two numbers changes.
    /// </summary>
    int prevPop = -1, prevAssPop = -1;
    /// <summary>
    /// One set per path, made on first need and refilled by GetCreepPositions. The same array is
    /// handed out each time, so a caller must not keep it past the next call.
    /// </summary>
    HashSet<Int2>[]? creepPositions;
    /// <summary>Whether the game-over screen holds a pause of its own.</summary>
    bool gameOverPaused;
    /// <summary>
    /// Made once in the constructor, so each spawned unit registers the same delegate instead of
    /// allocating one.
    /// </summary>
    readonly Action<TdCreep, bool> onCreepDies;

    // The rules live in plain objects made once the manager is injected; the members below are their faces.
    TribeWaves? waves_;
    TribeEconomy? economy_;
    /// <summary>
    /// Reading this before Awake throws with a clear message; Cleanup clears the running waves
    /// through waves_ with a null check instead.
    /// </summary>
    TribeWaves waves => waves_ ?? throw new InvalidOperationException("Stage 5's waves are asked for before its manager was injected");
    TribeEconomy economy => economy_ ?? throw new InvalidOperationException("Stage 5's economy is asked for before its manager was injected");
    /// <summary>The running waves by number.</summary>
    public Dictionary<int, WaveData> waveData => waves.running;
    public int lastStartedWave
    {
        get => waves.lastStartedWave;
        set => waves.lastStartedWave = value;
    }

    public StageFiveManager() => onCreepDies = OnCreepDies;

    /// <summary>
    /// The null is forgiven here, so callers must run after SceneBuilt has created the grid.
    /// </summary>
    public TdTile hqTile => grid.GetTile(hqPos)!;
    /// <summary>
    /// The screen's own active flag is the state; there is no second flag to keep in step. Before
    /// the scene is built the answer is false.
    /// </summary>
    public bool gameOverShowing => scene != null && scene.gameOverScreen.activeSelf;

    // ---- creation ---------------------------------------------------------------------------------

    protected override void Awake()
    {
        base.Awake();
        // The wave rules get the creeps list itself, not a copy, so the list is cleared and
        // refilled but not replaced. A finished wave goes out as a signal, and OnWaveCompleted
        // hears it through the subscription below like any other listener.
        waves_ = new TribeWaves(stageRules, metaGameData, creeps, SpawnCreep, wave => waveCompleted?.Dispatch(wave));
        economy_ = new TribeEconomy(stageFiveData, stageRules, loader, grid);
        Listen(towerBuilt, OnTowerBuilt);
        Listen(towerSold, OnTowerSold);
        Listen(towerUpgrade, OnTowerUpgrade);
        Listen(waveCompleted, OnWaveCompleted);
        Listen(populationIncreased, OnPopulationIncrease);
        Listen(openTutorialFinishedSignal, OnOpenTutorialFinished);
        Listen(gameLoadedSignal, OnLoad);
    }

    /// <summary>
    /// The stage's objects exist (built on its first showing, after the load): wires the buttons, makes the
    /// board, loads the templates and records, and lays out the stored run.
    /// </summary>
    public void SceneBuilt(TribeScene built)
    {
        scene = built;
        built.gameOverContinueButton.onClick.AddListener(GameOverContinue);
        built.nextWaveButton.onClick.AddListener(StartSpawning);
        built.waveDisplay.OnClickWaveIndicator = DrawPathLines;

        // Destroyed at once, so the old children are gone before grid.Create fills the same
        // holder. The loop runs over a copy because destroying a child changes the collection.
        foreach (var child in built.gridHolder.Children.ToList()) EngineObject.DestroyImmediate(child.gameObject);
        grid.Create(gridWidth, gridHeight, tileWidth, built.tileTemplate, built.lineTemplate, built.gridHolder, 2);

        TribeRecords.Ensure();
        // A template that fails to load leaves its key out. SpawnCreep then returns null for that
        // kind, just as BuildTower returns false for a tower type without a template.
        foreach (var (kind, path) in creepTemplatePaths)
            if (loader.Load<GameObject>(path) is { } t) creepTemplates[kind] = t;
        foreach (var (type, path) in towerTemplatePaths)
            if (loader.Load<GameObject>(path) is { } t) towerTemplates[type] = t;
        waves.LoadStats(loader);

        built.towerSelection.grid = grid;
        foreach (var t in creepTemplates.Values) objectPool.CreatePool(t, 0);
        // Must stay last: BuildTower refuses a tower whose tile or template is absent, and
        // RebuildFromModel stores only the towers it managed to build. Run before the grid or the
        // templates exist, it would empty the saved list.
        RebuildFromModel();
    }

    // ---- the stage-manager contract ---------------------------------------------------------------

    public void Init(bool isInitialCall)
    {
        // The model's constructor sets nothing, so a population of 0 on the initial call is read
        // as a run that has not started, and the starting values are filled in.
        if (isInitialCall && stageFiveData.population == 0) ResetStageData();
        // The strip's views are injected only once the scene is built, so it is filled here.
        if (isInitialCall) scene?.waveDisplay.Init();
    }

    public void OnTransitionTo(StageTransitionData data)
    {
        // A model emptied by a victory's reset starts a fresh run the first time the stage is shown again.
        if (modelEmptied) ResetStageData();
        // What was left open here stops the board again (the menu's return finds its pauses still held).
        if (gameOverShowing && !gameOverPaused)
        {
            // The flag is set together with the pause, so that one Resume answers it, from either
            // OnTransitionAway or Cleanup. Without the flag, coming back from the menu would pause
            // a second time.
            gameOverPaused = true;
            time.Pause();
        }
        scene?.towerSelection.HoldPause();
        audioService?.PlayMusic(scene?.ambientMusic, true, false);
    }

    /// <summary>
    /// Both signs are needed. A missing list with, say, 6 citizens is a run without towers and is
    /// kept; a population of 0 with a list present is not treated as emptied either.
    /// </summary>
    bool modelEmptied => stageFiveData.savedTowers == null && stageFiveData.population <= 0;

    public void OnTransitionAway(bool toMenu)
    {
        // The board stands still while another stage shows anyway; a pause kept would outlast that stage's panels.
        if (!toMenu)
        {
            if (gameOverPaused)
            {
                gameOverPaused = false;
                time.Resume();
            }
            scene?.towerSelection.ReleasePause();
        }
        audioService?.StopMusic();
    }

    public void Cleanup()
    {
        foreach (var t in creepTemplates.Values) objectPool?.RecycleAll(t);
        DestroyChildren(scene?.buildingHolder);
        DestroyChildren(scene?.shotHolder);
        waves_?.running.Clear();
        creeps.Clear();
        // Without a model or a scene there is no board to lay out again, so just the live units
        // and waves are cleared and the stored model stays as it is.
        if (stageFiveData == null || scene is not { } s) return;
        ResetStageData();
        waves.ResetRun();
        // Only the game-over screen's own pause is released: at creation, a reset or a victory the pause
        // held belongs to someone else (the menu, the victory sequence).
        if (gameOverPaused)
        {
            gameOverPaused = false;
            time.Resume();
        }
        // Hiding the screen is what lets StartSpawning work again, since gameOverShowing reads the
        // screen's active state.
        s.gameOverScreen.SetActive(false);
        s.gameOverText.text = "";
        // The order matters for the ghosts: GridInit empties the tower reference of each tile, and
        // BuildGhostTower, called through PrevLayout, skips any tile that still has one.
        GridInit();
        s.waveDisplay.Init();
        PrevLayout();
    }

    static void DestroyChildren(Transform? holder)
    {
        if (holder == null) return;
        // Walks a copy, so that destroying children cannot disturb the loop.
        foreach (var child in holder.Children.ToList()) EngineObject.Destroy(child.gameObject);
    }

    public void ResetStageData()
    {
        economy.StartRun();
        // Index 5 is this stage's slot. The length pattern also fails on null, so an absent or
        // shorter array is left alone instead of throwing.
        if (stageData.stageProgression is { Length: > 5 } p) p[5] = 0;
        if (stageData.activeSubStage is { Length: > 5 } a) a[5] = 0;
    }

    /// <summary>
    /// After a load: rebuilds the stored run's towers without charging and lays out the ghosts; a tower that
    /// cuts a path is dropped with an error. An emptied model, as a victory leaves it, starts a fresh run.
    /// Before the stage was first shown there is no board yet: it is laid out when the scene is built.
    /// </summary>
    public void OnLoad()
    {
        if (scene != null) RebuildFromModel();
    }

    void RebuildFromModel()
    {
        var m = stageFiveData;
        // The board is emptied first because OnLoad can run while an earlier run still stands on
        // it; BuildTower would refuse the stored towers on tiles that are still taken.
        ClearBoard();
        waves.ResetRun();
        if (modelEmptied)
        {
            // Nothing to rebuild and no ghosts: the run starts afresh when the stage is next shown.
            m.previousRunSavedTowers = null;
            scene?.waveDisplay.Init();
            return;
        }
        // After this the loop meets only records with a known type, a tile that takes a tower and
        // a level in range. What remains for BuildTower to judge is whether a tower cuts a path.
        SanitiseModel(m);
        var kept = new List<SavedTower>();
        // A run with citizens but no tower list (a damaged file) is a run without towers.
        foreach (var t in m.savedTowers ?? [])
        {
            // The load flag keeps BuildTower from charging and from adding to savedTowers, the
            // very list being enumerated. Towers go up in stored order, each judged against those
            // before it, so when two together cut a path the later one is dropped.
            if (!BuildTower(t, true, false)) continue;
            kept.Add(t);
        }
        m.savedTowers = kept;
        // Waves under way at the time of the save are not restored. With wave 7 completed and wave
        // 8 running, the load counts 7 as the last one started.
        waves.lastStartedWave = waves.runBestWave = m.lastCompletedWave;
        scene?.waveDisplay.Init();
        // Ghosts come after the real towers, since BuildGhostTower skips occupied tiles; in the
        // other order each ghost would first be built and then replaced.
        PrevLayout();
    }

    /// <summary>Removes every tower, unit, shot and running wave and resets the terrain, keeping the model.</summary>
    void ClearBoard()
    {
        foreach (var t in creepTemplates.Values) objectPool?.RecycleAll(t);
        DestroyChildren(scene?.buildingHolder);
        DestroyChildren(scene?.shotHolder);
        waves.running.Clear();
        // Cleared before GridInit, whose path update asks GetCreepPositions: an empty list gives
        // null, so units already recycled put no demands on the paths.
        creeps.Clear();
        GridInit();
    }

    /// <summary>
    /// Clamps negative counters and drops tower records that cannot stand on the board (off it, of an unknown
    /// type, on a tile that takes no tower, a second one on a tile) with an error; levels are clamped to 0…2.
    /// Absent lists stay absent. Runs after every load and reset.
    /// </summary>
    public static void SanitiseModel(StageFiveDataModel m)
    {
        // Tested before the clamps, as afterwards no negative value would be left to report. One
        // message stands for all the counters.
        if (m.population < 0 || m.money < 0 || m.wood < 0 || m.ore < 0 || m.assignedPopulation < 0 || m.lastCompletedWave < 0
            || m.lastWaveToIncreasePop < 0 || m.populationRecruited < 0 || m.stageHighScore < 0 || m.creaturePopulationBonus < 0)
            Log.Error("Stage 5 save holds negative counters; clamped to 0");
        m.population = Math.Max(0, m.population);
        m.money = Math.Max(0, m.money);
        m.wood = Math.Max(0, m.wood);
        m.ore = Math.Max(0, m.ore);
        m.assignedPopulation = Math.Max(0, m.assignedPopulation);
        m.lastCompletedWave = Math.Max(0, m.lastCompletedWave);
        m.lastWaveToIncreasePop = Math.Max(0, m.lastWaveToIncreasePop);
        m.populationRecruited = Math.Max(0, m.populationRecruited);
        m.stageHighScore = Math.Max(0, m.stageHighScore);
        m.creaturePopulationBonus = Math.Max(0, m.creaturePopulationBonus);
        // Null is passed over, not turned into an empty list, because modelEmptied reads a null
        // list as one of its two signs.
        if (m.savedTowers != null) m.savedTowers = ValidTowers(m.savedTowers, "savedTowers");
        if (m.previousRunSavedTowers != null) m.previousRunSavedTowers = ValidTowers(m.previousRunSavedTowers, "previousRunSavedTowers");
    }

    /// <summary>Whether the fixed layout lets a tower stand on the tile.</summary>
    public static bool TakesTower(Int2 p) =>
        p.x >= 0 && p.x < gridWidth && p.y >= 0 && p.y < gridHeight && p != new Int2(5, 7)
        && waterStartPositions.IndexOf(p) < 0 && creepSpawnPoints.IndexOf(p) < 0 && orePoints.IndexOf(p) < 0
        && forestPoints.IndexOf(p) < 0 && hqDestPositions.IndexOf(p) < 0;

    static List<SavedTower> ValidTowers(List<SavedTower> list, string name)
    {
        var result = new List<SavedTower>();
        // A tile is claimed by the last test in the chain, so a record dropped for another reason
        // does not shut out a good one on the same tile. Of two good ones the first is kept.
        var taken = new HashSet<Int2>();
        foreach (var t in list)
        {
            string? why = null;
            if (t == null) why = "an empty record";
            else if (t.towerPosition.x < 0 || t.towerPosition.x >= gridWidth || t.towerPosition.y < 0 || t.towerPosition.y >= gridHeight)
                why = "a position off the board: " + t.towerPosition;
            else if (!towerTemplatePaths.ContainsKey(t.towerType)) why = "an unknown type: " + (int)t.towerType;
            else if (!TakesTower(t.towerPosition)) why = "a tile that takes no tower: " + t.towerPosition;
            else if (!taken.Add(t.towerPosition)) why = "a second tower on " + t.towerPosition;
            if (why != null)
            {
                Log.Error("Stage 5 save: skipped a tower in " + name + " with " + why);
                continue;
            }
            if (t!.towerLevel < 0 || t.towerLevel >= Tower.maxTowerLevel)
            {
                Log.Error("Stage 5 save: tower level " + t.towerLevel + " on " + t.towerPosition + " clamped");
                // Levels count from 0, so the top one is maxTowerLevel - 1; a stored -1 becomes 0.
                // Unlike the faults above, this one does not cost the tower: the record is
                // corrected in place and kept.
                t.towerLevel = Math.Clamp(t.towerLevel, 0, Tower.maxTowerLevel - 1);
            }
            result.Add(t);
        }
        return result;
    }

    // ---- each frame -------------------------------------------------------------------------------

    protected override void Update()
    {
        // This guard makes the stage stand still: while its objects are inactive no wave advances,
        // no tap is handled and no label is refreshed.
        if (scene is not { } s || !s.stageObjects.activeInHierarchy || stageFiveData == null) return;
        waves.Advance(Time.deltaTime);

        if (input != null && input.GetButtonUp(InputService.defaultButton, true))
        {
            // A tap outside the board gives no tile and is ignored.
            var tile = grid.TryGetTile(input.pointerWorldPosition);
            if (tile != null)
            {
                Haptics.LightImpact();
                TryPlaceTower(tile);
            }
        }

        var m = stageFiveData;
        if (m.population != prevPop || m.assignedPopulation != prevAssPop)
        {
            prevPop = m.population;
            prevAssPop = m.assignedPopulation;
            s.populationText.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", m.assignedPopulation, m.population);
        }
        if (stringChanger != null)
        {
            stringChanger.UpdateString(s.moneyText, "tdMoney", m.money, "{0}", m.money);
            stringChanger.UpdateString(s.oreText, "tdOre", m.ore, "{0}", m.ore);
            stringChanger.UpdateString(s.woodText, "tdWood", m.wood, "{0}", m.wood);
        }
        // Progress to the next growth: last growth at wave 4, wave 6 completed and an interval of
        // 5 give 2 / 5 = 0.4. The interval is at least 1, so the division holds, and the clamp is
        // needed because a new farm can shorten the interval below the waves already counted, as
        // in 4 / 3.
        s.hqPopBar.fillAmt = Math.Clamp((float)(m.lastCompletedWave - m.lastWaveToIncreasePop) / m.GetAdjustedWavesPerPop(stageRules), 0f, 1f);
        s.nextWaveButton.interactable = !waves.full;
    }

    // ---- waves ------------------------------------------------------------------------------------

    public TdCreepType GetWaveCreepType(int wave) => waves.WaveKind(wave);

    public int GetTotalToSpawn(int wave) => waves.TotalToSpawn(wave);

    public static string GetCreepStatsPath(TdCreepType type) => TribeRecords.creepStatsFolder + type;

    public TdCreepStats? CreepStats(TdCreepType kind) => waves.Stats(kind);

    public bool waveRunning => waves.running.Count > 0;

    public void StartSpawning()
    {
        // Checked here as well as through the button's interactable flag, because Update sets that
        // flag just once a frame and takes no account of the game-over screen.
        if (waves.full || gameOverShowing) return;
        var data = waves.StartNext(out var previous);
        int w = data.waveNumber;
        var stats = waves.Stats(waves.Rules(w).creepType);
        scene?.waveDisplay.PlayNextWave(data.waveSpawnTime);

        // For a standing tower both loops reach the same record, since BuildTower gives one object
        // to the view and the list. The loop over the tiles also reaches ghosts, whose records are
        // in no saved list.
        if (stageFiveData.savedTowers != null)
            foreach (var t in stageFiveData.savedTowers) t.hasBeenUsed = true;
        foreach (var tile in grid.GetTiles())
            if (tile.tower != null) tile.tower.data.hasBeenUsed = true;

        // The previous wave comes from StartNext above, so the bonus can be worked out only after
        // the new wave has started. Anything under 1 is neither paid nor shown.
        int bonus = waves.EarlyStartBonus(previous, w);
        if (bonus >= 1)
        {
            economy.Pay(bonus);
            // The button lives on the canvas: the bonus pops on it, a little up and right of its middle.
            if (scene != null && scene.nextWaveButton.transform is RectTransform button)
            {
                // Distance from the button's pivot to its middle, turned from canvas units into
                // world units. A pivot of 0.5 gives 0; a pivot of 0 on a button 100 wide gives 50
                // canvas units to the right before the division.
                var middle = new Vector3(button.rect.width * (0.5f - button.pivot.X), button.rect.height * (0.5f - button.pivot.Y), 0f) / TextSplat.canvasUnitsPerWorldUnit;
                floatingNumbers?.Create(button, Colors.yellow, "+" + bonus.ToString(CultureInfo.InvariantCulture), 4f, null, null, 0.5f,
                    offset: middle + new Vector3(0.2f, 0.2f, 0f));
            }
        }
        audioService?.PlaySfx(startWaveSound);
        audioService?.PlayMusic(stats?.music, true, false);
    }

    /// <summary>
    /// Returns null when the unit's template, stats or TdCreep component is missing, so callers
    /// must check. The path index is used by ground units and the tile path by workers; the other
    /// followers ignore them.
    /// </summary>
    public TdCreep? SpawnCreep(TdCreepType type, Int2 spawnPoint, int pathIdx, int waveNumber, List<TdTile>? tilePath)
    {
        // Two kinds are kept apart from here on: the requested type decides boss strength and
        // worker behaviour, while the kind that UnitKind returns for the wave picks the template
        // and the stats. A boss can therefore have the body of another kind.
        var kind = waves.UnitKind(type, waveNumber);
        if (!creepTemplates.TryGetValue(kind, out var template) || waves.Stats(kind) is not { } stats) return null;
        var go = objectPool.Spawn(template, scene?.creepHolder, Vector3.Zero);
        // A pooled object may still carry the scale of its last use.
        go.transform.localScale = Vector3.One;
        var creep = go.GetComponent<TdCreep>();
        if (creep == null) return null;
        creep.type = type;
        creep.SetBaseStats(stats, type == TdCreepType.Boss, waveNumber, stageRules);
        creep.waveNumber = waveNumber;
        creep.statsType = kind;
        creep.objectPool = objectPool;

        // Tested on the kind, so a boss with a flying body flies too. A flyer is given the
        // headquarters tile as its destination and no path index, which is why the path checks
        // leave flyers out.
        if (kind == TdCreepType.Flying && creep.flyingFollower is { } fly)
        {
            fly.grid = grid;
            fly.SetTilePos(spawnPoint);
            fly.destination = hqTile;
            fly.OnPathCompleted.Add(creep.onPathCompleted);
        }
        else if (type == TdCreepType.Friendly && creep.singlePathFollower is { } walker)
        {
            walker.grid = grid;
            walker.SetTilePos(spawnPoint);
            walker.SetPath(tilePath ?? new List<TdTile>());
            // Workers hurry while no wave runs; on the unit's own speed, which it hands to its follower each frame.
            if (!waveRunning) creep.speed *= 2.5f;
            walker.OnPathCompleted.Add(creep.onPathCompleted);
        }
        else if (creep.gridPathFollower is { } ground)
        {
            ground.pathIdx = pathIdx;
            ground.grid = grid;
            ground.SetTilePos(spawnPoint);
            ground.OnPathCompleted.Add(creep.onPathCompleted);
        }
        creep.OnDead.Add(onCreepDies);
        creeps.Add(creep);
        return creep;
    }

    /// <summary>
    /// Runs at the end of each unit, in one of three ways: a worker finishing its walk, a raider
    /// reaching the headquarters, or a raider killed. Afterwards the unit leaves the list before
    /// its wave is tested for completion.
    /// </summary>
    public void OnCreepDies(TdCreep unit, bool pathCompleted)
    {
        if (unit.type == TdCreepType.Friendly)
        {
            // The level in effect never passes the paid level: a leak may have taken the paid level back meanwhile.
            var tower = unit.goingToTower;
            // A worker turned back by a sale has had goingToTower cleared, and one whose tower has
            // been destroyed fails the alive check; neither upgrades anything.
            if (tower != null && EngineObject.IsAlive(tower.gameObject) && tower.statsTowerLevel < tower.towerLevel) tower.Upgrade();
        }
        else if (pathCompleted)
        {
            bool lost = economy.Leak(unit.popDamage);
            floatingNumbers?.Create(unit.transform.position, Colors.redText, null, "-" + unit.popDamage.ToString(CultureInfo.InvariantCulture), 5f, 0.8f, 1f, 1.5f);
            audioService?.PlaySfx(creepCompletePathSound);
            if (lost) GameOver();
            // When the leak ended the run, GameOver has already reset the model, so this works on
            // the fresh run's numbers.
            economy.ReleaseAssigned();
        }
        else
        {
            // Two units of the Group type take the dead one's place, on its tile, path and wave
            // number. They join creeps before CheckComplete is reached, so the wave is judged with
            // them on the board.
            if (unit.statsType == TdCreepType.Spawn)
            {
                bool boss = unit.type == TdCreepType.Boss;
                var groupStats = waves.Stats(TdCreepType.Group);
                for (int i = 0; i < 2; i++)
                {
                    var child = SpawnCreep(TdCreepType.Group, unit.currentGridPos, unit.pathIdx, unit.waveNumber, null);
                    // SpawnCreep was asked for a Group unit and so gave it ordinary stats; the
                    // children of a boss get them set again with the boss flag on.
                    if (boss && child != null && groupStats != null) child.SetBaseStats(groupStats, true, unit.waveNumber, stageRules);
                }
            }
            economy.Pay(unit.money);
            floatingNumbers?.CreateNumber(unit.transform.position, Colors.yellow, "+", unit.money, 2f, 0.5f);
            audioService?.PlaySfx(creepDieSound);
        }

        // Goes backwards because RemoveAt shifts the later entries down; a forward loop would skip
        // the one after each removal. Null or destroyed entries are swept out on the way.
        for (int i = creeps.Count - 1; i >= 0; i--)
            if (creeps[i] == unit || creeps[i] == null || !EngineObject.IsAlive(creeps[i])) creeps.RemoveAt(i);
        // A wave whose raider just ended the run was lost, not completed: it must not count on the fresh run.
        if (!gameOverShowing) waves.CheckComplete(unit.waveNumber);
    }

    public void OnWaveCompleted(int w)
    {
        waves.Completed(w);
        var m = stageFiveData;
        tutorialSystem?.ShowTutorial(503, 0f, false);
        if (w > 10) tutorialSystem?.ShowTutorial(505, 0.8f, false);
        if (w > 15) tutorialSystem?.ShowPopoutTutorial("5-creep-paths", "Tap the enemy entrances to see where they're going to go!");
        // An absent or short array counts as still locked, so the unlock is requested. Once entry
        // 6 is true the request is not repeated on later waves.
        if (w >= stageRules.StageFiveRules.waveToUnlockStageSix && !(stageData.stagesUnlocked is { Length: > 6 } u && u[6]))
            stageTransition?.UnlockNextStage(6);
        // The signal also comes back to OnPopulationIncrease, which shows the +1 at the
        // headquarters.
        if (economy.GrowAfter(w)) populationIncreased?.Dispatch();
        m.lastCompletedWave = w;
        audioService?.PlaySfx(waveCompletedSound);
        audioService?.PlayMusic(scene?.ambientMusic, true, false);
    }

    public void OnPopulationIncrease() =>
        floatingNumbers?.Create(hqTile.worldPosition, Colors.greenText, null, "+1", 5f, 0.4f, 0.5f, 1.5f);

    public void GameOver()
    {
        var m = stageFiveData;
        // Another raider can still arrive after the run has ended. Going on would make the fresh
        // run's towers the ghosts and take a second pause, so just the starting population is put
        // back.
        if (gameOverShowing)
        {
            m.population = startingPopulation;
            m.assignedPopulation = 0;
            return;
        }
        audioService?.PlaySfx(defeatedSound);
        audioService?.PlayMusic(scene?.ambientMusic, true, false);
        time.Pause();
        gameOverPaused = true;
        // Waves run side by side and may finish out of order: if 8 ends before 7,
        // lastCompletedWave is 7, so the larger of the two values is taken.
        int best = Math.Max(waves.runBestWave, m.lastCompletedWave);
        string text = "You made it to wave " + best.ToString(CultureInfo.InvariantCulture);
        if (m.stageHighScore < best)
        {
            m.stageHighScore = best;
            text += "\nNEW HIGH SCORE!";
        }
        if (scene != null)
        {
            scene.gameOverText.text = text;
            scene.gameOverScreen.SetActive(true);
        }
        // Must come before ResetStageData, after which savedTowers belongs to the fresh run.
        // PrevLayout shows these towers as ghosts once the player continues.
        m.previousRunSavedTowers = m.savedTowers ?? new List<SavedTower>();
        // The model starts afresh at once, while the old board stays visible until
        // GameOverContinue calls Cleanup. A save made in between already holds the new run and its
        // ghosts.
        ResetStageData();
    }

    public void GameOverContinue()
    {
        Cleanup();
        tutorialSystem?.ShowTutorial(504, 0f, false);
    }

    // ---- the board --------------------------------------------------------------------------------

    public void GridInit()
    {
        foreach (var tile in grid.GetTiles())
        {
            // Drops just the reference. Destroying the tower objects is up to the callers, which
            // empty the building holder first.
            tile.tower = null;
            grid.SetTileTerrain(tile.pos, TileTerrain.Grass);
        }
        foreach (var p in waterStartPositions) grid.SetTileTerrain(p, TileTerrain.Water);
        foreach (var p in creepSpawnPoints) grid.SetTileTerrain(p, TileTerrain.Spawn);
        foreach (var p in orePoints) grid.SetTileTerrain(p, TileTerrain.Ore);
        foreach (var p in forestPoints) grid.SetTileTerrain(p, TileTerrain.Forest);
        // The headquarters tile itself is closed; ground paths end on the two hqDestPositions
        // tiles beside it.
        if (grid.GetTile(hqPos) is { } hq) hq.passable = false;
        // The stored paths do not follow the tiles by themselves: each change to a tile's passable
        // flag in this class is followed by another such update.
        grid.UpdatePathPositions(hqDestPositions.AsSpan(), creepSpawnPoints.AsSpan(), GetCreepPositions());
    }

    /// <summary>
    /// Collects, per path, the tiles that ground raiders stand on or are about to enter, so that a
    /// path update can tell whether a new tower would strand one. With no units at all it returns
    /// null.
    /// </summary>
    public HashSet<Int2>[]? GetCreepPositions()
    {
        if (creeps.Count == 0) return null;
        creepPositions ??= new[] { new HashSet<Int2>(), new HashSet<Int2>() };
        foreach (var set in creepPositions) set.Clear();
        foreach (var c in creeps)
        {
            // Flyers do not walk the grid's paths and workers follow a tile list of their own, so
            // neither can be cut off by a tower.
            if (c == null || !c.alive || c.statsType == TdCreepType.Flying || c.type == TdCreepType.Friendly) continue;
            int p = c.pathIdx;
            // One comparison covers both ends of the range: cast to uint, -1 becomes 4294967295
            // and is skipped like any index past the last path.
            if ((uint)p >= (uint)creepPositions.Length) continue;
            creepPositions[p].Add(c.currentGridPos);
            // A walker may be between two tiles, so the one it is heading for counts too: standing
            // on (3, 4) with (4, 4) next, it adds both.
            if (grid.GetTile(c.currentGridPos) is { } t && t.validPath[p]) creepPositions[p].Add(t.nextPathPos[p]);
        }
        return creepPositions;
    }

    bool IsDestination(Int2 p) => hqDestPositions.IndexOf(p) >= 0;

    /// <summary>Whether a tower on the tile leaves every source and every walker a way to its destination; the tile is restored.</summary>
    public bool ProbeBuild(TdTile tile)
    {
        bool was = tile.passable;
        tile.passable = false;
        bool ok = grid.UpdatePathPositions(hqDestPositions.AsSpan(), creepSpawnPoints.AsSpan(), GetCreepPositions());
        tile.passable = was;
        // The trial update has overwritten the stored paths, so they are worked out again for the
        // reopened tile. The verdict is not needed and no walkers are passed, as the board is back
        // to what it was.
        grid.UpdatePathPositions(hqDestPositions.AsSpan(), creepSpawnPoints.AsSpan(), null);
        return ok;
    }

    public void TryPlaceTower(TdTile tile)
    {
        if (tile.terrain == TileTerrain.Spawn)
        {
            // Tapping an enemy entrance previews paths instead of building: those of a running
            // wave, or of the coming one when none runs.
            int wave = lastCompletedWaveOrRunning();
            DrawPathLines(wave);
            return;
        }
        if (tile.pos == hqPos)
        {
            scene?.towerSelection.SelectHq(tile);
            return;
        }
        foreach (var c in creeps)
        {
            if (c == null || !c.alive || c.statsType == TdCreepType.Flying || c.type == TdCreepType.Friendly) continue;
            // Compares just the tile a unit counts as standing on; the tile it walks to next is
            // covered by ProbeBuild through GetCreepPositions.
            if (c.currentGridPos == tile.pos)
            {
                floatingNumbers?.Create(RefusalPoint(), Color.white, null, "Can't build on enemies", 4f, 0f);
                return;
            }
        }
        // A ghost counts as an empty tile and gets the full checks. A standing tower skips them
        // and goes straight to the panel, since nothing new would be blocked.
        if (tile.tower == null || tile.tower.isGhost)
        {
            if (!tile.buildable) return;
            // A destination is the end of a path: a tower there always blocks it (no probe, which would log the blocked destination).
            if (IsDestination(tile.pos) || !ProbeBuild(tile))
            {
                floatingNumbers?.Create(RefusalPoint(), Color.white, null, "That blocks the path!", 4f, 0f);
                return;
            }
        }
        scene?.towerSelection.StartSelect(tile);
    }

    /// <summary>
    /// Where a refused build is said: at the headquarters, or, while the tower panel covers them, across the middle
    /// of the board still in view above the panel (a tapped tile is always there), so it is read without closing it.
    /// </summary>
    public Vector3 RefusalPoint()
    {
        var cam = cameraService?.Cam;
        if (cam == null || scene?.towerSelection is not { isOpen: true, hidePanel: { activeInHierarchy: true } panel }
            || panel.transform is not RectTransform rt || grid.GetTile(new Int2(0, grid.height - 1)) is not { } topTile) return Vector3.Zero;
        rt.GetWorldCorners(panelCorners);
        // Corner 1 supplies the panel's top edge, used as a screen height in the comparisons
        // below.
        float panelTop = panelCorners[1].Y;
        var hq = cam.WorldToScreenPoint(Vector3.Zero);
        // With the panel's top at 500 and a clearance of 40, a headquarters at 560 keeps the text,
        // while one at 530 is too close and the text moves up.
        if (hq.Y > panelTop + refusalClearance) return Vector3.Zero;
        float boardTop = MathF.Min(cam.WorldToScreenPoint(topTile.worldPosition + new Vector3(0f, grid.tileWidth * 0.5f, 0f)).Y, Screen.height);
        // Halfway between the panel's top and the upper edge of the top row, which is capped at
        // the screen's height: 500 and 900 give 700. The headquarters' own screen x keeps the text
        // in its column.
        var at = cam.ScreenToWorldPoint(new Vector3(hq.X, 0.5f * (panelTop + boardTop), 0f));
        return new Vector3(at.X, at.Y, 0f);
    }

    /// <summary>Screen pixels the text's middle keeps above the panel for it to be read whole.</summary>
    const float refusalClearance = 40f;
    /// <summary>
    /// Reused by each RefusalPoint call, so asking for the corners allocates nothing.
    /// </summary>
    readonly Vector3[] panelCorners = new Vector3[4];

    int lastCompletedWaveOrRunning()
    {
        // Returns at the first key the dictionary yields, so the loop body runs at most once. With
        // none running and wave 7 completed, the result is 8, the next wave.
        foreach (var w in waveData.Keys) return w;
        return stageFiveData.lastCompletedWave + 1;
    }

    /// <summary>
    /// Opens the panel without the checks of TryPlaceTower; BuildTower still makes its own before a
    /// tower stands.
    /// </summary>
    public void PlaceTower(TdTile tile) => scene?.towerSelection.StartSelect(tile);

    public void OnTowerBuilt(TowerBuiltData data)
    {
        if (data.tile == null) { Log.Error("Tower build request without a tile"); return; }
        // BuildTower judges price, tile and paths again, because raiders may have moved since the
        // tile was tapped. A refusal leaves money and board as they were.
        BuildTower(new SavedTower { towerPosition = data.tile.pos, towerType = data.towerType, towerLevel = 0 }, false, false);
        if (stageFiveData.money == 0) tutorialSystem?.ShowTutorial(502, 0f, false);
    }

    /// <summary>Builds a tower from its record; false when refused (nothing is charged then).</summary>
    public bool BuildTower(SavedTower towerInfo, bool isLoad, bool isGhost)
    {
        // The load flag skips the price, the payment and the entry in savedTowers; the ghost flag
        // skips the checks on the tile and the paths and leaves the tile passable. BuildGhostTower
        // sets both.
        var tile = grid.GetTile(towerInfo.towerPosition);
        if (tile == null || !towerTemplates.TryGetValue(towerInfo.towerType, out var template)) return false;
        var stats = Tower.GetStats(loader, towerInfo.towerType);
        if (stats == null) return false;
        int l = towerInfo.towerLevel;
        var m = stageFiveData;
        // Asked before the board is touched, so a refusal here has nothing to undo.
        if (!isLoad && !economy.CanAfford(towerInfo.towerType, l)) return false;
        if (!isGhost)
        {
            if (tile.tower != null && !tile.tower.isGhost)
            {
                Log.Error("Trying to build on top of another tower");
                return false;
            }
            if (!tile.buildable || tile.pos == hqPos || IsDestination(tile.pos)) return false;
            // The tile is closed first and the paths are then worked out around it. On failure
            // both are put back; on success, unlike in ProbeBuild, the new paths stay in force.
            tile.passable = false;
            if (!grid.UpdatePathPositions(hqDestPositions.AsSpan(), creepSpawnPoints.AsSpan(), GetCreepPositions()))
            {
                tile.passable = true;
                grid.UpdatePathPositions(hqDestPositions.AsSpan(), creepSpawnPoints.AsSpan(), null);
                if (isLoad) Log.Error("Stage 5 save: skipped a tower that cuts a path on " + tile.pos);
                return false;
            }
            // A standing tower was refused above, so what is found here is a ghost, which gives
            // way to the real one.
            if (tile.tower != null)
            {
                EngineObject.Destroy(tile.tower.gameObject);
                tile.tower = null;
            }
        }
        if (!isLoad)
        {
            economy.PayForBuild(stats, l);
            if (!isGhost) audioService?.PlaySfx(towerBuiltSound);
        }
        tile.color = isGhost ? ghostTowerTileColor : towerTileColor;
        var go = EngineObject.Instantiate(template, tile.worldPosition, 0f, scene?.buildingHolder);
        var view = go.GetComponent<TowerView>()!;
        view.shotParent = scene?.shotHolder;
        view.creepHolder = scene?.creepHolder;
        view.stats = stats;
        view.isGhost = isGhost;
        // The view gets the very record that is saved, not a copy, so a change made through the
        // view's data, such as hasBeenUsed in StartSpawning, is in the stored model too.
        view.data = towerInfo;
        view.grid = grid;
        view.creeps = creeps;
        view.Init();
        tile.tower = view;
        // Brings the new view up one level at a time: a record of level 2 makes two calls, one of
        // level 0 none.
        for (int i = 0; i < l; i++) view.Upgrade();
        if (!isLoad) (m.savedTowers ??= new List<SavedTower>()).Add(towerInfo);
        return true;
    }

    public void OnTowerUpgrade(TowerBuiltData data)
    {
        var tower = data.tile?.tower;
        if (tower == null || tower.isGhost || tower.stats == null)
        {
            Log.Error("Upgrade request for a tile without a tower");
            return;
        }
        int l = tower.towerLevel;
        // The top level is maxTowerLevel - 1, so a tower there is refused. The price asked is that
        // of the level to come: from level 0, level 1.
        if (l >= Tower.maxTowerLevel - 1 || !economy.CanAfford(tower.stats.type, l + 1))
        {
            Log.Error("Upgrade request refused: level " + l + " of " + tower.stats.type);
            return;
        }
        economy.PayForUpgrade(tower.stats, l + 1);
        // Paid and started here, but the new level takes effect when the worker finishes its walk
        // and OnCreepDies calls Upgrade. Until then statsTowerLevel lags behind towerLevel.
        tower.StartUpgrade();
        var path = grid.FindPath(hqTile, data.tile!);
        // Workers belong to no wave, hence the number -1, and their follower ignores the path
        // index of 0.
        var worker = SpawnCreep(TdCreepType.Friendly, hqPos, 0, -1, path);
        if (worker != null) worker.goingToTower = tower;
        audioService?.PlaySfx(towerUpgradeSound);
    }

    public void OnTowerSold(TowerBuiltData data)
    {
        var tile = data.tile;
        var tower = tile?.tower;
        var m = stageFiveData;
        if (tile == null || tower == null || tower.isGhost)
        {
            Log.Error("Sell request for a tile without a tower");
            return;
        }
        // The number of people to send home. Workers still walking to this tower are turned around
        // and counted off, and the rest leave from its tile: a cost of 3 with one worker on the
        // way gives one turned back and two spawned.
        int n = tower.AccumulatedPopCost();
        economy.Refund(tower);
        foreach (var c in creeps.ToArray())
        {
            if (c == null || !c.alive || c.type != TdCreepType.Friendly || c.goingToTower != tower) continue;
            n--;
            c.goingToTower = null;
            // The way home starts at the worker's present tile, not at the tower; when there is no
            // way, an empty path is set.
            if (c.singlePathFollower is { } f && grid.GetTile(f.currentGridPos) is { } from)
                f.SetPath(grid.FindPath(from, hqTile) ?? new List<TdTile>());
        }
        for (int i = 0; i < n; i++) SpawnCreep(TdCreepType.Friendly, tile.pos, 0, -1, grid.FindPath(tile, hqTile));
        EngineObject.Destroy(tower.gameObject);
        tile.color = Colors.greenGrass;
        tile.tower = null;
        tile.passable = true;
        // Opening a tile cannot cut anyone off, so no walkers are passed and the result is
        // ignored.
        grid.UpdatePathPositions(hqDestPositions.AsSpan(), creepSpawnPoints.AsSpan(), null);
        var list = m.savedTowers;
        // A tile holds at most one standing tower, so the position identifies the record. The loop
        // ends right after the removal, before the shifted indexes could matter.
        if (list != null)
            for (int i = 0; i < list.Count; i++)
                if (list[i].towerPosition == tile.pos) { list.RemoveAt(i); break; }
        audioService?.PlaySfx(towerSoldSound);
    }

    // ---- ghosts and the path preview --------------------------------------------------------------

    public void PrevLayout()
    {
        var list = stageFiveData.previousRunSavedTowers;
        if (list == null) return;
        foreach (var t in list) if (t != null) BuildGhostTower(t.towerPosition, t.towerType);
    }

    public void BuildGhostTower(Int2 position, TdTowerType type)
    {
        if (grid.GetTile(position) is not { } tile || tile.tower != null) return;
        // A fresh record at level 0, whatever level the old tower had, so the stored ghost list is
        // not touched by what happens to the view.
        BuildTower(new SavedTower { towerPosition = position, towerType = type, towerLevel = 0 }, true, true);
    }

    public void OnOpenTutorialFinished(int tutorial)
    {
        if (tutorial != 500) return;
        var layout = new List<SavedTower>();
        foreach (var p in tutorialLayout) layout.Add(new SavedTower { towerType = TdTowerType.Cheap, towerPosition = p, towerLevel = 0 });
        // Replaces the stored ghost list, so the suggested layout also comes back on later loads
        // until a run's own towers take its place.
        stageFiveData.previousRunSavedTowers = layout;
        PrevLayout();
        tutorialSystem?.ShowTutorial(501, 0f, false);
    }

    public void DrawPathLines(int w)
    {
        if (scene is not { } s) return;
        var pathLinesHolder = s.pathLinesHolder;
        // Lines from an earlier call live for up to 7 s, so they are removed first, or repeated
        // taps would stack them.
        DestroyChildren(pathLinesHolder);
        var kind = GetWaveCreepType(w);
        // Integer division over the four entrances, rounding down: a wave of 22 is labelled 5 at
        // each.
        int perPoint = GetTotalToSpawn(w) / 4;
        var points = new List<Vector3>();
        for (int i = 0; i < creepSpawnPoints.Length; i++)
        {
            // Entrances 0 and 1, on the x = 0 side, follow path 0; entrances 2 and 3, at x = 10,
            // follow path 1.
            int p = i / 2;
            var spawn = grid.GetTile(creepSpawnPoints[i])!;
            points.Clear();
            if (kind == TdCreepType.Flying)
            {
                points.Add(Local(pathLinesHolder, hqTile));
                points.Add(Local(pathLinesHolder, spawn));
            }
            else
            {
                var t = spawn;
                int guard = 0;
                // The counter stops the walk after as many steps as there are tiles, 11 × 15 =
                // 165, so next positions that formed a ring could not hang the game.
                while (t != null && t.validPath[p] && guard++ < grid.width * grid.height)
                {
                    points.Add(Local(pathLinesHolder, t));
                    t = grid.GetTile(t.nextPathPos[p]);
                }
                points.Add(Local(pathLinesHolder, hqTile));
                // The walk went from the entrance inwards; reversed, the line starts at the
                // headquarters like the flying one above.
                points.Reverse();
            }
            var go = EngineObject.Instantiate(s.pathLineTemplate, pathLinesHolder);
            go.transform.localPosition = Vector3.Zero;
            var line = go.GetComponentInChildren<LineRenderer>(true);
            if (line != null)
            {
                // The points are relative to the holder and the line object sits at its origin, so
                // they must not be read as world positions.
                line.useWorldSpace = false;
                line.positionCount = points.Count;
                for (int k = 0; k < points.Count; k++) line.SetPosition(k, points[k]);
                line.startColor = line.endColor = spawnPointColors[i];
            }
            // Each line's dashes start a little further along, so the four animate out of step.
            if (go.GetComponentInChildren<ShaderChanger>(true) is { } sc && line != null)
            {
                var mat = line.material;
                mat.SetFloat(sc.floatPropName, mat.GetFloat(sc.floatPropName) + 0.05f * i);
                mat.mainTextureOffset = new Vector2(mat.GetFloat(sc.floatPropName), 0f);
            }
            // Added after the colours are set, because the fader's Start records them as what it
            // fades from; the label below keeps the same order.
            go.AddComponent<PathPreviewFader>();

            var label = EngineObject.Instantiate(s.pathNumCreepsTemplate, pathLinesHolder);
            label.transform.localPosition = Local(pathLinesHolder, spawn);
            if (label.GetComponentInChildren<TextRenderer>(true) is { } text)
            {
                text.text = perPoint.ToString(CultureInfo.InvariantCulture);
                text.color = spawnPointColors[i].SetA(1f);
            }
            label.AddComponent<PathPreviewFader>();
        }
    }

    static Vector3 Local(Transform holder, TdTile t) => holder.InverseTransformPoint(t.worldPosition);
}
