/*
 * Runs the tower panel from tap to closing. StartSelect or SelectHq picks the face, fills it and
 * calls Open, which pauses the game; the buttons then close the panel or dispatch build, sell and
 * upgrade signals, leaving the actual change to their listeners. Two pieces of state must stay
 * balanced: the tinted tile with its saved colour, and the pause, tracked apart from open so that
 * it can be given back while the panel stays open. SetGrid must come before the first StartSelect.
 */
using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Tribe;

/// <summary>
/// The tower panel opened by a tap on a tile, with its three faces: what to build on an empty tile, sell and
/// upgrade for a tower, and the headquarters. Each opening pauses game time once and each closing resumes it
/// once; a tap on another tile while it is open switches the panel over to that tile.
/// </summary>
public class TowerSelection : InjectedView
{
    public GameObject? display;
    public ShinyButton? cancelButton, hideButton, sellButton, upgradeButton;
    public GameObject? hidePanel, newTowerPanel, existingTowerPanel;
    public UpgradePanelView? upgradePanelView;
    public GameObject? hqTowerPanel;
    public HqPanelView? hqPanelView;
    public GameObject? towerRadius;
    public TowerSelectView[] towerSelections = Array.Empty<TowerSelectView>();
    public TowerSelectView? existingTowerSelectView;

    [Inject] public TimeService? time { get; private set; }
    [Inject] public TowerBuiltSignal? towerBuilt { get; private set; }
    [Inject] public TowerSellSignal? towerSell { get; private set; }
    [Inject] public TowerUpgradeSignal? towerUpgrade { get; private set; }
    [Inject] public StageFiveDataModel? stageFiveData { get; private set; }
    [Inject] public ResourceLoaderService? loader { get; private set; }

    public TdGrid? grid;
    TdTile? tdTile;
    /// <summary>
    /// Meaningful only while tintedTile is set; RestoreTint ignores it otherwise.
    /// </summary>
    Color originalTileColor;
    bool hiding;
    bool open;
    /// <summary>
    /// True while a pause taken by this panel is outstanding, which keeps Pause and Resume calls
    /// paired however often HoldPause and ReleasePause are called.
    /// </summary>
    bool holdsPause;
    /// <summary>The tile this opening tinted, whose colour goes back on closing or switching.</summary>
    TdTile? tintedTile;

    public bool isOpen => open;
    public TdTile? selectedTile => tdTile;

    protected override void Awake()
    {
        base.Awake();
        cancelButton?.onClick.AddListener(EndSelect);
        sellButton?.onClick.AddListener(SellTower);
        upgradeButton?.onClick.AddListener(UpgradeTower);
        hideButton?.onPointerDown.AddListener(StartHide);
        hideButton?.onPointerUp.AddListener(EndHide);
        foreach (var view in towerSelections)
        {
            // The type is read once here, so changing a view's towerType later doesn't change what
            // its button builds.
            var type = view.towerType;
            view.button?.onClick.AddListener(() => SelectTower(type));
        }
    }

    protected override void Update()
    {
        // The panel should be active exactly when hiding is false. Equal values therefore mean a
        // mismatch, and SetActive runs just then instead of every frame.
        if (hidePanel != null && hidePanel.activeSelf == hiding) hidePanel.SetActive(!hiding);
    }

    public void SetGrid(TdGrid g) => grid = g;

    /// <summary>
    /// Clearing tintedTile makes a second call harmless, so every way of opening or closing can
    /// start with it.
    /// </summary>
    void RestoreTint()
    {
        if (tintedTile != null) tintedTile.color = originalTileColor;
        tintedTile = null;
    }

    void Open()
    {
        display?.SetActive(true);
        // Switching to another tile arrives here with the panel already open and must not take a
        // second pause.
        if (open) return;
        open = true;
        HoldPause();
    }

    /// <summary>Gives back the open panel's pause while another stage is shown.</summary>
    public void ReleasePause()
    {
        if (!holdsPause) return;
        holdsPause = false;
        time?.Resume();
    }

    /// <summary>Takes the pause again for a panel still open when the stage comes back.</summary>
    public void HoldPause()
    {
        // Without a time service holdsPause stays false, so a later call can still take the pause.
        if (!open || holdsPause || time == null) return;
        holdsPause = true;
        time.Pause();
    }

    public void StartSelect(TdTile tile)
    {
        if (grid == null)
        {
            Log.Error("Grid not set up in tower selection");
            return;
        }
        // The old tint must go before the colour is read below. Otherwise a second tap on the same
        // tile would save yellow as its original colour.
        RestoreTint();
        towerRadius?.SetActive(false);
        originalTileColor = tile.color;
        var tower = tile.tower;
        // A ghost tower counts as an empty tile, so the build face is shown for it.
        if (tower == null || tower.isGhost)
        {
            // Resource towers need their terrain on one of the four side tiles; diagonals don't
            // count, and neighbours beyond the edge are skipped.
            bool water = false, ore = false, forest = false;
            foreach (var o in TdGrid.neighborOffsets)
            {
                if (grid.GetTile(tile.pos + o) is not { } n) continue;
                water |= n.terrain == TileTerrain.Water;
                ore |= n.terrain == TileTerrain.Ore;
                forest |= n.terrain == TileTerrain.Forest;
            }
            foreach (var view in towerSelections)
            {
                if (view.button == null) continue;
                // Starts from whether a level 0 tower is affordable, and the terrain rules can
                // only take that away: an affordable Farm with no Water beside it stays disabled.
                bool ok = loader != null && stageFiveData != null && Tower.CanAffordTower(loader, view.towerType, 0, stageFiveData);
                if (view.towerType == TdTowerType.Farm) ok &= water;
                if (view.towerType == TdTowerType.Quarry) ok &= ore;
                if (view.towerType == TdTowerType.Lumber) ok &= forest;
                view.button.interactable = ok;
            }
            tile.color = Colors.yellow;
            tintedTile = tile;
            ShowFace(newTowerPanel);
        }
        else
        {
            ShowFace(existingTowerPanel);
            RefreshExisting(tower);
            UpdateTowerRadius(tile);
        }
        tdTile = tile;
        Open();
    }

    void RefreshExisting(TowerView tower)
    {
        if (existingTowerSelectView != null && tower.stats != null)
        {
            existingTowerSelectView.towerType = tower.stats.type;
            // This writes the build costs first, and UpdateCosts then overwrites them with the
            // sell values; swapped, the card would show the wrong figures.
            existingTowerSelectView.UpdateDescrip();
            existingTowerSelectView.UpdateCosts(tower.MoneySellValue, tower.WoodSellValue, tower.OreSellValue);
        }
        if (upgradePanelView != null && tower.stats != null && stageFiveData != null)
            upgradePanelView.UpdateText(tower.stats.type, tower.towerLevel, stageFiveData);
    }

    void ShowFace(GameObject? face)
    {
        newTowerPanel?.SetActive(face == newTowerPanel);
        existingTowerPanel?.SetActive(face == existingTowerPanel);
        hqTowerPanel?.SetActive(face == hqTowerPanel);
    }

    public void SelectHq(TdTile tile)
    {
        RestoreTint();
        towerRadius?.SetActive(false);
        ShowFace(hqTowerPanel);
        hqPanelView?.UpdateText(grid);
        Open();
    }

    /// <summary>
    /// Also works on a closed panel: the visuals are reset either way, but the pause is given back
    /// only if the panel was open. Clearing hiding matters because a hide button that vanishes
    /// while held may not report its release. The selected tile is kept.
    /// </summary>
    public void EndSelect()
    {
        towerRadius?.SetActive(false);
        display?.SetActive(false);
        RestoreTint();
        hiding = false;
        if (!open) return;
        open = false;
        ReleasePause();
    }

    /// <summary>
    /// Closes before dispatching, so listeners find the tile in its own colour and this panel's
    /// pause already released.
    /// </summary>
    public void SelectTower(TdTowerType type)
    {
        var tile = tdTile;
        EndSelect();
        towerBuilt?.Dispatch(new TowerBuiltData(tile, type));
    }

    public void SellTower()
    {
        var tile = tdTile;
        // The type is taken before the signal goes out, since a listener may remove the tower;
        // None stands for a tile without one.
        var type = tile?.tower?.stats?.type ?? TdTowerType.None;
        EndSelect();
        towerSell?.Dispatch(new TowerBuiltData(tile, type));
    }

    /// <summary>
    /// Unlike building and selling, this leaves the panel open, so its figures and radius are
    /// refreshed after the listeners have run.
    /// </summary>
    public void UpgradeTower()
    {
        var tile = tdTile;
        var tower = tile?.tower;
        towerUpgrade?.Dispatch(new TowerBuiltData(tile, tower?.stats?.type ?? TdTowerType.None));
        // A listener may have destroyed the tower's object, so it must still be alive before it is
        // read again.
        if (tower != null && tile != null && EngineObject.IsAlive(tower.gameObject))
        {
            RefreshExisting(tower);
            UpdateTowerRadius(tile);
        }
    }

    public void UpdateTowerRadius(TdTile tile)
    {
        // A tower without a radius leaves the circle as it was, which is why StartSelect switches
        // it off beforehand.
        if (towerRadius == null || tile.tower is not { stats: { hasRadius: true } s } tower) return;
        towerRadius.transform.position = tile.worldPosition;
        // The scale is the diameter at the tower's current level: a radius of 1.5 gives 3.
        float d = 2f * TdTowerStats.At(s.radius, tower.towerLevel);
        towerRadius.transform.localScale = new Vector3(d, d, d);
        towerRadius.SetActive(true);
    }

    public void StartHide() => hiding = true;
    public void EndHide() => hiding = false;
}
