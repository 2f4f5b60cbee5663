using System.Globalization;
using System.Text;
using SevenAges.Engine;

namespace SevenAges.Game.Galaxy;

/// <summary>
/// Star names: mostly words of a character model trained on star and place names, sometimes decorated
/// with a Greek letter, a Latin word, a numeral, a letter or a number, rarely a fixed place or a person's
/// star. Every draw comes from the galaxy's own generator, passed in, and is part of its seeded sequence, so
/// the lists, their order and the weights fix the galaxy as much as the generator's own tables. The lists and the model are <see cref="StarNameLists"/>.
/// </summary>
public static class StarName
{
    public const string realStarNamesPath = "Galaxy/Names/RealStarNames";
    public const string fictionalLocationsPath = "Galaxy/Names/FictionalLocations";
    public const string specialLocationsPath = "Galaxy/Names/SpecialLocations";
    public const string namesPath = "Galaxy/Names/Names";


    public static readonly IReadOnlyList<string> GreekLetters = new[]
    {
        "Alpha", "Beta", "Gamma", "Delta", "Epsilon", "Zeta", "Eta", "Theta", "Iota", "Kappa", "Lambda", "Mu",
        "Nu", "Xi", "Omnicron", "Pi", "Rho", "Sigma", "Tau", "Upsilon", "Phi", "Chi", "Psi", "Omega",
    };

    public static readonly IReadOnlyList<string> Decorators = new[] { "Major", "Majoris", "Minor", "Minoris", "Prime", "Secundis", "System" };

    static readonly List<(float, Func<RandomGenerator, StarNameLists, string>)> _namingStrategies = new()
    {
        (1f, PlainMarkov),
        (1f, (random, lists) => WithDecoration(1f, WithDecoration(0.001f, r => PlainMarkov(r, lists)))(random)),
        (0.05f, (random, _) => Letter(random) + "-" + Integer(random)),
        (0.01f, NamedStar),
        (0.01f, (random, lists) => RandomChoice(random, lists.specialLocations)),
    };

    static readonly List<(float, Func<RandomGenerator, string>)> _prefixStrategies = new()
    {
        Weighted(1f, Greek),
        Weighted(1f, Decorator),
        Weighted(0.01f, RomanNumeral),
        Weighted(1f, Letter),
        Weighted(1f, Integer),
        Weighted(0.3f, Decimal),
        Weighted(0f, _ => "Al"),
    };

    static readonly List<(float, Func<RandomGenerator, string>)> _suffixStrategies = new()
    {
        Weighted(1f, Greek),
        Weighted(1f, Decorator),
        Weighted(1f, RomanNumeral),
        Weighted(1f, Letter),
        Weighted(1f, Integer),
        Weighted(0.3f, Decimal),
    };

    static readonly List<(float, string)> layouts = new() { (0.4f, "neither"), (1f, "prefix"), (1f, "suffix"), (0.2f, "both") };

    /// <summary>Counts of the name files, for the tests that freeze them.</summary>
    public static int RealStarNameCount => StarNameLists.shared.realStarNames.Length;
    public static int FictionalLocationCount => StarNameLists.shared.fictionalLocations.Count;

    /// <summary>A name from these lists: they come in, rather than from the registry, so a galaxy can be generated on a worker.</summary>
    public static string Generate(RandomGenerator random, StarNameLists lists) => WeightedChoice(random, _namingStrategies)(random, lists);

    public static string PlainMarkov(RandomGenerator random, StarNameLists lists) => TitleCase(lists.model.Generate(random));
    public static string NamedStar(RandomGenerator random, StarNameLists lists) => RandomChoice(random, lists.names) + "'s Star";
    public static string Greek(RandomGenerator random) => RandomChoice(random, GreekLetters);
    public static string Decorator(RandomGenerator random) => RandomChoice(random, Decorators);
    public static string Letter(RandomGenerator random) => ((char)random.Range(65, 90)).ToString();

    public static string Integer(RandomGenerator random) =>
        ((int)random.NormallyDistributedSingle(100f, 5f, 1f, 1000f)).ToString(CultureInfo.InvariantCulture);

    public static string Decimal(RandomGenerator random) =>
        random.NormallyDistributedSingle(100f, 5f, 1f, 1000f).ToString("N2", CultureInfo.InvariantCulture);

    public static string RomanNumeral(RandomGenerator random)
    {
        float a = random.NormallyDistributedSingle(10f, 15f, 1f, 200f);
        float b = random.NormallyDistributedSingle(200f, 100f, 200f, 1000f);
        float u = random.Range(0f, 1f);
        return ToRoman((int)(u < 0.8f ? a : b));
    }

    static readonly (int, string)[] romanDigits =
    {
        (1000, "M"), (900, "CM"), (500, "D"), (400, "CD"), (100, "C"), (90, "XC"),
        (50, "L"), (40, "XL"), (10, "X"), (9, "IX"), (5, "V"), (4, "IV"), (1, "I"),
    };

    public static string ToRoman(int n)
    {
        if (n <= 0) return "";
        foreach (var (value, text) in romanDigits)
            if (n >= value) return text + ToRoman(n - value);
        return "";
    }

    public static Func<RandomGenerator, string> WithDecoration(float probability, Func<RandomGenerator, string> f) => random =>
    {
        var name = f(random);
        if (random.Range(0f, 1f) > probability) return name;
        var prefix = WeightedChoice(random, _prefixStrategies)(random) + " ";
        var suffix = " " + WeightedChoice(random, _suffixStrategies)(random);
        return WeightedChoice(random, layouts) switch
        {
            "prefix" => prefix + name,
            "suffix" => name + suffix,
            "both" => prefix + name + suffix,
            _ => name,
        };
    };

    public static (float, Func<RandomGenerator, string>) Weighted(float weight, Func<RandomGenerator, string> f) => (weight, f);

    public static T RandomChoice<T>(RandomGenerator random, IReadOnlyList<T> items) => items[random.Range(0, items.Count)];

    public static T WeightedChoice<T>(RandomGenerator random, List<(float, T)> items)
    {
        float total = 0f;
        foreach (var (w, _) in items) total += w;
        float c = total * random.Range(0f, 1f);
        foreach (var (w, v) in items)
        {
            c -= w;
            if (c <= 0f) return v;
        }
        return items[^1].Item2;
    }

    /// <summary>
    /// Our own title case, the same on every machine: a letter starts a word at the start of the text or
    /// after a space or a hyphen, and is upper-cased; every other letter is lower-cased.
    /// </summary>
    public static string TitleCase(string s)
    {
        var sb = new StringBuilder(s.Length);
        bool start = true;
        foreach (char ch in s)
        {
            sb.Append(start ? char.ToUpperInvariant(ch) : char.ToLowerInvariant(ch));
            start = ch == ' ' || ch == '-';
        }
        return sb.ToString();
    }
}
