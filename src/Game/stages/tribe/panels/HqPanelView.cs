/*
 * Shows how fast the population grows and sells one extra person at a price that climbs with each
 * recruit. TowerSelection calls UpdateText when it opens the headquarters face, and that ends by
 * refreshing the button and its prices. A click runs OnRecruit, which charges the data model,
 * raises its counts, dispatches the signal and refreshes the button again. Prices are not stored
 * but worked out from populationRecruited at each read, so the order of changes to the model
 * matters.
 */
using System.Globalization;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Tribe;

/// <summary>The headquarters face of the tower panel: how the population grows, and recruiting a person for money, wood and ore.</summary>
public class HqPanelView : InjectedView
{
    [Inject] public StageRulesService? stageRules { get; private set; }
    [Inject] public StageTransitionModel? stageData { get; private set; }
    [Inject] public StageFourDataModel? stageFourData { get; private set; }
    [Inject] public StageFiveDataModel? stageFiveData { get; private set; }
    [Inject] public PopulationIncreasedSignal? populationIncreased { get; private set; }
    public UIText? population, growsEvery, baseGrowthNumber, creatureProgressNumber, farmsNumber, total, nextGrowthWave;
    public ShinyButton? recruitButton;
    public UIText? recruitMoneyCost, recruitWoodCost, recruitOreCost;

    protected override void Awake()
    {
        base.Awake();
        recruitButton?.onClick.AddListener(OnRecruit);
        UpdateRecruitButton();
    }

    /// <summary>
    /// Falls back to rules built from zeros when no rules service is injected, so the prices can
    /// still be read.
    /// </summary>
    StageFiveRulesProps rules => stageRules?.StageFiveRules ?? StageFiveRulesProps.Build(0, 0);
    int recruited => stageFiveData?.populationRecruited ?? 0;

    /// <summary>
    /// The price rises linearly: with a base of 100 and an addition of 20, the first person costs
    /// 100 and the fourth, after three recruits, 160.
    /// </summary>
    public int recruitMoney => rules.recruitMoneyCost + recruited * rules.additionalRecruitMoneyCost;
    public int recruitWood => rules.recruitWoodCost + recruited * rules.additionalRecruitWoodCost;
    public int recruitOre => rules.recruitOreCost + recruited * rules.additionalRecruitOreCost;

    /// <summary>
    /// Having exactly the price is enough, but all three resources must cover theirs. Without a
    /// data model the answer is false, which greys the button out.
    /// </summary>
    public bool CanAffordRecruit() =>
        stageFiveData != null && stageFiveData.money >= recruitMoney && stageFiveData.wood >= recruitWood && stageFiveData.ore >= recruitOre;

    public void UpdateRecruitButton()
    {
        if (recruitButton != null) recruitButton.interactable = CanAffordRecruit();
        if (recruitMoneyCost != null) recruitMoneyCost.text = recruitMoney.ToString(CultureInfo.InvariantCulture);
        if (recruitWoodCost != null) recruitWoodCost.text = recruitWood.ToString(CultureInfo.InvariantCulture);
        if (recruitOreCost != null) recruitOreCost.text = recruitOre.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateText(TdGrid? grid)
    {
        var m = stageFiveData;
        if (m == null || stageRules == null) return;
        // Levels count from zero, so a farm contributes its level plus one: farms at levels 0 and
        // 2 show as 4. This sum is for display; the resulting interval comes from
        // GetAdjustedWavesPerPop.
        int farms = 0;
        if (m.savedTowers != null)
            foreach (var t in m.savedTowers)
                if (t != null && t.towerType == TdTowerType.Farm) farms += t.towerLevel + 1;
        int a = m.GetAdjustedWavesPerPop(stageRules);
        var ci = CultureInfo.InvariantCulture;
        if (population != null) population.text = "Population: " + m.population.ToString(ci);
        if (growsEvery != null) growsEvery.text = string.Format(ci, "Population grows every <size=+6><b>{0}</b></size> waves", a);
        if (baseGrowthNumber != null) baseGrowthNumber.text = rules.baseWavesPerPop.ToString(ci);
        if (creatureProgressNumber != null) creatureProgressNumber.text = string.Format(ci, "- <#{0}>{1}</color>", Colors.goldenHex, m.creaturePopulationBonus);
        if (farmsNumber != null) farmsNumber.text = "- " + farms.ToString(ci);
        if (total != null) total.text = "= " + a.ToString(ci);
        // Counts from the last wave that brought growth: an interval of 6 after growth at wave 9
        // announces wave 15.
        if (nextGrowthWave != null) nextGrowthWave.text = string.Format(ci, "Next growth after wave <size=+6><b>{0}</b></size>", a + m.lastWaveToIncreasePop);
        UpdateRecruitButton();
    }

    public void OnRecruit()
    {
        var m = stageFiveData;
        // Affordability is checked again because the balance may have changed since the button was
        // last refreshed.
        if (m == null || !CanAffordRecruit()) return;
        // The three charges must come before populationRecruited rises. The price properties read
        // that count, so raising it first would charge the next person's price.
        m.money -= recruitMoney;
        m.wood -= recruitWood;
        m.ore -= recruitOre;
        m.population += 1;
        m.populationRecruited += 1;
        populationIncreased?.Dispatch();
        UpdateRecruitButton();
    }
}
