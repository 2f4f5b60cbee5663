namespace SevenAges.Game.Tribe;

/// <summary>Lookups on the tower records.</summary>
public static class Tower
{
    public const int maxTowerLevel = 3;

    public static TdTowerStats? GetStats(ResourceLoaderService loader, TdTowerType type)
    {
        TribeRecords.Ensure();
        return loader.Load<TdTowerStats>(TribeRecords.towerStatsFolder + type);
    }

    /// <summary>Whether the tribe holds every present cost of that level; population counts only the people not yet assigned.</summary>
    public static bool CanAffordTower(ResourceLoaderService loader, TdTowerType type, int nextTowerLevel, StageFiveDataModel model)
    {
        var s = GetStats(loader, type);
        if (s == null) return false;
        int l = nextTowerLevel;
        if (s.hasMoneyCost && TdTowerStats.At(s.moneyCost, l) > model.money) return false;
        if (s.hasWoodCost && TdTowerStats.At(s.woodCost, l) > model.wood) return false;
        if (s.hasOreCost && TdTowerStats.At(s.oreCost, l) > model.ore) return false;
        if (s.hasPopCost && TdTowerStats.At(s.populationCost, l) > model.population - model.assignedPopulation) return false;
        return true;
    }
}
