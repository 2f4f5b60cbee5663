using SevenAges.Game.Galaxy;

namespace SevenAges.Game.Shared;

/// <summary>The galaxy's half of a build entry: the stock its costs are held against.</summary>
public partial class BuildingSelectionDisplay
{
    public Dictionary<GameResourceType, GalaxyResource>? availableResources;

    /// <summary>The stock of a cost's kind, 0 when there is none of it; null when no stock is compared.</summary>
    private partial int? AvailableAmount(GameResourceType type) =>
        availableResources == null ? null : availableResources.TryGetValue(type, out var stock) ? stock.amount : 0;
}
