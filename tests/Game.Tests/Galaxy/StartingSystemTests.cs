/*
 * Checks how the generator picks the player's first planet and then rewrites that star's system.
 * Start runs the real sequence: GenerateMap, FindStartingPlanet, then
 * SetStartingSystemSpecialSauce, which changes the star and its bodies in place. Ring instead
 * builds a tiny galaxy by hand, so that each rule for a starting star can be tried at its limit.
 * Describe turns a system into text so that two runs can be compared.
 */
using System.Numerics;

namespace SevenAges.Game.Galaxy.Tests;

public class StartingSystemTests
{
    static readonly GameResourceType[] startElements = { GameResourceType.Iron, GameResourceType.Phosphorus, GameResourceType.Titanium };

    /// <summary>
    /// The seed is fixed, so repeated calls give equal systems. Finding the planet must come before
    /// the rewrite, since the rewrite works on the pair that was found.
    /// </summary>
    static (GalaxyGenerator, Galaxy, StarPlanet) Start(int seed = 715827492)
    {
        var gen = new GalaxyGenerator { useFixedSeed = true, seed = seed };
        var g = gen.GenerateMap();
        var sp = gen.FindStartingPlanet(g);
        Assert.NotNull(sp);
        gen.SetStartingSystemSpecialSauce(sp!.Value);
        return (gen, g, sp.Value);
    }

    /// <summary>
    /// Bodies are written with id, subtype and deposits with their abundance; moons only with their
    /// deposit types. Null deposits are written as an empty list.
    /// </summary>
    static string Describe(GeneratedStarData s) => string.Join(";", s.childCelestialData.Select(b =>
        b.id + ":" + b.subType + ":" + string.Join(",", (b.resourceDeposits ?? Array.Empty<CelestialResourceDeposit>()).Select(d => d.type + "/" + d.abundance))
        + "[" + string.Join(",", b.childCelestialData.Select(m => string.Join("+", (m.resourceDeposits ?? Array.Empty<CelestialResourceDeposit>()).Select(d => d.type)))) + "]"));

    [Fact]
    public void TheStartingSystemLooksTheSameAtEveryStart()
    {
        var (_, g, sp) = Start();
        var p = sp.planetData;
        Assert.Equal("Sol", sp.star.name);
        Assert.Equal(new[] { (GameResourceType.Iron, ResourceAbundance.Average), (GameResourceType.Phosphorus, ResourceAbundance.Average) },
            p.resourceDeposits!.Select(d => (d.type, d.abundance)));
        Assert.Null(p.rings);
        Assert.Equal(1f, p.surfaceGravityGs);

        var list = sp.star.childCelestialData;
        // The small world is the entry right after the home planet in the star's list, so the home
        // planet must not be the last one here.
        var n = list[list.IndexOf(p) + 1];
        Assert.Equal((CelestialBodySizeClass.Small, CelestialBodySubType.Rock, 0.43f, CelestialBodyHabitability.Moderate),
            (n.sizeClass, n.subType, n.surfaceGravityGs, n.habitability));
        // The galaxy's lookup by id must hold the very same object as the star's list, or the two
        // would disagree about this body after the rewrite.
        Assert.Same(n, g.celestials[n.id]);
        Assert.Empty(n.childCelestialData);

        foreach (var b in list.Concat(list.SelectMany(b => b.childCelestialData)))
        {
            var types = (b.resourceDeposits ?? Array.Empty<CelestialResourceDeposit>()).Select(d => d.type).ToList();
            Assert.All(types, t => Assert.Contains(t, startElements));
            // No deposit type may occur twice on a body, although several original types can be
            // turned into the same start element.
            Assert.Equal(types.Count, types.Distinct().Count());
        }

        // The galaxy is generated anew at every start: the same fixed values come back.
        var (_, _, again) = Start();
        Assert.Equal(Describe(sp.star), Describe(again.star));
    }

    /// <summary>
    /// Builds a star with bodies 10 to 13, of which only the third, id 12, gets the score. Four
    /// more stars stand around it at equal distance, 1.5 radians apart, and have no bodies, so they
    /// cannot be chosen themselves.
    /// </summary>
    static Galaxy Ring(float startDistance, int score, float neighbourDistance)
    {
        var g = new Galaxy { radius = 30f };
        var s = new GeneratedStarData { id = 1, position = new Vector2(startDistance, 0f) };
        for (int i = 0; i < 4; i++)
            s.childCelestialData.Add(new CelestialBodyData { id = (uint)(10 + i), habitabilityScore = i == 2 ? score : 0 });
        g.AddGeneratedStar(s);
        for (int i = 0; i < 4; i++)
        {
            var dir = new Vector2(MathF.Cos(i * 1.5f), MathF.Sin(i * 1.5f));
            g.AddGeneratedStar(new GeneratedStarData { id = (uint)(2 + i), position = s.position + dir * neighbourDistance });
        }
        return g;
    }

    /// <summary>
    /// The first row passes and each failing row changes one value from it. In a galaxy of radius
    /// 30, distance 20 is accepted while 15 and 24 are not; score 6 passes and 5 fails; neighbours
    /// at 2.5 still count and at 2.51 no longer do.
    /// </summary>
    [Theory]
    [InlineData(20f, 6, 2.4f, true)]
    [InlineData(20f, 5, 2.4f, false)]
    [InlineData(15f, 6, 2.4f, false)]
    [InlineData(24f, 6, 2.4f, false)]
    [InlineData(20f, 6, 2.5f, true)]
    [InlineData(20f, 6, 2.51f, false)]
    public void EligibilityOfAStartingStar(float distance, int score, float neighbours, bool eligible)
    {
        var g = Ring(distance, score, neighbours);
        var sp = new GalaxyGenerator().FindStartingPlanet(g);
        Assert.Equal(eligible, sp != null);
        if (sp != null) Assert.Equal(12u, sp.Value.planetData.id);
    }

    [Fact]
    public void AStarWithPromethiumAnywhereIsPassedOver()
    {
        var g = Ring(20f, 6, 2f);
        // The Promethium lies on body 10 while the candidate is body 12, so the whole system is
        // searched, not just the candidate.
        g.generatedStars[1].childCelestialData[0].resourceDeposits = new[] { new CelestialResourceDeposit { type = GameResourceType.Promethium } };
        Assert.Null(new GalaxyGenerator().FindStartingPlanet(g));
    }

    [Fact]
    public void AnOutermostStartingPlanetKeepsTheSystemWithoutTheSmallWorld()
    {
        var g = Ring(20f, 6, 2f);
        var s = g.generatedStars[1];
        // The last body in the list has no entry after it, so there is nothing to turn into the
        // small world. The rewrite must cope with that and leave the list of ids as it was.
        var p = s.childCelestialData[3];
        p.resourceDeposits = new[] { new CelestialResourceDeposit { type = GameResourceType.Xenon } };
        s.childCelestialData[1].resourceDeposits = new[]
        {
            new CelestialResourceDeposit { type = GameResourceType.Xenon, abundance = ResourceAbundance.Rich },
            new CelestialResourceDeposit { type = GameResourceType.Titanium, abundance = ResourceAbundance.Poor },
            new CelestialResourceDeposit { type = GameResourceType.Sodium, abundance = ResourceAbundance.Scant },
        };
        var ids = s.childCelestialData.Select(b => b.id).ToList();
        new GalaxyGenerator().SetStartingSystemSpecialSauce(new StarPlanet { star = s, planetData = p });
        Assert.Equal(ids, s.childCelestialData.Select(b => b.id));
        Assert.Equal("Sol", s.name);
        // Body 11: slot 0 -> (0 + 11) % 3 = Titanium, slot 2 -> (2 + 11) % 3 = Phosphorus; the two Titanium merge, the first kept.
        Assert.Equal(new[] { (GameResourceType.Titanium, ResourceAbundance.Rich), (GameResourceType.Phosphorus, ResourceAbundance.Scant) },
            s.childCelestialData[1].resourceDeposits!.Select(d => (d.type, d.abundance)));
    }
}
