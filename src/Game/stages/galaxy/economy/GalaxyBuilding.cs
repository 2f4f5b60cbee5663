/*
 * Holds the catalogue of everything a star or colony can build and the rules for pricing it. Build
 * creates the rows once, on the first read of allBuildings, and then attaches to five of the
 * markets an action that raises transport allowances. ColonyEconomy looks a queued id up here,
 * asks resourceCosts for the price, takes it from the star's stockpile and runs onApply when the
 * building is finished. Rows are shared by all stars and colonies, so progress and counts live in
 * the model and not here.
 */
using System.Collections.Immutable;
using SevenAges.Game.Civilisation;
using G = SevenAges.Game.Galaxy.GalaxyBuildingId;
using R = SevenAges.Game.GameResourceType;

namespace SevenAges.Game.Galaxy;

/// <summary>
/// One row of the galaxy building catalogue: factories, colony ships, markets, transports, settlement
/// levels, miners and the victory layers. The catalogue is built on first use and never changes, except
/// each row's cost cache, which follows the victory multiplier.
/// </summary>
public class GalaxyBuilding
{
    public string name = "";
    /// <summary>
    /// Set for settlement and miner rows; the others leave it empty and have just the full name.
    /// </summary>
    public string shortName = "";
    public string descrip = "";
    /// <summary>
    /// Level within the row's own family. Tier 0 marks the basic market and basic miner that a new
    /// star settlement or colony is given.
    /// </summary>
    public ushort tier;
    /// <summary>
    /// True for colony ships and transports, the kinds that are built in numbers; buildings and
    /// victory layers leave it false.
    /// </summary>
    public bool repeatable;
    public uint? maxQuantity;
    /// <summary>Galaxy years to build.</summary>
    public float buildTime;
    /// <summary>Fraction of light speed.</summary>
    public float maxMoveSpeed;
    /// <summary>In g.</summary>
    public float maxAcceleration;
    /// <summary>
    /// Units one transport carries, from 100 at level 1 to 100,000 at level 5; zero on every other
    /// kind of row.
    /// </summary>
    public int maxTransportResources;
    /// <summary>
    /// Units a factory processes a year, by the rows' descriptions: 5 at level 1 and 25,000 at
    /// level 5.
    /// </summary>
    public int factoryInputAmount;
    /// <summary>
    /// How many combinations a factory runs side by side; it equals the factory's level.
    /// </summary>
    public int factoryRows;
    /// <summary>
    /// Units mined a year at 100% efficiency. The settlement level supplies that efficiency, so the
    /// figure is a yield before scaling, not what a colony is sure to ship.
    /// </summary>
    public int totalMiningAmountPerYear;
    /// <summary>
    /// A fraction, not a percentage: 0.3 stands for 30%, and levels 4 and 5 go above 1 to 1.5 and
    /// 2.1.
    /// </summary>
    public float settlementEfficiency;
    /// <summary>
    /// The transport level whose allowance a market raises. AllowTransports reads it while the
    /// catalogue is built, so it must be set in the market's row. Market0 has None and is given no
    /// action.
    /// </summary>
    public GalaxyBuildingId startingTransportId;
    /// <summary>
    /// A fraction that the victory layers carry: 0.1 is described as 10%. It climbs by 0.1 a layer
    /// up to 0.6 on the sixth, and the seventh has 0.
    /// </summary>
    public float factoryEfficiencyBonus;
    /// <summary>
    /// True for what belongs to a star: factories, ships, markets and victory layers. Settlement
    /// levels and miners leave it false because they stand on a colony's body.
    /// </summary>
    public bool isSystemBuilding;
    /// <summary>
    /// Route radius in light years, set on market rows alone; null means the row has no radius,
    /// which is different from a radius of zero.
    /// </summary>
    public float? influenceRadiusLy;
    /// <summary>
    /// True for Victory7 alone, so the six layers before it do not count as the victory building.
    /// </summary>
    public bool isVictoryBuilding;
    /// <summary>
    /// Prices before the multiplier. Null means the row cannot be bought: the build queue drops
    /// such an entry as one that cannot be built. Use resourceCosts for the price to show or
    /// charge.
    /// </summary>
    public GameResource[]? baseResourceCosts { get; set; }
    /// <summary>
    /// The last array resourceCosts made, for whatever multiplier was in force then; null until the
    /// first call.
    /// </summary>
    GameResource[]? adjustedResourceCosts;
    public GalaxyBuildingId id;
    public string[] iconPaths = Array.Empty<string>();
    /// <summary>
    /// None means no technology is needed, though a prerequisite building may still bring one in:
    /// Transport2 needs none itself, but its Market2 needs GalacticMarkets2.
    /// </summary>
    public HexTechId requiredTech;
    /// <summary>Any one of them suffices.</summary>
    public GalaxyBuildingId[]? prereqBuildings;
    public GalaxyBuildingId[]? excludeBuildings;
    /// <summary>
    /// Effect on the whole model when the building is finished, run once for each one.
    /// ColonyEconomy calls it before it raises the building's count and removes the queue entry.
    /// Null for rows that change nothing beyond that count; Build sets it on Market1 to Market5.
    /// </summary>
    public Action<StageSevenDataModel>? onApply;

    /// <summary>
    /// Shared by the maps keyed by building id, here and in ColonyEconomy. It is a static field set
    /// before Build can run, since the catalogue waits for its first read.
    /// </summary>
    public static readonly GBComparer buildingComparer = new();

    /// <summary>
    /// Lists ids, not rows: Market6 and Market7 have no row in the catalogue, so look ids from this
    /// list up with TryGetValue, as MigrateTransportLimits does, rather than by index.
    /// </summary>
    public static readonly ImmutableArray<G> allMarkets = [G.Market0, G.Market1, G.Market2, G.Market3, G.Market4, G.Market5, G.Market6, G.Market7];
    public static readonly ImmutableArray<G> allTransports = [G.Transport1, G.Transport2, G.Transport3, G.Transport4, G.Transport5];
    public static readonly ImmutableArray<G> allFactories = [G.Factory1, G.Factory2, G.Factory3, G.Factory4, G.Factory5];
    public static readonly ImmutableArray<G> allMines = [G.Miner0, G.Miner1, G.Miner2, G.Miner3, G.Miner4, G.Miner5];
    public static readonly ImmutableArray<G> allSettlements = [G.Settlement1, G.Settlement2, G.Settlement3, G.Settlement4, G.Settlement5];
    public static readonly ImmutableArray<G> allVictory = [G.Victory1, G.Victory2, G.Victory3, G.Victory4, G.Victory5, G.Victory6, G.Victory7];

    /// <summary>The display order of the build lists.</summary>
    public static readonly ImmutableArray<G> sortOrder =
    [
        G.Factory1, G.Colony1, G.Market1, G.Transport1, G.Factory2, G.Market2, G.Transport2, G.Colony2,
        G.Factory3, G.Market3, G.Transport3, G.Colony3, G.Factory4, G.Market4, G.Transport4, G.Colony4,
        G.Factory5, G.Transport5, G.Colony5, G.Market5, G.Market6, G.Market7, G.Miner1, G.Settlement1,
        G.Miner2, G.Settlement2, G.Miner3, G.Settlement3, G.Miner4, G.Settlement4, G.Miner5, G.Settlement5,
    ];

    /// <summary>
    /// Ids outside the list get 999, which puts them after the 32 listed ones at 0 to 31. Market0,
    /// Miner0 and the victory layers fall there and tie with one another, so their order among
    /// themselves depends on the caller's sort.
    /// </summary>
    public static int GetSortOrder(G id)
    {
        int i = sortOrder.IndexOf(id);
        return i < 0 ? 999 : i;
    }

    /// <summary>What the row costs under the victory multiplier; null for cost-free rows. Cached per row.</summary>
    public GameResource[]? resourceCosts(StageSevenRulesProps rules)
    {
        // A row without a price returns null, so callers must check for it or, like the build
        // queue, rule out a null baseResourceCosts first.
        var b = baseResourceCosts;
        if (b == null) return null;
        int k = rules.additionalResourceCostMultiplier;
        var cache = adjustedResourceCosts;
        // Comparing the first amount is enough because one multiplier scales the whole row. With a
        // base of 100 Iron and a cache made at 2, the first entry is 200; at multiplier 3 the test
        // wants 300, fails, and the prices are worked out again. This relies on base prices
        // staying fixed and on the first one not being zero.
        if (cache != null && cache.Length > 0 && b.Length > 0 && cache[0].amount == b[0].amount * k) return cache;
        var copy = new GameResource[b.Length];
        // New entries are made so that the base prices stay unscaled and the next multiplier
        // starts from them. The product is an int: the largest base amount, 1,000,000, fits up to
        // a multiplier of 2147.
        for (int i = 0; i < b.Length; i++) copy[i] = new GameResource { type = b[i].type, amount = b[i].amount * k };
        adjustedResourceCosts = copy;
        // The caller receives the cached array itself, so treat it as read-only; a change to it
        // would alter the price for later callers as well.
        return copy;
    }

    /// <summary>
    /// Null until the first read of allBuildings, then kept for the life of the program.
    /// </summary>
    static Dictionary<G, GalaxyBuilding>? all;

    /// <summary>The 39 rows, enumerated in catalogue order.</summary>
    public static Dictionary<G, GalaxyBuilding> allBuildings => all ??= Build();

    /// <summary>
    /// Makes one base price; the multiplier is applied later, in resourceCosts.
    /// </summary>
    static GameResource Cost(R type, int amount) => new() { type = type, amount = amount };

    /// <summary>
    /// Fills a local map and publishes it only through allBuildings when complete. The rows are
    /// written in the order in which the catalogue is enumerated, so moving one changes what a
    /// reader of the whole list sees. Nothing in here may read allBuildings, which is still null
    /// and would start Build again.
    /// </summary>
    static Dictionary<G, GalaxyBuilding> Build()
    {
        var map = new Dictionary<G, GalaxyBuilding>(buildingComparer);
        // Keyed by the row's own id, so key and row cannot disagree; a second row with the same id
        // would silently replace the first.
        void Row(GalaxyBuilding b) => map[b.id] = b;
        // Factories form a chain in which each level needs the one before it, and levels 2 to 5
        // need a technology as well. The build time is in galaxy years: if a frame advances the
        // clock by 0.01 year, this row gains 0.01 / 4 = 0.0025 of its progress and takes about 400
        // frames.
        Row(new GalaxyBuilding { id = G.Factory1, name = "System Factory Level 1", tier = 1, buildTime = 4f, requiredTech = HexTechId.None, prereqBuildings = null, baseResourceCosts = new[] { Cost(R.Iron, 100) }, iconPaths = new[] { "Art/stage7/factory_1" }, descrip = "Combines Resources", factoryInputAmount = 5, factoryRows = 1, isSystemBuilding = true });
        Row(new GalaxyBuilding { id = G.Factory2, name = "System Factory Level 2", tier = 2, buildTime = 4f, requiredTech = HexTechId.GalacticIndustry2, prereqBuildings = new[] { G.Factory1 }, baseResourceCosts = new[] { Cost(R.Iron, 1000), Cost(R.IronTitanium, 200) }, iconPaths = new[] { "Art/stage7/factory_2" }, descrip = "Combines 2 resources simultaneously. Processes 50 units/yr", factoryInputAmount = 50, factoryRows = 2, isSystemBuilding = true });
        Row(new GalaxyBuilding { id = G.Factory3, name = "System Factory Level 3", tier = 3, buildTime = 8f, requiredTech = HexTechId.GalacticIndustry3, prereqBuildings = new[] { G.Factory2 }, baseResourceCosts = new[] { Cost(R.IronTitanium, 2000), Cost(R.IronPromethium, 1000) }, iconPaths = new[] { "Art/stage7/factory_3" }, descrip = "Combines 3 resources simultaneously. Processes 500 units/yr", factoryInputAmount = 500, factoryRows = 3, isSystemBuilding = true });
        Row(new GalaxyBuilding { id = G.Factory4, name = "System Factory Level 4", tier = 4, buildTime = 16f, requiredTech = HexTechId.GalacticIndustry4, prereqBuildings = new[] { G.Factory3 }, baseResourceCosts = new[] { Cost(R.IronTitanium, 20000), Cost(R.IronPromethium, 10000) }, iconPaths = new[] { "Art/stage7/factory_4" }, descrip = "Combines 4 resources simultaneously. Processes 5,000 units/yr", factoryInputAmount = 5000, factoryRows = 4, isSystemBuilding = true });
        Row(new GalaxyBuilding { id = G.Factory5, name = "System Factory Level 5", tier = 5, buildTime = 32f, requiredTech = HexTechId.GalacticIndustry5, prereqBuildings = new[] { G.Factory4 }, baseResourceCosts = new[] { Cost(R.IronTitanium, 200000), Cost(R.TitaniumPromethium, 10000) }, iconPaths = new[] { "Art/stage7/factory_5" }, descrip = "Combines 5 resources simultaneously. Processes 25,000 units/yr", factoryInputAmount = 25000, factoryRows = 5, isSystemBuilding = true });
        // Colony ships are held back by technology and price, not by the level before: their
        // prerequisites are null, so a higher level does not ask for a lower one. Speed is a
        // fraction of light speed and acceleration is in g, as in the transport rows.
        Row(new GalaxyBuilding { id = G.Colony1, name = "Colony Level 1", tier = 1, buildTime = 5f, requiredTech = HexTechId.None, prereqBuildings = null, baseResourceCosts = new[] { Cost(R.Iron, 100), Cost(R.IronPhosporus, 50) }, iconPaths = new[] { "Art/stage7/ships/galaxy_colony_1" }, descrip = "Can colonize Terrestrial worlds with Moderate or better habitability.<br>Max speed 0.2c Max Acceleration 0.1G", repeatable = true, maxMoveSpeed = 0.2f, maxAcceleration = 0.1f, isSystemBuilding = true });
        Row(new GalaxyBuilding { id = G.Colony2, name = "Colony Level 2", tier = 2, buildTime = 10f, requiredTech = HexTechId.Colony2, prereqBuildings = null, baseResourceCosts = new[] { Cost(R.IronPhosporus, 5000), Cost(R.IronTitanium, 500) }, iconPaths = new[] { "Art/stage7/ships/galaxy_colony_2" }, descrip = "Can colinize Gas Giant or Terrestrial worlds with Poor or better habitability.<br>Max speed 0.4c Max Acceleration 0.3G", repeatable = true, maxMoveSpeed = 0.3f, maxAcceleration = 0.2f, isSystemBuilding = true });
        Row(new GalaxyBuilding { id = G.Colony3, name = "Colony Level 3", tier = 3, buildTime = 15f, requiredTech = HexTechId.Colony3, prereqBuildings = null, baseResourceCosts = new[] { Cost(R.PhosphorusTitanium, 5000), Cost(R.IronTitanium, 5000), Cost(R.PhosphorusSodium, 500) }, iconPaths = new[] { "Art/stage7/ships/galaxy_colony_3" }, descrip = "Can colinize any worlds with Poor or better habitability.<br>Max speed 0.6c Max Acceleration 0.5G", repeatable = true, maxMoveSpeed = 0.6f, maxAcceleration = 0.5f, isSystemBuilding = true });
        Row(new GalaxyBuilding { id = G.Colony4, name = "Colony Level 4", tier = 4, buildTime = 20f, requiredTech = HexTechId.Colony4, prereqBuildings = null, baseResourceCosts = new[] { Cost(R.PhosphorusTitanium, 20000), Cost(R.PhosphorusSodium, 5000), Cost(R.TitaniumPromethium, 1000) }, iconPaths = new[] { "Art/stage7/ships/galaxy_colony_4" }, descrip = "Can colinize any worlds with Terrible or better habitability.<br>Max speed 0.7c Max Acceleration 0.7G", repeatable = true, maxMoveSpeed = 0.7f, maxAcceleration = 0.7f, isSystemBuilding = true });
        Row(new GalaxyBuilding { id = G.Colony5, name = "Colony Level 5", tier = 5, buildTime = 30f, requiredTech = HexTechId.Colony5, prereqBuildings = null, baseResourceCosts = new[] { Cost(R.PhosphorusTitanium, 100000), Cost(R.PhosphorusSodium, 50000), Cost(R.TitaniumPromethium, 10000) }, iconPaths = new[] { "Art/stage7/ships/galaxy_colony_5" }, descrip = "Can colinize any world and starts settlement at level 3.<br>Max speed 0.86c Max Acceleration 1.0G", repeatable = true, maxMoveSpeed = 0.86f, maxAcceleration = 1.0f, isSystemBuilding = true });
        // Granted by SettleStar when a star is first settled, never bought: its null price would
        // make the build queue discard it.
        Row(new GalaxyBuilding { id = G.Market0, name = "Basic System Market", tier = 0, buildTime = 0f, requiredTech = HexTechId.None, prereqBuildings = null, baseResourceCosts = null, iconPaths = new[] { "Art/stage7/market_0" }, descrip = "Allows resource trading", influenceRadiusLy = 20f, startingTransportId = G.None, isSystemBuilding = true });
        // First market that can be bought, and so the start of the chain: it names no
        // prerequisite, while levels 2 to 5 each need the one before. Its allowance is not in the
        // row; it comes from the AllowTransports calls at the end, and the description's number
        // has to be kept in step with them by hand.
        Row(new GalaxyBuilding { id = G.Market1, name = "System Market Level 1", tier = 1, buildTime = 2f, requiredTech = HexTechId.None, prereqBuildings = null, baseResourceCosts = new[] { Cost(R.Iron, 100), Cost(R.Titanium, 100) }, iconPaths = new[] { "Art/stage7/market_1" }, descrip = "Allows resource trading and building 1 additional Level 1 Transports", influenceRadiusLy = 40f, startingTransportId = G.Transport1, isSystemBuilding = true });
        Row(new GalaxyBuilding { id = G.Market2, name = "System Market Level 2", tier = 2, buildTime = 2f, requiredTech = HexTechId.GalacticMarkets2, prereqBuildings = new[] { G.Market1 }, baseResourceCosts = new[] { Cost(R.IronTitanium, 100), Cost(R.IronXenon, 100) }, iconPaths = new[] { "Art/stage7/market_2" }, descrip = "Increases route radius to 50ly and allows building 2 additional Level 2 Transports", influenceRadiusLy = 50f, startingTransportId = G.Transport2, isSystemBuilding = true });
        Row(new GalaxyBuilding { id = G.Market3, name = "System Market Level 3", tier = 3, buildTime = 2f, requiredTech = HexTechId.GalacticMarkets3, prereqBuildings = new[] { G.Market2 }, baseResourceCosts = new[] { Cost(R.IronTitanium, 1000), Cost(R.IronXenon, 1000) }, iconPaths = new[] { "Art/stage7/market_3" }, descrip = "Increases route radius to 60ly and allows building 3 additional Level 3 Transports", influenceRadiusLy = 60f, startingTransportId = G.Transport3, isSystemBuilding = true });
        Row(new GalaxyBuilding { id = G.Market4, name = "System Market Level 4", tier = 4, buildTime = 2f, requiredTech = HexTechId.GalacticMarkets4, prereqBuildings = new[] { G.Market3 }, baseResourceCosts = new[] { Cost(R.IronTitanium, 10000), Cost(R.TitaniumXenon, 1000), Cost(R.IronPromethium, 1000) }, iconPaths = new[] { "Art/stage7/market_4" }, descrip = "Increases route radius to 65ly and allows building 3 additional Level 4 Transports", influenceRadiusLy = 65f, startingTransportId = G.Transport4, isSystemBuilding = true });
        Row(new GalaxyBuilding { id = G.Market5, name = "System Market Level 5", tier = 5, buildTime = 2f, requiredTech = HexTechId.GalacticMarkets5, prereqBuildings = new[] { G.Market4 }, baseResourceCosts = new[] { Cost(R.TitaniumXenon, 10000), Cost(R.TitaniumPromethium, 10000), Cost(R.XenonPromethium, 1000) }, iconPaths = new[] { "Art/stage7/market_5" }, descrip = "Increases route radius to 70ly and allows building 3 additional Level 5 Transports", influenceRadiusLy = 70f, startingTransportId = G.Transport5, isSystemBuilding = true });
        // Each transport level needs the market of the same level, and that market is also what
        // raises its allowance. No technology is named here because the market's own requirement
        // already covers it.
        Row(new GalaxyBuilding { id = G.Transport1, name = "Transport Level 1", tier = 1, buildTime = 2f, requiredTech = HexTechId.None, prereqBuildings = new[] { G.Market1 }, baseResourceCosts = new[] { Cost(R.IronPhosporus, 100), Cost(R.IronXenon, 100) }, iconPaths = new[] { "Art/stage7/ships/galaxy_transport_1_ui" }, descrip = "Transports 100 resources.<br>Max speed 0.6c Max Acceleration 0.7G ", repeatable = true, maxTransportResources = 100, maxMoveSpeed = 0.6f, maxAcceleration = 0.7f, isSystemBuilding = true });
        Row(new GalaxyBuilding { id = G.Transport2, name = "Transport Level 2", tier = 2, buildTime = 2f, requiredTech = HexTechId.None, prereqBuildings = new[] { G.Market2 }, baseResourceCosts = new[] { Cost(R.IronPhosporus, 1000), Cost(R.IronXenon, 1000) }, iconPaths = new[] { "Art/stage7/ships/galaxy_transport_2_ui" }, descrip = "Transports 1,000 resources.<br>Max speed 0.7c Max Acceleration 1.2G ", repeatable = true, maxTransportResources = 1000, maxMoveSpeed = 0.7f, maxAcceleration = 1.2f, isSystemBuilding = true });
        Row(new GalaxyBuilding { id = G.Transport3, name = "Transport Level 3", tier = 3, buildTime = 2f, requiredTech = HexTechId.None, prereqBuildings = new[] { G.Market3 }, baseResourceCosts = new[] { Cost(R.PhosphorusTitanium, 500), Cost(R.TitaniumXenon, 500) }, iconPaths = new[] { "Art/stage7/ships/galaxy_transport_3_ui" }, descrip = "Transports 10,000 resources.<br>Max speed 0.8c Max Acceleration 1.8G ", repeatable = true, maxTransportResources = 10000, maxMoveSpeed = 0.8f, maxAcceleration = 1.8f, isSystemBuilding = true });
        Row(new GalaxyBuilding { id = G.Transport4, name = "Transport Level 4", tier = 4, buildTime = 2f, requiredTech = HexTechId.None, prereqBuildings = new[] { G.Market4 }, baseResourceCosts = new[] { Cost(R.PhosphorusTitanium, 5000), Cost(R.TitaniumXenon, 5000), Cost(R.TitaniumPromethium, 500) }, iconPaths = new[] { "Art/stage7/ships/galaxy_transport_4_ui" }, descrip = "Transports 50,000 resources.<br>Max speed 0.86c Max Acceleration 2.2G ", repeatable = true, maxTransportResources = 50000, maxMoveSpeed = 0.86f, maxAcceleration = 2.2f, isSystemBuilding = true });
        Row(new GalaxyBuilding { id = G.Transport5, name = "Transport Level 5", tier = 5, buildTime = 2f, requiredTech = HexTechId.None, prereqBuildings = new[] { G.Market5 }, baseResourceCosts = new[] { Cost(R.PhosphorusTitanium, 50000), Cost(R.TitaniumPromethium, 5000), Cost(R.XenonPromethium, 500) }, iconPaths = new[] { "Art/stage7/ships/galaxy_transport_5_ui" }, descrip = "Transports 100,000 resources.<br>Max speed 0.86c Max Acceleration 3.0G ", repeatable = true, maxTransportResources = 100000, maxMoveSpeed = 0.86f, maxAcceleration = 3.0f, isSystemBuilding = true });
        // FoundColony puts this level on every new colony. Like the basic market it has no price,
        // so it cannot go through the queue.
        Row(new GalaxyBuilding { id = G.Settlement1, name = "Settlement Level 1", tier = 1, buildTime = 0f, requiredTech = HexTechId.None, prereqBuildings = null, baseResourceCosts = null, iconPaths = new[] { "Art/stage7/settlement_1" }, descrip = "Starting level for new settlements. Efficiency 30%", shortName = "Level 1", settlementEfficiency = 0.3f });
        Row(new GalaxyBuilding { id = G.Settlement2, name = "Settlement Level 2", tier = 2, buildTime = 5f, requiredTech = HexTechId.None, prereqBuildings = new[] { G.Settlement1 }, baseResourceCosts = new[] { Cost(R.IronPhosporus, 500), Cost(R.IronTitanium, 500) }, iconPaths = new[] { "Art/stage7/settlement_2" }, descrip = "Settlement efficiency raised to 60%", shortName = "Level 2", settlementEfficiency = 0.6f });
        Row(new GalaxyBuilding { id = G.Settlement3, name = "Settlement Level 3", tier = 3, buildTime = 10f, requiredTech = HexTechId.None, prereqBuildings = new[] { G.Settlement2 }, baseResourceCosts = new[] { Cost(R.IronPhosporus, 5000), Cost(R.IronTitanium, 5000), Cost(R.IronPromethium, 500) }, iconPaths = new[] { "Art/stage7/settlement_3" }, descrip = "Settlement efficiency raised to 100%", shortName = "Level 3", settlementEfficiency = 1.0f });
        Row(new GalaxyBuilding { id = G.Settlement4, name = "Settlement Level 4", tier = 4, buildTime = 20f, requiredTech = HexTechId.Colony4, prereqBuildings = new[] { G.Settlement3 }, baseResourceCosts = new[] { Cost(R.PhosphorusTitanium, 10000), Cost(R.PhosphorusSodium, 30000), Cost(R.IronPromethium, 5000) }, iconPaths = new[] { "Art/stage7/settlement_4" }, descrip = "Settlement efficiency raised to 150%", shortName = "Level 4", settlementEfficiency = 1.5f });
        // From here on the settlement levels also need the matching colony ship technology; levels
        // 2 and 3 need just the level before.
        Row(new GalaxyBuilding { id = G.Settlement5, name = "Settlement Level 5", tier = 5, buildTime = 30f, requiredTech = HexTechId.Colony5, prereqBuildings = new[] { G.Settlement4 }, baseResourceCosts = new[] { Cost(R.PhosphorusTitanium, 100000), Cost(R.PhosphorusSodium, 300000), Cost(R.XenonPromethium, 10000) }, iconPaths = new[] { "Art/stage7/settlement_5" }, descrip = "Settlement efficiency raised to 210%", shortName = "Level 5", settlementEfficiency = 2.1f });
        // The other building FoundColony grants. Its build time is not used up in a queue, because
        // the null price keeps it out.
        Row(new GalaxyBuilding { id = G.Miner0, name = "Basic Miner", tier = 0, buildTime = 1f, requiredTech = HexTechId.None, prereqBuildings = null, baseResourceCosts = null, iconPaths = new[] { "Art/stage7/miner_0" }, descrip = "Mines resouces and ships them to orbit.", shortName = "Basic Miner", totalMiningAmountPerYear = 1 });
        // First miner that can be bought; it does not ask for Miner0. From here each level mines
        // ten times as much as the last, from 10 to 100,000 units a year.
        Row(new GalaxyBuilding { id = G.Miner1, name = "Miner Level 1", tier = 1, buildTime = 1f, requiredTech = HexTechId.None, prereqBuildings = null, baseResourceCosts = new[] { Cost(R.Iron, 10) }, iconPaths = new[] { "Art/stage7/miner_1" }, descrip = "Mines 10 resouces per year when at 100% efficiency", shortName = "Level 1", totalMiningAmountPerYear = 10 });
        Row(new GalaxyBuilding { id = G.Miner2, name = "Miner Level 2", tier = 2, buildTime = 5f, requiredTech = HexTechId.GalacticIndustry2, prereqBuildings = new[] { G.Miner1 }, baseResourceCosts = new[] { Cost(R.Iron, 500), Cost(R.IronSodium, 500) }, iconPaths = new[] { "Art/stage7/miner_2" }, descrip = "Mines 100 resouces per year when at 100% efficiency", shortName = "Level 2", totalMiningAmountPerYear = 100 });
        Row(new GalaxyBuilding { id = G.Miner3, name = "Miner Level 3", tier = 3, buildTime = 10f, requiredTech = HexTechId.GalacticIndustry3, prereqBuildings = new[] { G.Miner2 }, baseResourceCosts = new[] { Cost(R.IronSodium, 5000), Cost(R.SodiumTitanium, 5000) }, iconPaths = new[] { "Art/stage7/miner_3" }, descrip = "Mines 1,000 resouces per year when at 100% efficiency", shortName = "Level 3", totalMiningAmountPerYear = 1000 });
        Row(new GalaxyBuilding { id = G.Miner4, name = "Miner Level 4", tier = 4, buildTime = 15f, requiredTech = HexTechId.GalacticIndustry4, prereqBuildings = new[] { G.Miner3 }, baseResourceCosts = new[] { Cost(R.SodiumTitanium, 50000), Cost(R.SodiumPromethium, 5000) }, iconPaths = new[] { "Art/stage7/miner_4" }, descrip = "Mines 10,000 resouces per year when at 100% efficiency", shortName = "Level 4", totalMiningAmountPerYear = 10000 });
        Row(new GalaxyBuilding { id = G.Miner5, name = "Miner Level 5", tier = 5, buildTime = 20f, requiredTech = HexTechId.GalacticIndustry5, prereqBuildings = new[] { G.Miner4 }, baseResourceCosts = new[] { Cost(R.SodiumTitanium, 100000), Cost(R.SodiumPromethium, 10000) }, iconPaths = new[] { "Art/stage7/miner_5" }, descrip = "Mines 100,000 resouces per year when at 100% efficiency", shortName = "Level 5", totalMiningAmountPerYear = 100000 });
        // The seven layers must be built in order, each needing the one before, and no technology
        // is named for them. Their prices pass through resourceCosts like every other row: at a
        // multiplier of 2 this layer takes 200,000 Iron and 20,000 Promethium.
        Row(new GalaxyBuilding { id = G.Victory1, name = "Matryoshka Brain Layer 1/7", tier = 1, buildTime = 10f, requiredTech = HexTechId.None, prereqBuildings = null, baseResourceCosts = new[] { Cost(R.Iron, 100000), Cost(R.Promethium, 10000) }, iconPaths = new[] { "Art/stage7/victory_1" }, descrip = "Begin Computing Ascension. Increases factory efficiency by 10%", factoryEfficiencyBonus = 0.1f, isSystemBuilding = true });
        Row(new GalaxyBuilding { id = G.Victory2, name = "Matryoshka Brain Layer 2/7", tier = 2, buildTime = 20f, requiredTech = HexTechId.None, prereqBuildings = new[] { G.Victory1 }, baseResourceCosts = new[] { Cost(R.Titanium, 50000), Cost(R.IronPromethium, 5000) }, iconPaths = new[] { "Art/stage7/victory_1" }, descrip = "Continue Computing Ascension. Increases factory efficiency by 20%", factoryEfficiencyBonus = 0.2f, isSystemBuilding = true });
        Row(new GalaxyBuilding { id = G.Victory3, name = "Matryoshka Brain Layer 3/7", tier = 3, buildTime = 20f, requiredTech = HexTechId.None, prereqBuildings = new[] { G.Victory2 }, baseResourceCosts = new[] { Cost(R.Titanium, 100000), Cost(R.IronPromethium, 10000) }, iconPaths = new[] { "Art/stage7/victory_3" }, descrip = "Continue Computing Ascension. Increases factory efficiency by 30%", factoryEfficiencyBonus = 0.3f, isSystemBuilding = true });
        Row(new GalaxyBuilding { id = G.Victory4, name = "Matryoshka Brain Layer 4/7", tier = 4, buildTime = 20f, requiredTech = HexTechId.None, prereqBuildings = new[] { G.Victory3 }, baseResourceCosts = new[] { Cost(R.Xenon, 10000), Cost(R.TitaniumPromethium, 10000) }, iconPaths = new[] { "Art/stage7/victory_4" }, descrip = "Continue Computing Ascension. Increases factory efficiency by 40%", factoryEfficiencyBonus = 0.4f, isSystemBuilding = true });
        Row(new GalaxyBuilding { id = G.Victory5, name = "Matryoshka Brain Layer 5/7", tier = 5, buildTime = 20f, requiredTech = HexTechId.None, prereqBuildings = new[] { G.Victory4 }, baseResourceCosts = new[] { Cost(R.Xenon, 100000), Cost(R.TitaniumPromethium, 100000) }, iconPaths = new[] { "Art/stage7/victory_5" }, descrip = "Continue Computing Ascension. Increases factory efficiency by 50%", factoryEfficiencyBonus = 0.5f, isSystemBuilding = true });
        Row(new GalaxyBuilding { id = G.Victory6, name = "Matryoshka Brain Layer 6/7", tier = 6, buildTime = 25f, requiredTech = HexTechId.None, prereqBuildings = new[] { G.Victory5 }, baseResourceCosts = new[] { Cost(R.IronTitanium, 100000), Cost(R.XenonPromethium, 10000) }, iconPaths = new[] { "Art/stage7/victory_6" }, descrip = "Continue Computing Ascension. Increases factory efficiency by 60%", factoryEfficiencyBonus = 0.6f, isSystemBuilding = true });
        // The last layer is the one flagged as the victory building, and it brings no factory
        // bonus of its own.
        Row(new GalaxyBuilding { id = G.Victory7, name = "Matryoshka Brain Layer 7/7", tier = 7, buildTime = 30f, requiredTech = HexTechId.None, prereqBuildings = new[] { G.Victory6 }, baseResourceCosts = new[] { Cost(R.IronTitanium, 1000000), Cost(R.PhosphorusSodium, 1000000), Cost(R.XenonPromethium, 100000) }, iconPaths = new[] { "Art/stage7/victory_7" }, descrip = "Finish Computing Ascension.", factoryEfficiencyBonus = 0f, isSystemBuilding = true, isVictoryBuilding = true });
        // Each finished market raises the galaxy-wide allowance of its level's transports.
        AllowTransports(map[G.Market1], 1);
        // These calls must follow the rows, since the indexer throws for an id not yet in the map.
        // The second argument is the number of transports one finished market adds, not a total.
        AllowTransports(map[G.Market2], 2);
        AllowTransports(map[G.Market3], 3);
        AllowTransports(map[G.Market4], 3);
        AllowTransports(map[G.Market5], 3);
        // The actions are in place before the map is returned, so no reader sees a market without
        // its effect.
        return map;
    }

    /// <summary>
    /// Gives a market row its effect. The allowance belongs to the whole galaxy and adds up: two
    /// stars that each finish Market2 allow 2 + 2 = 4 transports of level 2. A star that goes on to
    /// Market3 keeps what Market2 gave and adds 3 of level 3.
    /// </summary>
    static void AllowTransports(GalaxyBuilding market, uint allowance)
    {
        // Read once, here; changing the row's startingTransportId afterwards would not change the
        // action.
        var level = market.startingTransportId;
        market.onApply = model =>
        {
            // The model may have no allowances yet, as in a save from before they existed; the map
            // is then made with the same comparer as the others.
            model.buildingLimits ??= new Dictionary<G, uint>(buildingComparer);
            // Every call adds again, so run it once per finished market. MigrateTransportLimits
            // keeps to this by leaving a model alone when it already holds any allowance.
            model.buildingLimits[level] = model.buildingLimits.TryGetValue(level, out var n) ? n + allowance : allowance;
        };
    }
}
