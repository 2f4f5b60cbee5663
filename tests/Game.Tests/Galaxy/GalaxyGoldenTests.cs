using SevenAges.Engine;
using GlobalRandom = SevenAges.Engine.Random;

namespace SevenAges.Game.Galaxy.Tests;

public class GalaxyGoldenTests
{
    static Galaxy Generate(int seed, out GalaxyGenerator gen)
    {
        gen = new GalaxyGenerator { useFixedSeed = true, seed = seed };
        return gen.GenerateMap();
    }

    [Fact]
    public void PrintGolden()
    {
        var lines = new List<string>();
        foreach (int seed in new[] { 715827492, 1, 2024 })
        {
            var g = Generate(seed, out var gen);
            var sp = gen.FindStartingPlanet(g);
            uint lastId = Math.Max(g.generatedStars.Keys.Max(), g.celestials.Keys.Max());
            lines.Add($"[InlineData({seed}, {g.bgStarData.Count}, {g.generatedStars.Count}, {g.celestials.Count}, {lastId}u, {sp?.star.id ?? 0}u, {sp?.planetData.id ?? 0}u, {GalaxyDigest.Of(g)}u)] // {sp?.star.name}");
        }
        File.WriteAllLines("/tmp/golden.txt", lines);
    }
}
