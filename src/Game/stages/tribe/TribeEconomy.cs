namespace SevenAges.Game.Tribe;

/// <summary>
/// The tribe's economy on its saved model: a run's starting stock, what towers cost to build and upgrade (upgrades also
/// assign people), what a sale gives back, the pay for kills and early starts, the people lost to leaks (a tribe with
/// fewer people than it assigned takes upgrade levels back) and the growth of the tribe every few waves. Made by the
/// stage manager once it is injected and kept with it.
/// </summary>
public sealed class TribeEconomy
{
    public const int startingMoney = 40;

    readonly StageFiveDataModel model;
    readonly StageRulesService rules;
    readonly ResourceLoaderService loader;
    readonly TdGrid grid;

    /// <param name="grid">The board, whose towers lose levels when the people assigned to them are gone.</param>
    public TribeEconomy(StageFiveDataModel model, StageRulesService rules, ResourceLoaderService loader, TdGrid grid)
    {
        this.model = model;
        this.rules = rules;
        this.loader = loader;
        this.grid = grid;
    }

    /// <summary>A run's stock and counters; the high score, the last run's layout and the creature bonus stay.</summary>
    public void StartRun()
    {
        var m = model;
        m.population = StageFiveManager.startingPopulation;
        m.assignedPopulation = 0;
        m.money = startingMoney;
        m.ore = 0;
        m.wood = 0;
        m.lastWaveToIncreasePop = 0;
        m.populationRecruited = 0;
        m.lastCompletedWave = 0;
        m.savedTowers = new List<SavedTower>();
    }

    public bool CanAfford(TdTowerType type, int level) => Tower.CanAffordTower(loader, type, level, model);

    /// <summary>Money, wood and ore of the level (0 for a cost the record lacks); building assigns nobody.</summary>
    public void PayForBuild(TdTowerStats stats, int level)
    {
        model.money -= TdTowerStats.At(stats.moneyCost, level);
        model.wood -= TdTowerStats.At(stats.woodCost, level);
        model.ore -= TdTowerStats.At(stats.oreCost, level);
    }

    /// <summary>The level's costs, and its people are assigned to the tower.</summary>
    public void PayForUpgrade(TdTowerStats stats, int level)
    {
        PayForBuild(stats, level);
        model.assignedPopulation += TdTowerStats.At(stats.populationCost, level);
    }

    /// <summary>A sale gives back the tower's sell values and frees its people.</summary>
    public void Refund(TowerView tower)
    {
        model.money += tower.MoneySellValue;
        model.wood += tower.WoodSellValue;
        model.ore += tower.OreSellValue;
        model.assignedPopulation = Math.Max(0, model.assignedPopulation - tower.PopulationSellValue);
    }

    public void Pay(int money) => model.money += money;

    /// <summary>People lost to a unit that reached the camp; true when none are left.</summary>
    public bool Leak(int people)
    {
        model.population -= people;
        return model.population <= 0;
    }

    /// <summary>
    /// While fewer people are left than are assigned, one assignment goes at a time and the last tower of the run with a
    /// level above 0 loses one; with no such tower only the assignment goes.
    /// </summary>
    public void ReleaseAssigned()
    {
        var m = model;
        while (m.population < m.assignedPopulation)
        {
            m.assignedPopulation--;
            var list = m.savedTowers;
            if (list == null) continue;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                if (list[i].towerLevel <= 0) continue;
                if (grid.GetTile(list[i].towerPosition)?.tower is { isGhost: false } view && view.data == list[i]) view.Downgrade();
                else list[i].towerLevel--;
                break;
            }
        }
    }

    /// <summary>After a completed wave: one more person when the growth interval has passed since the last growth.</summary>
    public bool GrowAfter(int wave)
    {
        var m = model;
        if (wave < m.GetAdjustedWavesPerPop(rules) + m.lastWaveToIncreasePop) return false;
        m.lastWaveToIncreasePop = wave;
        m.population += 1;
        return true;
    }
}
