using System.Collections;
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Game.Shared;
using SevenAges.Engine.Ui;
using GlobalRandom = SevenAges.Engine.Random;

namespace SevenAges.Game.Atoms;

/// <summary>
/// Stage 1's manager: spawns each sub-stage's starting atoms, counts the goal atoms, vents the stage when it is
/// overfull, shakes it with sunquakes, colours the background by progress, completes sub-stages, saves the
/// atom sizes and raises stage 2's saturation of the elements it creates. Per sub-stage it spawns, plays, and
/// once finished only keeps its displays up to date until the flow calls <see cref="Init"/> again.
/// </summary>
public class StageOneManager : InjectedView, IStageManager
{
    /// <summary>The stage's scene objects, handed over once by its builder when the stage is first shown.</summary>
    public AtomsScene? scene { get; private set; }
    public float spawnDelay = 0.05f;
    public float transitionTime = 2f;
    public float substageTransitionAnimateTime = 2.5f;

    public float spawnTimer, shakeupTimer, shakeupChosenTime, transitionTimer;
    public int savedAtomSizeIndex;
    public bool finishedSubStage;
    public readonly HashSet<Atom> atomSet = new();
    ColorPalette? backgroundPalette;
    public const int maxParticles = 90;
    public const string goalTextName = "stageOneGoal";

    [Inject] public SpawnService spawner { get; private set; } = null!;
    [Inject] public StageTransitionService stageTransition { get; private set; } = null!;
    [Inject] public StageTransitionModel stageTransitionData { get; private set; } = null!;
    [Inject] public StageRulesService stageRules { get; private set; } = null!;
    [Inject] public StageOneDataModel stageOneData { get; private set; } = null!;
    [Inject] public AtomCreatedSignal atomCreatedSignal { get; private set; } = null!;
    [Inject] public AtomCombinedSignal atomCombinedSignal { get; private set; } = null!;
    [Inject] public AtomDestroyedSignal atomDestroyedSignal { get; private set; } = null!;
    [Inject] public GameSavingSignal gameSavingSignal { get; private set; } = null!;
    [Inject] public ObjectPool objectPool { get; private set; } = null!;
    [Inject] public AudioService? audioService { get; private set; }
    [Inject] public TutorialSystem? tutorialSystem { get; private set; }
    [Inject] public SubStageUnlockedSignal substageUnlockedSignal { get; private set; } = null!;
    [Inject] public StageTwoDataModel stageTwoData { get; private set; } = null!;
    [Inject] public MetaGameDataModel metaGameData { get; private set; } = null!;
    [Inject] public StringChanger stringChanger { get; private set; } = null!;
    [Inject] public TraumaModel trauma { get; private set; } = null!;

    readonly Action<GameObject> onSpawned;
    readonly List<RandomMovement> movers = new();
    int spawnSize;
    Coroutine? windDown;

    public StageOneManager() => onSpawned = OnSpawned;

    protected override void Awake()
    {
        base.Awake();
        Listen(gameSavingSignal, OnSaving);
        Listen(substageUnlockedSignal, OnSubStageUnlocked);
        Listen(atomCombinedSignal, OnAtomRemoved);
        Listen(atomDestroyedSignal, OnAtomRemoved);
        Listen(atomCreatedSignal, OnAtomCreated);
        backgroundPalette = PaletteLibrary.Find("Stage 1 Background");
    }

    /// <summary>Takes the scene once it is built (after this manager woke) and makes the atoms' pool.</summary>
    public void SceneBuilt(AtomsScene built)
    {
        scene = built;
        objectPool.CreatePool(built.atomTemplate, 0);
    }

    StageOneRulesProps rules => stageRules.StageOneRules;

    void OnAtomRemoved(Atom atom) => atomSet.Remove(atom);
    void OnAtomCreated(Atom atom) => atomSet.Add(atom);

    /// <summary>Atoms of the goal size alive now.</summary>
    public int GoalCount(int goalSize)
    {
        int c = 0;
        foreach (var a in atomSet)
            if (a.size == goalSize) c++;
        return c;
    }

    // ---- the stage-manager contract -------------------------------------------------------------

    public void Init(bool isInitialCall)
    {
        // A player back from another stage before the last sub-stage's atoms finished falling starts the new one
        // now: the fall stops here, so the new atoms are not carried out of the box with the old.
        if (windDown != null)
        {
            StopCoroutine(windDown);
            windDown = null;
        }
        EndWindDown();
        finishedSubStage = false;
        shakeupChosenTime = transitionTimer = spawnTimer = shakeupTimer = 0f;
        var r = rules;
        int carry = isInitialCall ? 0 : Math.Min(GoalCount(r.goalSize), r.goalNumber / 2);
        atomSet.Clear();
        if (isInitialCall) transitionTimer = transitionTime;
        else
        {
            stageOneData.atomSizes.Clear();
            for (int i = 0; i < carry; i++) stageOneData.atomSizes.Add(r.goalSize);
        }
        Cleanup();
        // The goal's count may not change with the sub-stage (none yet, before and after a reset), but its number does.
        stringChanger.ClearValue(goalTextName);
        if (r.maxChargeUp > 1)
            tutorialSystem?.ShowPopoutTutorial("1-chargeup", "You can now charge up!<br>Tap and hold to fire bigger atoms!");
    }

    public void OnTransitionTo(StageTransitionData data)
    {
        if (scene != null) scene.killOutsideBounds.enabled = true;
        KickAll(1.5f);
        scene?.warningText.Hide();
        scene?.successText.Hide();
        audioService?.PlayMusic(scene?.music, true, false);
    }

    public void OnTransitionAway(bool toMenu)
    {
        if (scene != null) scene.killOutsideBounds.enabled = false;
        audioService?.StopMusic();
    }

    public void Cleanup()
    {
        if (scene != null) objectPool.RecycleAll(scene.atomTemplate);
        savedAtomSizeIndex = 0;
    }

    // ---- each frame -----------------------------------------------------------------------------

    protected override void Update()
    {
        if (stageRules == null) return;
        var r = rules;
        int c = GoalCount(r.goalSize);
        if (scene is { } sc)
        {
            stringChanger.UpdateString(sc.goalText, goalTextName, c, "{0}/{1}", c, r.goalNumber);
            sc.goalAtomRenderer.size = r.goalSize;
            sc.maxSizeAtomRenderer.size = r.minSplitSize;
            string name = AtomRenderer.ElementName(r.minSplitSize);
            if (sc.maxSizeText.text != name) sc.maxSizeText.text = name;
        }
        if (finishedSubStage) return;

        SpawnAtomsIfNeeded(r);
        UpdateBgColors();
        Vent();
        // The manager runs whichever stage is shown; a quake shakes the one camera and sounds, so it waits for stage 1.
        if (scene != null && scene.particleHolder.gameObject.activeInHierarchy) Sunquakes(r);

        var saturation = stageTwoData.atomSaturation;
        if ((uint)r.goalSize < (uint)saturation.Length && r.goalNumber > 0)
        {
            int p = (int)MathF.Round((float)c / r.goalNumber * 100f, MidpointRounding.ToEven);
            saturation[r.goalSize] = (ushort)Math.Clamp(Math.Max(saturation[r.goalSize], p), 0, 100);
        }

        if (c >= r.goalNumber)
        {
            finishedSubStage = true;
            StartTransitionToNextSubstage();
        }
    }

    void SpawnAtomsIfNeeded(in StageOneRulesProps r)
    {
        spawnTimer += Time.deltaTime;
        var sizes = stageOneData.atomSizes;
        int n = Math.Max(r.startingAtomCount, sizes.Count);
        if (!(spawnTimer > spawnDelay) || savedAtomSizeIndex >= n) return;
        spawnTimer = 0f;
        spawnSize = savedAtomSizeIndex < sizes.Count ? sizes[savedAtomSizeIndex] : GlobalRandom.Range(r.minSpawnSize, r.maxSpawnSize + 1);
        savedAtomSizeIndex++;
        if (scene is not { } sc) return;
        spawner.SpawnObjects(sc.atomTemplate, 1, sc.stageRectTransform, sc.particleHolder, null, onSpawned);
    }

    void OnSpawned(GameObject go)
    {
        var atom = go.GetComponent<Atom>();
        if (atom == null) return;
        atom.size = spawnSize;
        if (atom.atomRenderer != null)
        {
            var t = atom.atomRenderer.transform;
            var had = t.localScale;
            t.localScale = Vector3.Zero;
            Tween.Scale(t, had, 0.5f).SetEase(Ease.InOutBounce);
        }
        go.GetComponent<RandomMovement>()?.AddKickoffForce(1.5f);
        atomSet.Add(atom);
    }

    void Vent()
    {
        if (scene is not { } sc) return;
        if (atomSet.Count <= maxParticles || sc.successText.visible)
        {
            if (!sc.colliderHolder.activeSelf) sc.colliderHolder.SetActive(true);
            return;
        }
        if (sc.colliderHolder.activeSelf) sc.colliderHolder.SetActive(false);
        if (!sc.warningText.visible) sc.warningText.Show("MAX PRESSURE!", "VENTING", 3f, false);
    }

    void Sunquakes(in StageOneRulesProps r)
    {
        // The warning's rumble grows by the frame: a paused game (menu, panel) would pile it up under the pause.
        if (!(Time.deltaTime > 0f)) return;
        shakeupTimer += Time.deltaTime;
        if (!(r.maxShakeupTime > 0f) || (scene != null && scene.successText.visible)) return;
        if (shakeupChosenTime == 0f) shakeupChosenTime = GlobalRandom.Range(r.minShakeupTime, r.maxShakeupTime);
        if (shakeupTimer > shakeupChosenTime - 3f)
        {
            trauma.trauma += 0.015f;
            if (scene != null && !scene.warningText.visible)
            {
                scene.warningText.Show("SUNQUAKE", "IMMINENT", 3f, false);
                audioService?.PlaySfx(scene.sunquakeSound, 1f);
                Haptics.Vibrate(0.45f, 0f, 3f);
            }
        }
        if (shakeupTimer >= shakeupChosenTime)
        {
            trauma.trauma += 0.3f;
            KickAll(stageTransitionData.stageProgression[1] * 0.125f + 4.5f);
            Haptics.Failure();
            scene?.warningText.Hide();
            shakeupTimer = 0f;
            shakeupChosenTime = 0f;
        }
    }

    void KickAll(float multiplier)
    {
        if (scene == null) return;
        scene.particleHolder.gameObject.GetComponentsInChildren(false, movers);
        foreach (var m in movers) m.AddKickoffForce(multiplier);
        movers.Clear();
    }

    // ---- completion -----------------------------------------------------------------------------

    public void StartTransitionToNextSubstage()
    {
        var r = rules;
        int active = stageTransitionData.activeSubStage[1];
        var sc = scene;
        if (active != stageRules.stageUnlockData[2])
            sc?.successText.Show(AtomRenderer.ElementName(r.goalSize), "CREATED", 3f, false);
        sc?.warningText.Hide();
        audioService?.PlaySfx(sc?.substageCompleteSound, 1f);
        // A save made while the atoms fall out keeps the goal atoms; loading it completes the same sub-stage again,
        // which must not unlock a second one.
        if (stageTransitionData.stageProgression[1] <= active) stageTransition.UnlockNextSubStage(1);
        sc?.colliderHolder.SetActive(false);
        // The atoms fall out of the stage; they stay alive until the next Init has counted the ones carried over.
        if (sc != null)
        {
            sc.killOutsideBounds.enabled = false;
            Tween.MoveLocal(sc.particleHolder, sc.particleHolder.localPosition - new Vector3(0f, 20f, 0f), substageTransitionAnimateTime).SetEase(Ease.InOutCubic);
        }
        windDown = StartCoroutine(FinishSubStage());
    }

    IEnumerator FinishSubStage()
    {
        yield return new WaitForSeconds(substageTransitionAnimateTime);
        windDown = null;
        EndWindDown();
        // Left for another stage meanwhile: that stage stays as it is, and coming back starts the new sub-stage.
        if (stageTransitionData.activeStage == 1) stageTransition.TransitionTo(1, false);
    }

    void EndWindDown()
    {
        if (scene == null) return;
        Tween.Cancel(scene.particleHolder);
        scene.particleHolder.localPosition = Vector3.Zero;
    }

    void UpdateBgColors()
    {
        transitionTimer += Time.deltaTime;
        if (backgroundPalette == null || scene is not { backgroundGradient: var backgroundGradient }) return;
        int k = backgroundPalette.Count;
        if (k < 2) return;
        int s = stageTransitionData.activeSubStage[1];
        int i = (int)MathF.Round(s / 26f * (k - 1), MidpointRounding.ToEven);
        int startIndex = i + 1 < k ? i : k - 2;
        int endIndex = i + 1 < k ? i + 1 : k - 1;
        float t = Math.Clamp(transitionTimer / transitionTime, 0f, 1f);
        backgroundGradient.startColor = Fade(startIndex, t);
        backgroundGradient.endColor = Fade(endIndex, t);
    }

    Color Fade(int target, float t)
    {
        target = Math.Clamp(target, 0, backgroundPalette!.Count - 1);
        var from = backgroundPalette[Math.Max(0, target - 1)];
        return Color.Lerp(from, backgroundPalette[target], t);
    }

    // ---- listeners ------------------------------------------------------------------------------

    void OnSaving()
    {
        if (atomSet.Count == 0) return;
        stageOneData.atomSizes.Clear();
        foreach (var a in atomSet) stageOneData.atomSizes.Add(a.size);
    }

    void OnSubStageUnlocked(StageUnlockedData data)
    {
        if (data.stage != 1) return;
        var r = stageRules.GetStageOneRules(data.subStage - 1, metaGameData.victoryCount);
        var saturation = stageTwoData.atomSaturation;
        if ((uint)r.goalSize < (uint)saturation.Length) saturation[r.goalSize] = 100;
    }
}
