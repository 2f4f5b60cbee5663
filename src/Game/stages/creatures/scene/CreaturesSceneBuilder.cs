/*
 * Assembles the objects of stage 4 in code and hands the references to the stage's manager.
 * RegisterAssets has to run before Build, which loads the creature template and the effect sprites
 * by path. Build goes from back to front: sorting layers, sky, world, player, effects, then the
 * canvas with its panels. The private builders return the controls they made as tuples, and Build
 * gathers these into one CreaturesScene for SceneBuilt. The panels and buttons that belong to a
 * particular moment start hidden, and whoever receives the references has to show them.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Creatures;

/// <summary>
/// Builds stage 4 into the game scene: the sky, the eight parallax layers of the walk with their scene manager,
/// the player's creature, the effects, and the interface (food bar and stats, the action buttons, the wheel, the
/// adaptation offer and the death panel), wired into the stage's manager on "4", the first time the stage is shown.
/// </summary>
public static class CreaturesSceneBuilder
{
    /// <summary>
    /// Local to the stage's object, as is the message position below, which is applied to the
    /// manager itself.
    /// </summary>
    public static readonly Vector3 playerPosition = new(-1.15f, -3f, 0f);
    public static readonly Vector3 messagePosition = new(0f, -2f, 0f);
    static readonly Color hudInk = new(0.26f, 0.14f, 0.08f, 1f);
    public const string enemyFoodCaption = "RIVAL'S FOOD";
    /// <summary>
    /// Slightly see-through, and shared by the food bar's frame, the adaptation offer and the death
    /// panel, so a change here shows in all three.
    /// </summary>
    static readonly Color panelFace = new(0.99f, 0.93f, 0.8f, 0.94f);

    /// <summary>Registers the stage's templates, sprites and tutorial panels; each is built on its first load.</summary>
    public static void RegisterAssets()
    {
        LandscapeArt.Register();
        CreatureTemplates.Register();
        CreatureArt.Register();
        CreatureTutorials.Register();
        // Card is passed uncalled, so no card is built at this point. The path is the manager's
        // own constant, which keeps the registering and the loading side on one key.
        Assets.RegisterLazyOnce(StageFourManager.upgradeCardPath, Card);
    }

    /// <summary>
    /// Expects the stage's assets to be registered and is meant to run once per scene: it does not
    /// look for earlier objects, so a second call would add another sky, world, player and canvas
    /// beside the first.
    /// </summary>
    public static void Build(GameScene scene, StageFourManager manager)
    {
        // Comes before the player is created, so that the two layer names its drawing relies on
        // are already in the list.
        EnsureSortingLayers();
        var stage = scene.StageObjects(4).transform;
        BuildSky(stage);

        var world = GameObject.NewChild("World", stage);
        // Kept inactive until the layers and both holders are assigned, so the scene manager is
        // not active while those fields are still unset.
        world.SetActive(false);
        var sceneManager = world.AddComponent<CreatureSceneManager>();
        // The two numbers are moveRatio and autoScrollSpeed. Of these layers, clouds and skySwoop
        // have a scroll speed of their own; the rest are at 0. The four from ground to foreground
        // share a ratio of 1, and changing it for one alone would set it apart from the others.
        sceneManager.layers =
        [
            Layer(world.transform, "bg1", 4f, 0f),
            Layer(world.transform, "clouds", 1.5f, 0.12f),
            Layer(world.transform, "skySwoop", 3f, 0.25f),
            Layer(world.transform, "bg2", 2f, 0f),
            Layer(world.transform, "ground", 1f, 0f),
            Layer(world.transform, "groundSwoop", 1f, 0f),
            Layer(world.transform, "groundFood", 1f, 0f),
            Layer(world.transform, "foreground", 1f, 0f),
        ];
        // Enemies and effects get holders of their own, apart from the layers. The effects holder
        // is also the parent of the two particle systems below and is passed on to the manager.
        sceneManager.enemiesHolder = GameObject.NewChild("Enemies", world.transform);
        sceneManager.effectsHolder = GameObject.NewChild("Effects", world.transform);
        world.SetActive(true);

        // The parent is the stage, not World, so moving or hiding the world's objects leaves the
        // player where it is. The template must have been registered, since a failed load is not
        // handled here.
        var player = EngineObject.Instantiate(Assets.Load<GameObject>("Archetypes/4/creature")!, stage);
        player.name = "PlayerCreature";
        player.transform.localPosition = playerPosition;

        // Dust is dense and small, 30 particles a second up to 0.25 in size; the hearts are sparse
        // and larger, 9 a second up to 0.32. Each effect picks its colours between the two given.
        var fightEffect = Effect(sceneManager.effectsHolder.transform, "FightEffect", CreatureArt.dustPath, new Color(0.9f, 0.78f, 0.6f, 0.9f), new Color(1f, 1f, 1f, 0.8f), 30f, 0.25f);
        var mateEffect = Effect(sceneManager.effectsHolder.transform, "MateEffect", CreatureArt.heartPath, new Color(1f, 0.35f, 0.5f, 1f), new Color(1f, 0.7f, 0.8f, 1f), 9f, 0.32f);
        var fight = GameObject.NewChild("FightAudio", stage).AddComponent<AudioIntroRepeatOutro>();
        fight.crossFadeTime = CreatureSounds.fightCrossFade;

        // What is built later on the canvas lies above what came before. The offer and the death
        // screen therefore have to follow the action buttons and the wheel, or their dim layers
        // would not cover them.
        var canvas = WidgetFactory.NewCanvas(stage, "Stage4Canvas", 10);
        var hud = BuildHud(canvas);
        var actions = BuildActions(canvas);
        var wheel = BuildWheel(canvas);
        var upgrades = BuildUpgradePanel(canvas);
        var dead = BuildDeadScreen(canvas);
        // The effects' sprites; the sounds are made when first played and the song in the background.
        fightEffect.sprite = Assets.Load<Sprite>(CreatureArt.dustPath);
        mateEffect.sprite = Assets.Load<Sprite>(CreatureArt.heartPath);
        // The manager's own messages pop where it stands: above the creature, below the middle where the shell's banners show.
        manager.transform.localPosition = messagePosition;
        // The manager woke before its scene existed; it takes its buttons and signals now.
        manager.SceneBuilt(new CreaturesScene
        {
            hpBar = hud.hpBar,
            enemyHpBar = hud.enemyHpBar,
            livesText = hud.lives,
            powerText = hud.power,
            speedText = hud.speed,
            moveCountText = hud.moveCount,
            sceneManager = sceneManager,
            moveButton = actions.move,
            eatButton = actions.eat,
            fightButton = actions.fight,
            mateButton = actions.mate,
            spinButton = wheel.button,
            forageButton = actions.forage,
            upgradeSelectionSkipButton = upgrades.skip,
            deadContinueButton = dead.continueButton,
            spinWheel = wheel.wheel,
            spinWheelPanel = wheel.panel,
            upgradeSelectionPanel = upgrades.panel,
            upgradeSelectionContentParent = upgrades.content,
            deadScreen = dead.screen,
            deadGeneticsText = dead.genetics,
            deadHelpText = dead.help,
            mateEffect = mateEffect,
            fightEffect = fightEffect,
            effectsHolder = sceneManager.effectsHolder,
            creature = player.GetComponent<Creature>()!,
            fightAudio = fight,
        });
    }

    /// <summary>The player draws above the world and its children above it, both below the foreground.</summary>
    static void EnsureSortingLayers()
    {
        // Works on a copy of the names, which takes effect once Set is called.
        var names = SortingLayers.Names.ToList();
        // With both layers present there is nothing to do, so calling this again changes nothing.
        if (names.Contains(Creature.playerLayer) && names.Contains(Creature.childLayer)) return;
        // The new layers go straight after Default: Background, Default, Foreground becomes
        // Background, Default, player, child, Foreground. Without a Default the index is -1, and
        // adding 1 puts them at the very front.
        int at = names.IndexOf("Default") + 1;
        // The position moves on after each insertion, which keeps the child layer above the player
        // layer. A name already in the list is skipped, so no layer appears twice.
        foreach (var layer in new[] { Creature.playerLayer, Creature.childLayer })
            if (!names.Contains(layer)) names.Insert(at++, layer);
        SortingLayers.Set(names.ToArray());
    }

    /// <summary>
    /// Creates an empty holder under the world and describes it in one go, so the object and the
    /// layer's data carry the same name.
    /// </summary>
    static CreatureSceneLayer Layer(Transform parent, string name, float moveRatio, float autoScroll) => new()
    {
        holder = GameObject.NewChild(name, parent),
        name = name,
        moveRatio = moveRatio,
        autoScrollSpeed = autoScroll,
    };

    // ---- the world -----------------------------------------------------------------------------

    static void BuildSky(Transform stage)
    {
        // One wide quad with a colour for each corner. The first two corners share the warm tone
        // and the last two the blue, so the colour changes in one direction only and stays even
        // along the other. Setting z to 5 keeps it away from the plane of the world.
        var sky = Shapes.Add(stage, "Sky", ShapeKind.Quad, Color.white, "Background", 0);
        sky.transform.localPosition = new Vector3(0f, 0f, 5f);
        sky.size = new Vector2(40f, 12f);
        sky.gradient = true;
        var low = "FCE3B0".HexToColor();
        var high = "8FC3E8".HexToColor();
        sky.cornerColors = [low, low, high, high];
        // Order 1 puts the sun over the sky, which has order 0 in the same layer. The glow is a
        // child of the sun at offset zero, so it stays centred when the sun is moved.
        var sun = Shapes.Ellipse(stage, "Sun", new Vector2(-1.3f, 1.2f), 0.5f, 0.5f, "FFF1C2".HexToColor(), "Background", 1);
        Shapes.Ellipse(sun.transform, "Glow", Vector2.Zero, 0.95f, 0.95f, new Color(1f, 0.95f, 0.75f, 0.3f), "Background", 1);
    }

    /// <summary>
    /// Prepares a looping particle system that stays silent at first: it neither plays on waking
    /// nor emits. The caller assigns the sprite afterwards.
    /// </summary>
    static ParticleSystem Effect(Transform parent, string name, string sprite, Color a, Color b, float rate, float size)
    {
        var go = GameObject.NewChild(name, parent);
        go.transform.localPosition = new Vector3(0.35f, -2.9f, 0f);
        var p = go.AddComponent<ParticleSystem>();
        p.playOnAwake = false;
        p.loop = true;
        p.rateOverTime = rate;
        // Looping alone shows nothing while this is off; code that wants the effect has to switch
        // emission on, and off again to end it.
        p.emissionEnabled = false;
        // Particles already released keep their place in the world when the holder moves, instead
        // of being dragged along.
        p.simulationSpace = ParticleSimulationSpace.World;
        p.startLifetimeMin = 0.6f;
        p.startLifetimeMax = 1.2f;
        p.startSpeedMin = 0.4f;
        p.startSpeedMax = 1.4f;
        p.directionAngle = 90f;
        p.spreadAngle = 120f;
        p.shapeRadius = 0.5f;
        // Sizes vary from 60 to 100 percent of the given one, so dust at 0.25 ranges from 0.15 to
        // 0.25.
        p.startSizeMin = size * 0.6f;
        p.startSizeMax = size;
        p.startColorMin = a;
        p.startColorMax = b;
        p.colorOverLifetime = true;
        // Fades to the second colour at zero alpha rather than to plain transparent, so the tint
        // holds while a particle vanishes.
        p.endColor = b.WithAlpha(0f);
        // A ceiling that normal use does not reach: 30 a second living at most 1.2 seconds makes
        // about 36 at a time.
        p.maxParticles = 120;
        p.sortingLayerName = "Foreground";
        p.sortingOrder = 5;
        _ = sprite;
        return p;
    }

    // ---- the interface -------------------------------------------------------------------------


    static RectTransform Place(RectTransform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        // Both anchors share one point, so the size stays fixed whatever the parent's size, and
        // position is the offset of the middle from that point. The food bar's frame, anchored at
        // the top with y -205 and a height of 132, covers 139 to 271 units below the top edge.
        var rt = WidgetFactory.NewRect(name, parent, size.X, size.Y);
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>
    /// Adds a shadow and then a face over it, both filling the given rectangle. Call it before
    /// adding the panel's content, because later children are drawn on top. The returned image is
    /// the face.
    /// </summary>
    static VectorImage Panel(RectTransform rt, Color face, float radius = 28f)
    {
        var shadow = WidgetFactory.CreateRounded(rt, "Shadow", radius, new Color(0.25f, 0.12f, 0.05f, 0.35f), false);
        WidgetFactory.Stretch(shadow.rectTransform!, 0, -8, 0, 8);
        var img = WidgetFactory.CreateRounded(rt, "Face", radius, face, false);
        WidgetFactory.Stretch(img.rectTransform!);
        // Swaps the plain shape for one with a rim. Its fill is white because the colour was
        // already given to the image, which tints the shape; a coloured fill would be tinted a
        // second time.
        img.shape = VectorShape.RoundedRect(radius, Color.white, 4f, new Color(0.45f, 0.26f, 0.12f, 0.9f));
        return img;
    }

    /// <summary>
    /// Offsets are measured from the parent's middle, and box limits the area the text is laid out
    /// in. Text is centred unless another alignment is given.
    /// </summary>
    static UIText Text(RectTransform parent, string name, string text, float size, Color color, Vector2 at, Vector2 box, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = WidgetFactory.CreateText(parent, name, text, size, color, true, align);
        var rt = t.rectTransform!;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = box;
        rt.anchoredPosition = at;
        return t;
    }

    /// <summary>
    /// Builds the player's food bar with four figures beside it, and the rival's bar as a separate
    /// object on the canvas, so that one can be shown without touching the other.
    /// </summary>
    static (UIFilledBar hpBar, UIFilledBar enemyHpBar, UIText power, UIText speed, UIText lives, UIText moveCount) BuildHud(RectTransform canvas)
    {
        var hud = Place(canvas, "Hud", new Vector2(0.5f, 1f), new Vector2(0f, -205f), new Vector2(700f, 132f));
        Panel(hud, panelFace);
        var bar = WidgetFactory.CreateFilledBar(hud, 400f, 46f, "FoodBar");
        var brt = (RectTransform)bar.transform;
        brt.anchorMin = brt.anchorMax = new Vector2(0.5f, 0.5f);
        // Covers x -305 to 95 within the frame. The first column of figures starts at 95 and the
        // second ends at 315, inside the frame's half width of 350, so widening the bar means
        // moving the figures.
        brt.anchoredPosition = new Vector2(-105f, 22f);
        bar.color = "7BC043".HexToColor();
        bar.bgColor = new Color(0.42f, 0.28f, 0.16f, 1f);
        // The label is shown but marked as updated by hand, so code that changes the bar has to
        // write its text too. The rival's bar works the same way.
        bar.manuallyUpdateLabel = true;
        bar.labelText!.gameObject.SetActive(true);
        Text(hud, "FoodCaption", "FOOD", 24f, hudInk, new Vector2(-105f, -24f), new Vector2(400f, 34f));
        // Two columns at x 150 and 260: power and speed above, lives and scene count in smaller
        // type below.
        var power = Stat(hud, "Power", new Vector2(150f, 22f));
        var speed = Stat(hud, "Speed", new Vector2(260f, 22f));
        var lives = Stat(hud, "Lives", new Vector2(150f, -34f), small: true);
        var moveCount = Stat(hud, "Scene", new Vector2(260f, -34f), small: true);

        var enemyBar = WidgetFactory.CreateFilledBar(canvas, 300f, 40f, "EnemyFoodBar");
        var ert = (RectTransform)enemyBar.transform;
        ert.anchorMin = ert.anchorMax = new Vector2(0.5f, 1f);
        // The top of this bar lies 292 units below the canvas's top edge, 21 below the end of the
        // food bar's frame.
        ert.anchoredPosition = new Vector2(170f, -312f);
        enemyBar.color = "E0563A".HexToColor();
        enemyBar.bgColor = new Color(0.3f, 0.16f, 0.1f, 0.9f);
        enemyBar.manuallyUpdateLabel = true;
        enemyBar.labelText!.gameObject.SetActive(true);
        // Beside the bar, so it comes and goes with it.
        var caption = WidgetFactory.PlacedText(ert, "EnemyFoodCaption", enemyFoodCaption, 24f, hudInk, new Vector2(0f, 0.5f), new Vector2(-12f, 0f),
            new Vector2(200f, 34f), TextAnchor.MiddleRight);
        // With the pivot on its right edge and the anchor on the bar's left edge, the caption ends
        // 12 units before the bar and grows leftwards. A centred pivot would lay half of it over
        // the bar.
        caption.rectTransform!.pivot = new Vector2(1f, 0.5f);
        caption.enableWordWrapping = false;
        // Hidden until there is a rival to show; the caption is its child and follows.
        enemyBar.gameObject.SetActive(false);
        return (bar, enemyBar, power, speed, lives, moveCount);
    }

    /// <summary>
    /// Makes a faint upper-case caption with the figure under it and returns just the figure, since
    /// the caption does not change. The small form uses smaller type and a tighter gap.
    /// </summary>
    static UIText Stat(RectTransform hud, string caption, Vector2 at, bool small = false)
    {
        Text(hud, caption + "Caption", caption.ToUpperInvariant(), small ? 18f : 20f, hudInk.WithAlpha(0.75f), at + new Vector2(0f, small ? 14f : 20f), new Vector2(110f, 26f));
        return Text(hud, caption + "Value", "0", small ? 26f : 34f, hudInk, at + new Vector2(0f, small ? -10f : -10f), new Vector2(110f, 40f));
    }

    /// <summary>
    /// The buttons share one centred row whose layout spaces them but leaves their size alone.
    /// Three visible buttons take 3 × 220 + 2 × 14 = 688 of the 720 units, so a fourth at the same
    /// time would not fit.
    /// </summary>
    static (ShinyButton move, ShinyButton eat, ShinyButton fight, ShinyButton mate, ShinyButton forage) BuildActions(RectTransform canvas)
    {
        var row = Place(canvas, "Actions", new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(720f, 120f));
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 14f;
        layout.childAlignment = TextAnchor.MiddleCenter;
        layout.childControlWidth = false;
        layout.childControlHeight = false;
        layout.childForceExpandWidth = false;
        // The calls run from left to right, which also sets the order of the buttons in the row.
        // The tuple's members share one type, so the compiler would not notice two swapped
        // entries.
        return (Action(row, "Onwards", UIColor.Green, "MoveButton"), Action(row, "Eat", UIColor.Yellow, "EatButton"),
            Action(row, "Fight", UIColor.Red, "FightButton"), Action(row, "Mate", UIColor.LightPurple, "MateButton"),
            Action(row, "Forage", UIColor.Blue, "ForageButton"));
    }

    /// <summary>
    /// Each button starts hidden; which of them appear depends on the situation and is decided by
    /// the code that receives them.
    /// </summary>
    static ShinyButton Action(RectTransform row, string label, UIColor color, string name)
    {
        var b = WidgetFactory.CreateShinyButton(row, label, color, 220f, 110f, name);
        b.gameObject.SetActive(false);
        return b;
    }

    /// <summary>
    /// Stacks the rim, the turning wheel and the pointer, in that order. Slices, pegs, labels and
    /// hub are children of the wheel and turn with it; the rim and the pointer belong to the panel
    /// and do not.
    /// </summary>
    static (SpinWheel wheel, GameObject panel, ShinyButton button) BuildWheel(RectTransform canvas)
    {
        var panel = Place(canvas, "SpinWheelPanel", new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(520f, 520f));
        var rim = WidgetFactory.CreateRounded(panel, "Rim", 0f, Color.white, false);
        WidgetFactory.Stretch(rim.rectTransform!);
        // Turns the rounded rectangle into a full disc. At 520 across against the wheel's 470 it
        // shows as a ring 25 units wide.
        rim.shape = VectorShape.Ellipse(new Color(0.45f, 0.26f, 0.12f, 1f), 8f, new Color(0.25f, 0.12f, 0.05f, 1f));

        var wheelRt = Place(panel, "Wheel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(470f, 470f));
        var wheel = wheelRt.gameObject.AddComponent<SpinWheel>();
        var slices = GameObject.NewRect("Slices", wheelRt);
        WidgetFactory.Stretch((RectTransform)slices.transform);
        // The slices are created in slot order, so child k is slot k. Each one's rectangle fills
        // the whole wheel, which puts the shared middle of the wedge shapes exactly on the
        // wheel's.
        for (int k = 0; k < SpinWheel.slotCount; k++)
        {
            var srt = WidgetFactory.Stretch((RectTransform)GameObject.NewRect("Slice" + k, slices.transform).transform);
            var img = srt.gameObject.AddComponent<VectorImage>();
            img.raycastTarget = false;
            img.shape = Slice(k);
            // The shape is white and the image colour tints it, so a slice can be recoloured later
            // without building a new shape.
            img.color = Colors.lightGray;
        }
        // Comes after the slices so the pegs lie over their edges; labels and hub follow for the
        // same reason.
        var divider = GameObject.NewRect("Pegs", wheelRt);
        WidgetFactory.Stretch((RectTransform)divider.transform);
        var pegs = divider.AddComponent<VectorImage>();
        pegs.raycastTarget = false;
        pegs.shape = Pegs();
        var labels = GameObject.NewRect("Labels", wheelRt);
        WidgetFactory.Stretch((RectTransform)labels.transform);
        wheel.sliceHolder = slices;
        wheel.textHolder = labels;
        wheel.sliceTextTemplate = LabelTemplate();
        // Added last to the wheel, so it covers the point where the slices meet.
        var hub = Place(wheelRt, "Hub", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(76f, 76f));
        WidgetFactory.Stretch(WidgetFactory.CreateRounded(hub, "Cap", 45f, "F4E6C8".HexToColor(), false).rectTransform!).gameObject
            .GetComponent<VectorImage>()!.shape = VectorShape.Ellipse(Color.white, 5f, new Color(0.25f, 0.12f, 0.05f, 1f));

        // The pointer sits at the top; at rest it points straight down at the wheel (90° is its neutral turn).
        var pointerPivot = Place(panel, "Flapper", new Vector2(0.5f, 1f), new Vector2(0f, 14f), new Vector2(10f, 10f));
        pointerPivot.localAngle = 90f;
        // The shape's tip is at its left end, and the pivot's 90-degree turn makes left point
        // down. The offset of -32 thus becomes 32 units downwards, which puts the tip 60 units
        // below the panel's top, inside the wheel's edge.
        var pointerShape = Place(pointerPivot, "Pointer", new Vector2(0.5f, 0.5f), new Vector2(-32f, 0f), new Vector2(84f, 56f));
        var pimg = pointerShape.gameObject.AddComponent<VectorImage>();
        pimg.raycastTarget = false;
        pimg.shape = VectorShape.Polygon(new Vector2(84f, 56f), [new(0f, 28f), new(84f, 0f), new(84f, 56f)], "E84A3A".HexToColor(), 4f, new Color(0.25f, 0.12f, 0.05f, 1f));
        // Sits on the pivot rather than on the drawn pointer, so a turn swings the pointer around
        // its upper end.
        var flapper = pointerPivot.gameObject.AddComponent<FakeFlapper>();
        flapper.wheel = wheelRt;
        wheel.flapper = pointerPivot;

        // A child of the canvas, not of the wheel's panel, so hiding the panel does not hide the
        // button; the two have to be switched separately.
        var spin = WidgetFactory.CreateShinyButton(canvas, "Spin", UIColor.Green, 300f, 120f, "SpinButton");
        var srt2 = (RectTransform)spin.transform;
        srt2.anchorMin = srt2.anchorMax = new Vector2(0.5f, 0f);
        // Where the action row was, on the ground, so it leaves the two creatures in view.
        srt2.anchoredPosition = new Vector2(0f, 110f);
        spin.gameObject.SetActive(false);
        panel.gameObject.SetActive(false);
        return (wheel, panel.gameObject, spin);
    }

    // One slice of the twelve, counter-clockwise from the pointer, in a 560-unit view box around the wheel's middle.
    static VectorShape Slice(int k)
    {
        // The wedge is the middle plus nine points along its arc. A radius of 276 in a half width
        // of 280 leaves room for the outline.
        var c = new Vector2(280f, 280f);
        var pts = new List<Vector2> { c };
        for (int i = 0; i <= 8; i++)
        {
            // Slot 0 starts at the top (where the pointer is) and runs counter-clockwise.
            float a = (90f + SpinWheel.sliceAngle * k + SpinWheel.sliceAngle * i / 8f) * MathF.PI / 180f;
            // With 30-degree slices, slot 1 at step 4 lies at 90 + 30 + 15 = 135 degrees, giving
            // about (85, 475): the upper left, y pointing up.
            pts.Add(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 276f);
        }
        return VectorShape.Polygon(new Vector2(560f, 560f), pts.ToArray(), Color.white, 2f, new Color(0.25f, 0.12f, 0.05f, 0.5f));
    }

    /// <summary>
    /// Draws one small ten-sided peg per slot and combines them into a single shape, so the ring
    /// needs one image. It uses the same 560-unit box as the slices, which keeps the two aligned.
    /// </summary>
    static VectorShape Pegs()
    {
        var shapes = new List<VectorShape>();
        var c = new Vector2(280f, 280f);
        for (int k = 0; k < SpinWheel.slotCount; k++)
        {
            // Each peg stands 5 degrees past the start of its slot, the first at 95 degrees. At
            // radius 262 with a size of 9 it stays inside the slices' edge of 276.
            float a = (90f + SpinWheel.sliceAngle * k + 5f) * MathF.PI / 180f;
            var p = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 262f;
            var pts = new Vector2[10];
            for (int i = 0; i < pts.Length; i++)
            {
                float b = MathF.Tau * i / pts.Length;
                pts[i] = p + new Vector2(MathF.Cos(b), MathF.Sin(b)) * 9f;
            }
            shapes.Add(VectorShape.Polygon(new Vector2(560f, 560f), pts, "F4E6C8".HexToColor(), 3f, new Color(0.25f, 0.12f, 0.05f, 1f)));
        }
        return VectorShape.Combine(shapes.ToArray());
    }

    /// <summary>
    /// The root has no size and sits on the wheel's middle, so turning the root swings the text
    /// round the wheel. Position the label by turning the root; the child's offset and angle are
    /// fixed.
    /// </summary>
    static GameObject LabelTemplate()
    {
        var go = GameObject.NewTemplate("SliceLabel", rect: true);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = Vector2.Zero;
        // The label reads outward along the middle of its slots, from near the hub to the rim.
        var text = WidgetFactory.CreateText(rt, "Text", "", 24f, new Color(0.2f, 0.1f, 0.05f, 1f));
        var trt = text.rectTransform!;
        trt.anchorMin = trt.anchorMax = new Vector2(0.5f, 0.5f);
        trt.sizeDelta = new Vector2(170f, 36f);
        // Once turned upright, the 170-unit text runs from radius 55 to 225, between the hub's
        // edge at 38 and the wheel's at 235.
        trt.anchoredPosition = new Vector2(0f, 140f);
        trt.localAngle = 90f;
        // Long labels shrink from 24 down to 14 rather than wrap, because a second line would
        // spread sideways into the neighbouring slots.
        text.enableAutoSizing = true;
        text.fontSizeMin = 14f;
        text.fontSizeMax = 24f;
        text.enableWordWrapping = false;
        // Turned so the text's middle lies on the slice's middle, measured from the pointer at the top.
        go.transform.localAngle = 0f;
        return go;
    }

    /// <summary>A full-screen dim layer that holds a panel and keeps the buttons under it from being pressed.</summary>
    static RectTransform Backdrop(RectTransform canvas, string name)
    {
        var rt = WidgetFactory.Stretch(WidgetFactory.NewRect(name, canvas, 0f, 0f));
        var dim = rt.gameObject.AddComponent<VectorImage>();
        dim.shape = VectorShape.RoundedRect(0f, Color.white);
        dim.color = new Color(0.16f, 0.08f, 0.04f, 0.45f);
        // Receiving the presses is what shields the buttons below; the dim colour alone would let
        // them through.
        dim.raycastTarget = true;
        return rt;
    }

    /// <summary>
    /// Returns the dim layer as the panel, not the frame inside it, so hiding it also frees the
    /// buttons underneath. The content is left empty for the offered cards.
    /// </summary>
    static (GameObject panel, RectTransform content, ShinyButton skip) BuildUpgradePanel(RectTransform canvas)
    {
        var holder = Backdrop(canvas, "UpgradeSelectionPanel");
        // Below the food bar and its stats, above the menu button.
        var panel = Place(holder, "Frame", new Vector2(0.5f, 0.5f), new Vector2(0f, -70f), new Vector2(680f, 900f));
        Panel(panel, panelFace, 36f);
        Text(panel, "Title", "Time to Evolve!", 48f, hudInk, new Vector2(0f, 395f), new Vector2(600f, 70f));
        Text(panel, "Subtitle", "Choose one adaptation", 26f, hudInk.WithAlpha(0.7f), new Vector2(0f, 345f), new Vector2(600f, 40f));
        var content = Place(panel, "Cards", new Vector2(0.5f, 0.5f), new Vector2(0f, -10f), new Vector2(620f, 620f));
        var flex = content.gameObject.AddComponent<UIFlexbox>();
        flex.flexDirection = FlexDirection.Column;
        // Three cards of 190 with two gaps of 18 need 606 of the 620 units available; more cards
        // or a wider gap would run out of the area.
        flex.spacing = 18;
        var skip = WidgetFactory.CreateShinyButton(panel, "Skip", UIColor.Gray, 240f, 96f, "SkipButton");
        var srt = (RectTransform)skip.transform;
        srt.anchorMin = srt.anchorMax = new Vector2(0.5f, 0f);
        srt.anchoredPosition = new Vector2(0f, 70f);
        holder.gameObject.SetActive(false);
        return (holder.gameObject, content, skip);
    }

    /// <summary>"Archetypes/4/UpgradeSelection": a button with "Background/Title", "Background/Descrip" and "Background/Icon".</summary>
    static GameObject Card()
    {
        var holder = GameObject.NewTemplate("UpgradeSelectionHolder", rect: true);
        var button = WidgetFactory.CreateShinyButton(holder.transform, "", UIColor.Blue, 620f, 190f, "UpgradeSelection");
        // The button was made under a temporary holder but is itself the template, so it is
        // detached, with its local placement unchanged.
        button.transform.SetParent(null, false);
        var go = button.gameObject;
        var face = (RectTransform)go.transform.Find("Background")!;
        // A card has its own title and description, so the button's standard label and its shadow
        // go. They are destroyed at once, so that the returned template no longer holds them; a
        // name that is not found is passed over.
        foreach (var name in new[] { "Text", "TextShadow" })
            if (face.Find(name) is { } t) EngineObject.DestroyImmediate(t.gameObject);
        var icon = WidgetFactory.NewRect("Icon", face, 110f, 110f);
        icon.anchorMin = icon.anchorMax = new Vector2(0f, 0.5f);
        // The icon covers 23 to 133 units from the left edge, and the texts start at 150.
        icon.anchoredPosition = new Vector2(78f, 0f);
        // The button itself should get the press, so the icon does not catch it.
        icon.gameObject.AddComponent<VectorImage>().raycastTarget = false;
        var title = WidgetFactory.CreateText(face, "Title", "", 36f, WidgetFactory.lightText, true, TextAnchor.UpperLeft);
        var trt = title.rectTransform!;
        trt.anchorMin = new Vector2(0f, 1f);
        trt.anchorMax = new Vector2(1f, 1f);
        trt.pivot = new Vector2(0f, 1f);
        // Anchored along the whole top edge, so these are distances from the edges: the title lies
        // between 12 and 60 units below the top, 150 from the left and 16 from the right.
        trt.offsetMin = new Vector2(150f, -60f);
        trt.offsetMax = new Vector2(-16f, -12f);
        var descrip = WidgetFactory.CreateText(face, "Descrip", "", 24f, WidgetFactory.lightText, false, TextAnchor.UpperLeft);
        var drt = descrip.rectTransform!;
        drt.anchorMin = new Vector2(0f, 0f);
        drt.anchorMax = new Vector2(1f, 1f);
        // Fills the rest of the card, from 2 units below the title to 10 above the bottom, and
        // follows if the card's height changes.
        drt.offsetMin = new Vector2(150f, 10f);
        drt.offsetMax = new Vector2(-16f, -62f);
        descrip.enableWordWrapping = true;
        return go;
    }

    /// <summary>
    /// Returns the dim layer as the screen, so showing or hiding it takes the frame along. The
    /// genetics and help texts occupy the same place and would overlap, so whoever fills the first
    /// has to hide the second.
    /// </summary>
    static (GameObject screen, UIText genetics, UIText help, ShinyButton continueButton) BuildDeadScreen(RectTransform canvas)
    {
        var holder = Backdrop(canvas, "DeadScreen");
        var panel = Place(holder, "Frame", new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(660f, 620f));
        Panel(panel, panelFace, 36f);
        Text(panel, "Title", "Your Creature Has Died", 44f, hudInk, new Vector2(0f, 235f), new Vector2(600f, 70f));
        var genetics = Text(panel, "GeneticsText", "", 30f, hudInk, new Vector2(0f, 70f), new Vector2(580f, 220f));
        genetics.enableWordWrapping = true;
        var help = Text(panel, "HelpText",
            "Nothing carries on this time.<br><br>Raise a child until it is grown and let it go: it passes your adaptations on to the next generation.",
            28f, hudInk, new Vector2(0f, 70f), new Vector2(580f, 240f));
        help.enableWordWrapping = true;
        // A holder of its own lets the out-of-lives message be switched as one object.
        var outOfLives = Place(panel, "OutOfLives", new Vector2(0.5f, 0.5f), new Vector2(0f, -95f), new Vector2(580f, 100f));
        var oolText = Text(outOfLives, "Text", "Out of lives! Earn more in the cell stage, or by releasing grown children.", 26f, "B5301E".HexToColor(), Vector2.Zero, new Vector2(560f, 110f));
        oolText.enableWordWrapping = true;
        var cont = WidgetFactory.CreateShinyButton(panel, "Continue", UIColor.Green, 320f, 110f, "ContinueButton");
        var crt = (RectTransform)cont.transform;
        crt.anchorMin = crt.anchorMax = new Vector2(0.5f, 0f);
        crt.anchoredPosition = new Vector2(0f, 90f);
        // Placed on the object that is shown and hidden, and given the message and the button it
        // works with.
        var dead = holder.gameObject.AddComponent<DeadScreen>();
        dead.outOfLives = outOfLives.gameObject;
        dead.deadContinueButton = cont;
        holder.gameObject.SetActive(false);
        return (holder.gameObject, genetics, help, cont);
    }
}
