using System.Numerics;
using SevenAges.Engine;
using SevenAges.Game.Shared;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Atoms;

/// <summary>
/// Builds stage 1 into the game scene: the atom template, the glowing box with its walls, the cannon, the
/// background, the goal display and the two banners, and wires them into the stage's manager on "1".
/// World units: the camera shows 10 units in height; the box fills most of a portrait window.
/// </summary>
public static class AtomsSceneBuilder
{
    public const string atomTemplatePath = Atom.splitTemplatePath;
    /// <summary>The inside of the walls.</summary>
    public static readonly Rect box = new(-2.55f, -4.15f, 5.1f, 7.05f);
    public const float wallThickness = 1f;
    public static readonly Vector3 cannonPosition = new(0f, -3.55f, 0f);

    static readonly Color frameColor = new(0.62f, 0.78f, 1f, 0.55f);
    static readonly Color frameGlow = new(0.45f, 0.6f, 1f, 0.12f);

    /// <summary>Registers the stage's sprites, atom template and tutorial panels; each is built on its first load.</summary>
    public static void RegisterAssets()
    {
        AtomArt.Register();
        AtomsTutorialPanels.Register();
        Assets.RegisterLazyOnce(atomTemplatePath, BuildAtomTemplate);
    }

    public static void Build(GameScene scene, StageOneManager manager)
    {
        var template = Assets.Load<GameObject>(atomTemplatePath)!;

        var stage = scene.StageObjects(1).transform;
        var background = BuildBackground(stage);
        var stageRect = NewRect("Bounds", stage, box.center, box.size + new Vector2(0.5f, 0.5f));
        var spawnRect = NewRect("SpawnArea", stage, new Vector2(0f, 0.35f), new Vector2(4.5f, 4.6f));
        var walls = BuildWalls(stage);
        var particles = GameObject.NewChild("Particles", stage);
        var kill = stageRect.gameObject.AddComponent<KillOutsideBounds>();
        kill.bounds = stageRect;
        kill.childrenToWatch = particles.transform;
        kill.enabled = false;
        var cannon = BuildCannon(stage, template, particles.transform);

        var canvas = WidgetFactory.NewCanvas(stage, "Stage1Canvas", 10);
        var goal = BuildGoalDisplay(canvas);
        var warningText = WidgetFactory.CreateBanner(canvas, 700, 240, "WarningText");
        ((RectTransform)warningText.transform).anchoredPosition = new Vector2(0f, 120f);
        var successText = WidgetFactory.CreateBanner(canvas, 700, 260, "SuccessText");
        ((RectTransform)successText.transform).anchoredPosition = new Vector2(0f, 120f);

        _ = cannon;
        // A full box of atoms pairs each with about four neighbours (150 packed atoms make 519 pairs): six an atom of the
        // fullest box venting allows has the contacts of any heap made now, not when the heap first forms.
        PhysicsWorld2D.Current?.ReserveContacts(StageOneManager.maxParticles * 6);
        // The pool keeps every atom it made in the world, parked; a box packed past venting's limit (about 150) with
        // the pool's others beside has room made now for its bodies and shapes, not when the heap first outgrows it.
        PhysicsWorld2D.Current?.ReserveBodies(StageOneManager.maxParticles * 3);
        manager.SceneBuilt(new AtomsScene
        {
            atomTemplate = template,
            goalText = goal.goalText,
            maxSizeText = goal.maxSizeText,
            goalAtomRenderer = goal.goalAtom,
            maxSizeAtomRenderer = goal.maxSizeAtom,
            particleHolder = particles.transform,
            colliderHolder = walls,
            killOutsideBounds = kill,
            warningText = warningText,
            successText = successText,
            stageRectTransform = spawnRect,
            backgroundGradient = background,
            substageCompleteSound = AtomSounds.substageComplete,
            sunquakeSound = AtomSounds.sunquake,
            music = AtomSounds.musicRendering,
        });
    }

    // ---- the atom ------------------------------------------------------------------------------

    /// <summary>"Archetypes/1/AtomWithTrail": body, picture, label, goal marker, burst and trail. Every atom of the stage is one of these.</summary>
    public static GameObject BuildAtomTemplate()
    {
        var go = GameObject.NewTemplate("AtomWithTrail");
        var rb = go.AddComponent<Rigidbody2D>();
        rb.gravityScale = 0f;
        rb.drag = 0.35f;
        rb.angularDrag = 0.6f;
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 0.22f;
        trail.startWidth = 0.14f;
        trail.endWidth = 0f;
        trail.startColor = new Color(0.8f, 0.9f, 1f, 0.35f);
        trail.endColor = new Color(0.6f, 0.7f, 1f, 0f);
        trail.minVertexDistance = 0.08f;
        trail.sortingOrder = -1;

        var holder = GameObject.NewChild("Renderer", go.transform);
        var collider = holder.AddComponent<CircleCollider2D>();
        collider.radius = 0.36f;
        collider.bounciness = 0.85f;
        collider.friction = 0f;

        var display = GameObject.NewChild("Display", holder.transform);
        var sprite = display.AddComponent<SpriteRenderer>();
        var atomRenderer = display.AddComponent<AtomRenderer>();
        atomRenderer.spriteRenderer = sprite;
        atomRenderer.textUnderlay = ElementLabels.AtomLabel(display.transform, "Underlay", new Vector3(0.025f, -0.03f, 0f), 1);
        atomRenderer.text = ElementLabels.AtomLabel(display.transform, "Label", Vector3.Zero, 2);

        var marker = GameObject.NewChild("GoalMarker", holder.transform);
        var ring = marker.AddComponent<SpriteRenderer>();
        ring.sprite = Assets.Load<Sprite>(AtomArt.markerPath);
        ring.color = Colors.golden;
        ring.sortingOrder = 3;
        marker.transform.localScale = new Vector3(1.2f, 1.2f, 1f);
        marker.AddComponent<MarkerSpin>();
        marker.SetActive(false);

        var burst = ParticleBursts.Add(GameObject.NewChild("Burst", go.transform), (0.25f, 0.6f), (0.8f, 3.2f), (0.05f, 0.13f),
            (new Color(1f, 0.85f, 0.5f, 1f), new Color(0.7f, 0.9f, 1f, 1f)), new Color(1f, 1f, 1f, 0f), Assets.Load<Sprite>(AtomArt.sparkPath), 4);
        burst.endSizeMultiplier = 0.3f;
        burst.damping = 0.92f;
        burst.maxParticles = 160;

        var atom = go.AddComponent<Atom>();
        atom.rb = rb;
        atom.rendererHolder = holder;
        atom.atomRenderer = atomRenderer;
        atom.correctSizeMarker = marker;
        atom.collideEmitter = burst;
        atom.trail = trail;
        atom.baseSize = 0.6f;
        atom.splitSpeed = 9;
        atom.combineSound = AtomSounds.combine;
        atom.combineGoalSound = AtomSounds.combineGoal;
        atom.splitSound = AtomSounds.split;

        var drift = go.AddComponent<RandomMovement>();
        drift.moveForce = 7f;
        drift.minMoveDelay = 0.8f;
        drift.maxMoveDelay = 1.8f;
        return go;
    }

    // ---- the board -----------------------------------------------------------------------------

    /// <summary>Stars on each side beyond a portrait window, out to an ultra-wide one's edge.</summary>
    const int SideStars = 56;

    static GradientColor BuildBackground(Transform stage)
    {
        var go = GameObject.NewChild("Background", stage);
        go.transform.localPosition = new Vector3(0f, 0f, 5f);
        // Turned a quarter, so the gradient's start runs along the bottom and its end along the top.
        go.transform.localAngle = 90f;
        var quad = go.AddComponent<ShapeRenderer>();
        quad.kind = ShapeKind.Quad;
        // Turned, so the second figure is the width: wide enough for a landscape or ultra-wide window, whose camera
        // keeps the stage's height and shows more at the sides.
        quad.size = new Vector2(14f, 48f);
        quad.sortingLayerName = "Background";
        var gradient = go.AddComponent<GradientColor>();
        gradient.quad = quad;

        // A sprinkle of faint stars, always in the same places.
        var stars = GameObject.NewChild("Stars", stage);
        var glow = Assets.Load<Sprite>(AtomArt.glowPath);
        uint seed = 0x9E3779B9u;
        // The first ones fill a portrait window; the rest lie beyond its sides, for the sides of a wider window.
        for (int i = 0; i < 46 + 2 * SideStars; i++)
        {
            float x = Next(ref seed) * 6.4f - 3.2f, y = Next(ref seed) * 11f - 5.5f, s = 0.05f + Next(ref seed) * 0.16f;
            if (i >= 46) x = (i % 2 == 0 ? -1f : 1f) * (3.3f + (x + 3.2f) / 6.4f * 8.9f);
            var star = GameObject.NewChild("Star", stars.transform);
            star.transform.localPosition = new Vector3(x, y, 4f);
            star.transform.localScale = new Vector3(s, s, 1f);
            var r = star.AddComponent<SpriteRenderer>();
            r.sprite = glow;
            r.color = new Color(0.85f, 0.9f, 1f, 0.25f + Next(ref seed) * 0.45f);
            r.sortingLayerName = "Background";
            r.sortingOrder = 1;
        }
        return gradient;
    }

    static float Next(ref uint s)
    {
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        return (s & 0xFFFFFF) / (float)0x1000000;
    }

    /// <summary>Four static walls just outside the box and the glowing frame that shows them; all vanish while venting.</summary>
    static GameObject BuildWalls(Transform stage)
    {
        var walls = GameObject.NewChild("Walls", stage);
        float t = wallThickness;
        Wall(walls.transform, "Left", new Vector2(box.x - t * 0.5f, box.center.Y), new Vector2(t, box.height + 2 * t));
        Wall(walls.transform, "Right", new Vector2(box.xMax + t * 0.5f, box.center.Y), new Vector2(t, box.height + 2 * t));
        Wall(walls.transform, "Bottom", new Vector2(box.center.X, box.y - t * 0.5f), new Vector2(box.width + 2 * t, t));
        Wall(walls.transform, "Top", new Vector2(box.center.X, box.yMax + t * 0.5f), new Vector2(box.width + 2 * t, t));

        BoxShape(walls.transform, "FrameGlow", box, 1f, 0.12f, 0.32f, 0.22f, frameGlow, 3);
        BoxShape(walls.transform, "Frame", box, 1f, 0.06f, 0.3f, 0.05f, frameColor, 4);
        BoxShape(walls.transform, "Inside", box, 2f, 0f, 0.3f, 0f, new Color(0.02f, 0.02f, 0.08f, 0.28f), 2);
        return walls;
    }

    // A rounded rectangle over the box: outlined when given a thickness, filled otherwise.
    static void BoxShape(Transform parent, string name, Rect box, float z, float grow, float corner, float thickness, Color color, int order)
    {
        var go = GameObject.NewChild(name, parent);
        go.transform.localPosition = new Vector3(box.center, z);
        var shape = go.AddComponent<ShapeRenderer>();
        shape.kind = ShapeKind.Rectangle;
        shape.size = box.size + new Vector2(grow, grow);
        shape.cornerRadius = corner;
        if (thickness > 0f)
        {
            shape.outline = true;
            shape.thickness = thickness;
        }
        shape.color = color;
        shape.sortingLayerName = "Background";
        shape.sortingOrder = order;
    }

    static void Wall(Transform parent, string name, Vector2 center, Vector2 size)
    {
        var go = GameObject.NewChild(name, parent);
        go.transform.localPosition = new Vector3(center, 0f);
        var c = go.AddComponent<BoxCollider2D>();
        c.size = size;
        c.bounciness = 0.6f;
        c.friction = 0f;
    }

    static RectTransform NewRect(string name, Transform parent, Vector2 center, Vector2 size)
    {
        var rt = (RectTransform)GameObject.NewRect(name, parent).transform;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.localPosition = new Vector3(center, 0f);
        return rt;
    }

    // ---- the cannon ----------------------------------------------------------------------------

    static AtomShooter BuildCannon(Transform stage, GameObject ammo, Transform shotParent)
    {
        var mount = GameObject.NewChild("CannonMount", stage);
        mount.transform.localPosition = cannonPosition;
        var baseGlow = GameObject.NewChild("Glow", mount.transform).AddComponent<SpriteRenderer>();
        baseGlow.sprite = Assets.Load<Sprite>(AtomArt.glowPath);
        baseGlow.color = new Color(0.55f, 0.75f, 1f, 0.35f);
        baseGlow.transform.localScale = new Vector3(2.2f, 2.2f, 1f);
        baseGlow.sortingOrder = 5;

        var go = GameObject.NewChild("Cannon", mount.transform);
        go.transform.localAngle = 90f;
        Shape(go.transform, "Barrel Shadow", ShapeKind.Rectangle, new Vector2(0.34f, -0.02f), new Vector2(0.78f, 0.36f), 0.14f, new Color(0.05f, 0.04f, 0.14f, 0.8f), 6);
        Shape(go.transform, "Barrel", ShapeKind.Rectangle, new Vector2(0.34f, 0f), new Vector2(0.74f, 0.3f), 0.12f, new Color(0.78f, 0.86f, 1f, 1f), 7);
        Shape(go.transform, "Muzzle", ShapeKind.Rectangle, new Vector2(0.68f, 0f), new Vector2(0.12f, 0.4f), 0.05f, new Color(1f, 0.82f, 0.4f, 1f), 8);
        var body = Shape(go.transform, "Body", ShapeKind.Disc, Vector2.Zero, Vector2.One, 0f, new Color(0.3f, 0.36f, 0.72f, 1f), 9);
        body.radius = 0.34f;
        var rim = Shape(go.transform, "Rim", ShapeKind.Ring, Vector2.Zero, Vector2.One, 0f, new Color(0.72f, 0.82f, 1f, 1f), 10);
        rim.radius = 0.34f;
        rim.thickness = 0.05f;
        var core = Shape(go.transform, "Core", ShapeKind.Disc, Vector2.Zero, Vector2.One, 0f, new Color(1f, 0.85f, 0.45f, 1f), 11);
        core.radius = 0.11f;

        var lines = new GameObject[3];
        for (int i = 0; i < lines.Length; i++)
        {
            var arc = Shape(go.transform, "Charge " + (i + 1), ShapeKind.Arc, Vector2.Zero, Vector2.One, 0f, new Color(1f, 0.85f, 0.35f, 1f), 12);
            arc.radius = 0.44f + i * 0.1f;
            arc.thickness = 0.05f;
            arc.angleStart = 110f;
            arc.angleEnd = 250f;
            lines[i] = arc.gameObject;
            arc.gameObject.SetActive(false);
        }

        var point = GameObject.NewChild("ShootPoint", go.transform);
        point.transform.localPosition = new Vector3(0.78f, 0f, 0f);
        var puff = ParticleBursts.Add(point, (0.15f, 0.35f), (1f, 3f), (0.06f, 0.14f),
            (new Color(1f, 0.85f, 0.45f, 1f), new Color(1f, 1f, 1f, 1f)), new Color(1f, 0.7f, 0.3f, 0f), Assets.Load<Sprite>(AtomArt.sparkPath), 13);
        puff.directionAngle = 0f;
        puff.spreadAngle = 70f;

        // On a child of its own that wakes only when the rules allow charging, so it holds no effect source before then.
        var hum = GameObject.NewChild("ChargeHum", go.transform);
        hum.SetActive(false);
        var looper = hum.AddComponent<AudioIntroLooper>();
        looper.clip = AtomSounds.chargeUp;
        looper.introBoundary = AtomSounds.chargeLoopStart;
        looper.loopBoundary = AtomSounds.chargeLoopEnd;

        var shooter = go.AddComponent<AtomShooter>();
        shooter.shootingAmmo = ammo;
        shooter.shotParent = shotParent;
        shooter.shootPoint = point.transform;
        shooter.shootParticles = puff;
        shooter.shootSound = AtomSounds.shoot;
        shooter.chargeUpLooper = looper;
        shooter.chargeLines = lines;
        shooter.shootSpeed = 24f;
        shooter.moveBackAmount = 0.12f;
        return shooter;
    }

    static ShapeRenderer Shape(Transform parent, string name, ShapeKind kind, Vector2 at, Vector2 size, float corner, Color color, int order)
    {
        var go = GameObject.NewChild(name, parent);
        go.transform.localPosition = new Vector3(at, 0f);
        var s = go.AddComponent<ShapeRenderer>();
        s.kind = kind;
        s.size = size;
        s.cornerRadius = corner;
        s.color = color;
        s.sortingOrder = order;
        return s;
    }

    // ---- the interface -------------------------------------------------------------------------


    /// <summary>A pill under the stage buttons: the goal element with its count, and the element that no longer holds together.</summary>
    static (AtomRenderer goalAtom, UIText goalText, AtomRenderer maxSizeAtom, UIText maxSizeText) BuildGoalDisplay(RectTransform canvas)
    {
        var panel = WidgetFactory.NewRect("GoalDisplay", canvas, 600f, 104f);
        panel.anchorMin = panel.anchorMax = new Vector2(0.5f, 1f);
        panel.pivot = new Vector2(0.5f, 1f);
        panel.anchoredPosition = new Vector2(0f, -128f);
        var shadow = WidgetFactory.CreateRounded(panel, "Shadow", 52f, new Color(0.02f, 0.01f, 0.08f, 0.45f), false);
        WidgetFactory.Stretch(shadow.rectTransform!, 0, -6, 0, 6);
        var face = WidgetFactory.CreateRounded(panel, "Face", 52f, new Color(0.1f, 0.1f, 0.28f, 0.82f), false);
        WidgetFactory.Stretch(face.rectTransform!);
        face.shape = VectorShape.RoundedRect(52f, Color.white, 3f, new Color(0.6f, 0.75f, 1f, 0.6f));

        var goalAtom = Icon(panel, "GoalAtom", -250f);
        var goalLabel = WidgetFactory.CreateText(panel, "GoalCaption", "GOAL", 22f, new Color(0.7f, 0.78f, 1f, 1f));
        Place(goalLabel.rectTransform!, -130f, 22f, 150f, 30f);
        var goalText = WidgetFactory.CreateText(panel, "GoalText", "0/10", 46f, WidgetFactory.lightText);
        Place(goalText.rectTransform!, -130f, -14f, 170f, 56f);

        var maxSizeAtom = Icon(panel, "UnstableAtom", 24f);
        var unstable = WidgetFactory.CreateText(panel, "UnstableCaption", "UNSTABLE FROM", 22f, new Color(1f, 0.7f, 0.6f, 1f));
        Place(unstable.rectTransform!, 188f, 22f, 230f, 30f);
        var maxSizeText = WidgetFactory.CreateText(panel, "MaxSizeText", "", 36f, WidgetFactory.lightText);
        Place(maxSizeText.rectTransform!, 188f, -14f, 230f, 50f);
        // Long names ("Phosphorus") shrink to one line instead of wrapping over the caption.
        maxSizeText.enableWordWrapping = false;
        maxSizeText.enableAutoSizing = true;
        maxSizeText.fontSizeMin = 22f;
        maxSizeText.fontSizeMax = 36f;
        return (goalAtom, goalText, maxSizeAtom, maxSizeText);
    }

    /// <summary>
    /// An element on a canvas in the atoms' own art; with <paramref name="label"/>, also their number and symbol as
    /// the field shows them (heavier elements only).
    /// </summary>
    public static AtomRenderer Icon(RectTransform parent, string name, float x, float diameter = 96f, int size = -1, bool label = false)
    {
        var rt = WidgetFactory.NewRect(name, parent, diameter, diameter);
        Place(rt, x, 0f, diameter, diameter);
        var image = rt.gameObject.AddComponent<Image>();
        image.raycastTarget = false;
        var atom = rt.gameObject.AddComponent<AtomRenderer>();
        atom.imageRenderer = image;
        atom.creationSize = size;
        atom.showTextSize = label;
        if (label)
        {
            float fontSize = MathF.Round(diameter * 0.32f);
            // The symbol as much smaller than the number as on the field's atoms (5 points to 8).
            atom.atomNameSizeChange = -(int)MathF.Round(fontSize * 0.375f);
            atom.uiTextUnderlay = WidgetFactory.CreateText(rt, "Underlay", "", fontSize, Color.white);
            WidgetFactory.Stretch(atom.uiTextUnderlay.rectTransform!).anchoredPosition = new Vector2(diameter * 0.03f, -diameter * 0.035f);
            atom.uiText = WidgetFactory.CreateText(rt, "Label", "", fontSize, Color.white);
            WidgetFactory.Stretch(atom.uiText.rectTransform!);
        }
        return atom;
    }

    static void Place(RectTransform rt, float x, float y, float w, float h)
    {
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(w, h);
        rt.anchoredPosition = new Vector2(x, y);
    }
}
