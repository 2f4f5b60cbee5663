/*
 * Turns a city's map area, citizen focus, buildings and research into food, production, science,
 * health and happiness figures, and those into growth. Step drives each frame in a fixed order:
 * sum the area, score health, take the food rate, score happiness, advance the build queue, then
 * move population progress. The order matters because the health level scales food, while food and
 * the health level both feed happiness. Yields of the area's cells are cached separately and
 * summed again after a finished tech, a growth or a shrink. Connected cities read each other's
 * base rates, which leave trade out, so the exchange cannot loop.
 */
using System.Collections.Immutable;
using SevenAges.Engine;

namespace SevenAges.Game.Civilisation;

/// <summary>
/// A city on the map. Every frame it turns its area's food into population progress, grows and shrinks,
/// widens its borders at fixed sizes and advances the head of its build queue from its production. Everything
/// lasting lives in <see cref="data"/>; the component only caches the area sums, the levels and the readout
/// rows (updated in place), and is rebuilt from the record after a load.
/// </summary>
public partial class HexCity : InjectedView
{
    [Inject] public StageRulesService stageRules { get; private set; } = null!;
    [Inject] public StageFiveDataModel stageFiveData { get; private set; } = null!;
    [Inject] public HexBuildingFinishedSignal buildingFinished { get; private set; } = null!;
    [Inject] public HexTechFinishedSignal techFinishedSignal { get; private set; } = null!;
    [Inject] public HexBuildQueueChangeSignal buildQueueChangeSignal { get; private set; } = null!;
    [Inject] public HexCityBordersChangedSignal cityBordersChangedSignal { get; private set; } = null!;
    [Inject] public StageSixDataModel stageSixData { get; private set; } = null!;
    [Inject] public ResourceLoaderService loader { get; private set; } = null!;
    [Inject] public AudioService audioService { get; private set; } = null!;

    public HexGrid grid { get; set; } = null!;
    /// <summary>
    /// Holds an empty record until the real one is assigned, which must happen before Init scores
    /// it.
    /// </summary>
    public HexCityData data = new();
    /// <summary>The city's area, its own cell included; set by the city screen whenever borders change.</summary>
    public List<HexCell>? influencedCells;

    // Scene parts of the city's template; every rule runs without them.
    public TextRenderer? popText;
    public FilledBar? popProgress, buildProgress;
    public SpriteRenderer? cityRenderer;
    public AudioClip? cityAOIGrowsClip;
    public GameObject? scoutFlag, buildFlag;

    /// <summary>
    /// Set by the two scoring methods and read by the base rates, so a rate is only as current as
    /// the last scoring. Both hold their default value until then.
    /// </summary>
    public CityThresholdLevel healthThreshold, happinessThreshold;
    int prevPop = -1;
    /// <summary>
    /// -1 marks sums not yet taken. Step tests only foodInCells, which works because
    /// UpdateResourcesInCells sets all three together.
    /// </summary>
    int foodInCells = -1, productionInCells = -1, scienceInCells = -1;
    int foodPerSecondCalulatedFrame = -1;
    float _foodPerSecond;

    /// <summary>
    /// HealthFromArea adds up every row here, so a new row changes the score as well as the
    /// readout. Each key written there needs a row, or the lookup throws.
    /// </summary>
    public readonly Dictionary<HealthFactor, CityChangeInfo> healthFactors = new()
    {
        [HealthFactor.Overcrowding] = new("Overcrowding"),
        [HealthFactor.FreshWater] = new("Fresh Water"),
        [HealthFactor.Sanitation] = new("Sanitation"),
        [HealthFactor.Medicine] = new("Medicine"),
        [HealthFactor.Overworked] = new("Overworked"),
        [HealthFactor.Pollution] = new("Pollution"),
        [HealthFactor.HealthFocus] = new("Health Focus"),
        [HealthFactor.BuildingBonuses] = new("Building Bonuses"),
        [HealthFactor.ScienceBonuses] = new("Science Bonuses"),
        [HealthFactor.TileBonuses] = new("Tile Bonuses"),
    };

    public readonly Dictionary<HappinessFactor, CityChangeInfo> happinessFactors = new()
    {
        [HappinessFactor.Starvation] = new("Starvation"),
        [HappinessFactor.Overcrowding] = new("Overcrowding"),
        [HappinessFactor.AccessToNature] = new("Access to Nature"),
        [HappinessFactor.Overworked] = new("Overworked"),
        [HappinessFactor.Healthiness] = new("Healthiness"),
        [HappinessFactor.PlayFocus] = new("Play Focus"),
        [HappinessFactor.BuildingBonuses] = new("Building Bonuses"),
        [HappinessFactor.ScienceBonuses] = new("Science Bonuses"),
        [HappinessFactor.TileBonuses] = new("Tile Bonuses"),
    };

    /// <summary>
    /// Readout only: the food rate is not computed from these rows, they are filled in after it.
    /// Rows created with a second argument are the ones written through changePct, the others
    /// through change or changeFloat.
    /// </summary>
    public readonly Dictionary<FoodFactor, CityChangeInfo> foodFactors = new()
    {
        [FoodFactor.HealthGrowthRate] = new("Health Growth Rate", 0f),
        [FoodFactor.RateBonus] = new("Food Bonus", 0f),
        [FoodFactor.AmountInCells] = new("Food in Cells"),
        [FoodFactor.TradeBonus] = new("Trade Bonus"),
        [FoodFactor.BuildingSettler] = new("Building Settler"),
    };

    public readonly Dictionary<ProductionFactor, CityChangeInfo> productionFactors = new()
    {
        [ProductionFactor.HappinessProductivityRate] = new("Happiness Production Rate", 0f),
        [ProductionFactor.RateBonus] = new("Production Bonus", 0f),
        [ProductionFactor.AmountInCells] = new("Production in Cells"),
        [ProductionFactor.TradeBonus] = new("Trade Bonus"),
    };

    public readonly Dictionary<ScienceFactor, CityChangeInfo> scienceFactors = new()
    {
        [ScienceFactor.RateBonus] = new("Science Bonus", 0f),
        [ScienceFactor.AmountInCells] = new("Science in Cells"),
        [ScienceFactor.TradeBonus] = new("Trade Bonus"),
    };

    /// <summary>
    /// Must stay in ascending threshold order, since GetThreshold keeps the last row that fits. The
    /// text repeats the multiplier of its row, so the two have to be changed together.
    /// </summary>
    public static readonly ImmutableArray<CityThresholdLevel> healthThresholds =
    [
        new(-40, -4, "Pestilence", "Food rate 5%", 0.05f, 0f),
        new(-30, -3, "Plague", "Food rate 10%", 0.1f, 0f),
        new(-20, -2, "Sickly", "Food rate 40%", 0.4f, 0f),
        new(-10, -1, "Unhealthy", "Food rate 70%", 0.7f, 0f),
        new(0, 0, "Neutral", "Food rate 100%", 1.0f, 0f),
        new(10, 1, "Healthy", "Food rate 115%", 1.15f, 0f),
        new(20, 2, "Fit", "Food rate 130%", 1.3f, 0f),
        new(30, 3, "Perfect", "Food rate 145%", 1.45f, 0f),
    ];

    /// <summary>
    /// Same ordering rule as the health levels. These scale production only; food follows the
    /// health level and science reads neither.
    /// </summary>
    public static readonly ImmutableArray<CityThresholdLevel> happinessThresholds =
    [
        new(-40, -4, "Enraged", "Production 5%", 0f, 0.05f),
        new(-30, -3, "Livid", "Production 10%", 0f, 0.1f),
        new(-20, -2, "Angry", "Production 40%", 0f, 0.4f),
        new(-10, -1, "Unhappy", "Production 70%", 0f, 0.7f),
        new(0, 0, "Neutral", "Production 100%", 0f, 1.0f),
        new(10, 1, "Happy", "Production 115%", 0f, 1.15f),
        new(20, 2, "Joyful", "Production 130%", 0f, 1.3f),
        new(30, 3, "Ecstatic", "Production 145%", 0f, 1.45f),
    ];

    public int FoodInCells => foodInCells;
    public int ProductionInCells => productionInCells;
    public int ScienceInCells => scienceInCells;
    /// <summary>
    /// Looked up anew on each read, and null while the city has no grid.
    /// </summary>
    public HexCell? Cell => grid?.GetCell(data.coordinates);
    public int AreaOfInfluence => data.areaOfInfluence;
    public HexCoordinates coordinates => data.coordinates;
    StageSixRulesProps rules => stageRules.StageSixRules;

    protected override void Awake()
    {
        base.Awake();
        Listen(techFinishedSignal, OnTechFinished);
    }

    /// <summary>After the record, grid and services are in place: levels and the city's picture.</summary>
    public void Init()
    {
        // Health has to be scored before happiness, which reads the health level both directly and
        // through the food rate.
        Listen(techFinishedSignal, OnTechFinished);
        CalculateHealthiness();
        CalculateHappiness();
        UpdateCityDisplay();
    }

    /// <summary>
    /// Any tech triggers a new sum, whichever id arrives, because the yields of cells are computed
    /// from the stage data that holds research.
    /// </summary>
    public void OnTechFinished(HexTechId id) => UpdateResourcesInCells();

    protected override void Update() => Step(Time.deltaTime);

    /// <summary>One frame of the city: t is the frame's game time (0 while paused).</summary>
    public void Step(float t)
    {
        // A record with no citizens (never written by the game) counts as one, so no rate divides by zero.
        if (data.population < 1) data.population = 1;
        if (foodInCells == -1) UpdateResourcesInCells();
        scoutFlag?.SetActive(!data.isScouting);
        buildFlag?.SetActive(data.buildQueue.Count == 0);
        // prevPop starts at -1 and the population is at least 1 here, so the first Step writes the
        // text; later frames build a string only when the number changes.
        if (data.population != prevPop)
        {
            prevPop = data.population;
            if (popText != null) popText.text = data.population.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        // One walk over the area serves both scores: nothing between them changes a cell.
        SumAreaTiles();
        // Refreshes healthThreshold before FoodPerSecond reads it on the next line; swapped, the
        // food rate would use the previous frame's level.
        HealthFromArea();
        float f = FoodPerSecond;
        HappinessFromArea();
        UpdateBuildingProgress(f, t);
        // Progress is a fraction of the next citizen. With 10 citizens 52 food is needed, so a
        // rate of 6 over half a second adds 3 / 52, about 0.058. A paused frame adds nothing.
        data.popProgress += f * t / FoodNeededForGrowth;
        // A NaN would survive every later addition and fail both comparisons below, freezing the
        // city's size for good, so progress starts over instead.
        if (!float.IsFinite(data.popProgress)) data.popProgress = 0f;
        // At most one citizen is gained or lost per frame, however large the step.
        if (data.popProgress >= 1f) Grow();
        else if (data.popProgress < 0f) Shrink();
        if (popProgress != null)
        {
            popProgress.fillAmt = data.popProgress;
            // Still this frame's cached rate, even if the city has just grown or shrunk.
            popProgress.color = FoodPerSecond > 0f ? Colors.green : Colors.red;
        }
    }

    // Rates.

    public float FoodPerSecond
    {
        get
        {
            int frame = Time.frameCount;
            // The first read in a frame fixes the value for the rest of it; later changes to
            // population or bonuses show up in the next frame. This also lets Step and
            // HappinessFromArea share one result.
            if (frame == foodPerSecondCalulatedFrame) return _foodPerSecond;
            foodPerSecondCalulatedFrame = frame;
            float trade = SumTradeBonus(GameResourceType.Food);
            float f = BaseFoodPerSecond + trade;
            // Only a deficit that would push progress below zero this frame, and so cost a
            // citizen, is worth probing; a smaller one just drains progress.
            if (f < 0f && data.popProgress + f * Time.unscaledDeltaTime / FoodNeededForGrowth < 0f)
            {
                // Would one citizen fewer grow straight back? Then hold the size.
                data.population -= 1;
                // The health level depends on population, so it is rescored for the smaller city
                // before the probe and again once the citizen is back. Both must be restored
                // before anything else reads them.
                CalculateHealthiness();
                float probed = BaseFoodPerSecond;
                data.population += 1;
                CalculateHealthiness();
                // Stops a city from flipping between two sizes. With an unchanged health level and
                // no settler, a rate of -0.5 becomes +0.5 with one citizen fewer, so the rate is
                // held at 0 and no starvation is scored.
                if (probed + trade > 0f) f = 0f;
            }
            foodFactors[FoodFactor.HealthGrowthRate].changePct = healthThreshold.growthRateMultiplier;
            foodFactors[FoodFactor.RateBonus].changePct = data.foodRateBonus + stageSixData.foodRateBonus;
            foodFactors[FoodFactor.AmountInCells].change = foodInCells;
            foodFactors[FoodFactor.TradeBonus].changeFloat = trade;
            foodFactors[FoodFactor.BuildingSettler].change = -ExtraFoodConsumed;
            _foodPerSecond = f;
            return f;
        }
    }

    /// <summary>
    /// Each citizen eats 1, and a settler being built eats extra, so the result can be negative.
    /// For example 2 per cell food * 10 food * 1.15 health * 0.5 focus gives 11.5, less 8 citizens
    /// leaves 3.5. Max turns the -1 marker of unsummed cells into no food.
    /// </summary>
    public float BaseFoodPerSecond =>
        rules.foodInCellFeedsPopCount * Math.Max(foodInCells, 0) * healthThreshold.growthRateMultiplier * (data.work * data.growth)
        * (1f + data.foodRateBonus + stageSixData.foodRateBonus) - (data.population + ExtraFoodConsumed);

    /// <summary>
    /// Only the head of the queue costs food. Halves round to even: 10 citizens at a cost share of
    /// 0.25 give 2.5, which becomes 2.
    /// </summary>
    public int ExtraFoodConsumed
    {
        get
        {
            if (data.buildQueue.Count == 0) return 0;
            var head = data.buildQueue[0];
            if (head == null || !CityBuilding.allBuildings.TryGetValue(head.buildingId, out var row) || row.foodCostPct <= 0f) return 0;
            return (int)MathF.Round(data.population * row.foodCostPct, MidpointRounding.ToEven);
        }
    }

    /// <summary>Never below 21: a city that lost every citizen still needs food to grow again.</summary>
    public int FoodNeededForGrowth
    {
        // For 10 citizens: 11 + 21 + 20 = 52. Treating a population below 1 as 1 also keeps this
        // usable as a divisor.
        get
        {
            int p = Math.Max(data.population, 1);
            return RoundToInt(1.1f * p) + RoundToInt(StableMath.Pow(p, 1.32f)) + 20;
        }
    }

    /// <summary>
    /// Unlike the food rate this is not cached: each read walks the connections again and refreshes
    /// the readout rows, which stay as they were until someone reads it.
    /// </summary>
    public float ProductionPerSecond
    {
        get
        {
            float trade = SumTradeBonus(GameResourceType.Production);
            productionFactors[ProductionFactor.HappinessProductivityRate].changePct = happinessThreshold.productivityMultiplier;
            productionFactors[ProductionFactor.RateBonus].changePct = data.productionRateBonus + stageSixData.productionRateBonus;
            productionFactors[ProductionFactor.AmountInCells].change = productionInCells;
            productionFactors[ProductionFactor.TradeBonus].changeFloat = trade;
            return BaseProductionPerSecond + trade;
        }
    }

    /// <summary>
    /// The floor of 1 keeps a city without productive cells building slowly, and applies before
    /// trade is added. With 0.25 focus * 20 citizens * 1 work * 0.1 base rate * 10 in cells, and
    /// neutral happiness without bonuses, the result is 5.
    /// </summary>
    public float BaseProductionPerSecond => MathF.Max(1f,
        data.production * data.population * data.work * rules.baseCityProductionRate * happinessThreshold.productivityMultiplier
        * (1f + data.productionRateBonus + stageSixData.productionRateBonus) * productionInCells);

    public float SciencePerSecond
    {
        get
        {
            float trade = SumTradeBonus(GameResourceType.Science);
            scienceFactors[ScienceFactor.RateBonus].changePct = data.scienceRateBonus + stageSixData.scienceRateBonus;
            scienceFactors[ScienceFactor.AmountInCells].change = scienceInCells;
            scienceFactors[ScienceFactor.TradeBonus].changeFloat = trade;
            return BaseSciencePerSecond + trade;
        }
    }

    /// <summary>
    /// scienceAmount is added to the cells' yield before multiplying, so it grows with population
    /// and bonuses too. The floor of 1 holds here as well.
    /// </summary>
    public float BaseSciencePerSecond => MathF.Max(1f,
        data.science * data.population * data.work * rules.baseCityScienceRate
        * (1f + data.scienceRateBonus + stageSixData.scienceRateBonus) * (data.scienceAmount + scienceInCells));

    /// <summary>The share of connected cities' base rates of one kind that this city gains.</summary>
    public float SumTradeBonus(GameResourceType resourceType)
    {
        // Other resource kinds are not traded, and without a grid partners cannot be found; both
        // give 0.
        if (resourceType is not (GameResourceType.Food or GameResourceType.Production or GameResourceType.Science) || grid == null) return 0f;
        float sum = 0f;
        foreach (var c in data.incomingConnections) sum += TradeFrom(c, resourceType, 1f);
        // Only outgoing connections gain from the stage-wide trade bonus; the city's own trade
        // bonus applies to both directions inside TradeFrom.
        foreach (var c in data.outgoingConnections) sum += TradeFrom(c, resourceType, 1f + stageSixData.tradeBonus);
        return sum;
    }

    float TradeFrom(CityConnectionData connection, GameResourceType kind, float stageFactor)
    {
        var partner = grid.GetCell(connection.dest)?.city;
        // A connection counts for nothing if its end has no city, leads back to this one, or names
        // a building that is not in the table.
        if (partner == null || partner == this || !CityBuilding.allBuildings.TryGetValue(connection.connectionBuildingId, out var row)) return 0f;
        // Base rates are used on purpose of termination: the full rates add trade, so two linked
        // cities would call each other without end.
        float rate = kind switch
        {
            GameResourceType.Food => partner.BaseFoodPerSecond,
            GameResourceType.Production => partner.BaseProductionPerSecond,
            _ => partner.BaseSciencePerSecond,
        };
        // A starving partner costs nothing, since only positive rates are shared. A rate of 40
        // with a connection bonus of 0.1 and a city trade bonus of 0.5 gives 6.
        return rate > 0f ? rate * row.cityConnectionBonus * (1f + data.tradeBonus) * stageFactor : 0f;
    }

    // Health and happiness.

    // What the scores read from the area's cells, gathered in one walk.
    bool areaFreshWater;
    int areaHealth, areaHappiness, areaFreeCells;

    /// <summary>
    /// Has to run before HealthFromArea or HappinessFromArea, which only read the fields. Clearing
    /// first means a city without an area scores no fresh water, no free cells and no tile bonuses.
    /// </summary>
    void SumAreaTiles()
    {
        areaFreshWater = false;
        areaHealth = areaHappiness = areaFreeCells = 0;
        if (influencedCells == null) return;
        foreach (var c in influencedCells)
        {
            if (c.freshwater) areaFreshWater = true;
            if (c.building == null) areaFreeCells++;
            areaHealth += c.Health(stageSixData);
            areaHappiness += c.Happiness(stageSixData);
        }
    }

    /// <summary>
    /// For callers outside Step's shared walk: it sums the area itself, so the score does not rest
    /// on older sums.
    /// </summary>
    public void CalculateHealthiness()
    {
        SumAreaTiles();
        HealthFromArea();
    }

    void HealthFromArea()
    {
        int p = data.population;
        bool fresh = data.HasBuilding(CityBuildingId.Aqueduct) || areaFreshWater;
        int tiles = areaHealth;
        float d = p / 10f;
        // The sewer takes precedence and the two do not add up. At 60 citizens the load is 6, with
        // baths 4.8 and with a sewer 4, giving -12, -11 and -10 after the fixed -6.
        if (data.HasBuilding(CityBuildingId.SewerSystem)) d -= p / 30f;
        else if (data.HasBuilding(CityBuildingId.PublicBaths)) d -= p / 50f;
        // Runs from -9 with none of the three techs to 8 with all of them.
        int medicine = -9 + (stageSixData.ResearchedTech(HexTechId.Microbiology) ? 4 : 0)
            + (stageSixData.ResearchedTech(HexTechId.Antibiotics) ? 6 : 0) + (stageSixData.ResearchedTech(HexTechId.SpecializedMedicine) ? 7 : 0);
        healthFactors[HealthFactor.Overcrowding].change = -RoundToInt(0.1f * p);
        healthFactors[HealthFactor.FreshWater].change = fresh ? 5 : -5;
        healthFactors[HealthFactor.Sanitation].change = -6 - RoundToInt(d);
        healthFactors[HealthFactor.Medicine].change = medicine;
        healthFactors[HealthFactor.Overworked].change = Overworked();
        healthFactors[HealthFactor.Pollution].change = -stageSixData.pollutionLevel;
        healthFactors[HealthFactor.HealthFocus].change = RoundToInt(data.health * p / 3f);
        healthFactors[HealthFactor.BuildingBonuses].change = data.healthBonus;
        healthFactors[HealthFactor.ScienceBonuses].change = stageSixData.healthBonus;
        healthFactors[HealthFactor.TileBonuses].change = tiles;
        int score = 0;
        foreach (var row in healthFactors.Values) score += row.change;
        data.citizenHealthiness = score;
        healthThreshold = GetThreshold(healthThresholds, score);
    }

    public void CalculateHappiness()
    {
        SumAreaTiles();
        HappinessFromArea();
    }

    /// <summary>
    /// Needs a current healthThreshold, so health is scored first.
    /// </summary>
    void HappinessFromArea()
    {
        int p = data.population;
        float food = FoodPerSecond;
        int free = areaFreeCells, tiles = areaHappiness;
        happinessFactors[HappinessFactor.Starvation].change = food < 0f ? RoundToInt(0.5f * food) : 0;
        happinessFactors[HappinessFactor.Overcrowding].change = -RoundToInt(0.1f * p);
        // Compares cells without a building to citizens, capped at 12: 10 free cells for 20
        // citizens give 6, while 30 would give 18 and count as 12.
        happinessFactors[HappinessFactor.AccessToNature].change = p > 0 ? Math.Min(12, RoundToInt(12f * free / p)) : 12;
        happinessFactors[HappinessFactor.Overworked].change = Overworked();
        happinessFactors[HappinessFactor.Healthiness].change = 2 * healthThreshold.lvl;
        happinessFactors[HappinessFactor.PlayFocus].change = RoundToInt(data.play * p / 3f);
        happinessFactors[HappinessFactor.BuildingBonuses].change = data.happinessBonus;
        happinessFactors[HappinessFactor.ScienceBonuses].change = stageSixData.happinessBonus;
        happinessFactors[HappinessFactor.TileBonuses].change = tiles;
        int score = 0;
        foreach (var row in happinessFactors.Values) score += row.change;
        data.citizenHappiness = score;
        happinessThreshold = GetThreshold(happinessThresholds, score);
    }

    /// <summary>
    /// Work up to 0.7 is free. Above it the penalty grows with both the excess and the population,
    /// and the extra 1 makes any excess cost something: 0.8 work with 50 citizens gives -(2 * 2 +
    /// 1) = -5.
    /// </summary>
    int Overworked()
    {
        if (data.work <= 0.7f) return 0;
        return -(RoundToInt((data.work - 0.7f) / 0.05f * (data.population / 50f + 1f)) + 1);
    }

    /// <summary>
    /// Expects at least one level, in ascending order. A score of 9 stays Neutral and -5 is already
    /// in the -10 row; anything below the first threshold still gets the first level.
    /// </summary>
    public static CityThresholdLevel GetThreshold(ImmutableArray<CityThresholdLevel> levels, int amount)
    {
        var level = levels[0];
        for (int i = 1; i < levels.Length; i++)
            if (levels[i].threshold <= amount) level = levels[i];
        return level;
    }

    static int RoundToInt(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);

    // Growth.

    public void UpdateResourcesInCells()
    {
        // Clearing to 0 also removes the -1 marker, so Step will not sum again by itself; a later
        // change to the cells shows only after another call here.
        foodInCells = productionInCells = scienceInCells = 0;
        if (influencedCells == null) return;
        foreach (var c in influencedCells)
        {
            foodInCells += c.Food(stageSixData);
            productionInCells += c.Production(stageSixData);
            scienceInCells += c.Science(stageSixData);
        }
    }

    public void Grow()
    {
        // Progress beyond 1 is dropped rather than carried over.
        data.popProgress = 0f;
        data.population += 1;
        int area = CalcAreaOfInfluence();
        if (data.areaOfInfluence < area)
        {
            if (cityAOIGrowsClip != null) audioService?.PlaySfx(cityAOIGrowsClip, 1f);
            // Stored before the signal so that listeners see the new size. The cells are explored
            // and summed after it, because influencedCells is replaced in response to changed
            // borders.
            data.areaOfInfluence = area;
            UpdateCityDisplay();
            cityBordersChangedSignal?.Dispatch(this);
            if (influencedCells != null)
                foreach (var c in influencedCells) c.Explore(HexExploreStatus.Explored);
        }
        UpdateResourcesInCells();
    }

    public void Shrink()
    {
        int before = data.population;
        data.population = Math.Max(data.population - 1, 1);
        bool changed = data.population != before;
        // A lost citizen leaves progress just short of full, so a small surplus wins it back. At
        // the minimum of 1 nothing is lost and progress restarts at 0. The stored area is left
        // alone, so borders do not narrow.
        data.popProgress = changed ? 0.999f : 0f;
        if (changed) UpdateResourcesInCells();
    }

    /// <summary>
    /// Each limit belongs to the next size: 35 citizens give 1, 36 give 2, 72 give 3, 288 give 4
    /// and 576 give 5.
    /// </summary>
    public int CalcAreaOfInfluence()
    {
        int p = data.population;
        if (p < 36) return 1;
        if (p < 72) return 2;
        if (p < 288) return 3;
        if (p < 576) return 4;
        return 5;
    }

    public const string townSpritePath = "Art/stage6/hex_town_";

    /// <summary>
    /// The picture follows the current population, not the stored area. Without a renderer or
    /// loader it does nothing.
    /// </summary>
    public void UpdateCityDisplay()
    {
        if (cityRenderer == null || loader == null) return;
        cityRenderer.sprite = loader.Load<Sprite>(TownSpritePath(CalcAreaOfInfluence()));
    }

    static readonly string[] townSpritePaths = { townSpritePath + "1", townSpritePath + "2", townSpritePath + "3", townSpritePath + "4", townSpritePath + "5" };
    /// <summary>
    /// Out-of-range sizes are clamped to the nearest picture, so 0 gives the first and 9 the fifth.
    /// The paths are built once, so a lookup creates no string.
    /// </summary>
    public static string TownSpritePath(int area) => townSpritePaths[Math.Clamp(area, 1, 5) - 1];
}
