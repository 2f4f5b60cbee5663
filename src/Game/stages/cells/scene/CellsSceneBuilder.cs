/*
 * Assembles stage 3 in two steps. RegisterAssets records the tutorial panels and a factory for
 * each template path; Build, which must come after it, loads those templates, creates the stage's
 * objects under StageObjects(3) and hands the references to the spawner, dancer, BeatManager and
 * StageThreeManager. The Build...Template methods make the reusable objects, BuildBackground the
 * backdrop and BuildHud the interface. The layout constants are shared by the songs, the
 * rectangles and the templates, so they have to change together.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Cells;

/// <summary>
/// Builds stage 3 into the game scene: a dark warm broth with drifting background cells, the rhythm engine
/// and its two rectangles, the beat templates (tap cell, double cell, row and row cell, slide and blip,
/// background cell), the heart of the life bar, and the stage canvas with the start button, combo, life bar
/// and result; registers the songs and panels 300, 301 and 302, and wires it all into the manager on "3".
/// World units: the camera shows 10 units in height; songs are laid out on a 600 × 800 rectangle.
/// </summary>
public static class CellsSceneBuilder
{
    public const string singleBeatPath = "Archetypes/3/SingleBeat";
    public const string doubleBeatPath = "Archetypes/3/DoubleBeat";
    public const string rowCellPath = "Archetypes/3/MultiBeatCell";
    public const string slidePath = "Archetypes/3/SlideBeat";
    public const string bgCellPath = "Archetypes/3/BgCell";
    public static readonly Vector2 layoutSize = new(600f, 800f);
    /// <summary>World units per layout unit: the layout fills 5 × 6.67 units of the view.</summary>
    public const float worldPerUnit = 5f / 600f;
    /// <summary>
    /// Relative to the stage, the layout covers x from -2.5 to 2.5 and y from about -3.68 to 2.98,
    /// which leaves more room above it than below.
    /// </summary>
    public static readonly Vector3 layoutCentre = new(0f, -0.35f, 0f);
    /// <summary>
    /// Goes both into the song layout and into the row template's decorator frequency, so the songs
    /// and the rows agree on the number of cells.
    /// </summary>
    public const int rowCells = 4;
    /// <summary>
    /// Shared in the same way: the songs get it through SongLayout and the slide lines as their
    /// sample frequency.
    /// </summary>
    public const int lineSamples = 30;
    public static SongLayout songLayout => new(worldPerUnit, rowCells, lineSamples);

    /// <summary>The panels and templates, each made on its first load.</summary>
    public static void RegisterAssets()
    {
        CellPanels.Register();
        Lazy(singleBeatPath, () => BuildTapTemplate("SingleBeat", CellArt.cell, 1.15f));
        Lazy(doubleBeatPath, () => BuildTapTemplate("DoubleBeat", CellArt.doubleCell, 1.3f));
        Lazy(rowCellPath, BuildRowCellTemplate);
        // Loading the row template loads the row cell template inside the factory, so both use the
        // same cell object. The row cell path has to be registered by the time this runs.
        Lazy(MultiBeat.templatePath, () => BuildRowTemplate(Assets.Load<GameObject>(rowCellPath)!));
        Lazy(SlideBeat.blipTemplatePath, BuildBlipTemplate);
        Lazy(slidePath, BuildSlideTemplate);
        Lazy(bgCellPath, BuildBgCellTemplate);
        Lazy(StageThreeManager.gotAHeartPath, BuildHeartTemplate);
    }

    static void Lazy(string path, Func<object> make)
    {
        Assets.RegisterLazyOnce(path, make);
    }

    public static void Build(GameScene scene, StageThreeManager manager)
    {
        // The songs receive the same scale, row count and sample count that the rectangles and
        // templates here are built with.
        SongLibrary.RegisterAll(songLayout);
        // These loads rely on RegisterAssets having run. The exclamation marks only quiet the
        // compiler; a missing path is not caught at this point.
        var single = Assets.Load<GameObject>(singleBeatPath)!;
        var dbl = Assets.Load<GameObject>(doubleBeatPath)!;
        var rowCell = Assets.Load<GameObject>(rowCellPath)!;
        var row = Assets.Load<GameObject>(MultiBeat.templatePath)!;
        var slide = Assets.Load<GameObject>(slidePath)!;
        var bgCell = Assets.Load<GameObject>(bgCellPath)!;

        var stage = scene.StageObjects(3).transform;
        BuildBackground(stage);
        var bg = GameObject.NewChild("BgCells", stage);
        var spawner = bg.AddComponent<BgCellSpawner>();
        spawner.bgCellTemplate = bgCell;
        spawner.singleBgSprite = CellArt.bgSingle;
        spawner.doubleBgSprite = CellArt.bgDouble;
        spawner.multiBgSprite = CellArt.bgMulti;
        spawner.slideBgSprite = CellArt.bgSlide;
        // The dancer needs the BeatManager, which does not exist yet, so its reference is filled
        // in further down.
        var dancer = bg.AddComponent<BgCellDancer>();

        // Two rectangles of the same 600 by 800 size: this one unscaled at the stage's origin, the
        // next shrunk to world units about layoutCentre. The local point (300, 400) of the spawn
        // rectangle therefore lands at about (2.5, 2.98) on the stage.
        var gameplay = NewRect("GameplayRect", stage, Vector3.Zero, layoutSize, 1f);
        var spawn = NewRect("SpawnRect", stage, layoutCentre, layoutSize, worldPerUnit);
        var engineGo = GameObject.NewChild("Beats", stage);
        var canvas = WidgetFactory.NewCanvas(stage, "Stage3Canvas", 10);
        var start = WidgetFactory.CreateShinyButton(canvas, BeatManager.startLabel, UIColor.Green, 340f, 120f, "StartButton");
        Place((RectTransform)start.transform, new Vector2(0.5f, 0f), new Vector2(0f, 250f));
        // Starts hidden; BeatManager receives the button below as startCountdownButton.
        start.gameObject.SetActive(false);

        var countdown = GameObject.NewChild("Countdown", stage);
        countdown.transform.localPosition = new Vector3(0f, 0.4f, -1f);
        var countText = countdown.AddComponent<TextRenderer>();
        countText.fontSize = 2.6f;
        countText.bold = true;
        countText.wordWrap = false;
        countText.color = new Color(1f, 0.92f, 0.75f, 1f);
        countText.sortingLayerName = "Foreground";
        // The object starts inactive, while the engine is given its text component below.
        countdown.SetActive(false);

        // The fields are filled in after AddComponent returns, so nothing that BeatManager runs
        // while being added can count on them.
        var engine = engineGo.AddComponent<BeatManager>();
        engine.bgCellSpawner = spawner;
        engine.startCountdownButton = start;
        engine.singleBeatTemplate = single;
        engine.doubleBeatTemplate = dbl;
        engine.multiBeatTemplate = row;
        engine.multiBeatCellTemplate = rowCell;
        engine.slideBeatTemplate = slide;
        engine.blipTemplate = Assets.Load<GameObject>(SlideBeat.blipTemplatePath);
        engine.gameplayRectTransform = gameplay;
        engine.spawnRectTransform = spawn;
        engine.countdownText = countText;
        engine.countdownClip = CellSounds.countdown;
        dancer.beatManager = engine;

        manager.beatManager = engine;
        manager.beatHitClip = CellSounds.hit;
        manager.beatMissedClip = CellSounds.miss;
        manager.gainLifeClip = CellSounds.life;
        BuildHud(canvas, manager);
        // Comes last because BuildHud is what gives the manager its retry and next buttons, and
        // the engine with its start button is attached before that.
        manager.WireButtons();
    }

    // ---- templates -----------------------------------------------------------------------------

    static SpriteRenderer Sprite(Transform parent, string name, Sprite sprite, float size, int order, string layer = "Default")
    {
        var go = GameObject.NewChild(name, parent);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.size = new Vector2(size, size);
        r.sortingOrder = order;
        r.sortingLayerName = layer;
        return r;
    }

    /// <summary>A tap cell: the body, the bonus halo behind it, a collider a little larger than it looks.</summary>
    static GameObject BuildTapTemplate(string name, Sprite sprite, float size)
    {
        var go = GameObject.NewTemplate(name);
        var col = go.AddComponent<CircleCollider2D>();
        // Covers the whole picture, while the painted body's radius is only about 0.36 of its
        // width: at size 1.15 the collider has radius 0.575 against a body of roughly 0.41, so a
        // near miss still counts as a touch.
        col.radius = size * 0.5f;
        col.isTrigger = true;
        // Order 0 puts the halo behind the body at order 1. Its ring, at 0.44 of a picture 1.45
        // times as large, stands clear of the cell. It stays inactive until the bonus is to be
        // shown.
        var bonus = Sprite(go.transform, "Bonus", CellArt.bonus, size * 1.45f, 0);
        bonus.gameObject.SetActive(false);
        var body = Sprite(go.transform, "Body", sprite, size, 1);
        // Both tap templates carry SingleBeat; what differs between them here is the name, picture
        // and size.
        var beat = go.AddComponent<SingleBeat>();
        beat.renderers = new[] { body };
        beat.bonusRenderer = bonus;
        beat.circleCollider = col;
        return go;
    }

    static GameObject BuildRowCellTemplate()
    {
        var go = GameObject.NewTemplate("MultiBeatCell");
        var col = go.AddComponent<CircleCollider2D>();
        // Just under half the 0.85 picture, so neighbouring cells in a row do not touch each
        // other's colliders unless their centres are closer than 0.84.
        col.radius = 0.42f;
        col.isTrigger = true;
        var bonus = Sprite(go.transform, "Bonus", CellArt.bonus, 1.1f, 0);
        bonus.gameObject.SetActive(false);
        var body = Sprite(go.transform, "Body", CellArt.rowCell, 0.85f, 1);
        var cell = go.AddComponent<MultiBeatCell>();
        cell.col = col;
        cell.renderers = new[] { body };
        // The unhit and hit lists hold one picture each, matching the single renderer above.
        cell.unhitSprites = new Sprite?[] { CellArt.rowCell };
        cell.hitSprites = new Sprite?[] { CellArt.rowCellHit };
        cell.bonusRenderer = bonus;
        return go;
    }

    static GameObject BuildRowTemplate(GameObject cellTemplate)
    {
        var go = GameObject.NewTemplate("MultiBeat");
        var spline = go.AddComponent<BezierSpline>();
        var decorator = go.AddComponent<SplineDecorator>();
        // Switched off because the template's spline has only just been added and is given no path
        // here; a row has to get its path before cells are spread along it.
        decorator.initOnCreation = false;
        decorator.spline = spline;
        // One item with a frequency of rowCells repeats the same cell template, four times at the
        // present value.
        decorator.frequency = rowCells;
        decorator.items = new[] { cellTemplate };
        decorator.positioningStrat = SplineDecoratorPositioningStrat.Distribute;
        var row = go.AddComponent<MultiBeat>();
        row.spline = spline;
        row.splineDecorator = decorator;
        return go;
    }

    static GameObject BuildBlipTemplate()
    {
        var go = GameObject.NewTemplate("slider_blip");
        var disc = go.AddComponent<ShapeRenderer>();
        disc.kind = ShapeKind.Disc;
        disc.radius = 0.13f;
        disc.sortingOrder = 3;
        // The ring sits on a child since the blip object already holds the disc's ShapeRenderer.
        // Both use order 3, above the slide's path at 2 and below the roller at 4 and 5.
        var ring = GameObject.NewChild("Ring", go.transform).AddComponent<ShapeRenderer>();
        ring.kind = ShapeKind.Ring;
        ring.radius = 0.16f;
        ring.thickness = 0.035f;
        ring.color = new Color(1f, 1f, 1f, 0.55f);
        ring.sortingOrder = 3;
        return go;
    }

    /// <summary>The slide: a soft outline under a bright path, a roller cell at its start and a turn arrow for the reverse kind.</summary>
    static GameObject BuildSlideTemplate()
    {
        var go = GameObject.NewTemplate("SlideBeat");
        // Outline and path each have their own spline, line and converter, so both splines must be
        // given the same points. The outline is 0.5 wide at order 1 and the path 0.3 at order 2,
        // so 0.1 of dark edge shows on each side.
        var beat = go.AddComponent<SlideBeat>();
        (beat.splineOutline, beat.splineToLineOutline, beat.splineRendererOutline) = Path(go.transform, "Outline", 0.5f, new Color(0.16f, 0.05f, 0.22f, 0.75f), 1);
        (beat.spline, beat.splineToLine, beat.splineRenderer) = Path(go.transform, "Path", 0.3f, new Color(0.62f, 0.72f, 1f, 0.9f), 2);

        var roller = GameObject.NewChild("Roller", go.transform);
        // The collider belongs to the roller child and not to the slide itself, so the touch area
        // moves with the roller. Its radius of 0.6 reaches past the 1.05 wide picture.
        var col = roller.AddComponent<CircleCollider2D>();
        col.radius = 0.6f;
        col.isTrigger = true;
        var bonus = Sprite(roller.transform, "Bonus", CellArt.bonus, 1.5f, 4);
        bonus.gameObject.SetActive(false);
        var body = Sprite(roller.transform, "Body", CellArt.roller, 1.05f, 5);
        beat.roller = roller;
        beat.rollerRenderers = new[] { body };
        beat.rollerCollider = col;
        beat.bonusRenderer = bonus;
        beat.color = Color.white;

        var arrow = GameObject.NewChild("ReverseArrow", go.transform);
        var tri = arrow.AddComponent<ShapeRenderer>();
        tri.kind = ShapeKind.Polygon;
        // The tip points up. The three heights add up to zero, so the origin is the triangle's
        // centre of mass and turning the arrow does not shift it off its spot.
        tri.points.AddRange(new[] { new Vector2(-0.22f, -0.12f), new Vector2(0.22f, -0.12f), new Vector2(0f, 0.24f) });
        tri.sortingOrder = 3;
        arrow.SetActive(false);
        beat.reverseArrow = arrow;
        beat.reverseArrowRenderer = tri;
        return go;
    }

    /// <summary>
    /// Returns spline, converter and line in the order in which the slide template unpacks them.
    /// </summary>
    static (BezierSpline, SplineToLineRenderer, LineRenderer) Path(Transform parent, string name, float width, Color color, int order)
    {
        var go = GameObject.NewChild(name, parent);
        var spline = go.AddComponent<BezierSpline>();
        var line = go.AddComponent<LineRenderer>();
        // Line points are relative to this object, so the drawn path moves along with the slide.
        line.useWorldSpace = false;
        line.widthMultiplier = width;
        line.startColor = line.endColor = color;
        line.sortingOrder = order;
        var toLine = go.AddComponent<SplineToLineRenderer>();
        toLine.spline = spline;
        toLine.line = line;
        toLine.sampleFrequency = lineSamples;
        return (spline, toLine, line);
    }

    static GameObject BuildBgCellTemplate()
    {
        var go = GameObject.NewTemplate("BgCell");
        // Starts with the single-cell picture; the spawner holds the pictures for all four kinds.
        // Order 2 in the Background layer puts it over the blooms at order 1.
        Sprite(go.transform, "Picture", CellArt.bgSingle, 0.9f, 2, "Background");
        return go;
    }

    static GameObject BuildHeartTemplate()
    {
        // The rect flag gives the template a RectTransform, which the cast on the next line needs.
        var go = GameObject.NewTemplate("GotAHeart", rect: true);
        ((RectTransform)go.transform).sizeDelta = new Vector2(72f, 64f);
        var heart = go.AddComponent<VectorImage>();
        heart.shape = VectorShape.Polygon(new Vector2(72, 64), HeartPoints(), new Color(1f, 0.35f, 0.5f, 1f), 4f, Color.white);
        // Keeps the heart from catching taps meant for whatever lies under it.
        heart.raycastTarget = false;
        // HeartPop reads graphic in OnEnable; if it is null then, the heart still swells and rises
        // but does not fade.
        go.AddComponent<HeartPop>().graphic = heart;
        return go;
    }

    /// <summary>
    /// Samples the well-known heart curve at 40 angles, 9 degrees apart, stopping before a full
    /// turn so the first point is not repeated. Doubled and moved, x runs from 4 to 68, the dip
    /// between the lobes is at (36, 44) and the bottom tip at (36, 0), all within the 72 by 64 box.
    /// </summary>
    static Vector2[] HeartPoints()
    {
        var pts = new List<Vector2>();
        for (int i = 0; i < 40; i++)
        {
            float t = i / 40f * MathF.Tau;
            float x = 16f * MathF.Pow(MathF.Sin(t), 3);
            float y = 13f * MathF.Cos(t) - 5f * MathF.Cos(2 * t) - 2f * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            pts.Add(new Vector2(36f + x * 2f, 34f + y * 2f));
        }
        return pts.ToArray();
    }

    // ---- the broth -----------------------------------------------------------------------------

    static void BuildBackground(Transform stage)
    {
        var palette = PaletteLibrary.Find("Stage3");
        // The fallback colour serves both when the palette is missing and when it has no such
        // entry.
        var deep = palette?.GetColor("Background") ?? new Color(0.16f, 0.06f, 0.19f, 1f);
        var go = GameObject.NewChild("Background", stage);
        go.transform.localPosition = new Vector3(0f, 0f, 5f);
        var quad = go.AddComponent<ShapeRenderer>();
        quad.kind = ShapeKind.Quad;
        // Wide enough for a landscape or ultra-wide window: the camera keeps the stage's height, so the sides show more broth.
        quad.size = new Vector2(48f, 12f);
        quad.gradient = true;
        // The top is darkened least in blue and the bottom raised most in red. With the fallback
        // colour that gives about (0.10, 0.03, 0.17) above and (0.26, 0.07, 0.21) below.
        var top = new Color(deep.r * 0.6f, deep.g * 0.55f, deep.b * 0.9f, 1f);
        var bottom = new Color(Math.Min(1f, deep.r * 1.6f), deep.g * 1.2f, deep.b * 1.1f, 1f);
        // The colours go corner by corner, the two bottom corners first and then the two top ones.
        quad.cornerColors = new[] { bottom, bottom, top, top };
        quad.sortingLayerName = "Background";

        // Soft blooms of warm light, always in the same places.
        uint seed = 0x51ED27u;
        var glow = CellArt.glow;
        var membrane = palette?.GetColor("Membrane") ?? new Color(0.95f, 0.55f, 0.75f, 1f);
        for (int i = 0; i < 9; i++)
        {
            // The draws run in a fixed order: x from -3 to 3, y from -5 to 5, size from 2 to 5,
            // then the opacity from 0.05 to 0.11 further down. An extra draw would move the blooms
            // after it.
            float x = Next(ref seed) * 6f - 3f, y = Next(ref seed) * 10f - 5f, s = 2f + Next(ref seed) * 3f;
            var bloom = Sprite(stage, "Bloom", glow, s, 1, "Background");
            bloom.transform.localPosition = new Vector3(x, y, 4f);
            bloom.color = membrane.WithAlpha(0.05f + Next(ref seed) * 0.06f);
        }
    }

    /// <summary>
    /// Same xorshift step as in CellArt: it advances the seed and returns a value from 0 up to but
    /// not including 1. The seed must not be zero.
    /// </summary>
    static float Next(ref uint s)
    {
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        return (s & 0xFFFFFF) / (float)0x1000000;
    }

    static RectTransform NewRect(string name, Transform parent, Vector3 centre, Vector2 size, float scale)
    {
        var rt = (RectTransform)GameObject.NewRect(name, parent).transform;
        // With the pivot in the middle, localPosition is the rectangle's centre, which is what the
        // centre argument means.
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.localPosition = centre;
        rt.localScale = new Vector3(scale, scale, 1f);
        return rt;
    }

    // ---- the interface -------------------------------------------------------------------------


    static void Place(RectTransform rt, Vector2 anchor, Vector2 at)
    {
        // Both anchors share one point, so the element keeps its own size and does not stretch
        // with its parent. The position is that of its centre: from the top left anchor (0, 1),
        // the offset (150, -200) goes right and down.
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = at;
    }

    static void BuildHud(RectTransform canvas, StageThreeManager manager)
    {
        var combo = WidgetFactory.CreateText(canvas, "Combo", "0x", 54f, new Color(1f, 0.9f, 0.7f, 1f));
        combo.rectTransform!.sizeDelta = new Vector2(240f, 80f);
        Place(combo.rectTransform!, new Vector2(0f, 1f), new Vector2(150f, -200f));
        var comboCaption = WidgetFactory.CreateText(canvas, "ComboCaption", "COMBO", 22f, new Color(1f, 0.8f, 0.9f, 0.8f));
        comboCaption.rectTransform!.sizeDelta = new Vector2(240f, 30f);
        Place(comboCaption.rectTransform!, new Vector2(0f, 1f), new Vector2(150f, -152f));
        manager.comboText = combo;

        var lives = WidgetFactory.NewRect("LifeAccumDisplay", canvas, 380f, 90f);
        // Centred 230 in from the right with a width of 380, so 40 units stay free at the edge.
        Place(lives, new Vector2(1f, 1f), new Vector2(-230f, -190f));
        var caption = WidgetFactory.CreateText(lives, "Caption", "NEXT CREATURE LIFE", 20f, new Color(1f, 0.8f, 0.9f, 0.85f));
        caption.rectTransform!.sizeDelta = new Vector2(380f, 28f);
        Place(caption.rectTransform!, new Vector2(0.5f, 1f), new Vector2(0f, -12f));
        var bar = WidgetFactory.CreateFilledBar(lives, 340f, 42f, "LifeBar");
        Place((RectTransform)bar.transform, new Vector2(0.5f, 0f), new Vector2(0f, 28f));
        bar.color = new Color(1f, 0.4f, 0.58f, 1f);
        bar.labelText?.gameObject.SetActive(true);
        bar.manuallyUpdateLabel = true;
        // The caption and bar are children of this rectangle, so switching the one object hides or
        // shows them together.
        lives.gameObject.SetActive(false);
        manager.lifeAccumDisplay = lives.gameObject;
        manager.lifeProgressBar = bar;

        var finished = WidgetFactory.CreateText(canvas, "FinishedText", "", 72f, Color.white);
        finished.rectTransform!.sizeDelta = new Vector2(700f, 220f);
        finished.enableWordWrapping = true;
        Place(finished.rectTransform!, new Vector2(0.5f, 0.5f), new Vector2(0f, 120f));
        finished.gameObject.SetActive(false);
        manager.finishedText = finished;

        // Retry and next share one position, below the result text, and both start hidden. Showing
        // them together would stack one on the other, so only one should be active at a time.
        var retry = WidgetFactory.CreateShinyButton(canvas, "Try Again", UIColor.Yellow, 340f, 120f, "TryAgainButton");
        Place((RectTransform)retry.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -120f));
        retry.gameObject.SetActive(false);
        var next = WidgetFactory.CreateShinyButton(canvas, "Next Song", UIColor.Green, 340f, 120f, "NextSongButton");
        Place((RectTransform)next.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -120f));
        next.gameObject.SetActive(false);
        manager.tryAgainButton = retry;
        manager.nextSongButton = next;
    }
}
