/*
 * Draws one HexCell, reading the cell again on each redraw. HexCell calls UpdateDisplay and
 * ExploreUpdate when its selection or exploration changes, and both end in UpdateTerrainDisplay,
 * which works out colour, overlay, feature, resource, label and building. Drawing a resource can
 * also mirror the pictures of cells to the east, so one cell's redraw may touch its neighbours'
 * views. The yield icons follow a separate path: ShowResourcesDisplay takes them from the pool,
 * and HideResourcesDisplay must return them before they can be shown with new amounts.
 */
using System.Globalization;
using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Civilisation;

/// <summary>
/// The view of one map cell: the hexagon coloured by terrain and height (or a diagnostic mode), the fog or
/// selection overlay, the feature, the bonus resource once revealed, a building's picture and, on request,
/// the cell's yields as pooled icons.
/// </summary>
public class HexCellDisplay : InjectedView
{
    [Inject] public ResourceLoaderService loader { get; private set; } = null!;
    [Inject] public StageSixDataModel stageSixData { get; private set; } = null!;
    [Inject] public HexCellExploredSignal hexCellExploredSignal { get; private set; } = null!;
    [Inject] public ObjectPool objectPool { get; private set; } = null!;

    public HexCell? cell;
    public HexCell? hexCell { get => cell; set => cell = value; }

    public TextRenderer? label;
    public GameObject? resourceHolder, foodIconHolder, productionIconHolder, scienceIconHolder;
    public ShapeRenderer? cellRenderer, overlayRenderer;
    public SpriteRenderer? featureRenderer, bonusResourceRenderer;
    public GameObject? bonusResourceHolder, buildingHolder;
    public GameObject? resourceIconTemplate;

    public Vector3 Position => transform.localPosition;

    public const string buildingTemplatePath = "Archetypes/6/CityBuilding";
    public const string resourceLabelTemplatePath = "Archetypes/6/CellResourceLabel";

    public static readonly IReadOnlyDictionary<HexTerrainType, Color> terrainColors = new Dictionary<HexTerrainType, Color>(HexCell.terrainComparer)
    {
        [HexTerrainType.Sand] = Colors.sand,
        [HexTerrainType.Grass] = Colors.greenGrass,
        [HexTerrainType.Mud] = Colors.land,
        [HexTerrainType.Stone] = Colors.stone,
        [HexTerrainType.Snow] = Colors.snow,
        [HexTerrainType.Ice] = Colors.snow,
        [HexTerrainType.Shallows] = Colors.shallows,
    };

    const string f = CivilisationArt.featureFolder;
    public static readonly IReadOnlyDictionary<HexFeature, string> featureSprites = new Dictionary<HexFeature, string>(HexCell.featureComparer)
    {
        [HexFeature.Hills] = f + "hex_hills",
        [HexFeature.Mountains] = f + "hex_mountains",
        [HexFeature.Peak] = f + "hex_peak",
        [HexFeature.TreesDense] = f + "hex_trees_dense",
        [HexFeature.TreesMedium] = f + "hex_trees_medium",
        [HexFeature.TreesSparse] = f + "hex_trees_sparse",
        [HexFeature.Lake] = f + "hex_lake",
    };

    const string r = CivilisationArt.resourceFolder;
    public static readonly IReadOnlyDictionary<HexBonusResource, string> bonusResourceSprites = new Dictionary<HexBonusResource, string>(HexCell.bonusResourceComparer)
    {
        [HexBonusResource.Livestock] = r + "livestock",
        [HexBonusResource.Grains] = r + "grains",
        [HexBonusResource.Fish] = r + "fish",
        [HexBonusResource.Stone] = r + "stone",
        [HexBonusResource.Cotton] = r + "cotton",
        [HexBonusResource.Iron] = r + "iron",
        [HexBonusResource.Coal] = r + "coal",
        [HexBonusResource.Horses] = r + "horses",
        [HexBonusResource.Sugar] = r + "sugar",
        [HexBonusResource.Salt] = r + "salt",
        [HexBonusResource.Grapes] = r + "wine",
        [HexBonusResource.Gold] = r + "gold",
        [HexBonusResource.Reef] = r + "pearls",
        [HexBonusResource.Aluminum] = r + "aluminum",
        [HexBonusResource.Oil] = r + "oil",
        [HexBonusResource.Uranium] = r + "uranium",
    };

    /// <summary>
    /// Both surfaces are open, so a cell is not refused for being land or water and the map can
    /// show a cost for each; a peak still gives −1.
    /// </summary>
    public static readonly HexGrid.PathfindOptions debugPathfindOptions = new() { canMoveOnLand = true, canMoveOnWater = true };

    static readonly Color black = new(0f, 0f, 0f, 1f);
    static readonly Color grey = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>
    /// Shifts only the brightness in HSV and keeps it within 0 to 1. From black, a shift of 0.7
    /// gives a value of 0.7, so a climate reading becomes its brightness.
    /// </summary>
    static Color AddValue(Color c, float v)
    {
        var hsv = c.ToHSV();
        hsv.V = Math.Clamp(hsv.V + v, 0f, 1f);
        return hsv.ToColor();
    }

    public static Color GetCellDisplayColor(HexCell cell, CellDrawMode mode)
    {
        var c = cell.terrainType == HexTerrainType.Water || !terrainColors.TryGetValue(cell.terrainType, out var t) ? Colors.water : t;
        // Each level of elevation brightens by 0.1: height 3 adds 0.3, and a depth of −2 takes 0.2
        // off.
        c = AddValue(c, cell.elevation * 0.1f);
        switch (mode)
        {
            // Where a guard fails the case drops to the default, and the cell keeps its terrain
            // colour.
            case CellDrawMode.Moisture when !cell.IsUnderwater: return AddValue(black, cell.climateData.moisture);
            case CellDrawMode.Clouds when cell.elevation >= 1: return AddValue(black, cell.climateData.clouds);
            case CellDrawMode.Temperature: return AddValue(black, cell.climateData.temperature);
            case CellDrawMode.Elevation when cell.elevation >= 1: return AddValue(Colors.land, cell.elevation * 0.1f);
            case CellDrawMode.Freshwater when cell.IsUnderwater: return cell.freshwater ? Colors.blue : Colors.red;
            case CellDrawMode.MoveCost:
                int cost = cell.MoveCost(debugPathfindOptions);
                // Grey at 0.5 stands for a cost of 10. A cost of 14 gives 0.5 − 0.4 = 0.1, and 15
                // or more is black; cheaper cells are brighter, so 8 gives 0.7. A cell that cannot
                // be entered is black too.
                return cost < 0 ? black : AddValue(grey, (10 - cost) * 0.1f);
            default: return c;
        }
    }

    /// <summary>The cell's exploration rose: tell the stage, then redraw.</summary>
    public virtual void ExploreUpdate()
    {
        hexCellExploredSignal?.Dispatch();
        UpdateTerrainDisplay(CellDrawMode.None, true);
    }

    public virtual void UpdateDisplay() => UpdateTerrainDisplay(CellDrawMode.None, true);

    public void UpdateTerrainDisplay(CellDrawMode drawMode, bool showFeatures)
    {
        if (cell == null) return;
        var c = GetCellDisplayColor(cell, drawMode);
        var o = Colors.transparent;
        var status = cell.ExploreStatus;
        // Fog belongs to the plain map only, so the inspection modes colour unexplored cells too.
        if (drawMode == CellDrawMode.None)
        {
            if (status == HexExploreStatus.Partial) o = Colors.transparentBlack50;
            else if (status == HexExploreStatus.Unexplored)
            {
                o = Colors.nearBlack;
                showFeatures = false;
            }
        }
        // A selectable cell's tint replaces the fog in each mode. It is opaque over an unexplored
        // cell, so the terrain stays hidden, and 0.7 elsewhere lets it show through.
        if (cell.selectable) o = Colors.darkPurple.WithAlpha(status == HexExploreStatus.Unexplored ? 1f : 0.7f);

        if (featureRenderer != null)
        {
            // The key is checked here because the lookup below would throw for a feature with no
            // picture.
            bool show = showFeatures && cell.hexFeature != HexFeature.None && featureSprites.ContainsKey(cell.hexFeature);
            if (show) featureRenderer.sprite = Load(featureSprites[cell.hexFeature]);
            featureRenderer.gameObject.SetActive(show);
        }

        UpdateBonusResource(drawMode);

        if (label != null)
        {
            bool show = drawMode is CellDrawMode.MoveCost or CellDrawMode.Coordinates;
            if (show)
                label.text = drawMode == CellDrawMode.MoveCost
                    ? cell.MoveCost(debugPathfindOptions).ToString(CultureInfo.InvariantCulture)
                    : cell.coordinates.ToStringOnSeparateLines();
            label.gameObject.SetActive(show);
        }

        if (cellRenderer != null) cellRenderer.color = c;
        if (overlayRenderer != null)
        {
            bool show = o != Colors.transparent;
            if (show) overlayRenderer.color = o;
            overlayRenderer.gameObject.SetActive(show);
        }

        // Only an empty holder gets a picture, so repeated redraws do not stack copies. When the
        // building changes, RemoveBuildingDisplay has to empty the holder first, or the old
        // picture stays.
        if (cell.building is CityBuildingId id && buildingHolder != null && buildingHolder.transform.childCount == 0
            && CityBuilding.allBuildings.TryGetValue(id, out var row) && !string.IsNullOrEmpty(row.mapImagePath))
            AddBuildingDisplay(row.mapImagePath);
    }

    void UpdateBonusResource(CellDrawMode drawMode)
    {
        if (bonusResourceHolder == null || cell == null) return;
        var kind = cell.hexBonusResource;
        // A city on the cell hides the picture in each mode. Revealed mode skips the exploration
        // and RevealedResource tests and shows the rest.
        bool show = kind != HexBonusResource.None && bonusResourceSprites.ContainsKey(kind) && cell.city == null
            && (drawMode == CellDrawMode.Revealed
                || (cell.ExploreStatus == HexExploreStatus.Explored && stageSixData != null && stageSixData.RevealedResource(kind)));
        bonusResourceHolder.SetActive(show);
        if (!show) return;
        if (bonusResourceRenderer != null) bonusResourceRenderer.sprite = Load(bonusResourceSprites[kind]);
        // Keep the picture clear of a city's label to the north-west, and of a mirrored neighbour to the west.
        if (cell.GetNeighbor(HexDirection.NW)?.city != null)
        {
            // A city to the north-west turns this picture and then each resource cell in an
            // unbroken run to the east. The run ends at the map's edge or at the first cell with
            // no resource or no view.
            Mirror();
            for (var e = cell.GetNeighbor(HexDirection.E); e != null && e.hexBonusResource != HexBonusResource.None && e.display != null; e = e.GetNeighbor(HexDirection.E))
                e.display.Mirror();
        }
        // Covers the other drawing order: a cell drawn after its western neighbour picks the
        // mirroring up here, where the walk above serves cells already drawn.
        if (cell.GetNeighbor(HexDirection.W) is { hexBonusResource: not HexBonusResource.None, display: { } west } && west.IsMirrored) Mirror();
    }

    public bool IsMirrored => bonusResourceHolder != null && bonusResourceHolder.transform.localScale.X < 0f;

    void Mirror()
    {
        if (bonusResourceHolder == null) return;
        var s = bonusResourceHolder.transform.localScale;
        // Takes the absolute value first, so a second call leaves the picture mirrored instead of
        // turning it back.
        bonusResourceHolder.transform.localScale = new Vector3(-MathF.Abs(s.X), s.Y, s.Z);
    }

    Sprite? Load(string path) => loader != null ? loader.Load<Sprite>(path) : Assets.Load<Sprite>(path);

    public virtual void AddBuildingDisplay(string mapImagePath)
    {
        if (buildingHolder == null) return;
        var template = loader != null ? loader.Load<GameObject>(buildingTemplatePath) : Assets.Load<GameObject>(buildingTemplatePath);
        if (template == null) return;
        var go = Instantiate(template, buildingHolder.transform);
        go.SetActive(true);
        var sprite = go.GetComponentInChildren<SpriteRenderer>();
        if (sprite != null) sprite.sprite = Load(mapImagePath);
    }

    public void RemoveBuildingDisplay() => buildingHolder?.DestroyChildren(true);

    public virtual void ClearBuildingDisplay() => RemoveBuildingDisplay();

    // Yield icons.

    public void ShowResourcesDisplay(StageSixDataModel model)
    {
        // An active holder means the icons are already out, so a second call adds none and does
        // not refresh the amounts. Hide first to show new ones.
        if (cell == null || resourceHolder == null || resourceHolder.activeSelf) return;
        bool any = false;
        // The |= operator runs Yield every time, where || would stop at the first yield found and
        // leave the other holders unfilled.
        any |= Yield(GameResourceType.Food, cell.Food(model), foodIconHolder);
        any |= Yield(GameResourceType.Production, cell.Production(model), productionIconHolder);
        any |= Yield(GameResourceType.Science, cell.Science(model), scienceIconHolder);
        resourceHolder.SetActive(any);
    }

    bool Yield(GameResourceType kind, int amount, GameObject? holder)
    {
        if (holder == null) return false;
        if (amount <= 0)
        {
            holder.SetActive(false);
            return false;
        }
        UpdateResourcesIcon(kind, amount, holder);
        return true;
    }

    void UpdateResourcesIcon(GameResourceType kind, int n, GameObject holder)
    {
        holder.SetActive(true);
        // Up to 5 units each get an icon, centred on the holder: 2 lie at ±0.075 and 3 at −0.15, 0
        // and 0.15. From 6 up, one larger icon carries a number.
        if (n < 6)
        {
            // A centred row, so every unit is seen.
            for (int i = 0; i < n; i++) SpawnResourceIcon(kind, holder.transform, 0.17f, new Vector3((i - (n - 1) * 0.5f) * iconSpacing, 0f, 0f));
            return;
        }
        var icon = SpawnResourceIcon(kind, holder.transform, 0.21f, Vector3.Zero);
        var template = loader != null ? loader.Load<GameObject>(resourceLabelTemplatePath) : Assets.Load<GameObject>(resourceLabelTemplatePath);
        if (icon == null || template == null) return;
        var number = Instantiate(template, icon.transform);
        number.SetActive(true);
        // Measured in the icon's space, which is scaled by 0.21, so the number lies about 0.28 to
        // the left in the holder's units.
        number.transform.localPosition = new Vector3(-1.35f, 0f, 0f);
        // The holder is still off while the icons are made.
        var text = number.GetComponentInChildren<TextRenderer>(true);
        if (text != null) text.text = n.ToString(CultureInfo.InvariantCulture);
    }

    const float iconSpacing = 0.15f;

    GameObject? SpawnResourceIcon(GameResourceType kind, Transform parent, float scale, Vector3 at)
    {
        if (resourceIconTemplate == null || objectPool == null) return null;
        var icon = objectPool.Spawn(resourceIconTemplate, parent, at);
        // Scale and picture are set on every spawn, since a pooled icon may last have served
        // another yield or the other size.
        icon.transform.localScale = new Vector3(scale, scale, 1f);
        var sprite = icon.GetComponentInChildren<SpriteRenderer>(true);
        if (sprite != null && GameResource.resourceIconPaths.TryGetValue(kind, out var path)) sprite.sprite = Load(path);
        return icon;
    }

    public void HideResourcesDisplay()
    {
        foreach (var holder in new[] { foodIconHolder, productionIconHolder, scienceIconHolder })
        {
            if (holder == null) continue;
            // Runs backward because recycling may take the icon out of the holder, which would
            // shift the indexes of those after it.
            for (int i = holder.transform.childCount - 1; i >= 0; i--)
            {
                // The number must be gone before the icon is recycled, or the next user of the
                // icon would show it; that is why it is destroyed at once.
                var icon = holder.transform.GetChild(i).gameObject;
                // Its picture (the first child) goes back to the pool with it; only a number added on top goes.
                for (int k = icon.transform.childCount - 1; k >= 1; k--) DestroyImmediate(icon.transform.GetChild(k).gameObject);
                objectPool?.Recycle(icon);
            }
        }
        resourceHolder?.SetActive(false);
    }
}
