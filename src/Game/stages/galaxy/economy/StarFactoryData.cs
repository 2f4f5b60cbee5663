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
        if (GalaxyResource.EfficiencyResourceTypes.IndexOf(product) < 0 && recipe.dependents != null)
            foreach (var input in recipe.dependents) bonus += GetTier1ResourceBonus(input, settlementData);
        float made = recipe.outputRatio * inputAmount;
        return (int)Math.Clamp(MathF.Round(bonus * made, MidpointRounding.ToEven), 0f, int.MaxValue);
    }

    /// <summary>The research bonus for an input element: the stock of the first research recipe holding it and silicon.</summary>
    public static float GetTier1ResourceBonus(GameResourceType element, StarSettlementData settlementData)
    {
        if (GalaxyResource.FirstRecipeHolding(element, GameResourceType.Silicon) is not { } product) return 0f;
        return settlementData.resources.TryGetValue(product, out var stock) ? GalaxyResource.GetResourceEfficiencyBonus(stock.amount) : 0f;
    }
}
