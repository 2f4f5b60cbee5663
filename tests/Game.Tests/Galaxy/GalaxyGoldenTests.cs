/*
 * Compares seeded galaxies and the star name files with stored counts and digests, and checks that
 * the way a galaxy is made does not alter it. Generate builds a map from a fixed seed; the later
 * tests set such a map against one prepared with GenerateAhead, or against one made while the
 * global generator stands elsewhere. Tests of one xUnit collection do not run in parallel with
 * each other, which matters because the last test sets and reads the global random state.
 */
using SevenAges.Engine;
using GlobalRandom = SevenAges.Engine.Random;

namespace SevenAges.Game.Galaxy.Tests;

/// <summary>
/// Pins what a seed makes. Saved colonies point at star and body ids, so any change to a table, a draw
/// or a name list must show here first.
/// </summary>
[Collection(OneAtATimeCollection.Name)]
public class GalaxyGoldenTests
{
    /// <summary>
    /// Hands back the generator too, because the starting planet is looked up through it once the
    /// map exists.
    /// </summary>
    static Galaxy Generate(int seed, out GalaxyGenerator gen)
    {
        gen = new GalaxyGenerator { useFixedSeed = true, seed = seed };
        return gen.GenerateMap();
    }

    [Theory]
    [InlineData(715827492, 600, 306, 2173, 2479u, 476u, 481u, 3808433690u)]
    [InlineData(1, 750, 445, 3130, 3575u, 703u, 710u, 3787623062u)]
    [InlineData(2024, 600, 347, 2431, 2778u, 154u, 160u, 2313376513u)]
    public void ASeedMakesTheSameGalaxy(int seed, int bgStars, int stars, int bodies, uint lastId, uint startStar, uint startPlanet, uint digest)
    {
        var g = Generate(seed, out var gen);
        var start = gen.FindStartingPlanet(g);
        Assert.Equal(bgStars, g.bgStarData.Count);
        Assert.Equal(stars, g.generatedStars.Count);
        Assert.Equal(bodies, g.celestials.Count);
        // Stars and bodies take their ids from one shared sequence, so the highest id equals the
        // number of both together: 306 + 2173 = 2479.
        Assert.Equal(lastId, Math.Max(g.generatedStars.Keys.Max(), g.celestials.Keys.Max()));
        Assert.Equal(lastId, (uint)(stars + bodies));
        Assert.NotNull(start);
        Assert.Equal((startStar, startPlanet), (start!.Value.star.id, start.Value.planetData.id));
        Assert.Equal(digest, GalaxyDigest.Of(g));
    }

    [Theory]
    [InlineData(StarName.realStarNamesPath, 445, 438, 2231889325u)]
    [InlineData(StarName.fictionalLocationsPath, 634, 590, 2324351796u)]
    [InlineData(StarName.specialLocationsPath, 17, 17, 2628111683u)]
    [InlineData(StarName.namesPath, 60, 60, 929236798u)]
    public void TheNameFilesAreFrozen(string path, int entries, int distinct, uint digest)
    {
        // Carriage returns are trimmed and blank lines dropped, so the digest is the same with
        // either kind of line ending.
        var lines = Assets.Load<TextAsset>(path)!.text.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Length > 0).ToArray();
        Assert.Equal(entries, lines.Length);
        // Repeated names are part of the frozen state, as in the first file with 445 lines and 438
        // distinct names.
        Assert.Equal(distinct, lines.Distinct(StringComparer.Ordinal).Count());
        // The hash starts from the line count and takes the lines in file order, so moving a name
        // changes the digest just as editing one does.
        uint h = StableHash.Of(lines.Length);
        foreach (var l in lines) h = StableHash.Add(h, l);
        Assert.Equal(digest, h);
    }

    [Fact]
    public void AGalaxyGeneratedAheadOnAWorkerIsTheSeedsOwn()
    {
        uint expected = GalaxyDigest.Of(Generate(1, out _));
        var gen = new GalaxyGenerator { useFixedSeed = true, seed = 1 };
        gen.GenerateAhead(1);
        Assert.Equal(expected, GalaxyDigest.Of(gen.GenerateMap()));
        // Made ahead for a seed the set-up then does not ask for: the asked-for seed's galaxy all the same.
        gen.GenerateAhead(2024);
        Assert.Equal(expected, GalaxyDigest.Of(gen.GenerateMap()));
    }

    [Fact]
    public void SystemsLaidOutAheadOnTheWorkerAreTheOnesLaidOutInPlay()
    {
        var inPlay = Generate(1, out _);
        // Only stars whose id divides by 3 are laid out ahead, so one map shows both that the
        // chosen systems are done and that the others are left untouched.
        var systems = inPlay.generatedStars.Keys.Where(id => id % 3 == 0).ToArray();
        var gen = new GalaxyGenerator { useFixedSeed = true, seed = 1 };
        gen.GenerateAhead(1, systems);
        var ahead = gen.GenerateMap();
        foreach (var (id, star) in ahead.generatedStars)
        {
            Assert.Equal(systems.Contains(id), star.systemLaidOut);
            if (!star.systemLaidOut) continue;
            // Both maps come from seed 1, so the same id names the same star; this one is laid out
            // here for comparison.
            SystemLayout.LayOut(inPlay.generatedStars[id]);
            // Puts each body in front of its own children, so moons are compared as well as
            // planets, in a fixed order.
            var played = inPlay.generatedStars[id].childCelestialData.SelectMany(b => b.childCelestialData.Prepend(b)).ToArray();
            var laidOut = star.childCelestialData.SelectMany(b => b.childCelestialData.Prepend(b)).ToArray();
            Assert.Equal(played.Select(b => (b.systemViewOffset, b.systemViewScale)), laidOut.Select(b => (b.systemViewOffset, b.systemViewScale)));
        }
    }

    [Fact]
    public void GenerationNeitherDependsOnNorDisturbsOtherDraws()
    {
        GlobalRandom.InitState(99);
        uint expected = GalaxyDigest.Of(Generate(5, out _));
        var before = GlobalRandom.state;
        GlobalRandom.Range(0, 1000);
        // The state exactly one draw after before, kept as the yardstick for the last assert.
        var afterOneDraw = GlobalRandom.state;

        // Moves the global generator 37 draws on from the saved state. Generation that read from
        // it would now give another digest.
        GlobalRandom.state = before;
        for (int i = 0; i < 37; i++) GlobalRandom.NextUInt();
        Assert.Equal(expected, GalaxyDigest.Of(Generate(5, out _)));

        // From the same start, generating and then drawing once must end where the single draw
        // ended. One global draw during generation would push the state further.
        GlobalRandom.state = before;
        Generate(5, out _);
        GlobalRandom.Range(0, 1000);
        Assert.Equal(afterOneDraw, GlobalRandom.state);
    }
}
