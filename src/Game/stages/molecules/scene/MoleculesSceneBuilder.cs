/*
 * Stage 2's objects come from code in two steps. RegisterAssets ties asset paths to builder
 * methods, and Build loads those paths, so registration has to come first. Build makes the holders
 * and the player's snake, then the interface parts that refer to them, and ends by passing the
 * references to the manager in a MoleculesScene. ConfigureSnake gives the player and the rival
 * template the same parts, differing in pointer and holders. Shape is the shared helper behind the
 * bond, pointer and decoration graphics.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Game.Shared;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Molecules;

/// <summary>
/// Builds stage 2 into the game scene: the free-atom and rival-snake templates, the field with its drifting
/// decorations, the player's snake, the camera follower and repositioners, and the interface (molecule sequence,
/// score bar, joystick, boost button and banners), and wires them into the stage's manager on "2". World units:
/// members sit 0.3 apart; the camera frames the snake and zooms out as it grows.
/// </summary>
public static class MoleculesSceneBuilder
{
    /// <summary>
    /// Collider radius on the atom's root. At the 0.3 spacing, neighbouring members' circles
    /// overlap slightly: 2 × 0.16 is 0.32.
    /// </summary>
    public const float atomRadius = 0.16f;
    /// <summary>
    /// Scales the child that holds the picture and labels, not the root, so changing it leaves the
    /// collider's size alone.
    /// </summary>
    public const float atomDisplayScale = 0.36f;
    public const int decorationCount = 45;
    /// <summary>
    /// Canvas units. The item, the viewport, the looper's step and the next-item ring all derive
    /// from this width, so they change together; the picture and text inside an item have their own
    /// fixed sizes.
    /// </summary>
    public const int sequenceItemWidth = 84;
    /// <summary>
    /// Items visible at once: 6 × 84 makes a viewport 504 wide, which has to stay inside the
    /// 620-wide panel.
    /// </summary>
    public const int sequenceViewItems = 6;
    /// <summary>Canvas units; the stick steers toward wherever the finger is from the screen's centre.</summary>
    public const float joystickSize = 320f;

    /// <summary>
    /// Turn rate factor by bend: full for a straight neck, under a third once it bends by the whole turn angle, so a
    /// hard turn swings wide instead of folding the head into its own body.
    /// </summary>
    public static AnimationCurve TurnDampening() =>
        new(new Keyframe(0f, 1f), new Keyframe(0.5f, 0.6f), new Keyframe(1f, 0.3f));

    /// <summary>
    /// These paths are the keys under which templates are registered and later loaded, so both
    /// sides must go through the same constant.
    /// </summary>
    public const string linkTemplatePath = "Archetypes/2/snake_link";
    public const string trailTemplatePath = "Archetypes/2/boost_trail";
    public const string playerPointerPath = "Archetypes/2/head_pointer";
    public const string rivalPointerPath = "Archetypes/2/rival_head_pointer";
    public const string sequenceItemPath = "Archetypes/2/sequence_item";

    /// <summary>Registers the stage's templates and tutorial panels; each is built on its first load.</summary>
    public static void RegisterAssets()
    {
        MoleculesTutorialPanels.Register();
        // Order among these calls is free, because no builder runs yet. The rival's builder loads
        // four of the other templates, so those must be registered by the time a rival is first
        // loaded, not before this line.
        Lazy(StageTwoManager.atomTemplatePath, BuildAtomTemplate);
        Lazy(linkTemplatePath, BuildLinkTemplate);
        Lazy(trailTemplatePath, BuildTrailTemplate);
        // Both pointers share one builder; the lambda fixes the colour and name for each path.
        Lazy(playerPointerPath, () => BuildPointerTemplate(MoleculeArt.pointerColor, "PlayerPointer"));
        Lazy(rivalPointerPath, () => BuildPointerTemplate(new Color(1f, 0.45f, 0.45f, 0.95f), "RivalPointer"));
        Lazy(sequenceItemPath, BuildSequenceItemTemplate);
        Lazy(StageTwoManager.snakeTemplatePath, BuildRivalTemplate);
    }

    static void Lazy(string path, Func<GameObject> build) => Assets.RegisterLazyOnce(path, build);

    /// <summary>
    /// The null-forgiving mark is a promise to the compiler and checks nothing at run time, so the
    /// path must already be registered.
    /// </summary>
    static GameObject Load(string path) => Assets.Load<GameObject>(path)!;

    /// <summary>"Archetypes/2/snake": a rival; it finds the field's holders by path when it wakes.</summary>
    static GameObject BuildRivalTemplate()
    {
        var go = GameObject.NewTemplate("snake");
        // Loading the parts here builds them if nothing has asked for them yet. The holders are
        // null because a template belongs to no scene when it is made.
        ConfigureSnake(go.AddComponent<Snake>(), Load(StageTwoManager.atomTemplatePath), Load(rivalPointerPath), Load(trailTemplatePath), Load(linkTemplatePath), null, null);
        return go;
    }

    /// <summary>
    /// Runs after RegisterAssets and once per scene, since it makes new objects without looking for
    /// existing ones. The order matters: the holders come before the player, and the player before
    /// the watcher and boost display that keep a reference to it.
    /// </summary>
    public static void Build(GameScene scene, StageTwoManager manager)
    {
        var stage = scene.StageObjects(2).transform;
        // 400 free atoms among five long snakes pair about 50 at once: the contacts of a crowder field are made now.
        PhysicsWorld2D.Current?.ReserveContacts(128);

        // Rivals look up their holders by path, so the names of these holders and their place
        // under the stage matter outside this method too.
        var atoms = GameObject.NewChild("Particles", stage).transform;
        var snakes = GameObject.NewChild("Snakes", stage).transform;
        var decorations = GameObject.NewChild("Decorations", stage).transform;

        // The player sits in the same holder as the rivals, the one handed over as enemyHolder.
        // Code that walks that holder's children must expect to meet the player there.
        var playerGo = GameObject.NewChild("PlayerSnake", snakes);
        var player = playerGo.AddComponent<Snake>();
        player.playerControlled = true;
        ConfigureSnake(player, Load(StageTwoManager.atomTemplatePath), Load(playerPointerPath), Load(trailTemplatePath), Load(linkTemplatePath), atoms, snakes);
        // The rival template gets no sounds. Reading these properties synthesises clips that are
        // not cached yet, one for the break and six for eating, so that cost falls within the
        // stage's build.
        player.breakSound = MoleculeSounds.breakSound;
        player.eatSound = MoleculeSounds.eatSounds;

        // Keeps its default tuning here and is passed to the manager, unlike the decorations'
        // repositioner, which is tuned below and stays private to the scene.
        var repositioner = atoms.gameObject.AddComponent<ObjectRepositioner>();
        repositioner.holder = atoms;
        // The decorations wrap round the camera the same way, so the field never runs out of them.
        var decorationWrap = decorations.gameObject.AddComponent<ObjectRepositioner>();
        decorationWrap.holder = decorations;
        decorationWrap.idealTotalDensity = 0.02f;
        decorationWrap.howManyPerFrame = 2;
        var spawner = decorations.gameObject.AddComponent<BgSpawner>();
        spawner.parent = decorations;
        spawner.amount = decorationCount;
        // Built directly rather than through an asset path, so each call of Build makes its own
        // three templates. The number picks the drawing; the name merely labels the object.
        spawner.bgObjects = [Decoration("Hexagon", 0), Decoration("Bubble", 1), Decoration("Orbit", 2)];

        var zoom = stage.gameObject.AddComponent<OrthographicZoom>();
        zoom.padding = new Vector2(3.6f, 3.6f);
        zoom.margin = Vector2.Zero;
        var watcher = stage.gameObject.AddComponent<ElementSaturationWatcher>();
        watcher.snake = player;

        var canvas = WidgetFactory.NewCanvas(stage, "Stage2Canvas", 10);
        var joystick = BuildJoystick(canvas);
        var boost = BuildBoost(canvas, player);
        var top = BuildTopPanel(canvas);
        // The two banners can show together: their centres are 280 apart, and with centred pivots
        // their half heights, 130 and 120, leave 30 units between them.
        var successText = WidgetFactory.CreateBanner(canvas, 700, 260, "SuccessText");
        ((RectTransform)successText.transform).anchoredPosition = new Vector2(0f, 160f);
        var cellUnlockedText = WidgetFactory.CreateBanner(canvas, 700, 240, "CellUnlockedText");
        ((RectTransform)cellUnlockedText.transform).anchoredPosition = new Vector2(0f, -120f);

        // Comes last, so the manager receives finished objects. Note that atomTemplate is the
        // interface's sequence item, not the free atom from StageTwoManager.atomTemplatePath.
        // Members marked required make the compiler reject a hand-over that leaves one out.
        manager.SceneBuilt(new MoleculesScene
        {
            scoreBar = top.scoreBar,
            atomTemplate = Load(sequenceItemPath),
            sequenceIndicator = top.indicator,
            atomHolder = atoms,
            enemyHolder = snakes,
            snake = player,
            zoomComp = zoom,
            displaySeqHolder = top.sequence,
            snakeSequenceLooper = top.looper,
            joystickControl = joystick,
            boostDisplay = boost,
            objectRepositioner = repositioner,
            bgSpawners = [spawner],
            successText = successText,
            cellUnlockedText = cellUnlockedText,
        });
    }

    /// <summary>
    /// Shared by the player and the rival template, so a part added here reaches both. Null holders
    /// mean the snake has to find them itself later.
    /// </summary>
    static void ConfigureSnake(Snake snake, GameObject part, GameObject pointer, GameObject trail, GameObject link, Transform? atoms, Transform? snakes)
    {
        snake.startingObject = part;
        snake.headPointer = pointer;
        snake.boostTrailTemplate = trail;
        snake.snakeLinkTemplate = link;
        // A new curve per call, so editing one snake's curve at run time does not alter the one
        // given here to another.
        snake.turnDampeningCurve = TurnDampening();
        snake.atomHolder = atoms;
        snake.snakeHolder = snakes;
    }

    // ---- templates -----------------------------------------------------------------------------

    /// <summary>"Archetypes/2/snake_part": a free atom that drifts, and the member it becomes when eaten.</summary>
    public static GameObject BuildAtomTemplate()
    {
        var go = GameObject.NewTemplate("snake_part");
        var rb = go.AddComponent<Rigidbody2D>();
        // With no gravity and some drag, an atom that has been pushed slows to rest instead of
        // falling or gliding on.
        rb.gravityScale = 0f;
        rb.drag = 1.1f;
        rb.angularDrag = 1f;
        rb.mass = 0.05f;
        var collider = go.AddComponent<CircleCollider2D>();
        collider.radius = atomRadius;
        collider.bounciness = 0.4f;
        collider.friction = 0f;

        var halo = GameObject.NewChild("Halo", go.transform);
        halo.transform.localPosition = new Vector3(0f, 0f, 0.05f);
        halo.transform.localScale = new Vector3(0.7f, 0.7f, 1f);
        var haloSprite = halo.AddComponent<SpriteRenderer>();
        haloSprite.sprite = MoleculeArt.glow;
        haloSprite.color = MoleculeArt.haloColor;
        // Sorting orders stack the snake's parts: bond glow at -4, bond bar at -3, halo at -2,
        // boost trail at -1 and head pointer at 3. Change one with the others in mind.
        haloSprite.sortingOrder = -2;
        // Hidden on a free atom; the segment below holds it as its background.
        halo.SetActive(false);

        var display = GameObject.NewChild("Atom", go.transform);
        display.transform.localScale = new Vector3(atomDisplayScale, atomDisplayScale, 1f);
        var sprite = display.AddComponent<SpriteRenderer>();
        var atomRenderer = display.AddComponent<AtomRenderer>();
        atomRenderer.spriteRenderer = sprite;
        // The text is drawn twice, with the underlay shifted slightly right and down so it shows
        // as a shadow behind the label.
        atomRenderer.textUnderlay = ElementLabels.AtomLabel(display.transform, "Underlay", new Vector3(0.03f, -0.035f, 0f), 1, 0.05f);
        atomRenderer.text = ElementLabels.AtomLabel(display.transform, "Label", Vector3.Zero, 2, 0.05f);

        var segment = go.AddComponent<SnakeSegment>();
        segment.background = halo;
        // The template starts as a drifting atom, so its segment is present but switched off until
        // the atom joins a snake.
        segment.enabled = false;
        var drift = go.AddComponent<RandomMovement>();
        drift.minMoveDelay = 1f;
        drift.maxMoveDelay = 2f;
        return go;
    }

    /// <summary>The bond between two members: a soft rounded bar stretched to span them.</summary>
    static GameObject BuildLinkTemplate()
    {
        var go = GameObject.NewTemplate("snake_link");
        go.AddComponent<SnakeLink>();
        var glow = Shape(go.transform, "Glow", ShapeKind.Rectangle, new Vector2(0.16f, 1f), MoleculeArt.bondColor.WithAlpha(0.16f), -4);
        // Half the bar's width, which rounds the ends fully; the inner bar keeps the same ratio,
        // 0.035 to 0.07. Both are one unit long, so a stretch equal to the distance between two
        // members gives the right length.
        glow.cornerRadius = 0.08f;
        var bar = Shape(go.transform, "Bar", ShapeKind.Rectangle, new Vector2(0.07f, 1f), MoleculeArt.bondColor, -3);
        bar.cornerRadius = 0.035f;
        return go;
    }

    /// <summary>The marker on a head: a ring round it and a chevron showing where it goes.</summary>
    static GameObject BuildPointerTemplate(Color color, string name)
    {
        var go = GameObject.NewTemplate(name);
        // The ring is fainter than the chevron: the player's alpha of 0.9 becomes 0.675 here.
        var ring = Shape(go.transform, "Ring", ShapeKind.Ring, Vector2.One, color.WithAlpha(color.a * 0.75f), 3);
        ring.radius = 0.21f;
        ring.thickness = 0.025f;
        var tip = Shape(go.transform, "Chevron", ShapeKind.Polygon, Vector2.One, color, 3);
        tip.sides = 3;
        tip.radius = 0.06f;
        // Offset along local +y, so that axis has to face the way the snake is heading. The tip
        // reaches in to 0.24 at most, clear of the ring at radius 0.21.
        tip.transform.localPosition = new Vector3(0f, 0.3f, 0f);
        tip.transform.localAngle = 90f;
        return go;
    }

    /// <summary>
    /// Emits 70 grains a second that live at most 0.5 seconds, so about 35 exist at once, well
    /// under the cap of 80. Raising the rate or lifetime needs a look at that cap.
    /// </summary>
    static GameObject BuildTrailTemplate()
    {
        var go = GameObject.NewTemplate("BoostTrail");
        var p = go.AddComponent<ParticleSystem>();
        p.playOnAwake = true;
        p.loop = true;
        p.rateOverTime = 70f;
        // In world space the grains stay where they were emitted and form a trail; in local space
        // they would move along with the snake.
        p.simulationSpace = ParticleSimulationSpace.World;
        p.startLifetimeMin = 0.25f;
        p.startLifetimeMax = 0.5f;
        p.startSpeedMin = 0.05f;
        p.startSpeedMax = 0.35f;
        p.startSizeMin = 0.05f;
        p.startSizeMax = 0.13f;
        p.startColorMin = MoleculeArt.trailColor;
        p.startColorMax = new Color(1f, 1f, 1f, 0.9f);
        p.colorOverLifetime = true;
        p.endColor = MoleculeArt.trailColor.WithAlpha(0f);
        p.endSizeMultiplier = 0.2f;
        p.maxParticles = 80;
        p.sprite = MoleculeArt.spark;
        p.sortingOrder = -1;
        return go;
    }

    /// <summary>One item of the sequence display: the element's picture with its saturation below.</summary>
    static GameObject BuildSequenceItemTemplate()
    {
        var root = GameObject.NewTemplate("SequenceItem", rect: true);
        var rt = (RectTransform)root.transform;
        rt.sizeDelta = new Vector2(sequenceItemWidth, sequenceItemWidth);
        var picture = WidgetFactory.NewRect("Atom", rt, 64f, 64f);
        picture.anchoredPosition = new Vector2(0f, 8f);
        var image = picture.gameObject.AddComponent<Image>();
        // Keeps the picture from catching pointer input meant for something else.
        image.raycastTarget = false;
        var atom = picture.gameObject.AddComponent<AtomRenderer>();
        atom.imageRenderer = image;
        var text = WidgetFactory.CreateText(rt, "Saturation", "", 20f, WidgetFactory.lightText);
        var trt = text.rectTransform!;
        trt.sizeDelta = new Vector2(sequenceItemWidth, 26f);
        // The text box spans -45 to -19 around the item's centre, a little beyond the item's own
        // lower edge at -42; the viewport's extra height of 10 leaves room for it.
        trt.anchoredPosition = new Vector2(0f, -32f);
        atom.uiText = text;
        atom.atomNameSizeChange = -2;
        return root;
    }

    /// <summary>
    /// Kind 0 is the hexagon, 1 the bubble, and any other value the orbit.
    /// </summary>
    static GameObject Decoration(string name, int kind)
    {
        var go = GameObject.NewTemplate(name);
        switch (kind)
        {
            case 0:
                var hex = Shape(go.transform, "Hex", ShapeKind.Polygon, Vector2.One, new Color(0.45f, 0.75f, 1f, 0.09f), 2);
                hex.sides = 6;
                hex.radius = 0.9f;
                hex.outline = true;
                hex.thickness = 0.06f;
                break;
            case 1:
                var glow = GameObject.NewChild("Glow", go.transform).AddComponent<SpriteRenderer>();
                glow.sprite = MoleculeArt.glow;
                glow.color = new Color(0.3f, 0.85f, 0.8f, 0.1f);
                glow.transform.localScale = new Vector3(3.2f, 3.2f, 1f);
                // Set by hand because the loop after the switch collects ShapeRenderers, and this
                // glow is a SpriteRenderer. Order 1 keeps it beneath the rim at 2.
                glow.sortingLayerName = "Background";
                glow.sortingOrder = 1;
                var rim = Shape(go.transform, "Rim", ShapeKind.Ring, Vector2.One, new Color(0.5f, 1f, 0.9f, 0.08f), 2);
                rim.radius = 0.55f;
                rim.thickness = 0.04f;
                break;
            default:
                var orbit = Shape(go.transform, "Orbit", ShapeKind.Ring, Vector2.One, new Color(0.7f, 0.65f, 1f, 0.08f), 2);
                orbit.radius = 1.2f;
                orbit.radiusY = 0.5f;
                orbit.thickness = 0.035f;
                var core = Shape(go.transform, "Core", ShapeKind.Disc, Vector2.One, new Color(0.8f, 0.75f, 1f, 0.1f), 2);
                core.radius = 0.18f;
                break;
        }
        foreach (var r in go.GetComponentsInChildren<ShapeRenderer>(true)) r.sortingLayerName = "Background";
        go.transform.localPosition = new Vector3(0f, 0f, 4f);
        return go;
    }

    /// <summary>
    /// Puts the shape on a child of its own, so it can be moved or turned without touching the
    /// root. Callers set fields such as radius, sides or corner radius on the returned renderer,
    /// and pass a size of one for shapes measured by radius.
    /// </summary>
    static ShapeRenderer Shape(Transform parent, string name, ShapeKind kind, Vector2 size, Color color, int order)
    {
        var go = GameObject.NewChild(name, parent);
        var s = go.AddComponent<ShapeRenderer>();
        s.kind = kind;
        s.size = size;
        s.color = color;
        s.sortingOrder = order;
        return s;
    }

    // ---- the interface -------------------------------------------------------------------------


    static JoystickControl BuildJoystick(RectTransform canvas)
    {
        var area = WidgetFactory.NewRect("Joystick", canvas, joystickSize, joystickSize);
        area.anchorMin = area.anchorMax = new Vector2(0.5f, 0.5f);
        area.anchoredPosition = Vector2.Zero;
        var ring = area.gameObject.AddComponent<VectorImage>();
        ring.shape = VectorShape.Ellipse(new Color(0f, 0f, 0f, 0f), 4f, Color.white);
        ring.color = new Color(0.7f, 0.9f, 1f, 0.1f);
        // Neither the ring nor the knob takes raycasts; the control works from the rectangles
        // assigned to it below.
        ring.raycastTarget = false;
        // A small bright ring, so it never reads as an atom when it rests on the snake's head.
        var knob = WidgetFactory.NewRect("Knob", area, 44f, 44f);
        knob.anchorMin = knob.anchorMax = new Vector2(0.5f, 0.5f);
        var face = knob.gameObject.AddComponent<VectorImage>();
        face.shape = VectorShape.Ellipse(new Color(0.6f, 0.9f, 1f, 0.05f), 5f, new Color(0.7f, 0.95f, 1f, 0.45f));
        face.raycastTarget = false;
        var stick = area.gameObject.AddComponent<JoystickControl>();
        stick.rectTransform = area;
        stick.control = knob;
        return stick;
    }

    /// <summary>
    /// Makes a faint full-length track, a gauge over it and the button in the middle, then hands
    /// the gauge, button, hint and player to BoostDisplay.
    /// </summary>
    static BoostDisplay BuildBoost(RectTransform canvas, Snake player)
    {
        var holder = WidgetFactory.NewRect("Boost", canvas, 240f, 240f);
        // Anchored to the bottom right corner but pivoted at its own centre, so the 240-unit
        // square ends 30 units from the right edge and 70 above the bottom.
        holder.anchorMin = holder.anchorMax = new Vector2(1f, 0f);
        holder.pivot = new Vector2(0.5f, 0.5f);
        holder.anchoredPosition = new Vector2(-150f, 190f);
        var track = WidgetFactory.NewRect("Track", holder, 230f, 230f);
        var trackArc = track.gameObject.AddComponent<ArcGraphic>();
        trackArc.thickness = 14f;
        trackArc.color = new Color(1f, 1f, 1f, 0.12f);
        trackArc.raycastTarget = false;
        var gauge = WidgetFactory.NewRect("Gauge", holder, 230f, 230f);
        var arc = gauge.gameObject.AddComponent<ArcGraphic>();
        arc.thickness = 14f;
        arc.color = new Color(0.45f, 0.95f, 1f, 0.95f);
        arc.raycastTarget = false;
        // A radius of 85 fits inside the gauge, whose inner edge is no nearer than 115 - 14 = 101.
        var button = WidgetFactory.CreateShinyButton(holder, "BOOST", UIColor.Blue, 170f, 170f, "BoostButton");
        ((RectTransform)button.transform).anchoredPosition = Vector2.Zero;

        // Left of the button, clear of the menu button in the corner below it.
        var hint = WidgetFactory.PlacedText(holder, "MouseHint", BoostDisplay.mouseHintText, 24f, new Color(0.85f, 0.95f, 1f, 0.8f),
            new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(250f, 90f), TextAnchor.MiddleRight, false);
        // Pivoting on the right edge makes the hint grow leftwards from the holder's left side,
        // away from the button.
        hint.rectTransform!.pivot = new Vector2(1f, 0.5f);
        hint.enableWordWrapping = false;

        var display = holder.gameObject.AddComponent<BoostDisplay>();
        display.mouseHint = hint.gameObject;
        display.snake = player;
        display.boostButton = button;
        display.boostIndicator = arc;
        // Over the top of the button, from lower right round to lower left.
        display.startAngle = -0.45f;
        // Radians: the sweep is π + 0.9, about 232 degrees. The track copies both ends so that it
        // lies exactly under a full gauge.
        display.endAngle = MathF.PI + 0.45f;
        trackArc.startAngle = arc.startAngle = display.startAngle;
        trackArc.endAngle = arc.endAngle = display.endAngle;
        // Starts hidden, which suits the first sub-stages, whose boost amount is 0.
        holder.gameObject.SetActive(false);
        return display;
    }

    /// <summary>Under the stage buttons: the molecule's elements in eating order with the next one ringed, and the score bar.</summary>
    static (UIFilledBar scoreBar, RectTransform sequence, UIContentLooper looper, RectTransform indicator) BuildTopPanel(RectTransform canvas)
    {
        var panel = WidgetFactory.NewRect("MoleculePanel", canvas, 620f, 200f);
        panel.anchorMin = panel.anchorMax = new Vector2(0.5f, 1f);
        panel.pivot = new Vector2(0.5f, 1f);
        panel.anchoredPosition = new Vector2(0f, -128f);
        var shadow = WidgetFactory.CreateRounded(panel, "Shadow", 44f, new Color(0.01f, 0.03f, 0.08f, 0.45f), false);
        WidgetFactory.Stretch(shadow.rectTransform!, 0, -6, 0, 6);
        var face = WidgetFactory.CreateRounded(panel, "Face", 44f, new Color(0.06f, 0.14f, 0.24f, 0.85f), false);
        WidgetFactory.Stretch(face.rectTransform!);
        // Replaces the shape made by CreateRounded with one of the same radius that also has a
        // border.
        face.shape = VectorShape.RoundedRect(44f, Color.white, 3f, new Color(0.5f, 0.85f, 1f, 0.5f));

        var viewport = WidgetFactory.NewRect("Sequence", panel, sequenceItemWidth * sequenceViewItems, sequenceItemWidth + 10f);
        viewport.anchorMin = viewport.anchorMax = new Vector2(0.5f, 1f);
        viewport.pivot = new Vector2(0.5f, 1f);
        viewport.anchoredPosition = new Vector2(0f, -14f);
        // Clips items that the looper has moved past either end of the six visible places.
        viewport.gameObject.AddComponent<RectMask2D>();
        // Sixteen items, 1344 units, matches the longest eating sequence, Guanine's. The left
        // anchor and pivot put the first item at the viewport's left edge.
        var content = WidgetFactory.NewRect("Content", viewport, sequenceItemWidth * 16f, sequenceItemWidth);
        content.anchorMin = content.anchorMax = new Vector2(0f, 0.5f);
        content.pivot = new Vector2(0f, 0.5f);
        content.anchoredPosition = Vector2.Zero;
        WidgetFactory.Row(content.gameObject, 0f, TextAnchor.MiddleLeft);
        var looper = viewport.gameObject.AddComponent<UIContentLooper>();
        looper.content = content;
        looper.calculateMinItems = false;
        // Short sequences still have to fill the view: Carbon Chain has a single element, yet
        // there are six places.
        looper.fixedMinItems = sequenceViewItems;
        // One step is exactly one item to the left, which holds as long as the row puts no gap
        // between items.
        looper.moveAmount = new Vector2(-sequenceItemWidth, 0f);
        looper.moveTime = 0.35f;
        // Must equal the content's anchoredPosition set above, or the looper's idea of the start
        // would differ from the layout's.
        looper.contentOriginalPosition = Vector2.Zero;

        // A child of the panel rather than the viewport, so the mask does not cut off its border.
        // Follow gets no target here, and the ring stays inactive until the sequence has an item
        // to mark.
        var indicator = WidgetFactory.NewRect("NextIndicator", panel, sequenceItemWidth, sequenceItemWidth + 6f);
        var ring = indicator.gameObject.AddComponent<VectorImage>();
        ring.shape = VectorShape.RoundedRect(22f, new Color(1f, 1f, 1f, 0.1f), 4f, Colors.golden);
        ring.raycastTarget = false;
        indicator.gameObject.AddComponent<Follow>();
        indicator.gameObject.SetActive(false);

        var bar = WidgetFactory.CreateFilledBar(panel, 540f, 46f, "ScoreBar");
        var brt = (RectTransform)bar.transform;
        brt.anchorMin = brt.anchorMax = new Vector2(0.5f, 0f);
        brt.pivot = new Vector2(0.5f, 0f);
        // The bar takes up 20 to 66 units from the panel's bottom and the viewport 14 to 108 from
        // its top, leaving 26 of the 200 between them.
        brt.anchoredPosition = new Vector2(0f, 20f);
        // The label is left to whoever updates the score rather than to the bar, so changing the
        // fill alone is not enough.
        bar.manuallyUpdateLabel = true;
        bar.labelText!.gameObject.SetActive(true);
        bar.fillAmt = 0f;

        // The sequence handed back is the scrolling content, where items belong, not the masked
        // viewport around it.
        return (bar, content, looper, indicator);
    }
}
