/*
 * Works out the physical description of one generated body from dice rolls, fixed lookup tables
 * and its star's data. SetCbDetails runs the steps in order, and each reads fields that earlier
 * steps wrote on the same CelestialBodyData: the subtype leads to air and water, these to climate,
 * size and gravity to pressure, and so on to habitability and deposits. The body's type, size
 * class, blackbody temperature and, for moons, parentIndex must be set beforehand. Almost
 * everything is static and keeps its state on the body; the deposit step also refills the
 * generator's own resourceTable for each body.
 */
using SevenAges.Engine;
using Activity = SevenAges.Game.Galaxy.CelestialBodyPropertyActivity;
using Size = SevenAges.Game.Galaxy.CelestialBodySizeClass;
using Sub = SevenAges.Game.CelestialBodySubType;

namespace SevenAges.Game.Galaxy;

// A body's physical description, set when it is made: each step's draws happen exactly where they are
// listed, also when a result goes unused, because every later body depends on the sequence.
public partial class GalaxyGenerator
{
    /// <summary>
    /// Spreads nine pairs over a 3D6 roll: the first covers 3 to 8, about 26% of rolls, and the
    /// last 17 and 18, about 2%. The open ends catch every roll. Fewer than nine pairs would throw
    /// while the static tables are being built.
    /// </summary>
    static DiceProbabilityTable<(float, float)> GasGiantTable(params (float, float)[] v) => new(
        new DiceProbEntry<(float, float)>(null, 8, v[0]),
        new DiceProbEntry<(float, float)>(9, 10, v[1]),
        new DiceProbEntry<(float, float)>(11, 11, v[2]),
        new DiceProbEntry<(float, float)>(12, 12, v[3]),
        new DiceProbEntry<(float, float)>(13, 13, v[4]),
        new DiceProbEntry<(float, float)>(14, 14, v[5]),
        new DiceProbEntry<(float, float)>(15, 15, v[6]),
        new DiceProbEntry<(float, float)>(16, 16, v[7]),
        new DiceProbEntry<(float, float)>(17, null, v[8]));

    /// <summary>(Earth masses, density) by 3D6.</summary>
    public static readonly DiceProbabilityTable<(float, float)> smallGasGiantSizeTable =
        GasGiantTable((10, 0.42f), (15, 0.26f), (20, 0.22f), (30, 0.19f), (40, 0.17f), (50, 0.17f), (60, 0.17f), (70, 0.17f), (80, 0.17f));
    /// <summary>
    /// Here a roll of 8 or less gives 100 Earth masses at density 0.18, and 17 or more gives 500 at
    /// 0.29.
    /// </summary>
    public static readonly DiceProbabilityTable<(float, float)> standardGasGiantSizeTable =
        GasGiantTable((100, 0.18f), (150, 0.19f), (200, 0.20f), (250, 0.22f), (300, 0.24f), (350, 0.25f), (400, 0.26f), (450, 0.27f), (500, 0.29f));
    public static readonly DiceProbabilityTable<(float, float)> largeGasGiantSizeTable =
        GasGiantTable((600, 0.31f), (800, 0.35f), (1000, 0.40f), (1500, 0.60f), (2000, 0.80f), (2500, 1.0f), (3000, 1.2f), (3500, 1.4f), (4000, 1.6f));

    /// <summary>
    /// Density in Earth units by 3D6, for bodies other than gas giants and belts. SetCbSize picks
    /// the table by size class and subtype and divides by the result, so no entry may be zero.
    /// </summary>
    static DiceProbabilityTable<float> CoreTable(float a, float b, float c, float d, float e) => new(
        new DiceProbEntry<float>(null, 6, a),
        new DiceProbEntry<float>(7, 10, b),
        new DiceProbEntry<float>(11, 14, c),
        new DiceProbEntry<float>(15, 17, d),
        new DiceProbEntry<float>(18, null, e));

    public static readonly DiceProbabilityTable<float> icyCoreTable = CoreTable(0.3f, 0.4f, 0.5f, 0.6f, 0.7f);
    public static readonly DiceProbabilityTable<float> smallIronCoreTable = CoreTable(0.6f, 0.7f, 0.8f, 0.9f, 1.0f);
    public static readonly DiceProbabilityTable<float> largeIronCoreTable = CoreTable(0.8f, 0.9f, 1.0f, 1.1f, 1.2f);

    /// <summary>
    /// Each argument is the highest total that still gives its level, and the next level starts one
    /// above it, so ascending arguments leave no gap. With 6, 10, 14, 18 a total of 11 to 14 is
    /// Moderate and 19 or more is Extreme.
    /// </summary>
    static DiceProbabilityTable<Activity> ActivityTable(int none, int light, int moderate, int heavy) => new(
        new DiceProbEntry<Activity>(null, none, Activity.None),
        new DiceProbEntry<Activity>(none + 1, light, Activity.Light),
        new DiceProbEntry<Activity>(light + 1, moderate, Activity.Moderate),
        new DiceProbEntry<Activity>(moderate + 1, heavy, Activity.Heavy),
        new DiceProbEntry<Activity>(heavy + 1, null, Activity.Extreme));

    /// <summary>
    /// Read with 3D6 plus a modifier from gravity and star age. The dice alone reach 18, so a body
    /// without a modifier gets Light at most.
    /// </summary>
    public static readonly DiceProbabilityTable<Activity> volcanicActivityTable = ActivityTable(16, 20, 26, 70);
    public static readonly DiceProbabilityTable<Activity> tectonicActivityTable = ActivityTable(6, 10, 14, 18);
    /// <summary>
    /// Read with 1D6 plus a modifier, hence the low limits: the dice alone reach 6, which is Heavy.
    /// </summary>
    public static readonly DiceProbabilityTable<Activity> radiationActivityTable = ActivityTable(2, 4, 6, 9);

    /// <summary>
    /// The modifier for a belt runs from -3 to 2, so totals go from 0 to 20 and the open ends are
    /// needed.
    /// </summary>
    public static readonly DiceProbabilityTable<ResourceAbundance> asteroidBeltResourceTable = new(
        new DiceProbEntry<ResourceAbundance>(null, 3, ResourceAbundance.Worthless),
        new DiceProbEntry<ResourceAbundance>(4, 5, ResourceAbundance.Scant),
        new DiceProbEntry<ResourceAbundance>(6, 8, ResourceAbundance.Poor),
        new DiceProbEntry<ResourceAbundance>(9, 11, ResourceAbundance.Average),
        new DiceProbEntry<ResourceAbundance>(12, 14, ResourceAbundance.Abundant),
        new DiceProbEntry<ResourceAbundance>(15, 16, ResourceAbundance.Rich),
        new DiceProbEntry<ResourceAbundance>(17, null, ResourceAbundance.Motherlode));

    /// <summary>
    /// For planets and moons, gas giants included. It has no Worthless or Motherlode entry, so
    /// however large the modifier, the result stays between Scant and Rich.
    /// </summary>
    public static readonly DiceProbabilityTable<ResourceAbundance> normalResourceTable = new(
        new DiceProbEntry<ResourceAbundance>(null, 6, ResourceAbundance.Scant),
        new DiceProbEntry<ResourceAbundance>(7, 9, ResourceAbundance.Poor),
        new DiceProbEntry<ResourceAbundance>(10, 12, ResourceAbundance.Average),
        new DiceProbEntry<ResourceAbundance>(13, 15, ResourceAbundance.Abundant),
        new DiceProbEntry<ResourceAbundance>(16, null, ResourceAbundance.Rich));

    /// <summary>
    /// Number of deposits by 3D6, shifted by tectonic activity on terrestrial bodies. Zero is a
    /// valid result and leaves the body with no deposit array.
    /// </summary>
    public static readonly DiceProbabilityTable<ushort> resourceCountTable = new(
        new DiceProbEntry<ushort>(null, 4, 0),
        new DiceProbEntry<ushort>(5, 10, 1),
        new DiceProbEntry<ushort>(11, 16, 2),
        new DiceProbEntry<ushort>(17, null, 3));

    /// <summary>
    /// Fills in one body whose type, size class and blackbody temperature are already known. The
    /// parent is the body a moon orbits and may be null, which counts as not being a moon of a gas
    /// giant.
    /// </summary>
    public void SetCbDetails(RandomGenerator random, CelestialBodyData cb, GeneratedStarData star, CelestialBodyData? parent)
    {
        // The order carries data as well as draws: climate needs atmospheric mass and water
        // coverage, pressure needs mass and gravity, radiation needs pressure, habitability needs
        // all of these, and deposits need the volcanic and tectonic levels. A step moved earlier
        // would read values not yet set.
        SetCbSubtype(random, cb, star, parent);
        SetCbAtmosphere(random, cb);
        SetHydrographicCoverage(random, cb);
        SetClimate(random, cb);
        SetCbSize(random, cb);
        // The view radius comes from the real diameter through a logarithm, so it can only follow
        // SetCbSize. A body of one Earth diameter gives (0 + 8) / 10 = 0.8, and the scale never
        // goes below 0.2.
        cb.radius = Galaxy.GetCbSizeScale(cb.diameterM / earthDiameterM);
        SetCbAtmospherePressure(cb);
        SetCbGeologicActivity(random, cb, star, parent);
        SetCbRadiationActivity(random, cb, parent);
        SetCbHabitability(cb);
        SetCbResources(random, cb, star);
    }

    static bool MoonOfGasGiant(CelestialBodyData? parent) => parent != null && parent.type == CelestialBodyType.GasGiant;

    /// <summary>
    /// Chooses the subtype from type, size class and blackbody temperature. Belts and gas giants
    /// return from the first switch, so the second sees terrestrial bodies. The number of draws
    /// differs by branch, so moving a temperature limit also shifts the sequence for later bodies.
    /// </summary>
    public static void SetCbSubtype(RandomGenerator random, CelestialBodyData cb, GeneratedStarData star, CelestialBodyData? parent)
    {
        float bb = cb.blackbodyTempK;
        switch (cb.type)
        {
            case CelestialBodyType.AsteroidBelt:
                cb.subType = Sub.None;
                return;
            case CelestialBodyType.GasGiant:
            {
                // A gas giant is judged by a temperature 10 to 40% above its blackbody value. At
                // 200 K that is 220 to 280 K, so the same orbit can fall on either side of the 250
                // K limit.
                float t = bb * random.Range(1.1f, 1.4f);
                // The second draw happens only below 250 K and splits evenly between the two cold
                // subtypes.
                if (t < 250f) cb.subType = random.Range(0f, 1f) < 0.5f ? Sub.Ice : Sub.Ammonia;
                else if (t < 350f) cb.subType = Sub.WaterClouds;
                else if (t < 800f) cb.subType = Sub.Cloudless;
                else if (t < 1200f) cb.subType = Sub.AlkaliMetal;
                else cb.subType = Sub.Silicate;
                return;
            }
        }
        switch (cb.sizeClass)
        {
            case Size.Tiny:
                // Only a tiny moon of a gas giant at 140 K or less rolls here, and 5 or 6 on one
                // die, a chance of one in three, makes it Sulfur.
                if (bb > 140f) cb.subType = Sub.Rock;
                else if (MoonOfGasGiant(parent)) cb.subType = random.RollDice(1, 6) >= 5 ? Sub.Sulfur : Sub.Ice;
                else cb.subType = Sub.Ice;
                return;
            case Size.Small:
                cb.subType = bb <= 80f ? Sub.Hadean : bb <= 140f ? Sub.Ice : Sub.Rock;
                return;
            case Size.Standard:
                // The last argument caps the star-age bonus towards Garden: 10 here against 5 for
                // large bodies, which makes large gardens rarer.
                cb.subType = bb <= 80f ? Sub.Hadean : LargeSubtype(random, bb, star, 10);
                return;
            default:
                cb.subType = LargeSubtype(random, bb, star, 5);
                return;
        }
    }

    /// <summary>
    /// Walks up the temperature bands, upper limits included. Only the band above 240 and up to 320
    /// K rolls dice. In the band up to 230 K the star's mass decides, and stars of at most 0.65
    /// solar masses give Ammonia.
    /// </summary>
    static Sub LargeSubtype(RandomGenerator random, float bb, GeneratedStarData star, int cap)
    {
        if (bb <= 150f) return Sub.Ice;
        if (bb <= 230f) return star.solarMass <= 0.65f ? Sub.Ammonia : Sub.Ice;
        if (bb <= 240f) return Sub.Ice;
        if (bb <= 320f)
        {
            // Older stars favour Garden. At age 4.6 the bonus is floor(9.2) = 9, so a standard
            // body needs 9 or more on 3D6, about 74%. A large one is capped at 5 and needs 13 or
            // more, about 26%. Below age 0.5 the bonus is 0 and only an 18 will do.
            int m = Math.Min(cap, (int)MathF.Floor(star.age * 2f));
            return random.RollDice(3, 6) + m >= 18 ? Sub.Garden : Sub.Ocean;
        }
        if (bb <= 500f) return Sub.Greenhouse;
        return Sub.Chthonian;
    }

    /// <summary>
    /// Gas giants carry a size class too, so this can be true for them; the body's type has to be
    /// tested separately where it matters.
    /// </summary>
    static bool StandardOrLarge(CelestialBodyData cb) => cb.sizeClass == Size.Standard || cb.sizeClass == Size.Large;

    /// <summary>
    /// Sets the type of air and its relative mass from size class and subtype. When no rule
    /// matches, as for a gas giant with WaterClouds, atmosphereType keeps the value it had.
    /// </summary>
    public static void SetCbAtmosphere(RandomGenerator random, CelestialBodyData cb)
    {
        // Zeroed first so that the airless exits below leave 0, which cancels both the greenhouse
        // term in SetClimate and the product in SetCbAtmospherePressure.
        cb.atmosphericMass = 0f;
        var size = cb.sizeClass;
        var sub = cb.subType;
        if (cb.type == CelestialBodyType.AsteroidBelt || size == Size.Tiny)
        {
            cb.atmosphereType = CelestialBodyAtmosphereType.None;
            return;
        }
        // These four airless cases cannot be merged: small Rock, standard Hadean and Chthonian
        // each use up one die, while small Hadean uses none.
        if (size == Size.Small && sub == Sub.Rock) { random.RollDice(1, 6); cb.atmosphereType = CelestialBodyAtmosphereType.None; return; }
        if (size == Size.Small && sub == Sub.Hadean) { cb.atmosphereType = CelestialBodyAtmosphereType.None; return; }
        if (size == Size.Standard && sub == Sub.Hadean) { random.RollDice(1, 6); cb.atmosphereType = CelestialBodyAtmosphereType.None; return; }
        if (sub == Sub.Chthonian) { random.RollDice(1, 6); cb.atmosphereType = CelestialBodyAtmosphereType.None; return; }

        // 3D6 over 10 gives 0.3 to 1.8, with a mean of 1.05.
        cb.atmosphericMass = random.RollDice(3, 6) / 10f;
        if (size == Size.Small && sub == Sub.Ice) { cb.atmosphereType = CelestialBodyAtmosphereType.Toxic; return; }
        // From here on there is no return, but the conditions exclude one another by size and
        // subtype, so at most one of them sets the type and at most one more roll is made.
        if (size == Size.Large && (sub == Sub.Ocean || sub == Sub.Ice)) cb.atmosphereType = CelestialBodyAtmosphereType.Toxic;
        if (sub == Sub.Ammonia) cb.atmosphereType = CelestialBodyAtmosphereType.DeadlyToxic;
        // 12 or less on 3D6, about 74%, gives Suffocating.
        if (size == Size.Standard && (sub == Sub.Ocean || sub == Sub.Ice))
            cb.atmosphereType = random.RollDice(3, 6) <= 12 ? CelestialBodyAtmosphereType.Suffocating : CelestialBodyAtmosphereType.Toxic;
        // 12 or more on 3D6, 37.5%, gives Marginal.
        if (sub == Sub.Garden)
            cb.atmosphereType = random.RollDice(3, 6) > 11 ? CelestialBodyAtmosphereType.Marginal : CelestialBodyAtmosphereType.Standard;
        if (sub == Sub.Greenhouse) cb.atmosphereType = CelestialBodyAtmosphereType.Corrosive;
    }

    /// <summary>
    /// Share of the surface covered by liquid, from 0 to 1. It must be known before SetClimate,
    /// which uses it for Garden and Ocean bodies.
    /// </summary>
    public static void SetHydrographicCoverage(RandomGenerator random, CelestialBodyData cb)
    {
        var size = cb.sizeClass;
        var sub = cb.subType;
        float c = 0f;
        if (cb.type == CelestialBodyType.AsteroidBelt || size == Size.Tiny) c = 0f;
        else if (size == Size.Small && sub == Sub.Ice) c = (random.RollDice(1, 6) + 2) * 0.1f;
        else if (StandardOrLarge(cb) && sub == Sub.Ammonia) c = random.RollDice(2, 6) * 0.1f;
        else if (StandardOrLarge(cb) && sub == Sub.Ice) c = (random.RollDice(2, 6) - 10) * 0.1f;
        else if (StandardOrLarge(cb) && (sub == Sub.Garden || sub == Sub.Ocean))
            // The roll must stay here; coverage from it is our own rule (see the issue note).
            c = random.RollDice(1, 6) + (int)size == 3 ? 0.6f : 0.4f;
        else if (StandardOrLarge(cb) && sub == Sub.Greenhouse) c = (random.RollDice(2, 6) - 7) * 0.1f;
        // Several formulas leave the range on purpose of their offsets: large Ice with 2D6 of 5
        // gives -0.5 and becomes 0, so only 11 or 12 leaves any liquid there, while Ammonia with
        // 12 gives 1.2 and becomes 1.
        cb.hydrographicCoverage = Clamp(c, 0f, 1f);
    }

    /// <summary>
    /// Surface temperature is blackbody temperature times absorption, raised by the greenhouse
    /// factor times atmospheric mass. An Ocean at 280 K with coverage 0.6 and mass 1.0 gives 280 *
    /// 0.88 * 1.16, about 286 K, which is Cool.
    /// </summary>
    public static void SetClimate(RandomGenerator random, CelestialBodyData cb)
    {
        var (absorption, greenhouse) = Absorption(random, cb);
        float t = cb.blackbodyTempK * absorption * (1f + greenhouse * cb.atmosphericMass);
        cb.averageSurfaceTempK = t;
        cb.climate = t <= 244f ? CelestialBodyClimate.Frozen
            : t <= 255f ? CelestialBodyClimate.VeryCold
            : t <= 266f ? CelestialBodyClimate.Cold
            : t <= 278f ? CelestialBodyClimate.Chilly
            : t <= 289f ? CelestialBodyClimate.Cool
            : t <= 300f ? CelestialBodyClimate.Normal
            : t <= 311f ? CelestialBodyClimate.Warm
            : t <= 322f ? CelestialBodyClimate.Tropical
            : t <= 333f ? CelestialBodyClimate.Hot
            : t <= 344f ? CelestialBodyClimate.VeryHot
            : CelestialBodyClimate.Infernal;
    }

    /// <summary>
    /// Returns the absorption factor and the greenhouse factor per unit of atmospheric mass. Only
    /// gas giants draw, once, in the arm that matches. A combination with no entry returns zeros,
    /// which makes the temperature 0 K and the climate Frozen.
    /// </summary>
    static (float, float) Absorption(RandomGenerator random, CelestialBodyData cb)
    {
        var sub = cb.subType;
        if (cb.type == CelestialBodyType.AsteroidBelt) return (0.97f, 0f);
        if (cb.type == CelestialBodyType.GasGiant)
        {
            float albedo = sub switch
            {
                Sub.Ice => random.Range(0.34f, 0.57f),
                Sub.Ammonia => random.Range(0.28f, 0.5f),
                Sub.WaterClouds => random.Range(0.75f, 0.85f),
                Sub.Cloudless => random.Range(0.05f, 0.15f),
                Sub.AlkaliMetal => random.Range(0f, 0.05f),
                Sub.Silicate => random.Range(0.5f, 0.6f),
                _ => 0f,
            };
            // Radiated heat grows with the fourth power of temperature, so the absorbed share
            // enters as its fourth root: an albedo of 0.5 gives about 0.84. The greenhouse factor
            // is 0, so atmospheric mass has no effect on gas giants.
            return (StableMath.Pow(1f - albedo, 0.25f), 0f);
        }
        switch (cb.sizeClass)
        {
            case Size.Tiny:
                return sub switch { Sub.Ice => (0.86f, 0f), Sub.Rock => (0.87f, 0f), Sub.Sulfur => (0.77f, 0f), _ => (0f, 0f) };
            case Size.Small:
                return sub switch { Sub.Ice => (0.93f, 0.1f), Sub.Rock => (0.96f, 0f), Sub.Hadean => (0.67f, 0f), _ => (0f, 0f) };
            default:
                // More water lowers the absorption of Garden and Ocean bodies: coverage 0.4 gives
                // 0.92 and 0.6 gives 0.88.
                float c = cb.hydrographicCoverage;
                return sub switch
                {
                    Sub.Ice => (0.86f, 0.2f),
                    Sub.Rock => (0.96f, 0f),
                    Sub.Hadean => (0.67f, 0f),
                    Sub.Ammonia => (0.84f, 0.2f),
                    Sub.Garden or Sub.Ocean => (c <= 0.2f ? 0.95f : c <= 0.5f ? 0.92f : c <= 0.9f ? 0.88f : 0.84f, 0.16f),
                    Sub.Greenhouse => (0.77f, 2.0f),
                    Sub.Chthonian => (0.97f, 0f),
                    _ => (0f, 0f),
                };
        }
    }

    /// <summary>
    /// Sets density, diameter, gravity and mass so that they agree with one another. In Earth
    /// units, gravity is diameter times density and mass is density times diameter cubed.
    /// </summary>
    public static void SetCbSize(RandomGenerator random, CelestialBodyData cb)
    {
        // Rolled for every body, belts included, although a belt's density is fixed and ignores
        // it.
        int roll = random.RollDice(3, 6);
        if (cb.type == CelestialBodyType.GasGiant)
        {
            var table = cb.sizeClass switch
            {
                Size.Small => smallGasGiantSizeTable,
                Size.Standard => standardGasGiantSizeTable,
                _ => largeGasGiantSizeTable,
            };
            var (mass, density) = table.Get(roll);
            cb.earthMasses = mass;
            cb.densityEarthUnits = density;
            // Mass and density come from the table, so the diameter is solved from them: 100
            // masses at 0.18 gives the cube root of 556, about 8.2 Earth diameters, and a gravity
            // of about 1.5.
            float k = StableMath.Cbrt(mass / density);
            cb.surfaceGravityGs = k * density;
            cb.diameterM = k * earthDiameterM;
            return;
        }
        float rho;
        if (cb.type == CelestialBodyType.AsteroidBelt) rho = 0.1f;
        else
        {
            var sub = cb.subType;
            var core = cb.sizeClass switch
            {
                Size.Tiny => sub == Sub.Ice || sub == Sub.Sulfur ? icyCoreTable : sub == Sub.Rock ? smallIronCoreTable : largeIronCoreTable,
                Size.Small => sub == Sub.Ice || sub == Sub.Hadean ? icyCoreTable : sub == Sub.Rock ? smallIronCoreTable : largeIronCoreTable,
                Size.Standard => sub == Sub.Hadean || sub == Sub.Ammonia ? icyCoreTable : largeIronCoreTable,
                _ => sub == Sub.Ammonia ? icyCoreTable : largeIronCoreTable,
            };
            rho = core.Get(roll);
        }
        // Limits of the size factor. Neighbouring classes share a limit, so at equal temperature
        // and density a higher class is not smaller than a lower one.
        var (lo, hi) = cb.sizeClass switch
        {
            Size.Tiny => (0.004f, 0.024f),
            Size.Small => (0.024f, 0.030f),
            Size.Standard => (0.030f, 0.065f),
            _ => (0.065f, 0.091f),
        };
        // The diameter grows with the root of temperature over density. A standard body at 278 K
        // with density 1.0 and factor 0.05 gets 16.7 * 0.05, about 0.83 Earth diameters, and so a
        // gravity of 0.83 and a mass of 0.58.
        float kk = MathF.Sqrt(cb.blackbodyTempK / rho) * random.Range(lo, hi);
        cb.densityEarthUnits = rho;
        cb.diameterM = kk * earthDiameterM;
        cb.surfaceGravityGs = kk * rho;
        cb.earthMasses = rho * kk * kk * kk;
    }

    /// <summary>
    /// Makes no draws. Belts, tiny bodies and small Hadean ones keep None; the rest get at least
    /// Trace.
    /// </summary>
    public static void SetCbAtmospherePressure(CelestialBodyData cb)
    {
        cb.atmospherePressure = CelestialBodyAtmospherePressure.None;
        var size = cb.sizeClass;
        var sub = cb.subType;
        if (cb.type == CelestialBodyType.AsteroidBelt || size == Size.Tiny || (size == Size.Small && sub == Sub.Hadean)) return;
        if ((size == Size.Small && sub == Sub.Rock) || sub == Sub.Chthonian)
        {
            cb.atmospherePressure = CelestialBodyAtmospherePressure.Trace;
            return;
        }
        // Pressure per unit of air mass and gravity. For gas giants it is 0, so they end as Trace.
        float f = cb.type == CelestialBodyType.GasGiant ? 0f : size switch
        {
            Size.Small => sub == Sub.Ice ? 10f : 0f,
            Size.Standard => sub == Sub.Greenhouse ? 100f : 1f,
            _ => sub == Sub.Greenhouse ? 500f : 5f,
        };
        // A standard Ocean with mass 1.0 and gravity 0.83 gives 0.83, just over the limit of 0.8,
        // and so Standard pressure.
        float p = f * cb.atmosphericMass * cb.surfaceGravityGs;
        cb.atmospherePressure = p <= 0.4f ? CelestialBodyAtmospherePressure.Trace
            : p <= 0.8f ? CelestialBodyAtmospherePressure.Thin
            : p <= 1.2f ? CelestialBodyAtmospherePressure.Standard
            : p <= 1.8f ? CelestialBodyAtmospherePressure.Dense
            : CelestialBodyAtmospherePressure.Superdense;
    }

    /// <summary>
    /// Rolls volcanic activity first, because its level sets the modifier for the tectonic roll.
    /// Bodies that are not terrestrial get None for both without a draw.
    /// </summary>
    public static void SetCbGeologicActivity(RandomGenerator random, CelestialBodyData cb, GeneratedStarData star, CelestialBodyData? parent)
    {
        if (cb.type != CelestialBodyType.Terrestrial)
        {
            cb.volcanicActivity = Activity.None;
            cb.tectonicActivity = Activity.None;
            return;
        }
        // High gravity and a young star raise activity: gravity 1 at age 4 adds 10, so a roll of
        // 11 makes 21, which is Moderate. The star's age must be above zero, since it is the
        // divisor.
        int v = (int)MathF.Round(cb.surfaceGravityGs / star.age * 40f, MidpointRounding.ToEven);
        // Even the lowest roll then totals 63, so a Sulfur moon is Heavy or Extreme.
        if (cb.subType == Sub.Sulfur) v += 60;
        if (MoonOfGasGiant(parent)) v += 5;
        cb.volcanicActivity = volcanicActivityTable.Get(random.RollDice(3, 6) + v);
        int t = cb.volcanicActivity switch
        {
            Activity.None => -8,
            Activity.Light => -4,
            Activity.Moderate => 0,
            Activity.Heavy => 4,
            _ => 8,
        };
        float c = cb.hydrographicCoverage;
        // Dry ground dampens tectonics. With no volcanism and no water the modifier is -12, so
        // even an 18 totals 6 and the result is None.
        if (c == 0f) t -= 4;
        else if (c > 0f && c <= 0.5f) t -= 2;
        cb.tectonicActivity = tectonicActivityTable.Get(random.RollDice(3, 6) + t);
    }

    /// <summary>
    /// Rolls 1D6 plus a modifier that rises with blackbody temperature and near a gas giant, and
    /// falls with air pressure.
    /// </summary>
    public static void SetCbRadiationActivity(RandomGenerator random, CelestialBodyData cb, CelestialBodyData? parent)
    {
        float bb = cb.blackbodyTempK;
        int r = bb >= 600f ? 8 : bb >= 550f ? 7 : bb >= 500f ? 6 : bb >= 450f ? 5 : bb >= 350f ? 4 : bb >= 250f ? 3 : bb >= 175f ? 2 : bb > 100f ? 1 : 0;
        // The addition depends on the moon's parentIndex: 5 for index 0, 4 for index 1 and 3
        // beyond that.
        if (MoonOfGasGiant(parent)) r += cb.parentIndex == 0 ? 5 : cb.parentIndex == 1 ? 4 : 3;
        // Subtracts the number of the pressure enum member, so renumbering that enum would change
        // radiation, and through it habitability.
        r -= (int)cb.atmospherePressure;
        cb.radiationActivity = radiationActivityTable.Get(random.RollDice(1, 6) + r);
    }

    /// <summary>
    /// Adds up points for geology, air, climate, water, gravity and radiation, without draws.
    /// Standard air at Standard pressure (4), Normal climate (4), coverage 0.6 (3), gravity 1 (1)
    /// and Light radiation (0) on a quiet world make 12, which is Excellent.
    /// </summary>
    public static void SetCbHabitability(CelestialBodyData cb)
    {
        int h = 0;
        // The geology penalties do not add up: Extreme volcanism costs 2 whatever the tectonic
        // level.
        if (cb.volcanicActivity == Activity.Extreme) h -= 2;
        else if (cb.volcanicActivity == Activity.Heavy || cb.tectonicActivity == Activity.Extreme) h -= 1;

        var air = cb.atmosphereType;
        var pressure = cb.atmospherePressure;
        if (pressure == CelestialBodyAtmospherePressure.Trace)
        {
            if (air is CelestialBodyAtmosphereType.Suffocating or CelestialBodyAtmosphereType.Toxic or CelestialBodyAtmosphereType.DeadlyToxic or CelestialBodyAtmosphereType.Corrosive) h -= 1;
            else if (air is CelestialBodyAtmosphereType.Standard or CelestialBodyAtmosphereType.Marginal) h += 1;
        }
        else if (pressure != CelestialBodyAtmospherePressure.None)
        {
            // Serves as an index into the four-entry arrays below, so the enum must keep Thin to
            // Superdense consecutive. Trace and None have been dealt with before this point.
            int p = pressure - CelestialBodyAtmospherePressure.Thin; // Thin 0 … Superdense 3
            h += air switch
            {
                CelestialBodyAtmosphereType.Standard => new[] { 3, 4, 4, 2 }[p],
                CelestialBodyAtmosphereType.Marginal => new[] { 2, 3, 3, 1 }[p],
                CelestialBodyAtmosphereType.Suffocating => -1,
                CelestialBodyAtmosphereType.Toxic => -2,
                CelestialBodyAtmosphereType.DeadlyToxic or CelestialBodyAtmosphereType.Corrosive => -3,
                _ => 0,
            };
        }

        h += cb.climate switch
        {
            CelestialBodyClimate.Frozen => -1,
            CelestialBodyClimate.Cold => 1,
            CelestialBodyClimate.Chilly or CelestialBodyClimate.Cool => 3,
            CelestialBodyClimate.Normal => 4,
            CelestialBodyClimate.Warm or CelestialBodyClimate.Tropical => 3,
            CelestialBodyClimate.Hot => 1,
            CelestialBodyClimate.Infernal => -1,
            _ => 0,
        };

        // Water earns points only on these subtypes, so coverage on Ammonia or Greenhouse bodies
        // counts for nothing. The best share is 0.6 up to but not including 0.9.
        if (cb.subType is Sub.Ice or Sub.Rock or Sub.Hadean or Sub.Garden or Sub.Ocean)
        {
            float c = cb.hydrographicCoverage;
            if (c > 0f && c < 0.6f) h += 2;
            else if (c >= 0.6f && c < 0.9f) h += 3;
            else if (c >= 0.9f) h += 1;
        }

        // Both limits of the good range are excluded, and gravity from 1.5 to 2 neither gains nor
        // loses.
        if (cb.type != CelestialBodyType.GasGiant)
        {
            float g = cb.surfaceGravityGs;
            if (g > 0.5f && g < 1.5f) h += 1;
            else if (g > 2f) h -= 1;
        }

        h += cb.radiationActivity switch
        {
            Activity.None => 1,
            Activity.Moderate => -1,
            Activity.Heavy => -2,
            Activity.Extreme => -3,
            _ => 0,
        };

        // The raw score is kept beside its grade because FindStartingPlanet asks for more than 5
        // points. Changing any weight above can therefore move the player's starting system.
        cb.habitabilityScore = h;
        cb.habitability = h <= -3 ? CelestialBodyHabitability.Atrocious
            : h <= -1 ? CelestialBodyHabitability.Terrible
            : h == 0 ? CelestialBodyHabitability.Poor
            : h <= 2 ? CelestialBodyHabitability.Moderate
            : h <= 6 ? CelestialBodyHabitability.Wonderful
            : CelestialBodyHabitability.Excellent;
    }

    /// <summary>
    /// Rolls the number of deposits, then their elements and abundance. Tectonic activity shifts
    /// the number on terrestrial bodies only; belts and gas giants use the plain roll.
    /// </summary>
    public void SetCbResources(RandomGenerator random, CelestialBodyData cb, GeneratedStarData star)
    {
        bool terrestrial = cb.type == CelestialBodyType.Terrestrial;
        int m = terrestrial ? (int)cb.tectonicActivity - 2 : 0;
        int n = GetCelestialBodyNumberOfResources(random, cb, m);
        cb.resourceDeposits = GetCelestialBodyResourceDeposits(random, n, cb, star.resourceProbabilities);
    }

    static ushort GetCelestialBodyNumberOfResources(RandomGenerator random, CelestialBodyData cb, int modifier) => resourceCountTable.Get(random.RollDice(3, 6) + modifier);

    /// <summary>
    /// Draws distinct elements weighted by the star's chances, then rolls an abundance for each.
    /// The order of the list matters: an element's place lowers both its weight and its abundance.
    /// </summary>
    CelestialResourceDeposit[]? GetCelestialBodyResourceDeposits(RandomGenerator random, int n, CelestialBodyData cb, List<GalaxyResource.ResourceProbability> chances)
    {
        // A body without deposits holds null, not an empty array, and readers must check for it.
        // No further draws are made.
        if (n == 0) return null;
        // The table is shared by all bodies, so the previous star's weights have to go first. The
        // first three chances count in full; the fourth is divided by 4, the fifth by 5, and so
        // on.
        resourceTable.Clear();
        for (int i = 0; i < chances.Count; i++)
            resourceTable.Add(i < 3 ? chances[i].probability : chances[i].probability / (i + 1), chances[i].type);

        bool terrestrial = cb.type == CelestialBodyType.Terrestrial;
        var deposits = new CelestialResourceDeposit[n];
        for (int slot = 0; slot < n; slot++)
        {
            GameResourceType element;
            // A body holds each element once; fewer distinct elements than slots cannot occur with
            // seven positive chances, but never spin for ever on a broken table.
            int tries = 0;
            // Each repeated element costs another draw. After 10,000 tries in one slot the repeat
            // is accepted.
            do element = resourceTable.GetNext(random);
            while (Holds(deposits, slot, element) && ++tries < 10_000);
            int index = chances.FindIndex(c => c.type == element);
            // Place in the star's list shifts abundance: the first element gets 2, the third 0,
            // and the sixth and later -3. Volcanic activity shifts it further on terrestrial
            // bodies.
            int modifier = (terrestrial ? (int)cb.volcanicActivity - 2 : 0) + Clamp(2 - index, -3, 2);
            var table = cb.type == CelestialBodyType.AsteroidBelt ? asteroidBeltResourceTable : normalResourceTable;
            deposits[slot] = new CelestialResourceDeposit { type = element, abundance = table.Get(random.RollDice(3, 6) + modifier) };
        }
        // Silicate bodies must hold silicon. The first deposit changes its element but keeps its
        // rolled abundance; it exists because zero deposits returned earlier.
        if (cb.subType == Sub.Silicate && !Holds(deposits, n, GameResourceType.Silicon))
            deposits[0].type = GameResourceType.Silicon;
        return deposits;
    }

    /// <summary>
    /// Looks only at the first count entries, because the slots after them are still null while the
    /// array is being filled.
    /// </summary>
    static bool Holds(CelestialResourceDeposit[] deposits, int count, GameResourceType element)
    {
        for (int i = 0; i < count; i++)
            if (deposits[i].type == element) return true;
        return false;
    }
}
