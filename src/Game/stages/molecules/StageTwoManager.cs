using System.Collections;
using System.Globalization;
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Game.Shared;
using SevenAges.Engine.Ui;
using GlobalRandom = SevenAges.Engine.Random;

namespace SevenAges.Game.Molecules;

/// <summary>
/// Stage 2's manager: sets up each sub-stage's free atoms, rival snakes and the player's snake, scores every atom
/// eaten and every molecule completed, keeps the sequence display, score bar and boost control current, and moves
/// on when the goal is reached. Per sub-stage it plays until the score reaches the goal, then is finished until
/// the flow calls <see cref="Init"/> again. On saving it copies the player's snake into the model.
/// </summary>
public partial class StageTwoManager : InjectedView, IStageManager
{
    /// <summary>The stage's scene objects, handed over once by its builder when the stage is first shown.</summary>
    public MoleculesScene? scene { get; private set; }
    // Only the stage's own set-up and play reach for the scene, so it is built by then.
    MoleculesScene parts => scene ?? throw new InvalidOperationException("Stage 2's scene is not built yet");
    public float substageTransitionAnimateTime = 2.5f;
    // Each sound is made on its first play and kept; the song on a worker thread.
    AudioClip? substageCompleteSound_, moleculeBonusSound_;
    public AudioClip substageCompleteSound => substageCompleteSound_ ??= MoleculeSounds.substageComplete;
    public AudioClip moleculeBonusSound => moleculeBonusSound_ ??= MoleculeSounds.moleculeBonus;
    public Task<AudioClip> music => MoleculeSounds.musicRendering;

    AtomDisplay?[] atomDisplays = Array.Empty<AtomDisplay>();
    int prevSnakeLen;
    public bool finishedSubStage;
    int[] startingAtomCounts = Array.Empty<int>();
    Follow? sequenceIndicatorFollower;
    public readonly HashSet<AtomRenderer> freeAtoms = new();
    public readonly List<Snake> enemySnakes = new();

    [Inject] public StageTransitionService? stageTransition { get; private set; }
    [Inject] public StageTransitionModel? stageTransitionData { get; private set; }
    [Inject] public StageRulesService? stageRules { get; private set; }
    [Inject] public StageTwoDataModel? stageTwoData { get; private set; }
    [Inject] public TutorialSystem? tutorialSystem { get; private set; }
    [Inject] public ResourceLoaderService? loader { get; private set; }
    [Inject] public FloatingText? floatingNumbers { get; private set; }
    [Inject] public SpawnService? spawner { get; private set; }
    [Inject] public StringChanger? stringChanger { get; private set; }
    [Inject] public GameSavingSignal? gameSavingSignal { get; private set; }
    [Inject] public BeatTypeUnlockedSignal? beatTypeUnlockedSignal { get; private set; }
    [Inject] public AudioService? audioService { get; private set; }
    [Inject] public InputService? input { get; private set; }
    [Inject] public CameraService? cameraService { get; private set; }

    public const string snakeTemplatePath = "Archetypes/2/snake";
    public const string atomTemplatePath = "Archetypes/2/snake_part";
    public const string scoreTextName = "StageTwoScoreAccum";
    public const string boostHintKey = "2-boost";
    public const string boostHintText = "Boost unlocked!<br>Hold the button for a burst of speed!";
    /// <summary>Heaviest element a saved snake may hold: the element table's last.</summary>
    const int largestElement = 32;

    readonly Action<GameObject> onAtomSpawned;
    int spawnSize;
    float spawnMoveForce;
    Vector2 spawnCentre;
    const float atomSpawnInner = 3f, atomSpawnOuter = 30f;
    /// <summary>How far from every snake's member new atoms and rivals are put: well past a contact, with room to drift.</summary>
    const float spawnClearance = 1f;
    /// <summary>Round a head, the room a fresh snake has at the camera's centre: a moment's run before anything is met.</summary>
    const float headClearance = atomSpawnInner;

    public StageTwoManager() => onAtomSpawned = OnAtomSpawned;

    StageTwoRulesProps rules => stageRules?.StageTwoRules ?? StageTwoRulesProps.Build(0, 0);

    protected override void Awake()
    {
        base.Awake();
        Listen(gameSavingSignal, OnSaving);
        Listen(beatTypeUnlockedSignal, OnBeatTypeUnlocked);
    }

    /// <summary>The manager wakes at start-up, before its scene exists; the builder hands it over once it does.</summary>
    public void SceneBuilt(MoleculesScene built)
    {
        scene = built;
        // A second of scores at the quickest eating ("+" and up to three digits), made now rather than as the first ones pop.
        floatingNumbers?.Reserve(8, 4);
        sequenceIndicatorFollower = built.sequenceIndicator.GetComponent<Follow>();
    }

    /// <summary>How many free atoms of an element should exist: its saturation's share of the full population.</summary>
    public int RequiredAtomCount(int size)
    {
        if ((uint)size >= (uint)startingAtomCounts.Length || stageTwoData == null) return 0;
        var saturation = stageTwoData.atomSaturation;
        int s = (uint)size < (uint)saturation.Length ? Math.Min((int)saturation[size], 100) : 0;
        return (int)(s / 100f * startingAtomCounts[size]);
    }

    // ---- the stage-manager contract -------------------------------------------------------------

    public void Init(bool isInitialCall)
    {
        var data = stageTwoData;
        if (data == null) return;
        var r = rules;
        if (!isInitialCall) data.scoreAccum = 0;
        else CheckSavedState(data, r);
        finishedSubStage = false;
        Cleanup();
        // A score of nothing before and after (a new run after a victory) still has a new goal to show.
        stringChanger?.ClearValue(scoreTextName);
        // The score passes the goal by a digit at most: its label has room for that now, not as it gains a digit in play.
        if (parts.scoreBar.labelText is { } label)
        {
            int digits = 1;
            for (int g = r.goalAmount; g >= 10; g /= 10) digits++;
            label.textInfo.ReserveCharacters(2 * digits + 2);
        }

        // The player's snake first, framed by the camera, so what is spawned round the camera can keep off its body.
        var sc = parts;
        var snake = sc.snake;
        snake.playerControlled = true;
        snake.playerJoystickControl = sc.joystickControl;
        snake.rotationSpeed = r.snakeRotationSpeed;
        snake.speed = r.snakeSpeed;
        snake.freeAtoms = freeAtoms;
        snake.objectRepositioner = sc.objectRepositioner;
        snake.SetupSnake(isInitialCall);
        if (isInitialCall) snake.eatSequenceIndex = data.eatSequenceIndex;
        sc.boostDisplay.snake = snake;
        sc.zoomComp.snake = snake;
        sc.zoomComp.ResetZoom();

        foreach (var s in sc.bgSpawners) s.Spawn();
        foreach (var child in sc.displaySeqHolder.EnumerateChildren()) EngineObject.DestroyImmediate(child.gameObject);

        var sequence = r.eatSequence;
        int length = sequence.Length;
        int first = isInitialCall && sc.snakeSequenceLooper.MinItems < length ? data.eatSequenceIndex : 0;
        atomDisplays = new AtomDisplay?[length];
        for (int k = 0; k < length; k++)
        {
            int p = (first + k) % length;
            var item = EngineObject.Instantiate(sc.atomTemplate, sc.displaySeqHolder, false);
            var renderer = item.GetComponentInChildren<AtomRenderer>(true);
            if (renderer == null) continue;
            renderer.size = sequence[p];
            atomDisplays[p] = new AtomDisplay { atomRenderer = renderer, displayObject = item, rectTransform = item.transform as RectTransform };
        }

        startingAtomCounts = r.startingAtomCounts != null ? (int[])r.startingAtomCounts.Clone() : ComputeAtomCounts(r);
        var saturation = data.atomSaturation;
        for (int e = 0; e < startingAtomCounts.Length; e++)
        {
            if ((uint)e < (uint)saturation.Length) saturation[e] = Math.Max(saturation[e], r.minAtomSaturation);
            UpdateAtomDisplaySat();
            SpawnAtoms(e, RequiredAtomCount(e));
        }

        SpawnRivals(r, isInitialCall);

        bool boost = r.boostAmount > 0f;
        sc.boostDisplay.gameObject.SetActive(boost);
        if (boost) tutorialSystem?.ShowPopoutTutorial(boostHintKey, boostHintText);
        prevSnakeLen = snake.snakeMembers.Count;
    }

    /// <summary>A save is outside input: a sequence position out of range, impossible members or saturations are logged and brought into range.</summary>
    static void CheckSavedState(StageTwoDataModel data, in StageTwoRulesProps r)
    {
        int length = r.eatSequence.Length;
        if ((uint)data.eatSequenceIndex >= (uint)length)
        {
            Log.Error("Saved eat sequence index out of range: " + data.eatSequenceIndex.ToString(CultureInfo.InvariantCulture));
            data.eatSequenceIndex = ((data.eatSequenceIndex % length) + length) % length;
        }
        var atoms = data.snakeAtoms;
        int removed = atoms.RemoveAll(size => size < 1 || size > largestElement);
        if (removed > 0) Log.Error("Dropped " + removed.ToString(CultureInfo.InvariantCulture) + " saved snake atoms of no element");
        var saturation = data.atomSaturation;
        for (int e = 0; e < saturation.Length; e++)
        {
            if (saturation[e] <= 100) continue;
            Log.Error("Element saturation out of range: " + e.ToString(CultureInfo.InvariantCulture) + " at " + saturation[e].ToString(CultureInfo.InvariantCulture));
            saturation[e] = 100;
        }
    }

    /// <summary>
    /// The full population when the rules give none: a third of the goal, 70 % of it split over the sequence's
    /// elements by how often each appears, the rest in random chunks over other light elements.
    /// </summary>
    public static int[] ComputeAtomCounts(in StageTwoRulesProps r)
    {
        var sequence = r.eatSequence;
        int length = sequence.Length;
        int b = (int)MathF.Round(r.goalAmount / 3f, MidpointRounding.ToEven);
        int c = 0;
        foreach (int e in sequence) c = Math.Max(c, e);
        var counts = new int[c + 1];
        for (int i = 0; i < length; i++)
        {
            int e = sequence[i];
            if (Array.IndexOf(sequence, e) != i) continue;
            int n = 0;
            foreach (int x in sequence) if (x == e) n++;
            counts[e] += (int)MathF.Round((float)n / length * 0.7f * b, MidpointRounding.ToEven);
        }
        int sum = 0;
        foreach (int n in counts) sum += n;
        int remaining = b - sum;
        // Only when some element below the largest is missing from the sequence can the rest go anywhere.
        bool anyFiller = false;
        for (int f = 1; f < c; f++) if (Array.IndexOf(sequence, f) < 0) { anyFiller = true; break; }
        while (remaining > 0 && anyFiller)
        {
            int f;
            do f = GlobalRandom.Range(1, c); while (Array.IndexOf(sequence, f) >= 0);
            int bound = Math.Max(1, (remaining + 1) / 2);
            int g = bound == 1 ? 1 : GlobalRandom.Range(1, bound);
            counts[f] += g;
            remaining -= g;
        }
        return counts;
    }

    void SpawnRivals(in StageTwoRulesProps r, bool isInitialCall)
    {
        if (r.enemySnakeCount <= 0) return;
        var template = loader?.Load<GameObject>(snakeTemplatePath, true);
        if (template == null) return;
        var centre = CameraCentre();
        for (int i = 0; i < r.enemySnakeCount; i++)
        {
            var at = ClearOfSnakes(RandomExtensions.RandomPointInCircle(25f, 50f, centre), 25f, 50f, centre);
            var go = EngineObject.Instantiate(template, new Vector3(at, 0f), 0f, parts.enemyHolder);
            var rival = go.GetComponent<Snake>();
            if (rival == null) continue;
            rival.playerControlled = false;
            rival.aggressiveAI = r.aggressiveSnakes;
            rival.speed = r.snakeSpeed * r.enemySnakeSpeedPct;
            rival.freeAtoms = freeAtoms;
            rival.objectRepositioner = parts.objectRepositioner;
            rival.SetupSnake(isInitialCall);
            enemySnakes.Add(rival);
        }
    }

    Vector2 CameraCentre()
    {
        var cam = cameraService?.Cam;
        return cam == null ? Vector2.Zero : new Vector2(cam.transform.position.X, cam.transform.position.Y);
    }

    public void SpawnAtoms(int size, int count)
    {
        if (count <= 0 || spawner == null) return;
        var template = loader?.Load<GameObject>(atomTemplatePath, true);
        if (template == null) return;
        spawnSize = size;
        spawnMoveForce = rules.baseAtomMoveForce - 0.05f * (size - 6);
        spawnCentre = CameraCentre();
        spawner.SpawnObjects(template, count, atomSpawnInner, atomSpawnOuter, spawnCentre, scene?.atomHolder, onAtomSpawned);
    }

    void OnAtomSpawned(GameObject go)
    {
        var renderer = go.GetComponentInChildren<AtomRenderer>(true);
        if (renderer == null) return;
        var p = go.transform.position;
        var at = ClearOfSnakes(new Vector2(p.X, p.Y), atomSpawnInner, atomSpawnOuter, spawnCentre);
        if (at.X != p.X || at.Y != p.Y)
        {
            go.transform.position = new Vector3(at, p.Z);
            var rb = go.GetComponent<Rigidbody2D>();
            if (rb != null) rb.position = at;
        }
        renderer.size = spawnSize;
        var drift = go.GetComponent<RandomMovement>();
        if (drift != null) drift.moveForce = spawnMoveForce;
        freeAtoms.Add(renderer);
    }

    /// <summary>
    /// <paramref name="p"/>, or another point of the same ring when it lies too near a snake's member: an atom or rival
    /// dropped onto a body breaks it before anyone has moved. A few draws at most.
    /// </summary>
    Vector2 ClearOfSnakes(Vector2 p, float inner, float outer, Vector2 centre)
    {
        for (int tries = 0; tries < 16 && (NearBody(scene?.snake, p) || NearRivals(p)); tries++)
            p = RandomExtensions.RandomPointInCircle(inner, outer, centre);
        return p;
    }

    bool NearRivals(Vector2 p)
    {
        foreach (var rival in enemySnakes) if (NearBody(rival, p)) return true;
        return false;
    }

    static bool NearBody(Snake? s, Vector2 p)
    {
        if (s == null) return false;
        var members = s.snakeMembers;
        for (int i = 0; i < members.Count; i++)
        {
            var m = members[i].transform.position;
            float keep = i == 0 ? headClearance : spawnClearance;
            if (Vector2.DistanceSquared(new Vector2(m.X, m.Y), p) < keep * keep) return true;
        }
        return false;
    }

    /// <summary>Tops up an element's free atoms to what its saturation asks for, counting those in snakes' bodies.</summary>
    public void CheckAndSpawnAtoms(int size)
    {
        int have = 0;
        foreach (var a in freeAtoms) if (a.size == size) have++;
        have += BodyCount(scene?.snake, size);
        foreach (var rival in enemySnakes) have += BodyCount(rival, size);
        int need = RequiredAtomCount(size);
        if (have >= need) return;
        Log.Info("Spawning Extra Atoms:" + size.ToString(CultureInfo.InvariantCulture) + " #" + (need - have).ToString(CultureInfo.InvariantCulture));
        SpawnAtoms(size, need - have);
    }

    static int BodyCount(Snake? s, int size)
    {
        if (s == null) return 0;
        int n = 0;
        var members = s.snakeMembers;
        for (int i = 1; i < members.Count; i++) if (members[i].size == size) n++;
        return n;
    }

    // Saturation is a whole percent from 0 to 100: its texts are made once, so eating makes no string.
    static readonly string[] percentTexts = MakePercentTexts();

    static string[] MakePercentTexts()
    {
        var texts = new string[101];
        for (int i = 0; i < texts.Length; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture) + "%";
        return texts;
    }

    static string PercentText(float s)
    {
        int whole = (int)s;
        return whole == s && (uint)whole < (uint)percentTexts.Length ? percentTexts[whole] : string.Format(CultureInfo.InvariantCulture, "{0:0}%", s);
    }

    public void UpdateAtomDisplaySat()
    {
        if (stageTwoData == null) return;
        var saturation = stageTwoData.atomSaturation;
        foreach (var d in atomDisplays)
        {
            if (d == null) continue;
            int e = d.atomRenderer.size;
            float s = (uint)e < (uint)saturation.Length ? saturation[e] : 0f;
            d.atomRenderer.overrideColor = s >= 100f ? Colors.golden : Color.white;
            d.atomRenderer.overrideText = PercentText(s);
        }
    }

    public void OnTransitionTo(StageTransitionData data)
    {
        var sc = parts;
        sc.zoomComp.snake = sc.snake;
        sc.zoomComp.ResetZoom();
        UpdateAtomDisplaySat();
        sc.successText.Hide();
        sc.cellUnlockedText.Hide();
        if (!data.isLoad)
            foreach (int e in rules.eatSequence) CheckAndSpawnAtoms(e);
        audioService?.PlayMusic(music, true, false);
    }

    public void OnTransitionAway(bool toMenu)
    {
        if (scene != null)
        {
            scene.zoomComp.snake = null;
            scene.zoomComp.ResetZoom();
        }
        audioService?.StopMusic();
    }

    public void Cleanup()
    {
        var sc = scene;
        sc?.sequenceIndicator.gameObject.SetActive(false);
        foreach (var rival in enemySnakes)
        {
            if (rival == null) continue;
            rival.Cleanup();
            EngineObject.Destroy(rival.gameObject);
        }
        enemySnakes.Clear();
        if (sc != null)
        {
            sc.snake.Cleanup();
            foreach (var child in sc.atomHolder.EnumerateChildren()) EngineObject.Destroy(child.gameObject);
            sc.snakeSequenceLooper.Reset();
            sc.joystickControl.Reset();
            foreach (var s in sc.bgSpawners) s.Cleanup();
        }
        foreach (var d in atomDisplays)
            if (d != null) EngineObject.Destroy(d.displayObject);
        atomDisplays = Array.Empty<AtomDisplay>();
        freeAtoms.Clear();
        if (sc != null)
        {
            sc.zoomComp.snake = null;
            sc.zoomComp.ResetZoom();
        }
    }

    // ---- each frame -----------------------------------------------------------------------------

    protected override void Update()
    {
        if (scene is not { } sc || stageTwoData == null) return;
        var snake = sc.snake;
        var r = rules;
        var data = stageTwoData;
        int n = snake.snakeMembers.Count;
        if (n != prevSnakeLen)
        {
            if (n > prevSnakeLen)
            {
                sc.snakeSequenceLooper.Next();
                data.scoreAccum += n;
                var at = snake.snakeMembers[0].transform.position;
                floatingNumbers?.CreateNumber(at, Colors.greenText, "+", n);
                if (snake.eatSequenceIndex == 0) CheckMolecule(r, n);
            }
            prevSnakeLen = n;
        }

        bool fire2 = input != null && input.ButtonIsDown("Fire2", false);
        var button = sc.boostDisplay.boostButton;
        bool held = button != null && button.IsDown && button.isActiveAndEnabled;
        if (button != null)
        {
            if (fire2) button.isSelected = true;
            else if (held) button.isSelected = false;
            else if (button.isSelected) button.isSelected = false;
        }
        snake.isBoosting = fire2 || held;

        int index = snake.eatSequenceIndex;
        var item = (uint)index < (uint)atomDisplays.Length ? atomDisplays[index] : null;
        bool show = atomDisplays.Length > 0 && item != null;
        var indicator = sc.sequenceIndicator;
        if (indicator.gameObject.activeSelf != show) indicator.gameObject.SetActive(show);
        if (show && sequenceIndicatorFollower != null) sequenceIndicatorFollower.target = item!.displayObject.transform;

        var scoreBar = sc.scoreBar;
        if (scoreBar.labelText != null)
            stringChanger?.UpdateString(scoreBar.labelText, scoreTextName, data.scoreAccum, "{0}/{1}", data.scoreAccum, r.goalAmount);
        scoreBar.fillAmt = r.goalAmount > 0 ? Math.Clamp((float)data.scoreAccum / r.goalAmount, 0f, 1f) : 1f;

        if (data.scoreAccum >= r.goalAmount && !finishedSubStage) CompleteSubStage(r);
    }

    void CheckMolecule(in StageTwoRulesProps r, int n)
    {
        var sequence = r.eatSequence;
        int length = sequence.Length;
        bool complete = length > 1;
        var saturation = stageTwoData!.atomSaturation;
        var members = parts.snake.snakeMembers;
        for (int i = 0; i < length; i++)
        {
            int k = n - length + i;
            if (k >= 1 && members[k].size == sequence[i])
            {
                int e = sequence[i];
                if ((uint)e < (uint)saturation.Length) saturation[e] = (ushort)Math.Min(saturation[e] + 1, 100);
                UpdateAtomDisplaySat();
                CheckAndSpawnAtoms(e);
            }
            else complete = false;
        }
        if (!complete) return;
        int bonus = 0;
        foreach (int e in sequence) bonus += e;
        stageTwoData.scoreAccum += bonus;
        floatingNumbers?.Create(members[0].transform.position, Colors.green, null,
            string.Format(CultureInfo.InvariantCulture, "+{0}<br>Complete Molecule Bonus!", bonus), 3f, null, null, 3f, 0.4f);
        audioService?.PlaySfx(moleculeBonusSound, 1f);
    }

    void CompleteSubStage(in StageTwoRulesProps r)
    {
        finishedSubStage = true;
        audioService?.PlaySfx(substageCompleteSound, 1f);
        parts.successText.Show(r.moleculeName, "CREATED", 3f, false);
        // A save made while the sub-stage winds down keeps a score at the goal; loading it completes the same
        // sub-stage again, which must not unlock a second one.
        var model = stageTransitionData;
        if (stageTransition != null && (model == null || model.stageProgression[2] <= model.activeSubStage[2]))
            stageTransition.UnlockNextSubStage(2);
        StartCoroutine(MoveOn());
    }

    IEnumerator MoveOn()
    {
        yield return new WaitForSeconds(substageTransitionAnimateTime);
        // Left for another stage meanwhile: that stage stays as it is, and coming back starts the next molecule.
        if (stageTransition != null && stageTransitionData is { activeStage: 2 }) stageTransition.TransitionTo(2, false);
    }

    // ---- listeners ------------------------------------------------------------------------------

    void OnSaving()
    {
        if (scene is not { snake: { isSetup: true } snake } || stageTwoData == null) return;
        stageTwoData.eatSequenceIndex = snake.eatSequenceIndex;
        stageTwoData.snakeAtoms.Clear();
        foreach (var m in snake.snakeMembers) stageTwoData.snakeAtoms.Add(m.size);
    }

    /// <summary>A beat type of stage 3 became a bonus type: announced here once stage 3 is open; which type does not matter.</summary>
    public void OnBeatTypeUnlocked(BeatType type)
    {
        if (stageTransitionData == null || !stageTransitionData.stagesUnlocked[3]) return;
        scene?.cellUnlockedText.Show("NEW CELL", "BONUS!", 3f, false);
    }
}
