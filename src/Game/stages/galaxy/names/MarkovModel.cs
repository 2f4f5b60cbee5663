using SevenAges.Engine;

namespace SevenAges.Game.Galaxy;

/// <summary>
/// Makes words one character at a time from the trained probabilities; one float draw a pick. A word ends where
/// the model says or at <see cref="maxLength"/> characters, so words taught in a loop cannot make an endless one.
/// </summary>
public class MarkovModel
{
    /// <summary>
    /// The longest word made. Taught the shipped lists, one word in a million passes 50 characters and each further
    /// character is about four times in five as rare, so no real galaxy meets the bound.
    /// </summary>
    public const int maxLength = 128;

    readonly int _order;
    readonly (string, float)[] _startingStrings;
    readonly Dictionary<string, (string, float)[]>.AlternateLookup<ReadOnlySpan<char>> _productions;

    public MarkovModel(int order, (string, float)[] startingStrings, Dictionary<string, (string, float)[]> productions)
    {
        _order = order;
        _startingStrings = startingStrings;
        // Contexts are looked up as spans of the word being made, without copying them out.
        if (!productions.TryGetAlternateLookup(out _productions))
            _productions = new Dictionary<string, (string, float)[]>(productions, StringComparer.Ordinal).GetAlternateLookup<ReadOnlySpan<char>>();
    }

    public string Generate(RandomGenerator random)
    {
        Span<char> s = stackalloc char[maxLength];
        int length = 0;
        var next = WeightedRandom(random, _startingStrings);
        while (true)
        {
            int take = Math.Min(next.Length, maxLength - length);
            next.AsSpan(0, take).CopyTo(s[length..]);
            length += take;
            if (length < _order || length == maxLength) break;
            if (!_productions.TryGetValue(s.Slice(length - _order, _order), out var pairs)) break;
            next = WeightedRandom(random, pairs);
            if (next.Length == 0) break;
        }
        return new string(s[..length]);
    }

    public static string WeightedRandom(RandomGenerator random, (string, float)[] pairs)
    {
        float r = random.Range(0f, 1f);
        foreach (var (text, p) in pairs)
        {
            r -= p;
            if (r <= 0f) return text;
        }
        return pairs.Length > 0 ? pairs[^1].Item1 : "";
    }
}
