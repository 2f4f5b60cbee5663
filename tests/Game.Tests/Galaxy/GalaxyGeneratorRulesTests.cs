/*
 * Checks the rules of galaxy generation one at a time, among them arm counts, star classes,
 * atmospheres, geology, moons, rings and the lookup tables. Narrow cases call a single static step
 * or a generator limited by its settings, while broader ones generate a map from a fixed seed and
 * test the bodies that match. Where dice decide, a test reads the roll ahead or replays it from a
 * second generator with the same seed and works out the expected value itself. Those tests
 * therefore depend on the order of draws inside the step they follow.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Game.Tests.Shell;

namespace SevenAges.Game.Galaxy.Tests;

/// <summary>
/// Tests that pick bodies out of a whole map also assert that the selection is not empty; without
/// that, a seed lacking dwarfs, giants, rings or moons would pass unnoticed.
/// </summary>
public class GalaxyGeneratorRulesTests
{
    [Fact]
    public void ArmCountsRunFromThreeToSix()
    {
        var gen = new GalaxyGenerator();
        var seen = new SortedSet<int>();
        for (int seed = 0; seed < 200; seed++)
        {
            // With the default settings an arm contributes 300 entries, so 900 entries mean 3 arms
            // and 1,800 mean 6. The sorted set drops repeats, so all four counts must occur within
            // the 200 seeds and no other may.
            seen.Add(gen.GenerateArms(new RandomGenerator(seed)).Count / 300);
        }
        Assert.Equal(new[] { 3, 4, 5, 6 }, seen);
    }

    [Fact]
    public void AnOddNumberOfPointsRoundsTheBackgroundShareToEven()
    {
        // One arm of one pass: 1,801 points, of which half rounds to 900.
        var gen = new GalaxyGenerator { useFixedSeed = true, seed = 3, minArms = 1, maxArms = 2, armIterations = 1, armStarCount = 1801 };
        // Half of 1,801 is 900.5, midway between two integers: rounding to even gives 900,
        // rounding away from zero would give 901. maxArms is exclusive, so 1 and 2 make one arm.
        Assert.Equal(900, gen.GenerateMap().bgStarData.Count);
    }

    [Fact]
    public void CandidatesAtTheSamePlaceDoNotCrowdEachOtherOut()
    {
        // Zero-length arms put every point on the centre.
        var gen = new GalaxyGenerator { useFixedSeed = true, seed = 8, minArms = 1, maxArms = 2, armIterations = 1, armStarCount = 6, bgStarRatio = 0f, minArmLength = 0f, maxArmLength = 0f };
        // A bgStarRatio of 0 sends none of the six points to the background, so all six must
        // survive as stars although the distance between them is 0.
        Assert.Equal(6, gen.GenerateMap().generatedStars.Count);
    }

    [Fact]
    public void TheFifteenMassesSelectTheirRows()
    {
        var rows = new List<int>();
        for (int roll = 2; roll <= 16; roll++)
        {
            // Maps rolls 2 to 16 evenly onto masses 0.1 to 2. Roll 9 is the middle: 0.1 + 7/14 ×
            // 1.9 = 1.05.
            float mass = Utils.Remap(roll, 2f, 16f, 0.1f, 2f);
            // The expected rows count from 1. IndexOf answers -1 for a row outside the table,
            // which would show up here as 0.
            rows.Add(Star.stellarEvolutionTable.IndexOf(GalaxyGenerator.GetStellarEvolution(mass)) + 1);
        }
        Assert.Equal(new[] { 1, 4, 7, 10, 12, 15, 18, 20, 23, 26, 29, 30, 32, 33, 34 }, rows);
        // Compared without a tolerance, so the order of the float operations in Remap matters as
        // well as the formula.
        Assert.Equal(1.05f, Utils.Remap(9, 2f, 16f, 0.1f, 2f));
    }

    [Fact]
    public void LightStarsAreWhiteDwarfsWithARedrawnMass()
    {
        var g = new GalaxyGenerator { useFixedSeed = true, seed = 715827492 }.GenerateMap();
        var dwarfs = g.generatedStars.Values.Where(s => s.luminosityClass == LuminosityClass.D).ToList();
        Assert.NotEmpty(dwarfs);
        // The first table row belongs to a mass of 0.1 and yields dwarfs, so a star that kept its
        // rolled mass would fall below 0.9.
        Assert.All(dwarfs, s => Assert.InRange(s.solarMass, 0.9f, 1.4f));
        // Rows 8 to 17 outlive the oldest star: always main sequence.
        for (int row = 7; row < 17; row++)
            Assert.Equal(LuminosityClass.V, GalaxyGenerator.GetSolarLuminosityClass(Star.stellarEvolutionTable[row], 9f));
        // The first row is already class D at 0.1, while the rows tested above are still V at 9.
        Assert.Equal(LuminosityClass.D, GalaxyGenerator.GetSolarLuminosityClass(Star.stellarEvolutionTable[0], 0.1f));
    }

    /// <summary>
    /// 0.01 and 0.485 both give 0.15, the floor of the scale. Above it the scale grows far more
    /// slowly than the distance: from 1 to 10 it does not even double, 0.2032 to 0.3789.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 0.15f)]
    [InlineData(1f, 0.2032f)]
    [InlineData(10f, 0.3789f)]
    [InlineData(0.485f, 0.15f)]
    public void SystemViewScale(float au, float expected) => Assert.Equal(expected, Galaxy.GetSystemViewScale(au), 0.002f);

    /// <summary>
    /// The middle cases fit 1.7 − 0.7 × g, which is 1 at one g and 1.7 at zero. At 2.3 that line
    /// gives 0.09, so the expected 0.1 is a lower limit; at −0.43 it gives 2.001, within the
    /// tolerance of 2.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2.3f, 0.1f)]
    [InlineData(0f, 1.7f)]
    [InlineData(-0.43f, 2f)]
    public void GravityEfficiency(float g, float expected) =>
        Assert.Equal(expected, new CelestialBodyData { surfaceGravityGs = g }.GravityEfficiency, 0.001f);

    [Fact]
    public void WeightedTableTakesTheFirstValueAtOrAboveTheDraw()
    {
        var t = new WeightedProbabilityTable<int>();
        t.Add(0f, 1);
        t.Add(0f, 2);
        // All weights 0: the draw is 0 and the first value holds it.
        Assert.Equal(1, t.GetNext(new RandomGenerator(0)));
        // Clear must reset the running sum along with the values, or the ranges of the two added
        // next would be shifted.
        t.Clear();
        t.Add(1f, 10);
        t.Add(1f, 20);
        // A draw of exactly 1 equals the first running sum.
        var seen = new HashSet<int>();
        for (int seed = 0; seed < 500; seed++)
        {
            // A second generator with the same seed repeats the draw GetNext makes. The range ends
            // at 2 because the two weights add up to 2.
            float x = new RandomGenerator(seed).Range(0f, 2f);
            int v = t.GetNext(new RandomGenerator(seed));
            Assert.Equal(x <= 1f ? 10 : 20, v);
            seen.Add(v);
        }
        // Both values must have turned up, or the loop might have tested only one side of the
        // boundary.
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void DiceTablesAnswerTheDefaultWhenMissing()
    {
        using var log = new LogCapture();
        // An empty table answers the default of its value type, 0 for float, and logs a warning
        // instead of throwing.
        Assert.Equal(0f, new DiceProbabilityTable<float>().Get(5));
        Assert.Contains("Missing probability table", log.Of(LogLevel.Warning));
        // A filled table answers rolls far outside its range with a value of its own rather than
        // the default: 99 gives 2.1 and −5 gives 1.5.
        Assert.Equal(2.1f, GalaxyGenerator.orbitalSpacingTable.Get(99));
        Assert.Equal(1.5f, GalaxyGenerator.orbitalSpacingTable.Get(-5));
    }

    [Fact]
    public void ABodyKeepsSevenMoonsAtMost()
    {
        using var log = new LogCapture();
        // The setter keeps the first seven children in their order and logs an error for the
        // eighth instead of throwing.
        var b = new CelestialBodyData { childCelestialData = Enumerable.Range(1, 8).Select(i => new CelestialBodyData { id = (uint)i }) };
        Assert.Equal(Enumerable.Range(1, 7).Select(i => (uint)i), b.childCelestialData.Select(c => c.id));
        Assert.Contains("Max child celestial bodies exceeded", log.Of(LogLevel.Error));
        // Null is accepted and reads back as an empty sequence, so code that loops over the
        // children needs no null check.
        b.childCelestialData = null!;
        Assert.Empty(b.childCelestialData);
    }

    [Fact]
    public void ASmallRockRollsOnceForAnAtmosphereItNeverGets()
    {
        var rock = new CelestialBodyData { type = CelestialBodyType.Terrestrial, sizeClass = CelestialBodySizeClass.Small, subType = CelestialBodySubType.Rock };
        // The roll has no effect on the rock but must still be made: dropping it would shift the
        // later draws from the same generator, and with them the rest of the seed's galaxy.
        Assert.Equal(1, Draws.Of(r => GalaxyGenerator.SetCbAtmosphere(r, rock)));
        Assert.Equal(CelestialBodyAtmosphereType.None, rock.atmosphereType);
        var hadean = new CelestialBodyData { type = CelestialBodyType.Terrestrial, sizeClass = CelestialBodySizeClass.Small, subType = CelestialBodySubType.Hadean };
        Assert.Equal(0, Draws.Of(r => GalaxyGenerator.SetCbAtmosphere(r, hadean)));
    }

    [Theory]
    [InlineData(CelestialBodySizeClass.Standard, 10)]
    [InlineData(CelestialBodySizeClass.Large, 5)]
    public void AnOldStarsTemperateWorldsTurnToGardens(CelestialBodySizeClass size, int modifier)
    {
        var star = new GeneratedStarData { age = 9f, solarMass = 1f };
        for (int seed = 0; seed < 100; seed++)
        {
            var random = new RandomGenerator(seed);
            // The peek must leave the generator where it was, because SetCbSubtype gets the same
            // one and is expected to meet this very roll.
            int roll = Draws.Peek3D6(random);
            var body = new CelestialBodyData { type = CelestialBodyType.Terrestrial, sizeClass = size, blackbodyTempK = 300f };
            GalaxyGenerator.SetCbSubtype(random, body, star, null);
            // With modifier 10 a standard world becomes a garden from a roll of 8; with modifier 5
            // a large one needs 13. A lower roll leaves it an ocean.
            Assert.Equal(roll + modifier >= 18 ? CelestialBodySubType.Garden : CelestialBodySubType.Ocean, body.subType);
        }
    }

    /// <summary>
    /// Half coverage still counts as dry: exactly 0.5 costs 2, and only above it does the modifier
    /// vanish.
    /// </summary>
    [Theory]
    [InlineData(0f, -4)]
    [InlineData(0.5f, -2)]
    [InlineData(0.51f, 0)]
    public void DryWorldsAreLessTectonic(float coverage, int modifier)
    {
        var star = new GeneratedStarData { age = 4f };
        for (int seed = 0; seed < 100; seed++)
        {
            var body = new CelestialBodyData { type = CelestialBodyType.Terrestrial, sizeClass = CelestialBodySizeClass.Standard, surfaceGravityGs = 1f, hydrographicCoverage = coverage };
            // Replays the method's two throws from the same seed, volcanic first and tectonic
            // second. An added, dropped or swapped draw inside SetCbGeologicActivity breaks the
            // comparison.
            var replay = new RandomGenerator(seed);
            int v = replay.RollDice(3, 6) + 10;
            var volcanic = GalaxyGenerator.volcanicActivityTable.Get(v);
            // The volcanic result picks the tectonic modifier by its enum value, so the array
            // relies on those values running from 0 to 4 in this order. Value 0 with half coverage
            // gives −8 − 2 = −10.
            int t = new[] { -8, -4, 0, 4, 8 }[(int)volcanic] + modifier;
            var tectonic = GalaxyGenerator.tectonicActivityTable.Get(replay.RollDice(3, 6) + t);
            GalaxyGenerator.SetCbGeologicActivity(new RandomGenerator(seed), body, star, null);
            Assert.Equal((volcanic, tectonic), (body.volcanicActivity, body.tectonicActivity));
        }
    }

    [Fact]
    public void GasGiantsHaveTraceAirNoGeologyAndATableDiameter()
    {
        var g = new GalaxyGenerator { useFixedSeed = true, seed = 715827492 }.GenerateMap();
        var giants = g.celestials.Values.Where(b => b.type == CelestialBodyType.GasGiant).ToList();
        Assert.NotEmpty(giants);
        foreach (var b in giants)
        {
            Assert.Equal(CelestialBodyAtmospherePressure.Trace, b.atmospherePressure);
            Assert.Equal((CelestialBodyPropertyActivity.None, CelestialBodyPropertyActivity.None), (b.volcanicActivity, b.tectonicActivity));
            // Mass over density is the volume in Earths, its cube root the diameter in Earths, and
            // 12,742,000 m is one Earth. A mass of 8 at density 1 would give 25,484,000 m. The
            // tolerance is one metre.
            Assert.Equal(StableMath.Cbrt(b.earthMasses / b.densityEarthUnits) * 12742000f, b.diameterM, 1f);
            // The deposit list may be null, so only silicate giants that have one are held to the
            // silicon rule.
            if (b.subType == CelestialBodySubType.Silicate && b.resourceDeposits != null)
                Assert.Contains(b.resourceDeposits, d => d.type == GameResourceType.Silicon);
        }
    }

    [Fact]
    public void RingsStartAtOneAndAHalfAndMoonsFollowTheirPlanet()
    {
        var g = new GalaxyGenerator { useFixedSeed = true, seed = 715827492 }.GenerateMap();
        var ringed = g.celestials.Values.Where(b => b.rings != null).ToList();
        Assert.NotEmpty(ringed);
        Assert.All(ringed, b => Assert.Equal(1.45f, b.rings![0].radius));
        // A ringed terrestrial planet never has a moon.
        Assert.All(ringed.Where(b => b.type == CelestialBodyType.Terrestrial), b => Assert.Empty(b.childCelestialData));

        int moons = 0;
        // A planet's parent is the star itself; a moon carries its planet's id as parentId
        // instead.
        foreach (var planet in g.celestials.Values.Where(b => b.parentId == b.parentStarId))
        {
            var list = planet.childCelestialData.ToList();
            float factor = planet.type == CelestialBodyType.GasGiant ? 25f : 40f;
            for (int i = 0; i < list.Count; i++)
            {
                var m = list[i];
                moons++;
                // A moon's id lies one or two above its planet's. As ids are dictionary keys and
                // so unique, this also limits a planet to two moons.
                Assert.True(m.id > planet.id && m.id <= planet.id + 2);
                // This is the distance used for the view: moons alternate sides by their index,
                // even ones at 0.15 and odd ones at −0.15.
                Assert.Equal(m.parentIndex % 2 == 0 ? 0.15f : -0.15f, m.parentDistance);
                // The orbit is a number of planet diameters turned into AU. A terrestrial planet
                // of 12,742,000 m gives 12,742,000 × 40 / 1.495979e11, about 0.0034 AU.
                Assert.Equal(planet.diameterM * factor / 1.495979e11f, m.parentDistanceAU);
                Assert.Equal(CelestialBodyType.Terrestrial, m.type);
            }
        }
        Assert.True(moons > 0);
    }

    [Fact]
    public void SceneValuesOutOfRangeNeverCrashOrHang()
    {
        using var log = new LogCapture();
        // The arm limits are reversed and there are no passes, so no points arise and the map must
        // come back empty.
        var g = new GalaxyGenerator { useFixedSeed = true, seed = 4, minArms = 5, maxArms = 2, maxPlanetMoons = 0, armIterations = 0 }.GenerateMap();
        Assert.Empty(g.generatedStars);
        g = new GalaxyGenerator { useFixedSeed = true, seed = 4, maxPlanetMoons = 0 }.GenerateMap();
        // Here only the moon limit is 0 and the rest are defaults, so the map fills as usual but
        // each body must circle its star directly.
        Assert.DoesNotContain(g.celestials.Values, b => b.parentId != b.parentStarId);
    }

    [Fact]
    public void AMissingRingPaletteIsReportedAndTheDrawsStayTheSame()
    {
        uint withPalette = GalaxyDigest.Of(new GalaxyGenerator { useFixedSeed = true, seed = 6 }.GenerateMap());
        // The capture starts after the first map, so the error found below can only come from the
        // run with the empty palette.
        using var log = new LogCapture();
        var gen = new GalaxyGenerator { useFixedSeed = true, seed = 6, ringPalette = new ColorPalette("empty") };
        Assert.Equal(withPalette, GalaxyDigest.Of(gen.GenerateMap()));
        Assert.Contains(log.Of(LogLevel.Error), m => m.StartsWith("Missing or empty ring palette"));
    }
}
