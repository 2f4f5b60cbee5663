/*
 * Turns a star's radii into orbits and fills them with bodies. CreateStar clears starOrbits and
 * sets the star's id, luminosity and limits before calling LayOutSystem, which spaces the orbits
 * around a first one, rolls the gas giants, and only then fills the gaps, because those rolls
 * depend on neighbouring gas giants. Each planet or belt goes through CreatePlanetData, which
 * rolls rings before moons, as the ring count limits the moons. All ids come from the objectId
 * counter shared with the stars, and an early return that skips a roll is as much part of the draw
 * sequence as the roll.
 */
using System.Diagnostics;
using SevenAges.Engine;

namespace SevenAges.Game.Galaxy;

// A star's system: orbits from the first one inward and outward, gas giants, the other bodies, and
// each body's rings and moons. The draws interleave with each body's details, in creation order.
public partial class GalaxyGenerator
{
    /// <summary>One orbit while a star is laid out; empty while <see cref="cbData"/> is null.</summary>
    public class StarOrbitData
    {
        public float orbitRadiusAU;
        public CelestialBodyData? cbData;
    }

    /// <summary>
    /// Ratio between neighbouring orbit radii by 3d6 total. The rows meet without gaps and are open
    /// at both ends, so each total finds one: a total of 10 gives 1.8, which puts the neighbours of
    /// a 1 AU orbit at about 0.56 and 1.8 AU.
    /// </summary>
    public static readonly DiceProbabilityTable<float> orbitalSpacingTable = new(
        new DiceProbEntry<float>(null, 4, 1.5f),
        new DiceProbEntry<float>(5, 6, 1.6f),
        new DiceProbEntry<float>(7, 8, 1.7f),
        new DiceProbEntry<float>(9, 12, 1.8f),
        new DiceProbEntry<float>(13, 14, 1.9f),
        new DiceProbEntry<float>(15, 16, 2.0f),
        new DiceProbEntry<float>(17, null, 2.1f));

    const float metresPerAU = 1.495979e11f;
    const float earthDiameterM = 12742000f;

    public static float GetOrbitalSpacing(RandomGenerator random) => orbitalSpacingTable.Get(random.RollDice(3, 6));

    public static CelestialBodySizeClass GetGasGiantSize(RandomGenerator random, bool insideSnowLine, bool firstBeyondSnowLine)
    {
        // The bonus is added once even when both flags hold. A roll of 10 is Small without it but
        // 14, Standard, with it; Large then needs a roll of 13 instead of 17.
        int s = random.RollDice(3, 6) + (insideSnowLine || firstBeyondSnowLine ? 4 : 0);
        if (s <= 10) return CelestialBodySizeClass.Small;
        if (s <= 16) return CelestialBodySizeClass.Standard;
        return CelestialBodySizeClass.Large;
    }

    /// <summary>
    /// Grows with the fourth root of luminosity and falls with the square root of distance:
    /// luminosity 1 gives 278 K at 1 AU and 139 K at 4 AU. The distance must be above zero.
    /// </summary>
    public static float CalculateBlackbodyTempK(GeneratedStarData star, float distanceAU) =>
        278f * StableMath.Pow(star.luminosity, 0.25f) / MathF.Sqrt(distanceAU);

    /// <summary>
    /// Expects an empty starOrbits and keeps it in ascending radius by inserting inner orbits at
    /// the front and appending outer ones; the neighbour checks and the final child order rely on
    /// that.
    /// </summary>
    void LayOutSystem(RandomGenerator random, Galaxy g, GeneratedStarData star)
    {
        float inner = star.innerPlanetRadiusAU, outer = star.outerPlanetRadiusAU, snow = star.snowLineAU;

        int arrangement;
        float r0;
        // The 3d6 total picks where the first orbit lies: up to 10, at outer divided by 1.05 to
        // 1.3; 11 or 12, at 1 to 1.5 times the snow line; 13 or 14, at 0.127 to 0.762 times it;
        // above that, at 0.3 to 1.8 times the inner limit.
        int a = random.RollDice(3, 6);
        if (a <= 10) { arrangement = 0; r0 = outer / (random.RollDice(1, 6) * 0.05f + 1f); }
        else if (a <= 12) { arrangement = 1; r0 = snow * ((random.RollDice(2, 6) - 2) * 0.05f + 1f); }
        else if (a <= 14) { arrangement = 2; r0 = snow * (random.RollDice(1, 6) * 0.127f); }
        else { arrangement = 3; r0 = inner * (random.RollDice(3, 6) * 0.1f); }
        // Pulls the orbit back between the limits: a factor of 0.8 on the inner limit ends up at
        // the inner limit itself. Should the limits cross, the outer one wins.
        r0 = Clamp(r0, inner, outer);

        var first = new StarOrbitData { orbitRadiusAU = r0 };
        if (arrangement != 0)
            first.cbData = CreatePlanetData(random, g, CelestialBodyType.GasGiant, GetGasGiantSize(random, true, true), r0, star);
        starOrbits.Add(first);

        float x = r0 / GetOrbitalSpacing(random);
        while (x > inner)
        {
            starOrbits.Insert(0, new StarOrbitData { orbitRadiusAU = x });
            float y = x / GetOrbitalSpacing(random);
            // Orbits closer than 0.15 AU get one further division, with its own draw. From 0.3 AU
            // a ratio of 1.8 gives 0.167, only 0.133 away, so a second 1.8 moves it to 0.093.
            if (x - y < 0.15f) y /= GetOrbitalSpacing(random);
            x = y;
        }
        x = r0 * GetOrbitalSpacing(random);
        while (x < outer)
        {
            starOrbits.Add(new StarOrbitData { orbitRadiusAU = x });
            x *= GetOrbitalSpacing(random);
        }

        // Arrangement 0 skips this pass and so has no gas giants at all, since the later pass
        // makes only belts and terrestrial planets.
        if (arrangement != 0)
        {
            foreach (var orbit in starOrbits)
            {
                if (orbit.cbData != null) continue;
                int q = random.RollDice(3, 6);
                float radius = orbit.orbitRadiusAU;
                bool inside = radius < snow;
                // Worked out again for each orbit, because a giant placed earlier in this loop, or
                // the first orbit's own, may already lie at or beyond the snow line and use up the
                // size bonus.
                bool firstBeyond = true;
                foreach (var o in starOrbits)
                    if (o.orbitRadiusAU >= snow && o.cbData != null) { firstBeyond = false; break; }
                // Chances on 3d6: up to 10 is one in two, up to 9 is 37.5%, up to 6 about 9% and
                // up to 5 about 5%. Arrangement 1 adds no giants inside the snow line.
                bool place = arrangement switch
                {
                    1 => q <= 10 && radius > snow,
                    2 => (q <= 6 && radius < snow) || (q <= 9 && radius > snow),
                    _ => (q <= 5 && radius < snow) || (q <= 9 && radius > snow),
                };
                if (place)
                    orbit.cbData = CreatePlanetData(random, g, CelestialBodyType.GasGiant, GetGasGiantSize(random, inside, firstBeyond), radius, star);
            }
        }

        int last = starOrbits.Count - 1;
        // Only gas giants count as neighbours and this loop makes none, so what it puts in one
        // orbit cannot alter the next orbit's modifier.
        for (int i = 0; i <= last; i++)
        {
            var orbit = starOrbits[i];
            if (orbit.cbData != null) continue;
            int m;
            if (i == 0)
            {
                m = -3;
                // With a giant just outside, the innermost orbit has -9 in all, so even a roll of
                // 18 gives 9: a belt at best, never a planet.
                if (last >= 1 && IsGasGiant(starOrbits[1])) m -= 6;
            }
            else
            {
                m = 0;
                if (i < last && IsGasGiant(starOrbits[i + 1])) m -= 6;
                if (IsGasGiant(starOrbits[i - 1])) m -= 3;
                if (i == last) m -= 3;
            }
            int d = random.RollDice(3, 6) + m;
            // Leaves the orbit empty. With a modifier of -3, rolls up to 9 end here, 10 to 12 make
            // a belt and 13 a Tiny planet.
            if (d <= 6) continue;
            var (type, size) = d switch
            {
                <= 9 => (CelestialBodyType.AsteroidBelt, CelestialBodySizeClass.Standard),
                10 => (CelestialBodyType.Terrestrial, CelestialBodySizeClass.Tiny),
                <= 12 => (CelestialBodyType.Terrestrial, CelestialBodySizeClass.Small),
                <= 15 => (CelestialBodyType.Terrestrial, CelestialBodySizeClass.Standard),
                _ => (CelestialBodyType.Terrestrial, CelestialBodySizeClass.Large),
            };
            orbit.cbData = CreatePlanetData(random, g, type, size, orbit.orbitRadiusAU, star);
        }

        // CreatePlanetData appended the bodies in creation order, giants first. This list replaces
        // that one with orbit order, and parentIndex becomes the position in it, with empty orbits
        // not counted.
        var children = new List<CelestialBodyData>();
        foreach (var orbit in starOrbits)
        {
            if (orbit.cbData == null) continue;
            orbit.cbData.parentIndex = (ushort)children.Count;
            children.Add(orbit.cbData);
        }
        star.childCelestialData = children;
    }

    static bool IsGasGiant(StarOrbitData o) => o.cbData != null && o.cbData.type == CelestialBodyType.GasGiant;

    /// <summary>
    /// The id is taken before the moons are made, so a planet's id is lower than its moons' ids,
    /// yet the moons are added to the galaxy first. SetCbDetails runs before the moons because they
    /// read the planet's diameterM.
    /// </summary>
    CelestialBodyData CreatePlanetData(RandomGenerator random, Galaxy g, CelestialBodyType type, CelestialBodySizeClass size, float d, GeneratedStarData star)
    {
        long start = Stopwatch.GetTimestamp();
        var body = new CelestialBodyData
        {
            id = objectId++,
            parentStarId = star.id,
            parentId = star.id,
            type = type,
            sizeClass = size,
            blackbodyTempK = CalculateBlackbodyTempK(star, d),
            parentDistanceAU = d,
        };
        SetCbDetails(random, body, star, null);

        int numRings = GetNumberOfRings(random, type, size, d);
        if (numRings > 0)
        {
            float rx = random.Range(-45f, 9f);
            float ry = random.Range(-20f, 20f);
            float rz = random.Range(-85f, 85f);
            body.ringRotation = new System.Numerics.Vector3(rx, ry, rz);
            body.rings = new CelestialRing[numRings];
            float ringRadius = 1.45f;
            for (int i = 0; ; i++)
            {
                float t = i * 0.05f + random.Range(0.04f, 0.36f);
                var color = RingColor(random);
                float e = random.Range(0f, 0.6f);
                float gap = random.Range(t * 2.16f, t * 2.16f + e);
                body.rings[i] = new CelestialRing { radius = ringRadius, thickness = t, color = color };
                ringRadius += gap;
                // Stops once the next ring would start at 2.5 or more, even if fewer than numRings
                // are made. A first gap of 1.1 takes 1.45 to 2.55 and ends it after one ring.
                if (ringRadius >= 2.5f || i + 1 == numRings) break;
            }
        }

        int numMoons = GetNumberOfMoons(random, type, size, d, numRings);
        if (numMoons > 0)
        {
            var moons = new List<CelestialBodyData>(numMoons);
            // numMoons counts attempts, as a size roll may leave no moon. The index advances
            // regardless, so after a failed first attempt the second moon has parentIndex 1 but
            // sits at position 0.
            for (int index = 0; index < numMoons; index++)
            {
                var moon = CreateSubCelestialBodyData(random, g, index, body, star);
                if (moon != null) moons.Add(moon);
            }
            body.childCelestialData = moons;
        }

        g.AddCbd(body);
        star.childCelestialData.Add(body);
        cbEvolutionTime += Seconds(start);
        return body;
    }

    Color RingColor(RandomGenerator random)
    {
        if (rings != null) return rings.RandomColor(random);
        // Reported when generation began; the draw still happens so the sequence stays the same.
        random.Range(0, 1);
        return new Color(0.8f, 0.75f, 0.65f, 1f);
    }

    /// <summary>
    /// Rolls 1d6 plus a modifier that falls closer to the star. A Small planet at 2 AU has -4, so 5
    /// gives one ring and 6 gives two; a gas giant beyond 1.5 AU needs a 6 for its single ring.
    /// Belts and bodies too close in return 0 without a draw.
    /// </summary>
    public static int GetNumberOfRings(RandomGenerator random, CelestialBodyType type, CelestialBodySizeClass size, float d)
    {
        switch (type)
        {
            case CelestialBodyType.Terrestrial:
            {
                if (d < 0.5f) return 0;
                int m = d <= 0.75f ? -5 : d <= 1.5f ? -4 : 0;
                if (size == CelestialBodySizeClass.Large) m -= 1;
                else if (size == CelestialBodySizeClass.Small) m -= 4;
                return Clamp(random.RollDice(1, 6) + m, 0, 2);
            }
            case CelestialBodyType.GasGiant:
            {
                if (d < 0.1f) return 0;
                int m = d <= 1.5f ? -4 : -5;
                return Clamp(random.RollDice(1, 6) + m, 0, 3);
            }
            default:
                return 0;
        }
    }

    public int GetNumberOfMoons(RandomGenerator random, CelestialBodyType type, CelestialBodySizeClass size, float d, int numRings)
    {
        switch (type)
        {
            case CelestialBodyType.Terrestrial:
            {
                if (d < 0.5f || numRings > 0) return 0;
                int m = d <= 0.75f ? -5 : d <= 1.5f ? -3 : 0;
                if (size == CelestialBodySizeClass.Large) m -= 1;
                else if (size == CelestialBodySizeClass.Small) m -= 3;
                // Clamp lets its upper limit win, so a maxPlanetMoons of 0 would yield -1; the
                // outer Max turns that into 0.
                return Math.Max(0, Clamp(random.RollDice(1, 6) + m, 0, maxPlanetMoons - 1));
            }
            case CelestialBodyType.GasGiant:
            {
                if (d < 0.1f) return 0;
                int m = d <= 0.75f ? -5 : d <= 1.5f ? -4 : -3;
                // Rings cost a gas giant one moon of its cap. With the default cap of 2, a roll of
                // 6 beyond 1.5 AU gives two moons without rings and one with them.
                return Math.Max(0, Clamp(random.RollDice(1, 6) + m, 0, numRings > 0 ? maxPlanetMoons - 1 : maxPlanetMoons));
            }
            default:
                return 0;
        }
    }

    /// <summary>A moon's size class, or null when the roll leaves no moon.</summary>
    public static CelestialBodySizeClass? GetMoonSize(RandomGenerator random, CelestialBodyType parentType, CelestialBodySizeClass parentSize)
    {
        // Sizes are stepped through the enum's integer values, so reordering
        // CelestialBodySizeClass changes the moons. A moon lands one to three steps below its
        // parent, a gas giant counting as Large, and a result below zero means none.
        int b = parentType == CelestialBodyType.GasGiant ? (int)CelestialBodySizeClass.Large : (int)parentSize;
        int s = random.RollDice(3, 6);
        int size = s <= 11 ? b - 3 : s <= 14 ? b - 2 : b - 1;
        return size < 0 ? null : (CelestialBodySizeClass)size;
    }

    CelestialBodyData? CreateSubCelestialBodyData(RandomGenerator random, Galaxy g, int index, CelestialBodyData parent, GeneratedStarData star)
    {
        var size = GetMoonSize(random, parent.type, parent.sizeClass);
        // Leaves before objectId is advanced, so a failed attempt uses up a roll but no id.
        if (size == null) return null;
        // Orbit distance in parent diameters: a terrestrial parent of 12742000 m gives 40 times
        // that, about 0.0034 AU. Temperature uses the parent's distance from the star instead,
        // since parentDistanceAU on a moon is measured from its planet.
        float factor = parent.type == CelestialBodyType.GasGiant ? 25f : 40f;
        var moon = new CelestialBodyData
        {
            id = objectId++,
            parentStarId = star.id,
            parentIndex = (ushort)index,
            type = CelestialBodyType.Terrestrial,
            parentId = parent.id,
            parentDistanceAU = parent.diameterM * factor / metresPerAU,
            sizeClass = size.Value,
            blackbodyTempK = CalculateBlackbodyTempK(star, parent.parentDistanceAU),
            parentDistance = index % 2 == 0 ? maxMoonDistance : -maxMoonDistance,
        };
        SetCbDetails(random, moon, star, parent);
        g.AddCbd(moon);
        return moon;
    }
}
