/*
 * Declares the building catalogue as plain data and prices its rows. The static initialiser runs
 * Build once, which fills a dictionary keyed by identifier; from then on callers look a row up in
 * allBuildings, ask ProductionCost for its price and run onApply or onRemove against a city.
 * Yields of a single cell are plain numbers in the row, while city-wide effects are changes the
 * two actions make to city.data or to the stage's data. One row object serves all cities, so
 * nothing about a particular city may be stored in it.
 */
using SevenAges.Engine;

namespace SevenAges.Game.Civilisation;

/// <summary>
/// One row of the building catalogue: the 64 things a city can build (city buildings, buildings on a cell of
/// the city's area, the settler and the connections to neighbour cities) with their costs, requirements,
/// obsolescence, cell rules and yields, and the actions run when one is finished or removed. Built on first
/// use and never changed; saves hold only identifiers.
/// </summary>
public class CityBuilding
{
    public string name = "";
    public string descrip = "";
    /// <summary>An explicit cost; 0 means the cost function or the level formula.</summary>
    int _productionCost;
    /// <summary>
    /// Feeds only the level formula in ProductionCost. Rows with an explicit cost or a cost
    /// function keep it at 0, since their price never reads it; a row with neither, such as
    /// PrimativeHousing, gets a real price from level 0.
    /// </summary>
    public int buildingLevel;
    /// <summary>
    /// Asked only when the explicit cost is 0 or less, and its answer is then used as it stands,
    /// with no fall back to the level formula. It receives the stage's data so that a price can
    /// follow the researched technologies.
    /// </summary>
    Func<StageSixDataModel, int>? calcProductionCost;
    /// <summary>Built in this many seconds of game time whatever the city's production.</summary>
    public int? secondsToBuild;
    /// <summary>While at the head of a queue, this share of the population is eaten as extra food per second.</summary>
    public float foodCostPct;
    /// <summary>
    /// The row's key in allBuildings, so it must be unique: a second row with the same identifier
    /// makes the dictionary's Add throw while the class is being initialised, and the whole
    /// catalogue becomes unusable.
    /// </summary>
    public CityBuildingId id;
    public string[] iconPaths = [];
    /// <summary>
    /// Independent of onMap: the Watermill and the Observatory stand on a cell without being
    /// repeatable, and the Settler is repeatable without standing on one. On a repeatable row the
    /// effects of onApply add up with each one finished.
    /// </summary>
    public bool repeatable;
    /// <summary>
    /// Null where the row states no limit. The five connection rows set 3, and being repeatable as
    /// well they need both fields to mean "several, but not endlessly many".
    /// </summary>
    public int? maxQuantity;
    public bool onMap;
    public bool requiresCityConnection;
    /// <summary>
    /// Goes with requiresCityConnection and stays 0 in other rows. The reach differs by kind: 7 for
    /// a dirt road, 9 for stone, 10 for rail and highway, 15 over water.
    /// </summary>
    public int maxConnectionDistance;
    public bool multiplyCostOnPopulation;
    /// <summary>
    /// Set on the connection rows, whose price is per step: ProductionCost multiplies by the
    /// caller's number only when this is true and ignores that number otherwise.
    /// </summary>
    public bool useProductionMultiplier;
    public string? mapImagePath;
    /// <summary>
    /// Signed amounts for the one cell the building stands on; a negative one is a penalty, such as
    /// -1 food for the Lumbermill. They are data and not part of onApply, so a row must not add the
    /// same yield in both places or it would count twice.
    /// </summary>
    public int cellBonusFood, cellBonusProduction, cellBonusScience, cellBonusHealth, cellBonusHappiness;
    /// <summary>
    /// A fraction, not a percentage: 0.05 is the 5% that the Dirt Road's text promises. The text is
    /// written by hand, so both have to be changed together.
    /// </summary>
    public float cityConnectionBonus;
    /// <summary>
    /// Not nullable, so a row that names no technology, such as PrimativeHousing or
    /// WaterTradeRoute, carries the type's default value here.
    /// </summary>
    public HexTechId requiredTech;
    public CityBuildingId[]? prereqBuildings;
    public CityBuildingId[]? excludeBuildings;
    /// <summary>
    /// A second way to go out of date beside another row's makesObsolete. Tribunal, Forum and
    /// PublicBaths use both: the technology named here is also the one that unlocks a successor
    /// listing them.
    /// </summary>
    public HexTechId madeObsoleteByTech;
    /// <summary>
    /// Names each replaced building outright. The housing rows repeat the earlier tiers instead of
    /// relying on a chain: TraditionalHousing lists Basic and Primative, and AdvancedHousing lists
    /// all three below it.
    /// </summary>
    public CityBuildingId[]? makesObsolete;
    /// <summary>
    /// Used by the five deposit mines, each naming the ordinary Mine. It is separate from
    /// makesObsolete because the Mine stays a valid choice on cells without the deposit.
    /// </summary>
    public CityBuildingId[]? betterVersionOf;
    /// <summary>
    /// Null means that the row states no terrain rule; a list names the accepted kinds. The two oil
    /// rows use it to divide one resource between land and water.
    /// </summary>
    public HexTerrainType[]? requiredTerrain;
    /// <summary>
    /// Null and a list holding None are different things: null states no rule, while the Farm's
    /// single None names the cell without a feature.
    /// </summary>
    public HexFeature[]? requiredFeature;
    public HexBonusResource requiredBonusResource;
    /// <summary>
    /// Three states: null states no rule, true asks for a river (Watermill) and false asks for none
    /// (Farm). Turning it into a plain bool would give each row that leaves it unset the Farm's
    /// rule.
    /// </summary>
    public bool? requiredRiver;
    public bool? requiresOcean;
    public int requiredCitySize;
    /// <summary>
    /// Changes the city by adding to running totals, so it is not repeatable without effect:
    /// running it twice for one building, for instance while loading a city whose totals are
    /// already saved, would count the bonus twice.
    /// </summary>
    public Action<HexCity, CityBuildingData>? onApply;
    /// <summary>
    /// Takes the finished building's record where onApply takes the queue entry. Where a row has
    /// one, it subtracts exactly the amounts its onApply added, so the two lambdas must be edited
    /// as a pair.
    /// </summary>
    public Action<HexCity, FinishedCityBuildingData>? onRemove;

    // One icon set for both catalogues.
    public static readonly string iconFood = HexTech.iconFood;
    /// <summary>
    /// Read from HexTech while this class initialises, unlike the const icons below. Static fields
    /// are set in the order they are written, so these must stay above allBuildings; placed after
    /// it, Build would copy null into the icon lists.
    /// </summary>
    public static readonly string iconProduction = HexTech.iconProduction;
    public static readonly string iconScience = HexTech.iconScience;
    /// <summary>
    /// Constants are fixed at compile time, so their place relative to allBuildings does not
    /// matter.
    /// </summary>
    public const string iconExploration = HexTech.iconExploration;
    public const string iconHappiness = HexTech.iconHappiness;
    public const string iconHealth = HexTech.iconHealth;
    public const string iconSpace = HexTech.iconSpace;
    /// <summary>
    /// These have to remain const: tradingSuffix is itself a const built from three of them, and a
    /// const may only be made of other constants.
    /// </summary>
    public const string textIconFood = HexTech.textIconFood;
    public const string textIconProduction = HexTech.textIconProduction;
    public const string textIconScience = HexTech.textIconScience;
    public const string textIconExploration = HexTech.textIconExploration;
    public const string textIconHealth = HexTech.textIconHealth;
    public const string textIconHappiness = HexTech.textIconHappiness;
    /// <summary>Ends every connection's description.</summary>
    const string tradingSuffix = "of their surplus " + textIconFood + textIconProduction + textIconScience + "output";

    /// <summary>In the build list's order.</summary>
    public static readonly IReadOnlyDictionary<CityBuildingId, CityBuilding> allBuildings = Build();

    /// <summary>
    /// The production a city spends on one: the explicit cost, else the cost function, else
    /// level^3.14 + 20 + 45 × level; times the multiplier (a connection's path length) when the row uses one.
    /// </summary>
    public int ProductionCost(int productionMultiplier, StageSixDataModel stageSixData)
    {
        // Works on a copy, because the row is shared and its explicit cost must stay as declared.
        int cost = _productionCost;
        if (cost <= 0)
        {
            // Level 0 gives 0 + 20 + 0 = 20, level 1 gives 1 + 20 + 45 = 66, and level 10 gives
            // about 1380.4 + 20 + 450, rounded to 1850. The linear part dominates at the low
            // levels and the power at the high ones. An exact half would round to the even number.
            cost = calcProductionCost != null
                ? calcProductionCost(stageSixData)
                : (int)MathF.Round(StableMath.Pow(buildingLevel, 3.14f) + 20f + (float)(45 * buildingLevel), MidpointRounding.ToEven);
        }
        // Applies to whichever of the three sources gave the cost. A Dirt Road at 100 with a
        // multiplier of 5 costs 500, and a multiplier of 0 makes it free, so the caller has to
        // pass a real length for connection rows.
        return useProductionMultiplier ? cost * productionMultiplier : cost;
    }

    /// <summary>
    /// Each technology adds its own part whether or not the others are known: 100 at first, 250
    /// after IronSmelting, 450 with SteamPower too, and 950 with all three. It is worked out anew
    /// at each call, so the price rises as soon as a technology is researched. FishingBoats share
    /// it.
    /// </summary>
    static int FarmCost(StageSixDataModel m) => 100
        + (m.ResearchedTech(HexTechId.IronSmelting) ? 150 : 0)
        + (m.ResearchedTech(HexTechId.SteamPower) ? 200 : 0)
        + (m.ResearchedTech(HexTechId.AtomicAge) ? 500 : 0);

    /// <summary>
    /// Works like FarmCost with its own amounts: 200 at first, then 300, 500 and 1100 as the three
    /// technologies come in that order. Only the ordinary Mine uses it; the deposit mines are
    /// priced by level.
    /// </summary>
    static int MineCost(StageSixDataModel m) => 200
        + (m.ResearchedTech(HexTechId.IronSmelting) ? 100 : 0)
        + (m.ResearchedTech(HexTechId.SteamPower) ? 200 : 0)
        + (m.ResearchedTech(HexTechId.AtomicAge) ? 600 : 0);

    /// <summary>
    /// Called by the allBuildings initialiser alone, so each row exists once for the life of the
    /// program. Whatever it reads from this class must be initialised before that field.
    /// </summary>
    static Dictionary<CityBuildingId, CityBuilding> Build()
    {
        var buildings = new Dictionary<CityBuildingId, CityBuilding>();
        // Takes the key from the row itself, so key and identifier cannot drift apart. The order
        // of the calls below matters as well: with nothing ever removed, the dictionary is
        // enumerated in the order of insertion, which is the build list's order.
        void Add(CityBuilding b) => buildings.Add(b.id, b);
        // Has neither an explicit cost nor a cost function, so level 0 goes through the formula
        // and gives 20, the lowest price the formula yields here. The row sets no required
        // technology.
        Add(new CityBuilding
        {
            id = CityBuildingId.PrimativeHousing,
            name = "Primative Housing",
            descrip = "Increases " + textIconFood + "on the city tile by +1",
            buildingLevel = 0,
            iconPaths = new[] { iconFood },
        });
        // At level 1 the formula gives 66. The bonus is added to a rate as a fraction, so it sums
        // with other food bonuses: a Granary and two Farms make 0.15 + 0.05 + 0.05 = 0.25, not a
        // compounded product.
        Add(new CityBuilding
        {
            id = CityBuildingId.Granary,
            name = "Granary",
            descrip = "Increases " + textIconFood + "bonus by 15%",
            buildingLevel = 1,
            iconPaths = new[] { iconFood },
            requiredTech = HexTechId.Pottery,
            onApply = (city, entry) => { city.data.foodRateBonus += 0.15f; },
        });
        // The explicit cost is needed because level 0 would otherwise give 20. The time to build
        // comes from secondsToBuild and not from this cost. With foodCostPct at 0.5, a city of 20
        // would eat 10 extra food per second meanwhile. This is the only row that asks for a city
        // size.
        Add(new CityBuilding
        {
            id = CityBuildingId.Settler,
            name = "Settler",
            descrip = "Settle a new city. Always takes 60 seconds to build and 50% more " + textIconFood + " is consumed while building the Settler",
            buildingLevel = 0,
            _productionCost = 60,
            iconPaths = new[] { iconFood, iconExploration },
            requiredTech = HexTechId.Agriculture,
            repeatable = true,
            secondsToBuild = 60,
            foodCostPct = 0.5f,
            requiredCitySize = 10,
        });
        // Works in two places: cellBonusFood raises the farm's own cell by 1, and onApply raises
        // the whole city's food rate by 0.05 for each farm finished, so four farms add 0.2. The
        // cell must be grass, without a feature and without a river, all at once.
        Add(new CityBuilding
        {
            id = CityBuildingId.Farm,
            name = "Farm",
            descrip = "Increases " + textIconFood + "on a grassland by +1 and " + textIconFood + "bonus by 5%",
            buildingLevel = 0,
            calcProductionCost = FarmCost,
            iconPaths = new[] { iconFood },
            requiredTech = HexTechId.Agriculture,
            repeatable = true,
            onMap = true,
            requiredTerrain = new[] { HexTerrainType.Grass },
            requiredFeature = new[] { HexFeature.None },
            requiredRiver = false,
            cellBonusFood = 1,
            mapImagePath = "Art/stage6/buildings/hex_farm",
            onApply = (city, entry) => { city.data.foodRateBonus += 0.05f; },
        });
        // Shares FarmCost, so a change to that function reprices both rows. No terrain is listed
        // because the Fish resource alone picks out the cell.
        Add(new CityBuilding
        {
            id = CityBuildingId.FishingBoats,
            name = "Fishing Boats",
            descrip = "Increases " + textIconFood + "on Fish by +2",
            buildingLevel = 0,
            calcProductionCost = FarmCost,
            iconPaths = new[] { iconFood },
            requiredTech = HexTechId.FishingBoats,
            repeatable = true,
            onMap = true,
            requiredBonusResource = HexBonusResource.Fish,
            cellBonusFood = 2,
            mapImagePath = "Art/stage6/buildings/hex_fishing",
        });
        // Splits its effect by kind: the food belongs to the Livestock cell, while the 5%
        // production goes to the city's rate. Level 3 makes about 31.5 + 20 + 135, rounded to 186,
        // and unlike the Farm's price it does not rise with technology.
        Add(new CityBuilding
        {
            id = CityBuildingId.Ranch,
            name = "Ranch",
            descrip = "Increases " + textIconFood + "on Livestock by +2 and increases " + textIconProduction + "bonus by 5%",
            buildingLevel = 3,
            iconPaths = new[] { iconProduction, iconFood },
            requiredTech = HexTechId.AnimalDomestication,
            repeatable = true,
            onMap = true,
            requiredBonusResource = HexBonusResource.Livestock,
            cellBonusFood = 2,
            mapImagePath = "Art/stage6/buildings/hex_ranch",
            onApply = (city, entry) => { city.data.productionRateBonus += 0.05f; },
        });
        // The two features are alternatives, as the text says. Its yield is entirely a cell bonus,
        // so it needs no action on the city.
        Add(new CityBuilding
        {
            id = CityBuildingId.Mine,
            name = "Mine",
            descrip = "Increases " + textIconProduction + "on a hill or mountain by +1",
            buildingLevel = 0,
            calcProductionCost = MineCost,
            iconPaths = new[] { iconProduction },
            requiredTech = HexTechId.Mining,
            repeatable = true,
            onMap = true,
            requiredFeature = new[] { HexFeature.Mountains, HexFeature.Hills },
            cellBonusProduction = 1,
            mapImagePath = "Art/stage6/buildings/hex_mine",
        });
        Add(new CityBuilding
        {
            id = CityBuildingId.Workshop,
            name = "Workshop",
            descrip = "Increases " + textIconProduction + "on the city tile by +1",
            buildingLevel = 5,
            iconPaths = new[] { iconProduction },
            requiredTech = HexTechId.Woodworking,
        });
        // Costs 568 at level 6 (about 277.6 + 20 + 270). The 0.15 stays beside the later
        // Blacksmith (0.1) and SteelSmelter (0.15), since none of them replaces another: together
        // they add 0.4 to the production rate.
        Add(new CityBuilding
        {
            id = CityBuildingId.Forge,
            name = "Forge",
            descrip = "Increases " + textIconProduction + "bonus by 15%",
            buildingLevel = 6,
            iconPaths = new[] { iconProduction },
            requiredTech = HexTechId.BronzeSmelting,
            onApply = (city, entry) => { city.data.productionRateBonus += 0.15f; },
        });
        // The first link of the science chain Study, Library, School, University. It adds to
        // scienceAmount, a flat amount, and not to scienceRateBonus, which holds fractions; mixing
        // the two up would turn +3 into +300%.
        Add(new CityBuilding
        {
            id = CityBuildingId.Study,
            name = "Study",
            descrip = "Increases " + textIconScience + "by +3",
            buildingLevel = 6,
            iconPaths = new[] { iconScience },
            requiredTech = HexTechId.Mathematics,
            onApply = (city, entry) => { city.data.scienceAmount += 3; },
        });
        Add(new CityBuilding
        {
            id = CityBuildingId.Corral,
            name = "Corral",
            descrip = "Increases " + textIconProduction + "on Horses by +2 and " + textIconProduction + "bonus by 5%",
            buildingLevel = 7,
            iconPaths = new[] { iconProduction },
            requiredTech = HexTechId.HorsebackRiding,
            repeatable = true,
            onMap = true,
            requiredBonusResource = HexBonusResource.Horses,
            cellBonusProduction = 2,
            mapImagePath = "Art/stage6/buildings/hex_corral",
            onApply = (city, entry) => { city.data.productionRateBonus += 0.05f; },
        });
        // Both yields sit on the Grapes cell, happiness included, so no action is needed. The
        // Theater, which has no cell, has to add its happiness through onApply.
        Add(new CityBuilding
        {
            id = CityBuildingId.Winery,
            name = "Winery",
            descrip = "Increases " + textIconFood + "by +1 and " + textIconHappiness + "by +3 on Grapes",
            buildingLevel = 8,
            iconPaths = new[] { iconHappiness, iconFood },
            requiredTech = HexTechId.Fermentation,
            repeatable = true,
            onMap = true,
            requiredBonusResource = HexBonusResource.Grapes,
            cellBonusFood = 1,
            cellBonusHappiness = 3,
            mapImagePath = "Art/stage6/buildings/hex_winery",
        });
        Add(new CityBuilding
        {
            id = CityBuildingId.Theater,
            name = "Theater",
            descrip = "Increases " + textIconHappiness + "by +5",
            buildingLevel = 8,
            iconPaths = new[] { iconHappiness },
            requiredTech = HexTechId.Construction,
            onApply = (city, entry) => { city.data.happinessBonus += 5; },
        });
        // Can go out of date in three ways: by PoliticalScience, or by a Palace or CityHall that
        // lists it. onRemove is what takes the 4 science and 2 happiness back; without it a
        // successor's bonus would pile on top of them.
        Add(new CityBuilding
        {
            id = CityBuildingId.Tribunal,
            name = "Tribunal",
            descrip = "Increases " + textIconScience + "by +4 and " + textIconHappiness + "by +2",
            buildingLevel = 8,
            iconPaths = new[] { iconScience, iconHappiness },
            requiredTech = HexTechId.LegalCodes,
            madeObsoleteByTech = HexTechId.PoliticalScience,
            onApply = (city, entry) => { city.data.scienceAmount += 4; city.data.happinessBonus += 2; },
            onRemove = (city, building) => { city.data.scienceAmount -= 4; city.data.happinessBonus -= 2; },
        });
        // The row cannot say which city is joined, since it is shared by all roads; that is why
        // onApply hands the queue entry to BuildRoad and onRemove hands the finished record to
        // RemoveRoad. The identifier passed along must be the row's own, or one kind of road would
        // be built and another removed.
        Add(new CityBuilding
        {
            id = CityBuildingId.DirtRoad,
            name = "Dirt Road",
            descrip = "Build a road to a nearby city. Trading cities share 5% " + tradingSuffix,
            buildingLevel = 0,
            _productionCost = 100,
            iconPaths = new[] { iconFood, iconProduction, iconScience },
            requiredTech = HexTechId.DirtRoads,
            repeatable = true,
            maxQuantity = 3,
            requiresCityConnection = true,
            useProductionMultiplier = true,
            cityConnectionBonus = 0.05f,
            maxConnectionDistance = 7,
            onApply = (city, entry) => { city.BuildRoad(entry, CityBuildingId.DirtRoad); },
            onRemove = (city, building) => { city.RemoveRoad(building, CityBuildingId.DirtRoad); },
        });
        // Gives 2 production where the ordinary Mine gives 1, and costs 1850 from level 10
        // whatever has been researched. It uses the same map picture as the Mine, so the two look
        // alike on the map.
        Add(new CityBuilding
        {
            id = CityBuildingId.IronMine,
            name = "Iron Mine",
            descrip = "Increases " + textIconProduction + "on an Iron deposit by +2",
            buildingLevel = 10,
            iconPaths = new[] { iconProduction },
            requiredTech = HexTechId.IronSmelting,
            repeatable = true,
            onMap = true,
            requiredBonusResource = HexBonusResource.Iron,
            cellBonusProduction = 2,
            mapImagePath = "Art/stage6/buildings/hex_mine",
            betterVersionOf = new[] { CityBuildingId.Mine },
        });
        // Unlocked by the same technology as the Iron Mine but needs that mine first, so
        // IronSmelting alone does not open it.
        Add(new CityBuilding
        {
            id = CityBuildingId.Blacksmith,
            name = "Blacksmith",
            descrip = "Increases " + textIconProduction + "on Iron Mine by +2. Increases " + textIconProduction + "bonus by 10%",
            buildingLevel = 10,
            iconPaths = new[] { iconProduction },
            requiredTech = HexTechId.IronSmelting,
            prereqBuildings = new[] { CityBuildingId.IronMine },
            onApply = (city, entry) => { city.data.productionRateBonus += 0.1f; },
        });
        Add(new CityBuilding
        {
            id = CityBuildingId.TextileMill,
            name = "Textile Mill",
            descrip = "Increases " + textIconProduction + "by +1 and " + textIconHealth + "by +3 on Cotton",
            buildingLevel = 11,
            iconPaths = new[] { iconProduction, iconHealth },
            requiredTech = HexTechId.WeavingLoom,
            repeatable = true,
            onMap = true,
            requiredBonusResource = HexBonusResource.Cotton,
            cellBonusProduction = 1,
            cellBonusHealth = 3,
            mapImagePath = "Art/stage6/buildings/hex_textilemill",
        });
        // The food entry is negative on purpose: the cell trades 1 food for 1 production, so its
        // total yield does not grow.
        Add(new CityBuilding
        {
            id = CityBuildingId.Lumbermill,
            name = "Lumber Mill",
            descrip = "Increases " + textIconProduction + "in a forest by +1 but reduced " + textIconFood + "by -1",
            buildingLevel = 11,
            iconPaths = new[] { iconProduction },
            requiredTech = HexTechId.MetalCasting,
            repeatable = true,
            onMap = true,
            requiredFeature = new[] { HexFeature.TreesDense, HexFeature.TreesMedium },
            cellBonusFood = -1,
            cellBonusProduction = 1,
            mapImagePath = "Art/stage6/buildings/hex_lumbermill",
        });
        Add(new CityBuilding
        {
            id = CityBuildingId.Aqueduct,
            name = "Aqueduct",
            descrip = "Acts as a source of fresh water and increases " + textIconHealth + "by +5",
            buildingLevel = 12,
            iconPaths = new[] { iconHealth },
            requiredTech = HexTechId.Masonry,
            onApply = (city, entry) => { city.data.healthBonus += 5; },
        });
        // A city building and not one on the map, so the need for water is stated with
        // requiresOcean and not with a terrain list, which describes the cell a building stands
        // on.
        Add(new CityBuilding
        {
            id = CityBuildingId.Lighthouse,
            name = "Lighthouse",
            descrip = "Influenced water tiles get +1 Food",
            buildingLevel = 12,
            iconPaths = new[] { iconFood },
            requiredTech = HexTechId.Masonry,
            requiresOcean = true,
        });
        // onRemove returns the 5% science and 3 happiness when the Forum goes. Its successor, the
        // PrintingPress, brings 10% and 5, so after the exchange the city is 5% and 2 ahead, plus
        // the new trade bonus.
        Add(new CityBuilding
        {
            id = CityBuildingId.Forum,
            name = "Forum",
            descrip = "Increases " + textIconScience + "bonus by 5% and " + textIconHappiness + "by +3",
            buildingLevel = 12,
            iconPaths = new[] { iconScience, iconHappiness },
            requiredTech = HexTechId.Philosophy,
            madeObsoleteByTech = HexTechId.PrintingPress,
            onApply = (city, entry) => { city.data.scienceRateBonus += 0.05f; city.data.happinessBonus += 3; },
            onRemove = (city, building) => { city.data.scienceRateBonus -= 0.05f; city.data.happinessBonus -= 3; },
        });
        Add(new CityBuilding
        {
            id = CityBuildingId.BasicHousing,
            name = "Basic Housing",
            descrip = "Increases " + textIconFood + "on the city tile by +3",
            buildingLevel = 13,
            iconPaths = new[] { iconFood },
            requiredTech = HexTechId.Concrete,
            makesObsolete = new[] { CityBuildingId.PrimativeHousing },
        });
        Add(new CityBuilding
        {
            id = CityBuildingId.Library,
            name = "Library",
            descrip = "Increases " + textIconScience + "by +5",
            buildingLevel = 14,
            iconPaths = new[] { iconScience },
            requiredTech = HexTechId.Paper,
            prereqBuildings = new[] { CityBuildingId.Study },
            onApply = (city, entry) => { city.data.scienceAmount += 5; },
        });
        // PublicBaths end in the same two ways as the Forum: the SewerSystem technology is named
        // here, and the building of that name lists them in makesObsolete.
        Add(new CityBuilding
        {
            id = CityBuildingId.PublicBaths,
            name = "Public Bath",
            descrip = "One less sanititation " + textIconHealth + " penalty per 50 population",
            buildingLevel = 14,
            iconPaths = new[] { iconHealth },
            requiredTech = HexTechId.PublicBaths,
            madeObsoleteByTech = HexTechId.SewerSystem,
        });
        // Adds 2 production on its river cell and 10% to the city. It is not marked repeatable, so
        // the city-wide part is not meant to pile up as the Farm's does.
        Add(new CityBuilding
        {
            id = CityBuildingId.Watermill,
            name = "Water Mill",
            descrip = "Increases tile " + textIconProduction + "by +2 and city " + textIconProduction + "bonus by 10%. Requires River",
            buildingLevel = 14,
            iconPaths = new[] { iconProduction },
            requiredTech = HexTechId.Watermill,
            onMap = true,
            requiredRiver = true,
            cellBonusProduction = 2,
            mapImagePath = "Art/stage6/buildings/hex_watermill",
            onApply = (city, entry) => { city.data.productionRateBonus += 0.1f; },
        });
        // Replacing a Tribunal, whose onRemove takes away 4 science and 2 happiness, leaves the
        // city 2 science and 2 happiness better off, plus 5% trade. All three totals are undone
        // again in onRemove because CityHall in turn replaces the Palace.
        Add(new CityBuilding
        {
            id = CityBuildingId.Palace,
            name = "Palace",
            descrip = "Increases city trade bonus by 5%. Increases " + textIconScience + "by +6 and " + textIconHappiness + "by +4",
            buildingLevel = 15,
            iconPaths = new[] { iconScience, iconHappiness },
            requiredTech = HexTechId.Architecture,
            makesObsolete = new[] { CityBuildingId.Tribunal },
            onApply = (city, entry) => { city.data.scienceAmount += 6; city.data.happinessBonus += 4; city.data.tradeBonus += 0.05f; },
            onRemove = (city, building) => { city.data.scienceAmount -= 6; city.data.happinessBonus -= 4; city.data.tradeBonus -= 0.05f; },
        });
        // Requires the Library, which requires the Study, and replaces neither, so their flat
        // science stays: 3 + 5 + 7 = 15 at this point, and 27 once a University adds its 12.
        Add(new CityBuilding
        {
            id = CityBuildingId.School,
            name = "School",
            descrip = "Increases " + textIconScience + "by +7",
            buildingLevel = 15,
            iconPaths = new[] { iconScience },
            requiredTech = HexTechId.Algebra,
            prereqBuildings = new[] { CityBuildingId.Library },
            onApply = (city, entry) => { city.data.scienceAmount += 7; },
        });
        Add(new CityBuilding
        {
            id = CityBuildingId.Port,
            name = "Port",
            descrip = "Unlocks Water Trade Route. Influenced water tiles get +1 " + textIconProduction,
            buildingLevel = 16,
            iconPaths = new[] { iconProduction },
            requiredTech = HexTechId.Compass,
            requiresOcean = true,
            onApply = (city, entry) => { city.data.foodRateBonus += 0.05f; city.data.productionRateBonus += 0.05f; },
        });
        // Lists the Dirt Road as obsolete, and so does the Highway together with this row. With
        // 300 per step, a path of 5 costs 1500, against 500 for dirt, for one more percent of
        // sharing and a reach of 9 instead of 7.
        Add(new CityBuilding
        {
            id = CityBuildingId.StoneRoad,
            name = "Stone Road",
            descrip = "Build a stone road to a nearby city. Trading cities share 6% " + tradingSuffix,
            buildingLevel = 0,
            _productionCost = 300,
            iconPaths = new[] { iconFood, iconProduction, iconScience },
            requiredTech = HexTechId.StoneRoads,
            makesObsolete = new[] { CityBuildingId.DirtRoad },
            repeatable = true,
            maxQuantity = 3,
            requiresCityConnection = true,
            useProductionMultiplier = true,
            cityConnectionBonus = 0.06f,
            maxConnectionDistance = 9,
            onApply = (city, entry) => { city.BuildRoad(entry, CityBuildingId.StoneRoad); },
            onRemove = (city, building) => { city.RemoveRoad(building, CityBuildingId.StoneRoad); },
        });
        // Opened by a Port and not by a technology of its own; the Port needs the Compass, so that
        // technology is still required indirectly.
        Add(new CityBuilding
        {
            id = CityBuildingId.WaterTradeRoute,
            name = "Water Trade Route",
            descrip = "Open a water trade route to a nearby city. Trading cities share 7% " + tradingSuffix,
            buildingLevel = 0,
            _productionCost = 400,
            iconPaths = new[] { iconProduction },
            prereqBuildings = new[] { CityBuildingId.Port },
            repeatable = true,
            maxQuantity = 3,
            requiresCityConnection = true,
            useProductionMultiplier = true,
            cityConnectionBonus = 0.07f,
            maxConnectionDistance = 15,
            requiresOcean = true,
            onApply = (city, entry) => { city.BuildRoad(entry, CityBuildingId.WaterTradeRoute); },
        });
        Add(new CityBuilding
        {
            id = CityBuildingId.PrintingPress,
            name = "Printing Press",
            descrip = "Increases trade bonus by 5%, " + textIconScience + "by 10%, and " + textIconHappiness + " by +5",
            buildingLevel = 17,
            iconPaths = new[] { iconScience, iconFood, iconProduction },
            requiredTech = HexTechId.PrintingPress,
            makesObsolete = new[] { CityBuildingId.Forum },
            onApply = (city, entry) => { city.data.scienceRateBonus += 0.1f; city.data.tradeBonus += 0.05f; city.data.happinessBonus += 5; },
        });
        Add(new CityBuilding
        {
            id = CityBuildingId.University,
            name = "University",
            descrip = "Increases " + textIconScience + "by +12",
            buildingLevel = 18,
            iconPaths = new[] { iconScience },
            requiredTech = HexTechId.Physics,
            prereqBuildings = new[] { CityBuildingId.School },
            onApply = (city, entry) => { city.data.scienceAmount += 12; },
        });
        // Differs from the Mine in accepting Mountains only, not Hills. The 6 science belongs to
        // the cell and the 10% to the city's rate.
        Add(new CityBuilding
        {
            id = CityBuildingId.Observatory,
            name = "Observatory",
            descrip = "Increases tile " + textIconScience + "by +6 and city " + textIconScience + "bonus by 10%. Requires Mountain",
            buildingLevel = 19,
            iconPaths = new[] { iconScience },
            requiredTech = HexTechId.Optics,
            onMap = true,
            requiredFeature = new[] { HexFeature.Mountains },
            cellBonusScience = 6,
            mapImagePath = "Art/stage6/buildings/hex_observatory",
            onApply = (city, entry) => { city.data.scienceRateBonus += 0.1f; },
        });
        Add(new CityBuilding
        {
            id = CityBuildingId.GoldMine,
            name = "Gold Mine",
            descrip = "Increases " + textIconProduction + "on a Gold deposit by +2 and " + textIconHappiness + "by +5.",
            buildingLevel = 19,
            iconPaths = new[] { iconProduction, iconHappiness },
            requiredTech = HexTechId.Chemistry,
            repeatable = true,
            onMap = true,
            requiredBonusResource = HexBonusResource.Gold,
            cellBonusProduction = 2,
            cellBonusHappiness = 5,
            mapImagePath = "Art/stage6/buildings/hex_mine",
            betterVersionOf = new[] { CityBuildingId.Mine },
        });
        // Besides its own yield this mine opens other rows: the SteamPoweredFactory requires it
        // and the PowerPlant accepts it as a source. Changing its identifier or dropping it would
        // affect those as well.
        Add(new CityBuilding
        {
            id = CityBuildingId.CoalMine,
            name = "Coal Mine",
            descrip = "Increases " + textIconProduction + "on a Coal deposit by +4. Reduces " + textIconHealth + "by -3",
            buildingLevel = 20,
            iconPaths = new[] { iconProduction },
            requiredTech = HexTechId.SteamPower,
            repeatable = true,
            onMap = true,
            requiredBonusResource = HexBonusResource.Coal,
            cellBonusProduction = 4,
            cellBonusHealth = -3,
            mapImagePath = "Art/stage6/buildings/hex_mine",
            betterVersionOf = new[] { CityBuildingId.Mine },
        });
        // Pollution is counted in stageSixData and not in city.data, so it is not part of the
        // city's own totals. Each factory finished raises it by 1, and onRemove must lower it
        // again or the level would stay up after the factory is gone.
        Add(new CityBuilding
        {
            id = CityBuildingId.SteamPoweredFactory,
            name = "Steam Powered Factory",
            descrip = "Increases " + textIconProduction + "on the city tile by +6. Increases Pollution by +1. Requires a Coal Mine",
            buildingLevel = 20,
            iconPaths = new[] { iconProduction },
            requiredTech = HexTechId.SteamPower,
            prereqBuildings = new[] { CityBuildingId.CoalMine },
            makesObsolete = new[] { CityBuildingId.Workshop },
            onApply = (city, entry) => { city.stageSixData.pollutionLevel += 1; },
            onRemove = (city, building) => { city.stageSixData.pollutionLevel -= 1; },
        });
        Add(new CityBuilding
        {
            id = CityBuildingId.TraditionalHousing,
            name = "Traditional Housing",
            descrip = "Increases " + textIconFood + "on the city tile by +5",
            buildingLevel = 22,
            iconPaths = new[] { iconFood },
            requiredTech = HexTechId.SteelSmelting,
            makesObsolete = new[] { CityBuildingId.BasicHousing, CityBuildingId.PrimativeHousing },
        });
        Add(new CityBuilding
        {
            id = CityBuildingId.SteelSmelter,
            name = "Steel Smelter",
            descrip = "Increase " + textIconProduction + "bonus by 15%. Requires Iron Mine",
            buildingLevel = 22,
            iconPaths = new[] { iconProduction },
            requiredTech = HexTechId.SteelSmelting,
            prereqBuildings = new[] { CityBuildingId.IronMine },
            onApply = (city, entry) => { city.data.productionRateBonus += 0.15f; },
        });
        Add(new CityBuilding
        {
            id = CityBuildingId.Labratory,
            name = "Labratory",
            descrip = "Increases " + textIconScience + "bonus by 15%",
            buildingLevel = 22,
            iconPaths = new[] { iconScience },
            requiredTech = HexTechId.Biology,
            onApply = (city, entry) => { city.data.scienceRateBonus += 0.15f; },
        });
        // Lists both Tribunal and Palace, so a city that never built a Palace is covered too.
        // Coming from a Palace, the gain is 10 - 6 = 4 science, 6 - 4 = 2 happiness and 0.08 -
        // 0.05 = 0.03 trade.
        Add(new CityBuilding
        {
            id = CityBuildingId.CityHall,
            name = "City Hall",
            descrip = "Increases city trade bonus by 8%. Increases " + textIconScience + "by +10 and " + textIconHappiness + "by +6",
            buildingLevel = 23,
            iconPaths = new[] { iconScience, iconHappiness },
            requiredTech = HexTechId.PoliticalScience,
            makesObsolete = new[] { CityBuildingId.Tribunal, CityBuildingId.Palace },
            onApply = (city, entry) => { city.data.tradeBonus += 0.08f; city.data.scienceAmount += 10; city.data.happinessBonus += 6; },
            onRemove = (city, building) => { city.data.tradeBonus -= 0.08f; city.data.scienceAmount -= 10; city.data.happinessBonus -= 6; },
        });
        // Replaces no road, and the Highway's list leaves it out, so rail stands beside the roads
        // and is not a step in their succession. A path of 4 costs 4 × 950 = 3800.
        Add(new CityBuilding
        {
            id = CityBuildingId.Railroad,
            name = "Railroad",
            descrip = "Build a railroad to a nearby city. Trading cities share 8% " + tradingSuffix,
            buildingLevel = 0,
            _productionCost = 950,
            iconPaths = new[] { iconFood, iconProduction, iconScience },
            requiredTech = HexTechId.Railways,
            repeatable = true,
            maxQuantity = 3,
            requiresCityConnection = true,
            useProductionMultiplier = true,
            cityConnectionBonus = 0.08f,
            maxConnectionDistance = 10,
            onApply = (city, entry) => { city.BuildRoad(entry, CityBuildingId.Railroad); },
            onRemove = (city, building) => { city.RemoveRoad(building, CityBuildingId.Railroad); },
        });
        // Lists the land terrains, while OffshoreOilPlatform lists Water and Shallows. The lists
        // share no entry, so an Oil cell suits at most one of the two; a new terrain type would
        // have to be added to the right one.
        Add(new CityBuilding
        {
            id = CityBuildingId.OilWell,
            name = "Oil Well",
            descrip = "Increases " + textIconProduction + "by +5 and Reduces " + textIconHealth + "by -4 on Oil",
            buildingLevel = 24,
            iconPaths = new[] { iconProduction },
            requiredTech = HexTechId.OilRefining,
            repeatable = true,
            onMap = true,
            requiredTerrain = new[] { HexTerrainType.Sand, HexTerrainType.Grass, HexTerrainType.Mud, HexTerrainType.Stone, HexTerrainType.Snow, HexTerrainType.Ice },
            requiredBonusResource = HexBonusResource.Oil,
            cellBonusProduction = 5,
            cellBonusHealth = -4,
            mapImagePath = "Art/stage6/buildings/hex_oilwell",
        });
        Add(new CityBuilding
        {
            id = CityBuildingId.OffshoreOilPlatform,
            name = "Offshore Oil Platform",
            descrip = "Increases " + textIconProduction + "by +6 and Reduces " + textIconHealth + "by -5 on Oil",
            buildingLevel = 25,
            iconPaths = new[] { iconProduction },
            requiredTech = HexTechId.OilRefining,
            repeatable = true,
            onMap = true,
            requiredTerrain = new[] { HexTerrainType.Water, HexTerrainType.Shallows },
            requiredBonusResource = HexBonusResource.Oil,
            cellBonusProduction = 6,
            cellBonusHealth = -5,
            mapImagePath = "Art/stage6/buildings/hex_offshoreoil",
        });
        // The only row with more than one prerequisite, and the text presents them as
        // alternatives: a source of Coal or of Oil. Four totals change here, pollution among them,
        // and onRemove has to reverse all four because two later plants make this one obsolete.
        Add(new CityBuilding
        {
            id = CityBuildingId.PowerPlant,
            name = "Power Plant",
            descrip = "Increases " + textIconFood + textIconProduction + textIconScience + "bonus by 10%. Increases Pollution by +1. Requires a worked source of Coal or Oil.",
            buildingLevel = 24,
            iconPaths = new[] { iconFood, iconProduction, iconScience },
            requiredTech = HexTechId.Electricity,
            prereqBuildings = new[] { CityBuildingId.CoalMine, CityBuildingId.OilWell, CityBuildingId.OffshoreOilPlatform },
            onApply = (city, entry) => { city.data.foodRateBonus += 0.1f; city.data.productionRateBonus += 0.1f; city.data.scienceRateBonus += 0.1f; city.stageSixData.pollutionLevel += 1; },
            onRemove = (city, building) => { city.data.foodRateBonus -= 0.1f; city.data.productionRateBonus -= 0.1f; city.data.scienceRateBonus -= 0.1f; city.stageSixData.pollutionLevel -= 1; },
        });
        Add(new CityBuilding
        {
            id = CityBuildingId.SewerSystem,
            name = "Sewer System",
            descrip = "One less sanititation " + textIconHealth + "penalty per 30 population",
            buildingLevel = 25,
            iconPaths = new[] { iconHealth },
            requiredTech = HexTechId.SewerSystem,
            makesObsolete = new[] { CityBuildingId.PublicBaths },
            onApply = (city, entry) => { },
        });
        // Names Stone and Dirt roads both, so a city that skipped the stone road is covered. At
        // 1800 per step it is the dearest connection: a path of 6 costs 10800.
        Add(new CityBuilding
        {
            id = CityBuildingId.Highway,
            name = "Highway",
            descrip = "Build a Highway to a nearby city. Trading cities share 10% " + tradingSuffix,
            buildingLevel = 0,
            _productionCost = 1800,
            iconPaths = new[] { iconFood, iconProduction, iconScience },
            requiredTech = HexTechId.Automobile,
            makesObsolete = new[] { CityBuildingId.StoneRoad, CityBuildingId.DirtRoad },
            repeatable = true,
            maxQuantity = 3,
            requiresCityConnection = true,
            useProductionMultiplier = true,
            cityConnectionBonus = 0.1f,
            maxConnectionDistance = 10,
            onApply = (city, entry) => { city.BuildRoad(entry, CityBuildingId.Highway); },
            onRemove = (city, building) => { city.RemoveRoad(building, CityBuildingId.Highway); },
        });
        Add(new CityBuilding
        {
            id = CityBuildingId.AluminumMine,
            name = "Aluminum Mine",
            descrip = "Increases " + textIconProduction + "on an Aluminum deposit by +6",
            buildingLevel = 26,
            iconPaths = new[] { iconProduction },
            requiredTech = HexTechId.Electrification,
            repeatable = true,
            onMap = true,
            requiredBonusResource = HexBonusResource.Aluminum,
            cellBonusProduction = 6,
            mapImagePath = "Art/stage6/buildings/hex_mine",
            betterVersionOf = new[] { CityBuildingId.Mine },
        });
        Add(new CityBuilding
        {
            id = CityBuildingId.Clinic,
            name = "Clinic",
            descrip = "Increases " + textIconHealth + "by +5",
            buildingLevel = 26,
            iconPaths = new[] { iconHealth },
            requiredTech = HexTechId.Microbiology,
            onApply = (city, entry) => { city.data.healthBonus += 5; },
        });
        Add(new CityBuilding
        {
            id = CityBuildingId.CombineHarvesters,
            name = "Combine Harvesters",
            descrip = "Increase " + textIconFood + "on Farms by +1",
            buildingLevel = 27,
            iconPaths = new[] { iconFood },
            requiredTech = HexTechId.MechanizedAgriculture,
            onApply = (city, entry) => { },
        });
        Add(new CityBuilding
        {
            id = CityBuildingId.BroadcastTower,
            name = "Broadcast Tower",
            descrip = "Increases " + textIconScience + "by +10 and " + textIconHappiness + " by +5",
            buildingLevel = 27,
            iconPaths = new[] { iconScience },
            requiredTech = HexTechId.Radio,
            onApply = (city, entry) => { city.data.scienceAmount += 10; city.data.happinessBonus += 5; },
        });
        // ExploreAround is a single act at completion. onRemove takes back the trade bonus and the
        // pollution but does nothing about the explored area.
        Add(new CityBuilding
        {
            id = CityBuildingId.Airport,
            name = "Airport",
            descrip = "Explore a large area around the city. Increases trade bonus by 10%. Increases Pollution by +1",
            buildingLevel = 28,
            iconPaths = new[] { iconFood, iconProduction, iconScience },
            requiredTech = HexTechId.Flight,
            onApply = (city, entry) => { city.data.tradeBonus += 0.1f; city.ExploreAround(10); city.stageSixData.pollutionLevel += 1; },
            onRemove = (city, building) => { city.data.tradeBonus -= 0.1f; city.stageSixData.pollutionLevel -= 1; },
        });
        // Has the same city bonuses as the PowerPlant but no prerequisite, and neither replaces
        // the other: with both, each of the three rates gains 0.2 and pollution rises by 2.
        Add(new CityBuilding
        {
            id = CityBuildingId.PlasticsPlant,
            name = "Plastics Plant",
            descrip = "Increases " + textIconFood + textIconProduction + textIconScience + "bonus by 10%. Increases Pollution by +1",
            buildingLevel = 28,
            iconPaths = new[] { iconFood, iconProduction, iconScience },
            requiredTech = HexTechId.Plastics,
            onApply = (city, entry) => { city.data.foodRateBonus += 0.1f; city.data.productionRateBonus += 0.1f; city.data.scienceRateBonus += 0.1f; city.stageSixData.pollutionLevel += 1; },
            onRemove = (city, building) => { city.data.foodRateBonus -= 0.1f; city.data.productionRateBonus -= 0.1f; city.data.scienceRateBonus -= 0.1f; city.stageSixData.pollutionLevel -= 1; },
        });
        Add(new CityBuilding
        {
            id = CityBuildingId.UraniumMine,
            name = "Uranium Mine",
            descrip = "Increases " + textIconProduction + "on a Uranium deposit by +8. Reduces " + textIconHealth + "by -1",
            buildingLevel = 29,
            iconPaths = new[] { iconProduction },
            requiredTech = HexTechId.AtomicAge,
            repeatable = true,
            onMap = true,
            requiredBonusResource = HexBonusResource.Uranium,
            cellBonusProduction = 8,
            cellBonusHealth = -1,
            mapImagePath = "Art/stage6/buildings/hex_mine",
            betterVersionOf = new[] { CityBuildingId.Mine },
        });
        // Against the PowerPlant it replaces, each rate gains 0.2 - 0.1 = 0.1 and pollution stays
        // level, as one point goes and one comes. The Uranium Mine it needs is unlocked by the
        // same technology but must be built first.
        Add(new CityBuilding
        {
            id = CityBuildingId.NuclearPowerPlant,
            name = "Nuclear Power Plant",
            descrip = "Increases " + textIconFood + textIconProduction + textIconScience + "bonus by 20%. Requires a Uranium Mine",
            buildingLevel = 29,
            iconPaths = new[] { iconFood, iconProduction, iconScience },
            requiredTech = HexTechId.AtomicAge,
            prereqBuildings = new[] { CityBuildingId.UraniumMine },
            makesObsolete = new[] { CityBuildingId.PowerPlant },
            onApply = (city, entry) => { city.data.foodRateBonus += 0.2f; city.data.productionRateBonus += 0.2f; city.data.scienceRateBonus += 0.2f; city.stageSixData.pollutionLevel += 1; },
            onRemove = (city, building) => { city.data.foodRateBonus -= 0.2f; city.data.productionRateBonus -= 0.2f; city.data.scienceRateBonus -= 0.2f; city.stageSixData.pollutionLevel -= 1; },
        });
        // Branches off at the School, so it does not need a University; the ProcessorFabricator
        // does, and that line leads on to the AIScienceHub.
        Add(new CityBuilding
        {
            id = CityBuildingId.RocketLab,
            name = "Rocket Lab",
            descrip = "Increases " + textIconScience + "by +14 and " + textIconProduction + "bonus by 5%",
            buildingLevel = 30,
            iconPaths = new[] { iconScience },
            requiredTech = HexTechId.Rocketry,
            prereqBuildings = new[] { CityBuildingId.School },
            onApply = (city, entry) => { city.data.scienceAmount += 14; city.data.productionRateBonus += 0.05f; },
        });
        Add(new CityBuilding
        {
            id = CityBuildingId.ProcessorFabricator,
            name = "Processor Fabricator",
            descrip = "Increases " + textIconScience + "by +15 and " + textIconProduction + "bonus by 6%",
            buildingLevel = 31,
            iconPaths = new[] { iconScience, iconProduction },
            requiredTech = HexTechId.Computers,
            prereqBuildings = new[] { CityBuildingId.University },
            onApply = (city, entry) => { city.data.scienceAmount += 15; city.data.productionRateBonus += 0.06f; },
        });
        Add(new CityBuilding
        {
            id = CityBuildingId.Hospital,
            name = "Hospital",
            descrip = "Increases " + textIconHealth + "by +10",
            buildingLevel = 31,
            iconPaths = new[] { iconHealth },
            requiredTech = HexTechId.SpecializedMedicine,
            onApply = (city, entry) => { city.data.healthBonus += 10; },
            onRemove = (city, building) => { city.data.healthBonus -= 10; },
        });
        // Needs TraditionalHousing and also makes it obsolete, which marks the row as an upgrade:
        // the older housing has to be there to begin with and gives way afterwards.
        Add(new CityBuilding
        {
            id = CityBuildingId.AdvancedHousing,
            name = "Advanced Housing",
            descrip = "Increases " + textIconFood + "on the city tile by +10",
            buildingLevel = 32,
            iconPaths = new[] { iconFood },
            requiredTech = HexTechId.SkipToTheFuture,
            prereqBuildings = new[] { CityBuildingId.TraditionalHousing },
            makesObsolete = new[] { CityBuildingId.TraditionalHousing, CityBuildingId.BasicHousing, CityBuildingId.PrimativeHousing },
        });
        // Also an upgrade, of the Hospital. The Hospital's onRemove takes its 10 health back, so
        // the city gains 20 - 10 = 10 from the exchange and not the full 20.
        Add(new CityBuilding
        {
            id = CityBuildingId.PersonalizedMedicine,
            name = "Personalized Medicine",
            descrip = "Increases " + textIconHealth + "by +20",
            buildingLevel = 33,
            iconPaths = new[] { iconHealth },
            requiredTech = HexTechId.SkipToTheFuture,
            prereqBuildings = new[] { CityBuildingId.Hospital },
            makesObsolete = new[] { CityBuildingId.Hospital },
            onApply = (city, entry) => { city.data.healthBonus += 20; },
        });
        // Taking over from a PowerPlant, it lifts each rate by 0.3 - 0.1 = 0.2, and the pollution
        // point leaves with the old plant because this row adds none.
        Add(new CityBuilding
        {
            id = CityBuildingId.FusionPowerPlant,
            name = "Fusion Power Plant",
            descrip = "Increases " + textIconFood + textIconProduction + textIconScience + "bonus by 30%",
            buildingLevel = 34,
            iconPaths = new[] { iconFood, iconProduction, iconScience },
            requiredTech = HexTechId.SkipToTheFuture,
            makesObsolete = new[] { CityBuildingId.PowerPlant },
            onApply = (city, entry) => { city.data.foodRateBonus += 0.3f; city.data.productionRateBonus += 0.3f; city.data.scienceRateBonus += 0.3f; },
            onRemove = (city, building) => { city.data.foodRateBonus -= 0.3f; city.data.productionRateBonus -= 0.3f; city.data.scienceRateBonus -= 0.3f; },
        });
        // The end of the longest science chain. With Study, Library, School, University and
        // ProcessorFabricator still standing, the flat science of the chain is 3 + 5 + 7 + 12 + 15
        // + 30 = 72.
        Add(new CityBuilding
        {
            id = CityBuildingId.AIScienceHub,
            name = "AI Science Hub",
            descrip = "Increases " + textIconScience + "by +30",
            buildingLevel = 35,
            iconPaths = new[] { iconScience },
            requiredTech = HexTechId.SkipToTheFuture,
            prereqBuildings = new[] { CityBuildingId.ProcessorFabricator },
            onApply = (city, entry) => { city.data.scienceAmount += 30; },
        });
        // Requires the Airport and replaces it: trade moves from 0.1 to 0.2 and the Airport's
        // pollution point goes. The number given to ExploreAround is four times the Airport's, and
        // onRemove again reverses the trade bonus only.
        Add(new CityBuilding
        {
            id = CityBuildingId.Spaceport,
            name = "Spaceport",
            descrip = "Increases trade bonus by 20%. Explore a very large area around the city.",
            buildingLevel = 36,
            iconPaths = new[] { iconFood, iconProduction, iconScience },
            requiredTech = HexTechId.SkipToTheFuture,
            prereqBuildings = new[] { CityBuildingId.Airport },
            makesObsolete = new[] { CityBuildingId.Airport },
            onApply = (city, entry) => { city.data.tradeBonus += 0.2f; city.ExploreAround(40); },
            onRemove = (city, building) => { city.data.tradeBonus -= 0.2f; },
        });
        Add(new CityBuilding
        {
            id = CityBuildingId.MatterRecombiner,
            name = "Matter Recombiner",
            descrip = "Increases " + textIconProduction + "bonus by 25%. Reduces pollution by -1.",
            buildingLevel = 37,
            iconPaths = new[] { iconProduction },
            requiredTech = HexTechId.SkipToTheFuture,
            onApply = (city, entry) => { city.data.productionRateBonus += 0.25f; city.stageSixData.pollutionLevel -= 1; },
        });
        // Handed out through allBuildings as a read-only dictionary. That stops rows from being
        // added or removed, but the fields of a row can still be assigned, so callers must only
        // read them: a write would show in every city.
        return buildings;
    }
}
