/*
 * Fills a tower's card from its stats, either as a build button or as the description of a
 * standing tower. UpdateDescrip writes the texts, icon and build costs for towerType at
 * towerLevel, while UpdateCosts replaces the figures with given ones, such as sell values. A
 * caller needing both must call UpdateCosts last.
 */
using System.Globalization;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Tribe;

/// <summary>A build button or the description card of a tower: its name, description, icon and money, wood and ore figures.</summary>
public class TowerSelectView : InjectedView
{
    [Inject] public ResourceLoaderService? loader { get; private set; }
    public TdTowerType towerType;
    public int towerLevel;
    public ShinyButton? button;
    public UIText? towerName, descrip;
    public Image? iconRenderer;
    public GameObject? moneyDisplay, woodDisplay, oreDisplay;
    public UIText? moneyText, woodText, oreText;
    /// <summary>
    /// Set by UpdateCosts so that a Start running after it doesn't put build costs back over the
    /// given figures.
    /// </summary>
    bool skipInitialRefresh;

    protected override void Start()
    {
        base.Start();
        if (!skipInitialRefresh) UpdateDescrip();
    }

    public void UpdateDescrip()
    {
        // A caller may get here before injection has happened, so the view asks the current
        // context for its services first. If the loader or the stats are still missing, the card
        // keeps its previous content.
        if (loader == null) Context.Of(World.Current)?.injectionBinder.Inject(this);
        if (loader == null || Tower.GetStats(loader, towerType) is not { } s) return;
        if (button != null) button.label = s.name;
        if (towerName != null) towerName.text = s.name;
        if (descrip != null) descrip.text = s.descrip;
        if (iconRenderer != null) iconRenderer.sprite = s.sprite;
        Show(moneyDisplay, moneyText, s.hasMoneyCost ? TdTowerStats.At(s.moneyCost, towerLevel) : 0);
        Show(woodDisplay, woodText, s.hasWoodCost ? TdTowerStats.At(s.woodCost, towerLevel) : 0);
        Show(oreDisplay, oreText, s.hasOreCost ? TdTowerStats.At(s.oreCost, towerLevel) : 0);
    }

    public void UpdateCosts(int money, int wood, int ore)
    {
        Show(moneyDisplay, moneyText, money);
        Show(woodDisplay, woodText, wood);
        Show(oreDisplay, oreText, ore);
        skipInitialRefresh = true;
    }

    /// <summary>
    /// A figure of zero or less hides its whole group, so a resource the tower doesn't cost takes
    /// no place on the card.
    /// </summary>
    static void Show(GameObject? group, UIText? text, int value)
    {
        group?.SetActive(value > 0);
        if (text != null && value > 0) text.text = value.ToString(CultureInfo.InvariantCulture);
    }
}
