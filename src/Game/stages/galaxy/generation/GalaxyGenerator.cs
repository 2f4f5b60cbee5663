using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Galaxy;

/// <summary>
/// Builds the galaxy of stage 7 from its seed: spiral arms of points, background stars, stars thinned by
/// distance, and each star's physics, name and system. Every draw comes, in a fixed order, from a
/// generator of the galaxy's own seeded with the map seed, passed down to every rule that draws, so
/// generation neither depends on nor disturbs the game's other draws. A change to any draw, range or table moves
/// every star and body, and saved colonies would point elsewhere. A plain object the stage holds: it has no
/// scene object and only computes; the spawner puts its galaxy on the screen.
/// </summary>
public partial class GalaxyGenerator
{
    public bool useFixedSeed;
    public int seed;
    public int armStarCount = 300;
    public float galaxyRadius = 30f;
    public int minArms = 3, maxArms = 7;
    public float minArmLength = 0.5f, maxArmLength = 1f;
    public int armIterations = 3;
    public float armIterationMultiplier = 0.6f;
    public float minArmWidth = 1f, maxArmWidth = 2f;
    public float minStarSize = 0.06f, maxStarSize = 0.3f;
    public float bgStarRatio = 0.5f;
    public int maxPlanetMoons = 2;
    public float maxMoonDistance = 0.15f;
    /// <summary>Minimum distance between stars by relative distance from the centre.</summary>
    public AnimationCurve minStarDistCurve = DefaultMinStarDistCurve();
    /// <summary>Arm width factor by relative position along the arm.</summary>
    public AnimationCurve armWidthCurve = DefaultArmWidthCurve();
    public float minStartingWorldDistance = 0.5f, maxStartingWorldDistance = 0.8f;
    public float swirl = 12.566371f;
    /// <summary>The ring colours; "Stage 7 Planet Rings" from the palette data when not set.</summary>
    public ColorPalette? ringPalette;

    uint objectId = 1;
    Galaxy? galaxy;
    readonly List<StarOrbitData> starOrbits = new();
    readonly WeightedProbabilityTable<GameResourceType> resourceTable = new();
    float starPositioningTime, starEvolutionTime, cbEvolutionTime;
    ColorPalette? rings;
    StarNameLists? names;
    (int seed, Task<Galaxy> task)? ahead;

    public const string ringPaletteName = "Stage 7 Planet Rings";

    /// <summary>The galaxy of the last generation.</summary>
    public Galaxy? Galaxy => galaxy;

    // Frozen with the name lists: they decide where every star lies. Stars crowd less near the bright
    // core; from about half the radius out, where the starting system lies, nearly every point becomes
    // a star, so a new player finds neighbours within a market's reach.
    public static AnimationCurve DefaultMinStarDistCurve() => new(
        new Keyframe(0f, 0.55f, 0f, 0f),
        new Keyframe(0.3f, 0.3f, -0.6f, -0.6f),
        new Keyframe(0.55f, 0.08f, 0f, 0f),
        new Keyframe(1f, 0.08f, 0f, 0f));

    // Arms are wide at the core and narrow toward their ends.
    public static AnimationCurve DefaultArmWidthCurve() => new(
        new Keyframe(0f, 2.6f, 0f, -2f),
        new Keyframe(1f, 1.1f, -0.8f, 0f));

    public Galaxy GenerateMap()
    {
        if (!useFixedSeed) seed = NumberExtensions.GenerateNewSeed();
        // A galaxy on its way is waited for either way: two generations cannot share this generator.
        if (ahead is { } a)
        {
            ahead = null;
            if (a.seed == seed) return galaxy = a.task.GetAwaiter().GetResult();
            try { a.task.Wait(); }
            catch (AggregateException) { }
        }
        return galaxy = Generate(seed, StarNameLists.shared, ResolveRingPalette());
    }

    /// <summary>
    /// Starts generating the galaxy of <paramref name="seed"/> on a worker (while the stage's scene is still being built):
    /// the next <see cref="GenerateMap"/> of that seed takes it, waiting for the rest if need be. The worker touches
    /// only this generator and the name lists and ring colours looked up here, so nothing else may use the generator
    /// until then. The systems of <paramref name="systems"/> (star ids) are laid out there too, so that no frame of play
    /// does it the first time a ship flies to one of them.
    /// </summary>
    public void GenerateAhead(int seed, IReadOnlyCollection<uint>? systems = null)
    {
        if (ahead != null) return;
        var lists = StarNameLists.shared;
        var palette = ResolveRingPalette();
        ahead = (seed, Task.Run(() =>
        {
            var made = Generate(seed, lists, palette);
            if (systems != null)
                foreach (uint id in systems)
                    if (made.generatedStars.TryGetValue(id, out var star)) SystemLayout.LayOut(star);
            return made;
        }));
    }

    Galaxy Generate(int seed, StarNameLists lists, ColorPalette? palette)
    {
        long start = Stopwatch.GetTimestamp();
        // The galaxy's own stream: nothing drawn elsewhere, on any thread, can shift a seed's galaxy.
        var random = new RandomGenerator(seed);
        rings = palette;
        names = lists;
        objectId = 1;
        var result = new Galaxy { radius = galaxyRadius };
        starPositioningTime = starEvolutionTime = cbEvolutionTime = 0f;
        CreateStars(random, result);
        float total = Seconds(start);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Galaxy Gen Time: {0}, Star Positioning {1}, Star Creation {2}, Cb Creation {3}",
            total, starPositioningTime - starEvolutionTime, starEvolutionTime - cbEvolutionTime, cbEvolutionTime));
        return result;
    }

    ColorPalette? ResolveRingPalette()
    {
        var p = ringPalette ?? PaletteLibrary.Find(ringPaletteName);
        // A missing palette would change the number of colours drawn over: say so rather than guess.
        if (p == null || p.Count == 0)
        {
            Log.Error("Missing or empty ring palette: " + ringPaletteName);
            return null;
        }
        return p;
    }

    static float Seconds(long since) => (float)((Stopwatch.GetTimestamp() - since) / (double)Stopwatch.Frequency);

    /// <summary>Clamps without throwing when the limits cross (scene values out of range).</summary>
    static float Clamp(float x, float lo, float hi) => MathF.Min(MathF.Max(x, lo), hi);
    static int Clamp(int x, int lo, int hi) => Math.Min(Math.Max(x, lo), hi);

    // 3D lengths and planar distances written out, so no vector library's summation order enters.
    static float Length(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Y * v.Y + v.Z * v.Z);

    public List<Vector3> GenerateArms(RandomGenerator random)
    {
        var points = new List<Vector3>();
        int count = random.Range(minArms, maxArms);
        if (count < 1) count = 1;
        float step = 360f / count;
        int passes = Math.Max(0, armIterations);
        for (int i = 0; i < count; i++)
        {
            float width = random.Range(minArmWidth, maxArmWidth);
            float length = random.Range(minArmLength * galaxyRadius, galaxyRadius * maxArmLength);
            int perPass = passes == 0 ? 0 : (int)MathF.Round((float)armStarCount / passes, MidpointRounding.ToEven);
            float angle = step * i;
            float cos = StableMath.CosDegrees(angle), sin = StableMath.SinDegrees(angle);
            for (int p = 0; p < passes; p++)
            {
                float factor = StableMath.Pow(armIterationMultiplier, p);
                for (int k = 0; k < perPass; k++)
                {
                    float r = random.Range(0f, length * factor);
                    var v = new Vector3(cos * r, sin * r, 0f);
                    float w = armWidthCurve.Evaluate(length != 0f ? r / length : 0f);
                    float b = factor * (width * w);
                    var perp = VectorExtensions.PerpendicularLeft(v);
                    float offset = random.Range(-b, b);
                    v = new Vector3(v.X + perp.X * offset, v.Y + perp.Y * offset, 0f);
                    points.Add(VectorExtensions.Swirl(v, Vector3.UnitZ, swirl));
                }
            }
        }
        return points;
    }

    void CreateStars(RandomGenerator random, Galaxy g)
    {
        long start = Stopwatch.GetTimestamp();
        var points = GenerateArms(random);
        random.Shuffle(points);
        Log.Info("Arm positioning time " + Seconds(start).ToString(CultureInfo.InvariantCulture));

        int n = (int)MathF.Round(Clamp(bgStarRatio, 0f, 1f) * points.Count, MidpointRounding.ToEven);
        n = Math.Min(n, points.Count);
        for (int i = 0; i < n; i++)
            g.bgStarData.Add(new BgStarData { position = points[i], size = random.Range(minStarSize, maxStarSize) });
        Log.Info("Bg Star time " + Seconds(start).ToString(CultureInfo.InvariantCulture));

        var candidates = points.GetRange(n, points.Count - n);
        for (int i = candidates.Count - 1; i >= 0; i--)
        {
            var p = candidates[i];
            float minDist = minStarDistCurve.Evaluate(galaxyRadius != 0f ? Length(p) / galaxyRadius : 0f);
            float minDistSq = minDist * minDist;
            bool crowded = false;
            foreach (var q in candidates)
            {
                // A point at the very same place is not a neighbour.
                if (q == p) continue;
                float dx = q.X - p.X, dy = q.Y - p.Y;
                if (dx * dx + dy * dy < minDistSq) { crowded = true; break; }
            }
            if (crowded) candidates.RemoveAt(i);
            else CreateStar(random, g, p);
        }
        starPositioningTime += Seconds(start);
    }

    GeneratedStarData CreateStar(RandomGenerator random, Galaxy g, Vector3 p)
    {
        long start = Stopwatch.GetTimestamp();
        starOrbits.Clear();
        float mass = GetSolarMass(random);
        float age = GetSolarAge(random);
        var sed = GetStellarEvolution(mass);
        var luminosityClass = GetSolarLuminosityClass(sed, age);
        float luminosity = GetSolarLuminosity(random, sed, age, luminosityClass);
        int tempK = GetSolarTemp(random, sed, luminosityClass, age);
        float radiusAU = GetSolarRadiusAU(luminosity, tempK);
        if (luminosityClass == LuminosityClass.D) mass = random.Range(0.9f, 1.4f);
        float inner = MathF.Max(mass * 0.15f, MathF.Sqrt(luminosity) * 0.015f);
        float outer = MathF.Min(18f, mass * 30f);
        float snow = MathF.Sqrt(sed.lMin) * 4.85f;

        var star = new GeneratedStarData
        {
            id = objectId++,
            type = sed.type,
            subType = sed.subType,
            solarMass = mass,
            age = age,
            luminosityClass = luminosityClass,
            luminosity = luminosity,
            tempK = tempK,
            solarRadiusAU = radiusAU,
            solarRadius = Galaxy.GetStarSizeScale(radiusAU),
            innerPlanetRadiusAU = inner,
            outerPlanetRadiusAU = outer,
            snowLineAU = snow,
            position = new Vector2(p.X, p.Y),
        };
        star.resourceProbabilities = GetSolarResourceProbabilities(star.position);
        star.name = StarName.Generate(random, names!);
        LayOutSystem(random, g, star);
        starEvolutionTime += Seconds(start);
        g.AddGeneratedStar(star);
        return star;
    }

    public static float GetSolarMass(RandomGenerator random) => Utils.Remap(random.RollDice(2, 8), 2f, 16f, 0.1f, 2f);

    public static float GetSolarAge(RandomGenerator random) => Utils.Remap(random.RollDice(3, 6), 3f, 18f, 0.1f, 9f);

    public static StellarEvolutionData GetStellarEvolution(float mass)
    {
        var table = Star.stellarEvolutionTable;
        foreach (var row in table)
            if (row.mass >= mass) return row;
        return table[^1];
    }

    public static LuminosityClass GetSolarLuminosityClass(StellarEvolutionData sed, float age)
    {
        if (age < sed.mSpan) return LuminosityClass.V;
        if (age < sed.mSpan + sed.sSpan) return LuminosityClass.IV;
        if (age < sed.mSpan + sed.sSpan + sed.gSpan) return LuminosityClass.III;
        return LuminosityClass.D;
    }

    public static float GetSolarLuminosity(RandomGenerator random, StellarEvolutionData sed, float age, LuminosityClass c)
    {
        if (sed.mSpan == 0f || sed.lMax == 0f) return sed.lMin * random.Range(0.9f, 1.1f);
        if (c == LuminosityClass.II || c == LuminosityClass.III) return sed.lMax * random.Range(20f, 25f);
        if (c == LuminosityClass.D) return random.Range(0.001f, 0.002f);
        if (c == LuminosityClass.IV) return sed.lMax * random.Range(0.9f, 1.1f);
        return sed.lMin + (age / sed.mSpan) * (sed.lMax - sed.lMin);
    }

    public static int GetSolarTemp(RandomGenerator random, StellarEvolutionData sed, LuminosityClass c, float age)
    {
        if (c == LuminosityClass.II || c == LuminosityClass.III) return random.RollDice(2, 6) * 200 + 2600;
        if (c == LuminosityClass.IV)
            return (int)MathF.Round(sed.tempK - (age - sed.mSpan) / sed.sSpan * (sed.tempK - 4800), MidpointRounding.ToEven);
        return sed.tempK;
    }

    public static float GetSolarRadiusAU(float luminosity, int tempK) =>
        1.55e5f * MathF.Sqrt(luminosity) / (float)(tempK * tempK);

    /// <summary>The star's chance of each element from noise at its position, highest first; no draw.</summary>
    public static List<GalaxyResource.ResourceProbability> GetSolarResourceProbabilities(Vector2 position)
    {
        var list = new List<GalaxyResource.ResourceProbability>(GalaxyResource.GalaxyResourceGen.Length);
        foreach (var (element, gen) in GalaxyResource.GalaxyResourceGen)
        {
            var rp = new GalaxyResource.ResourceProbability
            {
                type = element,
                probability = gen.boost + RandomExtensions.SamplePerlinOctaves(gen.perlinOrigin, position, gen.perlinOctaves),
            };
            // Stable insertion: equal chances keep the table's order.
            int at = list.Count;
            while (at > 0 && list[at - 1].probability < rp.probability) at--;
            list.Insert(at, rp);
        }
        return list;
    }
}
