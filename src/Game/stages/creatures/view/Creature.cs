/*
 * Turns a CreatureData record into a visible figure and changes that record as the creature eats,
 * moves, breeds, fights or dies. The data field has to be set first; UpdateDisplay then builds the
 * body from it and hangs parts on the holders of its CreatureBody. Eat, MoveForward and Die only
 * alter the record, and Update passes the walking and dead states on to the animators. HaveAKid
 * clones the current bodyDisplay, so a child gets a figure only once a body exists. ReleaseKid
 * hands that figure to a pair of timer lists which Update runs down.
 */
using System.Globalization;
using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Creatures;

/// <summary>
/// Shows one creature of the walk (the player's, an enemy or a mate) and carries the rules that act on its
/// stats: what it can eat and how much it finds, foraging, the food of a move, its carried children and the
/// labels shown before a fight or a mating. Its body is put together from part templates chosen by its adaptations.
/// </summary>
public class Creature : InjectedView
{
    /// <summary>
    /// For meat, creatureEaten is set and foodTypeEaten stays None; for plants it is the other way
    /// round. foodEaten already includes the eating bonus, and is 0 with None and null when nothing
    /// was edible.
    /// </summary>
    public readonly record struct EatReturnVal(int foodEaten, CFoodType foodTypeEaten, Creature? creatureEaten);

    public enum DeathReason { Starvation = 0, Combat = 1, OldAge = 2 }

    public const string partsFolder = "Archetypes/4/parts/";
    public const string playerLayer = "Layer3";
    public const string childLayer = "Layer4";

    /// <summary>
    /// Local slots under childrenHolder, indexed by a child's place in the children list modulo 4,
    /// so a fifth child shares the first slot.
    /// </summary>
    public static readonly IReadOnlyList<Vector3> childrenPositions =
    [
        new(-0.86f, -0.58f, 0f), new(-1.16f, -0.18f, 0f), new(-1.26f, -0.75f, 0f), new(-1.56f, -0.5f, 0f),
    ];

    [Inject] public StageRulesService? stageRules { get; private set; }
    [Inject] public ResourceLoaderService? loader { get; private set; }

    public CreatureData? data;
    public float bodyDisplayScaleMultiplier = 1f;
    public TextRenderer? speedText, sizeText;
    public GameObject? modsDisplay;
    public GameObject? bodyDisplay;
    public Transform? body;
    public GameObject? modDisplayTemplate;
    public Transform? childrenHolder;
    public Animator? animator;
    public readonly List<ChildCreature> children = new();
    /// <summary>Hide and belly colours; enemies and mates get their own.</summary>
    public Color skinColor = new(0.85f, 0.52f, 0.27f, 1f), bellyColor = new(0.98f, 0.84f, 0.58f, 1f);

    CreatureBody? creatureBody;
    /// <summary>
    /// UpdateDisplay reads isPlayerCreature to pick the sorting layer, so set it before that call.
    /// </summary>
    public bool walking, fighting, foraging, mating, isPlayerCreature;
    bool facingLeft;
    /// <summary>
    /// Runs parallel to releasing: the same index means the same figure, so entries must be added,
    /// removed and cleared in both lists together.
    /// </summary>
    readonly List<float> releaseTimers = new();
    readonly List<GameObject> releasing = new();

    /// <summary>
    /// Falls back to rules built on the spot when no rules service was injected, so feeding and
    /// moving work without it.
    /// </summary>
    StageFourRulesProps rules => stageRules?.StageFourRules ?? StageFourRulesProps.Build(0, 0);

    T? Load<T>(string path) where T : class => loader != null ? loader.Load<T>(path) : Assets.Load<T>(path);
    /// <summary>
    /// Checks existence first, so a path that is merely being tried gives null and the caller can
    /// go on to the next one.
    /// </summary>
    T? LoadIfThere<T>(string path) where T : class => Assets.Exists(path) ? Load<T>(path) : null;

    public void Reset()
    {
        if (body != null)
        {
            // A tween still running on the body would go on changing it after the reset, so it is
            // cancelled before the angle is set back.
            Tween.Cancel(body);
            body.localAngle = 0f;
        }
        UpdateDisplay(false);
        if (childrenHolder != null)
            foreach (var child in childrenHolder.EnumerateChildren()) Destroy(child.gameObject);
        children.Clear();
        // Released figures also sit under childrenHolder and were destroyed just above; leaving
        // them listed would make Update destroy them again.
        releasing.Clear();
        releaseTimers.Clear();
    }

    /// <summary>Mirrors the body so it faces the player.</summary>
    public void FaceLeft()
    {
        // Remembered because UpdateDisplay may replace the body later and has to mirror the new
        // one as well.
        facingLeft = true;
        if (bodyDisplay != null) Mirror(bodyDisplay.transform);
    }

    /// <summary>
    /// Taking the absolute value first makes this repeatable: an X scale of 1 or -1 ends as -1, so
    /// a second call doesn't turn the body back.
    /// </summary>
    static void Mirror(Transform t) => t.localScale = t.localScale with { X = -MathF.Abs(t.localScale.X) };

    // ---- the body ------------------------------------------------------------------------------

    public void UpdateDisplay(bool skipAnimation)
    {
        if (loader == null) Log.Warning("Loader null for creature");
        if (data == null) { Log.Error("null data for creature"); return; }
        if (data.modifiers == null) { Log.Error("null modifiers for creature"); return; }

        string bodyBase = FirstOfType(CreatureModifierType.Body)?.partPath ?? CreatureModifier.allModifiers[CreatureModifierId.SmallBody].partPath!;
        bool biped = data.Owns(CreatureModifierId.Bipedalism);
        string bodyPartPath = bodyBase + (biped ? "/biped" : "/quadraped");
        // Only a four-legged body has a tall variant here; a biped with LongerNeck keeps the plain
        // body name.
        string tall = data.Owns(CreatureModifierId.LongerNeck) && !biped ? "tall " : "";
        // Doubles as asset path and identity. A long-necked quadruped, for example, gives bodyBase
        // followed by "/quadraped/tall body", and the spelling has to match the assets.
        string bodyName = string.Format(CultureInfo.InvariantCulture, "{0}/{1}body", bodyPartPath, tall);

        // The instance is renamed to bodyName below, so an unchanged body is kept and its parts
        // survive; a copy under another name would be rebuilt at each call.
        if (bodyDisplay == null || bodyDisplay.name != bodyName)
        {
            var template = Load<GameObject>(partsFolder + bodyName);
            if (template == null) Log.Warning("Missing creature body " + bodyName);
            else
            {
                // The old body goes only after the new template has loaded, so a missing template
                // leaves the previous body on show.
                if (bodyDisplay != null) DestroyImmediate(bodyDisplay);
                bodyDisplay = Instantiate(template, transform);
                bodyDisplay.transform.localPosition = Vector3.Zero;
                bodyDisplay.name = bodyName;
                if (facingLeft) Mirror(bodyDisplay.transform);
                animator = bodyDisplay.GetComponent<Animator>();
            }
        }
        if (bodyDisplay == null) return;
        body = FindDescendant(bodyDisplay.transform, "body");
        if (body != null) body.localScale *= bodyDisplayScaleMultiplier;
        creatureBody = bodyDisplay.GetComponent<CreatureBody>();
        if (creatureBody == null) return;
        Paint(creatureBody);

        // The head sprite is looked up under the body's own folder, so one head modifier has a
        // separate picture for each body and stance.
        string? headPath = FirstOfType(CreatureModifierType.Head)?.partPath ?? CreatureModifier.allModifiers[CreatureModifierId.Omnivore].partPath;
        if (headPath != null && creatureBody.headRenderer != null)
            creatureBody.headRenderer.sprite = Load<Sprite>(string.Format(CultureInfo.InvariantCulture, "Art/stage4/parts/{0}/{1}", bodyPartPath, headPath));

        // Each flag records that some modifier claims that holder; holders left unclaimed after
        // the loop are emptied, which removes parts of adaptations the creature no longer has.
        bool back = false, tail = false, head = false;
        foreach (var id in data.modifiers)
        {
            // Skips unknown ids, modifiers without a part, and the body and head, which were
            // handled above.
            if (CreatureModifier.Get(id) is not { } mod || mod.type is CreatureModifierType.Body or CreatureModifierType.Head || mod.partPath == null) continue;
            Transform? holder;
            switch (mod.type)
            {
                case CreatureModifierType.Back: holder = creatureBody.backPartHolder; back = true; break;
                case CreatureModifierType.HeadAccessory: holder = creatureBody.headPartHolder; head = true; break;
                case CreatureModifierType.Tail: holder = creatureBody.tailPartHolder; tail = true; break;
                default:
                    Log.Warning("Couldn't find part parent for mod type " + mod.type);
                    continue;
            }
            if (holder == null) continue;
            // Parts are named after their modifier when placed, so a match means the right part
            // already hangs there and needn't be rebuilt.
            if (holder.childCount > 0 && holder.GetChild(0).name == mod.name) continue;
            foreach (var c in holder.EnumerateChildren()) Destroy(c.gameObject);
            // Goes from specific to general: a part made for this body and stance, then one for
            // the body in either stance, then one shared by all bodies.
            var part = LoadIfThere<GameObject>(partsFolder + bodyPartPath + "/" + mod.partPath)
                ?? LoadIfThere<GameObject>(partsFolder + bodyBase + "/" + mod.partPath)
                ?? LoadIfThere<GameObject>(partsFolder + mod.partPath);
            if (part == null)
            {
                Log.Warning("Couldn't find a part for mod type " + mod.type);
                continue;
            }
            var p = Instantiate(part, holder);
            p.transform.localPosition = Vector3.Zero;
            p.name = mod.name;
            Paint(p);
        }
        if (!back) Empty(creatureBody.backPartHolder);
        if (!tail) Empty(creatureBody.tailPartHolder);
        if (!head) Empty(creatureBody.headPartHolder);
        UpdateIK();
        // Comes last so that parts added during this call are moved to the player's layer too.
        if (isPlayerCreature) SetDisplaySortLayer(bodyDisplay, playerLayer);
    }

    CreatureModifier? FirstOfType(CreatureModifierType type)
    {
        if (data == null) return null;
        foreach (var id in data.modifiers)
            if (CreatureModifier.Get(id) is { } m && m.type == type) return m;
        return null;
    }

    static void Empty(Transform? holder)
    {
        if (holder == null) return;
        foreach (var c in holder.EnumerateChildren()) Destroy(c.gameObject);
    }

    /// <summary>
    /// Searches depth first and returns the first match, testing a child before its descendants;
    /// the starting transform itself is not tested.
    /// </summary>
    static Transform? FindDescendant(Transform t, string name)
    {
        foreach (var c in t.Children)
        {
            if (c.name == name) return c;
            if (FindDescendant(c, name) is { } found) return found;
        }
        return null;
    }

    void Paint(CreatureBody b)
    {
        foreach (var s in b.skin) if (s != null) s.color = skinColor;
        foreach (var s in b.belly) if (s != null) s.color = bellyColor;
        if (b.headRenderer != null) b.headRenderer.color = skinColor;
    }

    // Parts marked as hide take the creature's colour, a little darker.
    void Paint(GameObject part)
    {
        // Only shapes tagged Hide are recoloured, the rest keep their own colour. Going 18%
        // towards black turns a red of 0.85 into about 0.70.
        foreach (var s in part.GetComponentsInChildren<ShapeRenderer>(true))
            if (s.gameObject.CompareTag("Hide")) s.color = Color.Lerp(skinColor, Color.black, 0.18f);
    }

    public void UpdateIK()
    {
        if (bodyDisplay == null) return;
        foreach (var s in bodyDisplay.GetComponentsInChildren<IKSolver2D>(true)) s.UpdateIK();
    }

    public static void SetDisplaySortLayer(GameObject? go, string layer)
    {
        if (go == null) return;
        foreach (var r in go.GetComponentsInChildren<Renderer>(true)) r.sortingLayerName = layer;
    }

    // ---- feeding -------------------------------------------------------------------------------

    bool Herbivore => data?.Owns(CreatureModifierId.Herbivore) == true;
    bool Carnivore => data?.Owns(CreatureModifierId.Carnivore) == true;
    bool ReachesTrees => data != null && (data.Owns(CreatureModifierId.Climbing) || data.Owns(CreatureModifierId.LongNeck));

    public bool CanEat(CreatureSceneData? scene)
    {
        if (scene == null || data == null) return false;
        // A creature in the scene decides alone: ground food isn't considered while one is there,
        // and it is edible only when dead and only to a non-herbivore.
        if (scene.enemyCreatureData != null) return scene.enemyCreatureData.dead && !Herbivore;
        var f = scene.groundFood;
        return ((f & CFoodType.Grass) != 0 && !Carnivore) || ((f & CFoodType.Bushes) != 0 && Herbivore) || ((f & CFoodType.TallTrees) != 0 && ReachesTrees);
    }

    /// <summary>
    /// The first matching branch wins, not the richest: a herbivore offered grass and bushes gets
    /// 15 from the grass. Whether the other creature is dead is not tested here but in CanEat.
    /// </summary>
    public EatReturnVal Eat(CFoodType availableFoods, Creature? otherCreature)
    {
        if (data == null) return default;
        int amount;
        var type = CFoodType.None;
        Creature? eaten = null;
        if (otherCreature?.data != null && !Herbivore)
        {
            // Meat grows with the victim's power: at power 3 a carnivore gets 20 + 30 = 50, any
            // other meat eater 40.
            amount = (Carnivore ? 20 : 10) + 10 * otherCreature.data.power;
            eaten = otherCreature;
        }
        else if ((availableFoods & CFoodType.Grass) != 0 && !Carnivore) { amount = 15; type = CFoodType.Grass; }
        else if ((availableFoods & CFoodType.Bushes) != 0 && Herbivore) { amount = 25; type = CFoodType.Bushes; }
        else if ((availableFoods & CFoodType.TallTrees) != 0 && ReachesTrees) { amount = 35; type = CFoodType.TallTrees; }
        else amount = 0;
        // The bonus is a fraction of the meal, rounded up: 0.25 on 15 gives 3.75, so 4 is added
        // for a total of 19.
        amount += (int)MathF.Ceiling(data.eatBonus * amount);
        data.ChangeFood(amount);
        return new EatReturnVal(amount, type, eaten);
    }

    /// <summary>Just enough food for one more move.</summary>
    public int Forage()
    {
        if (data == null) return 0;
        // The extra 1 matters because MoveForward kills at 0 food. With a cost of 5 and 2 food
        // left, this adds 4, and the move then leaves 1.
        int amount = data.FoodConsumedPerStep(rules) - data.food + 1;
        data.ChangeFood(amount);
        return amount;
    }

    public void MoveForward()
    {
        if (data == null) return;
        // The move is paid for before the death test below, so a creature whose last food goes on
        // this step dies on it.
        data.ChangeFood(-data.FoodConsumedPerStep(rules));
        foreach (var c in data.children) c.age += 1;
        if (data.food <= 0 && !data.dead) data.dead = true;
    }

    public void Die(bool skipAnimation)
    {
        if (data != null) data.dead = true;
    }

    // ---- labels --------------------------------------------------------------------------------

    public void ShowCombatDisplay()
    {
        if (data == null) return;
        if (speedText != null) { speedText.text = "Speed " + data.speed.ToString(CultureInfo.InvariantCulture); speedText.gameObject.SetActive(true); }
        if (sizeText != null) { sizeText.text = "Power " + data.power.ToString(CultureInfo.InvariantCulture); sizeText.gameObject.SetActive(true); }
        // Old labels go first, otherwise showing the display twice would stack them.
        ClearLabels();
        foreach (var id in data.modifiers)
            if (CreatureModifier.Get(id) is { showInCombat: true } m) AddLabel(m.name);
        LayoutLabels();
        modsDisplay?.SetActive(true);
    }

    public void HideCombatDisplay()
    {
        speedText?.gameObject.SetActive(false);
        sizeText?.gameObject.SetActive(false);
        modsDisplay?.SetActive(false);
    }

    public void ShowMateDisplay(CreatureModifier extraMod)
    {
        ClearLabels();
        AddLabel(extraMod.name);
        LayoutLabels();
        modsDisplay?.SetActive(true);
    }

    /// <summary>
    /// Both displays share modsDisplay, so hiding one hides the other.
    /// </summary>
    public void HideMateDisplay() => HideCombatDisplay();

    void ClearLabels()
    {
        if (modsDisplay == null) return;
        // Removal must be immediate, since LayoutLabels counts the children of the same holder
        // right afterwards and leftovers would take up rows. A template placed under modsDisplay
        // would be destroyed as well.
        foreach (var c in modsDisplay.transform.EnumerateChildren()) DestroyImmediate(c.gameObject);
    }

    void AddLabel(string text)
    {
        if (modsDisplay == null || modDisplayTemplate == null) return;
        var label = Instantiate(modDisplayTemplate, modsDisplay.transform);
        label.SetActive(true);
        if (label.GetComponentInChildren<TextRenderer>(true) is { } t) t.text = text;
    }

    void LayoutLabels()
    {
        if (modsDisplay == null) return;
        int i = 0;
        // Stacks the labels downwards in child order, at 0, -0.42, -0.84 and so on.
        foreach (var c in modsDisplay.transform.Children) c.localPosition = new Vector3(0f, -0.42f * i++, 0f);
    }

    // ---- children ------------------------------------------------------------------------------

    public ChildCreatureData HaveAKid(ChildCreatureData? savedChildData, CreatureModifierId bonusModifierFromMate = CreatureModifierId.None)
    {
        // A saved record is reused as it is and the mate's bonus is then ignored. The record is
        // returned, not added to data.children here.
        var childData = savedChildData ?? new ChildCreatureData { age = 0, powerStolen = 0, bonusModifier = bonusModifierFromMate };
        GameObject? figure = null;
        Animator? childAnimator = null;
        if (bodyDisplay != null && childrenHolder != null)
        {
            // The clone carries the parent's parts as they are now. It starts at zero scale and
            // grows to 0.4, and without a body or holder the child is still recorded, just with no
            // figure.
            figure = Instantiate(bodyDisplay, childrenHolder);
            figure.transform.localScale = Vector3.Zero;
            // The child isn't in the list yet, so the count equals the index it is about to get.
            figure.transform.localPosition = childrenPositions[children.Count % childrenPositions.Count];
            Tween.Scale(figure.transform, 0.4f, 1.5f).SetEase(Ease.OutBack);
            SetDisplaySortLayer(figure, childLayer);
            childAnimator = figure.GetComponent<Animator>();
        }
        children.Add(new ChildCreature { childObject = figure, data = childData, animator = childAnimator });
        return childData;
    }

    public void ReleaseKid(ChildCreature child)
    {
        if (child.childObject != null)
        {
            var t = child.childObject.transform;
            Tween.MoveLocalX(t, t.localPosition.X + 14f, 3f).SetEase(Ease.InOutSine);
            releasing.Add(child.childObject);
            // Matches the length of the walk-off tween; a shorter timer would destroy the figure
            // while it is still moving.
            releaseTimers.Add(3f);
        }
        children.Remove(child);
        if (data != null)
        {
            // The parent gets back the power this child held. Nothing checks that the child was
            // still listed, so release each child once.
            data.power += child.data.powerStolen;
            data.children.Remove(child.data);
        }
    }

    protected override void Update()
    {
        if (data != null)
        {
            if (data.food <= 0) data.dead = true;
            SetFlags(animator);
            foreach (var c in children) SetFlags(c.animator);
        }
        // A released child walks off for three seconds of game time, then the others close up.
        for (int i = releaseTimers.Count - 1; i >= 0; i--)
        {
            // The index runs downwards, so removing an entry doesn't shift those still to be
            // visited.
            releaseTimers[i] -= Time.deltaTime;
            if (releaseTimers[i] > 0f) continue;
            Destroy(releasing[i]);
            releasing.RemoveAt(i);
            releaseTimers.RemoveAt(i);
            // The remaining children take the slots of their new list positions, by the same
            // modulo rule HaveAKid uses.
            for (int k = 0; k < children.Count; k++)
                if (children[k].childObject is { } fig)
                    Tween.MoveLocal(fig.transform, childrenPositions[k % childrenPositions.Count], 1f).SetEase(Ease.InOutSine);
        }
    }

    void SetFlags(Animator? a)
    {
        if (a == null || data == null) return;
        a.SetBool("walking", walking);
        a.SetBool("dead", data.dead);
    }

    /// <summary>Without callers in the walk: the lower power dies, a tie is a coin flip.</summary>
    public void Fight(Creature other)
    {
        if (data == null || other.data == null) return;
        bool lose = data.power < other.data.power || (data.power == other.data.power && SevenAges.Engine.Random.value < 0.5f);
        (lose ? data : other.data).dead = true;
    }

    public void CheckDeath()
    {
        if (data != null && data.food <= 0) data.dead = true;
    }
}
