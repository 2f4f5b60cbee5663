using System.Collections.Immutable;
using System.Numerics;
using SevenAges.Engine;
using R = SevenAges.Game.GameResourceType;

namespace SevenAges.Game.Galaxy;

/// <summary>
/// A stock of one galaxy resource: a star's stockpile entry or a colony's deposit (with what is left in
/// the ground). Also holds the static resource tables of the stage.
/// </summary>
[Serializable]
public partial class GalaxyResource : GameResource
{
    // Auto-properties: the save keeps them, so the player's trade marks survive a restart.
    public bool importing { get; set; }
    public bool exporting { get; set; }
    /// <summary>What is left in a planet's deposit; null on star stockpiles.</summary>
    public int? totalAmount { get; set; }

    /// <summary>One element's chance at a star.</summary>
    public struct ResourceProbability
    {
        public GameResourceType type;
        public float probability;
    }

    /// <summary>The display order of every resource list.</summary>
    public static readonly ImmutableArray<R> GalaxyResourceTypes =
    [
        R.Iron, R.Silicon, R.Phosphorus, R.Sodium, R.Titanium, R.Xenon, R.Promethium,
        R.IronPhosporus, R.IronSodium, R.IronTitanium, R.IronXenon, R.IronPromethium, R.IronSilicon,
        R.SiliconPhosphorus, R.SiliconSodium, R.SiliconTitanium, R.SiliconXenon, R.SiliconPromethium,
        R.PhosphorusSodium, R.PhosphorusTitanium, R.PhosphorusXenon, R.PhosphorusPromethium,
        R.SodiumTitanium, R.SodiumXenon, R.SodiumPromethium, R.TitaniumXenon, R.TitaniumPromethium, R.XenonPromethium,
    ];

    public static readonly ImmutableArray<R> Tier1ResourceTypes = [R.Iron, R.Silicon, R.Phosphorus, R.Sodium, R.Titanium, R.Xenon, R.Promethium];

    public static readonly ImmutableArray<R> Tier2ResourceTypes =
    [
        R.IronSilicon, R.IronPhosporus, R.IronSodium, R.IronTitanium, R.IronXenon, R.IronPromethium,
        R.SiliconPhosphorus, R.SiliconSodium, R.SiliconTitanium, R.SiliconXenon, R.SiliconPromethium,
        R.PhosphorusSodium, R.PhosphorusTitanium, R.PhosphorusXenon, R.PhosphorusPromethium,
        R.SodiumTitanium, R.SodiumXenon, R.SodiumPromethium, R.TitaniumXenon, R.TitaniumPromethium, R.XenonPromethium,
    ];

    /// <summary>The research products: they raise factory output instead of being traded.</summary>
    public static readonly ImmutableArray<R> EfficiencyResourceTypes = [R.IronSilicon, R.SiliconPhosphorus, R.SiliconSodium, R.SiliconTitanium, R.SiliconXenon, R.SiliconPromethium];

    /// <summary>Products that no factory makes, no market trades and no building costs.</summary>
    public static readonly ImmutableArray<R> UnusedResourceTypes = [R.PhosphorusXenon, R.PhosphorusPromethium, R.SodiumXenon];

    public static readonly IReadOnlyDictionary<R, string> GalaxyResourceAbbr = new Dictionary<R, string>(gameResourceTypeComparer)
    {
        [R.Iron] = "Fe", [R.Silicon] = "Si", [R.Phosphorus] = "P", [R.Sodium] = "Na",
        [R.Titanium] = "Ti", [R.Xenon] = "Xe", [R.Promethium] = "Pm",
    };

    public static readonly IReadOnlyDictionary<R, string> GalaxyResourceNames = new Dictionary<R, string>(gameResourceTypeComparer)
    {
        [R.Iron] = "Iron",
        [R.Silicon] = "Silicon",
        [R.Phosphorus] = "Phosporus",
        [R.Sodium] = "Sodium",
        [R.Titanium] = "Titanium",
        [R.Xenon] = "Xenon",
        [R.Promethium] = "Promethium",
        [R.IronSilicon] = "Iron Research",
        [R.IronPhosporus] = "Greenhouse Modules",
        [R.IronSodium] = "Mining Reagents",
        [R.IronTitanium] = "Structural Components",
        [R.IronXenon] = "Thrusters",
        [R.IronPromethium] = "Reactors",
        [R.SiliconPhosphorus] = "Phosphorus Research",
        [R.SiliconSodium] = "Sodium Research",
        [R.SiliconTitanium] = "Titanium Research",
        [R.SiliconXenon] = "Xenon Research",
        [R.SiliconPromethium] = "Promethium Research",
        [R.PhosphorusSodium] = "Fertilizers",
        [R.PhosphorusTitanium] = "Food Labs",
        [R.PhosphorusXenon] = "Advanced Medicines",
        [R.PhosphorusPromethium] = "Life Extension Fluid",
        [R.SodiumTitanium] = "Driller Bots",
        [R.SodiumXenon] = "Driller Fuel",
        [R.SodiumPromethium] = "Atomic Miners",
        [R.TitaniumXenon] = "Lightweight Thrusters",
        [R.TitaniumPromethium] = "Probability Reactor",
        [R.XenonPromethium] = "Xenogen",
    };

    // The recipes as written; FirstRecipeHolding walks them in order without boxing an enumerator.
    static readonly Dictionary<R, GalaxyDependency> recipes = new(gameResourceTypeComparer)
    {
        [R.IronSilicon] = new(R.Iron, R.Silicon, 0.9f),
        [R.IronPhosporus] = new(R.Iron, R.Phosphorus, 0.85f),
        [R.IronSodium] = new(R.Iron, R.Sodium, 0.8f),
        [R.IronTitanium] = new(R.Iron, R.Titanium, 0.75f),
        [R.IronXenon] = new(R.Iron, R.Xenon, 0.7f),
        [R.IronPromethium] = new(R.Iron, R.Promethium, 0.65f),
        [R.SiliconPhosphorus] = new(R.Silicon, R.Phosphorus, 0.6f),
        [R.SiliconSodium] = new(R.Silicon, R.Sodium, 0.55f),
        [R.SiliconTitanium] = new(R.Silicon, R.Titanium, 0.5f),
        [R.SiliconXenon] = new(R.Silicon, R.Xenon, 0.45f),
        [R.SiliconPromethium] = new(R.Silicon, R.Promethium, 0.4f),
        [R.PhosphorusSodium] = new(R.Phosphorus, R.Sodium, 0.35f),
        [R.PhosphorusTitanium] = new(R.Phosphorus, R.Titanium, 0.3f),
        [R.PhosphorusXenon] = new(R.Phosphorus, R.Xenon, 0.25f),
        [R.PhosphorusPromethium] = new(R.Phosphorus, R.Promethium, 0.2f),
        [R.SodiumTitanium] = new(R.Sodium, R.Titanium, 0.15f),
        [R.SodiumXenon] = new(R.Sodium, R.Xenon, 0.1f),
        [R.SodiumPromethium] = new(R.Sodium, R.Promethium, 0.08f),
        [R.TitaniumXenon] = new(R.Titanium, R.Xenon, 0.07f),
        [R.TitaniumPromethium] = new(R.Titanium, R.Promethium, 0.06f),
        [R.XenonPromethium] = new(R.Xenon, R.Promethium, 0.05f),
    };

    /// <summary>The recipes, keyed by product; their order decides which research helps which element.</summary>
    public static readonly IReadOnlyDictionary<R, GalaxyDependency> resourceDependencies = recipes;

    /// <summary>The product of the first recipe, in table order, whose inputs hold both elements; null when none does.</summary>
    public static R? FirstRecipeHolding(R a, R b)
    {
        foreach (var (product, recipe) in recipes)
            if (Array.IndexOf(recipe.dependents, a) >= 0 && Array.IndexOf(recipe.dependents, b) >= 0) return product;
        return null;
    }

    /// <summary>Deposit generation inputs, enumerated in this order by the generator.</summary>
    public static readonly ImmutableArray<KeyValuePair<R, GalaxyResourceGeneration>> GalaxyResourceGen =
    [
        new(R.Iron, new(new Vector2(0, 0), new[] { 3f, 5.5f }, 0.14f)),
        new(R.Silicon, new(new Vector2(1000, 1000), new[] { 5f, 7f }, 0.1f)),
        new(R.Phosphorus, new(new Vector2(2000, 2000), new[] { 6f, 9.5f }, 0.085f)),
        new(R.Sodium, new(new Vector2(3000, 3000), new[] { 8f, 11f }, 0.075f)),
        new(R.Titanium, new(new Vector2(4000, 4000), new[] { 5f, 15f }, 0.055f)),
        new(R.Xenon, new(new Vector2(5000, 5000), new[] { 15f, 25f }, 0.04f)),
        new(R.Promethium, new(new Vector2(6000, 6000), new[] { 7f, 14f, 28f, 35f }, 0.02f)),
    ];

    public static readonly ResourceAbundanceTypeComparer resourceAbundanceTypeComparer = new();

    /// <summary>Units in a fresh deposit; filled Worthless to Motherlode, the order <see cref="GetAbundance"/> walks.</summary>
    public static readonly IReadOnlyDictionary<ResourceAbundance, int> startingAmount = new Dictionary<ResourceAbundance, int>(resourceAbundanceTypeComparer)
    {
        [ResourceAbundance.Worthless] = 700,
        [ResourceAbundance.Scant] = 7700,
        [ResourceAbundance.Poor] = 77700,
        [ResourceAbundance.Average] = 777700,
        [ResourceAbundance.Abundant] = 7777700,
        [ResourceAbundance.Rich] = 77777700,
        [ResourceAbundance.Motherlode] = 777777700,
    };

    public static readonly IReadOnlyDictionary<ResourceAbundance, int> colorPaletteIndex = new Dictionary<ResourceAbundance, int>(resourceAbundanceTypeComparer)
    {
        [ResourceAbundance.Depleted] = 0,
        [ResourceAbundance.Worthless] = 1,
        [ResourceAbundance.Scant] = 2,
        [ResourceAbundance.Poor] = 3,
        [ResourceAbundance.Average] = 4,
        [ResourceAbundance.Abundant] = 5,
        [ResourceAbundance.Rich] = 6,
        [ResourceAbundance.Motherlode] = 7,
    };

    public static readonly IReadOnlyDictionary<ResourceAbundance, string> ResourceAbundanceNames = new Dictionary<ResourceAbundance, string>(resourceAbundanceTypeComparer)
    {
        [ResourceAbundance.Depleted] = "Depleted",
        [ResourceAbundance.Worthless] = "Worthless",
        [ResourceAbundance.Scant] = "Scant",
        [ResourceAbundance.Poor] = "Poor",
        [ResourceAbundance.Average] = "Average",
        [ResourceAbundance.Abundant] = "Abundant",
        [ResourceAbundance.Rich] = "Rich",
        [ResourceAbundance.Motherlode] = "Motherlode",
    };

    /// <summary>The abundance a deposit holding that much reports; it falls as the deposit is mined down.</summary>
    public static ResourceAbundance GetAbundance(int amount)
    {
        if (amount < 1) return ResourceAbundance.Depleted;
        // Walked by key rather than enumerated: every frame asks, and the read-only view would box its enumerator.
        for (var a = ResourceAbundance.Worthless; a <= ResourceAbundance.Motherlode; a++)
            if (startingAmount.TryGetValue(a, out int full) && full >= amount) return a;
        return ResourceAbundance.Motherlode;
    }

    public static Color GetAbundanceColor(ColorPalette palette, ResourceAbundance abundance) =>
        palette.GetColor(colorPaletteIndex.TryGetValue(abundance, out int i) ? i : 0);

    /// <summary>The bonus a stock of research units gives; about 0.65 more per tenfold stock.</summary>
    public static float GetResourceEfficiencyBonus(int amount) =>
        // In doubles: a stock near the int limit must not wrap before the logarithm.
        (float)Math.Max(0.0, Math.Log((double)amount + 403.0) / Math.Log(1.04) / 90.0 - 1.7);

    public static bool canExportResource(R type)
    {
        if (type == R.Energy || type == R.Population) return false;
        return EfficiencyResourceTypes.IndexOf(type) < 0 && UnusedResourceTypes.IndexOf(type) < 0;
    }

    public bool isExportingResource(Dictionary<R, GameResource> deltas) =>
        exporting && deltas.TryGetValue(type, out var d) && amount > 0 && d.amount > 0;
}
