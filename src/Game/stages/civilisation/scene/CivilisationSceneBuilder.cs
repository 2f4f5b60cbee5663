/*
 * Registers stage 6's assets as factories keyed by path, then assembles the stage's object tree
 * and hands it to the manager. RegisterAssets has to run before Build, because Build loads the
 * cell, river, road, sea connection and resource icon templates by those same paths. Build creates
 * the world, the canvas with its panels and the managers, wires them to each other through their
 * public fields, fills the map panel itself and leaves the research and city screens to their own
 * builders. The template methods return detached objects whose components already refer to one
 * another. The class keeps no mutable state.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Civilisation;

/// <summary>
/// Builds stage 6's scene on its first showing: the map with its holders, the generator, the camera panner, the
/// city manager, research, the five panels with the map panel's readouts, and the templates of cells, cities,
/// buildings, yield icons and lines.
/// </summary>
public static class CivilisationSceneBuilder
{
    /// <summary>
    /// Registration and loading both go through these constants, so a path can be changed here
    /// alone. The city, building and resource label paths are constants of the classes
    /// StageSixManager and HexCellDisplay instead.
    /// </summary>
    public const string cellTemplatePath = "Archetypes/6/HexCell";
    public const string resourceIconTemplatePath = "Archetypes/6/ResourceIcon";
    public const string riverTemplatePath = "Archetypes/6/River";
    public const string roadTemplatePath = "Archetypes/6/Road";
    public const string seaConnectionTemplatePath = "Archetypes/6/SeaConnection";

    // Drawing order on the map, back to front.
    public const int cellOrder = 0, featureOrder = 6, resourceOrder = 7, buildingOrder = 7, overlayOrder = 9, cityOrder = 10, labelOrder = 12;

    public static readonly Color oceanColor = "0B2740".HexToColor();

    /// <summary>
    /// Hands over delegates only, so no template is built by this method itself. The order of the
    /// lines is therefore free, even though building a cell loads the resource icon: what matters
    /// is that all are registered before the first load.
    /// </summary>
    public static void RegisterAssets()
    {
        CivilisationArt.Register();
        CivilisationTutorialPanels.Register();
        ResearchPanelBuilder.RegisterAssets();
        CityScreenBuilder.RegisterAssets();
        Lazy(cellTemplatePath, BuildCellTemplate);
        Lazy(StageSixManager.cityTemplatePath, BuildCityTemplate);
        Lazy(HexCellDisplay.buildingTemplatePath, BuildBuildingTemplate);
        Lazy(HexCellDisplay.resourceLabelTemplatePath, BuildResourceLabelTemplate);
        Lazy(resourceIconTemplatePath, BuildResourceIconTemplate);
        // The three line templates share one shape and differ only in how far they may wander:
        // roads the most (25, 0.6), rivers less (20, 0.5), sea connections the least (10, 0.3).
        Lazy(riverTemplatePath, () => BuildLineTemplate("River", 20, 0.5f));
        Lazy(roadTemplatePath, () => BuildLineTemplate("Road", 25, 0.6f));
        Lazy(seaConnectionTemplatePath, () => BuildLineTemplate("SeaConnection", 10, 0.3f));
        Material("River", Colors.water, 0.09f);
        Material("DirtRoad", "9B7445".HexToColor(), 0.1f);
        Material("StoneRoad", "B9B2A6".HexToColor(), 0.12f);
        Material("Highway", "3A3A40".HexToColor(), 0.14f);
        Material("Rail", "4A3020".HexToColor(), 0.08f);
        Material("SeaConnection", new Color(1f, 1f, 1f, 0.7f), 0.06f);
    }

    static void Lazy(string path, Func<object> build) => Assets.RegisterLazyOnce(path, build);

    /// <summary>
    /// The name becomes the end of the asset path, after HexRiverOrRoad.materialFolder, so renaming
    /// a material here also changes the path it is found under. That folder prefix also keeps the
    /// "River" material apart from the river template.
    /// </summary>
    static void Material(string name, Color color, float width) =>
        Lazy(HexRiverOrRoad.materialFolder + name, () => new LineMaterial { color = color, width = width });

    /// <summary>
    /// Creates a complete new set of objects on each call and finishes by passing them to the
    /// manager. Order matters: the grid exists before the generator and city manager that refer to
    /// it, and the panels before the builders that fill them.
    /// </summary>
    public static void Build(GameScene scene, StageSixManager manager)
    {
        var stage = scene.StageObjects(6).transform;
        var world = GameObject.NewChild("Hex World", stage);
        var backdrop = GameObject.NewChild("Ocean", world.transform).AddComponent<ShapeRenderer>();
        backdrop.kind = ShapeKind.Rectangle;
        backdrop.size = new Vector2(400f, 400f);
        backdrop.color = oceanColor;
        backdrop.sortingOrder = -100;
        // The rectangle is centred on (25, 21), so its 400 units reach from -175 to 225 across and
        // from -179 to 221 up, well past the map's origin on every side. Sorting order -100 puts
        // it behind the cells at 0.
        backdrop.transform.localPosition = new Vector3(25f, 21f, 50f);

        var gridObject = GameObject.NewChild("Hex Grid", world.transform);
        var grid = gridObject.AddComponent<HexGrid>();
        // Separate holders let the grid keep each kind of object under its own parent. They only
        // group: what is drawn in front is decided by the sorting orders, not by the order of
        // these children.
        grid.cellHolder = GameObject.NewChild("Cells", gridObject.transform);
        grid.riverHolder = GameObject.NewChild("Rivers", gridObject.transform);
        grid.roadHolder = GameObject.NewChild("Roads", gridObject.transform);
        grid.cityHolder = GameObject.NewChild("Cities", gridObject.transform);
        grid.unitsHolder = GameObject.NewChild("Units", gridObject.transform);
        // The grid wants the component, not the object, so each template must carry it on its
        // root. The null-forgiving marks rest on RegisterAssets having run; a load that gave null
        // would throw here.
        grid.cellTemplate = Assets.Load<GameObject>(cellTemplatePath)!.GetComponent<HexCellDisplay>();
        grid.riverTemplate = Assets.Load<GameObject>(riverTemplatePath)!.GetComponent<HexRiverOrRoad>();
        grid.roadTemplate = Assets.Load<GameObject>(roadTemplatePath)!.GetComponent<HexRiverOrRoad>();
        grid.seaConnectionTemplate = Assets.Load<GameObject>(seaConnectionTemplatePath)!.GetComponent<HexRiverOrRoad>();

        // Only ties the generator to the grid. No map is generated during the build.
        var generator = new HexMapGenerator { grid = grid };

        // The panner, the canvas and both managers hang under the stage beside Hex World, not
        // inside it, so switching the world object off does not switch them off too.
        var panner = GameObject.NewChild("Map Control", stage).AddComponent<CameraPanner>();
        panner.minZoomSize = 3f;
        panner.maxZoomSize = 20f;

        var canvas = WidgetFactory.NewCanvas(stage, "Stage6Canvas", 10);
        var panels = canvas.gameObject.AddComponent<HexPanelManager>();
        // Makes one full-canvas panel, switched off. The size given is only a starting value,
        // since Stretch follows at once. All five panels start hidden, and nothing in this method
        // shows one.
        GameObject Panel(string name)
        {
            var rt = WidgetFactory.NewRect(name, canvas, 750, 1334);
            WidgetFactory.Stretch(rt);
            rt.gameObject.SetActive(false);
            return rt.gameObject;
        }
        panels.mapPanel = Panel("Map Panel");
        panels.cityPanel = Panel("City Panel");
        panels.scoutPanel = Panel("Scout Panel");
        panels.buildingPanel = Panel("Building Panel");
        panels.techPanel = Panel("Tech Panel");
        panels.cameraPanner = panner;
        panels.gameWorldView = world;

        var tech = GameObject.NewChild("Tech Manager", stage).AddComponent<TechManager>();
        tech.techFinishedClip = CivilisationSounds.researchDone;
        var cities = GameObject.NewChild("City Manager", stage).AddComponent<CityManager>();
        cities.grid = grid;
        cities.panelManager = panels;
        // Needs mapPanel and techPanel to be set already: it fills the first and passes the second
        // to the research builder. The button it returns goes into the scene object below.
        var emptyQueue = BuildMapPanel(panels.mapPanel.transform, tech, panels);
        CityScreenBuilder.Build(world.transform, panels, cities, panner);

        // Comes last so that the manager receives objects whose references are already set. The
        // music is passed as a delegate, so musicRendering is read when someone asks for it and
        // not during the build.
        manager.SceneBuilt(new CivilisationScene
        {
            mapGenerator = generator,
            grid = grid,
            camPanner = panner,
            cityManager = cities,
            techManager = tech,
            panelManager = panels,
            buildQueueEmptyButton = emptyQueue,
            music = () => CivilisationSounds.musicRendering,
            resourceIconTemplate = Assets.Load<GameObject>(resourceIconTemplatePath)!,
        });
    }


    /// <summary>The map panel: science per second, the research under way with its bar, and the research and empty-queue buttons.</summary>
    static ShinyButton BuildMapPanel(Transform panel, TechManager tech, HexPanelManager panels)
    {
        // Anchor and pivot both sit at the top centre, so the strip hangs from the panel's top
        // edge whatever the panel's height, covering the band from 150 to 300 units below it.
        var top = WidgetFactory.NewRect("Research Strip", panel, 700, 150);
        top.anchorMin = top.anchorMax = new Vector2(0.5f, 1f);
        top.pivot = new Vector2(0.5f, 1f);
        top.anchoredPosition = new Vector2(0f, -150f);
        var face = WidgetFactory.CreateRounded(top, "Face", 30, new Color(0.1f, 0.08f, 0.06f, 0.8f), false);
        WidgetFactory.Stretch(face.rectTransform!);
        // The Research button stands at the left end, so the hint's arrow ("<- Press button…") points at it.
        const float left = 250f;

        var icon = WidgetFactory.NewRect("Science Icon", top, 64, 64);
        icon.anchorMin = icon.anchorMax = new Vector2(0f, 0.5f);
        // Adding 32, half the icon's width, makes a centred icon start exactly at left. The
        // science text starts at left + 72, which is 8 units past the icon's 64.
        icon.anchoredPosition = new Vector2(left + 32f, 28f);
        var iconImage = icon.gameObject.AddComponent<Image>();
        iconImage.sprite = Assets.Load<Sprite>(CivilisationArt.iconFolder + "science_icon");
        iconImage.raycastTarget = false;

        var science = WidgetFactory.CreateText(top, "Science Per Second", "0/s", 34, Color.white);
        var srt = (RectTransform)science.transform;
        srt.anchorMin = srt.anchorMax = new Vector2(0f, 0.5f);
        srt.pivot = new Vector2(0f, 0.5f);
        // Out to the strip's far end and on one line: "1,234 + 45 /s" is far wider than "1 + 0 /s", and a wrapped
        // "/s" fell onto the research line below.
        srt.sizeDelta = new Vector2(700f - (left + 72f) - 30f, 60f);
        srt.anchoredPosition = new Vector2(left + 72f, 28f);
        science.alignment = TextAnchor.MiddleLeft;
        science.enableWordWrapping = false;
        science.enableAutoSizing = true;
        science.fontSizeMin = 24f;
        science.fontSizeMax = 34f;
        tech.scienceValue = science;

        var current = WidgetFactory.CreateText(top, "Current Research", TechManager.pressToResearch, 28, new Color(1f, 0.95f, 0.85f, 1f), bold: false);
        var crt = (RectTransform)current.transform;
        crt.anchorMin = crt.anchorMax = new Vector2(0f, 0.5f);
        crt.pivot = new Vector2(0f, 0.5f);
        // Starting at 250, a width of 420 ends at 670, the same right edge as the science text
        // above and the bar below, 30 units short of the strip's end.
        crt.sizeDelta = new Vector2(420f, 50f);
        crt.anchoredPosition = new Vector2(left, -30f);
        current.alignment = TextAnchor.MiddleLeft;
        tech.currentResearching = current;

        var bar = WidgetFactory.CreateFilledBar(top, 420f, 16f, "Research Bar");
        var brt = (RectTransform)bar.transform;
        brt.anchorMin = brt.anchorMax = new Vector2(0f, 0.5f);
        brt.pivot = new Vector2(0f, 0.5f);
        // The strip reaches 75 units below its middle. A bar 16 high centred at -62 ends at -70,
        // so it stays inside with 5 to spare; a thicker bar would need moving up.
        brt.anchoredPosition = new Vector2(left, -62f);
        bar.color = Colors.blue;
        bar.fillAmt = 0f;
        tech.techProgress = bar;

        var research = WidgetFactory.CreateShinyButton(top, "Research", UIColor.Blue, 200, 100, "Research Button");
        var rrt = (RectTransform)research.transform;
        rrt.anchorMin = rrt.anchorMax = new Vector2(0f, 0.5f);
        rrt.anchoredPosition = new Vector2(120f, 0f);
        tech.techButton = research;
        // Fills the separate tech panel, not this strip. It is called here because it needs the
        // same tech manager and panels.
        ResearchPanelBuilder.Build((RectTransform)panels.techPanel!.transform, tech, panels);


        // Sits on the map panel itself, anchored to its bottom right corner, and starts hidden.
        // The caller receives it so the manager can reach it through the scene object.
        var empty = WidgetFactory.CreateShinyButton(panel, "Idle City", UIColor.Yellow, 260, 100, "Build Queue Empty Button");
        var ert = (RectTransform)empty.transform;
        ert.anchorMin = ert.anchorMax = new Vector2(1f, 0f);
        ert.anchoredPosition = new Vector2(-160f, 200f);
        empty.gameObject.SetActive(false);
        return empty;
    }

    // ---- templates ---------------------------------------------------------------------------

    static GameObject Child(string name, Transform parent) => GameObject.NewChild(name, parent);

    public static GameObject BuildCellTemplate()
    {
        var go = GameObject.NewTemplate("HexCell");
        var view = go.AddComponent<HexCellDisplay>();
        var hex = go.AddComponent<ShapeRenderer>();
        hex.kind = ShapeKind.RegularPolygon;
        hex.sides = 6;
        // A hair over the cell's size, so no seam shows between neighbours.
        hex.radius = HexCoordinates.outerRadius * 1.02f;
        hex.angleStart = 90f;
        hex.sortingOrder = cellOrder;
        view.cellRenderer = hex;

        var overlay = Child("Overlay", go.transform).AddComponent<ShapeRenderer>();
        overlay.kind = ShapeKind.RegularPolygon;
        overlay.sides = 6;
        // Slightly larger than the cell's 1.02, with the same sides and start angle, so the
        // overlay covers the cell right to its edge. At order 9 it lies over features and
        // buildings but under cities.
        overlay.radius = HexCoordinates.outerRadius * 1.03f;
        overlay.angleStart = 90f;
        overlay.sortingOrder = overlayOrder;
        overlay.gameObject.SetActive(false);
        view.overlayRenderer = overlay;

        var feature = Child("Feature", go.transform).AddComponent<SpriteRenderer>();
        feature.sortingOrder = featureOrder;
        feature.gameObject.SetActive(false);
        view.featureRenderer = feature;

        var bonus = Child("Bonus Resource", go.transform);
        // Position and scale are set on the holder and the sprite is its child, so switching the
        // holder hides the icon, and a sprite swapped in later keeps the placement.
        bonus.transform.localPosition = new Vector3(0.2f, -0.16f, 0f);
        bonus.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
        var bonusSprite = Child("Sprite", bonus.transform).AddComponent<SpriteRenderer>();
        bonusSprite.sortingOrder = resourceOrder;
        bonus.SetActive(false);
        view.bonusResourceHolder = bonus;
        view.bonusResourceRenderer = bonusSprite;

        view.buildingHolder = Child("Building", go.transform);

        var label = Child("Label", go.transform).AddComponent<TextRenderer>();
        label.fontSize = 0.14f;
        label.color = Color.white;
        label.sortingOrder = labelOrder;
        label.gameObject.SetActive(false);
        view.label = label;

        var resources = Child("Resources", go.transform);
        view.resourceHolder = resources;
        view.foodIconHolder = Child("Food", resources.transform);
        view.productionIconHolder = Child("Production", resources.transform);
        view.scienceIconHolder = Child("Science", resources.transform);
        // Food goes above and science below; production keeps the centre, so the three rows stand
        // 0.18 apart.
        view.foodIconHolder.transform.localPosition = new Vector3(0f, 0.18f, 0f);
        view.scienceIconHolder.transform.localPosition = new Vector3(0f, -0.18f, 0f);
        // A nested load: building a cell template needs the resource icon path registered by then.
        view.resourceIconTemplate = Assets.Load<GameObject>(resourceIconTemplatePath);
        resources.SetActive(false);
        return go;
    }

    public static GameObject BuildCityTemplate()
    {
        var go = GameObject.NewTemplate("HexCity");
        var city = go.AddComponent<HexCity>();
        var town = Child("Town", go.transform).AddComponent<SpriteRenderer>();
        town.sortingOrder = cityOrder;
        // The scale is on the town sprite's own object, so the population plate and growth bar,
        // its siblings, are not enlarged with it.
        town.transform.localScale = new Vector3(1.25f, 1.25f, 1f);
        city.cityRenderer = town;
        city.cityAOIGrowsClip = CivilisationSounds.borderGrowth;

        var plate = Child("Population Plate", go.transform).AddComponent<ShapeRenderer>();
        plate.kind = ShapeKind.Rectangle;
        plate.size = new Vector2(0.36f, 0.2f);
        plate.cornerRadius = 0.08f;
        plate.color = new Color(0.1f, 0.08f, 0.06f, 0.85f);
        // One below the labels gives 11: in front of the town at 10 and behind the population text
        // at 12.
        plate.sortingOrder = labelOrder - 1;
        plate.transform.localPosition = new Vector3(-0.3f, 0.3f, 0f);
        var pop = Child("Population", plate.transform).AddComponent<TextRenderer>();
        pop.fontSize = 0.15f;
        pop.bold = true;
        pop.color = Color.white;
        pop.sortingOrder = labelOrder;
        city.popText = pop;

        var growth = WidgetFactory.CreateWorldBar(go.transform, 0.6f, "Growth");
        growth.transform.localPosition = new Vector3(0f, -0.36f, 0f);
        growth.lineThickness = 0.07f;
        city.popProgress = growth;
        return go;
    }

    public static GameObject BuildBuildingTemplate()
    {
        var go = GameObject.NewTemplate("CityBuilding");
        var sprite = Child("Sprite", go.transform).AddComponent<SpriteRenderer>();
        sprite.sortingOrder = buildingOrder;
        // Shifted up and left, away from the bonus resource's place at the lower right of a cell.
        // Both draw at order 7, so sorting alone would not settle which is in front if they
        // overlapped.
        sprite.transform.localPosition = new Vector3(-0.14f, 0.1f, 0f);
        sprite.transform.localScale = new Vector3(0.6f, 0.6f, 1f);
        return go;
    }

    public static GameObject BuildResourceLabelTemplate()
    {
        var go = GameObject.NewTemplate("CellResourceLabel");
        var text = go.AddComponent<TextRenderer>();
        text.fontSize = 0.9f;
        text.bold = true;
        text.color = Color.white;
        text.sortingOrder = labelOrder;
        return go;
    }

    public static GameObject BuildResourceIconTemplate()
    {
        var go = GameObject.NewTemplate("ResourceIcon");
        // The painted icons span 0.62 units; the cells scale each icon as if it spanned one.
        var sprite = Child("Icon", go.transform).AddComponent<SpriteRenderer>();
        // 0.62 times 1 / 0.62 gives a span of exactly one unit. The correction is on the child,
        // which leaves the root's scale free for the cells to set.
        sprite.transform.localScale = new Vector3(1f / 0.62f, 1f / 0.62f, 1f);
        sprite.sortingOrder = labelOrder;
        return go;
    }

    /// <summary>
    /// Rivers, roads and sea connections all use this. The spline and line renderer are shared by
    /// the converter and HexRiverOrRoad, so both must be given the same two instances; otherwise
    /// the path being shaped would not be the one drawn.
    /// </summary>
    public static GameObject BuildLineTemplate(string name, int snakeyness, float offsetPct)
    {
        var go = GameObject.NewTemplate(name);
        var spline = go.AddComponent<BezierSpline>();
        var line = go.AddComponent<LineRenderer>();
        line.widthMultiplier = 0.08f;
        var toLine = go.AddComponent<SplineToLineRenderer>();
        toLine.spline = spline;
        toLine.line = line;
        var road = go.AddComponent<HexRiverOrRoad>();
        road.spline = spline;
        road.lineRenderer = line;
        road.splineToLineRenderer = toLine;
        road.snakeynessMaxAngle = snakeyness;
        road.randomPositionOffsetPct = offsetPct;
        road.positionOffsetDistance = 0.2f;
        return go;
    }
}
