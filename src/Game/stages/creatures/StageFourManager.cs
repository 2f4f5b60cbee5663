/*
 * Carries a run from button press to settled result. A click starts a walk or opens the wheel
 * under a mode flag; the scene manager and the wheel answer by signal, and the finishing methods
 * change the model and queue the visual aftermath on the timeline. SceneBuilt must come before
 * Init, which reaches the scene through parts. UpdateButtons works out the offered buttons from
 * the creature, the current scene and the flags, so code that changes these calls it afterwards.
 * Deaths meet in CreatureDead, and ClickDeadContinue prepares the model for a new run and goes
 * back through Init.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;
using GlobalRandom = SevenAges.Engine.Random;

namespace SevenAges.Game.Creatures;

/// <summary>
/// Stage 4's manager and the loop of the walk: the player moves on, eats, fights, mates and forages with the
/// interface buttons; fights, mating and foraging are settled on the wheel; every seventh scene offers up to three
/// adaptations; carried children are released once grown; after a death the player may continue for a life.
/// All run state lives in <see cref="StageFourDataModel"/>; the delayed steps run on a timeline that stands still
/// while the stage is hidden.
/// </summary>
public class StageFourManager : InjectedView, IStageManager
{
    /// <summary>
    /// These keys name the readouts to the string changer. Update passes a key with each value and
    /// ClickUpgradeButton clears by key, so both sides have to use the same constant.
    /// </summary>
    public const string creatureFoodString = "creatureFood";
    static readonly Vector3 foodNumberOffset = new(1f, -1f, 0f);
    public const string creaturePowerString = "creaturePower";
    public const string creatureSpeedString = "creatureSpeed";
    public const string creatureLivesString = "creaturelives";
    public const string enemyFoodString = "enemyCreatureFood";
    public const string upgradeCardPath = "Archetypes/4/UpgradeSelection";

    /// <summary>The stage's scene objects, handed over once by its builder when the stage is first shown.</summary>
    public CreaturesScene? scene { get; private set; }
    // Only the stage's own buttons, wheel and screens reach for the scene, so it is built by then.
    CreaturesScene parts => scene ?? throw new InvalidOperationException("Stage 4's scene is not built yet");
    // The sounds are made on their first play and kept (the registry's lookup makes garbage), the song on a worker
    // thread, none of them when the stage is built.
    AudioClip? upgradeTimeClip_, upgradeSelectedClip_, mateSuccessfulClip_, eatClip_, walkClip_, dieClip_, childReleasedClip_, creatureSpawnClip_;
    public AudioClip upgradeTimeClip => upgradeTimeClip_ ??= CreatureSounds.upgradeTime;
    public AudioClip upgradeSelectedClip => upgradeSelectedClip_ ??= CreatureSounds.upgradeSelected;
    public AudioClip mateSuccessfulClip => mateSuccessfulClip_ ??= CreatureSounds.mateSuccessful;
    public AudioClip eatClip => eatClip_ ??= CreatureSounds.eat;
    public AudioClip walkClip => walkClip_ ??= CreatureSounds.walk;
    public AudioClip dieClip => dieClip_ ??= CreatureSounds.die;
    public AudioClip childReleasedClip => childReleasedClip_ ??= CreatureSounds.childReleased;
    public AudioClip creatureSpawnClip => creatureSpawnClip_ ??= CreatureSounds.creatureSpawn;
    public Task<AudioClip> music => CreatureSounds.musicRendering;

    [Inject] public StageTransitionService? stageTransition { get; private set; }
    [Inject] public StageRulesService stageRules { get; private set; } = null!;
    [Inject] public StageTransitionModel stageData { get; private set; } = null!;
    [Inject] public StageFourDataModel stageFourData { get; private set; } = null!;
    [Inject] public StageFiveDataModel stageFiveData { get; private set; } = null!;
    [Inject] public ResourceLoaderService? loader { get; private set; }
    [Inject] public FloatingText? floatingNumbers { get; private set; }
    [Inject] public CreatureDoneMovingSignal? creatureDoneMoving { get; private set; }
    [Inject] public SpinWheelFinishedSignal? spinFinished { get; private set; }
    [Inject] public StringChanger? stringChanger { get; private set; }
    [Inject] public GameSavingSignal? gameSavingSignal { get; private set; }
    [Inject] public TutorialSystem? tutorialSystem { get; private set; }
    [Inject] public AudioService? audioService { get; private set; }

    /// <summary>
    /// Each flag names what the wheel is being used for. It stays set after the wheel has stopped,
    /// until the delayed step closes the panel, which keeps the other buttons away during the
    /// aftermath.
    /// </summary>
    bool fighting, mating, foraging;
    bool mateEmission, fightEmission;
    /// <summary>
    /// Init empties this, so a step queued in one run cannot act on the next. A queued step is not
    /// saved: whatever must survive a save goes into the model before the step is queued.
    /// </summary>
    readonly StageTimeline timeline = new();
    readonly List<GameObject> cards = new();
    /// <summary>
    /// Filled together with cardMods, so the same index in both lists means the same offer. The
    /// cards list also takes a card that has no button, so its indices need not match.
    /// </summary>
    readonly List<ShinyButton> cardButtons = new();
    readonly List<CreatureModifier> cardMods = new();
    /// <summary>
    /// True from the first release of a group until the last child's pause has passed;
    /// UpdateButtons offers nothing to press meanwhile.
    /// </summary>
    bool releasing;

    public bool Fighting => fighting;
    public bool Mating => mating;
    public bool Foraging => foraging;
    public bool Releasing => releasing;
    public bool FightEmission => fightEmission;
    public bool MateEmission => mateEmission;
    /// <summary>Delayed steps still to run.</summary>
    public int PendingSteps => timeline.Count;
    public IReadOnlyList<ShinyButton> UpgradeCards => cardButtons;
    public IReadOnlyList<CreatureModifier> UpgradeCardMods => cardMods;

    StageFourRulesProps rules => stageRules.StageFourRules;
    /// <summary>
    /// Read through the view, which Init may replace. Delayed steps therefore ask for it again
    /// instead of trusting a creature captured earlier.
    /// </summary>
    CreatureData? player => scene?.creature.data;
    CreatureScene? current => scene?.sceneManager.currentScene;
    CreatureData? enemyData => current?.data.enemyCreatureData;
    /// <summary>
    /// The attribute tells the compiler that a true result means scene is set, which is why Update
    /// uses it without a null check.
    /// </summary>
    [MemberNotNullWhen(true, nameof(scene))]
    bool shown => scene != null && scene.sceneManager.gameObject.activeInHierarchy;

    protected override void Awake()
    {
        base.Awake();
        // Control comes back through these signals: saving stores the scene, a finished walk is
        // paid for, and a stopped wheel settles the fight, mating or forage.
        Listen(gameSavingSignal, OnSaving);
        Listen(creatureDoneMoving, OnDoneMoving);
        Listen(spinFinished, onSpinnerStop);
    }

    /// <summary>Takes the scene once it is built and binds its buttons.</summary>
    public void SceneBuilt(CreaturesScene built)
    {
        scene = built;
        Bind(built.moveButton, ClickMoveForward);
        Bind(built.eatButton, ClickEat);
        Bind(built.fightButton, ClickFight);
        Bind(built.mateButton, ClickMateButton);
        Bind(built.spinButton, ClickSpin);
        Bind(built.forageButton, ClickForage);
        Bind(built.deadContinueButton, ClickDeadContinue);
        // Skipping passes null, which closes the offer and marks it as used without adding an
        // adaptation.
        Bind(built.upgradeSelectionSkipButton, () => ClickUpgradeButton(null));
    }

    /// <summary>
    /// Adds a listener and removes none, so binding the same button twice would run its action
    /// twice per click.
    /// </summary>
    static void Bind(ShinyButton b, Action a) => b.onClick.AddListener(() => a());

    // ---- the stage contract --------------------------------------------------------------------

    public void Init(bool isInitialCall)
    {
        // A continue also comes through here, so leftovers go first: a step still queued could
        // close a wheel or release a child in the new run.
        timeline.Clear();
        parts.fightAudio.Stop();
        fighting = mating = foraging = releasing = false;
        if (stageFourData.creatureData == null)
        {
            stageFourData.creatureData = new CreatureData();
            stageFourData.creatureData.Reset();
        }
        // Comes before the scenes, children and readouts below are made, so they are built from
        // the repaired model.
        StageFourSaveRepair.Repair(stageFourData, rules);

        var s = parts;
        // The view is swapped before children and display are applied, because both go onto
        // s.creature and would be lost with the old one.
        ReplaceCreatureView(s);
        s.deadScreen.SetActive(false);
        s.spinWheel.Halt();
        s.spinWheelPanel.SetActive(false);
        ClearCards();
        s.upgradeSelectionPanel.SetActive(false);
        s.sceneManager.Reset();
        // The current scene is built along with the one the next walk leads to. At the last step
        // there is nowhere further to go: with maxSteps at 10, a count of 9 builds scenes 9 and
        // 10, a count of 10 only scene 10.
        s.sceneManager.CreateSceneObjects(stageFourData.sceneMoveCount);
        if (stageFourData.sceneMoveCount < rules.maxSteps) s.sceneManager.CreateSceneObjects(stageFourData.sceneMoveCount + 1);
        s.moveCountText.text = stageFourData.sceneMoveCount.ToString(CultureInfo.InvariantCulture);
        // These children are already in the data and only need their views. HaveAKid must not add
        // to this list, since changing it inside the loop would throw.
        foreach (var child in stageFourData.creatureData.children) s.creature.HaveAKid(child);
        s.creature.UpdateDisplay(true);
        s.sceneManager.playerCreatureData = stageFourData.creatureData;
        s.sceneManager.GoToScene(stageFourData.sceneMoveCount, true);
        s.fightEffect.Clear();
        s.mateEffect.Clear();
        UpdateButtons();

        var data = stageFourData.creatureData;
        // At most one of these branches runs. Paying for a pending move comes first because
        // FinishMoving itself goes on to child release, an upgrade offer or death, so running the
        // later branches too would repeat that work.
        if (stageFourData.movePending && !data.dead)
            FinishMoving(); // a game saved mid-move pays for the move now
        else if (data.dead)
        {
            s.creature.Die(true);
            CreatureDead(Creature.DeathReason.Starvation);
        }
        else if (current is { data: { canUpgrade: true, usedUpgrade: false } }) UpgradeTime();

        // Covers a creature that already owns the adaptation when the run is set up, whether
        // loaded or inherited through a continue. The guard skips the call once stage 5 is open.
        if (!stageData.stagesUnlocked[5] && data.Owns(CreatureModifierId.TribalNature)) stageTransition?.UnlockNextStage(5);
    }

    void ReplaceCreatureView(CreaturesScene s)
    {
        // Puts a fresh copy of the template where the old view stood, with its position, name and
        // parent but with its angle at zero. The old view is destroyed only once the copy is known
        // to carry a Creature.
        var old = s.creature;
        var template = s.sceneManager.creatureTemplate;
        // A copy without a creature on it would leave the stage without one: the old view stays then.
        var go = template != null ? Instantiate(template, old.transform.parent) : null;
        var fresh = go?.GetComponent<Creature>();
        if (fresh == null)
        {
            if (go != null) DestroyImmediate(go);
            old.data = stageFourData.creatureData;
            return;
        }
        go!.transform.localPosition = old.transform.localPosition;
        go.transform.localAngle = 0f;
        go.name = old.gameObject.name;
        // Removed at once rather than at the end of the frame, and only after its position and
        // name have been read for the copy.
        DestroyImmediate(old.gameObject);
        s.creature = fresh;
        // The data and the player flag are in place before Reset runs on the new view.
        fresh.data = stageFourData.creatureData;
        fresh.isPlayerCreature = true;
        fresh.Reset();
        Log.Info("Player creature finished init");
    }

    public void OnTransitionTo(StageTransitionData data)
    {
        audioService?.PlayMusic(music, true, false);
        // A fight left mid-spin picks its drums up again.
        if (fighting && scene is { spinWheel.Spinning: true, fightAudio.Playing: false }) PlayFightDrums();
    }

    public void OnTransitionAway(bool toMenu)
    {
        // Only the sound stops here. The wheel and the fighting flag are left alone, which is why
        // OnTransitionTo looks for a fight that is still spinning without its drums.
        audioService?.StopMusic();
        scene?.fightAudio.Stop();
    }

    public void Cleanup() { }

    public void OnSaving()
    {
        // The scene's data is put into the model only at this moment. With no current scene the
        // previously stored one is kept.
        if (current != null) stageFourData.currentSceneData = current.data;
    }

    // ---- per frame -----------------------------------------------------------------------------

    protected override void Update()
    {
        if (!shown) return;
        // Runs before the creature is read, so whatever a due step changes already shows in this
        // frame's bars and numbers.
        timeline.Advance(Time.deltaTime);
        var data = player;
        if (data == null) return;
        var s = scene;
        // The cast keeps the fraction, which whole-number division would lose: 30 of 120 food
        // fills 0.25. A maximum of zero gives an empty bar instead of a division by zero.
        s.hpBar.fillAmt = data.maxFood > 0 ? Mathf.Clamp01((float)data.food / data.maxFood) : 0f;
        if (s.hpBar.labelText != null) stringChanger?.UpdateString(s.hpBar.labelText, creatureFoodString, data.food, "{0}/{1}", data.food, data.maxFood);
        stringChanger?.UpdateString(s.powerText, creaturePowerString, data.power, "", "0");
        stringChanger?.UpdateString(s.speedText, creatureSpeedString, data.speed, "", "0");
        stringChanger?.UpdateString(s.livesText, creatureLivesString, stageFourData.creatureLives, "", "0");
        var e = enemyData;
        // Both tests are needed: an enemy that ran off is already gone from the scene data while
        // fighting stays true for another second.
        bool show = fighting && e != null;
        if (s.enemyHpBar.gameObject.activeSelf != show) s.enemyHpBar.gameObject.SetActive(show);
        if (show)
        {
            s.enemyHpBar.fillAmt = e!.maxFood > 0 ? Mathf.Clamp01((float)e.food / e.maxFood) : 0f;
            if (s.enemyHpBar.labelText != null) stringChanger?.UpdateString(s.enemyHpBar.labelText, enemyFoodString, e.food, "{0}/{1}", e.food, e.maxFood);
        }
        // The view's flags are overwritten every frame from the manager's state, so a change of
        // pose has to be made through that state and not on the creature.
        s.creature.walking = s.sceneManager.moving;
        s.creature.fighting = fighting;
        s.creature.foraging = foraging;
        s.creature.mating = mating;
    }

    // ---- buttons -------------------------------------------------------------------------------

    static void Show(ShinyButton b, bool on)
    {
        if (b.gameObject.activeSelf != on) b.gameObject.SetActive(on);
    }

    public void UpdateButtons()
    {
        var data = player;
        var sc = current;
        if (data == null || sc == null)
        {
            Show(parts.moveButton, false); Show(parts.eatButton, false); Show(parts.fightButton, false); Show(parts.mateButton, false); Show(parts.forageButton, false);
            return;
        }
        bool alive = !data.dead;
        bool moving = parts.sceneManager.moving;
        bool wheelUp = fighting || mating || foraging;
        int consumption = data.FoodConsumedPerStep(rules);
        var enemy = sc.data.enemyCreatureData;
        bool livingEnemy = enemy != null && !enemy.dead;
        bool hasMate = sc.data.mateData != null;
        // With no enemy in the scene there is nothing to run from; otherwise the two creatures
        // decide it, and a failed check hides the move button.
        bool canRun = enemy == null || CreatureData.CreatureCanRun(enemy, data);

        // Food must be strictly above the cost of the step. At a cost of 5, a creature with 6 food
        // may walk and one with 5 may not; foraging uses the reverse test, so it takes over when
        // neither a living enemy nor a mate is there.
        bool move = alive && !wheelUp && !moving && canRun && consumption < data.food && !releasing;
        Show(parts.moveButton, move);
        parts.moveButton.label = livingEnemy ? "Run" : "Onwards";

        Show(parts.eatButton, alive && !fighting && !moving && !foraging && !mating && parts.creature.CanEat(sc.data) && !hasMate && !releasing);

        bool fight = alive && !moving && !fighting && !foraging && !hasMate && livingEnemy && !releasing;
        // The combat display comes and goes with the fight button. During a fight against a living
        // enemy neither branch applies, so the display stays as it was.
        if (fight) sc.enemyCreature?.ShowCombatDisplay();
        else if (enemy != null && (enemy.dead || !fighting)) sc.enemyCreature?.HideCombatDisplay();
        Show(parts.fightButton, fight);

        // A waiting mate hides eating, fighting and foraging. The player may mate or, if food
        // allows, move on without mating.
        Show(parts.mateButton, alive && !moving && hasMate && !mating && !releasing);

        // A dead enemy blocks nothing: foraging is offered beside it as moving on is.
        bool forage = alive && !wheelUp && !moving && !livingEnemy && !hasMate && consumption >= data.food && !releasing;
        Show(parts.forageButton, forage);
        if (forage) tutorialSystem?.ShowTutorial(403, 0f, false);
    }

    // ---- moving --------------------------------------------------------------------------------

    public void ClickMoveForward()
    {
        // The buttons are refreshed after the walk has begun, so that they see the scene manager
        // moving and hide until FinishMoving.
        MoveForward();
        UpdateButtons();
    }

    void MoveForward()
    {
        // Counts walks over all runs, as a continue does not reset it. The fight and forage wheels
        // turn faster as it grows.
        stageFourData.totalSceneMoveCount += 1;
        stageFourData.movePending = true;
        // The counter text is written after this call, so it shows the scene count as the scene
        // manager leaves it.
        parts.sceneManager.MoveForward();
        parts.moveCountText.text = stageFourData.sceneMoveCount.ToString(CultureInfo.InvariantCulture);
        audioService?.PlaySfx(walkClip, 1f);
    }

    void OnDoneMoving() => FinishMoving();

    void FinishMoving()
    {
        var data = player;
        if (data == null) return;
        // The move counts as paid from here on, so a save taken during the child releases that may
        // follow does not charge for it again.
        stageFourData.movePending = false;
        // The food before the step is kept so the floating number shows the net change: from 20
        // down to 17 reads -3.
        int before = data.food;
        parts.creature.MoveForward();
        ShowAteFoodNumber(data.food - before);
        parts.fightEffect.Clear();
        parts.mateEffect.Clear();
        // Old age ends only a creature that is still alive at the last step; one that died of the
        // step itself falls through to the final branch.
        if (!data.dead && stageFourData.sceneMoveCount < rules.maxSteps)
        {
            ReleaseChildrenWhenReady(() =>
            {
                // Runs once the grown children are gone, so the offer does not open during their
                // release. The scene is read again here because seconds may have passed.
                if (current is { data.canUpgrade: true }) UpgradeTime();
                UpdateButtons();
            });
        }
        else if (!data.dead)
        {
            parts.creature.Die(false);
            CreatureDead(Creature.DeathReason.OldAge);
        }
        else CreatureDead(Creature.DeathReason.Starvation);
    }

    // ---- eating --------------------------------------------------------------------------------

    public void ClickEat()
    {
        if (current is not { } sc) return;
        // Eat chooses the meal and reports what it was. The scene manager needs that report to
        // remove the right food or body, so it has to come second.
        var result = parts.creature.Eat(sc.data.groundFood, sc.data.enemyCreatureData != null ? sc.enemyCreature : null);
        ShowAteFoodNumber(result.foodEaten);
        audioService?.PlaySfx(eatClip, 1f);
        parts.sceneManager.RemoveGroundFood(result.foodTypeEaten, result.creatureEaten);
        UpdateButtons();
    }

    /// <summary>
    /// A gain is written with a plus sign and a loss with its minus: 5 reads +5, -3 reads -3, and
    /// zero reads +0.
    /// </summary>
    public void ShowAteFoodNumber(int amt)
    {
        if (floatingNumbers == null) return;
        // Sizes and offsets are world units even on the canvas: 4 reads beside the bar's own label, just below the bar.
        floatingNumbers.Create((RectTransform)parts.hpBar.transform, Colors.greenText, amt.ToString("+0;-#", CultureInfo.InvariantCulture), 4f,
            offset: foodNumberOffset);
    }

    // ---- the wheels ----------------------------------------------------------------------------

    float Ramp(float x) => Easings.easeInSine(0f, x, Mathf.Clamp01(stageFourData.sceneMoveCount / 44f));

    public void ClickFight()
    {
        // Needs a creature and an enemy, and ignores a second click while a fight is on, which
        // would otherwise set the wheel up again.
        if (player is not { } p || enemyData is not { } e || fighting) return;
        Log.Info("Fightin' Time");
        parts.spinWheel.Setup(CreatureWheelOptions.GetFightOptions(p, e, stageFourData.sceneMoveCount), true);
        // The enemy's change speeds the wheel and the player's slows it: 0.1 against 0.3 gives a
        // factor of 0.8. Ramp(400f) climbs from 0 at scene 0 to 400 at scene 44 and stays there.
        // Halves round to the even number, so 10 walks in total add 2, not 3.
        parts.spinWheel.speed = (1f + e.wheelSpeedPctChange - p.wheelSpeedPctChange)
            * (Ramp(400f) + rules.baseWheelSpeed + MathF.Round(0.25f * stageFourData.totalSceneMoveCount));
        OpenWheel();
        fighting = true;
        UpdateButtons();
        tutorialSystem?.ShowTutorial(401, 0f, false);
    }

    public void ClickMateButton()
    {
        if (player is not { } p || current is not { } sc || sc.data.mateData == null || mating) return;
        Log.Info("Mating time");
        mating = true;
        sc.mate?.HideMateDisplay();
        parts.spinWheel.Setup(CreatureWheelOptions.GetMateOptions(p), false);
        // Each child already carried makes another harder to win. With a base speed of 200, two
        // children and scene 0 this is 300 + 140 + 0 = 440.
        parts.spinWheel.speed = 1.5f * rules.baseWheelSpeed + 70f * p.children.Count + Ramp(250f);
        OpenWheel();
        UpdateButtons();
    }

    public void ClickForage()
    {
        if (foraging) return;
        Log.Info("Foraging");
        parts.spinWheel.Setup(CreatureWheelOptions.GetForageOptions(), false);
        // Grows with the walks of all runs instead of the children carried: 40 walks add 10.
        parts.spinWheel.speed = 1.5f * rules.baseWheelSpeed + MathF.Round(0.25f * stageFourData.totalSceneMoveCount) + Ramp(400f);
        OpenWheel();
        foraging = true;
        UpdateButtons();
    }

    void OpenWheel()
    {
        // The previous spin left the button hidden and labelled Stop, so its label, colour and
        // state are all set anew for each wheel.
        parts.spinWheelPanel.SetActive(true);
        var spin = parts.spinButton;
        spin.gameObject.SetActive(true);
        spin.label = "Spin";
        spin.color = UIColor.Green;
        spin.interactable = true;
    }

    public void ClickSpin()
    {
        var s = parts;
        // One button does both jobs. A press while the wheel spins asks it to stop and hides the
        // button; the result arrives later through onSpinnerStop.
        if (s.spinWheel.Spinning)
        {
            Show(s.spinButton, false);
            s.fightAudio.Stop();
            s.spinWheel.Stop();
            return;
        }
        // A wheel that is busy but not in its spinning state takes no press, so it cannot be
        // started twice.
        if (s.spinWheel.Busy) return;
        s.spinButton.label = "Stop";
        s.spinButton.color = UIColor.Gray;
        s.spinButton.interactable = false;
        // Stopping is allowed only after twice the spin-up time: with a spin-up of 0.5 seconds the
        // button wakes after one second.
        timeline.After(2f * s.spinWheel.spinUpTime, () =>
        {
            s.spinButton.interactable = true;
            s.spinButton.color = UIColor.Blue;
        });
        s.effectsHolder.transform.localPosition = s.effectsHolder.transform.localPosition with { X = 0f };
        if (fighting)
        {
            s.fightEffect.Play();
            s.fightEffect.emissionEnabled = true;
            fightEmission = true;
            PlayFightDrums();
        }
        s.spinWheel.Spin();
    }

    // The drums are made on the first fight, not when the stage is built.
    void PlayFightDrums()
    {
        var fightAudio = parts.fightAudio;
        fightAudio.intro ??= CreatureSounds.fightIntro;
        fightAudio.body ??= CreatureSounds.fightRepeat;
        fightAudio.outro ??= CreatureSounds.fightOutro;
        fightAudio.Play();
    }

    public void onSpinnerStop(SpinWheelOption option)
    {
        // The mode flag decides which activity the result settles. With no flag set, as after Init
        // has cleared them, the result is dropped.
        if (fighting) FinishFighting(option);
        else if (mating) FinishMating(option);
        else if (foraging) FinishForaging(option);
    }

    void HideWheel()
    {
        parts.spinWheelPanel.SetActive(false);
        Show(parts.spinButton, false);
    }

    void FinishFighting(SpinWheelOption option)
    {
        var p = player;
        var sc = current;
        var e = sc?.data.enemyCreatureData;
        if (p == null || sc == null) return;
        switch (option.effect)
        {
            case SpinEffect.Win:
                // The data is marked dead as well as the view, because the buttons and the child
                // release judge the enemy by its data.
                if (e != null) { e.dead = true; sc.enemyCreature?.Die(false); sc.enemyCreature?.HideCombatDisplay(); }
                break;
            case SpinEffect.Lose:
                parts.creature.Die(false);
                break;
            case SpinEffect.YouLoseFood:
                // The wheel's amount is the size of the loss, so it is negated for both the food
                // and the floating number. The number rises from the player's bar, so a loss by
                // the enemy alone shows none.
                p.ChangeFood(-option.amt);
                ShowAteFoodNumber(-option.amt);
                break;
            case SpinEffect.TheyLoseFood:
                e?.ChangeFood(-option.amt);
                break;
            case SpinEffect.BothLoseFood:
                p.ChangeFood(-option.amt);
                e?.ChangeFood(-option.amt);
                ShowAteFoodNumber(-option.amt);
                break;
            case SpinEffect.TheyRun:
                // The view is sent off before the scene lets go of it. With the data cleared as
                // well, the scene counts as having no enemy while the body is still walking away.
                WalkOff(sc.enemyCreature);
                sc.enemyCreature = null;
                sc.data.enemyCreatureData = null;
                break;
            case SpinEffect.YouRun:
                // Fleeing is an ordinary move: it adds to the walk total, and its food is charged
                // in FinishMoving on arrival.
                MoveForward();
                break;
        }
        // Running out of food is fatal even without a losing result, so the flag is set here
        // before the death panel reads the creature.
        if (p.dead || p.food <= 0) { p.dead = true; CreatureDead(Creature.DeathReason.Combat); }
        parts.fightEffect.emissionEnabled = false;
        fightEmission = false;
        // The wheel stays up for a second so its result can be read. Children held back by a
        // living enemy get their release now if that enemy is dead or gone.
        timeline.After(1f, () =>
        {
            HideWheel();
            fighting = false;
            if (player is { dead: false })
                ReleaseChildrenWhenReady(UpdateButtons);
            else UpdateButtons();
        });
        UpdateButtons();
    }

    void WalkOff(Creature? view)
    {
        if (view == null) return;
        view.HideCombatDisplay();
        view.walking = true;
        var t = view.transform;
        Tween.MoveLocalX(t, t.localPosition.X - 14f, 3f).SetEase(Ease.InOutSine);
        // The scene may have dropped its reference by the time the step runs, so the object itself
        // is captured. It is destroyed after 4 seconds, one more than its walk takes.
        var go = view.gameObject;
        timeline.After(4f, () => Destroy(go));
    }

    void FinishMating(SpinWheelOption option)
    {
        var p = player;
        var sc = current;
        if (p == null || sc == null) return;
        bool success = option.effect == SpinEffect.Win;
        // Both are taken out of the scene whatever the result, so one mate allows one attempt. The
        // locals keep them for the bonus and the walk away.
        var mateData = sc.data.mateData;
        var mateView = sc.mate;
        sc.data.mateData = null;
        sc.mate = null;
        ChildCreatureData? child = null;
        if (success)
        {
            parts.effectsHolder.transform.localPosition = parts.effectsHolder.transform.localPosition with { X = 0f };
            parts.mateEffect.Clear();
            parts.mateEffect.Play();
            parts.mateEffect.emissionEnabled = true;
            mateEmission = true;
            audioService?.PlaySfx(mateSuccessfulClip, 1f);
            // The child is recorded now; the delayed step only shows it, so a save in between keeps it.
            var bonus = mateData != null && mateData.modifiers.Count > p.modifiers.Count ? mateData.modifiers[^1] : CreatureModifierId.None;
            // The bonus is the mate's last modifier, and only when the mate has more of them than
            // the player: 4 against 3 passes on the fourth, 3 against 3 gives None.
            child = new ChildCreatureData { age = 0, powerStolen = 0, bonusModifier = bonus };
            p.children.Add(child);
        }
        // After a success the mate stays two seconds for the effect; a refused one leaves without
        // that wait.
        timeline.After(success ? 2f : 0f, () => WalkOff(mateView));
        timeline.After(success ? 3f : 1f, () =>
        {
            parts.mateEffect.emissionEnabled = false;
            mateEmission = false;
            // The creature is looked up again, and the child gets a view only if that creature
            // still carries it.
            if (child != null && player != null && player.children.Contains(child))
            {
                parts.creature.HaveAKid(child);
                tutorialSystem?.ShowTutorial(402, 0f, false);
            }
            HideWheel();
            mating = false;
            UpdateButtons();
        });
        UpdateButtons();
    }

    void FinishForaging(SpinWheelOption option)
    {
        var p = player;
        if (p == null) return;
        // Any result other than a win kills the creature, so foraging is a gamble with the whole
        // run.
        if (option.effect == SpinEffect.Win)
        {
            int amt = parts.creature.Forage();
            ShowAteFoodNumber(amt);
            audioService?.PlaySfx(eatClip, 1f);
        }
        else parts.creature.Die(false);
        if (p.dead || p.food <= 0) { p.dead = true; CreatureDead(Creature.DeathReason.Starvation); }
        timeline.After(1.25f, () =>
        {
            HideWheel();
            foraging = false;
            // A dead creature is offered no buttons whatever the foraging flag says, so only a
            // living one needs the refresh.
            if (player is { dead: false }) UpdateButtons();
        });
        UpdateButtons();
    }

    // ---- death and continuing ------------------------------------------------------------------

    public void CreatureDead(Creature.DeathReason reason)
    {
        var data = player;
        if (data == null) return;
        parts.deadScreen.SetActive(true);
        parts.deadHelpText.gameObject.SetActive(false);
        // A game saved on the death panel already passed its genetics on; loading shows them, it does not recompute them.
        if (!stageFourData.deathRecorded)
        {
            audioService?.PlaySfx(dieClip, 1f);
            // Worked out before the children's bonuses are cleared on the next line, since they
            // are handed over inside the model. The result is stored because the continue resets
            // the creature and then adds these back.
            stageFourData.savedCreatureMods = data.GetModsToPassOn(stageFourData, stageFourData.procreated);
            stageFourData.childrenBonusMods.Clear();
            stageFourData.deathRecorded = true;
        }
        var list = GeneticsList(stageFourData.savedCreatureMods ?? []);
        var genetics = parts.deadGeneticsText;
        // A released child brings up its message even when the list is empty. Without one, a
        // filled list counts as kept genetics, and an empty list shows the help text instead.
        if (stageFourData.procreated)
        {
            genetics.gameObject.SetActive(true);
            genetics.text = string.Format(CultureInfo.InvariantCulture, "But your child passed on some of your genetics: {0}", list);
        }
        else if (list.Length > 0)
        {
            genetics.gameObject.SetActive(true);
            genetics.text = string.Format(CultureInfo.InvariantCulture, "But you keep your previous genetics: {0}", list);
        }
        else
        {
            genetics.gameObject.SetActive(false);
            parts.deadHelpText.gameObject.SetActive(true);
        }
        UpdateButtons();
    }

    /// <summary>Names grouped in order of first appearance; a repeated one is written with its count.</summary>
    public static string GeneticsList(IEnumerable<CreatureModifierId> ids)
    {
        // Grouping goes by name, and ids with no modifier are skipped: names A, B, A give "2 A,
        // B". No usable ids give an empty string, which CreatureDead tests for.
        var order = new List<string>();
        var counts = new Dictionary<string, int>();
        foreach (var id in ids)
        {
            if (CreatureModifier.Get(id) is not { } m) continue;
            if (counts.TryGetValue(m.name, out int n)) counts[m.name] = n + 1;
            else { counts[m.name] = 1; order.Add(m.name); }
        }
        return string.Join(", ", order.Select(name => counts[name] >= 2 ? counts[name].ToString(CultureInfo.InvariantCulture) + " " + name : name));
    }

    public void ClickDeadContinue()
    {
        var data = stageFourData.creatureData;
        // A life is spent only on a dead creature, and only while one is left.
        if (stageFourData.creatureLives <= 0 || data == null || !data.dead) return;
        stageFourData.creatureLives -= 1;
        stageFourData.runsCompleted += 1;
        // The run's length has to be stored before the scene count is set back to zero below.
        stageFourData.runLengths.Add(stageFourData.sceneMoveCount);
        data.Reset();
        if (stageFourData.savedCreatureMods != null)
            foreach (var id in stageFourData.savedCreatureMods)
                if (CreatureModifier.Get(id) is { } m) data.AddMod(m, true);
        // Filled after the inherited adaptations are added, because they may change the maximum.
        data.food = data.maxFood;
        stageFourData.sceneMoveCount = 0;
        // The seed also feeds the adaptation offers, so a new one changes what is asked for at the
        // same scene of the next run.
        stageFourData.mapSeed = GlobalRandom.Range(1, 2147483646);
        stageFourData.currentSceneData = null;
        stageFourData.procreated = false;
        // Left set, this would make CreatureDead reuse the old genetics at the next death instead
        // of working out new ones.
        stageFourData.deathRecorded = false;
        stageFourData.movePending = false;
        audioService?.PlaySfx(creatureSpawnClip, 1f);
        // Comes last, since Init rebuilds the view, the scenes and the buttons from the values set
        // above.
        Init(false);
    }

    // ---- children ------------------------------------------------------------------------------

    /// <summary>Releases the grown children two seconds apart, then runs <paramref name="then"/>.</summary>
    void ReleaseChildrenWhenReady(Action then)
    {
        var sc = current;
        var data = player;
        // A living enemy in view postpones the release. The callback still runs at once, so the
        // caller's next step is not held up.
        if (data == null || (sc?.data.enemyCreatureData is { dead: false } && sc.enemyCreature != null))
        {
            then();
            return;
        }
        // Copied into a list of its own, which stays fixed while children leave over the next
        // seconds. With an incubation of 5 steps, age 5 is released and age 4 waits.
        var grown = parts.creature.children.Where(c => c.data.age >= rules.childIncubationSteps).ToList();
        if (grown.Count == 0) { then(); return; }
        releasing = true;
        UpdateButtons();
        ReleaseNext(grown, 0, then);
    }

    void ReleaseNext(List<ChildCreature> grown, int i, Action then)
    {
        // Each call releases one child and queues the next, so two children leave at 0 and 2
        // seconds and the callback runs at 4. The flag is dropped first, so that the callback's
        // button refresh can show buttons again.
        if (i >= grown.Count)
        {
            releasing = false;
            then();
            return;
        }
        var child = grown[i];
        // Tested before the flag is set below, so the message appears for the first child of a run
        // only.
        if (!stageFourData.procreated)
            floatingNumbers?.Create(transform.position, Color.white, text: "Passed on your genes!", fontSize: 3.5f, ttl: 3f);
        stageFourData.procreated = true;
        stageFourData.creatureLives += 1;
        stageFourData.totalChildCount += 1;
        // Kept in the model until the creature's death, when GetModsToPassOn receives them.
        if (child.data.bonusModifier != CreatureModifierId.None) stageFourData.childrenBonusMods.Add(child.data.bonusModifier);
        stageTransition?.UnlockNextStage(5);
        audioService?.PlaySfx(childReleasedClip, 1f);
        parts.creature.ReleaseKid(child);
        timeline.After(2f, () => ReleaseNext(grown, i + 1, then));
    }

    // ---- adaptation offers ---------------------------------------------------------------------

    void ClearCards()
    {
        foreach (var c in cards) DestroyImmediate(c);
        cards.Clear();
        cardButtons.Clear();
        cardMods.Clear();
    }

    public void UpgradeTime()
    {
        var data = player;
        if (data == null) return;
        ClearCards();
        // The seed depends only on the scene count and the map seed, so opening the same scene
        // again after a load asks with the same seed. A sum past the integer limit wraps:
        // 2147483640 + 10 becomes -2147483646.
        var offers = data.getAvailableMods(stageFourData, stageFourData.sceneMoveCount, unchecked(stageFourData.sceneMoveCount + stageFourData.mapSeed), 3, false, false);
        // With nothing to offer the panel stays closed and the walk simply goes on.
        if (offers.Length == 0) return;
        Log.Info("Upgrade time");
        audioService?.PlaySfx(upgradeTimeClip, 1f);
        parts.upgradeSelectionPanel.SetActive(true);
        var template = loader?.Load<GameObject>(upgradeCardPath) ?? Assets.Load<GameObject>(upgradeCardPath);
        if (template == null) return;
        foreach (var mod in offers)
        {
            var card = Instantiate(template, parts.upgradeSelectionContentParent);
            card.SetActive(true);
            // Recorded before its parts are looked up, so ClearCards removes the card even if some
            // of them are missing.
            cards.Add(card);
            // The parts are found by path, so renaming a child in the card template leaves its
            // text or icon unset without an error.
            if (card.transform.Find("Background/Title")?.gameObject.GetComponent<UIText>() is { } title) title.text = mod.name;
            if (card.transform.Find("Background/Descrip")?.gameObject.GetComponent<UIText>() is { } descrip)
            {
                var removes = data.GetIncompatibleMods(mod.id);
                // When the adaptation would displace others, a coloured line names them above the
                // description: "Removes A, B".
                descrip.text = removes.Count == 0 ? mod.descrip : string.Format(CultureInfo.InvariantCulture, "<#{0}>Removes {1}</color><br>{2}",
                    Colors.purpleText.ToHex(), string.Join(", ", removes.Select(id => CreatureModifier.allModifiers[id].name)), mod.descrip);
            }
            if (card.transform.Find("Background/Icon")?.gameObject.GetComponent<VectorImage>() is { } icon)
                icon.sprite = loader?.Load<Sprite>(CreatureModifier.modifierIcons[mod.type]) ?? Assets.Load<Sprite>(CreatureModifier.modifierIcons[mod.type]);
            if (card.GetComponent<ShinyButton>() is { } button)
            {
                button.color = mod.persistent ? UIColor.Green : UIColor.Blue;
                var chosen = mod;
                button.onClick.AddListener(() => ClickUpgradeButton(chosen));
                cardButtons.Add(button);
                cardMods.Add(mod);
            }
        }
        // Laid out once, after the last card is in.
        parts.upgradeSelectionContentParent.gameObject.GetComponent<UIFlexbox>()?.Draw();
    }

    public void ClickUpgradeButton(CreatureModifier? mod)
    {
        ClearCards();
        parts.upgradeSelectionPanel.SetActive(false);
        // Set for a skip as well as a choice, so loading the game in this scene does not bring the
        // offer back.
        if (current != null) current.data.usedUpgrade = true;
        if (mod == null || player is not { } data) return;
        audioService?.PlaySfx(upgradeSelectedClip, 1f);
        data.AddMod(mod, false);
        parts.creature.UpdateDisplay(false);
        UpdateButtons();
        // Update passes only the current food as this key's value, so a new maximum alone would
        // not show in it. The key is therefore cleared after an adaptation, which may change just
        // that.
        stringChanger?.ClearValue(creatureFoodString);
        stringChanger?.ClearValue(creaturePowerString);
        stringChanger?.ClearValue(creatureSpeedString);
        // Added only when a card is chosen. Adaptations inherited through a continue go straight
        // to AddMod and do not add the population bonus here again.
        if (mod.tribePopulationBonus > 0) stageFiveData.creaturePopulationBonus += mod.tribePopulationBonus;
    }
}
