/*
 * Checks the pieces that star names are made of: numerals, weighted choice, letters, the Markov
 * model, title case, decimals and decorations. Nothing here needs a running game. Where a result
 * is random, the test runs through many seeds, each with its own RandomGenerator, so a failure can
 * be repeated from its seed.
 */
using SevenAges.Engine;

namespace SevenAges.Game.Galaxy.Tests;

public class StarNameTests
{
    [Theory]
    [InlineData(0, "")]
    [InlineData(4, "IV")]
    [InlineData(14, "XIV")]
    [InlineData(199, "CXCIX")]
    [InlineData(1994, "MCMXCIV")]
    public void RomanNumerals(int n, string expected) => Assert.Equal(expected, StarName.ToRoman(n));

    [Fact]
    public void AZeroWeightIsNeverChosenAndLettersRunFromAToY()
    {
        // The zero weight sits between two equal ones, so a choice that mishandles the boundary
        // between the running sums would return it for some seed.
        var items = new List<(float, string)> { (1f, "a"), (0f, "never"), (1f, "b") };
        var letters = new SortedSet<char>();
        for (int seed = 0; seed < 2000; seed++)
        {
            var random = new RandomGenerator(seed);
            Assert.NotEqual("never", StarName.WeightedChoice(random, items));
            letters.Add(StarName.Letter(random)[0]);
        }
        // Range counts 25 letters from A, so the last is Y and Z must not appear. The sorted set
        // makes the order comparable, and 2,000 seeds let every letter turn up.
        Assert.Equal(Enumerable.Range('A', 25).Select(c => (char)c), letters);
    }

    [Fact]
    public void AShortTrainingWordComesBackWhole()
    {
        // The word has two letters, fewer than the model's order of 3, so it must survive without
        // one full run. It comes back in lower case, and TitleCase restores the capital.
        var model = new MarkovModelBuilder(3).Teach("Io").ToModel();
        var random = new RandomGenerator(1);
        Assert.Equal("io", model.Generate(random));
        Assert.Equal("Io", StarName.TitleCase(model.Generate(random)));
    }

    [Fact]
    public void TheModelOnlyContinuesRunsItWasTaught()
    {
        var model = new MarkovModelBuilder(3).Teach(new[] { "vega", "vegan" }).ToModel();
        for (int seed = 0; seed < 50; seed++)
        {
            Assert.Contains(model.Generate(new RandomGenerator(seed)), new[] { "vega", "vegan" });
        }
    }

    [Fact]
    public async Task WordsTaughtInALoopMakeWordsNoLongerThanTheBound()
    {
        // One very long looping word: the model draws an end once in 100,000 characters.
        var model = new MarkovModelBuilder(3).Teach(string.Concat(Enumerable.Repeat("abc", 100_000))).ToModel();
        // Before the bound a word grew until memory ran out; a timeout here means it still does.
        var made = await Task.Run(() => Enumerable.Range(0, 200).Select(seed => model.Generate(new RandomGenerator(seed))).ToList())
            .WaitAsync(TimeSpan.FromSeconds(30));
        Assert.All(made, w => Assert.InRange(w.Length, 3, MarkovModel.maxLength));
        // At least one word must reach the limit exactly; otherwise the bound might not have been
        // what stopped them.
        Assert.Contains(made, w => w.Length == MarkovModel.maxLength);
        Assert.All(made, w => Assert.StartsWith("abcabc", w));
    }

    [Theory]
    [InlineData("new kelon-vos", "New Kelon-Vos")]
    [InlineData("d'arc 7b", "D'arc 7b")]
    [InlineData("ISTANBUL", "Istanbul")]
    public void TitleCaseIsOurOwnFixedRule(string text, string expected) => Assert.Equal(expected, StarName.TitleCase(text));

    [Fact]
    public void NumbersAreWrittenTheSameInEveryCulture()
    {
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // German writes 1.234,50 where the pattern below wants 1,234.50, so formatting by the
            // current culture would fail. The finally block restores the culture even when a check
            // fails.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            for (int seed = 0; seed < 300; seed++)
            {
                var d = StarName.Decimal(new RandomGenerator(seed));
                Assert.Matches(@"^\d{1,3}(,\d{3})*\.\d\d$", d);
            }
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void DecoratedNamesPutDecorationsAroundTheWordWithSingleSpaces()
    {
        // The word maker ignores its random source and returns "Core", so the decorations can be
        // told apart by their position around it.
        var decorated = StarName.WithDecoration(1f, _ => "Core");
        var shapes = new HashSet<string>();
        for (int seed = 0; seed < 400; seed++)
        {
            var name = decorated(new RandomGenerator(seed));
            Assert.DoesNotContain("  ", name);
            var words = name.Split(' ');
            int at = Array.IndexOf(words, "Core");
            Assert.True(at >= 0);
            // Each name is reduced to its shape: "p" if words come before Core, "s" if words
            // follow. The seeds together must produce all four shapes, the bare word included.
            shapes.Add((at > 0 ? "p" : "") + "C" + (at < words.Length - 1 ? "s" : ""));
        }
        Assert.Equal(new HashSet<string> { "C", "pC", "Cs", "pCs" }, shapes);
    }
}
