/*
 * Creates the objects, templates and widgets of the stage in code and hands the references to the
 * manager. RegisterAssets only stores factories for units and towers, while Build makes the scene
 * itself: templates first, then the world objects under one board, then the canvas, and the call
 * to SceneBuilt last, when each reference exists. The face builders fill fields of the
 * TowerSelection they are given, and the other builders mostly return what the caller must pass
 * on. World parts share the board's local coordinates; interface parts are placed by anchor,
 * offset and pivot in canvas units.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Tribe;

/// <summary>
/// Builds stage 5 into the game scene: the clearing with its board holders and terrain, the tile, line, path and
/// label templates, the unit, tower, projectile and pip templates ("Archetypes/5/…"), the resource bar, the next-wave
/// button with the wave strip, the tower panel with its three faces and the game-over screen, and wires them into
/// the stage's manager on "5". World units: the board of 11 by 15 tiles of 0.5 fills most of the portrait window.
/// </summary>
public static class TribeSceneBuilder
{
    /// <summary>Where the board's holders sit: the grid puts its tiles half a tile off the holder's origin.</summary>
    public static readonly Vector3 boardOrigin = new(0.25f, 0.1f, 0f);

    static readonly Color ground = new(0.2f, 0.27f, 0.14f, 1f);
    static readonly Color groundDark = new(0.12f, 0.16f, 0.09f, 1f);
    static readonly Color frame = new(0.33f, 0.22f, 0.12f, 1f);
    static readonly Color panelFace = new(0.24f, 0.16f, 0.1f, 0.97f);
    static readonly Color panelEdge = new(0.78f, 0.6f, 0.36f, 1f);
    static readonly Color cardFace = new(0.36f, 0.25f, 0.15f, 1f);
    static readonly Color textLight = new(0.98f, 0.93f, 0.82f, 1f);
    static readonly Color textDim = new(0.86f, 0.76f, 0.6f, 1f);

    /// <summary>Registers the stage's sprites, unit and tower templates and tutorial panels; each is built on its first load.</summary>
    public static void RegisterAssets()
    {
        TribeArt.Register();
        TribeTutorialPanels.Register();
        // Boss gets no template of its own, since a boss wave is resolved to a subtype elsewhere.
        // The Exists test keeps a path that is already registered, so if two kinds share a path
        // the first one decides what is built.
        foreach (var (kind, p) in StageFiveManager.creepTemplatePaths)
        {
            var k = kind;
            if (k != TdCreepType.Boss && !Assets.Exists(p)) Assets.RegisterLazy(p, () => BuildCreep(k));
        }
        foreach (var (type, p) in StageFiveManager.towerTemplatePaths)
        {
            var t = type;
            // Only the factory is stored here. BuildTower also makes the tower's pip and shot
            // templates, so those come into being together with the tower's own template.
            Assets.RegisterLazyOnce(p, () => BuildTower(t));
        }
    }

    /// <summary>
    /// Run this once the sprites are registered, because the templates and the terrain fetch theirs
    /// through TribeArt.Get straight away.
    /// </summary>
    public static void Build(GameScene scene, StageFiveManager manager)
    {
        var templates = BuildTemplates();
        var stage = scene.StageObjects(5);
        BuildBackground(stage.transform);

        // The holders are children of one board and stay at its origin, so a local position means
        // the same place in each of them. Moving the stage's play field is a matter of boardOrigin
        // alone; the frame is derived from it too.
        var board = GameObject.NewChild("Board", stage.transform);
        board.transform.localPosition = boardOrigin;
        var gridHolder = Holder(board, "Grid");
        var terrain = Holder(board, "Terrain");
        var pathLinesHolder = Holder(board, "PathLines");
        var buildingHolder = Holder(board, "Buildings");
        var creepHolder = Holder(board, "Creeps");
        var shotHolder = Holder(board, "Shots");
        // Terrain and the hut's bar go under the same holder, because both compute their positions
        // with the same board formula.
        BuildTerrain(terrain);
        var hqPopBar = BuildHqBar(terrain);

        // The canvas gets its children in this order: resource bar, next-wave button and strip,
        // tower panel, game-over screen. The parts meant to cover others are therefore added after
        // them.
        var canvas = WidgetFactory.NewCanvas(stage.transform, "Stage5Canvas", 10);
        var (moneyText, woodText, oreText, populationText) = BuildResourceBar(canvas);
        var (nextWaveButton, waveDisplay) = BuildBottomBar(canvas);
        var towerSelection = BuildTowerPanel(canvas, board.transform);
        var (gameOverScreen, gameOverText, gameOverContinueButton) = BuildGameOver(canvas);

        // The members of TribeScene are required, so a newly added one does not compile until it
        // is filled in here. The music is passed on as a task and not waited for, which keeps the
        // build from blocking on it.
        manager.SceneBuilt(new TribeScene
        {
            stageObjects = stage,
            nextWaveButton = nextWaveButton,
            tileTemplate = templates.tile,
            lineTemplate = templates.line,
            pathLineTemplate = templates.pathLine,
            pathNumCreepsTemplate = templates.countLabel,
            gameOverScreen = gameOverScreen,
            gameOverText = gameOverText,
            gameOverContinueButton = gameOverContinueButton,
            waveDisplay = waveDisplay,
            hqPopBar = hqPopBar,
            populationText = populationText,
            oreText = oreText,
            woodText = woodText,
            moneyText = moneyText,
            gridHolder = gridHolder,
            buildingHolder = buildingHolder,
            creepHolder = creepHolder,
            shotHolder = shotHolder,
            pathLinesHolder = pathLinesHolder,
            towerSelection = towerSelection,
            ambientMusic = TribeSounds.ambientMusic,
        });
    }

    static Transform Holder(GameObject board, string name) => GameObject.NewChild(name, board.transform).transform;

    // ---- templates ----------------------------------------------------------------------------------

    sealed class Templates
    {
        /// <summary>
        /// The null! values hold only inside BuildTemplates, which fills all four before it returns
        /// the object.
        /// </summary>
        public GameObject tile = null!, line = null!, pathLine = null!, countLabel = null!;
    }

    static Templates BuildTemplates()
    {
        var t = new Templates();
        t.tile = GameObject.NewTemplate("Tile");
        var tileSprite = t.tile.AddComponent<SpriteRenderer>();
        tileSprite.sprite = TribeArt.Get(TribeArt.tilePath);
        tileSprite.sortingOrder = 0;

        t.line = GameObject.NewTemplate("GridLine");
        var line = t.line.AddComponent<LineRenderer>();
        line.widthMultiplier = 0.014f;
        line.startColor = line.endColor = new Color(0.1f, 0.16f, 0.05f, 0.35f);
        // The points are read in the line's own space, so a copy placed under a board holder
        // follows the board's offset. The path line below relies on the same setting.
        line.useWorldSpace = false;
        line.sortingOrder = 1;

        t.pathLine = GameObject.NewTemplate("PathLine");
        var path = t.pathLine.AddComponent<LineRenderer>();
        path.widthMultiplier = 0.07f;
        path.useWorldSpace = false;
        // Tiling repeats the dash texture along the line, so a long path gets more dashes instead
        // of stretched ones.
        path.textureMode = LineTextureMode.Tile;
        path.sortingOrder = 3;
        path.sharedMaterial = new Material("path dashes") { mainTexture = TribeArt.Get(TribeArt.dashPath).texture };
        var scroll = t.pathLine.AddComponent<LineRendererScroller>();
        scroll.scrollSpeed = 1.2f;
        var changer = t.pathLine.AddComponent<ShaderChanger>();
        changer.floatPropName = "_Phase";
        changer.changeAmt = 0f;

        t.countLabel = GameObject.NewTemplate("PathCount");
        var back = GameObject.NewChild("Back", t.countLabel.transform).AddComponent<ShapeRenderer>();
        back.kind = ShapeKind.Disc;
        back.radius = 0.17f;
        back.color = new Color(0.1f, 0.07f, 0.04f, 0.85f);
        // The disc lies one step below its text at 19; with equal orders the number could vanish
        // behind its own backing.
        back.sortingOrder = 18;
        var text = GameObject.NewChild("Count", t.countLabel.transform).AddComponent<TextRenderer>();
        text.fontSize = 0.26f;
        text.bold = true;
        // A count with several digits stays on one line and may run past the disc rather than
        // break in two.
        text.wordWrap = false;
        text.sortingOrder = 19;

        return t;
    }

    /// <summary>
    /// Makes the template for one kind of unit. The root carries the logic and the movement
    /// component, while the picture, the shadow and the health bar are separate children, so each
    /// can be placed or hidden without the others.
    /// </summary>
    static GameObject BuildCreep(TdCreepType kind)
    {
        var go = GameObject.NewTemplate("creep " + kind);
        var creep = go.AddComponent<TdCreep>();
        bool flying = kind == TdCreepType.Flying;
        var shadow = GameObject.NewChild("Shadow", go.transform).AddComponent<SpriteRenderer>();
        shadow.sprite = TribeArt.Get(TribeArt.shadowPath);
        // A flyer's shadow sits further below the body, 0.14 against 0.04, and is smaller, which
        // is what makes the unit look raised above the ground.
        shadow.transform.localPosition = flying ? new Vector3(0.08f, -0.14f, 0f) : new Vector3(0.02f, -0.04f, 0f);
        shadow.transform.localScale = flying ? new Vector3(0.7f, 0.5f, 1f) : new Vector3(0.85f, 0.85f, 1f);
        shadow.sortingOrder = 9;
        var look = GameObject.NewChild("Look", go.transform);
        var body = look.AddComponent<SpriteRenderer>();
        body.sprite = TribeArt.Get(TribeArt.CreepPath(kind));
        // Flyers are drawn over walkers where they overlap, and both over the shadows at 9.
        body.sortingOrder = flying ? 12 : 10;
        creep.svgRenderer = body;
        // Units of the Group kind get a smaller hit circle than the rest, 0.1 against 0.13.
        creep.hitRadius = kind == TdCreepType.Group ? 0.1f : 0.13f;

        UnitFollower follower;
        // Exactly one movement component is added. The chained assignment stores it in the field
        // for its kind and in the common variable, so the shared settings below need no second
        // case; the other two follower fields are not set here.
        if (flying) follower = creep.flyingFollower = go.AddComponent<FlyingFollower>();
        else if (kind == TdCreepType.Friendly) follower = creep.singlePathFollower = go.AddComponent<SinglePathFollower>();
        else follower = creep.gridPathFollower = go.AddComponent<GridPathFollower>();
        // The follower is given the Look child and not the root, so whatever it does to
        // lookTransform leaves the shadow and the health bar alone.
        follower.lookTransform = look.transform;
        follower.bodyRadius = kind == TdCreepType.Friendly ? 0.14f : 0.12f;

        // Friendly units get no bar and hpBar is not assigned for them, so code that uses it has
        // to allow for that.
        if (kind != TdCreepType.Friendly)
        {
            var bar = WidgetFactory.CreateWorldBar(go.transform, 0.3f, "HealthBar");
            // The offset of -0.15 is half the bar's width of 0.3, which centres a bar that starts
            // at its left end over the unit.
            bar.transform.localPosition = new Vector3(-0.15f, 0.24f, 0f);
            bar.lineThickness = 0.055f;
            bar.fillPadding = 0.02f;
            bar.color = new Color(0.45f, 0.9f, 0.3f, 1f);
            bar.bgColor = new Color(0f, 0f, 0f, 0.55f);
            if (bar.background != null) bar.background.sortingOrder = 20;
            if (bar.fill != null) bar.fill.sortingOrder = 21;
            // The bar starts out hidden in the template, so a fresh unit shows none until its bar
            // is switched on.
            bar.gameObject.SetActive(false);
            creep.hpBar = bar;
        }
        return go;
    }

    /// <summary>
    /// Makes the template for one tower type and stores its movable and optional parts in the
    /// TowerView. What differs by type is the sprite of the top and the means of attack: a particle
    /// emitter, a shot template, or neither.
    /// </summary>
    static GameObject BuildTower(TdTowerType type)
    {
        var pip = GameObject.NewTemplate("Pip");
        var pipSprite = pip.AddComponent<SpriteRenderer>();
        pipSprite.sprite = TribeArt.Get(TribeArt.pipPath);
        pipSprite.sortingOrder = 8;

        var go = GameObject.NewTemplate("tower " + type);
        var view = go.AddComponent<TowerView>();
        var baseSprite = GameObject.NewChild("Base", go.transform).AddComponent<SpriteRenderer>();
        baseSprite.sprite = TribeArt.Get(TribeArt.towerBasePath);
        baseSprite.sortingOrder = 5;
        view.towerGraphic = baseSprite;
        // The top and the shoot point hang under Rotation, the base and the upgrade bar do not.
        // Turning rotationParent therefore swings the muzzle along with the top, while the base
        // and the pips keep still.
        var rotation = GameObject.NewChild("Rotation", go.transform);
        var top = rotation.AddComponent<SpriteRenderer>();
        top.sprite = TribeArt.Get(TribeArt.TowerTopPath(type));
        top.sortingOrder = 6;
        view.rotationParent = rotation.transform;
        var point = GameObject.NewChild("ShootPoint", rotation.transform);
        // The muzzle lies 0.18 along the local x axis, so the top's sprite has to point along +x
        // at zero rotation for shots to leave from its tip.
        point.transform.localPosition = new Vector3(0.18f, 0f, 0f);
        view.shootPoint = point.transform;
        var bar = GameObject.NewChild("UpgradeBar", go.transform);
        bar.transform.localPosition = new Vector3(0f, -0.2f, 0f);
        view.upgradeBar = bar.transform;
        // The view receives the pip as a template; no pip is placed under the upgrade bar at this
        // point.
        view.upgradeTemplate = pip;

        // The area tower gets an emitter in place of ammunition: it is missing from the list of
        // shooting types below, so shootingAmmo is not set for it.
        if (type == TdTowerType.AOE)
        {
            var burst = ParticleBursts.Add(GameObject.NewChild("Pulse", go.transform), (0.25f, 0.45f), (1.6f, 2.2f), (0.06f, 0.12f),
                (new Color(0.85f, 0.6f, 1f, 0.9f), new Color(1f, 0.9f, 0.7f, 0.9f)), new Color(1f, 1f, 1f, 0f), TribeArt.Get(TribeArt.glowPath), 15);
            burst.damping = 0.9f;
            // Limits how many particles one tower can have alive, whatever number its pulses ask
            // for.
            burst.maxParticles = 60;
            view.particleEmitter = burst;
        }
        // Types outside this list get no shot template. A new shooting type has to be added here
        // and needs a sprite behind TribeArt.ShotPath.
        if (type is TdTowerType.Cheap or TdTowerType.Fast or TdTowerType.Slowing or TdTowerType.Piercing)
            view.shootingAmmo = BuildShot(type);
        return go;
    }

    /// <summary>
    /// Makes the projectile template that BuildTower stores in shootingAmmo. Piercing shots carry a
    /// flag and a slightly larger hit circle, 0.08 against 0.06; otherwise the types differ only by
    /// sprite.
    /// </summary>
    static GameObject BuildShot(TdTowerType type)
    {
        var go = GameObject.NewTemplate("shot " + type);
        var shot = go.AddComponent<TdShot>();
        shot.isPiercing = type == TdTowerType.Piercing;
        shot.hitRadius = type == TdTowerType.Piercing ? 0.08f : 0.06f;
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.sprite = TribeArt.Get(TribeArt.ShotPath(type));
        sprite.sortingOrder = 14;
        return go;
    }

    // ---- the clearing -------------------------------------------------------------------------------

    static void BuildBackground(Transform stage)
    {
        var bg = GameObject.NewChild("Ground", stage);
        // Placed at depth 5, behind the frame at 1 and the board at 0. Both backdrops are also in
        // the Background sorting layer, apart from the board's sprites, so the ladder of orders
        // does not apply between the two groups.
        bg.transform.localPosition = new Vector3(0f, 0f, 5f);
        var quad = bg.AddComponent<ShapeRenderer>();
        quad.kind = ShapeKind.Quad;
        // Wide enough for a landscape or ultra-wide window: the camera keeps the board's height, so the sides show more ground.
        quad.size = new Vector2(48f, 14f);
        quad.gradient = true;
        quad.cornerColors = new[] { groundDark, groundDark, ground, ground };
        quad.sortingLayerName = "Background";

        // With tiles of 0.5 the centre comes to (0.25 - 0.25, 0.1 - 0.25) = (0, -0.15), which is
        // also where the middle tile (5, 7) ends up.
        var edge = GameObject.NewChild("BoardFrame", stage);
        // Centred on the tiles, which sit half a tile below and left of the board's origin.
        edge.transform.localPosition = new Vector3(boardOrigin.X - StageFiveManager.tileWidth / 2f, boardOrigin.Y - StageFiveManager.tileWidth / 2f, 1f);
        var f = edge.AddComponent<ShapeRenderer>();
        f.kind = ShapeKind.Rectangle;
        // 11 and 15 tiles of 0.5 make 5.5 by 7.5; the extra 0.16 leaves a rim of 0.08 on each
        // side. The sizes are written out, so they must be changed together with the tile width or
        // the board's dimensions.
        f.size = new Vector2(5.5f + 0.16f, 7.5f + 0.16f);
        f.cornerRadius = 0.12f;
        f.color = frame;
        f.sortingLayerName = "Background";
        // Puts the frame over the ground quad, which shares its layer and keeps the default order.
        f.sortingOrder = 2;
    }

    /// <summary>
    /// Places the fixed scenery on the cells listed by the manager, each piece as its own sprite
    /// object under the terrain holder.
    /// </summary>
    static void BuildTerrain(Transform terrain)
    {
        float s = StageFiveManager.tileWidth;
        // Turns a cell into a position local to the board: cell (0, 0) gives (-2.75, -3.75) and
        // cell (5, 7) gives (-0.25, -0.25). BuildHqBar repeats this formula, so the two have to
        // stay in step.
        Vector3 At(Int2 p, float z = 0f) => new(p.x * s - 11 * s / 2f, p.y * s - 15 * s / 2f, z);
        void Put(string sprite, Int2 p, int order, Color? color = null, float scale = 1f)
        {
            var go = GameObject.NewChild("Terrain " + p, terrain);
            go.transform.localPosition = At(p);
            go.transform.localScale = new Vector3(scale, scale, 1f);
            var r = go.AddComponent<SpriteRenderer>();
            r.sprite = TribeArt.Get(sprite);
            r.sortingOrder = order;
            // Without a colour the sprite keeps its own tint; only the spawn points pass one.
            if (color != null) r.color = color.Value;
        }
        foreach (var p in StageFiveManager.waterStartPositions) Put(TribeArt.waterPath, p, 2);
        foreach (var p in StageFiveManager.forestPoints) Put(TribeArt.forestPath, p, 2);
        foreach (var p in StageFiveManager.orePoints) Put(TribeArt.orePath, p, 2);
        // One index serves both arrays, so spawnPointColors needs at least as many entries as
        // creepSpawnPoints, or the loop throws.
        for (int i = 0; i < StageFiveManager.creepSpawnPoints.Length; i++)
            Put(TribeArt.spawnPath, StageFiveManager.creepSpawnPoints[i], 2, StageFiveManager.spawnPointColors[i]);
        // The hut stands on the middle cell of the 11 by 15 board, above path lines at 3 and below
        // towers at 5.
        Put(TribeArt.hutPath, new Int2(5, 7), 4);
    }

    static FilledBar BuildHqBar(Transform terrain)
    {
        float s = StageFiveManager.tileWidth;
        var bar = WidgetFactory.CreateWorldBar(terrain, 0.42f, "HqPopBar");
        // Uses the hut's cell (5, 7), shifted left by half the bar's width of 0.42 and down by
        // 0.3. That gives (-0.46, -0.55), so the bar is centred just under the hut; move the hut
        // and this has to follow.
        bar.transform.localPosition = new Vector3(5 * s - 11 * s / 2f - 0.21f, 7 * s - 15 * s / 2f - 0.3f, 0f);
        bar.lineThickness = 0.07f;
        bar.fillPadding = 0.025f;
        bar.color = Colors.greenText;
        bar.bgColor = new Color(0f, 0f, 0f, 0.6f);
        if (bar.background != null) bar.background.sortingOrder = 16;
        if (bar.fill != null) bar.fill.sortingOrder = 17;
        return bar;
    }

    // ---- the interface ------------------------------------------------------------------------------


    static RectTransform Place(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Vector2? pivot = null) =>
        MetaUi.Place(parent, name, anchor, pos, size, pivot);

    /// <summary>
    /// Labels never take the pointer, so a press on a caption reaches the button or panel that it
    /// lies on.
    /// </summary>
    static UIText Text(RectTransform rt, string text, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter, bool bold = true)
    {
        var t = MetaUi.Text(rt, text, size, color, align, bold);
        t.raycastTarget = false;
        return t;
    }

    /// <summary>
    /// The shape ignores the pointer unless raycast is set. The tower panel's background sets it,
    /// so that presses between its buttons land on the panel.
    /// </summary>
    static VectorImage Panel(RectTransform rt, float radius, Color face, float edge, Color edgeColor, bool raycast = false)
    {
        var img = MetaUi.Image(rt, VectorShape.RoundedRect(radius, face, edge, edgeColor), raycast);
        return img;
    }

    /// <summary>
    /// Chooses the icon in a figure and, for Wood, its height; it has no part in the amounts shown.
    /// </summary>
    enum Res { Money, Wood, Ore, People }

    /// <summary>
    /// The last arm catches everything that is not money, wood or ore. A new resource would
    /// silently get the icon for people until it has an arm of its own.
    /// </summary>
    static VectorShape IconShape(Res r) => r switch
    {
        Res.Money => VectorShape.Combine(VectorShape.Ellipse(new Color(0.75f, 0.55f, 0.08f, 1f)),
            VectorShape.Ellipse(Colors.golden, 3f, new Color(1f, 0.9f, 0.5f, 1f))),
        Res.Wood => VectorShape.Combine(
            VectorShape.RoundedRect(10f, new Color(0.5f, 0.32f, 0.16f, 1f), 3f, new Color(0.3f, 0.18f, 0.08f, 1f))),
        Res.Ore => VectorShape.Polygon(new Vector2(40, 40),
            new[] { new Vector2(6, 10), new Vector2(14, 32), new Vector2(28, 36), new Vector2(36, 20), new Vector2(28, 4), new Vector2(12, 4) },
            new Color(0.62f, 0.64f, 0.7f, 1f), 3f, new Color(0.35f, 0.36f, 0.42f, 1f)),
        _ => VectorShape.Combine(VectorShape.Ellipse(new Color(0.95f, 0.8f, 0.6f, 1f), 3f, new Color(0.45f, 0.3f, 0.15f, 1f))),
    };

    /// <summary>An icon and a number side by side; returns the group and its text.</summary>
    static (GameObject group, UIText text) Figure(Transform parent, string name, Res r, Vector2 anchor, Vector2 pos, float height, Color color, float valueWidth = 0f)
    {
        // A width of zero or less asks for the default: at height 44 the value gets 74.8 and the
        // whole group 39.6 + 74.8 = 114.4.
        if (valueWidth <= 0f) valueWidth = height * 1.7f;
        var rt = Place(parent, name, anchor, pos, new Vector2(height * 0.9f + valueWidth, height));
        // Wood is drawn at half the figure's height instead of 0.8 of it, so its icon comes out as
        // a lying bar and not a square.
        var icon = Place(rt, "Icon", new Vector2(0f, 0.5f), new Vector2(height * 0.45f, 0f), new Vector2(height * 0.8f, r == Res.Wood ? height * 0.5f : height * 0.8f));
        MetaUi.Image(icon, IconShape(r));
        var text = Text(Place(rt, "Value", new Vector2(0f, 0.5f), new Vector2(height * 0.95f, 0f), new Vector2(valueWidth, height), new Vector2(0f, 0.5f)),
            "0", height * 0.72f, color, TextAnchor.MiddleLeft);
        // A long run's hoard or a late recruit's price shrinks to fit instead of breaking the number in two.
        text.enableAutoSizing = true;
        // At height 44 the number may shrink from 31.68 down to 15.84, half its normal size.
        text.fontSizeMax = height * 0.72f;
        text.fontSizeMin = height * 0.36f;
        return (rt.gameObject, text);
    }

    static (UIText money, UIText wood, UIText ore, UIText population) BuildResourceBar(RectTransform canvas)
    {
        var bar = Place(canvas, "Resources", new Vector2(0.5f, 1f), new Vector2(0f, -122f), new Vector2(720f, 62f), new Vector2(0.5f, 1f));
        Panel(bar, 31f, new Color(0.14f, 0.09f, 0.05f, 0.82f), 3f, panelEdge.WithAlpha(0.7f));
        // Each start leaves room for the figure before it. Money runs from 28 to 28 + 39.6 + 110 =
        // 177.6 and wood starts at 196; the last figure ends at 705.6 inside the 720 wide bar.
        // Widening a value means moving those after it.
        var money = Figure(bar, "Money", Res.Money, new Vector2(0f, 0.5f), new Vector2(28f, 0f), 44f, textLight, 110f).text;
        var wood = Figure(bar, "Wood", Res.Wood, new Vector2(0f, 0.5f), new Vector2(196f, 0f), 44f, textLight, 90f).text;
        var ore = Figure(bar, "Ore", Res.Ore, new Vector2(0f, 0.5f), new Vector2(346f, 0f), 44f, textLight, 90f).text;
        var population = Figure(bar, "Population", Res.People, new Vector2(0f, 0.5f), new Vector2(496f, 0f), 44f, textLight, 170f).text;
        // Figure places its group without naming a pivot, so it is set to the left edge
        // afterwards, which makes the offsets above count from there. This has to come after the
        // last figure has been added.
        foreach (var rt in bar.Children) if (rt is RectTransform r) r.pivot = new Vector2(0f, 0.5f);
        return (money, wood, ore, population);
    }

    static (ShinyButton next, WaveDisplay display) BuildBottomBar(RectTransform canvas)
    {
        // Left of the menu button in the bottom-right corner.
        var next = WidgetFactory.CreateShinyButton(canvas, "Next Wave", UIColor.Green, 206f, 100f, "NextWave");
        var nrt = (RectTransform)next.transform;
        nrt.anchorMin = nrt.anchorMax = new Vector2(0f, 0f);
        nrt.pivot = new Vector2(0f, 0f);
        // The strip runs from 12 to 412, so the button starts 8 units after it and ends at 626.
        nrt.anchoredPosition = new Vector2(420f, 22f);

        var strip = Place(canvas, "WaveStrip", new Vector2(0f, 0f), new Vector2(12f, 22f), new Vector2(400f, 100f), new Vector2(0f, 0f));
        Panel(strip, 20f, new Color(0.14f, 0.09f, 0.05f, 0.82f), 3f, panelEdge.WithAlpha(0.7f));
        // The mask is inset by 8 on both sides. Its 384 units show just under four entries at a
        // stride of 98.5, so the others of the eight wait outside it and recycling at the right
        // end goes unseen.
        var mask = Place(strip, "Mask", new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(384f, 84f), new Vector2(0f, 0.5f));
        mask.gameObject.AddComponent<RectMask2D>();
        var content = Place(mask, "Content", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(384f, 84f), new Vector2(0f, 0.5f));
        // The marker sits at 54, the inset of 8 plus half an entry's width of 92, which is the
        // middle of the front entry. As a child of the strip it is neither clipped by the mask nor
        // removed when WaveDisplay clears the content.
        var marker = Place(strip, "Now", new Vector2(0f, 1f), new Vector2(54f, 6f), new Vector2(28f, 16f), new Vector2(0.5f, 0f));
        MetaUi.Image(marker, VectorShape.Polygon(new Vector2(28, 16), new[] { new Vector2(0, 16), new Vector2(28, 16), new Vector2(14, 0) }, Colors.golden));

        // The fields can be set after the component is added, because WaveDisplay's Awake only
        // subscribes to the load signal and Init reads them later.
        var display = strip.gameObject.AddComponent<WaveDisplay>();
        display.displayTransform = content;
        display.waveIndicatorTemplate = BuildIndicatorTemplate();
        return (next, display);
    }

    /// <summary>
    /// Makes the entry that WaveDisplay copies. Its texts are placeholders that are overwritten for
    /// each wave, and its parts are reached through WaveIndicatorParts.
    /// </summary>
    static GameObject BuildIndicatorTemplate()
    {
        var go = GameObject.NewTemplate("WaveIndicator", rect: true);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = rt.anchorMax = new Vector2(0f, 0.5f);
        // With the pivot on the left edge, an entry at x = stride * k begins exactly there. The
        // width set next is the one WaveDisplay measures for its stride, so changing it also calls
        // for moving the marker.
        rt.pivot = new Vector2(0f, 0.5f);
        rt.sizeDelta = new Vector2(92f, 80f);
        var parts = go.AddComponent<WaveIndicatorParts>();
        // White is the neutral base for the colour that WaveDisplay gives each wave. It takes the
        // pointer because the entry's button sits on this object.
        var bg = MetaUi.Image(MetaUi.Stretch(rt, "Background"), VectorShape.RoundedRect(14f, Color.white, 3f, new Color(1f, 1f, 1f, 0.5f)), raycast: true);
        parts.background = bg;
        var button = bg.gameObject.AddComponent<Button>();
        parts.button = button;
        var number = Place(rt, "WaveNumber", new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(88f, 40f), new Vector2(0.5f, 1f));
        parts.waveNumberText = Text(number, "1", 34f, Color.white);
        var kind = Place(rt, "WaveType", new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(88f, 28f), new Vector2(0.5f, 0f));
        parts.waveTypeText = Text(kind, "Normal", 20f, new Color(1f, 1f, 1f, 0.92f));
        // The names of the kinds differ in length, so the text may shrink from 20 to 12 to stay
        // within its 88 units.
        parts.waveTypeText.enableAutoSizing = true;
        parts.waveTypeText.fontSizeMin = 12f;
        parts.waveTypeText.fontSizeMax = 20f;
        return go;
    }

    // ---- the tower panel ----------------------------------------------------------------------------

    const float panelHeight = 680f;

    /// <summary>
    /// Builds the outer display, the panel inside it that can be hidden, and the three faces in
    /// that panel, and records them in one TowerSelection. The faces cover the same area and none
    /// is switched off here, so choosing one is left to the selection.
    /// </summary>
    static TowerSelection BuildTowerPanel(RectTransform canvas, Transform board)
    {
        // Tall enough that the last row of cards ends above the menu button in the corner.
        var displayRt = Place(canvas, "TowerPanel", new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(750f, panelHeight), new Vector2(0.5f, 0f));
        var display = displayRt.gameObject;
        var selection = display.AddComponent<TowerSelection>();
        selection.display = display;

        // The panel is a separate child of the display. Hiding it takes the faces and the close
        // button away, while the display with the peek button remains.
        var hide = Place(displayRt, "HidePanel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(750f, panelHeight));
        selection.hidePanel = hide.gameObject;
        Panel(hide, 36f, panelFace, 4f, panelEdge, raycast: true);

        var cancel = WidgetFactory.CreateShinyButton(hide, "Close", UIColor.Gray, 150f, 76f, "Cancel");
        Anchor(cancel, new Vector2(1f, 1f), new Vector2(-20f, -18f), new Vector2(1f, 1f));
        cancel.isBackButton = true;
        selection.cancelButton = cancel;
        // Parented to the display and not to the hidden part, so it stays available to bring the
        // panel back. Its lower edge sits 10 units above the panel's top edge.
        var peek = WidgetFactory.CreateShinyButton(displayRt, "Peek", UIColor.LightPurple, 130f, 70f, "Hide");
        Anchor(peek, new Vector2(0f, 1f), new Vector2(20f, 10f), new Vector2(0f, 0f));
        selection.hideButton = peek;

        selection.newTowerPanel = BuildNewTowerFace(hide, selection);
        selection.existingTowerPanel = BuildExistingFace(hide, selection);
        selection.hqTowerPanel = BuildHqFace(hide, selection);

        // The ring belongs to the board and not to the canvas, so it can share coordinates and
        // units with the towers.
        var ring = GameObject.NewChild("RangeRing", board);
        var ringSprite = ring.AddComponent<SpriteRenderer>();
        ringSprite.sprite = TribeArt.Get(TribeArt.ringPath);
        ringSprite.color = new Color(1f, 0.95f, 0.7f, 0.75f);
        ringSprite.sortingOrder = 16;
        // As a child of the ring the disc takes on its position, scale and visibility. Its radius
        // of 0.5 makes it one unit across before scaling.
        var fill = GameObject.NewChild("Fill", ring.transform).AddComponent<ShapeRenderer>();
        fill.kind = ShapeKind.Disc;
        fill.radius = 0.5f;
        fill.color = new Color(1f, 0.95f, 0.7f, 0.12f);
        fill.sortingOrder = 15;
        ring.SetActive(false);
        selection.towerRadius = ring;

        // Switched off as the last step, once all the faces and references are in place, so the
        // stage opens without the panel.
        display.SetActive(false);
        return selection;
    }

    /// <summary>
    /// Both anchors go to one point, so the element keeps its own size and the position is the
    /// offset from that point to the pivot. The cast throws for a component whose object has no
    /// RectTransform.
    /// </summary>
    static void Anchor(Component c, Vector2 anchor, Vector2 pos, Vector2 pivot)
    {
        var rt = (RectTransform)c.transform;
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = pivot;
        rt.anchoredPosition = pos;
    }

    static UIText Title(RectTransform face, string text)
    {
        // The title ends at 30 + 520 = 550, short of the close button, which begins at 750 - 20 -
        // 150 = 580.
        var t = Text(Place(face, "Title", new Vector2(0f, 1f), new Vector2(30f, -26f), new Vector2(520f, 64f), new Vector2(0f, 1f)), text, 46f, textLight, TextAnchor.MiddleLeft);
        return t;
    }

    static GameObject BuildNewTowerFace(RectTransform hide, TowerSelection selection)
    {
        var face = MetaUi.Stretch(hide, "NewTower");
        Title(face, "Build a tower");
        var views = new List<TowerSelectView>();
        int i = 0;
        // Walks the enum by value from Cheap to Farm. A type inserted between them gets a card by
        // itself, one placed outside them gets none.
        for (var type = TdTowerType.Cheap; type <= TdTowerType.Farm; type++, i++)
        {
            // Four cards to a row: i = 5 gives column 1 and row 1, at x = 24 + 178 = 202 and y =
            // -104 - 238 = -342. The fourth card ends at 726, leaving the same margin of 24 on the
            // right. The second row ends at 568 of the panel's 680, so a third would not fit.
            int col = i % 4, row = i / 4;
            var card = Place(face, "Build " + type, new Vector2(0f, 1f), new Vector2(24f + col * 178f, -104f - row * 238f), new Vector2(168f, 226f), new Vector2(0f, 1f));
            Panel(card, 22f, cardFace, 3f, panelEdge.WithAlpha(0.5f));
            var view = card.gameObject.AddComponent<TowerSelectView>();
            view.towerType = type;
            // A card offers a new tower, so it stands for the first level, which is 0.
            view.towerLevel = 0;
            var icon = Place(card, "Icon", new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(86f, 86f), new Vector2(0.5f, 1f));
            view.iconRenderer = icon.gameObject.AddComponent<Image>();
            view.iconRenderer.raycastTarget = false;
            var button = WidgetFactory.CreateShinyButton(card, type.ToString(), UIColor.Green, 156f, 70f, "Button");
            Anchor(button, new Vector2(0.5f, 1f), new Vector2(0f, -98f), new Vector2(0.5f, 1f));
            view.button = button;
            // The row stays inside the card's border: its spread places three costs edge to edge.
            Costs(card, view, new Vector2(0.5f, 0f), new Vector2(0f, 28f), 26f, 52f, 156f);
            views.Add(view);
        }
        selection.towerSelections = views.ToArray();
        return face.gameObject;
    }

    /// <summary>
    /// Adds the row of money, wood and ore figures and stores groups and texts in the view, so that
    /// it can fill or hide each one. The build cards and the card of an existing tower both use it.
    /// </summary>
    static void Costs(RectTransform parent, TowerSelectView view, Vector2 anchor, Vector2 pos, float h, float figureWidth, float rowWidth = 0f)
    {
        // Without a row width it takes eight times the height: 34 gives 272, enough for three
        // figures of 84, which need 252.
        var row = Place(parent, "Costs", anchor, pos, new Vector2(rowWidth > 0f ? rowWidth : h * 8f, h));
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.childAlignment = TextAnchor.MiddleCenter;
        layout.spacing = 0f;
        // The layout group only positions the figures and leaves them the sizes they were built
        // with.
        layout.childControlWidth = layout.childControlHeight = false;
        // Takes off the icon's share of 0.9 of the height, so that a figure comes out exactly
        // figureWidth wide: 52 - 23.4 = 28.6 for the value.
        float valueWidth = figureWidth - h * 0.9f;
        (view.moneyDisplay, view.moneyText) = Figure(row, "Money", Res.Money, new Vector2(0.5f, 0.5f), Vector2.Zero, h, textLight, valueWidth);
        (view.woodDisplay, view.woodText) = Figure(row, "Wood", Res.Wood, new Vector2(0.5f, 0.5f), Vector2.Zero, h, textLight, valueWidth);
        (view.oreDisplay, view.oreText) = Figure(row, "Ore", Res.Ore, new Vector2(0.5f, 0.5f), Vector2.Zero, h, textLight, valueWidth);
    }

    /// <summary>
    /// Builds the face for a tower that already stands: a description card on the left, ending at
    /// 354, and the stats with their buttons on the right, starting at 376.
    /// </summary>
    static GameObject BuildExistingFace(RectTransform hide, TowerSelection selection)
    {
        var face = MetaUi.Stretch(hide, "ExistingTower");
        var card = Place(face, "Description", new Vector2(0f, 1f), new Vector2(24f, -20f), new Vector2(330f, 420f), new Vector2(0f, 1f));
        Panel(card, 22f, cardFace, 3f, panelEdge.WithAlpha(0.5f));
        // The same view type as on the build cards, but with a name and a description, and without
        // a button of its own. Its cost row stands under the caption "Sells for".
        var view = card.gameObject.AddComponent<TowerSelectView>();
        var icon = Place(card, "Icon", new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(110f, 110f), new Vector2(0.5f, 1f));
        view.iconRenderer = icon.gameObject.AddComponent<Image>();
        view.iconRenderer.raycastTarget = false;
        view.towerName = Text(Place(card, "Name", new Vector2(0.5f, 1f), new Vector2(0f, -128f), new Vector2(300f, 50f), new Vector2(0.5f, 1f)), "", 40f, textLight);
        view.descrip = Text(Place(card, "Descrip", new Vector2(0.5f, 1f), new Vector2(0f, -182f), new Vector2(296f, 150f), new Vector2(0.5f, 1f)), "", 25f, textDim, TextAnchor.UpperCenter, false);
        view.descrip.enableWordWrapping = true;
        Text(Place(card, "SellsFor", new Vector2(0.5f, 0f), new Vector2(0f, 62f), new Vector2(300f, 30f)), "Sells for", 24f, textDim);
        Costs(card, view, new Vector2(0.5f, 0f), new Vector2(0f, 28f), 34f, 84f);
        selection.existingTowerSelectView = view;

        // Starts 104 below the top, which clears the close button that ends at 18 + 76 = 94.
        var stats = Place(face, "Stats", new Vector2(1f, 1f), new Vector2(-24f, -104f), new Vector2(350f, 330f), new Vector2(1f, 1f));
        var upv = stats.gameObject.AddComponent<UpgradePanelView>();
        (upv.currentDamageDisplay, upv.currentDamageText, upv.nextDamageDisplay, upv.nextDamageText) = StatRow(stats, "Damage", 0);
        (upv.currentRangeDisplay, upv.currentRangeText, upv.nextRangeDisplay, upv.nextRangeText) = StatRow(stats, "Range", 1);
        (upv.currentSpeedDisplay, upv.currentSpeedText, upv.nextSpeedDisplay, upv.nextSpeedText) = StatRow(stats, "Speed", 2);
        // Heads the column of gains: it has the same right edge and width as the "Next" cells of
        // StatRow, and ends at 36, above the first row at 44.
        var nextTitle = Place(stats, "NextTitle", new Vector2(1f, 1f), new Vector2(0f, 0f), new Vector2(120f, 36f), new Vector2(1f, 1f));
        Text(nextTitle, "Next", 26f, Colors.greenText);
        upv.nextStatsTitle = nextTitle.gameObject;

        var costRow = Place(stats, "UpgradeCosts", new Vector2(0.5f, 0f), new Vector2(0f, 108f), new Vector2(350f, 36f));
        var layout = costRow.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.childAlignment = TextAnchor.MiddleCenter;
        layout.spacing = 4f;
        layout.childControlWidth = layout.childControlHeight = false;
        (upv.popDisplay, upv.popText) = Figure(costRow, "People", Res.People, new Vector2(0.5f, 0.5f), Vector2.Zero, 34f, textLight);
        (upv.moneyDisplay, upv.moneyText) = Figure(costRow, "Money", Res.Money, new Vector2(0.5f, 0.5f), Vector2.Zero, 34f, textLight);
        (upv.woodDisplay, upv.woodText) = Figure(costRow, "Wood", Res.Wood, new Vector2(0.5f, 0.5f), Vector2.Zero, 34f, textLight);
        (upv.oreDisplay, upv.oreText) = Figure(costRow, "Ore", Res.Ore, new Vector2(0.5f, 0.5f), Vector2.Zero, 34f, textLight);
        // Figure would make each group 88.4 wide, and four of them with gaps need 365.6, more than
        // the row's 350. At 80 they take 4 * 80 + 3 * 4 = 332.
        foreach (var c in new[] { upv.popDisplay, upv.moneyDisplay, upv.woodDisplay, upv.oreDisplay })
            ((RectTransform)c!.transform).sizeDelta = new Vector2(80f, 34f);

        var upgrade = WidgetFactory.CreateShinyButton(stats, "Upgrade", UIColor.Green, 200f, 92f, "Upgrade");
        Anchor(upgrade, new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(0f, 0f));
        // Both objects hold the same button. UpgradePanelView sets its visibility and whether it
        // can be pressed, so the selection should not expect it to be visible at the top level.
        upv.upgradeButton = upgrade;
        selection.upgradeButton = upgrade;
        selection.upgradePanelView = upv;
        var sell = WidgetFactory.CreateShinyButton(stats, "Sell", UIColor.Red, 136f, 92f, "Sell");
        // Upgrade and Sell take 200 + 136 = 336 of the 350 units, which leaves a gap of 14 between
        // them.
        Anchor(sell, new Vector2(1f, 0f), new Vector2(0f, 0f), new Vector2(1f, 0f));
        selection.sellButton = sell;
        // Clear of the menu button in the corner.
        var hint = Text(Place(face, "Hint", new Vector2(0f, 0f), new Vector2(30f, 36f), new Vector2(580f, 40f), new Vector2(0f, 0f)),
            "A free person carries each upgrade to its tower.", 24f, textDim, TextAnchor.MiddleLeft, false);
        // The hint stays on one line and shrinks from 24 to 16 if it has to, since the box is only
        // 40 high.
        hint.enableWordWrapping = false;
        hint.enableAutoSizing = true;
        hint.fontSizeMin = 16f;
        hint.fontSizeMax = 24f;
        return face.gameObject;
    }

    /// <summary>
    /// Returns group and text of the current value, then group and text of the gain, in the order
    /// the caller unpacks them. The gain's cell is a sibling of the row and not a child, so it can
    /// be hidden while the current value stays.
    /// </summary>
    static (GameObject, UIText, GameObject, UIText) StatRow(RectTransform stats, string name, int row)
    {
        // Rows are 52 apart: row 2 starts at 44 + 104 = 148 and ends at 194. The row is 230 wide,
        // just where the 120 wide gain column begins in the 350 wide panel.
        var rt = Place(stats, name, new Vector2(0f, 1f), new Vector2(0f, -44f - row * 52f), new Vector2(230f, 46f), new Vector2(0f, 1f));
        Text(Place(rt, "Label", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(120f, 46f), new Vector2(0f, 0.5f)), name, 28f, textDim, TextAnchor.MiddleLeft, false);
        var value = Text(Place(rt, "Value", new Vector2(0f, 0.5f), new Vector2(124f, 0f), new Vector2(100f, 46f), new Vector2(0f, 0.5f)), "", 32f, textLight, TextAnchor.MiddleLeft);
        var next = Place(stats, name + "Next", new Vector2(1f, 1f), new Vector2(0f, -44f - row * 52f), new Vector2(120f, 46f), new Vector2(1f, 1f));
        var nextText = Text(next, "", 30f, Colors.greenText);
        return (rt.gameObject, value, next.gameObject, nextText);
    }

    /// <summary>
    /// Builds the face for the hut: population and growth as texts, the sum behind the growth
    /// interval on the left, and recruiting on the right. The texts start out empty and are reached
    /// through HqPanelView.
    /// </summary>
    static GameObject BuildHqFace(RectTransform hide, TowerSelection selection)
    {
        var face = MetaUi.Stretch(hide, "Headquarters");
        var view = face.gameObject.AddComponent<HqPanelView>();
        Title(face, "The Chief's Hut");
        view.population = Text(Place(face, "Population", new Vector2(0f, 1f), new Vector2(30f, -98f), new Vector2(400f, 50f), new Vector2(0f, 1f)), "", 36f, textLight, TextAnchor.MiddleLeft);
        view.growsEvery = Text(Place(face, "GrowsEvery", new Vector2(0f, 1f), new Vector2(30f, -150f), new Vector2(690f, 50f), new Vector2(0f, 1f)), "", 30f, textLight, TextAnchor.MiddleLeft, false);

        var sums = Place(face, "Breakdown", new Vector2(0f, 1f), new Vector2(30f, -210f), new Vector2(340f, 220f), new Vector2(0f, 1f));
        Panel(sums, 18f, cardFace, 2f, panelEdge.WithAlpha(0.4f));
        // Adds a label and a value on one line of the box and returns only the value, since the
        // label does not change. Row 3, the last, starts at 12 + 144 = 156 and ends at 200 of the
        // box's 220.
        UIText Line(string label, int row, bool strong = false)
        {
            Text(Place(sums, label, new Vector2(0f, 1f), new Vector2(16f, -12f - row * 48f), new Vector2(220f, 44f), new Vector2(0f, 1f)), label, 26f, textDim, TextAnchor.MiddleLeft, false);
            return Text(Place(sums, label + " Value", new Vector2(1f, 1f), new Vector2(-16f, -12f - row * 48f), new Vector2(100f, 44f), new Vector2(1f, 1f)), "", strong ? 32f : 28f, textLight, TextAnchor.MiddleRight, strong);
        }
        view.baseGrowthNumber = Line("Base waves", 0);
        view.creatureProgressNumber = Line("Creature bonus", 1);
        view.farmsNumber = Line("Farms", 2);
        // The result of the sum is set apart from its parts by larger, bold figures.
        view.total = Line("Every", 3, true);
        view.nextGrowthWave = Text(Place(face, "NextGrowth", new Vector2(0f, 0f), new Vector2(30f, 90f), new Vector2(690f, 50f), new Vector2(0f, 0f)), "", 30f, textLight, TextAnchor.MiddleLeft, false);

        // The breakdown ends at 30 + 340 = 370 and this box starts at 750 - 30 - 330 = 390.
        var recruit = Place(face, "Recruit", new Vector2(1f, 1f), new Vector2(-30f, -210f), new Vector2(330f, 220f), new Vector2(1f, 1f));
        Panel(recruit, 18f, cardFace, 2f, panelEdge.WithAlpha(0.4f));
        Text(Place(recruit, "Caption", new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(300f, 40f), new Vector2(0.5f, 1f)), "Recruit a person", 26f, textDim, TextAnchor.MiddleCenter, false);
        var prices = Place(recruit, "Prices", new Vector2(0.5f, 1f), new Vector2(0f, -56f), new Vector2(320f, 36f), new Vector2(0.5f, 1f));
        var layout = prices.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.childAlignment = TextAnchor.MiddleCenter;
        layout.spacing = 4f;
        layout.childControlWidth = layout.childControlHeight = false;
        (_, view.recruitMoneyCost) = Figure(prices, "Money", Res.Money, new Vector2(0.5f, 0.5f), Vector2.Zero, 34f, textLight);
        (_, view.recruitWoodCost) = Figure(prices, "Wood", Res.Wood, new Vector2(0.5f, 0.5f), Vector2.Zero, 34f, textLight);
        (_, view.recruitOreCost) = Figure(prices, "Ore", Res.Ore, new Vector2(0.5f, 0.5f), Vector2.Zero, 34f, textLight);
        // Gives the three prices the same wider box: 3 * 96 + 2 * 4 = 296 fits the row's 320. The
        // cast expects each child of the row to have a RectTransform.
        foreach (Transform c in prices.Children) ((RectTransform)c).sizeDelta = new Vector2(96f, 34f);
        var button = WidgetFactory.CreateShinyButton(recruit, "Recruit", UIColor.Blue, 220f, 86f, "RecruitButton");
        Anchor(button, new Vector2(0.5f, 0f), new Vector2(0f, 18f), new Vector2(0.5f, 0f));
        view.recruitButton = button;
        selection.hqPanelView = view;
        return face.gameObject;
    }

    // ---- game over ----------------------------------------------------------------------------------

    static (GameObject screen, UIText text, ShinyButton continueButton) BuildGameOver(RectTransform canvas)
    {
        // The screen is stretched over the whole canvas, and its dark backdrop takes the pointer,
        // so presses beside the card do not reach the interface behind it.
        var screen = MetaUi.Stretch(canvas, "GameOver");
        MetaUi.Image(screen, VectorShape.RoundedRect(0f, new Color(0.05f, 0.03f, 0.02f, 0.78f)), raycast: true);
        var card = Place(screen, "Card", new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(620f, 460f));
        Panel(card, 36f, panelFace, 4f, panelEdge);
        var title = Text(Place(card, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -36f), new Vector2(580f, 70f), new Vector2(0.5f, 1f)), "The camp has fallen", 48f, new Color(1f, 0.72f, 0.55f, 1f));
        title.enableWordWrapping = false;
        title.enableAutoSizing = true;
        title.fontSizeMin = 30f;
        title.fontSizeMax = 48f;
        // Left empty here; the manager receives this text with the scene, so the message can be
        // set when the game ends.
        var text = Text(Place(card, "Text", new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(560f, 140f)), "", 40f, textLight);
        var cont = WidgetFactory.CreateShinyButton(card, "Try again", UIColor.Green, 300f, 104f, "Continue");
        Anchor(cont, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(0.5f, 0f));
        // Hidden only after it is complete; the caller passes on the screen, so the manager can
        // show it later.
        screen.gameObject.SetActive(false);
        return (screen.gameObject, text, cont);
    }
}
