/*
 * Turns a seed into a list of scene records and shows them as scenery and creatures on sliding
 * layers. Awake loads the templates and picks out the layers, and Reset clears the world and
 * generates the records. CreateSceneObjects then builds scenery for one step, and GoToScene
 * settles who is met there and slides the holders. MoveForward joins these for a normal step,
 * while Tick times the slide, signals its end and adapts to a changed camera width. They share the
 * scene list and stageFourData.sceneMoveCount, the creature's position, which MoveForward raises.
 */
using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;
using SevenAges.Engine;
using GlobalRandom = SevenAges.Engine.Random;

namespace SevenAges.Game.Creatures;

/// <summary>
/// The world of the walk: generates the run's scenes from its seed, builds each scene's scenery on the parallax
/// layers a step ahead of the creature, rolls for an enemy or a mate on arrival and slides the layers on a move.
/// Only the current scene's record is saved; the rest regenerates from the seed.
/// </summary>
public class CreatureSceneManager : InjectedView
{
    /// <summary>
    /// Generate draws one random value per entry in this order, so reordering or adding entries
    /// changes the scenes of existing seeds. The names serve both as resource names and as the
    /// object names by which eaten food is found again.
    /// </summary>
    public static readonly ImmutableArray<(CFoodType type, string name)> foodToName =
    [
        (CFoodType.Grass, "grass"),
        (CFoodType.Bushes, "bushes"),
        (CFoodType.TallTrees, "tall_trees"),
    ];

    [Inject] public ResourceLoaderService? loader { get; private set; }
    [Inject] public CreatureDoneMovingSignal? creatureDoneMoving { get; private set; }
    [Inject] public StageRulesService stageRules { get; private set; } = null!;
    [Inject] public StageFourDataModel stageFourData { get; private set; } = null!;
    [Inject] public CameraService? cameraService { get; private set; }

    public CreatureSceneLayer[] layers = [];
    public GameObject? enemiesHolder;
    public GameObject? effectsHolder;
    /// <summary>
    /// Used both as the length of the slide and as the time Tick waits before it reports the move
    /// as done, so the signal matches the end of the animation.
    /// </summary>
    public float moveTime = 2f;
    public float enemyOffset = 1.8f;

    public CreatureData? playerCreatureData;

    bool _moving;
    readonly List<CreatureScene> scenes = new();
    /// <summary>
    /// sceneSize is the distance between neighbouring scenes and follows the camera width;
    /// prevSceneSize is the width the scenery was last laid out for, and a difference between them
    /// triggers a new layout in Tick.
    /// </summary>
    float sceneSize = 7f, prevSceneSize, timeAccum;
    RandomStepIncreaser mateProbabilityCheck = new(0.2f, 0.1f);
    CreatureSceneLayer? groundLayer, groundFoodLayer, cloudsLayer, bg2Layer, bg1Layer, foregroundLayer, skySwoopLayer, groundSwoopLayer;
    GameObject[] bg1Templates = [], bg2Templates = [], cloudTemplates = [], groundTemplates = [], foregroundTemplates = [];
    public GameObject? creatureTemplate;

    public bool moving => _moving;
    public IReadOnlyList<CreatureScene> Scenes => scenes;
    public float SceneSize => sceneSize;
    public RandomStepIncreaser MateCheck => mateProbabilityCheck;

    /// <summary>
    /// Null while the move count lies outside the generated list, as it does before the first
    /// Generate, so callers have to handle having no scene.
    /// </summary>
    public CreatureScene? currentScene =>
        stageFourData.sceneMoveCount >= 0 && stageFourData.sceneMoveCount < scenes.Count ? scenes[stageFourData.sceneMoveCount] : null;

    StageFourRulesProps rules => stageRules.StageFourRules;

    protected override void Awake()
    {
        base.Awake();
        bg1Templates = LoadAll("Archetypes/4/bg1");
        bg2Templates = LoadAll("Archetypes/4/bg2");
        cloudTemplates = LoadAll("Archetypes/4/clouds");
        groundTemplates = LoadAll("Archetypes/4/ground");
        foregroundTemplates = LoadAll("Archetypes/4/foreground");
        creatureTemplate = Load<GameObject>("Archetypes/4/creature");
        if (stageRules != null) mateProbabilityCheck = new RandomStepIncreaser(rules.mateInitialProbability, rules.mateStepIncreaseProbability);
        // The layers are looked up once, so the layers array has to be filled before Awake; a name
        // that isn't found leaves its field null, and the code that builds on that layer skips it.
        groundLayer = Layer("ground");
        groundFoodLayer = Layer("groundFood");
        cloudsLayer = Layer("clouds");
        bg2Layer = Layer("bg2");
        bg1Layer = Layer("bg1");
        foregroundLayer = Layer("foreground");
        skySwoopLayer = Layer("skySwoop");
        groundSwoopLayer = Layer("groundSwoop");
    }

    T? Load<T>(string path) where T : class => loader != null ? loader.Load<T>(path) : Assets.Load<T>(path);
    // For the optional pieces: a missing one is expected and quiet.
    T? LoadIfThere<T>(string path) where T : class => Assets.Exists(path) ? Load<T>(path) : null;
    GameObject[] LoadAll(string folder) => loader != null ? loader.LoadAll<GameObject>(folder) : Assets.LoadAll<GameObject>(folder);

    CreatureSceneLayer? Layer(string name)
    {
        foreach (var l in layers)
            if (l.name == name) return l;
        return null;
    }

    float CameraWidth()
    {
        // Without a camera, or with a zero, negative or infinite width, the last scene size is
        // kept (7 at the start), so positions never collapse to zero or turn into NaN.
        float w = cameraService != null ? cameraService.cameraWorldRect.width : 0f;
        return w > 0f && float.IsFinite(w) ? w : sceneSize;
    }

    // ---- generation ----------------------------------------------------------------------------

    public void Reset()
    {
        foreach (var layer in layers)
        {
            if (layer.holder == null) continue;
            // A slide still running would go on writing X after the holder is put back to 0, so it
            // is cancelled first.
            Tween.Cancel(layer.holder.transform);
            foreach (var child in layer.holder.transform.EnumerateChildren()) DestroyImmediate(child.gameObject);
            layer.holder.transform.localPosition = layer.holder.transform.localPosition with { X = 0f };
            layer.ScrollOffset = 0f;
        }
        foreach (var h in new[] { enemiesHolder, effectsHolder })
        {
            if (h == null) continue;
            Tween.Cancel(h.transform);
            h.transform.localPosition = h.transform.localPosition with { X = 0f };
        }
        if (enemiesHolder != null)
            foreach (var child in enemiesHolder.transform.EnumerateChildren()) Destroy(child.gameObject);
        // The width is taken before Generate because the swoops are placed by it; making both
        // sizes equal keeps the next Tick from laying everything out again if the camera hasn't
        // changed.
        sceneSize = CameraWidth();
        prevSceneSize = sceneSize;
        _moving = false;
        timeAccum = 0f;
        mateProbabilityCheck.Reset();
        scenes.Clear();
        Generate();
    }

    void Generate()
    {
        var r = rules;
        // The run's own stream: nothing drawn elsewhere, on any thread, can change a seed's scenes.
        var random = new RandomGenerator(stageFourData.mapSeed);
        int count = r.maxSteps + 1;
        // All records are made before the loop below, which writes background kinds into scenes
        // ahead of its index. With an upgrade interval of 3, scenes 3, 6, 9 and so on can upgrade;
        // scene 0 can't, and an interval of 0 or less turns upgrades off.
        for (int i = 0; i < count; i++)
            scenes.Add(new CreatureScene { data = new CreatureSceneData { canUpgrade = i > 0 && r.creatureUpgradeInterval > 0 && i % r.creatureUpgradeInterval == 0 } });
        float bg2Ratio = bg2Layer?.moveRatio ?? 1f;
        int span = Math.Max(1, (int)MathF.Floor(bg2Ratio));
        // The order and number of draws from random define what a seed means: one draw for a
        // background kind while blocks remain, then one for each food type. An extra draw here
        // would change the scenes that follow it.
        for (int i = 0; i < count; i++)
        {
            // One background piece spans several scenes, so its kind is written to a whole block.
            // With a ratio of 2 and 5 scenes, pass 0 sets scenes 0 and 1, pass 1 sets 2 and 3,
            // pass 2 sets 4, and later passes draw nothing here.
            if (bg2Ratio * i < count && bg2Templates.Length > 0)
            {
                int k = random.Range(0, bg2Templates.Length);
                for (int j = i * span; j < (i + 1) * span && j < count; j++) scenes[j].bg2Type = bg2Templates[k].name;
            }
            // Each type is rolled by itself with a chance of about 30%, so a scene may hold none,
            // one or several foods combined as flags.
            foreach (var (type, _) in foodToName)
                if (random.value >= 0.7f) scenes[i].data.groundFood |= type;
            if (i <= 3)
            {
                Swoop("Archetypes/4/skySwoop", skySwoopLayer, i);
                Swoop("Archetypes/4/groundSwoop", groundSwoopLayer, i);
            }
        }

        // The saved record goes in after the loop, so restoring it doesn't shift the random
        // stream. CreateSceneObjects later reads its groundFood, which is why food already eaten
        // isn't built again. A saved mate chance of 0 is taken as not set and leaves the initial
        // one.
        if (stageFourData.currentSceneData is { } current && currentScene is { } scene)
        {
            scene.data = current;
            if (current.currentMateProbability > 0f) mateProbabilityCheck.SetProbability(current.currentMateProbability);
            // Clears displays that are already there; after a Reset none have been built yet, so
            // the missing holders are expected and the warnings are turned off.
            foreach (var (type, name) in foodToName)
                if ((current.groundFood & type) == 0) RemoveGroundFoodDisplay(name, stageFourData.sceneMoveCount, true);
        }
    }

    void Swoop(string path, CreatureSceneLayer? layer, int i)
    {
        if (layer?.holder == null || Load<GameObject>(path) is not { } template) return;
        var go = Instantiate(template, layer.holder.transform);
        go.transform.localPosition = new Vector3(sceneSize * i, 0f, 0f);
        // Registered with its scene so that a change of width moves it to the new multiple of
        // sceneSize.
        scenes[i].sceneTransforms.Add(go.transform);
    }

    // ---- scenery -------------------------------------------------------------------------------

    int LastScene => scenes.Count - 1;

    // Scenes are matched by index × ratio; past the end of the run the last scene's kind holds.
    string KindAt(int sceneIndex) => scenes.Count == 0 ? "" : scenes[Math.Clamp(sceneIndex, 0, LastScene)].bg2Type;

    CreatureScene SceneAt(int index) => scenes[Math.Clamp(index, 0, LastScene)];

    public void CreateSceneObjects(int stepCount)
    {
        if (scenes.Count == 0 || stepCount < 0 || stepCount > LastScene) return;
        int s = stepCount;
        var scene = scenes[s];

        if (bg2Layer?.holder != null)
        {
            // A layer with ratio 2 moves half a scene per step, so its pieces are numbered at half
            // the rate. For s = 3, b is 2 and pieces 1 and 2 are considered, taking their kinds
            // from scenes 2 and 4. Starting at the highest existing index avoids going back over
            // earlier pieces.
            float mr = MathF.Max(1f, bg2Layer.moveRatio);
            int b = (int)MathF.Ceiling(s / mr), span = (int)MathF.Floor(mr);
            for (int index = Math.Max(GetMaxSceneIndexForLayer(bg2Layer.holder.transform), b - 1); index <= b; index++)
                if (!CreateOrGetSceneHolder(index, bg2Layer.holder.transform, out var h) && Find(bg2Templates, KindAt(index * span)) is { } t)
                {
                    Instantiate(t, h.transform);
                    // Listed under the piece's own index, not under s, because
                    // RepositionSceneBasedOnScreenSize places each transform at sceneSize times
                    // the index of the scene that lists it.
                    SceneAt(index).sceneTransforms.Add(h.transform);
                }
        }
        if (bg1Layer?.holder != null)
        {
            float mr = MathF.Max(1f, bg1Layer.moveRatio);
            int e = (int)MathF.Ceiling(s / mr), span = (int)MathF.Floor(mr);
            for (int index = Math.Max(GetMaxSceneIndexForLayer(bg1Layer.holder.transform), e - 1); index <= e; index++)
            {
                // The holder exists from here on even if no template matches below, so a missing
                // kind is warned about once and not on later steps.
                if (CreateOrGetSceneHolder(index, bg1Layer.holder.transform, out var h)) continue;
                if (Find(bg1Templates, KindAt(index * span)) is not { } t)
                    Log.Warning("Could not generate bg1 from bg2 type " + scene.bg2Type);
                else
                {
                    Instantiate(t, h.transform);
                    SceneAt(index).sceneTransforms.Add(h.transform);
                }
            }
        }
        // Food and clouds are built only along with a newly made ground holder. This makes
        // repeated calls for the same scene harmless: they neither double the food nor scatter
        // more clouds.
        if (groundLayer?.holder != null && s >= GetMaxSceneIndexForLayer(groundLayer.holder.transform)
            && !CreateOrGetSceneHolder(s, groundLayer.holder.transform, out var ground))
        {
            if (Find(groundTemplates, scene.bg2Type) is not { } t) Log.Warning("Could not generate ground from bg2 type " + scene.bg2Type);
            else
            {
                Instantiate(t, ground.transform);
                scene.sceneTransforms.Add(ground.transform);
            }
            if (groundFoodLayer?.holder != null)
                foreach (var (type, name) in foodToName)
                {
                    if ((scene.data.groundFood & type) == 0) continue;
                    CreateOrGetSceneHolder(s, groundFoodLayer.holder.transform, out var foodHolder);
                    // Food drawn for this background kind is preferred, with the general piece of
                    // the same name as the fallback.
                    var template = LoadIfThere<GameObject>(string.Format(CultureInfo.InvariantCulture, "Archetypes/4/ground_food/{0}/{1}", scene.bg2Type, name))
                        ?? Load<GameObject>("Archetypes/4/ground_food/" + name);
                    if (template == null) continue;
                    var food = Instantiate(template, foodHolder.transform);
                    // RemoveGroundFoodDisplay looks the food up by this name, so the instance must
                    // not keep the one it was created with.
                    food.name = name;
                    // Several foods share one holder per scene, so it is registered only the first
                    // time.
                    if (!scene.sceneTransforms.Contains(foodHolder.transform)) scene.sceneTransforms.Add(foodHolder.transform);
                }
            if (cloudsLayer?.holder != null && cloudTemplates.Length > 0)
            {
                // Clouds come from the shared generator and not from the seed: up to three per
                // scene, different on each visit to the same run.
                int n = GlobalRandom.Range(0, 4);
                for (int c = 0; c < n; c++)
                {
                    var cloudTemplate = cloudTemplates[GlobalRandom.Range(0, cloudTemplates.Length)];
                    float x = GlobalRandom.Range(-sceneSize / 2f, sceneSize / 2f), y = GlobalRandom.Range(0.8f, 3f);
                    CreateOrGetSceneHolder(s, cloudsLayer.holder.transform, out var cloudHolder);
                    var cloud = Instantiate(cloudTemplate, cloudHolder.transform);
                    cloud.transform.localPosition = new Vector3(x, y, 0f);
                    if (!scene.sceneTransforms.Contains(cloudHolder.transform)) scene.sceneTransforms.Add(cloudHolder.transform);
                }
            }
        }
        if (foregroundLayer?.holder != null)
        {
            // A ratio below 1 makes this layer run faster than the walk, so it needs pieces with
            // higher numbers than the scene. With ratio 0.5 and s = 3, f is 6 and pieces 5 and 6
            // are built with the kinds of scenes 2 and 3, as 2.5 rounds to the even 2. The upper
            // limit keeps the index inside the list.
            float mr = MathF.Max(0.01f, foregroundLayer.moveRatio);
            int f = (int)MathF.Ceiling(s / mr);
            for (int index = Math.Max(s, f - 1); index <= Math.Min(LastScene, f); index++)
            {
                if (CreateOrGetSceneHolder(index, foregroundLayer.holder.transform, out var h)) continue;
                if (Find(foregroundTemplates, KindAt((int)MathF.Round(mr * index))) is not { } t)
                    Log.Warning("Could not generate foreground from bg2 type " + scene.bg2Type);
                else
                {
                    Instantiate(t, h.transform);
                    scenes[index].sceneTransforms.Add(h.transform);
                }
            }
        }
    }

    static GameObject? Find(GameObject[] templates, string name)
    {
        foreach (var t in templates)
            if (t.name == name) return t;
        return null;
    }

    public static int GetMaxSceneIndexForLayer(Transform parent)
    {
        // Holders are named by their index and appended in rising order, so the last child has the
        // highest one. An empty layer, or a last child whose name isn't a number, gives 0.
        if (parent.childCount == 0) return 0;
        return int.TryParse(parent.GetChild(parent.childCount - 1).name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;
    }

    /// <summary>
    /// Returns true when the holder was already there and false when it has just been made, which
    /// tells callers to fill it; holder is set in both cases.
    /// </summary>
    public bool CreateOrGetSceneHolder(int sceneIndex, Transform parent, out GameObject holder)
    {
        string name = sceneIndex.ToString(CultureInfo.InvariantCulture);
        foreach (var child in parent.Children)
            if (child.name == name) { holder = child.gameObject; return true; }
        holder = GameObject.NewChild(name, parent);
        holder.transform.localPosition = new Vector3(sceneSize * sceneIndex, 0f, 0f);
        return false;
    }

    public void RepositionSceneBasedOnScreenSize()
    {
        // Food and scenery can be destroyed while still listed here, hence the check before a
        // transform is touched.
        for (int i = 0; i < scenes.Count; i++)
            foreach (var t in scenes[i].sceneTransforms)
                if (!t.isDestroyed) t.localPosition = t.localPosition with { X = sceneSize * i };
        if (enemiesHolder != null)
            foreach (var child in enemiesHolder.transform.Children)
                child.localPosition = child.localPosition with { X = sceneSize * stageFourData.sceneMoveCount + enemyOffset };
    }

    // ---- moving --------------------------------------------------------------------------------

    public void GoToScene(int newSceneIndex, bool skipAnimation)
    {
        if (newSceneIndex < 0 || newSceneIndex >= scenes.Count)
        {
            Log.Warning("Trying to go to invalid scene index " + newSceneIndex.ToString(CultureInfo.InvariantCulture));
            return;
        }
        int i = newSceneIndex;
        var scene = scenes[i];
        var data = scene.data;
        var player = playerCreatureData;
        var r = rules;
        // The rolled flags live in the record, so coming here again for the same scene, as Tick
        // does after a change of width, neither rolls anew nor replaces an encounter.
        if (!data.rolledForEnemyCreature)
        {
            data.rolledForEnemyCreature = true;
            if (GlobalRandom.value <= r.enemyProbThreshold + (player?.enemyPctChanceBonus ?? 0f)) data.enemyCreatureData = CreateNewEnemyCreature(i);
        }
        // The record decides whether there is an enemy and the view only shows it, so a restored
        // scene gets its creature back, and a dead one is put straight into its dead state.
        if (data.enemyCreatureData != null && scene.enemyCreature == null)
        {
            scene.enemyCreature = SpawnView(i, data.enemyCreatureData, enemySkin, enemyBelly);
            if (scene.enemyCreature != null && data.enemyCreatureData.dead) scene.enemyCreature.Die(skipAnimation);
        }
        // A mate is rolled for only from minMateSteps on and where no enemy is recorded. Otherwise
        // the scene is marked as rolled without a check, so the chance doesn't grow there and an
        // enemy eaten later doesn't open the way to a mate.
        if (!data.rolledForMate && i >= r.minMateSteps && data.enemyCreatureData == null)
        {
            data.rolledForMate = true;
            if (player != null && mateProbabilityCheck.Check(player.matePctChanceBonus))
            {
                var mate = new CreatureData();
                mate.Reset();
                mate.modifiers.Clear();
                // The mate starts with the player's own modifiers and gets at most one more, which
                // is the one shown below as what it has to offer.
                mate.modifiers.AddRange(player.modifiers);
                var offer = mate.getAvailableMods(stageFourData, i, unchecked(stageFourData.mapSeed + stageFourData.sceneMoveCount), 1, false, true);
                if (offer.Length > 0) mate.AddMod(offer[0], false);
                data.mateData = mate;
            }
        }
        else data.rolledForMate = true;
        // Stored after the roll so that Generate can resume the grown chance when this record is
        // loaded.
        data.currentMateProbability = mateProbabilityCheck.CurrentProbability;
        if (data.mateData != null && scene.mate == null)
        {
            scene.mate = SpawnView(i, data.mateData, mateSkin, mateBelly);
            if (scene.mate != null && player != null)
                foreach (var id in data.mateData.modifiers)
                    if (!player.Owns(id) && CreatureModifier.Get(id) is { } extra) { scene.mate.ShowMateDisplay(extra); break; }
        }

        // With the animation skipped nothing counts as moving, so Tick sends no done signal for
        // this call.
        _moving = !skipAnimation;
        timeAccum = 0f;
        float t = skipAnimation ? 0f : moveTime;
        foreach (var layer in layers)
        {
            if (layer.holder == null) continue;
            // A layer covers 1/moveRatio of a scene per step: with width 7, ratio 2 and scene 3 it
            // goes to -10.5, plus whatever it has drifted. Keeping the drift in the target stops
            // drifting layers from jumping back.
            float x = layer.ScrollOffset - sceneSize / layer.moveRatio * i;
            Slide(layer.holder.transform, x, t);
        }
        if (enemiesHolder != null) Slide(enemiesHolder.transform, -sceneSize * i, t);
        if (effectsHolder != null) Slide(effectsHolder.transform, -sceneSize * i, t);
    }

    static void Slide(Transform tr, float x, float seconds)
    {
        Tween.Cancel(tr);
        if (seconds <= 0f) tr.localPosition = tr.localPosition with { X = x };
        else Tween.MoveLocalX(tr, x, seconds).SetEase(Ease.InOutSine);
    }

    // Rivals and mates wear their own colours, so the player's creature always stands out.
    static readonly Color enemySkin = new(0.5f, 0.6f, 0.38f, 1f), enemyBelly = new(0.86f, 0.88f, 0.66f, 1f);
    static readonly Color mateSkin = new(0.86f, 0.5f, 0.6f, 1f), mateBelly = new(0.99f, 0.85f, 0.85f, 1f);

    Creature? SpawnView(int i, CreatureData data, Color skin, Color belly)
    {
        if (creatureTemplate == null || enemiesHolder == null) return null;
        var go = Instantiate(creatureTemplate, enemiesHolder.transform);
        // The position is relative to enemiesHolder, which slides to -sceneSize * i. In scene 3
        // with width 7 the creature sits at 22.8 and the holder at -21, leaving it 1.8 from the
        // centre.
        go.transform.localPosition = new Vector3(sceneSize * i + enemyOffset, -3f, 0f);
        var view = go.GetComponent<Creature>();
        if (view == null) return null;
        view.data = data;
        view.skinColor = skin;
        view.bellyColor = belly;
        view.Reset();
        view.UpdateDisplay(true);
        view.FaceLeft();
        return view;
    }

    public void MoveForward()
    {
        // The count is raised first because currentScene and the mate's seed in GoToScene read it.
        stageFourData.sceneMoveCount += 1;
        int m = stageFourData.sceneMoveCount;
        // Scenery is built one scene ahead, so the next scene is in place before the creature
        // walks towards it.
        if (m + 1 < scenes.Count) CreateSceneObjects(m + 1);
        GoToScene(m, false);
        // The scene just left is still sliding out of view, so creatures are cleared two scenes
        // back. Only the views go; the records stay.
        if (m - 2 >= 0 && m - 2 < scenes.Count)
        {
            var old = scenes[m - 2];
            if (old.enemyCreature != null) Destroy(old.enemyCreature.gameObject);
            if (old.mate != null) Destroy(old.mate.gameObject);
            old.enemyCreature = null;
            old.mate = null;
        }
    }

    public CreatureData CreateNewEnemyCreature(int stepCount)
    {
        var r = rules;
        var enemy = new CreatureData();
        enemy.Reset();
        enemy.food = GlobalRandom.Range(20, 90);
        int n = 1;
        // The number of offers grows with the player's saved modifiers and with the distance
        // walked. With 4 modifiers, an interval of 2 and step 6 it is 2 + 1 + 3 = 6.
        if (stageFourData.savedCreatureMods != null) n = (int)MathF.Round(stageFourData.savedCreatureMods.Count / r.enemyUpgradeInterval) + 1;
        n += (int)MathF.Round(stepCount / r.enemyUpgradeInterval);
        for (int k = 0; k < n; k++)
        {
            // Adding k gives each pass its own seed, while the same step of the same run starts
            // from the same seeds. An empty offer is skipped, so the enemy may end up with fewer
            // modifiers than passes.
            var offer = enemy.getAvailableMods(stageFourData, stepCount, unchecked(stepCount + k + stageFourData.mapSeed), 1, true, false);
            if (offer.Length > 0) enemy.AddMod(offer[0], false);
        }
        return enemy;
    }

    /// <summary>How many adaptation offers an enemy generated at <paramref name="stepCount"/> gets.</summary>
    public int EnemyOfferCount(int stepCount)
    {
        // Repeats the count worked out in CreateNewEnemyCreature; the two must be changed together
        // or the number reported here will no longer match the enemies made.
        var r = rules;
        int n = stageFourData.savedCreatureMods != null ? (int)MathF.Round(stageFourData.savedCreatureMods.Count / r.enemyUpgradeInterval) + 1 : 1;
        return n + (int)MathF.Round(stepCount / r.enemyUpgradeInterval);
    }

    // ---- food ----------------------------------------------------------------------------------

    public void RemoveGroundFood(CFoodType foodType, Creature? creatureEaten)
    {
        if (currentScene is not { } scene) return;
        // The record is updated as well as the display, so the food stays gone when the scene is
        // rebuilt from it.
        scene.data.groundFood &= ~foodType;
        foreach (var (type, name) in foodToName)
            if ((foodType & type) != 0) RemoveGroundFoodDisplay(name, stageFourData.sceneMoveCount, false);
        if (creatureEaten != null)
        {
            Destroy(creatureEaten.gameObject);
            if (scene.enemyCreature == creatureEaten) scene.enemyCreature = null;
            // Without its data the enemy isn't spawned again by the next GoToScene, and the rolled
            // flag, still set, prevents a new one.
            scene.data.enemyCreatureData = null;
        }
    }

    public void RemoveGroundFoodDisplay(string foodName, int sceneIndex, bool ignoreError)
    {
        if (groundFoodLayer?.holder == null) return;
        var holder = groundFoodLayer.holder.transform.Find(sceneIndex.ToString(CultureInfo.InvariantCulture));
        if (holder == null)
        {
            if (!ignoreError) Log.Warning("Can't find any ground food at scene index " + sceneIndex.ToString(CultureInfo.InvariantCulture));
            return;
        }
        var food = holder.Find(foodName);
        if (food == null)
        {
            if (!ignoreError) Log.Warning(string.Format(CultureInfo.InvariantCulture, "Can't find {0} at scene index {1}", foodName, sceneIndex));
            return;
        }
        bool any = false;
        var pieces = food.Children;
        // If the food has pieces tagged Eatable, only those go and the rest stays standing;
        // without any, the whole object is removed below. Counting down keeps the remaining
        // indexes valid as pieces disappear.
        for (int k = pieces.Count - 1; k >= 0; k--)
            if (pieces[k].gameObject.CompareTag("Eatable")) { DestroyImmediate(pieces[k].gameObject); any = true; }
        if (!any)
        {
            if (currentScene is { } scene) scene.sceneTransforms.Remove(food);
            DestroyImmediate(food.gameObject);
        }
    }

    // ---- per frame -----------------------------------------------------------------------------

    protected override void Update() => Tick(Time.deltaTime);

    public void Tick(float dt)
    {
        sceneSize = CameraWidth();
        // A change of width during a move is left until the slide is over, since moving the
        // holders would break it off. prevSceneSize keeps the old value meanwhile, so the
        // difference is still noticed afterwards.
        if (sceneSize != prevSceneSize && !_moving && scenes.Count > 0)
        {
            RepositionSceneBasedOnScreenSize();
            GoToScene(Math.Clamp(stageFourData.sceneMoveCount, 0, LastScene), true);
            // Set only once the layout is done, which marks this width as dealt with.
            prevSceneSize = sceneSize;
        }
        if (_moving)
        {
            timeAccum += dt;
            if (timeAccum >= moveTime)
            {
                // The flag is cleared before the signal goes out, so listeners find the manager at
                // rest and can start the next move from their handler.
                _moving = false;
                timeAccum = 0f;
                creatureDoneMoving?.Dispatch();
            }
        }
        else
            foreach (var layer in layers)
            {
                // Drift is applied only at rest, because during a move the tween sets the same X.
                // The formula matches the target in GoToScene, so a layer goes on from where its
                // slide ended.
                if (layer.autoScrollSpeed == 0f || layer.holder == null) continue;
                layer.ScrollOffset += layer.autoScrollSpeed * dt;
                layer.holder.transform.localPosition = layer.holder.transform.localPosition with
                {
                    X = layer.ScrollOffset - sceneSize / layer.moveRatio * stageFourData.sceneMoveCount,
                };
            }
    }
}
