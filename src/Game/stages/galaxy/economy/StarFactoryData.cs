namespace SevenAges.Game.Galaxy;

/// <summary>One saved factory row: the product it makes, or idle.</summary>
[Serializable]
public class StarFactoryData
{
    public GameResourceType? output;

    /// <summary>Units made in a year from <paramref name="inputAmount"/> of each input; null when idle.</summary>
    public int? GetNewYearsAmountProduced(StarSettlementData settlementData, int inputAmount)
    {
        if (output is not { } product) return null;
        float bonus = 1f + settlementData.factoryEfficiencyBonus;
        var recipe = GalaxyResource.resourceDependencies.TryGetValue(product, out var r) ? r : default;
        if (Array.IndexOf(GalaxyResource.EfficiencyResourceTypes, product) < 0 && recipe.dependents != null)
            foreach (var input in recipe.dependents) bonus += GetTier1ResourceBonus(input, settlementData);
        float made = recipe.outputRatio * inputAmount;
        return (int)Math.Clamp(MathF.Round(bonus * made, MidpointRounding.ToEven), 0f, int.MaxValue);
    }

    /// <summary>The research bonus for an input element: the stock of the first research recipe holding it and silicon.</summary>
    public static float GetTier1ResourceBonus(GameResourceType element, StarSettlementData settlementData)
    {
        foreach (var (product, recipe) in GalaxyResource.resourceDependencies)
        {
            if (Array.IndexOf(recipe.dependents, element) < 0 || Array.IndexOf(recipe.dependents, GameResourceType.Silicon) < 0) continue;
            return settlementData.resources.TryGetValue(product, out var stock) ? GalaxyResource.GetResourceEfficiencyBonus(stock.amount) : 0f;
        }
        return 0f;
    }
}
