/*
 * Fills the stat and cost texts for a tower at a given level and decides which groups are visible.
 * UpdateText is the way in: it reads the type's stats, shows the values in effect and then, if a
 * higher level exists, the gains and costs. Visibility is settled in two passes, first for the
 * level as a whole and then value by value, so the order of the calls matters.
 */
using System.Globalization;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Tribe;

/// <summary>The upgrade face of the tower panel: the stats in effect at the ordered level and, below level 2, the next level's gains and costs.</summary>
public class UpgradePanelView : InjectedView
{
    [Inject] public ResourceLoaderService? loader { get; private set; }
    public ShinyButton? upgradeButton;
    public GameObject? popDisplay, moneyDisplay, woodDisplay, oreDisplay;
    public UIText? popText, moneyText, woodText, oreText;
    public GameObject? currentDamageDisplay, currentRangeDisplay, currentSpeedDisplay;
    public UIText? currentDamageText, currentRangeText, currentSpeedText;
    public GameObject? nextStatsTitle;
    public GameObject? nextDamageDisplay, nextRangeDisplay, nextSpeedDisplay;
    public UIText? nextDamageText, nextRangeText, nextSpeedText;

    static string Num(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Without a loader or stats for the type it returns before touching anything, so texts and
    /// groups keep what the last call left.
    /// </summary>
    public void UpdateText(TdTowerType type, int curTLevel, StageFiveDataModel model)
    {
        if (loader == null || Tower.GetStats(loader, type) is not { } s) return;
        int l = curTLevel;
        // Level 2 has no successor: the loop hides the next-level groups and the method returns
        // after the current stats, so nothing is looked up at level 3.
        bool more = l < 2;
        foreach (var g in new[] { popDisplay, moneyDisplay, woodDisplay, oreDisplay, nextStatsTitle, nextDamageDisplay, nextRangeDisplay, nextSpeedDisplay })
            g?.SetActive(more);
        upgradeButton?.gameObject.SetActive(more);

        Set(currentDamageDisplay, currentDamageText, s.hasDamage, TdTowerStats.At(s.damage, l).ToString(CultureInfo.InvariantCulture));
        Set(currentRangeDisplay, currentRangeText, s.hasRadius, Num(TdTowerStats.At(s.radius, l)));
        Set(currentSpeedDisplay, currentSpeedText, s.hasSpeed, Num(TdTowerStats.At(s.speed, l)));
        if (!more) return;
        if (upgradeButton != null) upgradeButton.interactable = Tower.CanAffordTower(loader, type, l + 1, model);

        // Gains are differences, not totals: damage 5 now and 8 at the next level shows "+3". A
        // stat that does not grow hides its group again, overriding the loop above.
        int dmg = TdTowerStats.At(s.damage, l + 1) - TdTowerStats.At(s.damage, l);
        float range = TdTowerStats.At(s.radius, l + 1) - TdTowerStats.At(s.radius, l);
        float rate = TdTowerStats.At(s.speed, l + 1) - TdTowerStats.At(s.speed, l);
        Set(nextDamageDisplay, nextDamageText, dmg > 0, string.Format(CultureInfo.InvariantCulture, "+{0}", dmg));
        Set(nextRangeDisplay, nextRangeText, range > 0f, string.Format(CultureInfo.InvariantCulture, "+{0:0.0}", range));
        Set(nextSpeedDisplay, nextSpeedText, rate > 0f, string.Format(CultureInfo.InvariantCulture, "+{0:0.0}", rate));

        Cost(popDisplay, popText, TdTowerStats.At(s.populationCost, l + 1));
        Cost(moneyDisplay, moneyText, TdTowerStats.At(s.moneyCost, l + 1));
        Cost(woodDisplay, woodText, TdTowerStats.At(s.woodCost, l + 1));
        Cost(oreDisplay, oreText, TdTowerStats.At(s.oreCost, l + 1));
    }

    static void Set(GameObject? group, UIText? text, bool show, string value)
    {
        group?.SetActive(show);
        if (show && text != null) text.text = value;
    }

    /// <summary>
    /// A cost of 0 hides its figure instead of showing a zero.
    /// </summary>
    static void Cost(GameObject? group, UIText? text, int value) =>
        Set(group, text, value > 0, value.ToString(CultureInfo.InvariantCulture));
}
